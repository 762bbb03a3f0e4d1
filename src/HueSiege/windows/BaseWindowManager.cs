using HueSiege.Platform.Scenes;

namespace HueSiege.Windows;

/// <summary>Hands out windows by their class: the first configured object that carries one.</summary>
public class BaseWindowManager
{
    protected readonly IReadOnlyList<SceneObject> _windows;

    public BaseWindowManager(WindowsConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        _windows = configuration.Windows;
    }

    /// <summary>The window of class <typeparamref name="T"/>, or null when no configured object carries one.</summary>
    public T? GetWindow<T, TT>()
        where T : Window<TT>
        where TT : WindowArguments
    {
        for (int i = 0; i < _windows.Count; i++)
        {
            SceneObject? candidate = _windows[i];
            if (candidate is not { IsDestroyed: false })
            {
                continue;
            }

            T? window = candidate.GetComponent<T>();
            if (window != null)
            {
                return HandleWindow(window);
            }
        }

        return null;
    }

    /// <summary>Prepares a window before it is handed out; the windows here are ready as they are.</summary>
    protected virtual T HandleWindow<T>(T window)
        where T : class => window;
}

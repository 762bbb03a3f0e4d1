using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;

namespace HueSiege.Windows;

/// <summary>
/// The window registry of the game. It fills the services of every configured window object's
/// components once, when the registry is made, so each window it hands out is ready and none is
/// injected twice.
/// </summary>
public sealed class WindowsManager : BaseWindowManager
{
    private readonly CompositionRoot _container;

    public WindowsManager(CompositionRoot root, WindowsConfiguration configuration)
        : base(configuration)
    {
        ArgumentNullException.ThrowIfNull(root);
        _container = root;
        for (int i = 0; i < _windows.Count; i++)
        {
            if (_windows[i] is { IsDestroyed: false } window)
            {
                InjectWindows(window);
            }
        }
    }

    private void InjectWindows(SceneObject host)
    {
        IReadOnlyList<Component> components = host.Components;
        for (int i = 0; i < components.Count; i++)
        {
            _container.Inject(components[i]);
            (components[i] as IInjectedWindow)?.OnInjected();
        }
    }
}

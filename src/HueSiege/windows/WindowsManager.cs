using HueSiege.Platform.Injection;

namespace HueSiege.Windows;

/// <summary>The window registry of the game: fills each window's services before handing it out.</summary>
public sealed class WindowsManager : BaseWindowManager
{
    private readonly CompositionRoot _container;

    public WindowsManager(CompositionRoot root, WindowsConfiguration configuration)
        : base(configuration)
    {
        ArgumentNullException.ThrowIfNull(root);
        _container = root;
    }

    // Every request injects again; the fields only ever receive the same single instances.
    protected override T HandleWindow<T>(T window)
    {
        _container.Inject(window);
        (window as IInjectedWindow)?.OnInjected();
        return window;
    }
}

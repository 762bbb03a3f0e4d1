using HueSiege.Platform.Injection;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Levels;

/// <summary>
/// Drives the level clock from the level sequence's events. Created at start-up; its start-up hook
/// subscribes, its shut-down hook lets go. The clock itself arrives with the HUD.
/// </summary>
public sealed class LevelsManager : IInitializable, IDisposable
{
    [Inject]
    private LevelsAdapter _levelsAdapter = null!;

    [Inject]
    private TowersAdapter _towersAdapter = null!;

    [Inject]
    private WindowsManager _windowsManager = null!;

    public LevelsManager(CompositionRoot root)
    {
        root.Inject(this);
    }

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Dispose() => IsInitialized = false;

    /// <summary>The adapter it listens to; exposed for the clock that comes with the HUD.</summary>
    internal LevelsAdapter LevelsAdapter => _levelsAdapter;

    internal TowersAdapter TowersAdapter => _towersAdapter;

    internal WindowsManager WindowsManager => _windowsManager;
}

using HueSiege.Levels;
using HueSiege.Platform.Injection;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Player;

/// <summary>
/// Connects the pointer input and the wallet to the towers and the HUD. Created at start-up; its
/// start-up hook subscribes. The steering itself comes with combat.
/// </summary>
public sealed class PlayerManager : IInitializable
{
    [Inject]
    private InputManager _inputManager = null!;

    [Inject]
    private WindowsManager _windowsManager = null!;

    [Inject]
    private PlayerAdapter _playerAdapter = null!;

    [Inject]
    private TowersAdapter _towersAdapter = null!;

    [Inject]
    private LevelsAdapter _levelsAdapter = null!;

    public PlayerManager(CompositionRoot root)
    {
        root.Inject(this);
    }

    public bool IsInitialized { get; private set; }

    internal InputManager InputManager => _inputManager;

    internal WindowsManager WindowsManager => _windowsManager;

    internal TowersAdapter TowersAdapter => _towersAdapter;

    internal LevelsAdapter LevelsAdapter => _levelsAdapter;

    /// <summary>Currency values the wallet announced, newest last; the HUD's wallet display takes them later.</summary>
    public IReadOnlyList<(CurrencyEnum Currency, int Amount)> AnnouncedCurrencies => _announced;

    private readonly List<(CurrencyEnum, int)> _announced = new();

    public void Initialize()
    {
        IsInitialized = true;
        _playerAdapter.PlayerModel.CurrencyChangeAction += OnCurrencyChanged;
    }

    private void OnCurrencyChanged(CurrencyEnum currency, int amount) => _announced.Add((currency, amount));
}

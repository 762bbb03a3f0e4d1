using HueSiege.Platform.Injection;

namespace HueSiege.Player;

/// <summary>
/// Connects the pointer input and the wallet to the towers and the HUD. Created at start-up; its
/// start-up hook subscribes. The steering itself comes with combat.
/// </summary>
public sealed class PlayerManager : IInitializable
{
    [Inject]
    private PlayerAdapter _playerAdapter = null!;

    public PlayerManager(CompositionRoot root)
    {
        root.Inject(this);
    }

    public bool IsInitialized { get; private set; }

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

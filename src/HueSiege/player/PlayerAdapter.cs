using HueSiege.Core;
using HueSiege.Platform.Injection;

namespace HueSiege.Player;

/// <summary>
/// Owns the player's wallet and ability levels: changes them on request, announces each change
/// and writes the whole record through at once, and turns ability levels into tower tuning.
/// </summary>
public sealed class PlayerAdapter
{
    public const string PLAYER_SAVE_KEY = "player";

    [Inject]
    private DataManager _dataManager = null!;

    private readonly PlayerModel _playerModel = new();
    private readonly PlayerConfig _playerData;
    private readonly PlayerContainer _playerContainer;
    private readonly PlayerConfigurationSO _playerConfigurationSo;

    public PlayerAdapter(CompositionRoot root, PlayerConfigurationSO so, PlayerContainer container)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(so);
        _playerConfigurationSo = so;
        _playerContainer = container;
        root.Inject(this);

        if (_dataManager.TryLoad(PLAYER_SAVE_KEY, out PlayerConfig? saved))
        {
            _playerData = saved;
        }
        else
        {
            _playerData = new PlayerConfig
            {
                Currencies = new Dictionary<CurrencyEnum, int>(so.Currencies),
                Abilities = new Dictionary<AbilityEnum, int>(so.Abilities),
            };
        }
    }

    public PlayerConfig PlayerData => _playerData;

    public PlayerModel PlayerModel => _playerModel;

    public PlayerContainer PlayerContainer => _playerContainer;

    public PlayerConfigurationSO PlayerConfigurationSo => _playerConfigurationSo;

    /// <summary>Announces the whole state: every ability level, then every currency amount, in map order.</summary>
    public void Receive()
    {
        foreach (KeyValuePair<AbilityEnum, int> ability in _playerData.Abilities)
        {
            _playerModel.AbilityChangeAction?.Invoke(ability.Key, ability.Value);
        }

        foreach (KeyValuePair<CurrencyEnum, int> currency in _playerData.Currencies)
        {
            _playerModel.CurrencyChangeAction?.Invoke(currency.Key, currency.Value);
        }
    }

    public void AddCurrency(CurrencyEnum currencyEnum, int amount)
    {
        _playerData.Currencies.TryGetValue(currencyEnum, out int held);
        // A wallet at the top stays there rather than wrapping round to a debt.
        int now = RecordLimits.SaturatingAdd(held, amount);
        _playerData.Currencies[currencyEnum] = now;
        _playerModel.CurrencyChangeAction?.Invoke(currencyEnum, now);
        Save();
    }

    /// <summary>Pays <paramref name="amount"/>; false, changing nothing, when the currency is not held or not enough of it.</summary>
    public bool TrySubtractCurrency(CurrencyEnum currencyEnum, int amount)
    {
        if (!_playerData.Currencies.TryGetValue(currencyEnum, out int held) || held < amount)
        {
            return false;
        }

        int now = held - amount;
        _playerData.Currencies[currencyEnum] = now;
        _playerModel.CurrencyChangeAction?.Invoke(currencyEnum, now);
        Save();
        return true;
    }

    public void AddAbility(AbilityEnum abilityEnum, int amount)
    {
        _playerData.Abilities.TryGetValue(abilityEnum, out int level);
        int now = RecordLimits.SaturatingAdd(level, amount);
        _playerData.Abilities[abilityEnum] = now;
        _playerModel.AbilityChangeAction?.Invoke(abilityEnum, now);
        Save();
    }

    /// <summary>The tower value for the ability's current level; levels past the table keep its last value; 0 without a level or a table.</summary>
    public float ConvertAbility(AbilityEnum ability)
    {
        if (!_playerData.Abilities.TryGetValue(ability, out int level)
            || !_playerConfigurationSo.Conversions.TryGetValue(ability, out List<float>? values)
            || values == null
            || values.Count == 0)
        {
            return 0f;
        }

        // A negative level can only come from a damaged record; read it as the first level.
        return values[Math.Clamp(level, 0, values.Count - 1)];
    }

    /// <summary>Back to a first start: the configured wallet and ability levels, saved and announced.</summary>
    public void ResetProgress()
    {
        _playerData.Currencies.Clear();
        _playerData.Abilities.Clear();
        foreach (KeyValuePair<CurrencyEnum, int> currency in _playerConfigurationSo.Currencies)
        {
            _playerData.Currencies[currency.Key] = currency.Value;
        }

        foreach (KeyValuePair<AbilityEnum, int> ability in _playerConfigurationSo.Abilities)
        {
            _playerData.Abilities[ability.Key] = ability.Value;
        }

        Save();
        Receive();
    }

    private void Save() => _dataManager.Save(PLAYER_SAVE_KEY, _playerData);
}

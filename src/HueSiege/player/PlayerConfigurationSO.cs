using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;

namespace HueSiege.Player;

/// <summary>The player's settings: their side's layer, what a new player starts with, and the ability tables.</summary>
public sealed class PlayerConfigurationSO
{
    /// <summary>Where the asset lives under the assets folder.</summary>
    public const string ASSET_NAME = "settings/PlayerConfigurationSO.json";

    private string _layerName = "Blue";
    private Dictionary<CurrencyEnum, int> _currencies = new();
    private Dictionary<AbilityEnum, int> _abilities = new();
    private Dictionary<AbilityEnum, List<float>> _conversion = new();

    private PlayerConfigurationSO()
    {
    }

    public PlayerConfigurationSO(
        string layerName,
        Dictionary<CurrencyEnum, int> currencies,
        Dictionary<AbilityEnum, int> abilities,
        Dictionary<AbilityEnum, List<float>> conversion)
    {
        _layerName = layerName;
        _currencies = currencies;
        _abilities = abilities;
        _conversion = conversion;
    }

    /// <summary>The player's physics layer; a unit is the player's when its layer equals this exactly.</summary>
    public string LayerName => _layerName;

    /// <summary>Starting amounts for a new player.</summary>
    public IReadOnlyDictionary<CurrencyEnum, int> Currencies => _currencies;

    /// <summary>Starting ability levels for a new player.</summary>
    public IReadOnlyDictionary<AbilityEnum, int> Abilities => _abilities;

    /// <summary>Per ability, the tower value at each level: entry n is the value at level n.</summary>
    public IReadOnlyDictionary<AbilityEnum, List<float>> Conversions => _conversion;

    public static PlayerConfigurationSO Load(Resources resources) =>
        SettingsReader.Read<PlayerConfigurationSO>(resources.LoadText(ASSET_NAME), ASSET_NAME);
}

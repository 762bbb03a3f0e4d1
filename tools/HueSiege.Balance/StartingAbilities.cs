using System.Text.Json;
using HueSiege.Platform.Services;
using HueSiege.Player;

namespace HueSiege.Balance;

/// <summary>
/// What a player has when they reach a level: the reward of every level before it in the list,
/// spent as it comes on the cheapest upgrade (the first slot on a tie), as the bot buys before each
/// start. Losses pay nothing, so this is the wallet of a player who won each level the first time or
/// repeated it until they did; the coins left over stay in the wallet.
/// </summary>
public sealed class StartingAbilities
{
    public const string SHOP_SETTINGS = "settings/ShopConfigurationSO.json";
    public const string LEVELS_SETTINGS = "settings/LevelsConfigurationSO.json";
    public const string PLAYER_SETTINGS = "settings/PlayerConfigurationSO.json";

    private readonly int _reward;
    private readonly List<(AbilityEnum Ability, int Cost)> _slots = new();
    private readonly Dictionary<AbilityEnum, int> _maxLevel = new();

    public StartingAbilities(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        using JsonDocument levels = Parse(resources, LEVELS_SETTINGS);
        _reward = levels.RootElement.TryGetProperty("LevelsReward", out JsonElement reward) ? reward.GetInt32() : 30;
        using JsonDocument shop = Parse(resources, SHOP_SETTINGS);
        foreach (JsonElement slot in shop.RootElement.GetProperty("_shopSlotConfigs").EnumerateArray())
        {
            _slots.Add((Enum.Parse<AbilityEnum>(slot.GetProperty("_abilityEnum").GetString()!), slot.GetProperty("cost").GetInt32()));
        }

        using JsonDocument player = Parse(resources, PLAYER_SETTINGS);
        foreach (JsonProperty table in player.RootElement.GetProperty("_conversion").EnumerateObject())
        {
            _maxLevel[Enum.Parse<AbilityEnum>(table.Name)] = table.Value.GetArrayLength() - 1;
        }
    }

    /// <summary>The player record after <paramref name="wins"/> rewarded levels.</summary>
    public PlayerConfig After(int wins)
    {
        var record = new PlayerConfig();
        int coins = 0;
        foreach ((AbilityEnum ability, _) in _slots)
        {
            record.Abilities[ability] = 0;
        }

        for (int w = 0; w < wins; w++)
        {
            coins += _reward;
            while (TryCheapest(record, coins, out AbilityEnum ability, out int price))
            {
                coins -= price;
                record.Abilities[ability]++;
            }
        }

        record.Currencies[CurrencyEnum.Soft] = coins;
        return record;
    }

    /// <summary>The record as the game saves it under "player".</summary>
    public static string ToSavedText(PlayerConfig record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var currencies = new Dictionary<string, int>();
        foreach ((CurrencyEnum c, int amount) in record.Currencies)
        {
            currencies[c.ToString()] = amount;
        }

        var abilities = new Dictionary<string, int>();
        foreach ((AbilityEnum a, int level) in record.Abilities)
        {
            abilities[a.ToString()] = level;
        }

        return JsonSerializer.Serialize(new Dictionary<string, object> { ["Currencies"] = currencies, ["Abilities"] = abilities });
    }

    private bool TryCheapest(PlayerConfig record, int coins, out AbilityEnum ability, out int price)
    {
        ability = AbilityEnum.None;
        price = int.MaxValue;
        foreach ((AbilityEnum a, int cost) in _slots)
        {
            int level = record.Abilities[a];
            int p = cost * (level + 1);
            if (level < _maxLevel.GetValueOrDefault(a) && p <= coins && p < price)
            {
                ability = a;
                price = p;
            }
        }

        return ability != AbilityEnum.None;
    }

    private static JsonDocument Parse(Resources resources, string name) =>
        JsonDocument.Parse(resources.LoadText(name), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
}

using HueSiege.Core;

namespace HueSiege.Player;

/// <summary>The player's wallet and ability levels: the live record, saved whole under "player".</summary>
public sealed class PlayerConfig : IRepairableRecord
{
    /// <summary>Amount held per currency; a currency without an entry is not held.</summary>
    public Dictionary<CurrencyEnum, int> Currencies = new();

    /// <summary>Level per ability; an ability without an entry reads as level 0.</summary>
    public Dictionary<AbilityEnum, int> Abilities = new();

    /// <summary>No amount or level below zero; an entry for <c>None</c> names nothing and is left out.</summary>
    public void RepairValues(List<string> repairs)
    {
        Repair(Currencies, CurrencyEnum.None, nameof(Currencies), repairs);
        Repair(Abilities, AbilityEnum.None, nameof(Abilities), repairs);
    }

    private static void Repair<TKey>(Dictionary<TKey, int> map, TKey none, string name, List<string> repairs) where TKey : struct, Enum
    {
        if (map.Remove(none))
        {
            repairs.Add($"{name}[\"{none}\"]: names nothing, left out");
        }

        foreach (TKey key in new List<TKey>(map.Keys))
        {
            // Setting an existing key keeps the map's order.
            map[key] = RecordLimits.AtLeastZero($"{name}[\"{key}\"]", map[key], repairs);
        }
    }
}

/*
 * Closes the keyed table over int, so a typed lookup succeeds for ints alone.
 */
namespace HueSiege.Core;

/// <summary>A named table of whole numbers.</summary>
public sealed class IntCalcConfig : CalcConfig<string, int>
{
    public IntCalcConfig()
    {
    }

    public IntCalcConfig(string key, IEnumerable<int> values)
        : base(key, values)
    {
    }

    public override bool TryGetValue<T>(out List<T>? values)
    {
        // Null when T is another type; otherwise the stored list, uncopied.
        values = _values as List<T>;
        return values != null;
    }
}

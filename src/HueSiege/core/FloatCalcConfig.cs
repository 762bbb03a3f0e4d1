/*
 * Closes the keyed table over float, so a typed lookup succeeds for floats alone.
 */
namespace HueSiege.Core;

/// <summary>A named table of fractional numbers.</summary>
public sealed class FloatCalcConfig : CalcConfig<string, float>
{
    public FloatCalcConfig()
    {
    }

    public FloatCalcConfig(string key, IEnumerable<float> values)
        : base(key, values)
    {
    }

    public override bool TryGetValue<T>(out List<T>? values)
    {
        // The cast copies nothing: a match hands out the stored list itself.
        values = _values as List<T>;
        return values != null;
    }
}

namespace HueSiege.Core;

/// <summary>A table keyed by a <typeparamref name="TKey"/> holding <typeparamref name="TValue"/>s; concrete kinds hand the list out.</summary>
public abstract class CalcConfig<TKey, TValue> : CalcConfig
{
    protected TKey _key = default!;
    protected List<TValue> _values = new();

    protected CalcConfig()
    {
    }

    protected CalcConfig(TKey key, IEnumerable<TValue> values)
    {
        _key = key;
        _values = new List<TValue>(values);
    }

    public override bool Filter(object key) => key is TKey typed && EqualityComparer<TKey>.Default.Equals(typed, _key);
}

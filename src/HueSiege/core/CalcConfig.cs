namespace HueSiege.Core;

/// <summary>One keyed table of the calculator's settings: the value for level n is entry n of its list.</summary>
public abstract class CalcConfig
{
    /// <summary>Whether this entry answers for <paramref name="key"/>.</summary>
    public abstract bool Filter(object key);

    /// <summary>Hands out the entry's value list when it holds values of <typeparamref name="T"/>.</summary>
    public abstract bool TryGetValue<T>(out List<T>? values);
}

namespace HueSiege.Core;

/// <summary>
/// Marks a component that lives in a pooled object and sends its object back with
/// <see cref="PoolExtentions.Despawn"/>, without knowing which pool made it.
/// </summary>
public interface IPoolable
{
}

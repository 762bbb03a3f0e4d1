using HueSiege.Platform.Scenes;

namespace HueSiege.Core;

/// <summary>
/// The one way back into a pool for components of pooled objects: every live pool listens on
/// <see cref="DespawnAction"/>, and the pool that made the object frees it; the others find
/// nothing and leave it alone.
/// </summary>
public static class PoolExtentions
{
    /// <summary>Process-wide on purpose: a pooled component holds no reference to its pool.</summary>
    public static event Action<SceneObject>? DespawnAction;

    /// <summary>Returns the component's object to whichever pool made it; nothing for null or a non-component.</summary>
    public static void Despawn(this IPoolable self)
    {
        if (self is Component { SceneObject: { } obj })
        {
            DespawnAction?.Invoke(obj);
        }
    }
}

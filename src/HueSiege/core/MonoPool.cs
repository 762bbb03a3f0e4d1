using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Core;

/// <summary>The game's pool: scene objects made from <see cref="ObjectTemplate"/>s, kept under one parent.</summary>
public sealed class MonoPool : Pool<ObjectTemplate>
{
    public MonoPool(MonoPoolContainer poolContainer, SceneObject instanceContainer)
        : base(poolContainer, instanceContainer)
    {
    }

    /// <summary>With <paramref name="linearScan"/> the pool walks its queues instead of its index: the reference the index is held to.</summary>
    internal MonoPool(MonoPoolContainer poolContainer, SceneObject instanceContainer, bool linearScan)
        : base(poolContainer, instanceContainer, linearScan)
    {
    }

    protected override SceneObject CreateObject(ObjectTemplate reference)
    {
        SceneObject obj = reference.Instantiate(_instanceContainer);
        OnCreated(obj);
        return obj;
    }

    /// <summary>Spawns an object of <paramref name="template"/> and puts it at a world placement. It is
    /// active before it moves, so its components see the move.</summary>
    public T Spawn<T>(ObjectTemplate template, Vector3 position, Quaternion rotation) where T : class
    {
        T item = Spawn<T>(template);
        ObjectOf(item).SetPositionAndRotation(position, rotation);
        return item;
    }

    /// <summary>Unfreezes <paramref name="instance"/> and puts it at a world placement, moving it also
    /// when it was not frozen; returns what unfreezing returned.</summary>
    public T? Respawn<T>(SceneObject instance, Vector3 position, Quaternion rotation) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        T? item = Unfreeze<T>(instance);
        instance.SetPositionAndRotation(position, rotation);
        return item;
    }

    private static SceneObject ObjectOf<T>(T item) where T : class
    {
        object self = item;
        return self as SceneObject
            ?? (self as Component)?.SceneObject
            ?? throw new InvalidOperationException($"{typeof(T).Name} is neither a scene object nor a component");
    }
}

using HueSiege.Platform.Scenes;

namespace HueSiege.Core;

/// <summary>The pool of scene objects made in advance. Its hand-out comes with combat; start-up already creates it.</summary>
public sealed class MonoPool
{
    public MonoPool(MonoPoolContainer poolContainer, SceneObject instanceContainer)
    {
        PoolContainer = poolContainer;
        InstanceContainer = instanceContainer;
    }

    public MonoPoolContainer PoolContainer { get; }

    public SceneObject InstanceContainer { get; }
}

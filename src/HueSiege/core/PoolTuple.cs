using HueSiege.Platform.Scenes;

namespace HueSiege.Core;

/// <summary>One pooled object and whether it may be handed out.</summary>
public sealed class PoolTuple
{
    public bool isFree;
    public SceneObject obj;

    public PoolTuple(SceneObject obj, bool isFree)
    {
        this.obj = obj;
        this.isFree = isFree;
    }
}

using HueSiege.Platform.Scenes;

namespace HueSiege.Core;

/// <summary>One pooled object and whether it may be handed out.</summary>
public sealed class PoolTuple
{
    public bool isFree;
    public SceneObject obj;

    // Made by Reserve and not handed out yet: a spawn then has to take it off the pool's set.
    internal bool madeAhead;

    // Where an indexed pool keeps the entry: its template's queue and its place in creation order.
    internal object? queue;
    internal int position;

    public PoolTuple(SceneObject obj, bool isFree)
    {
        this.obj = obj;
        this.isFree = isFree;
    }
}

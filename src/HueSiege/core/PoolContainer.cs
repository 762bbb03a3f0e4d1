using HueSiege.Platform.Scenes;

namespace HueSiege.Core;

/// <summary>
/// Settings of a pool: which templates to make in advance and how many of each, in the order
/// the pool makes them. The pool reads them once, when it is created.
/// </summary>
public abstract class PoolContainer<O> : Component where O : class
{
    public List<ContainerTuple<O>> Tuples = new();

    /// <summary>Appends a line, for settings built in code.</summary>
    public PoolContainer<O> Add(O template, int count)
    {
        Tuples.Add(new ContainerTuple<O>(template, count));
        return this;
    }
}

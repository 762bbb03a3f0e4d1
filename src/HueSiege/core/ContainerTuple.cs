namespace HueSiege.Core;

/// <summary>One line of the pool settings: a template and how many of it to make in advance.</summary>
public sealed class ContainerTuple<O> where O : class
{
    public O Template = null!;
    public int Count;

    public ContainerTuple()
    {
    }

    public ContainerTuple(O template, int count)
    {
        Template = template;
        Count = count;
    }
}

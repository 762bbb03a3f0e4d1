namespace HueSiege.Levels;

/// <summary>The address of a level scene that can be loaded and unloaded at run time ("scenes/Level 1.json").</summary>
public sealed record SceneReference(string Address)
{
    public override string ToString() => Address;
}

namespace HueSiege.Pointers;

/// <summary>A set of sprites for an element's image groups, one set per side.</summary>
public sealed class UIElementSpriteBucket
{
    public SpriteEnum SpriteType;

    public List<UIElementSpriteTuple> Tuples = new();
}

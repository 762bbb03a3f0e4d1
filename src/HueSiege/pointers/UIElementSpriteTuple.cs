using HueSiege.Platform.UI;

namespace HueSiege.Pointers;

/// <summary>The sprite for one image group of an element.</summary>
public sealed class UIElementSpriteTuple
{
    public UIElementImage Type;

    public UiSprite? Sprite;
}

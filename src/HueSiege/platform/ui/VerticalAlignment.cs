namespace HueSiege.Platform.UI;

/// <summary>Where a block of text sits across the height of its rectangle.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

namespace HueSiege.Platform.UI;

/// <summary>Where text or laid-out children sit across the width of their rectangle.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

using HueSiege.Platform.UI;

namespace HueSiege.Pointers;

/// <summary>The part of the screen a following element is kept inside.</summary>
public sealed class UIBorder
{
    public UiRect? MaxRect;

    /// <summary>How far from the rectangle's position an element may go, as a share of its width (0..1).</summary>
    public float XMax = 0.5f;

    /// <summary>The same for the height.</summary>
    public float YMax = 0.5f;

    public bool OnlyOutOfScreen;
}

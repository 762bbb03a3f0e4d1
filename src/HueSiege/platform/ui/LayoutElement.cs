using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.UI;

/// <summary>
/// How wide a child of a <see cref="HorizontalLayout"/> wants to be, in reference pixels: never
/// less than <see cref="MinWidth"/>, <see cref="PreferredWidth"/> when there is room, and a share
/// of whatever room is left in proportion to <see cref="FlexibleWidth"/> (0 takes none).
/// </summary>
public sealed class LayoutElement : Component
{
    public float MinWidth;
    public float PreferredWidth;
    public float FlexibleWidth;

    /// <summary>Leaves the object where it is; the layout neither places it nor counts it.</summary>
    public bool IgnoreLayout;
}

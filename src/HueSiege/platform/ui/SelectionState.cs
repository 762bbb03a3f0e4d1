namespace HueSiege.Platform.UI;

/// <summary>What a selectable widget looks like it is doing; decides the tint of its target image.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

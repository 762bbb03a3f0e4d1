namespace HueSiege.Platform.UI;

/// <summary>
/// One parsed item of a rich text: a character, an inline sprite (its name is a slice of the
/// source text) or a line break, with the size and vertical offset in force where it stands.
/// </summary>
public struct RichElement
{
    public RichElementKind Kind;
    public char Char;

    /// <summary>Where the sprite's name sits in <see cref="RichText.Source"/>.</summary>
    public int NameStart;
    public int NameLength;

    /// <summary>Size as a fraction of the label's font size (from <c>&lt;size=NN%&gt;</c>); 1 outside any size tag.</summary>
    public float SizeScale;

    /// <summary>Size in reference pixels from <c>&lt;size=NN&gt;</c>; 0 when the size is relative.</summary>
    public float AbsoluteSize;

    /// <summary>Raise above the baseline in reference pixels (from <c>&lt;voffset=NN&gt;</c>); positive is up.</summary>
    public float VOffset;
}

namespace HueSiege.Platform.UI;

public enum RichElementKind
{
    /// <summary>One character of text.</summary>
    Glyph,

    /// <summary>An inline picture named in the text.</summary>
    Sprite,

    /// <summary>The start of a new line.</summary>
    LineBreak,
}

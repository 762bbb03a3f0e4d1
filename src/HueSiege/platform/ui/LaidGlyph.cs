using System.Numerics;
using HueSiege.Platform.Rendering;

namespace HueSiege.Platform.UI;

/// <summary>One placed picture of a laid-out text, in the label's local units from its rectangle's top-left.</summary>
public struct LaidGlyph
{
    public Vector2 Min;
    public Vector2 Size;
    public Vector4 Uv;

    /// <summary>The sprite's texture; null for a character, which draws from the font atlas.</summary>
    public Texture? Texture;

    /// <summary>The character drawn, or '\0' for a sprite.</summary>
    public char Char;
}

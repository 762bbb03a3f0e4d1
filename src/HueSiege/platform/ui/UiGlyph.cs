using System.Numerics;

namespace HueSiege.Platform.UI;

/// <summary>
/// One character of a <see cref="UiFont"/> at the font's pixel size: how far the pen moves, and
/// where its atlas picture sits relative to the pen on the baseline (y down).
/// </summary>
public readonly record struct UiGlyph(float Advance, Vector2 Offset, Vector2 Size, Vector4 Uv);

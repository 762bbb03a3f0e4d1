using System.Numerics;

namespace HueSiege.Platform.Rendering;

/// <summary>
/// One screen-space rectangle of the UI, in window pixels from the top-left: a solid color when
/// <see cref="Texture"/> is null, else the texture's <see cref="Uv"/> region tinted by <see cref="Color"/>.
/// Quads are drawn in list order, later ones on top.
/// </summary>
public struct UiQuad
{
    public Vector2 Position;
    public Vector2 Size;

    /// <summary>Point of the rectangle, 0..1 on each axis, that <see cref="Position"/> names and rotation turns about.</summary>
    public Vector2 Pivot;

    /// <summary>Clockwise turn in degrees about the pivot.</summary>
    public float Rotation;

    public Color Color;
    public Texture? Texture;

    /// <summary>Source region in texture coordinates: (u0, v0, u1, v1), v down.</summary>
    public Vector4 Uv;

    public static UiQuad Solid(Vector2 topLeft, Vector2 size, Color color) =>
        new() { Position = topLeft, Size = size, Color = color, Uv = new Vector4(0, 0, 1, 1) };

    public static UiQuad Textured(Vector2 topLeft, Vector2 size, Texture texture, Vector4 uv, Color tint) =>
        new() { Position = topLeft, Size = size, Texture = texture, Uv = uv, Color = tint };
}

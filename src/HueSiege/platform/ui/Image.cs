using System.Numerics;
using HueSiege.Platform.Rendering;

namespace HueSiege.Platform.UI;

/// <summary>
/// A picture filling its rectangle: the <see cref="Uv"/> region of <see cref="Texture"/> tinted by
/// the color, or a solid rectangle of the color when there is no texture. With
/// <see cref="PreserveAspect"/> the picture keeps its proportions and shrinks to fit, staying put
/// at the rectangle's pivot.
/// </summary>
public sealed class Image : Graphic
{
    public Texture? Texture;

    /// <summary>Source region (u0, v0, u1, v1), v down.</summary>
    public Vector4 Uv = UiSprite.FullUv;

    public bool PreserveAspect;

    /// <summary>
    /// With a texture, draws it sliced in nine: each quarter of the texture becomes a corner this
    /// big (reference pixels) and the middle lines stretch, so a rounded square makes a rounded
    /// panel of any size. 0 stretches the whole picture.
    /// </summary>
    public float SliceBorder;

    public void SetSprite(UiSprite sprite)
    {
        Texture = sprite.Texture;
        Uv = sprite.Uv;
    }

    /// <summary>Clears the texture; the image draws as a solid rectangle of its color.</summary>
    public void ClearSprite()
    {
        Texture = null;
        Uv = UiSprite.FullUv;
    }

    internal override void Emit(DrawList drawList, in UiSpace space)
    {
        Color color = DrawColor;
        if (color.A <= 0f || space.Size.X <= 0f || space.Size.Y <= 0f)
        {
            return;
        }

        Vector2 min = space.Min;
        Vector2 size = space.Size;
        if (PreserveAspect && Texture != null)
        {
            float aspect = new UiSprite(Texture, Uv).Aspect;
            Vector2 fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            Vector2 pivot = -min / size; // min is -pivot * size
            min += (size - fitted) * pivot;
            size = fitted;
        }

        Vector2 axes = space.AxisScale;
        if (axes.X <= 0f || axes.Y <= 0f)
        {
            return;
        }

        if (SliceBorder > 0f && Texture != null)
        {
            EmitSliced(drawList, space, min, size, axes, color, Texture);
            return;
        }

        drawList.Ui.Add(space.Quad(min, size, axes, space.RotationDegrees, color, Texture, Texture == null ? UiSprite.FullUv : Uv));
    }

    private void EmitSliced(DrawList drawList, in UiSpace space, Vector2 min, Vector2 size, Vector2 axes, Color color, Texture texture)
    {
        float bx = MathF.Min(SliceBorder, size.X * 0.5f), by = MathF.Min(SliceBorder, size.Y * 0.5f);
        float um = (Uv.X + Uv.Z) * 0.5f, vm = (Uv.Y + Uv.W) * 0.5f;
        Span<float> xs = stackalloc float[] { 0f, bx, size.X - bx, size.X };
        Span<float> ys = stackalloc float[] { 0f, by, size.Y - by, size.Y };
        Span<float> us = stackalloc float[] { Uv.X, um, um, Uv.Z };
        Span<float> vs = stackalloc float[] { Uv.Y, vm, vm, Uv.W };
        float rotation = space.RotationDegrees;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var cell = new Vector2(xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                if (cell.X <= 0f || cell.Y <= 0f)
                {
                    continue;
                }

                drawList.Ui.Add(space.Quad(min + new Vector2(xs[col], ys[row]), cell, axes, rotation, color, texture,
                    new Vector4(us[col], vs[row], us[col + 1], vs[row + 1])));
            }
        }
    }
}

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

        drawList.Ui.Add(space.Quad(min, size, axes, space.RotationDegrees, color, Texture, Texture == null ? UiSprite.FullUv : Uv));
    }
}

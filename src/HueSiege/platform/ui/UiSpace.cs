using System.Numerics;
using HueSiege.Platform.Rendering;

namespace HueSiege.Platform.UI;

/// <summary>
/// A resolved rectangle: <see cref="Min"/> and <see cref="Size"/> in the rectangle's own units
/// (reference pixels, y down) and <see cref="World"/> taking those units to window pixels.
/// </summary>
internal readonly struct UiSpace
{
    public readonly Matrix3x2 World;
    public readonly Vector2 Min;
    public readonly Vector2 Size;

    public UiSpace(Matrix3x2 world, Vector2 min, Vector2 size)
    {
        World = world;
        Min = min;
        Size = size;
    }

    /// <summary>Scale of the space along its own x and y axes, in window pixels per unit.</summary>
    public Vector2 AxisScale => new(
        MathF.Sqrt(World.M11 * World.M11 + World.M12 * World.M12),
        MathF.Sqrt(World.M21 * World.M21 + World.M22 * World.M22));

    /// <summary>Clockwise turn of the space on screen, in degrees.</summary>
    public float RotationDegrees => World.M12 == 0f && World.M11 > 0f
        ? World.M12 * MathUtil.RAD_TO_DEG // the arctangent of an upright space, zero of M12's sign
        : MathF.Atan2(World.M12, World.M11) * MathUtil.RAD_TO_DEG;

    public bool Contains(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(World, out Matrix3x2 inverse))
        {
            return false;
        }

        Vector2 p = Vector2.Transform(screenPoint, inverse);
        Vector2 max = Min + Size;
        return p.X >= MathF.Min(Min.X, max.X) && p.X <= MathF.Max(Min.X, max.X)
            && p.Y >= MathF.Min(Min.Y, max.Y) && p.Y <= MathF.Max(Min.Y, max.Y);
    }

    /// <summary>The quad of a local rectangle (top-left <paramref name="min"/>), turned and scaled like this space.</summary>
    public UiQuad Quad(Vector2 min, Vector2 size, Vector2 axisScale, float rotation, Color color, Texture? texture, Vector4 uv) =>
        new()
        {
            Position = Vector2.Transform(min, World),
            Size = size * axisScale,
            Pivot = Vector2.Zero,
            Rotation = rotation,
            Color = color,
            Texture = texture,
            Uv = uv,
        };
}

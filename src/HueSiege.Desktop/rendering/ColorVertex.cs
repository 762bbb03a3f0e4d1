using System.Numerics;
using System.Runtime.InteropServices;

namespace HueSiege.Desktop.Rendering;

/// <summary>A world-space vertex of the trails and billboards strip, with a straight-alpha color in four bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct ColorVertex
{
    public static readonly VertexAttribute[] Layout =
    {
        new(0, 3, 0),
        new(1, 4, 12, VertexAttribute.UNSIGNED_BYTE, Normalized: true),
    };

    public Vector3 Position;

    /// <summary>Red in the lowest byte, alpha in the highest: the bytes in memory read r, g, b, a.</summary>
    public uint Rgba;

    public static uint Pack(Vector4 color) =>
        Byte(color.X) | (uint)Byte(color.Y) << 8 | (uint)Byte(color.Z) << 16 | (uint)Byte(color.W) << 24;

    private static uint Byte(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}

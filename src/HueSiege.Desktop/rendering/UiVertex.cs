using System.Numerics;
using System.Runtime.InteropServices;

namespace HueSiege.Desktop.Rendering;

/// <summary>A UI vertex in window pixels with texture coordinates, a straight-alpha tint and its texture slot (negative: none).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct UiVertex
{
    public static readonly VertexAttribute[] Layout = { new(0, 2, 0), new(1, 2, 8), new(2, 4, 16), new(3, 1, 32) };

    public Vector2 Position;
    public Vector2 Uv;
    public Vector4 Color;
    public float Slot;
}

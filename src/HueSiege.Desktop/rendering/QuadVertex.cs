using System.Numerics;
using System.Runtime.InteropServices;

namespace HueSiege.Desktop.Rendering;

/// <summary>A corner of the unit sprite quad: position on XY and texture coordinates.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct QuadVertex
{
    public static readonly VertexAttribute[] Layout = { new(0, 3, 0), new(1, 2, 12) };

    public Vector3 Position;
    public Vector2 Uv;
}

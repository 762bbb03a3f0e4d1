using System.Numerics;
using System.Runtime.InteropServices;

namespace HueSiege.Desktop.Rendering;

/// <summary>A world-space vertex with a straight-alpha color: billboards and line ribbons.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct ColorVertex
{
    public static readonly VertexAttribute[] Layout = { new(0, 3, 0), new(1, 4, 12) };

    public Vector3 Position;
    public Vector4 Color;
}

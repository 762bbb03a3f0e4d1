using System.Numerics;
using System.Runtime.InteropServices;

namespace HueSiege.Desktop.Rendering;

/// <summary>
/// A corner of a sprite already placed in the world: texture coordinates (which also tell the corner
/// for the radial mask), straight-alpha tint, the shown arc in degrees and the texture slot.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct SpriteVertex
{
    public static readonly VertexAttribute[] Layout = { new(0, 3, 0), new(1, 2, 12), new(2, 4, 20), new(3, 1, 36), new(4, 1, 40) };

    public Vector3 Position;
    public Vector2 Uv;
    public Vector4 Color;
    public float Arc;
    public float Slot;
}

using System.Numerics;
using System.Runtime.InteropServices;

namespace HueSiege.Desktop.Rendering;

/// <summary>
/// One mesh draw in an instanced call, 80 bytes: the world matrix's first three columns (so the
/// shader places a point with three dot products), the tint and the emission (already scaled by its alpha).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct MeshInstance
{
    public const int SIZE = 80;

    /// <summary>Locations of the per-instance attributes, after the mesh's position and normal.</summary>
    public const uint FIRST_LOCATION = 2;

    public const int ATTRIBUTES = 5;

    public Vector4 Column0;
    public Vector4 Column1;
    public Vector4 Column2;
    public Vector4 Color;
    public Vector4 Emission;

    public void Set(in Matrix4x4 world, HueSiege.Platform.Color color, HueSiege.Platform.Color emission)
    {
        Column0 = new Vector4(world.M11, world.M21, world.M31, world.M41);
        Column1 = new Vector4(world.M12, world.M22, world.M32, world.M42);
        Column2 = new Vector4(world.M13, world.M23, world.M33, world.M43);
        Color = color.ToVector4();
        Emission = new Vector4(emission.R * emission.A, emission.G * emission.A, emission.B * emission.A, 0f);
    }
}

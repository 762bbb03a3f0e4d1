using System.Numerics;
using System.Runtime.InteropServices;
using HueSiege.Platform.Rendering;

namespace HueSiege.Cubes;

/// <summary>
/// One cube as the GPU reads it, 32 bytes: position, color (no alpha), color grade and extra
/// height. Laid out exactly like the engine's <see cref="InstanceRecord"/>, so an array of these is
/// copied into the instanced batch as raw memory.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct MeshProperties
{
    public Vector3 position;
    public Vector3 color;
    public float colorGrade;
    public float heightAdd;

    public static int Size() => InstanceRecord.SIZE;
}

using System.Numerics;
using System.Runtime.InteropServices;

namespace HueSiege.Platform.Rendering;

/// <summary>
/// One instance of an instanced batch, exactly 32 bytes: position (3 floats), color (3 floats),
/// grade and height. The GPU reads these records straight from the per-instance buffer.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct InstanceRecord
{
    public const int SIZE = 32;

    public Vector3 Position;
    public Vector3 Color;
    public float Grade;
    public float Height;
}

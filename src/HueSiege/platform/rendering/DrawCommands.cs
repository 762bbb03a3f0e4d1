using System.Numerics;

namespace HueSiege.Platform.Rendering;

/// <summary>A lit mesh placed by a world matrix, tinted by <see cref="Color"/>, glowing by <see cref="Emission"/>.</summary>
public struct MeshDraw
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    public Color Emission;
}

/// <summary>
/// One instanced draw call: <see cref="Count"/> copies of <see cref="Mesh"/>, one per record, placed
/// relative to <see cref="Origin"/>. <see cref="Owner"/> identifies the batch so the backend can
/// keep one GPU buffer per batch and only re-upload it.
/// </summary>
public struct InstancedDraw
{
    public Mesh Mesh;
    public InstanceRecord[] Records;
    public int Count;
    public Vector3 Origin;
    public object Owner;
}

/// <summary>
/// A textured quad in the world: a unit square in its local XY plane (centered, facing -Z) placed by
/// <see cref="World"/>. <see cref="Arc"/> shows only a radial sweep of that many degrees (360: all of it),
/// clockwise from the top; charge rings use it.
/// </summary>
public struct SpriteDraw
{
    public Texture Texture;
    public Matrix4x4 World;
    public Color Color;
    public float Arc;
}

/// <summary>A camera-facing square particle, drawn in one batch with all other billboards of the frame.</summary>
public struct BillboardDraw
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}

/// <summary>
/// A polyline of <see cref="PointCount"/> points, with a width in world units and a color fading
/// from start to end. Its points are read through <see cref="DrawList.PointsOf"/>: an optional
/// <see cref="Lead"/> first, then the points from <see cref="FirstPoint"/> on, in
/// <see cref="DrawList.LinePoints"/> or, for a line kept in a ring, in <see cref="DrawList.Rings"/>,
/// where they run from <see cref="RingOffset"/> to the ring's end and go on from its start.
/// </summary>
public struct LineDraw
{
    public int FirstPoint;
    public int PointCount;
    public float Width;
    public Color StartColor;
    public Color EndColor;

    /// <summary>The points lie in a ring of <see cref="DrawList.Rings"/> starting at <see cref="FirstPoint"/>.</summary>
    public bool InRing;

    /// <summary>Points the ring holds at most; a line in the frame's points is one ring of its own length.</summary>
    public int RingLength;

    /// <summary>Where in the ring the first point (after the lead) lies.</summary>
    public int RingOffset;

    /// <summary>Whether <see cref="Lead"/> comes before the points (a trail's head at its object).</summary>
    public bool HasLead;

    public Vector3 Lead;
}

using System.Numerics;
using HueSiege.Platform.Cameras;

namespace HueSiege.Platform.Rendering;

/// <summary>
/// Everything one frame draws, described by components and consumed by the backend. The lists
/// are cleared and refilled every frame without allocating.
/// </summary>
public sealed class DrawList
{
    /// <summary>The camera the world is drawn through; no world is drawn without one.</summary>
    public Camera? Camera;

    public Color ClearColor = new(0.12f, 0.13f, 0.17f, 1f);

    public readonly StructBuffer<MeshDraw> Meshes = new(256);

    public readonly StructBuffer<InstancedDraw> Instanced = new(4);

    // Charge rings and the chevrons of every tower's rope: a few hundred in a busy fight, so room
    // for them from the start rather than growth in the first one.
    public readonly StructBuffer<SpriteDraw> Sprites = new(256);

    // Paint drops and sparks of the particle systems alive at once.
    public readonly StructBuffer<BillboardDraw> Billboards = new(512);

    public readonly StructBuffer<LineDraw> Lines = new(32);

    public readonly StructBuffer<Vector3> LinePoints = new(256);

    /// <summary>The rings trails keep their points in from frame to frame; <see cref="Clear"/> leaves them.</summary>
    public readonly LineRings Rings = new();

    /// <summary>Screen-space quads, drawn after the world, in order.</summary>
    public readonly StructBuffer<UiQuad> Ui = new(256);

    /// <summary>How <see cref="Meshes"/> go to the GPU; built by whoever draws or counts the list.</summary>
    public readonly MeshBatches MeshBatches = new();

    /// <summary>Scratch for walking textured batches; the backends and the counter use it in turn.</summary>
    public readonly TextureSlots Slots = new();

    /// <summary>Adds a polyline from <paramref name="points"/>.</summary>
    public void AddLine(ReadOnlySpan<Vector3> points, float width, Color start, Color end)
    {
        if (points.Length < 2)
        {
            return;
        }

        int first = LinePoints.Count;
        LinePoints.AddRange(points);

        Lines.Add(new LineDraw { FirstPoint = first, PointCount = points.Length, RingLength = points.Length, Width = width, StartColor = start, EndColor = end });
    }

    /// <summary>
    /// Room for <paramref name="shots"/> more shots than the last frame drew, each a gem and a trail,
    /// so a frame drawing that many more (a level's busiest moment) grows nothing. A trail's points
    /// stay in its ring.
    /// </summary>
    public void ReserveShots(int shots)
    {
        Meshes.Reserve(Meshes.Count + Math.Max(0, shots));
        Lines.Reserve(Lines.Count + Math.Max(0, shots));
    }

    /// <summary>The points of <paramref name="line"/>, one of this list's lines, where they lie.</summary>
    public LinePath PointsOf(in LineDraw line)
    {
        int count = line.PointCount - (line.HasLead ? 1 : 0);
        ReadOnlySpan<Vector3> points = line.InRing ? Rings.Positions : LinePoints.AsSpan();
        ReadOnlySpan<Vector3> ring = points.Slice(line.FirstPoint, line.RingLength);
        int toEnd = Math.Min(count, line.RingLength - line.RingOffset);
        return new LinePath(ring.Slice(line.RingOffset, toEnd), ring[..(count - toEnd)], line.HasLead, line.Lead);
    }

    public void Clear()
    {
        Camera = null;
        Meshes.Clear();
        Instanced.Clear();
        Sprites.Clear();
        Billboards.Clear();
        Lines.Clear();
        LinePoints.Clear();
        Ui.Clear();
    }
}

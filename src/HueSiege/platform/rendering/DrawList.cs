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

        Lines.Add(new LineDraw { FirstPoint = first, PointCount = points.Length, Width = width, StartColor = start, EndColor = end });
    }

    /// <summary>
    /// Adds a polyline of <paramref name="pointCount"/> points (at least two) and returns them for the
    /// caller to fill in place, which spares a copy for lines built point by point every frame.
    /// </summary>
    public Span<Vector3> AddLine(int pointCount, float width, Color start, Color end)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pointCount, 2);
        int first = LinePoints.Count;
        Span<Vector3> points = LinePoints.AddSpan(pointCount);
        Lines.Add(new LineDraw { FirstPoint = first, PointCount = pointCount, Width = width, StartColor = start, EndColor = end });
        return points;
    }

    /// <summary>
    /// Room for <paramref name="shots"/> more shots than the last frame drew, each a gem and a trail
    /// of <paramref name="trailPoints"/> points in all, so a frame drawing that many more (a level's
    /// busiest moment) grows nothing.
    /// </summary>
    public void ReserveShots(int shots, int trailPoints)
    {
        Meshes.Reserve(Meshes.Count + Math.Max(0, shots));
        Lines.Reserve(Lines.Count + Math.Max(0, shots));
        LinePoints.Reserve(LinePoints.Count + Math.Max(0, trailPoints));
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

using System.Numerics;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>
/// The aiming rope from a tower to the point the player drags to. It draws nothing itself: it
/// drives the arrow strip on its own object, which it switches on and off with itself.
/// </summary>
public sealed class RopeRenderer : Component
{
    /// <summary>Only the first entry counts: the rope's start, a node on the tower.</summary>
    internal List<SceneObject> _points = new();

    private ArrowStrip? _arrowStrip;
    private Vector3 _target;

    /// <summary>The start of a rope built by its template.</summary>
    internal void Configure(SceneObject start) => _points.Add(start);

    /// <summary>The rope's end, world space.</summary>
    public Vector3 Target => _target;

    private ArrowStrip Strip => _arrowStrip ??= GetComponent<ArrowStrip>()
        ?? throw new InvalidOperationException($"rope '{SceneObject.Path}' has no arrow strip on its object");

    private SceneObject StartPoint => _points.Count > 0 && _points[0] != null
        ? _points[0]
        : throw new InvalidOperationException($"rope '{SceneObject.Path}' has no start point");

    /// <summary>Switches the strip between its active and inactive look; switching off first collapses it
    /// onto its start, so no stale arrow is left showing.</summary>
    public void ToggleActive(bool isActive)
    {
        if (!isActive)
        {
            Vector3 start = StartPoint.Position;
            Strip.SetPoints(start, start);
        }

        Strip.ToggleActive(isActive);
    }

    public void SetTarget(Vector3 target) => _target = target;

    protected internal override void Awake() => _ = Strip;

    protected internal override void OnEnable() => Strip.Enabled = true;

    protected internal override void OnDisable() => Strip.Enabled = false;

    protected internal override void Update()
    {
        Vector3 start = StartPoint.Position;
        // The strip lies flat at a height of its own; the tower's start node says where the field's surface is.
        Strip.Height = start.Y;
        Strip.SetPoints(start, _target);
    }
}

using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>
/// Base of the trigger volumes (sphere, capsule, box). A volume takes part in the physics of its
/// engine while it is enabled on an active object of a loaded scene; its shape is given in the
/// object's local space and follows the object's transform and scale. New overlaps are reported to
/// every live component of both objects through <see cref="Component.OnTriggerEnter"/>.
/// </summary>
public abstract class TriggerVolume : Component
{
    /// <summary>
    /// A still volume (a ground cube, a wall) lives in a structure built once and touched only when
    /// its transform or shape changes. Still volumes meet moving ones, never each other.
    /// </summary>
    /// <remarks>
    /// This and the shape settings of the volumes tell the world when they change, so a step looks
    /// only at the still volumes that did (scene files fill them before the volume joins a world).
    /// </remarks>
    public bool IsStill
    {
        get;
        set => Set(ref field, value);
    }

    /// <summary>
    /// The kind of volume (0..31) for pair filtering on top of the layer matrix: groups told to ignore
    /// each other with <see cref="PhysicsWorld.IgnoreGroups"/> are never even looked at as a pair.
    /// </summary>
    public int Group
    {
        get;
        set => Set(ref field, value);
    }

    internal PhysicsWorld? World;
    internal int Slot = -1;
    internal bool InStillSet;
    internal uint Serial;

    /// <summary>
    /// The object's only contact handler, or null when it has none or several: what the dispatch asks
    /// whether a contact changes anything, read beside the serial instead of through the object.
    /// Kept by the object whenever its handlers change.
    /// </summary>
    internal Component? ContactHandler;

    /// <summary>
    /// What the object says of this volume's contacts; see <see cref="Physics.ContactMark"/>. The
    /// world keeps a copy beside the volume's entry, so the dispatch can leave a contact out by the
    /// marks without reading either volume.
    /// </summary>
    internal ContactMark Mark
    {
        get => _mark;
        set
        {
            // Most marks a cube drops around a new color are none already.
            if (value.Agrees(_mark))
            {
                return;
            }

            _mark = value;
            if (Slot >= 0)
            {
                World?.OnMarkSet(this);
            }
        }
    }

    private ContactMark _mark;

    // Transform version the world's cached shape was made from; -1 forces a fresh one.
    internal int ShapeVersion = -1;

    private protected TriggerVolume()
    {
    }

    /// <summary>World axis-aligned bounds at the object's current transform.</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeWorldShape(out WorldShape shape);
            return shape.Bounds;
        }
    }

    /// <summary>The point of the volume closest to <paramref name="point"/> (world space); the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        ComputeWorldShape(out WorldShape shape);
        return shape.ClosestPoint(point);
    }

    /// <summary>Where <paramref name="ray"/> enters this volume within <paramref name="maxDistance"/>. A ray starting inside does not hit.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float len = ray.Direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f))
        {
            return false;
        }

        Vector3 direction = ray.Direction / len;
        ComputeWorldShape(out WorldShape shape);
        if (!shape.Raycast(ray.Origin, direction, maxDistance, out float distance, out Vector3 normal))
        {
            return false;
        }

        hit = new RaycastHit(ray.Origin + direction * distance, normal, distance, this);
        return true;
    }

    /// <summary>
    /// Forgets where the volume was, so the next step does not sweep it along the way from there
    /// (call after placing an object somewhere new rather than moving it).
    /// </summary>
    public void ResetMotion() => World?.ResetMotion(this);

    /// <summary>Takes the object's handlers as they are now into <see cref="ContactHandler"/>.</summary>
    internal void RefreshContactHandler() =>
        ContactHandler = SceneObject.TriggerHandlers is { Length: 1 } handlers ? handlers[0] : null;

    /// <summary>True when the cached world shape no longer matches the transform or the shape fields.</summary>
    internal bool ShapeOutdated() => TransformOutdated() || FieldsChanged();

    /// <summary>True when the object's transform moved on since the cached shape was made.</summary>
    internal bool TransformOutdated() => SceneObject.TransformVersion != ShapeVersion;

    /// <summary>True when the shape fields changed since the cached shape was made.</summary>
    internal bool FieldsOutdated() => FieldsChanged();

    /// <summary>The world shape now, remembering what it was made from.</summary>
    internal void RefreshShape(out WorldShape shape)
    {
        ShapeVersion = SceneObject.TransformVersion;
        SnapshotFields();
        ComputeWorldShape(out shape);
    }

    private protected abstract void ComputeWorldShape(out WorldShape shape);

    private protected abstract bool FieldsChanged();

    private protected abstract void SnapshotFields();

    protected internal sealed override void OnEnable() => Engine.Physics.Add(this);

    protected internal sealed override void OnDisable() => World?.Remove(this);

    /// <summary>Sets a shape setting and tells the world when it changed.</summary>
    private protected void Set<T>(ref T field, T value)
        where T : struct
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            World?.OnVolumeChanged(this);
        }
    }

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/*
 * Builds a world-space capsule from local fields and the object's transform, and tells when those
 * fields have moved on. Setters go through Set, ComputeWorldShape reads the current values, and
 * FieldsChanged compares them with the copies SnapshotFields took last. A new field that shapes
 * the capsule must join both of those methods, or its changes go unseen there.
 */
using System.Numerics;

namespace HueSiege.Platform.Physics;

/// <summary>
/// A capsule trigger: a cylinder with half-sphere ends. <see cref="Height"/> is the whole length,
/// caps included, along <see cref="Direction"/>; it never gets shorter than the caps themselves.
/// </summary>
public sealed class CapsuleTrigger : TriggerVolume
{
    /// <summary>Center in the object's local space.</summary>
    public Vector3 Center
    {
        get;
        set => Set(ref field, value);
    }

    public float Radius
    {
        get;
        set => Set(ref field, value);
    } = 0.5f;

    public float Height
    {
        get;
        set => Set(ref field, value);
    } = 2f;

    public CapsuleAxis Direction
    {
        get;
        set => Set(ref field, value);
    } = CapsuleAxis.Y;

    private Vector3 _seenCenter;
    private float _seenRadius;
    private float _seenHeight;
    private CapsuleAxis _seenDirection;

    private protected override void ComputeWorldShape(out WorldShape shape)
    {
        Vector3 s = SceneObject.LossyScale;
        Vector3 localAxis;
        float along;
        float across;
        // Scale along the axis stretches the length, while the other two axes share one factor so
        // the cross-section stays round.
        switch (Direction)
        {
            case CapsuleAxis.X:
                localAxis = Vector3.UnitX;
                along = MathF.Abs(s.X);
                across = MaxAbs(s.Y, s.Z);
                break;
            case CapsuleAxis.Z:
                localAxis = Vector3.UnitZ;
                along = MathF.Abs(s.Z);
                across = MaxAbs(s.X, s.Y);
                break;
            default:
                localAxis = Vector3.UnitY;
                along = MathF.Abs(s.Y);
                across = MaxAbs(s.X, s.Z);
                break;
        }

        float radius = Radius * across;
        // Distance from the center to each cap's center: height 2, radius 0.5 and scale 1 give
        // 0.5. It turns negative once the caps outgrow the scaled height.
        float halfSegment = Height * 0.5f * along - radius;
        // Only rotated, since scale is already in the lengths.
        Vector3 axis = Vector3.Transform(localAxis, SceneObject.Rotation);
        shape = WorldShape.Capsule(SceneObject.TransformPoint(Center), axis, halfSegment, radius);
    }

    private protected override bool FieldsChanged() =>
        Center != _seenCenter || Radius != _seenRadius || Height != _seenHeight || Direction != _seenDirection;

    private protected override void SnapshotFields()
    {
        _seenCenter = Center;
        _seenRadius = Radius;
        _seenHeight = Height;
        _seenDirection = Direction;
    }
}

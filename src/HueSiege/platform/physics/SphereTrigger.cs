using System.Numerics;

namespace HueSiege.Platform.Physics;

/// <summary>A sphere trigger; the largest axis of the object's scale scales the radius.</summary>
public sealed class SphereTrigger : TriggerVolume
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

    private Vector3 _seenCenter;
    private float _seenRadius;

    private protected override void ComputeWorldShape(out WorldShape shape)
    {
        Vector3 s = SceneObject.LossyScale;
        shape = WorldShape.Sphere(SceneObject.TransformPoint(Center), Radius * MaxAbs(s.X, MaxAbs(s.Y, s.Z)));
    }

    private protected override bool FieldsChanged() => Center != _seenCenter || Radius != _seenRadius;

    private protected override void SnapshotFields()
    {
        _seenCenter = Center;
        _seenRadius = Radius;
    }
}

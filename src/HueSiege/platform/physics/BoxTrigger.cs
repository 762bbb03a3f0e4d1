using System.Numerics;

namespace HueSiege.Platform.Physics;

/// <summary>A box trigger, turned with its object and scaled along each of its axes.</summary>
public sealed class BoxTrigger : TriggerVolume
{
    /// <summary>Center in the object's local space.</summary>
    public Vector3 Center
    {
        get;
        set => Set(ref field, value);
    }

    /// <summary>Full size along the local axes.</summary>
    public Vector3 Size
    {
        get;
        set => Set(ref field, value);
    } = Vector3.One;

    private Vector3 _seenCenter;
    private Vector3 _seenSize;

    private protected override void ComputeWorldShape(out WorldShape shape)
    {
        Vector3 half = Size * SceneObject.LossyScale * 0.5f;
        shape = WorldShape.Box(SceneObject.TransformPoint(Center), SceneObject.Rotation, half);
    }

    private protected override bool FieldsChanged() => Center != _seenCenter || Size != _seenSize;

    private protected override void SnapshotFields()
    {
        _seenCenter = Center;
        _seenSize = Size;
    }
}

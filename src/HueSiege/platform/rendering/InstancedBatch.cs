using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Rendering;

/// <summary>
/// Many copies of one mesh drawn in a single instanced call: the first <see cref="Count"/> of
/// <see cref="Records"/>, each placed at its record's position relative to this object's world
/// position. The owner writes the records in place every frame (the cube field does, for up to
/// 10,000 cubes); the batch hands the same array to the backend, which keeps one GPU buffer for it.
/// </summary>
public sealed class InstancedBatch : Component, IDrawable
{
    public Mesh? Mesh;

    public InstanceRecord[] Records = Array.Empty<InstanceRecord>();

    public int Count;

    /// <summary>Where the records' positions are measured from: the object's world position.</summary>
    public Vector3 Origin => SceneObject.Position;

    /// <summary>Grows <see cref="Records"/> to hold at least <paramref name="capacity"/> records, keeping those there.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (Records.Length < capacity)
        {
            Array.Resize(ref Records, capacity);
        }
    }

    public void Draw(DrawList drawList)
    {
        if (Mesh == null || Count <= 0)
        {
            return;
        }

        if (Count > Records.Length)
        {
            throw new InvalidOperationException(
                $"instanced batch on '{SceneObject.Path}': Count {Count} but only {Records.Length} records");
        }

        ref InstancedDraw d = ref drawList.Instanced.AddRef();
        d.Mesh = Mesh;
        d.Records = Records;
        d.Count = Count;
        d.Origin = SceneObject.Position;
        d.Owner = this;
    }
}

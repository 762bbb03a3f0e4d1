using System.Numerics;

namespace HueSiege.Platform.Physics;

/// <summary>
/// What a moving entry's refresh knows of its volume and object between two looks at them: whether
/// they said they changed since the last step and, for a sphere, where its center lies from the
/// object's translation as the last look found it, the translation kept up with every move the object
/// told of since. A shot only moves between bounces, so a step places its sphere from here without
/// reading the volume or the object.
/// </summary>
internal struct MovingPlacement
{
    // The sphere's center in the world less the object's translation, as the last look found them:
    // the sum of the world matrix's turned and scaled axes over the local center's coordinates.
    public Vector3 Offset;

    // The object's world translation at the last look, or where it moved since.
    public Vector3 Translation;

    // The volume, the object's layer or its placement changed other than by a move alone (or the entry
    // is new): the next refresh looks at the volume and the object again.
    public bool Changed;

    // Moved since the last refresh, and nothing else: the sphere goes to Offset + Translation.
    public bool Moved;

    // A sphere, whose place follows from Offset and Translation alone; a move of another shape is a change.
    public bool TakesMoves;

    // A sphere placed by a move alone: its center and radius are in the entry, and the full shape in
    // the set's shapes has yet to take them.
    public bool ShapeBehind;

    /// <summary>The sphere's center as the look finds it, split into what a move keeps and what it changes.</summary>
    public void Take(Vector3 localCenter, Matrix4x4 world)
    {
        Translation = world.Translation;
        Offset = OffsetOf(localCenter, world);
    }

    /// <summary>
    /// <paramref name="local"/> taken through <paramref name="world"/> without its translation, so that
    /// adding the translation gives <see cref="Vector3.Transform(Vector3, Matrix4x4)"/> bit for bit:
    /// the transform adds the translation last, and adding a negative zero leaves every value as it is.
    /// </summary>
    public static Vector3 OffsetOf(Vector3 local, Matrix4x4 world)
    {
        world.Translation = new Vector3(-0f);
        return Vector3.Transform(local, world);
    }
}

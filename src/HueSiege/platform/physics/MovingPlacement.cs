using System.Numerics;

namespace HueSiege.Platform.Physics;

/// <summary>
/// What a moving entry's refresh knows of its volume and object between two looks at them: whether
/// they said they changed since the last step and, for a sphere, the object's world matrix as the
/// last look found it, its translation kept up with every move the object told of since. A shot only
/// moves between bounces, so a step places its sphere from here without reading the volume or the object.
/// </summary>
internal struct MovingPlacement
{
    // The object's world matrix at the last look, with the translation it moved to since.
    public Matrix4x4 World;

    // The sphere's center in the object's space at the last look.
    public Vector3 LocalCenter;

    // The volume, the object's layer or its placement changed other than by a move alone (or the entry
    // is new): the next refresh looks at the volume and the object again.
    public bool Changed;

    // Moved since the last refresh, and nothing else: the sphere goes where World puts it.
    public bool Moved;

    // A sphere, whose place follows from World alone; a move of another shape is a change.
    public bool TakesMoves;

    // A sphere placed by a move alone: its center and radius are in the entry, and the full shape in
    // the set's shapes has yet to take them.
    public bool ShapeBehind;
}

using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>What the world keeps of a moving volume from one step to the next.</summary>
internal struct MovingEntry
{
    public TriggerVolume Volume;
    public SceneObject Object;
    public int Layer;
    public int Group;
    public uint Serial;
    public bool Finite;

    // Not swept on its first step: it was placed, not moved.
    public bool Fresh;

    // Too big for the moving grid: tested against the other moving volumes directly.
    public bool Large;

    // Serials of the still volumes it met in step PartnersStep, in the pair memory's partner buffers.
    public int PartnersStart;
    public int PartnersCount;
    public int PartnersStep;

    // Cells of the moving grid under Swept.
    public CellRange Range;

    // Center at the last step, how far it came since and the box covering the way.
    public Vector3 Previous;
    public Vector3 Motion;
    public Bounds Swept;

    // Of the shape (kept in the moving set's array beside the entries), what the still walk asks.
    public WorldShape.ShapeKind Kind;
    public float Radius;
}

using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>
/// What the world keeps of a still volume for the per-step pass and the pair filters, 32 bytes, two
/// to a cache line; the shape lives apart in <see cref="StillShape"/>, read only when a pair is tested.
/// </summary>
internal struct StillEntry
{
    public TriggerVolume Volume;

    // The volume's object, kept here so the same-object check does not chase the volume.
    public SceneObject Object;

    // Layer and group as they were when the step began, so tests read no objects.
    public byte Layer;
    public byte Group;

    // The volume's serial, kept here so that pair keys need not chase the volume either.
    public uint Serial;

    // False for a shape with an endless or undefined place; such a volume meets nothing.
    public bool Finite;
    public bool InGrid;

    // The object said its layer or transform changed since the last pass (or the entry is new).
    public bool ObjectChanged;

    // On the still set's list of entries to look at in the next pass.
    public bool Dirty;

    // A box square to the world: its bounds are its shape, so a sphere is tested against the grid
    // node's copy of them without reading the shape.
    public bool AlignedBox;
}

using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>What the world keeps of a still volume; what the pair filters read comes first, on one cache line.</summary>
internal struct StillEntry
{
    public TriggerVolume Volume;

    // The volume's object, kept here so the same-object check does not chase the volume.
    public SceneObject Object;

    // Layer and group as they were when the step began, so tests read no objects.
    public int Layer;
    public int Group;

    // The volume's serial, kept here so that pair keys need not chase the volume either.
    public uint Serial;

    // False for a shape with an endless or undefined place; such a volume meets nothing.
    public bool Finite;
    public bool InGrid;
    public WorldShape Shape;
    public CellRange Range;
}

namespace HueSiege.Platform.Physics;

/// <summary>
/// Which volumes may meet at all: the layer matrix of <see cref="PhysicsLayers"/> and the matrix of
/// groups that ignore each other. Every layer and every group meets every other until told otherwise.
/// </summary>
internal sealed class PairFilter
{
    private readonly uint[] _groupMeet = new uint[PhysicsLayers.MAX_LAYERS];

    public PairFilter()
    {
        Array.Fill(_groupMeet, uint.MaxValue);
    }

    public PhysicsLayers Layers { get; set; } = PhysicsLayers.CreateDefault();

    /// <summary>Bit g is set when <paramref name="group"/> meets group g.</summary>
    public uint GroupMask(int group) => _groupMeet[group];

    /// <summary>Bit l is set when <paramref name="layer"/> meets layer l.</summary>
    public uint LayerMask(int layer) => (uint)Layers.MeetMask(layer).Value;

    public void IgnoreGroups(int a, int b, bool ignore)
    {
        if (ignore)
        {
            _groupMeet[a] &= ~(1u << b);
            _groupMeet[b] &= ~(1u << a);
        }
        else
        {
            _groupMeet[a] |= 1u << b;
            _groupMeet[b] |= 1u << a;
        }
    }

    public bool GroupsMeet(int a, int b) =>
        (uint)a < PhysicsLayers.MAX_LAYERS && (uint)b < PhysicsLayers.MAX_LAYERS && (_groupMeet[a] & (1u << b)) != 0;
}

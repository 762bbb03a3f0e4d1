/*
 * Holds a set of layers in one int, one bit per layer, with set operations that return new masks.
 * Conversions to and from int are implicit, so raw bit patterns pass unchecked, while single layer
 * numbers are range-checked.
 */
namespace HueSiege.Platform.Physics;

/// <summary>A set of physics layers as bits: layer n is bit n.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Nothing => new(0);

    /// <summary>
    /// -1 has all 32 bits set.
    /// </summary>
    public static LayerMask Everything => new(-1);

    /// <summary>The mask of the named layers; an unknown name is an author's error and throws.</summary>
    public static LayerMask GetMask(PhysicsLayers layers, params string[] names) => layers.GetMask(names);

    public static LayerMask FromLayer(int layer) => new(1 << CheckedLayer(layer));

    /// <summary>
    /// An out-of-range layer is simply not contained. The test is != 0 because bit 31 makes the int
    /// negative.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < PhysicsLayers.MAX_LAYERS && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | (1 << CheckedLayer(layer)));

    public LayerMask Without(int layer) => new(Value & ~(1 << CheckedLayer(layer)));

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);

    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);

    public static LayerMask operator ~(LayerMask a) => new(~a.Value);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public override string ToString() => $"LayerMask(0x{Value:X8})";

    /// <summary>
    /// The unsigned cast turns negatives into huge values, so one comparison covers both ends.
    /// Unchecked, C# would wrap the shift and 32 would mean layer 0.
    /// </summary>
    private static int CheckedLayer(int layer) => (uint)layer < PhysicsLayers.MAX_LAYERS
        ? layer
        : throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer must be 0..31");
}

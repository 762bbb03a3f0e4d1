namespace HueSiege.Platform.Physics;

/// <summary>
/// What a volume's object says of the contacts its volume would make: a still volume and a moving
/// one that carry the same mark, other than <see cref="None"/>, meet without anything changing, so
/// the world leaves their contact out without asking either object. The object keeps its mark
/// true: it takes a new one whenever something the claim rests on changes. The world drops the
/// marks of an object's volumes itself when a component joins the object and, for still volumes,
/// when the object's layer or placement changes.
/// </summary>
/// <param name="Color">The color both sides must have.</param>
/// <param name="Key">Anything else both sides must agree on; 0 is no mark.</param>
internal readonly record struct ContactMark(Color Color, int Key)
{
    public static ContactMark None => default;

    public bool IsNone => Key == 0;

    /// <summary>
    /// Whether the two marks are the same to the bit: one test of all five words, no branch per
    /// channel. Equal bits are equal colors, so agreeing marks are equal marks; a color equal in
    /// value alone (zeros of either sign) only has the world ask the objects instead.
    /// </summary>
    public bool Agrees(ContactMark other) =>
        ((BitConverter.SingleToInt32Bits(Color.R) ^ BitConverter.SingleToInt32Bits(other.Color.R))
        | (BitConverter.SingleToInt32Bits(Color.G) ^ BitConverter.SingleToInt32Bits(other.Color.G))
        | (BitConverter.SingleToInt32Bits(Color.B) ^ BitConverter.SingleToInt32Bits(other.Color.B))
        | (BitConverter.SingleToInt32Bits(Color.A) ^ BitConverter.SingleToInt32Bits(other.Color.A))
        | (Key ^ other.Key)) == 0;
}

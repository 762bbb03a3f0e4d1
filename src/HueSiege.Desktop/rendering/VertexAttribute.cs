namespace HueSiege.Desktop.Rendering;

/// <summary>
/// One attribute of an interleaved vertex: shader location, component count, byte offset, and the
/// GL type of a component (floats unless told; bytes read as 0..1 when <see cref="Normalized"/>).
/// </summary>
internal readonly record struct VertexAttribute(uint Location, int Components, int Offset, int Type = VertexAttribute.FLOAT, bool Normalized = false)
{
    public const int FLOAT = 0x1406;
    public const int UNSIGNED_BYTE = 0x1401;
}

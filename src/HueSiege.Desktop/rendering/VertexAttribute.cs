namespace HueSiege.Desktop.Rendering;

/// <summary>One float attribute of an interleaved vertex: shader location, float count, byte offset.</summary>
internal readonly record struct VertexAttribute(uint Location, int Components, int Offset);

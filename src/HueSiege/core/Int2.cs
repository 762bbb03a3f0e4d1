namespace HueSiege.Core;

/// <summary>A pair of whole numbers, as settings write them: <c>{ "X": 10, "Y": 20 }</c>.</summary>
public record struct Int2(int X, int Y);

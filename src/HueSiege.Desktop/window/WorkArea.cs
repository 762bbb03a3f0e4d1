namespace HueSiege.Desktop.Window;

/// <summary>A rectangle of the desktop in screen pixels: a monitor, or the part of it panels leave free.</summary>
public readonly record struct WorkArea(int X, int Y, int Width, int Height);

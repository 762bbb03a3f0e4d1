namespace HueSiege.Windows;

/// <summary>What a window is opened with; each window has its own kind.</summary>
public abstract class WindowArguments
{
}

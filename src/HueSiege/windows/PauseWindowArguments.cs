namespace HueSiege.Windows;

/// <summary>Opens the pause window; it needs nothing.</summary>
public sealed class PauseWindowArguments : WindowArguments
{
}

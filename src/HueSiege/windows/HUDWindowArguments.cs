namespace HueSiege.Windows;

/// <summary>Opens the heads-up window; it needs nothing.</summary>
public sealed class HUDWindowArguments : WindowArguments
{
}

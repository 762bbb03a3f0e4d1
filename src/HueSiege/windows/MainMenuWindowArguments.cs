namespace HueSiege.Windows;

/// <summary>Opens the main menu; it needs nothing.</summary>
public sealed class MainMenuWindowArguments : WindowArguments
{
}

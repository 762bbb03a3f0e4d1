namespace HueSiege.Windows;

/// <summary>Opens the settings window; it needs nothing.</summary>
public sealed class SettingsWindowArguments : WindowArguments
{
}

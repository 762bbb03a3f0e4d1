namespace HueSiege.Windows;

/// <summary>Opens the loss window; it needs nothing.</summary>
public sealed class LossWindowArguments : WindowArguments
{
}

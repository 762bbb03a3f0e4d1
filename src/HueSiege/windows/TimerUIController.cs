using HueSiege.Platform.Scenes;

namespace HueSiege.Windows;

/// <summary>The countdown and speed display of the heads-up window; its labels come later.</summary>
public sealed class TimerUIController : Component
{
}

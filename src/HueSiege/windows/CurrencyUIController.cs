using HueSiege.Platform.Scenes;

namespace HueSiege.Windows;

/// <summary>The wallet display of the heads-up window; its labels come later.</summary>
public sealed class CurrencyUIController : Component
{
}

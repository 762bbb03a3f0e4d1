using HueSiege.Platform.Scenes;

namespace HueSiege.Popups;

/// <summary>The pop-up panels and their queue; they come later.</summary>
public sealed class PopUpManager : Component
{
}

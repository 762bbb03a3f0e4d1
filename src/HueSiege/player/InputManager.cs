using HueSiege.Platform.Scenes;

namespace HueSiege.Player;

/// <summary>The player's pointer input over the field; it comes with combat.</summary>
public sealed class InputManager : Component
{
}

using HueSiege.Platform.Scenes;

namespace HueSiege.Player;

/// <summary>The main scene's player settings: the ground point that follows the player's pointer.</summary>
public sealed class PlayerContainer : Component
{
    private SceneObject _target = null!;

    public SceneObject Target => _target;

    /// <summary>Sets the target when the main scene is built in code.</summary>
    public void SetTarget(SceneObject target) => _target = target;
}

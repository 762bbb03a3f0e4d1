using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;

namespace HueSiege.Units;

/// <summary>Moves each projectile that may move along its heading for one frame.</summary>
public struct MovementJob : IParallelJob
{
    public bool[] MovementAccess;

    public float[] Speeds;

    /// <summary>Game seconds of the frame.</summary>
    public float DeltaTime;

    /// <summary>The projectiles' objects; each work item touches its own only.</summary>
    public SceneObject[] Nodes;

    public void Execute(int index)
    {
        if (MovementAccess[index])
        {
            SceneObject node = Nodes[index];
            node.Position += node.Forward * (Speeds[index] * DeltaTime);
        }
    }
}

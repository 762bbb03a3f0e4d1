using System.Numerics;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;

namespace HueSiege.Units;

/// <summary>Turns each projectile found inside one of the boxes; only the first box holding it counts.</summary>
public struct CollisionJob : IParallelJob
{
    public Bounds[] Bounds;

    /// <summary>The projectiles' objects; each work item touches its own only.</summary>
    public SceneObject[] Nodes;

    public void Execute(int index)
    {
        SceneObject node = Nodes[index];
        Vector3 p = node.Position;
        for (int b = 0; b < Bounds.Length; b++)
        {
            if (Bounds[b].Contains(p))
            {
                node.Rotation = ProjectileController.Bounce(p, Bounds[b].ClosestPoint(p), node.Forward);
                return;
            }
        }
    }
}

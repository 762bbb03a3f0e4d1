using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>Where a ray entered a volume. Meaningful only when the raycast returned true.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, TriggerVolume Volume)
{
    public SceneObject SceneObject => Volume.SceneObject;
}

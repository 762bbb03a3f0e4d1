using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>Base of the trigger volumes (sphere, capsule, box).</summary>
public abstract class TriggerVolume : Component
{
}

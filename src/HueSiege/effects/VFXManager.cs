using HueSiege.Platform.Scenes;

namespace HueSiege.Effects;

/// <summary>The registry of particle effects; its effects come with combat.</summary>
public sealed class VFXManager : Component
{
}

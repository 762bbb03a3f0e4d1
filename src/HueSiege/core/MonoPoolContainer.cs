using HueSiege.Platform.Scenes;

namespace HueSiege.Core;

/// <summary>Pool settings: which templates to make in advance. Filled in with the object pools.</summary>
public sealed class MonoPoolContainer : Component
{
}

using HueSiege.Platform.Scenes;

namespace HueSiege.Core;

/// <summary>
/// Pool settings for scene-object templates. Scene files fill <see cref="PoolContainer{O}.Tuples"/>
/// with templates by name; code uses <see cref="PoolContainer{O}.Add"/>.
/// </summary>
public sealed class MonoPoolContainer : PoolContainer<ObjectTemplate>
{
}

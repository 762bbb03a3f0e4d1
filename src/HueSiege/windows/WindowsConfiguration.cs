using HueSiege.Platform.Scenes;

namespace HueSiege.Windows;

/// <summary>The objects of the main scene that carry the game's windows, one window each.</summary>
public sealed class WindowsConfiguration : Component
{
    internal List<SceneObject> _windows = new();

    public IReadOnlyList<SceneObject> Windows => _windows;
}

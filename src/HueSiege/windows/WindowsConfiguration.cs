using HueSiege.Platform.Scenes;

namespace HueSiege.Windows;

/// <summary>The objects of the main scene that carry the game's windows, one window each.</summary>
public sealed class WindowsConfiguration : Component
{
    internal List<SceneObject> _windows = new();

    public IReadOnlyList<SceneObject> Windows => _windows;

    /// <summary>The window objects of a main scene built in code, in lookup order.</summary>
    internal void Configure(params SceneObject[] windows) => _windows.AddRange(windows);
}

using System.Numerics;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Scenes;

namespace HueSiege.Pointers;

/// <summary>Whether a renderer is in view: live, and its object in front of the main camera and inside the screen.</summary>
public static class RendererVisibility
{
    public static bool IsVisible(Component renderer)
    {
        if (renderer is not { IsDestroyed: false, IsActiveAndEnabled: true } || renderer.SceneObject.Engine is not { } engine
            || engine.Cameras.Main is not Camera camera)
        {
            return false;
        }

        Vector3 v = camera.WorldToViewportPoint(renderer.SceneObject.Position, engine.Screen);
        return v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }
}

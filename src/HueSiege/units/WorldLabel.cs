using System.Numerics;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Units;

/// <summary>
/// Keeps a screen-space rectangle over a point of the world: the anchor's position plus a world
/// offset, through the main camera, every frame. The field is always seen from above, so the
/// point never falls behind the camera.
/// </summary>
public sealed class WorldLabel : Component
{
    /// <summary>The world object the rectangle stays over.</summary>
    public SceneObject? Anchor;

    /// <summary>Added to the anchor's position, in world units (not turned with the anchor).</summary>
    public Vector3 Offset;

    private UiRect? _rect;

    protected internal override void Awake() => _rect = SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    // Late, after the camera rig and the anchor have moved for this frame.
    protected internal override void LateUpdate()
    {
        Camera? camera = Engine.Cameras.Main;
        if (camera != null && Anchor != null && _rect != null)
        {
            _rect.WorldPosition = camera.WorldToScreenPoint(Anchor.Position + Offset, Engine.Screen);
        }
    }
}

using System.Numerics;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Levels;

/// <summary>
/// A ring of still trigger boxes just outside a level's board, on the units' physics layer: a shot
/// that flies off the board meets it and goes back to the pool, as it does on a unit, instead of
/// streaking on into the dark until its life runs out.
/// </summary>
public static class LevelBorder
{
    public const string OBJECT_NAME = "Border";
    public const string LAYER = "Unit";

    /// <summary>How far outside the board the ring stands, and how thick and tall its boxes are.</summary>
    public const float MARGIN = 1.5f;

    public const float THICKNESS = 2f;

    public const float HEIGHT = 6f;

    /// <summary>Adds the ring around the box <paramref name="min"/> to <paramref name="max"/> to <paramref name="scene"/>.</summary>
    public static SceneObject Build(Scene scene, PhysicsLayers layers, Vector3 min, Vector3 max)
    {
        SceneObject border = scene.CreateObject(OBJECT_NAME);
        int layer = layers.NameToLayer(LAYER);
        float x0 = min.X - MARGIN - THICKNESS * 0.5f, x1 = max.X + MARGIN + THICKNESS * 0.5f;
        float z0 = min.Z - MARGIN - THICKNESS * 0.5f, z1 = max.Z + MARGIN + THICKNESS * 0.5f;
        float y = min.Y + HEIGHT * 0.5f - 1f;
        float width = x1 - x0 + THICKNESS, depth = z1 - z0 + THICKNESS;
        Side(border, layer, new Vector3(x0, y, (z0 + z1) * 0.5f), new Vector3(THICKNESS, HEIGHT, depth));
        Side(border, layer, new Vector3(x1, y, (z0 + z1) * 0.5f), new Vector3(THICKNESS, HEIGHT, depth));
        Side(border, layer, new Vector3((x0 + x1) * 0.5f, y, z0), new Vector3(width, HEIGHT, THICKNESS));
        Side(border, layer, new Vector3((x0 + x1) * 0.5f, y, z1), new Vector3(width, HEIGHT, THICKNESS));
        return border;
    }

    private static void Side(SceneObject border, int layer, Vector3 position, Vector3 size)
    {
        var side = new SceneObject("Side") { Layer = layer, LocalPosition = position };
        border.AddChild(side);
        BoxTrigger box = side.AddComponent<BoxTrigger>();
        box.Size = size;
        box.IsStill = true;
    }
}

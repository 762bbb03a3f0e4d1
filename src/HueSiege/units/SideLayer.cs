using HueSiege.Platform;
using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>Puts an object on the physics layer of a side, by the side's layer name.</summary>
internal static class SideLayer
{
    /// <summary>Moves <paramref name="obj"/> to the layer named <paramref name="layer"/>; a name the physics
    /// settings do not know is an authoring error and throws naming it.</summary>
    public static void Apply(Engine engine, SceneObject obj, string? layer)
    {
        Apply(obj, layer, layer == null ? -1 : engine.Physics.Layers.NameToLayer(layer));
    }

    /// <summary>As above, for a caller that has looked the layer's number up already (-1 for none).</summary>
    public static void Apply(SceneObject obj, string? layer, int index)
    {
        if (index < 0)
        {
            throw new InvalidOperationException(
                $"'{obj.Path}': side layer '{layer ?? "(null)"}' is not a physics layer");
        }

        obj.Layer = index;
    }
}

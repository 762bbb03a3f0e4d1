using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Cubes;

/// <summary>The cube template the level scenes name: a cube controller and a still unit trigger, no renderer of its own.</summary>
public static class CubeTemplates
{
    public const string CUBE = "Cube";

    public static void Register(TemplateLibrary templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(new ObjectTemplate(CUBE, static obj =>
        {
            obj.AddComponent<CubeController>();
            BoxTrigger trigger = obj.AddComponent<BoxTrigger>();
            // Cubes never move their objects (the jump is drawn only), so they live in the still grid.
            trigger.IsStill = true;
            trigger.Size = System.Numerics.Vector3.One;
        }));
    }
}

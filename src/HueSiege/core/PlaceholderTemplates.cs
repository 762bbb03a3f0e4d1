using HueSiege.Platform.Scenes;

namespace HueSiege.Core;

/// <summary>
/// Empty stand-ins for the unit templates that the settings name, until the templates themselves
/// arrive with combat, so the settings load and a level opens.
/// </summary>
public static class PlaceholderTemplates
{
    public static readonly string[] NAMES = { "Tower", "Projectile", "Zone", "Bomb", "BombZone", "Gate", "Cube" };

    public static void RegisterMissing(TemplateLibrary templates)
    {
        foreach (string name in NAMES)
        {
            if (!templates.TryGet(name, out _))
            {
                templates.Register(new ObjectTemplate(name, static _ => { }));
            }
        }
    }
}

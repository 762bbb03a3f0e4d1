using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>Marks a unit's placement in a level scene and carries its per-placement settings.</summary>
public class UnitContainer : Component
{
    private bool _launchAtStart = true;

    /// <summary>Whether the unit appears when the level launches; otherwise something (a tutorial step) launches it later.</summary>
    public bool LaunchAtStart => _launchAtStart;
}

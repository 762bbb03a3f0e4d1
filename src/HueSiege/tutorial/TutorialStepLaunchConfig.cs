using HueSiege.Units;

namespace HueSiege.Tutorial;

/// <summary>Brings the named units to life; done at once.</summary>
public sealed class TutorialStepLaunchConfig : TutorialStepConfig
{
    private UnitContainer[] _unitsToLaunch = Array.Empty<UnitContainer>();

    /// <summary>An empty step, as the scene reader makes it before it sets the fields.</summary>
    public TutorialStepLaunchConfig()
    {
    }

    /// <summary>A step made in code.</summary>
    public TutorialStepLaunchConfig(params UnitContainer[] unitsToLaunch)
    {
        _unitsToLaunch = unitsToLaunch;
    }

    public UnitContainer[] UnitToLaunch => _unitsToLaunch;
}

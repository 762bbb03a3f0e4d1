using HueSiege.Units;

namespace HueSiege.Tutorial;

/// <summary>Brings the named units to life; done at once.</summary>
public sealed class TutorialStepLaunchConfig : TutorialStepConfig
{
    private UnitContainer[] _unitsToLaunch = Array.Empty<UnitContainer>();

    public UnitContainer[] UnitToLaunch => _unitsToLaunch;
}

using HueSiege.Units;

namespace HueSiege.Tutorial;

/// <summary>Shows a text box until the named unit is captured, by whichever side.</summary>
public sealed class TutorialStepDestroyConfig : TutorialStepConfig
{
    private string _text = string.Empty;
    private UnitContainer? _unitToDestroy;

    public string Text => _text;

    public UnitContainer? UnitToDestroy => _unitToDestroy;
}

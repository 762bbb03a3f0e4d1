using HueSiege.Units;

namespace HueSiege.Tutorial;

/// <summary>Shows a text box and a finger that glides from the towers to select to the tower to aim at; done at the first press on the field.</summary>
public sealed class TutorialStepAimConfig : TutorialStepConfig
{
    private string _text = string.Empty;
    private UnitContainer? _unitToAim;
    private UnitContainer[] _unitsToSelect = Array.Empty<UnitContainer>();

    /// <summary>An empty step, as the scene reader makes it before it sets the fields.</summary>
    public TutorialStepAimConfig()
    {
    }

    /// <summary>A step made in code.</summary>
    public TutorialStepAimConfig(string text, UnitContainer unitToAim, params UnitContainer[] unitsToSelect)
    {
        _text = text;
        _unitToAim = unitToAim;
        _unitsToSelect = unitsToSelect;
    }

    public string Text => _text;

    public UnitContainer? UnitToAim => _unitToAim;

    public UnitContainer[] UnitsToSelect => _unitsToSelect;
}

using HueSiege.Units;

namespace HueSiege.Tutorial;

/// <summary>Shows a text box until the named unit is captured, by whichever side.</summary>
public sealed class TutorialStepDestroyConfig : TutorialStepConfig
{
    private string _text = string.Empty;
    private UnitContainer? _unitToDestroy;

    /// <summary>An empty step, as the scene reader makes it before it sets the fields.</summary>
    public TutorialStepDestroyConfig()
    {
    }

    /// <summary>A step made in code.</summary>
    public TutorialStepDestroyConfig(string text, UnitContainer unitToDestroy)
    {
        _text = text;
        _unitToDestroy = unitToDestroy;
    }

    public string Text => _text;

    public UnitContainer? UnitToDestroy => _unitToDestroy;
}

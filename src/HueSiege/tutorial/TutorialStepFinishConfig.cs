namespace HueSiege.Tutorial;

/// <summary>Records the tutorial as finished.</summary>
public sealed class TutorialStepFinishConfig : TutorialStepConfig
{
}

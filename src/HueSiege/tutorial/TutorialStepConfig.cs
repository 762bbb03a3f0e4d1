namespace HueSiege.Tutorial;

/// <summary>Settings of one tutorial step; the step kinds come with the tutorial.</summary>
public class TutorialStepConfig
{
}

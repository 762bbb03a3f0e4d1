namespace HueSiege.Tutorial;

/// <summary>Settings of one tutorial step, set in a tutorial level's scene; each kind is served by the step service bound to it.</summary>
public abstract class TutorialStepConfig
{
}

namespace HueSiege.Tutorial;

/// <summary>Saved tutorial progress, under "tutorial".</summary>
public sealed class TutorialSequenceData
{
    public List<int> CompletedTutorials = new();

    public int Index;

    public int CurrentStepIndex;
}

using HueSiege.Core;

namespace HueSiege.Tutorial;

/// <summary>Saved tutorial progress, under "tutorial".</summary>
public sealed class TutorialSequenceData : IRepairableRecord
{
    public List<int> CompletedTutorials = new();

    public int Index;

    public int CurrentStepIndex;

    /// <summary>A step position is never negative.</summary>
    public void RepairValues(List<string> repairs) =>
        CurrentStepIndex = RecordLimits.AtLeastZero(nameof(CurrentStepIndex), CurrentStepIndex, repairs);
}

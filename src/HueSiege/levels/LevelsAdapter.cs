namespace HueSiege.Levels;

/// <summary>The level sequence and its saved progress.</summary>
public sealed class LevelsAdapter
{
    public LevelModel? CurrentLevelModel { get; private set; }

    public LevelSequenceModel LevelSequenceModel { get; } = new();

    public void Receive() => throw new NotImplementedException();

    public void Repeat() => throw new NotImplementedException();

    public void OnNext() => throw new NotImplementedException();
}

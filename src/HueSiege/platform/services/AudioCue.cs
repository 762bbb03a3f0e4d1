namespace HueSiege.Platform.Services;

/// <summary>A registered sound, played through <see cref="IAudio.PlayCue(AudioCue, float)"/> without a name lookup.</summary>
public readonly record struct AudioCue(int Id)
{
    public bool IsValid => Id > 0;
}

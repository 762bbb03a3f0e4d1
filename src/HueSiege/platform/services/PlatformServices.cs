namespace HueSiege.Platform.Services;

/// <summary>
/// The machine-facing services of one run, made by the program's start-up and handed to the
/// game's composition root: the data folder and what lives in it, assets, randomness, sound.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    public PlatformServices(
        string dataFolder,
        IPreferences preferences,
        Resources resources,
        RandomSource random,
        AnalyticsClient analytics,
        IAudio audio,
        Haptics haptics,
        JobScheduler jobs,
        SocialSdk social)
    {
        DataFolder = dataFolder;
        Preferences = preferences;
        Resources = resources;
        Random = random;
        Analytics = analytics;
        Audio = audio;
        Haptics = haptics;
        Jobs = jobs;
        Social = social;
    }

    public string DataFolder { get; }

    /// <summary>False when the data folder cannot be written: the game plays, but nothing it earns is kept.</summary>
    public bool DataFolderWritable { get; init; } = true;

    public IPreferences Preferences { get; }

    public Resources Resources { get; }

    public RandomSource Random { get; }

    public AnalyticsClient Analytics { get; }

    public IAudio Audio { get; }

    public Haptics Haptics { get; }

    public JobScheduler Jobs { get; }

    public SocialSdk Social { get; }

    public void Dispose()
    {
        Analytics.Dispose();
        Jobs.Dispose();
        (Audio as IDisposable)?.Dispose();
    }
}

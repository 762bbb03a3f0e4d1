using HueSiege.Core;
using HueSiege.Cubes;
using HueSiege.Desktop;
using HueSiege.Levels;

namespace HueSiege.Bench;

/// <summary>
/// The largest authored level in a full fight, through the real start-up on the headless backend:
/// every tower searches and fires on its own from launch until one side wins or the clock runs out.
/// Reports simulated seconds per wall second and the bytes allocated per frame while fighting.
/// </summary>
public sealed class SimulationBenchmark : IBenchmark
{
    private const int WARM_UP_FRAMES = 120;
    private const double MAX_FIGHT_SECONDS = 120;

    public string Name => "simulation";

    public void Run(BenchResult result)
    {
        (string level, int cubes) = LargestLevel();
        using GameHost host = Open(level, out string dataDir);
        LevelModel model = host.Game!.LevelsAdapter.CurrentLevelModel!;
        // Without a start menu the level launches by itself; otherwise press start as the menu would.
        if (model.LevelContainer!.RequireStartMenu)
        {
            model.LaunchAction!.Invoke();
        }

        while (model.Paused)
        {
            host.RunFrame();
        }

        for (int i = 0; i < WARM_UP_FRAMES && InPlay(host, model); i++)
        {
            host.RunFrame();
        }

        int frames = 0;
        long maxFrame = 0;
        double simStart = host.Engine.Clock.RealTime;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Measure.Timestamp();
        while (InPlay(host, model) && host.Engine.Clock.RealTime - simStart < MAX_FIGHT_SECONDS)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            maxFrame = Math.Max(maxFrame, GC.GetAllocatedBytesForCurrentThread() - b);
            frames++;
        }

        double wall = Measure.SecondsSince(start);
        double sim = host.Engine.Clock.RealTime - simStart;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        result.Set("cubes", cubes);
        result.Set("towers", host.Game.TowersAdapter.TowerModels.Count);
        result.Set("fightFrames", frames);
        result.Set("simulatedSeconds", sim);
        result.Set("realtimeFactor", wall > 0 ? sim / wall : 0);
        result.Set("allocatedBytesPerFrame", frames > 0 ? allocated / (double)frames : 0);
        result.Set("allocatedBytesMaxFrame", maxFrame);
        result.Set("drawCalls", host.Engine.Renderer.Stats.DrawCalls);
        result.Set("exceptions", host.Engine.Exceptions.Count);
        Directory.Delete(dataDir, recursive: true);
    }

    // A level is in play from its launch until the level controller stops it (capture or clock).
    private static bool InPlay(GameHost host, LevelModel model) =>
        ReferenceEquals(host.Game!.LevelsAdapter.CurrentLevelModel, model) && !model.Paused;

    private static (string Level, int Cubes) LargestLevel()
    {
        string best = GameComposition.DEFAULT_LEVELS[0];
        int bestCubes = -1;
        foreach (string level in GameComposition.DEFAULT_LEVELS)
        {
            GameHost host = Open(level, out string dataDir);
            var found = new List<CubeController>();
            host.Engine.Scenes.FindComponents(found, includeInactive: true);
            int cubes = found.Count;
            if (cubes > bestCubes)
            {
                (best, bestCubes) = (level, cubes);
            }

            host.Dispose();
            Directory.Delete(dataDir, recursive: true);
        }

        return (best, bestCubes);
    }

    private static GameHost Open(string level, out string dataDir)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "hue-siege-bench", Guid.NewGuid().ToString("N"));
        GameHost host = GameHost.CreateHeadless(
            CommandLine.Parse(new[] { "--headless" }) with { DataDir = dataDir },
            TextWriter.Null,
            (engine, services) => GameComposition.Compose(engine, services, new[] { level }));
        while (host.Game!.LevelsAdapter.CurrentLevelModel?.LevelContainer == null)
        {
            host.RunFrame();
        }

        return host;
    }
}

using HueSiege.Desktop;
using HueSiege.Levels;
using HueSiege.Units;

namespace HueSiege.Bench;

/// <summary>
/// The made-up <see cref="StressLevel"/> on the headless backend: 20 towers (ten a side), and a
/// wide variant of 80 towers (some 4,000 live shots) whose figures carry the prefix "wide". The cost
/// per live shot of the two should stay close: a frame that costs more per shot with more shots has
/// fallen out of a cache.
/// </summary>
public sealed class StressBenchmark : IBenchmark
{
    private const int WARM_UP_FRAMES = 1200;
    private const int MEASURED_FRAMES = 1800;

    // The wide fight takes forty seconds for its pools to reach the shots it keeps in the air;
    // fewer measured frames keep the run short.
    private const int WIDE_WARM_UP_FRAMES = 2400;
    private const int WIDE_MEASURED_FRAMES = 600;
    private const int COUNT_SHOTS_EVERY = 60;

    public string Name => "stress";

    public void Run(BenchResult result)
    {
        (double narrow, double narrowMedian) = RunOne(result, 10, string.Empty, WARM_UP_FRAMES, MEASURED_FRAMES);
        (double wide, double wideMedian) = RunOne(result, 40, "wide", WIDE_WARM_UP_FRAMES, WIDE_MEASURED_FRAMES);
        result.Set("wideToNarrowPerShot", narrow > 0 ? wide / narrow : 0);
        result.Set("wideToNarrowPerShotMedianFrame", narrowMedian > 0 ? wideMedian / narrowMedian : 0);
    }

    /// <summary>
    /// Plays the level and records its figures under <paramref name="prefix"/>; returns microseconds
    /// per live shot, of the mean frame and of the median one.
    /// </summary>
    private static (double Mean, double Median) RunOne(BenchResult result, int towersPerSide, string prefix, int warmUpFrames, int measuredFrames)
    {
        using var level = new StressLevel(towersPerSide);
        GameHost host = GameHost.CreateHeadless(
            CommandLine.Parse(new[] { "--headless" }) with { DataDir = level.DataDir },
            TextWriter.Null,
            StressLevel.Compose,
            level.Assets);
        try
        {
            LevelsAdapter levels = host.Game!.LevelsAdapter;
            LevelModel model = StressLevel.Launch(host);
            host.Engine.RunFrames(warmUpFrames);

            var shots = new List<ProjectileController>(16 * 1024);
            var frameSeconds = new List<double>(measuredFrames);
            int frames = 0;
            long maxFrame = 0;
            long allocated = 0;
            long shotSamples = 0;
            int samples = 0;
            double wall = 0;
            double simStart = host.Engine.Clock.RealTime;
            while (frames < measuredFrames && !model.Paused && ReferenceEquals(levels.CurrentLevelModel, model))
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                long start = Measure.Timestamp();
                host.Engine.RunFrame();
                double frameWall = Measure.SecondsSince(start);
                wall += frameWall;
                frameSeconds.Add(frameWall);
                long a = GC.GetAllocatedBytesForCurrentThread() - b;
                allocated += a;
                maxFrame = Math.Max(maxFrame, a);
                if (++frames % COUNT_SHOTS_EVERY == 0)
                {
                    shots.Clear();
                    host.Engine.Scenes.FindComponents(shots);
                    shotSamples += shots.Count;
                    samples++;
                }
            }

            double sim = host.Engine.Clock.RealTime - simStart;
            double liveShots = samples > 0 ? shotSamples / (double)samples : 0;
            double usPerFrame = frames > 0 ? wall / frames * 1e6 : 0;
            double usPerShot = liveShots > 0 ? usPerFrame / liveShots : 0;
            double usMedianFrame = Measure.Percentile(frameSeconds, 0.5) * 1e6;
            result.Set(Figure(prefix, "cubes"), StressLevel.SIDE * StressLevel.SIDE);
            result.Set(Figure(prefix, "towers"), host.Game.TowersAdapter.TowerModels.Count);
            result.Set(Figure(prefix, "frames"), frames);
            result.Set(Figure(prefix, "realtimeFactor"), wall > 0 ? sim / wall : 0);
            result.Set(Figure(prefix, "msPerFrame"), usPerFrame / 1000);
            result.Set(Figure(prefix, "msMedianFrame"), usMedianFrame / 1000);
            result.Set(Figure(prefix, "allocatedBytesPerFrame"), frames > 0 ? allocated / (double)frames : 0);
            result.Set(Figure(prefix, "allocatedBytesMaxFrame"), maxFrame);
            result.Set(Figure(prefix, "liveProjectiles"), liveShots);
            result.Set(Figure(prefix, "microsecondsPerLiveShot"), usPerShot);
            result.Set(Figure(prefix, "drawCalls"), host.Engine.Renderer.Stats.DrawCalls);
            result.Set(Figure(prefix, "instances"), host.Engine.Renderer.Stats.Instances);
            result.Set(Figure(prefix, "exceptions"), host.Engine.Exceptions.Count);
            return (usPerShot, liveShots > 0 ? usMedianFrame / liveShots : 0);
        }
        finally
        {
            host.Dispose();
        }
    }

    private static string Figure(string prefix, string figure) =>
        prefix.Length == 0 ? figure : prefix + char.ToUpperInvariant(figure[0]) + figure[1..];
}

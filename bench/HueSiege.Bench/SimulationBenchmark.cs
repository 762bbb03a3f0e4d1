using HueSiege.Core;
using HueSiege.Cubes;
using HueSiege.Desktop;
using HueSiege.Levels;

namespace HueSiege.Bench;

/// <summary>
/// The largest authored level in full fights, through the real start-up on the headless backend
/// with the autoplay bot at the controls: it starts the level, steers, and continues or repeats, so
/// the level is played again and again. Only frames in play count, after a warm-up of a minute of
/// play and until the runtime's compiler has gone quiet (<see cref="CompilerQuiet"/>); reports
/// simulated seconds per wall second and the bytes allocated per frame in play. A
/// frame in which a level ends (the last capture, the clock) also releases it, reports the result
/// and saves the progress: its bytes are given on their own.
/// </summary>
public sealed class SimulationBenchmark : IBenchmark
{
    private const double WARM_UP_SECONDS = 60;
    private const double RUN_SECONDS = 600;

    // The compiler is quiet when fewer than QUIET_METHODS methods were compiled over QUIET_FRAMES
    // frames. Busy, it compiles several hundred in that many frames; quiet, a few dozen at most
    // (a level's opening still brings some). The warm-up never runs longer than MAX_WARM_UP_SECONDS.
    private const int QUIET_FRAMES = 300;
    private const int QUIET_METHODS = 50;
    private const double MAX_WARM_UP_SECONDS = 600;

    public string Name => "simulation";

    public void Run(BenchResult result)
    {
        (string level, int cubes) = LargestLevel();
        string dataDir = NewDataDir();
        GameHost host = GameHost.CreateHeadless(
            CommandLine.Parse(new[] { "--headless", "--autoplay" }) with { DataDir = dataDir },
            TextWriter.Null,
            (engine, services) => GameComposition.Compose(engine, services, new[] { level }));
        try
        {
            var perFrame = new List<long>(64 * 1024);
            var frameSeconds = new List<double>(64 * 1024);
            var levelEnds = new List<long>(64);
            double playWall = 0;
            double playSim = 0;
            int levelsEnded = 0;
            LevelsAdapter levels = host.Game!.LevelsAdapter;
            var compiler = new CompilerQuiet(QUIET_FRAMES, QUIET_METHODS);
            long warmUpStart = Measure.Timestamp();
            while (!(compiler.AfterFrame() && host.Engine.Clock.RealTime >= WARM_UP_SECONDS)
                && host.Engine.Clock.RealTime < MAX_WARM_UP_SECONDS)
            {
                host.Engine.RunFrame();
            }

            double warmUpSeconds = host.Engine.Clock.RealTime;
            double warmUpWall = Measure.SecondsSince(warmUpStart);
            bool wasInPlay = InPlay(levels);
            while (host.Engine.Clock.RealTime < warmUpSeconds + RUN_SECONDS)
            {
                bool measured = InPlay(levels);
                double simBefore = host.Engine.Clock.RealTime;
                long allocBefore = GC.GetAllocatedBytesForCurrentThread();
                long start = Measure.Timestamp();
                // The engine's frame alone: the run recorder's storage grows between frames, not in them.
                host.Engine.RunFrame();
                double wall = Measure.SecondsSince(start);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
                bool inPlay = InPlay(levels);
                if (measured)
                {
                    playWall += wall;
                    frameSeconds.Add(wall);
                    playSim += host.Engine.Clock.RealTime - simBefore;
                    (inPlay ? perFrame : levelEnds).Add(allocated);
                }

                if (wasInPlay && !inPlay)
                {
                    levelsEnded++;
                }

                wasInPlay = inPlay;
            }

            perFrame.Sort();
            long total = 0;
            foreach (long b in perFrame)
            {
                total += b;
            }

            result.Set("cubes", cubes);
            result.Set("towers", host.Game.TowersAdapter.TowerModels.Count);
            result.Set("levelsPlayed", levelsEnded);
            result.Set("framesInPlay", perFrame.Count);
            result.Set("simulatedSecondsInPlay", playSim);
            result.Set("realtimeFactor", playWall > 0 ? playSim / playWall : 0);
            result.Set("frameMicrosecondsMedian", Measure.Percentile(frameSeconds, 0.5) * 1e6);
            result.Set("frameMicrosecondsP95", Measure.Percentile(frameSeconds, 0.95) * 1e6);
            result.Set("allocatedBytesPerFrame", perFrame.Count > 0 ? perFrame[perFrame.Count / 2] : 0);
            result.Set("allocatedBytesPerFrameMean", perFrame.Count > 0 ? total / (double)perFrame.Count : 0);
            result.Set("allocatedBytesMaxFrame", perFrame.Count > 0 ? perFrame[^1] : 0);
            result.Set("levelEndFrames", levelEnds.Count);
            result.Set("levelEndFrameBytesMax", levelEnds.Count > 0 ? levelEnds.Max() : 0);
            result.Set("exceptions", host.Engine.Exceptions.Count);
            result.Set("warmUpSimulatedSeconds", warmUpSeconds);
            result.Set("warmUpWallSeconds", warmUpWall);
            result.Set("warmUpEndedQuiet", warmUpSeconds < MAX_WARM_UP_SECONDS ? 1 : 0);
        }
        finally
        {
            host.Dispose();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    // In play from the launch until the level controller stops it (capture or clock).
    private static bool InPlay(LevelsAdapter levels) =>
        levels.CurrentLevelModel is { Paused: false, LevelContainer: not null };

    private static (string Level, int Cubes) LargestLevel()
    {
        string best = GameComposition.DEFAULT_LEVELS[0];
        int bestCubes = -1;
        foreach (string level in GameComposition.DEFAULT_LEVELS)
        {
            string dataDir = NewDataDir();
            GameHost host = GameHost.CreateHeadless(
                CommandLine.Parse(new[] { "--headless" }) with { DataDir = dataDir },
                TextWriter.Null,
                (engine, services) => GameComposition.Compose(engine, services, new[] { level }));
            while (host.Game!.LevelsAdapter.CurrentLevelModel?.LevelContainer == null)
            {
                host.RunFrame();
            }

            var found = new List<CubeController>();
            host.Engine.Scenes.FindComponents(found, includeInactive: true);
            if (found.Count > bestCubes)
            {
                (best, bestCubes) = (level, found.Count);
            }

            host.Dispose();
            Directory.Delete(dataDir, recursive: true);
        }

        return (best, bestCubes);
    }

    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "hue-siege-bench", Guid.NewGuid().ToString("N"));
}

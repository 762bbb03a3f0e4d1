using System.Globalization;
using HueSiege.Desktop;
using HueSiege.Levels;

namespace HueSiege.Bench;

/// <summary>
/// A long-playing player: the real start-up on the headless backend with the autoplay bot, level
/// after level (all authored levels in turn), and the memory the process holds as it goes. Prints
/// the curve (resident and managed bytes per so many levels) while it runs; the figures are the
/// same points. <c>SOAK_LEVELS</c> in the environment sets how many levels (default 1,000); run it
/// under <c>DOTNET_GCHeapHardLimit</c> to play on a capped heap.
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    public const int DEFAULT_LEVELS = 1000;

    public string Name => "soak";

    public void Run(BenchResult result)
    {
        int levels = int.TryParse(Environment.GetEnvironmentVariable("SOAK_LEVELS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : DEFAULT_LEVELS;
        string dataDir = Path.Combine(Path.GetTempPath(), "hue-siege-bench", Guid.NewGuid().ToString("N"));
        GameHost host = GameHost.CreateHeadless(
            CommandLine.Parse(new[] { "--headless", "--autoplay" }) with { DataDir = dataDir },
            TextWriter.Null);
        try
        {
            int ended = 0;
            host.Game!.LevelsAdapter.LevelSequenceModel.LevelEndAction += () => ended++;
            int step = Math.Max(1, levels / 20);
            int nextPoint = Math.Min(levels < 2000 ? 50 : 100, levels);
            int lastPoint = -1;
            long start = Measure.Timestamp();
            Console.WriteLine("levels  resident MB  managed MB  committed MB  simulated h  wall s");
            while (ended < levels)
            {
                host.RunFrame();
                if (ended >= nextPoint)
                {
                    Point(result, host, ended, start);
                    lastPoint = ended;
                    nextPoint = nextPoint < step ? step : nextPoint + step;
                }
            }

            if (lastPoint != ended)
            {
                Point(result, host, ended, start);
            }

            result.Set("levels", ended);
            result.Set("exceptions", host.Engine.Exceptions.Count);
        }
        finally
        {
            host.Dispose();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void Point(BenchResult result, GameHost host, int levels, long start)
    {
        // Resident memory as the process has it, before asking for a collection; managed bytes after one.
        double resident = Environment.WorkingSet / (1024.0 * 1024.0);
        double managed = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        double committed = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{levels,6}  {resident,11:F1}  {managed,10:F1}  {committed,12:F1}  {host.Engine.Clock.RealTime / 3600,11:F1}  {Measure.SecondsSince(start),6:F0}"));
        result.Set($"residentMB@{levels}", Math.Round(resident, 1));
        result.Set($"managedMB@{levels}", Math.Round(managed, 1));
        result.Set($"committedMB@{levels}", Math.Round(committed, 1));
    }
}

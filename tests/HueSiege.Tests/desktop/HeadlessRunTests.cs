using HueSiege.Desktop;

namespace HueSiege.Tests.Desktop;

public class HeadlessRunTests
{
    private static RunReport Run(params string[] args)
    {
        string data = TestFolders.NewPath();
        CommandLine options = CommandLine.Parse(args) with { DataDir = data };
        using GameHost host = GameHost.CreateHeadless(options, TextWriter.Null);
        host.RunUntilLimit();
        return host.BuildReport();
    }

    [Fact]
    public void SixHundredFramesAreTenSimulatedSeconds()
    {
        RunReport r = Run("--headless", "--frames", "600");

        Assert.Equal(600, r.Frames);
        Assert.Equal(10.0, r.SimSeconds, 6);
        Assert.Empty(r.Exceptions);

        // Frame times are wall time: only their order can be checked.
        Assert.True(r.FrameMilliseconds.Median > 0, $"median frame {r.FrameMilliseconds.Median} ms");
        Assert.True(r.FrameMilliseconds.Median <= r.FrameMilliseconds.P95 && r.FrameMilliseconds.P95 <= r.FrameMilliseconds.P99);
        Assert.True(r.FramesPerSecond > 0);
    }

    [Fact]
    public void SecondsLimitStopsOnTheClock()
    {
        RunReport r = Run("--headless", "--seconds", "2");

        Assert.Equal(120, r.Frames);
    }

    [Fact]
    public void SameSeedGivesTheSameReportButForWallTime()
    {
        // The first run in a process also pays its one-time costs (caches, first calls); separate
        // processes each pay them alike, so the comparison starts after one run.
        Run("--headless", "--frames", "300", "--seed", "7");
        RunReport a = Run("--headless", "--frames", "300", "--seed", "7");
        RunReport b = Run("--headless", "--frames", "300", "--seed", "7");
        a.WallSeconds = b.WallSeconds = 0;
        a.FrameMilliseconds = b.FrameMilliseconds = new RunReport.Percentiles();
        a.FramesPerSecond = b.FramesPerSecond = 0;

        // What a frame allocates measures the runtime as much as the game (a method compiled anew
        // on a busy machine may allocate in a frame of one run and not the other); it is checked
        // by the runs that assert on it, not here.
        a.AllocatedBytesPerFrame = b.AllocatedBytesPerFrame = new RunReport.Figure();

        Assert.Equal(a.ToJson(), b.ToJson());
    }
}

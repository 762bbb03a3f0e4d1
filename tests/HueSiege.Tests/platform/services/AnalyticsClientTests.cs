/*
 * Checks the event log that AnalyticsClient writes: one JSON object per line, stamped with the
 * engine clock's real time and frame. Events gather in memory and reach the file on Flush, on
 * Dispose or once enough has piled up, so the tests watch both the file and PendingCount. The
 * tests use a temporary folder and a clock that moves 0.25 s a frame, which makes times and frame
 * numbers exact.
 */
using System.Text.Json;
using HueSiege.Platform;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Services;

public sealed class AnalyticsClientTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Engine _engine = new(new ManualTimeSource { Step = 0.25 });

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void FlushesAppendOneJsonLinePerEventWithTheClockTimes()
    {
        var client = new AnalyticsClient(_dir.Path, _engine.Clock);
        var parameters = new Dictionary<string, object> { ["level_number"] = 3, ["result"] = "win" };
        _engine.RunFrames(2);
        client.LogEvent("level_start", parameters);
        // Reuses the dictionary after logging. The first line must still say 3, so the client has
        // to take the values during LogEvent and not at Flush.
        parameters["level_number"] = 4;
        // Logging alone must not touch the disk; the file appears with the first write.
        Assert.False(File.Exists(client.FilePath));

        client.Flush();
        _engine.RunFrames(2);
        client.LogEvent("upgrade", new Dictionary<string, object> { ["upgrade_stat"] = "Speed", ["time"] = 1.5f });
        client.LogEvent("level_finish");
        // Writes out the last two events, which were never flushed by hand. Both carry frame 4 and
        // 4 × 0.25 = 1 s.
        client.Dispose();

        string[] lines = File.ReadAllLines(client.FilePath);
        Assert.Equal(3, lines.Length);
        using JsonDocument first = JsonDocument.Parse(lines[0]);
        JsonElement e = first.RootElement;
        Assert.Equal("level_start", e.GetProperty("event").GetString());
        Assert.Equal(3, e.GetProperty("params").GetProperty("level_number").GetInt32());
        Assert.Equal("win", e.GetProperty("params").GetProperty("result").GetString());
        Assert.Equal(0.5, e.GetProperty("realTime").GetDouble());
        Assert.Equal(2, e.GetProperty("frame").GetInt32());
        Assert.Equal(
            """{"event":"upgrade","params":{"upgrade_stat":"Speed","time":1.5},"realTime":1,"frame":4}""",
            lines[1]);
        Assert.Equal("""{"event":"level_finish","params":{},"realTime":1,"frame":4}""", lines[2]);
    }

    [Fact]
    public void AnEventWhoseParametersThrowLeavesNoHalfLine()
    {
        var client = new AnalyticsClient(_dir.Path, _engine.Clock);
        // A long event goes first, so the failing one starts with data already waiting that must
        // survive it.
        client.LogEvent("ok_before", new Dictionary<string, object> { ["text"] = new string('x', 3000) });

        Assert.ThrowsAny<Exception>(() => client.LogEvent("bad", Throwing()));
        client.LogEvent("ok_after");
        client.Dispose();

        string[] lines = File.ReadAllLines(client.FilePath);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        Assert.Contains("ok_after", lines[1]);

        // An iterator runs only as it is enumerated, so the exception comes from inside LogEvent,
        // after "fine" has been handed over and the line may be half written.
        static IEnumerable<KeyValuePair<string, object>> Throwing()
        {
            yield return new("fine", 1);
            throw new InvalidOperationException("a parameter could not be read");
        }
    }

    [Fact]
    public void ALongSessionWritesItsEventsOutAsItGoes()
    {
        using var client = new AnalyticsClient(_dir.Path, _engine.Clock);
        var parameters = new Dictionary<string, object> { ["level_number"] = 1 };
        for (int level = 1; level <= 2000; level++)
        {
            parameters["level_number"] = level;
            client.LogEvent("level_start", parameters);
            client.LogEvent("level_finish", parameters);
            // Reckons 40 bytes an event, so what is held must stay below twice the flush
            // threshold. Without flushing along the way, the count would climb to 4000.
            Assert.True(client.PendingCount * 40 < AnalyticsClient.FLUSH_BYTES * 2, $"{client.PendingCount} events held at level {level}");
        }

        int written = File.ReadAllLines(client.FilePath).Length;
        // Read before the client is disposed, so some events may still be in memory. File and
        // memory together must make 2000 levels × 2 events, with none lost or doubled.
        Assert.Equal(4000, written + client.PendingCount);
    }

    [Fact]
    public void ALaterRunAppendsToTheSameFile()
    {
        // The block disposes the first client, and so writes its event, before the second one
        // opens the same folder.
        using (var run = new AnalyticsClient(_dir.Path, _engine.Clock))
        {
            run.LogEvent("level_start");
        }

        using (var run = new AnalyticsClient(_dir.Path, _engine.Clock))
        {
            run.LogEvent("level_finish");
            // Events from the earlier run are not counted as pending again.
            Assert.Equal(1, run.PendingCount);
        }

        Assert.Equal(2, File.ReadAllLines(Path.Combine(_dir.Path, AnalyticsClient.FILE_NAME)).Length);
    }
}

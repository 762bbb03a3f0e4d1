using System.Text.Json;
using System.Text.Json.Serialization;

namespace HueSiege.Desktop;

/// <summary>The JSON run report written by <c>--report</c>.</summary>
public sealed class RunReport
{
    [JsonPropertyName("frames")]
    public int Frames { get; set; }

    [JsonPropertyName("simSeconds")]
    public double SimSeconds { get; set; }

    [JsonPropertyName("wallSeconds")]
    public double WallSeconds { get; set; }

    [JsonPropertyName("seed")]
    public int Seed { get; set; }

    [JsonPropertyName("headless")]
    public bool Headless { get; set; }

    [JsonPropertyName("autoplay")]
    public bool Autoplay { get; set; }

    /// <summary>Seconds of the run spent in play (levels started and not yet decided).</summary>
    [JsonPropertyName("playSeconds")]
    public double PlaySeconds { get; set; }

    /// <summary>The share of the run's time spent in play, 0 to 1.</summary>
    [JsonPropertyName("playShare")]
    public double PlayShare { get; set; }

    [JsonPropertyName("levels")]
    public List<LevelEntry> Levels { get; set; } = new();

    [JsonPropertyName("purchases")]
    public List<PurchaseEntry> Purchases { get; set; } = new();

    /// <summary>The wallet at the end of the run, by currency name.</summary>
    [JsonPropertyName("wallet")]
    public Dictionary<string, int> Wallet { get; set; } = new();

    /// <summary>True when the saved player record reads back as the one in memory.</summary>
    [JsonPropertyName("playerSaved")]
    public bool PlayerSaved { get; set; }

    /// <summary>The saved tutorial progress as stored at the end of the run; empty when none was saved.</summary>
    [JsonPropertyName("tutorialRecord")]
    public string TutorialRecord { get; set; } = "";

    [JsonPropertyName("allocatedBytesPerFrame")]
    public Figure AllocatedBytesPerFrame { get; set; } = new();

    [JsonPropertyName("drawCalls")]
    public Figure DrawCalls { get; set; } = new();

    [JsonPropertyName("instances")]
    public Figure Instances { get; set; } = new();

    /// <summary>Wall time of a frame after the warm-up, in milliseconds.</summary>
    [JsonPropertyName("frameMilliseconds")]
    public Percentiles FrameMilliseconds { get; set; } = new();

    [JsonPropertyName("framesPerSecond")]
    public double FramesPerSecond { get; set; }

    [JsonPropertyName("exceptions")]
    public List<string> Exceptions { get; set; } = new();

    [JsonPropertyName("errorLines")]
    public int ErrorLines { get; set; }

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    public static RunReport FromJson(string json) =>
        JsonSerializer.Deserialize<RunReport>(json, Options) ?? throw new FormatException("empty report");

    public void Write(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null)
        {
            Directory.CreateDirectory(dir);
        }

        File.WriteAllText(path, ToJson());
    }

    /// <summary>Median and maximum of a per-frame figure.</summary>
    public sealed class Figure
    {
        [JsonPropertyName("median")]
        public double Median { get; set; }

        [JsonPropertyName("max")]
        public double Max { get; set; }
    }

    /// <summary>Median, 95th and 99th percentile of a per-frame figure.</summary>
    public sealed class Percentiles
    {
        [JsonPropertyName("median")]
        public double Median { get; set; }

        [JsonPropertyName("p95")]
        public double P95 { get; set; }

        [JsonPropertyName("p99")]
        public double P99 { get; set; }
    }

    /// <summary>One level played during the run.</summary>
    public sealed class LevelEntry
    {
        [JsonPropertyName("levelIndex")]
        public int LevelIndex { get; set; }

        [JsonPropertyName("mapIndex")]
        public int MapIndex { get; set; }

        /// <summary>The level's scene address.</summary>
        [JsonPropertyName("scene")]
        public string Scene { get; set; } = "";

        /// <summary>True for a tutorial level.</summary>
        [JsonPropertyName("tutorial")]
        public bool Tutorial { get; set; }

        [JsonPropertyName("result")]
        public string Result { get; set; } = "";

        [JsonPropertyName("seconds")]
        public double Seconds { get; set; }

        /// <summary>How the level's conquest map styled its regions when the level opened; none without a map.</summary>
        [JsonPropertyName("mapRegions")]
        public MapRegionsEntry? MapRegions { get; set; }
    }

    public sealed class MapRegionsEntry
    {
        [JsonPropertyName("current")]
        public int Current { get; set; }

        [JsonPropertyName("filled")]
        public int Filled { get; set; }

        [JsonPropertyName("empty")]
        public int Empty { get; set; }
    }

    public sealed class PurchaseEntry
    {
        [JsonPropertyName("ability")]
        public string Ability { get; set; } = "";

        [JsonPropertyName("currency")]
        public string Currency { get; set; } = "";

        [JsonPropertyName("price")]
        public int Price { get; set; }

        [JsonPropertyName("atSeconds")]
        public double AtSeconds { get; set; }
    }
}

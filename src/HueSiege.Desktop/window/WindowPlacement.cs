using System.Text.Json;
using HueSiege.Platform.Services;

namespace HueSiege.Desktop.Window;

/// <summary>
/// Where the window stands and how big it is, kept in <c>window.json</c> in the data folder so the
/// next run opens where the player left it. Without a saved placement the window opens at the
/// largest portrait 9:16 size that fits the screen's work area, at most 540 x 960, centred.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FILE_NAME = "window.json";
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>The largest 9:16 size inside <paramref name="areaWidth"/> x <paramref name="areaHeight"/>, at most 540 x 960.</summary>
    public static (int Width, int Height) LargestPortrait(int areaWidth, int areaHeight)
    {
        int height = Math.Min(DEFAULT_HEIGHT, Math.Min(areaHeight, areaWidth * 16 / 9));
        height -= height % 16;
        height = Math.Max(16, height);
        return (height * 9 / 16, height);
    }

    /// <summary>A window of the given size centred in the work area.</summary>
    public static WindowPlacement Centred(WorkArea area, int width, int height) =>
        new(area.X + Math.Max(0, (area.Width - width) / 2), area.Y + Math.Max(0, (area.Height - height) / 2), width, height, false);

    /// <summary>The fitted first placement for a work area.</summary>
    public static WindowPlacement Fitted(WorkArea area)
    {
        (int w, int h) = LargestPortrait(area.Width, area.Height);
        return Centred(area, w, h);
    }

    /// <summary>Whether the saved window would still be usable on this screen: no bigger than it, and its middle on it.</summary>
    public bool FitsOn(WorkArea screen) =>
        Width >= CommandLine.MIN_WINDOW_SIDE && Height >= CommandLine.MIN_WINDOW_SIDE
        && Width <= screen.Width && Height <= screen.Height
        && X + Width / 2 >= screen.X && X + Width / 2 < screen.X + screen.Width
        && Y + Height / 2 >= screen.Y && Y + Height / 2 < screen.Y + screen.Height;

    /// <summary>The placement saved in <paramref name="folder"/>, or null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Load(string folder, Log log)
    {
        string path = Path.Combine(folder, FILE_NAME);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path), Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Only where the window stood is lost; it opens at the fitted size instead.
            log.Info($"{FILE_NAME}: not read ({e.Message}); the window opens at its fitted size");
            return null;
        }
    }

    /// <summary>Saves the placement atomically; a folder that cannot be written loses only the placement.</summary>
    public void Save(string folder, Log log)
    {
        string path = Path.Combine(folder, FILE_NAME);
        string temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(this, Json));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"{FILE_NAME}: the window's place was not saved ({e.Message})");
        }
    }
}

/*
 * Draws the chart in one pass onto an off-screen Skia surface and saves it as a PNG. Win rates and
 * durations share the same plot height, each scaled to its own axis. Drawing order decides what
 * stays visible: grid and marks first, then the bars, then the duration line on top. Nothing is
 * kept between calls.
 */
using System.Globalization;
using HueSiege.Platform.UI;
using SkiaSharp;

namespace HueSiege.Balance;

/// <summary>
/// The balance chart: one bar per level for its win rate (left axis, 0 to 100 %) and a line of its
/// median duration (right axis, seconds), with the 90 % and 30 % marks the curve is held to.
/// </summary>
public static class BalanceChart
{
    public const int WIDTH = 1200;
    public const int HEIGHT = 600;

    /// <summary>
    /// The margins leave a plot of 1060 by 490 pixels and must hold the axis labels, the title and
    /// the legend.
    /// </summary>
    private const float LEFT = 70;
    private const float RIGHT = 70;
    private const float TOP = 50;
    private const float BOTTOM = 60;

    /// <summary>
    /// Levels are drawn in the order given, and an empty list still yields a chart with axes.
    /// Missing folders are created and an existing file at the path is overwritten.
    /// </summary>
    public static void Write(IReadOnlyList<LevelSummary> levels, string title, string path)
    {
        ArgumentNullException.ThrowIfNull(levels);
        using var surface = SKSurface.Create(new SKImageInfo(WIDTH, HEIGHT));
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        float plotW = WIDTH - LEFT - RIGHT;
        float plotH = HEIGHT - TOP - BOTTOM;
        double maxSeconds = 75;
        foreach (LevelSummary l in levels)
        {
            // Rounds up to a multiple of 15, so a median of 82 makes the axis end at 90. The right
            // axis never ends below 75.
            maxSeconds = Math.Max(maxSeconds, Math.Ceiling(l.MedianSeconds / 15) * 15);
        }

        // The game's own font file; the default typeface may have no glyphs on a machine without fonts set up.
        using SKTypeface typeface = (UiFont.FindBundledFile(UiFont.REGULAR_FILE) is { } fontFile ? SKTypeface.FromFile(fontFile) : null) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 15);
        using var titleFont = new SKFont(typeface, 20);
        using var ink = new SKPaint { Color = new SKColor(40, 40, 40), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(225, 225, 225), StrokeWidth = 1, IsAntialias = true };
        using var mark = new SKPaint { Color = new SKColor(220, 120, 40), StrokeWidth = 2, IsAntialias = true, PathEffect = SKPathEffect.CreateDash([8, 6], 0) };
        using var bar = new SKPaint { Color = new SKColor(59, 130, 246), IsAntialias = true };
        using var line = new SKPaint { Color = new SKColor(239, 68, 68), StrokeWidth = 3, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var dot = new SKPaint { Color = new SKColor(239, 68, 68), IsAntialias = true };

        canvas.DrawText(title, WIDTH / 2f, 30, SKTextAlign.Center, titleFont, ink);
        for (int p = 0; p <= 100; p += 20)
        {
            // Canvas y grows downward, so the percentage is turned over: 100 lies at y 50 and 0 at
            // y 540.
            float y = TOP + plotH * (1 - p / 100f);
            canvas.DrawLine(LEFT, y, LEFT + plotW, y, grid);
            canvas.DrawText($"{p} %", LEFT - 8, y + 5, SKTextAlign.Right, font, ink);
            // A fifth of a multiple of 15 is a multiple of 3, so the labels are whole seconds
            // without rounding.
            double s = maxSeconds * p / 100;
            canvas.DrawText(s.ToString("0", CultureInfo.InvariantCulture) + " s", LEFT + plotW + 8, y + 5, SKTextAlign.Left, font, ink);
        }

        foreach (float target in new[] { 0.9f, 0.3f })
        {
            float y = TOP + plotH * (1 - target);
            canvas.DrawLine(LEFT, y, LEFT + plotW, y, mark);
        }

        // Keeps the slot width finite for an empty list, for which neither loop below draws
        // anything.
        int n = Math.Max(1, levels.Count);
        float slot = plotW / n;
        for (int i = 0; i < levels.Count; i++)
        {
            LevelSummary l = levels[i];
            float x = LEFT + slot * i;
            // WinRate is a fraction from 0 to 1: 0.5 gives a bar 245 pixels high.
            float h = plotH * (float)l.WinRate;
            // The bar fills the middle 70 % of its slot, leaving 15 % free on each side.
            canvas.DrawRect(x + slot * 0.15f, TOP + plotH - h, slot * 0.7f, h, bar);
            canvas.DrawText(l.Number.ToString(CultureInfo.InvariantCulture), x + slot / 2, TOP + plotH + 20, SKTextAlign.Center, font, ink);
        }

        // A second loop, so that no later bar can cover part of the line.
        for (int i = 0; i < levels.Count; i++)
        {
            float cx = LEFT + slot * i + slot / 2;
            // The axis end is at least the largest median, so the point can't rise above the plot.
            float cy = TOP + plotH * (1 - (float)(levels[i].MedianSeconds / maxSeconds));
            if (i > 0)
            {
                // Slots are equally wide, so the previous level's point lies exactly one slot to
                // the left.
                float px = cx - slot;
                float py = TOP + plotH * (1 - (float)(levels[i - 1].MedianSeconds / maxSeconds));
                canvas.DrawLine(px, py, cx, cy, line);
            }

            canvas.DrawCircle(cx, cy, 4, dot);
        }

        canvas.DrawText("level", LEFT + plotW / 2, HEIGHT - 15, SKTextAlign.Center, font, ink);
        // The legend sits in the bottom margin, below the level numbers, and reuses the plot's
        // paints so that its colors always match.
        canvas.DrawRect(LEFT, HEIGHT - 30, 14, 14, bar);
        canvas.DrawText("win rate", LEFT + 20, HEIGHT - 18, SKTextAlign.Left, font, ink);
        canvas.DrawLine(LEFT + 110, HEIGHT - 23, LEFT + 135, HEIGHT - 23, line);
        canvas.DrawText("median duration", LEFT + 142, HEIGHT - 18, SKTextAlign.Left, font, ink);
        canvas.DrawLine(LEFT + plotW - 260, HEIGHT - 23, LEFT + plotW - 235, HEIGHT - 23, mark);
        canvas.DrawText("90 % and 30 % marks", LEFT + plotW - 228, HEIGHT - 18, SKTextAlign.Left, font, ink);

        using SKImage image = surface.Snapshot();
        using SKData png = image.Encode(SKEncodedImageFormat.Png, 100);
        // The path is made absolute first, because a bare file name has an empty directory part,
        // which CreateDirectory rejects. The result is null only for a root.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null)
        {
            Directory.CreateDirectory(dir);
        }

        using FileStream file = File.Create(path);
        png.SaveTo(file);
    }
}

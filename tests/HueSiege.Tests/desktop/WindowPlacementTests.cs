/*
 * Checks the window's opening size, whether a saved place still fits the screen, and saving and
 * loading that place in a temporary folder.
 */
using HueSiege.Desktop.Window;
using HueSiege.Platform.Services;
using HueSiege.Tests.Platform.Services;

namespace HueSiege.Tests.Desktop;

public class WindowPlacementTests
{
    /// <summary>
    /// The expected sizes are whole multiples of 9 by 16: in an area of 800 by 600, 600 / 16 allows
    /// 37 steps, giving 333 by 592.
    /// </summary>
    [Theory]
    [InlineData(1920, 1040, 540, 960)]
    [InlineData(800, 600, 333, 592)]
    [InlineData(1366, 728, 405, 720)]
    [InlineData(300, 1200, 297, 528)]
    public void OpensAtTheLargestPortraitSizeThatFitsAtMostTheDefault(int areaW, int areaH, int w, int h)
    {
        (int width, int height) = WindowPlacement.LargestPortrait(areaW, areaH);

        Assert.Equal((w, h), (width, height));
        Assert.True(width <= areaW && height <= areaH);
    }

    /// <summary>
    /// Being partly off the left edge is accepted; being taller than the screen or wholly beyond
    /// its right edge is not.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 540, 960, true)]
    [InlineData(100, 100, 540, 1200, false)]
    [InlineData(3000, 100, 540, 960, false)]
    [InlineData(-200, 100, 540, 960, true)]
    public void ASavedPlaceIsUsedOnlyWhileItFitsTheScreen(int x, int y, int w, int h, bool fits)
    {
        var screen = new WorkArea(0, 0, 1920, 1080);

        Assert.Equal(fits, new WindowPlacement(x, y, w, h, false).FitsOn(screen));
    }

    [Fact]
    public void ThePlaceSurvivesARestartAndADamagedFileIsIgnored()
    {
        using var dir = new TempFolder();
        var log = new Log(TextWriter.Null, TextWriter.Null);
        var placed = new WindowPlacement(40, 60, 720, 900, true);

        placed.Save(dir.Path, log);
        Assert.Equal(placed, WindowPlacement.Load(dir.Path, log));

        // Overwrites the good save, so the null comes from unreadable content, not from a missing
        // file.
        File.WriteAllText(Path.Combine(dir.Path, WindowPlacement.FILE_NAME), "{ not json");
        Assert.Null(WindowPlacement.Load(dir.Path, log));
    }
}

/*
 * Checks that SVG text and files turn into RGBA textures with the right size, name and pixels, and
 * that unusable input fails with a message naming it. Most tests push the same two-region drawing
 * through SvgRasterizer.FromText and sample the texture with Pixel, while the parsing tests stop
 * at SvgRasterizer.Parse and look at the element tree. The tests share just a constant drawing and
 * a pure helper, so they do not depend on order. Those that write to disk put the process id in
 * the temp name and delete it in a finally block.
 */
using HueSiege.Platform;
using HueSiege.Platform.Rendering;
using Svg;

namespace HueSiege.Tests.Platform.Rendering;

public sealed class SvgRasterizerTests
{
    /// <summary>
    /// North is opaque red over x 0 to 19 and south is half-opaque blue over x 20 to 39, so samples
    /// at x 5 and x 30 sit well inside one region. North carries its id on a group around the
    /// rectangle, south on the rectangle itself.
    /// </summary>
    private const string TWO_REGIONS = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">
          <g id="north"><rect x="0" y="0" width="20" height="20" fill="#ff0000"/></g>
          <rect id="south" x="20" y="0" width="20" height="20" fill="#0000ff" fill-opacity="0.5"/>
        </svg>
        """;

    [Fact]
    public void RasterizesAtTheDocumentSizeInStraightAlphaRowsTopDown()
    {
        Texture t = SvgRasterizer.FromText(TWO_REGIONS, "regions.svg");
        Assert.Equal((40, 20), (t.Width, t.Height));
        Assert.Equal("regions.svg", t.Name);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(t, 5, 10));
        // Half-covered blue stays full blue with half alpha: the texture is not premultiplied.
        byte[] blue = Pixel(t, 30, 10);
        Assert.Equal(0, blue[0]);
        Assert.InRange(blue[2], 250, 255);
        // Half of 255 is 127.5, so the range allows for rounding either way.
        Assert.InRange(blue[3], 126, 129);
    }

    /// <summary>
    /// A zero leaves that side to be derived from the 2:1 art: width 80 gives height 40, and height
    /// 10 gives width 20.
    /// </summary>
    [Theory]
    [InlineData(80, 0, 80, 40)]
    [InlineData(0, 10, 20, 10)]
    [InlineData(40, 40, 40, 40)]
    public void SizeFollowsTheArtAspectUnlessBothSidesAreGiven(int width, int height, int expectedWidth, int expectedHeight)
    {
        Texture t = SvgRasterizer.FromText(TWO_REGIONS, "regions.svg", width, height);
        Assert.Equal((expectedWidth, expectedHeight), (t.Width, t.Height));
        // Only the 40 by 40 case gets here. The art fills 40 by 20, leaving 10 clear rows at each
        // end, so row 2 is empty and row 20 is inside the red region.
        if (width == height)
        {
            // Fitted and centered: transparent bands above and below the 2:1 art.
            Assert.Equal(0, Pixel(t, 20, 2)[3]);
            Assert.Equal(255, Pixel(t, 5, 20)[3]);
        }
    }

    [Fact]
    public void CallersRestyleRegionsByIdBeforeRasterizing()
    {
        Texture t = SvgRasterizer.FromText(TWO_REGIONS, "regions.svg", restyle: doc =>
        {
            int filled = SvgRasterizer.ApplyFills(doc, new Dictionary<string, Color>
            {
                ["north"] = new Color(0f, 1f, 0f),
                ["south"] = new Color(1f, 1f, 0f),
                ["nowhere"] = Color.White,
            });
            // Three ids are passed but "nowhere" matches nothing: it is skipped without an error
            // and left out of the count.
            Assert.Equal(2, filled);
        });

        Assert.Equal(new byte[] { 0, 255, 0, 255 }, Pixel(t, 5, 10));
        // South is drawn with fill-opacity 0.5, yet alpha 255 is expected, so the new fill has to
        // override the drawing's opacity as well as its colour.
        Assert.Equal(new byte[] { 255, 255, 0, 255 }, Pixel(t, 30, 10));
    }

    [Fact]
    public void ElementsWithIdsComeInDocumentOrder()
    {
        SvgDocument doc = SvgRasterizer.Parse(TWO_REGIONS, "regions.svg");
        var found = new List<SvgElement>();
        SvgRasterizer.GetElementsWithId(doc, found);
        Assert.Equal(new[] { "north", "south" }, found.Select(e => e.ID));
        // The id "north" belongs to a group, so FirstShape has to look inside it to reach the
        // rectangle.
        Assert.IsType<SvgRectangle>(SvgRasterizer.FirstShape(found[0]));
    }

    [Fact]
    public void ExternalEntitiesAreNeverResolved()
    {
        string secret = Path.Combine(Path.GetTempPath(), $"hue-siege-secret-{Environment.ProcessId}.txt");
        File.WriteAllText(secret, "TOP-SECRET-VALUE");
        try
        {
            string svg = $"""
                <?xml version="1.0"?>
                <!DOCTYPE svg [ <!ENTITY leak SYSTEM "file://{secret}"> ]>
                <svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><text id="t">&leak;</text></svg>
                """;
            // Resolving the entity would pull the temp file's text into the drawing. The message
            // is checked too, since an error could quote that text even when parsing fails.
            var e = Assert.Throws<InvalidDataException>(() => SvgRasterizer.Parse(svg, "hostile.svg"));
            Assert.StartsWith("hostile.svg:", e.Message);
            Assert.DoesNotContain("TOP-SECRET", e.Message);
        }
        finally
        {
            File.Delete(secret);
        }
    }

    [Fact]
    public void ImagesPointingOutsideTheDocumentAreDropped()
    {
        const string svg = """
            <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="10" height="10">
              <image id="far" href="file:///etc/hostname" width="10" height="10"/>
              <image id="old" xlink:href="http://example.invalid/a.png" width="10" height="10"/>
              <image id="inline" href="data:image/png;base64,iVBORw0KGgo=" width="10" height="10"/>
            </svg>
            """;
        SvgDocument doc = SvgRasterizer.Parse(svg, "images.svg");
        var found = new List<SvgElement>();
        SvgRasterizer.GetElementsWithId(doc, found);
        // Both link forms, plain href and xlink:href, are removed when they point elsewhere; the
        // image embedded as a data URI stays.
        Assert.Equal(new[] { "inline" }, found.Select(e => e.ID));
    }

    /// <summary>
    /// The first case is not well-formed XML; the second is valid XML whose size is zero. Both have
    /// to end in the same exception type.
    /// </summary>
    [Theory]
    [InlineData("<svg", "not a readable SVG")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"0\" height=\"0\"></svg>", "no size")]
    public void BadArtFailsNamingTheFile(string svg, string what)
    {
        var e = Assert.Throws<InvalidDataException>(() => SvgRasterizer.FromText(svg, "art/broken.svg"));
        Assert.StartsWith("art/broken.svg:", e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void FilesAreReadAndAMissingOneIsNamed()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"hue-siege-svg-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "map.svg");
        File.WriteAllText(path, TWO_REGIONS);
        try
        {
            // Only the width is given, so the height comes from the art: 20 wide makes 10 high.
            Texture t = SvgRasterizer.FromFile(path, 20);
            Assert.Equal((20, 10, path), (t.Width, t.Height, t.Name));

            string missing = Path.Combine(dir, "missing.svg");
            // Assert.Throws wants the exact type, so a FileNotFoundException would not pass even
            // though it derives from IOException.
            var e = Assert.Throws<IOException>(() => SvgRasterizer.FromFile(missing));
            Assert.Contains(missing, e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Copies the four RGBA bytes of one pixel. Rows run from the top without padding: in a 40-wide
    /// texture, pixel (5, 10) starts at (10 * 40 + 5) * 4 = 1620.
    /// </summary>
    private static byte[] Pixel(Texture t, int x, int y) => t.Pixels.AsSpan((y * t.Width + x) * 4, 4).ToArray();
}

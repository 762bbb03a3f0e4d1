/*
 * Checks how map art is coloured from two comma-separated lists of region names, one for current
 * regions and one for filled ones. Each test opens a MapRig with such lists, then reads fills,
 * strokes, widths or counts back from the styled result. The two theories try one region or border
 * per row, while the facts cover names that match nothing, a repeated open and missing art. Each
 * test makes and disposes its own rig, so no styling carries over.
 */
using HueSiege.Map;
using HueSiege.Platform;

namespace HueSiege.Tests.Map;

/// <summary>Which style each region and border of the art takes from the two region lists.</summary>
public class MapStylingTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows carry this enum and each theory maps it
    /// to the rig's colours.
    /// </summary>
    public enum Expect
    {
        Current,
        Filled,
        Empty,
    }

    /// <summary>
    /// The current list wins: Alda in both lists is Current, and with an empty first list it is
    /// Filled. Matching is case-sensitive, so "alda" and "ALDA" both miss Alda, which stays Empty.
    /// </summary>
    [Theory]
    [InlineData("Alda", "Alda", "Alda", Expect.Current)]
    [InlineData("", "Alda", "Alda", Expect.Filled)]
    [InlineData("Brem", "Cosk", "Alda", Expect.Empty)]
    [InlineData("alda", "ALDA", "Alda", Expect.Empty)]
    [InlineData("Dunn", "", "Dunn", Expect.Current)]
    public void ARegionTakesTheStyleOfTheFirstListThatNamesIt(string states, string filled, string id, Expect expected)
    {
        using var rig = new MapRig();
        rig.Open(states, filled);

        Color want = expected switch
        {
            Expect.Current => MapRig.Current,
            Expect.Filled => MapRig.Filled,
            _ => MapRig.Empty,
        };
        Assert.Equal(MapRig.Svg(want), rig.FillOf(id));
    }

    /// <summary>
    /// Of the names joined in a border id, the first two count. For Cosk-Dunn-Alda, a current Alda
    /// leaves the border Empty, while a filled Dunn makes it Filled. Current beats Filled on either
    /// side: Brem current with Alda filled still gives Alda-Brem the Current style.
    /// </summary>
    [Theory]
    [InlineData("Alda", "Brem", "Alda-Brem", Expect.Current)]
    [InlineData("Brem", "Alda", "Alda-Brem", Expect.Current)]
    [InlineData("", "Brem", "Brem-Cosk", Expect.Filled)]
    [InlineData("Cosk", "", "Alda-Brem", Expect.Empty)]
    [InlineData("Alda", "", "Cosk-Dunn-Alda", Expect.Empty)]
    [InlineData("", "Dunn", "Cosk-Dunn-Alda", Expect.Filled)]
    public void ABorderTakesTheStrongerStyleOfItsFirstTwoRegions(string states, string filled, string id, Expect expected)
    {
        using var rig = new MapRig();
        rig.Open(states, filled);

        (Color color, float width) = expected switch
        {
            Expect.Current => (MapRig.CurrentBorder, MapRig.CURRENT_WIDTH),
            Expect.Filled => (MapRig.FilledBorder, MapRig.FILLED_WIDTH),
            _ => (MapRig.EmptyBorder, MapRig.EMPTY_WIDTH),
        };
        Assert.Equal(MapRig.Svg(color), rig.StrokeOf(id));
        Assert.Equal(width, rig.Shape(id).StrokeWidth.Value);
    }

    [Fact]
    public void NamesWithNoElementChangeNothing()
    {
        using var plain = new MapRig();
        using var padded = new MapRig();
        plain.Open("Alda", "Cosk");
        // The extras miss for different reasons: Nowhere and Elsewhere are not in the art,
        // Alda-Brem is a border rather than a region, and brem differs from Brem in case.
        padded.Open("Nowhere, Alda, Alda-Brem", "Cosk, Elsewhere, brem");

        foreach (string id in new[] { "Alda", "Brem", "Cosk", "Dunn" })
        {
            Assert.Equal(plain.FillOf(id), padded.FillOf(id));
        }

        foreach (string id in new[] { "Alda-Brem", "Brem-Cosk", "Cosk-Dunn-Alda" })
        {
            Assert.Equal(plain.StrokeOf(id), padded.StrokeOf(id));
        }

        // Alda is current, Cosk is filled, and Brem and Dunn remain empty, so the unmatched names
        // must not be counted either.
        Assert.Equal((1, 1, 2, 3), (padded.Map.CurrentRegions, padded.Map.FilledRegions, padded.Map.EmptyRegions, padded.Map.Borders));
    }

    [Fact]
    public void OpeningTheSameLevelAgainKeepsTheStylesButDrawsNewShades()
    {
        using var rig = new MapRig();
        var reds = new ColorGradient(Color.FromHex("#200000"), Color.FromHex("#ff0000"));
        var first = new List<System.Drawing.Color>();
        var second = new List<System.Drawing.Color>();
        string[] current = { "Alda", "Brem", "Cosk", "Dunn" };

        rig.Open("Alda, Brem, Cosk, Dunn", string.Empty, reds);
        first.AddRange(current.Select(rig.FillOf));
        rig.Open("Alda, Brem, Cosk, Dunn", string.Empty, reds);
        second.AddRange(current.Select(rig.FillOf));

        // Every shade comes from the current gradient (red only), each region drawn on its own.
        Assert.All(first.Concat(second), c => Assert.Equal((0, 0), (c.G, c.B)));
        Assert.True(first.Distinct().Count() > 1, "regions of one style should show different shades");
        // Compares the four fills in order, so a single region with a new shade is enough to pass.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void WithoutArtThereIsNoMapAndNoFailure()
    {
        using var rig = new MapRig();
        rig.Open("Alda", "Brem", art: null);

        Assert.Null(rig.Map.SpriteDisplay!.Texture);
        Assert.Null(rig.Map.StyledDocument);
        Assert.Equal(0, rig.Map.CurrentRegions + rig.Map.FilledRegions + rig.Map.EmptyRegions);
    }
}

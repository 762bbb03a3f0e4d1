/*
 * Reads the levels settings and the SVG map they name from the assets folder and checks that the
 * two agree. An id without a hyphen is a region, and one with a hyphen is a border whose first two
 * parts are the regions it separates. The tests build on that rule to check shapes and strokes,
 * that the regions in the settings exist, and how the land taken grows from level to level.
 */
using HueSiege.Levels;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Tests.Desktop;
using Svg;

namespace HueSiege.Tests.Map;

/// <summary>The shipped art and the levels settings keep the naming rule the map relies on.</summary>
public class ConquestMapArtTests
{
    private static readonly LevelsConfigurationSO Settings = SettingsReader.Read<LevelsConfigurationSO>(
        File.ReadAllText(Path.Combine(RepoPaths.Assets, LevelsConfigurationSO.SETTINGS_NAME)), LevelsConfigurationSO.SETTINGS_NAME);

    /// <summary>
    /// Must stay below Settings: static fields are initialised in the order they are written, and
    /// this one reads the art's path from it.
    /// </summary>
    private static readonly SvgDocument Art = SvgRasterizer.Load(Path.Combine(RepoPaths.Assets, Settings.SVGAsset!));

    private static List<SvgElement> Named()
    {
        var named = new List<SvgElement>();
        SvgRasterizer.GetElementsWithId(Art, named);
        return named;
    }

    private static HashSet<string> Regions() => Named().Select(e => e.ID).Where(id => !id.Contains('-')).ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void EveryNamedElementHasAFirstShapeAndEveryBorderNamesTwoRegionsAndIsStroked()
    {
        HashSet<string> regions = Regions();
        // A lower bound, so that art which has lost its ids fails here instead of passing with
        // almost nothing to loop over.
        Assert.True(regions.Count >= 40, $"{regions.Count} regions");
        foreach (SvgElement element in Named())
        {
            SvgVisualElement? shape = SvgRasterizer.FirstShape(element);
            Assert.True(shape != null, $"{element.ID} has no shape");
            string[] parts = element.ID.Split('-');
            if (parts.Length > 1)
            {
                // A border may have more than two parts; only the first two have to be region ids.
                Assert.True(regions.Contains(parts[0]) && regions.Contains(parts[1]), $"{element.ID} does not name two regions");
                Assert.True(shape!.Stroke != null && shape.Stroke != SvgPaintServer.None, $"{element.ID} has no stroke");
            }
        }
    }

    [Fact]
    public void EveryRegionOfTheSettingsIsInTheArt()
    {
        HashSet<string> regions = Regions();
        foreach ((int index, List<string> ids) in Settings.LevelsStatesDictionary.Concat(Settings.AdditionalLevelsStatesDictionary))
        {
            Assert.All(ids, id => Assert.True(regions.Contains(id), $"map index {index}: {id} is not in the art"));
        }
    }

    [Fact]
    public void TheLevelsConquerOneToThreeRegionsEachNextToThoseBefore()
    {
        var borders = Named().Select(e => e.ID.Split('-')).Where(p => p.Length > 1).Select(p => (p[0], p[1])).ToHashSet();
        // A border is named once, in either order, so a pair is looked up both ways round.
        bool Touch(string a, string b) => borders.Contains((a, b)) || borders.Contains((b, a));
        var taken = new HashSet<string>(StringComparer.Ordinal);
        for (int index = 0; index <= 24; index++)
        {
            Assert.True(Settings.LevelsStatesDictionary.TryGetValue(index, out List<string>? ids), $"map index {index} has no regions");
            Assert.InRange(ids!.Count, 1, 3);
            // Index 0 is the first land taken and has no earlier neighbour to touch.
            if (index > 0)
            {
                Assert.True(ids.Any(id => taken.Concat(ids).Any(other => Touch(id, other))), $"map index {index} does not touch the land taken before");
            }

            // Add returns false for an id already present, which catches a region listed under two
            // levels or twice in one.
            Assert.All(ids, id => Assert.True(taken.Add(id), $"{id} belongs to two levels"));
        }
    }
}

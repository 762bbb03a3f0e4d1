/*
 * Builds a MapManager with the services it needs but without the rest of the game, so tests can
 * open the map with chosen regions and read the styles back. The constructor writes the art to a
 * new folder, starts the services, loads the map object from JSON and injects it; after that Open
 * may be called repeatedly on the same map. FillOf and StrokeOf read the styled document, so they
 * need an Open first. Dispose ends the engine and removes the folder.
 */
using HueSiege.Map;
using HueSiege.Platform;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using Svg;

namespace HueSiege.Tests.Map;

/// <summary>
/// A map on its own object, reading a small piece of art from a folder of its own: three squares
/// side by side over a wide strip, the borders between them, and one border of three parts. Each
/// style has a color of its own, so a look at a shape says which style it took.
/// </summary>
internal sealed class MapRig : IDisposable
{
    public const string ART = "art/fixture.svg";

    /// <summary>
    /// At 100 pixels a unit the art measures 3 by 2 units. Dunn is a group, so its shape has to be
    /// found inside it, and the one path without an id belongs to neither regions nor borders.
    /// </summary>
    public const string FIXTURE = """
        <?xml version="1.0" encoding="UTF-8"?>
        <svg xmlns="http://www.w3.org/2000/svg" width="300" height="200" viewBox="0 0 300 200">
          <path id="Alda" d="M0 0 L100 0 L100 100 L0 100 Z"/>
          <path id="Brem" d="M100 0 L200 0 L200 100 L100 100 Z"/>
          <path id="Cosk" d="M200 0 L300 0 L300 100 L200 100 Z"/>
          <g id="Dunn"><path d="M0 100 L300 100 L300 200 L0 200 Z"/></g>
          <path d="M0 0 L300 0" stroke="#000000"/>
          <path id="Alda-Brem" d="M100 0 L100 100" fill="none" stroke="#000000"/>
          <path id="Brem-Cosk" d="M200 0 L200 100" fill="none" stroke="#000000"/>
          <path id="Cosk-Dunn-Alda" d="M200 100 L300 100" fill="none" stroke="#000000"/>
        </svg>
        """;

    /// <summary>
    /// The "Map/Shadow" field is a path to the child object, so renaming either object here breaks
    /// the link to the shadow renderer.
    /// </summary>
    private const string MAP_OBJECT = """
        {
          "objects": [
            {
              "name": "Map",
              "components": [
                { "type": "SpriteRenderer", "fields": { "Orientation": "Ground" } },
                { "type": "MapManager", "fields": { "_shadowRenderer": "Map/Shadow" } }
              ],
              "children": [
                { "name": "Shadow", "components": [ { "type": "MeshRenderer" } ] }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Region and border colors must stay different from each other, or a test could no longer tell
    /// which style a shape took.
    /// </summary>
    public static readonly Color Current = Color.FromHex("#ff0000");
    public static readonly Color Filled = Color.FromHex("#00ff00");
    public static readonly Color Empty = Color.FromHex("#0000ff");
    public static readonly Color CurrentBorder = Color.FromHex("#ffff00");
    public static readonly Color FilledBorder = Color.FromHex("#00ffff");
    public static readonly Color EmptyBorder = Color.FromHex("#ff00ff");
    public const float CURRENT_WIDTH = 3f;
    public const float FILLED_WIDTH = 1.5f;
    public const float EMPTY_WIDTH = 0.5f;

    private readonly string _folder;

    /// <summary>
    /// A null renderer leaves the choice to the engine, and the map is then styled but not drawn;
    /// pass a backend of another type to get a texture. The seed is fixed so that runs repeat.
    /// </summary>
    public MapRig(string art = FIXTURE, IRenderBackend? renderer = null, int seed = 7)
    {
        _folder = TestFolders.NewPath();
        Directory.CreateDirectory(Path.Combine(_folder, "art"));
        // The art has to be on disk before the map is processed, as Resources reads from this
        // folder.
        File.WriteAllText(Path.Combine(_folder, ART), art);
        Engine = new Engine(new ManualTimeSource(), renderer);
        var root = new CompositionRoot(Engine.Log);
        root.AddInstance(new Resources(_folder));
        root.AddInstance(new RandomSource(seed));
        root.Add<MapArtCache>();
        root.Start();

        // The map's object as the level scenes have it.
        new JsonSceneLoader(_folder, new TypeRegistry(typeof(MapManager).Assembly)).BuildFromText(Engine.MainScene, MAP_OBJECT, "map.json");
        Map = Engine.Scenes.FindComponent<MapManager>()!;
        Shadow = Map.ShadowRenderer!;
        // The scene loader creates the map, not the composition root, so its services are handed
        // over here; this needs the root started and must come before the first Open.
        root.Inject(Map);
    }

    public Engine Engine { get; }

    public MapManager Map { get; }

    public MeshRenderer Shadow { get; }

    /// <summary>Where the art file is on disk.</summary>
    public string ArtPath => Path.Combine(_folder, ART);

    /// <summary>One opening, in the level's order: values, then the two lists, then the build.</summary>
    public MapManager Open(string states, string filled, ColorGradient? current = null, string? art = ART)
    {
        Map.SetValues(
            art,
            current ?? new ColorGradient(Current),
            CurrentBorder,
            CURRENT_WIDTH,
            new ColorGradient(Filled),
            FilledBorder,
            FILLED_WIDTH,
            new ColorGradient(Empty),
            EmptyBorder,
            EMPTY_WIDTH);
        // Both lists are set before ProcessMap, which styles from them. Regions in neither list
        // count as empty: Open("Alda", "Cosk") leaves Brem and Dunn.
        Map.States = Names(states);
        Map.FilledStates = Names(filled);
        Map.ProcessMap();
        return Map;
    }

    /// <summary>
    /// Splits at commas and drops blanks, so "Alda, Brem" gives two names and an empty string gives
    /// an empty list.
    /// </summary>
    public static List<string> Names(string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    /// <summary>
    /// Reads the document as styled by the last Open; an unknown id, or a call before Open, throws.
    /// </summary>
    public SvgVisualElement Shape(string id) =>
        SvgRasterizer.FirstShape(Map.StyledDocument!.GetElementById(id)!)!;

    /// <summary>
    /// The cast holds for a plain color only, so a shape painted in another way throws here.
    /// </summary>
    public System.Drawing.Color FillOf(string id) => ((SvgColourServer)Shape(id).Fill).Colour;

    public System.Drawing.Color StrokeOf(string id) => ((SvgColourServer)Shape(id).Stroke).Colour;

    /// <summary>
    /// Converts an expected color to the type that FillOf and StrokeOf return, so the two can be
    /// compared.
    /// </summary>
    public static System.Drawing.Color Svg(Color c) => SvgRasterizer.ToSvgColor(c);

    public void Dispose()
    {
        Engine.Dispose();
        // The engine is disposed first, as it may still use the folder. A file still held open
        // then leaves the folder behind instead of failing the test.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

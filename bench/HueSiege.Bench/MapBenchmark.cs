using HueSiege.Levels;
using HueSiege.Map;
using HueSiege.Platform;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;

namespace HueSiege.Bench;

/// <summary>
/// One opening of the conquest map with the shipped art and styles, mid-way through the levels
/// (map index 12 current, 0 to 11 completed): read, parse, style and shadow as a headless run does
/// it, and the same plus the drawing of the sprite for a portrait and a landscape window. Times are
/// medians of several openings, of the part on the main thread (parse, style, shadow) and of the
/// whole until the sprite is there; allocation is per opening, on every thread.
/// </summary>
public sealed class MapBenchmark : IBenchmark
{
    private const int OPENINGS = 9;
    private const int CURRENT_MAP = 12;

    // The map's object as the level scenes have it.
    private const string MAP_OBJECT = """
        {
          "objects": [
            {
              "name": "Map",
              "components": [
                { "type": "SpriteRenderer", "fields": { "Orientation": "Ground" } },
                { "type": "MapManager", "fields": { "_shadowRenderer": "Map/Shadow" } }
              ],
              "children": [ { "name": "Shadow", "components": [ { "type": "MeshRenderer" } ] } ]
            }
          ]
        }
        """;

    public string Name => "map";

    /// <summary>Stands for the window, so the map draws its sprite.</summary>
    private sealed class DrawingBackend : IRenderBackend
    {
        public int Width => 0;

        public int Height => 0;

        public RenderStats Stats { get; } = new();

        public void Render(DrawList drawList)
        {
        }
    }

    public void Run(BenchResult result)
    {
        var resources = Resources.FromAssetsFolder();
        LevelsConfigurationSO settings = SettingsReader.Read<LevelsConfigurationSO>(
            resources.LoadText(LevelsConfigurationSO.SETTINGS_NAME), LevelsConfigurationSO.SETTINGS_NAME);

        string art = resources.LoadText(settings.SVGAsset!);
        result.Set("parseMs", Measure.SecondsPerCall(() => SvgRasterizer.Parse(art, "map"), 5, 3) * 1000.0);
        Record(result, "headless", Openings(resources, settings, headless: true, 540, 960));
        Record(result, "portrait", Openings(resources, settings, headless: false, 540, 960));
        Record(result, "landscape", Openings(resources, settings, headless: false, 1920, 1080));
    }

    private static void Record(BenchResult result, string prefix, (double MainThreadMs, double Ms, double Bytes, Texture? Texture) run)
    {
        result.Set(prefix + "MainThreadMs", run.MainThreadMs);
        result.Set(prefix + "Ms", run.Ms);
        result.Set(prefix + "BytesPerOpening", run.Bytes);
        result.Set(prefix + "TextureSide", run.Texture == null ? 0 : Math.Max(run.Texture.Width, run.Texture.Height));
    }

    private static (double MainThreadMs, double Ms, double Bytes, Texture? Texture) Openings(Resources resources, LevelsConfigurationSO settings, bool headless, int width, int height)
    {
        using var engine = new Engine(new ManualTimeSource(), headless ? null : new DrawingBackend());
        engine.Screen.SetSize(width, height);
        var root = new CompositionRoot(engine.Log);
        root.AddInstance(resources);
        root.AddInstance(new RandomSource());
        root.Add<MapArtCache>();
        root.Start();
        new JsonSceneLoader(resources.Root, new TypeRegistry(typeof(MapManager).Assembly)).BuildFromText(engine.MainScene, MAP_OBJECT, "map.json");
        MapManager map = engine.Scenes.FindComponent<MapManager>()!;
        root.Inject(map);

        var filled = new List<string>();
        for (int i = 0; i < CURRENT_MAP; i++)
        {
            filled.AddRange(settings.LevelsStatesDictionary[i]);
            if (settings.AdditionalLevelsStatesDictionary.TryGetValue(i, out List<string>? more))
            {
                filled.AddRange(more);
            }
        }

        void Open()
        {
            map.SetValues(
                settings.SVGAsset,
                settings.LevelStatesColor,
                settings.LevelStatesBorderColor,
                settings.LevelStatesBorderWidth,
                settings.FilledStatesColor,
                settings.FilledStatesBorderColor,
                settings.FilledStatesBorderWidth,
                settings.EmptyStatesColor,
                settings.EmptyStatesBorderColor,
                settings.EmptyStatesBorderWidth);
            map.States = settings.LevelsStatesDictionary[CURRENT_MAP];
            map.FilledStates = filled;
            map.ProcessMap();
        }

        void OpenAndDraw()
        {
            Open();
            map.FinishDrawing();
        }

        OpenAndDraw();
        var times = new double[OPENINGS];
        var mainThread = new double[OPENINGS];
        for (int i = 0; i < OPENINGS; i++)
        {
            long start = Measure.Timestamp();
            Open();
            mainThread[i] = Measure.SecondsSince(start) * 1000.0;
            map.FinishDrawing();
            times[i] = Measure.SecondsSince(start) * 1000.0;
        }

        Array.Sort(mainThread);

        Array.Sort(times);

        // Every thread's allocation: the sprite is drawn on a worker.
        const int counted = 3;
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < counted; i++)
        {
            OpenAndDraw();
        }

        double bytes = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)counted;
        return (mainThread[OPENINGS / 2], times[OPENINGS / 2], bytes, map.SpriteDisplay?.Texture);
    }
}

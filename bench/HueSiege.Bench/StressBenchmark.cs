using System.Globalization;
using System.Text;
using HueSiege.Core;
using HueSiege.Desktop;
using HueSiege.Levels;
using HueSiege.Platform.Services;

namespace HueSiege.Bench;

/// <summary>
/// A made-up level far past anything authored: a field of 100 x 100 cubes and 20 towers, ten a
/// side (two computer sides, so every tower runs on its placement's own tuning), all searching and firing from launch at the towers' own base rate (a volley every 0.4 s),
/// too sturdy to be captured, so the fight never thins out. It is written into a copy of the assets folder and
/// played through the real start-up on the headless backend.
/// </summary>
public sealed class StressBenchmark : IBenchmark
{
    private const int SIDE = 100;
    private const int TOWERS_PER_SIDE = 10;
    private const int LEVEL_INDEX = 9001;
    private const string SCENE = "scenes/Stress.json";
    private const int WARM_UP_FRAMES = 1200;
    private const int MEASURED_FRAMES = 1800;

    public string Name => "stress";

    public void Run(BenchResult result)
    {
        string root = Path.Combine(Path.GetTempPath(), "hue-siege-bench", Guid.NewGuid().ToString("N"));
        string assets = Path.Combine(root, "assets");
        CopyFolder(AssetPaths.FindRoot(), assets);
        File.WriteAllText(Path.Combine(assets, "Levels", $"Level {LEVEL_INDEX}.json"), MapJson());
        File.WriteAllText(Path.Combine(assets, SCENE), SceneJson());

        GameHost host = GameHost.CreateHeadless(
            CommandLine.Parse(new[] { "--headless" }) with { DataDir = Path.Combine(root, "data") },
            TextWriter.Null,
            (engine, services) => GameComposition.Compose(engine, services, new[] { SCENE }),
            assets);
        try
        {
            LevelsAdapter levels = host.Game!.LevelsAdapter;
            while (levels.CurrentLevelModel?.LevelContainer == null)
            {
                host.RunFrame();
            }

            LevelModel model = levels.CurrentLevelModel;
            // Without a start menu the level launches by itself; otherwise press start as the menu would.
            if (model.LevelContainer!.RequireStartMenu)
            {
                model.RaiseLaunch();
            }

            while (model.Paused)
            {
                host.RunFrame();
            }

            host.Engine.RunFrames(WARM_UP_FRAMES);

            int frames = 0;
            long maxFrame = 0;
            double simStart = host.Engine.Clock.RealTime;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Measure.Timestamp();
            while (frames < MEASURED_FRAMES && !model.Paused && ReferenceEquals(levels.CurrentLevelModel, model))
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame();
                maxFrame = Math.Max(maxFrame, GC.GetAllocatedBytesForCurrentThread() - b);
                frames++;
            }

            double wall = Measure.SecondsSince(start);

            // Read before the figures below are recorded, which allocate themselves.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            double sim = host.Engine.Clock.RealTime - simStart;
            result.Set("cubes", SIDE * SIDE);
            result.Set("towers", host.Game.TowersAdapter.TowerModels.Count);
            result.Set("frames", frames);
            result.Set("realtimeFactor", wall > 0 ? sim / wall : 0);
            result.Set("msPerFrame", frames > 0 ? wall / frames * 1000 : 0);
            result.Set("allocatedBytesPerFrame", frames > 0 ? allocated / (double)frames : 0);
            result.Set("allocatedBytesMaxFrame", maxFrame);
            result.Set("liveProjectiles", LiveProjectiles(host));
            result.Set("drawCalls", host.Engine.Renderer.Stats.DrawCalls);
            result.Set("instances", host.Engine.Renderer.Stats.Instances);
            result.Set("exceptions", host.Engine.Exceptions.Count);
        }
        finally
        {
            host.Dispose();
            Directory.Delete(root, recursive: true);
        }
    }

    private static int LiveProjectiles(GameHost host)
    {
        var found = new List<Units.ProjectileController>();
        host.Engine.Scenes.FindComponents(found);
        return found.Count;
    }

    // Cells 0..99 on both axes with a ring of grades, plus the marker cell past the far corner
    // that the map format needs to know the size.
    private static string MapJson()
    {
        var sb = new StringBuilder();
        sb.Append("{ \"LevelIndex\": ").Append(LEVEL_INDEX).Append(", \"GroundTiles\": [");
        for (int y = 0; y <= SIDE; y++)
        {
            for (int x = 0; x <= SIDE; x++)
            {
                bool marker = x == SIDE && y == SIDE;
                if ((x == SIDE || y == SIDE) && !marker)
                {
                    continue;
                }

                int color = 1 + ((x / 10 + y / 10) % 2);
                sb.Append(x == 0 && y == 0 ? string.Empty : ",")
                    .Append(CultureInfo.InvariantCulture, $"{{\"Position\":[{x},{y},0],\"ColorIndex\":{color},\"Tile\":{{\"Type\":\"Filled\",\"ColorIndex\":{color}}}}}");
            }
        }

        return sb.Append("] }").ToString();
    }

    private static string SceneJson()
    {
        var towers = new StringBuilder();
        var paths = new StringBuilder();
        for (int i = 0; i < TOWERS_PER_SIDE * 2; i++)
        {
            bool blue = i < TOWERS_PER_SIDE;
            int k = i % TOWERS_PER_SIDE;
            float x = 5 + k * 10;
            float z = blue ? 15 : 85;
            string sep = i == 0 ? string.Empty : ",";
            towers.Append(CultureInfo.InvariantCulture,
                $"{sep}{{\"name\":\"Tower {i}\",\"position\":[{x},0.5,{z}],\"components\":[{{\"type\":\"TowerContainer\",\"fields\":{{\"_layerName\":\"{(blue ? "Green" : "Red")}\",\"_color\":\"{(blue ? "#22c55e" : "#ef4444")}\",\"_health\":{{\"X\":1000,\"Y\":1000}},\"_defaultFrequency\":0.4}}}}]}}");
            paths.Append(CultureInfo.InvariantCulture, $"{sep}\"Level/Tower {i}\"");
        }

        return $$"""
        {
          "objects": [
            {
              "name": "Level",
              "components": [
                {
                  "type": "LevelContainer",
                  "fields": {
                    "_requireStartMenu": false,
                    "_requireCameraZoom": false,
                    "_requireTimer": false,
                    "_cubesInstancer": "Cubes",
                    "_mapRenderer": "Map",
                    "_tilemapContainer": "Cubes",
                    "_zoomInCameraTarget": "Level/Zoom",
                    "_zoomOutCameraTarget": "Level/Zoom",
                    "_towerContainers": [{{paths}}]
                  }
                }
              ],
              "children": [
                { "name": "Zoom", "position": [50, 0, 50] },
                {{towers}}
              ]
            },
            {
              "name": "Cubes",
              "components": [
                { "type": "TilemapContiner", "fields": { "_levelIndex": {{LEVEL_INDEX}} } },
                { "type": "CubesManager", "fields": { "_cubeTemplate": "Cube", "_nearDelay": 0.05 } },
                { "type": "CubesInstancer", "fields": { "_testCubes": "Cubes", "_gradesList": [0, -0.06, 0.05], "_heightsList": [0, 0.0, 0.08], "range": 150 } }
              ]
            },
            { "name": "Map", "components": [ { "type": "MapManager" } ] }
          ]
        }
        """;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}

using System.Globalization;
using System.Text;
using HueSiege.Core;
using HueSiege.Desktop;
using HueSiege.Levels;
using HueSiege.Platform.Services;

namespace HueSiege.Bench;

/// <summary>
/// A made-up level far past anything authored: a field of 100 x 100 cubes and a row of towers on
/// each of two computer sides (so every tower runs on its placement's own tuning), all searching
/// and firing from launch at the towers' own base rate (a volley every 0.4 s), too sturdy to be
/// captured, so the fight never thins out. It is written into a copy of the assets folder, which
/// <see cref="Dispose"/> removes; hosts built on it play it through the real start-up.
/// </summary>
public sealed class StressLevel : IDisposable
{
    public const int SIDE = 100;
    private const int LEVEL_INDEX = 9001;
    private const string SCENE = "scenes/Stress.json";

    private readonly string _root;

    public StressLevel(int towersPerSide)
    {
        _root = Path.Combine(Path.GetTempPath(), "hue-siege-bench", Guid.NewGuid().ToString("N"));
        Assets = Path.Combine(_root, "assets");
        CopyFolder(AssetPaths.FindRoot(), Assets);
        File.WriteAllText(Path.Combine(Assets, "Levels", $"Level {LEVEL_INDEX}.json"), MapJson());
        File.WriteAllText(Path.Combine(Assets, SCENE), SceneJson(towersPerSide));
    }

    /// <summary>The assets folder holding the level.</summary>
    public string Assets { get; }

    public string DataDir => Path.Combine(_root, "data");

    /// <summary>Composes the game with this level as its only one.</summary>
    public static GameComposition Compose(HueSiege.Platform.Engine engine, PlatformServices services) =>
        GameComposition.Compose(engine, services, new[] { SCENE });

    /// <summary>Runs <paramref name="host"/> until the level is in play, pressing start when it asks for the menu; returns its model.</summary>
    public static LevelModel Launch(GameHost host)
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

        return model;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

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

    // The towers of a side stand in a row across the field, evenly spaced, the sides 70 cells apart.
    private static string SceneJson(int towersPerSide)
    {
        var towers = new StringBuilder();
        var paths = new StringBuilder();
        float spacing = SIDE / (float)towersPerSide;
        for (int i = 0; i < towersPerSide * 2; i++)
        {
            bool blue = i < towersPerSide;
            int k = i % towersPerSide;
            float x = spacing * (k + 0.5f);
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

using System.Globalization;
using System.Text;
using HueSiege.Cubes;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Cubes;

/// <summary>A headless engine, an assets folder of its own for level maps, and a cube field built on demand.</summary>
internal sealed class CubeFieldRig : IDisposable
{
    public CubeFieldRig()
    {
        Root = TestFolders.NewPath();
        Directory.CreateDirectory(Path.Combine(Root, "Levels"));
        Engine = new Engine(Time, log: new Log(error: Errors));
        CubeTemplates.Register(Engine.Templates);
    }

    public string Root { get; }

    public Engine Engine { get; }

    /// <summary>The engine's clock: each frame takes its <see cref="ManualTimeSource.Step"/>.</summary>
    public ManualTimeSource Time { get; } = new();

    public StringWriter Errors { get; } = new();

    public ObjectTemplate Template => Engine.Templates.Get(CubeTemplates.CUBE);

    public Resources Resources => new(Root);

    /// <summary>Writes the map of level <paramref name="level"/> from (x, y, z, color index, tile type) cells.</summary>
    public void WriteMap(int level, params (int X, int Y, int Z, int ColorIndex, int Type)[] tiles)
    {
        var sb = new StringBuilder("{ \"LevelIndex\": ").Append(level).Append(", \"GroundTiles\": [");
        for (int i = 0; i < tiles.Length; i++)
        {
            var t = tiles[i];
            sb.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture,
                $"{{ \"Position\": [{t.X}, {t.Y}, {t.Z}], \"ColorIndex\": {t.ColorIndex}, \"Tile\": {{ \"Type\": {t.Type}, \"ColorIndex\": 0 }} }}");
        }

        File.WriteAllText(Path.Combine(Root, "Levels", $"Level {level}.json"), sb.Append("] }").ToString());
    }

    /// <summary>Filled cells at the given (x, y, color index).</summary>
    public void WriteFilled(int level, params (int X, int Y, int ColorIndex)[] cells) =>
        WriteMap(level, Array.ConvertAll(cells, c => (c.X, c.Y, 0, c.ColorIndex, 1)));

    public TilemapContiner Tilemap(SceneObject obj, int level)
    {
        TilemapContiner map = obj.AddComponent<TilemapContiner>();
        map.SetLevelIndex(level);
        map.Resources = Resources;
        map.Log = Engine.Log;
        return map;
    }

    /// <summary>A field from the map of <paramref name="level"/>, or a plain rectangle when <paramref name="level"/> is null.</summary>
    public CubesManager Field(int? level, int x = 0, int y = 0, float nearDelay = 0f)
    {
        var obj = new SceneObject("Cubes");
        if (level is int l)
        {
            Tilemap(obj, l);
        }

        CubesManager field = obj.AddComponent<CubesManager>();
        field.Configure(Template, x, y, nearDelay);
        Engine.MainScene.AddRoot(obj);
        return field;
    }

    public CubeController Cube(CubesManager field, int x, int y) =>
        Assert.Single(field.Cubes, c => c.SceneObject.Position == new System.Numerics.Vector3(x, 0, y));

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

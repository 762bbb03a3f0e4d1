/*
 * Checks that assets load by a name relative to the assets root and that failures say which file
 * and which place in it went wrong. The constructor writes a small assets tree into a temp folder
 * before each test, with one good settings file and two faulty ones, and opens the loader on it.
 * The same tree serves the search for the assets root.
 */
using HueSiege.Platform.Services;

namespace HueSiege.Tests.Platform.Services;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Resources _resources;

    public ResourcesTests()
    {
        string assets = Path.Combine(_dir.Path, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Levels"));
        Directory.CreateDirectory(Path.Combine(assets, "settings"));
        File.WriteAllText(Path.Combine(assets, "Levels", "Level 1.json"), "{\"cells\": [1, 2]}");
        // The comment and the trailing comma are deliberate: strict JSON forbids both, and the
        // loader has to accept them.
        File.WriteAllText(Path.Combine(assets, "settings", "physics.json"), """
            {
              // layers the volumes live on
              "Layers": ["Default", "Cube"],
              "Gravity": 9.5,
              "Mode": "Fast",
            }
            """);
        File.WriteAllText(Path.Combine(assets, "settings", "bad.json"), """
            { "Layers": ["Default"], "Gravity": "strong" }
            """);
        // The misspelt key must be reported as an error, because skipping it would leave Gravity
        // silently at 0.
        File.WriteAllText(Path.Combine(assets, "settings", "typo.json"), """{ "Gravty": 1 }""");
        _resources = new Resources(assets);
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void FilesLoadByRelativeName()
    {
        Assert.Equal("{\"cells\": [1, 2]}", _resources.LoadText("Levels/Level 1.json"));
        Assert.Equal((byte)'{', _resources.LoadBytes("Levels/Level 1.json")[0]);
        Assert.True(_resources.Exists("settings/physics.json"));

        PhysicsSettings settings = _resources.LoadJson<PhysicsSettings>("settings/physics.json");

        Assert.Equal(["Default", "Cube"], settings.Layers);
        Assert.Equal(9.5f, settings.Gravity);
        Assert.Equal(SolverMode.Fast, settings.Mode);
    }

    /// <summary>
    /// The rows cover a missing file, a name that climbs out of the root, a value of the wrong type
    /// and an unknown key. For the last two the message goes on with the JSON path of the fault.
    /// </summary>
    [Theory]
    [InlineData("Levels/Level 99.json", "Levels/Level 99.json: not found")]
    [InlineData("../outside.json", "../outside.json: reaches outside")]
    [InlineData("settings/bad.json", "settings/bad.json: $.Gravity:")]
    [InlineData("settings/typo.json", "settings/typo.json: $.Gravty:")]
    public void FailuresNameTheFileAndThePlaceInIt(string name, string expectedStart)
    {
        AssetException e = Assert.Throws<AssetException>(() => _resources.LoadJson<PhysicsSettings>(name));

        Assert.StartsWith(expectedStart, e.Message);
        Assert.Equal(name, e.AssetName);
    }

    [Fact]
    public void TheAssetsRootIsFoundBesideOrAboveTheStart()
    {
        string deep = Path.Combine(_dir.Path, "bin", "Debug", "net10.0");
        Directory.CreateDirectory(deep);
        string expected = Path.Combine(_dir.Path, "assets");

        // The search climbs three folders from net10.0 before it finds assets; the next call finds
        // it directly beside the start.
        Assert.Equal(expected, AssetPaths.FindRoot(deep));
        Assert.Equal(expected, AssetPaths.FindRoot(_dir.Path));
    }

    public enum SolverMode
    {
        Exact,
        Fast,
    }

    /// <summary>
    /// The values are public fields, not properties, so this also shows that the loader fills
    /// fields and reads an enum by its name.
    /// </summary>
    public sealed class PhysicsSettings
    {
        public string[] Layers = [];
        public float Gravity;
        public SolverMode Mode;
    }
}

/*
 * Pins down how physics settings are read from JSON and how the layers they name are then looked
 * up. Bad input, loaded from a file or parsed from a string, must raise InvalidDataException with
 * a message that leads with the source and points at the offending field. The last test loads the
 * game's own settings and checks which layers meet and how names, indices and masks map to each
 * other.
 */
using HueSiege.Platform.Physics;

namespace HueSiege.Tests.Platform.Physics;

public class PhysicsSettingsTests
{
    [Theory]
    [InlineData("{ \"layers\": [\"A\"", "line")]
    [InlineData("[]", "(root)")]
    [InlineData("{ \"meet\": [] }", "layers: missing")]
    [InlineData("{ \"layers\": \"Blue\", \"meet\": [] }", "layers: expected an array")]
    [InlineData("{ \"layers\": [], \"meet\": [] }", "layers: 0 layers")]
    [InlineData("{ \"layers\": [\"A\", 7], \"meet\": [] }", "layers[1]: expected a layer name")]
    [InlineData("{ \"layers\": [\"A\", \"B\", \"A\"], \"meet\": [] }", "layers[2]: layer 'A' is named twice")]
    [InlineData("{ \"layers\": [\"A\"] }", "meet: missing")]
    [InlineData("{ \"layers\": [\"A\"], \"meet\": [[\"A\"]] }", "meet[0]: expected a pair")]
    [InlineData("{ \"layers\": [\"A\"], \"meet\": [[\"A\", \"A\"], [\"A\", \"Bleu\"]] }", "meet[1][1]: unknown layer 'Bleu'")]
    [InlineData("{ \"layers\": [\"A\"], \"meet\": [[\"A\", 3]] }", "meet[0][1]: expected a layer name")]
    [InlineData("{ \"layers\": [\"A\"], \"meet\": [], \"cellSize\": 0 }", "cellSize: expected a positive number")]
    [InlineData("{ \"layers\": [\"A\"], \"meet\": [], \"cellsize\": 2 }", "cellsize: unknown field")]
    public void BadSettingsNameTheFileAndTheField(string json, string expected)
    {
        // A fresh GUID in the name keeps the cases from sharing a file, and the finally block
        // deletes it even when an assertion fails.
        string path = Path.Combine(Path.GetTempPath(), $"physics-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => PhysicsSettings.Load(path));
            Assert.StartsWith(path + ": ", e.Message);
            // Indices in the message count from zero: meet[1][1] is the second name of the second
            // pair. The unknown-field case differs from the real field by one capital, so field
            // names are matched by case.
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void MoreThan32LayersAreRefused()
    {
        // 33 names, L0 to L32: one more than the limit.
        string names = string.Join(", ", Enumerable.Range(0, 33).Select(i => $"\"L{i}\""));
        var e = Assert.Throws<InvalidDataException>(() => PhysicsSettings.Parse($"{{ \"layers\": [{names}], \"meet\": [] }}", "physics.json"));
        Assert.StartsWith("physics.json: layers: 33 layers", e.Message);
    }

    [Fact]
    public void TheGameSettingsNameTheSidesAndKeepWallsOffTheGround()
    {
        string? dir = AppContext.BaseDirectory;
        // Climbs from the test output folder until the settings file shows up. GetDirectoryName
        // gives null above the root, which ends the loop and fails the NotNull check.
        while (dir != null && !File.Exists(Path.Combine(dir, "assets", "settings", "physics.json")))
        {
            dir = Path.GetDirectoryName(dir);
        }

        Assert.NotNull(dir);
        PhysicsSettings settings = PhysicsSettings.Load(Path.Combine(dir, "assets", "settings", "physics.json"));
        PhysicsLayers layers = settings.Layers;
        Assert.Equal(0, layers.NameToLayer("Default"));
        // Looking up an unknown name answers -1, while building a mask from one throws, as the
        // last assertion shows.
        Assert.Equal(-1, layers.NameToLayer("Purple"));
        Assert.Equal("Blue", layers.LayerToName(layers.NameToLayer("Blue")));
        Assert.True(layers.Meet(layers.NameToLayer("Blue"), layers.NameToLayer("Red")));
        Assert.True(layers.Meet(layers.NameToLayer("Zone"), layers.NameToLayer("Ground")));
        Assert.False(layers.Meet(layers.NameToLayer("Wall"), layers.NameToLayer("Ground")));
        Assert.False(layers.Meet(layers.NameToLayer("Ground"), layers.NameToLayer("Ground")));

        LayerMask mask = layers.GetMask("Wall", "Zone");
        Assert.True(mask.Contains(layers.NameToLayer("Wall")));
        Assert.False(mask.Contains(layers.NameToLayer("Blue")));
        Assert.Throws<ArgumentException>(() => layers.GetMask("Purple"));
    }
}

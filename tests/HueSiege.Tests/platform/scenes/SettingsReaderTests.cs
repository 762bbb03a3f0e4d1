/*
 * Checks that JSON settings land in the right fields of a plain settings object, and that bad
 * input fails with a message that says where. Both tests go through SettingsReader.Read with one
 * shared ValueReader, whose registry decides which "$type" names are known. The nested types at
 * the end are the targets: each gives the reader a different kind of value to build.
 */
using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Tests.Platform.Scenes;

public sealed class SettingsReaderTests
{
    /// <summary>
    /// Limits is left out of the registry. It can still fill Bounds, where the field's own type
    /// says what to build, but it is unknown as a "$type".
    /// </summary>
    private static readonly ValueReader Values = new(new TypeRegistry(new[] { typeof(AimStepConfig), typeof(WaitStepConfig) }));

    [Fact]
    public void FillsFieldsByNameKeepingConstructorDefaults()
    {
        TowerSettings settings = SettingsReader.Read<TowerSettings>("""
        {
          "_range": 7.5,
          "Steps": [
            { "$type": "AimStepConfig", "Delay": 1, "Point": [3, 4] },
            { "$type": "WaitStepConfig", "Delay": 2, "Skippable": true }
          ],
          "Pool": { "Projectile": 40, "Zone": 8 },
          "Bounds": { "Low": 1, "High": 9 }
        }
        """, "settings/Towers.json", Values);

        Assert.Equal(7.5f, settings.Range);
        // The JSON does not mention this field, so the value from its initialiser must survive.
        Assert.Equal("default", settings.Untouched);
        var aim = Assert.IsType<AimStepConfig>(settings.Steps[0]);
        Assert.Equal(new Vector2(3, 4), aim.Point);
        Assert.True(Assert.IsType<WaitStepConfig>(settings.Steps[1]).Skippable);
        Assert.Equal(2f, settings.Steps[1].Delay);
        Assert.Equal(40, settings.Pool["Projectile"]);
        Assert.Equal(new Limits(1, 9), settings.Bounds);
    }

    [Theory]
    [InlineData("""{ "Steps": [ { "$type": "AimStepConfig", "Delai": 1 } ] }""",
        "settings/Towers.json: Steps[0].Delai: AimStepConfig has no field 'Delai'")]
    [InlineData("""{ "Steps": [ { "Delay": 1 } ] }""",
        "settings/Towers.json: Steps[0]: StepConfig is abstract")]
    [InlineData("""{ "Steps": [ { "$type": "Limits" } ] }""",
        "settings/Towers.json: Steps[0].$type: unknown StepConfig type 'Limits'")]
    [InlineData("""{ "Anchor": "Level/Anchor" }""",
        "settings/Towers.json: Anchor: cannot refer to the scene object 'Level/Anchor' here")]
    [InlineData("""{ "Pool": { "Projectile": true } }""",
        "settings/Towers.json: Pool[\"Projectile\"]: expected a number, got a bool true")]
    [InlineData("""{ "_range": 1 """,
        "settings/Towers.json: line 1: not valid JSON")]
    public void BadSettingsFailNamingTheFileAndTheField(string json, string expected)
    {
        var error = Assert.Throws<AssetFormatException>(() => SettingsReader.Read<TowerSettings>(json, "settings/Towers.json", Values));
        // Only the start is compared, which leaves room for further detail after it, such as what
        // the JSON parser reports.
        Assert.StartsWith(expected, error.Message);
    }

    public sealed class TowerSettings
    {
        /// <summary>
        /// Private, and keyed in the JSON by its exact name, underscore included.
        /// </summary>
        private float _range = 3f;

        public List<StepConfig> Steps = new();
        public Dictionary<string, int> Pool = new();
        public Limits Bounds = new(0, 0);
        public string Untouched = "default";
        public SceneObject? Anchor = null;

        public float Range => _range;
    }

    public abstract class StepConfig
    {
        public float Delay;
    }

    public sealed class AimStepConfig : StepConfig
    {
        public Vector2 Point;
    }

    public sealed class WaitStepConfig : StepConfig
    {
        public bool Skippable;
    }

    /// <summary>
    /// A positional record has no parameterless constructor, so the reader must supply Low and High
    /// when creating it. Records compare by value, which lets the test check Bounds against a new
    /// instance.
    /// </summary>
    public sealed record Limits(int Low, int High);
}

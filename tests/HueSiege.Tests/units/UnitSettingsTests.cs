/*
 * Pins the settings that unit code depends on: the authored towers configuration, the container's
 * defaults and the way scene JSON overrides them, and the numbers behind the named tower states.
 * The configuration is loaded from the real assets, while Library supplies templates that have a
 * name and build nothing, so only the lookup by name is tested.
 */
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

public sealed class UnitSettingsTests
{
    /// <summary>
    /// Every template name the authored configuration refers to. Leaving one out makes Load fail,
    /// as the next test does with "BombZone".
    /// </summary>
    private static readonly string[] TemplateNames = ["Tower", "Projectile", "Zone", "Bomb", "BombZone", "Gate"];

    [Fact]
    public void AuthoredTowersConfigurationNamesItsTemplates()
    {
        TowersConfigurationSO config = TowersConfigurationSO.Load(Resources.FromAssetsFolder(), Library(TemplateNames));

        // The order is that of the authored list, which puts the bomb at index 1, the index that
        // the error message below names.
        Assert.Collection(config.UnitConfigs,
            c => Assert.IsType<TowerConfig>(c),
            c => Assert.IsType<BombConfig>(c),
            c => Assert.IsType<MultiplierConfig>(c));
        Assert.Equal("Zone", config.GetConfig<TowerConfig>().ZoneTemplate.Name);
        Assert.Equal("BombZone", config.GetConfig<BombConfig>().SphereZoneTemplate.Name);
        Assert.Equal("Gate", config.GetConfig<MultiplierConfig>().UnitTemplate.Name);
    }

    [Fact]
    public void MissingTemplateOrConfigKindFailsNamingIt()
    {
        var missing = Assert.Throws<AssetFormatException>(() =>
            TowersConfigurationSO.Load(Resources.FromAssetsFolder(), Library(["Tower", "Projectile", "Zone", "Bomb", "Gate"])));
        var noBomb = Assert.Throws<InvalidOperationException>(() => new TowersConfigurationSO([]).GetConfig<BombConfig>());

        // The whole message is compared: the file, the path to the field with its list index, and
        // the name that was not found.
        Assert.Equal(
            "settings/TowersConfigurationSO.json: _unitConfigs[1]._shpereZoneTemplate: no object template named 'BombZone'",
            missing.Message);
        Assert.Contains("BombConfig", noBomb.Message);
    }

    [Fact]
    public void TowerContainerDefaultsAndSceneValues()
    {
        var fresh = new TowerContainer();
        var placed = new TowerContainer();

        // Keys are the container's private field names. Flags are written as names separated by
        // commas, and colours as hex text.
        SettingsReader.Populate(placed, """
            { "_health": { "X": 3, "Y": 8 }, "_stateAtStart": "IsAiming, IsShooting", "_color": "#ff0000", "_layerName": "Red", "_launchAtStart": false }
            """, "scenes/Level 1.json");

        // The fresh container is never populated, so these are the values a placement gets for
        // every key its scene leaves out.
        Assert.Equal((true, true, TowerStates.RESTING, 10, 20), (fresh.OverrideState, fresh.ActivateZone, fresh.StateAtStart, fresh.Health.X, fresh.Health.Y));
        Assert.Equal((10f, 0.16f, 5f), (fresh.DefaultChargeDelay, fresh.DefaultFrequency, fresh.DefaultAccuracyRange));
        Assert.True(fresh.LaunchAtStart);
        Assert.Equal((3, 8), (placed.Health.X, placed.Health.Y));
        // The two names in the JSON are combined into one value and do not replace each other.
        Assert.Equal(TowerState.IsAiming | TowerState.IsShooting, placed.StateAtStart);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), placed.Color);
        Assert.Equal("Red", placed.LayerName);
        Assert.False(placed.LaunchAtStart);
    }

    /// <summary>
    /// As sums of flags, RESTING is 16+8+4+2, PLAYER_RESTING is the same without the 4, and
    /// DRAGGING is PLAYER_RESTING plus 1. Moving a flag to another bit changes these sums and fails
    /// here.
    /// </summary>
    [Theory]
    [InlineData(TowerStates.RESTING, 30)]
    [InlineData(TowerStates.DRAGGING, 27)]
    [InlineData(TowerStates.PLAYER_RESTING, 26)]
    public void NamedTowerStatesKeepTheirFlagValues(TowerState state, int value) => Assert.Equal(value, (int)state);

    private static TemplateLibrary Library(string[] names)
    {
        var library = new TemplateLibrary();
        foreach (string name in names)
        {
            // The build step does nothing, because these tests look at a template's name and never
            // instantiate it.
            library.Register(new ObjectTemplate(name, _ => { }));
        }

        return library;
    }
}

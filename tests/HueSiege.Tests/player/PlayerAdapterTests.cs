/*
 * Checks the player's wallet and ability levels: where they start, how they change, and how they
 * are saved and read back. Each test may first put a JSON record under the "player" key, then
 * calls Start, which builds a PlayerAdapter over the in-memory preferences and logs its change
 * events. Assertions look at the player's data, the event log and the stored text. The last test
 * instead loads the authored settings from the assets folder and checks their tables.
 */
using HueSiege.Core;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Player;
using HueSiege.Tests.Core;

namespace HueSiege.Tests.Player;

public sealed class PlayerAdapterTests
{
    /// <summary>
    /// Shared by each adapter a test starts, so a second Start reads what the first one saved.
    /// </summary>
    private readonly MemoryPreferences _preferences = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// Builds new dictionaries on each call, so no test sees another's changes. Charge has a table
    /// but no starting level, and that table is empty, which gives the tests both edge cases.
    /// </summary>
    private static PlayerConfigurationSO Settings() => new(
        "Blue",
        new() { [CurrencyEnum.Soft] = 5 },
        new() { [AbilityEnum.Speed] = 0, [AbilityEnum.Accuracy] = 1 },
        new()
        {
            [AbilityEnum.Speed] = [0.18f, 0.15f, 0.12f],
            [AbilityEnum.Accuracy] = [6f, 5f],
            [AbilityEnum.Charge] = [],
        });

    [Fact]
    public void FirstStartCopiesTheStartingWalletAndSavesNothing()
    {
        PlayerConfigurationSO settings = Settings();
        PlayerAdapter player = Start(settings);
        Assert.False(_preferences.HasKey("player"));

        player.AddCurrency(CurrencyEnum.Soft, 1);

        // The wallet is a copy: spending never changes what the next new player starts with.
        Assert.Equal(6, player.PlayerData.Currencies[CurrencyEnum.Soft]);
        Assert.Equal(5, settings.Currencies[CurrencyEnum.Soft]);
        // Charge is absent although it has a conversion table: only the starting levels create
        // entries.
        Assert.Equal([AbilityEnum.Speed, AbilityEnum.Accuracy], player.PlayerData.Abilities.Keys);
    }

    [Fact]
    public void SavedRecordReplacesTheStartingValuesAndReceiveAnnouncesItInOrder()
    {
        _preferences.SetString("player", """{"Currencies":{"Hard":2,"Soft":40},"Abilities":{"Charge":3}}""");
        PlayerAdapter player = Start(Settings());

        player.Receive();

        // Abilities are announced before currencies, and currencies in the record's order, Hard
        // before Soft, not in that of the settings.
        Assert.Equal(["Charge 3", "Hard 2", "Soft 40"], _events);
        // The record is not merged with the settings: Speed has a starting level there, but the
        // record does not name it, so the player has none.
        Assert.False(player.PlayerData.Abilities.ContainsKey(AbilityEnum.Speed));
    }

    [Fact]
    public void ADamagedEntryCostsOnlyItselfAndTheRecordIsKeptAside()
    {
        const string STORED = """{"Currencies":{"Gold":2,"Soft":1234},"Abilities":{"Speed":2}}""";
        _preferences.SetString("player", STORED);

        PlayerAdapter player = Start(Settings());

        Assert.Equal([KeyValuePair.Create(CurrencyEnum.Soft, 1234)], player.PlayerData.Currencies);
        Assert.Equal([KeyValuePair.Create(AbilityEnum.Speed, 2)], player.PlayerData.Abilities);
        // The copy is the stored text unchanged, so it still holds the "Gold" entry that the
        // player's data lost.
        Assert.Equal(STORED, _preferences.GetString("player.damaged"));
    }

    [Fact]
    public void AWalletAtTheTopStaysThereInsteadOfWrapping()
    {
        // Soft starts 7 below int.MaxValue, so the first win of 30 already reaches the limit and
        // the other three check that it holds. Speed starts on the limit itself.
        _preferences.SetString("player", """{"Currencies":{"Soft":2147483640},"Abilities":{"Speed":2147483647}}""");
        PlayerAdapter player = Start(Settings());

        for (int win = 0; win < 4; win++)
        {
            player.AddCurrency(CurrencyEnum.Soft, 30);
        }

        player.AddAbility(AbilityEnum.Speed, 1);

        Assert.Equal(int.MaxValue, player.PlayerData.Currencies[CurrencyEnum.Soft]);
        Assert.Equal(int.MaxValue, player.PlayerData.Abilities[AbilityEnum.Speed]);
        Assert.Contains("\"Soft\":2147483647", _preferences.GetString("player"));
    }

    [Theory]
    [InlineData(AbilityEnum.Speed, 1, 0.15f)]
    [InlineData(AbilityEnum.Speed, 5, 0.12f)] // past the table keeps its last value
    [InlineData(AbilityEnum.Accuracy, -2, 6f)] // only a damaged record holds this; read as the first level
    [InlineData(AbilityEnum.Charge, 2, 0f)] // an empty table
    [InlineData(AbilityEnum.None, 1, 0f)] // no table
    public void ConvertAbilityReadsTheTableAtTheLevel(AbilityEnum ability, int level, float expected)
    {
        // Doubled braces print as single ones: Speed at level 1 gives {"Abilities":{"Speed":1}}, a
        // record with no currencies at all.
        _preferences.SetString("player", $"{{\"Abilities\":{{\"{ability}\":{level}}}}}");

        Assert.Equal(expected, Start(Settings()).ConvertAbility(ability));
    }

    [Fact]
    public void AbilityWithoutALevelConvertsToZero()
    {
        Assert.Equal(0f, Start(Settings()).ConvertAbility(AbilityEnum.Charge));
    }

    [Fact]
    public void PayingWhatIsNotHeldChangesNothing()
    {
        PlayerAdapter player = Start(Settings());

        // Two ways to fall short: Hard has no entry in the wallet, and Soft holds 5, one less than
        // the price.
        Assert.False(player.TrySubtractCurrency(CurrencyEnum.Hard, 1));
        Assert.False(player.TrySubtractCurrency(CurrencyEnum.Soft, 6));

        Assert.Empty(_events);
        Assert.False(_preferences.HasKey("player"));
        Assert.Equal(5, player.PlayerData.Currencies[CurrencyEnum.Soft]);
    }

    [Fact]
    public void EveryChangeRaisesItsEventAndWritesTheWholeRecordThrough()
    {
        PlayerAdapter player = Start(Settings());
        // A separate serializer over its own preferences, used only to work out the expected text,
        // so it cannot touch the record under test.
        DataManager data = DataManagerFixture.Over(new MemoryPreferences(), new Log());

        player.AddCurrency(CurrencyEnum.Hard, 100);
        Assert.Equal(data.Serialize(player.PlayerData), _preferences.GetString("player"));
        // Paying exactly what is held succeeds, and the entry stays in the record at 0.
        Assert.True(player.TrySubtractCurrency(CurrencyEnum.Soft, 5));
        Assert.Equal(data.Serialize(player.PlayerData), _preferences.GetString("player"));
        player.AddAbility(AbilityEnum.Charge, 2);
        Assert.Equal(data.Serialize(player.PlayerData), _preferences.GetString("player"));

        // Events carry the new total, not the change: paying 5 from 5 is logged as "Soft 0".
        Assert.Equal(["Hard 100", "Soft 0", "Charge 2"], _events);
        Assert.Equal("""{"Currencies":{"Soft":0,"Hard":100},"Abilities":{"Speed":0,"Accuracy":1,"Charge":2}}""", _preferences.GetString("player"));
        Assert.Equal(2, Start(Settings()).PlayerData.Abilities[AbilityEnum.Charge]);
    }

    [Fact]
    public void AuthoredSettingsStartWithEveryAbilityAndMakeEachUpgradeCount()
    {
        PlayerConfigurationSO settings = PlayerConfigurationSO.Load(Resources.FromAssetsFolder());

        Assert.Equal("Blue", settings.LayerName);
        foreach (AbilityEnum ability in new[] { AbilityEnum.Speed, AbilityEnum.Accuracy, AbilityEnum.Charge })
        {
            Assert.Equal(0, settings.Abilities[ability]);
            List<float> table = settings.Conversions[ability];
            Assert.True(table.Count >= 10, $"{ability} has only {table.Count} levels");
            for (int i = 1; i < table.Count; i++)
            {
                // Lower values are better here, and each level must be strictly below the one
                // before, so two equal neighbours fail as well.
                Assert.True(table[i] < table[i - 1], $"{ability} level {i} is no better than level {i - 1}");
            }
        }
    }

    private PlayerAdapter Start(PlayerConfigurationSO settings)
    {
        var root = new CompositionRoot();
        root.AddInstance<IPreferences>(_preferences);
        root.AddInstance(new Log());
        root.Add<DataManager>();
        root.Add<PlayerAdapter>(Creation.OnFirstRequest, settings, new SceneObject("Player").AddComponent<PlayerContainer>());
        root.Start();
        var player = root.Resolve<PlayerAdapter>();
        // The handlers are attached once Resolve has returned, so nothing raised while the adapter
        // is being created reaches the log. Tests that expect stored values to be announced must
        // call Receive.
        player.PlayerModel.CurrencyChangeAction += (currency, amount) => _events.Add($"{currency} {amount}");
        player.PlayerModel.AbilityChangeAction += (ability, level) => _events.Add($"{ability} {level}");
        return player;
    }
}

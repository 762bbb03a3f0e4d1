/*
 * Checks how the data manager turns records into JSON text in the preferences and back, and what
 * it does with text it cannot fully read. Tests write through Save or put raw text straight into
 * the store, then look at the loaded record, the stored text and the two log writers. Damage has
 * two outcomes: a record with nothing to salvage is read as absent, while one with some bad values
 * is repaired and stored again. In both cases the text as it was is kept under a key ending in
 * ".damaged".
 */
using HueSiege.Core;
using HueSiege.Levels;
using HueSiege.Platform.Services;
using HueSiege.Player;
using HueSiege.Tutorial;
using HueSiege.Units;

namespace HueSiege.Tests.Core;

public sealed class DataManagerTests
{
    private readonly MemoryPreferences _preferences = new();
    private readonly StringWriter _debug = new();
    private readonly StringWriter _errors = new();
    private readonly DataManager _data;

    /// <summary>
    /// The test framework makes a new instance of this class for each test case, so store and logs
    /// start empty and the counts of log lines below hold.
    /// </summary>
    public DataManagerTests()
    {
        _data = DataManagerFixture.Over(_preferences, new Log(_debug, _errors) { Enabled = true });
    }

    [Fact]
    public void WritesPublicFieldsInOrderOnOneLine()
    {
        _data.Save("tutorial", new TutorialSequenceData { CurrentStepIndex = 2 });
        _data.Save("mixed", new MixedRecord());

        Assert.Equal("""{"CompletedTutorials":[],"Index":0,"CurrentStepIndex":2}""", _preferences.GetString("tutorial"));
        // Enum values are numbers, a missing object is null, floats are plain numbers, private fields stay out.
        Assert.Equal("""{"Name":null,"On":true,"State":30,"Ratio":0.5,"Flags":[1,2],"Counts":{"7":1}}""", _preferences.GetString("mixed"));
    }

    [Fact]
    public void WritesDictionariesWithEnumNamesAsKeysInInsertionOrder()
    {
        var record = new PlayerConfig();
        record.Currencies[CurrencyEnum.Soft] = 150;
        record.Abilities[AbilityEnum.Speed] = 2;
        record.Abilities[AbilityEnum.Accuracy] = 0;
        record.Abilities[AbilityEnum.Charge] = 1;

        _data.Save("player", record);

        const string EXPECTED = """{"Currencies":{"Soft":150},"Abilities":{"Speed":2,"Accuracy":0,"Charge":1}}""";
        Assert.Equal(EXPECTED, _preferences.GetString("player"));
        Assert.True(_data.TryLoad("player", out PlayerConfig? loaded));
        Assert.Equal([AbilityEnum.Speed, AbilityEnum.Accuracy, AbilityEnum.Charge], loaded.Abilities.Keys);
        // Writing the loaded record again must give the same text, which shows that the order of
        // the keys survives the round trip.
        Assert.Equal(EXPECTED, _data.Serialize(loaded));
    }

    [Fact]
    public void LevelsRecordComesBackEqualAndBothTextsReachTheLog()
    {
        var saved = new LevelsSequenceData { CurrentLevelIndex = 2, LevelNumber = 2, LevelLoop = 0, LevelCount = 3, CompletedLevelMaps = [1, 2] };

        _data.Save("levels", saved);
        Assert.True(_data.TryLoad("levels", out LevelsSequenceData? loaded));

        Assert.Equal((2, 2, 0, 3), (loaded.CurrentLevelIndex, loaded.LevelNumber, loaded.LevelLoop, loaded.LevelCount));
        Assert.Equal([1, 2], loaded.CompletedLevelMaps);
        string json = """{"CurrentLevelIndex":2,"LevelNumber":2,"LevelLoop":0,"LevelCount":3,"CompletedLevelMaps":[1,2]}""";
        // The same text is expected twice in the debug log, once from the save and once from the
        // load.
        Assert.Equal(2, CountOf(_debug.ToString(), json));
    }

    [Fact]
    public void AbsentMembersKeepConstructorValuesAndUnknownOnesAreIgnored()
    {
        // The unknown member holds a nested object and array, and a known member follows it, so
        // the reader has to skip the whole value and carry on at the right place.
        _preferences.SetString("levels", """{"CurrentLevelIndex":4,"Retired":{"x":[1]},"LevelCount":9}""");
        _preferences.SetString("mixed", """{"State":27}""");

        Assert.True(_data.TryLoad("levels", out LevelsSequenceData? levels));
        Assert.True(_data.TryLoad("mixed", out MixedRecord? mixed));

        Assert.Equal((4, 9), (levels.CurrentLevelIndex, levels.LevelCount));
        Assert.Empty(levels.CompletedLevelMaps);
        Assert.Equal(TowerStates.DRAGGING, mixed.State);
        // On and Flags are not in the stored text, so they keep the values from the field
        // initializers of MixedRecord.
        Assert.True(mixed.On);
        Assert.Equal([1, 2], mixed.Flags);
    }

    [Fact]
    public void SavingAgainReplacesTheValue()
    {
        _data.Save("levels", new LevelsSequenceData { LevelCount = 1 });
        _data.Save("levels", new LevelsSequenceData { LevelCount = 2 });

        Assert.Equal(1, _preferences.Count);
        Assert.True(_data.TryLoad("levels", out LevelsSequenceData? loaded));
        Assert.Equal(2, loaded.LevelCount);
    }

    [Fact]
    public void NothingStoredOrNullLoadsNothingWithoutComplaint()
    {
        Assert.False(_data.TryLoad("levels", out LevelsSequenceData? never));
        // The JSON word null is a valid way to say that there is no record, so nothing is
        // reported. An empty string, by contrast, is among the damaged texts below.
        _preferences.SetString("levels", "null");
        Assert.False(_data.TryLoad("levels", out LevelsSequenceData? empty));

        Assert.Null(never);
        Assert.Null(empty);
        Assert.Equal(string.Empty, _errors.ToString());
    }

    /// <summary>
    /// These texts are refused as a whole: broken syntax, no text, or a top level that is not an
    /// object. The last one breaks off after its only number and nothing of it is kept, whereas the
    /// cut record in the repair test, with whole members before the break, is salvaged.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("""[1,2]""")]
    [InlineData("\"levels\"")]
    [InlineData("""{"LevelNumber":3""")]
    public void UnreadableRecordIsKeptAsideReportedAndReadAsAbsent(string damaged)
    {
        _preferences.SetString("levels", damaged);

        Assert.False(_data.TryLoad("levels", out LevelsSequenceData? loaded));

        Assert.Null(loaded);
        // The damaged text is moved, not copied, so the next load finds no record under the key
        // and does not report it again.
        Assert.False(_preferences.HasKey("levels"));
        Assert.Equal(damaged, _preferences.GetString("levels.damaged"));
        Assert.Contains("\"levels\" is damaged", _errors.ToString());
        Assert.Contains("levels.damaged", _errors.ToString());
    }

    /// <summary>
    /// The record expected wherever the repair loses nothing that mattered: index 2, number 37 and
    /// count 4 survive, and the missing members take their defaults.
    /// </summary>
    private const string LEVELS_37 = """{"CurrentLevelIndex":2,"LevelNumber":37,"LevelLoop":0,"LevelCount":4,"CompletedLevelMaps":[]}""";

    /// <summary>
    /// Each case gives the key, the stored text, the record after repair and a part of the log
    /// line. Numbers are held within range, so 1e30 becomes 2147483647 and -5 becomes 0, and a
    /// number in quotes is still read. Bad list entries are left out and repeats dropped, so
    /// [1,null,"x",2,1] becomes [1,2]. Dictionary keys have to be known names: "Sfot", "2" and
    /// "None" all disappear.
    /// </summary>
    [Theory]
    [InlineData("levels", """{"CurrentLevelIndex":"two","LevelNumber":37,"LevelCount":4}""", """{"CurrentLevelIndex":0,"LevelNumber":37,"LevelLoop":0,"LevelCount":4,"CompletedLevelMaps":[]}""", "CurrentLevelIndex: \"two\" is not a number, kept 0")]
    [InlineData("levels", """{"CurrentLevelIndex":"2","LevelNumber":37,"LevelCount":4}""", LEVELS_37, "CurrentLevelIndex: read \"2\" as 2")]
    [InlineData("levels", """{"CurrentLevelIndex":1.5,"LevelNumber":37,"LevelCount":4}""", """{"CurrentLevelIndex":0,"LevelNumber":37,"LevelLoop":0,"LevelCount":4,"CompletedLevelMaps":[]}""", "CurrentLevelIndex: 1.5 is not a Int32, kept 0")]
    [InlineData("levels", """{"CurrentLevelIndex":null,"LevelNumber":37,"LevelCount":4}""", """{"CurrentLevelIndex":0,"LevelNumber":37,"LevelLoop":0,"LevelCount":4,"CompletedLevelMaps":[]}""", "CurrentLevelIndex: null is not a Int32")]
    [InlineData("levels", """{"CurrentLevelIndex":2,"LevelNumber":37,"LevelCount":4,"CompletedLevelMaps":null}""", LEVELS_37, "CompletedLevelMaps: null, kept empty")]
    [InlineData("levels", """{"CurrentLevelIndex":2,"LevelNumber":37,"LevelCount":4,"CompletedLevelMaps":{"1":2}}""", LEVELS_37, "CompletedLevelMaps: expected an array")]
    [InlineData("levels", """{"CurrentLevelIndex":2,"LevelNumber":37,"LevelCount":4,"CompletedLevelMaps":[1,null,"x",2,1]}""", """{"CurrentLevelIndex":2,"LevelNumber":37,"LevelLoop":0,"LevelCount":4,"CompletedLevelMaps":[1,2]}""", "CompletedLevelMaps[1]: null is not a Int32, left out")]
    [InlineData("levels", """{"CurrentLevelIndex":2,"LevelNumber":1e30,"LevelLoop":-3,"LevelCount":-5}""", """{"CurrentLevelIndex":2,"LevelNumber":2147483647,"LevelLoop":0,"LevelCount":0,"CompletedLevelMaps":[]}""", "LevelCount: -5 is below 0, set to 0")]
    [InlineData("levels", """{"CurrentLevelIndex":2,"LevelNumber":37,"Old":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]],"LevelCount":4}""", LEVELS_37, "Old: ")]
    [InlineData("levels", """{"CurrentLevelIndex":2,"LevelNumber":37,"LevelCount":4,"CompletedLevelMa""", LEVELS_37, "unreadable from byte")]
    [InlineData("player", """{"Currencies":{"Sfot":7,"Soft":1234},"Abilities":{"Speed":2,"Charge":"x"}}""", """{"Currencies":{"Soft":1234},"Abilities":{"Speed":2}}""", "Currencies[\"Sfot\"]: 'Sfot' is not a CurrencyEnum, left out")]
    [InlineData("player", """{"Currencies":{"Soft":-100,"2":5},"Abilities":{"Speed":-5,"None":1}}""", """{"Currencies":{"Soft":0},"Abilities":{"Speed":0}}""", "Abilities[\"Speed\"]: -5 is below 0, set to 0")]
    [InlineData("player", """{"Currencies":{"Soft":99999999999},"Abilities":null}""", """{"Currencies":{"Soft":2147483647},"Abilities":{}}""", "Currencies[\"Soft\"]: 99999999999 is past the largest Int32, held at 2147483647")]
    public void OnlyTheBadValuesAreRepairedAndOneLineSaysWhich(string key, string stored, string expected, string said)
    {
        _preferences.SetString(key, stored);

        // The attribute can only pass the key, so the record type is chosen from it here.
        object? loaded = key == "player" ? Load<PlayerConfig>(key) : Load<LevelsSequenceData>(key);

        Assert.Equal(expected, _data.Serialize(loaded));
        string errors = _errors.ToString();
        Assert.Contains(said, errors);
        // One line is expected even where several values are repaired, as in the case that
        // corrects the number, the loop and the count together.
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The text as it was is kept; the repaired record takes its key.
        Assert.Equal(stored, _preferences.GetString(key + ".damaged"));
        Assert.Equal(expected, _preferences.GetString(key));
    }

    /// <summary>
    /// Expects the load to succeed: a repaired record counts as loaded, unlike one that is
    /// unreadable as a whole.
    /// </summary>
    private T Load<T>(string key) where T : class, new()
    {
        Assert.True(_data.TryLoad(key, out T? loaded));
        return loaded;
    }

    [Fact]
    public void SecondDamagedRecordDoesNotOverwriteTheFirst()
    {
        _preferences.SetString("levels", "{not json");
        _data.TryLoad("levels", out LevelsSequenceData? _);
        _preferences.SetString("levels", "{also bad");

        Assert.False(_data.TryLoad("levels", out LevelsSequenceData? _));

        Assert.Equal("{not json", _preferences.GetString("levels.damaged"));
        // The first damaged text keeps its place and the second goes under the next free name, so
        // neither is lost.
        Assert.Equal("{also bad", _preferences.GetString("levels.damaged.1"));
    }

    private static int CountOf(string text, string part)
    {
        int count = 0;
        // The search resumes one character after each match, so overlapping matches count too:
        // "aa" is found twice in "aaa".
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    /// <summary>
    /// Has one field for each kind of value the writer must handle. The order of the fields and
    /// their initial values are spelled out in the expected JSON, so a change here needs the same
    /// change there.
    /// </summary>
    private sealed class MixedRecord
    {
        public string? Name;
        public bool On = true;
        public TowerState State = TowerStates.RESTING;
        public float Ratio = 0.5f;
        public int[] Flags = [1, 2];
        public Dictionary<int, int> Counts = new() { [7] = 1 };
        private int _hidden = 3;

        /// <summary>
        /// A public property, also missing from the expected text: only public fields are written.
        /// </summary>
        public int Hidden => _hidden;
    }
}

/*
 * Exercises the key-value preferences store, mostly in its file-backed form, where each write must
 * reach disk and damaged input must cost as little as possible. Opening the store again on the
 * same temp folder stands for the next run of the program, so tests write through one instance and
 * check through another. Log output collects in one string writer shared by all the stores a test
 * opens; tests read it to see that a problem was reported, or that nothing was.
 */
using HueSiege.Platform.Services;

namespace HueSiege.Tests.Platform.Services;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly StringWriter _errors = new();

    public void Dispose() => _dir.Dispose();

    private FilePreferences OpenFile() => new(_dir.Path, new Log(error: _errors));

    private IPreferences Open(string kind) => kind == "file" ? OpenFile() : new MemoryPreferences();

    [Theory]
    [InlineData("file")]
    [InlineData("memory")]
    public void ValuesKeepTheirKindAndKeysCanBeRemoved(string kind)
    {
        // Both stores go through the same steps, so their behaviour on kinds, fallbacks and
        // deletion has to agree.
        IPreferences prefs = Open(kind);
        prefs.SetString("levels", "{\"CurrentLevelIndex\":3}");
        prefs.SetInt("vibratiom", 1);

        Assert.Equal("{\"CurrentLevelIndex\":3}", prefs.GetString("levels"));
        Assert.Equal(1, prefs.GetInt("vibratiom"));
        // Asking for the wrong kind gives the caller's fallback and neither converts nor throws:
        // the key holds text, so the integer read returns 7.
        Assert.Equal(7, prefs.GetInt("levels", 7));
        Assert.Equal("none", prefs.GetString("vibratiom", "none"));
        Assert.Equal(-1, prefs.GetInt("missing", -1));

        prefs.SetString("vibratiom", "now text");
        // Writing text replaced the integer 1, so the read falls back to the default of 0 while
        // the key itself still exists.
        Assert.Equal(0, prefs.GetInt("vibratiom"));
        prefs.DeleteKey("levels");
        Assert.False(prefs.HasKey("levels"));
        Assert.True(prefs.HasKey("vibratiom"));
        prefs.DeleteAll();
        Assert.False(prefs.HasKey("vibratiom"));
    }

    [Fact]
    public void EveryWriteIsOnDiskForTheNextRun()
    {
        FilePreferences first = OpenFile();
        first.SetString("player", "{\"Coins\":120}");
        first.SetInt("vibratiom", 1);
        first.SetString("tutorial", "\"quoted\" \u00e9\n");
        first.DeleteKey("player");

        // Nothing is flushed or closed on the first store, so the second one sees just what each
        // call had already written.
        FilePreferences second = OpenFile();
        Assert.False(second.HasKey("player"));
        Assert.Equal(1, second.GetInt("vibratiom"));
        Assert.Equal("\"quoted\" \u00e9\n", second.GetString("tutorial"));
        Assert.False(File.Exists(second.TempPath));
        Assert.Empty(_errors.ToString());
    }

    [Fact]
    public void SavedRecordsReadPlainlyInTheFileAndStillParseAsJson()
    {
        FilePreferences prefs = OpenFile();
        prefs.SetString("levels", "{\"LevelCount\":2,\"Name\":\"<Caf\u00e9 & co>\"}");

        string text = File.ReadAllText(prefs.FilePath);
        // Quotes inside a stored record must be escaped as a backslash and quote, not as the
        // six-character code, so that a person can read the file. The parse below proves that the
        // looser escaping is still valid JSON.
        Assert.DoesNotContain("\\u0022", text);
        Assert.Contains("\\\"LevelCount\\\":2", text);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal("{\"LevelCount\":2,\"Name\":\"<Caf\u00e9 & co>\"}", doc.RootElement.GetProperty("levels").GetString());
        Assert.Equal(prefs.GetString("levels"), OpenFile().GetString("levels"));
    }

    [Fact]
    public void ACrashBeforeTheRenameLeavesTheOldPreferencesIntact()
    {
        FilePreferences prefs = OpenFile();
        prefs.SetString("levels", "old");
        prefs.SetInt("vibratiom", 1);
        // The hook throws once the temp file is written but before it replaces the real one, which
        // is the moment a crash would hurt most.
        prefs.BeforeReplace = _ => throw new SimulatedCrash();

        Assert.Throws<SimulatedCrash>(() => prefs.SetString("levels", "new"));

        // The half-finished write is there, complete, but never took the real file's place.
        Assert.Contains("new", File.ReadAllText(prefs.TempPath));
        FilePreferences afterRestart = OpenFile();
        Assert.Equal("old", afterRestart.GetString("levels"));
        Assert.Equal(1, afterRestart.GetInt("vibratiom"));
        // Opening the store clears the leftover temp file, and the intact real file is not treated
        // as damaged.
        Assert.False(File.Exists(afterRestart.TempPath));
        Assert.Null(afterRestart.SetAsidePath);
    }

    /// <summary>
    /// Besides text that is no JSON object, the rows hold single values that are neither a string
    /// nor a 32-bit integer: 1.5 has a fraction and 4294967296 is 2 to the 32nd. With no usable
    /// value left, the store starts at a count of zero.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[\"levels\", 1]")]
    [InlineData("{\"vibratiom\": 1.5}")]
    [InlineData("{\"vibratiom\": 4294967296}")]
    [InlineData("{\"levels\": {\"nested\": true}}")]
    [InlineData("{\"levels\": null}")]
    public void ADamagedFileIsSetAsideWithItsTimestampAndTheStoreStartsEmpty(string damaged)
    {
        string path = _dir.File(FilePreferences.FILE_NAME);
        File.WriteAllText(path, damaged);
        // The set-aside name is built from the file's last write time in UTC, so the test pins
        // that time to know the name in advance.
        File.SetLastWriteTimeUtc(path, new DateTime(2025, 3, 14, 9, 26, 53, DateTimeKind.Utc));

        FilePreferences prefs = OpenFile();

        string aside = _dir.File("preferences.damaged-20250314T092653Z.json");
        Assert.Equal(aside, prefs.SetAsidePath);
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal(0, prefs.Count);
        Assert.Contains(aside, _errors.ToString());

        prefs.SetInt("vibratiom", 0);
        // Zero is also the default of GetInt, so the fallback of -1 is what tells a stored 0 from
        // a missing key.
        Assert.Equal(0, OpenFile().GetInt("vibratiom", -1));
    }

    [Fact]
    public void ASecondDamagedFileWithTheSameTimestampGetsACounter()
    {
        var stamp = new DateTime(2025, 3, 14, 9, 26, 53, DateTimeKind.Utc);
        string path = _dir.File(FilePreferences.FILE_NAME);
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(path, "broken " + i);
            File.SetLastWriteTimeUtc(path, stamp);
            // Opening moves the damaged file away, which frees the path for the next pass. The
            // second pass then meets a taken name and must add -1 and keep the first file.
            OpenFile();
        }

        Assert.Equal("broken 0", File.ReadAllText(_dir.File("preferences.damaged-20250314T092653Z.json")));
        Assert.Equal("broken 1", File.ReadAllText(_dir.File("preferences.damaged-20250314T092653Z-1.json")));
    }

    [Fact]
    public void OneOddValueCostsOnlyItselfAndTheFileAsItWasIsCopied()
    {
        string path = _dir.File(FilePreferences.FILE_NAME);
        const string TEXT = "{\"levels\": \"{}\", \"vibratiom\": 1.0, \"volume\": 0.5}";
        File.WriteAllText(path, TEXT);

        FilePreferences prefs = OpenFile();

        Assert.Equal("{}", prefs.GetString("levels"));
        // A number written as 1.0 has no fraction and still counts as the integer 1, whereas 0.5
        // is dropped and named in the log.
        Assert.Equal(1, prefs.GetInt("vibratiom"));
        Assert.False(prefs.HasKey("volume"));
        Assert.Equal(TEXT, File.ReadAllText(prefs.SetAsidePath!));
        Assert.Contains("volume", _errors.ToString());
    }

    /// <summary>
    /// The rows are a file cut off inside a key, a value nested very deep, and stray text after the
    /// closing brace. In the deep row the integer comes after the bad value, so reading has to go
    /// on past it.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\": \"ok\", \"vibratiom\": 1, \"volu", "unreadable from byte")]
    [InlineData("{\"levels\": \"ok\", \"deep\": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]], \"vibratiom\": 1}", "deep: ")]
    [InlineData("{\"levels\": \"ok\", \"vibratiom\": 1}garbage", "unreadable from byte")]
    public void ValuesBeforeABreakOrBesideADeepKeyAreKept(string text, string said)
    {
        string path = _dir.File(FilePreferences.FILE_NAME);
        File.WriteAllText(path, text);

        FilePreferences prefs = OpenFile();

        Assert.Equal("ok", prefs.GetString("levels"));
        Assert.Equal(1, prefs.GetInt("vibratiom", -1));
        Assert.Equal(text, File.ReadAllText(prefs.SetAsidePath!));
        Assert.Contains(said, _errors.ToString());
    }

    [Fact]
    public void APipeInPlaceOfTheFileIsLeftAloneAndTheRunGoesOnInMemory()
    {
        // The test needs the mkfifo command, so on other systems it returns early and counts as
        // passed.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        string path = _dir.File(FilePreferences.FILE_NAME);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
        {
            mkfifo.WaitForExit();
        }

        FilePreferences prefs = OpenFile();
        prefs.SetInt("vibratiom", 1);

        Assert.Equal(1, prefs.GetInt("vibratiom"));
        // The write is kept in memory and flagged as unsaved, since the pipe must not be written
        // to or replaced.
        Assert.True(prefs.HasUnsavedChanges);
        Assert.Contains("is a pipe, not a file", _errors.ToString());
        Assert.True(NativeFiles.IsPipe(path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TextThatIsNotValidUnicodeIsSetAsideButAByteOrderMarkIsFine(bool withBom)
    {
        string path = _dir.File(FilePreferences.FILE_NAME);
        // The JSON escape in the second body is half of a surrogate pair, so the bytes are plain
        // ASCII but the decoded string is not valid Unicode.
        byte[] body = System.Text.Encoding.UTF8.GetBytes(withBom ? "{\"levels\": \"ok\"}" : "{\"levels\": \"\\ud83d\"}");
        File.WriteAllBytes(path, withBom ? [0xEF, 0xBB, 0xBF, .. body] : body);

        FilePreferences prefs = OpenFile();

        Assert.Equal(withBom ? "ok" : "", prefs.GetString("levels"));
        Assert.Equal(withBom, prefs.SetAsidePath == null);
    }

    /// <summary>
    /// A type of its own lets the assertion match just the planted failure and not some real I/O
    /// error.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
    }
}

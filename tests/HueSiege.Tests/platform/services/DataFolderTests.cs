/*
 * Checks where the game keeps its data and what happens when that folder cannot be used. Locate is
 * given the platform, environment lookup and base folders as arguments, so the rules of all three
 * systems can be tested on any machine. Resolve works on the real disk and is tried in a temporary
 * folder.
 */
using HueSiege.Platform.Services;

namespace HueSiege.Tests.Platform.Services;

public sealed class DataFolderTests
{
    private const string HOME = "/home/ada";
    private const string APP_DATA = "/roaming";

    [Theory]
    [InlineData("Linux", null, null, "/home/ada/.local/share/hue-siege")]
    [InlineData("Linux", "XDG_DATA_HOME", "/data", "/data/hue-siege")]
    [InlineData("Linux", "XDG_DATA_HOME", "relative/ignored", "/home/ada/.local/share/hue-siege")]
    [InlineData("Windows", "APPDATA", "/users/ada/appdata", "/users/ada/appdata/HueSiege")]
    [InlineData("Windows", null, null, "/roaming/HueSiege")]
    [InlineData("MacOS", null, null, "/home/ada/Library/Application Support/HueSiege")]
    public void EachPlatformHasItsFolder(string host, string? variable, string? value, string expected)
    {
        // The lookup answers for one variable and returns null for the rest. A null first argument
        // means no folder was asked for, so the platform rules decide; a relative XDG_DATA_HOME is
        // passed over for the default under HOME.
        string actual = DataFolder.Locate(null, Enum.Parse<DataFolder.Host>(host), name => name == variable ? value : null, HOME, APP_DATA);

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), actual.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void TheCommandLineFolderWinsAndIsCreated()
    {
        using var temp = new TempFolder();
        // Two missing levels, so creating just the last one would fail.
        string wanted = Path.Combine(temp.Path, "nested", "data");

        string resolved = DataFolder.Resolve(wanted);

        Assert.Equal(Path.GetFullPath(wanted), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("/dev/null", "is a file, not a folder")]
    public void AFolderThatCannotBeIsNamedPlainly(string where, string said)
    {
        using var temp = new TempFolder();
        string file = Path.Combine(temp.Path, "taken");
        File.WriteAllText(file, "not a folder");
        string wanted = where switch
        {
            "file" => file,
            _ => where,
        };
        // Where /dev/null does not exist, as on Windows, the case ends here and passes without
        // checking anything.
        if (wanted.StartsWith('/') && !File.Exists(wanted))
        {
            return;
        }

        var e = Assert.Throws<IOException>(() => DataFolder.Resolve(wanted));
        Assert.StartsWith($"the data folder {Path.GetFullPath(wanted)} {said}", e.Message);
    }
}

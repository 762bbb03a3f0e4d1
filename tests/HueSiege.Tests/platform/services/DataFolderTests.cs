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
        string actual = DataFolder.Locate(null, Enum.Parse<DataFolder.Host>(host), name => name == variable ? value : null, HOME, APP_DATA);

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), actual.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void TheCommandLineFolderWinsAndIsCreated()
    {
        using var temp = new TempFolder();
        string wanted = Path.Combine(temp.Path, "nested", "data");

        string resolved = DataFolder.Resolve(wanted);

        Assert.Equal(Path.GetFullPath(wanted), resolved);
        Assert.True(Directory.Exists(resolved));
    }
}

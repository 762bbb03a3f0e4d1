/*
 * Damages one level scene in a copy of the assets, plays the game headless on a save that leads to
 * that scene, and checks the exit code, the error line and the saved progress. The damage and the
 * save must be in place before the host is created. Program.ExitCode then turns the finished host
 * into the exit code and the line for the error writer.
 */
using HueSiege.Desktop;
using HueSiege.Levels;
using HueSiege.Platform.Services;

namespace HueSiege.Tests.Desktop;

/// <summary>A level scene that cannot be read ends the run with one line naming the file and the problem.</summary>
public class DamagedLevelSceneTests
{
    private const string SCENE = "scenes/Level 1.json";

    [Theory]
    [InlineData("truncated", "not valid JSON")]
    [InlineData("empty", "not valid JSON")]
    [InlineData("missing", "no scene file")]
    [InlineData("wrong type", "_requireStartMenu")]
    [InlineData("unknown key", "unknown key 'colour'")]
    [InlineData("no container", "no root object carries a LevelContainer")]
    public void TheRunStopsWithTheFileAndTheProblemAndTheProgressStays(string damage, string said)
    {
        // The cases overwrite or delete the scene, so they work on a copy and leave the assets
        // used by other tests alone.
        string assets = RepoPaths.CopyOfAssets();
        string scene = Path.Combine(assets, SCENE);
        string text = File.ReadAllText(scene);
        switch (damage)
        {
            case "truncated":
                File.WriteAllText(scene, text[..(text.Length / 2)]);
                break;
            case "empty":
                File.WriteAllText(scene, "");
                break;
            case "missing":
                File.Delete(scene);
                break;
            case "wrong type":
                // The searched text must match the scene file exactly: otherwise Replace changes
                // nothing, the scene loads and the case fails for lack of an error.
                File.WriteAllText(scene, text.Replace("\"_requireStartMenu\": true", "\"_requireStartMenu\": \"yes\"", StringComparison.Ordinal));
                break;
            case "unknown key":
                File.WriteAllText(scene, text.Replace("\"name\": \"Level\",", "\"name\": \"Level\", \"colour\": 1,", StringComparison.Ordinal));
                break;
            case "no container":
                // This is valid JSON with a well-formed object, so it passes the reader and fails
                // only when the container is looked for.
                File.WriteAllText(scene, """{ "objects": [ { "name": "Level" } ] }""");
                break;
        }

        string data = TestFolders.NewPath();
        var log = new Log(TextWriter.Null, TextWriter.Null);
        // CurrentLevelIndex 1 makes the game open the damaged scene, and LevelNumber 36 is the
        // value that must still be there at the end.
        const string PROGRESS = """{"CurrentLevelIndex":1,"LevelNumber":36,"LevelLoop":7,"LevelCount":50,"CompletedLevelMaps":[]}""";
        new FilePreferences(data, log).SetString(LevelsAdapter.LEVELS_SAVE_KEY, PROGRESS);
        var errors = new StringWriter();
        CommandLine options = CommandLine.Parse(new[] { "--headless", "--seconds", "60" }) with { DataDir = data };

        int exit;
        using (GameHost host = GameHost.CreateHeadless(options, TextWriter.Null, assetsRoot: assets))
        {
            host.RunUntilLimit();
            // The command line allows 60 seconds, so an end before 5 shows that the failure
            // stopped the run and not the limit.
            Assert.True(host.Engine.Clock.RealTime < 5, "the run went on after the scene failed");
            exit = Program.ExitCode(host, errors);
        }

        Assert.Equal(1, exit);
        // A second line, such as a stack trace, would make Single fail.
        string line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"hue-siege: {SCENE}: ", line);
        Assert.Contains(said, line);
        // The opening counted, nothing else moved.
        Assert.Contains("\"LevelNumber\":36", new FilePreferences(data, log).GetString(LevelsAdapter.LEVELS_SAVE_KEY));
    }
}

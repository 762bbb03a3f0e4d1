using System.Diagnostics;
using HueSiege.Desktop;
using HueSiege.Platform.Services;

namespace HueSiege.Tests.Desktop;

/// <summary>One game per data folder, for as long as that game's process lives and no longer.</summary>
public class DataFolderLockTests
{
    private static string NewDataDir()
    {
        string dir = TestFolders.NewPath();
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void ASecondGameOnTheFolderIsRefusedPlainlyAndExitsNonZero()
    {
        string data = NewDataDir();
        CommandLine options = CommandLine.Parse(new[] { "--headless", "--frames", "2" }) with { DataDir = data };
        using (GameHost first = GameHost.CreateHeadless(options, TextWriter.Null))
        {
            var inProcess = Assert.Throws<IOException>(() => GameHost.CreateHeadless(options, TextWriter.Null));
            Assert.StartsWith($"another Hue Siege is using the data folder {data}", inProcess.Message);

            (int exit, string errors) = RunGame("--headless", "--frames", "2", "--data-dir", data);
            Assert.Equal(1, exit);
            Assert.Equal($"hue-siege: another Hue Siege is using the data folder {data}; close it first, or give this one its own --data-dir", errors.Trim());
            first.RunUntilLimit();
        }

        using GameHost after = GameHost.CreateHeadless(options, TextWriter.Null);
    }

    [Fact]
    public void AKilledGameLeavesTheFolderFree()
    {
        string data = NewDataDir();
        using Process game = Start("--headless", "--seconds", "100000", "--data-dir", data);
        try
        {
            // Wait for the game to hold the folder (its start-up takes a moment).
            for (int i = 0; i < 600 && IsFree(data); i++)
            {
                Assert.False(game.HasExited, "the game ended before taking the folder");
                Thread.Sleep(50);
            }

            Assert.Throws<IOException>(() => DataFolderLock.Acquire(data));
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        using DataFolderLock taken = DataFolderLock.Acquire(data);
        Assert.Equal(Path.Combine(data, DataFolderLock.FILE_NAME), taken.FilePath);
    }

    // True while the folder is still free, taking and dropping the lock to find out.
    private static bool IsFree(string data)
    {
        try
        {
            DataFolderLock.Acquire(data).Dispose();
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static (int Exit, string Errors) RunGame(params string[] args)
    {
        using Process game = Start(args);
        string errors = game.StandardError.ReadToEnd();
        game.WaitForExit();
        return (game.ExitCode, errors);
    }

    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(GameHost).Assembly.Location);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("the game could not be started");
    }
}

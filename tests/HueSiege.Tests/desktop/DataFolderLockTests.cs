/*
 * Shows that a GameHost keeps its data folder to itself and that the folder is free again once the
 * host is disposed or its process is killed. A second game is tried inside the test process, where
 * creating the host throws, and as a separate process, where the refusal becomes an exit code and
 * an error line. Start launches such a process from the game's own assembly, and RunGame also
 * waits for it and collects its errors.
 */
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
            // The refused attempts must leave the first game able to run on. Leaving the block
            // disposes it, which frees the folder for the host created last.
            first.RunUntilLimit();
        }

        using GameHost after = GameHost.CreateHeadless(options, TextWriter.Null);
    }

    [Fact]
    public void AKilledGameLeavesTheFolderFree()
    {
        string data = NewDataDir();
        using Process game = Start("--headless", "--verbose", "--seconds", "100000", "--data-dir", data);
        // The game is given 100000 seconds so that it is still running when it is killed, and
        // finally makes sure that no process outlives the test when an assertion fails.
        try
        {
            // The game names its data folder once it holds it. Asking for the lock to find out
            // would hold it for a moment, and a game starting in that moment rightly gives up.
            string? line;
            // ReadLine returns null once the output has ended, so a game that dies early ends the
            // loop instead of hanging it.
            while ((line = game.StandardOutput.ReadLine()) != null && line != $"hue-siege: data folder {data}")
            {
            }

            if (line == null)
            {
                Assert.Fail($"the game ended before taking the folder: {game.StandardError.ReadToEnd()}");
            }

            Assert.Throws<IOException>(() => DataFolderLock.Acquire(data));
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            // Kill only asks for the end of the process; the folder is free once it has really
            // gone.
            game.WaitForExit();
        }

        using DataFolderLock taken = DataFolderLock.Acquire(data);
        Assert.Equal(Path.Combine(data, DataFolderLock.FILE_NAME), taken.FilePath);
    }

    private static (int Exit, string Errors) RunGame(params string[] args)
    {
        using Process game = Start(args);
        // The errors are read to their end before the wait, because a process blocked on a full
        // pipe would not exit.
        string errors = game.StandardError.ReadToEnd();
        game.WaitForExit();
        return (game.ExitCode, errors);
    }

    private static Process Start(params string[] args)
    {
        // DOTNET_HOST_PATH, where set, names the dotnet that is running the tests; otherwise the
        // one on the search path is taken.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // dotnet expects the assembly first and passes the rest on to the game. ArgumentList does
        // the quoting, so a folder name with spaces stays one argument.
        info.ArgumentList.Add(typeof(GameHost).Assembly.Location);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("the game could not be started");
    }
}

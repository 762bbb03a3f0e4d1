/*
 * Covers how CommandLine.Parse turns arguments into options, and what the usage text mentions.
 * Parse takes an array that is already split, as a shell would pass it, and either returns the
 * options or throws a FormatException with a message for the player. No game is started here.
 */
using HueSiege.Desktop;
using HueSiege.Desktop.Rendering;

namespace HueSiege.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        CommandLine c = CommandLine.Parse(new[]
        {
            "--headless", "--seconds", "2.5", "--autoplay", "--seed", "42", "--data-dir", "d",
            "--report", "r.json", "--verbose", "--dev", "--bot", "precise", "--msaa", "off",
        });
        // Parsed on its own because --window is refused together with the --headless used above.
        CommandLine w = CommandLine.Parse(new[] { "--window", "1280x720" });

        Assert.True(c.Headless);
        Assert.Equal(2.5, c.Seconds);
        Assert.True(c.Autoplay);
        Assert.Equal(42, c.Seed);
        Assert.Equal("d", c.DataDir);
        Assert.Equal("r.json", c.Report);
        Assert.True(c.Verbose);
        Assert.True(c.Dev);
        Assert.Equal("precise", c.Bot);
        // Frames stays null when it is not given, and could not be given here, since --frames and
        // --seconds exclude each other.
        Assert.Null(c.Frames);
        Assert.Equal("human", CommandLine.Parse([]).Bot);
        Assert.Equal(Multisampling.Off, c.Multisampling);
        Assert.Equal(Multisampling.On, CommandLine.Parse(new[] { "--msaa", "on" }).Multisampling);
        // Multisampling has three outcomes: On and Off by request, and Auto when the option is
        // absent.
        Assert.Equal(Multisampling.Auto, CommandLine.Parse(Array.Empty<string>()).Multisampling);
        Assert.Null(c.Window);
        Assert.Equal((1280, 720), w.Window);
    }

    /// <summary>
    /// The expected texts are fragments, so a case fixes only the part it quotes. The limit of
    /// 31536000 seconds is 365 * 24 * 3600. A window of 10x960 has the right form but a side below
    /// 160, while -540x960 already fails on its form.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames takes a whole number of at least 1")]
    [InlineData("--frames ten", "--frames takes a whole number")]
    [InlineData("--seconds -1", "--seconds takes a positive number")]
    [InlineData("--frames 10 --seconds 1", "cannot be used together")]
    [InlineData("--headless --screenshot s.png", "needs the window")]
    [InlineData("--fly", "unknown option '--fly'")]
    [InlineData("--bot", "--bot needs a value")]
    [InlineData("--seconds 1e30", "--seconds takes at most 31536000 seconds (a year)")]
    [InlineData("--seed 1 --headless --seed 2", "--seed is given more than once")]
    [InlineData("--headless --headless", "--headless is given more than once")]
    [InlineData("--report|", "--report needs a path, not an empty value")]
    [InlineData("--data-dir|", "--data-dir needs a path, not an empty value")]
    [InlineData("--data-dir| ", "--data-dir needs a path")]
    [InlineData("--screenshot|", "--screenshot needs a path")]
    [InlineData("--msaa 4", "--msaa takes on or off, not '4'")]
    [InlineData("--window 540", "--window takes a size such as 540x960")]
    [InlineData("--window 10x960", "each side 160 to")]
    [InlineData("--window -540x960", "--window takes a size")]
    [InlineData("--headless --window 540x960", "needs the window")]
    public void RejectsBadArgumentsWithAMessage(string args, string expected)
    {
        // A bar splits off a value that may be empty or blank.
        string[] parts = args.Contains('|', StringComparison.Ordinal) ? args.Split('|') : args.Split(' ');
        // "--report|" becomes the option and an empty string, while "--frames" stays a single
        // part, so an empty value and a missing one can be told apart by their messages.
        FormatException e = Assert.Throws<FormatException>(() => CommandLine.Parse(parts));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void HelpNamesTheWindowKeys()
    {
        // F11 is a key and not an option, so the parsing tests would not notice if the help lost
        // it.
        Assert.Contains("F11", CommandLine.USAGE);
        Assert.Contains("--window WxH", CommandLine.USAGE);
    }
}

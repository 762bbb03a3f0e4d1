using HueSiege.Desktop;

namespace HueSiege.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        CommandLine c = CommandLine.Parse(new[]
        {
            "--headless", "--seconds", "2.5", "--autoplay", "--seed", "42", "--data-dir", "d",
            "--report", "r.json", "--verbose", "--dev", "--bot", "precise",
        });

        Assert.True(c.Headless);
        Assert.Equal(2.5, c.Seconds);
        Assert.True(c.Autoplay);
        Assert.Equal(42, c.Seed);
        Assert.Equal("d", c.DataDir);
        Assert.Equal("r.json", c.Report);
        Assert.True(c.Verbose);
        Assert.True(c.Dev);
        Assert.Equal("precise", c.Bot);
        Assert.Null(c.Frames);
        Assert.Equal("human", CommandLine.Parse([]).Bot);
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames takes a whole number of at least 1")]
    [InlineData("--frames ten", "--frames takes a whole number")]
    [InlineData("--seconds -1", "--seconds takes a positive number")]
    [InlineData("--frames 10 --seconds 1", "cannot be used together")]
    [InlineData("--headless --screenshot s.png", "needs the window")]
    [InlineData("--fly", "unknown option '--fly'")]
    [InlineData("--bot", "--bot needs a value")]
    public void RejectsBadArgumentsWithAMessage(string args, string expected)
    {
        string[] parts = args.Split(' ');
        FormatException e = Assert.Throws<FormatException>(() => CommandLine.Parse(parts));
        Assert.Contains(expected, e.Message);
    }
}

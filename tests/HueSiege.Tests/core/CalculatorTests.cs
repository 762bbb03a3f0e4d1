/*
 * Checks that a calculator picks its table by key and result type, then reads the value at the
 * given level, with zero where no table matches.
 */
using HueSiege.Core;
using HueSiege.Platform.Services;

namespace HueSiege.Tests.Core;

public sealed class CalculatorTests
{
    /// <summary>
    /// Order matters here: the second Boost table has to come last to be the one that answers.
    /// </summary>
    private static readonly Calculator Tables = new(new CalculatorConfigSO(
    [
        new IntCalcConfig("Reward", [10, 20, 30]),
        new FloatCalcConfig("Reward", [0.5f]),
        new IntCalcConfig("Boost", [1, 2]),
        new IntCalcConfig("Boost", [7, 8, 9]),
    ]));

    [Theory]
    [InlineData("Reward", 1, 20)]
    [InlineData("Boost", 1, 8)] // two tables match: the later one answers
    [InlineData("Reward", 9, 30)] // past the end keeps the last value
    [InlineData("Missing", 0, 0)]
    public void WholeNumberTables(string key, int level, int expected)
    {
        Assert.Equal(expected, Tables.Calculate<string, int>(key, level));
    }

    [Fact]
    public void OnlyTablesOfTheKeyAndResultKindAnswer()
    {
        // Level 2 is past the single entry, so the last value, 0.5, is returned.
        Assert.Equal(0.5f, Tables.Calculate<string, float>("Reward", 2));
        Assert.Equal(0f, Tables.Calculate<string, float>("Boost", 0));
        Assert.Equal(0, Tables.Calculate<int, int>(1, 0));
    }

    [Fact]
    public void ReadsTheAuthoredSettingsOnFirstUse()
    {
        var calculator = new Calculator(Resources.FromAssetsFolder());

        // The 30 comes from the settings in the assets folder; the tables above would give 10 at
        // level 0.
        Assert.Equal(30, calculator.Calculate<string, int>("Reward", 0));
    }
}

/*
 * Checks how ColorGradient.Evaluate blends color and alpha keys, with gradients read from JSON and
 * gradients built from plain colors.
 */
using HueSiege.Map;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;

namespace HueSiege.Tests.Map;

public class ColorGradientTests
{
    private static ColorGradient Read(string json) => SettingsReader.Read<ColorGradient>(json, "gradient.json");

    /// <summary>
    /// Color and alpha are looked up separately: at 0.75 red is 0.75, but alpha is halfway between
    /// its keys at 0.5 and 1, so 0.5. Times outside 0 to 1 take the end values, and NaN gives the
    /// same as the start.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f)]
    [InlineData(0.75f, 0.75f, 0.5f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void KeysBlendBetweenTheirNeighboursInAnyOrder(float t, float red, float alpha)
    {
        // Red runs 0 to 1; alpha holds 0 to the middle, then climbs to 1. Keys are out of order.
        ColorGradient g = Read("""
            {
              "ColorKeys": [ { "Color": "#ff0000", "Time": 1 }, { "Color": "#000000", "Time": 0 } ],
              "AlphaKeys": [ { "Alpha": 1, "Time": 1 }, { "Alpha": 0, "Time": 0.5 }, { "Alpha": 0, "Time": -3 } ]
            }
            """);

        Color c = g.Evaluate(t);

        Assert.Equal(red, c.R, 4);
        Assert.Equal(alpha, c.A, 4);
    }

    [Fact]
    public void WithoutAlphaKeysTheColorKeysCarryTheAlphaAndWithoutKeysItIsWhite()
    {
        var g = new ColorGradient(Color.FromHex("#00000000"), Color.FromHex("#000000ff"));

        // Two colors lie at the ends, so the middle has half the alpha; a single color holds at
        // 0.9 as well.
        Assert.Equal(0.5f, g.Evaluate(0.5f).A, 2);
        Assert.Equal(Color.White, new ColorGradient().Evaluate(0.3f));
        Assert.Equal(Color.FromHex("#336699"), new ColorGradient(Color.FromHex("#336699")).Evaluate(0.9f));
    }
}

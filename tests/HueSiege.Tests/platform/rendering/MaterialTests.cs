/*
 * Exercises Material as a store of named colors and floats. Built-in colors can be reached through
 * a field or through a name, and both routes must give the same value. Other names yield a
 * fallback until they are set, and Clone must take a snapshot that later writes to the source
 * don't reach.
 */
using HueSiege.Platform;
using HueSiege.Platform.Rendering;

namespace HueSiege.Tests.Platform.Rendering;

public sealed class MaterialTests
{
    private static readonly Color Teal = new(0.1f, 0.6f, 0.6f);

    [Fact]
    public void BuiltInColorNamesAndFieldsAreTheSameValues()
    {
        var m = new Material();
        // Emission is written by name and read by field, the main color the other way round, so
        // both directions are covered.
        m.SetColor(Material.EMISSION_COLOR, Teal);
        Assert.Equal(Teal, m.EmissionColor);
        m.Color = Teal;
        Assert.Equal(Teal, m.GetColor("_Color"));
        Assert.True(m.HasProperty("_EmissionColor"));
    }

    [Fact]
    public void NamedPropertiesFallBackUntilSetAndClonesAreIndependent()
    {
        var m = new Material();
        Assert.Equal(360f, m.GetFloat("_Arc2", 360f));
        Assert.Equal(Color.Clear, m.GetColor("_Rim"));
        Assert.False(m.HasProperty("_Arc2"));

        m.SetFloat("_Arc2", 90f);
        m.SetColor("_Rim", Teal);
        Material copy = m.Clone();
        // Changes the source after cloning; storage shared with the copy would turn its 90 into
        // 10.
        m.SetFloat("_Arc2", 10f);

        Assert.Equal(90f, copy.GetFloat("_Arc2"));
        Assert.Equal(Teal, copy.GetColor("_Rim"));
        Assert.Equal(10f, m.GetFloat("_Arc2"));
    }

    [Theory]
    [InlineData("_Arc2")]
    [InlineData("_Arc2 _Fill")]
    [InlineData("_Fill _Arc2 _Glow _Fill")]
    public void EveryNamedFloatKeepsItsOwnValueWhateverTheOrderTheyAreSetIn(string order)
    {
        string[] names = order.Split(' ');
        var m = new Material();
        for (int i = 0; i < names.Length; i++)
        {
            // The value is the position plus one, so a repeated name is overwritten: "_Fill _Arc2
            // _Glow _Fill" leaves _Fill at 4, _Arc2 at 2 and _Glow at 3.
            m.SetFloat(names[i], i + 1f);
        }

        Material copy = m.Clone();
        // Negative, so it can't be mistaken for a value set in the loop, all of which are 1 or
        // more.
        m.SetFloat(names[0], -5f);
        for (int i = 0; i < names.Length; i++)
        {
            // The last write to a name wins, hence the last index.
            float expected = Array.LastIndexOf(names, names[i]) + 1f;
            Assert.True(copy.TryGetFloat(names[i], out float value));
            Assert.Equal(expected, value);
            Assert.True(copy.HasProperty(names[i]));
            Assert.Equal(names[i] == names[0] ? -5f : expected, m.GetFloat(names[i]));
        }

        Assert.False(m.TryGetFloat("_Other", out _));
        Assert.Equal(7f, m.GetFloat("_Other", 7f));
        Assert.False(m.HasProperty("_Other"));
    }
}

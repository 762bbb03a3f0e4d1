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
        m.SetFloat("_Arc2", 10f);

        Assert.Equal(90f, copy.GetFloat("_Arc2"));
        Assert.Equal(Teal, copy.GetColor("_Rim"));
        Assert.Equal(10f, m.GetFloat("_Arc2"));
    }
}

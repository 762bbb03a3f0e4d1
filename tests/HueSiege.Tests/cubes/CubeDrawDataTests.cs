using System.Numerics;
using HueSiege.Cubes;
using HueSiege.Platform;

namespace HueSiege.Tests.Cubes;

public sealed class CubeDrawDataTests
{
    private static readonly Color Blue = new(0.1f, 0.3f, 0.9f);

    [Theory]
    [InlineData("the same color", false)]
    [InlineData("one bit off", true)]
    [InlineData("minus zero for zero", true)]
    [InlineData("another alpha", true)]
    public void OnlyAColorOfOtherBitsCountsAsAChange(string paint, bool changed)
    {
        var data = new CubeDrawData();
        Color start = Blue with { A = 0f };
        data.Add(Color.White, Vector3.Zero);
        int slot = data.Add(start, Vector3.UnitX);
        data.ClearChanges();
        Color again = paint switch
        {
            "the same color" => start,
            "one bit off" => start with { R = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(start.R) + 1) },
            "minus zero for zero" => start with { A = -0f },
            _ => start with { A = 1f },
        };

        data.SetColor(slot, again);

        Assert.Equal(changed, data.ColorsChanged);
        Assert.Equal(changed ? [slot] : [], data.Changed.ToArray());
        Assert.Equal(again, data.ColorAt(slot));
    }
}

/*
 * Checks how CubeDrawData records which slots were touched since the last ClearChanges. Slots are
 * handed out by Add; SetPosition and SetColor then mark them, and Changed and ColorChanged list
 * the marks until ClearChanges empties them. Both tests clear right after adding, so that the
 * asserts see only the sets that follow.
 */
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
        // Alpha starts at plus zero so that the minus zero case differs from it in the sign bit
        // alone, which a comparison with == would miss.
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
        Assert.Equal(changed ? [slot] : [], data.ColorChanged.ToArray());
        Assert.Equal(again, data.ColorAt(slot));
    }

    // Jumps move cubes every frame and paint recolors a few: the color changes are listed apart, each
    // slot once in either list, whichever change came first, until the instancer has drawn them.
    [Fact]
    public void ColorChangesAreListedApartFromMovesAndEachSlotOnce()
    {
        var data = new CubeDrawData();
        for (int i = 0; i < 4; i++)
        {
            data.Add(Color.White, new Vector3(i, 0f, 0f));
        }

        data.ClearChanges();
        data.SetPosition(2, Vector3.UnitY);
        data.SetColor(3, Blue);
        data.SetColor(2, Blue);
        data.SetPosition(3, Vector3.UnitZ);
        data.SetColor(3, Color.White);
        data.SetPosition(0, Vector3.UnitZ);

        // Slots stand in the order of their first change of either kind: 2 moved, 3 painted, 0
        // moved. Paint alone gives 3, then 2, and the second paint of 3 adds nothing.
        Assert.Equal([2, 3, 0], data.Changed.ToArray());
        Assert.Equal([3, 2], data.ColorChanged.ToArray());

        data.ClearChanges();
        Assert.False(data.ColorsChanged);
        // Slot 3 was in both lists before the clear and must be listable again, now as a move
        // only.
        data.SetPosition(3, Vector3.Zero);
        data.SetColor(1, Blue);
        Assert.Equal([3, 1], data.Changed.ToArray());
        Assert.Equal([1], data.ColorChanged.ToArray());
    }
}

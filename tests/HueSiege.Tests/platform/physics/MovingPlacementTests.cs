using System.Numerics;
using HueSiege.Platform.Physics;

namespace HueSiege.Tests.Platform.Physics;

public class MovingPlacementTests
{
    // A sphere placed after a move adds the object's translation to what the last look kept; that
    // must be the transform of the local center to the bit, signed zeros and cancellations included.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, -0f, 0f)]
    [InlineData(-0f, 1f, -0f, 2f, -0f, -0f)]
    [InlineData(1f, 0f, 0f, -1e8f, 0f, 0f)]
    [InlineData(1e-3f, 3f, -0f, 1e7f, -1e-7f, -0f)]
    [InlineData(0.2f, -0.1f, 0.7f, 3.5f, 1f, -2.25f)]
    public void OffsetAndTranslationMakeTheTransformBitForBit(float x, float y, float z, float tx, float ty, float tz)
    {
        Matrix4x4 world = Matrix4x4.CreateScale(1.5f, 0.5f, 2f)
            * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.1f, -0.3f)
            * Matrix4x4.CreateTranslation(tx, ty, tz);
        AssertSame(new Vector3(x, y, z), world);
        AssertSame(new Vector3(x, y, z), Matrix4x4.CreateTranslation(tx, ty, tz));
        AssertSame(new Vector3(x, y, z), new Matrix4x4(-0f, 0f, 0f, 0f, 0f, -0f, 0f, 0f, 0f, 0f, -1f, 0f, tx, ty, tz, 1f));
    }

    [Fact]
    public void OffsetAndTranslationMakeTheTransformOverWideRanges()
    {
        var rng = new Random(17);
        for (int n = 0; n < 20_000; n++)
        {
            var world = new Matrix4x4(
                Any(rng), Any(rng), Any(rng), 0f,
                Any(rng), Any(rng), Any(rng), 0f,
                Any(rng), Any(rng), Any(rng), 0f,
                Any(rng), Any(rng), Any(rng), 1f);
            AssertSame(new Vector3(Any(rng), Any(rng), Any(rng)), world);
        }
    }

    private static void AssertSame(Vector3 local, Matrix4x4 world)
    {
        var p = default(MovingPlacement);
        p.Take(local, world);
        Vector3 expected = Vector3.Transform(local, world);
        Vector3 placed = p.Offset + p.Translation;
        Assert.Equal(Bits(expected), Bits(placed));

        // A move hands over the new translation alone.
        world.Translation += new Vector3(0.25f, -3f, 1e5f);
        p.Translation = world.Translation;
        Assert.Equal(Bits(Vector3.Transform(local, world)), Bits(p.Offset + p.Translation));
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    // Signed zeros, ones and values over sixty binary orders of magnitude.
    private static float Any(Random rng) => rng.Next(8) switch
    {
        0 => 0f,
        1 => -0f,
        2 => 1f,
        _ => (float)((rng.NextDouble() * 2 - 1) * Math.Pow(2, rng.Next(-30, 30))),
    };
}

using System.Numerics;
using HueSiege.Cubes;
using HueSiege.Platform.Tweens;

namespace HueSiege.Tests.Cubes;

public sealed class CubeJumpsTests
{
    // The field's jumps against the jump tween a cube on its own plays, touched and stepped alike:
    // every frame the drawn places and lifts agree to the bit.
    [Theory]
    [InlineData(1, 0.3f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, 0.6f)]
    [InlineData(4, 0.05f)]
    [InlineData(5, 0f)]
    public void FieldJumpsPlayTheJumpTweensTimelineBitForBit(int seed, float duration)
    {
        const int CUBES = 6;
        var random = new Random(seed);
        var errors = new List<Exception>();
        var runner = new TweenRunner(errors.Add);
        var cubes = new CubeController[CUBES];
        var fieldData = new CubeDrawData();
        var jumps = new CubeJumps(fieldData);
        var tweens = new CubeJump[CUBES];
        for (int i = 0; i < CUBES; i++)
        {
            var rest = new Vector3(random.Next(-20, 20) + 0.5f, (float)random.NextDouble(), random.Next(-20, 20) * 0.25f);
            (cubes[i], tweens[i]) = Alike(runner, fieldData, jumps, i, rest, duration);
        }

        float[] delays = [0f, 0.2f, duration, 0.013f];
        float[] heights = [0.8f, 0.6f, 1.7f];
        float[] deltas = [1f / 60f, 1f / 60f, 1f / 30f, 0f, 0.0001f, 0.25f, duration * 2f + 0.01f];
        for (int frame = 0; frame < 3000; frame++)
        {
            // Touches land between updates, several on one cube now and then, mid-flight or not.
            int touches = random.Next(4);
            for (int k = 0; k < touches; k++)
            {
                int cube = random.Next(CUBES);
                float delay = delays[random.Next(delays.Length)];
                float height = heights[random.Next(heights.Length)];
                tweens[cube].Restart(delay);
                tweens[cube].Height = height;
                jumps.Leap(cube, delay, height, duration);
                AssertSame(cubes, fieldData, tweens, jumps, frame);
            }

            float delta = deltas[random.Next(deltas.Length)];
            runner.Update(delta, 1f / 60f);
            jumps.Step(delta, 1f / 60f);
            AssertSame(cubes, fieldData, tweens, jumps, frame);
            for (int i = 0; i < CUBES; i++)
            {
                Assert.Equal(tweens[i].IsPlaying, jumps.IsRunning(i));
            }
        }

        Assert.Empty(errors);
    }

    // Steps that end a jump's first loop on its duration, a bit either side of it and a bit short of
    // the end of the second: where the loop turns, the field's jump and the tween agree to the bit.
    public static TheoryData<float, float[]> LoopEdges() => new()
    {
        { 0.3f, [0.3f, 0.3f] },
        { 0.3f, [MathF.BitDecrement(0.3f), 0f, MathF.BitDecrement(0.3f)] },
        { 0.3f, [MathF.BitIncrement(0.3f)] },
        { 0.3f, [MathF.BitDecrement(0.6f)] },
        { 0.3f, [0.6f] },
        { 0.3f, [0.1f, 0.2f, 0.1f, 0.2f] },
        { 1f, [MathF.BitDecrement(1f), MathF.BitDecrement(1f)] },
        { 1f, [MathF.BitDecrement(2f)] },
        { 1f, [1f, 1f] },
        { 1e-30f, [1e-30f, MathF.BitDecrement(1e-30f)] },
        { float.Epsilon, [float.Epsilon, 0f] },
        { float.MaxValue, [float.MaxValue, 0f, float.MaxValue] },
        { float.PositiveInfinity, [1f, 1e30f] },
    };

    [Theory]
    [MemberData(nameof(LoopEdges))]
    public void FieldJumpsTurnWhereTheTweenTurns(float duration, float[] deltas)
    {
        var errors = new List<Exception>();
        var runner = new TweenRunner(errors.Add);
        var fieldData = new CubeDrawData();
        var jumps = new CubeJumps(fieldData);
        (CubeController cube, CubeJump tween) = Alike(runner, fieldData, jumps, 0, new Vector3(1.5f, 0.25f, -2f), duration);
        tween.Restart(0f);
        tween.Height = 0.8f;
        jumps.Leap(0, 0f, 0.8f, duration);
        for (int frame = 0; frame < deltas.Length; frame++)
        {
            runner.Update(deltas[frame], 1f / 60f);
            jumps.Step(deltas[frame], 1f / 60f);
            AssertSame([cube], fieldData, [tween], jumps, frame);
            Assert.Equal(tween.IsPlaying, jumps.IsRunning(0));
        }

        Assert.Empty(errors);
    }

    [Fact]
    public void AKilledJumpStaysWhereItIsAndTakesNoTouch()
    {
        var data = new CubeDrawData();
        var jumps = new CubeJumps(data);
        data.Add(default, new Vector3(2f, 0f, 3f));
        jumps.Add(0);
        jumps.SetRest(0, new Vector3(2f, 0f, 3f));
        jumps.Leap(0, 0f, 0.8f, 0.3f);
        jumps.Step(0.1f, 0.1f);
        Vector3 at = data.PositionAt(0);
        Assert.True(at.Y > 0f);

        jumps.Kill(0);
        jumps.Leap(0, 0f, 0.8f, 0.3f);
        jumps.Step(0.1f, 0.1f);

        Assert.Equal(at, data.PositionAt(0));
        Assert.False(jumps.IsRunning(0));
    }

    // A cube on its own with its jump tween, and slot i of a field's jumps, resting at the same place.
    private static (CubeController Cube, CubeJump Tween) Alike(TweenRunner runner, CubeDrawData fieldData, CubeJumps jumps, int i, Vector3 rest, float duration)
    {
        var cube = new CubeController();
        cube.PlaceAlone(rest);
        fieldData.Add(default, rest);
        jumps.Add(i);
        jumps.SetRest(i, rest);

        // As a cube on its own makes its jump at start: kept, paused until the first touch.
        var jump = new CubeJump(runner, cube, duration, 0f, 0f);
        jump.SetRest(rest);
        runner.Add(jump).SetLoops(2, LoopType.Yoyo).SetAutoKill(false);
        jump.Pause();
        return (cube, jump);
    }

    private static void AssertSame(CubeController[] cubes, CubeDrawData fieldData, CubeJump[] tweens, CubeJumps jumps, int frame)
    {
        for (int i = 0; i < tweens.Length; i++)
        {
            Vector3 a = cubes[i].CurrentPosition, b = fieldData.PositionAt(i);
            Assert.True(Bits(a) == Bits(b), $"frame {frame}, cube {i}: tween at {a}, field at {b}");
            Assert.Equal(BitConverter.SingleToInt32Bits(tweens[i].Lift), BitConverter.SingleToInt32Bits(jumps.LiftAt(i)));
        }
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}

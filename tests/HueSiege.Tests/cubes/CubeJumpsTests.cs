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
            cubes[i] = new CubeController();
            cubes[i].PlaceAlone(rest);
            fieldData.Add(default, rest);
            jumps.Add(i);
            jumps.SetRest(i, rest);

            // As a cube on its own makes its jump at start: kept, paused until the first touch.
            var jump = new CubeJump(runner, cubes[i], duration, 0f, 0f);
            jump.SetRest(rest);
            tweens[i] = runner.Add(jump).SetLoops(2, LoopType.Yoyo).SetAutoKill(false);
            tweens[i].Pause();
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

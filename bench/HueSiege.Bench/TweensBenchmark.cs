/*
 * Fills one TweenRunner with a near-even mix of six tween kinds, each bound to its own Values
 * object, and steps it by hand with fixed frame times. Creation and warm-up come before measuring,
 * which keeps their one-time work out of the figures; allocation and then time are measured on the
 * same runner as it keeps advancing.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Tweens;

namespace HueSiege.Bench;

/// <summary>
/// 10,000 endless tweens of every kind (float, vector, rotation, color, punch, and sequences)
/// advanced by the runner: time per update and bytes allocated per update once warm (mean and most in one update).
/// </summary>
public sealed class TweensBenchmark : IBenchmark
{
    private const int TWEENS = 10_000;
    private const int WARM_UPDATES = 120;
    private const float FRAME = 1f / 60f;

    public string Name => "tweens";

    public void Run(BenchResult result)
    {
        var runner = new TweenRunner(e => throw e);
        var values = new Values[TWEENS];
        Ease[] eases = Enum.GetValues<Ease>();
        for (int i = 0; i < TWEENS; i++)
        {
            // Declared inside the loop so that each tween's lambdas capture their own object; one
            // shared variable would leave them all writing to the last.
            Values v = values[i] = new Values();
            Tween tween = (i % 6) switch
            {
                0 => runner.To(() => v.Float, x => v.Float = x, 1f, 1f),
                1 => runner.To(() => v.Vector, x => v.Vector = x, Vector3.One, 0.8f),
                2 => runner.To(() => v.Rotation, x => v.Rotation = x, Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f), 1.2f),
                3 => runner.To(() => v.Color, x => v.Color = x, Color.White, 0.9f),
                4 => runner.Punch(() => v.Vector, x => v.Vector = x, Vector3.One, 0.5f, 8, 0.7f),
                _ => runner.Sequence()
                    .Append(runner.To(() => v.Float, x => v.Float = x, 2f, 0.3f))
                    .Join(runner.To(() => v.Vector, x => v.Vector = x, Vector3.UnitY, 0.4f))
                    .AppendInterval(0.1f)
                    .AppendCallback(v.Tick),
            };

            // Since 6 is a multiple of 2 and 3, the kind settles loop type and clock: 0, 2 and 4
            // get Yoyo, 0 and 3 are realtime. The delay varies within a kind. For i = 8: a
            // rotation, Yoyo, 0.05 s delay, not realtime.
            tween.SetEase(eases[i % eases.Length]).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart)
                .SetDelay(i % 7 * 0.05f).SetRealtime(i % 3 == 0).SetTarget(v);
        }

        // 120 steps make 2 s, more than the longest delay (0.3 s) plus the longest duration (1.2
        // s).
        for (int i = 0; i < WARM_UPDATES; i++)
        {
            runner.Update(FRAME, FRAME);
        }

        Action update = () => runner.Update(FRAME * 0.5f, FRAME);
        AllocatedBytes bytes = Measure.AllocatedBytesPerCall(update, 600);
        double seconds = Measure.SecondsPerCall(update, 200);

        result.Set("tweens", runner.ActiveCount);
        result.Set("allocatedBytesPerUpdate", bytes.PerCall);
        result.Set("allocatedBytesMaxUpdate", bytes.MaxCall);
        result.Set("microsecondsPerUpdate", seconds * 1e6);
    }

    private sealed class Values
    {
        public float Float;
        public Vector3 Vector;
        public Quaternion Rotation = Quaternion.Identity;
        public Color Color = Color.Black;
        public int Ticks;

        public void Tick() => Ticks++;
    }
}

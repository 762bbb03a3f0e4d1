using System.Numerics;
using HueSiege.Platform.Tweens;

namespace HueSiege.Cubes;

/// <summary>
/// The jumps of a field's cubes, one a draw data slot, kept side by side and stepped together by
/// the tween runner. Each runs exactly as a cube on its own runs its <see cref="CubeJump"/>: from
/// the resting place up to the top and back (two yoyo loops of the cube's jump duration, the
/// runner's default ease, game time), kept for the next touch, which rewinds it to where it
/// began and plays it again after the touch's delay. A step reads this array and writes the
/// draw data, and touches neither a tween object nor the cube.
/// </summary>
internal sealed class CubeJumps : ITweenBatch
{
    private const int LOOPS = 2;

    // Duration taken (at the first jump), start lift read, something shown since the last rewind,
    // over, gone with its cube.
    private const byte USED = 1;
    private const byte STARTED = 2;
    private const byte RENDERED = 4;
    private const byte COMPLETE = 8;
    private const byte KILLED = 16;

    private readonly CubeDrawData _drawData;
    private Slot[] _slots = new Slot[64];
    private ulong[] _running = new ulong[1];
    private int _count;

    public CubeJumps(CubeDrawData drawData)
    {
        _drawData = drawData;
    }

    private struct Slot
    {
        public double Elapsed;
        public Vector3 Rest;
        public float Delay;
        public float Duration;
        public float StartLift;
        public float Lift;
        public float Height;
        public byte Flags;
    }

    /// <summary>How far up the cube of <paramref name="slot"/> is: 0 resting, 1 at the top.</summary>
    public float LiftAt(int slot) => _slots[slot].Lift;

    /// <summary>Whether the jump of <paramref name="slot"/> is on its way (or waiting out its delay).</summary>
    public bool IsRunning(int slot) => slot < _count && (_running[slot >> 6] & (1UL << (slot & 63))) != 0;

    /// <summary>Makes room for the jump of draw data slot <paramref name="slot"/>, resting.</summary>
    public void Add(int slot)
    {
        if (slot >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(_slots.Length * 2, slot + 1));
        }

        if ((slot >> 6) >= _running.Length)
        {
            Array.Resize(ref _running, Math.Max(_running.Length * 2, (slot >> 6) + 1));
        }

        _slots[slot] = default;
        _count = Math.Max(_count, slot + 1);
    }

    /// <summary>Where the cube of <paramref name="slot"/> rests; the top is above its ground point.</summary>
    public void SetRest(int slot, Vector3 rest) => _slots[slot].Rest = rest;

    /// <summary>
    /// Jumps the cube of <paramref name="slot"/> to <paramref name="height"/> after
    /// <paramref name="delay"/> seconds; the first jump fixes the duration for all later ones.
    /// A jump still running (or waiting) goes back to where it began, at its own height, first.
    /// </summary>
    public void Leap(int slot, float delay, float height, float duration)
    {
        ref Slot s = ref _slots[slot];
        if ((s.Flags & KILLED) != 0)
        {
            return;
        }

        if ((s.Flags & USED) == 0)
        {
            Tween.CheckDuration(duration, nameof(duration));
            s.Duration = duration;
            s.Flags |= USED;
        }

        Replay(ref s, slot, delay, height);
    }

    /// <summary>
    /// <see cref="Leap"/> for a caller that does not know the cube's duration: done, and true, when
    /// the first jump has fixed it already (or the cube is gone); false, doing nothing, before that.
    /// </summary>
    public bool LeapAgain(int slot, float delay, float height)
    {
        ref Slot s = ref _slots[slot];
        if ((s.Flags & KILLED) != 0)
        {
            return true;
        }

        if ((s.Flags & USED) == 0)
        {
            return false;
        }

        Replay(ref s, slot, delay, height);
        return true;
    }

    // Rewinds the jump to where it began and plays it again after the delay.
    private void Replay(ref Slot s, int slot, float delay, float height)
    {
        s.Elapsed = 0.0;
        s.Flags &= unchecked((byte)~COMPLETE);
        if ((s.Flags & RENDERED) != 0)
        {
            s.Flags &= unchecked((byte)~RENDERED);
            SetLift(ref s, slot, s.StartLift);
        }

        if (!(delay >= 0f))
        {
            // Rewound and left waiting, as a tween given a bad delay is.
            _running[slot >> 6] &= ~(1UL << (slot & 63));
            Tween.CheckDelay(delay, nameof(delay));
        }

        s.Delay = delay;
        s.Height = height;
        _running[slot >> 6] |= 1UL << (slot & 63);
    }

    /// <summary>
    /// Whether <see cref="Leap"/> with <paramref name="delay"/> and <paramref name="height"/> would
    /// leave the jump of <paramref name="slot"/> exactly as it is: the cube is gone, or that very
    /// jump was set off and not stepped since, so its clock is still at 0 and nothing of it is shown.
    /// </summary>
    public bool LeapChangesNothing(int slot, float delay, float height)
    {
        ref Slot s = ref _slots[slot];
        return (s.Flags & KILLED) != 0
            || ((s.Flags & (USED | RENDERED | COMPLETE)) == USED && s.Elapsed == 0.0 && s.Delay == delay && s.Height == height && IsRunning(slot));
    }

    /// <summary>Stops the jump for good where it is: its cube is gone.</summary>
    public void Kill(int slot)
    {
        _slots[slot].Flags |= KILLED;
        _running[slot >> 6] &= ~(1UL << (slot & 63));
    }

    public void Step(float gameDelta, float realDelta)
    {
        ulong[] running = _running;
        for (int w = 0; w < running.Length; w++)
        {
            ulong bits = running[w];
            while (bits != 0)
            {
                int b = BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                int slot = (w << 6) + b;
                if (StepOne(ref _slots[slot], slot, gameDelta))
                {
                    running[w] &= ~(1UL << b);
                }
            }
        }
    }

    // The tween's timeline for two yoyo loops; true once over.
    private bool StepOne(ref Slot s, int slot, float delta)
    {
        double elapsed = s.Elapsed + delta;
        s.Elapsed = elapsed;
        if (elapsed < s.Delay)
        {
            if ((s.Flags & RENDERED) != 0)
            {
                s.Flags &= unchecked((byte)~RENDERED);
                SetLift(ref s, slot, s.StartLift);
            }

            return false;
        }

        if ((s.Flags & STARTED) == 0)
        {
            s.Flags |= STARTED;
            s.StartLift = s.Lift;
        }

        double position = elapsed - s.Delay;
        double duration = s.Duration;
        s.Flags |= RENDERED;
        if (duration <= 0.0 || position >= LOOPS * duration)
        {
            // The last loop goes back: it ends where the jump began.
            RenderAt(ref s, slot, 0f);
            s.Flags |= COMPLETE;
            return true;
        }

        double loops = position / duration;
        long loop = (long)Math.Floor(loops);
        float fraction = (float)(loop == 0 ? loops : (position - loop * duration) / duration);
        RenderAt(ref s, slot, (loop & 1) == 1 ? 1f - fraction : fraction);
        return false;
    }

    private void RenderAt(ref Slot s, int slot, float fraction)
    {
        float t = Easing.Evaluate(TweenRunner.DEFAULT_EASE, fraction);

        // Exact ends, as every value tween makes them.
        SetLift(ref s, slot, t == 0f ? s.StartLift : t == 1f ? 1f : s.StartLift + (1f - s.StartLift) * t);
    }

    private void SetLift(ref Slot s, int slot, float lift)
    {
        s.Lift = lift;
        var top = new Vector3(s.Rest.X, s.Height, s.Rest.Z);
        _drawData.SetPosition(slot, Vector3.Lerp(s.Rest, top, lift));
    }
}

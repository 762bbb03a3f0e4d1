using System.Numerics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Particles;

/// <summary>
/// A particle effect: emits camera-facing square particles in bursts and at a steady rate from a
/// shape, moves them under gravity and drag, and draws one billboard per live particle. Particle
/// systems on descendant objects are its child effects: Play, Pause, Stop and Clear reach them too
/// when asked, so an effect built from several emitters behaves as one.
/// The particles live in arrays sized by <see cref="MaxParticles"/>; a frame allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component, IDrawable
{
    /// <summary>Live particles at most; emission beyond it is dropped.</summary>
    public int MaxParticles = 256;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;

    /// <summary>Whether the cycle starts over after <see cref="Duration"/>; otherwise emission ends there.</summary>
    public bool Looping;

    /// <summary>Start playing when the object comes alive, and whenever it is enabled again.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Run on real seconds, unaffected by the game's time scale.</summary>
    public bool UseRealTime;

    public ParticleSpace SimulationSpace = ParticleSpace.World;

    /// <summary>Seed of the system's own random sequence, read when it awakes.</summary>
    public uint Seed = 1;

    /// <summary>When set, random draws (values in [0, 1)) come from here instead of the seeded sequence.</summary>
    public Func<float>? RandomSource;

    /// <summary>Seconds a particle lives, picked at random per particle.</summary>
    public FloatRange StartLifetime = 1f;

    /// <summary>Initial speed along the shape's direction, world units per second.</summary>
    public FloatRange StartSpeed = 2f;

    /// <summary>Initial edge length of the particle's square, world units.</summary>
    public FloatRange StartSize = 0.2f;

    /// <summary>Initial color, mixed at random between the two.</summary>
    public ColorRange StartColor = Color.White;

    /// <summary>Size factor from birth to death.</summary>
    public FloatRange SizeOverLifetime = 1f;

    /// <summary>Tint multiplied onto the start color from birth to death (fade out with a zero alpha at the end).</summary>
    public ColorRange ColorOverLifetime = Color.White;

    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float Gravity;

    /// <summary>Fraction of velocity lost per second, as an exponential decay rate.</summary>
    public float Drag;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime;

    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();

    public ParticleShape Shape = ParticleShape.Cone;

    /// <summary>Radius of the sphere, or of the cone's base disc.</summary>
    public float Radius;

    /// <summary>Half-angle of the cone around the emitter's forward, degrees.</summary>
    public float ConeAngle = 25f;

    private readonly List<ParticleSystem> _family = new();
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private ParticleRandom _random = new(1);
    private double _time;
    private double _emitCarry;
    private bool _playing;
    private bool _paused;

    /// <summary>True while the emission cycle runs and the system is not paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>True while new particles come out: playing, and looping or not yet past the duration.</summary>
    public bool IsEmitting => IsPlaying && (Looping || _time < Duration);

    /// <summary>Live particles of this system alone.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)_time;

    /// <summary>True while this system (and, with <paramref name="withChildren"/>, any child effect) plays or still shows particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren)
        {
            return _playing || _count > 0;
        }

        CollectFamily(true);
        bool alive = false;
        for (int i = 0; i < _family.Count && !alive; i++)
        {
            alive = _family[i]._playing || _family[i]._count > 0;
        }

        _family.Clear();
        return alive;
    }

    /// <summary>
    /// Resumes a paused system; starts a stopped one, or a one-shot past its duration, from the beginning
    /// of its cycle (its bursts fire again). A system that is emitting carries on.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        CollectFamily(withChildren);
        for (int i = 0; i < _family.Count; i++)
        {
            _family[i].PlaySelf();
        }

        _family.Clear();
    }

    /// <summary>Freezes emission and every live particle where it is, until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        CollectFamily(withChildren);
        for (int i = 0; i < _family.Count; i++)
        {
            _family[i]._paused = true;
        }

        _family.Clear();
    }

    /// <summary>
    /// Stops emission. Live particles play out their lives (a paused system lets them move again), or with
    /// <paramref name="clear"/> vanish at once.
    /// </summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        CollectFamily(withChildren);
        for (int i = 0; i < _family.Count; i++)
        {
            ParticleSystem s = _family[i];
            s._playing = false;
            s._paused = false;
            if (clear)
            {
                s._count = 0;
            }
        }

        _family.Clear();
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        CollectFamily(withChildren);
        for (int i = 0; i < _family.Count; i++)
        {
            _family[i]._count = 0;
        }

        _family.Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count; i++)
        {
            Spawn(0f);
        }
    }

    protected internal override void Awake()
    {
        _random = new ParticleRandom(Seed);
        EnsureCapacity();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisable()
    {
        // A pooled effect that comes back must not show what it showed before it went away.
        _playing = false;
        _paused = false;
        _count = 0;
    }

    // Late, so that emitters moved during Update and by tweens emit from where they ended up.
    protected internal override void LateUpdate()
    {
        float dt = UseRealTime ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.DeltaTime;
        if (_paused || dt <= 0f)
        {
            return;
        }

        EnsureCapacity();
        Simulate(dt);
        if (!_playing)
        {
            return;
        }

        EmitOver(dt);
        if (!Looping && _time >= Duration && _count == 0)
        {
            _playing = false;
        }
    }

    public void Draw(DrawList drawList)
    {
        if (_count == 0)
        {
            return;
        }

        bool local = SimulationSpace == ParticleSpace.Local;
        Matrix4x4 world = local ? SceneObject.WorldMatrix : Matrix4x4.Identity;
        float scale = local ? UniformScale() : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            ref BillboardDraw b = ref drawList.Billboards.AddRef();
            b.Position = local ? Vector3.Transform(p.Position, world) : p.Position;
            b.Size = p.Size * SizeOverLifetime.Lerp(t) * scale;
            Color tint = ColorOverLifetime.Lerp(t);
            b.Color = new Color(p.Color.R * tint.R, p.Color.G * tint.G, p.Color.B * tint.B, p.Color.A * tint.A);
        }
    }

    private void PlaySelf()
    {
        if (_paused)
        {
            _paused = false;
            if (_playing)
            {
                return;
            }
        }

        // Still playing out the last cycle's particles is not playing: a one-shot starts over.
        if (_playing && (Looping || _time < Duration))
        {
            return;
        }

        _playing = true;
        _time = 0;
        _emitCarry = 0;
    }

    private void CollectFamily(bool withChildren)
    {
        _family.Clear();
        if (withChildren)
        {
            SceneObject.GetComponentsInChildren(_family, includeInactive: true);
        }
        else
        {
            _family.Add(this);
        }
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length != max)
        {
            Array.Resize(ref _particles, max);
            _count = Math.Min(_count, max);
        }
    }

    private void Simulate(float dt)
    {
        float keep = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        Vector3 gravityStep = GravityVector() * dt;
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity = p.Velocity * keep + gravityStep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>Runs the emission timeline over the frame, wrapping cycles when looping.</summary>
    private void EmitOver(float dt)
    {
        double start = _time;
        double end = _time + dt;
        if (Duration <= 0f)
        {
            return;
        }

        if (!Looping)
        {
            double stop = Math.Min(end, Duration);
            if (stop > start)
            {
                EmitWindow(start, stop, end - stop);
            }

            _time = stop;
            return;
        }

        while (end >= Duration)
        {
            EmitWindow(start, Duration, end - Duration);
            end -= Duration;
            start = 0;
        }

        EmitWindow(start, end, 0);
        _time = end;
    }

    /// <summary>Emits what falls in [<paramref name="a"/>, <paramref name="b"/>) of the cycle; <paramref name="after"/> is frame time left after b.</summary>
    private void EmitWindow(double a, double b, double after)
    {
        if (RateOverTime > 0f)
        {
            double carry = _emitCarry;
            double total = carry + RateOverTime * (b - a);
            int n = (int)Math.Floor(total);
            for (int j = 1; j <= n; j++)
            {
                // Spread the stream over the frame instead of clumping it at one spot.
                double emittedAt = a + (j - carry) / RateOverTime;
                Spawn((float)(b - emittedAt + after));
            }

            _emitCarry = total - n;
        }

        ParticleBurst[] bursts = Bursts;
        for (int i = 0; i < bursts.Length; i++)
        {
            ParticleBurst burst = bursts[i];
            if (burst.Count <= 0)
            {
                continue;
            }

            if (burst.Cycles == 1 || burst.Interval <= 0f)
            {
                if (burst.Time >= a && burst.Time < b)
                {
                    SpawnBurst(burst.Count, (float)(b - burst.Time + after));
                }

                continue;
            }

            int first = Math.Max(0, (int)Math.Ceiling((a - burst.Time) / burst.Interval));
            int last = (int)Math.Ceiling((b - burst.Time) / burst.Interval) - 1;
            if (burst.Cycles > 0)
            {
                last = Math.Min(last, burst.Cycles - 1);
            }

            for (int k = first; k <= last; k++)
            {
                double at = burst.Time + (double)k * burst.Interval;
                SpawnBurst(burst.Count, (float)(b - at + after));
            }
        }
    }

    private void SpawnBurst(int count, float age)
    {
        for (int i = 0; i < count; i++)
        {
            Spawn(age);
        }
    }

    /// <summary>Adds one particle that was born <paramref name="age"/> seconds ago.</summary>
    private void Spawn(float age)
    {
        if (_count >= _particles.Length)
        {
            return;
        }

        float lifetime = StartLifetime.Lerp(NextFloat());
        float speed = StartSpeed.Lerp(NextFloat());
        float size = StartSize.Lerp(NextFloat());
        Color color = StartColor.Lerp(NextFloat());
        SampleShape(out Vector3 position, out Vector3 direction);
        if (lifetime <= 0f || age >= lifetime)
        {
            return;
        }

        Vector3 velocity = direction * speed;
        if (SimulationSpace == ParticleSpace.World)
        {
            Matrix4x4 world = SceneObject.WorldMatrix;
            position = Vector3.Transform(position, world);
            velocity = Vector3.TransformNormal(velocity, world);
            size *= UniformScale();
        }

        if (age > 0f)
        {
            float keep = Drag > 0f ? MathF.Exp(-Drag * age) : 1f;
            velocity = velocity * keep + GravityVector() * age;
            position += velocity * age;
        }

        ref Particle p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = velocity;
        p.Age = age;
        p.Lifetime = lifetime;
        p.Size = size;
        p.Color = color;
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomDirection();
                position = direction * (Radius * MathF.Cbrt(NextFloat()));
                break;
            case ParticleShape.Cone:
                {
                    float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.DEG_TO_RAD);
                    float cos = 1f - NextFloat() * (1f - cosMax);
                    float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                    float phi = NextFloat() * MathF.Tau;
                    direction = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
                    float r = Radius * MathF.Sqrt(NextFloat());
                    float psi = NextFloat() * MathF.Tau;
                    position = new Vector3(r * MathF.Cos(psi), r * MathF.Sin(psi), 0f);
                    break;
                }

            default:
                direction = RandomDirection();
                position = Vector3.Zero;
                break;
        }
    }

    private Vector3 RandomDirection()
    {
        float z = NextFloat() * 2f - 1f;
        float phi = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private Vector3 GravityVector()
    {
        var down = new Vector3(0f, -Gravity, 0f);
        return SimulationSpace == ParticleSpace.World || Gravity == 0f
            ? down
            : Vector3.Transform(down, Quaternion.Conjugate(SceneObject.Rotation));
    }

    private float UniformScale()
    {
        Vector3 s = SceneObject.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }

    private float NextFloat() => RandomSource != null ? RandomSource() : _random.NextFloat();
}

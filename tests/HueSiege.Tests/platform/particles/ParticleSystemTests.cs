/*
 * Checks the particle system through its particle count, its play state and the billboards it adds
 * to the engine's draw list. Make builds an engine with one system, applies a test's settings and
 * only then adds the object to the scene, where the system starts by itself. Time moves by a fixed
 * step per frame, so emission, ageing and motion can be worked out by hand. Later tests cover
 * nested systems, simulation space, real time, seeding and the particle limit.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Particles;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Particles;

public class ParticleSystemTests
{
    // Steps that are exact in binary keep ages and lifetimes free of rounding.
    private const double STEP = 0.125;

    /// <summary>
    /// The setup runs after the two long defaults, so a test can override them, and before AddRoot,
    /// so the settings are in place when the system starts. With a lifetime of 10 s nothing dies in
    /// the short runs, and the count equals the number emitted.
    /// </summary>
    private static (Engine Engine, ParticleSystem System) Make(Action<ParticleSystem> setup, double step = STEP)
    {
        var engine = new Engine(new ManualTimeSource { Step = step });
        var obj = new SceneObject("fx");
        ParticleSystem ps = obj.AddComponent<ParticleSystem>();
        ps.StartLifetime = 10f;
        ps.Duration = 10f;
        setup(ps);
        engine.MainScene.AddRoot(obj);
        return (engine, ps);
    }

    /// <summary>
    /// Row two fires at 0, 0.25 and 0.5 s: 3 * 5 = 15. In row three, zero cycles means repeating
    /// until the cycle ends, so it fires at 0, 0.25, 0.5 and 0.75 s but not at 1 s: 4 * 4 = 16.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 0f, 1f, false, 7)]
    [InlineData(5, 3, 0.25f, 1f, false, 15)]
    [InlineData(4, 0, 0.25f, 1f, false, 16)] // every 0.25 s for the whole 1 s cycle
    [InlineData(3, 1, 0f, 0.5f, true, 6)] // a looping 0.5 s cycle fires twice in 1 s
    public void BurstEmitsExactlyItsCount(int count, int cycles, float interval, float duration, bool looping, int expected)
    {
        (Engine engine, ParticleSystem ps) = Make(p =>
        {
            p.Bursts = [new ParticleBurst(0f, count, cycles, interval)];
            p.Duration = duration;
            p.Looping = looping;
        });

        engine.RunFrames(8); // 1 s

        Assert.Equal(expected, ps.ParticleCount);
        Assert.Equal(expected, engine.DrawList.Billboards.Count);
    }

    /// <summary>
    /// Each row covers one second, so the expected count equals the rate. In the last row a frame
    /// is due 5 * 0.25 = 1.25 particles, so the fraction has to carry over to later frames.
    /// </summary>
    [Theory]
    [InlineData(50f, 1.0 / 60.0, 60, 50)]
    [InlineData(10f, 1.0 / 64.0, 64, 10)]
    [InlineData(30f, 0.1, 10, 30)]
    [InlineData(5f, 0.25, 4, 5)] // faster than the frames: several per frame
    public void ContinuousEmissionKeepsItsRate(float rate, double step, int frames, int expected)
    {
        (Engine engine, ParticleSystem ps) = Make(p =>
        {
            p.RateOverTime = rate;
            p.Duration = 0.7f; // wraps mid-run without losing the carry
            p.Looping = true;
        }, step);

        engine.RunFrames(frames);

        Assert.Equal(expected, ps.ParticleCount);
    }

    /// <summary>
    /// A burst at time 0 ages through its first frame, so after n frames it is n steps old, and it
    /// dies once its age reaches the lifetime. For 0.3 s it is alive at 0.25 s and gone at 0.375 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.125, 3)]
    [InlineData(0.3f, 0.125, 2)]
    [InlineData(1f, 0.25, 3)]
    public void ParticlesDieAtTheirLifetime(float lifetime, double step, int framesAlive)
    {
        (Engine engine, ParticleSystem ps) = Make(p =>
        {
            p.Bursts = [new ParticleBurst(0f, 4)];
            p.StartLifetime = lifetime;
        }, step);

        engine.RunFrames(framesAlive);
        Assert.Equal(4, ps.ParticleCount);

        engine.RunFrame();
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0, engine.DrawList.Billboards.Count);
    }

    [Fact]
    public void RandomLifetimesEndEachParticleOnItsOwn()
    {
        (Engine engine, ParticleSystem ps) = Make(p =>
        {
            p.Bursts = [new ParticleBurst(0f, 100)];
            p.StartLifetime = new FloatRange(0.25f, 1f);
        });

        engine.RunFrame();
        Assert.Equal(100, ps.ParticleCount);
        engine.RunFrames(3); // 0.5 s: a third of the lifetimes are over
        // About 67 of the 100 should be left, and the wide range allows for the random spread.
        // Anything other than 0 or 100 shows that the particles do not share one lifetime.
        Assert.InRange(ps.ParticleCount, 40, 90);
        engine.RunFrames(4); // 1 s: all of them
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StopEndsEmissionAndEitherLetsParticlesFinishOrClearsThem(bool clear)
    {
        (Engine engine, ParticleSystem ps) = Make(p =>
        {
            p.RateOverTime = 8f; // one per frame
            p.Looping = true;
            p.StartLifetime = 0.5f;
        });
        engine.RunFrames(3);
        Assert.Equal(3, ps.ParticleCount);

        ps.Stop(clear: clear);
        Assert.False(ps.IsPlaying);
        // Clearing takes effect within the call, before another frame runs.
        Assert.Equal(clear ? 0 : 3, ps.ParticleCount);

        engine.RunFrame(); // no newcomer; the oldest is 0.375 s old
        Assert.Equal(clear ? 0 : 3, engine.DrawList.Billboards.Count);
        Assert.Equal(!clear, ps.IsAlive());

        // The newest particle was 0.125 s old after the last frame, so three more bring it to 0.5
        // s and empty the system.
        engine.RunFrames(3);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void PauseFreezesParticlesUntilPlay()
    {
        (Engine engine, ParticleSystem ps) = Make(p =>
        {
            p.RateOverTime = 8f;
            p.Looping = true;
            p.StartLifetime = 0.5f;
            p.StartSpeed = 3f;
        });
        engine.RunFrames(2);
        ps.Pause();
        // A frame runs after the pause, so the snapshot comes from a paused frame like the one it
        // is compared with.
        engine.RunFrame();
        Vector3[] frozen = Positions(engine);

        engine.RunFrames(10); // far past every lifetime
        Assert.True(ps.IsPaused);
        Assert.Equal(frozen, Positions(engine));

        ps.Play();
        engine.RunFrame();
        Assert.True(ps.IsPlaying);
        Assert.Equal(3, ps.ParticleCount); // one more in, none old enough to go
        // The particles have a start speed, so once time runs again the first one must have moved.
        Assert.NotEqual(frozen[0], Positions(engine)[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithChildrenReachesChildEffects(bool withChildren)
    {
        var engine = new Engine(new ManualTimeSource { Step = STEP });
        var root = new SceneObject("fx");
        var child = new SceneObject("sparks");
        // The holder has no particle system of its own, so the calls must look past a plain object
        // to reach the one below it.
        root.AddChild(new SceneObject("holder")).AddChild(child);
        ParticleSystem parent = root.AddComponent<ParticleSystem>();
        ParticleSystem inner = child.AddComponent<ParticleSystem>();
        foreach (ParticleSystem p in new[] { parent, inner })
        {
            // Neither system starts by itself, so the inner one plays only if a call reaches it.
            p.PlayOnAwake = false;
            p.Looping = true;
            p.RateOverTime = 8f;
        }

        engine.MainScene.AddRoot(root);

        parent.Play(withChildren);
        engine.RunFrames(2);
        Assert.Equal(withChildren, inner.IsPlaying);
        Assert.Equal(withChildren ? 2 : 0, inner.ParticleCount);

        // If the parent's Play did not reach the child, this starts it alone, so the Pause and
        // Stop below have a running child to affect or leave be.
        inner.Play(withChildren: false);
        parent.Pause(withChildren);
        engine.RunFrame();
        Assert.Equal(withChildren, inner.IsPaused);

        parent.Stop(withChildren, clear: true);
        Assert.Equal(0, parent.ParticleCount);
        // A child left out of the calls emitted one particle in the single frame since its own
        // Play, at 8 a second and 0.125 s a frame.
        Assert.Equal(withChildren ? 0 : 1, inner.ParticleCount);
        // The parent was cleared, so it can count as alive only through its child.
        Assert.Equal(!withChildren, parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));
    }

    [Fact]
    public void OneShotFinishesThenPlaysAgainFromTheStart()
    {
        (Engine engine, ParticleSystem ps) = Make(p =>
        {
            p.Duration = 0.25f;
            p.StartLifetime = 0.5f;
            p.Bursts = [new ParticleBurst(0f, 3)];
        });
        // At 0.375 s the 0.25 s duration is over but the 0.5 s lifetimes are not, so emission has
        // ended with all three particles still showing.
        engine.RunFrames(3);
        Assert.False(ps.IsEmitting);
        Assert.Equal(3, ps.ParticleCount);

        ps.Play(); // past its duration, still showing particles: starts over
        engine.RunFrame();
        Assert.Equal(3, ps.ParticleCount); // the old ones reached 0.5 s, the new burst came in

        // The second burst is then five frames old, 0.625 s, which is past both lifetime and
        // duration. The system stops without a call to Stop.
        engine.RunFrames(4);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void SizeAndColorFollowTheirLifetimeCurves()
    {
        (Engine engine, ParticleSystem ps) = Make(p =>
        {
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.StartLifetime = 1f;
            p.StartSize = 0.4f;
            p.StartColor = new Color(1f, 0.5f, 0f, 1f);
            p.SizeOverLifetime = new FloatRange(1f, 0f);
            p.ColorOverLifetime = new ColorRange(Color.White, new Color(1f, 1f, 1f, 0f));
        }, step: 0.5);

        // One step of 0.5 s is half of the 1 s lifetime, so both curves are at 0.5. They scale the
        // start values: size 0.4 * 0.5 = 0.2 and alpha 1 * 0.5 = 0.5.
        engine.RunFrame();

        var b = engine.DrawList.Billboards[0];
        Assert.Equal(0.2f, b.Size, 5);
        Assert.True(new Color(1f, 0.5f, 0f, 0.5f).ApproximatelyEquals(b.Color), b.Color.ToString());
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]
    [InlineData(ParticleSpace.Local, 5f)]
    public void SimulationSpaceDecidesWhetherParticlesRideAlong(ParticleSpace space, float expectedX)
    {
        (Engine engine, ParticleSystem ps) = Make(p =>
        {
            p.SimulationSpace = space;
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.StartSpeed = 0f;
        });
        engine.RunFrame();

        // The particle already exists at the origin and has no speed, so any shift comes from the
        // object. In world space it stays at 0; in local space it goes along to 5.
        ps.SceneObject.Position = new Vector3(5f, 0f, 0f);
        engine.RunFrame();

        Assert.Equal(expectedX, engine.DrawList.Billboards[0].Position.X, 5);
    }

    [Fact]
    public void ConeEmitsAlongTheObjectsForwardWithGravityAndDrag()
    {
        (Engine engine, ParticleSystem ps) = Make(p =>
        {
            p.Shape = ParticleShape.Cone;
            // A zero angle removes the random spread, so the particle leaves straight along the
            // object's forward.
            p.ConeAngle = 0f;
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.StartSpeed = 4f;
            p.Gravity = 10f;
            p.Drag = 1f;
        });
        ps.SceneObject.Rotation = MathUtil.Euler(0f, 90f, 0f); // forward is +X

        engine.RunFrames(4);

        Vector3 p = engine.DrawList.Billboards[0].Position;
        Assert.InRange(p.X, 0.5f, 2f); // slowed by drag below 4 * 0.5 = 2
        // Gravity alone would give a fall of about 0.5 * 10 * 0.5 * 0.5 = 1.25 in the 0.5 s; the
        // looser bound leaves room for drag.
        Assert.True(p.Y < -0.5f, $"falls under gravity: {p}");
        Assert.Equal(0f, p.Z, 4);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 8)]
    public void RealTimeSystemsIgnoreTheTimeScale(bool useRealTime, int expected)
    {
        (Engine engine, ParticleSystem ps) = Make(p =>
        {
            p.UseRealTime = useRealTime;
            p.RateOverTime = 8f;
            p.Looping = true;
        });
        // Scaled time stands still, so a system on the normal clock emits nothing, while one on
        // real time still gets 8 a second for 1 s.
        engine.Clock.TimeScale = 0f;

        engine.RunFrames(8);

        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void TheSameSeedGivesTheSameEffect()
    {
        // Each call builds a new engine and system, so two runs share nothing but the seed and the
        // settings. The sphere shape gives the seed something random to decide.
        Vector3[] Run(uint seed)
        {
            (Engine engine, _) = Make(p =>
            {
                p.Seed = seed;
                p.Shape = ParticleShape.Sphere;
                p.Radius = 1f;
                p.Bursts = [new ParticleBurst(0f, 16)];
            });
            engine.RunFrames(2);
            return Positions(engine);
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void EmissionBeyondMaxParticlesIsDropped()
    {
        (Engine engine, ParticleSystem ps) = Make(p =>
        {
            p.MaxParticles = 5;
            // Nine are asked for at once with room for five, so the limit has to hold within a
            // single burst.
            p.Bursts = [new ParticleBurst(0f, 9)];
        });

        engine.RunFrame();

        Assert.Equal(5, ps.ParticleCount);
    }

    /// <summary>
    /// Copies the positions into a new array in draw order, so a snapshot can be compared with a
    /// later frame or another engine.
    /// </summary>
    private static Vector3[] Positions(Engine engine)
    {
        var list = engine.DrawList.Billboards;
        var result = new Vector3[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            result[i] = list[i].Position;
        }

        return result;
    }
}

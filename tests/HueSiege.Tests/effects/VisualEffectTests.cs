/*
 * Tests visual effects taken from a manager that the factory builds into the engine's main scene.
 * The manager hands out the same effect object on each request, so position, offset and playback
 * carry over from one call to the next within a test. Frames have to run before emitted particles
 * can be counted.
 */
using System.Numerics;
using HueSiege.Effects;
using HueSiege.Platform;
using HueSiege.Platform.Particles;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Effects;

public sealed class VisualEffectTests : IDisposable
{
    private readonly Engine _engine = new(new ManualTimeSource());
    private readonly VFXManager _manager;

    public VisualEffectTests()
    {
        _manager = EffectsFactory.Build(_engine.MainScene);
    }

    public void Dispose() => _engine.Dispose();

    private VisualEffect Explosion => _manager.GetVisualEffect(VisualEffectEnum.Explosion)!;

    private ParticleSystem Particles => Explosion._particleEffect!;

    /// <summary>
    /// Sums over the effect's whole object tree, inactive children included, because the particles
    /// may belong to child systems rather than the root.
    /// </summary>
    private int AllParticles()
    {
        var systems = new List<ParticleSystem>();
        Particles.SceneObject.GetComponentsInChildren(systems, includeInactive: true);
        int count = 0;
        foreach (ParticleSystem s in systems)
        {
            count += s.ParticleCount;
        }

        return count;
    }

    [Fact]
    public void EachKindIsOneInstanceAndAKindTheSceneLacksIsNone()
    {
        Assert.NotNull(Explosion);
        Assert.Same(Explosion, _manager.GetVisualEffect(VisualEffectEnum.Explosion));
        Assert.Null(_manager.GetVisualEffect(VisualEffectEnum.Confetti));
        Assert.Null(_manager.GetVisualEffect(VisualEffectEnum.None));
    }

    [Fact]
    public void OffsetsAddUpAndTheLastOneGivenIsKept()
    {
        Explosion.SetPosition(new Vector3(2f, 0f, 0f)).AddOffset(new Vector3(0f, 1f, 0f));
        Assert.Equal(new Vector3(2f, 1f, 0f), Particles.SceneObject.Position);
        Assert.Equal(new Vector3(0f, 1f, 0f), Explosion._offset);

        // Without an argument the kept offset is applied once more, which takes Y from 1 to 2.
        Explosion.AddOffset();

        Assert.Equal(new Vector3(2f, 2f, 0f), Particles.SceneObject.Position);
    }

    [Fact]
    public void PlayingAgainWhilePlayingFiresAgainFromTheNewPlace()
    {
        Explosion.SetPosition(Vector3.Zero).Play();
        _engine.RunFrames(3);
        int first = AllParticles();
        Assert.True(first > 0);

        // No stop comes first: Play on a running effect has to emit again, not be ignored.
        Explosion.SetPosition(new Vector3(20f, 0f, 0f)).Play();
        _engine.RunFrame();

        Assert.Equal(new Vector3(20f, 0f, 0f), Particles.SceneObject.Position);
        // Emitting again adds to the count, so the restart must not merely replace the earlier
        // particles with as many new ones.
        Assert.True(AllParticles() > first);
    }

    /// <summary>
    /// Both behaviours end playback at once; they differ only in whether particles already in the
    /// air survive the call.
    /// </summary>
    [Theory]
    [InlineData(ParticleStopBehaviour.StopEmittingAndClear, false)]
    [InlineData(ParticleStopBehaviour.StopEmitting, true)]
    public void StoppingWithChildrenClearsOrLetsTheLiveParticlesPlayOut(ParticleStopBehaviour behaviour, bool stillShowing)
    {
        Explosion.Play();
        _engine.RunFrames(2);

        Explosion.Stop(withChildren: true, behaviour);

        Assert.False(Particles.IsPlaying);
        // Counted with no frame in between, so the clearing has to happen inside Stop.
        Assert.Equal(stillShowing, AllParticles() > 0);
    }
}

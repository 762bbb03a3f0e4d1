using HueSiege.Platform;
using HueSiege.Platform.Particles;
using HueSiege.Platform.Scenes;

namespace HueSiege.Effects;

/// <summary>
/// Builds the main scene's effect instances in code and the registry that finds them. The
/// explosion is a one-shot, colorful fountain of paint, played where a selected tower starts aiming.
/// </summary>
public static class EffectsFactory
{
    /// <summary>Builds the registry and its effects and adds them to <paramref name="scene"/>.</summary>
    public static VFXManager Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new SceneObject("Effects");
        VFXManager manager = root.AddComponent<VFXManager>();
        manager.Configure(BuildExplosion(root));
        scene.AddRoot(root);
        return manager;
    }

    private static VisualEffect BuildExplosion(SceneObject parent)
    {
        var obj = new SceneObject("Explosion") { LocalRotation = MathUtil.Euler(-90f, 0f, 0f) };
        parent.AddChild(obj);

        // The emitters face their forward, which the turn above points up: paint flies up and falls back.
        ParticleSystem paint = Emitter(obj, seed: 11, count: 40, speed: new FloatRange(5f, 9f), size: new FloatRange(0.35f, 0.6f),
            lifetime: new FloatRange(0.55f, 0.95f), colors: new ColorRange(Color.FromHex("#ec4899"), Color.FromHex("#facc15")));
        paint.Gravity = 9f;
        paint.Drag = 1.5f;

        var confettiObj = new SceneObject("Confetti");
        obj.AddChild(confettiObj);
        ParticleSystem confetti = Emitter(confettiObj, seed: 23, count: 32, speed: new FloatRange(4f, 7.5f), size: new FloatRange(0.25f, 0.42f),
            lifetime: new FloatRange(0.6f, 1.1f), colors: new ColorRange(Color.FromHex("#22d3ee"), Color.FromHex("#a78bfa")));
        confetti.Gravity = 6f;
        confetti.Drag = 2f;

        var sparksObj = new SceneObject("Sparks");
        obj.AddChild(sparksObj);
        ParticleSystem sparks = Emitter(sparksObj, seed: 37, count: 24, speed: new FloatRange(8f, 12f), size: new FloatRange(0.12f, 0.2f),
            lifetime: new FloatRange(0.25f, 0.45f), colors: new ColorRange(Color.White, Color.FromHex("#fef08a")));
        sparks.ConeAngle = 80f;
        sparks.Drag = 4f;

        VisualEffect effect = obj.AddComponent<VisualEffect>();
        effect.Configure(VisualEffectEnum.Explosion, paint);
        return effect;
    }

    private static ParticleSystem Emitter(SceneObject obj, uint seed, int count, FloatRange speed, FloatRange size, FloatRange lifetime, ColorRange colors)
    {
        ParticleSystem system = obj.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Looping = false;
        system.Duration = 1f;
        system.Seed = seed;
        system.MaxParticles = Math.Max(8, count * 2);
        system.Bursts = new[] { new ParticleBurst(0f, count) };
        system.Shape = ParticleShape.Cone;
        system.ConeAngle = 55f;
        system.Radius = 0.3f;
        system.StartSpeed = speed;
        system.StartSize = size;
        system.StartLifetime = lifetime;
        system.StartColor = colors;
        system.SizeOverLifetime = new FloatRange(1f, 0.3f);
        system.ColorOverLifetime = new ColorRange(Color.White, Color.White.WithAlpha(0f));
        return system;
    }
}

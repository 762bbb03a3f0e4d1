using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Particles;
using HueSiege.Platform.Scenes;

namespace HueSiege.Effects;

/// <summary>
/// One ready-made effect instance of the scene. Every operation acts on its particle effect (and
/// that effect's child emitters) and returns the effect, so a use reads as one chain:
/// <c>GetVisualEffect(Explosion).SetPosition(p).Play()</c>.
/// </summary>
public sealed class VisualEffect : Component
{
    internal VisualEffectEnum _key;
    internal Vector3 _offset;
    internal ParticleSystem? _particleEffect;

    /// <summary>The kind and main particle system of an effect built in code.</summary>
    internal void Configure(VisualEffectEnum key, ParticleSystem particleEffect)
    {
        _key = key;
        _particleEffect = particleEffect;
    }

    public VisualEffectEnum Key => _key;

    private ParticleSystem Effect => _particleEffect
        ?? throw new InvalidOperationException($"visual effect '{SceneObject.Path}' ({_key}) has no particle effect");

    private SceneObject Node => Effect.SceneObject;

    public VisualEffect SetPosition(Vector3 position)
    {
        Node.Position = position;
        return this;
    }

    /// <summary>Moves the effect by its stored offset; twice moves it twice as far.</summary>
    public VisualEffect AddOffset()
    {
        Node.Position += _offset;
        return this;
    }

    /// <summary>Keeps <paramref name="offset"/> as the stored offset, then moves by it.</summary>
    public VisualEffect AddOffset(Vector3 offset)
    {
        _offset = offset;
        return AddOffset();
    }

    public VisualEffect SetScale(Vector3 scale)
    {
        Node.LocalScale = scale;
        return this;
    }

    /// <summary>Sets the world rotation.</summary>
    public VisualEffect SetRotation(Quaternion rotation)
    {
        Node.Rotation = rotation;
        return this;
    }

    /// <summary>Sets the world rotation from Euler angles in degrees.</summary>
    public VisualEffect SetRotation(Vector3 eulerDegrees)
    {
        Node.Rotation = MathUtil.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);
        return this;
    }

    /// <summary>Puts the effect under <paramref name="parent"/>, keeping where it is in the world.</summary>
    public VisualEffect SetParent(SceneObject parent)
    {
        Node.SetParent(parent, worldPositionStays: true);
        return this;
    }

    /// <summary>
    /// Plays the effect and its children. A paused effect resumes; otherwise it starts over, so playing
    /// an effect that is still going fires it again from where it is now.
    /// </summary>
    public VisualEffect Play()
    {
        ParticleSystem effect = Effect;
        if (!effect.IsPaused)
        {
            // The live particles stay where they flew; only the emission starts again.
            effect.Stop(withChildren: true, clear: false);
        }

        effect.Play(withChildren: true);
        return this;
    }

    public VisualEffect Pause()
    {
        Effect.Pause(withChildren: true);
        return this;
    }

    /// <summary>Stops emitting, children too; the live particles play out.</summary>
    public VisualEffect Stop()
    {
        Effect.Stop(withChildren: true, clear: false);
        return this;
    }

    public VisualEffect Stop(bool withChildren, ParticleStopBehaviour behaviour)
    {
        Effect.Stop(withChildren, clear: behaviour == ParticleStopBehaviour.StopEmittingAndClear);
        return this;
    }
}

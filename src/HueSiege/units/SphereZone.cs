using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Tweens;

namespace HueSiege.Units;

/// <summary>
/// A growing sphere of a side's paint: while it grows, every cube it reaches takes its side; when
/// the growth is over it shrinks back to nothing and stops touching anything.
/// </summary>
public sealed class SphereZone : Component, IPoolable
{
    private float _radius = 10f;
    private float _duration = 1f;
    private SphereTrigger? _trigger;

    public string? Layer { get; set; }

    public Color Color { get; set; }

    private Tween? _radiusSequence;

    // Made once, so a growth costs the tween and nothing else.
    private readonly Func<float> _getRadius;
    private readonly Action<float> _setRadius;
    private readonly Action _onGrown;

    public SphereZone()
    {
        _getRadius = () => Trigger.Radius;
        _setRadius = r => Trigger.Radius = r;
        _onGrown = OnGrown;
    }

    private SphereTrigger Trigger => _trigger
        ?? throw new InvalidOperationException($"sphere zone '{SceneObject?.Path}' has no trigger");

    /// <summary>Fills the authored values of a zone built in code.</summary>
    internal void Configure(SphereTrigger trigger, float radius = 10f, float duration = 1f)
    {
        _trigger = trigger;
        _radius = radius;
        _duration = duration;
    }

    public void Setup(string layer, Color color)
    {
        Layer = layer;
        Color = color;
        SideLayer.Apply(Engine, SceneObject, layer);
    }

    public void Activate() => Activate(_radius, _duration);

    /// <summary>Grows from the present radius to <paramref name="radius"/>. A growth already running
    /// keeps going, and whichever finishes first switches the zone off.</summary>
    public void Activate(float radius, float duration)
    {
        Trigger.Enabled = true;
        _radiusSequence = Engine.Tweens.To(_getRadius, _setRadius, radius, duration)
            .SetTarget(this)
            .OnComplete(_onGrown);
    }

    /// <summary>Stops the last growth where it is, without its ending, and switches the zone off.</summary>
    public void ResetRadius()
    {
        if (_radiusSequence != null)
        {
            _radiusSequence.Kill();
            _radiusSequence = null;
        }

        Trigger.Radius = 0f;
        Trigger.Enabled = false;
    }

    private void OnGrown()
    {
        Trigger.Radius = 0f;
        Trigger.Enabled = false;
    }
}

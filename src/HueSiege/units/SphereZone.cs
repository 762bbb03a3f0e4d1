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

    // Growths are kept and replayed, so a capture allocates nothing while the zone has an idle one.
    // Several may run at once (each hit of another side on an emptied tower is a capture), and the
    // newest must write the radius last in a frame, as a new tween would: a replayed growth moves to
    // the end of the runner's step order. The list grows to the most growths the zone has run at once.
    private const int GROWTHS_MADE_AHEAD = 32;
    private readonly List<Tween> _growths = new(GROWTHS_MADE_AHEAD);
    private readonly List<float> _growthRadii = new(GROWTHS_MADE_AHEAD);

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

    protected internal override void Awake()
    {
        for (int i = 0; i < GROWTHS_MADE_AHEAD; i++)
        {
            MakeGrowth(_radius, _duration).Pause();
        }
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
        for (int i = 0; i < _growths.Count; i++)
        {
            Tween kept = _growths[i];
            if (!kept.IsPlaying && kept.IsActive && _growthRadii[i] == radius && kept.Duration == duration)
            {
                kept.ReplayLast();
                _radiusSequence = kept;
                return;
            }
        }

        _radiusSequence = MakeGrowth(radius, duration);
    }

    private Tween MakeGrowth(float radius, float duration)
    {
        Tween growth = Engine.Tweens.To(_getRadius, _setRadius, radius, duration)
            .SetTarget(this)
            .SetAutoKill(false)
            .OnComplete(_onGrown);
        _growths.Add(growth);
        _growthRadii.Add(radius);
        return growth;
    }

    /// <summary>Stops the last growth where it is, without its ending, and switches the zone off.</summary>
    public void ResetRadius()
    {
        if (_radiusSequence != null)
        {
            // Paused, not killed: it is kept for the next growth.
            _radiusSequence.Pause();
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

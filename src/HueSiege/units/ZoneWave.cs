using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>
/// Shows a sphere zone's paint wave: a flat disc in the zone's color over the field, as wide as
/// the growing sphere, and nothing while the zone is idle. It only reads the zone and its trigger.
/// </summary>
public sealed class ZoneWave : Component
{
    /// <summary>World height of the disc: over the cubes the wave lifts, so they never hide it.</summary>
    public float Height = 1.4f;

    /// <summary>Alpha of the disc.</summary>
    public float Alpha = 0.85f;

    /// <summary>How far the disc's tint goes from the zone's color toward white: the cubes under it
    /// take the zone's very color, and the front must stand out against them.</summary>
    public float Lighten = 0.55f;

    private SphereZone? _zone;
    private SphereTrigger? _trigger;
    private SpriteRenderer? _disc;

    /// <summary>Fills the authored values of a wave built in code; the disc sits on a child object of the zone.</summary>
    internal void Configure(SphereZone zone, SphereTrigger trigger, SpriteRenderer disc)
    {
        _zone = zone;
        _trigger = trigger;
        _disc = disc;
    }

    /// <summary>The disc's renderer, for tests and tools.</summary>
    internal SpriteRenderer? Disc => _disc;

    protected internal override void OnEnable() => Show(0f);

    // Late, so the disc shows the radius the tweens set this frame.
    protected internal override void LateUpdate()
    {
        SphereTrigger? trigger = _trigger;
        Show(trigger != null && trigger.Enabled ? trigger.Radius * MaxScale(trigger.SceneObject.LossyScale) : 0f);
    }

    private void Show(float radius)
    {
        if (_disc == null || _zone == null)
        {
            return;
        }

        bool visible = radius > 0.01f;
        _disc.Enabled = visible;
        if (!visible)
        {
            return;
        }

        SceneObject disc = _disc.SceneObject;
        Vector3 center = _zone.SceneObject.Position;
        disc.Position = new Vector3(center.X, Height, center.Z);
        Vector3 parentScale = disc.Parent?.LossyScale ?? Vector3.One;
        float diameter = radius * 2f / MathF.Max(MaxScale(parentScale), 1e-6f);
        disc.LocalScale = new Vector3(diameter, diameter, diameter);
        _disc.Color = Color.Lerp(_zone.Color, Color.White, Lighten).WithAlpha(Alpha);
    }

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}

using System.Collections;
using HueSiege.Core;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Routines;
using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>A bomb on the field: the first projectile to touch it blows it into a zone of that projectile's side.</summary>
public sealed class BombBehaviour : Component, IPoolable
{
    private const float ZONE_LIFE = 1f;

    private Func<SphereZone>? _sphereZoneRequest;
    private SphereZone? _sphereZone;

    /// <summary>The zone the explosion released and that has not gone back yet.</summary>
    public SphereZone? SphereZone => _sphereZone;

    public void SetSphereZoneRequest(Func<SphereZone>? request) => _sphereZoneRequest = request;

    /// <summary>Sends the bomb and its zone, if any, back to the pool.</summary>
    public void Release()
    {
        this.Despawn();
        if (_sphereZone != null)
        {
            _sphereZone.Despawn();
            _sphereZone = null;
        }
    }

    protected internal override void OnTriggerEnter(TriggerVolume other)
    {
        // A bomb that already went off is back in the pool; a second shot in the same step finds nothing.
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        ProjectileController? projectile = other.SceneObject.GetComponent<ProjectileController>();
        if (projectile == null)
        {
            return;
        }

        Func<SphereZone> request = _sphereZoneRequest
            ?? throw new InvalidOperationException($"bomb '{SceneObject.Path}' has no zone request");
        SphereZone zone = request();
        _sphereZone = zone;
        zone.Setup(projectile.Layer!, projectile.Color);
        Engine.Routines.Start(ExplosionRoutine(zone));
    }

    public IEnumerator ExplosionRoutine(SphereZone zone)
    {
        this.Despawn();
        zone.Activate();
        yield return new WaitForSeconds(ZONE_LIFE);
        // The level may have ended meanwhile and taken the zone back, and the pool may have lent it out again.
        if (_sphereZone == zone)
        {
            zone.Despawn();
            _sphereZone = null;
        }
    }
}

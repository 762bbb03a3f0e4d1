/*
 * Holds the projectile and zone templates beside the base's unit template; TowerController spawns
 * its shots, zone and behaviour from them.
 */
using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>Settings shared by every tower.</summary>
public sealed class TowerConfig : UnitConfig
{
    /// <summary>
    /// The private constructor assigns neither template, so both stay null through it; the public
    /// one overwrites both.
    /// </summary>
    private ObjectTemplate _projectileTemplate = null!;
    private ObjectTemplate _zoneTemplate = null!;

    private TowerConfig()
    {
    }

    public TowerConfig(ObjectTemplate unitTemplate, ObjectTemplate projectileTemplate, ObjectTemplate zoneTemplate)
        : base(unitTemplate)
    {
        _projectileTemplate = projectileTemplate;
        _zoneTemplate = zoneTemplate;
    }

    public ObjectTemplate ProjectileTemplate => _projectileTemplate;

    public ObjectTemplate ZoneTemplate => _zoneTemplate;
}

/*
 * Pairs the bomb's own template, handed to the base class, with the zone template BombController
 * spawns from when a projectile touches the bomb.
 */
using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>Settings shared by every bomb.</summary>
public sealed class BombConfig : UnitConfig
{
    private ObjectTemplate _shpereZoneTemplate = null!;

    private BombConfig()
    {
    }

    public BombConfig(ObjectTemplate unitTemplate, ObjectTemplate sphereZoneTemplate)
        : base(unitTemplate)
    {
        _shpereZoneTemplate = sphereZoneTemplate;
    }

    public ObjectTemplate SphereZoneTemplate => _shpereZoneTemplate;
}

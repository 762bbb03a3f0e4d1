using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>Settings shared by every multiplier gate.</summary>
public sealed class MultiplierConfig : UnitConfig
{
    private ObjectTemplate _projectileTemplate = null!;

    private MultiplierConfig()
    {
    }

    public MultiplierConfig(ObjectTemplate unitTemplate, ObjectTemplate projectileTemplate)
        : base(unitTemplate)
    {
        _projectileTemplate = projectileTemplate;
    }

    /// <summary>Template of the projectiles the gate gives out.</summary>
    public ObjectTemplate ProjectileTemplate => _projectileTemplate;
}

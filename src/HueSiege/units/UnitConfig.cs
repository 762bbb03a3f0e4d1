using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>Shared settings of one kind of unit.</summary>
public abstract class UnitConfig
{
    private ObjectTemplate _unitTemplate = null!;

    protected UnitConfig()
    {
    }

    protected UnitConfig(ObjectTemplate unitTemplate)
    {
        _unitTemplate = unitTemplate;
    }

    /// <summary>Template of the unit's scene object.</summary>
    public ObjectTemplate UnitTemplate => _unitTemplate;
}

using HueSiege.Core;
using HueSiege.Platform;

namespace HueSiege.Units;

/// <summary>A tower's placement: its starting side, state and health, and its tuning while it is not the player's.</summary>
public sealed class TowerContainer : UnitContainer
{
    private bool _overrideStateOnDetroy = true;
    private bool _activateZone = true;
    private string _layerName = "0";
    private Color _color = Color.White;
    private TowerState _stateAtStart = TowerStates.RESTING;
    private Int2 _health = new(10, 20);
    private float _defaultChargeDelay = 10f;
    private float _defaultFrequency = 0.16f;
    private float _defaultAccuracyRange = 5f;

    /// <summary>Fills the authored values of a placement made in code; what is not given keeps its default.</summary>
    internal TowerContainer Configure(string layerName, Color color, bool overrideState = true, Int2? health = null, TowerState? stateAtStart = null)
    {
        _layerName = layerName;
        _color = color;
        _overrideStateOnDetroy = overrideState;
        _health = health ?? _health;
        _stateAtStart = stateAtStart ?? _stateAtStart;
        return this;
    }

    /// <summary>On capture, the resting state becomes the capturing projectile's.</summary>
    public bool OverrideState => _overrideStateOnDetroy;

    /// <summary>At launch, the tower's sphere zone expands once.</summary>
    public bool ActivateZone => _activateZone;

    public string LayerName => _layerName;

    public Color Color => _color;

    public TowerState StateAtStart => _stateAtStart;

    /// <summary>X: health at launch; Y: maximum health.</summary>
    public Int2 Health => _health;

    /// <summary>Charge delay in seconds while the tower is not the player's.</summary>
    public float DefaultChargeDelay => _defaultChargeDelay;

    /// <summary>Shooting interval in seconds while the tower is not the player's.</summary>
    public float DefaultFrequency => _defaultFrequency;

    /// <summary>Spread of shots in degrees while the tower is not the player's.</summary>
    public float DefaultAccuracyRange => _defaultAccuracyRange;
}

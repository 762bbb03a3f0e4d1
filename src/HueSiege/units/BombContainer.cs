namespace HueSiege.Units;

/// <summary>A bomb's placement.</summary>
public sealed class BombContainer : UnitContainer
{
    // Kept for authoring; the blast takes its size from the zone's own radius.
    private float _radius;

    public float Radius => _radius;
}

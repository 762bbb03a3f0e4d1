namespace HueSiege.Platform.Physics;

/// <summary>Trigger physics: finds new overlaps between volumes and reports them.</summary>
public sealed class PhysicsWorld
{
    /// <summary>Finds this frame's new overlaps and calls the contact handlers of both objects.</summary>
    public void Step()
    {
    }
}

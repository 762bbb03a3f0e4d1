/*
 * Checks that a tower's rope follows its target whether or not it is shown, and that switching it
 * off clears the drawn strip. The tests drive the tower from TowerRig through its public calls,
 * run a frame so the target reaches the rope, and read the result from the ArrowStrip beside the
 * rope renderer.
 */
using System.Numerics;
using HueSiege.Platform.Lines;
using HueSiege.Tests.Core;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

[Collection(PoolTests.HookCollection.NAME)]
public sealed class RopeRendererTests : IDisposable
{
    private readonly TowerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private TowerBehaviour Tower => _rig.Tower;

    private ArrowStrip Strip => Tower._ropeRenderer!.GetComponent<ArrowStrip>()!;

    [Fact]
    public void TurningTheRopeOffCollapsesItOntoItsStartAndDimsIt()
    {
        Tower.SetState(TowerState.IsAiming);
        Tower.ActivateRope(true);
        Tower.SetTarget(new Vector3(8f, 0f, 3f));
        _rig.Engine.RunFrame();
        Assert.True(Strip.Enabled);
        Assert.True(Strip.IsActive);
        Assert.True(Tower._aim!.ActiveSelf);
        Assert.Equal(new Vector3(8f, 0f, 3f), Strip.Target);

        // No frame runs after this call, so the collapse, the dimming and the hidden aim must
        // happen inside it and not in the next update.
        Tower.ActivateRope(false);

        Vector3 start = Tower._ropeRenderer!._points[0].Position;
        Assert.Equal(start, Strip.Origin);
        Assert.Equal(start, Strip.Target);
        Assert.False(Strip.IsActive);
        Assert.False(Strip.Enabled);
        Assert.False(Tower._aim.ActiveSelf);
    }

    [Fact]
    public void WhileOffTheRopeKeepsFollowingTheTargetAndShowsItAtOnceWhenTurnedOn()
    {
        Tower.ActivateRope(false);
        Tower.SetState(TowerState.IsAiming);
        Tower.SetTarget(new Vector3(-6f, 0f, 9f));
        _rig.Engine.RunFrame();
        Assert.Equal(new Vector3(-6f, 0f, 9f), Tower._ropeRenderer!.Target);

        // The target is not set again: the strip must show the one the rope picked up while it was
        // off.
        Tower.ActivateRope(true);
        _rig.Engine.RunFrame();

        Assert.Equal(new Vector3(-6f, 0f, 9f), Strip.Target);
        Assert.True(Strip.IsActive);
    }
}

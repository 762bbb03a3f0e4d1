using HueSiege.Platform.Physics;
using HueSiege.Platform.Time;
using HueSiege.Tests.Core;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

[Collection(PoolTests.HookCollection.NAME)]
public sealed class SphereZoneTests : IDisposable
{
    private readonly ShotsRig _rig = new();
    private readonly SphereZone _zone;
    private readonly SphereTrigger _trigger;

    public SphereZoneTests()
    {
        ((ManualTimeSource)_rig.Engine.Clock.Source).Step = 0.5;
        _zone = _rig.Zone();
        _trigger = _zone.GetComponent<SphereTrigger>()!;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void GrowthReachesItsRadiusThenDropsToZeroWithTheTriggerOff()
    {
        _zone.Activate(150f, 4f);
        Assert.True(_trigger.Enabled);

        _rig.Engine.RunFrames(7);
        Assert.True(_trigger.Enabled);
        // Out-quad at 3.5 of 4 seconds.
        Assert.Equal(150f * (1f - 0.125f * 0.125f), _trigger.Radius, 3);

        _rig.Engine.RunFrame();
        Assert.Equal(0f, _trigger.Radius);
        Assert.False(_trigger.Enabled);
        Assert.Equal(_rig.Layer("Red"), _zone.SceneObject.Layer);
    }

    [Fact]
    public void ResetRadiusStopsTheGrowthAndNoCompletionFollows()
    {
        _zone.Activate();
        _rig.Engine.RunFrame();

        _zone.ResetRadius();
        Assert.Equal(0f, _trigger.Radius);
        Assert.False(_trigger.Enabled);

        // Had the growth lived on, its ending would switch this off again.
        _trigger.Enabled = true;
        _trigger.Radius = 3f;
        _rig.Engine.RunFrames(4);
        Assert.True(_trigger.Enabled);
        Assert.Equal(3f, _trigger.Radius);
    }

    [Fact]
    public void AGrowthReplayingAKeptOneStillWritesTheRadiusAfterOlderGrowthsStillRunning()
    {
        _zone.Activate(100f, 2f);
        _rig.Engine.RunFrame();
        _zone.Activate(100f, 2f);
        _rig.Engine.RunFrames(3);
        // The first growth ended (the trigger is off); the second has one step left.
        Assert.False(_trigger.Enabled);

        // The first growth is free again and is the one replayed, though it was made before the second.
        _zone.Activate(100f, 2f);
        _rig.Engine.RunFrame();

        // The second ends first in the frame (zero, trigger off), then the newest grows from there: out-quad at a quarter.
        Assert.Equal(100f * 0.4375f, _trigger.Radius, 3);
        Assert.False(_trigger.Enabled);
    }

    [Fact]
    public void ActivatingAgainWhileGrowingGoesOnFromThePresentRadiusAndTheFirstEndingSwitchesOff()
    {
        _zone.Activate(100f, 2f);
        _rig.Engine.RunFrames(2);
        float present = _trigger.Radius;
        Assert.Equal(75f, present, 3);

        _zone.Activate(400f, 4f);
        _rig.Engine.RunFrame();
        Assert.True(_trigger.Radius >= present, $"radius {_trigger.Radius} restarted below {present}");

        _rig.Engine.RunFrame();
        Assert.False(_trigger.Enabled);

        _rig.Engine.RunFrames(8);
        Assert.False(_trigger.Enabled);
        Assert.Equal(0f, _trigger.Radius);
    }
}

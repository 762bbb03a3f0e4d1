/*
 * Tests the real wall, projectile, zone and bomb templates with the physics running. The first
 * test puts one obstacle in the way of a shot and checks whether the shot survives and where it
 * heads; Place builds that obstacle. The other two follow a zone's wave from idle to its end and
 * check how a launched bomb stands on its place.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Tests.Core;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

/// <summary>The game's own templates, met through the physics step as in play.</summary>
[Collection(PoolTests.HookCollection.NAME)]
public sealed class UnitTemplatesTests : IDisposable
{
    private readonly ArenaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// headingZ is the Z part of the shot's forward direction: 1 means it flies on as fired, -1
    /// that it turned back. It is not read in the bomb row, where the shot is gone.
    /// </summary>
    [Theory]
    [InlineData("wall", true, -1f)]     // bounces straight back
    [InlineData("bomb", false, 1f)]     // ends on the bomb, which goes off
    [InlineData("ground", true, 1f)]    // the pointer's floor is not in the way
    [InlineData("shot", true, 1f)]      // shots never meet shots
    [InlineData("zone", true, 1f)]      // nor a zone's paint wave
    public void AShotBouncesOffWallsEndsOnUnitsAndFliesThroughTheRest(string obstacle, bool flying, float headingZ)
    {
        Place(obstacle, new Vector3(0f, 0f, 3f));
        ProjectileController shot = _rig.Shoot(new Vector3(0f, 0.8f, 0f), Vector3.UnitZ);

        // Has to be long enough for the shot to cover the 3 units to the obstacle, since the rows
        // that expect 1 would also pass with a shot that never got there.
        _rig.RunSeconds(0.5);

        Assert.Equal(flying, shot.SceneObject.ActiveSelf);
        if (flying)
        {
            Assert.Equal(headingZ, shot.SceneObject.Forward.Z, 4);
        }
    }

    [Fact]
    public void AZoneStartsIdleAndItsWaveFollowsTheGrowthThenHides()
    {
        SphereZone zone = _rig.Pool.Spawn<SphereZone>(_rig.Template(UnitTemplates.ZONE), new Vector3(2f, 0.5f, 2f), Quaternion.Identity);
        zone.Setup("Red", Color.FromHex("#ef4444"));
        SphereTrigger trigger = zone.GetComponent<SphereTrigger>()!;
        // Inactive children are included so that the disc is found whether or not its object is
        // switched on.
        SpriteRenderer disc = zone.SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;
        _rig.Engine.RunFrame();
        Assert.Equal((false, 0f, false), (trigger.Enabled, trigger.Radius, disc.Enabled));

        zone.Activate();
        // Halfway through the growth the wave must be clearly open but not past its full radius.
        _rig.RunSeconds(UnitTemplates.ZONE_DURATION * 0.5);

        Assert.True(disc.Enabled);
        Assert.InRange(trigger.Radius, 0.5f, UnitTemplates.ZONE_RADIUS);
        // The disc is scaled to the diameter, so a trigger radius of 1.5 needs a scale of 3.
        // Otherwise the paint would not match the area that reacts.
        Assert.Equal(trigger.Radius * 2f, disc.SceneObject.LossyScale.X, 4);
        // Only X and Z are compared, which leaves the disc free to lie at another height than the
        // zone.
        Assert.Equal((2f, 2f), (disc.SceneObject.Position.X, disc.SceneObject.Position.Z));
        // Together with the first half this makes one and a half durations, so the wave is over by
        // now.
        _rig.RunSeconds(UnitTemplates.ZONE_DURATION);
        Assert.Equal((false, 0f, false), (trigger.Enabled, trigger.Radius, disc.Enabled));
    }

    [Fact]
    public void ABombStandsOnItsPlaceWithItsFuseUp()
    {
        SceneObject place = _rig.Engine.MainScene.CreateObject("Bomb Place");
        place.Position = new Vector3(4f, 0.5f, 4f);
        // Built directly from the root and the container, without the towers adapter. The
        // behaviour is read only after the launch.
        var bomb = new BombController(_rig.Root, place.AddComponent<BombContainer>());
        bomb.Model.RaiseLaunch();

        SceneObject art = bomb.Behaviour.SceneObject;
        Assert.Equal(_rig.Engine.Physics.Layers.NameToLayer("Unit"), art.Layer);
        Assert.True(art.Find("Spark")!.Position.Y > art.Find("Body")!.Position.Y + 0.5f);
        // The trigger may reach at most 0.2 below the place, so with the place at height 0.5 its
        // lower edge must be at 0.3 or above.
        Assert.True(art.GetComponent<SphereTrigger>()!.Bounds.Min.Y >= place.Position.Y - 0.2f);
    }

    private void Place(string obstacle, Vector3 at)
    {
        // A name without a case places nothing and the shot simply flies on, so a new row in the
        // theory needs its own case here.
        switch (obstacle)
        {
            case "wall":
                SceneObject wall = _rig.Template(UnitTemplates.WALL).Instantiate(_rig.Engine.MainScene);
                wall.Position = at + new Vector3(0f, 1f, 0f);
                // Wide across the flight path and thin along it, so the shot meets the broad face
                // squarely and comes straight back.
                wall.LocalScale = new Vector3(4f, 1f, 0.5f);
                break;
            case "bomb":
                SceneObject place = _rig.Engine.MainScene.CreateObject("Bomb Place");
                place.Position = at + new Vector3(0f, 0.5f, 0f);
                new BombController(_rig.Root, place.AddComponent<BombContainer>()).Model.RaiseLaunch();
                break;
            case "ground":
                SceneObject ground = _rig.Engine.MainScene.CreateObject("Ground");
                ground.Layer = _rig.Engine.Physics.Layers.NameToLayer("Ground");
                // The box is 1 high and centred at 0.5, so it spans heights 0 to 1 and the shot at
                // 0.8 flies inside it. It passes because of the layer and not because it misses.
                ground.Position = new Vector3(0f, 0.5f, 3f);
                BoxTrigger floor = ground.AddComponent<BoxTrigger>();
                floor.Size = new Vector3(20f, 1f, 20f);
                floor.IsStill = true;
                break;
            case "shot":
                // Same height as the tested shot, opposite direction and another side, so the two
                // meet head on.
                ProjectileController red = _rig.Pool.Spawn<ProjectileController>(
                    _rig.Template(UnitTemplates.PROJECTILE), at + new Vector3(0f, 0.8f, 0f), MathUtil.LookRotation(-Vector3.UnitZ, MathUtil.Up));
                red.Setup(Color.FromHex("#ef4444"), "Red", TowerState.IsSearching);
                break;
            case "zone":
                SphereZone zone = _rig.Pool.Spawn<SphereZone>(_rig.Template(UnitTemplates.ZONE), at, Quaternion.Identity);
                zone.Setup("Red", Color.FromHex("#ef4444"));
                // An idle zone has its trigger off and could not stop anything, so the wave must
                // be running for this row to count.
                zone.Activate();
                break;
        }
    }
}

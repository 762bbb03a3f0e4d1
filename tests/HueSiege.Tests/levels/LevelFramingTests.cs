/*
 * Plays levels in a GameRig and checks three things against the loaded scene: cubes and towers
 * project inside the viewport, the blue towers start aimed near a tower of another layer, and a
 * shot leaving the board is deactivated soon after its edge. Each test builds its own rig with one
 * level and runs frames until LevelContainer exists, because the scene can't be read before that.
 * Where a start menu holds the level, the Start Button is clicked once the loading delay has
 * passed, and Paused turning false marks the start of play.
 */
using System.Numerics;
using HueSiege.Core;
using HueSiege.Cubes;
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Headless;
using HueSiege.Platform.UI;
using HueSiege.Tests.Core;
using HueSiege.Units;

namespace HueSiege.Tests.Levels;

/// <summary>The camera shows the whole board of every level, in a portrait and in a landscape window.</summary>
public class LevelFramingTests
{
    public static TheoryData<string, int, int> LevelsAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string level in GameComposition.DEFAULT_LEVELS)
        {
            data.Add(level, 540, 960);
            data.Add(level, 1280, 720);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void EveryCubeAndTowerOfTheLevelIsInViewInPlay(string scene, int width, int height)
    {
        using var rig = new GameRig(levels: [scene]);
        var backend = (HeadlessRenderBackend)rig.Engine.Renderer;
        // The size is set before the wait for the level, so the camera is framed for this window
        // and not for the backend's initial size.
        backend.Width = width;
        backend.Height = height;
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null, what: "the level loading");
        LevelContainer container = rig.Levels.CurrentLevelModel!.LevelContainer!;
        if (container.RequireStartMenu)
        {
            rig.RunSeconds(LevelController.LOADING_HIDE_DELAY + 0.1);
            Assert.True(StartButton(rig).Click());
        }

        CameraRig cameraRig = rig.Engine.Scenes.FindComponent<CameraRig>()!;
        rig.RunUntil(() => !rig.Levels.CurrentLevelModel.Paused, what: "the launch");
        // During the blend the camera stands between two views, so projecting points earlier would
        // measure a framing that is not the one of play.
        rig.RunUntil(() => !cameraRig.IsBlending, what: "the camera settling");
        rig.Host.RunFrame();

        Camera camera = rig.Engine.Cameras.Main!;
        // A fraction of the viewport, so points must lie between 0.02 and 0.98; in a 540 pixel
        // wide window that leaves about 11 pixels at each side.
        const float margin = 0.02f;
        void InView(Vector3 world, string what)
        {
            Vector3 v = camera.WorldToViewportPoint(world, rig.Engine.Screen);
            // Z is checked too because a point behind the camera can still project to an X and Y
            // inside the range.
            Assert.True(
                v.Z > 0f && v.X >= margin && v.X <= 1f - margin && v.Y >= margin && v.Y <= 1f - margin,
                $"{scene} at {width}x{height}: {what} at {world} shows at ({v.X:0.000}, {v.Y:0.000})");
        }

        CubesManager field = container.TilemapContiner!.SceneObject.GetComponent<CubesManager>()!;
        foreach (CubeController cube in field.Cubes)
        {
            Vector3 p = cube.SceneObject.Position;
            // Walks the four corners of the cube's top face: bit 0 of corner picks the X side and
            // bit 1 the Z side, so corner 2 is (-0.5, 0.5, 0.5) from the centre.
            for (int corner = 0; corner < 4; corner++)
            {
                InView(p + new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f), "a cube's corner");
            }
        }

        foreach (UnitContainer unit in container.TowerContainers)
        {
            InView(unit.SceneObject.Position, unit.SceneObject.Path + "'s foot");
            InView(unit.SceneObject.Position + new Vector3(0f, LevelBounds.TOWER_TOP, 0f), unit.SceneObject.Path + "'s top");
        }
    }

    public static TheoryData<string> Levels() => new(GameComposition.DEFAULT_LEVELS);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheOwnTowersStartFacingATowerOfAnotherSideAndHoldFireUntilAimed(string scene)
    {
        using var rig = new GameRig(levels: [scene]);
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null, what: "the level loading");
        rig.RunSeconds(LevelController.LOADING_HIDE_DELAY + 0.1);
        Assert.True(StartButton(rig).Click());
        rig.RunUntil(() => !rig.Levels.CurrentLevelModel!.Paused, what: "the launch");
        rig.RunSeconds(3);

        List<UnitModel> towers = rig.Game.TowersAdapter.TowerModels.Where(m => m is TowerModel).ToList();
        foreach (UnitModel own in towers.Where(m => m.Layer == "Blue"))
        {
            Vector3 at = own.Actor!.Position;
            Vector3 facing = own.Actor.GetComponent<TowerBehaviour>()!.ShotOrigin.Forward;
            // Takes the smallest horizontal angle to any tower of another layer; Min throws when
            // there is none, so a level without one fails here. Facing +X with the only other
            // tower at (3, 0, 3) gives 45 degrees, over the limit of 15.
            float best = towers.Where(m => m.Layer != "Blue").Min(m =>
            {
                Vector3 to = m.Actor!.Position - at;
                to.Y = 0f;
                // Rounding can push the dot product of two unit vectors just past 1, where Acos
                // gives NaN; the clamp keeps it in range.
                return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(facing with { Y = 0f })), -1f, 1f));
            });
            Assert.True(best < 15f * MathUtil.DEG_TO_RAD, $"{own.Actor.Path} faces {best * MathUtil.RAD_TO_DEG:0} degrees off any other tower");
        }

        var shots = new List<ProjectileController>();
        rig.Engine.Scenes.FindComponents(shots);
        Assert.DoesNotContain(shots, s => s.Layer == "Blue");
    }

    [Fact]
    public void AShotFlyingOffTheBoardGoesBackToThePoolAtItsEdge()
    {
        using var rig = new GameRig(levels: ["scenes/Level 1.json"]);
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null, what: "the level loading");
        LevelContainer container = rig.Levels.CurrentLevelModel!.LevelContainer!;
        Assert.True(LevelBounds.TryMeasure(container, out Vector3 min, out Vector3 max));
        var pool = rig.Game.Root.Resolve<MonoPool>();
        // The shot starts one unit inside the low X edge, halfway along Z, and flies towards -X,
        // so it has only a short way to go before it leaves the board.
        ProjectileController shot = pool.Spawn<ProjectileController>(
            rig.Engine.Templates.Get(UnitTemplates.PROJECTILE),
            new Vector3(min.X + 1f, 0.6f, (min.Z + max.Z) * 0.5f),
            MathUtil.LookRotation(-Vector3.UnitX, MathUtil.Up));
        shot.Setup(HueSiege.Platform.Color.FromHex("#3b82f6"), "Blue", TowerState.None);

        double flight = 0;
        while (shot.SceneObject.ActiveInHierarchy)
        {
            // Allows one unit beyond the border's margin for the last step, and ends the loop with
            // a failure if the shot flies on without being deactivated.
            Assert.True(shot.SceneObject.Position.X > min.X - LevelBorder.MARGIN - 1f, $"the shot flew on to x = {shot.SceneObject.Position.X}");
            rig.Host.RunFrame();
            flight += rig.Engine.Clock.DeltaTime;
        }

        Assert.True(flight < 1.0, $"the shot lived {flight:0.00} s");
    }

    /// <summary>
    /// Finds the button by object name among the loaded scenes; Assert.Single fails the test when
    /// there is none or more than one.
    /// </summary>
    private static Button StartButton(GameRig rig)
    {
        var buttons = new List<Button>();
        rig.Engine.Scenes.FindComponents(buttons);
        return Assert.Single(buttons, b => b.SceneObject.Name == "Start Button");
    }
}

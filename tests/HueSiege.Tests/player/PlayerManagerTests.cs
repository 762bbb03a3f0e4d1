using System.Numerics;
using HueSiege.Levels;
using HueSiege.Platform.Input;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Player;
using HueSiege.Tests.Core;
using HueSiege.Units;

namespace HueSiege.Tests.Player;

/// <summary>
/// Steering through the real start-up, on the level that launches at once: A is its first blue
/// tower and R its first red one. Added to the level: B, a second blue tower; L, a tower of
/// layer "blue" (another side); X, a bomb on the blue layer (not a tower).
/// </summary>
public sealed class PlayerManagerTests : IDisposable
{
    private readonly GameRig _rig = new(levels: new[] { "scenes/Level 2.json" });
    private readonly PlayerManager _player;
    private readonly LevelModel _level;
    /// <summary>
    /// Keyed by the one-letter names that also open every journal line and every HitOn description,
    /// so a new unit needs a one-letter key too.
    /// </summary>
    private readonly Dictionary<string, UnitModel> _units = new();
    private readonly List<string> _journal = new();

    public PlayerManagerTests()
    {
        // Every level opens at the main menu; start it as a player would.
        HueSiege.Windows.MainMenuWindow menu = _rig.Game.WindowsManager
            .GetWindow<HueSiege.Windows.MainMenuWindow, HueSiege.Windows.MainMenuWindowArguments>()!;
        _rig.RunUntil(() => menu.IsOpen, what: "the main menu");
        Assert.True(menu._startButton!.Click());
        // The click only begins the launch. The level counts as running once it is unpaused and
        // has units, which the lookups below depend on.
        _rig.RunUntil(() => _rig.Levels.CurrentLevelModel is { Paused: false } && _rig.Game.TowersAdapter.TowerModels.Count > 0,
            what: "the level's launch");
        _player = _rig.Game.Root.Resolve<PlayerManager>();
        _level = _rig.Levels.CurrentLevelModel!;
        TowersAdapter towers = _rig.Game.TowersAdapter;
        // The order of these three calls matters: they are looked up below by their place from the
        // end of the list.
        towers.AddModel(new TowerModel { Layer = "Blue", Actor = new SceneObject("B"), State = TowerState.IsSearching });
        towers.AddModel(new TowerModel { Layer = "blue", Actor = new SceneObject("L") });
        towers.AddModel(new BombModel { Layer = "Blue", Actor = new SceneObject("X") });
        // Takes the first match, so the level's own blue tower is found and not B, which stands
        // near the end.
        _units["A"] = towers.TowerModels.First(m => m is TowerModel && m.Layer == "Blue");
        _units["R"] = towers.TowerModels.First(m => m is TowerModel && m.Layer == "Red");
        _units["B"] = towers.TowerModels[^3];
        _units["L"] = towers.TowerModels[^2];
        _units["X"] = towers.TowerModels[^1];
        foreach ((string name, UnitModel unit) in _units)
        {
            // Hooked up after the launch, so the journal starts empty in each test. States are
            // written as plain numbers, positions with at most two decimals.
            unit.SetTargetAction += p => _journal.Add($"{name} target {p.X:0.##} {p.Y:0.##} {p.Z:0.##}");
            unit.SelectAction += on => _journal.Add($"{name} select {on}");
            unit.SetStateAction += s => _journal.Add($"{name} state {(int)s}");
        }
    }

    [Theory]
    [InlineData("A child", "A target 1 0 2|A select True|A state 27|B target 1 0 2")]
    [InlineData("B child", "A target 1 0 2|B target 1 0 2|B select True|B state 27")]
    [InlineData("R child", "A target 1 0 2|B target 1 0 2")] // an enemy: nothing selected, the point still goes out
    [InlineData("A grandchild", "A target 1 0 2|B target 1 0 2")]
    [InlineData("A itself", "A target 1 0 2|B target 1 0 2")]
    [InlineData("L child", "A target 1 0 2|B target 1 0 2")] // "blue" is not "Blue"
    [InlineData("X child", "A target 1 0 2|B target 1 0 2")] // a bomb is no tower
    [InlineData("ground", "A target 1 0 2|B target 1 0 2")]
    public void AHitTellsEveryOwnTowerThePointAndSelectsTheOneWhoseChildWasHit(string what, string expected)
    {
        _player.OnHit(HitOn(what, new Vector3(1, 0, 2)));

        // The exact order is checked: the hit tower gets its point, its selection and its state
        // before the next tower gets its point. R, L and X must not appear at all.
        Assert.Equal(expected.Split('|'), _journal);
        // The Selected flags must agree with the journal; for a hit that selects nothing, both
        // sides are empty.
        Assert.Equal(
            _journal.Where(l => l.EndsWith("select True", StringComparison.Ordinal)).Select(l => l[..1]),
            _units.Where(u => u.Value.Selected).Select(u => u.Key));
    }

    [Fact]
    public void TheTargetIsTheHitPointDroppedToTheGround()
    {
        _player.OnHit(HitOn("A child", new Vector3(4, 2.7f, 5)));

        Assert.Contains("A target 4 0 5", _journal);
        // The height of 2.7 becomes 0 while X and Z stay, both in what the towers are told and in
        // the container's target.
        Assert.Equal(new Vector3(4, 0, 5), _rig.Game.PlayerAdapter.PlayerContainer.Target.Position);
    }

    [Fact]
    public void HoldingSelectsOnceAndTheReleaseHandsEverySelectedTowerBackToItsOwnState()
    {
        for (int i = 0; i < 30; i++)
        {
            // Each hit has a new X, so all 30 points go out to the tower, yet only the first hit
            // selects it.
            _player.OnHit(HitOn("A child", new Vector3(i, 0, 0)));
        }

        Assert.Single(_journal, "A select True");
        Assert.Equal(30, _journal.Count(l => l.StartsWith("A target", StringComparison.Ordinal)));
        _player.OnHit(HitOn("B child", Vector3.Zero)); // dragged on over a second own tower
        // Changed while A is selected, to show that the release reports the state as it stands
        // then. Clearing the journal afterwards leaves only what the release raises.
        _units["A"].State = TowerState.IsShooting | TowerState.IsSearching;
        _journal.Clear();
        _player.OnMouseUp();

        Assert.Equal(["A select False", "A state 6", "B select False", "B state 4"], _journal);
        Assert.False(_units["A"].Selected || _units["B"].Selected);
    }

    [Fact]
    public void AReleaseWithNothingSelectedRaisesNothing()
    {
        _player.OnMouseUp();

        Assert.Empty(_journal);
    }

    [Fact]
    public void WhilePausedHitsAndReleasesChangeNothingAndASelectionOutlastsThePause()
    {
        _player.OnHit(HitOn("A child", Vector3.One));
        _level.Paused = true;
        _journal.Clear();

        _player.OnHit(HitOn("B child", new Vector3(7, 0, 7)));
        _player.OnMouseUp();

        Assert.Empty(_journal);
        Assert.True(_units["A"].Selected);
        // Still the point of the hit before the pause, (1, 1, 1) dropped to the ground; the paused
        // hit at (7, 0, 7) left no trace.
        Assert.Equal(new Vector3(1, 0, 1), _rig.Game.PlayerAdapter.PlayerContainer.Target.Position);
        _level.Paused = false;
        // The release made during the pause was ignored, so a second one is needed to let the
        // tower go.
        _player.OnMouseUp();
        Assert.Equal(["A select False", "A state 26"], _journal);
    }

    [Fact]
    public void PressingAndDraggingWithThePointerSteersTheTower()
    {
        // Must come before the press: the ray needs a selection volume on the tower and a ground
        // to follow during the drag.
        PointerStandIns.Add(_rig.Engine, _rig.Game.TowersAdapter.TowerModels);
        var pointer = new ScriptedInputSource();
        _rig.Engine.InputSource = pointer;
        var camera = _rig.Engine.Cameras.Main!;
        Vector2 Screen(Vector3 world)
        {
            Vector3 p = camera.WorldToScreenPoint(world, _rig.Engine.Screen);
            return new Vector2(p.X, p.Y);
        }

        Vector3 tower = _units["A"].Actor!.Position;
        // Presses one unit above the tower's position and lets go over the ground 3 further along
        // X and 4 along Z, the point the last target must name.
        pointer.Press(Screen(tower + Vector3.UnitY)).Hold(5).MoveTo(Screen(new Vector3(tower.X + 3, 0, tower.Z + 4)), 10).Release();
        _rig.RunUntil(() => pointer.IsIdle, what: "the drag");

        Assert.Equal(["A select True", "A state 27"], _journal.Where(l => l.StartsWith("A s", StringComparison.Ordinal)).Take(2));
        // "A s" matches the select and state lines but not the targets. With two lines taken
        // above, exactly these two may remain, so a second selection during the drag would fail
        // here.
        Assert.Equal(["A select False", "A state 26"], _journal.Where(l => l.StartsWith("A s", StringComparison.Ordinal)).Skip(2));
        Assert.Equal($"A target {tower.X + 3:0.##} 0 {tower.Z + 4:0.##}", _journal.Last(l => l.StartsWith("A target", StringComparison.Ordinal)));
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>A hit on a fresh object: a child of a unit's actor, deeper, the actor itself, or the ground.</summary>
    private RaycastHit HitOn(string what, Vector3 point)
    {
        SceneObject hit;
        if (what == "ground")
        {
            hit = new SceneObject("ground");
        }
        else
        {
            SceneObject actor = _units[what[..1]].Actor!;
            // "grandchild" also ends in "child" and takes this path first, then goes one level
            // deeper below.
            hit = what.EndsWith("itself", StringComparison.Ordinal) ? actor : Child(actor, "child");
            if (what.EndsWith("grandchild", StringComparison.Ordinal))
            {
                hit = Child(hit, "grandchild");
            }
        }

        // A RaycastHit is built from a volume, so an object without one gets a sphere; the tests
        // give the point themselves.
        TriggerVolume volume = hit.GetComponent<TriggerVolume>() ?? hit.AddComponent<SphereTrigger>();
        return new RaycastHit(point, Vector3.UnitY, 1f, volume);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        // On layer 0 whatever the unit, so the hit object's own layer says nothing about whose
        // tower it is.
        var child = new SceneObject(name) { Layer = 0 };
        parent.AddChild(child);
        return child;
    }
}

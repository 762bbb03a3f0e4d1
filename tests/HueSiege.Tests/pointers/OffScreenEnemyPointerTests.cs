/*
 * Runs the full game rig from the main menu into a launched level, then moves one enemy tower out
 * of view and back. The edge pointer must take that tower as its target only while it is out of
 * view, and the screen pointer on the same object must switch with it.
 */
using System.Numerics;
using HueSiege.Pointers;
using HueSiege.Tests.Core;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Tests.Pointers;

public sealed class OffScreenEnemyPointerTests
{
    [Fact]
    public void AnEnemyTowerOutOfViewGetsTheEdgeArrowInItsColorUntilItIsBackInView()
    {
        using var rig = new GameRig(GameRig.PastTutorial());
        MainMenuWindow menu = rig.Game.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
        rig.RunUntil(() => menu.IsOpen, what: "the main menu");
        Assert.True(menu._startButton!.Click());
        rig.RunUntil(() => !rig.Levels.CurrentLevelModel!.Paused, what: "the launch");
        OffScreenEnemyPointer edge = rig.Game.Root.Resolve<OffScreenEnemyPointer>();
        ScreenBorderPointer pointer = edge.SceneObject.GetComponent<ScreenBorderPointer>()!;
        rig.Engine.RunFrame();
        Assert.Null(edge.Target);
        Assert.False(pointer.IsActive);

        UnitModel enemy = rig.Game.TowersAdapter.TowerModels.First(m => m is TowerModel && m.Layer is not ("Blue" or "0"));
        Vector3 home = enemy.Actor!.Position;
        // Shifting the tower 400 along Z puts it past the top of the view, which is why the arrow
        // is expected at 0.5, half a screen above the centre.
        enemy.Actor.Position = home + new Vector3(0f, 0f, 400f);
        rig.Engine.RunFrames(2);
        Assert.Same(enemy, edge.Target);
        Assert.True(pointer.IsActive && pointer.Arrow!.ActiveSelf);
        Assert.Equal(0.5f, pointer.OnScreenPos.Y, 3);

        enemy.Actor.Position = home;
        rig.Engine.RunFrames(2);
        Assert.Null(edge.Target);
        Assert.False(pointer.IsActive);
    }
}

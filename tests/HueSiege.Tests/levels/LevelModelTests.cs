/*
 * Checks that the Raise methods of the three models do nothing without subscribers and otherwise
 * call handlers in subscription order, with one shared log recording the calls.
 */
using HueSiege.Levels;
using HueSiege.Units;

namespace HueSiege.Tests.Levels;

public sealed class LevelModelTests
{
    [Fact]
    public void EventsRunTheirHandlersInSubscriptionOrderAndAnEmptyOneDoesNothing()
    {
        var level = new LevelModel();
        var sequence = new LevelSequenceModel();
        var tower = new TowerModel();
        var log = new List<string>();

        level.RaiseLaunch();
        sequence.RaiseLevelEnd();
        tower.RaiseSetState(TowerState.None);
        level.LaunchAction += () => log.Add("first");
        level.LaunchAction += () => log.Add("second");
        Action third = () => log.Add("third");
        level.LaunchAction += third;
        // Removal needs the same delegate that was added, hence the variable; "third" must then be
        // missing from the log.
        level.LaunchAction -= third;
        sequence.LevelEndAction += () => log.Add("end");
        tower.SetStateAction += s => log.Add("state " + (int)s);
        level.RaiseLaunch();
        sequence.RaiseLevelEnd();
        tower.RaiseSetState(TowerStates.DRAGGING);

        Assert.Equal(["first", "second", "end", "state 27"], log);
    }
}

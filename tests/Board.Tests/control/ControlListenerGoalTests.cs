using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The goal of a life a multi-cell controller loses through one of its listeners, on the level controller.</summary>
public class ControlListenerGoalTests
{
    [Theory]
    // a UFO's goal is collected by the controller; a bulb counts its own, which must not be counted again
    [InlineData(EliminateItemType.UFO, EliminateItemType.UFOListener)]
    [InlineData(EliminateItemType.Bulb, EliminateItemType.BulbListener)]
    public void One_listener_hit_counts_the_controllers_goal_once(EliminateItemType kind, EliminateItemType listenerKind)
    {
        using var l = new ControlLevel();
        Assert.Equal(EliminateStartResult.OK, l.Result);
        var m = l.Manager;
        m.gamingUI!.Initialize(new[] { new EliminateTargetData { targetType = kind, Count = 3 } }, 10, m);
        var r = (EliminateResolver)m.resolver!;
        var cells = new[] { l.Cell(5, 3), l.Cell(5, 4), l.Cell(4, 3), l.Cell(4, 4) };
        var controller = r.CreateItemAtCell(kind, listenerKind, cells, false)!;
        Assert.NotNull(controller);
        controller.oneType = true;
        controller.targetType = new[] { kind };
        controller.flyType = new[] { EliminateTargetFlyType.TargetNormal };
        controller.SetLifeCount(3);
        var listener = controller.GetListeners()[0]!;
        Assert.Same(controller, listener.GetController());

        controller.OnListenerHit(EliminateItemType.Bomb, listener, 900001);
        Assert.False(controller.isDestroyed);
        l.Settle();
        Assert.Equal(2, m.GetTargetCount(kind, false));
        Assert.Equal(2, m.GetTargetCount(kind, true));
    }

    [Fact]
    public void A_listener_hit_of_a_kind_that_is_no_goal_counts_nothing()
    {
        using var l = new ControlLevel();
        var m = l.Manager;
        var cells = new[] { l.Cell(5, 3), l.Cell(5, 4), l.Cell(4, 3), l.Cell(4, 4) };
        // a colour none of the UFO's cells holds, so replacing their pieces collects none of it
        var goal = Enumerable.Range(1, 6).Select(i => (EliminateItemType)i)
            .First(t => cells.All(c => l.TypeAt(c.hIndex, c.wIndex) != t));
        m.gamingUI!.Initialize(new[] { new EliminateTargetData { targetType = goal, Count = 3 } }, 10, m);
        var r = (EliminateResolver)m.resolver!;
        var ufo = r.CreateItemAtCell(EliminateItemType.UFO, EliminateItemType.UFOListener, cells, false)!;
        ufo.SetLifeCount(3);
        ufo.OnListenerHit(EliminateItemType.Bomb, ufo.GetListeners()[0]!, 900001);
        l.Settle();
        Assert.Equal(3, m.GetTargetCount(goal, false));
        Assert.Equal(0, m.GetTargetCount(EliminateItemType.UFO, false));
    }
}

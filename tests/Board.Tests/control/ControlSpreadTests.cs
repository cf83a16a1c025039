using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Virus at the end of a whole move on the level controller.</summary>
public class ControlSpreadTests
{
    static int Count(ControlLevel l, EliminateItemType type) =>
        l.Cells.Cast<GridCell?>().Count(c => c != null && c.GetMiddleItem() is { isDestroyed: false } m && m.GetItemType() == type);

    [Theory]
    // far from the match the virus takes one more cell; beside it, the match's side hit destroys it and nothing spreads
    [InlineData(5, 0, 2)]
    [InlineData(1, 0, 0)]
    public void A_virus_spreads_at_the_end_of_a_move_unless_one_was_destroyed_in_it(int row, int column, int virusesAfter)
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows(
            "...1",
            ".112",
            "-"));
        var cell = l.Cell(row, column);
        var old = cell.GetMiddleItem()!;
        cell.RemoveItem(old, true);
        l.Manager.RecycleItemObject(old.GameObject, null, old.itemType);
        l.Put(row, column, EliminateItemType.Virus);
        l.Settle();
        Assert.Equal(1, Count(l, EliminateItemType.Virus));
        l.Swap(2, 3, 1, 3);
        Assert.Equal(1, l.RoundsFinished);
        Assert.Equal(virusesAfter, Count(l, EliminateItemType.Virus));
        if (virusesAfter == 2) Assert.Contains("VirusSpread", l.Cues);
        else Assert.DoesNotContain("VirusSpread", l.Cues);
    }
}

public class ControlShippedSpreadTests
{
    static int Count(ControlLevel l, EliminateItemType type) =>
        l.Cells.Cast<GridCell?>().Count(c => c != null && c.items.Any(i => i is { isDestroyed: false } && i.GetItemType() == type));

    [Theory]
    [InlineData(49, EliminateItemType.Virus)]
    [InlineData(65, EliminateItemType.Plasticine)]
    public void A_shipped_level_spreads_its_obstacle_by_at_most_one_cell_a_move(int level, EliminateItemType type)
    {
        using var l = new ControlLevel(level: level);
        Assert.Equal(EliminateStartResult.OK, l.Result);
        int before = Count(l, type);
        Assert.True(before > 0);
        bool grew = false;
        for (int move = 0; move < 6; move++)
        {
            var hint = l.Manager.matcher!.FindHint();
            if (hint?.switchFromGrid == null || hint.switchToGrid == null) break;
            var (a, b) = (hint.switchFromGrid, hint.switchToGrid);
            l.Swap(a.hIndex, a.wIndex, b.hIndex, b.wIndex);
            int now = Count(l, type);
            Assert.True(now <= before + 1, $"move {move}: {before} -> {now}");
            grew |= now == before + 1;
            before = now;
        }
        Assert.True(grew);
    }
}

public class ControlShippedSpecialTests
{
    /// <summary>Plays the hinted swap until the condition holds, there is no hint, or the moves are played.</summary>
    static void PlayHints(ControlLevel l, int moves, Func<bool> done)
    {
        for (int move = 0; move < moves && !done(); move++)
        {
            var hint = l.Manager.matcher!.FindHint();
            if (hint?.switchFromGrid == null || hint.switchToGrid == null) break;
            var (a, b) = (hint.switchFromGrid, hint.switchToGrid);
            l.Swap(a.hIndex, a.wIndex, b.hIndex, b.wIndex);
        }
    }

    static int Count(ControlLevel l, EliminateItemType type) =>
        l.Cells.Cast<GridCell?>().Count(c => c != null && c.items.Any(i => i is { isDestroyed: false } && i.GetItemType() == type));

    // The goal of a special level counts down as its item does its work: the UFO's hits, the pieces
    // its cherry cells take, the bowls and the fish, the bubbles that burst.
    [Theory]
    [InlineData(28, EliminateItemType.UFO)]
    [InlineData(52, EliminateItemType.Cherry)]
    [InlineData(55, EliminateItemType.Fish)]
    [InlineData(77, EliminateItemType.BubbleMachine)]
    public void A_shipped_special_level_counts_its_goal_down(int level, EliminateItemType goal)
    {
        using var l = new ControlLevel(level: level);
        Assert.Equal(EliminateStartResult.OK, l.Result);
        int start = l.Manager.GetTargetCount(goal, false);
        Assert.True(start > 0);
        PlayHints(l, 40, () => l.Manager.GetTargetCount(goal, false) < start);
        Assert.True(l.Manager.GetTargetCount(goal, false) < start, $"level {level}: no {goal} counted in 40 moves");
    }

    // A jar leaves jam under the pieces around it; a cloud generator covers its neighbours with grass;
    // a grass pack grows grass across the board; a bucket throws popsicles; a diaper box opens into
    // diapers; a biscuit tin into its two halves.
    [Theory]
    [InlineData(79, EliminateItemType.JamJar, EliminateItemType.Jam)]
    [InlineData(89, EliminateItemType.CloudGenerator, EliminateItemType.CoverGrass)]
    [InlineData(63, EliminateItemType.GrassPackListener, EliminateItemType.Grass)]
    [InlineData(71, EliminateItemType.PopsicleBucket, EliminateItemType.Popsicle)]
    [InlineData(81, EliminateItemType.Diaper2, EliminateItemType.Diaper1)]
    [InlineData(85, EliminateItemType.FishBiscuitBoxListener, EliminateItemType.FishBiscuitBoxMoveListener)]
    public void Breaking_a_shipped_special_leaves_what_it_makes(int level, EliminateItemType special, EliminateItemType made)
    {
        using var l = new ControlLevel(level: level);
        Assert.Equal(EliminateStartResult.OK, l.Result);
        int specials = Count(l, special);
        Assert.True(specials > 0);
        Assert.Equal(0, Count(l, made));
        PlayHints(l, 40, () => Count(l, special) < specials);
        Assert.True(Count(l, special) < specials, "no special was broken");
        Assert.True(Count(l, made) > 0, $"breaking a {special} made no {made}");
    }
}

using Match3.Board;
using Match3.Engine;
using Planner = Match3.Board.DynamicStrategyGeneratePropInfor;

namespace Match3.Board.Tests;

/// <summary>The rehearsal: the upstream fill search, the step loop's budget and the write-back into cells and spawners.</summary>
public class PlannerRehearsalTests
{
    static Planner On(MatchBoard b, int times = 5, int depth = 1)
    {
        var p = PlannerFixture.PlannerOn(b, enable: true);
        p.roundExcuteTimes = times;
        p.roundExcuteDepth = depth;
        return p;
    }

    static readonly EliminateItemType[] FiveColours =
        { EliminateItemType.Match1, EliminateItemType.Match2, EliminateItemType.Match3, EliminateItemType.Match4, EliminateItemType.Match5 };

    [Fact]
    public void A_dead_end_drops_only_the_grid_that_led_to_it_and_the_search_tries_its_siblings()
    {
        // (0,1) is fed straight from (1,1) and sideways from (1,0) and (1,2). Both (1,1) and (1,2) lead
        // only to the empty top cell (2,1), which has no spawner: each is dropped in turn, and the piece
        // at (1,0) is the one that comes to rest in (0,1).
        using var b = new MatchBoard("#.#", "1..", "#.#");
        var piece = b.Piece(1, 0)!;
        var p = On(b);
        p.Rehearsal();
        Assert.Equal(new[] { piece.itemID }, b.Cell(0, 1).queuedItemIds);
        Assert.Same(p.rGrids[0, 1]!.rItem!.fromItem, piece);
    }

    [Fact]
    public void With_no_step_to_play_every_cell_and_spawner_is_left_without_queues()
    {
        using var b = new MatchBoard("...", "...", "...");
        for (int c = 0; c < 3; c++) b.Spawner(2, c).freeSpawnTypes = FiveColours;
        b.Cell(0, 0).SetQueuedIds(new List<int> { 42 });
        b.Cell(2, 0).GetSpawner()!.SetQueues(new List<int> { 7 }, new List<EliminateItemType> { EliminateItemType.Match1 });
        var p = On(b, times: 20, depth: 0);
        p.propCounts[1] = 1;
        p.Rehearsal();
        Assert.All(b.Cells.Cast<GridCell?>().Where(c => c != null), c => Assert.Empty(c!.queuedItemIds));
        Assert.Empty(b.Cell(2, 0).GetSpawner()!.forcedIds);
        Assert.Null(b.Cell(0, 0).GetPlannedMatch());
        // nothing was rehearsed: the call counts once and ten more as fruitless
        Assert.Equal(20 - 11, p.roundExcuteTimes);
        Assert.False(p.isCleared);
    }

    [Fact]
    public void Spawned_pieces_are_queued_in_creation_order_and_the_cell_below_expects_the_first()
    {
        // a plan of two colour balls on a one-column board: no candidate, so the step is not useful and
        // the undecided pieces get their types by the mutual-exclusion draw
        using var b = new MatchBoard(".", ".");
        b.Spawner(1, 0).freeSpawnTypes = FiveColours;
        var p = On(b, times: 5, depth: 3);
        p.propCounts[0] = 2;
        p.Rehearsal();
        var s = b.Cell(1, 0).GetSpawner()!;
        Assert.Equal(2, s.forcedIds.Count);
        Assert.True(s.forcedIds[0] < s.forcedIds[1]);
        Assert.All(s.forcedTypes, t => Assert.Contains(t, FiveColours));
        // the first piece passes (1,0), where it was made, without being recorded there
        Assert.Equal(new[] { s.forcedIds[0] }, b.Cell(0, 0).queuedItemIds);
        Assert.Empty(b.Cell(1, 0).queuedItemIds);
        // cells were filled by new pieces: not fruitless, only the one rehearsal is spent; nothing planted
        Assert.Equal(4, p.roundExcuteTimes);
        Assert.Equal(Planner.RehearsalState.None, p.rehearsalState);
    }

    [Theory]
    // one bomb: the strict booster pass runs and plants it; thirteen (more than the twelve rows can
    // open): the plain pass comes first, and plain shapes of new pieces only are not worth planting
    [InlineData(1, true)]
    [InlineData(13, false)]
    public void With_more_boosters_left_than_rows_open_the_plain_pass_comes_first(int bombs, bool planted)
    {
        using var b = new MatchBoard("......", "......", "......", "......", "......", "......");
        for (int c = 0; c < 6; c++) b.Spawner(5, c).freeSpawnTypes = FiveColours;
        var p = On(b, times: 20, depth: 1);
        p.propCounts[1] = bombs;
        p.Rehearsal();
        bool anyPlan = b.Cells.Cast<GridCell?>().Any(c => c?.GetPlannedMatch() != null);
        Assert.Equal(planted, anyPlan);
        // one bomb planted is the whole plan: there is no inter stage to follow
        Assert.Equal(planted ? Planner.RehearsalState.Whole : Planner.RehearsalState.None, p.rehearsalState);
    }

    [Theory]
    // each call first spends one rehearsal; at 0 or below it clears the board's queues instead
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_budget_is_spent_before_the_rehearsal_and_a_spent_budget_clears(int times, bool rehearses)
    {
        using var b = new MatchBoard("..", "..");
        for (int c = 0; c < 2; c++) b.Spawner(1, c).freeSpawnTypes = FiveColours;
        var p = On(b, times: times, depth: 2);
        p.isCleared = false;
        b.Cell(0, 0).SetQueuedIds(new List<int> { 99 });
        p.Rehearsal();
        Assert.Equal(rehearses, b.Cell(1, 0).GetSpawner()!.forcedIds.Count > 0);
        Assert.Equal(!rehearses, p.isCleared);
        if (!rehearses) Assert.Empty(b.Cell(0, 0).queuedItemIds);
    }

    [Fact]
    public void A_planner_that_is_off_neither_rehearses_nor_spends_its_budget()
    {
        using var b = new MatchBoard("..", "..");
        for (int c = 0; c < 2; c++) b.Spawner(1, c).freeSpawnTypes = FiveColours;
        var p = On(b, times: 10, depth: 2);
        p.enable = false;
        p.Rehearsal();
        Assert.Equal(10, p.roundExcuteTimes);
        Assert.Empty(b.Cell(1, 0).GetSpawner()!.forcedIds);
    }

    [Fact]
    public void An_undecided_item_takes_a_type_that_completes_no_line_and_no_square()
    {
        // at (0,2): the two Match1 to its right would make a line, the Match2 above-left a square
        using var b = new MatchBoard(".22..", ".2.11");
        var p = On(b);
        p.BuildRoads(b.Cells);
        var open = new Planner.RItem { spawnItemTypes = new List<EliminateItemType> { EliminateItemType.Match1, EliminateItemType.Match2, EliminateItemType.Match3 } };
        p.rGrids[0, 2]!.rItem = open;
        for (int i = 0; i < 20; i++) Assert.Equal(EliminateItemType.Match3, p.MutualExclusionRandomType(p.rGrids, 0, 2));
        // nothing left: the full list comes back; an empty list gives None
        open.spawnItemTypes = new List<EliminateItemType> { EliminateItemType.Match1 };
        Assert.Equal(EliminateItemType.Match1, p.MutualExclusionRandomType(p.rGrids, 0, 2));
        open.spawnItemTypes = new List<EliminateItemType>();
        Assert.Equal(EliminateItemType.None, p.MutualExclusionRandomType(p.rGrids, 0, 2));
    }
}

using Match3.Board;
using Match3.Engine;
using Planner = Match3.Board.DynamicStrategyGeneratePropInfor;

namespace Match3.Board.Tests;

/// <summary>The booster planner on hand-made boards: shape verdicts, work estimates, roads and rehearsals.</summary>
public class PlannerBoardTests
{
    static Planner On(MatchBoard b, bool enable = true)
    {
        var p = new Planner();
        p.Initialize(null);
        p.cellsOverride = b.Cells;
        p.matcherOverride = b.Matcher;
        p.randomOverride = new SeededRandom(11);
        p.enable = enable;
        return p;
    }

    static MatchInfor Shape(EliminateItemType colour, EliminateItemType synth, params (int r, int c)[] cells) => new()
    {
        matchType = colour, syntheticType = synth,
        matchH = cells.Select(x => x.r).ToArray(), matchW = cells.Select(x => x.c).ToArray(),
        syntheticIndexH = cells[0].r, syntheticIndexW = cells[0].c,
    };

    static void PlanOn(MatchBoard b, MatchInfor plan, params (int r, int c)[] cells)
    {
        foreach (var (r, c) in cells) b.Cell(r, c).SetPlannedMatches(new List<MatchInfor> { plan });
    }

    static EliminateReactInfo Found(MatchBoard b, EliminateItemType synth, params (int r, int c)[] cells) =>
        new() { syntheticType = synth, matchItems = cells.Select(x => b.Piece(x.r, x.c)!).ToArray() };

    static readonly (int, int)[] Three = { (0, 0), (0, 1), (0, 2) };

    [Fact]
    public void Shape_verdicts()
    {
        using var b = new MatchBoard("11123");
        var m1 = EliminateItemType.Match1;
        var shape = Found(b, EliminateItemType.None, Three);
        // planner off: everything is taken; on without plans: nothing is
        Assert.Equal(Planner.SHAPE_STATE_OK, On(b, false).JudgeShape(shape, b.Cells));
        var p = On(b);
        Assert.Equal(Planner.SHAPE_STATE_DISCARD, p.JudgeShape(shape, b.Cells));
        // exactly on a planned plain match of its colour
        PlanOn(b, Shape(m1, EliminateItemType.None, Three), Three);
        Assert.Equal(Planner.SHAPE_STATE_OK, p.JudgeShape(shape, b.Cells));
        // the same cells planned for a bomb, or for another colour
        PlanOn(b, Shape(m1, EliminateItemType.Bomb, Three), Three);
        Assert.Equal(Planner.SHAPE_STATE_DISCARD, p.JudgeShape(shape, b.Cells));
        PlanOn(b, Shape(EliminateItemType.Match2, EliminateItemType.None, Three), Three);
        Assert.Equal(Planner.SHAPE_STATE_WRONG, p.JudgeShape(shape, b.Cells));
        // a shape touching two different plans
        PlanOn(b, Shape(m1, EliminateItemType.None, Three), (0, 0), (0, 1));
        PlanOn(b, Shape(m1, EliminateItemType.None, Three), (0, 2));
        Assert.Equal(Planner.SHAPE_STATE_DISCARD, p.JudgeShape(shape, b.Cells));
        // a planned four whose fourth cell holds a settled piece of another colour; a falling one is not judged
        var four = Shape(m1, EliminateItemType.Horizon, (0, 0), (0, 1), (0, 2), (0, 3));
        PlanOn(b, four, (0, 0), (0, 1), (0, 2), (0, 3));
        Assert.Equal(Planner.SHAPE_STATE_WRONG, p.JudgeShape(shape, b.Cells));
        b.Piece(0, 3)!.isFalling = true;
        Assert.Equal(Planner.SHAPE_STATE_DISCARD, p.JudgeShape(shape, b.Cells));
        // verdicts leave no marks behind
        Assert.All(p.shapeCoverArray.Cast<bool>(), Assert.False);
    }

    [Fact]
    public void Doughnut_work_counts_the_path_to_its_exit()
    {
        using var b = new MatchBoard("D", ".", ".");
        b.Exit(0, 0);
        Assert.Equal(2, Planner.ItemToExitPathLength(EliminateItemType.DoughNut, b.Cell(2, 0), b.Cells));
        // two open, one on the board, no doughnut spawner: the second adds nothing
        Assert.Equal(2, Planner.ExitPathLength(b.Cells, EliminateItemType.DoughNut, 2));
        Assert.Equal(0, Planner.ItemToExitPathLength(EliminateItemType.DoughNut, b.Cell(0, 0), b.Cells));
    }

    [Fact]
    public void A_portal_loop_ends_the_exit_search_and_the_road_weights()
    {
        using var b = new MatchBoard("........", "........", "........");
        b.Portal(2, 0, 1, 0);
        b.Portal(1, 0, 2, 0);
        b.Exit(0, 7);
        b.Spawner(2, 0);
        // the loop never reaches an exit: the nearest exit by distance
        Assert.Equal(1 + 7, Planner.ItemToExitPathLength(EliminateItemType.DoughNut, b.Cell(1, 0), b.Cells));
        var p = On(b);
        var roads = p.BuildRoads(b.Cells);
        Assert.True(p.rGrids[2, 0]!.mainRoadIsPortal);
        Assert.All(roads, g => Assert.True(g.weight >= 10000 && g.weight < 10000 + 1000));

        // without a spawner the upstream search for the empty cells meets the loop and gives up
        b.Cell(2, 0).spawners[(int)EliminateDirection.Down] = null;
        p.roundExcuteTimes = 5;
        p.roundExcuteDepth = 3;
        p.Rehearsal();
        Assert.Empty(b.Cell(0, 0).queuedItemIds);
    }

    [Fact]
    public void Road_weights_grow_down_the_roads_and_seed_unreached_grids()
    {
        using var b = new MatchBoard("#..", "...", "...");
        b.Spawner(2, 1);
        var p = On(b);
        p.BuildRoads(b.Cells);
        var g = p.rGrids;
        Assert.Equal(10200, g[2, 1]!.weight);
        Assert.True(g[1, 1]!.weight > g[2, 1]!.weight && g[0, 1]!.weight > g[1, 1]!.weight);
        Assert.Equal(Planner.RGrid.FromPathType.FromSpawnStraight, g[0, 1]!.fromPathType);
        // (2, 2) has no spawner and nothing leads into it: a seed of its own
        Assert.Equal(10000, g[2, 2]!.weight);
        Assert.Same(g[1, 1], g[2, 1]!.mainRoad);
    }

    static readonly EliminateItemType[] FiveColours =
        { EliminateItemType.Match1, EliminateItemType.Match2, EliminateItemType.Match3, EliminateItemType.Match4, EliminateItemType.Match5 };

    static MatchBoard EmptyWithSpawners(int rows, int cols, EliminateItemType[] colours)
    {
        var b = new MatchBoard(Enumerable.Repeat(new string('.', cols), rows).ToArray());
        for (int c = 0; c < cols; c++) b.Spawner(rows - 1, c).freeSpawnTypes = colours;
        return b;
    }

    [Fact]
    public void A_plan_of_nothing_fills_the_board_without_lines_and_counts_as_fruitless()
    {
        using var b = EmptyWithSpawners(4, 4, FiveColours);
        var p = On(b);
        p.roundExcuteTimes = 20;
        p.roundExcuteDepth = 5;
        p.Rehearsal();
        Assert.Equal(Planner.RehearsalState.Whole, p.rehearsalState);
        Assert.Equal(20 - 11, p.roundExcuteTimes);
        // each spawner fills its column from the bottom: its queue read bottom up is the column
        var picture = new EliminateItemType[4, 4];
        for (int c = 0; c < 4; c++)
        {
            var s = b.Cell(3, c).GetSpawner()!;
            Assert.Equal(4, s.forcedTypes.Count);
            for (int r = 0; r < 4; r++) picture[r, c] = s.forcedTypes[r];
        }
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
            {
                Assert.NotEqual(EliminateItemType.None, picture[r, c]);
                if (c >= 2) Assert.False(picture[r, c] == picture[r, c - 1] && picture[r, c] == picture[r, c - 2], $"row line at {r},{c}");
                if (r >= 2) Assert.False(picture[r, c] == picture[r - 1, c] && picture[r, c] == picture[r - 2, c], $"column line at {r},{c}");
                if (r >= 1 && c >= 1) Assert.False(picture[r, c] == picture[r - 1, c] && picture[r, c] == picture[r, c - 1] && picture[r, c] == picture[r - 1, c - 1], $"square at {r},{c}");
            }
        // the bottom cell expects the first piece of its column
        Assert.Equal(b.Cell(3, 0).GetSpawner()!.forcedIds[0], b.Cell(0, 0).queuedItemIds.Last());
    }

    [Fact]
    public void A_bomb_plan_is_planted_and_the_refill_forms_the_bomb()
    {
        using var b = EmptyWithSpawners(6, 6, FiveColours);
        var p = On(b);
        p.propCounts[1] = 1; // one bomb
        p.roundExcuteTimes = 20;
        p.roundExcuteDepth = 4;
        p.Rehearsal();
        Assert.NotEqual(Planner.RehearsalState.None, p.rehearsalState);
        var planned = b.Cells.Cast<GridCell?>().Select(c => c?.GetPlannedMatch()).Where(m => m != null).Distinct().ToList();
        Assert.Contains(planned, m => m!.syntheticType == EliminateItemType.Bomb);
        // play the refill: the spawners drop their queued types and the bomb shape stands on the board
        b.StartGravity();
        b.Manager.GravityRequest = true;
        Assert.True(b.Host.StepUntil(() => b.Cells.Cast<GridCell?>().All(c => c == null || c.GetMiddleItem() is { isFalling: false }), 600));
        var matches = b.Matcher.FindAllMatches(false);
        Assert.Contains(matches, m => m.syntheticType == EliminateItemType.Bomb);
    }

    [Fact]
    public void Without_a_plan_or_with_the_budget_spent_the_rehearsal_clears_every_queue()
    {
        using var b = EmptyWithSpawners(3, 3, FiveColours);
        var p = On(b);
        p.roundExcuteTimes = 5;
        p.roundExcuteDepth = 2;
        p.Rehearsal();
        Assert.NotEmpty(b.Cell(2, 0).GetSpawner()!.forcedIds);
        p.roundExcuteTimes = 1;
        p.Rehearsal();
        Assert.Empty(b.Cell(2, 0).GetSpawner()!.forcedIds);
        Assert.Empty(b.Cell(0, 0).queuedItemIds);
        Assert.True(p.isCleared);
    }
}

/*
 * Checks how the planner turns the open goals into numbers of work units, using the lives of the
 * pieces on the board, the pieces still to come, the paths to an exit and the moves left. The
 * tests build a small board, lay a goal display over it and call ComputeTargetCurrentCount, which
 * returns the sum over the slots and records one array with an entry per slot in targetCountList;
 * others call the static counters directly. Row 0 is the bottom of a board, and a piece has one
 * life more than its lifeIndex. The last test reads the log written from the recorded history.
 */
using Match3.Board;
using Match3.Engine;
using Planner = Match3.Board.DynamicStrategyGeneratePropInfor;

namespace Match3.Board.Tests;

/// <summary>The planner's estimate of the work still open per goal slot, and its history log.</summary>
public class PlannerOpenWorkTests
{
    /// <summary>
    /// The goals are given twice, as slots with their open counts and as the parallel
    /// targetItemType array, so both must keep the same order. movesLeft becomes
    /// interactionCountDown, which the coin goal and the moves term read.
    /// </summary>
    static EliminateGamingUI Display(MatchBoard b, int movesLeft, params (EliminateItemType type, int open)[] slots)
    {
        var ui = b.Host.CreateObject("hud", b.Root).AddComponent<EliminateGamingUI>();
        // Slots are emptied first so that the record holds entries for the goals passed in and
        // nothing else.
        ui.slots.Clear();
        foreach (var (type, open) in slots) ui.slots.Add(new EliminateGamingUI.TargetSlot { type = type, remaining = open, total = open });
        ui.targetItemType = slots.Select(s => s.type).ToArray();
        ui.targetCount = slots.Length;
        ui.interactionCountDown = movesLeft;
        return ui;
    }

    /// <summary>
    /// The planner stays disabled here: the estimates are worked out without enable, which
    /// PlannerOn leaves false.
    /// </summary>
    static Planner On(MatchBoard b) => PlannerFixture.PlannerOn(b);

    /// <summary>
    /// In the first row Shell:0 and Shell:1 have 1 + 2 = 3 lives, and with 5 open and 2 on the
    /// board 3 are still to come at 3 each, so 12. In the third row two acorns stand for one open
    /// goal: the number to come stops at 0 instead of going negative. The gem row shows that a
    /// GemStone2 adds its lives to a GemStone1 goal and also counts as present, leaving 4 - 2 = 2
    /// to come.
    /// </summary>
    [Theory]
    // lives of the pieces on the board plus the fixed surcharge for each one still to come
    [InlineData(EliminateItemType.Shell, 5, "Shell:0,Shell:1", 3 + 3 * 3)]
    [InlineData(EliminateItemType.Acorn, 4, "Acorn:0", 1 + 2 * 3)]
    [InlineData(EliminateItemType.Acorn, 1, "Acorn:0,Acorn:2", 1 + 3)]
    [InlineData(EliminateItemType.JamJar, 3, "JamJar:1", 2 + 2 * 2)]
    [InlineData(EliminateItemType.GemStone1, 4, "GemStone1:0,GemStone2:1", 1 + 2 + 2 * 2)]
    [InlineData(EliminateItemType.Letter, 9, "Letter:2", 3)]
    // a plain goal: what is open, nothing collected by multi-cell collectors
    [InlineData(EliminateItemType.Match1, 6, "Match1:0", 6)]
    public void Slot_work_by_goal_type(EliminateItemType slot, int open, string pieces, int expected)
    {
        using var b = new MatchBoard(".........");
        int c = 0;
        foreach (var spec in pieces.Split(','))
        {
            // A spec is type:lifeIndex, and the pieces fill row 0 from the left in the order
            // written.
            var parts = spec.Split(':');
            b.Put(0, c++, Enum.Parse<EliminateItemType>(parts[0])).lifeIndex = int.Parse(parts[1]);
        }
        var p = On(b);
        Assert.Equal(expected, p.ComputeTargetCurrentCount(Display(b, 10, (slot, open))));
        Assert.Equal(new[] { expected }, p.targetCountList!.Single());
    }

    [Fact]
    public void A_goal_of_a_new_type_is_worked_out_by_the_terms_of_its_descriptor()
    {
        // A number cast to the enum stands for a type the enum does not name, so its work can come
        // only from the registered descriptor.
        const EliminateItemType urn = (EliminateItemType)9005;
        Assert.True(ItemTypes.TryGoalWork("lives:Shell 2*count:Acorn 3*missing(Acorn):Acorn moves", out var terms));
        Assert.True(ItemTypes.Register(new ItemTypeInfo(urn) { GoalWork = terms }));
        // The registry is static, so the type has to be removed even when an assertion throws, or
        // later tests would still find it.
        try
        {
            using var b = new MatchBoard("...");
            b.Put(0, 0, EliminateItemType.Shell).lifeIndex = 1;
            b.Put(0, 1, EliminateItemType.Acorn).lifeIndex = 0;
            var p = On(b);
            // The acorn goal is needed beside the urn: missing(Acorn) takes the 4 open there less
            // the 1 on the board. The urn's own 7 open enters none of its terms.
            p.ComputeTargetCurrentCount(Display(b, 10, (urn, 7), (EliminateItemType.Acorn, 4)));
            // shell lives 2, one acorn × 2, three acorns still to come × 3, ten moves; the acorn's own slot 1 + 2 × 3
            Assert.Equal(new[] { 2 + 2 + 9 + 10, 1 + 2 * 3 }, p.targetCountList!.Single());
        }
        finally { ItemTypes.Unregister(urn); }
    }

    /// <summary>
    /// The rows break one thing each: the term name, the item type, the factor, the goal in
    /// brackets, and the number of types given to exit-path.
    /// </summary>
    [Theory]
    [InlineData("2*bogus")]
    [InlineData("lives:NoSuchType")]
    [InlineData("x*lives:Shell")]
    [InlineData("missing(NoSuchType):Shell")]
    [InlineData("exit-path:DoughNut/Bear/Bear")]
    public void A_goal_work_text_that_does_not_read_is_refused(string text) => Assert.False(ItemTypes.TryGoalWork(text, out _));

    [Fact]
    public void Jam_reads_the_open_jar_goal_so_a_level_without_one_adds_no_jars_to_come()
    {
        using var b = new MatchBoard("..");
        b.Put(0, 0, EliminateItemType.JamJar).lifeIndex = 1;
        var p = On(b);
        // lives(Jam) 0 + lives(JamJar) 2 + 9 per jar; no JamJar slot, so no surcharge
        Assert.Equal(2 + 9, p.ComputeTargetCurrentCount(Display(b, 10, (EliminateItemType.Jam, 4))));
        // The total also holds the jar slot's own work, 2 lives + 2 jars to come × 2 = 6, so it is
        // taken off to leave the jam slot: 39 - 6 = 33. There each of the 2 jars to come costs 11.
        Assert.Equal(2 + 9 + 11 * 2, p.ComputeTargetCurrentCount(Display(b, 10, (EliminateItemType.Jam, 4), (EliminateItemType.JamJar, 3)))
            - (2 + 2 * 2));
    }

    [Fact]
    public void Coins_follow_the_moves_left_and_no_display_or_page_adds_no_record()
    {
        using var b = new MatchBoard("..");
        var p = On(b);
        // The 30 coins open play no part; the result is the 7 moves left.
        Assert.Equal(7, p.ComputeTargetCurrentCount(Display(b, 7, (EliminateItemType.Coin, 30))));
        Assert.Equal(0, p.ComputeTargetCurrentCount(null));
        p.cellsOverride = null;
        Assert.Equal(0, p.ComputeTargetCurrentCount(Display(b, 7, (EliminateItemType.Coin, 30))));
        // The one record comes from the first call; the two that returned 0 left the history
        // alone.
        Assert.Single(p.targetCountList!);
    }

    [Fact]
    public void A_multi_cell_collector_counts_once_by_its_lives_and_only_for_its_collect_type()
    {
        using var b = new MatchBoard("....", "....");
        // This unit spans four cells. Counted per cell it would give 4 × 3 = 12, but it must give
        // 3.
        var wide = b.Block((1, 0), (1, 1), (0, 0), (0, 1));
        wide.collectType = EliminateItemType.Match2;
        wide.lifeIndex = 2;
        var small = b.Block((1, 3));
        small.collectType = EliminateItemType.Match2;
        small.lifeIndex = 0;
        // a piece without a controller is no collector
        var loose = b.Put(0, 3, EliminateItemType.Match3);
        loose.collectType = EliminateItemType.Match2;
        Assert.Equal(3 + 1, Planner.CountCollect(b.Cells, EliminateItemType.Match2));
        Assert.Equal(0, Planner.CountCollect(b.Cells, EliminateItemType.Match1));
        // a unit counts once, by its controller's lives
        Assert.Equal(3 + 1, Planner.ItemLifeTotalCounts(b.Cells, EliminateItemType.TargetDog, false, out int n));
        // The out value is the number of units, not of cells: wide and small.
        Assert.Equal(2, n);
        // counted again, the units are seen afresh
        Assert.Equal(3 + 1, Planner.ItemLifeTotalCounts(b.Cells, EliminateItemType.TargetDog, false, out n));
        Assert.Equal(2, n);
    }

    [Fact]
    public void A_multi_cell_obstacle_is_judged_by_its_weakest_part()
    {
        using var b = new MatchBoard("...");
        var wafer = b.Block(EliminateItemType.WaferBiscuits, (0, 0), (0, 1), (0, 2));
        wafer.listeners![0]!.lifeIndex = 3;
        wafer.listeners[1]!.lifeIndex = 1;
        wafer.listeners[2]!.lifeIndex = 2;
        // The listeners have 4, 2 and 3 lives, and the smallest, 2, is the result. An obstacle
        // with no listeners gives 0 rather than failing on an empty minimum.
        Assert.Equal(2, Planner.ControllerListenerMinLifeCounts(b.Cells, EliminateItemType.WaferBiscuits));
        wafer.listeners = Array.Empty<EliminateItem?>();
        Assert.Equal(0, Planner.ControllerListenerMinLifeCounts(b.Cells, EliminateItemType.WaferBiscuits));
    }

    [Fact]
    public void A_portal_cell_looks_only_at_its_exit_and_spawner_paths_average_down()
    {
        using var b = new MatchBoard("...", "...", "...");
        b.Exit(0, 2);
        b.Portal(2, 0, 0, 2);
        // The portal at (2,0) ends on the exit cell itself, so the jump is the whole path and
        // counts as one step.
        Assert.Equal(1, Planner.ItemToExitPathLength(EliminateItemType.DoughNut, b.Cell(2, 0), b.Cells));
        // (2,2) falls straight to the exit in two moves, (2,1) in two by a slide: no portal there
        Assert.Equal(2, Planner.ItemToExitPathLength(EliminateItemType.DoughNut, b.Cell(2, 1), b.Cells));
        // Only columns 0 and 1 get a doughnut spawner, so the average is taken over their paths of
        // 1 and 2 and leaves column 2 out.
        foreach (var c in new[] { 0, 1 }) b.Spawner(2, c).spawnTypes = new[] { EliminateItemType.DoughNut };
        // (1 + 2) / 2 truncated
        Assert.Equal(1, Planner.SpawnerToExitAverageLength(b.Cells, EliminateItemType.DoughNut));
        // three doughnuts still to come, none on the board: each travels the average path
        Assert.Equal(3, Planner.ExitPathLength(b.Cells, EliminateItemType.DoughNut, 3));
    }

    [Fact]
    public void The_history_log_shows_every_record_and_the_change_from_the_one_before()
    {
        using var l = new ControlLevel(1, 5);
        var ui = l.Display;
        ui.slots.Clear();
        ui.slots.Add(new EliminateGamingUI.TargetSlot { type = EliminateItemType.Coin, remaining = 5, total = 5 });
        ui.targetItemType = new[] { EliminateItemType.Coin };
        int m = ui.interactionCountDown;
        var p = l.Manager.propPlanner;
        p.RecordTargetCounts(ui, true);
        // An older record is put in front by hand, because the moves left do not change here and
        // real records would all be equal. The log then runs from oldest to newest, and its change
        // is the earlier total less the later one: (m - 2) - m = -2, then m - m = 0.
        p.targetCountList!.Insert(0, new[] { m - 2 });
        using var log = Log.Capture();
        p.RecordTargetCounts(ui, false);
        Assert.True(log.Contains($"目标数量记录\n0 : Coin={m - 2} \t总量={m - 2}\n1 : Coin={m} \t总量={m} \t变化量= -2\n2 : Coin={m} \t总量={m} \t变化量= 0\n"));
        // a level start begins a new history
        p.RecordTargetCounts(ui, true);
        Assert.Single(p.targetCountList!);
    }
}

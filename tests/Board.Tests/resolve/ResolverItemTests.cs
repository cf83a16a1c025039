/*
 * Each test builds a small board from strings, top row first, so that row 0 is the last string,
 * and calls one resolver method on it directly. ResolverOn wires the board's matcher, mover and
 * item factory into the manager and starts a real EliminateResolver; the other test classes reuse
 * it without template layers. What happens at once is asserted straight after the call, and what
 * is delayed only after the host has stepped enough frames. Random results are queued before the
 * call that draws them. Item types registered for a test live in a static registry, so they are
 * unregistered in a finally block.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Spreads, item creation, released contents, generators and special items on small drawn boards.</summary>
public class ResolverItemTests
{
    /// <summary>The real resolver on the board; with templateLayers new items keep their template's layer, as pooled ones do.</summary>
    internal static EliminateResolver ResolverOn(MatchBoard b, bool templateLayers = true)
    {
        // The manager gets its matcher, mover and factory before Init receives it, so the resolver
        // starts with a manager that is already wired.
        b.Manager.Matcher = b.Matcher;
        b.Manager.Mover = b.Mover;
        // The factory ignores its first argument and makes items by type alone. A test may swap it
        // after Init, because the resolver goes through the manager when it creates an item.
        b.Manager.ItemFactory = (_, type) =>
        {
            var i = b.NewItem(type);
            // Without this step a new item stays just as the board's NewItem made it, with none of
            // its type's template settings.
            if (templateLayers) EliminateItemTemplates.Configure(i, type);
            return i.GameObject;
        };
        // The resolver is a component under the board's root, so its delayed work moves on only
        // when the test steps the host; nothing timed happens between two plain calls.
        return b.Root.AddComponent<EliminateResolver>().Init(b.Manager);
    }

    /// <summary>
    /// Empties the middle layer of a cell and does nothing when it is already empty. The item
    /// leaves the cell before its object is destroyed, so the cell is not left holding a dead
    /// piece.
    /// </summary>
    static void Clear(MatchBoard b, int r, int c)
    {
        var cell = b.Cell(r, c);
        if (cell.GetMiddleItem() is { } m) { cell.RemoveItem(m, true); m.GameObject.Destroy(); }
    }

    /// <summary>
    /// Puts an item with its type's template settings into a cell, whatever piece was there before.
    /// Configure runs before AttachItem so that the item already has its template's layer and lives
    /// when the cell takes it.
    /// </summary>
    static EliminateItem PutTemplate(MatchBoard b, int r, int c, EliminateItemType type)
    {
        Clear(b, r, c);
        var i = b.NewItem(type);
        EliminateItemTemplates.Configure(i, type);
        b.Cell(r, c).AttachItem(i);
        i.GameObject.LocalPosition = Vector3.Zero;
        return i;
    }

    /// <summary>
    /// Gives null for an empty middle layer, so comparing the result with an expected type fails
    /// cleanly on an empty cell instead of throwing.
    /// </summary>
    static EliminateItemType? MiddleType(MatchBoard b, int r, int c) => b.Cell(r, c).GetMiddleItem()?.GetItemType();

    // ---------------------------------------------------------------- spreads

    /// <summary>A spreader in the middle of a plus: walls on its up, left and right edges, a busy piece below.</summary>
    static (MatchBoard b, EliminateResolver r) WalledPlus(EliminateItemType spreader)
    {
        // The corners have no cells, which leaves the centre (1,1) with exactly four neighbours:
        // (2,1) above, (1,0) left, (1,2) right and (0,1) below. The centre starts empty and takes
        // the spreader.
        var b = new MatchBoard("#2#", "2.2", "#2#");
        var r = ResolverOn(b);
        PutTemplate(b, 1, 1, spreader);
        b.Wall(1, 1, EliminateDirection.Up);
        b.Wall(1, 1, EliminateDirection.Left);
        b.Wall(1, 1, EliminateDirection.Right);
        // The way down has no wall, so the busy state is the only thing that can close it. That
        // lets one board test the wall rule and the busy rule together.
        b.Cell(0, 1).SetBusy(busy: true, counted: false);
        b.Host.StepFrame();
        return (b, r);
    }

    /// <summary>
    /// Three neighbours fall to the virus's own walls and the fourth to its busy state, so no
    /// candidate is left. A failed spread must leave no trace: null comes back, no sound plays, and
    /// the goal count does not even gain an entry.
    /// </summary>
    [Fact]
    public void A_virus_walled_in_on_three_sides_with_a_busy_cell_on_the_fourth_does_not_spread()
    {
        var (b, r) = WalledPlus(EliminateItemType.Virus);
        using var _ = b;
        Assert.Null(r.Spread(EliminateItemType.Virus));
        Assert.DoesNotContain("VirusSpread", b.Manager.Sounds);
        Assert.False(b.Manager.Remaining.ContainsKey(EliminateItemType.Virus));
    }

    /// <summary>
    /// The draw picks from four candidates: 0 modulo 4 is 0 and gives the busy (0,1), 5 modulo 4 is
    /// 1 and gives (1,0), and 7 modulo 4 is 3 and gives (2,1) beyond the upper wall.
    /// </summary>
    [Theory]
    // candidates in scan order: (0,1) busy, (1,0), (1,2), (2,1); the draw in [0, 8) is taken modulo 4
    [InlineData(0, 0, 1)]
    [InlineData(5, 1, 0)]
    [InlineData(7, 2, 1)]
    public void Plasticine_on_the_same_board_crosses_the_walls_and_takes_the_busy_cell(int draw, int row, int column)
    {
        var (b, r) = WalledPlus(EliminateItemType.Plasticine);
        using var _ = b;
        b.Random.PushInt(draw);
        var cell = r.Spread(EliminateItemType.Plasticine);
        Assert.Same(b.Cell(row, column), cell);
        // The upper bound asked for is twice the number of candidates: four give 8 here, and the
        // single candidate of the two-virus test gives 2. Changing how candidates are counted
        // therefore shows up in this text.
        Assert.Contains("Range(0,8)=" + draw, b.Random.Draws);
        Assert.Equal(EliminateItemType.Plasticine, MiddleType(b, row, column));
        // The count had no entry before, so a spread must be able to start one at 1 as well as
        // raise an existing one.
        Assert.Equal(1, b.Manager.Remaining[EliminateItemType.Plasticine]);
        Assert.Contains("PlasticineSpread", b.Manager.Sounds);
    }

    /// <summary>
    /// Both spreaders stand on (0,1) in turn with the empty (0,0) as their only neighbour. The
    /// virus needs a piece to take over and gets null; the plasticine fills the empty cell.
    /// </summary>
    [Fact]
    public void Plasticine_takes_an_empty_cell_the_virus_cannot()
    {
        using var b = new MatchBoard(".2");
        var r = ResolverOn(b);
        PutTemplate(b, 0, 1, EliminateItemType.Virus);
        Assert.Null(r.Spread(EliminateItemType.Virus));
        PutTemplate(b, 0, 1, EliminateItemType.Plasticine);
        Assert.Same(b.Cell(0, 0), r.Spread(EliminateItemType.Plasticine));
        Assert.Equal(EliminateItemType.Plasticine, MiddleType(b, 0, 0));
    }

    [Fact]
    public void Two_viruses_beside_one_free_cell_collect_it_once_and_replace_its_piece()
    {
        using var b = new MatchBoard("232");
        var r = ResolverOn(b);
        PutTemplate(b, 0, 0, EliminateItemType.Virus);
        PutTemplate(b, 0, 2, EliminateItemType.Virus);
        // The piece is held before the spread, because afterwards the cell gives the new virus and
        // the old piece could no longer be reached to check that it was destroyed.
        var piece = b.Piece(0, 1)!;
        Assert.Same(b.Cell(0, 1), r.Spread(EliminateItemType.Virus));
        // The bound shows that the shared neighbour was collected once: one candidate gives 2,
        // while listing it for each virus would have given 4.
        Assert.Contains("Range(0,2)=0", b.Random.Draws);
        Assert.Equal(EliminateItemType.Virus, MiddleType(b, 0, 1));
        Assert.True(piece.isDestroyed);
        Assert.Equal(1, b.Manager.Remaining[EliminateItemType.Virus]);
    }

    [Fact]
    public void A_virus_wall_on_the_far_side_of_the_neighbour_does_not_stop_it()
    {
        // the wall test reads the virus's own edge; a wall beyond the neighbour changes nothing
        using var b = new MatchBoard("V22");
        var r = ResolverOn(b);
        PutTemplate(b, 0, 0, EliminateItemType.Virus);
        b.Wall(0, 1, EliminateDirection.Right);
        Assert.Same(b.Cell(0, 1), r.Spread(EliminateItemType.Virus));
    }

    [Theory]
    // the spread is the descriptor's: a type the board has never heard of spreads as its rule says
    [InlineData(true, true, false)]   // as the virus: walled in with a busy cell beside it, it stays
    [InlineData(false, false, true)]  // as the plasticine: it crosses the walls and takes the busy cell
    public void A_type_with_a_spread_rule_spreads_as_its_rule_says(bool wallsStop, bool ontoPiece, bool spreads)
    {
        // The type is a bare number with no enum name, so whatever it does on the board can come
        // only from the descriptor registered below.
        const EliminateItemType moss = (EliminateItemType)9002;
        // Register answers whether the type was taken, and asserting it catches a number left
        // behind by another test. The board is built inside the try, so a failure there still
        // reaches the Unregister in the finally.
        Assert.True(ItemTypes.Register(new ItemTypeInfo(moss) { Asset = "e_moss_test", Spread = new SpreadRule("MossSpread", wallsStop, ontoPiece) }));
        try
        {
            var (b, r) = WalledPlus(moss);
            using var _ = b;
            var cell = r.Spread(moss);
            Assert.Equal(spreads, cell != null);
            Assert.Equal(spreads, b.Manager.Sounds.Contains("MossSpread"));
            if (cell != null) Assert.Equal(moss, MiddleType(b, cell.hIndex, cell.wIndex));
            // a type without a rule never spreads, even beside free cells
            Assert.Null(r.Spread(EliminateItemType.Match2));
        }
        finally { ItemTypes.Unregister(moss); }
    }

    /// <summary>A two-life obstacle of a type the board has never heard of, in the middle of (0, 0); the descriptor given is its row.</summary>
    static (MatchBoard b, EliminateResolver r, EliminateItem item) NewObstacle(ItemTypeInfo info)
    {
        // Registration comes first because the template step in PutTemplate takes the item's lives
        // from the descriptor. The caller then owns both results: it disposes the board and
        // unregisters the type.
        Assert.True(ItemTypes.Register(info));
        var b = new MatchBoard("23", "32");
        var r = ResolverOn(b);
        return (b, r, PutTemplate(b, 0, 0, info.Type));
    }

    /// <summary>
    /// The rules differ in two separate things, whether the obstacle gives way and how many of its
    /// two lives it loses. Hit ends it outright, HitClears takes one life yet answers true,
    /// HitStays and HitIfHittable take one life and answer false, and Stays leaves both lives.
    /// </summary>
    [Theory]
    // rule, out of the way before (act false), answer with act true, lives it has after
    [InlineData((int)ReplacedRule.Hit, true, true, 0)]
    [InlineData((int)ReplacedRule.Stays, false, false, 2)]
    [InlineData((int)ReplacedRule.HitClears, false, true, 1)]
    [InlineData((int)ReplacedRule.HitStays, false, false, 1)]
    [InlineData((int)ReplacedRule.HitIfHittable, false, false, 1)]
    public void A_piece_put_in_an_obstacles_place_treats_it_as_its_replaced_rule_says(int rule, bool before, bool answer, int livesAfter)
    {
        const EliminateItemType urn = (EliminateItemType)9006;
        var (b, r, item) = NewObstacle(new ItemTypeInfo(urn) { Asset = "e_urn_replaced_test", TemplateLives = 2, Replaced = (ReplacedRule)rule });
        try
        {
            using var _ = b;
            Assert.Equal(2, item.GetRemainingLives());
            Assert.Equal(before, r.ConsumeReplacedItem(item, new List<TargetFlyRecord>(), act: false, 1));
            // With act false the call is only a question, so the lives must still be 2 whichever
            // answer it gave.
            Assert.Equal(2, item.GetRemainingLives());
            Assert.Equal(answer, r.ConsumeReplacedItem(item, new List<TargetFlyRecord>(), act: true, 2));
            // A destroyed item is counted as 0 lives without asking it, so the row for Hit reads 0
            // however the item reports its lives once it is gone.
            Assert.Equal(livesAfter, item.isDestroyed ? 0 : item.GetRemainingLives());
        }
        finally { ItemTypes.Unregister(urn); }
    }

    /// <summary>
    /// PastFirstLife is the one rule here that depends on the life index: it refuses the hammer at
    /// 0 and allows it at 1. Yes is tried at 0 and Never at 1, the indexes where PastFirstLife
    /// would answer the opposite.
    /// </summary>
    [Theory]
    [InlineData((int)HammerRule.Yes, 0, true)]
    [InlineData((int)HammerRule.Never, 1, false)]
    [InlineData((int)HammerRule.PastFirstLife, 0, false)]
    [InlineData((int)HammerRule.PastFirstLife, 1, true)]
    public void The_hammer_may_strike_an_obstacle_as_its_hammer_rule_says(int rule, int lifeIndex, bool may)
    {
        const EliminateItemType urn = (EliminateItemType)9007;
        var (b, r, item) = NewObstacle(new ItemTypeInfo(urn) { Asset = "e_urn_hammer_test", TemplateLives = 2, Hammer = (HammerRule)rule });
        try
        {
            using var _ = b;
            // The index is written straight to the field, so the obstacle reaches the wanted life
            // without being hit and without depending on how hits are counted.
            item.lifeIndex = lifeIndex;
            Assert.Equal(may, r.CanHammerCell(b.Cell(0, 0)));
        }
        finally { ItemTypes.Unregister(urn); }
    }

    /// <summary>
    /// Only the Spill flag closes a cell to a spill. The CoverGrass row shows that an obstacle
    /// which blocks something else is no hindrance, so the test must look at the flag itself and
    /// not at whether any flag is set.
    /// </summary>
    [Theory]
    [InlineData((int)ItemBlocks.None, true)]
    [InlineData((int)ItemBlocks.Spill, false)]
    [InlineData((int)ItemBlocks.CoverGrass, true)]
    public void A_spill_reaches_a_cell_unless_an_obstacle_there_blocks_it(int blocks, bool reaches)
    {
        const EliminateItemType urn = (EliminateItemType)9008;
        var (b, _, _) = NewObstacle(new ItemTypeInfo(urn) { Asset = "e_urn_spill_test", Blocks = (ItemBlocks)blocks });
        try
        {
            using var __ = b;
            Assert.Equal(reaches, EliminateResolver.HasNoBlockingLayer(b.Cell(0, 0), EliminateItemLayer.Middle));
            // The neighbour with a plain piece is the control: it stays open in each case, so a
            // false above comes from the obstacle's descriptor.
            Assert.True(EliminateResolver.HasNoBlockingLayer(b.Cell(0, 1), EliminateItemLayer.Middle));
        }
        finally { ItemTypes.Unregister(urn); }
    }

    // ---------------------------------------------------------------- weighted draws and creation

    [Theory]
    [InlineData(new[] { 0, 0 }, 0, EliminateItemType.None)]
    [InlineData(new[] { 1, 0 }, 0, EliminateItemType.Match1)]
    [InlineData(new[] { 1, 0 }, 1, EliminateItemType.Match1)]
    [InlineData(new[] { 2, 3 }, 2, EliminateItemType.Match1)]
    [InlineData(new[] { 2, 3 }, 3, EliminateItemType.Match2)]
    [InlineData(new[] { 0, 3 }, 0, EliminateItemType.Match2)]
    public void A_weighted_draw_walks_the_positive_weights(int[] weights, int draw, EliminateItemType expected)
    {
        using var b = new MatchBoard("1");
        var r = ResolverOn(b);
        b.Random.PushInt(draw);
        // The walk adds up positive weights until the sum reaches the draw, with the bound
        // included. For weights 2 and 3, a draw of 2 is reached by the first type, while 3 needs
        // the sum of 5 and gives the second. A zero weight is passed over even on a draw of 0, and
        // when no weight is positive the answer is None.
        Assert.Equal(expected, r.PickWeightedType(new[] { EliminateItemType.Match1, EliminateItemType.Match2 }, weights));
    }

    [Fact]
    public void Mismatched_weights_are_logged_and_the_draw_stays_inside_both_lists()
    {
        using var b = new MatchBoard("1");
        var r = ResolverOn(b);
        using var log = Log.Capture();
        b.Random.PushInt(5);
        // Two types come with a single weight. The draw of 5 is reached by that weight of 5, so
        // Match1 is chosen and the type without a weight is never read from the shorter list.
        Assert.Equal(EliminateItemType.Match1, r.PickWeightedType(new[] { EliminateItemType.Match1, EliminateItemType.Match2 }, new[] { 5 }));
        Assert.Contains(log.Messages(), l => l.Contains("weights"));
    }

    [Fact]
    public void A_created_piece_replaces_a_plain_piece_and_shows_its_effect()
    {
        using var b = new MatchBoard("12");
        var r = ResolverOn(b);
        // The old piece is kept in a local because the cell holds the missile afterwards, and its
        // destruction could not be checked through the cell.
        var old = b.Piece(0, 0)!;
        var made = r.CreateItemAtCell(EliminateItemType.Missle, EliminateItemType.None, new[] { b.Cell(0, 0) }, true);
        Assert.NotNull(made);
        Assert.Same(made, b.Cell(0, 0).GetMiddleItem());
        Assert.True(old.isDestroyed);
        Assert.Contains(b.Manager.Effects, e => e.Name == "ef_generate");
        Assert.False(b.Cell(0, 0).IsBusy());
    }

    [Fact]
    public void A_piece_that_may_not_replace_a_doughnut_is_collected_as_its_target_instead()
    {
        using var b = new MatchBoard("D2");
        var r = ResolverOn(b);
        // Match3 is made a goal with some still to collect, since the refused piece can only be
        // sent to the panel when the level is asking for its type.
        b.Manager.Targets.Add(EliminateItemType.Match3);
        b.Manager.Remaining[EliminateItemType.Match3] = 5;
        var doughnut = b.Piece(0, 0)!;
        var made = r.CreateItemAtCell(EliminateItemType.Match3, EliminateItemType.None, new[] { b.Cell(0, 0) }, false);
        Assert.NotNull(made);
        // The result above is not null although the doughnut kept the cell. A caller must not take
        // a returned item as proof that it was placed: this one has already been recycled.
        Assert.Same(doughnut, b.Cell(0, 0).GetMiddleItem());
        Assert.False(doughnut.isDestroyed);
        // its goal copy took off to the panel and the new piece went back to the pool
        Assert.Equal(1, b.Manager.InFlight[EliminateItemType.Match3]);
        Assert.Contains(made!.GameObject, b.Manager.Recycled);
    }

    [Fact]
    public void Creating_None_or_a_missing_template_makes_nothing_and_frees_the_cell()
    {
        using var b = new MatchBoard("1");
        var r = ResolverOn(b);
        // The cell starts busy to stand for one reserved for the coming item. Creation that yields
        // nothing must still end that reservation, or the cell would stay out of play.
        b.Cell(0, 0).SetBusy(busy: true, counted: false);
        Assert.Null(r.CreateItemAtCell(EliminateItemType.None, EliminateItemType.None, new[] { b.Cell(0, 0) }, true));
        b.Manager.ItemFactory = (_, _) => null;
        using var log = Log.Capture();
        Assert.Null(r.CreateItemAtCell(EliminateItemType.Jam, EliminateItemType.None, new[] { b.Cell(0, 0) }, true));
        // The same failing creation runs twice while the log is captured, and the assertion below
        // wants a single message: a missing template is reported once and not on each attempt.
        Assert.Null(r.CreateItemAtCell(EliminateItemType.Jam, EliminateItemType.None, new[] { b.Cell(0, 0) }, true));
        Assert.Single(log.Messages(), l => l.Contains("no item template for Jam"));
        Assert.False(b.Cell(0, 0).IsBusy());
    }

    // ---------------------------------------------------------------- released contents and generators

    [Fact]
    public void A_box_with_fewer_places_than_contents_throws_what_fits_and_collects_the_rest()
    {
        // one cell: the diaper's own; two Diaper1 inside
        using var b = new MatchBoard("1");
        var r = ResolverOn(b);
        var box = PutTemplate(b, 0, 0, EliminateItemType.Diaper2);
        b.Manager.Targets.Add(EliminateItemType.Diaper1);
        b.Manager.Remaining[EliminateItemType.Diaper1] = 4;
        r.ReleaseBoxContents(box, false);
        // Two counters are in play: generatedInFlight counts items flying to a cell of the board,
        // and the manager's InFlight counts goal copies flying to the panel. Two contents and one
        // cell give 1 in each.
        Assert.Equal(1, r.generatedInFlight.GetValueOrDefault(EliminateItemType.Diaper1));
        Assert.True(b.Cell(0, 0).IsBusy());
        // the second content had nowhere to go: its goal copy flies from the box
        Assert.Equal(1, b.Manager.InFlight[EliminateItemType.Diaper1]);
        // The host runs at 60 frames a second, so 240 frames are four seconds, ample for the
        // thrown item to land.
        b.Host.StepFrames(240);
        Assert.Equal(EliminateItemType.Diaper1, MiddleType(b, 0, 0));
        // The entry stays in the dictionary at 0 after the landing and is not removed, which is
        // why it can be read by its key here.
        Assert.Equal(0, r.generatedInFlight[EliminateItemType.Diaper1]);
        // Landing has to lift both holds that the throw put on the cell; if either stayed, the new
        // piece could not take part in play.
        Assert.False(b.Cell(0, 0).IsBusy() || b.Cell(0, 0).IsMatchLocked());
    }

    [Fact]
    public void A_large_diaper_throws_two_blocks_onto_vertical_pairs_without_a_wall_between()
    {
        using var b = new MatchBoard("123", "231", "312");
        var r = ResolverOn(b);
        var box = PutTemplate(b, 0, 0, EliminateItemType.Diaper5);
        // walls split column 1 and column 2; only column 0's pairs are left
        b.Wall(2, 1, EliminateDirection.Down);
        b.Wall(1, 1, EliminateDirection.Down);
        b.Wall(2, 2, EliminateDirection.Down);
        b.Wall(1, 2, EliminateDirection.Down);
        r.ReleaseBoxContents(box, false);
        // candidates: (1,0)+(0,0) then (2,0) has no partner left; two contents, one pair
        Assert.Equal(1, r.generatedInFlight[EliminateItemType.Diaper3]);
        // A block two cells tall reserves both its cells when it is thrown, not when it lands, so
        // that nothing else can be aimed at either half. The left-over (2,0) is never reserved,
        // because its only open partner (1,0) is already taken.
        Assert.True(b.Cell(1, 0).IsBusy() && b.Cell(0, 0).IsBusy());
        Assert.False(b.Cell(2, 0).IsBusy());
    }

    [Fact]
    public void A_biscuit_tin_half_with_no_pair_of_cells_breaks_into_biscuits_on_single_cells()
    {
        // one column: the horizontal half finds no cell beside any other
        using var b = new MatchBoard("1", "2");
        var r = ResolverOn(b);
        var box = PutTemplate(b, 0, 0, EliminateItemType.FishBiscuitBox);
        r.ReleaseBoxContents(box, true);
        // No pair-sized half could be thrown, so nothing is counted as in flight. The single
        // biscuits that replace it are checked only after the frames below, one in the box's own
        // cell and one in place of the piece above.
        Assert.Empty(r.generatedInFlight);
        b.Host.StepFrames(240);
        Assert.Equal(EliminateItemType.FishBiscuit, MiddleType(b, 0, 0));
        Assert.Equal(EliminateItemType.FishBiscuit, MiddleType(b, 1, 0));
    }

    [Fact]
    public void Cells_below_a_falling_doughnut_are_ranked_last_and_an_empty_one_below_the_nearest()
    {
        // column 0 from the top: row 6 doughnut, 5 and 4 pieces, 3 empty, 2 to 0 pieces; column 1 plain
        using var b = new MatchBoard("12", "D1", "21", "12", ".1", "21", "12", "21");
        var r = ResolverOn(b);
        var candidates = new List<GridCell>();
        // The list starts with the six cells under the doughnut, from the bottom up, and ends with
        // one from the plain column, so the result cannot be right by leaving the order alone.
        for (int row = 0; row <= 5; row++) candidates.Add(b.Cell(row, 0));
        candidates.Add(b.Cell(0, 1));
        // The list is sorted in place, best cell first. Under a doughnut a lower cell ranks better
        // than a nearer one, and the plain column, which has nothing falling, comes before them
        // all.
        r.PickCellsForGenerated(candidates, b.Cells);
        var order = candidates.Select(c => (c.hIndex, c.wIndex)).ToArray();
        Assert.Equal(new[] { (0, 1), (0, 0), (1, 0), (2, 0), (4, 0), (5, 0), (3, 0) }, order);
        Assert.Equal(0, r.GeneratedCells.generatedCellScores![6, 0]);
        // Scores are stored by row and column, and the higher one ranks first. The empty (3,0)
        // gets -12, which puts it even behind (5,0), the cell directly under the doughnut, whose
        // own cell scores 0.
        Assert.Equal(-12, r.GeneratedCells.generatedCellScores[3, 0]);
    }

    [Fact]
    public void Equal_scores_keep_the_random_ranks()
    {
        using var b = new MatchBoard("123");
        var r = ResolverOn(b);
        var candidates = new List<GridCell> { b.Cell(0, 0), b.Cell(0, 1), b.Cell(0, 2) };
        // ranks drawn one index at a time from [0, 1, 2]: 2, then 0, then 1
        b.Random.PushInt(2);
        b.Random.PushInt(0);
        b.Random.PushInt(0);
        r.PickCellsForGenerated(candidates, b.Cells);
        // The three cells get the ranks 2, 0 and 1 in turn. Their scores are equal, so the lowest
        // rank goes first: column 1 with rank 0, column 2 with rank 1, then column 0 with rank 2.
        Assert.Equal(new[] { 1, 2, 0 }, candidates.Select(c => c.wIndex).ToArray());
    }

    [Fact]
    public void A_mystery_bag_throws_its_must_types_onto_free_cells_that_do_not_hold_them()
    {
        using var b = new MatchBoard("1B2");
        var r = ResolverOn(b);
        var bag = PutTemplate(b, 0, 0, EliminateItemType.MysteryBag);
        var data = new[]
        {
            new EliminateGenerateData { destroyType = EliminateItemType.MysteryBag, mustTypes = new[] { EliminateItemType.Bomb } },
        };
        // The entry is found by matching destroyType with the released item's type, and its
        // mustTypes say what is thrown. The bag itself still stands in (0,0) during the call.
        r.GenerateFromReleasedItem(bag, data);
        // (0,1) already holds a bomb: the first free cell not holding one is (0,2)
        Assert.True(b.Cell(0, 2).IsBusy());
        Assert.False(b.Cell(0, 1).IsBusy());
        b.Host.StepFrames(240);
        Assert.Equal(EliminateItemType.Bomb, MiddleType(b, 0, 2));
        Assert.False(b.Cell(0, 2).IsBusy());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_generator_throws_three_of_what_its_descriptor_gives_and_one_without_a_rule_nothing(int throwKind)
    {
        const EliminateItemType urn = (EliminateItemType)9009;
        Assert.True(ItemTypes.Register(new ItemTypeInfo(urn) { Gives = new GiveRule(EliminateItemType.Cookie2, "e_coofly", null) }));
        try
        {
            using var b = new MatchBoard("123", "231");
            var r = ResolverOn(b);
            void Throw(EliminateItemType source)
            {
                // The three ways of throwing choose their target cells differently but share the
                // rule about what is thrown, so the same assertions serve for each of them.
                if (throwKind == 0) r.ThrowToTopCells(b.Cell(0, 0), source);
                else if (throwKind == 1) r.ThrowToFreeCells(b.Cell(0, 0), source);
                else r.ThrowToPlainCells(b.Cell(0, 0), source);
            }
            // A source without a give rule is tried first, while the counters are still empty, so
            // that an item it wrongly threw could not hide among those of the next call.
            Throw(EliminateItemType.Match1);
            Assert.Empty(r.generatedInFlight);
            Throw(urn);
            Assert.Equal(3, r.generatedInFlight[EliminateItemType.Cookie2]);
            // Six cells leave room for all three cookies, and a single entry shows that nothing of
            // another type was thrown with them.
            Assert.Single(r.generatedInFlight);
        }
        finally { ItemTypes.Unregister(urn); }
    }

    [Fact]
    public void A_bear_generator_lacking_free_cells_lowers_the_doughnut_goal_for_each_missing_one()
    {
        using var b = new MatchBoard("1#", "2#");
        var r = ResolverOn(b);
        b.Manager.Remaining[EliminateItemType.DoughNut] = 5;
        // The column has two cells and this takes one away, leaving a single place for the three
        // doughnuts the generator would throw.
        b.Cell(0, 0).SetBusy(busy: true, counted: false);
        r.ThrowToTopCells(b.Cell(1, 0), EliminateItemType.BearGenerator);
        // only (1,0) was free: one doughnut flies, two are no longer required
        Assert.Equal(1, r.generatedInFlight[EliminateItemType.DoughNut]);
        // The goal drops from 5 to 3, one for each doughnut that found no place; the one in flight
        // does not lower it. Without this the level would go on asking for doughnuts that were
        // never put on the board.
        Assert.Equal(3, b.Manager.Remaining[EliminateItemType.DoughNut]);
    }

    // ---------------------------------------------------------------- special items

    [Theory]
    // what a broken obstacle spills is what its descriptor gives, counted for that piece's goal kind
    [InlineData(EliminateItemType.Jam, EliminateItemType.Jam)]
    [InlineData(EliminateItemType.UnderGrass2, EliminateItemType.UnderGrass1)]
    public void A_broken_obstacle_spills_what_its_descriptor_gives(EliminateItemType product, EliminateItemType counted)
    {
        const EliminateItemType urn = (EliminateItemType)9010;
        Assert.True(ItemTypes.Register(new ItemTypeInfo(urn) { Gives = new GiveRule(product, "", null) }));
        try
        {
            using var b = new MatchBoard("12", "21");
            var r = ResolverOn(b);
            r.SpillAround(b.Cell(0, 0), -1f, EliminateItemType.Match1);
            b.Host.StepFrames(20);
            // The control call used a source without a give rule. It must leave the counts without
            // any entry, so that the 4 below belongs to the second call alone.
            Assert.Empty(b.Manager.Remaining);
            r.SpillAround(b.Cell(0, 0), -1f, urn);
            b.Host.StepFrames(20);
            // From the corner (0,0) the spill covers the whole two by two board, which makes four
            // pieces. For UnderGrass2 they are counted under UnderGrass1, so the product and its
            // goal type must not be treated as one.
            Assert.Equal(4, b.Manager.Remaining[counted]);
            Assert.All(new[] { b.Cell(0, 0), b.Cell(0, 1), b.Cell(1, 0), b.Cell(1, 1) },
                c => Assert.Contains(c.items, i => i?.GetItemType() == product));
        }
        finally { ItemTypes.Unregister(urn); }
    }

    [Fact]
    public void Jam_from_a_jar_in_column_0_reaches_columns_0_and_1_by_distance()
    {
        using var b = new MatchBoard("123", "231", "312");
        var r = ResolverOn(b);
        var routine = r.SpillAround(b.Cell(1, 0), -1f, EliminateItemType.JamJar);
        // the jar's own cell at once, the neighbours 0.1 s later, the far corners 0.2 s later
        Assert.Equal(EliminateItemType.Jam, b.Cell(1, 0).GetItem(EliminateItemLayer.Down1)?.GetItemType());
        // No frame has passed yet, so only the jar's own cell may hold jam. This corner is in the
        // last group to be reached, 0.2 s later, well within the 20 frames that follow.
        Assert.Null(b.Cell(2, 1).GetItem(EliminateItemLayer.Down1));
        b.Host.StepFrames(20);
        for (int row = 0; row < 3; row++)
        {
            Assert.Equal(EliminateItemType.Jam, b.Cell(row, 0).GetItem(EliminateItemLayer.Down1)?.GetItemType());
            Assert.Equal(EliminateItemType.Jam, b.Cell(row, 1).GetItem(EliminateItemLayer.Down1)?.GetItemType());
            Assert.Null(b.Cell(row, 2).GetItem(EliminateItemLayer.Down1));
        }
        // The spill is the three by three block around the jar, cut off by the left edge of the
        // board: three rows of two columns make 6.
        Assert.Equal(6, b.Manager.Remaining[EliminateItemType.Jam]);
    }

    [Fact]
    public void A_cherry_goal_takes_the_vary_piece_and_flies_it_to_the_panel()
    {
        using var b = new MatchBoard("12");
        var r = ResolverOn(b);
        // The cell's varyType is what marks its piece for the cherry goal. The other piece on the
        // board has no such mark on its cell and must come through untouched.
        b.Cell(0, 0).varyType = EliminateItemType.Match1;
        b.Manager.Targets.Add(EliminateItemType.Cherry);
        b.Manager.Remaining[EliminateItemType.Cherry] = 3;
        var piece = b.Piece(0, 0)!;
        r.ReactAllCherries();
        Assert.True(piece.isDestroyed);
        Assert.Equal(1, b.Manager.InFlight[EliminateItemType.Cherry]);
        Assert.Contains("Cherry", b.Manager.Sounds);
        Assert.False(b.Piece(0, 1)!.isDestroyed);
    }

    [Fact]
    public void A_cloud_generator_covers_its_neighbours_but_not_a_train_or_a_covered_cell()
    {
        using var b = new MatchBoard("123", "231", "312");
        var r = ResolverOn(b);
        PutTemplate(b, 2, 2, EliminateItemType.Train);
        // This cover is an ice, a different kind from what the generator lays, so the assertion on
        // its type shows that the old cover was kept and not replaced.
        b.Cover(0, 0);
        r.CoverAround(b.Cell(1, 1), -1f, EliminateItemType.CloudGenerator);
        Assert.Null(b.Cell(2, 2).GetTopCover());
        Assert.Equal(EliminateItemType.CoverIce1, b.Cell(0, 0).GetTopCover()?.GetItemType());
        Assert.Equal(EliminateItemType.CoverGrass, b.Cell(1, 1).GetTopCover()?.GetItemType());
        // Nine cells less the train's and the covered one make 7, and the generator's own cell is
        // among them. No frame is stepped, so all the covers must be in place when the call
        // returns.
        Assert.Equal(7, b.Manager.Remaining[EliminateItemType.CoverGrass]);
    }

    [Fact]
    public void A_horizontal_grass_pack_grows_grass_up_and_down_its_columns_one_row_per_step()
    {
        using var b = new MatchBoard("12", "21", "12", "21", "12");
        var r = ResolverOn(b);
        // Only the cell in column 0 is handed over, so column 1 must stay bare. Growth starts in
        // row 2 during the call, has rows 1 and 3 after four frames, and rows 0 and 4 after eight.
        r.ReactGrassPack(new GridCell?[] { b.Cell(2, 0) }, true);
        Assert.True(b.Cell(2, 0).grassGrown);
        Assert.False(b.Cell(3, 0).grassGrown);
        b.Host.StepFrames(4);
        Assert.True(b.Cell(3, 0).grassGrown && b.Cell(1, 0).grassGrown);
        Assert.False(b.Cell(4, 0).grassGrown);
        b.Host.StepFrames(4);
        Assert.True(b.Cell(4, 0).grassGrown && b.Cell(0, 0).grassGrown);
        Assert.False(b.Cell(2, 1).grassGrown);
    }
}

/// <summary>
/// Checks CanFinishTargets, which answers whether one prop would complete the remaining goals and
/// names that prop. In these tests its second argument is the sum of the goal counts, and a false
/// answer comes with None.
/// </summary>
public class ResolverNearWinTests
{
    static EliminateResolver ResolverOn(MatchBoard b) => ResolverItemTests.ResolverOn(b, false);

    static EliminateResolver.NearWinGoal Goal(EliminateItemType t, int n) => new(t, n);

    [Fact]
    public void One_piece_left_is_found_by_the_hammer_from_the_prompt_and_by_a_line_otherwise()
    {
        using var b = new MatchBoard("345", "456", "563");
        var r = ResolverOn(b);
        // The drawn rows hold no Match1 at all, so the piece put here is the only one the search
        // can count.
        PutOne(b, 1, 1, EliminateItemType.Match1);
        var goals = new[] { Goal(EliminateItemType.Match1, 1) };
        // One piece needs one hit, which the hammer and a line can both give. With true in the
        // fourth argument the hammer is named; with false the same board gives the row.
        Assert.True(r.CanFinishTargets(goals, 1, 0, true, out var prop));
        Assert.Equal(EliminateUIPropKind.Hammer, prop);
        Assert.True(r.CanFinishTargets(goals, 1, 0, false, out prop));
        Assert.Equal(EliminateUIPropKind.Horizon, prop);
    }

    /// <summary>
    /// Replaces whatever is in the middle of a cell, and works on an empty one too. Unlike
    /// PutTemplate it leaves the new item as the board makes it, without applying template
    /// settings.
    /// </summary>
    static void PutOne(MatchBoard b, int r, int c, EliminateItemType t)
    {
        var cell = b.Cell(r, c);
        if (cell.GetMiddleItem() is { } m) { cell.RemoveItem(m, true); m.GameObject.Destroy(); }
        b.Put(r, c, t);
    }

    [Theory]
    // three Match2 in row 1: a row finishes them; in column 1: rows fail, a column does
    [InlineData(new[] { "345", "222", "534" }, EliminateUIPropKind.Horizon)]
    [InlineData(new[] { "325", "426", "523" }, EliminateUIPropKind.Vertical)]
    public void Three_goal_pieces_in_one_line_are_finished_by_that_line(string[] rows, EliminateUIPropKind expected)
    {
        using var b = new MatchBoard(rows);
        var r = ResolverOn(b);
        // In the first board row 1 holds all three pieces. In the second each row holds one of
        // them, which leaves two of the three unhit, while column 1 passes through them all.
        Assert.True(r.CanFinishTargets(new[] { Goal(EliminateItemType.Match2, 3) }, 3, 0, false, out var prop));
        Assert.Equal(expected, prop);
    }

    [Fact]
    public void A_fourth_goal_piece_elsewhere_fails_every_line_unless_a_missile_in_the_line_covers_it()
    {
        using var b = new MatchBoard("345", "222", "532");
        var r = ResolverOn(b);
        var goals = new[] { Goal(EliminateItemType.Match2, 3) };
        // Row 1 would hit three pieces, as many as the goal asks for, and still the answer is no:
        // the fourth Match2 at (0,2) has to be finished as well, and no single line reaches all
        // four.
        Assert.False(r.CanFinishTargets(goals, 3, 0, false, out var prop));
        Assert.Equal(EliminateUIPropKind.None, prop);
        // a missile in row 1 beside the three gives the one spare hit the far piece needs
        var wide = new MatchBoard("3454", "222M", "5324");
        using var _ = wide;
        var r2 = ResolverOn(wide);
        Assert.True(r2.CanFinishTargets(goals, 3, 0, false, out prop));
        Assert.Equal(EliminateUIPropKind.Horizon, prop);
    }

    [Fact]
    public void A_coin_goal_or_a_covered_goal_piece_never_answers_true()
    {
        // The same three rows give Horizon in the line test above, so the false answers here come
        // from the added coin goal and from the cover.
        using var b = new MatchBoard("345", "222", "534");
        var r = ResolverOn(b);
        Assert.False(r.CanFinishTargets(new[] { Goal(EliminateItemType.Match2, 3), Goal(EliminateItemType.Coin, 1) }, 4, 0, false, out _));
        // The cover lies on just one of the three goal pieces in the row, which is enough to turn
        // the answer to false.
        b.Cover(1, 0);
        Assert.False(r.CanFinishTargets(new[] { Goal(EliminateItemType.Match2, 3) }, 3, 0, false, out _));
    }

    [Theory]
    // two pieces of a goal the board has never heard of in row 1, three still to collect: its descriptor's
    // group says whether one hit on each finishes it (a unit's lives) or three hits must come in all (a sum)
    [InlineData((int)NearWinGroup.Lives, true)]
    [InlineData((int)NearWinGroup.Once, true)]
    [InlineData((int)NearWinGroup.Sum, false)]
    [InlineData((int)NearWinGroup.Unmodelled, false)]
    [InlineData((int)NearWinGroup.Off, false)]
    public void A_goal_is_grouped_as_its_descriptor_says(int group, bool near)
    {
        const EliminateItemType urn = (EliminateItemType)9004;
        Assert.True(ItemTypes.Register(new ItemTypeInfo(urn) { Asset = "e_urn_test", NearWin = NearWinClass.Reach, NearWinGroup = (NearWinGroup)group }));
        try
        {
            // Both pieces in row 1 that are about to be replaced stand side by side, so a row can
            // hit the two new ones with one prop.
            using var b = new MatchBoard("345", "216", "534");
            var r = ResolverOn(b);
            PutOne(b, 1, 0, urn);
            PutOne(b, 1, 1, urn);
            // The row gives two hits against a count of 3. Lives and Once ask only that each piece
            // on the board be finished, so two hits do; Sum needs three hits in total and falls
            // one short. Unmodelled and Off give no answer even when the pieces are in reach.
            Assert.Equal(near, r.CanFinishTargets(new[] { Goal(urn, 3) }, 3, 0, false, out var prop));
            Assert.Equal(near ? EliminateUIPropKind.Horizon : EliminateUIPropKind.None, prop);
        }
        finally { ItemTypes.Unregister(urn); }
    }

    [Fact]
    public void A_doughnut_falls_out_when_a_line_clears_its_path_and_not_past_a_two_life_piece()
    {
        using var b = new MatchBoard("D", "3", "4");
        var r = ResolverOn(b);
        // The doughnut is at the top in row 2 and the exit under the bottom cell. It leaves only
        // when both pieces between them go, so a column works where a row would clear just one.
        b.Exit(0, 0);
        var goals = new[] { Goal(EliminateItemType.DoughNut, 1) };
        Assert.True(r.CanFinishTargets(goals, 1, 0, false, out var prop));
        Assert.Equal(EliminateUIPropKind.Vertical, prop);
        // This piece needs two hits and a line gives it one, so it stays in row 1 and holds the
        // doughnut above the exit.
        PutOne(b, 1, 0, EliminateItemType.ObstacleTwo);
        Assert.False(r.CanFinishTargets(goals, 1, 0, false, out _));
    }
}

/// <summary>
/// Covers effects that run over many frames: the dyeing ball, the collect rocket and the tearing
/// down of a vine. At 60 frames a second each test looks just before and just after the moment a
/// change is due.
/// </summary>
public class ResolverCollectedTests
{
    static EliminateResolver ResolverOn(MatchBoard b) => ResolverItemTests.ResolverOn(b, false);

    /// <summary>Polls the dyeing-ball flag every frame, as the controller does on settled frames.</summary>
    internal sealed class DyePoller : Component
    {
        /// <summary>
        /// Empty until the test assigns it, since AddComponent makes the poller first. Until then
        /// Update does nothing.
        /// </summary>
        public EliminateResolver? r;
        protected override void Update() { r?.BeginFrame(); r?.ConsumeDyeingBallFlag(); }
    }

    /// <summary>
    /// Reads five columns whatever the board's size, so it fits only boards five cells wide. An
    /// empty cell gives null.
    /// </summary>
    static EliminateItemType?[] Row(MatchBoard b, int r) =>
        Enumerable.Range(0, 5).Select(c => b.Cell(r, c).GetMiddleItem()?.GetItemType()).ToArray();

    [Fact]
    public void A_dyeing_ball_turns_the_most_common_colour_into_the_second()
    {
        // three 4s; 1, 2 and 5 two each (1 comes first); one 3
        using var b = new MatchBoard("12123", "45454");
        var r = ResolverOn(b);
        b.Root.AddComponent<DyePoller>().r = r;
        var ball = b.NewItem(EliminateItemType.DyeingBall50);
        ball.GameObject.SetParent(b.Cell(0, 0).GameObject);
        // The ball is bound to the cell but not attached to it, so the cell keeps its own Match4.
        // That piece is dyed with the rest and serves below to show when the dyeing happens.
        ball.BindCell(b.Cell(0, 0));
        r.FireDyeingBall50(ball);
        // The flag is up as soon as the ball is fired, before any frame has passed. From here on
        // the poller is what reads it.
        Assert.True(r.ConsumeDyeingBallFlag());
        b.Host.StepFrames(60);
        // waiting 1.2 s: nothing dyed yet
        Assert.Equal(EliminateItemType.Match4, b.Cell(0, 0).GetMiddleItem()!.GetItemType());
        // This brings the total to 180 frames, three seconds, well past the wait. The three 4s
        // have turned into 1, which won its tie with 2 and 5, and the 5s between them are
        // unchanged.
        b.Host.StepFrames(120);
        Assert.Equal(new EliminateItemType?[] { EliminateItemType.Match1, EliminateItemType.Match5, EliminateItemType.Match1, EliminateItemType.Match5, EliminateItemType.Match1 }, Row(b, 0));
        // A ball's colours are recorded only while it works. An entry left behind would keep later
        // balls away from a colour that is free again.
        Assert.Empty(r.Dyeing.dyeingFirstColours);
        Assert.Contains("DyeingBall50Shoot", b.Manager.Sounds);
    }

    [Fact]
    public void A_second_dyeing_ball_skips_the_colour_the_first_is_removing()
    {
        using var b = new MatchBoard("11123", "45456");
        var r = ResolverOn(b);
        b.Root.AddComponent<DyePoller>().r = r;
        // another ball already turns 4 (most common) into 5
        r.Dyeing.dyeingFirstColours[999] = EliminateItemType.Match4;
        // The running ball exists only as these two entries under the made-up key 999, which is
        // enough to reserve its colours. No frame step ends it, so 4 stays reserved throughout the
        // test.
        r.Dyeing.dyeingSecondColours[999] = EliminateItemType.Match5;
        var ball = b.NewItem(EliminateItemType.DyeingBall50);
        ball.GameObject.SetParent(b.Cell(0, 4).GameObject);
        ball.BindCell(b.Cell(0, 4));
        r.FireDyeingBall50(ball);
        b.Host.StepFrames(180);
        // 1 (three) is now the first colour and 5 (two) the second; 4 is left to the other ball
        Assert.Equal(new EliminateItemType?[] { EliminateItemType.Match5, EliminateItemType.Match5, EliminateItemType.Match5, EliminateItemType.Match2, EliminateItemType.Match3 }, Row(b, 1));
        // The 4s tie with the 5s at two each, so only the reservation explains why they are
        // neither dyed nor chosen as the new colour.
        Assert.Equal(EliminateItemType.Match4, b.Cell(0, 0).GetMiddleItem()!.GetItemType());
    }

    [Fact]
    public void A_collect_rocket_in_the_last_two_columns_hits_both_cells_at_once_after_its_wait()
    {
        using var b = new MatchBoard("#######12");
        var r = ResolverOn(b);
        var rocket = b.NewItem(EliminateItemType.CollectRocketBlueRight, EliminateItemLayer.Up1);
        b.Cell(0, 7).AttachItem(rocket);
        var plain = b.Piece(0, 8)!;
        r.LaunchCollectRocket(rocket);
        // 0.1 s, then 0.52 s of the shot: 38 frames and more
        b.Host.StepFrames(36);
        // Thirty-six frames are 0.6 s, just short of the 0.62 s the wait and the shot take
        // together. Four more come to about 0.67 s, by when both the piece and the rocket are
        // gone.
        Assert.False(plain.isDestroyed);
        b.Host.StepFrames(4);
        Assert.True(plain.isDestroyed);
        Assert.True(rocket.isDestroyed);
    }

    [Fact]
    public void Tearing_down_a_vine_takes_the_pieces_beyond_one_every_tenth_of_a_second()
    {
        using var b = new MatchBoard("12121", "21212");
        var r = ResolverOn(b);
        var pieces = new EliminateItem[5];
        for (int c = 0; c < 5; c++)
        {
            pieces[c] = b.NewItem(c == 0 ? EliminateItemType.VineRoot49 : EliminateItemType.Vine49, EliminateItemLayer.Up1);
            b.Cell(1, c).AttachItem(pieces[c]);
        }
        // Linking takes a second loop because each piece needs its follower as well as the one
        // before it, and the follower has to exist first. The two ends get null on their open
        // side.
        for (int c = 0; c < 5; c++) pieces[c].LinkVine(c > 0 ? pieces[c - 1] : null, c < 4 ? pieces[c + 1] : null);
        pieces[2].MarkDestroyed();
        r.TearDownVine49(pieces[2]);
        Assert.True(pieces[3].isDestroyed);
        Assert.False(pieces[4].isDestroyed);
        // Seven frames are about 0.12 s, enough for one step of a tenth of a second: piece 3 went
        // during the call and piece 4 follows here. Pieces 0 and 1, on the root's side of the
        // break, are left alone.
        b.Host.StepFrames(7);
        Assert.True(pieces[4].isDestroyed);
        Assert.False(pieces[0].isDestroyed || pieces[1].isDestroyed);
    }
}

/// <summary>
/// Follows bubbles from the choice of colour through the fall to the goal count. A bubble that
/// bursts lowers the BubbleMachine goal at once, while one that wraps a piece leaves its share open
/// until that piece goes.
/// </summary>
public class ResolverBubbleTests
{
    static EliminateResolver ResolverOn(MatchBoard b) => ResolverItemTests.ResolverOn(b, false);

    [Theory]
    // r = 0 lands on the first weighted colour; a piece of that colour takes the next weighted one
    [InlineData(new[] { 1, 1, 1, 1, 1, 0 }, 0, EliminateItemType.Match2, EliminateItemType.Match1)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 0 }, 0, EliminateItemType.Match1, EliminateItemType.Match2)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 0 }, 5, EliminateItemType.Match5, EliminateItemType.Match1)]
    [InlineData(new[] { 1, 0, 0, 0, 0, 0 }, 1, EliminateItemType.Match1, EliminateItemType.Match1)]
    [InlineData(new[] { 0, 0, 3, 0, 2, 0 }, 4, EliminateItemType.Match3, EliminateItemType.Match5)]
    public void A_bubble_colour_follows_the_dye_weights_and_avoids_the_pieces_own(int[] rates, int draw, EliminateItemType own, EliminateItemType expected)
    {
        using var b = new MatchBoard("1");
        var r = ResolverOn(b);
        r.SetDyeRates(rates);
        b.Random.PushInt(draw);
        // With 3 for the third colour and 2 for the fifth, a draw of 4 passes the sum of 3 and is
        // reached at 5, giving Match5. If the choice is the piece's own colour, the next one with
        // a weight is taken, wrapping round: from Match5 past the zero to Match1. When no other
        // colour has a weight, the own colour stays.
        Assert.Equal(expected, r.BubbleColourFor(own));
    }

    [Fact]
    public void A_bubble_landing_on_a_booster_bursts_and_counts_the_bubble_machine_goal()
    {
        using var b = new MatchBoard("1M");
        var r = ResolverOn(b);
        b.Manager.Remaining[EliminateItemType.BubbleMachine] = 2;
        r.DropBubble(EliminateItemType.Match2, b.Cell(0, 0).GameObject.WorldPosition, b.Cell(0, 1));
        // While the bubble falls the target is locked for practically endless time, so that the
        // piece cannot leave before it lands. The landing has to end that lock itself, as the last
        // assertion checks.
        Assert.True(b.Cell(0, 1).GetLockTimer() > EliminateConstant.FLOAT_MAXVALUE_HALF);
        b.Host.StepFrames(240);
        Assert.Equal(1, b.Manager.Remaining[EliminateItemType.BubbleMachine]);
        Assert.Contains(b.Manager.Effects, e => e.Name == "ef_bmb_blast");
        Assert.Equal(EliminateItemType.Missle, b.Cell(0, 1).GetMiddleItem()!.GetItemType());
        Assert.True(b.Cell(0, 1).GetLockTimer() < 1f);
    }

    [Theory]
    // plenty of pieces: the second machine aims at pieces the first one's bubbles are not already bound for
    [InlineData(new[] { ".1212", ".2121" }, 6, 0)]
    // four pieces for six bubbles: the two with nowhere to go burst at their machine and still count
    [InlineData(new[] { ".12", ".21" }, 4, 2)]
    public void Two_machines_breaking_together_count_all_three_bubbles_each(string[] rows, int wrapped, int burstAtOnce)
    {
        using var b = new MatchBoard(rows);
        var r = ResolverOn(b);
        b.Manager.Remaining[EliminateItemType.BubbleMachine] = 6;
        var machines = new[] { b.Put(0, 0, EliminateItemType.BubbleMachine), b.Put(1, 0, EliminateItemType.BubbleMachine) };
        // Both machines release before any frame passes, so the second has to choose its targets
        // while the first one's bubbles are all still in the air.
        foreach (var m in machines) r.ReleaseBubbles(m);
        // Only bubbles without a target have counted so far. With eight pieces none burst and 6
        // remain; with four pieces two burst and 6 less 2 leaves 4.
        Assert.Equal(6 - burstAtOnce, b.Manager.Remaining[EliminateItemType.BubbleMachine]);
        b.Host.StepFrames(240);
        var pieces = b.Cells.Cast<GridCell?>().Select(c => c?.GetMiddleItem()).Where(p => p != null && p.itemType != EliminateItemType.BubbleMachine).ToList();
        // One bubble to a piece is the rule: had two landed on the same one, fewer pieces would be
        // wrapped than expected.
        Assert.Equal(wrapped, pieces.Count(p => p!.HasReplacement()));
        // the rest of the goal is the wrapped pieces, each counting as it goes
        Assert.Equal(wrapped, b.Manager.Remaining[EliminateItemType.BubbleMachine]);
    }

    [Fact]
    public void An_opened_bubble_machine_drops_its_bubbles_and_not_the_levels_generate_data()
    {
        using var b = new MatchBoard(".1212", ".2121");
        var r = ResolverOn(b);
        b.Manager.Remaining[EliminateItemType.BubbleMachine] = 3;
        var machine = b.Put(0, 0, EliminateItemType.BubbleMachine);
        // The entry matches the machine's type and would throw a bomb if it were used, so the
        // absence of bombs shows that the machine takes its own path before the level's data is
        // looked at.
        var data = new[] { new EliminateGenerateData { destroyType = EliminateItemType.BubbleMachine, mustTypes = new[] { EliminateItemType.Bomb } } };
        r.GenerateFromReleasedItem(machine, data);
        Assert.Empty(r.generatedInFlight);
        b.Host.StepFrames(240);
        var pieces = b.Cells.Cast<GridCell?>().Select(c => c?.GetMiddleItem()).Where(p => p != null).ToList();
        Assert.Equal(3, pieces.Count(p => p!.HasReplacement()));
        Assert.DoesNotContain(pieces, p => p!.itemType == EliminateItemType.Bomb);
    }
}

/// <summary>
/// Checks when a released generator or bag throws nothing, or less than it could: when the need is
/// already met, or when no entry tells it what to throw.
/// </summary>
public class ResolverGeneratorTests
{
    [Fact]
    public void A_match6_generator_throws_only_what_is_still_needed_and_then_closes()
    {
        using var b = new MatchBoard("1234", "2341");
        var r = ResolverItemTests.ResolverOn(b);
        var generator = b.Put(0, 0, EliminateItemType.Generator3);
        r.match6Needed = 2;
        r.GenerateFromReleasedItem(generator, null);
        Assert.Equal(2, r.generatedInFlight[EliminateItemType.Match6]);
        // The need falls when the pieces are thrown, not when they land. A second release during
        // the flight would therefore not throw them again.
        Assert.Equal(0, r.match6Needed);
        // the recount finds nothing more wanted: every generator's lid shuts, no source can hit it now
        Assert.All(generator.destroyRestrictType, t => Assert.Equal(EliminateItemType.None, t));
        b.Host.StepFrames(240);
        Assert.Equal(2, b.Cells.Cast<GridCell?>().Count(c => c?.GetMiddleItem()?.GetItemType() == EliminateItemType.Match6));
        // Landing brings the count back to 0 but keeps its key, which the check after the second
        // release relies on as well.
        Assert.Equal(0, r.generatedInFlight[EliminateItemType.Match6]);
        // with nothing needed it throws nothing more
        r.GenerateFromReleasedItem(generator, null);
        Assert.Equal(0, r.generatedInFlight[EliminateItemType.Match6]);
    }

    [Fact]
    public void A_mystery_bag_without_a_generate_entry_or_data_throws_nothing()
    {
        using var b = new MatchBoard("12");
        var r = ResolverItemTests.ResolverOn(b);
        var bag = b.Put(0, 0, EliminateItemType.MysteryBag);
        // Missing data and a list without an entry for this type are two separate cases, and both
        // must end quietly, with nothing in flight and no cell reserved.
        r.GenerateFromReleasedItem(bag, null);
        r.GenerateFromReleasedItem(bag, new[] { new EliminateGenerateData { destroyType = EliminateItemType.CookieBox } });
        Assert.Empty(r.generatedInFlight);
        Assert.False(b.Cell(0, 1).IsBusy());
    }
}

/// <summary>
/// The UFO lies on an upper layer above a piece at one corner, and the checks use that piece and
/// the one in the opposite corner, so a sweep that stopped short would show.
/// </summary>
public class ResolverUFOTests
{
    [Fact]
    public void A_destroyed_UFO_waits_then_sweeps_the_whole_board_from_itself()
    {
        using var b = new MatchBoard("123", "231", "312");
        var r = ResolverItemTests.ResolverOn(b, false);
        var ufo = b.NewItem(EliminateItemType.UFO, EliminateItemLayer.Up1);
        b.Cell(2, 0).AttachItem(ufo);
        var near = b.Piece(2, 0)!;
        var far = b.Piece(0, 2)!;
        ufo.MarkDestroyed();
        r.ReactUFO(ufo);
        Assert.Contains(b.Manager.Effects, e => e.Name == "ef_ufo");
        // After 45 frames, 0.75 s, the UFO is still waiting and no piece has gone, but cells are
        // already locked so that the board keeps still for the sweep. At 105 frames, 1.75 s, both
        // corners must have been hit.
        b.Host.StepFrames(45);
        Assert.False(near.isDestroyed || far.isDestroyed);
        Assert.True(r.ConsumeTargetFlyFlag());
        Assert.True(b.Cell(2, 1).GetLockTimer() > 0f);
        b.Host.StepFrames(60);
        Assert.True(near.isDestroyed && far.isDestroyed);
        Assert.Contains(ScreenShakeType.UFOReaction, b.Manager.Shakes);
    }
}

/// <summary>
/// A fish belongs to one bowl at a time. When its bowl is hit it moves to a neighbouring bowl
/// without a fish, and when there is none it counts as collected.
/// </summary>
public class ResolverFishTests
{
    [Fact]
    public void The_fish_swims_to_a_free_neighbouring_bowl_and_is_collected_when_its_last_bowl_breaks()
    {
        using var b = new MatchBoard("1#", "23");
        var r = ResolverItemTests.ResolverOn(b, false);
        b.Manager.Targets.Add(EliminateItemType.Fish);
        b.Manager.Remaining[EliminateItemType.Fish] = 1;
        var home = b.Put(0, 0, EliminateItemType.FishBowlWithFish1);
        var next = b.Put(0, 1, EliminateItemType.FishBowlEmpty1);
        var fish = b.Host.CreateObject("fish", b.Root).AddComponent<FishMover>();
        fish.Init(b.Cell(0, 0).GameObject.WorldPosition, b.Root, 0);
        home.AttachFish(fish);
        r.MoveFishBowlFish(home, fish, false);
        Assert.True(next.HasFish());
        Assert.False(home.HasFish());
        Assert.True(fish.IsMoving());
        Assert.Contains("FishBowFishMove", b.Manager.Sounds);
        // its new bowl breaks with nowhere else to go (the old one is gone): the fish flies to the panel and its object goes
        b.Host.StepFrames(30);
        // Both bowls are marked destroyed before the second call, so the old home, though empty
        // again, cannot take the fish back and the panel is the only way left.
        home.MarkDestroyed();
        next.MarkDestroyed();
        r.MoveFishBowlFish(next, fish, false);
        Assert.Equal(1, b.Manager.InFlight[EliminateItemType.Fish]);
        // The object is gone as soon as the call returns, while the goal is still counted as in
        // flight, so what travels to the panel is not the fish itself.
        Assert.True(fish.GameObject.IsDestroyed);
    }
}

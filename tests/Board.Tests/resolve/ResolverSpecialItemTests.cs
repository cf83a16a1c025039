/*
 * Runs the resolver's handling of special items on small drawn boards, whose last string is row 0.
 * A typical test draws plain pieces, swaps in the special item with Replace, calls one resolver
 * method and then steps frames until flights and delays are over. Results are read in two stages:
 * right after the call, or a few frames later, for what is reserved or in flight, and after a long
 * run for what has landed. Goals, missile targets and random draws are set on the board's manager
 * and random source beforehand, because the resolver reads them during the call.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Magic bottle, popsicle bucket, under-grass, letters, fragstones, slot boosters and multi-cell creation on small drawn boards.</summary>
public class ResolverSpecialItemTests
{
    /// <summary>The cell's middle piece swapped for a fresh item of the type, set up by its template.</summary>
    static EliminateItem Replace(MatchBoard b, int r, int c, EliminateItemType type, EliminateItemLayer? layer = null)
    {
        // A null layer counts as Middle when deciding whether to clear the old piece, yet the new
        // item keeps the layer its template gave it. Pass the layer explicitly for items that
        // belong above or below the piece.
        var cell = b.Cell(r, c);
        if (cell.GetMiddleItem() is { } m && (layer ?? EliminateItemLayer.Middle) == EliminateItemLayer.Middle)
        {
            cell.RemoveItem(m, true);
            m.GameObject.Destroy();
        }
        var i = b.NewItem(type);
        // The layer has to be set before attaching, since the cell files the item by it.
        if (layer is { } l) i.layer = l;
        cell.AttachItem(i);
        // Centres the item in its cell; done after attaching, when the cell is what the local
        // position refers to.
        i.GameObject.LocalPosition = Vector3.Zero;
        return i;
    }

    /// <summary>
    /// Matches the whole name, so counting ef_mbottle leaves out ef_mbottle_open and
    /// ef_mbottle_tail.
    /// </summary>
    static int Count(MatchBoard b, string effect) => b.Manager.Effects.Count(e => e.Name == effect);

    // ---------------------------------------------------------------- magic bottle

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void An_opened_magic_bottle_throws_one_item_per_missile_target_found(int targetsFound)
    {
        using var b = new MatchBoard("123", "231", "312");
        var r = ResolverItemTests.ResolverOn(b);
        var bottle = Replace(b, 0, 0, EliminateItemType.MagicBottle);
        // The queue and the pieces array below list the same cells in the same order, cut to the
        // same length; keep them in step when changing either.
        var targets = new Queue<GridCell>(new[] { b.Cell(2, 2), b.Cell(2, 1), b.Cell(1, 2) }.Take(targetsFound));
        // Hands out one cell per question and null once the queue is empty, which is how the
        // bottle learns that no target is left.
        b.Manager.MissileTarget = _ => targets.Count > 0 ? targets.Dequeue() : null;
        var pieces = new[] { b.Piece(2, 2)!, b.Piece(2, 1)!, b.Piece(1, 2)! }.Take(targetsFound).ToArray();
        r.OpenMagicBottle(bottle);
        Assert.Equal(1, Count(b, "ef_mbottle_open"));
        Assert.Equal(targetsFound, Count(b, "ef_mbottle_tail"));
        Assert.Equal(targetsFound, b.Manager.Sounds.Count(s => s == "GeneratorCreateFly"));
        // each target is held while its item is in the air, and the move waits for it
        foreach (var p in pieces) Assert.True(p.GetCell()!.IsBusy());
        Assert.All(pieces, p => Assert.False(p.isDestroyed));
        // Long enough for the flights to end; only then may the pieces be destroyed and the cells
        // released.
        b.Host.StepFrames(240);
        Assert.All(pieces, p => Assert.True(p.isDestroyed));
        Assert.Equal(targetsFound, Count(b, "ef_mbottle"));
        Assert.False(b.Cell(2, 2).IsBusy() || b.Cell(2, 1).IsBusy() || b.Cell(1, 2).IsBusy());
        // a piece nobody aimed at stays
        Assert.False(b.Piece(1, 1)!.isDestroyed);
    }

    [Fact]
    public void A_magic_bottle_on_grass_lands_its_items_like_missiles_that_grow_grass()
    {
        using var b = new MatchBoard("123", "231", "312");
        var r = ResolverItemTests.ResolverOn(b);
        var bottle = Replace(b, 0, 0, EliminateItemType.MagicBottle);
        // The grass on the bottle's own cell is what makes the difference, so it must be there
        // before the bottle opens.
        b.Cell(0, 0).grassGrown = true;
        var targets = new Queue<GridCell>(new[] { b.Cell(2, 2), b.Cell(2, 1) });
        b.Manager.MissileTarget = _ => targets.Count > 0 ? targets.Dequeue() : null;
        r.OpenMagicBottle(bottle);
        b.Host.StepFrames(240);
        Assert.True(b.Cell(2, 2).grassGrown && b.Cell(2, 1).grassGrown);
        // This cell was never a target, so grass may not spread to it.
        Assert.False(b.Cell(1, 2).grassGrown);
    }

    // ---------------------------------------------------------------- popsicle bucket

    [Theory]
    // needed, free plain cells besides the bucket -> popsicles thrown, what is still needed, lid closed
    [InlineData(5, 5, 3, 2, false)]
    [InlineData(3, 5, 3, 0, true)]
    // two needed: the third throw would be one too many
    [InlineData(2, 5, 2, 0, true)]
    [InlineData(5, 1, 1, 4, false)]
    public void A_released_popsicle_bucket_throws_up_to_three_popsicles_and_closes_when_none_is_needed(
        int needed, int freeCells, int thrown, int stillNeeded, bool closed)
    {
        using var b = new MatchBoard("123456");
        var r = ResolverItemTests.ResolverOn(b);
        var bucket = Replace(b, 0, 0, EliminateItemType.PopsicleBucket);
        // Busy cells cannot receive a popsicle. With 1 free cell, columns 2 to 5 are blocked and
        // only column 1 is left; with 5, the loop blocks nothing.
        for (int c = 1 + freeCells; c < 6; c++) b.Cell(0, c).SetBusy(busy: true, counted: false);
        r.popsicleNeeded = needed;
        r.GenerateFromReleasedItem(bucket, null);
        // the bucket waits 0.2 s before it throws
        Assert.Empty(r.generatedInFlight);
        b.Host.StepFrames(15);
        // The number thrown is the smallest of three, the amount needed and the free cells: needed
        // 5 with 1 free gives 1, needed 2 with 5 free gives 2.
        Assert.Equal(thrown, r.generatedInFlight.GetValueOrDefault(EliminateItemType.Popsicle));
        // The need drops at the throw and not at the landing, so popsicles still in the air are
        // not asked for twice.
        Assert.Equal(stillNeeded, r.popsicleNeeded);
        Assert.False(b.Cell(0, 0).IsBusy());
        // A closed lid shows as a restriction list holding nothing but None.
        Assert.Equal(closed, bucket.destroyRestrictType.All(t => t == EliminateItemType.None));
        b.Host.StepFrames(240);
        int popsicles = Enumerable.Range(0, 6).Count(c => b.Piece(0, c)?.GetItemType() == EliminateItemType.Popsicle);
        Assert.Equal(thrown, popsicles);
        // The direct lookup relies on the entry staying in the dictionary at 0 after the last
        // landing.
        Assert.Equal(0, r.generatedInFlight[EliminateItemType.Popsicle]);
    }

    [Fact]
    public void A_popsicle_bucket_with_nothing_needed_throws_nothing()
    {
        using var b = new MatchBoard("123");
        var r = ResolverItemTests.ResolverOn(b);
        var bucket = Replace(b, 0, 0, EliminateItemType.PopsicleBucket);
        // no popsicle goal: the first release counts 0 still needed
        r.GenerateFromReleasedItem(bucket, null);
        // 30 frames go well past the 0.2 s wait, so an unwanted throw would have shown by now.
        b.Host.StepFrames(30);
        Assert.Equal(0, r.popsicleNeeded);
        Assert.Empty(r.generatedInFlight);
        // No cell may be left reserved for a popsicle that never comes.
        Assert.False(b.Cell(0, 1).IsBusy() || b.Cell(0, 2).IsBusy());
    }

    // ---------------------------------------------------------------- under-grass

    [Fact]
    public void A_broken_ice_generator_leaves_under_grass_over_its_square_and_a_ring_by_distance()
    {
        // the generator's top-left cell at row 3, column 1: its cells (3,1) (3,2) (2,1) (2,2), the ring rows 1 to 4, columns 0 to 3
        using var b = new MatchBoard("12345", "23451", "34512", "45123", "51234", "12345");
        var r = ResolverItemTests.ResolverOn(b);
        // a popsicle bucket in the ring blocks it; a cell already holding under-grass is left alone and not counted
        Replace(b, 1, 3, EliminateItemType.PopsicleBucket);
        // Kept in a variable so that the closing check can tell the old item from a new one of the
        // same type.
        var old = Replace(b, 4, 0, EliminateItemType.UnderGrass2, EliminateItemLayer.Down1);
        r.SpillUnderRing(b.Cell(3, 1), 0.01f, EliminateItemType.IceGenerator);
        b.Host.StepFrames(2);
        var layer = EliminateItemLayer.Down1;
        // After two frames the starting cell is covered while its diagonal neighbour (2,2) is
        // still bare, which shows that the spill spreads outwards and does not appear all at once.
        Assert.Equal(EliminateItemType.UnderGrass2, b.Cell(3, 1).GetItem(layer)?.GetItemType());
        Assert.Null(b.Cell(2, 2).GetItem(layer));
        b.Host.StepFrames(40);
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 5; col++)
            {
                bool inside = row is >= 1 and <= 4 && col is >= 0 and <= 3 && (row, col) != (1, 3);
                // Compared both ways: cells inside the area must hold under-grass, and those
                // outside, as well as the blocked one, must not.
                Assert.True(inside == (b.Cell(row, col).GetItem(layer)?.GetItemType() == EliminateItemType.UnderGrass2), $"({row},{col})");
            }
        Assert.Same(old, b.Cell(4, 0).GetItem(layer));
        // 16 cells in the square and ring, minus the blocked one and the one already grown
        Assert.Equal(14, b.Manager.Remaining[EliminateItemType.UnderGrass1]);
    }

    // ---------------------------------------------------------------- letters and fragstones

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_letter_flies_to_the_panel_only_while_letters_are_a_goal(bool goal, int flying)
    {
        using var b = new MatchBoard("12");
        var r = ResolverItemTests.ResolverOn(b);
        if (goal)
        {
            b.Manager.Targets.Add(EliminateItemType.Letter);
            b.Manager.Remaining[EliminateItemType.Letter] = 3;
        }
        var letter = Replace(b, 0, 0, EliminateItemType.Letter);
        r.CollectLetter(letter);
        // No frame has passed, so the letter is registered as in flight within the call itself; a
        // missing entry reads as 0.
        Assert.Equal(flying, b.Manager.InFlight.GetValueOrDefault(EliminateItemType.Letter));
        b.Host.StepFrames(240);
        Assert.Equal(0, b.Manager.InFlight.GetValueOrDefault(EliminateItemType.Letter));
        // The remaining count falls from 3 to 2 for the one letter; without a goal no count may
        // appear.
        Assert.Equal(goal ? 2 : 0, b.Manager.Remaining.GetValueOrDefault(EliminateItemType.Letter));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fragstone_pops_for_half_a_second_then_flies_to_its_slot_or_changes_no_count(bool slot)
    {
        using var b = new MatchBoard("12");
        var r = ResolverItemTests.ResolverOn(b);
        if (slot)
        {
            b.Manager.Targets.Add(EliminateItemType.Fragstone);
            b.Manager.Remaining[EliminateItemType.Fragstone] = 2;
        }
        var stone = Replace(b, 0, 0, EliminateItemType.Fragstone);
        r.CollectFragstone(stone);
        Assert.Contains("FragstoneCollect", b.Manager.Sounds);
        // At 60 frames a second, 20 frames are about 0.33 s, inside the pop; the 15 that follow
        // bring it to about 0.58 s, just after take-off.
        b.Host.StepFrames(20);
        // popping: the move is held open and nothing has taken off yet
        Assert.True(r.ConsumeTargetFlyFlag());
        Assert.Equal(0, b.Manager.InFlight.GetValueOrDefault(EliminateItemType.Fragstone));
        b.Host.StepFrames(15);
        Assert.Equal(slot ? 1 : 0, b.Manager.InFlight.GetValueOrDefault(EliminateItemType.Fragstone));
        b.Host.StepFrames(240);
        Assert.Equal(0, b.Manager.InFlight.GetValueOrDefault(EliminateItemType.Fragstone));
        // With a slot the count goes from 2 to 1; without one there is neither a flight nor a
        // change.
        Assert.Equal(slot ? 1 : 0, b.Manager.Remaining.GetValueOrDefault(EliminateItemType.Fragstone));
    }

    // ---------------------------------------------------------------- slot machine

    [Fact]
    public void Slot_boosters_fly_to_random_free_cells_while_cells_remain()
    {
        // two cells can take a piece: (0,1) is covered
        using var b = new MatchBoard("123");
        var r = ResolverItemTests.ResolverOn(b);
        b.Cover(0, 1);
        // The free cells are (0,0) and (0,2). Index 1 takes (0,2) and removes it from the choice,
        // so index 0 then means (0,0). The order of the two pushes decides which booster goes
        // where.
        b.Random.PushInt(1);
        b.Random.PushInt(0);
        var types = new[] { EliminateItemType.Missle, EliminateItemType.Bomb, EliminateItemType.Horizon };
        // Three start positions are given, so it is the cells that run out here and not the
        // positions.
        r.GeneratePropsFromSlots(types, new[] { Vector3.Zero, Vector3.Zero, Vector3.Zero });
        // first draw in [0, 2) picks (0,2), the second in [0, 1) the last one left; the third type finds no cell
        Assert.Contains("Range(0,2)=1", b.Random.Draws);
        Assert.Equal(1, Count(b, "e_missg_fly"));
        Assert.Equal(1, r.generatedInFlight[EliminateItemType.Missle]);
        Assert.Equal(1, r.generatedInFlight[EliminateItemType.Bomb]);
        // The type without a cell must not get an entry at all, not even one of 0.
        Assert.False(r.generatedInFlight.ContainsKey(EliminateItemType.Horizon));
        b.Host.StepFrames(240);
        Assert.Equal(EliminateItemType.Missle, b.Piece(0, 2)?.GetItemType());
        Assert.Equal(EliminateItemType.Bomb, b.Piece(0, 0)?.GetItemType());
        // The covered piece is untouched, so a cover keeps its cell out of the draw.
        Assert.Equal(EliminateItemType.Match2, b.Piece(0, 1)?.GetItemType());
    }

    [Fact]
    public void Slot_boosters_with_fewer_start_positions_than_types_stop_at_the_last_position()
    {
        using var b = new MatchBoard("123");
        var r = ResolverItemTests.ResolverOn(b);
        // Three cells are free but there is only one position, so the second bomb is skipped
        // without an index error.
        r.GeneratePropsFromSlots(new[] { EliminateItemType.Bomb, EliminateItemType.Bomb }, new[] { Vector3.Zero });
        Assert.Equal(1, r.generatedInFlight[EliminateItemType.Bomb]);
    }

    // ---------------------------------------------------------------- multi-cell creation

    [Fact]
    public void A_multi_cell_controller_takes_its_cells_with_one_listener_each()
    {
        using var b = new MatchBoard("12", "21");
        var r = ResolverItemTests.ResolverOn(b);
        var upper = b.Piece(1, 0)!;
        var lower = b.Piece(0, 0)!;
        var cells = new[] { b.Cell(1, 0), b.Cell(0, 0) };
        // The cells are handed over already reserved, and the creation is expected to release
        // them, as checked further down.
        foreach (var c in cells) c.SetBusy(busy: true, counted: false);
        var block = r.CreateItemAtCell(EliminateItemType.Diaper3, EliminateItemType.DiaperListener, cells, true)!;
        Assert.NotNull(block);
        Assert.False(block.isDestroyed);
        // The replaced pieces go during the call, with no frame stepped.
        Assert.True(upper.isDestroyed && lower.isDestroyed);
        var listeners = block.GetListeners();
        Assert.Equal(2, listeners.Count);
        for (int i = 0; i < 2; i++)
        {
            // Listener i sits in cell i, on the listener's own layer, and points back to the
            // block, so the order of the cells array carries over to the listeners.
            var l = cells[i].GetItem(listeners[i]!.layer);
            Assert.Same(listeners[i], l);
            Assert.Equal(EliminateItemType.DiaperListener, l!.GetItemType());
            Assert.Same(block, l.GetController());
            Assert.False(cells[i].IsBusy());
        }
        // The first cell of the array becomes the home of the block, so the caller's order
        // matters.
        Assert.Same(b.Cell(1, 0), block.GetCell());
        // One effect for the whole block, not one per cell.
        Assert.Equal(1, Count(b, "ef_generate"));
        // the untouched column keeps its pieces
        Assert.False(b.Piece(1, 1)!.isDestroyed || b.Piece(0, 1)!.isDestroyed);
    }

    [Fact]
    public void A_multi_cell_controller_that_cannot_take_a_cell_is_hit_until_it_goes_and_places_nothing()
    {
        // a doughnut may not be replaced: the second cell fails the check
        using var b = new MatchBoard("12", "D1");
        var r = ResolverItemTests.ResolverOn(b);
        var upper = b.Piece(1, 0)!;
        var doughnut = b.Piece(0, 0)!;
        var cells = new[] { b.Cell(1, 0), b.Cell(0, 0) };
        foreach (var c in cells) c.SetBusy(busy: true, counted: false);
        // The result is not null even when creation fails; a caller has to look at isDestroyed to
        // tell.
        var block = r.CreateItemAtCell(EliminateItemType.Diaper3, EliminateItemType.DiaperListener, cells, true)!;
        Assert.NotNull(block);
        Assert.True(block.isDestroyed);
        // The list may be empty or hold nulls, but no listener may exist.
        Assert.DoesNotContain(block.GetListeners(), l => l != null);
        // The first cell could have been taken, yet its piece survives: the cells have to be
        // checked together before anything is removed.
        Assert.False(upper.isDestroyed || doughnut.isDestroyed);
        Assert.Same(upper, b.Cell(1, 0).GetMiddleItem());
        Assert.Same(doughnut, b.Cell(0, 0).GetMiddleItem());
        Assert.Equal(0, Count(b, "ef_generate"));
        // The reservation is lifted on failure too; otherwise the cells would stay blocked for
        // good.
        Assert.False(cells[0].IsBusy() || cells[1].IsBusy());
    }
}

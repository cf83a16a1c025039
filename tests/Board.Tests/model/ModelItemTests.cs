/*
 * Tests the board piece, EliminateItem, through its life: hits and dyes, life counts, listeners,
 * release into the pool, and the moves and looks of special pieces such as trains, bulbs and
 * vines. A test usually builds a small ModelBoard, places pieces, calls them directly and then
 * steps frames, because delays, fades and bounces run as routines of the host. Results are read
 * from the piece's fields and from the records of the scripted manager and test page. Life indexes
 * count down: a piece with three lives starts at index 2 and is on its last life at 0. The bounce
 * tests also check that finished runs are reused among pieces without mixing them up.
 */
using System.Globalization;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class ModelItemTests
{
    /// <summary>
    /// Returns the board with the piece because the caller has to dispose it. The piece sits in the
    /// middle of a 3 by 3 board and starts at index lives - 1.
    /// </summary>
    static (ModelBoard board, EliminateItem piece) Obstacle(int lives)
    {
        var board = new ModelBoard().BuildRect(3, 3);
        var piece = board.Place(1, 1, EliminateItemType.Cookie1, lives);
        return (board, piece);
    }

    /// <summary>
    /// Four lives start at index 3. Wave 5 twice costs one life and leaves 2; waves 5 and 6 cost
    /// two and leave 1. The id -1 is not remembered as a wave, so two such hits both count.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 1)]
    [InlineData(-1, -1, 2)]
    [InlineData(5, 6, 2)]
    public void A_wave_id_takes_one_life_between_turn_resets(int firstWave, int secondWave, int livesLost)
    {
        var (board, piece) = Obstacle(4);
        using var _ = board;
        piece.Hit(false, firstWave, EliminateItemType.Bomb);
        piece.Hit(false, secondWave, EliminateItemType.Bomb);
        Assert.Equal(3 - livesLost, piece.lifeIndex);
    }

    [Fact]
    public void After_the_turn_reset_the_same_wave_hits_again()
    {
        var (board, piece) = Obstacle(3);
        using var _ = board;
        Assert.True(piece.Hit(false, 9, EliminateItemType.All));
        Assert.False(piece.Hit(false, 9, EliminateItemType.All));
        // The index goes from 2 to 1, stays there for the repeated wave, and reaches 0 after this
        // reset lets wave 9 count again.
        piece.ResetForTurn();
        Assert.True(piece.Hit(false, 9, EliminateItemType.All));
        Assert.Equal(0, piece.lifeIndex);
    }

    [Fact]
    public void A_held_piece_takes_colour_ball_hits_only()
    {
        var (board, piece) = Obstacle(3);
        using var _ = board;
        // The lock turns away the ordinary and the dye hit, each with its own wave id, so the
        // refusals are not due to a repeated wave. ExchangeHit passes the lock and takes the index
        // from 2 to 1.
        Assert.True(piece.TryLock());
        Assert.False(piece.Hit(false, 1, EliminateItemType.All));
        Assert.False(piece.DyeHit(silent: false, 2, releaseAtOnce: true, EliminateItemType.All, 0.1f));
        Assert.True(piece.ExchangeHit(false, 3));
        Assert.Equal(1, piece.lifeIndex);
    }

    [Fact]
    public void A_dye_life_takes_only_colours_and_answers_the_dye()
    {
        var (board, piece) = Obstacle(2);
        using var _ = board;
        // These tables hold one entry per life, so two lives need two. None closes the life to
        // ordinary sources such as Bomb, while enableDye opens it to colours.
        piece.destroyRestrictType = new[] { EliminateItemType.None, EliminateItemType.None };
        piece.enableDye = new[] { true, true };
        Assert.False(piece.AcceptsSource(EliminateItemType.Bomb));
        Assert.True(piece.DyeHit(silent: false, 1, releaseAtOnce: false, EliminateItemType.Match3, 0.1f));
        // After the dye the piece gives three answers: its colour as item type, its own type as
        // base type, and a separate dye number for the goal count.
        Assert.Equal(EliminateItemType.Match3, piece.GetItemType());
        Assert.Equal(EliminateItemType.Cookie1, piece.GetBaseItemType());
        Assert.Equal(EliminateItemType.DyeOnlyBag3, piece.GetTargetType());
    }

    [Fact]
    public void A_refused_match_hit_still_marks_the_match_and_a_balloon_does_not_burst()
    {
        using var board = new ModelBoard().BuildRect(3, 3);
        var guarded = board.Place(0, 0, EliminateItemType.Cookie1);
        // The life accepts bombs alone, so the match is refused. The mark must be set all the
        // same, as it records that a match reached the piece and not that it took a life.
        guarded.destroyRestrictType = new[] { EliminateItemType.Bomb };
        Assert.False(guarded.MatchHit(false, null, 1));
        Assert.True(guarded.wasMatchHit);

        var balloon = board.Place(1, 1, EliminateItemType.WaterBalloon);
        Assert.True(balloon.MatchHit(false, null, 2));
        Assert.True(balloon.isDestroyed);
        // The manager notes this reaction by name, so its absence shows that a matched balloon
        // goes without calling it.
        Assert.DoesNotContain("ReactWaterBalloon", board.Manager.calls);
    }

    [Fact]
    public void A_piece_matched_into_a_booster_after_another_moves_as_that_one_did_on_the_run_it_left_and_makes_no_garbage()
    {
        using var b = new MatchBoard("123", "456");
        // Lets the board pass one frame before the first measurement.
        b.Host.StepFrame();
        (List<string> path, long bytes) Hit(int c)
        {
            // each piece is matched for the first time: a piece of its own made no run before
            var p = b.Piece(1, c)!;
            var target = b.Cell(0, c);
            p.enableSyntheticMove = true;
            // Counts this thread's allocations around the single call that starts the move, so the
            // strings and lists of the test itself stay outside the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(p.MatchHit(true, target, 1));
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var path = new List<string>();
            for (int f = 0; f < 100 && !p.isReleased; f++)
            {
                b.Host.StepFrame();
                // Leaves before noting a position: once released, the piece is no longer on its
                // way to the target.
                if (p.isReleased) break;
                // Taken relative to the target, so that moves in different columns can be
                // compared. The "R" format writes the floats without loss, which makes equal text
                // mean equal positions.
                var d = p.Position - target.GameObject.WorldPosition;
                path.Add(string.Create(CultureInfo.InvariantCulture, $"{d.X:R},{d.Y:R}"));
            }
            Assert.True(p.isReleased);
            return (path, bytes);
        }
        var (first, _) = Hit(0);
        // the host answers the second's look-up of the kept runs anew, once, as the first's end made other singletons: not the run's
        var (second, _) = Hit(1);
        var (third, bytes) = Hit(2);
        // Makes sure the compared paths hold real movement; a piece released at once would give
        // equal but nearly empty lists.
        Assert.True(first.Count > 3);
        Assert.Equal(first, second);
        Assert.Equal(first, third);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Sorting_order_of_the_bottom_left_cell()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var piece = board.Place(0, 0, EliminateItemType.Match1);
        piece.SetSortingOrder(0, 0);
        // In the default order the bottom left cell gets 108, the number of cells on the board.
        // With the ascending flag the same cell gets 0.
        Assert.Equal(108, piece.sortingOrder);
        piece.isSortingOrderHAscending = true;
        piece.SetSortingOrder(0, 0);
        Assert.Equal(0, piece.sortingOrder);
    }

    [Fact]
    public void Life_count_spreads_entry_zero_and_a_piggy_bank_only_loops()
    {
        using var board = new ModelBoard().BuildRect(2, 2);
        var piece = board.Place(0, 0, EliminateItemType.Cookie1);
        // One entry for three lives: SetLifeCount copies entry 0 to the others and puts the index
        // on the last life, 2.
        piece.stepAdd = new[] { 2 };
        piece.SetLifeCount(3);
        Assert.Equal(2, piece.lifeIndex);
        Assert.Equal(new[] { 2, 2, 2 }, piece.stepAdd);

        var bank = board.Place(1, 1, EliminateItemType.PiggyBank);
        int before = bank.totalLifeCount;
        // For this type the call switches looping on and ignores the number 4, so the bank keeps
        // the total its template gave it.
        bank.SetLifeCount(4);
        Assert.True(bank.enableLifeLoop);
        Assert.Equal(before, bank.totalLifeCount);
    }

    [Fact]
    public void A_controller_counting_lives_from_listeners_sums_their_restricted_lives()
    {
        using var board = new ModelBoard().BuildRect(2, 2);
        var a = board.Place(0, 0, EliminateItemType.BulbListener);
        // Entries other than None count as lives: All gives one here, None gives none, and the
        // Bomb of the second listener gives one. The total of 2 puts the controller at index 1.
        a.destroyRestrictType = new[] { EliminateItemType.All, EliminateItemType.None };
        var b = board.Place(0, 1, EliminateItemType.BulbListener);
        b.destroyRestrictType = new[] { EliminateItemType.Bomb };
        var controller = board.NewPiece(EliminateItemType.Bulb);
        controller.countLifeFromListeners = true;
        controller.SetListeners(new EliminateItem?[] { a, b }, EliminateItemType.Bulb);
        Assert.Equal(2, controller.totalLifeCount);
        Assert.Equal(1, controller.lifeIndex);
    }

    [Fact]
    public void A_looping_generator_wraps_stays_busy_and_generates_after_its_delay()
    {
        using var board = new ModelBoard().BuildRect(2, 2);
        var gen = board.Place(0, 0, EliminateItemType.Generator3, 2);
        // With looping on, the second hit takes the index from 0 back to 1, the last life, where
        // it would otherwise destroy the piece.
        gen.enableLifeLoop = true;
        gen.Hit(false, 1, EliminateItemType.All);
        gen.Hit(false, 2, EliminateItemType.All);
        Assert.False(gen.isDestroyed);
        Assert.Equal(1, gen.lifeIndex);
        Assert.True(gen.isAnimating);
        // The piece is still busy after 30 frames and free after 36, so its delay ends between 0.5
        // and 0.6 seconds at 60 frames a second.
        board.Host.StepFrames(30);
        Assert.True(gen.isAnimating);
        board.Host.StepFrames(6);
        Assert.False(gen.isAnimating);
    }

    [Fact]
    public void A_destroyed_piece_goes_back_to_the_pool_and_leaves_its_cell()
    {
        using var board = new ModelBoard().BuildRect(2, 2);
        var piece = board.Place(1, 1, EliminateItemType.Match2);
        var name = EliminateConstant.GetItemAssetName(EliminateItemType.Match2, false);
        // One life and no frames stepped: leaving the cell, the report to the manager and the
        // return to the pool all happen inside this call.
        Assert.True(piece.Hit(false, -1, EliminateItemType.All));
        Assert.Null(board.Cell(1, 1).GetMiddleItem());
        Assert.Contains(piece, board.Manager.destroyed);
        Assert.Equal(1, board.Manager.pool!.FreeCount(name));
        Assert.False(piece.GameObject.ActiveSelf);
        Assert.True(piece.skipEliminationCount);
        Assert.False(piece.isSetUp);
        Assert.Equal(1, board.Manager.GetItemCount(EliminateItemType.Match2));
    }

    /// <summary>
    /// The flag decides whether placement sets the piece up for its cell. A piece placed without
    /// that must still find its way out of the cell and into the pool.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collected_piece_goes_back_to_the_pool_set_up_in_its_cell_or_not(bool initForCell)
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var piece = board.NewPiece(EliminateItemType.Match3);
        board.Cell(0, 0).PlaceItem(piece, initForCell, resetTransform: true, refreshState: true);
        piece.DestroyAsCollected();
        board.Host.StepFrames(10);
        var name = EliminateConstant.GetItemAssetName(EliminateItemType.Match3, false);
        Assert.Null(board.Cell(0, 0).GetMiddleItem());
        Assert.True(board.Manager.pool!.IsPooled(piece.GameObject));
        Assert.Equal(1, board.Manager.pool.FreeCount(name));
        Assert.False(piece.GameObject.ActiveSelf);
        // a second release must not hand it out twice
        piece.Release(false);
        Assert.Single(board.Manager.destroyed, p => p == piece);
        // taken out again, it can be released again
        Assert.Same(piece.GameObject, board.Manager.CreateItemObject(name, EliminateItemType.Match3));
        board.Cell(0, 0).PlaceItem(piece, initForCell: false, resetTransform: true, refreshState: true);
        piece.isDestroyed = true;
        piece.Release(false);
        Assert.Equal(1, board.Manager.pool.FreeCount(name));
    }

    [Theory]
    [InlineData(false, new[] { "ReactFishBowl False", "ReactFishBowl False", "ReactFishBowl False" })]
    [InlineData(true, new[] { "ReactFishBowl True" })]
    public void A_fish_bowl_reacts_on_every_life_step_while_its_fish_rests_and_only_at_its_end_while_it_swims(bool swimming, string[] expected)
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var bowl = board.Place(0, 0, EliminateItemType.FishBowlWithFish3, lives: 3);
        var fish = new GameObject(board.Host, "fish").AddComponent<FishMover>();
        bowl.AttachFish(fish);
        // The flag is set by hand and the fish does not really move. A resting fish gives one
        // reaction per life, three in all; a swimming one gives a single reaction, when the last
        // life goes.
        fish.isMoving = swimming;
        for (int i = 0; i < 3; i++) bowl.TakeLife(silent: true, releaseAtOnce: false, 0f);
        Assert.True(bowl.isDestroyed);
        Assert.Equal(expected, board.Manager.calls.Where(c => c.StartsWith("ReactFishBowl")));
    }

    [Fact]
    public void A_silent_destroy_without_looks_releases_after_its_delay()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var piece = board.Place(0, 0, EliminateItemType.Cookie1);
        // The delay of 0.1 is six frames. Until it ends the piece is marked destroyed but still
        // sits in its cell, so code that reads a cell has to check isDestroyed too.
        piece.TakeLife(silent: true, releaseAtOnce: false, 0.1f);
        Assert.True(piece.isDestroyed);
        Assert.Same(piece, board.Cell(0, 0).GetMiddleItem());
        board.Host.StepFrames(8);
        Assert.Null(board.Cell(0, 0).GetMiddleItem());
    }

    [Fact]
    public void A_piece_released_on_an_inactive_page_is_still_recycled()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var piece = board.Place(0, 0, EliminateItemType.Match4);
        // Release is called directly here, without a hit that would have set this mark.
        piece.isDestroyed = true;
        board.Page.Root.SetActive(false);
        // No frame is stepped afterwards, so the release must finish inside the call and may not
        // wait for a routine on the inactive page.
        piece.Release(false);
        Assert.Contains(piece, board.Manager.destroyed);
        Assert.Null(board.Cell(0, 0).GetMiddleItem());
        Assert.True(board.Manager.pool!.IsPooled(piece.GameObject));
        Assert.Equal(1, board.Manager.pool.FreeCount(EliminateConstant.ITEM_MATCH4));
    }

    [Fact]
    public void Releasing_a_controller_releases_its_listeners_and_a_listener_leaves_a_gap()
    {
        using var board = new ModelBoard().BuildRect(1, 3);
        var l0 = board.Place(0, 0, EliminateItemType.BulbListener);
        var l1 = board.Place(0, 1, EliminateItemType.BulbListener);
        var l2 = board.Place(0, 2, EliminateItemType.BulbListener);
        var controller = board.Place(0, 1, EliminateItemType.Linker);
        // Place set the controller up in the cell that l1 already used. Taking it out and putting
        // l1 back leaves the three listeners in their cells and the controller in none.
        board.Cell(0, 1).RemoveItem(controller, true);
        board.Cell(0, 1).PlaceItem(l1, initForCell: false, resetTransform: false, refreshState: true);
        controller.SetListeners(new EliminateItem?[] { l0, l1, l2 }, EliminateItemType.Linker);
        // The link is kept on both sides: the controller's list is set above, the listeners' way
        // back here.
        foreach (var l in new[] { l0, l1, l2 }) l.controller = controller;

        l0.isDestroyed = true;
        l0.Release(false);
        // The slot turns null and the list keeps its length, so the other listeners stay at their
        // indexes.
        Assert.Null(controller.listeners[0]);
        Assert.Null(l0.controller);

        controller.isDestroyed = true;
        controller.Release(false);
        // The controller marks its remaining listeners destroyed and empties their cells. It has
        // to cope with the null that l0 left in slot 0.
        Assert.All(new[] { l1, l2 }, l => Assert.True(l.isDestroyed));
        Assert.Null(board.Cell(0, 2).GetMiddleItem());
    }

    [Fact]
    public void A_train_steps_along_its_path_once_per_hit_and_ignores_extra_hits()
    {
        using var board = new ModelBoard().BuildRect(1, 4);
        var train = board.Place(0, 3, EliminateItemType.Train);
        // The path is listed from its far end: the train stands at column 3 and uses the entries
        // from the last to the first, crushing its own cell and then 2, 1 and 0.
        train.pathGrids = new GridCell?[] { board.Cell(0, 0), board.Cell(0, 1), board.Cell(0, 2) };
        train.trainPathLeft = 3;
        // Five hits for three cells: the two extra ones are accepted but add no step.
        for (int i = 0; i < 5; i++) Assert.True(train.AdvanceTrain());
        board.Host.StepUntil(() => train.isDestroyed && !train.isSetUp, 600);
        // After the last step the counter holds -1000. A later AdvanceTrain still answers true and
        // leaves the life index alone.
        Assert.Equal(-1000, train.trainPendingSteps);
        Assert.Equal(new[] { "CrushTrainPathAt 0,3", "CrushTrainPathAt 0,2", "CrushTrainPathAt 0,1", "CrushTrainPathAt 0,0" },
            board.Page.calls.Where(c => c.StartsWith("CrushTrainPathAt")));
        int lifeBefore = train.lifeIndex;
        Assert.True(train.AdvanceTrain());
        Assert.Equal(lifeBefore, train.lifeIndex);
    }

    [Fact]
    public void An_empty_bulb_cycle_does_not_divide_by_zero()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var bulb = board.Place(0, 0, EliminateItemType.Bulb);
        // State 0 holds no colours. Stepping a cycle wraps by its length, so a length of 0 needs
        // its own way out and the index stays 0.
        BulbLamps.SetUp(bulb, 0, board.Cells);
        Assert.Empty(bulb.bulbColours);
        bulb.AdvanceOnMove();
        Assert.Equal(0, bulb.bulbColourIndex);
    }

    [Fact]
    public void A_bulb_reads_its_colour_cycle_and_changes_once_per_move()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var bulb = board.Place(0, 0, EliminateItemType.Bulb);
        // Five-bit fields from bit 0: Match1 (16), Match3 (4), then a 0 that ends the list.
        BulbLamps.SetUp(bulb, 16 | (4 << 5), board.Cells);
        Assert.Equal(new[] { EliminateItemType.Match1, EliminateItemType.Match3 }, bulb.bulbColours);
        bulb.AdvanceOnMove();
        // A second advance in the same move is ignored. With two colours, two steps would wrap
        // back to 0, so the index of 1 below proves that one step was taken.
        bulb.AdvanceOnMove();
        board.Host.StepFrames(40);
        Assert.Equal(1, bulb.bulbColourIndex);
        // Opens the bulb for the next move; the advance after it wraps from 1 to 0. The 40 frames
        // outlast the fade of 30.
        bulb.ResetForMove();
        bulb.AdvanceOnMove();
        board.Host.StepFrames(40);
        Assert.Equal(0, bulb.bulbColourIndex);
    }

    /// <summary>
    /// Gives -1 for a switched off renderer, which tells a hidden lamp from one that is on but
    /// fully transparent.
    /// </summary>
    static float[] BulbAlphas(EliminateItem bulb, EliminateItemType colour) =>
        bulb.bulbColourRenderers[colour].Select(r => r.Enabled ? r.Color.A : -1f).ToArray();

    [Fact]
    public void A_bulb_cross_fades_its_lamps_in_half_a_second()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var bulb = board.Place(0, 0, EliminateItemType.Bulb);
        BulbLamps.SetUp(bulb, 16 | (4 << 5), board.Cells);
        // Every colour in all six lamps; only the first of the cycle shows, opaque.
        Assert.All(bulb.bulbColourRenderers.Values, l => Assert.Equal(6, l.Count));
        Assert.All(BulbAlphas(bulb, EliminateItemType.Match1), a => Assert.Equal(1f, a));
        Assert.All(BulbAlphas(bulb, EliminateItemType.Match3), a => Assert.Equal(-1f, a));
        Assert.All(BulbAlphas(bulb, EliminateItemType.Match2), a => Assert.Equal(-1f, a));

        bulb.AdvanceOnMove();
        board.Host.StepFrames(6);
        // Two per second at 60 frames: six steps are 0.2 of the way.
        var rising = BulbAlphas(bulb, EliminateItemType.Match3);
        var falling = BulbAlphas(bulb, EliminateItemType.Match1);
        Assert.All(rising, a => Assert.Equal(0.2f, a, 3));
        Assert.All(falling, a => Assert.Equal(0.8f, a, 3));
        // The index still names the old colour during the fade and changes when the fade ends.
        Assert.Equal(0, bulb.bulbColourIndex);

        board.Host.StepFrames(30);
        Assert.All(BulbAlphas(bulb, EliminateItemType.Match3), a => Assert.Equal(1f, a));
        Assert.All(BulbAlphas(bulb, EliminateItemType.Match1), a => Assert.Equal(-1f, a));
        Assert.Equal(1, bulb.bulbColourIndex);
        // A finished fade clears its routine, so a null here means that none is running.
        Assert.Null(bulb.bulbRoutine);
    }

    [Fact]
    public void A_new_bulb_fade_starts_from_the_alphas_the_last_one_left()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var bulb = board.Place(0, 0, EliminateItemType.Bulb);
        // Six-bit fields: Match1 (32), Match2 (16), Match3 (8).
        BulbLamps.SetUp(bulb, EliminateConstant.BULB_NEW_STATE_TAG | 32 | (16 << 6) | (8 << 12), board.Cells);
        // Nine frames bring the second colour to 0.3 and the first down to 0.7. The next advance
        // interrupts this fade before it ends.
        bulb.AdvanceOnMove();
        board.Host.StepFrames(9);
        bulb.ResetForMove();
        bulb.AdvanceOnMove();
        board.Host.StepFrames(3);
        // The first fade reached 0.3; the second moves every colour by the same amount from there.
        float moved = BulbAlphas(bulb, EliminateItemType.Match3)[0];
        // Three frames are 0.1 of a fade; the range leaves room for about one frame more. With
        // 0.1, the second colour is at 0.2 and the first at 0.6.
        Assert.InRange(moved, 0.09f, 0.14f);
        Assert.All(BulbAlphas(bulb, EliminateItemType.Match3), a => Assert.Equal(moved, a, 3));
        Assert.All(BulbAlphas(bulb, EliminateItemType.Match2), a => Assert.Equal(0.3f - moved, a, 3));
        Assert.All(BulbAlphas(bulb, EliminateItemType.Match1), a => Assert.Equal(0.7f - moved, a, 3));
        board.Host.StepFrames(40);
        // The interrupted fade still counts as a step: the index ends at 2 and not at 1.
        Assert.Equal(2, bulb.bulbColourIndex);
        Assert.All(BulbAlphas(bulb, EliminateItemType.Match3), a => Assert.Equal(1f, a));
    }

    [Fact]
    public void A_bulb_with_an_empty_cycle_shows_no_lamp()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var bulb = board.Place(0, 0, EliminateItemType.Bulb);
        BulbLamps.SetUp(bulb, 0, board.Cells);
        bulb.AdvanceOnMove();
        board.Host.StepFrames(40);
        // Advancing an empty cycle must not switch a lamp on, so the check covers the renderers of
        // all colours.
        Assert.All(bulb.bulbColourRenderers.Values.SelectMany(l => l), r => Assert.False(r.Enabled));
    }

    /// <summary>
    /// Bomb is in the list of pop types set below and still gives no burst, so being listed is not
    /// enough. The third row shows that the piece's own flag holds the burst back for a listed
    /// type.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.Acorn, EliminateItemType.None, false, true)]
    [InlineData(EliminateItemType.Match2, EliminateItemType.None, false, false)]
    [InlineData(EliminateItemType.Acorn, EliminateItemType.None, true, false)]
    [InlineData(EliminateItemType.Bomb, EliminateItemType.None, false, false)]
    // a dyed piece answers with its dye colour
    [InlineData(EliminateItemType.Match2, EliminateItemType.Match1, false, true)]
    public void Removing_a_host_pop_type_shows_the_burst(EliminateItemType type, EliminateItemType dye, bool suppressed, bool burst)
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        board.Manager.popTypes = new[] { EliminateItemType.Acorn, EliminateItemType.Match1, EliminateItemType.Bomb };
        var piece = board.Place(0, 0, type);
        piece.dyeType = dye;
        piece.releasePopSuppressed = suppressed;
        // Drops whatever placement may have recorded, so that the check sees the effects of the
        // recycling alone.
        board.Manager.particles.Clear();
        board.Manager.RecycleItemObject(piece.GameObject, piece, type);
        Assert.Equal(burst, board.Manager.particles.Contains(EliminateConstant.PARTICLE_MATCH_PROP_POP));
        // The flag is cleared by the recycling; a pooled piece would otherwise carry it into its
        // next use.
        Assert.False(piece.releasePopSuppressed);
    }

    [Fact]
    public void No_pop_types_no_burst_and_the_burst_effect_plays_out()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var piece = board.Place(0, 0, EliminateItemType.Acorn);
        board.Manager.particles.Clear();
        board.Manager.RecycleItemObject(piece.GameObject, piece, EliminateItemType.Acorn);
        Assert.Empty(board.Manager.particles);

        // The scripted manager records effect names without making them, so the real effect is
        // built from its template to see it run and end.
        var fx = EliminateTemplates.Build(board.Host, EliminateConstant.PARTICLE_MATCH_PROP_POP)!.GetComponent<ParticleEffect>()!;
        fx.Play();
        board.Host.StepFrames(2);
        Assert.True(fx.ParticleCount > 0);
        board.Host.StepFrames(90);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void A_bounce_returns_the_visual_root_home()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var piece = board.Place(0, 0, EliminateItemType.Match1);
        // bounces ship turned off (speed 0); a designer's speed drives the bounce
        EliminateMotionConfig.Instance.waveSpeed = 6f;
        piece.PlayWave(new System.Numerics.Vector3(0.3f, 0, 0), 0.05f);
        // The delay of 0.05 is three frames, so after two the root is still at home; after five
        // more it is on its way.
        board.Host.StepFrames(2);
        Assert.Equal(System.Numerics.Vector3.Zero, piece.waveRoot!.LocalPosition);
        board.Host.StepFrames(5);
        Assert.NotEqual(System.Numerics.Vector3.Zero, piece.waveRoot.LocalPosition);
        board.Host.StepFrames(300);
        Assert.Equal(System.Numerics.Vector3.Zero, piece.waveRoot.LocalPosition);
        Assert.Null(piece.waveRoutine);
    }

    // a piece bounces again and again (pooled pieces level after level): each bounce, whatever the last
    // one did, moves frame by frame as a first bounce of another piece from the same place does
    [Theory]
    [InlineData("after the last one ended")]
    [InlineData("while the last one runs")]
    [InlineData("after the piece was hidden midway")]
    public void A_bounce_played_again_moves_as_a_first_bounce_from_where_the_piece_stands(string when)
    {
        using var board = new ModelBoard().BuildRect(1, 2);
        var piece = board.Place(0, 0, EliminateItemType.Match1);
        var first = board.Place(0, 1, EliminateItemType.Match1);
        EliminateMotionConfig.Instance.waveSpeed = 6f;
        var push = new System.Numerics.Vector3(0.3f, 0.1f, 0);
        piece.PlayWave(push, 0.05f);
        // Eight frames are past the delay and well before the end, so the bounce is stopped in mid
        // swing; 300 frames let it finish.
        board.Host.StepFrames(when == "after the last one ended" ? 300 : 8);
        if (when == "after the piece was hidden midway")
        {
            piece.GameObject.SetActive(false);
            // One frame passes while the piece is hidden, so that the host deals with the bounce
            // before the piece is shown again.
            board.Host.StepFrame();
            piece.GameObject.SetActive(true);
        }
        // Checks the set-up itself: the root is at home in the finished case and away from home in
        // the other two.
        Assert.Equal(when == "after the last one ended", piece.waveRoot!.LocalPosition == System.Numerics.Vector3.Zero);
        // The fresh piece starts from the same offset; otherwise the two paths would differ from
        // the first frame.
        first.waveRoot!.LocalPosition = piece.waveRoot.LocalPosition;
        piece.PlayWave(push, 0.05f);
        first.PlayWave(push, 0.05f);
        for (int frame = 0; frame < 200; frame++)
        {
            Assert.Equal(first.waveRoot.LocalPosition, piece.waveRoot.LocalPosition);
            Assert.Equal(first.waveRoutine is null, piece.waveRoutine is null);
            board.Host.StepFrame();
        }
        Assert.Equal(System.Numerics.Vector3.Zero, piece.waveRoot.LocalPosition);
        Assert.Null(piece.waveRoutine);
    }

    // the pool makes pieces anew where a page holds more of a colour than it keeps: a new piece's first
    // bounce runs on one another piece's bounce left, moving as that one did, and its start makes nothing
    [Theory]
    [InlineData("ended")]
    [InlineData("destroyed midway")]
    public void A_new_pieces_first_bounce_on_a_run_another_left_moves_as_that_one_did_and_makes_no_garbage(string other)
    {
        using var board = new ModelBoard().BuildRect(1, 2);
        var first = board.Place(0, 0, EliminateItemType.Match1);
        EliminateMotionConfig.Instance.waveSpeed = 6f;
        var push = new System.Numerics.Vector3(0.3f, 0.1f, 0);
        var path = new List<System.Numerics.Vector3>();
        first.PlayWave(push, 0.05f);
        // The position is noted before the step, so path[0] is where the root stands right after
        // PlayWave. The comparison further down reads in the same order.
        for (int frame = 0; frame < 200; frame++) { path.Add(first.waveRoot!.LocalPosition); board.Host.StepFrame(); }
        if (other == "destroyed midway")
        {
            first.PlayWave(push, 0.05f);
            board.Host.StepFrames(8);
            first.GameObject.Destroy();
            // A destroyed object is dealt with during a frame; after it the interrupted run can be
            // taken by another piece.
            board.Host.StepFrame();
        }
        var piece = board.Place(0, 1, EliminateItemType.Match1);
        // A frame passes before measuring, so the start-up work of the new piece is not counted as
        // garbage of the bounce.
        board.Host.StepFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        piece.PlayWave(push, 0.05f);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int frame = 0; frame < 200; frame++) { Assert.Equal(path[frame], piece.waveRoot!.LocalPosition); board.Host.StepFrame(); }
        Assert.Null(piece.waveRoutine);
        Assert.Equal(0, made);
    }

    // A piece of one life holds the shared one-element tables of its values (what may hit it, what it counts
    // as); a write to one piece's swaps that piece's table and leaves every other piece's alone, and a piece
    // of more lives writes tables of its own.
    [Theory]
    [InlineData("dyed", 1)]
    [InlineData("restricted", 1)]
    [InlineData("restricted", 3)]
    [InlineData("gingerbread shown", 1)]
    [InlineData("gingerbread shown and hidden", 1)]
    public void A_write_to_one_pieces_table_leaves_the_other_pieces_alone(string write, int lives)
    {
        using var board = new ModelBoard().BuildRect(1, 3);
        var a = board.Place(0, 0, EliminateItemType.Match1, lives);
        var b = board.Place(0, 1, EliminateItemType.Match1);
        // Writes five tables as one text, so they are compared by content. Comparing the arrays
        // themselves would miss a write into a shared one, as both sides would show the change.
        static string Tables(EliminateItem p) => string.Join(" ", string.Join(",", p.destroyRestrictType), string.Join(",", p.matchInfluence),
            string.Join(",", p.propInfluence), string.Join(",", p.targetType), string.Join(",", p.flyType));
        if (lives == 1)
        {
            // Same object, not just equal content: pieces with one life share these arrays, so
            // writing into one directly would change its other holders too. The setters under test
            // have to swap in another array.
            Assert.Same(a.destroyRestrictType, b.destroyRestrictType);
            Assert.Same(a.targetType, b.targetType);
            Assert.Same(a.flyType, b.flyType);
        }
        var untouched = Tables(b);
        switch (write)
        {
            case "dyed":
                a.ApplyDye(EliminateItemType.Match3);
                // The dye numbers follow the order of the colours: Match3 is two places after the
                // first colour and so gets the number two after DyeOnlyBag1.
                Assert.Equal(EliminateItemType.DyeOnlyBag1 + 2, a.GetTargetType());
                break;
            case "restricted":
                var later = a.SetDestroyRestrictLater(EliminateItemType.Bomb, false);
                // Runs the routine to its end by hand, without the host, so its waits take no
                // time.
                while (later.MoveNext()) { }
                Assert.Equal(EliminateItemType.Bomb, a.destroyRestrictType[0]);
                Assert.Equal(lives, a.destroyRestrictType.Length);
                break;
            default:
                a.OnGingerBreadShow();
                // Showing the gingerbread opens the first life and its match influence to All;
                // hiding it sets both to None.
                Assert.Equal((EliminateItemType.All, EliminateItemType.All), (a.destroyRestrictType[0], a.matchInfluence[0]));
                if (write != "gingerbread shown")
                {
                    a.OnGingerBreadHide();
                    Assert.Equal((EliminateItemType.None, EliminateItemType.None), (a.destroyRestrictType[0], a.matchInfluence[0]));
                }
                break;
        }
        Assert.Equal(untouched, Tables(b));
        // A piece placed after the write must also get the unchanged values, which shows that the
        // shared tables themselves were left alone.
        Assert.Equal(untouched, Tables(board.Place(0, 2, EliminateItemType.Match1)));
    }

    // a bounce over, or stopped by the piece's end, leaves its run with the host's spares: neither the run
    // nor its routine holds the piece there (a piece gone from the board stayed reachable until the run was
    // taken again); the next piece's bounce runs under that piece
    [Theory]
    [InlineData("ended")]
    [InlineData("destroyed midway")]
    public void A_bounce_run_waiting_with_the_spares_holds_no_piece(string how)
    {
        using var board = new ModelBoard().BuildRect(1, 2);
        var piece = board.Place(0, 0, EliminateItemType.Match1);
        EliminateMotionConfig.Instance.waveSpeed = 6f;
        var push = new System.Numerics.Vector3(0.3f, 0.1f, 0);
        piece.PlayWave(push, 0.05f);
        // Kept in a local because the piece drops its reference when the bounce ends, and the
        // routine is examined after that.
        var routine = piece.waveRoutine!;
        Assert.Same(piece, routine.Owner);
        if (how == "ended") board.Host.StepFrames(200);
        else
        {
            board.Host.StepFrames(8);
            piece.GameObject.Destroy();
            board.Host.StepFrame();
        }
        // Both ways of ending must leave the same state: done and without an owner.
        Assert.True(routine.IsDone);
        Assert.Null(routine.Owner);
        var next = board.Place(0, 1, EliminateItemType.Match1);
        next.PlayWave(push, 0.05f);
        // The same routine object serves the next piece, so a reference kept past the end of a
        // bounce may later belong to someone else's.
        Assert.Same(routine, next.waveRoutine);
        Assert.Same(next, routine.Owner);
    }

    // a bounce stopped from outside (the piece hidden midway) gives its run back to the host's spares:
    // the piece's next bounce leaves alone the bounce of the piece that took that run meanwhile
    [Fact]
    public void A_piece_whose_bounce_was_stopped_leaves_alone_the_bounce_of_the_piece_that_took_its_run()
    {
        using var board = new ModelBoard().BuildRect(1, 3);
        var stopped = board.Place(0, 0, EliminateItemType.Match1);
        var taker = board.Place(0, 1, EliminateItemType.Match1);
        // The twin makes the same bounce at the same time as the taker and serves as the
        // undisturbed pattern to compare with.
        var twin = board.Place(0, 2, EliminateItemType.Match1);
        EliminateMotionConfig.Instance.waveSpeed = 6f;
        var push = new System.Numerics.Vector3(0.3f, 0.1f, 0);
        stopped.PlayWave(push, 0.05f);
        board.Host.StepFrames(8);
        stopped.GameObject.SetActive(false);
        board.Host.StepFrame();
        stopped.GameObject.SetActive(true);
        // Takes the run that the stopped piece gave back, so the order matters: the taker has to
        // start before the twin.
        taker.PlayWave(push, 0.05f);
        twin.PlayWave(push, 0.05f);
        board.Host.StepFrames(8);
        // If the stopped piece still held its old run, starting anew would stop or reset the
        // taker's bounce, and the paths would part below.
        stopped.PlayWave(push, 0.05f);
        for (int frame = 0; frame < 200; frame++)
        {
            Assert.Equal(twin.waveRoot!.LocalPosition, taker.waveRoot!.LocalPosition);
            board.Host.StepFrame();
        }
        Assert.Equal(System.Numerics.Vector3.Zero, taker.waveRoot!.LocalPosition);
        Assert.Null(taker.waveRoutine);
    }

    [Fact]
    public void With_the_shipped_motion_values_a_bounce_stays_home_and_ends()
    {
        using var board = new ModelBoard().BuildRect(1, 2);
        var piece = board.Place(0, 1, EliminateItemType.Match1);
        // Starts a bounce through the cell and then one on the piece itself, so both ways in are
        // tried without setting a speed.
        board.Cell(0, 1).PlayWave(board.Cell(0, 0).GameObject.WorldPosition, 1f, 0f);
        piece.PlayWave(new System.Numerics.Vector3(0.3f, 0, 0), 0f);
        board.Host.StepFrames(3);
        Assert.Equal(System.Numerics.Vector3.Zero, piece.waveRoot!.LocalPosition);
        // A bounce may end by clearing the field or by leaving a finished routine in it; both
        // count as over.
        Assert.True(piece.waveRoutine is null or { IsDone: true });
    }

    /// <summary>
    /// The longer axis decides: (1, -2) goes Down because 2 is more than 1. With equal lengths, as
    /// in (1, 1), there is no direction.
    /// </summary>
    [Theory]
    [InlineData(0, 1, EliminateDirection.Up)]
    [InlineData(1, -2, EliminateDirection.Down)]
    [InlineData(-1, 0, EliminateDirection.Left)]
    [InlineData(1, 1, EliminateDirection.None)]
    public void The_swap_nudge_direction(float dx, float dy, EliminateDirection expected)
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var piece = board.Place(0, 0, EliminateItemType.Match1);
        var d = piece.PlaySwitchNudge(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(dx, dy, 0));
        Assert.Equal(expected, d);
    }

    /// <summary>
    /// A partner cell holding a piece that can be switched gives None. Without a cell, with an
    /// empty one, or with a piece that cannot be switched, the nudge goes towards the swipe.
    /// </summary>
    [Theory]
    [InlineData("none", EliminateDirection.Right)]
    [InlineData("empty", EliminateDirection.Right)]
    [InlineData("switchable", EliminateDirection.None)]
    [InlineData("fixed", EliminateDirection.Right)]
    public void The_cell_nudge_with_or_without_a_partner_cell(string partner, EliminateDirection expected)
    {
        using var board = new ModelBoard().BuildRect(1, 2);
        board.Place(0, 0, EliminateItemType.Match1);
        if (partner == "switchable") board.Place(0, 1, EliminateItemType.Match2);
        if (partner == "fixed") board.Place(0, 1, EliminateItemType.Match2).enableSwitch = false;
        var from = board.Cell(0, 0);
        var toward = from.GameObject.WorldPosition + new System.Numerics.Vector3(1, 0, 0);
        // a swipe off the board has no partner cell
        var d = from.PlaySwitchNudge(toward, partner == "none" ? null : board.Cell(0, 1));
        Assert.Equal(expected, d);
        // an empty cell has nothing to nudge
        if (partner == "empty") Assert.Equal(EliminateDirection.None, board.Cell(0, 1).PlaySwitchNudge(toward, null));
    }

    /// <summary>
    /// With bit 38 set the fields are six bits wide and the highest bit is the first colour: 32, 16
    /// and 1 give Match1, Match2 and Match6. Without it they are five bits wide, and 16 and 4 give
    /// Match1 and Match3. The 3 has two bits set and adds no colour.
    /// </summary>
    [Theory]
    [InlineData((1L << 38) | 32 | (16 << 6) | (1 << 12), new[] { EliminateItemType.Match1, EliminateItemType.Match2, EliminateItemType.Match6 })]
    [InlineData(16 | (4 << 5) | (3 << 10), new[] { EliminateItemType.Match1, EliminateItemType.Match3 })]
    public void Bulb_colour_fields(long state, EliminateItemType[] expected)
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var bulb = board.Place(0, 0, EliminateItemType.Bulb);
        BulbLamps.SetUp(bulb, state, board.Cells);
        Assert.Equal(expected, bulb.bulbColours);
    }

    [Fact]
    public void A_bulb_on_spawner_colours_takes_the_first_spawner_row_with_colours()
    {
        using var board = new ModelBoard();
        // Row 11 is searched first but spawns just coins, so it yields no colours. In row 10 the
        // cell at column 3 comes before the one at column 6 and supplies the whole list; Match1
        // from the later cell is not added.
        var top = ModelBoard.Grid(11, 0);
        top.spawners = new[] { ModelBoard.Spawner(EliminateDirection.Down, new[] { EliminateItemType.Coin }, new[] { 1 }) };
        var lower = ModelBoard.Grid(10, 3);
        lower.spawners = new[] { ModelBoard.Spawner(EliminateDirection.Down, new[] { EliminateItemType.Match5, EliminateItemType.Match2 }, new[] { 1, 1 }) };
        var later = ModelBoard.Grid(10, 6);
        later.spawners = new[] { ModelBoard.Spawner(EliminateDirection.Down, new[] { EliminateItemType.Match1 }, new[] { 1 }) };
        board.Build(top, lower, later, ModelBoard.Grid(0, 0));
        var bulb = board.Place(0, 0, EliminateItemType.Bulb);
        BulbLamps.SetUp(bulb, EliminateConstant.BULB_USE_SPAWN_TAG, board.Cells);
        Assert.Equal(new[] { EliminateItemType.Match5, EliminateItemType.Match2 }, bulb.bulbColours);
    }

    [Fact]
    public void A_scallop_folds_and_unfolds_each_move_unless_covered()
    {
        using var board = new ModelBoard().BuildRect(1, 2);
        var scallop = board.Place(0, 0, EliminateItemType.Scallop);
        // The first toggle closes the scallop, which then accepts nothing, and the second opens it
        // again. The 40 frames give the change time to take effect.
        scallop.ToggleFold();
        board.Host.StepFrames(40);
        Assert.Equal(EliminateItemType.None, scallop.destroyRestrictType[0]);
        scallop.ToggleFold();
        board.Host.StepFrames(40);
        Assert.Equal(EliminateItemType.All, scallop.destroyRestrictType[0]);

        var covered = board.Place(0, 1, EliminateItemType.Scallop);
        // The ice lies in the same cell, on top of the scallop, and keeps the toggle from closing
        // it.
        board.Place(0, 1, EliminateItemType.CoverIce1);
        covered.ToggleFold();
        board.Host.StepFrames(40);
        Assert.Equal(EliminateItemType.All, covered.destroyRestrictType[0]);
    }

    [Fact]
    public void A_whack_a_mole_grows_at_the_end_of_a_quiet_move_only()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var mole = board.Place(0, 0, EliminateItemType.WhackAMole, 3);
        // Starts on the last life so that growth can be seen: a quiet move lifts the index from 0
        // to 1.
        mole.SetLifeIndex(0);
        mole.ToggleFold();
        Assert.Equal(1, mole.lifeIndex);
        mole.ResetForMove();
        // The hit takes the index from 1 to 0 and marks the move as not quiet, so the toggle after
        // it adds nothing.
        mole.Hit(false, 1, EliminateItemType.All);
        mole.ToggleFold();
        Assert.Equal(0, mole.lifeIndex);
    }

    [Fact]
    public void One_type_pieces_answer_entry_zero_while_the_life_counts_down()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var piece = board.Place(0, 0, EliminateItemType.Cookie1, 3);
        piece.oneType = true;
        // The life index goes from 2 to 1, where this table holds 0. The answer 4 therefore comes
        // from entry 0, while the text shows the lives left, index 1 plus 1.
        piece.stepAdd = new[] { 4, 0, 0 };
        piece.Hit(false, 1, EliminateItemType.All);
        Assert.Equal(1, piece.lifeIndex);
        Assert.Equal(4, piece.GetStepAdd());
        Assert.Equal("2", piece.lifeTextShown);
    }

    [Theory]
    [InlineData(EliminateItemType.Exchange, true)]
    [InlineData(EliminateItemType.WhackAMole, true)]
    [InlineData(EliminateItemType.Train, true)]
    [InlineData(EliminateItemType.Match1, false)]
    public void Placement_keeps_the_given_life_only_for_some_types(EliminateItemType type, bool keeps)
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var piece = board.NewPiece(type);
        piece.totalLifeCount = 3;
        // An index of 0 out of 3 lives stands for a piece that is already worn down. Placement
        // sets it back to 2 except for the types that keep it.
        piece.lifeIndex = 0;
        board.Cell(0, 0).PlaceItem(piece, initForCell: true, resetTransform: true, refreshState: true);
        Assert.Equal(keeps ? 0 : 2, piece.lifeIndex);
    }

    [Fact]
    public void An_icecream_type_state_shows_its_flavours_and_keeps_the_highest()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var icecream = board.Place(0, 0, EliminateItemType.Icecream);
        var part = new GameObject(board.Host, "part0", icecream.GameObject);
        // The child names are flavour numbers. Both start hidden, so finding them active shows
        // that the state's bits switched them on.
        var one = new GameObject(board.Host, "1", part);
        var three = new GameObject(board.Host, "3", part);
        one.SetActive(false);
        three.SetActive(false);
        icecream.icecreamParts = new GameObject?[] { part };
        icecream.ApplyTypeState((1L << 29) | (1L << 27));
        Assert.True(one.ActiveSelf);
        Assert.True(three.ActiveSelf);
        // Two flavours are set for part 0, but the type table has one entry per part and keeps the
        // higher, Match3.
        Assert.Equal(EliminateItemType.Match3, icecream.icereamTypes[0]);
    }

    [Fact]
    public void An_animating_piece_may_fall_but_is_busy()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var piece = board.Place(0, 0, EliminateItemType.Match1);
        Assert.False(piece.IsBusy());
        piece.SetAnimating(true);
        // Being ready to fall and being busy are separate questions: an animation blocks hits but
        // not falling.
        Assert.True(piece.IsReadyToFall());
        Assert.True(piece.IsBusy());
        Assert.False(piece.CanBeHit(EliminateItemType.All));
    }

    /// <summary>
    /// A start or an end has one name and no end part. A tile between them takes its body from both
    /// directions, so Down and Up make "vertical", and its end part from the first direction, so
    /// Right gives "end_right".
    /// </summary>
    [Theory]
    [InlineData(EliminateDirection.None, EliminateDirection.Down, true, false, "bottom", "")]
    [InlineData(EliminateDirection.Left, EliminateDirection.None, false, true, "end_left", "")]
    [InlineData(EliminateDirection.Right, EliminateDirection.Up, false, false, "top_right", "end_right")]
    [InlineData(EliminateDirection.Down, EliminateDirection.Up, false, false, "vertical", "end_bottom")]
    public void Vine_part_names(EliminateDirection inDir, EliminateDirection outDir, bool start, bool end, string body, string endPart)
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var vine = board.Place(0, 0, EliminateItemType.Vine49);
        vine.SetVineEnds(inDir, outDir, start, end);
        Assert.Equal((body, endPart), (vine.vinePartName, vine.vineEndPartName));
    }

    [Fact]
    public void A_destroyed_tile_shows_the_hook_of_the_tile_below()
    {
        using var board = new ModelBoard().BuildRect(2, 1);
        var below = board.Place(0, 0, EliminateItemType.Tile);
        var top = board.Place(1, 0, EliminateItemType.Tile);
        // A tile still lies in the row above, so set-up leaves the hook hidden.
        below.SetupTiles(false);
        Assert.False(below.tileHookShown);
        // One hit destroys the upper tile, and the lower one is updated within that call, as no
        // frame is stepped.
        top.Hit(false, 1, EliminateItemType.All);
        Assert.True(below.tileHookShown);
    }
}

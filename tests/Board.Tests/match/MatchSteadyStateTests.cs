using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>A level page played for thousands of frames keeps its size, and a quiet frame makes no garbage.</summary>
public class MatchSteadyStateTests
{
    static int TreeSize(GameHost host) => host.Roots.Sum(r => r.SelfAndDescendants().Count());

    [Fact]
    public void A_page_played_for_thousands_of_frames_keeps_its_scene_tree_and_pool_size()
    {
        using var play = new MatchShippedLevelTests.Play(12);
        Assert.True(play.Host.StepUntil(play.Settled, 900), "the page settles");
        var pool = play.Manager.pool!;
        int settledTree = TreeSize(play.Host), parked = pool.Root.ChildCount;
        var sizes = new List<int>();
        int moves = 0;
        for (int frame = 0; frame < 4000; frame++)
        {
            play.Host.StepFrame();
            if (frame % 60 != 59 || play.Resolver.IsBusy || play.Mover.isFalling) continue;
            // a move each second when the page is quiet: pieces clear, fall and spawn
            var hint = play.Matcher.FindHint();
            if (hint?.switchFromGrid != null) { play.Resolver.StartSwap(hint.switchFromGrid, hint.switchToGrid!); moves++; }
            sizes.Add(TreeSize(play.Host));
        }
        Assert.True(moves > 20, $"only {moves} moves were played");
        Assert.True(play.Host.StepUntil(play.Settled, 900), "the page settles again");
        // cleared obstacles make the tree smaller; spawned pieces take the place of cleared ones, boosters aside
        Assert.InRange(sizes.Max(), 0, settledTree + 20);
        Assert.InRange(TreeSize(play.Host), 0, settledTree + 20);
        Assert.InRange(pool.Root.ChildCount, 0, parked + 20);
    }

    [Fact]
    public void A_quiet_frame_of_a_level_page_allocates_nothing()
    {
        using var play = new MatchShippedLevelTests.Play(12);
        Assert.True(play.Host.StepUntil(play.Settled, 900), "the page settles");
        play.Host.StepFrames(400); // past the five-second hint delay: the hint plays
        long before = GC.GetAllocatedBytesForCurrentThread();
        play.Host.StepFrames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_gravity_pass_after_a_cleared_block_starts_its_falls_and_spawns_without_garbage()
    {
        using var play = new MatchShippedLevelTests.Play(12);
        Assert.True(play.Host.StepUntil(play.Settled, 900), "the page settles");
        long worst = 0;
        int falls = 0;
        for (int cycle = 0; cycle < 12; cycle++)
        {
            // the plain pieces of a 3 × 3 block leave for the pool at once, as a resolved match leaves them
            for (int r = 3; r < 6; r++)
                for (int c = 3; c < 6; c++)
                    if (play.Page.cells![r, c] is { } cell && cell.GetMiddleItem() is { } p && EliminateConstant.IsMatchItemType(p.GetItemType()))
                    {
                        cell.RemoveItem(p, true);
                        play.Manager.RecycleItemObject(p.GameObject, p, p.itemType);
                    }
            play.Manager.RequestGravityPassPlain();
            long before = GC.GetAllocatedBytesForCurrentThread();
            play.Mover.RefillBoard();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            falls += play.Cells.Count(c => c.GetMiddleItem() is { isFalling: true });
            // the first clears make the runs and routines the later falls start on again
            if (cycle >= 4) worst = Math.Max(worst, bytes);
            Assert.True(play.Host.StepUntil(play.Settled, 900), "the page settles after the clear");
        }
        Assert.True(falls > 30, $"only {falls} pieces fell");
        Assert.Equal(0, worst);
    }

    // every fall asks for the fall cue: a level's first gravity pass finds its source made with the level
    [Fact]
    public void A_levels_first_gravity_pass_plays_the_fall_cue_on_a_source_made_with_the_level()
    {
        using var level = new ControlLevel(12);
        var m = level.Manager;
        foreach (bool again in new[] { false, true })
        {
            if (again)
            {
                // the next level on the module: the last level's sources went with it
                level.Facade.EndLevel();
                level.Host.StepFrames(2);
                Assert.Equal(EliminateStartResult.OK, level.Facade.StartLevel(12, 1));
                level.Settle();
            }
            var sources = m.sound!.cuePlayers![EliminateSoundType.FallFinish][0].audioSources;
            var ready = Assert.Single(sources);
            Assert.False(ready.IsPlaying);
            int cleared = 0;
            for (int r = 3; r < 6; r++)
                for (int c = 3; c < 6; c++)
                    if (level.Cells[r, c] is { } cell && cell.GetMiddleItem() is { } p && EliminateConstant.IsMatchItemType(p.GetItemType()))
                    {
                        cell.RemoveItem(p, true);
                        m.RecycleItemObject(p.GameObject, p, p.itemType);
                        cleared++;
                    }
            Assert.Equal(9, cleared);
            m.RequestGravityPassPlain();
            m.sound.AdvanceClock(1f);
            int started = m.sound.CuesStarted;
            m.mover!.RefillBoard();
            Assert.True(m.mover.isFalling, "pieces fall");
            Assert.Equal(started + 1, m.sound.CuesStarted);
            Assert.Same(ready, Assert.Single(sources));
            Assert.True(ready.IsPlaying);
        }
    }

    // More falls at once than the page has had (the bottom rows gone, everything above let fall together)
    // start on the runs and routines the module made for a page's cells, in a routine list already big
    // enough for them.
    [Fact]
    public void More_falls_at_once_than_ever_start_without_garbage()
    {
        using var play = new MatchShippedLevelTests.Play(12);
        Assert.True(play.Host.StepUntil(play.Settled, 900), "the page settles");
        var cells = play.Page.cells!;
        // the bottom row goes twice: every piece falls a cell, a few at a time, and every column spawns
        for (int round = 0; round < 2; round++)
        {
            TakeRows(play, 1);
            play.Manager.RequestGravityPassPlain();
            Assert.True(play.Host.StepUntil(play.Settled, 900), "the page settles after the row");
        }
        const int drop = 3;
        TakeRows(play, drop);
        // from the bottom up, each piece into the cell three below, which the one before it has just left
        int falls = 0;
        long bytes = 0;
        for (int r = drop; r < PageGeometry.Rows; r++)
            for (int c = 0; c < PageGeometry.Columns; c++)
                if (cells[r, c]?.GetMiddleItem() is { } p && EliminateConstant.IsMatchItemType(p.GetItemType()) && cells[r - drop, c] is { } to && to.GetMiddleItem() == null)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    play.Mover.StartFall(p, null, null, to, viaPortal: false, Vector3.Zero, Vector3.Zero, spawned: false, queueOverride: false);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    falls++;
                }
        Assert.True(falls > 25, $"only {falls} pieces fell");
        Assert.Equal(0, bytes);
        Assert.True(play.Host.StepUntil(play.Settled, 900), "the page settles after the falls");
    }

    /// <summary>Takes the plain pieces of the bottom rows off into the pool, as resolved matches leave them.</summary>
    static void TakeRows(MatchShippedLevelTests.Play play, int rows)
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < PageGeometry.Columns; c++)
                if (play.Page.cells![r, c] is { } cell && cell.GetMiddleItem() is { } p && EliminateConstant.IsMatchItemType(p.GetItemType()))
                {
                    cell.RemoveItem(p, true);
                    play.Manager.RecycleItemObject(p.GameObject, p, p.itemType);
                }
    }

    [Fact]
    public void A_level_played_by_its_controller_keeps_its_board_tree_and_parks_a_bounded_pool()
    {
        using var level = new ControlLevel(12);
        var pool = level.Manager.pool!;
        int PoolTree() => pool.Root.SelfAndDescendants().Count();
        int board = TreeSize(level.Host) - PoolTree();
        var boardSizes = new List<int>();
        var poolSizes = new List<int>();
        int moves = 0;
        for (int frame = 0; frame < 4000 && level.Losses.Count == 0 && level.Wins.Count == 0; frame++)
        {
            level.Host.StepFrame();
            if (frame % 60 != 59 || !level.Manager.settledLastFrame || level.Manager.roundPending) continue;
            var hint = level.Manager.matcher!.FindHint();
            if (hint?.switchFromGrid == null) continue;
            level.Manager.OnSwapInput(hint.switchFromGrid, hint.switchToGrid!, true);
            moves++;
            int pooled = PoolTree();
            poolSizes.Add(pooled);
            boardSizes.Add(TreeSize(level.Host) - pooled);
        }
        Assert.True(moves > 10, $"only {moves} moves were played");
        // what leaves the board goes to the pool: the board's part of the tree does not grow
        // (boosters the planner forms and effects still playing come and go)
        Assert.InRange(boardSizes.Max(), 0, board + 100);
        Assert.InRange(boardSizes[^1], 0, board + 60);
        // and the pool holds no more than the pieces the level has cleared, not one object per frame
        Assert.InRange(poolSizes.Max(), 0, 3 * board / 10);
    }
}

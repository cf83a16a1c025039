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
}

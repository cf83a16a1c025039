/*
 * Launches missiles and rockets on small text boards and follows them to their hits. The manager's
 * MissileTarget delegate decides where each one aims, so a test scripts the targets first, then
 * fires through ReactBoosters, LaunchRocket or MissileHit and steps the host. Results are read
 * from the pieces, the cells' busy counts and the manager's lists of effects, sounds and shakes.
 * Board rows are written top first, so the last string is row 0.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class ResolverMissileTests
{
    static (MatchBoard b, EliminateResolver r) Board(params string[] rows) => ResolverBoards.Make(1f / 60f, rows);

    [Fact]
    public void A_missile_flies_to_its_target_holding_it_busy_and_hits_it_on_arrival()
    {
        // The M ends the last string and so stands at (0,4); the target (4,0) is the opposite,
        // upper left corner.
        var (b, r) = Board("ooooo", "ooooo", "ooooo", "ooooo", "ooooM");
        using var board = b;
        var target = b.Cell(4, 0);
        var stone = b.Piece(4, 0)!;
        b.Manager.MissileTarget = _ => target;
        int done = 0;
        var missile = b.Piece(0, 4)!;
        r.ReactBoosters(new List<EliminateReactInfo> { b.Manager.GetSwapReaction(missile, null) }, -1f, () => done++);
        Assert.True(missile.isDestroyed);
        Assert.True(target.IsBusy());
        Assert.Equal(1, target.GetBusyCount());
        Assert.Contains(b.Manager.Effects, e => e.Name == "ef_missle");
        Assert.Contains(b.Manager.Effects, e => e.Name == "ef_misst" && e.WorldPosition == target.GameObject.WorldPosition);
        Assert.Contains(ScreenShakeType.MissileReaction, b.Manager.Shakes);
        int frames = 0;
        while (!stone.isDestroyed && frames++ < 300)
        {
            b.Host.StepFrame();
            // Reading the flag clears it, so a true on each frame shows that the flight raises it
            // anew. The landing frame is left out.
            if (!stone.isDestroyed) Assert.True(r.ConsumeTargetFlyFlag());
        }
        Assert.True(stone.isDestroyed);
        Assert.Equal(1, done);
        Assert.False(target.IsBusy());
        Assert.Equal(0, target.GetBusyCount());
        Assert.Contains("MissleHit", b.Manager.Sounds);
        // the flown object goes back to the pool 3 s after landing
        var flown = Assert.Single(b.Manager.Effects, e => e.Name == EliminateConstant.NORMAL_FLY_MISSLE);
        // 170 frames at a sixtieth are about 2.83 s, just short of the three seconds; 20 more make
        // about 3.17 s.
        b.Host.StepFrames(170);
        Assert.DoesNotContain(flown, b.Manager.Recycled);
        b.Host.StepFrames(20);
        Assert.Contains(flown, b.Manager.Recycled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missile_landing_on_an_uncovered_booster_fires_it_and_a_covered_one_takes_a_plain_hit(bool covered)
    {
        var (b, r) = Board("ooo", "oHo", "ooo", "...", "..M");
        using var board = b;
        var target = b.Cell(3, 1);
        var line = b.Piece(3, 1)!;
        if (covered) b.Cover(3, 1);
        b.Manager.MissileTarget = _ => target;
        // Calls the hit directly, without a flight, so the outcome can be checked without stepping
        // a frame.
        r.MissileHit(target, target.GameObject.WorldPosition, false);
        Assert.Equal(!covered, line.isDestroyed);
        Assert.Equal(!covered, b.Manager.Effects.Any(e => e.Name == "ef_line_hor"));
        Assert.Equal(covered, b.Manager.Effects.Any(e => e.Name == EliminateConstant.PARTICLE_MISSLE_HIT));
    }

    [Fact]
    public void A_missile_whose_target_lost_half_its_worth_on_the_way_turns_to_a_new_one()
    {
        var (b, r) = Board("ooooo", "ooooo", "ooooo", "ooooo", "ooooM");
        using var board = b;
        var first = b.Cell(4, 0);
        var second = b.Cell(0, 0);
        int picks = 0;
        // The first pick gives the first cell and later picks the second; exactly two picks means
        // one change of aim and no more.
        b.Manager.MissileTarget = _ => picks++ == 0 ? first : second;
        b.Manager.TargetScore = _ => 10;
        var firstStone = b.Piece(4, 0)!;
        var secondStone = b.Piece(0, 0)!;
        r.ReactBoosters(new List<EliminateReactInfo> { b.Manager.GetSwapReaction(b.Piece(0, 4)!, null) }, -1f, null);
        b.Host.StepFrames(300);
        Assert.Equal(2, picks);
        Assert.False(firstStone.isDestroyed);
        Assert.True(secondStone.isDestroyed);
        Assert.False(first.IsBusy() || second.IsBusy());
        // Turning away has to release the abandoned cell too, or it would stay busy with no
        // missile coming.
        Assert.Equal((0, 0), (first.GetBusyCount(), second.GetBusyCount()));
    }

    [Fact]
    public void A_re_aimed_missile_bends_ahead_of_itself_along_its_heading()
    {
        // The heading from the second point to the first is (1,0). The way to the target is (3,4),
        // of which 3 lies along that heading, so the bend is at (1 + 3, 1).
        var c = EliminateResolver.ReAimControlPoint(new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 0f), new Vector3(4f, 5f, 0f));
        Assert.Equal(new Vector3(4f, 1f, 0f), c);
        // standing still it has no heading: the bend is the missile's own position
        Assert.Equal(new Vector3(2f, 2f, 0f), EliminateResolver.ReAimControlPoint(new Vector3(2f, 2f, 0f), new Vector3(2f, 2f, 0f), Vector3.Zero));
    }

    [Fact]
    public void Three_missiles_report_done_after_the_third_even_without_targets()
    {
        var (b, r) = Board("MM.");
        using var board = b;
        b.Manager.MissileTarget = _ => null;
        int done = 0;
        var reaction = b.Manager.GetSwapReaction(b.Piece(0, 0)!, b.Piece(0, 1)!);
        Assert.Equal(EliminateReactType.trippleMissle, reaction.reactType);
        r.ReactBoosters(new List<EliminateReactInfo> { reaction }, -1f, () => done++);
        b.Host.StepFrames(30);
        // A missile without a target still has to count as finished, or the callback would never
        // come; it comes once for the whole reaction, not once per missile.
        Assert.Equal(1, done);
        Assert.Contains(ScreenShakeType.TrippleMissle, b.Manager.Shakes);
    }

    [Fact]
    public void A_rocket_obstacle_sends_three_rockets_a_little_apart()
    {
        var (b, r) = Board("ooo", "ooo", "ooo", "...", ".o.");
        using var board = b;
        var targets = new Queue<GridCell>(new[] { b.Cell(4, 0), b.Cell(4, 1), b.Cell(4, 2) });
        b.Manager.MissileTarget = t => { Assert.Equal(EliminateItemType.Rocket, t); return targets.Dequeue(); };
        r.LaunchRocket(b.Cell(0, 1), EliminateItemType.Rocket);
        // Empty before any frame is stepped: the three targets are picked at launch. A fourth
        // request would make Dequeue throw.
        Assert.Empty(targets);
        var stones = new[] { b.Piece(4, 0)!, b.Piece(4, 1)!, b.Piece(4, 2)! };
        b.Host.StepFrames(120);
        Assert.All(stones, s => Assert.True(s.isDestroyed));
        Assert.Equal(3, b.Manager.Sounds.Count(s => s == "RocketHit"));
    }
}

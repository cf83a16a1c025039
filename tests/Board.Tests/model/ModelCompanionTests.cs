/*
 * Exercises small helper components that accompany the board's pieces: a collector, a swimming
 * fish, a fish bowl, a sorter of follower renderers, a random animation group and a bear. Each
 * test builds its own ModelBoard, works on components of that board's host and disposes the board
 * at the end, which shuts the host down. Time moves when a test steps frames, so a value checked
 * with no step in between is what the call itself left behind. Effects are read from the particle
 * list of the scripted manager, which records names and spawns nothing.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class ModelCompanionTests
{
    [Fact]
    public void A_collector_shaken_twice_in_a_frame_starts_one_effect()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var fold = board.Page.Root.AddComponent<EliminateCollectorFold>();
        fold.Initialize(2, 2, EliminateItemType.Coin, board.Manager);
        Assert.Equal(0, fold.colourIndex);
        fold.Shake();
        fold.Shake();
        Assert.Single(board.Manager.particles, p => p == EliminateConstant.PARTICLE_COLLECTOR_COLLECT);
        // Both shakes above fell in one frame. Three frames later the collector accepts another,
        // and the list still holds the first entry, hence 2.
        board.Host.StepFrames(3);
        fold.Shake();
        Assert.Equal(2, board.Manager.particles.Count(p => p == EliminateConstant.PARTICLE_COLLECTOR_COLLECT));
    }

    [Fact]
    public void A_fish_jumps_short_hops_and_faces_the_way_it_swims()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var fish = board.Host.CreateObject("fish").AddComponent<FishMover>();
        fish.Init(Vector3.Zero, null, 4);
        // A hop of 0.05 finishes inside the call: no frame is stepped, yet the fish already stands
        // at its goal and reports no movement.
        fish.MoveTo(new Vector3(0.05f, 0, 0), 4);
        Assert.False(fish.IsMoving());
        Assert.Equal("idle", fish.clip);
        Assert.Equal(0.05f, fish.GameObject.WorldPosition.X, 4);

        FishMover? arrived = null;
        fish.SetArrivalCallback(m => arrived = m);
        fish.MoveTo(new Vector3(2, 0, 0), 6);
        Assert.True(fish.facingFlipped);
        board.Host.StepUntil(() => !fish.IsMoving(), 120);
        Assert.Same(fish, arrived);
        Assert.Equal(2f, fish.GameObject.WorldPosition.X, 4);
        // Facing follows the second argument and not x: 4 to 6 set the flag, 6 to 6 keeps it
        // although the goal lies to the left, and 6 to 2 clears it although x grows to 3.
        fish.MoveTo(new Vector3(0, 0, 0), 6);
        Assert.True(fish.facingFlipped);
        fish.MoveTo(new Vector3(3, 0, 0), 2);
        Assert.False(fish.facingFlipped);
    }

    [Fact]
    public void A_bowl_that_takes_a_fish_leaves_it_where_it_is_on_the_board()
    {
        using var board = new ModelBoard().BuildRect(2, 3);
        var bowl = board.Place(1, 2, EliminateItemType.FishBowlEmpty1);
        var fish = board.Host.CreateObject("fish").AddComponent<FishMover>();
        var at = board.Cell(0, 1).GameObject.WorldPosition;
        fish.Init(at, null, 1);
        // The fish stands over cell (0, 1) and the bowl over (1, 2), so a bowl that pulled the
        // fish to itself would change the position compared below.
        bowl.AttachFish(fish);
        Assert.Equal(at, fish.GameObject.WorldPosition);
    }

    [Theory]
    [InlineData(3, 4, 1)]
    [InlineData(3, 5, 0)]
    public void Followers_alternate_by_the_cell_parity(int row, int column, int shift)
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var host = board.Host.CreateObject("show");
        var sorter = host.AddComponent<ItemFollowerSorter>();
        var r = host.AddComponent<SpriteRenderer>();
        r.SortingOrder = 10;
        sorter.renderers.Add(r);
        sorter.Apply(row, column, null);
        Assert.Equal(10 + shift, r.SortingOrder);
        // Applying again starts from the renderer's own order and not from the last result: after
        // the row (3, 4) gave 11, the even cell (0, 0) must bring back 10.
        sorter.Apply(0, 0, null);
        Assert.Equal(10, r.SortingOrder);
    }

    [Fact]
    public void A_random_spine_group_with_one_play_plays_once_and_stops()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var go = board.Host.CreateObject("deco");
        var sk = go.AddComponent<SkeletonAnimation>();
        sk.Data = new SkeletonData("deco").Animation("wave", 0.5f);
        var spine = go.AddComponent<EliminateRandomSpine>();
        spine.groups.Add(new RandomSpineClipGroup { clips = { "wave" }, unlimited = false, playsLeft = 1, pauseMin = 0.1f, pauseMax = 0.1f });
        // At 60 frames a second this is two seconds, against a clip of 0.5 and a pause of 0.1, so
        // an unwanted second play would have time to show.
        board.Host.StepFrames(120);
        Assert.Equal(new[] { "wave" }, spine.played);
        Assert.True(spine.stopped);
    }

    [Fact]
    public void A_bear_idle_delay_below_zero_waits_twice_the_interval()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var bear = board.Host.CreateObject("bear").AddComponent<EliminateDoughnutBear>();
        // A negative delay is replaced, not counted down: -1 gives a countdown of 10 within the
        // call.
        bear.SetIdleDelay(-1);
        Assert.Equal(10f, bear.countdown);
    }
}

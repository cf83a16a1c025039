/*
 * Drives EliminateSpine against small hand-made skeletons on a 3 by 3 ModelBoard and reads the
 * result back from the SkeletonAnimation's tracks. Spine builds a bound component with known index
 * and loop maps; two tests build their own object because they need no skeleton or a time scale
 * set beforehand. The order matters throughout: skeleton data and maps are set before Initialize,
 * which binds the component, and play calls follow.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Item skeletons: an unbound component, a map entry pointing outside the skeleton, the fall start, and a replay's time scale.</summary>
public class SpineBindingReplayTests : IDisposable
{
    readonly ModelBoard _board = new ModelBoard().BuildRect(3, 3);
    public SpineBindingReplayTests() => _board.Manager.Enabled = true;
    public void Dispose() => _board.Dispose();

    (EliminateSpine spine, SkeletonAnimation sk) Spine(int falling = 1)
    {
        // Four animations, a0 to a3, exist, so map entry 9 lies outside the list while entries 0
        // and 1 are valid.
        var go = _board.Host.CreateObject("spine");
        var sk = go.AddComponent<SkeletonAnimation>();
        var data = new SkeletonData("item");
        for (int i = 0; i < 4; i++) data.Animation("a" + i, 0.5f);
        sk.Data = data;
        var spine = go.AddComponent<EliminateSpine>();
        spine.indexMap = new[] { 0, 1, 9 };
        spine.loopMap = new[] { false, false, true };
        spine.falling = falling;
        spine.Initialize(_board.Manager);
        return (spine, sk);
    }

    [Fact]
    public void Without_a_skeleton_the_component_stays_unbound_and_every_call_is_harmless()
    {
        var go = _board.Host.CreateObject("plain");
        var spine = go.AddComponent<EliminateSpine>();
        spine.indexMap = new[] { 0, 1 };
        spine.loopMap = new[] { false, true };
        // Zero is a valid map position, so the fall calls below are stopped by the missing
        // skeleton and not by a negative setting.
        spine.fallIdle = spine.falling = spine.fallFinish = 0;
        spine.Initialize(_board.Manager);
        Assert.False(spine.IsBound);
        Assert.False(spine.IsTicking);
        Assert.False(spine.PlayIndex(0, true));
        spine.SetSkin(0);
        spine.PlayByIndex(0, true);
        spine.PlayFalling();
        spine.PlayFallFinish();
        spine.PlayFallIdle();
        spine.UnregisterTicks();
        Assert.False(spine.IsAnimating());
    }

    [Fact]
    public void A_map_entry_outside_the_skeletons_list_plays_nothing_but_keeps_its_loop_flag()
    {
        var (spine, sk) = Spine();
        // With false as second argument, index 0 reads map entry 1, hence a1; index 1 reads entry
        // 2, which holds 9.
        spine.PlayIndex(0, false);
        Assert.Equal("a1", sk.AnimationState.GetCurrent(0)!.Name);
        // life 1 maps to animation 9, which this skeleton lacks
        Assert.False(spine.PlayIndex(1, false));
        Assert.True(spine.LoopFlag);
        Assert.Equal("a1", sk.AnimationState.GetCurrent(0)!.Name);
        // The loop flag taken from loopMap[2] keeps IsAnimating true even after the animating
        // state is cleared.
        spine.SetAnimating(false);
        Assert.True(spine.IsAnimating());
    }

    [Theory]
    [InlineData(1, "a1")]
    [InlineData(-1, "a3")]
    public void A_fall_starts_its_animation_once_or_leaves_the_skeleton_alone(int falling, string playing)
    {
        var (spine, sk) = Spine(falling);
        // A looping a3 runs first: falling 1 replaces it with a non-looping a1, while -1 must
        // leave both its name and its loop untouched.
        sk.AnimationState.SetAnimation(0, "a3", true);
        spine.PlayFalling();
        var e = sk.AnimationState.GetCurrent(0)!;
        Assert.Equal(playing, e.Name);
        Assert.Equal(falling < 0, e.Loop);
    }

    [Fact]
    public void A_replay_by_index_restores_the_time_scale_found_at_binding_and_clears_other_tracks()
    {
        var go = _board.Host.CreateObject("spine");
        var sk = go.AddComponent<SkeletonAnimation>();
        sk.Data = new SkeletonData("item").Animation("a0", 1f).Animation("a1", 1f);
        sk.TimeScale = 0.5f;
        var spine = go.AddComponent<EliminateSpine>();
        spine.Initialize(_board.Manager);
        // Changed after Initialize, so 3 must give way to the 0.5 that was in force at binding.
        sk.TimeScale = 3f;
        sk.AnimationState.SetAnimation(2, "a0", true);
        spine.PlayByIndex(1, false);
        Assert.Equal(0.5f, sk.TimeScale);
        Assert.Equal("a1", sk.AnimationState.GetCurrent(0)!.Name);
        Assert.Null(sk.AnimationState.GetCurrent(2));
        Assert.False(spine.LoopFlag);
        Assert.False(sk.AutoUpdate);
    }
}

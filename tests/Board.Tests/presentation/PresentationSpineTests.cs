/*
 * Checks how an item's skeleton picks, plays and leaves its animations. Most tests take a skeleton
 * from the Spine helper, step the host in sixtieths of a second and read the current track
 * entries. A skeleton bound by Initialize does not update itself: the board manager's ticks drive
 * it until its animation ends, it is unregistered, or it goes over to the self-driven resting
 * loop. The last three tests go through real board pieces instead, from placing to a hit or a
 * fall.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

using T = EliminateItemType;

/// <summary>Item skeletons: the life and skin tables, the controller's ticks, falls, and the clip list.</summary>
public class PresentationSpineTests : IDisposable
{
    readonly ModelBoard _board = new ModelBoard().BuildRect(3, 3);
    const float Frame = 1f / 60f;

    // the controller steps its ticks as in a running level; its level itself never starts
    public PresentationSpineTests() => _board.Manager.Enabled = true;

    public void Dispose() => _board.Dispose();

    /// <summary>Six animations a0..a5 of 0.5 s; entry k of the map plays animation k, entry 3 loops.</summary>
    (EliminateSpine spine, SkeletonAnimation sk) Spine(bool withFallIdle = true)
    {
        var go = _board.Host.CreateObject("spine");
        var sk = go.AddComponent<SkeletonAnimation>();
        var data = new SkeletonData("item").Bone("root").Slot("body", "root", "body").Skin("gold").Skin("silver");
        data.Attachment("default", "body", new SkeletonAttachment("body", "Match1", new System.Numerics.Vector2(0.7f, 0.7f)));
        for (int i = 0; i < 6; i++) data.Animation("a" + i, 0.5f);
        sk.Data = data;
        var spine = go.AddComponent<EliminateSpine>();
        spine.indexMap = new[] { 0, 1, 2, 3, 4 };
        spine.loopMap = new[] { false, false, false, true, false };
        // Position 0 leads to silver and position 1 to gold, because gold and silver stand at 1
        // and 2 in the skeleton data.
        spine.skinMap = new[] { 2, 1 };
        spine.falling = 1;
        spine.fallFinish = 2;
        // The fall fields hold animation numbers, not map positions: 5 names a5, though the map
        // has only positions 0 to 4. -1 means that there is no resting loop.
        spine.fallIdle = withFallIdle ? 5 : -1;
        spine.Initialize(_board.Manager);
        return (spine, sk);
    }

    /// <summary>
    /// A break takes the entry at the life itself, anything else the one after it: (0, true) plays
    /// entry 0, (2, false) entry 3. A position outside 0 to 4 plays nothing and returns false; (4,
    /// false) asks for 5.
    /// </summary>
    [Theory]
    [InlineData(2, false, true, "a3", true)]
    [InlineData(0, true, true, "a0", false)]
    [InlineData(0, false, true, "a1", false)]
    [InlineData(4, false, false, null, false)]   // the last position of the map: there is no entry after it
    [InlineData(-1, true, false, null, false)]
    [InlineData(5, true, false, null, false)]
    public void A_life_or_the_break_plays_its_entry_of_the_map(int index, bool destroyed, bool played, string? animation, bool loops)
    {
        var (spine, sk) = Spine();
        Assert.Equal(played, spine.PlayIndex(index, destroyed));
        if (!played) return;
        var e = sk.AnimationState.GetCurrent(0)!;
        Assert.Equal(animation, e.Name);
        Assert.Equal(loops, e.Loop);
        Assert.Equal(0f, e.TrackTime);
    }

    [Fact]
    public void A_looping_animation_stays_driven_when_switched_off_and_a_finished_one_rests_in_its_last_pose()
    {
        var (spine, sk) = Spine();
        spine.PlayIndex(2, false);          // entry 3 loops
        spine.SetAnimating(false);
        Assert.True(spine.IsAnimating());
        _board.Host.StepFrames(120, Frame);
        Assert.True(spine.IsAnimating());
        Assert.Equal("a3", sk.AnimationState.GetCurrent(0)!.Name);

        spine.PlayIndex(1, false);          // entry 2, once
        spine.SetAnimating(true);
        // 20 frames are 0.33 s, inside the 0.5 s animation; 40 are 0.67 s, past its end.
        _board.Host.StepFrames(20, Frame);
        Assert.True(spine.IsAnimating());
        _board.Host.StepFrames(20, Frame);
        Assert.False(spine.IsAnimating());
        var e = sk.AnimationState.GetCurrent(0)!;
        Assert.Equal("a2", e.Name);
        Assert.Equal(0.5f, e.AnimationTime, 3);

        // resting, the ticks leave it alone: nothing is advanced or posed
        int poses = sk.PoseCount;
        float time = e.TrackTime;
        _board.Host.StepFrames(60, Frame);
        Assert.Equal(poses, sk.PoseCount);
        Assert.Equal(time, e.TrackTime);
    }

    [Fact]
    public void Only_the_controller_ticks_drive_a_bound_skeleton_and_unregistering_stops_them()
    {
        var (spine, sk) = Spine();
        Assert.False(sk.AutoUpdate);
        spine.PlayIndex(0, false);
        spine.SetAnimating(true);
        _board.Host.StepFrames(6, Frame);
        // Six frames are 0.1 s. A skeleton that also updated itself would be at 0.2 here.
        Assert.Equal(0.1f, sk.AnimationState.GetCurrent(0)!.TrackTime, 3);
        spine.UnregisterTicks();
        _board.Host.StepFrames(6, Frame);
        Assert.Equal(0.1f, sk.AnimationState.GetCurrent(0)!.TrackTime, 3);
    }

    [Fact]
    public void A_skin_index_names_a_skin_through_its_map_and_an_index_outside_it_does_nothing()
    {
        var (spine, sk) = Spine();
        spine.SetSkin(0);
        Assert.Equal("silver", sk.Skin);
        spine.SetSkin(1);
        Assert.Equal("gold", sk.Skin);
        spine.SetSkin(2);
        Assert.Equal("gold", sk.Skin);
    }

    [Fact]
    public void A_fall_ends_in_its_landing_then_the_resting_loop_and_without_a_rest_the_landing_is_skipped()
    {
        var (spine, sk) = Spine();
        spine.PlayFalling();
        Assert.Equal("a1", sk.AnimationState.GetCurrent(0)!.Name);
        spine.PlayFallFinish();
        Assert.Equal("a2", sk.AnimationState.GetCurrent(0)!.Name);
        var rest = sk.AnimationState.GetCurrent(1)!;
        Assert.Equal("a5", rest.Name);
        Assert.True(rest.Loop);
        // The loop waits on track 1 for 0.5 s, the length of a2, so the landing on track 0 plays
        // out first.
        Assert.Equal(0.5f, rest.Delay, 3);

        // Without a resting loop PlayFallFinish leaves the falling animation in place and track 1
        // empty.
        var (bare, bareSk) = Spine(withFallIdle: false);
        bare.PlayFalling();
        bare.PlayFallFinish();
        Assert.Equal("a1", bareSk.AnimationState.GetCurrent(0)!.Name);
        Assert.Null(bareSk.AnimationState.GetCurrent(1));
    }

    [Fact]
    public void The_resting_loop_after_a_fall_drives_itself_and_leaves_the_ticks()
    {
        var (spine, sk) = Spine();
        spine.PlayFallIdle();
        Assert.True(sk.AutoUpdate);
        Assert.False(spine.IsTicking);
        Assert.False(spine.IsAnimating());
        // 30 frames move it by 0.5 s though it has left the ticks, which shows that it updates
        // itself.
        _board.Host.StepFrames(30, Frame);
        Assert.Equal("a5", sk.AnimationState.GetCurrent(0)!.Name);
        Assert.Equal(0.5f, sk.AnimationState.GetCurrent(0)!.TrackTime, 2);
    }

    [Fact]
    public void A_clip_list_starts_each_clip_in_the_first_frame_past_the_one_before_and_loops_the_last()
    {
        var go = _board.Host.CreateObject("clips");
        // Switched off so that the component has its clip list before it is first enabled; the
        // list starts when the object is switched on.
        go.SetActive(false);
        var sk = go.AddComponent<SkeletonAnimation>();
        sk.Data = new SkeletonData("clips").Animation("long", 1f).Animation("short", 0.5f);
        var clips = go.AddComponent<EliminateSpineClips>();
        clips.clip = new[] { "long", "short" };
        clips.endLoop = true;
        var started = new List<(string name, long frame, bool loop)>();
        go.SetActive(true);
        for (int frame = 1; frame <= 12; frame++)
        {
            // the state is rebuilt when a clip starts, so look at what plays after each frame
            var before = sk.AnimationState.GetCurrent(0);
            _board.Host.StepFrame(0.125f);
            var now = sk.AnimationState.GetCurrent(0);
            // An entry counts as started when it is a new object and at most one step old; the
            // small margin absorbs rounding.
            if (now != null && now != before && now.TrackTime <= 0.125f + 1e-4f) started.Add((now.Name, frame, now.Loop));
        }
        // The long clip starts in frame 1. Frame 9 is 8 x 0.125 = 1 s later, which is not yet past
        // its length; frame 10 is, so the short one starts there.
        Assert.Equal(new[] { ("long", 1L, false), ("short", 10L, true) }, started);

        // switched on again, the list starts over
        go.SetActive(false);
        go.SetActive(true);
        _board.Host.StepFrame(0.125f);
        Assert.Equal("long", sk.AnimationState.GetCurrent(0)!.Name);
    }

    [Fact]
    public void The_idle_driver_replays_its_idle_every_threshold_only_while_nothing_else_plays()
    {
        var (spine, sk) = Spine();
        var driver = spine.GameObject.AddComponent<SpineIdleDriver>();
        driver.idleThreshold = 1f;
        driver.countdown = 1f;
        driver.idleIndex = 4;
        spine.PlayIndex(2, false);           // a loop keeps the skeleton animating: no idle
        spine.SetAnimating(true);
        _board.Host.StepFrames(70, Frame);
        Assert.Equal("a3", sk.AnimationState.GetCurrent(0)!.Name);

        spine.PlayIndex(0, false);           // once, then at rest
        spine.SetAnimating(true);
        _board.Host.StepFrames(40, Frame);
        Assert.False(spine.IsAnimating());
        // a1 ends near frame 30, so by frame 80 only about 0.83 s of rest have passed and a4
        // already plays. The one-second countdown is therefore not started afresh when the rest
        // begins.
        _board.Host.StepFrames(40, Frame);
        Assert.Equal("a4", sk.AnimationState.GetCurrent(0)!.Name);
        Assert.True(spine.IsAnimating());
    }

    [Fact]
    public void A_numbered_box_flashes_its_skeleton_on_a_hit_and_rests_again_without_cost()
    {
        var box = _board.Place(0, 0, T.ObstacleThree);
        var view = box.itemAnimator as EliminateItemView;
        Assert.NotNull(view);
        Assert.True(view!.HasSpine);
        var sk = view.Spine!.GetComponent<SkeletonAnimation>()!;
        Assert.False(view.IsSpineAnimating);

        Assert.True(box.Hit(false, -1, T.All));
        Assert.True(view.IsSpineAnimating);
        Assert.Equal("hit", sk.AnimationState.GetCurrent(0)!.Name);
        // 30 frames, 0.5 s, outlast the hit animation; after that the pose count has to stand
        // still.
        _board.Host.StepFrames(30, Frame);
        Assert.False(view.IsSpineAnimating);
        int poses = sk.PoseCount;
        _board.Host.StepFrames(30, Frame);
        Assert.Equal(poses, sk.PoseCount);
    }

    [Fact]
    public void A_pooled_piece_leaves_the_controller_ticks_when_it_goes_back()
    {
        var box = _board.Place(0, 0, T.ObstacleOne);
        // Taken while the piece is on the board, so the same skeleton can be looked at after the
        // piece has gone back. Left registered, a pooled piece would still be stepped by the
        // controller.
        var spine = ((EliminateItemView)box.itemAnimator!).Spine!;
        Assert.True(spine.IsTicking);
        Assert.True(box.Hit(false, -1, T.All));
        _board.Host.StepFrames(20, Frame);
        Assert.True(_board.Manager.pool!.IsPooled(box.GameObject));
        Assert.False(spine.IsTicking);
    }

    [Fact]
    public void A_coin_stretches_while_it_falls_lands_and_then_twinkles_on_its_own()
    {
        var coin = _board.Place(2, 0, T.Coin);
        var view = (EliminateItemView)coin.itemAnimator!;
        var sk = view.Spine!.GetComponent<SkeletonAnimation>()!;
        Assert.Equal("idle_twinkle", sk.AnimationState.GetCurrent(0)!.Name);
        coin.StartFall(false);
        Assert.Equal("fall", sk.AnimationState.GetCurrent(0)!.Name);
        coin.FinishFall(1f);
        Assert.Equal("land", sk.AnimationState.GetCurrent(0)!.Name);
        _board.Host.StepFrames(30, Frame);
        // After placing, the twinkle played on track 0; after a fall it is queued on track 1,
        // behind the landing.
        Assert.Equal("idle_twinkle", sk.AnimationState.GetCurrent(1)!.Name);
    }
}

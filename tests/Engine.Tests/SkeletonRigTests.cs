/*
 * Checks a skeleton of bones and slots from the outside, through the items its host would draw and
 * a text fingerprint of its state. Scene gives every test its own host, camera and skeleton, so no
 * state passes between tests. Some tests read the sprites, positions and rotations that Drawn
 * collects; others call Initialize, which rebuilds the skeleton, and compare the result with its
 * settings or with a twin that was left alone. The tests move time on through Tick or the host's
 * frame steps.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Engine.Tests;

/// <summary>Skeletons made of bones and slots: where their parts are drawn, skins, and who poses them.</summary>
public class SkeletonRigTests
{
    /// <summary>
    /// The object stands at x = 1, the arm's joint half a unit further, and the hand one unit along
    /// the arm. As the arm rests at 90 degrees, the hand ends up at (1.5, 1).
    /// </summary>
    static (GameHost host, WorldCamera cam, SkeletonAnimation sk) Scene()
    {
        var host = new GameHost(new SeededRandom(1));
        ScreenInfo.Of(host).SetSize(540, 960);
        var camGo = host.CreateObject("cam");
        camGo.LocalPosition = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<WorldCamera>();
        cam.OrthographicSize = 5f;
        var go = host.CreateObject("baby");
        go.LocalPosition = new Vector3(1, 0, 0);
        var sk = go.AddComponent<SkeletonAnimation>();
        // The wave's turn is added to the arm's resting 90 degrees: at 0.5 s it adds 45 and gives
        // 135, at its end 180.
        var data = new SkeletonData("baby")
            .Bone("root")
            .Bone("arm", "root", 0.5f, 0f, rotation: 90f)
            .Bone("hand", "arm", 1f, 0f)
            .Slot("body", "root", "body")
            .Slot("hat", "hand", "hat")
            .Animation("wave", 1f, ("arm", t => Pose.Identity with { Rotation = 90f * t }));
        data.Attachment("default", "body", new SkeletonAttachment("body", "Match1", new Vector2(1, 1)));
        data.Attachment("default", "hat", new SkeletonAttachment("hat", "Match2", new Vector2(0.5f, 0.5f)));
        // The party skin has a hat only, so the body has to come from the default skin.
        data.Attachment("party", "hat", new SkeletonAttachment("hat", "Star", new Vector2(0.5f, 0.5f)));
        sk.Data = data;
        return (host, cam, sk);
    }

    static DrawItem[] Drawn(GameHost host, WorldCamera cam) => DrawList.CollectWorld(host, cam).ToArray();

    [Fact]
    public void Each_slot_draws_its_attachment_where_its_bone_chain_puts_it()
    {
        var (host, cam, _) = Scene();
        var items = Drawn(host, cam);
        Assert.Equal(new[] { "Match1", "Match2" }, items.Select(i => i.Sprite));
        Assert.Equal(new Vector2(1, 0), items[0].Position);
        // the arm is turned up a quarter, so the hand one unit along it sits above the shoulder
        Assert.Equal(1.5f, items[1].Position.X, 4);
        Assert.Equal(1f, items[1].Position.Y, 4);
        Assert.Equal(90f, items[1].Rotation, 3);
    }

    [Fact]
    public void A_skin_replaces_the_attachments_it_has_and_the_default_fills_the_rest()
    {
        var (host, cam, sk) = Scene();
        Assert.True(sk.SetSkin("party"));
        Assert.Equal(new[] { "Match1", "Star" }, Drawn(host, cam).Select(i => i.Sprite));
        sk.InitialSkinName = "party";
        sk.Initialize();
        Assert.Equal("party", sk.Skin);
        // An emptied slot draws nothing, and the default skin does not fill it again.
        Assert.True(sk.Skeleton.SetAttachment("hat", null));
        Assert.Equal(new[] { "Match1" }, Drawn(host, cam).Select(i => i.Sprite));
    }

    [Fact]
    public void An_owner_driven_skeleton_keeps_its_pose_until_it_is_ticked_and_posed()
    {
        var (host, cam, sk) = Scene();
        sk.AutoUpdate = false;
        sk.AnimationState.SetAnimation(0, "wave", false);
        // Tick moves the animation's clock to 0.5 s but leaves the bones alone; RefreshPose
        // carries that time over to them.
        sk.Tick(0.5f);
        Assert.Equal(1f, Drawn(host, cam)[1].Position.Y, 4);   // not posed yet
        sk.RefreshPose();
        var hand = Drawn(host, cam)[1];
        Assert.Equal(135f, hand.Rotation, 3);
        host.StepFrames(30);
        Assert.Equal(135f, Drawn(host, cam)[1].Rotation, 3);

        sk.AutoUpdate = true;
        // The clock goes on from 0.5 s; the wave does not loop, so it reaches its end within these
        // frames and holds there.
        host.StepFrames(30);
        Assert.Equal(180f, Drawn(host, cam)[1].Rotation, 2);
    }

    [Fact]
    public void A_rebuild_starts_the_starting_animation_from_its_first_frame()
    {
        var (host, _, sk) = Scene();
        sk.StartingAnimation = "wave";
        sk.StartingLoop = true;
        sk.TimeScale = 2f;
        host.StepFrames(20);
        sk.Initialize();
        var e = sk.AnimationState.GetCurrent(0)!;
        Assert.Equal("wave", e.Name);
        Assert.True(e.Loop);
        Assert.Equal(0f, e.TrackTime);
        // The speed is a setting of the component, so unlike the clock it outlives the rebuild.
        Assert.Equal(2f, sk.TimeScale);
    }

    /// <summary>
    /// Two skeletons count as equal when these strings match. Rounding hides float noise, and the
    /// null-conditional reads let an empty slot or track print as nothing instead of throwing.
    /// </summary>
    static string Posed(SkeletonAnimation sk) =>
        string.Join(" ", sk.Skeleton.Bones.Select(b => $"{b.Data.Name}:{b.WorldPosition.X:F3},{b.WorldPosition.Y:F3},{b.WorldRotation:F2}"))
        + " | " + string.Join(" ", sk.Skeleton.Slots.Select(sl => $"{sl.Data.Name}={sl.Attachment?.Sprite}"))
        + $" | {sk.Skin} {sk.Skeleton.Skin?.Name} {sk.TimeScale} {sk.AnimationState.TrackCount} {sk.AnimationState.GetCurrent(0)?.Name}:{sk.AnimationState.GetCurrent(0)?.TrackTime:F3}";

    // A rebuild starts the skeleton as a new one given the same data would be, whatever it showed before;
    // handlers on the old state are dropped (a caller that hooks in does so again after the rebuild).
    [Theory]
    [InlineData("", false)]
    [InlineData("state", false)]
    [InlineData("", true)]
    [InlineData("state", true)]
    [InlineData("entry", true)]
    public void A_rebuilt_skeleton_starts_as_a_new_one_and_drops_the_states_handlers(string hooked, bool replayed)
    {
        var (host, _, sk) = Scene();
        // The twin has its own host and stays as built until the rebuild, so it shows what a new
        // skeleton looks like.
        var (freshHost, _, fresh) = Scene();
        int heard = 0;
        if (hooked == "state") sk.AnimationState.Complete += _ => heard++;
        // an entry kept for replays is the old state's too, with whatever listens to it
        var first = replayed ? sk.AnimationState.Replay(0, "wave", false)! : sk.AnimationState.SetAnimation(0, "wave", false)!;
        if (hooked == "entry") first.Complete += _ => heard++;
        Assert.True(sk.SetSkin("party"));
        sk.Skeleton.SetAttachment("body", null);
        // Bone 1 is the arm. The moved bone, the emptied slot and the changed skin would each show
        // in the fingerprint if they outlived the rebuild.
        sk.Skeleton.Bones[1].Position = new Vector2(3, 3);
        sk.TimeScale = 2f;
        host.StepFrames(20);

        var data = sk.Data;
        foreach (var s in new[] { sk, fresh })
        {
            s.TimeScale = 2f;
            s.StartingAnimation = "wave";
            s.StartingLoop = false;
            s.Initialize();
            // If the rebuild had kept the old replay entry, this call would bring it back together
            // with its handler.
            if (replayed) s.AnimationState.Replay(0, "wave", false);
        }
        // Completions heard before the rebuild do not matter, so the count starts again here.
        heard = 0;
        Assert.Same(data, sk.Skeleton.Data);
        Assert.Equal(Posed(fresh), Posed(sk));
        // the wave runs its second at twice the speed, so it completes inside these frames
        for (int f = 0; f < 60; f++)
        {
            host.StepFrame();
            freshHost.StepFrame();
            Assert.Equal(Posed(fresh), Posed(sk));
        }
        // The twin's one completion proves that the wave did end, so the silence of the old
        // handlers means something.
        Assert.Equal(1, fresh.AnimationState.GetCurrent(0)!.CompleteCount);
        Assert.Equal(0, heard);
    }
}

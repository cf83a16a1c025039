using System.Numerics;
using Match3.Engine;

namespace Match3.Engine.Tests;

/// <summary>Skeletons made of bones and slots: where their parts are drawn, skins, and who poses them.</summary>
public class SkeletonRigTests
{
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
        var data = new SkeletonData("baby")
            .Bone("root")
            .Bone("arm", "root", 0.5f, 0f, rotation: 90f)
            .Bone("hand", "arm", 1f, 0f)
            .Slot("body", "root", "body")
            .Slot("hat", "hand", "hat")
            .Animation("wave", 1f, ("arm", t => Pose.Identity with { Rotation = 90f * t }));
        data.Attachment("default", "body", new SkeletonAttachment("body", "Match1", new Vector2(1, 1)));
        data.Attachment("default", "hat", new SkeletonAttachment("hat", "Match2", new Vector2(0.5f, 0.5f)));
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
        Assert.True(sk.Skeleton.SetAttachment("hat", null));
        Assert.Equal(new[] { "Match1" }, Drawn(host, cam).Select(i => i.Sprite));
    }

    [Fact]
    public void An_owner_driven_skeleton_keeps_its_pose_until_it_is_ticked_and_posed()
    {
        var (host, cam, sk) = Scene();
        sk.AutoUpdate = false;
        sk.AnimationState.SetAnimation(0, "wave", false);
        sk.Tick(0.5f);
        Assert.Equal(1f, Drawn(host, cam)[1].Position.Y, 4);   // not posed yet
        sk.RefreshPose();
        var hand = Drawn(host, cam)[1];
        Assert.Equal(135f, hand.Rotation, 3);
        host.StepFrames(30);
        Assert.Equal(135f, Drawn(host, cam)[1].Rotation, 3);

        sk.AutoUpdate = true;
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
        Assert.Equal(2f, sk.TimeScale);
    }
}

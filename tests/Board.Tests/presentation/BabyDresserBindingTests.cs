/*
 * Tests BabySkinDresser on a skeleton built in code. Baby() supplies the skeleton, a dresser is
 * added to the same object, and Initialize binds the two; it has to succeed before ChangeCloth,
 * SetMaskTexture or the animation calls have any effect. The tests then read the dresser's own
 * records (customSkin, defaultAttachments, remapped, graceTime), its materials and the captured
 * log. Host frames matter only for the delayed sorting order and for destruction.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The dresser's binding, its late-found defaults, its mask texture and clean-up, and the sorting order it sets.</summary>
public class BabyDresserBindingTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(1));
    public void Dispose() => _host.Shutdown();

    /// <summary>
    /// Builds a skeleton the dresser can bind to: 17 animations named after the BabyAnimation
    /// values, and in every cloth slot a default attachment named after the slot plus "_default",
    /// the name to expect when a slot falls back. With animations false, Initialize returns false.
    /// </summary>
    SkeletonAnimation Baby(bool animations = true)
    {
        var go = _host.CreateObject("baby");
        var sk = go.AddComponent<SkeletonAnimation>();
        var data = new SkeletonData("baby");
        if (animations) for (int i = 0; i < 17; i++) data.Animation(((BabyAnimation)i).ToString(), 1f + i * 0.1f);
        data.Bone("root");
        foreach (var s in BabySkinDresser.ClothSlotNames())
        {
            data.Slot(s, "root", s + "_default");
            data.Attachment("default", s, new SkeletonAttachment(s + "_default", s + "_default", new Vector2(0.2f, 0.2f)));
        }
        sk.Data = data;
        // The starting order of 1 differs from the 42 asked for later, so the sorting test can
        // tell an untouched value from a set one.
        sk.SortingOrder = 1;
        return sk;
    }

    [Fact]
    public void Without_a_skeleton_or_its_animations_the_dresser_stays_unbound_and_does_nothing()
    {
        var bare = _host.CreateObject("bare").AddComponent<BabySkinDresser>();
        Assert.False(bare.Initialize(3, false));
        var still = Baby(animations: false).GameObject.AddComponent<BabySkinDresser>();
        Assert.False(still.Initialize(3, false));
        using var log = Log.Capture();
        still.ChangeCloth(new[] { "Hat_01" });
        still.PlayAnimations(new[] { 0 }, new[] { false });
        Assert.False(still.IsPlaying(0));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(false, 42)]
    [InlineData(true, 1)]
    public void The_sorting_order_is_set_after_two_frames_and_never_when_masked(bool masked, int order)
    {
        var sk = Baby();
        var dresser = sk.GameObject.AddComponent<BabySkinDresser>();
        Assert.True(dresser.Initialize(42, masked));
        // One frame in, the old order must still stand. After four frames in all the new one is
        // expected, or still the 1 when masked.
        _host.StepFrame(1f / 60f);
        Assert.Equal(1, sk.SortingOrder);
        _host.StepFrames(3, 1f / 60f);
        Assert.Equal(order, sk.SortingOrder);
    }

    [Fact]
    public void A_slot_bare_at_set_up_takes_what_it_shows_at_the_first_dressing_said_once()
    {
        var sk = Baby();
        // the hat slot is bare at the moment the dresser binds, though its setup pose wears one
        sk.Skeleton.FindSlot("Hat_01")!.Attachment = null;
        var dresser = sk.GameObject.AddComponent<BabySkinDresser>();
        dresser.Initialize(0, true);
        using var log = Log.Capture();
        dresser.ChangeCloth(new[] { "Sock_L_01" });
        dresser.ChangeCloth(new[] { "Sock_L_02" });
        // 480 steps of 1/60 s make 8 s, longer than the grace time of 5 that a dressing sets, so
        // the checks below also cover the time after it has run out.
        for (int i = 0; i < 8 * 60; i++) dresser.CheckAttachments(1f / 60f);
        Assert.Equal(1, log.Messages().Count(m => m == "【test baby spine】 attachment[Hat_01] is null"));
        Assert.DoesNotContain(log.Messages(), m => m.Contains("re change cloth"));
        // Only socks were asked for, so the hat's entry can come from nowhere but the skeleton's
        // setup pose.
        Assert.Equal("Hat_01_default", dresser.customSkin["Hat_01"]);
        Assert.Equal("Hat_01_default", dresser.defaultAttachments["Hat_01"].Name);
    }

    [Fact]
    public void Without_sprites_the_previous_dress_stays_and_the_fault_is_logged()
    {
        var dresser = Baby().GameObject.AddComponent<BabySkinDresser>();
        dresser.Initialize(0, true);
        dresser.ChangeCloth(new[] { "Hat_01" });
        using var log = Log.Capture();
        dresser.ChangeCloth(null);
        Assert.True(log.Contains("【test baby spine】 clothSprites are null"));
        Assert.Equal("Hat_01", dresser.customSkin["Hat_01"]);
        // One dressed piece made one remapped copy; the refused call must neither drop it nor add
        // a second.
        Assert.Single(dresser.remapped);
        Assert.Equal(5f, dresser.graceTime);
    }

    [Fact]
    public void The_mask_texture_goes_to_the_cloth_material_and_destruction_lets_every_texture_go()
    {
        var dresser = Baby().GameObject.AddComponent<BabySkinDresser>();
        dresser.Initialize(0, true);
        var mask = new object();
        dresser.SetMaskTexture(mask);
        var cloth = dresser.clothMaterial!;
        Assert.Same(mask, cloth.GetTexture("_MaskTex"));
        dresser.ChangeCloth(new[] { "Hat_01", "Skirt_01" });
        // The list is copied so that the materials can still be read after the dresser is gone.
        var copies = dresser.remapped.ToList();
        Assert.All(copies, c => Assert.NotNull(c.material.GetTexture("_MainTex")));
        dresser.GameObject.Destroy();
        // A frame of zero length lets the host carry out the destruction without moving time on.
        _host.StepFrame(0f);
        Assert.Null(cloth.GetTexture("_MaskTex"));
        Assert.All(copies, c => Assert.Null(c.material.GetTexture("_MainTex")));
    }

    [Fact]
    public void The_slot_names_come_as_a_fresh_list_of_34_each_time()
    {
        var names = BabySkinDresser.ClothSlotNames();
        Assert.Equal(34, names.Length);
        Assert.Equal("Back_01", names[0]);
        Assert.Equal("Wing_R_01", names[33]);
        // Writing into the returned array must not reach the next caller, which a shared static
        // array would allow.
        names[0] = "changed";
        Assert.Equal("Back_01", BabySkinDresser.ClothSlotNames()[0]);
    }

    [Fact]
    public void Nothing_playing_on_track_0_is_not_playing_any_animation()
    {
        var sk = Baby();
        var dresser = sk.GameObject.AddComponent<BabySkinDresser>();
        dresser.Initialize(0, true);
        sk.AnimationState.ClearTracks();
        Assert.False(dresser.IsPlaying(0));
        Assert.Equal(17, dresser.GetDurations().Length);
        // Baby() gave animation 4 a length of 1 + 4 × 0.1 = 1.4; comparing to four decimals
        // absorbs float rounding.
        Assert.Equal(1.4f, dresser.GetDurations()[4], 4);
    }
}

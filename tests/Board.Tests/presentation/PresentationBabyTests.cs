/*
 * Runs the baby's dress-up against a skeleton built by hand, so that the outcome of a dressing can
 * be read slot by slot. The test framework makes a new instance for each test, so the
 * constructor's host, skeleton and initialized dresser are never shared between tests. A test
 * calls ChangeCloth and then reads the slot-to-sprite map, the list of remapped sprites with their
 * materials, the skeleton's own slots or the captured log.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The baby's dress-up: slots remapped by sprite name, bad sprite lists, absent slots, animation chains.</summary>
public class PresentationBabyTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(1));
    readonly BabySkinDresser _dresser;

    public PresentationBabyTests()
    {
        var go = _host.CreateObject("baby");
        var sk = go.AddComponent<SkeletonAnimation>();
        var data = new SkeletonData("baby");
        // The clip lengths grow with the index so that a chain can be timed: clip 4 lasts 1.4
        // seconds and clip 9 lasts 1.9.
        for (int i = 0; i < 17; i++) data.Animation(((BabyAnimation)i).ToString(), 1f + i * 0.1f);
        // every slot has its default attachment except the wings; the teat slot is missing from this skeleton
        data.Bone("root");
        foreach (var s in BabySkinDresser.ClothSlotNames())
        {
            if (s == "Teat_01") continue;
            bool wing = s.StartsWith("Wing");
            // A wing slot exists but holds nothing, which is a different case from Teat_01, where
            // the slot itself is absent.
            data.Slot(s, "root", wing ? null : s + "_default");
            if (!wing) data.Attachment("default", s, new SkeletonAttachment(s + "_default", s + "_default", new System.Numerics.Vector2(0.2f, 0.2f)));
        }
        sk.Data = data;
        _dresser = go.AddComponent<BabySkinDresser>();
        Assert.True(_dresser.Initialize(5, false));
    }

    public void Dispose() => _host.Shutdown();

    [Fact]
    public void Only_the_slots_named_by_a_sprite_are_remapped()
    {
        _dresser.ChangeCloth(new[] { "Hat_01", "Sock_L_01", "Spaceship" });
        Assert.Equal("Hat_01", _dresser.customSkin["Hat_01"]);
        Assert.Equal("Sock_L_01", _dresser.customSkin["Sock_L_01"]);
        // The two named slots are the ones without the "_default" ending. "Spaceship" matches no
        // slot, so it adds neither a map entry nor a remapped sprite.
        Assert.Equal(29, _dresser.customSkin.Values.Count(v => v.EndsWith("_default")));
        Assert.False(_dresser.customSkin.ContainsKey("Teat_01"));
        Assert.Equal(2, _dresser.remapped.Count);
        Assert.Equal(BabySkinDresser.CustomSkin, _dresser.skeleton!.Skin);
        // the skeleton now draws the copy, through the copy's own material
        var hat = _dresser.skeleton.Skeleton.FindSlot("Hat_01")!.Attachment!;
        Assert.Equal("Hat_01", hat.Sprite);
        Assert.Same(_dresser.remapped.Single(r => r.sprite == "Hat_01").material, hat.Material);
        Assert.Equal("Pants_01_default", _dresser.skeleton.Skeleton.FindSlot("Pants_01")!.Attachment!.Sprite);
    }

    [Fact]
    public void A_missing_sprite_is_named_by_its_position_and_stops_the_dressing()
    {
        using var log = Log.Capture();
        // The null sits at index 3, behind three usable names, so an empty map afterwards shows
        // that the list is refused as a whole and not dressed up to the gap.
        _dresser.ChangeCloth(new[] { "Hat_01", "Pants_01", "Skirt_01", null, "Back_01" });
        Assert.True(log.Contains("【test baby spine】 clothSprites[3] is null"));
        Assert.Empty(_dresser.customSkin);
    }

    [Fact]
    public void A_slot_without_any_attachment_is_reported_once_and_not_dressed_again_every_five_seconds()
    {
        using var log = Log.Capture();
        _dresser.ChangeCloth(new[] { "Hat_01" });
        // 1200 steps of 1/60 second make 20 seconds, enough for several five-second checks to come
        // round.
        for (int i = 0; i < 20 * 60; i++) _dresser.CheckAttachments(1f / 60f);
        Assert.Equal(1, log.Messages().Count(m => m == "【test baby spine】 attachment[Wing_L_01] is null"));
        Assert.DoesNotContain(log.Messages(), m => m.Contains("re change cloth"));
    }

    [Fact]
    public void A_second_dressing_keeps_only_its_own_materials()
    {
        _dresser.ChangeCloth(new[] { "Hat_01", "Pants_01" });
        // ToList keeps the first dressing's entries at hand after the second call has changed the
        // dresser's list.
        var first = _dresser.remapped.ToList();
        _dresser.ChangeCloth(new[] { "Skirt_01" });
        Assert.Single(_dresser.remapped);
        Assert.All(first, a => Assert.Null(a.material.GetTexture("_MainTex")));
    }

    [Fact]
    public void A_chain_of_animations_starts_each_after_the_one_before()
    {
        _dresser.PlayAnimations(new[] { 4, 9 }, new[] { false, true });
        Assert.True(_dresser.IsPlaying(4));
        // 90 frames are 1.5 seconds, just past the 1.4 seconds of clip 4, so clip 9 has to be
        // running by then.
        for (int i = 0; i < 90; i++) _host.StepFrame(1f / 60f);
        Assert.True(_dresser.IsPlaying(9));
    }
}

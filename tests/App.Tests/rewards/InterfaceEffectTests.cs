/*
 * Checks small interface effects one at a time: button presses, self-destroying particles, the
 * gold name, greying, skeleton animation chains and the particle scale for narrow screens. Most
 * tests start an AppRun, build bare elements under the canvas root, drive the component directly
 * and step frames by hand before reading the result. The skeleton tests advance their animation
 * state themselves with fixed time steps. The AppRun must exist first, because Element looks up
 * the canvas root that it parents to.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class InterfaceEffectTests
{
    static GameObject Element(AppRun run, string name, GameObject? parent = null) =>
        UiKit.Element(run.Host, parent ?? UIManager.Instance.GetCanvasRoot()!, name, Vector2.Zero, new Vector2(200, 100)).GameObject;

    /// <summary>
    /// The press subtracts a fixed 0.05 instead of multiplying: a rest scale of 2 goes to 1.95,
    /// where a factor of 0.95 would give 1.9.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.95f)]
    [InlineData(2f, 1.95f)]
    public void A_press_takes_the_same_amount_off_whatever_the_rest_scale_and_the_release_brings_it_back(float rest, float pressed)
    {
        using var run = new AppRun();
        var button = Element(run, "button");
        button.LocalScale = new Vector3(rest, rest, 1);
        var fx = button.AddComponent<ButtomEffects>();
        fx.obj = button;
        run.Host.StepFrames(1);
        fx.OnPointerDown(null!);
        run.Host.StepFrames(6);
        Assert.Equal(pressed, button.LocalScale.X, 3);
        // The depth scale loses the same 0.05. It starts at 1 in both rows, so it is 0.95 whatever
        // the rest scale is.
        Assert.Equal(1 - 0.05f, button.LocalScale.Z, 3);
        fx.OnPointerUp(null!);
        run.Host.StepFrames(6);
        Assert.Equal(rest, button.LocalScale.X, 3);
    }

    [Fact]
    public void A_press_without_its_object_logs_the_buttons_path()
    {
        using var run = new AppRun();
        using var log = Log.Capture();
        var panel = Element(run, "Panel");
        var button = Element(run, "Button", panel);
        // The obj field is left unset on purpose; that is what sends the press to the error log
        // instead of the animation.
        var fx = button.AddComponent<ButtomEffects>();
        fx.OnPointerDown(null!);
        Assert.True(log.Contains("按键动画   " + ButtomEffects.GetHierarchyPath(button), LogLevel.Error));
        Assert.EndsWith("/Panel/Button", ButtomEffects.GetHierarchyPath(button));
        Assert.StartsWith("/", ButtomEffects.GetHierarchyPath(button));
    }

    [Theory]
    [InlineData("burst", 0.3f, false)]     // its particles end: the effect goes
    [InlineData("none", 0f, false)]        // nothing to wait for: it goes at once
    [InlineData("loop", 0.3f, true)]       // a looping system never stops
    public void A_spawned_effect_is_destroyed_once_every_particle_system_under_it_has_stopped(string kind, float duration, bool stays)
    {
        using var run = new AppRun();
        var effect = run.Host.CreateObject("effect");
        var child = run.Host.CreateObject("sparks", effect);
        // The "none" row keeps the empty child, so the effect has a hierarchy to search but no
        // particle system in it.
        if (kind != "none")
        {
            var ps = child.AddComponent<ParticleEffect>();
            ps.Duration = duration;
            ps.Rate = 30;
            ps.Lifetime = new Vector2(0.1f, 0.2f);
            ps.Loop = kind == "loop";
            ps.Play();
        }
        effect.AddComponent<ParticleAutoDestroy>();
        // Two frames are enough for an effect with nothing to wait for, yet too few for a 0.3
        // second burst, so only "none" may be gone here.
        run.Host.StepFrames(2);
        Assert.Equal(kind == "none", effect.IsDestroyed);
        // Long enough for 0.3 seconds of emission plus the longest particle life of 0.2 seconds to
        // run out; only the looping system is still alive after it.
        run.Host.StepFrames(60);
        Assert.Equal(!stays, effect.IsDestroyed);
    }

    [Fact]
    public void The_landing_effect_of_a_reward_flight_plays_its_burst_and_then_removes_itself()
    {
        using var run = new AppRun();
        var target = Element(run, "coin");
        var burst = LandingBurst.Spawn(target, RewardAnimationUIForm2.DefaultEffect)!;
        Assert.NotNull(burst.GetComponent<ParticleAutoDestroy>());
        // Checked twice, so that a burst removed before it could be seen fails as surely as one
        // that stays behind.
        run.Host.StepFrames(10);
        Assert.False(burst.IsDestroyed);
        run.Host.StepFrames(60);
        Assert.True(burst.IsDestroyed);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void The_gold_fills_the_share_of_the_name_the_text_takes(float textOverRect, float range)
    {
        using var run = new AppRun();
        var go = Element(run, "name");
        var text = go.AddComponent<UiText>();
        text.FontSize = 40;
        text.Text = "Goldie";
        // The rectangle is sized from the measured text, so the ratio holds for any font. A ratio
        // of 2 makes it half as wide as the text and the share is capped at 1; a ratio of 0.5
        // makes it twice as wide and the share is 0.5.
        float w = text.PreferredWidth / textOverRect;
        go.GetComponent<RectTransform>()!.SizeDelta = new Vector2(w, 60);
        var gold = go.AddComponent<GoldName>();
        gold.SetText("Goldie");
        Assert.Equal(range, gold.Material!.GetFloat("_Range"), 3);
        var border = gold.Material.GetColor("_Border", default);
        // The colour's four channels carry bounds: 0 to the full width across, and half of the 60
        // height either way from the centred pivot.
        Assert.Equal((0f, w, -30f, 30f), (border.R, border.G, border.B, border.A));
        Assert.Equal(0.24f, gold.Material.GetFloat("_ExtraRange"), 3);
        Assert.Equal(new Vector2(0.5f, 0.5f), go.GetComponent<RectTransform>()!.Pivot);
        // Every name set keeps the one material.
        var first = gold.Material;
        gold.SetText("Another");
        Assert.Same(first, gold.Material);
        Assert.Same(first, text.Material);
    }

    [Fact]
    public void Greying_twice_then_clearing_brings_back_the_colours_from_before_the_first_time()
    {
        using var run = new AppRun();
        var root = Element(run, "button");
        var img = root.AddComponent<Image>();
        var keep = UiKit.Icon(run.Host, root, "keep", "Coin", Vector2.Zero, 40);
        var label = UiKit.TextOnDark(run.Host, root, "label", "Go", 40, Vector2.Zero, new Vector2(100, 50));
        label.ShadowColor = Colors.Hex("#102030");
        var outlineEx = label.GameObject.AddComponent<OutlineEx>();
        outlineEx.OutlineColor = Colors.Hex("#A0522D");
        // Read the text's colours before any greying. The tuple is evaluated left to right, so the
        // new text colour is set and captured in one go.
        var (colour, outline, shadow) = (label.Color = Colors.Hex("#FFCC00"), label.OutlineColor, label.ShadowColor);
        var own = new Material("Tint");
        keep.Material = own;

        // The first call spares the icon and the second does not, so the icon ends up grey too.
        // The second call also meets texts that are already grey and must not store those greys as
        // the colours to restore.
        UIGrey.SetGrey(0.5f, root, true, new[] { keep.GameObject });
        UIGrey.SetGrey(0.5f, root, true);
        Assert.Same(UIGrey.MaterialFor(0.5f), img.Material);
        Assert.Equal("Grey", img.Material!.Shader);
        Assert.Equal(Color4.White, label.Color);
        Assert.Equal(UIGrey.OutlineGrey, label.OutlineColor);
        Assert.Equal(UIGrey.ShadowGrey, label.ShadowColor);
        Assert.Equal(UIGrey.OutlineGrey, outlineEx.OutlineColor);

        UIGrey.ClearGrey(root, true);
        Assert.Null(img.Material);
        // Clearing sets a picture's material to null; it does not bring back the "Tint" material
        // it had. Only the text and outline colours are restored.
        Assert.Null(keep.Material);
        Assert.Equal((colour, outline, shadow), (label.Color, label.OutlineColor, label.ShadowColor));
        Assert.Equal(Colors.Hex("#A0522D"), outlineEx.OutlineColor);
        Assert.False(UIGrey.IsGrey(root));
    }

    [Fact]
    public void An_excluded_picture_keeps_its_material_at_the_grey_out_and_a_clear_without_one_leaves_texts_alone()
    {
        using var run = new AppRun();
        var root = Element(run, "slider");
        var keep = UiKit.Icon(run.Host, root, "keep", "Coin", Vector2.Zero, 40);
        var label = UiKit.TextOnDark(run.Host, root, "label", "Go", 40, Vector2.Zero, new Vector2(100, 50));
        var own = new Material("Tint");
        keep.Material = own;
        UIGrey.SetGrey(0.5f, root, true, new[] { keep.GameObject });
        Assert.Same(own, keep.Material);
        // This clear uses up the stored text colours, so the next one has nothing to put back.
        UIGrey.ClearGrey(root, true);

        var before = label.Color = Colors.Hex("#336699");
        keep.Material = own;
        // With no grey-out before it, the clear must not write old colours over the new one, but
        // it still drops the picture's material.
        UIGrey.ClearGrey(root, true);
        Assert.Null(keep.Material);
        Assert.Equal(before, label.Color);
    }

    /// <summary>
    /// Both animations last 0.2 seconds, which the step counts in the chain tests rely on.
    /// </summary>
    static SkeletonAnimationState Skeleton() =>
        new(new SkeletonData("test").Animation("a", 0.2f).Animation("b", 0.2f));

    [Fact]
    public void A_chain_plays_once_then_runs_its_action_and_a_cycle_repeats_without_end()
    {
        using var run = new AppRun();
        var s = Skeleton();
        var started = new List<string>();
        s.Start += e => started.Add(e.Name);
        int done = 0;
        SpineAnimationChain.Play(s, new[] { "a" }, false, 0, () => done++);
        // Forty steps of 1/60 second make about 0.67 seconds, over three times the animation's
        // length, so a chain that wrongly repeated would show in the counts.
        for (int i = 0; i < 40; i++) s.Update(1 / 60f);
        Assert.Equal(1, done);
        Assert.Equal(new[] { "a" }, started);
        Assert.Equal(0, SpineAnimationChain.HandlerCount(s));

        started.Clear();
        SpineAnimationChain.Play(s, new[] { "a", "b" }, true, 0, null);
        // One second covers five plays, starting at 0, 0.2, 0.4, 0.6 and 0.8 seconds. A sixth may
        // start right at the end through rounding, hence the Take(5) below.
        for (int i = 0; i < 60; i++) s.Update(1 / 60f);
        Assert.Equal(new[] { "a", "b", "a", "b", "a" }, started.Take(5));
        // A cycle keeps its one handler registered, as it needs it to start the next animation;
        // the finished chain above left none.
        Assert.Equal(1, SpineAnimationChain.HandlerCount(s));
    }

    [Fact]
    public void A_new_chain_on_the_same_skeleton_silences_the_old_one()
    {
        using var run = new AppRun();
        var s = Skeleton();
        int first = 0, second = 0;
        SpineAnimationChain.Play(s, new[] { "a" }, false, 0, () => first++);
        // Stop at 0.05 of 0.2 seconds, so the first chain is replaced while still playing and its
        // action has not run yet.
        s.Update(0.05f);
        SpineAnimationChain.Play(s, new[] { "b" }, false, 0, () => second++);
        for (int i = 0; i < 40; i++) s.Update(1 / 60f);
        Assert.Equal((0, 1), (first, second));
        using var log = Log.Capture();
        // A null skeleton is reported in the log and does not throw.
        SpineAnimationChain.ClearHandlers(null);
        Assert.True(log.Contains("spine动画注销报错", LogLevel.Error));
    }

    /// <summary>
    /// The factor is the screen's width over height divided by 9/16, capped at 1. For 1080 by 2340
    /// that is 0.4615 / 0.5625 = 0.8205; 1440 by 1920 gives 0.75, which is wider than 9/16, so it
    /// stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0.8205f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(1440, 1920, 1f)]
    public void Effects_shrink_only_on_screens_narrower_than_nine_by_sixteen(int w, int h, float factor) =>
        Assert.Equal(factor, UIParticleScale.Factor(w, h), 3);
}

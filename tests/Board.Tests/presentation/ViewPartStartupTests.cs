/*
 * Starts small view components on a bare GameHost and checks what they do to the renderer,
 * animator, text or skeleton beside them. Many tests follow one pattern: create an object, add and
 * configure components, then activate it or step a frame so that the startup code runs with its
 * fields already set. A step of zero seconds runs startup without letting time pass. The fonts and
 * the scroll material clones are static, so the tests that touch them clean up after themselves.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The small view parts the earlier tests leave out: the tester's effect count, random starts, grab pass, fonts, pictures and fixed sorting.</summary>
public class ViewPartStartupTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the random picks below come out the same on each run.
    /// </summary>
    readonly GameHost _host = new(new SeededRandom(5));
    /// <summary>
    /// Clones are shared through static state, so they are dropped before a test as well as after
    /// it; otherwise one test's scroller could pick up another's.
    /// </summary>
    public ViewPartStartupTests() => EliminateUVScroll.ReleaseMaterials();
    public void Dispose() { EliminateUVScroll.ReleaseMaterials(); _host.Shutdown(); }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_timetable_tells_a_running_tester_each_time_its_object_shows(bool autoPlaying, int told)
    {
        var hooks = AutoPlayHooks.Register(_host);
        hooks.IsAutoPlaying = () => autoPlaying;
        var shown = new List<GameObject>();
        hooks.EffectShown = shown.Add;
        var go = _host.CreateObject("ef_timed");
        // Inactive before the component is added, so that adding it does not count as a show. The
        // two activations below then give exactly two reports, or none when the tester is not
        // playing.
        go.SetActive(false);
        go.AddComponent<EliminateDelayShowAndHide>();
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(told, shown.Count);
        Assert.All(shown, g => Assert.Same(go, g));
    }

    [Fact]
    public void A_state_list_starts_its_state_machine_at_one_of_its_states_and_a_random_phase()
    {
        var c = new AnimatorController("deco");
        c.State("a", 2f, true);
        c.State("b", 2f, true);
        c.State("rest", 1f, true);
        // The default state is not among the names given to the component, so ending in a or b
        // shows that the component chose it.
        c.DefaultState = "rest";
        var phases = new HashSet<float>();
        var states = new HashSet<string>();
        for (int i = 0; i < 12; i++)
        {
            var go = _host.CreateObject("deco" + i);
            var animator = go.AddComponent<Animator>();
            animator.Controller = c;
            // The animator starts disabled, and the component is expected to switch it on.
            animator.Enabled = false;
            go.AddComponent<EliminateAnimatorStateList>().stateNames = new[] { "a", "b" };
            // No time passes in this step, so a normalized time other than zero is the random
            // start phase and not playback.
            _host.StepFrame(0f);
            Assert.True(animator.Enabled);
            var state = animator.GetCurrentState(0)!.Name;
            Assert.Contains(state, new[] { "a", "b" });
            states.Add(state);
            phases.Add(animator.GetNormalizedTime(0));
        }
        Assert.Equal(2, states.Count);
        // A fixed phase would leave one value; more than six among twelve starts still allows for
        // a few coincidences.
        Assert.True(phases.Count > 6);
    }

    [Fact]
    public void The_grab_object_shows_only_in_frames_in_which_a_requester_is_active()
    {
        var grab = _host.CreateObject("e_grab");
        // The flag marks the object being shown and hidden; the component on ef_wave leaves it
        // unset and acts as a requester.
        grab.AddComponent<EliminateGrabPass>().isGrabPass = true;
        _host.StepFrame(1f / 60f);
        Assert.False(grab.ActiveSelf);
        var fx = _host.CreateObject("ef_wave");
        fx.AddComponent<EliminateGrabPass>();
        _host.StepFrame(1f / 60f);
        Assert.True(grab.ActiveSelf);
        // Deactivating the requester takes effect on the next stepped frame, so a step is needed
        // before the check.
        fx.SetActive(false);
        _host.StepFrame(1f / 60f);
        Assert.False(grab.ActiveSelf);
    }

    [Theory]
    [InlineData((int)EliminateFontType.None, "Default", "Arial.ttf")]
    [InlineData((int)EliminateFontType.Word, "Default", "Words.ttf")]
    [InlineData((int)EliminateFontType.Digit, "Default", "Digits.ttf")]
    [InlineData((int)EliminateFontType.Word, "Chosen.ttf", "Chosen.ttf")]
    public void A_text_without_a_font_gets_the_modules_font_and_a_chosen_one_stays(int typeNo, string before, string after)
    {
        var type = (EliminateFontType)typeNo;
        EliminateFont.SetWordFont("Words.ttf");
        EliminateFont.SetDigitFont("Digits.ttf");
        try
        {
            var go = _host.CreateObject("label");
            var text = go.AddComponent<UiText>();
            // The name Default counts as no font and is replaced according to the type; Chosen.ttf
            // stays although a word font is set.
            text.Font = before;
            go.AddComponent<EliminateFont>().fontType = type;
            _host.StepFrame(0f);
            Assert.Equal(after, text.Font);
        }
        finally
        {
            // The fonts are static, so they are reset even when the assertion fails, or later
            // tests would see Words.ttf and Digits.ttf.
            EliminateFont.SetWordFont(null);
            EliminateFont.SetDigitFont(null);
        }
    }

    [Fact]
    public void Without_a_font_set_the_getters_fall_back_to_the_built_in_one()
    {
        EliminateFont.SetWordFont(null);
        Assert.Equal("Arial.ttf", EliminateFont.GetWordFont());
        EliminateFont.SetWordFont(null);
    }

    [Fact]
    public void A_picture_skeleton_shows_the_first_pose_of_its_animation_in_the_frame_it_is_switched_on()
    {
        var go = _host.CreateObject("pic");
        go.SetActive(false);
        var sk = go.AddComponent<SkeletonAnimation>();
        // The arm's angle is 30 + 10t, so exactly 30 means the pose at time 0 was applied.
        var data = new SkeletonData("pic").Animation("idle", 1f)
            .Animation("pose", 2f, ("arm", t => Pose.Identity with { Rotation = 30f + 10f * t }));
        data.Bones.Add(new BoneData(0, "arm", -1, Vector2.Zero, 0f, Vector2.One));
        sk.Data = data;
        sk.AutoUpdate = false;
        // An animation on another track, which the picture must clear so that it cannot blend into
        // the pose.
        sk.AnimationState.SetAnimation(1, "idle", true);
        var picture = go.AddComponent<EliminateShowSpineAsPicture>();
        picture.spineAnimator = sk;
        picture.animaName = "pose";
        // Activated last, because the skeleton and the animation name must be set before the
        // component is enabled.
        go.SetActive(true);
        var entry = sk.AnimationState.GetCurrent(0)!;
        Assert.Equal("pose", entry.Name);
        Assert.False(entry.Loop);
        Assert.Equal(0f, entry.TrackTime);
        Assert.Null(sk.AnimationState.GetCurrent(1));
        // the arm already stands in the animation's first pose, with nobody driving the skeleton
        Assert.Equal(30f, sk.Skeleton.FindBone("arm")!.WorldRotation, 3);
    }

    [Fact]
    public void A_picture_part_without_a_skeleton_does_nothing()
    {
        var go = _host.CreateObject("pic");
        go.SetActive(false);
        go.AddComponent<EliminateShowSpineAsPicture>().animaName = "pose";
        // Capture starts before activation, so a warning or error about the missing skeleton would
        // be caught.
        using var log = Log.Capture();
        go.SetActive(true);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_random_sprite_is_chosen_from_the_list_anew_at_every_enable()
    {
        var go = _host.CreateObject("leaf");
        var r = go.AddComponent<SpriteRenderer>();
        go.SetActive(false);
        go.AddComponent<EliminateRandonSprite>().sprites = new[] { "LeafA", "LeafB", "LeafC" };
        var seen = new HashSet<string>();
        // The sprite is read while the object is active. If the three are equally likely, thirty
        // picks miss one of them only about twice in 100,000 runs, and the seed keeps the outcome
        // fixed.
        for (int i = 0; i < 30; i++) { go.SetActive(true); seen.Add(r.Sprite!); go.SetActive(false); }
        Assert.Equal(new HashSet<string> { "LeafA", "LeafB", "LeafC" }, seen);
    }

    [Theory]
    [InlineData("Effect", 12, "Effect", 12)]
    [InlineData("", 3, "Default", 3)]
    public void A_fixed_sorting_puts_the_mesh_on_its_layer_and_order(string layer, int order, string expectedLayer, int expectedOrder)
    {
        var go = _host.CreateObject("strip");
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.SortingLayerName = "Default";
        // An order of 99 matches neither expected value, so the component must have written its
        // own; an empty layer name ends up as Default.
        mesh.SortingOrder = 99;
        var fixedSort = go.AddComponent<SortingOrderEditor>();
        fixedSort.sortingLayerName = layer;
        fixedSort.sortingOrder = order;
        _host.StepFrame(0f);
        Assert.Equal(expectedLayer, mesh.SortingLayerName);
        Assert.Equal(expectedOrder, mesh.SortingOrder);
    }

    [Fact]
    public void A_fixed_sorting_starts_on_the_items_middle_layer()
    {
        var go = _host.CreateObject("strip");
        var mesh = go.AddComponent<MeshRenderer>();
        // Neither field is set here, so the test pins the component's own defaults.
        go.AddComponent<SortingOrderEditor>();
        _host.StepFrame(0f);
        Assert.Equal("EItemMiddle", mesh.SortingLayerName);
        Assert.Equal(0, mesh.SortingOrder);
    }

    [Fact]
    public void A_pooled_effect_that_reappears_draws_no_trail_from_its_old_place()
    {
        var go = _host.CreateObject("ef_trail");
        var trail = go.AddComponent<TrailRenderer>();
        // With no minimum distance, each small move can add a point, which gives the trail
        // something to clear.
        trail.MinVertexDistance = 0f;
        go.AddComponent<EliminateClear>();
        for (int i = 0; i < 5; i++) { go.WorldPosition = new Vector3(i, 0, 0); _host.StepFrame(1f / 60f); }
        Assert.True(trail.PointCount > 1);
        go.SetActive(false);
        // Moved while hidden, from x = 4 to x = -20; points kept from before would draw a streak
        // across that gap.
        go.WorldPosition = new Vector3(-20, 0, 0);
        go.SetActive(true);
        _host.StepFrame(1f / 60f);
        Assert.True(trail.PointCount <= 1);
    }

    [Fact]
    public void A_stopped_scroller_does_not_hold_back_a_running_one_of_the_same_material()
    {
        Material shared = new() { Name = "water" };
        EliminateUVScroll Scroller(bool run)
        {
            var go = _host.CreateObject("scroll");
            go.AddComponent<SpriteRenderer>().Material = shared;
            var s = go.AddComponent<EliminateUVScroll>();
            s.Run = run;
            return s;
        }
        // The stopped one comes first, so a rule that lets only the first user of a material move
        // it would fail here.
        var stopped = Scroller(false);
        var running = Scroller(true);
        for (int i = 0; i < 3; i++) _host.StepFrame(1f / 60f);
        // Three frames at 0.01 each; the second user of the clone neither stops nor doubles the
        // movement.
        Assert.Equal(0.03f, running.Offset.X, 4);
        Assert.Same(stopped.scrollMaterial, running.scrollMaterial);
        // a released level's clones are gone: the next level starts a fresh one
        EliminateUVScroll.ReleaseMaterials();
        Assert.NotSame(running.scrollMaterial, EliminateUVScroll.GetSharedClone(shared));
    }
}

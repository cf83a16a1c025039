/*
 * Covers small view components and helpers, mostly by stepping a bare GameHost and reading the
 * result. The view part tests share one host per test, and the scrolled materials, which are held
 * outside any host, are released before and after each test so that offsets do not carry over. The
 * utility tests need no such cleanup; those that use a host create it themselves and shut it down
 * in a finally block, so a failed assertion does not leave it running.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Small view parts: texture scrollers, checkerboard sorting, timed show and hide, trail tint.</summary>
public class PresentationViewPartTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(1));
    public PresentationViewPartTests() => EliminateUVScroll.ReleaseMaterials();
    public void Dispose() { EliminateUVScroll.ReleaseMaterials(); _host.Shutdown(); }

    /// <summary>
    /// The limit is tested on the incoming value: 1.995 may step to 2.005, and only the next step
    /// jumps to 1. A negative value also goes to 1, while the frame test below shows that a start
    /// at 0 climbs normally.
    /// </summary>
    [Theory]
    [InlineData(1.995f, 2.005f)]
    [InlineData(2.005f, 1f)]
    [InlineData(-0.1f, 1f)]
    [InlineData(1.5f, 1.51f)]
    public void The_offset_runs_from_one_to_two_and_jumps_back(float from, float to) =>
        Assert.Equal(to, EliminateUVScroll.Step(from, 0.01f), 4);

    /// <summary>
    /// Each scroller gets a new Material object, so two of them can share an offset only through
    /// the material's name.
    /// </summary>
    EliminateUVScroll Scroller(string material)
    {
        var go = _host.CreateObject("scroll_" + material);
        var r = go.AddComponent<SpriteRenderer>();
        r.Material = new Material { Name = material };
        return go.AddComponent<EliminateUVScroll>();
    }

    [Fact]
    public void Every_scrolled_material_steps_once_per_frame_however_many_use_it()
    {
        var a1 = Scroller("water");
        var a2 = Scroller("water");
        var b = Scroller("belt");
        _host.StepFrame(1f / 60f);
        for (int i = 0; i < 3; i++) _host.StepFrame(1f / 60f);
        // four frames, 0.01 each: the shared clone not twice as fast, the second material not left standing
        Assert.Equal(0.04f, a1.Offset.X, 4);
        // If each user advanced the shared offset, "water" would stand at 0.08 after four frames
        // instead of 0.04.
        Assert.Equal(a1.Offset, a2.Offset);
        Assert.Equal(0.04f, b.Offset.X, 4);
    }

    [Fact]
    public void Neighbouring_cells_differ_by_one_step_and_repeats_do_not_add_up()
    {
        var go = _host.CreateObject("deco");
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = 10;
        var parity = go.AddComponent<EliminateSortingOrder>();
        // From a base of 10, cell (0,0) gives 11 and (0,1) gives 10. The order is worked out from
        // the base each time, so a repeated call stays at 11 and does not climb to 12.
        parity.SetParity(0, 0);
        Assert.Equal(11, sprite.SortingOrder);
        parity.SetParity(0, 1);
        Assert.Equal(10, sprite.SortingOrder);
        parity.SetParity(0, 0);
        parity.SetParity(0, 0);
        Assert.Equal(11, sprite.SortingOrder);
    }

    [Fact]
    public void Nodes_fire_by_their_delays_and_an_enable_starts_them_again()
    {
        var go = _host.CreateObject("effect");
        var first = _host.CreateObject("first", go);
        var later = _host.CreateObject("later", go);
        var timetable = go.AddComponent<EliminateDelayShowAndHide>();
        timetable.nodes = new[]
        {
            new ElimianteShowHideNode { delay = -1, show = new[] { first } },
            new ElimianteShowHideNode { delay = 0.5f, show = new[] { later } },
        };
        // The nodes were assigned after the component was added, so switching the object off and
        // on starts the timetable with them. The enable hides both objects, and even the node with
        // delay -1 waits for the next frame.
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(first.ActiveSelf);
        _host.StepFrame(0.1f);
        Assert.True(first.ActiveSelf);
        Assert.False(later.ActiveSelf);
        // After six frames of 0.1 s the 0.5 s node is still hidden, and it shows on the seventh,
        // so its delay is not simply counted from the enable.
        for (int i = 0; i < 5; i++) _host.StepFrame(0.1f);
        Assert.False(later.ActiveSelf);
        _host.StepFrame(0.1f);
        Assert.True(later.ActiveSelf);
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(first.ActiveSelf);
        Assert.False(later.ActiveSelf);
    }

    [Fact]
    public void A_trail_is_tinted_from_its_first_colours_every_frame()
    {
        var go = _host.CreateObject("trail");
        var trail = go.AddComponent<TrailRenderer>();
        trail.StartColor = Color4.White;
        var setting = go.AddComponent<EliminateTrailSetting>();
        setting.color = new Color4(1, 0.5f, 1, 0.5f);
        _host.StepFrame(1f / 60f);
        Assert.Equal(new Color4(1, 0.5f, 1, 0.5f), trail.StartColor);
        // Going back to white must restore white. Multiplying the already tinted colour would
        // leave green and alpha at 0.5.
        setting.color = Color4.White;
        _host.StepFrame(1f / 60f);
        Assert.Equal(Color4.White, trail.StartColor);
    }
}

/// <summary>The device's quality tier and the text width helper.</summary>
public class PresentationUtilityTests
{
    /// <summary>
    /// The rows sit on the limits: 6000 of graphics memory reaches tier 2 and 5999 only tier 1. Too
    /// few cores, 3999 of main memory or 1999 of graphics memory each force tier 0 however good the
    /// rest is, and vendor 0x8086 gets 0 despite high figures.
    /// </summary>
    [Theory]
    [InlineData(0x8086, 16, 8000, 16000, 0)]
    [InlineData(0x10DE, 8, 6000, 8000, 2)]
    [InlineData(0x10DE, 8, 5999, 16000, 1)]
    [InlineData(0x10DE, 4, 8000, 16000, 0)]
    [InlineData(0x10DE, 8, 6000, 3999, 0)]
    [InlineData(0x10DE, 8, 1999, 16000, 0)]
    public void The_device_tier_follows_vendor_cores_and_memory(int vendor, int cores, int gpuMb, int ramMb, int tier) =>
        Assert.Equal((EliminateQualityLevel)tier, EliminateUtility.GetDeviceTier(new DeviceInfo(vendor, cores, gpuMb, ramMb)));

    [Fact]
    public void A_longer_text_is_wider_and_no_text_has_no_width()
    {
        var host = new GameHost(new SeededRandom(1));
        try
        {
            var t = host.CreateObject("t").AddComponent<UiText>();
            t.Text = "ab";
            int two = EliminateUtility.GetTextPixelWidth(t);
            t.Text = "abcd";
            // Only the order of the widths is checked, so the test does not depend on exact glyph
            // sizes. A null text gives 0 instead of throwing.
            Assert.True(EliminateUtility.GetTextPixelWidth(t) > two);
            Assert.Equal(0, EliminateUtility.GetTextPixelWidth(null));
        }
        finally { host.Shutdown(); }
    }

    [Fact]
    public void A_hole_mask_is_made_again_at_the_new_window_size()
    {
        var host = new GameHost(new SeededRandom(1));
        try
        {
            ScreenInfo.Of(host).SetSize(720, 1280);
            var cam = host.CreateObject("MaskCamera").AddComponent<WorldCamera>();
            RenderTarget? mask = null;
            EliminateUtility.RenderHoleMask(cam, ref mask);
            var first = mask!;
            // The caller keeps the target and passes it by ref: the first call creates it from
            // null, and a call at an unchanged size must reuse it. After the resize a new target
            // replaces it and the old one is released, so references to the old one must not be
            // kept.
            EliminateUtility.RenderHoleMask(cam, ref mask);
            Assert.Same(first, mask);
            ScreenInfo.Of(host).SetSize(1080, 2400);
            EliminateUtility.RenderHoleMask(cam, ref mask);
            Assert.Equal((1080, 2400), (mask!.Width, mask.Height));
            Assert.True(first.Released);
        }
        finally { host.Shutdown(); }
    }
}

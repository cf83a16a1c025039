/*
 * Checks the interface layer: canvas scaling, rectangle layout, text, draw lists, image fills,
 * pointer events and canvases placed in the world. A test builds a host, sets the screen size
 * where it matters and creates elements, then reads rectangles and draw items directly or queues
 * scripted input and steps frames to deliver it. The usual screen is 540 by 960 against a
 * reference of 1080 by 1920, so one canvas unit is half a pixel. Anchored positions count upwards,
 * while screen positions count down from the top left corner, which is why many expected values
 * are subtracted from 480 or 960.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// The screen size is set before the root is made, so the canvas has a known size from the
    /// start. The default size gives a scale of 0.5.
    /// </summary>
    static (GameHost host, GameObject root) Ui(int w = 540, int h = 960)
    {
        var host = new GameHost(new SeededRandom(1));
        ScreenInfo.Of(host).SetSize(w, h);
        return (host, UiRoot.Create(host));
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas size is the
    /// screen divided by it. For 1920 by 1080 the ratios are 1.78 and 0.5625, so the height decides
    /// and the canvas becomes 1920 / 0.5625 = 3413.33 units wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 2340, 1f, 1080f, 2340f)]   // a taller phone: more height, same width
    [InlineData(1920, 1080, 0.5625f, 3413.33f, 1920f)] // landscape: the reference height still fits
    public void The_reference_resolution_scales_to_the_screen(int w, int h, float scale, float cw, float ch)
    {
        var (_, root) = Ui(w, h);
        var canvas = root.GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(cw, canvas.CanvasSize.X, 0);
        Assert.Equal(ch, canvas.CanvasSize.Y, 0);
    }

    /// <summary>
    /// In landscape the scale is the screen height divided by a height that slides from 1920 at the
    /// square to 1440 at 16:9. For 1200 by 960 the aspect 1.25 is 0.321 of the way, so the height
    /// is 1920 - 0.321 * 480 = 1765.7 and the scale 960 / 1765.7 = 0.5437. Wider windows keep 1440,
    /// which is why 1920 and 2560 by 1080 share the scale 0.75.
    /// </summary>
    [Theory]
    // portrait and the square are laid out as without a landscape height
    [InlineData(540, 960, 0.5f)]
    [InlineData(270, 360, 0.1875f)]
    [InlineData(960, 960, 0.5f)]
    // from the square the height it stands for runs down to the landscape height at 16:9, and stays there
    [InlineData(1200, 960, 0.5437f)]
    [InlineData(1280, 720, 0.5f)]
    [InlineData(1920, 1080, 0.75f)]
    [InlineData(2560, 1080, 0.75f)]
    public void A_landscape_window_is_laid_out_for_the_landscape_height(int w, int h, float scale)
    {
        var (_, root) = Ui(w, h);
        var canvas = root.GetComponent<Canvas>()!;
        // Set after the root exists, and the next read of the scale must already follow it.
        canvas.LandscapeHeight = 1440;
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(w / scale, canvas.CanvasSize.X, 0);
        // a resize through the square moves the scale by no more than the size does
        ScreenInfo.Of(root.Host).SetSize(h + 1, h);
        // The window is now one pixel wider than the square, the narrowest landscape there is.
        // Read here and again at the exact square, the two scales may differ by at most one
        // percent, so the layout does not jump when a window is resized across that border.
        float over = canvas.ScaleFactor;
        ScreenInfo.Of(root.Host).SetSize(h, h);
        Assert.True(MathF.Abs(over - canvas.ScaleFactor) < 0.01f * canvas.ScaleFactor, $"{over} against {canvas.ScaleFactor}");
    }

    /// <summary>
    /// Elements are anchored inside these named nodes, so each node has to cover the full screen
    /// for its children's anchors to mean the screen's edges. The root must also be found by its
    /// tag as the very same object.
    /// </summary>
    [Fact]
    public void The_root_has_the_form_nodes_stretched_over_the_screen()
    {
        var (host, root) = Ui();
        Assert.Equal("_TagCanvas", root.Tag);
        Assert.Same(root, UiRoot.FindTagged(host, "_TagCanvas"));
        foreach (var n in new[] { "Normal", "Fixed", "PopUp", "_ScriptMgr" })
        {
            var r = root.FindRequired(n).GetComponent<RectTransform>()!.ScreenRect();
            Assert.Equal(new Rect(0, 0, 540, 960), r);
        }
    }

    /// <summary>
    /// Places elements in canvas units and checks them in pixels at scale 0.5, from a corner anchor
    /// through stretched margins to a scaled child.
    /// </summary>
    [Fact]
    public void Anchors_pivot_and_offsets_place_elements_in_screen_pixels()
    {
        var (host, root) = Ui();
        var normal = root.FindRequired("Normal");
        // top-right corner, 20 units in: at scale 0.5 that is 10 pixels
        var corner = UiRoot.CreateElement(host, "corner", normal).Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        // With no pivot given, the anchor corner serves as the pivot: the right edge lies at 540 -
        // 10 = 530 and the width is 100 pixels, so x is 430. A centre pivot would have given 480.
        Assert.Equal(new Rect(430, 10, 100, 50), corner.ScreenRect());
        // stretched with margins, then a child centred in it
        var band = UiRoot.CreateElement(host, "band", normal).Stretch(left: 100, bottom: 200, right: 100, top: 1000);
        // The margins come off the full canvas: 1080 - 100 - 100 wide and 1920 - 200 - 1000 high.
        // The top margin of 1000 units puts the upper edge 500 pixels down.
        Assert.Equal(new Vector2(880, 720), band.Size);
        Assert.Equal(new Rect(50, 500, 440, 360), band.ScreenRect());
        var child = UiRoot.CreateElement(host, "child", band.GameObject);
        child.SizeDelta = new Vector2(100, 100);
        // A new element sits in the middle of its parent until it is placed. The band spans 50 to
        // 490 across and 500 to 860 down, so its middle is (270, 680).
        Assert.Equal(new Vector2(270, 680), child.ScreenPosition);
        // scale applies about the pivot
        child.GameObject.LocalScale = new Vector3(2, 2, 1);
        // 100 units are 50 pixels, doubled to 100, and the growth is even on both sides because
        // the pivot is the centre.
        Assert.Equal(new Rect(220, 630, 100, 100), child.ScreenRect());
        Assert.Equal(Vector2.Zero, child.ScreenToLocal(new Vector2(270, 680)));
    }

    /// <summary>
    /// Colours are looked up by position in the plain text, after the tags are gone: 4 is the first
    /// digit of 100, and 7 is the space behind it, where the colour has ended. Known tags without a
    /// colour are dropped, and the unknown one stays as readable text.
    /// </summary>
    [Fact]
    public void Colour_tags_are_read_not_shown_and_unknown_tags_stay_text()
    {
        var (plain, colors) = RichText.Parse("Get <color=#FF0000>100</color> <b>coins</b> <q>");
        Assert.Equal("Get 100 coins <q>", plain);
        Assert.Null(colors[0]);
        Assert.Equal(new Color4(1, 0, 0, 1), colors[4]);
        Assert.Null(colors[7]);
        Assert.Equal("a b", RichText.Strip("<color=red>a</color> <size=40>b</size>"));
        var (host, root) = Ui();
        var t = UiRoot.CreateElement(host, "t", root).GameObject.AddComponent<UiText>();
        t.Text = "<color=#FFFFFF>xx</color>"; t.FontSize = 10;
        Assert.Equal(11f, t.PreferredWidth, 3); // two characters of 0.55 em: the tags take no room
    }

    [Fact]
    public void Glyph_placement_follows_alignment_and_lines()
    {
        var g = TextLayoutExtensions.Place("ab\ncd", 10, new Vector2(100, 100), TextAnchor.UpperRight, wrap: false);
        Assert.Equal(4, g.Count);
        Assert.Equal(100 - 11f, g[0].Position.X, 3);
        Assert.Equal(1, g[2].Line);
        Assert.Equal(g[0].Position.Y + 12f, g[2].Position.Y, 3);
    }

    /// <summary>
    /// A round trip from a world point to the element and back. The camera stands off the origin,
    /// the parent panel is shifted with its pivot in a corner, and the target has a scale of its
    /// own, so a step that left one of these out would miss the point.
    /// </summary>
    [Fact]
    public void Elements_follow_world_points_through_a_camera()
    {
        var (host, root) = Ui();
        var camGo = host.CreateObject("cam");
        camGo.LocalPosition = new Vector3(1, 1, -10);
        var cam = camGo.AddComponent<WorldCamera>();
        cam.OrthographicSize = 8;
        var panel = UiRoot.CreateElement(host, "panel", root.FindRequired("PopUp")).Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(500, 500), Vector2.Zero);
        var target = UiRoot.CreateElement(host, "target", panel.GameObject);
        target.GameObject.LocalScale = new Vector3(2, 2, 1);
        target.PlaceAtWorld(cam, new Vector3(2.5f, -3f, 0));
        var w = target.ToWorld(cam);
        Assert.Equal(2.5f, w.X, 3);
        Assert.Equal(-3f, w.Y, 3);
    }

    /// <summary>
    /// The text colour's alpha multiplies the outline's and the shadow's own alpha instead of
    /// replacing it: at 0.5 the shadow of 0.8 is drawn at 0.4, and at 0 nothing of the text is left
    /// visible.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_text_faded_by_its_colour_fades_its_outline_and_shadow_with_it(float a)
    {
        var (host, root) = Ui();
        var el = UiRoot.CreateElement(host, "coin", root.FindRequired("PopUp")).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
        var t = el.GameObject.AddComponent<UiText>();
        t.Text = "+150";
        t.OutlineColor = new Color4(0.1f, 0.1f, 0.2f, 1f);
        t.OutlineWidth = 3;
        t.ShadowColor = new Color4(0, 0, 0, 0.8f);
        t.Color = new Color4(1f, 0.8f, 0.2f, a);
        var item = UiDrawList.Collect(host).Single(i => i.Source == el.GameObject);
        Assert.Equal(a, item.OutlineColor.A, 3);
        Assert.Equal(0.8f * a, item.ShadowColor.A, 3);
    }

    /// <summary>
    /// An icon and a text share one box on a turned disc. The icon turns with the disc, while the
    /// text only moves to where the box went. Equal centres at a zero, a positive and a negative
    /// angle show that the text follows the turn without being rotated itself.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(-157.5f)]
    public void A_text_on_a_turned_parent_is_drawn_upright_centred_where_its_box_turned_to(float turn)
    {
        var (host, root) = Ui();
        var disc = UiRoot.CreateElement(host, "disc", root.FindRequired("PopUp")).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        disc.GameObject.LocalRotation = turn;
        var icon = UiRoot.CreateElement(host, "icon", disc.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(120, 40));
        icon.GameObject.AddComponent<Image>().Sprite = "Coin";
        var count = UiRoot.CreateElement(host, "count", disc.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(120, 40));
        count.GameObject.AddComponent<UiText>().Text = "100";
        var items = UiDrawList.Collect(host);
        var text = items.Single(i => i.Source == count.GameObject);
        var picture = items.Single(i => i.Source == icon.GameObject);
        // the picture turns about its corner; both boxes share one centre
        float rad = -picture.Rotation * MathF.PI / 180f;
        // The two vectors are the picture's sides as seen on the screen, where y runs down, hence
        // the negated angle. Half their sum, added to the corner the picture turns about, gives
        // its centre.
        var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * picture.Size.X;
        var ay = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * picture.Size.Y;
        var pictureCentre = picture.Position + (ax + ay) / 2f;
        var textCentre = text.Position + text.Size / 2f;
        Assert.Equal(pictureCentre.X, textCentre.X, 2);
        Assert.Equal(pictureCentre.Y, textCentre.Y, 2);
        Assert.Equal(0f, text.Rotation);
        // The text keeps the size of the unturned box, 120 by 40 units at half a pixel each, and
        // not the size of a frame drawn around the turned box.
        Assert.Equal(60f, text.Size.X, 2);
        Assert.Equal(20f, text.Size.Y, 2);
    }

    [Fact]
    public void World_renderers_inside_the_interface_draw_around_their_object()
    {
        var (host, root) = Ui();
        var anchor = UiRoot.CreateElement(host, "fx", root.FindRequired("PopUp")).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(10, 10));
        var sr = host.CreateObject("glow", anchor.GameObject).AddComponent<SpriteRenderer>();
        sr.Sprite = "glow";
        sr.Size = new Vector2(1, 1);
        sr.SortingOrder = 7;
        // The anchor element has no graphic, so the sprite must be the only item in the list.
        var item = Assert.Single(UiDrawList.Collect(host));
        // 200 units up at scale 0.5 is 100 pixels above the centre; one world unit is 100 units
        Assert.Equal(new Vector2(270, 380), item.Position);
        Assert.Equal(new Vector2(50, 50), item.Size);
    }

    /// <summary>
    /// On a fully stretched element, moving the lower left offset by (10, 20) has to shrink the
    /// size to 1080 - 10 by 1920 - 20. If only the position moved, the upper right edge would leave
    /// the parent's corner.
    /// </summary>
    [Fact]
    public void Offset_setters_keep_the_other_edge()
    {
        var (host, root) = Ui();
        var e = UiRoot.CreateElement(host, "e", root.FindRequired("Normal")).Stretch();
        e.OffsetMin = new Vector2(10, 20);
        Assert.Equal(new Vector2(1070, 1900), e.Size);
        Assert.Equal(Vector2.Zero, e.OffsetMax);
    }

    /// <summary>
    /// At size 10 the word aaaa is 22 wide; a space and a second word make 47, over the limit of
    /// 30, so the line breaks at the space, which is dropped. Three wide characters fill exactly 30
    /// and still fit.
    /// </summary>
    [Fact]
    public void Text_breaks_at_spaces_and_between_wide_characters()
    {
        // estimate: Latin 0.55 em, space 0.3 em, CJK a full em
        Assert.Equal(new[] { "aaaa", "bbbb" }, TextLayout.Lines("aaaa bbbb", 10, 30));
        Assert.Equal(new[] { "一二三", "四五" }, TextLayout.Lines("一二三四五", 10, 30));
        // An unlimited width turns wrapping off, so only the line breaks count, and the empty line
        // between two of them is kept. The measured height must include it as well.
        Assert.Equal(new[] { "x", "", "y" }, TextLayout.Lines("x\n\ny", 10, float.PositiveInfinity));
        Assert.Equal(3 * 10 * TextLayout.LineHeight, TextLayout.Measure("x\n\ny", 10, float.PositiveInfinity).Y, 3);
        // after a hyphen too, keeping it on the first line
        Assert.Equal(new[] { "aaa-", "bbb" }, TextLayout.Lines("aaa-bbb", 10, 30));
    }

    /// <summary>
    /// The fitting has to look at word width as well as at the number of lines. Competition has 11
    /// letters of 0.55 em, so it is 181.5 wide at size 30 and fits the 160 of the box only up to
    /// about size 26.
    /// </summary>
    [Fact]
    public void A_best_fit_text_shrinks_until_no_word_breaks_inside()
    {
        // The expected sizes hold only for the estimated letter widths. The override lasts until
        // the returned object is disposed at the end of the method.
        using var _ = TextLayout.UseOnThisThread(new EstimateMeasurer());
        var host = new GameHost(new SeededRandom(1));
        var t = host.CreateObject("label").AddComponent<UiText>();
        // three lines fit the box at size 30, but only with "Competition" cut in two
        t.RectTransform.SizeDelta = new Vector2(160, 110);
        t.FontSize = 52; t.BestFit = true; t.Wrap = true;
        t.Text = "Competition Level 1";
        float size = t.ResolvedFontSize;
        Assert.True(TextLayout.WidestWord(t.Text, size) <= 160, $"size {size}");
        // A cut word would leave its last two letters at the start of a line.
        Assert.DoesNotContain(TextLayout.Lines(t.Text, size, 160), l => l.StartsWith("on", StringComparison.Ordinal));
        // A lower bound, so that a fit which simply shrinks far too much does not pass.
        Assert.True(size >= 20, $"size {size}");
    }
}

public class UiEventTests
{
    /// <summary>
    /// A host with a screen, an interface root and scripted input. A test queues input on Input
    /// first and then steps the host to have it delivered.
    /// </summary>
    sealed class Fixture
    {
        public readonly GameHost Host = new(new SeededRandom(1));
        public readonly ScriptedInput Input = new();
        public readonly GameObject Root;
        public Fixture()
        {
            ScreenInfo.Of(Host).SetSize(540, 960);
            Host.Input = Input;
            Root = UiRoot.Create(Host);
        }
        /// <summary>
        /// Makes a centred button that writes its name to the log when clicked. Passing one log to
        /// several buttons shows which of them took a tap and in what order; without one, a new
        /// list is made and returned.
        /// </summary>
        public (Button button, List<string> log) Button(string name, GameObject parent, Vector2 pos, Vector2 size, List<string>? log = null)
        {
            log ??= new List<string>();
            var rt = UiRoot.CreateElement(Host, name, parent).Place(new Vector2(0.5f, 0.5f), pos, size);
            // The image gives the button an area to hit, and it is what the button later offers as
            // TargetGraphic without being assigned.
            rt.GameObject.AddComponent<Image>().Sprite = "Button";
            var b = rt.GameObject.AddComponent<Button>();
            // The listener captures this second local because log itself is a nullable parameter
            // that is reassigned above.
            var l = log;
            b.OnClick.AddListener(() => l.Add(name));
            return (b, log);
        }
        /// <summary>
        /// A full-screen canvas under PopUp. OverrideSorting has to be on for its own sorting order
        /// to rank it against its siblings.
        /// </summary>
        public GameObject Canvas(string name, int order)
        {
            var rt = UiRoot.CreateElement(Host, name, Root.FindRequired("PopUp")).Stretch();
            var c = rt.GameObject.AddComponent<Canvas>();
            c.OverrideSorting = true; c.SortingOrder = order;
            return rt.GameObject;
        }
        /// <summary>
        /// Steps through the queued input frames and one more, so the last of them has been handled
        /// before the test looks at the results.
        /// </summary>
        public void Run() => Host.StepFrames(Input.PendingFrames + 1);
    }

    /// <summary>
    /// The middle of the 540 by 960 screen. A button placed with a zero offset from the centre
    /// anchor lies under this point.
    /// </summary>
    static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// The low canvas is created last, so going by creation order would pick the wrong button in
    /// the first tap.
    /// </summary>
    [Fact]
    public void A_tap_goes_to_the_top_most_canvas_by_sorting_order_not_creation_order()
    {
        var f = new Fixture();
        var log = new List<string>();
        var high = f.Canvas("high", 200);
        var low = f.Canvas("low", 100);
        f.Button("onHigh", high, Vector2.Zero, new Vector2(300, 300), log);
        f.Button("onLow", low, Vector2.Zero, new Vector2(300, 300), log);
        f.Input.Tap(Centre);
        f.Run();
        Assert.Equal(new[] { "onHigh" }, log);

        // Changing the order at run time must take effect on the next tap. The log is not cleared,
        // so it now holds both clicks.
        low.GetComponent<Canvas>()!.SortingOrder = 300;
        f.Input.Tap(Centre);
        f.Run();
        Assert.Equal(new[] { "onHigh", "onLow" }, log);
    }

    /// <summary>
    /// Four things are laid over the button, each to be passed through for a different reason: an
    /// image that is no raycast target, a text label, an inactive button and a button whose group
    /// blocks no raycasts. The buttons share one log, so a click caught by the wrong one would show
    /// up by name.
    /// </summary>
    [Fact]
    public void Hits_pass_through_what_is_no_target_inactive_or_blocked_by_a_group()
    {
        var f = new Fixture();
        var normal = f.Root.FindRequired("Normal");
        var (_, log) = f.Button("under", normal, Vector2.Zero, new Vector2(400, 400));
        var cover = UiRoot.CreateElement(f.Host, "cover", normal).Stretch();
        var img = cover.GameObject.AddComponent<Image>(); img.Sprite = "White";
        img.RaycastTarget = false;
        var label = UiRoot.CreateElement(f.Host, "label", normal).Stretch().GameObject.AddComponent<UiText>();
        label.Text = "over the button";
        var (top, _) = f.Button("top", normal, Vector2.Zero, new Vector2(400, 400), log);
        top.GameObject.SetActive(false);
        var (grouped, _) = f.Button("grouped", normal, Vector2.Zero, new Vector2(400, 400), log);
        grouped.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Input.Tap(Centre);
        f.Run();
        Assert.Equal(new[] { "under" }, log);
        // outside every rectangle nothing is hit
        Assert.Null(EventSystem.Of(f.Host).RaycastTop(new Vector2(5, 5)));
    }

    [Fact]
    public void A_release_outside_the_pressed_button_is_no_click_and_disabled_buttons_ignore_taps()
    {
        var f = new Fixture();
        var (b, log) = f.Button("b", f.Root.FindRequired("Normal"), Vector2.Zero, new Vector2(200, 200));
        // The press happens on the button, while the move and the release follow in a single later
        // frame near the screen's corner.
        f.Input.Down(Centre).Frame(s => { s.Pointer(PointerPhase.Move, new Vector2(5, 5)); s.Pointer(PointerPhase.Up, new Vector2(5, 5)); });
        f.Run();
        Assert.Empty(log);
        // The press effect must end even though the release happened elsewhere; otherwise the
        // button would stay shrunken.
        Assert.Equal(Vector3.One, b.GameObject.LocalScale);
        b.Interactable = false;
        f.Input.Tap(Centre);
        f.Run();
        Assert.Empty(log);
    }

    /// <summary>
    /// A disabled button draws with a darkening material and has to remember the one it replaced,
    /// so that enabling restores the same instance.
    /// </summary>
    [Fact]
    public void Disabling_dims_the_button_and_enabling_gives_back_its_own_material()
    {
        var f = new Fixture();
        var (b, _) = f.Button("b", f.Root.FindRequired("Normal"), Vector2.Zero, new Vector2(200, 200));
        var own = new Material("Tint");
        b.TargetGraphic!.Material = own;
        b.Interactable = false;
        Assert.Equal("Darken", b.TargetGraphic.Material!.Shader);
        // Disabling again while already disabled must not store the dark material as the button's
        // own, or enabling would give back the dark one.
        b.Interactable = false;
        b.Interactable = true;
        Assert.Same(own, b.TargetGraphic.Material);
    }

    /// <summary>
    /// Holds the pointer down across two frames and checks the state in between. The release is
    /// then handled within one frame: full size and click together.
    /// </summary>
    [Fact]
    public void A_press_shrinks_the_button_until_release()
    {
        var f = new Fixture();
        var (b, log) = f.Button("b", f.Root.FindRequired("Normal"), Vector2.Zero, new Vector2(200, 200));
        f.Input.Down(Centre);
        f.Host.StepFrames(2);
        Assert.True(b.IsPressed);
        Assert.True(b.GameObject.LocalScale.X < 1f);
        f.Input.Up(Centre);
        f.Host.StepFrame();
        Assert.Equal(Vector3.One, b.GameObject.LocalScale);
        Assert.Equal(new[] { "b" }, log);
    }

    (Fixture f, ScrollRect scroll, RectTransform content, List<string> log) ScrollList()
    {
        // Builds a viewport of 600 by 600 units with a content 2000 units high and ten buttons in
        // it, and returns the parts along with the shared click log.
        var f = new Fixture();
        var view = UiRoot.CreateElement(f.Host, "view", f.Root.FindRequired("Normal")).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UiRoot.CreateElement(f.Host, "content", view.GameObject);
        // The content hangs from the viewport's top edge by its own top edge, so
        // AnchoredPosition.Y is the distance scrolled: 0 at the top and growing as the content
        // moves up.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        // The width is relative to the stretched anchors, so 0 means as wide as the view. With
        // 2000 units of height in a view of 600, the list can scroll by 1400.
        content.SizeDelta = new Vector2(0, 2000);
        scroll.Content = content;
        var log = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            // Item i is centred 100 + 200 * i units below the content's top and is 180 high, which
            // leaves gaps of 20 between neighbours.
            var rt = UiRoot.CreateElement(f.Host, "item" + i, content.GameObject).Place(new Vector2(0.5f, 1), new Vector2(0, -100 - i * 200), new Vector2(500, 180), new Vector2(0.5f, 0.5f));
            rt.GameObject.AddComponent<Image>().Sprite = "Button";
            // A for loop has a single variable that its closures share, so without this copy a
            // click on any item would log item10.
            int k = i;
            rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => log.Add("item" + k));
        }
        // One frame lets the new list settle before a test touches it.
        f.Host.StepFrame();
        return (f, scroll, content, log);
    }

    [Fact]
    public void Dragging_a_scroll_list_moves_it_and_swallows_the_click_while_taps_still_click()
    {
        var (f, scroll, content, log) = ScrollList();
        // item0 is at the viewport's top: screen y = 480 - 150 + 50 = 380
        var onItem0 = new Vector2(270, 380);
        // Without inertia the list stops where the drag ends; a glide would spoil the exact 200
        // expected below.
        scroll.Inertia = false;
        f.Input.Drag(onItem0, onItem0 - new Vector2(0, 100), steps: 5);
        f.Run();
        Assert.Empty(log);
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);   // 100 px up is 200 units at scale 0.5
        // Clears any movement left from the drag, so the following tap meets a list at rest.
        scroll.StopMovement();
        f.Input.Tap(onItem0);
        f.Run();
        // The tap uses the same screen point as before, but the list has moved up by 200 units,
        // one item's spacing, so item1 now lies there.
        Assert.Equal(new[] { "item1" }, log);
    }

    [Fact]
    public void Scroll_content_stays_inside_its_bounds_and_overflow_is_clipped_from_hits()
    {
        var (f, scroll, content, log) = ScrollList();
        // Pulling down at the top has nowhere to go and stays at 0. A huge move the other way
        // stops at 2000 - 600 = 1400. The normalized position runs opposite to the distance
        // scrolled: 1 at the top and 0 at the bottom.
        scroll.MoveBy(new Vector2(0, -500));
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);
        scroll.MoveBy(new Vector2(0, 99999));
        Assert.Equal(1400f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        // Back to the top, where the next tap's arithmetic holds: item3 spans 635 to 725 on the
        // screen, but the viewport ends at 630, so a tap at 660 meets only the clipped part.
        scroll.NormalizedPosition = new Vector2(0, 1);
        // item3 lies below the viewport (screen y 480+150..): clipped, not clickable
        f.Input.Tap(new Vector2(270, 480 + 150 + 30));
        f.Run();
        Assert.Empty(log);
    }

    /// <summary>
    /// Runs both controls through one chain of scripted input, so the typed text must reach the
    /// field that the second tap focused.
    /// </summary>
    [Fact]
    public void A_toggle_switches_and_an_input_field_takes_typed_text_within_its_limit()
    {
        var f = new Fixture();
        var normal = f.Root.FindRequired("Normal");
        var trt = UiRoot.CreateElement(f.Host, "toggle", normal).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 400), new Vector2(200, 100));
        trt.GameObject.AddComponent<Image>().Sprite = "ToggleOff";
        var toggle = trt.GameObject.AddComponent<Toggle>();
        toggle.OnSprite = "ToggleOn"; toggle.OffSprite = "ToggleOff";
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);

        var irt = UiRoot.CreateElement(f.Host, "input", normal).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        irt.GameObject.AddComponent<Image>().Sprite = "InputBack";
        var field = irt.GameObject.AddComponent<InputField>();
        field.CharacterLimit = 5;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        // The toggle lies 400 units above the centre, at y = 480 - 200 = 280. The ten typed
        // characters are cut to five by the limit, and Backspace then removes one of those five,
        // leaving four. Enter ends the editing, drops the focus and reports the text once.
        f.Input.Tap(new Vector2(270, 280)).Tap(Centre).Type("Привет мир").Frame(s => s.Backspace()).Frame(s => s.Enter());
        f.Run();
        Assert.True(toggle.IsOn);
        Assert.Equal("ToggleOn", trt.GameObject.GetComponent<Image>()!.Sprite);
        Assert.Equal(new[] { true }, changes);
        Assert.Equal("Прив", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Прив" }, ended);
    }

    /// <summary>
    /// Two presses with an idle frame between them must raise two events; neither needs a pointer
    /// event to go with it.
    /// </summary>
    [Fact]
    public void The_back_button_is_raised_after_the_pointer_events()
    {
        var f = new Fixture();
        int backs = 0;
        InputState.Of(f.Host).BackButton += () => backs++;
        f.Input.Back().Idle().Back();
        f.Run();
        Assert.Equal(2, backs);
    }
}

public class ImageFillTests
{
    // points in the sprite's unit square (y up); the second one must stay hidden
    [Theory]
    [InlineData(FillMethod.Horizontal, (int)FillOriginHorizontal.Left, true, 0.3f, 0.3f, 0.1f, 0.5f, 0.9f, 0.5f)]
    [InlineData(FillMethod.Horizontal, (int)FillOriginHorizontal.Right, true, 0.3f, 0.3f, 0.9f, 0.5f, 0.1f, 0.5f)]
    [InlineData(FillMethod.Vertical, (int)FillOriginVertical.Bottom, true, 0.25f, 0.25f, 0.5f, 0.1f, 0.5f, 0.9f)]
    [InlineData(FillMethod.Vertical, (int)FillOriginVertical.Top, true, 0.25f, 0.25f, 0.5f, 0.9f, 0.5f, 0.1f)]
    [InlineData(FillMethod.Radial360, (int)FillOrigin360.Top, true, 0.25f, 0.25f, 0.8f, 0.8f, 0.2f, 0.8f)]
    [InlineData(FillMethod.Radial360, (int)FillOrigin360.Top, false, 0.25f, 0.25f, 0.2f, 0.8f, 0.8f, 0.8f)]
    [InlineData(FillMethod.Radial360, (int)FillOrigin360.Bottom, true, 0.5f, 0.5f, 0.2f, 0.5f, 0.8f, 0.5f)]
    [InlineData(FillMethod.Radial360, (int)FillOrigin360.Right, false, 0.125f, 0.125f, 0.95f, 0.6f, 0.95f, 0.4f)]
    [InlineData(FillMethod.Radial360, (int)FillOrigin360.Left, true, 0.75f, 0.75f, 0.8f, 0.2f, 0.2f, 0.2f)]
    [InlineData(FillMethod.Radial360, (int)FillOrigin360.Top, true, 1f, 1f, 0.1f, 0.9f, -1f, -1f)]
    public void A_fill_shows_the_part_its_method_origin_and_direction_say(FillMethod method, int origin, bool clockwise, float amount, float fraction,
        float inX, float inY, float outX, float outY)
    {
        // Amounts are fractions of the whole image and the area must match them. For instance, a
        // radial fill of 0.25 from the top going clockwise covers the upper right quarter, so
        // (0.8, 0.8) is inside and (0.2, 0.8) is not; turned the other way, the two swap. A full
        // fill hides nothing, so the last row uses a point outside the square as its hidden one.
        var poly = FillGeometry.Polygon(method, origin, clockwise, amount);
        Assert.Equal(fraction, FillGeometry.Area(poly), 3);
        Assert.True(FillGeometry.Contains(poly, new Vector2(inX, inY)));
        Assert.False(FillGeometry.Contains(poly, new Vector2(outX, outY)));
    }

    /// <summary>
    /// Radial fills sweep by angle, so their area equals the amount only at multiples of one
    /// eighth; between those, the square's straight edges make it differ.
    /// </summary>
    [Fact]
    public void A_radial_fill_at_odd_angles_cuts_the_square_along_the_ray()
    {
        // 36 degrees from the right edge: a triangle up to tan 36 of the half side, less than a tenth of the area
        var poly = FillGeometry.Polygon(FillMethod.Radial360, (int)FillOrigin360.Right, false, 0.1f);
        // The triangle has a base of 0.5 and a height of 0.5 * tan 36, so its area is 0.125 * tan
        // 36, about 0.0908, for an amount of 0.1.
        Assert.Equal(0.125f * MathF.Tan(36f * MathF.PI / 180f), FillGeometry.Area(poly), 4);
        // growing the amount never shrinks what is drawn
        float last = 0;
        // Takes 41 steps so that both the empty and the full fill are included. The small
        // allowance in the comparison covers float rounding between neighbouring steps.
        for (int i = 0; i <= 40; i++)
        {
            float a = FillGeometry.Area(FillGeometry.Polygon(FillMethod.Radial360, (int)FillOrigin360.Bottom, true, i / 40f));
            Assert.True(a >= last - 1e-5f, $"area fell at {i}/40");
            last = a;
        }
        Assert.Equal(1f, last, 4);
    }

    /// <summary>
    /// Makes a single image whose type is set to Filled, since a simple image takes no notice of
    /// its fill amount.
    /// </summary>
    static (GameHost host, Image image) Filled()
    {
        var host = new GameHost(new SeededRandom(1));
        ScreenInfo.Of(host).SetSize(540, 960);
        var root = UiRoot.Create(host);
        var rt = UiRoot.CreateElement(host, "ring", root.FindRequired("Normal")).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = "Circle"; img.Type = ImageType.Filled;
        return (host, img);
    }

    /// <summary>
    /// Collects the list anew on each call, so it shows the image as it is now. Single also demands
    /// that the image is listed exactly once, even when its fill is zero.
    /// </summary>
    static DrawItem ItemOf(GameHost host, Image img) => UiDrawList.Collect(host).Single(i => i.Source == img.GameObject);

    [Fact]
    public void The_draw_list_carries_the_fill_for_the_back_end_and_tests()
    {
        var (host, img) = Filled();
        img.FillMethod = FillMethod.Radial360; img.FillOrigin = (int)FillOrigin360.Top; img.FillClockwise = false; img.FillAmount = 0.5f;
        var it = ItemOf(host, img);
        // The item carries the raw settings as well as the derived fraction and polygon, and both
        // have to describe the same fill.
        Assert.Equal((FillMethod.Radial360, (int)FillOrigin360.Top, false, 0.5f), (it.FillMethod, it.FillOrigin, it.FillClockwise, it.Fill));
        Assert.Equal(0.5f, it.DrawnFraction, 3);
        // the left half: counter-clockwise from the top
        Assert.True(FillGeometry.Contains(it.FillPolygon(), new Vector2(0.2f, 0.5f)));

        // out of range and not-a-number amounts are clamped, never drawn wrong
        img.FillAmount = 1.7f; Assert.Equal(1f, ItemOf(host, img).DrawnFraction);
        img.FillAmount = -0.2f; Assert.Equal(0f, ItemOf(host, img).DrawnFraction);
        // NaN fails ordinary comparisons, so it can slip through a clamp made of them; here it has
        // to come out as an empty fill.
        img.FillAmount = float.NaN; Assert.Equal(0f, ItemOf(host, img).DrawnFraction);

        // a simple image ignores its fill amount
        img.FillAmount = 0.3f; img.Type = ImageType.Simple;
        Assert.Equal(1f, ItemOf(host, img).DrawnFraction);
    }

    /// <summary>
    /// FillVertical is a second way to set FillMethod: true selects Vertical, and false returns to
    /// Horizontal only from Vertical.
    /// </summary>
    [Fact]
    public void A_vertical_fill_still_switches_between_the_bar_directions()
    {
        var (host, img) = Filled();
        img.FillAmount = 0.4f;
        img.FillVertical = true;
        Assert.Equal(FillMethod.Vertical, img.FillMethod);
        Assert.True(ItemOf(host, img).FillVertical);
        img.FillVertical = false;
        Assert.Equal(FillMethod.Horizontal, img.FillMethod);
        // turning it off does not undo a radial fill
        img.FillMethod = FillMethod.Radial360;
        img.FillVertical = false;
        Assert.Equal(FillMethod.Radial360, img.FillMethod);
    }
}

public class WorldCanvasTests
{
    /// <summary>
    /// One world-space label seen by a world camera, with no screen interface present. The label
    /// has a button that fills it, whose clicks are collected in Clicks.
    /// </summary>
    sealed class Fixture
    {
        public readonly GameHost Host = new(new SeededRandom(1));
        public readonly ScriptedInput Input = new();
        public readonly WorldCamera Cam;
        public readonly Canvas Canvas;
        public readonly Image Image;
        public readonly List<string> Clicks = new();
        public Fixture()
        {
            ScreenInfo.Of(Host).SetSize(540, 960);
            Host.Input = Input;
            var camGo = Host.CreateObject("cam");
            camGo.LocalPosition = new Vector3(0, 0, -10);
            Cam = camGo.AddComponent<WorldCamera>();
            // The size is half the height seen: 960 pixels over 10 world units make 96 pixels per
            // unit.
            Cam.OrthographicSize = 5f; // 96 pixels per unit
            // 200 x 100 canvas units at 1/100 world unit each: a 2 x 1 label centred on (1, 2)
            var go = Host.CreateObject("label");
            go.LocalPosition = new Vector3(1, 2, 0);
            go.LocalScale = new Vector3(0.01f, 0.01f, 1);
            go.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
            Canvas = go.AddComponent<Canvas>();
            // In this mode the object's own transform places and scales the canvas. With no
            // interface root involved, the 540 by 960 screen scale of 0.5 plays no part in the
            // label's size.
            Canvas.RenderMode = CanvasRenderMode.WorldSpace;
            Canvas.SortingLayerName = "EItemMiddle"; Canvas.SortingOrder = 5;
            var rt = UiRoot.CreateElement(Host, "back", go).Stretch();
            Image = rt.GameObject.AddComponent<Image>();
            Image.Sprite = "White";
            rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => Clicks.Add("label"));
        }
        /// <summary>
        /// Sprites made here differ only in name, layer and order and stand in the same place, so
        /// their sequence in a draw list can come only from the sorting.
        /// </summary>
        public SpriteRenderer Sprite(string name, string layer, int order)
        {
            var sr = Host.CreateObject(name).AddComponent<SpriteRenderer>();
            sr.Sprite = "Match1"; sr.SortingLayerName = layer; sr.SortingOrder = order;
            return sr;
        }
        /// <summary>
        /// Steps through the queued tap and one frame more, so that Clicks is up to date when it
        /// returns.
        /// </summary>
        public void Tap(Vector2 p) { Input.Tap(p); Host.StepFrames(Input.PendingFrames + 1); }
    }

    /// <summary>
    /// Compares to two decimals, because the way through the camera leaves small float errors.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    /// <summary>
    /// The layer decides first and the order within it second. The sprites are made in a different
    /// sequence from the expected one, so creation order cannot pass by chance. The label's order
    /// of 5 puts it between the sprites at 0 and 10.
    /// </summary>
    [Fact]
    public void A_world_canvas_is_drawn_by_the_world_camera_among_the_sprites_by_layer_and_order()
    {
        var f = new Fixture();
        f.Sprite("top", "EItemTop", 0);
        f.Sprite("above", "EItemMiddle", 10);
        f.Sprite("below", "EItemMiddle", 0);
        var names = DrawList.CollectWorld(f.Host, f.Cam).Select(i => i.Source!.Name).ToList();
        Assert.Equal(new[] { "below", "back", "above", "top" }, names);
        // not an overlay: the screen's interface list leaves it out
        Assert.DoesNotContain(UiDrawList.Collect(f.Host), i => i.Source == f.Image.GameObject);

        // On the higher layer even an order of -1 draws above everything on the middle layer, yet
        // still below the sprite with order 0 on the same layer.
        f.Canvas.SortingLayerName = "EItemTop"; f.Canvas.SortingOrder = -1;
        names = DrawList.CollectWorld(f.Host, f.Cam).Select(i => i.Source!.Name).ToList();
        Assert.Equal(new[] { "below", "above", "back", "top" }, names);
    }

    [Fact]
    public void A_world_canvas_is_placed_by_its_transform_in_the_cameras_pixels()
    {
        var f = new Fixture();
        var item = DrawList.CollectWorld(f.Host, f.Cam).Single(i => i.Source == f.Image.GameObject);
        // The item is listed among world sprites, but its position and size are already in the
        // camera's pixels.
        Assert.True(item.ScreenSpace);
        // top-left corner (0, 2.5) in the world
        Near(new Vector2(270, 240), item.Position);
        // The corner (0, 2.5) falls at x = 270 and y = 480 - 2.5 * 96 = 240; 2 by 1 world units
        // give 192 by 96 pixels.
        Assert.Equal(192f, item.Size.X, 3); Assert.Equal(96f, item.Size.Y, 3);

        // Moving the camera one unit to the right shifts the label 96 pixels to the left, from 270
        // to 174.
        f.Cam.GameObject.LocalPosition = new Vector3(1, 0, -10);
        item = DrawList.CollectWorld(f.Host, f.Cam).Single(i => i.Source == f.Image.GameObject);
        Near(new Vector2(174, 240), item.Position);

        // a camera drawing into a texture sees it in its own pixels, and the main view is untouched after
        var other = f.Host.CreateObject("rt").AddComponent<WorldCamera>();
        // 100 pixels over 10 units make 10 pixels per unit. This camera stands at the origin, so
        // the corner falls at (50, 50 - 25) and the width is 20.
        other.OrthographicSize = 5f; other.TargetTexture = new RenderTarget(100, 100);
        item = DrawList.CollectWorld(f.Host, other).Single(i => i.Source == f.Image.GameObject);
        Near(new Vector2(50, 25), item.Position);
        Assert.Equal(20f, item.Size.X, 3);
        // Collecting for the texture must not leave its measures behind. The main camera still
        // stands at x = 1, right under the label's centre, which therefore lies at x = 270 and two
        // units above the middle.
        Near(new Vector2(270, 480 - 2 * 96), f.Image.RectTransform.ScreenPosition);
    }

    /// <summary>
    /// Follows one label through a series of changes and taps the same world point after each, so
    /// the last entry in Clicks tells who took the tap.
    /// </summary>
    [Fact]
    public void A_world_canvas_is_hit_tested_through_its_camera_under_the_screen_interface()
    {
        var f = new Fixture();
        // The label covers 0 to 2 across and 1.5 to 2.5 upwards, so this point is well inside it,
        // while the one at -0.5 below lies to its left.
        var onLabel = f.Cam.WorldToScreen(new Vector3(1.5f, 2.2f, 0));
        f.Tap(onLabel);
        Assert.Equal(new[] { "label" }, f.Clicks);
        f.Tap(f.Cam.WorldToScreen(new Vector3(-0.5f, 2f, 0)));
        Assert.Single(f.Clicks);

        // the camera moves, the label's screen place moves with it
        f.Cam.GameObject.LocalPosition = new Vector3(0, 1, -10);
        // The old pixel now shows a world height of 3.2, above the label's top edge, so the tap
        // must miss.
        f.Tap(onLabel);
        Assert.Single(f.Clicks);
        f.Tap(f.Cam.WorldToScreen(new Vector3(1.5f, 2.2f, 0)));
        Assert.Equal(2, f.Clicks.Count);

        // an overlay over the same point takes the tap
        var root = UiRoot.Create(f.Host);
        // The overlay belongs to the screen and lies above the world, whatever the label's sorting
        // order is.
        var cover = UiRoot.CreateElement(f.Host, "cover", root.FindRequired("PopUp")).Stretch();
        cover.GameObject.AddComponent<Image>().Sprite = "White";
        cover.GameObject.AddComponent<Button>().OnClick.AddListener(() => f.Clicks.Add("cover"));
        f.Tap(f.Cam.WorldToScreen(new Vector3(1.5f, 2.2f, 0)));
        Assert.Equal("cover", f.Clicks[^1]);
        cover.GameObject.SetActive(false);

        // of two world-space canvases over one point, the one drawn later takes the tap
        var tag = f.Host.CreateObject("tag");
        tag.LocalPosition = new Vector3(1.5f, 2.2f, 0); tag.LocalScale = new Vector3(0.01f, 0.01f, 1);
        // 40 units at 0.01 make a tag of 0.4 world units, centred on the tapped point inside the
        // label.
        tag.AddComponent<RectTransform>().SizeDelta = new Vector2(40, 40);
        var tagCanvas = tag.AddComponent<Canvas>();
        tagCanvas.RenderMode = CanvasRenderMode.WorldSpace; tagCanvas.SortingLayerName = "EItemMiddle"; tagCanvas.SortingOrder = 6;
        var tagRt = UiRoot.CreateElement(f.Host, "tagBack", tag).Stretch();
        tagRt.GameObject.AddComponent<Image>().Sprite = "White";
        tagRt.GameObject.AddComponent<Button>().OnClick.AddListener(() => f.Clicks.Add("tag"));
        f.Tap(f.Cam.WorldToScreen(new Vector3(1.5f, 2.2f, 0)));
        Assert.Equal("tag", f.Clicks[^1]);
        // The tag drops from 6 to 4, below the label's order of 5, and the tap goes to the label
        // again: hit order follows draw order.
        tagCanvas.SortingOrder = 4;
        f.Tap(f.Cam.WorldToScreen(new Vector3(1.5f, 2.2f, 0)));
        Assert.Equal("label", f.Clicks[^1]);
        tag.SetActive(false);
        // Remembers the count, because the final check is that a tap adds no click at all.
        int before = f.Clicks.Count;

        // a camera that does not see the canvas's layer neither draws nor reaches it
        f.Cam.CullingMask = Layers.Mask("EGrid");
        Assert.Empty(DrawList.CollectWorld(f.Host, f.Cam));
        f.Tap(f.Cam.WorldToScreen(new Vector3(1.5f, 2.2f, 0)));
        Assert.Equal(before, f.Clicks.Count);
    }

    /// <summary>
    /// Background comes before Default and Default before UI, whatever the orders are, so d with 9
    /// is first and a with 0 last. An unknown layer name ranks as Default: f ties with b and c at 5
    /// and comes after them by its place in the tree.
    /// </summary>
    [Fact]
    public void World_canvases_come_bottom_first_by_layer_then_order_and_equal_ones_in_tree_order()
    {
        var host = new GameHost();
        var canvases = new (string name, string layer, int order)[]
        {
            ("a", "UI", 0), ("b", "Default", 5), ("c", "Default", 5), ("d", "Background", 9), ("e", "Default", -1), ("f", "no such layer", 5),
        };
        foreach (var (name, layer, order) in canvases)
        {
            var c = host.CreateObject(name).AddComponent<Canvas>();
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.SortingLayerName = layer;
            c.SortingOrder = order;
        }
        // A canvas left in its default mode must not appear in the list of world canvases.
        host.CreateObject("screen").AddComponent<Canvas>();
        Assert.Equal(new[] { "d", "e", "b", "c", "f", "a" }, UiDrawList.WorldCanvases(host).Select(c => c.GameObject.Name));
    }
}

public class TextMeasurerTests
{
    /// <summary>
    /// Gives characters the same width, a fixed multiple of the font size, so that text widths can
    /// be worked out by hand.
    /// </summary>
    sealed class Fixed(float advance) : ITextMeasurer
    {
        public float Advance(int codepoint, float fontSize) => advance * fontSize;
    }

    /// <summary>
    /// Three characters at 10 times a font size of 2 measure 60 on this thread, while a thread
    /// started meanwhile must get the same width as before the override.
    /// </summary>
    [Fact]
    public void A_thread_measuring_with_its_own_measurer_leaves_other_threads_on_the_shared_one()
    {
        float shared = TextLayout.Width("abc", 2f), other = -1, inside;
        using (TextLayout.UseOnThisThread(new Fixed(10)))
        {
            inside = TextLayout.Width("abc", 2f);
            var t = new Thread(() => other = TextLayout.Width("abc", 2f));
            t.Start();
            // Waiting here makes sure that the other thread has measured and stored its result
            // while the override is still in force, and that the value can be read safely below.
            t.Join();
        }
        Assert.Equal(60f, inside);
        Assert.Equal(shared, other);
        // Leaving the using block has put this thread back on the shared measurer.
        Assert.Equal(shared, TextLayout.Width("abc", 2f));
    }

    /// <summary>
    /// The resolved size may be kept between reads, but a change of text, box or font size has to
    /// renew it. The test changes one of them at a time and reads the size after each change.
    /// </summary>
    [Fact]
    public void A_best_fit_label_follows_its_text_and_box_after_measuring_once()
    {
        using var _ = TextLayout.UseOnThisThread(new Fixed(0.6f));
        var host = new GameHost(new SeededRandom(1));
        var t = host.CreateObject("label").AddComponent<UiText>();
        t.RectTransform.SizeDelta = new Vector2(300, 60);
        t.FontSize = 40; t.BestFit = true; t.Wrap = false;
        t.Text = "short";
        // Five characters of 0.6 em at size 40 are 120 wide, so the text fits the box of 300 and
        // keeps its full size.
        Assert.Equal(40, t.ResolvedFontSize);
        t.Text = "a much longer line of text";
        float small = t.ResolvedFontSize;
        // 26 characters at size 40 would be 624 wide, so the size has to drop until the line fits
        // the 300 of the box, but not below the minimum.
        Assert.True(small < 40 && small >= t.MinFontSize);
        Assert.Equal(small, t.ResolvedFontSize);
        // Only the box changes here. The line of 624 now fits in 2000, so a size kept from the
        // narrow box would be wrong.
        t.RectTransform.SizeDelta = new Vector2(2000, 60);
        Assert.Equal(40, t.ResolvedFontSize);
        t.RectTransform.SizeDelta = new Vector2(300, 60);
        t.Text = "short";
        Assert.Equal(40, t.ResolvedFontSize);
        // The font size is the upper limit of the fit, so lowering it has to lower the result even
        // though the text fitted before.
        t.FontSize = 30;
        Assert.Equal(30, t.ResolvedFontSize);
    }
}

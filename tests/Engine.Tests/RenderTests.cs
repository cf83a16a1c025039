/*
 * Checks the drawing side of the engine without a window: cameras, draw lists, masks, materials,
 * art sprites, the headless runner, colour tweens and the stock of spare render textures. Most
 * scene tests build a GameHost, add objects and components, and then read the list that would be
 * drawn, so order, culling and clipping are compared as data and not as pixels. Renders into a
 * texture are likewise read back as queued requests. The art tests do look at pixels, through
 * sprites painted by an ArtCatalogue.
 */
using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.Engine.Tests;

public class RenderTests
{
    /// <summary>
    /// A 540x960 screen and the default size of 5 give ten world units over 960 pixels, or 96
    /// pixels per unit. The expected numbers in the tests below build on this.
    /// </summary>
    static (GameHost host, WorldCamera cam) Scene(float x = 0, float y = 0, float size = 5f)
    {
        var host = new GameHost(new SeededRandom(1));
        ScreenInfo.Of(host).SetSize(540, 960);
        var go = host.CreateObject("cam");
        go.LocalPosition = new Vector3(x, y, -10);
        var cam = go.AddComponent<WorldCamera>();
        cam.OrthographicSize = size;
        return (host, cam);
    }

    [Theory]
    [InlineData(1f, 2f, 270f, 480f)]     // the camera's centre is the screen's centre
    [InlineData(1f, 7f, 270f, 0f)]       // size 5 above the centre is the top edge (y grows downward)
    [InlineData(1f, -3f, 270f, 960f)]
    [InlineData(3.8125f, 2f, 540f, 480f)] // half width = size * aspect = 5 * 0.5625
    public void World_to_screen_follows_the_cameras_size_and_position(float wx, float wy, float sx, float sy)
    {
        // The camera stands at (1, 2). For x = 3.8125 the offset is 2.8125 units, times 96 is 270
        // pixels, plus the centre's 270 gives 540.
        var (_, cam) = Scene(1, 2);
        var s = cam.WorldToScreen(new Vector3(wx, wy, 0));
        Assert.Equal(sx, s.X, 3);
        Assert.Equal(sy, s.Y, 3);
        // The inverse mapping must return to the starting point, which ties the two methods to the
        // same scale and the same flipped y.
        var back = cam.ScreenToWorld(s);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void A_screen_resize_changes_pixels_per_unit_not_the_view_height()
    {
        var (host, cam) = Scene(size: 6.7686f);
        ScreenInfo.Of(host).SetSize(1080, 1920);
        // The size is half the view's height in units, so the scale is 1920 / 13.5372, about 141.8
        // pixels per unit, while the height in units stays as it was.
        Assert.Equal(1920 / (2 * 6.7686f), cam.PixelsPerUnit, 3);
        Assert.Equal(2 * 6.7686f, cam.ViewRect().Height, 3);
        Assert.Equal(new Vector2(0.5f, 0.5f), cam.WorldToViewport(Vector3.Zero));
    }

    [Fact]
    public void The_draw_order_is_layer_then_order_then_tree_and_skips_inactive_and_culled()
    {
        var (host, cam) = Scene();
        // Objects are added out of drawing order on purpose, so a list that merely kept the order
        // of creation would fail.
        SpriteRenderer Add(string name, string layer, int order)
        {
            var sr = host.CreateObject(name).AddComponent<SpriteRenderer>();
            sr.Sprite = "Match1"; sr.SortingLayerName = layer; sr.SortingOrder = order;
            return sr;
        }
        Add("top", "EItemTop", 0);
        Add("mid5", "EItemMiddle", 5);
        Add("mid1", "EItemMiddle", 1);
        // Ties with mid1 on layer and order, so its place after mid1 can only come from the object
        // tree.
        Add("mid1b", "EItemMiddle", 1);
        // Order 99 does not lift it above the middle layer, because the sorting layer is compared
        // first.
        Add("bottom", "EItemBottom", 99);
        Add("hidden", "EItemTop", 3).GameObject.SetActive(false);
        var culled = Add("grid", "EItemTop", 4);
        // The object's Layer, which the camera's mask tests, is separate from the sorting layer
        // that decides the drawing order. This sprite is dropped by the former although its
        // sorting layer is a visible one.
        culled.GameObject.Layer = Layers.NameToLayer("EGrid");
        cam.CullingMask = Layers.Everything & ~Layers.Mask("EGrid");

        var names = DrawList.CollectWorld(host, cam).Select(i => i.Source!.Name).ToArray();
        Assert.Equal(new[] { "bottom", "mid1", "mid1b", "mid5", "top" }, names);
    }

    [Fact]
    public void A_sorting_group_sorts_its_subtree_as_one_unit()
    {
        var (host, cam) = Scene();
        var layer = host.CreateObject("layer_4");
        var g = layer.AddComponent<SortingGroup>();
        g.SortingLayerName = "EItemMiddle"; g.SortingOrder = 40;
        var inGroup = host.CreateObject("inGroup", layer).AddComponent<SpriteRenderer>();
        // On its own this sprite would be drawn last. Inside the group its layer and order count
        // only against its siblings, and the group as a whole sorts at 40, below the 50 of
        // "outside".
        inGroup.Sprite = "Match1"; inGroup.SortingLayerName = "EItemTop"; inGroup.SortingOrder = 1000;
        var outside = host.CreateObject("outside").AddComponent<SpriteRenderer>();
        outside.Sprite = "Match2"; outside.SortingLayerName = "EItemMiddle"; outside.SortingOrder = 50;
        var names = DrawList.CollectWorld(host, cam).Select(i => i.Source!.Name).ToArray();
        Assert.Equal(new[] { "inGroup", "outside" }, names);
    }

    [Fact]
    public void A_render_into_a_texture_takes_the_scene_as_it_is_at_the_call()
    {
        var (host, _) = Scene();
        var maskCam = host.CreateObject("mask").AddComponent<WorldCamera>();
        maskCam.TargetTexture = RenderTargets.GetTemporary(host, "grid");
        var sr = host.CreateObject("cell").AddComponent<SpriteRenderer>();
        sr.Sprite = "Cell";
        maskCam.Render();
        // Hidden between the two renders: the first request must keep the sprite it captured and
        // the second must be empty. A request that looked at the scene later would show the same
        // content twice.
        sr.GameObject.SetActive(false);
        maskCam.Render();
        var reqs = RenderRequests.Of(host).Pending;
        Assert.Equal(2, reqs.Count);
        Assert.Single(reqs[0].Items);
        Assert.Empty(reqs[1].Items);
        Assert.Equal(2, maskCam.TargetTexture.RenderCount);
        // The temporary target was asked for by name only and has taken the size of the screen.
        Assert.Equal((540, 960), (maskCam.TargetTexture.Width, maskCam.TargetTexture.Height));
    }

    [Fact]
    public void A_mask_render_takes_only_the_interface_holes_on_its_layers()
    {
        var (host, _) = Scene();
        var root = UiRoot.Create(host);
        var hole = UiRoot.CreateElement(host, "hole", root.FindRequired("PopUp")).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        // Only the hole gets this layer. The panel keeps its own and is the element the mask must
        // leave out.
        hole.GameObject.Layer = Layers.NameToLayer("EHole");
        hole.GameObject.AddComponent<Image>().Sprite = "Circle";
        var other = UiRoot.CreateElement(host, "panel", root.FindRequired("PopUp")).Stretch();
        other.GameObject.AddComponent<Image>().Sprite = "Panel";
        var mask = host.CreateObject("maskCam").AddComponent<WorldCamera>();
        mask.TargetTexture = RenderTargets.GetTemporary(host, "holes");
        mask.CullingMask = Layers.Mask("EHole");
        // The camera has to be told to take interface elements; the culling mask then picks among
        // them.
        mask.IncludeInterface = true;
        mask.Render();
        var item = Assert.Single(RenderRequests.Of(host).Pending[0].Items);
        Assert.True(item.ScreenSpace);
        Assert.Equal("Circle", item.Sprite);
        // The mask render takes nothing away from the normal interface list, which still has both
        // the hole and the panel.
        Assert.Equal(2, UiDrawList.Collect(host).Count);
    }

    [Fact]
    public void An_element_whose_masks_do_not_overlap_is_not_drawn_and_one_inside_them_is_cut_to_them()
    {
        var (host, _) = Scene();
        var root = UiRoot.Create(host);
        var view = UiRoot.CreateElement(host, "view", root.FindRequired("Normal")).Stretch();
        // The outer of two nested masks. The picture below sits under both, so it may be seen only
        // where they overlap.
        view.GameObject.AddComponent<RectMask2D>();
        // a page beside the view, as a pager's neighbour is, with a picture running far past its sides
        var page = UiRoot.CreateElement(host, "page", view.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(3000, 0), new Vector2(540, 960));
        page.GameObject.AddComponent<RectMask2D>();
        var wide = UiRoot.CreateElement(host, "meadow", page.GameObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 960));
        wide.GameObject.AddComponent<Image>().Sprite = "White";
        Assert.DoesNotContain(UiDrawList.Collect(host), i => i.Source == wide.GameObject);

        // Moves the page part of the way back so that it straddles the view's edge. The expected
        // clip is then the overlap, smaller than either mask, and not just that of the nearest
        // parent.
        page.AnchoredPosition = new Vector2(200, 0);
        var item = Assert.Single(UiDrawList.Collect(host), i => i.Source == wide.GameObject);
        Assert.Equal(page.ScreenRect().Intersect(view.ScreenRect()), item.Clip);
    }

    [Fact]
    public void Material_copies_are_owned_per_renderer_and_darken_scales_colour()
    {
        var host = new GameHost(new SeededRandom(1));
        var shared = new Material("Darken");
        shared.SetFloat("_Darken", 0.5f);
        var a = host.CreateObject("a").AddComponent<SpriteRenderer>();
        var b = host.CreateObject("b").AddComponent<SpriteRenderer>();
        a.Material = shared; b.Material = shared;
        // Reading Material gives this renderer a copy of its own, so the change stays with a. If
        // the shared object were handed out, b would drop to 0.25 as well.
        a.Material.SetFloat("_Darken", 0.25f);
        Assert.Equal(0.5f, b.Material.GetFloat("_Darken"));
        // Darkening multiplies the colour by 0.5, so white's red becomes 0.5 while alpha stays at
        // 1.
        Assert.Equal(0.5f, b.Material.Apply(Color4.White).R, 3);
        Assert.Equal(1f, b.Material.Apply(Color4.White).A);
    }

    [Fact]
    public void A_number_on_a_world_text_reads_and_draws_as_its_decimal_text_and_is_written_out_only_when_looked_at()
    {
        var (host, cam) = Scene();
        var t = host.CreateObject("count").AddComponent<TextMesh>();
        // The values sit where the digit count or the thousands change, plus the sign and both int
        // limits; int.MinValue is the one whose negation does not fit an int.
        foreach (var n in new[] { 0, 7, 999, 1000, 999_999, 1_000_000, -12, int.MaxValue, int.MinValue })
        {
            t.SetNumber(n);
            // The draw list is read first, so the string is made there; Assert.Same then shows
            // that the Text property returns that string and does not format again.
            var drawn = DrawList.CollectWorld(host, cam).Single(i => i.Kind == DrawKind.Text).Text;
            Assert.Equal(n.ToString(CultureInfo.InvariantCulture), drawn);
            Assert.Same(drawn, t.Text);
            // the same number again keeps the text it has
            t.SetNumber(n);
            Assert.Same(drawn, t.Text);
        }
        // a text set over a number is shown, and a number set over a text, the one shown before included
        t.SetNumber(5);
        t.Text = "five";
        Assert.Equal("five", t.Text);
        // 5 was also the last number set before "five". A shortcut that compared only numbers
        // would see no change and leave the word standing.
        t.SetNumber(5);
        Assert.Equal("5", t.Text);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten thousand changes with no read in between must allocate nothing; only the read of
        // Text after the loop writes out the last number, 990,001.
        for (int n = 1_000_000; n > 990_000; n--) t.SetNumber(n);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("990001", t.Text);
    }

    [Fact]
    public void A_trail_forgets_points_older_than_its_time()
    {
        var (host, _) = Scene();
        var go = host.CreateObject("flyer");
        var trail = go.AddComponent<TrailRenderer>();
        // The ten frames below fit within this quarter second, so none of their points has expired
        // when they are counted.
        trail.Time = 0.25f;
        for (int i = 0; i < 10; i++) { go.LocalPosition = new Vector3(i * 0.1f, 0, 0); host.StepFrame(); }
        Assert.InRange(trail.PointCount, 10, 10);
        // With emitting off no new points arrive, and twenty further frames outlast the 0.25 s,
        // which empties the trail.
        trail.Emitting = false;
        host.StepFrames(20);
        Assert.Equal(0, trail.PointCount);
    }
}

/// <summary>
/// Covers how an ArtCatalogue turns a key into a painted sprite: the lookup of names, the
/// placeholder for unknown keys, the reuse of painted sprites and added recipes.
/// </summary>
public class RenderArtTests
{
    [Fact]
    public void Every_built_in_key_paints_without_falling_back_to_the_placeholder()
    {
        var cat = ArtCatalogue.CreateDefault();
        using var log = Log.Capture();
        // A family is the front part of a numbered key, so "_3" is added to make one that can be
        // resolved.
        foreach (var key in cat.Keys.Concat(cat.Families.Select(f => f + "_3")))
        {
            var s = cat.Resolve(key);
            Assert.False(s.IsPlaceholder, key);
            Assert.Equal(s.Width * s.Height * 4, s.Pixels.Length);
            // Pixels hold four bytes each with alpha last, so index i % 4 == 3 picks the alpha
            // values. One above 100 is enough to show that something was painted.
            Assert.True(s.Pixels.Where((_, i) => i % 4 == 3).Any(a => a > 100), $"{key} is empty");
        }
        // the log is shared with tests running alongside: look at the art's own lines only
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("art:"));
    }

    [Theory]
    [InlineData("e_Match1", "Match1")]
    [InlineData("ef_glow", "glow")]
    [InlineData("Ice_4", null)]
    [InlineData("Missile", null)]
    public void Keys_resolve_through_prefixes_families_and_aliases(string key, string? sameAs)
    {
        var cat = ArtCatalogue.CreateDefault();
        var s = cat.Resolve(key);
        Assert.False(s.IsPlaceholder);
        // The pixels are compared, not the objects, so the prefixed key need only paint the same
        // picture. A null in the data means that just the absence of a placeholder is checked.
        if (sameAs != null) Assert.Equal(cat.Resolve(sameAs).Pixels, s.Pixels);
    }

    [Fact]
    public void An_unknown_key_gets_a_labelled_placeholder_and_one_warning()
    {
        var cat = ArtCatalogue.CreateDefault();
        using var log = Log.Capture();
        var a = cat.Resolve("e_nothing_like_this");
        var b = cat.Resolve("e_nothing_like_this");
        Assert.True(a.IsPlaceholder);
        Assert.Equal("e_nothing_like_this", a.Label);
        // The placeholder is kept like any other sprite, which is why the second lookup adds no
        // second warning.
        Assert.Same(a, b);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("e_nothing_like_this"));
        // A null key is answered with a placeholder too and does not throw.
        Assert.True(cat.Resolve(null).IsPlaceholder);
    }

    [Fact]
    public void The_life_count_changes_the_obstacle_drawing()
    {
        var cat = ArtCatalogue.CreateDefault();
        Assert.NotEqual(cat.Resolve("Ice_2").Pixels, cat.Resolve("Ice_3").Pixels);
        // A key without a number stands for one life: "Ice" must look the same as "Ice_1".
        Assert.Equal(cat.Resolve("Ice").Pixels, cat.Resolve("Ice_1").Pixels);
    }

    [Fact]
    public void The_six_pieces_differ_in_colour_and_in_shape()
    {
        var cat = ArtCatalogue.CreateDefault();
        var sprites = Enumerable.Range(1, 6).Select(i => cat.Resolve("Match" + i)).ToArray();
        // Reduces a sprite to its outline: true where alpha is above 200, so soft edges do not
        // count as shape.
        bool[] Mask(ArtSprite s) => Enumerable.Range(0, s.Width * s.Height).Select(i => s.Pixels[i * 4 + 3] > 200).ToArray();
        (float r, float g, float b) Mean(ArtSprite s)
        {
            // Averages the colour over the same nearly opaque pixels. With none of them the
            // division gives NaN, and the colour check below then fails, as it should for an empty
            // sprite.
            double r = 0, g = 0, b = 0; int n = 0;
            for (int i = 0; i < s.Width * s.Height; i++)
                if (s.Pixels[i * 4 + 3] > 200) { r += s.Pixels[i * 4]; g += s.Pixels[i * 4 + 1]; b += s.Pixels[i * 4 + 2]; n++; }
            return ((float)(r / n), (float)(g / n), (float)(b / n));
        }
        var masks = sprites.Select(Mask).ToArray();
        var means = sprites.Select(Mean).ToArray();
        // Starting j at i + 1 compares each pair once, 15 pairs for the six pieces.
        for (int i = 0; i < 6; i++)
            for (int j = i + 1; j < 6; j++)
            {
                // Counts the pixels covered in just one of the two. The limit is a twenty-fifth of
                // the area: a 100x100 sprite would need more than 400 such pixels.
                int diff = masks[i].Zip(masks[j]).Count(p => p.First != p.Second);
                Assert.True(diff > masks[i].Length / 25, $"Match{i + 1} and Match{j + 1} have nearly the same outline");
                var (a, b) = (means[i], means[j]);
                // Adds up the differences of the three channel means, from 0 to 765; the pair must
                // differ by more than 60.
                float d = MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
                Assert.True(d > 60, $"Match{i + 1} and Match{j + 1} have nearly the same colour");
            }
    }

    [Fact]
    public void Prewarming_paints_once_and_resolving_hands_out_the_same_sprite()
    {
        var cat = ArtCatalogue.CreateDefault();
        // Painted before the prewarm, so the check at the end shows that Prewarm skips finished
        // sprites and does not replace them.
        var before = cat.Resolve("Bomb");
        cat.Prewarm();
        Assert.All(cat.Keys, k => Assert.True(cat.IsPainted(k), k));
        Assert.Same(before, cat.Resolve("Bomb"));
    }

    [Fact]
    public void Registered_recipes_replace_and_extend_the_table()
    {
        var cat = ArtCatalogue.CreateDefault();
        // A 16x16 pixel recipe one world unit wide; WorldSize must return that unit size and not
        // the pixel size.
        cat.Register("e_custom", new ArtRecipe(16, 16, Vector2.One, c => c.Draw(Shapes.Circle(Vector2.Zero, 0.5f), Color4.White)));
        Assert.False(cat.Resolve("e_custom").IsPlaceholder);
        Assert.Equal(Vector2.One, cat.WorldSize("e_custom"));
    }
}

public class PresentationRunnerTests
{
    [Fact]
    public void A_headless_run_steps_the_frames_and_logs_the_first_screen_once()
    {
        using var log = Log.Capture();
        int frames = 0;
        var host = new GameHost(new SeededRandom(3));
        // The callback builds the scene, and its counter is raised by Update, so the total shows
        // that exactly the requested five frames ran.
        int rc = PlatformRunner.Run(new RunOptions { Headless = true, Frames = 5 }, h => h.CreateObject("counter").AddComponent<FrameCounter>().OnFrame = () => frames++, host);
        Assert.Equal(0, rc);
        Assert.Equal(5, frames);
        Assert.Single(log.Messages(), m => m == PlatformRunner.FirstScreenLog);
    }

    /// <summary>
    /// Passes the quit hook on to a delegate, so a test can note the moment at which the component
    /// is told.
    /// </summary>
    sealed class QuitWatcher : Component
    {
        public Action? OnQuit;
        protected internal override void OnApplicationQuit() => OnQuit?.Invoke();
    }

    [Fact]
    public void A_run_that_ends_by_its_frame_count_still_quits_once_before_the_scene_goes()
    {
        var host = new GameHost(new SeededRandom(3));
        var seen = new List<string>();
        host.Quitting += () => seen.Add("quitting");
        PlatformRunner.Run(new RunOptions { Headless = true, Frames = 3 }, h =>
        {
            var go = h.CreateObject("watcher");
            // Whether the object still exists is looked up when the hook runs, not when the scene
            // is built, so the text records the true order of events.
            go.AddComponent<QuitWatcher>().OnQuit = () => seen.Add("quit with scene " + (go.IsDestroyed ? "gone" : "alive"));
        }, host);
        // Comparing the complete list checks two things: components hear of the quit before the
        // host's event fires, and neither is told twice.
        Assert.Equal(new[] { "quit with scene alive", "quitting" }, seen);
        Assert.True(host.QuitRequested);
    }

    [Theory]
    [InlineData(new[] { "--frames", "180", "--screenshot", "/tmp/x.png" }, 180, "/tmp/x.png", false)]
    [InlineData(new[] { "--headless", "--gallery" }, 0, null, true)]
    [InlineData(new[] { "--frames", "abc" }, 0, null, false)]
    public void The_run_options_come_from_the_command_line(string[] args, int frames, string? shot, bool headless)
    {
        // A frame count that cannot be parsed becomes 0 without an error, the same value as when
        // the option is absent.
        var o = RunOptions.FromArgs(args);
        Assert.Equal((frames, shot, headless), (o.Frames, o.Screenshot, o.Headless));
        Assert.Equal((540, 960), (o.Width, o.Height));
    }

    [Theory]
    [InlineData("1080x1920", 1080, 1920)]
    [InlineData("12x12", 540, 960)]
    [InlineData("wide", 540, 960)]
    [InlineData("270x360", 396, 704)]
    [InlineData("1280x360", 1280, 704)]
    [InlineData("396x704", 396, 704)]
    public void The_size_option_sets_the_window_an_unreadable_size_keeps_the_default_and_one_under_the_minimum_is_raised_to_it(string value, int w, int h)
    {
        // Each side is raised on its own: 1280x360 keeps its width and gets height 704. 12x12 is
        // treated like unreadable text and gives the default 540x960, not the minimum.
        var o = RunOptions.FromArgs(new[] { "--size", value });
        Assert.Equal((w, h), (o.Width, o.Height));
    }

    sealed class FrameCounter : Component
    {
        public Action? OnFrame;
        protected internal override void Update() => OnFrame?.Invoke();
    }
}

public class RenderTweenTests
{
    [Fact]
    public void Tweens_fade_sprites_and_interface_elements_through_their_colour()
    {
        var host = new GameHost(new SeededRandom(1));
        var sr = host.CreateObject("piece").AddComponent<SpriteRenderer>();
        var text = host.CreateObject("label").AddComponent<UiText>();
        sr.Color = Colors.Hex("#FF0000");
        host.Tweens.FadeTo(sr, 0f, 0.5f);
        host.Tweens.ColorTo(text, Color4.Black, 0.5f);
        // Thirty-one frames carry both half-second tweens to their end, so the final values can be
        // checked.
        host.StepFrames(31);
        Assert.Equal(0f, sr.Alpha, 3);
        // The fade touches alpha alone; the red it started with must be left in place.
        Assert.Equal(1f, sr.Color.R, 3);
        Assert.Equal(Color4.Black, text.Color);
    }
}

/// <summary>
/// Covers both halves of keeping spare textures: RenderTargetStock collects what sizes and counts
/// are wanted, and SpareTextures holds the ones made.
/// </summary>
public class RenderTargetStockTests
{
    [Fact]
    public void Asks_for_a_size_keep_the_largest_count_and_are_handed_over_once()
    {
        var stock = RenderTargetStock.Of(new GameHost(new SeededRandom(1)));
        stock.Reserve(540, 960, 2);
        stock.Reserve(540, 960, 1);
        stock.Reserve(256, 256, 3);
        stock.Reserve(64, 64, 0);
        // Two asks for 540x960 give the larger count, 2, and not the sum of 3, and a count of zero
        // leaves no entry. Sorting by width makes the comparison independent of the stock's own
        // order.
        Assert.Equal(new[] { (256, 256, 3), (540, 960, 2) }, stock.TakeAsked().OrderBy(a => a.width));
        Assert.Empty(stock.TakeAsked());
    }

    [Fact]
    public void Spares_are_made_up_to_the_count_asked_handed_out_once_each_by_size_and_the_rest_given_back()
    {
        int made = 0;
        var spares = new SpareTextures<int>();
        // Returns 1, 2, 3 and so on in place of real textures, so the number serves both as an
        // identity and as a count of what was made.
        int Make(int w, int h) => ++made;
        spares.FillTo(540, 960, 2, Make);
        spares.FillTo(540, 960, 2, Make);
        spares.FillTo(100, 100, 1, Make);
        // The second identical call finds two spares present and makes none, so the total is 2 + 0
        // + 1.
        Assert.Equal(3, made);

        Assert.True(spares.TryTake(540, 960, out var a));
        Assert.True(spares.TryTake(540, 960, out var b));
        Assert.False(spares.TryTake(540, 960, out _));
        Assert.NotEqual(a, b);
        // Width and height are matched in that order; a turned size is a different one.
        Assert.False(spares.TryTake(960, 540, out _));
        // asked again after both were taken: two new ones
        spares.FillTo(540, 960, 2, Make);
        Assert.Equal(5, made);

        var rest = spares.TakeAll();
        // What is left is the two made after the refill and the untouched 100x100. The pair handed
        // out belongs to its taker and must not be given back here.
        Assert.Equal(3, rest.Count);
        Assert.DoesNotContain(a, rest);
        Assert.DoesNotContain(b, rest);
        Assert.Empty(spares.TakeAll());
        Assert.False(spares.TryTake(100, 100, out _));
    }
}

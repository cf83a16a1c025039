/*
 * Compares draw lists from two hosts with the same scene: a warm one, collected before and between
 * changes, and a fresh one, collected only after them. Scene builds the interface and returns its
 * objects by name, Apply makes a named change, and Listed turns the collected items into text that
 * can be compared. Any difference means something kept from an earlier frame was not refreshed.
 * The hosts are separate, but the art catalogue is shared by the whole process, so tests that
 * redraw art do it under a key of their own.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Engine.Tests;

/// <summary>
/// What is kept between frames (the whole list, the walk, each element's item, rectangle and matrix, fitted
/// pictures) never shows a stale list: a scene collected, changed and collected again lists exactly what the
/// same scene built changed from the start lists.
/// </summary>
public class DrawListCacheTests
{
    const string Wide = "drawlist_test_wide", Tall = "drawlist_test_tall";

    /// <summary>
    /// Runs before the first use of the class, so both pictures are known before any scene asks for
    /// them. Their shapes differ, so that swapping one for the other also changes the rectangle an
    /// aspect-preserving image is fitted to.
    /// </summary>
    static DrawListCacheTests()
    {
        ArtCatalogue.Shared.Register(Wide, new ArtRecipe(8, 4, new Vector2(2f, 1f), _ => { }));
        ArtCatalogue.Shared.Register(Tall, new ArtRecipe(4, 8, new Vector2(1f, 3f), _ => { }));
    }

    /// <summary>
    /// Each call makes a new host with the same seed, so two scenes start out alike and share no
    /// objects. Changes find their targets by the names in the dictionary; an object missing from
    /// it can't be changed by Apply.
    /// </summary>
    static (GameHost host, Dictionary<string, GameObject> named) Scene(bool worldRenderer = false)
    {
        var host = new GameHost(new SeededRandom(1));
        ScreenInfo.Of(host).SetSize(540, 960);
        var root = UiRoot.Create(host);
        var named = new Dictionary<string, GameObject>();
        var panel = UiRoot.CreateElement(host, "panel", root.FindRequired("PopUp")).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        // The mask clips what lies under the panel, so changes to the panel also test the clip
        // rectangles kept for its children.
        panel.GameObject.AddComponent<RectMask2D>();
        named["panel"] = panel.GameObject;
        Image Picture(string name, GameObject parent, Vector2 at, Vector2 size, string sprite)
        {
            var rt = UiRoot.CreateElement(host, name, parent).Place(new Vector2(0.5f, 0.5f), at, size);
            var img = rt.GameObject.AddComponent<Image>();
            img.Sprite = sprite; img.PreserveAspect = true;
            named[name] = rt.GameObject;
            return img;
        }
        Picture("a", panel.GameObject, new Vector2(-100, 0), new Vector2(150, 150), Wide);
        var b = Picture("b", panel.GameObject, new Vector2(100, 0), new Vector2(120, 200), Tall);
        // The material is changed in place later on, without setting any property of the image
        // again.
        b.Material = new Material("Darken");
        b.Material.SetFloat("_Darken", 0.25f);
        // a border that follows the panel's size
        var frame = UiRoot.CreateElement(host, "frame", panel.GameObject).Stretch(10, 10, 10, 10);
        frame.GameObject.AddComponent<Image>().Sprite = Wide;
        named["frame"] = frame.GameObject;
        var turned = Picture("c", panel.GameObject, new Vector2(0, 80), new Vector2(180, 90), Tall);
        turned.GameObject.LocalRotation = 30;
        // a turned text stands upright where its box's centre turned to
        var count = UiRoot.CreateElement(host, "count", turned.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(80, 40));
        count.GameObject.AddComponent<UiText>().Text = "x3";
        named["count"] = count.GameObject;
        // a masked page away from its mask's view (as a page of a pager turned away): nothing of it shows
        var view = UiRoot.CreateElement(host, "view", root.FindRequired("PopUp")).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -380), new Vector2(300, 120));
        view.GameObject.AddComponent<RectMask2D>();
        // The view reaches from -150 to 150 across its own centre and the page, 300 wide at 320,
        // from 170 to 470, so the two don't touch.
        var page = UiRoot.CreateElement(host, "page", view.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(320, 0), new Vector2(300, 120));
        page.GameObject.AddComponent<RectMask2D>();
        named["page"] = page.GameObject;
        Picture("f", page.GameObject, new Vector2(-60, 0), new Vector2(90, 90), Wide);
        var note = UiRoot.CreateElement(host, "note", page.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(60, 0), new Vector2(140, 50));
        note.GameObject.AddComponent<UiText>().Text = "Rank 7";
        named["note"] = note.GameObject;
        var group = UiRoot.CreateElement(host, "group", root.FindRequired("PopUp")).Stretch();
        named["group"] = group.GameObject;
        // The group sorts on its own and can be faded as a whole, so one change on it must reach
        // items whose own objects did not change.
        var sorting = group.GameObject.AddComponent<Canvas>();
        sorting.OverrideSorting = true; sorting.SortingOrder = 2;
        group.GameObject.AddComponent<CanvasGroup>();
        Picture("d", group.GameObject, new Vector2(0, -300), new Vector2(300, 100), Wide);
        // A child of d: hiding d hides it as well, and moving it to the panel puts it under
        // another mask, canvas and fade at once.
        Picture("e", named["d"], Vector2.Zero, new Vector2(50, 50), Tall);
        var label = UiRoot.CreateElement(host, "label", group.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(300, 60));
        label.GameObject.AddComponent<UiText>().Text = "Level 12";
        named["label"] = label.GameObject;
        var title = UiRoot.CreateElement(host, "title", group.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 400), new Vector2(200, 50));
        var fit = title.GameObject.AddComponent<UiText>();
        // The text is to be fitted to its box at a size from 10 to 60, so its drawn size depends
        // on the text and on how letters are measured, and both can make a kept size stale.
        fit.Text = "Treasure"; fit.BestFit = true; fit.FontSize = 60; fit.MinFontSize = 10;
        title.GameObject.AddComponent<OutlineEx>().OutlineColor = Color4.Black;
        named["title"] = title.GameObject;
        // a world renderer under a canvas tells nothing when it changes (and keeps the walk from being kept)
        if (worldRenderer)
        {
            var spark = host.CreateObject("spark", group.GameObject);
            spark.AddComponent<SpriteRenderer>().Sprite = Wide;
            named["spark"] = spark;
        }
        return (host, named);
    }

    /// <summary>
    /// Writes each item out as text in list order, so both the values and the drawing order are
    /// compared. The array is filled at once, which matters because the next Collect refills the
    /// same item objects.
    /// </summary>
    static string[] Listed(GameHost host, int mask = Layers.Everything) => UiDrawList.Collect(host, mask).Select(i =>
        $"{i.Source?.Name} {i.Kind} {i.Sprite} {i.Text} {i.Position} {i.Size} {i.Rotation} {i.Clip} {i.Color} {i.FontSize} {i.Fill} {i.SliceScale} {i.MeshTransform} {Glyphs(i.GlyphMesh)}").ToArray();

    /// <summary>
    /// Sums up a glyph mesh as its font size, vertex count and a hash over the vertex data, so a
    /// text whose letters moved or changed colour differs even when its item's other values are the
    /// same. HashCode is seeded anew for each process, so these strings can be compared only within
    /// one run.
    /// </summary>
    static string Glyphs(GlyphMesh? mesh)
    {
        if (mesh == null) return "";
        var h = new HashCode();
        foreach (var v in mesh.Vertices) { h.Add(v.position); h.Add(v.normal); h.Add(v.tangent); h.Add(v.color); h.Add(v.uv0); h.Add(v.uv1); h.Add(v.uv2); h.Add(v.uv3); }
        return $"{mesh.FontSize} {mesh.Vertices.Count}:{h.ToHashCode()}";
    }

    /// <summary>
    /// Changes that must each be visible on their own, since the test also compares with an
    /// unchanged scene. Names such as "show" or "page text" are left to the chains: alone, they
    /// would leave the starting list as it is.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move", "sprite", "window", "reorder", "hide", "turn", "resize", "scale parent", "group moves",
        "tween", "parent size", "parent pivot", "anchors", "pivot", "colour", "fill", "material", "text", "best fit text", "outline",
        "group fade", "canvas order", "page shows", "disable", "reparent", "destroy", "add", "mask moves", "mask off", "mask removed",
        "world renderer",
    };

    /// <summary>
    /// Makes one named change on a scene. A name without a case does nothing, so a new name needs a
    /// case here as well. Several cases add to the present value, so both scenes must get the same
    /// changes the same number of times.
    /// </summary>
    static void Apply(string change, GameHost host, Dictionary<string, GameObject> named, Action? betweenFrames = null)
    {
        RectTransform Rect(string name) => named[name].GetComponent<RectTransform>()!;
        switch (change)
        {
            case "move": named["a"].GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(13, -7); break;
            case "sprite": named["a"].GetComponent<Image>()!.Sprite = Tall; break;
            case "window": ScreenInfo.Of(host).SetSize(1280, 720); break;
            case "reorder": named["b"].SetAsFirstSibling(); break;
            case "hide": named["d"].SetActive(false); break;
            case "turn": named["c"].LocalRotation = -75; named["b"].LocalRotation = 90; break;
            case "resize": named["b"].GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 60); break;
            case "scale parent": named["panel"].LocalScale = new Vector3(0.5f, 2f, 1f); break;
            case "tween":
                host.Tweens.LocalMoveTo(named["d"], new Vector3(120, -200, 0), 0.2f).SetEase(Ease.Linear);
                // The warm scene collects a list after each step and so passes through the
                // positions on the way, while the fresh one steps the same eight frames without
                // collecting. Equal steps keep the two at the same point of the tween.
                for (int i = 0; i < 8; i++) { host.StepFrame(); betweenFrames?.Invoke(); }
                break;
            // a layout giving its box another size: what stretches in it follows
            case "parent size": Rect("panel").SizeDelta = new Vector2(260, 420); break;
            // the panel's box moves around its pivot: its children with it, though none of them changed
            case "parent pivot": Rect("panel").Pivot = new Vector2(0.2f, 0.8f); break;
            case "anchors": Rect("a").AnchorMin = Vector2.Zero; Rect("a").AnchorMax = new Vector2(0.5f, 0.5f); break;
            case "pivot": Rect("a").Pivot = new Vector2(0, 1); break;
            case "colour": named["a"].GetComponent<Image>()!.Color = new Color4(1, 0.2f, 0.2f); break;
            case "fill": var img = named["b"].GetComponent<Image>()!; img.Type = ImageType.Filled; img.FillAmount = 0.3f; break;
            // Listed prints no material, so this test passes only if the new value reaches one of
            // the values it does print.
            case "material": named["b"].GetComponent<Image>()!.Material!.SetFloat("_Darken", 0.75f); break;
            case "text": named["label"].GetComponent<UiText>()!.Text = "Level 13"; break;
            case "best fit text": named["title"].GetComponent<UiText>()!.Text = "A much longer treasure"; break;
            case "outline": named["title"].GetComponent<OutlineEx>()!.OutlineColor = new Color4(0.9f, 0.1f, 0.1f); break;
            case "group fade": named["group"].GetComponent<CanvasGroup>()!.Alpha = 0.4f; break;
            case "canvas order": named["group"].GetComponent<Canvas>()!.SortingOrder = -3; break;
            case "disable": named["a"].GetComponent<Image>()!.Enabled = false; break;
            // Takes e from the faded, separately sorted group into the masked panel, so what was
            // kept for it under the old parent no longer holds.
            case "reparent": named["e"].SetParent(named["panel"]); break;
            case "destroy": named["b"].DestroyImmediate(); break;
            case "add":
                var extra = UiRoot.CreateElement(host, "extra", named["panel"]).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(80, 80));
                extra.GameObject.AddComponent<Image>().Sprite = Tall;
                break;
            case "mask moves": Rect("panel").AnchoredPosition += new Vector2(60, 150); break;
            case "group moves": Rect("group").AnchoredPosition += new Vector2(40, -25); break;
            // At 20 the page reaches from -130 to 170 and overlaps the view, which ends at 150, so
            // its content is listed and clipped.
            case "page shows": Rect("page").AnchoredPosition = new Vector2(20, 0); break;
            // At -330 the page reaches from -480 to -180, past the view's other side, which starts
            // at -150.
            case "page away": Rect("page").AnchoredPosition = new Vector2(-330, 0); break;
            case "page text": named["note"].GetComponent<UiText>()!.Text = "Rank 12"; break;
            case "mask off": named["panel"].GetComponent<RectMask2D>()!.Enabled = false; break;
            // No frame is stepped after this, so the list has to stop using the mask as soon as
            // Destroy is called.
            case "mask removed": named["panel"].GetComponent<RectMask2D>()!.Destroy(); break;
            case "show": named["d"].SetActive(true); break;
            case "hide e": named["e"].SetActive(false); break;
            case "unfade": named["group"].GetComponent<CanvasGroup>()!.Alpha = 1f; break;
            case "world renderer": named["spark"].GetComponent<SpriteRenderer>()!.Color = new Color4(0.1f, 0.5f, 1f); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_list_collected_after_a_change_matches_one_collected_fresh(string change)
    {
        // The world renderer is added only for its own case; in the others it would keep the walk
        // from being kept, and they would no longer test that.
        bool renderer = change == "world renderer";
        var (warm, warmNamed) = Scene(renderer);
        Listed(warm);
        // The second call collects an unchanged scene, so the change below meets a list that has
        // already been reused and not only one just built.
        Listed(warm);
        Apply(change, warm, warmNamed, () => Listed(warm));
        var kept = Listed(warm);

        var (fresh, freshNamed) = Scene(renderer);
        Apply(change, fresh, freshNamed);
        // The fresh scene is collected here for the first time, after the change, so it has
        // nothing older to show.
        Assert.Equal(Listed(fresh), kept);

        // and the change did show: a test that compares two unchanged lists proves nothing
        var (before, _) = Scene(renderer);
        Assert.NotEqual(Listed(before), kept);
    }

    // Each walk takes over the subtrees where nothing changed from the walk before: a chain of changes, the
    // list collected after each, ends where the same changes made at once end.
    [Theory]
    [InlineData("hide,show")]
    [InlineData("reparent,hide e,reorder")]
    [InlineData("hide e,reparent,show")]
    [InlineData("group fade,unfade,canvas order")]
    [InlineData("add,mask off,destroy,reorder")]
    [InlineData("mask moves,add,hide,show,mask removed")]
    [InlineData("canvas order,hide e,text,reparent,group fade")]
    [InlineData("mask moves,resize,mask moves")]
    [InlineData("mask moves,parent size,mask moves")]
    [InlineData("mask moves,parent pivot,mask moves")]
    [InlineData("mask moves,scale parent,mask moves")]
    [InlineData("mask moves,turn,pivot,mask moves")]
    [InlineData("group moves,text,best fit text,group moves")]
    [InlineData("group moves,outline,group fade,group moves")]
    [InlineData("mask moves,sprite,colour,material,mask moves")]
    // a page turned to shows as it is now, what changed on it while away included
    [InlineData("page text,page shows")]
    [InlineData("page shows,page away,page text,page shows")]
    [InlineData("page shows,page text,page away,page shows")]
    public void A_list_collected_after_each_of_several_changes_matches_one_collected_fresh(string changes)
    {
        // Only the warm scene is collected between changes; the fresh one gets the same changes in
        // the same order and is collected once at the end. Changes that add up, such as "mask
        // moves" twice for (120, 300) in all, therefore end at the same place in both.
        var (warm, warmNamed) = Scene();
        Listed(warm);
        var (fresh, freshNamed) = Scene();
        // The names are not trimmed after the split, so a space after a comma would give a name
        // that Apply doesn't know and silently skips.
        foreach (var change in changes.Split(','))
        {
            Apply(change, warm, warmNamed);
            Listed(warm);
            Apply(change, fresh, freshNamed);
        }
        // Nothing has changed since the loop's last collection, so this reads the list as it is
        // kept from then.
        var kept = Listed(warm);
        Assert.Equal(Listed(fresh), kept);
    }

    [Fact]
    public void A_picture_follows_its_art_drawn_anew_at_another_shape()
    {
        // A key of its own, because registering it again would otherwise change the pictures of
        // other tests' scenes.
        const string key = "drawlist_test_redrawn";
        ArtCatalogue.Shared.Register(key, new ArtRecipe(8, 4, new Vector2(2f, 1f), _ => { }));
        var (host, named) = Scene();
        named["a"].GetComponent<Image>()!.Sprite = key;
        // The size is taken out as a value right away, since the item may be refilled by the next
        // Collect.
        var wide = UiDrawList.Collect(host).Single(i => i.Source == named["a"]).Size;
        // Neither the image nor its sprite key is touched; the only sign of the change is in the
        // catalogue. In the 150 by 150 box a 2 to 1 picture fits at 150 by 75, and a 1 to 2
        // picture at 75 by 150.
        ArtCatalogue.Shared.Register(key, new ArtRecipe(4, 8, new Vector2(1f, 2f), _ => { }));
        var tall = UiDrawList.Collect(host).Single(i => i.Source == named["a"]).Size;
        Assert.Equal(2f, wide.X / wide.Y, 3);
        Assert.Equal(0.5f, tall.X / tall.Y, 3);
    }

    [Fact]
    public void A_list_for_some_layers_between_two_whole_ones_leaves_the_whole_one_as_it_was()
    {
        var (host, named) = Scene();
        // Layers are numbers and the mask has one bit for each, so a label one layer above UI is
        // left out of a list made for 1 << Layers.UI.
        named["label"].Layer = Layers.UI + 1;
        var whole = Listed(host);
        var some = Listed(host, 1 << Layers.UI);
        Assert.DoesNotContain(some, l => l.StartsWith("label "));
        Assert.Equal(whole, Listed(host));
        // and a change seen first by the list for some layers reaches the whole one
        named["a"].LocalPosition += new Vector3(5, 5, 0);
        // This partial list is the first to meet the move. If it marked the change as dealt with,
        // the whole list below would still show the old position.
        Listed(host, 1 << Layers.UI);
        var (fresh, freshNamed) = Scene();
        freshNamed["label"].Layer = Layers.UI + 1;
        freshNamed["a"].LocalPosition += new Vector3(5, 5, 0);
        Assert.Equal(Listed(fresh), Listed(host));
    }

    /// <summary>
    /// Gives all characters a width of 1.2 times the font size. The eight letters of "Treasure"
    /// then take 9.6 times the size, so by width alone about 20 is the largest that fits the 200
    /// wide box on one line.
    /// </summary>
    sealed class WideMeasurer : ITextMeasurer
    {
        public float Advance(int codepoint, float fontSize) => fontSize * 1.2f;
    }

    [Fact]
    public void A_best_fit_text_follows_another_text_measurer()
    {
        var (host, named) = Scene();
        // the title has an outline: it is drawn from its glyph mesh, laid out at the fitted size
        float Size() => UiDrawList.Collect(host).Single(i => i.Source == named["title"]).GlyphMesh!.FontSize;
        float estimated = Size();
        // The text and its box stay the same; only the measurer differs, and only inside this
        // using. The fitted size must follow it here and return to the first value afterwards.
        using (TextLayout.UseOnThisThread(new WideMeasurer())) Assert.True(Size() < estimated);
        Assert.Equal(estimated, Size());
    }
}

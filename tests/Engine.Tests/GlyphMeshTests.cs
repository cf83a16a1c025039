/*
 * Checks the path from a UiText with a mesh effect to what gets drawn. GlyphMeshBuilder lays out
 * six vertices per visible glyph, the effects (TextGradient, OutlineEx, Text2DOutline) rewrite
 * those vertices or add copies, and UiDrawList carries the mesh. Reading t.Mesh after a change
 * gives the rebuilt quads, and Mesh.Version counts the rebuilds. The last tests skip the component
 * tree, call the builder and TextMeshEffects directly, and check GlyphTriangleMap, which maps a
 * glyph's texture coordinates back to places and colours on its grown quad.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Engine.Tests;

/// <summary>Texts with mesh effects: their glyph quads, the effects' rewrites through the text, and what the draw list hands the back end.</summary>
public class GlyphMeshTests
{
    /// <summary>
    /// The screen width is a parameter because the outline's growth depends on it.
    /// </summary>
    static (GameHost host, UiText text) Text(string s, int screenWidth = 540, float size = 20)
    {
        var host = new GameHost(new SeededRandom(1));
        ScreenInfo.Of(host).SetSize(screenWidth, 960);
        var root = UiRoot.Create(host);
        var t = UiRoot.CreateElement(host, "t", root.FindRequired("PopUp")).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60))
            .GameObject.AddComponent<UiText>();
        t.Text = s; t.FontSize = size; t.Color = new Color4(1, 1, 1, 1);
        return (host, t);
    }

    /// <summary>
    /// Single also fails when the text yields no item or more than one.
    /// </summary>
    static DrawItem ItemOf(GameHost host, UiText t) => UiDrawList.Collect(host).Single(i => i.Source == t.GameObject);

    [Fact]
    public void A_plain_text_stays_a_text_item_and_an_effect_turns_it_into_glyph_quads_inside_its_box()
    {
        var (host, t) = Text("Hi yo");
        Assert.Equal(DrawKind.Text, ItemOf(host, t).Kind);
        t.GameObject.AddComponent<TextGradient>();
        var item = ItemOf(host, t);
        Assert.Equal(DrawKind.GlyphText, item.Kind);
        var mesh = item.GlyphMesh!;
        // four visible glyphs (the space has no quad), two triangles each
        Assert.Equal(24, mesh.Vertices.Count);
        Assert.Equal(new[] { 'H', 'i', 'y', 'o' }, mesh.Codepoints.Select(c => (char)c));
        var r = t.RectTransform.LocalRect;
        Assert.All(mesh.Vertices, v => Assert.True(r.Contains(new Vector2(v.position.X, v.position.Y))));
        // centred: as much room left of the first glyph as right of the last
        float left = mesh.Vertices.Min(v => v.position.X) - r.XMin, right = r.XMax - mesh.Vertices.Max(v => v.position.X);
        Assert.Equal(left, right, 2);
        // the quads are drawn where the element is on screen
        Assert.Equal(t.RectTransform.LocalToScreenMatrix(), item.MeshTransform);
    }

    [Fact]
    public void Colour_tags_colour_their_own_glyphs_in_the_mesh()
    {
        var (host, t) = Text("<color=#FF0000>A</color>B");
        t.Color = new Color4(0, 0, 1, 0.5f);
        t.GameObject.AddComponent<OutlineEx>();
        var v = t.Mesh.Vertices;
        Assert.Equal(12, v.Count);
        // The tag replaces the colour but keeps the text's alpha: 0.5 * 255 is 127.5, rounded to
        // 128.
        Assert.All(v.Take(6), x => Assert.Equal(new Rgba32(255, 0, 0, 128), x.color));
        Assert.All(v.Skip(6), x => Assert.Equal(new Rgba32(0, 0, 255, 128), x.color));
    }

    /// <summary>
    /// The expected growth is the width 2 times screen width / 720: 540 gives 2 * 0.75 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(720, 2f)]
    [InlineData(1440, 4f)]
    [InlineData(540, 1.5f)]
    public void The_outline_grows_the_texts_glyphs_by_its_width_scaled_to_the_screen(int screenWidth, float grown)
    {
        var (host, t) = Text("A", screenWidth);
        // The gradient gives the text an effect to build quads for but leaves their places alone,
        // so these are the ungrown corners.
        var plain = t.GameObject.AddComponent<TextGradient>();
        var before = t.Mesh.Vertices.Select(v => v.position).ToList();
        plain.Destroy();
        var outline = t.GameObject.AddComponent<OutlineEx>();
        outline.OutlineWidth = 2;
        // The step lets the destroyed gradient go, so that only the outline shapes the mesh.
        host.StepFrame();
        Assert.Equal(grown, outline.scaledWidth, 4);
        var after = t.Mesh.Vertices;
        float minX = before.Min(p => p.X), maxY = before.Max(p => p.Y);
        for (int i = 0; i < after.Count; i++)
        {
            // One glyph has just two X and two Y values, so a corner on the left edge moves left
            // and the other right, the top up and the bottom down; the exact comparison holds
            // since minX and maxY come from the same list.
            Assert.Equal(before[i].X + (before[i].X == minX ? -grown : grown), after[i].position.X, 3);
            Assert.Equal(before[i].Y + (before[i].Y == maxY ? grown : -grown), after[i].position.Y, 3);
            Assert.Equal(new Vector3(0, 0, grown), after[i].normal);
        }
        Assert.Same(OutlineEx.SharedMaterial(host), t.Material);
    }

    [Fact]
    public void A_still_text_keeps_its_mesh_and_rebuilds_it_when_an_effect_or_the_text_changes()
    {
        var (host, t) = Text("Score");
        var outline = t.GameObject.AddComponent<OutlineEx>();
        outline.OutlineWidth = 3;
        host.StepFrames(2);
        var mesh = t.Mesh;
        int version = mesh.Version;
        ItemOf(host, t); ItemOf(host, t);
        Assert.Equal(version, t.Mesh.Version);

        outline.OutlineColor = new Color4(1, 0, 0, 1);
        // uv3 carries the outline colour. Reading t.Mesh comes first, as mesh below is the same
        // object and its version is checked after the rebuild.
        Assert.Equal(new Vector4(1, 0, 0, 1), t.Mesh.Vertices[0].uv3);
        Assert.Equal(version + 1, mesh.Version);

        t.Text = "Scores";
        Assert.Equal(36, t.Mesh.Vertices.Count);
        t.RectTransform.SizeDelta = new Vector2(200, 60);
        int afterResize = t.Mesh.Version;
        // One rebuild each for the colour, the text and the size.
        Assert.Equal(version + 3, afterResize);
        // moving the text does not rebuild: the item carries where it goes
        t.RectTransform.AnchoredPosition = new Vector2(40, 0);
        Assert.Equal(afterResize, t.Mesh.Version);
    }

    [Fact]
    public void An_idle_effect_text_makes_no_garbage_per_frame()
    {
        var (host, t) = Text("Level 12");
        var rich = t.GameObject.AddComponent<Text2DOutline>();
        rich.outlineWidth = 2; rich.bUseShadow = true; rich.bUseTextGradient = true;
        host.StepFrames(3);
        // Frames and collects run before the count starts, so buffers that grow on first use are
        // already there.
        UiDrawList.Collect(host); UiDrawList.Collect(host);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { host.StepFrame(); UiDrawList.Collect(host); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_rich_outline_draws_its_shadow_copy_first_then_the_grown_graded_text()
    {
        var (host, t) = Text("AB");
        t.Color = new Color4(1, 1, 1, 0.5f);
        var fx = t.GameObject.AddComponent<Text2DOutline>();
        fx.outlineWidth = 1; fx.shadowOutlineWidth = 2; fx.shadowOutlineOffset = new Vector2(3, -4);
        fx.shadowGradient = new ColorGradient(new Color4(0, 0, 0, 1), new Color4(1, 1, 1, 1));
        fx.textGradient = new ColorGradient(new Color4(1, 0, 0, 1), new Color4(0, 0, 1, 1));
        fx.bUseShadow = true; fx.bUseTextGradient = true;
        // The same text built without effects, as the measure for how far each copy was moved.
        var plain = new GlyphMesh();
        GlyphMeshBuilder.Build(t.Text, true, t.FontSize, t.RectTransform.LocalRect, t.Alignment, t.Wrap, t.LineSpacing, t.Color, plain);

        var v = t.Mesh.Vertices;
        // Two glyphs give 12 vertices per copy; the shadow's come first so that the text is drawn
        // over it.
        Assert.Equal(24, v.Count);
        var shadow = v.Take(12).ToList(); var main = v.Skip(12).ToList();
        Assert.All(shadow, x => Assert.Equal(-1f, x.uv3.X));
        // Black at the text's half alpha, though the shadow gradient set above runs to white: only
        // the shadow and the text gradient are switched on.
        Assert.All(shadow, x => Assert.Equal(new Rgba32(0, 0, 0, 128), x.color));
        // the shadow grows by its own width and moves by the offset
        Assert.Equal(plain.Vertices[0].position.X - 2 + 3, shadow[0].position.X, 3);
        // Vertex 0 is a lower left corner, so growth takes 2 off both X and Y before the offset:
        // net +1 and -6.
        Assert.Equal(plain.Vertices[0].position.Y - 2 - 4, shadow[0].position.Y, 3);
        Assert.Equal(plain.Vertices[0].position.X - 1, main[0].position.X, 3);
        // top red, bottom blue, the text's half alpha kept
        var top = main.First(x => x.position.Y == main.Max(m => m.position.Y));
        var bottom = main.First(x => x.position.Y == main.Min(m => m.position.Y));
        Assert.Equal(new Rgba32(255, 0, 0, 128), top.color);
        Assert.Equal(new Rgba32(0, 0, 255, 128), bottom.color);
        var m = t.Material!;
        Assert.Same(fx.OwnMaterial, m);
        Assert.Equal(Text2DOutline.ShaderName, m.Shader);
        // The material gets the shadow's width and offset as well, the offset padded with zeros to
        // four parts.
        Assert.Equal(2f, m.GetFloat("_ShadowOutlineWidth"));
        Assert.Equal(new Vector4(3, -4, 0, 0), m.GetVector("_OutlineOffset"));

        // without shadow and gradient: the text alone, grown, its colours untouched
        fx.bUseShadow = false; fx.bUseTextGradient = false;
        Assert.Equal(12, t.Mesh.Vertices.Count);
        Assert.All(t.Mesh.Vertices, x => Assert.Equal(new Rgba32(255, 255, 255, 128), x.color));
    }

    [Fact]
    public void Each_rich_outline_owns_its_material()
    {
        var (host, a) = Text("A");
        var b = UiRoot.CreateElement(host, "b", a.GameObject.Parent!).GameObject.AddComponent<UiText>();
        var fa = a.GameObject.AddComponent<Text2DOutline>(); var fb = b.GameObject.AddComponent<Text2DOutline>();
        fa.outlineColor = new Color4(1, 0, 0, 1); fb.outlineColor = new Color4(0, 1, 0, 1);
        // Separate materials let the two texts have different outline colours; a shared one would
        // show the last colour set.
        Assert.NotSame(a.Material, b.Material);
        Assert.Equal(new Color4(1, 0, 0, 1), a.Material!.GetColor("_OutlineColor", Color4.Clear));
        fa.Destroy();
        // After the step the effect is gone, and with it the material and the glyph quads.
        host.StepFrame();
        Assert.Null(a.Material);
        Assert.Equal(DrawKind.Text, ItemOf(host, a).Kind);
    }

    [Fact]
    public void The_two_colour_gradient_on_a_text_mixes_its_colour_and_draws_it_opaque()
    {
        var (host, t) = Text("A");
        t.Color = Color4.FromBytes(200, 100, 0, 128);
        t.GameObject.AddComponent<TextGradient>();
        var v = t.Mesh.Vertices;
        float top = v.Max(x => x.position.Y);
        // Top is the mean with 255, bottom the mean with 0, fractions cut: (200 + 255) / 2 = 227.5
        // gives 227, and 200 / 2 = 100. The text's alpha of 128 is not kept.
        Assert.All(v, x => Assert.Equal(x.position.Y == top ? new Rgba32(227, 177, 127, 255) : new Rgba32(100, 50, 0, 255), x.color));
    }

    [Fact]
    public void Live_outlines_hold_each_enabled_outline_once()
    {
        var (host, t) = Text("A");
        var o = t.GameObject.AddComponent<OutlineEx>();
        host.StepFrame();
        // Off and on again, then on while already on: neither may add a second entry.
        o.Enabled = false; o.Enabled = true; o.Enabled = true;
        Assert.Single(OutlineEx.LiveOutlines(host), o);
        o.Enabled = false;
        Assert.Empty(OutlineEx.LiveOutlines(host));
    }

    [Fact]
    public void A_glyph_triangle_maps_texture_coordinates_to_its_grown_corners_and_colours()
    {
        var mesh = new GlyphMesh();
        GlyphMeshBuilder.Build("A", false, 20, new Rect(0, 0, 11, 20), TextAnchor.UpperLeft, false, 1, Color4.White, mesh);
        var v = mesh.Vertices;
        TextMeshEffects.TwoColourGradient(v, new Rgba32(255, 0, 0, 255), new Rgba32(0, 0, 255, 255));
        TextMeshEffects.ExpandOutline(v, Vector4.One, 2);
        // Three corners fix the map for the whole quad, so the loop also checks the second
        // triangle's vertices against it.
        Assert.True(GlyphTriangleMap.TryFrom(v[0], v[1], v[2], out var map));
        for (int i = 0; i < 6; i++)
        {
            var p = map.At(new Vector2(v[i].uv0.X, v[i].uv0.Y));
            Assert.Equal(v[i].position.X, p.X, 3);
            Assert.Equal(v[i].position.Y, p.Y, 3);
        }
        // half way up the em box: half way between the bottom and top blends; far past the top: held at the top
        var top = v.First(x => x.position.Y == v.Max(m => m.position.Y)).color;
        var bottom = v.First(x => x.position.Y == v.Min(m => m.position.Y)).color;
        var mid = map.ColourAt(new Vector2(0.5f, 0.5f));
        Assert.InRange(mid.R, (top.R + bottom.R) / 2 - 1, (top.R + bottom.R) / 2 + 1);
        Assert.Equal(255, map.ColourAt(new Vector2(0.5f, 9f)).R);
        // A triangle with two equal corners has no area, so no map can be made from it.
        Assert.False(GlyphTriangleMap.TryFrom(v[0], v[0], v[2], out _));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void A_glyphs_picture_keeps_its_place_and_size_however_far_its_quad_grows(float width)
    {
        // an em box of 11 x 20 at (0, 0)..(11, 20); the picture 6 x 14 font pixels, 2 in and 3 down, at 0.5 units a pixel
        var mesh = new GlyphMesh();
        GlyphMeshBuilder.Build("A", false, 20, new Rect(0, 0, 11, 20), TextAnchor.UpperLeft, false, 1, Color4.White, mesh);
        var v = mesh.Vertices;
        TextMeshEffects.ExpandOutline(v, Vector4.One, width);
        Assert.True(GlyphTriangleMap.TryFrom(v[0], v[1], v[2], out var map));
        var (tl, br) = map.PictureUv(new Vector2(2, 3), new Vector2(6, 14), 0.5f, 0);
        // Taking the growth off again finds the em box's edges, the same for both widths.
        var top = v.Max(x => x.position.Y) - width;
        var left = v.Min(x => x.position.X) + width;
        // In font pixels times 0.5: the near corner is (2, 3), so (1, 1.5); the far one (2 + 6, 3
        // + 14), so (4, 8.5), measured right and down from the box's top left.
        Assert.True(Vector2.Distance(new Vector2(left + 1, top - 1.5f), map.At(tl)) < 1e-3f, $"{map.At(tl)}");
        Assert.True(Vector2.Distance(new Vector2(left + 4, top - 8.5f), map.At(br)) < 1e-3f, $"{map.At(br)}");
    }
}

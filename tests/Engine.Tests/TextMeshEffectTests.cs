/*
 * Checks the vertex effects on text (outline, shadow, gradients), the measuring of link
 * underlines, and the rooms that text leaves for pictures. The effect tests take the six vertices
 * of one known glyph from Glyph, let an effect change that list in place, and compare positions,
 * colours and the extra channels with values worked out by hand. The underline and picture tests
 * start from strings instead and check the placements, indices and widths that come out.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Engine.Tests;

/// <summary>
/// Vertices have y growing upward, so a glyph's top edge is at y = 20 and its bottom at 0; the
/// corners are told apart by comparing with the middle, (5, 10).
/// </summary>
public class TextMeshEffectTests
{
    // One glyph quad from (0, 0) to (10, 20) with texture square 0..1, as two triangles.
    static List<UiVertex> Glyph(byte alpha = 255)
    {
        // Placements have y growing downward: a top at -20 becomes 20 in the mesh, and the font
        // size of 20 puts the bottom at 0.
        var g = new[] { new GlyphPlacement('A', 0, new Vector2(0, -20), 10) };
        return TextMeshEffects.Quads(g, 20, new Rgba32(200, 100, 0, alpha));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    public void The_outline_grows_every_glyph_corner_outward_and_hands_the_shader_its_rectangle(float w)
    {
        var v = Glyph();
        // The positions are copied first because the effect overwrites the list.
        var before = v.Select(x => x.position).ToList();
        TextMeshEffects.ExpandOutline(v, new Vector4(1, 0, 0, 1), w);
        for (int i = 0; i < v.Count; i++)
        {
            var p = before[i];
            Assert.Equal(p.X + (p.X > 5 ? w : -w), v[i].position.X, 4);
            Assert.Equal(p.Y + (p.Y > 10 ? w : -w), v[i].position.Y, 4);
            // The glyph's own texture rectangle travels with each vertex, as the grown quad's uv0
            // now reaches beyond it; the width goes in normal.Z and the colour in uv3.
            Assert.Equal(new Vector4(0, 0, 1, 1), v[i].uv1);
            Assert.Equal(new Vector3(0, 0, w), v[i].normal);
            Assert.Equal(new Vector4(1, 0, 0, 1), v[i].uv3);
        }
        // The texture square is carried on at the glyph's own rate: 0.2 of it per 2 units across 10.
        var corner = v.First(x => x.position.X > 5 && x.position.Y > 10);
        // With w = 2 the corner reads (1.2, 1.1): the same two units are a fifth of the width but
        // a tenth of the height. With w = 0 it stays at (1, 1).
        Assert.Equal(1 + w / 10, corner.uv0.X, 4);
        Assert.Equal(1 + w / 20, corner.uv0.Y, 4);
    }

    [Fact]
    public void A_zero_length_edge_and_a_trailing_vertex_leave_finite_or_untouched_values()
    {
        var v = Glyph();
        // The first triangle now has two equal corners, so a texture rate divided by that edge's
        // length would be infinite or not a number.
        v[1] = v[0] with { };
        var tail = v[5];
        // A seventh vertex completes no triangle and must keep its place.
        v.Add(tail);
        TextMeshEffects.ExpandRich(v, 3);
        Assert.All(v.Take(6), x => Assert.True(float.IsFinite(x.uv0.X) && float.IsFinite(x.uv0.Y)));
        Assert.Equal(tail.position, v[6].position);
    }

    [Theory]
    [InlineData(false, 128, 128)]
    [InlineData(true, 128, 255)]
    public void The_shadow_alpha_is_the_texts_times_the_keys_unless_it_stands_alone(bool ownAlpha, byte text, byte expected)
    {
        var v = Glyph(text);
        // The key's alpha is 255, so the product leaves the text's 128 as it is, while a shadow
        // with its own alpha takes the full 255. The corner (10, 20) moves by the offset to (12,
        // 17).
        TextMeshEffects.ColourShadow(v, Rgba32.From(new Color4(0, 0, 0, 1)), new Vector2(2, -3), ownAlpha);
        Assert.All(v, x => Assert.Equal(expected, x.color.A));
        Assert.All(v, x => Assert.Equal(-1, x.uv3.X));
        Assert.Contains(v, x => x.position == new Vector3(12, 17, 0));
    }

    [Fact]
    public void The_two_colour_gradient_mixes_the_text_colour_and_draws_it_opaque()
    {
        var v = Glyph(128);
        TextMeshEffects.TwoColourGradient(v, new Rgba32(255, 255, 255, 255), new Rgba32(0, 0, 0, 255));
        // Each channel is the mean of text and gradient colour, rounded down: (200 + 255) / 2
        // gives 227. The text's alpha of 128 plays no part.
        Assert.All(v.Where(x => x.position.Y == 20), x => Assert.Equal(new Rgba32(227, 177, 127, 255), x.color));
        Assert.All(v.Where(x => x.position.Y == 0), x => Assert.Equal(new Rgba32(100, 50, 0, 255), x.color));
    }

    [Fact]
    public void A_gradient_runs_from_the_top_to_the_bottom_and_a_flat_text_takes_the_top()
    {
        var v = Glyph();
        // The function gets 0 at the top and 1 at the bottom, which makes the top blue and the
        // bottom red, and its colour replaces the text's own.
        TextMeshEffects.ApplyGradient(v, t => new Color4(t, 0, 1 - t, 1));
        Assert.All(v.Where(x => x.position.Y == 20), x => Assert.Equal(new Rgba32(0, 0, 255, 255), x.color));
        Assert.All(v.Where(x => x.position.Y == 0), x => Assert.Equal(new Rgba32(255, 0, 0, 255), x.color));
        // With all vertices at one height there is no span to divide by, and the position counts
        // as 0, the top.
        var flat = Glyph().Select(x => x with { position = x.position with { Y = 5 } }).ToList();
        TextMeshEffects.ApplyGradient(flat, t => new Color4(t, 0, 1 - t, 1));
        Assert.All(flat, x => Assert.Equal(new Rgba32(0, 0, 255, 255), x.color));
    }

    [Theory]
    [InlineData(36f, TextAnchor.MiddleCenter, 3f, 0.5f, 0.5f)]
    [InlineData(8f, TextAnchor.UpperLeft, 1f, 0f, 1f)]
    [InlineData(20f, TextAnchor.LowerRight, 2f, 1f, 0f)]
    public void A_link_gets_one_underline_per_line_a_tenth_of_its_font_size_thick(float size, TextAnchor align, float thickness, float px, float py)
    {
        var glyphs = TextLayoutExtensions.Place("Terms of use\nPrivacy", size, new Vector2(1000, 400), align, false);
        // The thickness is cut to a whole number but is at least 1: 36 gives 3, 8 gives 1. The y
        // of -45 is minus half of the 90 passed in.
        var specs = UnderlineSpec.Measure(glyphs, size, align, Color4.White, 240, 90);
        Assert.Equal(2, specs.Count);
        Assert.All(specs, s => Assert.Equal(thickness, s.Thickness));
        Assert.All(specs, s => Assert.Equal(new Vector2(px, py), s.Pivot));
        Assert.All(specs, s => Assert.Equal(-45, s.Position.Y));
        if (align == TextAnchor.MiddleCenter) Assert.All(specs, s => Assert.Equal(0, s.Position.X));
    }

    // R: the room of a one-font-size picture; every tag gets its own, a "饭" already in the text is a letter like any other
    [Theory]
    [InlineData("Hi [smile]!", "Hi R!", new[] { "smile" }, new[] { 3 })]
    [InlineData("[a][b]", "RR", new[] { "a", "b" }, new[] { 0, 1 })]
    [InlineData("饭 [x]\\n[y]", "饭 R\nR", new[] { "x", "y" }, new[] { 2, 3 })]
    public void Emoji_tags_become_rooms_counted_without_line_breaks(string s, string shown, string[] names, int[] at)
    {
        // In the last case the letter is 0, the space 1 and the first room 2; the written line
        // break is skipped, so the second room is 3.
        var (n, f, rooms) = PictureText.ParseEmoji(s);
        Assert.Equal(names, n);
        Assert.Equal(shown.Replace("R", TextLayout.Room(1f)), f);
        Assert.Equal(at, rooms);
        Assert.DoesNotContain('?', f);
    }

    [Fact]
    public void Each_sprite_marker_becomes_a_room_as_wide_as_its_picture_between_two_spaces()
    {
        var room = TextLayout.Room(1.5f);
        var (shown, at) = PictureText.ParseSprites("Get<sprite=0>now<sprite=0>", 1.5f);
        Assert.Equal("Get " + room + " now " + room + " ", shown);
        // The added spaces count too: "Get" and a space take 0 to 3, the room 4, and " now " 5 to
        // 9, which puts the second room at 10.
        Assert.Equal(new[] { 4, 10 }, at);
    }

    [Fact]
    public void A_room_is_as_wide_as_asked_draws_no_glyph_and_keeps_the_letters_after_it_clear()
    {
        var text = "a" + TextLayout.Room(1.5f) + "b";
        // the estimating measurer: 0.55 em a letter
        Assert.Equal(11 + 30 + 11, TextLayout.Width(text, 20), 3);
        var glyphs = TextLayoutExtensions.Place(text, 20, new Vector2(300, 40), TextAnchor.UpperLeft, false);
        // The room has a placement like a letter, 30 wide, so b starts at 11 + 30 = 41; only the
        // mesh leaves it out.
        Assert.Equal(new[] { 0f, 11f, 41f }, glyphs.Select(g => g.Position.X));
        var mesh = new GlyphMesh();
        GlyphMeshBuilder.Build(text, false, 20, new Rect(0, 0, 300, 40), TextAnchor.UpperLeft, false, 1f, Color4.White, mesh);
        Assert.Equal(new[] { (int)'a', 'b' }, mesh.Codepoints);
    }
}

/*
 * Feeds hand-made vertex lists to OutlineExtension.ProcessVertices and TextGradient.ModifyMesh and
 * reads the changed vertices back from the same list. The outline tests use single triangles,
 * since the direction each vertex moves depends on the centre of its triangle. The gradient tests
 * use three points whose positions along the gradient are easy to work out by hand.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The outline's per-vertex channels and centre rule, a degenerate glyph, and the gradient's vertical run and clamping.</summary>
public class TextEffectVertexTests
{
    /// <summary>
    /// Depth, tangent, uv tail, colour and uv2 start at non-zero values, so a channel wrongly
    /// cleared or wrongly kept shows up.
    /// </summary>
    static UiVertex V(float x, float y, float u, float v) => new()
    {
        position = new Vector3(x, y, 7), uv0 = new Vector4(u, v, 0.5f, 0.5f), tangent = Vector4.One,
        color = (10, 20, 30, 40), uv2 = new Vector4(3, 4, 5, 6),
    };

    [Fact]
    public void The_outline_clears_the_tangent_and_the_uv_tail_and_keeps_depth_colour_and_uv2()
    {
        var t = new List<UiVertex> { V(10, 120, 0.1f, 0.7f), V(20, 120, 0.2f, 0.7f), V(20, 100, 0.2f, 0.5f) };
        OutlineExtension.ProcessVertices(t, new Color4(0.25f, 0.5f, 0.75f, 1f), 1.5f);
        foreach (var v in t)
        {
            Assert.Equal(Vector4.Zero, v.tangent);
            Assert.Equal(0f, v.uv0.Z);
            Assert.Equal(0f, v.uv0.W);
            Assert.Equal(7f, v.position.Z);
            Assert.Equal(((byte)10, (byte)20, (byte)30, (byte)40), v.color);
            Assert.Equal(new Vector4(3, 4, 5, 6), v.uv2);
            // The outline colour travels in uv3 and its width in the z of the normal.
            Assert.Equal(new Vector4(0.25f, 0.5f, 0.75f, 1f), v.uv3);
            Assert.Equal(new Vector3(0, 0, 1.5f), v.normal);
        }
    }

    [Fact]
    public void A_vertex_on_the_centre_line_moves_to_the_minus_side()
    {
        // apex (5, 10) lies on the centre x of 5
        var t = new List<UiVertex> { V(0, 0, 0, 0), V(10, 0, 1, 0), V(5, 10, 0.5f, 1) };
        // The centre is (5, 5) and the width 1: a coordinate above the centre gains 1, any other
        // loses 1. The apex has x equal to 5, so it goes to 4, while its y of 10 goes to 11.
        OutlineExtension.ProcessVertices(t, Color4.White, 1);
        Assert.Equal(new Vector2(-1, -1), new Vector2(t[0].position.X, t[0].position.Y));
        Assert.Equal(new Vector2(11, -1), new Vector2(t[1].position.X, t[1].position.Y));
        Assert.Equal(new Vector2(4, 11), new Vector2(t[2].position.X, t[2].position.Y));
    }

    [Fact]
    public void A_glyph_shrunk_to_a_point_is_widened_without_breaking_its_uvs()
    {
        // With no extent, scaling the uvs by size would divide by zero. Each coordinate equals the
        // centre, so the minus side applies: 5 - 2 = 3.
        var t = new List<UiVertex> { V(5, 5, 0.3f, 0.3f), V(5, 5, 0.3f, 0.3f), V(5, 5, 0.3f, 0.3f) };
        OutlineExtension.ProcessVertices(t, Color4.White, 2);
        Assert.All(t, v =>
        {
            Assert.True(float.IsFinite(v.uv0.X) && float.IsFinite(v.uv0.Y));
            Assert.Equal(new Vector2(3, 3), new Vector2(v.position.X, v.position.Y));
        });
    }

    /// <summary>
    /// A constant x of 99 gives the points no horizontal run, so only y can tell them apart.
    /// </summary>
    static List<UiVertex> Ys(params float[] ys) => ys.Select(y => new UiVertex { position = new Vector3(99, y, 0), color = (9, 9, 9, 9) }).ToList();

    [Fact]
    public void A_vertical_gradient_runs_bottom_to_top_and_replaces_alpha_too()
    {
        var g = new TextGradient
        {
            direction = TextGradientDirection.Vertical,
            gradientColor = new ColorGradient((0f, new Color4(1, 0, 0, 0)), (1f, new Color4(0, 0, 1, 1))),
        };
        // The range is -5 to 15, so y = 5 sits at (5 + 5) / 20 = 0.5. The lowest and highest
        // points come first to show that list order plays no part.
        var s = Ys(-5, 15, 5);
        g.ModifyMesh(s);
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)0), s[0].color);
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), s[1].color);
        // halfway: 127.5 rounds to the even 128
        Assert.Equal(((byte)128, (byte)0, (byte)128, (byte)128), s[2].color);
    }

    [Fact]
    public void Gradient_channels_beyond_the_byte_range_are_clamped()
    {
        // Both keys hold the same colour, so position does not matter: 2 and 1.5 end at 255, -1
        // and -0.5 at 0.
        var g = new TextGradient
        {
            direction = TextGradientDirection.Horizon,
            gradientColor = new ColorGradient((0f, new Color4(2f, -1f, 1.5f, -0.5f)), (1f, new Color4(2f, -1f, 1.5f, -0.5f))),
        };
        var s = Ys(0, 1, 2);
        // Spreads the points over x from 0 to 2, because Ys puts them all at 99; the changed copy
        // has to be stored back into the list.
        for (int i = 0; i < s.Count; i++) s[i] = s[i] with { position = new Vector3(i, 0, 0) };
        g.ModifyMesh(s);
        Assert.All(s, v => Assert.Equal(((byte)255, (byte)0, (byte)255, (byte)0), v.color));
    }
}

/*
 * Checks two text effects on small hand-built vertex lists. The outline tests hand a glyph quad or
 * a single triangle to OutlineExtension.ProcessVertices, which edits the list in place, and read
 * back positions, uvs and the extra channels. The gradient tests do the same with
 * TextGradient.ModifyMesh on vertices laid along x. The resize test needs a running host, because
 * it follows the width from the screen size through the outline component to the text.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The outline's glyph widening and the text gradient's colours.</summary>
public class PresentationTextEffectTests
{
    static UiVertex V(float x, float y, float u, float v) => new() { position = new Vector3(x, y, 0), uv0 = new Vector4(u, v, 0, 0) };

    // the quad (10,100)-(20,120) with uvs (0.1,0.5)-(0.2,0.7), as two triangles
    static List<UiVertex> Quad() => new()
    {
        V(10, 120, 0.1f, 0.7f), V(20, 120, 0.2f, 0.7f), V(20, 100, 0.2f, 0.5f),
        V(20, 100, 0.2f, 0.5f), V(10, 100, 0.1f, 0.5f), V(10, 120, 0.1f, 0.7f),
    };

    /// <summary>
    /// Ten units of x span 0.1 of u and twenty units of y span 0.2 of v, so both axes carry 0.01 uv
    /// per unit. A width of 2 therefore moves each uv edge outward by 0.02, for instance u 0.1 to
    /// 0.08 and v 0.7 to 0.72.
    /// </summary>
    [Fact]
    public void A_glyph_quad_grows_by_the_width_with_its_uvs_and_carries_its_own_rectangle()
    {
        var q = Quad();
        q.Add(V(1, 2, 0.3f, 0.3f));
        OutlineExtension.ProcessVertices(q, new Color4(1, 0, 0, 1), 2);
        // The two triangles share corners, so six vertices must collapse to four points; a
        // triangle widened differently from its partner would leave more.
        var pts = q.Take(6).Select(v => (v.position.X, v.position.Y)).Distinct().OrderBy(p => p).ToArray();
        Assert.Equal(new[] { (8f, 98f), (8f, 122f), (22f, 98f), (22f, 122f) }, pts);
        foreach (var v in q.Take(6))
        {
            Assert.Equal(new Vector4(0.1f, 0.5f, 0.2f, 0.7f), v.uv1);
            Assert.Equal(new Vector3(0, 0, 2), v.normal);
            Assert.Equal(new Vector4(1, 0, 0, 1), v.uv3);
            float u = v.position.X < 15 ? 0.08f : 0.22f, w = v.position.Y < 110 ? 0.48f : 0.72f;
            Assert.Equal(u, v.uv0.X, 4);
            Assert.Equal(w, v.uv0.Y, 4);
        }
        // the trailing incomplete triangle stays as it was
        Assert.Equal(new Vector3(1, 2, 0), q[6].position);
        Assert.Equal(Vector3.Zero, q[6].normal);
    }

    [Fact]
    public void A_triangle_whose_first_edge_is_vertical_widens_the_same_way()
    {
        // first edge vertical: the second edge is the horizontal one
        var t = new List<UiVertex> { V(10, 100, 0.1f, 0.5f), V(10, 120, 0.1f, 0.7f), V(20, 120, 0.2f, 0.7f) };
        OutlineExtension.ProcessVertices(t, Color4.White, 2);
        Assert.Equal(0.08f, t[0].uv0.X, 4);
        Assert.Equal(0.48f, t[0].uv0.Y, 4);
        Assert.Equal(0.22f, t[2].uv0.X, 4);
        Assert.Equal(0.72f, t[2].uv0.Y, 4);
    }

    /// <summary>
    /// The expected values follow the smaller of w/720 and h/1280: 1536x2048 gives 2.13 and 1.6, so
    /// 2 becomes 3.2.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 3f)]
    [InlineData(1536, 2048, 3.2f)]
    [InlineData(720, 1280, 2f)]
    public void The_width_scales_from_the_reference_screen(int w, int h, float expected) =>
        Assert.Equal(expected, OutlineExtension.ScaleWidth(2, w, h), 4);

    [Fact]
    public void The_outline_width_follows_a_window_resize()
    {
        var host = new GameHost(new SeededRandom(1));
        try
        {
            ScreenInfo.Of(host).SetSize(720, 1280);
            var go = host.CreateObject("label");
            var text = go.AddComponent<UiText>();
            var outline = go.AddComponent<OutlineExtension>();
            host.StepFrame(1f / 60f);
            Assert.Equal(2f, text.OutlineWidth, 4);
            // No frame is stepped after this resize, so both widths must already be current when
            // they are read.
            ScreenInfo.Of(host).SetSize(1080, 2400);
            Assert.Equal(3f, outline.scaledWidth, 4);
            Assert.Equal(3f, text.OutlineWidth, 4);
        }
        finally { host.Shutdown(); }
    }

    /// <summary>
    /// The colour bytes start at 9, so a vertex the gradient left alone can be told from a coloured
    /// one.
    /// </summary>
    static List<UiVertex> Xs(params float[] xs) => xs.Select(x => new UiVertex { position = new Vector3(x, 0, 0), color = (9, 9, 9, 9) }).ToList();

    [Fact]
    public void The_gradient_runs_across_the_whole_text_and_a_text_of_no_extent_takes_its_start()
    {
        // The position is measured over the full extent 0 to 40, whatever the vertex order: x = 10
        // is a quarter, 63.75 of 255, stored as 64. Equal xs give an extent of zero, which must
        // not end in a division by it.
        var g = new TextGradient { direction = TextGradientDirection.Horizon, gradientColor = new ColorGradient((0f, new Color4(0, 0, 0, 0)), (1f, new Color4(1, 1, 1, 1))) };
        var s = Xs(0, 10, 40, 20);
        g.ModifyMesh(s);
        Assert.Equal(new byte[] { 0, 64, 255, 128 }, s.Select(v => v.color.r).ToArray());
        var flat = Xs(5, 5, 5);
        g.ModifyMesh(flat);
        Assert.All(flat, v => Assert.Equal((0, 0, 0, 0), ((int)v.color.r, (int)v.color.g, (int)v.color.b, (int)v.color.a)));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 2)]
    public void Without_a_direction_or_a_triangle_the_colours_stay(int d, int count)
    {
        var g = new TextGradient { direction = (TextGradientDirection)d };
        var s = Xs(Enumerable.Range(0, count).Select(i => (float)i).ToArray());
        g.ModifyMesh(s);
        Assert.All(s, v => Assert.Equal(9, v.color.r));
    }
}

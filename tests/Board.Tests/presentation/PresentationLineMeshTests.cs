using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The strip mesh built along a right-angled path: its vertices, texture run, corners and material copy.</summary>
public class PresentationLineMeshTests
{
    // a 100 x 50 px texture at scale 1: half width 0.5, V grows by 2 per world unit, M = 1
    const int W = 100, H = 50;

    static (GameHost host, EliminateLineMesh strip) Strip()
    {
        PageTemplates.EnsureRegistered();
        var host = new GameHost(new SeededRandom(1));
        var strip = host.CreateObject("strip").AddComponent<EliminateLineMesh>();
        var m = new Material("LineStrip");
        m.SetTexture("_MainTex", "GrassCandy");
        m.SetTexture("_EndTex1", "GrassCandyEnd");
        strip.material = m;
        return (host, strip);
    }

    static MeshRenderer Mesh(EliminateLineMesh s) => s.GameObject.GetComponent<MeshRenderer>()!;

    static float SignedArea(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;

    [Fact]
    public void Two_points_make_one_straight_piece_whose_texture_runs_the_length()
    {
        var (host, strip) = Strip();
        strip.BuildStrip(W, H, 1f, new[] { new Vector2(0, 0), new Vector2(0, 3) });
        var mesh = Mesh(strip);
        Assert.Equal(4, mesh.Vertices.Length);
        Assert.Equal(6, mesh.Triangles.Length);
        // starts exactly at the first point and ends exactly at the last, 1 world unit wide
        Assert.Equal(new[] { new Vector2(-0.5f, 0), new Vector2(0.5f, 0), new Vector2(-0.5f, 3), new Vector2(0.5f, 3) }, mesh.Vertices);
        Assert.Equal(new[] { 0f, 0f, 6f, 6f }, mesh.Uvs.Select(u => u.Y));
        Assert.Equal(new[] { 0f, 1f, 0f, 1f }, mesh.Uvs.Select(u => u.X));
        Assert.All(mesh.Normals!, n => Assert.Equal(new Vector3(0.5f, 0, 0.15f), n));
        Assert.Equal(6f, mesh.SharedMaterial!.GetFloat("_HeightThreshold"), 4);
    }

    [Fact]
    public void One_turn_adds_two_corner_triangles_that_fill_the_square_around_the_turn()
    {
        var (host, strip) = Strip();
        // up 2, then right 2: a right turn at (0, 2)
        strip.BuildStrip(W, H, 1f, new[] { new Vector2(0, 0), new Vector2(0, 2), new Vector2(2, 2) });
        var mesh = Mesh(strip);
        Assert.Equal(14, mesh.Vertices.Length);     // 4 straight, 3 end corner, 3 start corner, 4 straight
        Assert.Equal(18, mesh.Triangles.Length);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // every triangle winds clockwise with y up
        for (int k = 0; k < t.Length; k += 3) Assert.True(SignedArea(v[t[k]], v[t[k + 1]], v[t[k + 2]]) < 0, $"triangle {k / 3}");
        // the corner triangles (the 3rd and 4th) lie in the square of side 1 around the turn and cover it
        float area = 0;
        foreach (int tri in new[] { 2, 3 })
        {
            var a = v[t[tri * 3]]; var b = v[t[tri * 3 + 1]]; var c = v[t[tri * 3 + 2]];
            foreach (var p in new[] { a, b, c }) Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y - 2) <= 0.5001f, $"{p}");
            area += -SignedArea(a, b, c);
        }
        Assert.Equal(1f, area, 4);
        // Up then Right: end triangle 0.61, start 0.83; outer corner (-0.5, 2.5) with U 0
        Assert.Equal(0.61f, mesh.Normals![4].Z, 4);
        Assert.Equal(0.83f, mesh.Normals[7].Z, 4);
        Assert.Equal(new Vector2(-0.5f, 2.5f), v[6]);
        Assert.Equal(0f, mesh.Uvs[6].X);
        // straight pieces end and start half a width before and after the turn, V running on through it
        Assert.Equal(new Vector2(-0.5f, 1.5f), v[2]);
        Assert.Equal(new Vector2(0.5f, 2.5f), v[10]);
        Assert.Equal(new Vector2(2f, 1.5f), v[13]);
        Assert.Equal(8f, mesh.SharedMaterial!.GetFloat("_HeightThreshold"), 4);
        Assert.Equal(8f, mesh.Uvs[13].Y, 4);
    }

    [Theory]
    [InlineData(2.25f, 0.75f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.25f, 0.25f)]
    public void The_fill_is_shifted_so_a_whole_tile_ends_where_the_end_cap_begins(float x, float fill)
    {
        Assert.Equal(fill, EliminateLineMesh.FillUVHeight(x), 4);
    }

    [Fact]
    public void Each_build_makes_a_new_mesh_and_its_own_material_copy()
    {
        var (host, strip) = Strip();
        strip.path = new[] { host.CreateObject("p0", strip.GameObject), host.CreateObject("p1", strip.GameObject) };
        strip.path[1].LocalPosition = new Vector3(0.76f, 0, 0);
        strip.Build();
        var first = Mesh(strip).Vertices;
        var firstMaterial = Mesh(strip).SharedMaterial!;
        firstMaterial.SetTextureOffset("_MainTex", new Vector2(0, 0.5f));
        strip.Build();
        Assert.NotSame(first, Mesh(strip).Vertices);
        Assert.NotSame(firstMaterial, Mesh(strip).SharedMaterial);
        Assert.NotSame(strip.material, Mesh(strip).SharedMaterial);
        Assert.Equal(Vector2.Zero, strip.material!.GetTextureOffset("_MainTex"));
        // the end cap's height over the fill texture's: 38 px of 76
        Assert.Equal(0.5f, Mesh(strip).SharedMaterial!.GetFloat("_EndTexUVHeight"), 4);
        Assert.Equal("EItemMiddle", Mesh(strip).SortingLayerName);
    }

    public static TheoryData<string, string> BuildFailures => new()
    {
        { "material", "<color=orange>材质未设置，不生成</color>" },
        { "texture", "<color=orange>材质图片未设置，不生成</color>" },
        { "points", "<color=orange>路径点设置过少，不生成Mesh，至少2个，现在数量为1</color>" },
    };

    [Theory]
    [MemberData(nameof(BuildFailures))]
    public void A_build_without_material_texture_or_two_points_logs_and_keeps_the_old_mesh(string missing, string line)
    {
        var (host, strip) = Strip();
        strip.BuildStrip(W, H, 1f, new[] { Vector2.Zero, Vector2.UnitY });
        var before = Mesh(strip).Vertices;
        strip.path = new[] { host.CreateObject("p0", strip.GameObject) };
        if (missing == "material") strip.material = null;
        if (missing == "texture") strip.material!.SetTexture("_MainTex", null);
        using var log = Log.Capture();
        strip.Build();
        Assert.True(log.Contains(line));
        Assert.Same(before, Mesh(strip).Vertices);
    }
}

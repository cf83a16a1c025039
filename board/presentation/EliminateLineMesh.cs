using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Turns a path of points whose segments run along the axes and turn by right angles into a flat
/// textured strip of constant width with square corners. Per-vertex data for the strip's shader
/// travels in the normals: x the texture aspect, y a V value on corner triangles, z a piece code.
/// Each build gives the strip its own material copy, so one strip's animated values leave the others alone.
/// </summary>
internal sealed class EliminateLineMesh : Component
{
    public Material? material;
    public GameObject[] path = Array.Empty<GameObject>();
    public float widthScale = 1f;
    public string sortingLayerName = "EItemMiddle";
    public int sortingOrder;

    // texture pixels per world unit
    const float PixelsPerUnit = 100f;

    /// <summary>Checks the material, its main texture and the points, then builds from the points' local positions.</summary>
    public void Build()
    {
        if (material == null) { Log.Warn("<color=orange>材质未设置，不生成</color>"); return; }
        var (w, h) = TexturePixels(material, "_MainTex");
        if (w <= 0 || h <= 0) { Log.Warn("<color=orange>材质图片未设置，不生成</color>"); return; }
        var points = path.Where(p => p != null).Select(p => new Vector2(p.LocalPosition.X, p.LocalPosition.Y)).ToList();
        if (points.Count < 2)
        {
            Log.Warn(string.Format("<color=orange>路径点设置过少，不生成Mesh，至少2个，现在数量为{0}</color>", points.Count));
            return;
        }
        BuildStrip(w, h, widthScale, points);
    }

    /// <summary>Pixel size of a material texture: a sprite key's recipe or a render target.</summary>
    public static (int w, int h) TexturePixels(Material m, string name) => m.GetTexture(name) switch
    {
        string key when ArtCatalogue.Shared.Find(key) is { } recipe => (recipe.Width, recipe.Height),
        RenderTarget t => (t.Width, t.Height),
        _ => (0, 0),
    };

    public static EliminateDirection DirectionOf(Vector2 p, Vector2 q)
    {
        float dx = q.X - p.X, dy = q.Y - p.Y;
        if (MathF.Abs(dy) > MathF.Abs(dx)) return dy > 0 ? EliminateDirection.Up : EliminateDirection.Down;
        return dx > 0 ? EliminateDirection.Right : EliminateDirection.Left;
    }

    static Vector2 Step(EliminateDirection d) { var v = GridCell.DirectionVector(d); return new Vector2(v.X, v.Y); }

    static Vector2 LeftOf(EliminateDirection d) => d switch
    {
        EliminateDirection.Up => new(-1, 0),
        EliminateDirection.Down => new(1, 0),
        EliminateDirection.Left => new(0, -1),
        _ => new(0, 1),
    };

    static float StraightCode(EliminateDirection d) => d switch
    {
        EliminateDirection.Up => 0.15f,
        EliminateDirection.Down => 0.25f,
        EliminateDirection.Left => 0.35f,
        _ => 0.45f,
    };

    // U at the outer corner, end triangle code, start triangle code of a turn entered along e, left along d
    static (float u, float endCode, float startCode) Corner(EliminateDirection e, EliminateDirection d) => (e, d) switch
    {
        (EliminateDirection.Up, EliminateDirection.Left) => (1, 0.51f, 0.73f),
        (EliminateDirection.Up, EliminateDirection.Right) => (0, 0.61f, 0.83f),
        (EliminateDirection.Down, EliminateDirection.Left) => (0, 0.66f, 0.88f),
        (EliminateDirection.Down, EliminateDirection.Right) => (1, 0.56f, 0.78f),
        (EliminateDirection.Left, EliminateDirection.Up) => (0, 0.68f, 0.81f),
        (EliminateDirection.Left, EliminateDirection.Down) => (1, 0.53f, 0.76f),
        (EliminateDirection.Right, EliminateDirection.Up) => (1, 0.58f, 0.71f),
        (EliminateDirection.Right, EliminateDirection.Down) => (0, 0.63f, 0.86f),
        // not a right-angle turn: no corner code
        _ => (0, 0, 0),
    };

    /// <summary>Builds and installs the strip's mesh and its material copy.</summary>
    public void BuildStrip(int textureWidth, int textureHeight, float scale, IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        if (n < 2 || textureWidth <= 0 || textureHeight <= 0) return;
        float W = textureWidth, H = textureHeight;
        float L = W * scale * 0.5f / PixelsPerUnit;
        float a = H / W;
        float vPerUnit = PixelsPerUnit / H;
        float M = L * PixelsPerUnit / H;

        var verts = new List<Vector2>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        int Add(Vector2 p, Vector2 uv, Vector3 normal)
        {
            verts.Add(p); uvs.Add(uv); normals.Add(normal);
            return verts.Count - 1;
        }

        var d0 = DirectionOf(points[0], points[1]);
        Vector2 A = points[0] + L * LeftOf(d0), B = points[0] - L * LeftOf(d0);
        float v = 0;
        for (int k = 0; k < n - 1; k++)
        {
            var p = points[k];
            var q = points[k + 1];
            var d = DirectionOf(p, q);
            if (k >= 1)
            {
                var e = DirectionOf(points[k - 1], p);
                var (uc, _, startCode) = Corner(e, d);
                var C = p + L * Step(e) - L * Step(d);
                A = p + L * Step(d) + L * LeftOf(d);
                B = p + L * Step(d) - L * LeftOf(d);
                int ia = Add(A, new(0, v + M), new(a, v + M, startCode));
                int ib = Add(B, new(1, v + M), new(a, v + M, startCode));
                int ic = Add(C, new(uc, v - M), new(a, v + M, startCode));
                tris.Add(ia); tris.Add(ib); tris.Add(ic);
            }
            bool last = k + 1 == n - 1;
            var E = last ? q : q - L * Step(d);
            var A2 = E + L * LeftOf(d);
            var B2 = E - L * LeftOf(d);
            float startV = k == 0 ? 0 : v + M;
            v += vPerUnit * Vector2.Distance(p, q);
            float endV = last ? v : v - M;
            var straight = new Vector3(a, 0, StraightCode(d));
            int sa = Add(A, new(0, startV), straight);
            int sb = Add(B, new(1, startV), straight);
            int ea = Add(A2, new(0, endV), straight);
            int eb = Add(B2, new(1, endV), straight);
            tris.Add(sb); tris.Add(sa); tris.Add(ea);
            tris.Add(ea); tris.Add(eb); tris.Add(sb);
            if (!last)
            {
                var next = DirectionOf(q, points[k + 2]);
                var (uc, endCode, _) = Corner(d, next);
                var C = q + L * Step(d) - L * Step(next);
                int ja = Add(A2, new(0, v - M), new(a, v - M, endCode));
                int jb = Add(B2, new(1, v - M), new(a, v - M, endCode));
                int jc = Add(C, new(uc, v + M), new(a, v - M, endCode));
                tris.Add(jb); tris.Add(ja); tris.Add(jc);
            }
        }

        var renderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.Vertices = verts.ToArray();
        renderer.Uvs = uvs.ToArray();
        renderer.Normals = normals.ToArray();
        renderer.Triangles = tris.ToArray();
        renderer.Sprite = material?.GetTexture("_MainTex") as string;
        renderer.Texture = material?.GetTexture("_MainTex") as RenderTarget;

        var copy = material?.Copy() ?? new Material("LineStrip");
        copy.SetFloat("_HeightThreshold", v);
        float endHeight = TexturePixels(copy, "_EndTex1").h / H;
        copy.SetFloat("_EndTexUVHeight", endHeight);
        copy.SetFloat("_FillUVHeight", FillUVHeight(v - endHeight));
        renderer.Material = copy;
        renderer.SortingLayerName = sortingLayerName;
        renderer.SortingOrder = sortingOrder;
        built++;
    }

    /// <summary>How many builds this strip has had.</summary>
    public int built;

    /// <summary>The fill's tiling shift so a whole tile ends where the end cap begins.</summary>
    public static float FillUVHeight(float x)
    {
        float r = x - MathF.Truncate(x);
        return MathF.Truncate(r + 1) - r;
    }

    /// <summary>The strip's material copy, once built.</summary>
    public Material? RenderMaterial => GameObject.GetComponent<MeshRenderer>()?.SharedMaterial;
}

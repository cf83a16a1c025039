using System.Numerics;
using Match3.Engine;
using static Match3.Engine.Shapes;

namespace Match3.Board;

/// <summary>
/// The page's look, drawn by code: cell backgrounds with a light rim around the board's shape,
/// and the surfaces of grass, cover grass, liquids, links, wafer biscuits, train paths and belts
/// as rounded areas that join seamlessly from tile to tile. Each tile draws one sprite chosen by
/// its neighbour code ("e_pg_&lt;style&gt;_&lt;code&gt;").
/// </summary>
internal static class PageArt
{
    public const string BackgroundFamily = "e_pg_cell";
    public const string GrassFamily = "e_pg_grass";

    /// <summary>
    /// Fill, rim, rim width (canvas units) and see-through of each corner-tile surface. Tiles are drawn
    /// opaque into their surface's texture, where overlapping tiles cannot show seams; a merge quad
    /// applies the see-through to the whole surface (kept opaque where a seam-free join matters most,
    /// since the quad stacks two renders).
    /// </summary>
    public static readonly Dictionary<string, (Color4 fill, Color4 rim, float width, float alpha)> Styles = new()
    {
        // a cover the pieces show through: each of the quad's two stacked renders at 0.55, about 0.8 in all
        ["cgrass"] = (Colors.Hex("#9BE070"), Colors.Hex("#3E8E2A"), 0.16f, 0.55f),
        // a link only rings its pieces
        ["link"] = (Color4.Clear, Colors.Hex("#8B5A2B"), 0.14f, 1f),
        ["wafer"] = (Colors.Hex("#E9C27A"), Colors.Hex("#A8652E"), 0.16f, 1f),
        ["waferbomb"] = (Colors.Hex("#FFB38A"), Colors.Hex("#C0552A"), 0.16f, 1f),
        ["train"] = (Color4.Clear, Colors.Hex("#5B5F6A"), 0.2f, 1f),
        ["belt"] = (Color4.Clear, Colors.Hex("#2E3440"), 0.24f, 1f),
        ["virus"] = (Colors.Hex("#9B4DCA"), Colors.Hex("#5E2A87"), 0.16f, 1f),
        ["plast"] = (Colors.Hex("#FF8FB1"), Colors.Hex("#C2456E"), 0.16f, 1f),
    };

    public static float SurfaceAlpha(string style) => Styles.TryGetValue(style, out var s) ? s.alpha : 1f;

    static readonly Color4 CellDark = Colors.Hex("#27325F");
    static readonly Color4 CellBright = Colors.Hex("#313F7A");
    static readonly Color4 BoardRim = Colors.Hex("#E9E4FF").WithAlpha(0.92f);
    static readonly Color4 Grass = Colors.Hex("#5DBB3F");
    static readonly Color4 GrassDark = Colors.Hex("#3C8A28");
    static readonly Vector2 Tile = new(SpriteSize, SpriteSize);
    const int Pixels = 64;
    const float Round = 0.34f;

    static bool _registered;

    public static string FamilyOf(string style) => "e_pg_" + style;

    public static void Register(ArtCatalogue cat)
    {
        if (_registered && ReferenceEquals(cat, ArtCatalogue.Shared)) return;
        if (ReferenceEquals(cat, ArtCatalogue.Shared)) _registered = true;
        foreach (var (style, look) in Styles)
            cat.RegisterFamily(FamilyOf(style), code => new ArtRecipe(Pixels, Pixels, Tile, c => { Corner(c, code, look.fill, look.rim, look.width); Pad(c); }));
        cat.RegisterFamily(BackgroundFamily, n => new ArtRecipe(Pixels, Pixels, Tile, c => { Background(c, n >> 1, (n & 1) == 1); Pad(c); }));
        cat.RegisterFamily(GrassFamily, code => new ArtRecipe(Pixels, Pixels, Tile, c => { GrassCell(c, code); Pad(c); }));
        cat.Register("e_pg_dye", new ArtRecipe(Pixels, Pixels, Tile, c =>
            c.Draw(Clip(Ring(Vector2.Zero, 0.78f, 0.12f)), Colors.Hex("#FFD93B").WithAlpha(0.8f))));
        // a wooden plank lying on the edge between two cells
        cat.Register("ClapBoard", new ArtRecipe(128, 24, new Vector2(0.8f, 0.15f), c =>
        {
            var plank = Box(Vector2.Zero, new Vector2(c.HalfWidth - 0.12f, 0.72f), 0.45f);
            c.Draw(Translate(plank, new Vector2(0.06f, -0.12f)), Color4.Black.WithAlpha(0.35f), blur: 0.12f);
            c.Draw(plank, Paints.Shaded(ArtRecipes.Brown));
            c.Draw(Box(Vector2.Zero, new Vector2(c.HalfWidth - 0.6f, 0.07f)), Colors.Hex("#7A4520").WithAlpha(0.6f));
        }));
    }

    const float Texel = 2f / Pixels;
    /// <summary>Where the cell's edge falls on a tile's canvas: one texel of overlap beyond it, one clear texel outside.</summary>
    public const float CellEdge = 1f - 2 * Texel;
    const float DrawnPart = 1f - Texel;
    /// <summary>World size of a tile sprite, so that its cell edge sits on the pitch.</summary>
    public const float SpriteSize = PageGeometry.Pitch / CellEdge;

    /// <summary>Rounds the outer corners and fills the inner ones of an area.</summary>
    static Sdf Soft(Sdf area) => Inset(Shapes.Round(Shapes.Round(Inset(area, Round), Round), Round * 0.6f), Round * 0.6f);

    /// <summary>
    /// Keeps a drawing (made in cell units, the cell's edge at 1) inside the drawn part of the canvas;
    /// the outermost texel stays clear so textures that wrap do not bleed into the opposite side.
    /// </summary>
    static Sdf Clip(Sdf shape) => Intersect(p => shape(p / CellEdge) * CellEdge, Square(-DrawnPart, -DrawnPart, DrawnPart, DrawnPart));

    static Sdf Square(float x0, float y0, float x1, float y1) =>
        Box(new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2((x1 - x0) / 2, (y1 - y0) / 2));

    /// <summary>
    /// The covered area of a small grid of cells as boxes that overlap deeply wherever cells join
    /// (each cell stretched along its covered neighbours, full 2 x 2 blocks as one box), so that
    /// rounding the area's corners leaves no groove along the joins. xs and ys are cell edges.
    /// </summary>
    static Sdf GridArea(bool[,] cov, float[] xs, float[] ys)
    {
        int rows = cov.GetLength(0), cols = cov.GetLength(1);
        bool At(int r, int c) => r >= 0 && r < rows && c >= 0 && c < cols && cov[r, c];
        var parts = new List<Sdf>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                if (!cov[r, c]) continue;
                float x0 = xs[At(r, c - 1) ? c - 1 : c], x1 = xs[At(r, c + 1) ? c + 2 : c + 1];
                float y0 = ys[At(r - 1, c) ? r - 1 : r], y1 = ys[At(r + 1, c) ? r + 2 : r + 1];
                parts.Add(Square(x0, ys[r], x1, ys[r + 1]));
                parts.Add(Square(xs[c], y0, xs[c + 1], y1));
                if (At(r + 1, c) && At(r, c + 1) && At(r + 1, c + 1)) parts.Add(Square(xs[c], ys[r], xs[c + 2], ys[r + 2]));
            }
        return parts.Count == 0 ? (_ => 10f) : Union(parts.ToArray());
    }

    /// <summary>
    /// A corner tile in outline order (lower-left 8, lower-right 4, upper-left 2, upper-right 1): the
    /// covered quarters reach past the tile's sides so neighbouring tiles join without a seam.
    /// </summary>
    static void Corner(PixelCanvas c, int code, Color4 fill, Color4 rim, float width)
    {
        if (code <= 0) return;
        const float far = 2.6f;
        var cov = new bool[2, 2];
        cov[0, 0] = (code & 8) != 0;
        cov[0, 1] = (code & 4) != 0;
        cov[1, 0] = (code & 2) != 0;
        cov[1, 1] = (code & 1) != 0;
        var edges = new[] { -far, 0, far };
        var area = Soft(GridArea(cov, edges, edges));
        var inside = Inset(area, width);
        c.Draw(Clip(Subtract(area, inside)), rim);
        // flat: a gradient per tile would repeat on every tile and read as a seam
        if (fill.A > 0) c.Draw(Clip(inside), fill);
    }

    /// <summary>The nine-cell area around a cell from a code (up-left 256 ... down-right 1), in units of one cell = 2.</summary>
    static Sdf NineCellArea(int code, bool background)
    {
        // [row from the bottom, column from the left]
        int[,] bits = background
            ? new[,] { { 1, 2, 4 }, { 8, 16, 32 }, { 64, 128, 256 } }
            : new[,] { { 4, 2, 1 }, { 32, 16, 8 }, { 256, 128, 64 } };
        var cov = new bool[3, 3];
        for (int r = 0; r < 3; r++)
            for (int col = 0; col < 3; col++)
                cov[r, col] = (code & bits[r, col]) != 0;
        var edges = new[] { -4.5f, -1f, 1f, 4.5f };
        return GridArea(cov, edges, edges);
    }

    static void Background(PixelCanvas c, int code, bool odd)
    {
        var area = Soft(NineCellArea(code, background: true));
        var inside = Inset(area, 0.14f);
        c.Draw(Clip(Subtract(area, inside)), BoardRim);
        if ((code & 16) != 0)
        {
            c.Draw(Clip(inside), odd ? CellDark : CellBright);
            c.Draw(Clip(Intersect(inside, Square(-0.9f, 0.55f, 0.9f, 0.9f))), Color4.White.WithAlpha(0.04f));
        }
        else
        {
            // An empty position only shows the fillets of its inner corners; the neighbours draw their own rims.
            var own = Square(-0.985f, -0.985f, 0.985f, 0.985f);
            c.Draw(Clip(Intersect(Subtract(area, inside), own)), BoardRim);
            c.Draw(Clip(Intersect(inside, own)), CellDark);
        }
    }

    static void GrassCell(PixelCanvas c, int code)
    {
        var area = Soft(NineCellArea(code | 16, background: false));
        c.Draw(Clip(Subtract(area, Inset(area, 0.14f))), GrassDark);
        c.Draw(Clip(Inset(area, 0.14f)), Grass);
        // a few blades so grass reads as grass, not paint
        foreach (var (x, y) in new[] { (-0.45f, -0.35f), (0.1f, 0.3f), (0.5f, -0.5f), (-0.2f, 0.6f) })
            c.Draw(Clip(Capsule(new(x, y - 0.12f), new(x + 0.06f, y + 0.14f), 0.05f)), GrassDark.WithAlpha(0.7f));
    }

    /// <summary>
    /// Gives every clear texel the colour of the nearest drawn one, still clear: filtering and the
    /// smaller mip levels then fade a tile's edge in its own colour instead of black, which would
    /// show as a dark seam where tiles overlap.
    /// </summary>
    static void Pad(PixelCanvas c)
    {
        int w = c.Width, h = c.Height;
        var near = new Color4?[w * h];
        bool any = false;
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                if (c.GetPixel(i, j).A > 0.002f) continue;
                Color4? best = null;
                int bestD = int.MaxValue;
                for (int dj = -3; dj <= 3; dj++)
                    for (int di = -3; di <= 3; di++)
                    {
                        int x = i + di, y = j + dj, d = di * di + dj * dj;
                        if (x < 0 || y < 0 || x >= w || y >= h || d >= bestD) continue;
                        var px = c.GetPixel(x, y);
                        if (px.A < 0.5f) continue;
                        best = px; bestD = d;
                    }
                near[j * w + i] = best;
                any |= best != null;
            }
        if (!any) return;
        float ppu = c.PixelsPerUnit;
        // Alpha far below one byte step: only the colour is written.
        c.Draw(_ => -1f, (p, _) =>
        {
            int i = Math.Clamp((int)MathF.Floor(p.X * ppu + w / 2f), 0, w - 1);
            int j = Math.Clamp((int)MathF.Floor(h / 2f - p.Y * ppu), 0, h - 1);
            return near[j * w + i] is { } col ? col.WithAlpha(0.0015f) : Color4.Clear;
        });
    }

    /// <summary>Outline-order code (8 LL, 4 LR, 2 UL, 1 UR) of a liquid-order code (8 UL, 4 UR, 2 LR, 1 LL).</summary>
    public static int LiquidToOutline(int code) =>
        ((code & 8) != 0 ? 2 : 0) | ((code & 4) != 0 ? 1 : 0) | ((code & 2) != 0 ? 4 : 0) | ((code & 1) != 0 ? 8 : 0);
}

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

    /// <summary>Fill, rim and rim width (canvas units) of each corner-tile surface.</summary>
    public static readonly Dictionary<string, (RenderColor fill, RenderColor rim, float width)> Styles = new()
    {
        ["cgrass"] = (RenderColor.FromHex("#8BD760").WithAlpha(0.9f), RenderColor.FromHex("#3E8E2A"), 0.16f),
        ["link"] = (RenderColor.FromHex("#D9A066").WithAlpha(0.3f), RenderColor.FromHex("#8B5A2B"), 0.14f),
        ["wafer"] = (RenderColor.FromHex("#E9C27A").WithAlpha(0.92f), RenderColor.FromHex("#A8652E"), 0.16f),
        ["waferbomb"] = (RenderColor.FromHex("#FFB38A").WithAlpha(0.92f), RenderColor.FromHex("#C0552A"), 0.16f),
        ["train"] = (RenderColor.Clear, RenderColor.FromHex("#5B5F6A"), 0.2f),
        ["belt"] = (RenderColor.Clear, RenderColor.FromHex("#2E3440"), 0.24f),
        ["virus"] = (RenderColor.FromHex("#9B4DCA").WithAlpha(0.92f), RenderColor.FromHex("#5E2A87"), 0.16f),
        ["plast"] = (RenderColor.FromHex("#FF8FB1").WithAlpha(0.92f), RenderColor.FromHex("#C2456E"), 0.16f),
    };

    static readonly RenderColor CellDark = RenderColor.FromHex("#24305E").WithAlpha(0.88f);
    static readonly RenderColor CellBright = RenderColor.FromHex("#2F3D78").WithAlpha(0.88f);
    static readonly RenderColor BoardRim = RenderColor.FromHex("#E9E4FF").WithAlpha(0.92f);
    static readonly RenderColor Grass = RenderColor.FromHex("#5DBB3F");
    static readonly RenderColor GrassDark = RenderColor.FromHex("#3C8A28");
    static readonly Vector2 Cell = new(PageGeometry.Pitch, PageGeometry.Pitch);
    const int Pixels = 64;
    const float Round = 0.34f;

    static bool _registered;

    public static string FamilyOf(string style) => "e_pg_" + style;

    public static void Register(ArtCatalogue cat)
    {
        if (_registered && ReferenceEquals(cat, ArtCatalogue.Shared)) return;
        if (ReferenceEquals(cat, ArtCatalogue.Shared)) _registered = true;
        foreach (var (style, look) in Styles)
            cat.RegisterFamily(FamilyOf(style), code => new ArtRecipe(Pixels, Pixels, Cell, c => Corner(c, code, look.fill, look.rim, look.width)));
        cat.RegisterFamily(BackgroundFamily, n => new ArtRecipe(Pixels, Pixels, Cell, c => Background(c, n >> 1, (n & 1) == 1)));
        cat.RegisterFamily(GrassFamily, code => new ArtRecipe(Pixels, Pixels, Cell, c => GrassCell(c, code)));
        cat.Register("e_pg_dye", new ArtRecipe(Pixels, Pixels, Cell, c =>
            c.Draw(Ring(Vector2.Zero, 0.78f, 0.12f), RenderColor.FromHex("#FFD93B").WithAlpha(0.8f))));
    }

    /// <summary>Rounds the outer corners and fills the inner ones of an area.</summary>
    static Sdf Soft(Sdf area) => Inset(Shapes.Round(Shapes.Round(Inset(area, Round), Round), Round * 0.6f), Round * 0.6f);

    static Sdf Square(float x0, float y0, float x1, float y1) =>
        Box(new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2((x1 - x0) / 2, (y1 - y0) / 2));

    /// <summary>
    /// A corner tile in outline order (lower-left 8, lower-right 4, upper-left 2, upper-right 1): the
    /// covered quarters reach past the tile's sides so neighbouring tiles join without a seam.
    /// </summary>
    static void Corner(PixelCanvas c, int code, RenderColor fill, RenderColor rim, float width)
    {
        if (code <= 0) return;
        const float far = 2.2f;
        var parts = new List<Sdf>();
        if ((code & 8) != 0) parts.Add(Square(-far, -far, 0, 0));
        if ((code & 4) != 0) parts.Add(Square(0, -far, far, 0));
        if ((code & 2) != 0) parts.Add(Square(-far, 0, 0, far));
        if ((code & 1) != 0) parts.Add(Square(0, 0, far, far));
        var area = Soft(Union(parts.ToArray()));
        var inside = Inset(area, width);
        c.Draw(Subtract(area, inside), rim);
        if (fill.A > 0) c.Draw(inside, Paints.Linear(new(0, 1), new(0, -1), fill.Scaled(1.08f), fill.Scaled(0.92f)));
    }

    /// <summary>The nine-cell area around a cell from a code (up-left 256 ... down-right 1), in units of one cell = 2.</summary>
    static Sdf NineCellArea(int code, bool background)
    {
        (int bit, int dx, int dy)[] cells =
        {
            (256, -1, 1), (128, 0, 1), (64, 1, 1), (32, -1, 0), (16, 0, 0), (8, 1, 0), (4, -1, -1), (2, 0, -1), (1, 1, -1),
        };
        if (background) // background order: down-left 1, down 2, down-right 4, left 8, self 16, right 32, up-left 64, up 128, up-right 256
            cells = new[] { (1, -1, -1), (2, 0, -1), (4, 1, -1), (8, -1, 0), (16, 0, 0), (32, 1, 0), (64, -1, 1), (128, 0, 1), (256, 1, 1) };
        var parts = new List<Sdf>();
        foreach (var (bit, dx, dy) in cells)
            if ((code & bit) != 0) parts.Add(Square(dx * 2 - 1.02f, dy * 2 - 1.02f, dx * 2 + 1.02f, dy * 2 + 1.02f));
        return parts.Count == 0 ? (_ => 10f) : Union(parts.ToArray());
    }

    static void Background(PixelCanvas c, int code, bool odd)
    {
        var area = Soft(NineCellArea(code, background: true));
        var inside = Inset(area, 0.14f);
        c.Draw(Subtract(area, inside), BoardRim);
        if ((code & 16) != 0)
        {
            c.Draw(Intersect(inside, Square(-1.02f, -1.02f, 1.02f, 1.02f)), odd ? CellDark : CellBright);
            c.Draw(Intersect(inside, Square(-0.9f, 0.55f, 0.9f, 0.9f)), RenderColor.White.WithAlpha(0.04f));
        }
        else
        {
            c.Draw(inside, CellDark);
        }
    }

    static void GrassCell(PixelCanvas c, int code)
    {
        var area = Soft(NineCellArea(code | 16, background: false));
        c.Draw(Subtract(area, Inset(area, 0.14f)), GrassDark);
        c.Draw(Inset(area, 0.14f), Paints.Linear(new(-1, 1), new(1, -1), Grass.Scaled(1.12f), Grass.Scaled(0.9f)));
        // a few blades so grass reads as grass, not paint
        foreach (var (x, y) in new[] { (-0.45f, -0.35f), (0.1f, 0.3f), (0.5f, -0.5f), (-0.2f, 0.6f) })
            c.Draw(Capsule(new(x, y - 0.12f), new(x + 0.06f, y + 0.14f), 0.05f), GrassDark.WithAlpha(0.7f));
    }

    /// <summary>Outline-order code (8 LL, 4 LR, 2 UL, 1 UR) of a liquid-order code (8 UL, 4 UR, 2 LR, 1 LL).</summary>
    public static int LiquidToOutline(int code) =>
        ((code & 8) != 0 ? 2 : 0) | ((code & 4) != 0 ? 1 : 0) | ((code & 2) != 0 ? 4 : 0) | ((code & 1) != 0 ? 8 : 0);
}

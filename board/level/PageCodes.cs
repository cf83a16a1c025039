namespace Match3.Board;

/// <summary>
/// Neighbour codes of the page's tiles and the pieces each code shows: corner codes in outline
/// order and in liquid order, the nine-cell code of grass and spreads, the cell background rule.
/// </summary>
internal static class PageCodes
{
    public delegate bool Covered(int hIndex, int wIndex);

    /// <summary>Outline order around corner (r, c): lower-left 8, lower-right 4, upper-left 2, upper-right 1.</summary>
    public static int OutlineCorner(Covered covered, int r, int c) =>
        (covered(r - 1, c - 1) ? 8 : 0) | (covered(r - 1, c) ? 4 : 0) | (covered(r, c - 1) ? 2 : 0) | (covered(r, c) ? 1 : 0);

    /// <summary>Liquid order around vertex (v, u): upper-left 8, upper-right 4, lower-right 2, lower-left 1.</summary>
    public static int LiquidCorner(Covered covered, int v, int u) =>
        (covered(v, u - 1) ? 8 : 0) | (covered(v, u) ? 4 : 0) | (covered(v - 1, u) ? 2 : 0) | (covered(v - 1, u - 1) ? 1 : 0);

    /// <summary>Nine-cell code: up-left 256, up 128, up-right 64, left 32, self 16, right 8, down-left 4, down 2, down-right 1.</summary>
    public static int NineCell(Covered covered, int h, int w, bool withSelf)
    {
        int code = 0;
        if (covered(h + 1, w - 1)) code |= 256;
        if (covered(h + 1, w)) code |= 128;
        if (covered(h + 1, w + 1)) code |= 64;
        if (covered(h, w - 1)) code |= 32;
        if (withSelf && covered(h, w)) code |= 16;
        if (covered(h, w + 1)) code |= 8;
        if (covered(h - 1, w - 1)) code |= 4;
        if (covered(h - 1, w)) code |= 2;
        if (covered(h - 1, w + 1)) code |= 1;
        return code;
    }

    /// <summary>
    /// Corners (r 0..12, c 0..9) of a chain of cells with their outline codes. Links and wafer
    /// biscuits keep full corners (15); trains and belts leave them out so no tile sits inside.
    /// </summary>
    public static List<(int r, int c, int code)> ChainCorners(Covered covered, bool keepFull)
    {
        var list = new List<(int, int, int)>();
        for (int r = 0; r <= PageGeometry.Rows; r++)
            for (int c = 0; c <= PageGeometry.Columns; c++)
            {
                int v = OutlineCorner(covered, r, c);
                if (v == 0 || (!keepFull && v == 15)) continue;
                list.Add((r, c, v));
            }
        return list;
    }

    /// <summary>A covered test over a margin grid [h + 1, w + 1] (14 x 11).</summary>
    public static Covered Margin(bool[,] mask) => (h, w) =>
        h + 1 >= 0 && h + 1 < mask.GetLength(0) && w + 1 >= 0 && w + 1 < mask.GetLength(1) && mask[h + 1, w + 1];

    public static Covered MarginEquals(int[,] grid, int n) => (h, w) =>
        h + 1 >= 0 && h + 1 < grid.GetLength(0) && w + 1 >= 0 && w + 1 < grid.GetLength(1) && grid[h + 1, w + 1] == n;

    /// <summary>A covered test over a cell grid [h, w]; positions outside the page never count.</summary>
    public static Covered Cells(bool[,] mask) => (h, w) =>
        PageGeometry.InPage(h, w) && h < mask.GetLength(0) && w < mask.GetLength(1) && mask[h, w];

    // ---- outline corner pieces (train, link, wafer biscuit, cover grass, belt) ----

    static readonly string[][] OutlinePieceTable =
    {
        Array.Empty<string>(),
        new[] { "out_left_bottom" },
        new[] { "out_right_bottom" },
        new[] { "line_bottom" },
        new[] { "out_left_top" },
        new[] { "line_left" },
        new[] { "out_left_top", "out_right_bottom" },
        new[] { "in_left_bottom" },
        new[] { "out_right_top" },
        new[] { "out_right_top", "out_left_bottom" },
        new[] { "line_right" },
        new[] { "in_right_bottom" },
        new[] { "line_top" },
        new[] { "in_left_top" },
        new[] { "in_right_top" },
        new[] { "fill" },
    };

    public static readonly string[] OutlinePieceNames =
    {
        "fill", "out_left_top", "out_left_bottom", "out_right_top", "out_right_bottom",
        "in_left_top", "in_left_bottom", "in_right_top", "in_right_bottom",
        "line_top", "line_bottom", "line_left", "line_right",
    };

    /// <summary>Pieces of an outline corner code; 15 is the fill (absent on belt pieces); outside 0..15 none.</summary>
    public static string[] OutlinePieces(int code) => code is >= 0 and <= 15 ? OutlinePieceTable[code] : Array.Empty<string>();

    // ---- liquid corner pieces (virus, plasticine, water) ----

    static readonly string[][] LiquidPieceTable =
    {
        Array.Empty<string>(),
        new[] { "outRightTop" },
        new[] { "outLeftTop" },
        new[] { "up" },
        new[] { "outLeftBottom" },
        new[] { "outLeftBottom", "outRightTop" },
        new[] { "left" },
        new[] { "inLeftTop" },
        new[] { "outRightBottom" },
        new[] { "right" },
        new[] { "outRightBottom", "outLeftTop" },
        new[] { "inRightTop" },
        new[] { "down" },
        new[] { "inRightBottom" },
        new[] { "inLeftBottom" },
        new[] { "fill" },
    };

    public static readonly string[] LiquidPieceNames =
    {
        "fill", "inLeftTop", "inLeftBottom", "inRightTop", "inRightBottom",
        "outLeftTop", "outLeftBottom", "outRightTop", "outRightBottom", "left", "right", "up", "down",
    };

    public static string[] LiquidPieces(int code) => code is >= 0 and <= 15 ? LiquidPieceTable[code] : Array.Empty<string>();

    // ---- grass cell pieces ----

    public static readonly string[] GrassPieceNames =
    {
        "fill", "single", "edgeLeft", "edgeRight", "edgeTop", "edgeBottom", "lineHorizon", "lineVertical",
        "cornerLeftTop", "cornerLeftBottom", "cornerRightTop", "cornerRightBottom",
        "endTop", "endBottom", "endLeft", "endRight", "connectLeftTop", "connectRightTop",
        "inFillLeftTop", "inFillLeftBottom", "inFillRightTop", "inFillRightBottom",
    };

    static readonly Dictionary<int, string> GrassOrthogonal = new()
    {
        [16] = "single", [18] = "endTop", [24] = "endLeft", [26] = "cornerLeftTop",
        [48] = "endRight", [50] = "cornerRightTop", [56] = "lineHorizon", [58] = "edgeTop",
        [144] = "endBottom", [146] = "lineVertical", [152] = "cornerLeftBottom", [154] = "edgeLeft",
        [176] = "cornerRightBottom", [178] = "edgeRight", [184] = "edgeBottom", [186] = "fill",
    };

    /// <summary>Pieces of a grass tile for its nine-cell code.</summary>
    public static List<string> GrassPieces(int code)
    {
        var pieces = new List<string>();
        if (GrassOrthogonal.TryGetValue(code & 186, out var p)) pieces.Add(p);
        switch (code & 432)
        {
            case 176: pieces.Add("inFillLeftTop"); break;
            case 272: pieces.Add("connectLeftTop"); break;
        }
        switch (code & 216)
        {
            case 152: pieces.Add("inFillRightTop"); break;
            case 80: pieces.Add("connectRightTop"); break;
        }
        if ((code & 54) == 50) pieces.Add("inFillLeftBottom");
        if ((code & 27) == 26) pieces.Add("inFillRightBottom");
        return pieces;
    }

    // ---- cell backgrounds ----

    public static readonly string[] BackgroundEdgePieces =
    {
        "leftUp", "leftDown", "rightUp", "rightDown", "topLeft", "topRight", "bottomLeft", "bottomRight",
        "inTopLeft", "inTopRight", "inBottomLeft", "inBottomRight",
        "outTopLeft", "outTopRight", "outBottomLeft", "outBottomRight",
    };

    /// <summary>
    /// Background order of a position: down-left 1, down 2, down-right 4, left 8, self 16, right 32,
    /// up-left 64, up 128, up-right 256 (it differs from the grass order).
    /// </summary>
    /// <summary>As the other, from a page's table of which positions hold a cell (by row, then column).</summary>
    public static int BackgroundCode(ReadOnlySpan<bool> has, int h, int w)
    {
        bool At(ReadOnlySpan<bool> t, int r, int c) => PageGeometry.InPage(r, c) && t[r * PageGeometry.Columns + c];
        int code = 0;
        if (At(has, h - 1, w - 1)) code |= 1;
        if (At(has, h - 1, w)) code |= 2;
        if (At(has, h - 1, w + 1)) code |= 4;
        if (At(has, h, w - 1)) code |= 8;
        if (At(has, h, w)) code |= 16;
        if (At(has, h, w + 1)) code |= 32;
        if (At(has, h + 1, w - 1)) code |= 64;
        if (At(has, h + 1, w)) code |= 128;
        if (At(has, h + 1, w + 1)) code |= 256;
        return code;
    }

    public static int BackgroundCode(Covered exists, int h, int w)
    {
        int code = 0;
        if (exists(h - 1, w - 1)) code |= 1;
        if (exists(h - 1, w)) code |= 2;
        if (exists(h - 1, w + 1)) code |= 4;
        if (exists(h, w - 1)) code |= 8;
        if (exists(h, w)) code |= 16;
        if (exists(h, w + 1)) code |= 32;
        if (exists(h + 1, w - 1)) code |= 64;
        if (exists(h + 1, w)) code |= 128;
        if (exists(h + 1, w + 1)) code |= 256;
        return code;
    }

    /// <summary>
    /// Pieces of the background tile at a position; empty when the position gets no tile (no cell
    /// and no inner corner). A cell's fill alternates dark and bright like a checkerboard.
    /// </summary>
    public static List<string> BackgroundPieces(int code, int h, int w) => BackgroundPieces(code, h, w, new List<string>());

    /// <summary>The same pieces, into a list the caller keeps (a page asks once per position).</summary>
    public static List<string> BackgroundPieces(int code, int h, int w, List<string> pieces)
    {
        bool Has(int bit) => (code & bit) != 0;
        pieces.Clear();
        if (Has(16))
        {
            pieces.Add((h + w) % 2 != 0 ? "fillDark" : "fillBright");
            pieces.Add("background");
            Corner(pieces, Has(8), Has(64), Has(128), "outTopLeft", "topLeft", "leftUp");
            Corner(pieces, Has(32), Has(256), Has(128), "outTopRight", "topRight", "rightUp");
            Corner(pieces, Has(8), Has(1), Has(2), "outBottomLeft", "bottomLeft", "leftDown");
            Corner(pieces, Has(32), Has(4), Has(2), "outBottomRight", "bottomRight", "rightDown");
            return pieces;
        }
        if (Has(8) && Has(128)) pieces.Add("inTopLeft");
        if (Has(32) && Has(128)) pieces.Add("inTopRight");
        if (Has(8) && Has(2)) pieces.Add("inBottomLeft");
        if (Has(32) && Has(2)) pieces.Add("inBottomRight");
        return pieces;
    }

    static void Corner(List<string> pieces, bool side, bool diagonal, bool vertical, string none, string onlySide, string onlyVertical)
    {
        if (!side && !diagonal && !vertical) pieces.Add(none);
        else if (side && !diagonal && !vertical) pieces.Add(onlySide);
        else if (!side && !diagonal && vertical) pieces.Add(onlyVertical);
    }

    // ---- spread animation pieces ----

    static readonly (string piece, int[] codes)[] SpreadTable =
    {
        ("single", new[] { 0 }),
        ("up_l0_r0", new[] { 2, 10, 34, 42, 66, 98, 106, 130, 170, 258, 266, 322 }),
        ("up_l0_r1", new[] { 3, 35, 67, 99, 131, 163, 195, 227, 259, 291, 323, 355, 387 }),
        ("up_l1_r0", new[] { 6, 14, 70, 78, 134, 142, 198, 262, 270, 326, 334, 390, 398 }),
        ("up_l1_r1", new[] { 7, 71, 135, 199, 263, 327, 391, 455 }),
        ("down_l0_r0", new[] { 128, 129, 132, 133, 136, 140, 160, 161, 168 }),
        ("down_l0_r1", new[] { 192, 193, 194, 196, 197, 224, 225, 226 }),
        ("down_l1_r0", new[] { 384, 385, 386, 388, 389, 392, 394, 396, 397 }),
        ("down_l1_r1", new[] { 448, 449, 450, 451, 452, 453, 454 }),
        ("left_u0_d0", new[] { 8, 12, 40, 138, 264, 268 }),
        ("left_u0_d1", new[] { 9, 13, 41, 45, 137, 141, 169, 265, 269, 393 }),
        ("left_u1_d0", new[] { 72, 74, 76, 104, 108, 328, 330, 332 }),
        ("left_u1_d1", new[] { 73, 77, 105, 109, 329, 333, 361 }),
        ("right_u0_d0", new[] { 32, 33, 96, 97, 162 }),
        ("right_u0_d1", new[] { 36, 37, 44, 100, 101, 164, 165, 172, 173, 228, 229 }),
        ("right_u1_d0", new[] { 288, 289, 290, 296, 297, 298, 352, 353, 354, 360, 362 }),
        ("right_u1_d1", new[] { 292, 293, 300, 301, 356, 357, 364, 365 }),
        ("up_left_u0_l0", new[] { 11, 43, 139, 171, 267, 299, 395, 427 }),
        ("up_left_u0_l1", new[] { 15, 143, 271, 399 }),
        ("up_left_u1_l0", new[] { 75, 107, 331, 363 }),
        ("up_left_u1_l1", new[] { 79, 335 }),
        ("up_right_u0_r0", new[] { 38, 46, 102, 110, 166, 174, 230, 238 }),
        ("up_right_u0_r1", new[] { 39, 103, 167, 231 }),
        ("up_right_u1_r0", new[] { 294, 302, 358, 366 }),
        ("up_right_u1_r1", new[] { 295, 359 }),
        ("down_left_d0_l0", new[] { 200, 202, 204, 206, 232, 234, 236 }),
        ("down_left_d0_l1", new[] { 456, 458, 460, 462 }),
        ("down_left_d1_l0", new[] { 201, 205, 233, 237 }),
        ("down_left_d1_l1", new[] { 457, 461 }),
        ("down_right_d0_r0", new[] { 416, 417, 418, 419, 424, 425, 426 }),
        ("down_right_d0_r1", new[] { 480, 481, 482, 483 }),
        ("down_right_d1_r0", new[] { 420, 421, 428, 429 }),
        ("down_right_d1_r1", new[] { 484, 485 }),
        ("fill_up_l0_r0", new[] { 47, 175 }),
        ("fill_up_l0_r1", new[] { 111 }),
        ("fill_up_l1_r0", new[] { 303 }),
        ("fill_up_l1_r1", new[] { 367 }),
        ("fill_down_l0_r0", new[] { 488, 490 }),
        ("fill_down_l0_r1", new[] { 489 }),
        ("fill_down_l1_r0", new[] { 492 }),
        ("fill_down_l1_r1", new[] { 493 }),
        ("fill_Left_u0_d0", new[] { 203, 235 }),
        ("fill_Left_u0_d1", new[] { 207 }),
        ("fill_Left_u1_d0", new[] { 459 }),
        ("fill_Left_u1_d1", new[] { 463 }),
        ("fill_right_u0_d0", new[] { 422, 430 }),
        ("fill_right_u0_d1", new[] { 423 }),
        ("fill_right_u1_d0", new[] { 486 }),
        ("fill_right_u1_d1", new[] { 487 }),
        ("fill_left_up", new[] { 239 }),
        ("fill_left_down", new[] { 491 }),
        ("fill_right_up", new[] { 431 }),
        ("fill_right_down", new[] { 494 }),
        ("fill_center", new[] { 495 }),
    };

    static readonly Dictionary<int, string> SpreadByCode = SpreadTable
        .SelectMany(e => e.codes.Select(c => (c, e.piece))).ToDictionary(x => x.c, x => x.piece);

    /// <summary>Every piece name of the spread animation, in declaration order of the component.</summary>
    public static IEnumerable<string> SpreadPieceNames => SpreadTable.Where(e => e.piece != "single").Select(e => e.piece);

    /// <summary>The spread piece for a nine-cell code without self; null for codes whose only neighbours are diagonal.</summary>
    public static string? SpreadPiece(int code) => SpreadByCode.GetValueOrDefault(code);
}

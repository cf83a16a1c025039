/*
 * Holds the tables that describe matches: finished templates with the cell their booster appears
 * in, and patterns that are one swap short of a match. Make and Hints turn compact literals into
 * SynthesisShape and HintShape objects, and the two Build methods gather them in the same kind
 * order, so index 1 is the bomb in both. Nothing is cached, so each call returns new objects.
 * Cells are (row, column) from the shape's lowest row and column 0: mask 4 in row 1 is cell (1,
 * 2).
 */
namespace Match3.Board;

/// <summary>The fixed synthesis templates and hint shapes. Row masks run from the shape's lowest row up; bit c is column c.</summary>
internal static class MatchShapes
{
    /// <summary>
    /// Packs jagged literals into the rectangular arrays of a SynthesisShape. Rows and anchors are
    /// paired by index, so a new variant needs its anchor at the same position; too few anchors
    /// throw here, while surplus ones are ignored.
    /// </summary>
    static SynthesisShape Make(EliminateItemType type, int[][] rows, int[][] anchors)
    {
        // The tallest variant sets the row count for the whole shape, so shorter ones end in empty
        // rows.
        int v = rows.Length, r = rows.Max(x => x.Length);
        var s = new SynthesisShape { shapeType = type, variantRows = new int[v, r], anchors = new int[v, 2] };
        for (int i = 0; i < v; i++)
        {
            // Cells past a short variant's last row keep the array's default 0, which reads as a
            // row without required cells.
            for (int j = 0; j < rows[i].Length; j++) s.variantRows[i, j] = rows[i][j];
            s.anchors[i, 0] = anchors[i][0];
            s.anchors[i, 1] = anchors[i][1];
        }
        return s;
    }

    /// <summary>
    /// The anchor is the middle of the line of five: { 31, 4, 4 } has its five in row 0, so the
    /// booster goes to (0, 2). The four variants with an extra arm (seven cells) stand before the
    /// two straight fives they contain.
    /// </summary>
    public static SynthesisShape MakeExchangeShape() => Make(EliminateItemType.Exchange,
        new[]
        {
            new[] { 1, 1, 7, 1, 1 }, new[] { 4, 4, 7, 4, 4 }, new[] { 31, 4, 4, 0, 0 },
            new[] { 4, 4, 31, 0, 0 }, new[] { 1, 1, 1, 1, 1 }, new[] { 31, 0, 0, 0, 0 },
        },
        new[] { new[] { 2, 0 }, new[] { 2, 2 }, new[] { 0, 2 }, new[] { 2, 2 }, new[] { 2, 0 }, new[] { 0, 2 } });

    /// <summary>
    /// Each anchor is the cell where the row and the column cross: { 2, 15, 2, 2 } crosses at (1,
    /// 1). Variants run from seven cells through six to five. Keep that order when adding one,
    /// because a large variant contains smaller ones: { 2, 15, 2, 2 } includes { 2, 7, 2 }.
    /// </summary>
    public static SynthesisShape MakeBombShape() => Make(EliminateItemType.Bomb,
        new[]
        {
            new[] { 2, 15, 2, 2 }, new[] { 4, 15, 4, 4 }, new[] { 4, 4, 15, 4 }, new[] { 2, 2, 15, 2 },
            new[] { 1, 7, 1, 1 }, new[] { 15, 2, 2, 0 }, new[] { 4, 7, 4, 4 }, new[] { 15, 4, 4, 0 },
            new[] { 4, 4, 7, 4 }, new[] { 4, 4, 15, 0 }, new[] { 1, 1, 7, 1 }, new[] { 2, 2, 15, 0 },
            new[] { 7, 1, 1, 0 }, new[] { 7, 4, 4, 0 }, new[] { 1, 1, 7, 0 }, new[] { 4, 4, 7, 0 },
            new[] { 7, 2, 2, 0 }, new[] { 4, 7, 4, 0 }, new[] { 2, 2, 7, 0 }, new[] { 1, 7, 1, 0 },
            new[] { 2, 7, 2, 0 },
        },
        new[]
        {
            new[] { 1, 1 }, new[] { 1, 2 }, new[] { 2, 2 }, new[] { 2, 1 }, new[] { 1, 0 }, new[] { 0, 1 },
            new[] { 1, 2 }, new[] { 0, 2 }, new[] { 2, 2 }, new[] { 2, 2 }, new[] { 2, 0 }, new[] { 2, 1 },
            new[] { 0, 0 }, new[] { 0, 2 }, new[] { 2, 0 }, new[] { 2, 2 }, new[] { 0, 1 }, new[] { 1, 2 },
            new[] { 2, 1 }, new[] { 1, 0 }, new[] { 1, 1 },
        });

    // Four in a column clears a row, so it forms the Horizon booster; four in a row forms Vertical.
    public static SynthesisShape MakeHorizonShape() => Make(EliminateItemType.Horizon,
        new[] { new[] { 1, 1, 1, 1 } }, new[] { new[] { 1, 0 } });

    /// <summary>
    /// Mask 15 is columns 0 to 3 of a single row; the booster goes to the second cell from the
    /// left.
    /// </summary>
    public static SynthesisShape MakeVerticalShape() => Make(EliminateItemType.Vertical,
        new[] { new[] { 15 } }, new[] { new[] { 0, 1 } });

    /// <summary>
    /// A two-by-two square, alone or with more cells. In the eight five-cell variants the anchor is
    /// the far end of the line of three from the extra cell: { 3, 3, 1 } has its extra at (2, 0)
    /// and its anchor at (0, 0). The last three variants anchor at (0, 0).
    /// </summary>
    public static SynthesisShape MakeMissleShape() => Make(EliminateItemType.Missle,
        new[]
        {
            new[] { 3, 3, 1 }, new[] { 3, 3, 2 }, new[] { 7, 6, 0 }, new[] { 6, 7, 0 }, new[] { 2, 3, 3 },
            new[] { 1, 3, 3 }, new[] { 3, 7, 0 }, new[] { 7, 3, 0 }, new[] { 3, 3, 0 }, new[] { 3, 3, 3 },
            new[] { 7, 7, 0 },
        },
        new[]
        {
            new[] { 0, 0 }, new[] { 0, 1 }, new[] { 0, 2 }, new[] { 1, 2 }, new[] { 2, 1 }, new[] { 2, 0 },
            new[] { 1, 0 }, new[] { 0, 0 }, new[] { 0, 0 }, new[] { 0, 0 }, new[] { 0, 0 },
        });

    /// <summary>
    /// Type None marks a match that leaves no booster; the anchor is then just the middle cell of
    /// the three.
    /// </summary>
    public static SynthesisShape MakeMatchShape() => Make(EliminateItemType.None,
        new[] { new[] { 1, 1, 1 }, new[] { 7, 0, 0 } }, new[] { new[] { 1, 0 }, new[] { 0, 1 } });

    /// <summary>The six templates in priority order.</summary>
    public static SynthesisShape[] BuildSynthesisShapes() => new[]
    {
        MakeExchangeShape(), MakeBombShape(), MakeHorizonShape(), MakeVerticalShape(), MakeMissleShape(), MakeMatchShape(),
    };

    // Hint shape table rows: masks, move (row, col), target (row, col).
    static HintShape[] Hints(EliminateItemType type, params (int[] rows, int mr, int mc, int tr, int tc)[] table) =>
        table.Select(t => new HintShape
        {
            shapeType = type,
            rowMasks = t.rows,
            moveCell = new[] { t.mr, t.mc },
            targetCell = new[] { t.tr, t.tc },
        }).ToArray();

    /// <summary>
    /// In the hint tables the masks include the piece to move, and the target is the gap it fills.
    /// { 27, 4 } has columns 0, 1, 3 and 4 in row 0 and the mover at (1, 2); moving it to (0, 2)
    /// makes row 0 a full 31.
    /// </summary>
    public static HintShape[] MakeExchangeHintShapes() => Hints(EliminateItemType.Exchange,
        (new[] { 27, 4 }, 1, 2, 0, 2),
        (new[] { 4, 27 }, 0, 2, 1, 2),
        (new[] { 2, 2, 1, 2, 2 }, 2, 0, 2, 1),
        (new[] { 1, 1, 2, 1, 1 }, 2, 1, 2, 0));

    /// <summary>
    /// The finished shape may sit away from row 0 or column 0. { 1, 6, 1, 1 } moves (0, 0) up to
    /// (1, 0), leaving { 0, 7, 1, 1 }, which is the { 7, 1, 1 } template one row higher.
    /// </summary>
    public static HintShape[] MakeBombHintShapes() => Hints(EliminateItemType.Bomb,
        (new[] { 4, 11, 4, 4 }, 1, 3, 1, 2),
        (new[] { 2, 13, 2, 2 }, 1, 0, 1, 1),
        (new[] { 4, 4, 11, 4 }, 2, 3, 2, 2),
        (new[] { 2, 2, 13, 2 }, 2, 0, 2, 1),
        (new[] { 11, 4, 4 }, 0, 3, 0, 2),
        (new[] { 4, 3, 4, 4 }, 0, 2, 1, 2),
        (new[] { 13, 2, 2 }, 0, 0, 0, 1),
        (new[] { 1, 6, 1, 1 }, 0, 0, 1, 0),
        (new[] { 4, 4, 11 }, 2, 3, 2, 2),
        (new[] { 4, 4, 3, 4 }, 3, 2, 2, 2),
        (new[] { 2, 2, 13 }, 2, 0, 2, 1),
        (new[] { 1, 1, 6, 1 }, 3, 0, 2, 0),
        (new[] { 2, 2, 5, 2 }, 3, 1, 2, 1),
        (new[] { 2, 5, 2, 2 }, 0, 1, 1, 1),
        (new[] { 2, 13, 2 }, 1, 0, 1, 1),
        (new[] { 4, 11, 4 }, 1, 3, 1, 2));

    /// <summary>
    /// The mover comes in sideways to fill an inner gap, at row 2 or row 1, from the left or from
    /// the right.
    /// </summary>
    public static HintShape[] MakeHorizonHintShapes() => Hints(EliminateItemType.Horizon,
        (new[] { 2, 2, 1, 2 }, 2, 0, 2, 1),
        (new[] { 1, 1, 2, 1 }, 2, 1, 2, 0),
        (new[] { 2, 1, 2, 2 }, 1, 0, 1, 1),
        (new[] { 1, 2, 1, 1 }, 1, 1, 1, 0));

    /// <summary>
    /// The same four cases turned on their side: the mover enters the gap at column 2 or 1 from
    /// above or below, as { 11, 4 } becomes 15 in row 0.
    /// </summary>
    public static HintShape[] MakeVerticalHintShapes() => Hints(EliminateItemType.Vertical,
        (new[] { 11, 4 }, 1, 2, 0, 2),
        (new[] { 4, 11 }, 0, 2, 1, 2),
        (new[] { 13, 2 }, 1, 1, 0, 1),
        (new[] { 2, 13 }, 0, 1, 1, 1));

    /// <summary>
    /// The first sixteen patterns have five cells and finish a square with an extra cell; the last
    /// eight have four and finish a bare square, as { 3, 5 } becomes { 3, 3 }.
    /// </summary>
    public static HintShape[] MakeMissleHintShapes() => Hints(EliminateItemType.Missle,
        (new[] { 2, 3, 1, 2 }, 3, 1, 2, 1),
        (new[] { 2, 3, 5 }, 2, 2, 2, 1),
        (new[] { 1, 3, 2, 1 }, 3, 0, 2, 0),
        (new[] { 2, 6, 5 }, 2, 0, 2, 1),
        (new[] { 13, 6 }, 0, 0, 0, 1),
        (new[] { 1, 6, 3 }, 0, 0, 1, 0),
        (new[] { 6, 13 }, 1, 0, 1, 1),
        (new[] { 3, 6, 1 }, 2, 0, 1, 0),
        (new[] { 2, 1, 3, 2 }, 0, 1, 1, 1),
        (new[] { 5, 3, 2 }, 0, 2, 0, 1),
        (new[] { 1, 2, 3, 1 }, 0, 0, 1, 0),
        (new[] { 5, 6, 2 }, 0, 0, 0, 1),
        (new[] { 6, 11 }, 1, 3, 1, 2),
        (new[] { 6, 3, 4 }, 2, 2, 1, 2),
        (new[] { 11, 6 }, 0, 3, 0, 2),
        (new[] { 4, 3, 6 }, 0, 2, 1, 2),
        (new[] { 3, 1, 2 }, 2, 1, 1, 1),
        (new[] { 3, 5 }, 1, 2, 1, 1),
        (new[] { 3, 2, 1 }, 2, 0, 1, 0),
        (new[] { 6, 5 }, 1, 0, 1, 1),
        (new[] { 5, 3 }, 0, 2, 0, 1),
        (new[] { 2, 1, 3 }, 0, 1, 1, 1),
        (new[] { 5, 6 }, 0, 0, 0, 1),
        (new[] { 1, 2, 3 }, 0, 0, 1, 0));

    /// <summary>
    /// The last four patterns slide a piece along the line itself across a gap: { 1, 0, 1, 1 }
    /// moves (0, 0) to (1, 0) and gives three in a column. The 0 row is the gap and must stay in
    /// the table.
    /// </summary>
    public static HintShape[] MakeMatchHintShapes() => Hints(EliminateItemType.None,
        (new[] { 2, 2, 1 }, 2, 0, 2, 1),
        (new[] { 1, 1, 2 }, 2, 1, 2, 0),
        (new[] { 2, 1, 2 }, 1, 0, 1, 1),
        (new[] { 1, 2, 1 }, 1, 1, 1, 0),
        (new[] { 1, 2, 2 }, 0, 0, 0, 1),
        (new[] { 2, 1, 1 }, 0, 1, 0, 0),
        (new[] { 3, 4 }, 1, 2, 0, 2),
        (new[] { 4, 3 }, 0, 2, 1, 2),
        (new[] { 5, 2 }, 1, 1, 0, 1),
        (new[] { 2, 5 }, 0, 1, 1, 1),
        (new[] { 6, 1 }, 1, 0, 0, 0),
        (new[] { 1, 6 }, 0, 0, 1, 0),
        (new[] { 11 }, 0, 3, 0, 2),
        (new[] { 13 }, 0, 0, 0, 1),
        (new[] { 1, 0, 1, 1 }, 0, 0, 1, 0),
        (new[] { 1, 1, 0, 1 }, 3, 0, 2, 0));

    /// <summary>The six hint lists in kind order (colour ball first, plain three last).</summary>
    public static List<HintShape[]> BuildHintShapes() => new()
    {
        MakeExchangeHintShapes(), MakeBombHintShapes(), MakeHorizonHintShapes(),
        MakeVerticalHintShapes(), MakeMissleHintShapes(), MakeMatchHintShapes(),
    };
}

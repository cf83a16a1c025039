/*
 * Finds the candidate moves around each piece and picks the best one. FindCandidates prepares the
 * snapshot and calls Visit for every occupied middle cell, which tries the grouped templates, then
 * the single ones, then the booster moves. Each hit takes a record from the snapshot and is scored
 * at once by Set, with a drop bonus worked out from the template. The records and lists belong to
 * the snapshot, so results should be used before its next search. Best then takes the highest
 * score.
 */
using K = Match3.Autoplay.AIMatchingMoveKind;
using S = Match3.Autoplay.AIMatchingSide;

namespace Match3.Autoplay;

/// <summary>
/// The candidate search: fixed templates of same-type pieces around each cell of the Middle
/// snapshot, with the drop bonus each template predicts. Nothing is simulated on the board.
/// </summary>
internal static class AIMatchingSearch
{
    /// <summary>
    /// How a template guesses what the move brings down; DropBonus turns it into points.
    /// </summary>
    abstract record Bonus;
    /// <summary>
    /// Scores the heaviest booster now standing on any of these offsets.
    /// </summary>
    sealed record MaxOf(params (int, int)[] Cells) : Bonus;
    /// <summary>
    /// Looks for a booster the falling piece at A could go on to make, and tries B only if A gives
    /// none.
    /// </summary>
    sealed record Cascade((int, int) A, S SideA, (int, int)? B = null, S SideB = S.LEFT) : Bonus;
    sealed record NoBonus : Bonus;

    /// <summary>
    /// One outcome of a group's swap. Extra lists the further same-type pieces it needs, From and
    /// To are the swapped cells, and New is where the made booster is expected, null for a plain
    /// match.
    /// </summary>
    sealed record Row((int, int)[] Extra, K Kind, (int, int) From, (int, int) To, Bonus Bonus,
        (int, int)? New = null, (int, int)? DropBooster = null, (int, int)? DropTarget = null);

    /// <summary>
    /// Same must match the centre piece and Free must be swappable before any row is tried. Cells
    /// repeats the centre and Same as the start of the move's cell list.
    /// </summary>
    sealed record Group((int, int)[] Same, (int, int) Free, (int, int)[] Cells, Row[] Rows);

    /// <summary>
    /// Static fields are initialised in textual order, so X, None0 and LineDrop have to stay above
    /// Groups; below it, the table would pick up null for the last two.
    /// </summary>
    static readonly (int, int) X = (0, 0);
    static (int, int)[] C(params (int, int)[] c) => c;
    static readonly (int, int)[] None0 = Array.Empty<(int, int)>();
    static readonly MaxOf LineDrop = new((-4, 0), (0, -1), (0, 1), (1, 0));

    /// <summary>
    /// Offsets are row then column from the centre piece, with rows growing upward. In the first
    /// group the centre, (0, 1) and (0, 3) match, and moving (0, 3) into the gap at (0, 2)
    /// completes three in a row. The first row of each group is the plain match with no extras;
    /// Visit relies on that.
    /// </summary>
    static readonly Group[] Groups =
    {
        new(C((0, 1), (0, 3)), (0, 2), C(X, (0, 1), (0, 3)), new Row[]
        {
            new(None0, K.MATCH, (0, 3), (0, 2), new Cascade((1, 0), S.LEFT)),
            new(C((1, 2)), K.VERTICAL, (1, 2), (0, 2), new MaxOf((-1, 1), (1, 2), (-1, 3)), (0, 2)),
            new(C((-1, 2)), K.VERTICAL, (-1, 2), (0, 2), new MaxOf((-1, 2), (-1, 1), (-1, 3)), (0, 2)),
            new(C((1, 2), (-1, 2)), K.BOMB, (0, 3), (0, 2), new MaxOf((1, 1), (1, 3), (2, 2), (-2, 2)), (-1, 2)),
            new(C((1, 2), (2, 2)), K.BOMB, (0, 3), (0, 2), new MaxOf((1, 2), (-3, 2), (-1, 1)), (0, 2)),
            new(C((-1, 2), (-2, 2)), K.BOMB, (0, 3), (0, 2), new MaxOf((-1, 2), (2, 1), (2, 3), (3, 2)), (-2, 2)),
        }),
        new(C((0, 2), (0, 3)), (0, 1), C(X, (0, 2), (0, 3)), new Row[]
        {
            new(None0, K.MATCH, X, (0, 1), new Cascade((1, 3), S.RIGHT)),
            new(C((1, 1)), K.VERTICAL, (1, 1), (0, 1), new MaxOf((-1, 0), (-1, 2)), (0, 1)),
            new(C((-1, 1)), K.VERTICAL, (-1, 1), (0, 1), new MaxOf((-1, 0), (-1, 2), (-1, 1)), (0, 1)),
            new(C((1, 1), (-1, 1)), K.BOMB, X, (0, 1), new MaxOf((-2, 1), (1, 0), (1, 5)), (-1, 0)),
            new(C((-1, 1), (-2, 1)), K.BOMB, X, (0, 1), new MaxOf((-1, 1), (2, 0), (2, 2)), (-2, 1)),
            new(C((1, 1), (2, 1)), K.BOMB, X, (0, 1), new MaxOf((1, 1), (-3, 1), (-1, 2)), (0, 1)),
        }),
        new(C((0, 2), (1, 1)), (0, 1), C(X, (0, 2), (1, 1)), new Row[]
        {
            new(None0, K.MATCH, (1, 1), (0, 1), new Cascade((1, 0), S.LEFT, (1, 2), S.RIGHT)),
            new(C((1, 0)), K.MISSILE, (0, 2), (0, 1), new MaxOf((-2, 0), (-2, 1), (1, 2)), (0, 1)),
            new(C((1, 2)), K.MISSILE, X, (0, 1), new MaxOf((1, 1), (-2, 1), (-2, 2)), (0, 1)),
            new(C((0, -1), (0, 3)), K.COLOR, (1, 1), (0, 1), new MaxOf((-1, 0), (-1, 2), (1, 1)), (0, 1)),
            new(C((-1, 1), (-2, 1)), K.BOMB, (1, 1), (0, 1), new MaxOf((2, 0), (2, 2)), (-2, 1)),
            new(C((-1, 1), (2, 1)), K.BOMB, (-1, 1), (0, 1), new MaxOf((-1, 0), (-1, 2), (-3, 1)), (-1, 1)),
        }),
        new(C((0, 2), (-1, 1)), (0, 1), C(X, (0, 2), (-1, 1)), new Row[]
        {
            new(None0, K.MATCH, (-1, 1), (0, 1), new Cascade((1, 0), S.LEFT, (1, 2), S.RIGHT)),
            new(C((-1, 0)), K.MISSILE, (0, 2), (0, 1), new MaxOf((-1, 1), (-1, 0), (1, 2)), (-1, 1)),
            new(C((-1, 2)), K.MISSILE, X, (0, 1), new MaxOf((-1, 1), (1, 0), (-1, 2)), (-1, 1)),
            new(C((0, -1), (0, 3)), K.COLOR, (-1, 1), (0, 1), new MaxOf((-1, 1), (-1, 0), (-1, 2)), (0, 1)),
        }),
        new(C((2, 0), (3, 0)), (1, 0), C(X, (2, 0), (3, 0)), new Row[]
        {
            new(None0, K.MATCH, X, (1, 0), new NoBonus(), null, (4, 0), X),
            new(C((1, 1)), K.HORIZONTAL, (1, 1), (1, 0), LineDrop, X),
            new(C((1, -1)), K.HORIZONTAL, (1, -1), (1, 0), LineDrop, X),
        }),
        new(C((1, 0), (3, 0)), (2, 0), C(X, (1, 0), (3, 0)), new Row[]
        {
            new(None0, K.MATCH, (3, 0), (2, 0), new Cascade((2, 0), S.DOWN), null, (4, 0), X),
            new(C((2, 1)), K.HORIZONTAL, (2, 1), (2, 0), LineDrop, X),
            new(C((2, -1)), K.HORIZONTAL, (2, -1), (2, 0), LineDrop, X),
        }),
        new(C((1, 1), (2, 0)), (1, 0), C(X, (1, 1), (2, 0)), new Row[]
        {
            new(None0, K.MATCH, (1, 1), (1, 0), new Cascade((3, 0), S.DOWN), null, (3, 0), X),
            new(C((2, 1)), K.MISSILE, X, (1, 0), new MaxOf((-3, 0), (-1, -1), (-3, 1)), X),
            new(C((0, 1)), K.MISSILE, (2, 0), (1, 0), new MaxOf((0, -1), (-1, 0), (-2, 1)), X),
            new(C((-1, 0), (3, 0)), K.COLOR, (1, 1), (1, 0), new MaxOf((-4, 0), (1, -1), (1, 1)), (-1, 0)),
            new(C((1, 2), (3, 0)), K.BOMB, X, (1, 0), new MaxOf((-4, 0), (-1, -1), (-2, 1)), (1, 0)),
            new(C((1, 2), (-1, 0)), K.BOMB, (2, 0), (1, 0), new MaxOf((-3, 0), (1, -1), (1, 1)), (-1, 0)),
        }),
        new(C((1, -1), (2, 0)), (1, 0), C(X, (1, -1), (2, 0)), new Row[]
        {
            new(None0, K.MATCH, (1, -1), (1, 0), new Cascade((3, 0), S.DOWN), null, (3, 0), X),
            new(C((0, -1)), K.MISSILE, (2, 0), (1, 0), new MaxOf((1, 0), (0, 1), (-2, -1)), X),
            new(C((2, -1)), K.MISSILE, X, (1, 0), new MaxOf((-3, 0), (-3, -1), (-1, 1)), (1, 0)),
            new(C((-1, 0), (3, 0)), K.COLOR, (1, -1), (1, 0), new MaxOf((-4, 0), (1, -1), (1, 1)), (-1, 0)),
            new(C((1, -2), (3, 0)), K.BOMB, X, (1, 0), new MaxOf((-4, 0), (-1, 1), (-2, -1)), (1, 0)),
            new(C((-1, 0), (1, -2)), K.BOMB, (2, 0), (1, 0), new MaxOf((2, 0), (1, 1), (1, -1)), (-1, 0)),
        }),
    };

    sealed record Single((int, int) A, (int, int) B, (int, int) Free, (int, int) From, (int, int) To, Bonus Bonus,
        (int, int)? DropBooster = null, (int, int)? DropTarget = null);

    /// <summary>
    /// Matches that need no extras, where the swap moves a piece into or out of the centre's cell.
    /// In the fifth, the centre moves to (0, -1) under (1, -1) and (2, -1); those three clear, so a
    /// booster at (3, -1) falls three rows to (0, -1).
    /// </summary>
    static readonly Single[] Singles =
    {
        new((-1, 1), (-1, 2), (-1, 0), X, (-1, 0), new Cascade((0, 2), S.RIGHT)),
        new((1, 1), (1, 2), (1, 0), (1, 0), X, new Cascade((2, 2), S.RIGHT)),
        new((1, -1), (1, -2), (1, 0), (1, 0), X, new Cascade((2, -2), S.LEFT)),
        new((-1, -1), (-1, -2), (-1, 0), (-1, 0), X, new Cascade((0, -2), S.LEFT)),
        new((1, -1), (2, -1), (0, -1), X, (0, -1), new NoBonus(), (3, -1), (0, -1)),
        new((1, 1), (2, 1), (0, 1), X, (0, 1), new NoBonus(), (3, 1), (0, 1)),
        new((-1, 1), (-2, 1), (0, 1), X, (0, 1), new NoBonus(), (1, 1), (-2, 1)),
        new((-1, -1), (-2, -1), (0, -1), X, (0, -1), new NoBonus(), (1, -1), (-2, -1)),
    };

    static readonly (int, int)[] Neighbours = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    /// <summary>
    /// The zero offset means the centre itself; any other may give null, so callers either test the
    /// result or have already matched that cell.
    /// </summary>
    static AIMatchingCell? At(AIMatchingCell x, (int dr, int dc) o) => o == (0, 0) ? x : x.GetNeighbour(o.dr, o.dc);

    /// <summary>Every candidate of the snapshot, in search order (rows upward, columns left to right).</summary>
    public static List<AIMatchingMove> FindCandidates(AIMatchingSnapshot s)
    {
        s.Look();
        // The list comes from the snapshot along with the move records, which later searches set
        // again.
        var found = s.BeginSearch();
        // This order settles ties, since Best keeps the first of equal scores.
        for (int r = 0; r < AIMatchingGrid.gridHeight; r++)
            for (int c = 0; c < AIMatchingGrid.gridWidth; c++)
                if (s.middleItem[r, c] is { } x) Visit(s, x, found);
        return found;
    }

    static void Visit(AIMatchingSnapshot s, AIMatchingCell x, List<AIMatchingMove> found)
    {
        foreach (var g in Groups)
        {
            if (!AllSame(x, g.Same) || !x.IsNeighbourSwappable(g.Free.Item1, g.Free.Item2)) continue;
            // All rows of the group share this list, and it grows as rows match. A move's score
            // therefore reflects what the list held when Set ran, and must not be recomputed from
            // cells later.
            var cells = s.NextCells();
            foreach (var o in g.Cells) cells.Add(At(x, o)!);
            for (int i = 0; i < g.Rows.Length; i++)
            {
                var row = g.Rows[i];
                // The first row has no extras, and its cells are already in the list.
                if (i > 0)
                {
                    if (!AllSame(x, row.Extra)) continue;
                    foreach (var o in row.Extra) cells.Add(At(x, o)!);
                }
                // The pieces matched so far need not be movable; only the two swapped ones do. A
                // row that fails here does not stop the later rows, which may swap from another
                // cell.
                if (!Swappable(x, row.From, row.To)) continue;
                // One group can yield several candidates for the same board position, such as a
                // plain match and a bomb; they compete by score.
                found.Add(s.NextMove().Set(s, cells, row.Kind, At(x, row.From), At(x, row.To), AIMatchingAction.SWITCH,
                    DropBonus(s, x, row.Bonus), row.New is { } n ? At(x, n) : null,
                    row.DropBooster is { } db ? At(x, db) : null, row.DropTarget is { } dt ? At(x, dt) : null));
            }
        }
        foreach (var m in Singles)
        {
            if (!x.MatchesInPlace(m.A.Item1, m.A.Item2) || !x.MatchesInPlace(m.B.Item1, m.B.Item2) || !Swappable(x, m.From, m.To)) continue;
            var cells = s.NextCells();
            cells.Add(x);
            cells.Add(At(x, m.A)!);
            cells.Add(At(x, m.B)!);
            found.Add(s.NextMove().Set(s, cells, K.MATCH, At(x, m.From), At(x, m.To), AIMatchingAction.SWITCH, DropBonus(s, x, m.Bonus), null,
                m.DropBooster is { } db ? At(x, db) : null, m.DropTarget is { } dt ? At(x, dt) : null));
        }
        // From here on the piece itself must be a booster that can move; this condition covers
        // clicks too.
        if (x.kind != AIMatchingCellKind.BOOSTER || !x.IsSwappable()) return;
        // Two adjacent boosters can be listed twice, once from each end. The two candidates may
        // score differently, because the joint blast is centred on the second cell.
        foreach (var (dr, dc) in Neighbours)
            if (x.GetNeighbourKind(dr, dc) == AIMatchingCellKind.BOOSTER && x.IsNeighbourSwappable(dr, dc))
            {
                var n = x.GetNeighbour(dr, dc)!;
                found.Add(s.NextMove().Set(s, s.NextCells(x, n), K.BOOSTERANDBOOSTER, x, n, AIMatchingAction.SWITCH, 0));
            }
        // The cell is passed as both ends because Set takes the weight from second and the blast
        // from first.
        found.Add(s.NextMove().Set(s, s.NextCells(x), K.CLICKBOOSTER, x, x, AIMatchingAction.CLICK, 0));
        // A colour booster is offered only in pairs and as a click, not swapped with an ordinary
        // piece.
        if (x.GetBoosterKind() == AIMatchingBoosterKind.COLOR) return;
        foreach (var (dr, dc) in Neighbours)
            if (x.GetNeighbourKind(dr, dc) != AIMatchingCellKind.OBSTAIC && x.IsNeighbourSwappable(dr, dc))
            {
                var n = x.GetNeighbour(dr, dc)!;
                found.Add(s.NextMove().Set(s, s.NextCells(x, n), K.BOOSTERANDNORMAL, x, n, AIMatchingAction.SWITCH, 0));
            }
    }

    /// <summary>
    /// Offsets with no cell are skipped, and the result is never below 0.
    /// </summary>
    static int MaxDrop(AIMatchingSnapshot s, AIMatchingCell x, (int, int)[] offsets)
    {
        int best = 0;
        foreach (var o in offsets) if (At(x, o) is { } c) best = Math.Max(best, s.GetDropWeight(c.GetBoosterKind()));
        return best;
    }

    /// <summary>
    /// An empty offset list counts as matching.
    /// </summary>
    static bool AllSame(AIMatchingCell x, (int, int)[] offsets)
    {
        foreach (var (dr, dc) in offsets) if (!x.MatchesInPlace(dr, dc)) return false;
        return true;
    }

    /// <summary>Both cells of the swap hold pieces that can be swapped; the others of the match need only match.</summary>
    static bool Swappable(AIMatchingCell x, (int, int) from, (int, int) to) =>
        At(x, from) is { } a && a.IsSwappable() && At(x, to) is { } b && b.IsSwappable();

    /// <summary>
    /// NoBonus falls to the last case and gives 0.
    /// </summary>
    static int DropBonus(AIMatchingSnapshot s, AIMatchingCell x, Bonus b) => b switch
    {
        MaxOf m => MaxDrop(s, x, m.Cells),
        Cascade c => s.GetDropWeight(PredictCascadeBooster(At(x, c.A), c.SideA, c.B is { } ob ? At(x, ob) : null, c.SideB)),
        _ => 0,
    };

    /// <summary>
    /// Here s is the column step, -1 for left and 1 for right. The templates place p one row above
    /// the cleared match, so it should drop a row and face the gap at (-1, s). With s = 1, matches
    /// at (0, 1), (1, 1) and (-2, 1) predict COLOR, while (0, 1), (-1, 2) and (-2, 1) predict BOMB.
    /// COLOR is tested first and wins if both fit.
    /// </summary>
    static AIMatchingBoosterKind BySide(AIMatchingCell p, int s)
    {
        if (p.MatchesNeighbour(0, s) && p.MatchesNeighbour(1, s) && p.MatchesNeighbour(-2, s) && p.IsNeighbourSwappable(-1, s)) return AIMatchingBoosterKind.COLOR;
        if (p.MatchesNeighbour(0, s) && p.MatchesNeighbour(-1, 2 * s) && p.MatchesNeighbour(-2, s) && p.IsNeighbourSwappable(-1, s)) return AIMatchingBoosterKind.BOMB;
        return AIMatchingBoosterKind.NONE;
    }

    /// <summary>
    /// DOWN is for a piece falling down a column: it needs two matching pieces on each side of that
    /// column, in the row two below or the row three below.
    /// </summary>
    public static AIMatchingBoosterKind PredictCascadeBooster(AIMatchingCell? a, S sideA, AIMatchingCell? b, S sideB)
    {
        var k = AIMatchingBoosterKind.NONE;
        if (a != null)
            k = sideA switch
            {
                S.LEFT => BySide(a, -1),
                S.RIGHT => BySide(a, 1),
                S.DOWN => (a.MatchesNeighbour(-2, -2) && a.MatchesNeighbour(-2, -1) && a.MatchesNeighbour(-2, 1) && a.MatchesNeighbour(-2, 2))
                    || (a.MatchesNeighbour(-3, -2) && a.MatchesNeighbour(-3, -1) && a.MatchesNeighbour(-3, 1) && a.MatchesNeighbour(-3, 2))
                    ? AIMatchingBoosterKind.COLOR : AIMatchingBoosterKind.NONE,
                _ => AIMatchingBoosterKind.NONE,
            };
        if (k != AIMatchingBoosterKind.NONE) return k;
        // With no second piece sideB is not read, so its default in Cascade has no effect.
        if (b == null) return AIMatchingBoosterKind.NONE;
        return sideB switch { S.LEFT => BySide(b, -1), S.RIGHT => BySide(b, 1), _ => AIMatchingBoosterKind.NONE };
    }

    /// <summary>The best candidate: highest score, the first found among equals.</summary>
    public static AIMatchingMove? Best(List<AIMatchingMove> candidates, ISet<(int, int, int, int)>? skip = null)
    {
        AIMatchingMove? best = null;
        foreach (var m in candidates)
        {
            // The key is ordered, so skipping a swap from one cell to another does not skip its
            // reverse. A missing cell counts as -1, -1, and a click has the same position twice.
            if (skip is { Count: > 0 } && skip.Contains((m.first?.row ?? -1, m.first?.column ?? -1, m.second?.row ?? -1, m.second?.column ?? -1))) continue;
            // The strict comparison keeps the earlier of two equal moves. The result stays null
            // when the list is empty or every move is skipped.
            if (best == null || m.score > best.score) best = m;
        }
        return best;
    }
}

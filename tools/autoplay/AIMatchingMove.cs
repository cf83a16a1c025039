/*
 * Scores one candidate move so that a search can rank it against the others. Set stores the cells
 * and kind, starts from the kind's base weight, then adds terms for obstacles, boosters, grass and
 * piece priorities and subtracts penalties. Terms that weigh a blast build an area of row and
 * column points and hand it to the snapshot, which values its obstacles, falls and crushed pieces.
 * The snapshot owns the weights, the board layers and the single area list, so an area must be
 * used up before the next is built.
 */
using System.Numerics;
using T = Match3.Board.EliminateItemType;

namespace Match3.Autoplay;

/// <summary>One candidate move; its score is computed once, from the snapshot it was found on.</summary>
internal sealed class AIMatchingMove
{
    // set only by Set: a search's moves are the snapshot's records, set again at its next search
    public List<AIMatchingCell> cells = null!;
    /// <summary>
    /// The swap penalty applies only when this is SWITCH, so clicks escape it.
    /// </summary>
    public AIMatchingAction action;
    public AIMatchingMoveKind kind;
    /// <summary>
    /// A swap runs from first to second, and a swapped booster's blast is measured at the cell it
    /// moves to. For a click the search passes the same cell as both.
    /// </summary>
    public AIMatchingCell? first, second;
    /// <summary>
    /// Set together or left null together, and only when both cells hold an item.
    /// </summary>
    public AIMatchingCell? dropBooster, dropTarget;
    public int score;
    /// <summary>
    /// Where the booster made by this match is expected; null for moves that make none.
    /// ScoreBoosterNextToNew centres its blasts here.
    /// </summary>
    public AIMatchingCell? newBoosterCell;
    AIMatchingSnapshot _s = null!;
    AIMatchingWeights W => _s.weights;

    public AIMatchingMove(AIMatchingSnapshot snapshot, List<AIMatchingCell> cells, AIMatchingMoveKind kind, AIMatchingCell? first, AIMatchingCell? second,
        AIMatchingAction action, int extra, AIMatchingCell? newBoosterCell = null, AIMatchingCell? dropBooster = null, AIMatchingCell? dropTarget = null) =>
        Set(snapshot, cells, kind, first, second, action, extra, newBoosterCell, dropBooster, dropTarget);

    /// <summary>A record the snapshot keeps for its searches, set by <see cref="Set"/> before it is read.</summary>
    internal AIMatchingMove() { }

    /// <summary>Makes this the move a new one made with the same arguments is: its score is worked out here.</summary>
    internal AIMatchingMove Set(AIMatchingSnapshot snapshot, List<AIMatchingCell> cells, AIMatchingMoveKind kind, AIMatchingCell? first, AIMatchingCell? second,
        AIMatchingAction action, int extra, AIMatchingCell? newBoosterCell = null, AIMatchingCell? dropBooster = null, AIMatchingCell? dropTarget = null)
    {
        _s = snapshot;
        // A reused record still holds the last move's cells, and SetDropPair returns without
        // assigning when either cell is empty, so an old pair would survive without this reset.
        this.dropBooster = this.dropTarget = this.newBoosterCell = null;
        this.cells = cells;
        this.kind = kind;
        this.first = first;
        this.second = second;
        this.action = action;
        // For MATCH the base score reads cells and second, so those fields have to be assigned
        // first.
        score = GetBaseScore(kind);
        SetDropPair(dropBooster, dropTarget);
        this.newBoosterCell = newBoosterCell;
        switch (kind)
        {
            case AIMatchingMoveKind.BOOSTERANDBOOSTER:
                // Assigns instead of adding; nothing is lost, as the base score of this kind is 0.
                // Both boosters' switch weights count, plus the value of their joint blast.
                score = GetSwitchWeight(first?.GetBoosterKind() ?? AIMatchingBoosterKind.NONE)
                    + GetSwitchWeight(second?.GetBoosterKind() ?? AIMatchingBoosterKind.NONE) + ScoreBoosterPair();
                score += ScorePairOnGrass(second, first);
                break;
            case AIMatchingMoveKind.CLICKBOOSTER:
                score += ScoreClick(second?.GetBoosterKind() ?? AIMatchingBoosterKind.NONE);
                score += ScoreGrassSpread(second);
                break;
            case AIMatchingMoveKind.BOOSTERANDNORMAL:
                score += ScoreGrassSpread(second);
                score += ScoreColorBallOnColor6();
                break;
        }
        score += ScoreBoosterNextToNew();
        // Only a plain match counts a booster falling into place; matches that make a booster use
        // the neighbour term above instead.
        if (kind == AIMatchingMoveKind.MATCH) score += ScoreFallingBooster();
        score += ScoreObstacleHits();
        score += AddCellPriorities();
        // A pair of boosters gets its combination bonus in place of the swap penalty, so using up
        // a bomb or an Exchange in a pair is not charged here.
        if (kind == AIMatchingMoveKind.BOOSTERANDBOOSTER) score += ScorePairBonus();
        else ApplySwapPenalty();
        if (IsBoosterMaking) score += ScoreWastedBooster();
        score += extra + ScoreSwappedBooster();
        score += ScoreGrassMatch();
        score += ScoreCollectorColour();
        score += ScoreLastMove();
        // Has to stay last: it overwrites the score, and a term added after it would give a
        // covered move points again.
        ZeroIfCovered();
        return this;
    }

    /// <summary>
    /// Both range tests rest on the numeric order of the enum: MATCH comes first, then the
    /// booster-making kinds from HORIZONTAL to BOMB. A kind inserted between them joins these
    /// groups.
    /// </summary>
    bool IsBoosterMaking => kind is >= AIMatchingMoveKind.HORIZONTAL and <= AIMatchingMoveKind.BOMB;
    bool IsMatchMaking => kind is >= AIMatchingMoveKind.MATCH and <= AIMatchingMoveKind.BOMB;
    static bool Has(AIMatchingCell? c) => c is { HasItem: true };
    static bool IsBoosterType(T t) => t is T.Missle or T.Vertical or T.Horizon or T.Bomb or T.Exchange;
    /// <summary>
    /// Worth of one unit of obstacle value in the blast terms. With a base of 10 and a near-end
    /// bonus of 5, an area valued at 4 gives 60.
    /// </summary>
    int O => W.Obstaic_base + _s.GetNearEndBonus();
    static (int, int) Pos(AIMatchingCell c) => (c.row, c.column);

    void SetDropPair(AIMatchingCell? booster, AIMatchingCell? target)
    {
        if (!Has(booster) || !Has(target)) return;
        dropBooster = booster;
        dropTarget = target;
    }

    // ---- areas ----
    // Each area is read by the scoring terms of one expression and then dropped: it is built in the
    // snapshot's one kept list, in the order a list of its own was built.
    List<Vector2> Area() { var l = _s.area; l.Clear(); return l; }
    /// <summary>
    /// Points carry the row in X and the column in Y. Every area builder and ScoreGrassSpread keep
    /// to this order.
    /// </summary>
    static void AddRow(List<Vector2> l, int r) { for (int x = 0; x < AIMatchingGrid.gridWidth; x++) l.Add(new(r, x)); }
    static void AddColumn(List<Vector2> l, int c) { for (int y = 0; y < AIMatchingGrid.gridHeight; y++) l.Add(new(y, c)); }
    List<Vector2> Row(int r, int c) { var l = Area(); AddRow(l, r); return l; }
    List<Vector2> Column(int r, int c) { var l = Area(); AddColumn(l, c); return l; }
    List<Vector2> Plus(int r, int c)
    {
        // Neighbours are added without a bounds check, so a centre in row 0 also yields a point in
        // row -1.
        var l = Area();
        l.Add(new(r, c)); l.Add(new(r + 1, c)); l.Add(new(r - 1, c)); l.Add(new(r, c + 1)); l.Add(new(r, c - 1));
        return l;
    }
    List<Vector2> Ring(int r, int c)
    {
        // Leaves out the centre, unlike Plus.
        var l = Area();
        l.Add(new(r + 1, c)); l.Add(new(r - 1, c)); l.Add(new(r, c + 1)); l.Add(new(r, c - 1));
        return l;
    }
    List<Vector2> Square(int r, int c, int half)
    {
        // The side is 2 * half + 1 cells: half 2 gives 25 points, half 3 gives 49.
        var l = Area();
        for (int x = c - half; x <= c + half; x++) for (int y = r - half; y <= r + half; y++) l.Add(new(y, x));
        return l;
    }
    List<Vector2> LineCross(int r, int c)
    {
        // Three full columns, then three full rows, so the nine cells around the centre are listed
        // twice. Beside an edge, one of the lines lies wholly off the board.
        var l = Area();
        for (int x = c - 1; x <= c + 1; x++) AddColumn(l, x);
        for (int y = r - 1; y <= r + 1; y++) AddRow(l, y);
        return l;
    }
    /// <summary>
    /// The crossing cell is listed twice, once by the column and once by the row.
    /// </summary>
    List<Vector2> RowAndColumn(int r, int c) { var l = Area(); AddColumn(l, c); AddRow(l, r); return l; }
    List<Vector2> MissileBlock(int r, int c)
    {
        var l = Area();
        for (int y = r - 1; y <= r + 1; y++) for (int x = c - 1; x <= c; x++) l.Add(new(y, x));
        return l;
    }

    int AOV(List<Vector2> area) => _s.GetAreaObstacleValue(area);
    int Chain(List<Vector2> area, bool side) => _s.GetFallChainBonus(area, side);
    /// <summary>
    /// Passes the positions of the move's own cells along with the area; a missing cell is passed
    /// as null.
    /// </summary>
    int Crush(List<Vector2> area, AIMatchingCell? a, AIMatchingCell? b) =>
        _s.GetCrushPenalty(area, a == null ? null : Pos(a), b == null ? null : Pos(b));

    // ---- terms ----

    public int GetBaseScore(AIMatchingMoveKind k) => k switch
    {
        AIMatchingMoveKind.MATCH => W.Comba_Match + GetBestUpDownPair(),
        AIMatchingMoveKind.HORIZONTAL => W.Comba_Horizontal,
        AIMatchingMoveKind.VERTICAL => W.Comba_Vertical,
        AIMatchingMoveKind.COLOR => W.Comba_Color,
        AIMatchingMoveKind.MISSILE => W.Comba_Missile + _s.GetMissileBonus(),
        AIMatchingMoveKind.BOMB => W.Comba_Bomb,
        _ => 0,
    };

    /// <summary>
    /// Takes the largest bonus among the matched cells and second, not the sum. Starting from 0
    /// keeps a negative bonus from lowering the base score, and an empty cell list gives 0 whatever
    /// second is.
    /// </summary>
    int GetBestUpDownPair()
    {
        if (cells.Count == 0) return 0;
        int best = 0;
        foreach (var c in cells) if (Has(c)) best = Math.Max(best, c.GetUpDownBonus(pair: true, side: false));
        if (Has(second)) best = Math.Max(best, second!.GetUpDownBonus(pair: true, side: false));
        return best;
    }

    /// <summary>
    /// The missile weight alone is scaled by a factor from the snapshot, so it varies with the
    /// state of the board.
    /// </summary>
    public int GetSwitchWeight(AIMatchingBoosterKind k) => k switch
    {
        AIMatchingBoosterKind.HORIZONTAL => W.Switch_Horizontal,
        AIMatchingBoosterKind.VERTICAL => W.Switch_Vertical,
        AIMatchingBoosterKind.COLOR => W.Switch_Color,
        AIMatchingBoosterKind.MISSILE => W.Switch_Missile * _s.GetMissileFactor(),
        AIMatchingBoosterKind.BOMB => W.Switch_Bomb,
        _ => 0,
    };

    static bool Pair(T a, T b, T x, T y) => (a == x && b == y) || (a == y && b == x);
    static bool IsLine(T t) => t is T.Vertical or T.Horizon;

    /// <summary>
    /// Values the joint blast of two boosters, centred on second. Combinations with no area here,
    /// such as a line with a missile or anything with Exchange, give 0; ScorePairBonus covers
    /// several of those.
    /// </summary>
    int ScoreBoosterPair()
    {
        if (!Has(first) || !Has(second)) return 0;
        T a = first!.itemType, b = second!.itemType;
        int r = second.row, c = second.column;
        List<Vector2>? area = null;
        bool plusThree = false;
        if (IsLine(a) && IsLine(b)) area = RowAndColumn(r, c);
        else if ((IsLine(a) && b == T.Bomb) || (IsLine(b) && a == T.Bomb)) area = LineCross(r, c);
        else if (a == T.Bomb && b == T.Bomb) area = Square(r, c, 3);
        else if (a == T.Missle && b == T.Missle) { area = MissileBlock(r, c); plusThree = true; }
        else if (Pair(a, b, T.Bomb, T.Missle)) return O * 10;
        if (area == null) return 0;
        // The extra 3 for two missiles is added before multiplying, so it counts as three more
        // units of obstacle value: with O at 10 and an area value of 2, the first part is 50.
        return O * (AOV(area) + (plusThree ? 3 : 0)) + Chain(area, true) - Crush(area, first, second);
    }

    /// <summary>
    /// A flat 150 when at least one of two boosters stands on grass; grass under both earns no
    /// more. The order of the cells does not matter.
    /// </summary>
    static int ScorePairOnGrassOf(AIMatchingSnapshot s, AIMatchingCell? a, AIMatchingCell? b)
    {
        if (a == null || b == null || !IsBoosterType(a.itemType) || !IsBoosterType(b.itemType)) return 0;
        return AIMatchingSnapshot.LayerAt(s.bottomGrassItem, a.row, a.column) != null || AIMatchingSnapshot.LayerAt(s.bottomGrassItem, b.row, b.column) != null ? 150 : 0;
    }

    int ScorePairOnGrass(AIMatchingCell? a, AIMatchingCell? b) => ScorePairOnGrassOf(_s, a, b);

    int ClickWeight(AIMatchingBoosterKind k) => k switch
    {
        AIMatchingBoosterKind.HORIZONTAL => W.Click_Horizontal,
        AIMatchingBoosterKind.VERTICAL => W.Click_Vertical,
        AIMatchingBoosterKind.COLOR => W.Click_Color,
        AIMatchingBoosterKind.MISSILE => W.Click_Missile * _s.GetMissileFactor(),
        AIMatchingBoosterKind.BOMB => W.Click_Bomb,
        _ => 0,
    };

    /// <summary>
    /// The weight comes from the kind passed in, but the blast from the item in first; they agree
    /// because a click has the same cell in both places. Without an item in first, or with
    /// Exchange, only the weight remains.
    /// </summary>
    int ScoreClick(AIMatchingBoosterKind k)
    {
        int w = ClickWeight(k);
        if (!Has(first)) return w;
        int r = first!.row, c = first.column;
        switch (first.itemType)
        {
            case T.Missle: { var a = Plus(r, c); return O * AOV(a) + w + Chain(a, true) - Crush(a, first, null); }
            case T.Vertical: { var a = Column(r, c); return O * AOV(a) + w - Crush(a, first, null); }
            case T.Horizon: { var a = Row(r, c); return O * AOV(a) + w + Chain(a, true) - Crush(a, first, null); }
            case T.Bomb: { var a = Square(r, c, 2); return O * AOV(a) + w + Chain(a, true) - Crush(a, first, null); }
            default: return w;
        }
    }

    /// <summary>
    /// Grass can spread only from a cell that has it, so the term is 0 otherwise. Each point of the
    /// cell's blast area with a middle item and no grass adds 20: three such points give 60.
    /// </summary>
    int ScoreGrassSpread(AIMatchingCell? cell)
    {
        if (cell == null || AIMatchingSnapshot.LayerAt(_s.bottomGrassItem, cell.row, cell.column) == null) return 0;
        int n = 0;
        foreach (var p in cell.GetBlastArea(cell.GetBoosterKind()))
        {
            int r = AIMatchingGrid.Round(p.X), c = AIMatchingGrid.Round(p.Y);
            // Blast areas can reach past the edge, and the layer arrays below are indexed
            // directly.
            if (!AIMatchingGrid.Inside(r, c)) continue;
            if (_s.middleItem[r, c] != null && _s.bottomGrassItem[r, c] == null) n += 20;
        }
        return n;
    }

    int ScoreColorBallOnColor6()
    {
        if (first == null || second == null || !Pair(first.itemType, second.itemType, T.Match6, T.Exchange)) return 0;
        // Bands by count: under 5 gives 200, 5 to 9 gives 500, 10 to 20 gives 800, and from 21 on
        // 2000.
        int n = _s.CountTypeOnBoard(T.Match6, 1);
        if (n > 20) return 2000;
        if (n < 5) return 200;
        return n < 10 ? 500 : 800;
    }

    /// <summary>
    /// Drop weight of the kind plus a share of its blast. The cast cuts the share toward zero, so
    /// 12.9 adds 12.
    /// </summary>
    int GetDropValue(AIMatchingBoosterKind k) =>
        k == AIMatchingBoosterKind.NONE ? 0 : _s.GetDropWeight(k) + (int)(W.DropBoosterObstaic_Rate * GetNewBoosterBlast(k));

    /// <summary>
    /// Uses the neighbour's booster kind but centres the blast on the new booster's cell. That cell
    /// must not be null, which ScoreBoosterNextToNew checks before it gets here.
    /// </summary>
    int GetNewBoosterBlast(AIMatchingBoosterKind k)
    {
        var n = newBoosterCell!;
        int r = n.row, c = n.column;
        switch (k)
        {
            case AIMatchingBoosterKind.HORIZONTAL: { var a = Row(r, c); return O * AOV(a) + W.Click_Horizontal - Crush(a, n, null); }
            case AIMatchingBoosterKind.VERTICAL: { var a = Column(r, c); return O * AOV(a) + W.Click_Vertical - Crush(a, n, null); }
            case AIMatchingBoosterKind.MISSILE: { var a = Ring(r, c); return O * AOV(a) + W.Click_Missile * _s.GetMissileFactor() - Crush(a, n, null); }
            case AIMatchingBoosterKind.BOMB: { var a = Square(r, c, 2); return O * AOV(a) + W.Click_Bomb - Crush(a, n, null) + 30; }
            default: return 0;
        }
    }

    /// <summary>
    /// Keeps the best of the listed neighbours instead of adding them up, and never goes below 0.
    /// </summary>
    int ScoreBoosterNextToNew()
    {
        if (!IsBoosterMaking || newBoosterCell == null) return 0;
        int best = 0;
        foreach (var (dr, dc, half) in NextToNew)
        {
            if (newBoosterCell.GetNeighbour(dr, dc) is not { HasItem: true } nb) continue;
            int v = GetDropValue(nb.GetBoosterKind());
            // Two rows down counts half, cut to a whole number: 75 becomes 37.
            if (half) v = (int)(v * 0.5f);
            best = Math.Max(best, v);
        }
        return best;
    }

    /// <summary>
    /// Row offset, column offset, and whether the value is halved.
    /// </summary>
    static readonly (int, int, bool)[] NextToNew = { (1, 0, false), (-1, 0, false), (-2, 0, true), (0, 1, false), (0, -1, false) };

    /// <summary>
    /// Values the booster as if it went off at dropTarget, the cell it is expected to fall to, then
    /// scales the result by the top-to-down rate. Exchange passes the type test but has no blast
    /// here, so it gives 0.
    /// </summary>
    int ScoreFallingBooster()
    {
        if (dropBooster == null || dropTarget == null || !IsBoosterType(dropBooster.itemType)) return 0;
        int r = dropTarget.row, c = dropTarget.column;
        int v;
        switch (dropBooster.itemType)
        {
            case T.Missle: { var a = Ring(r, c); v = O * AOV(a) - Crush(a, dropTarget, null) + W.Click_Missile * _s.GetMissileFactor(); break; }
            case T.Vertical: { var a = Column(r, c); v = O * AOV(a) - Crush(a, dropTarget, null) + W.Click_Vertical; break; }
            case T.Horizon: { var a = Row(r, c); v = O * AOV(a) - Crush(a, dropTarget, null) + W.Click_Horizontal; break; }
            case T.Bomb: { var a = Square(r, c, 2); v = O * AOV(a) - Crush(a, dropTarget, null) + W.Click_Bomb; break; }
            default: v = 0; break;
        }
        return (int)(W.Over_TopToDownRate * v);
    }

    /// <summary>
    /// Hits are counted per cell and summed, so an obstacle touching two matched cells can count
    /// for both. Cells in the BOOSTER state are left out.
    /// </summary>
    int ScoreObstacleHits()
    {
        if (!IsMatchMaking || cells.Count < 2) return 0;
        int sum = 0;
        foreach (var c in cells)
            if (Has(c) && c.state != AIMatchingCellState.BOOSTER) sum += O * c.CountHitObstacles(true);
        return sum;
    }

    int AddCellPriorities()
    {
        int sum = 0;
        foreach (var c in cells) if (Has(c)) sum += c.priority;
        return sum;
    }

    /// <summary>
    /// Adds to what ScoreBoosterPair gave: a bomb with a missile has O * 10 from there and 600 from
    /// here. The line and missile cases use the plain obstacle weight, without the near-end bonus.
    /// </summary>
    int ScorePairBonus()
    {
        if (first == null || second == null) return 0;
        T a = first.itemType, b = second.itemType;
        if (Pair(a, b, T.Bomb, T.Missle)) return 600;
        if (Pair(a, b, T.Exchange, T.Missle)) return 800;
        if (Pair(a, b, T.Exchange, T.Vertical) || Pair(a, b, T.Exchange, T.Horizon)) return 400;
        if (Pair(a, b, T.Horizon, T.Missle)) return 3 * W.Obstaic_base * _s.GetMaxBlockedInLine(false);
        if (Pair(a, b, T.Vertical, T.Missle)) return 3 * W.Obstaic_base * _s.GetMaxBlockedInLine(true);
        return 0;
    }

    /// <summary>
    /// Looks at second only, and changes score directly instead of returning a term.
    /// </summary>
    void ApplySwapPenalty()
    {
        if (action != AIMatchingAction.SWITCH || !Has(second)) return;
        if (second!.itemType == T.Exchange) score -= 300;
        else if (second.itemType == T.Bomb) score -= 100;
    }

    /// <summary>
    /// Charges for spending a strong booster to make a weaker one. Exchange outranks a bomb when
    /// both are swapped. This adds to the swap penalty: a HORIZONTAL move with Exchange in second
    /// loses 300 there and 500 here.
    /// </summary>
    int ScoreWastedBooster()
    {
        if (!Has(second)) return 0;
        bool ex = second!.itemType == T.Exchange || first?.itemType == T.Exchange;
        bool bomb = second.itemType == T.Bomb || first?.itemType == T.Bomb;
        int g = ex ? 2 : bomb ? 1 : 0;
        return kind switch
        {
            AIMatchingMoveKind.HORIZONTAL or AIMatchingMoveKind.VERTICAL or AIMatchingMoveKind.MISSILE => g == 2 ? -500 : g == 1 ? -200 : 0,
            AIMatchingMoveKind.BOMB => g == 2 ? -300 : 0,
            _ => 0,
        };
    }

    int ScoreSwappedBooster()
    {
        if (!(IsBoosterMaking || kind == AIMatchingMoveKind.BOOSTERANDNORMAL) || !Has(first) || !Has(second)) return 0;
        AIMatchingCell fired, at;
        // The booster fires at the other cell of the swap, where it lands. If both are boosters,
        // first is the one that counts.
        if (IsBoosterType(first!.itemType)) (fired, at) = (first, second!);
        else if (IsBoosterType(second!.itemType)) (fired, at) = (second, first);
        else return 0;
        int r = at.row, c = at.column;
        switch (fired.itemType)
        {
            case T.Missle: { var a = Plus(r, c); return O * AOV(a) + Chain(a, true) - Crush(a, first, second) + W.Click_Missile * _s.GetMissileFactor(); }
            case T.Vertical: { var a = Column(r, c); return O * AOV(a) - Crush(a, first, second) + W.Click_Vertical; }
            case T.Horizon: { var a = Row(r, c); return O * AOV(a) + Chain(a, false) - Crush(a, first, second) + W.Click_Horizontal; }
            case T.Bomb: { var a = Square(r, c, 2); return O * AOV(a) + Chain(a, true) - Crush(a, first, second) + W.Click_Bomb; }
            default: return 0;
        }
    }

    /// <summary>
    /// A match touching both grass and bare cells can carry the grass further, so it earns one flat
    /// bonus, however many cells are bare. The list must hold no null, since positions are read
    /// before any item test.
    /// </summary>
    int ScoreGrassMatch()
    {
        bool withGrass = false, without = false;
        foreach (var c in cells)
        {
            if (AIMatchingSnapshot.LayerAt(_s.bottomGrassItem, c.row, c.column) != null) withGrass = true;
            else if (Has(c)) without = true;
        }
        return withGrass && without ? 6 * W.Obstaic_base : 0;
    }

    /// <summary>
    /// Reads the second cell of the list, so the count test also guards the index. A click has a
    /// single cell and gives 0.
    /// </summary>
    int ScoreCollectorColour() => cells.Count >= 2 && _s.IsCollectorColour(cells[1].itemType) ? 30 : 0;

    /// <summary>
    /// With one step and one target left and a missile on the board, match moves are pushed down so
    /// that a booster move can come out ahead.
    /// </summary>
    int ScoreLastMove() =>
        _s.Level_Step == 1 && _s.Now_TargetCount == 1 && IsMatchMaking && _s.CountTypeOnBoard(T.Missle, 1) >= 1 ? -1000 : 0;

    /// <summary>
    /// The move stays in the list with score 0, so it can still be chosen over moves whose score is
    /// negative.
    /// </summary>
    void ZeroIfCovered()
    {
        bool Covered(AIMatchingCell? c) => c != null &&
            (AIMatchingSnapshot.LayerAt(_s.topItem, c.row, c.column) != null || AIMatchingSnapshot.LayerAt(_s.topItemTableCloth, c.row, c.column) != null);
        if (Covered(second) || Covered(first)) score = 0;
    }
}

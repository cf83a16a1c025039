/*
 * Holds the planner's round state and moves it through a round. JudgeCondition reads the recorded
 * goal totals and picks a segment, then ResetInfor draws the counts from it and snapshots them in
 * originCounts. Board events lower the remaining counts and raise generateCounts, which leaves the
 * snapshot intact for the verdict at the end of the round. The per-kind weight grids are shared by
 * reference with the gather lists, so their identity matters as much as their contents.
 */
using Match3.Engine;
using static Match3.Board.EliminateDynamicStrategy;

namespace Match3.Board;

/// <summary>
/// The booster planner: for each counted move it picks a plan from the qualified booster-plan
/// segments and, by rehearsing the coming refills, queues piece types into the spawners so the
/// falling pieces line up into the planned boosters and matches. One per module, reset per level
/// and per move. Kinds are indexed in rank order: colour ball, bomb, horizontal, vertical, missile.
/// </summary>
public sealed partial class DynamicStrategyGeneratePropInfor
{
    public enum RehearsalState { None = 0, Part = 1, Whole = 2 }
    public enum GenerateState { None = 0, Part = 1, Whole = 2 }

    internal const int SHAPE_STATE_OK = 0;
    internal const int SHAPE_STATE_DISCARD = 1;
    internal const int SHAPE_STATE_WRONG = 2;
    /// <summary>
    /// WeighRoads adds this base per step, plus the extra for each sub head counted at the grid
    /// stepped into.
    /// </summary>
    internal const int PathBaseWeight = 1;
    internal const int PathExtraWeight = 15;
    internal const int CertainWeight = 2000;
    internal const int PropDistanceWeight = 100000;
    internal const int PropDistanceMaxWeight = 8000000;
    internal const int propDistanceWeightThreshold = 7700000;
    /// <summary>
    /// The board size fixes the dimensions of the per-cell arrays. Kinds is also the index of the
    /// plain-match slot in the count arrays that have one more entry.
    /// </summary>
    internal const int Rows = EliminateConstant.MAX_GRID_HEIGHT, Cols = EliminateConstant.MAX_GRID_WIDTH, Kinds = 5;

    internal bool enable;
    /// <summary>
    /// Both limits are -1 while no plan is active; otherwise ResetInfor draws them from the segment
    /// or sets the bonus-time values.
    /// </summary>
    internal int roundExcuteTimes = -1;
    internal int roundExcuteDepth = -1;
    /// <summary>Direct stage: boosters of each kind the refills should still form this round.</summary>
    internal readonly int[] propCounts = new int[Kinds];
    internal int matchCount;
    /// <summary>Inter stage: boosters that should stand one swap away from forming.</summary>
    internal readonly int[] interPropCounts = new int[Kinds];
    /// <summary>
    /// Not drawn from the segment: 100 with a plan or in bonus time, 0 without a plan.
    /// </summary>
    internal int interMatchCount;
    /// <summary>Moves counted since a booster of each kind last came onto the board.</summary>
    internal readonly int[] notGenerateSteps = new int[Kinds];
    internal string segmentName = "";
    internal EliminateManager? manager;
    internal List<int[]>? targetCountList;
    /// <summary>
    /// Scratch marks for JudgeShape, which expects them all false on entry and leaves them so.
    /// </summary>
    internal readonly bool[,] shapeCoverArray = new bool[Rows, Cols];
    internal RGrid?[,] rGrids = new RGrid?[Rows, Cols];
    internal int[,] gridsState = new int[Rows, Cols];
    internal int[,] certainAndPathWeights = new int[Rows, Cols];
    internal bool[,] isSpawnItemGrids = new bool[Rows, Cols];
    internal bool[,] oneRehearsalRoundSpawnItemGrids = new bool[Rows, Cols];
    /// <summary>
    /// The gather lists hold these same arrays, so swapping one for a new array would leave the
    /// lists reading the old one.
    /// </summary>
    internal readonly int[][,] propDistanceWeights = NewGrids(Kinds);
    internal readonly List<int[,]>[] propGatherWeightLists = NewLists(Kinds);
    internal readonly int[][,] interPropDistanceWeights = NewGrids(Kinds);
    internal readonly List<int[,]>[] interPropGatherWeightLists = NewLists(Kinds);
    /// <summary>
    /// Six boards after Initialize: one for each of Match1 to Match5, and a last one shared by the
    /// other types.
    /// </summary>
    internal readonly List<bool[,]> occupationWholeList = new();
    internal bool[,] occupationMetaState = new bool[Rows, Cols];
    /// <summary>
    /// One bit per colour, so several colours fit in one int: Match1 and Match3 together make 5.
    /// </summary>
    internal static readonly Dictionary<EliminateItemType, int> itemTypeToState = new()
    {
        [EliminateItemType.Match1] = 1, [EliminateItemType.Match2] = 2, [EliminateItemType.Match3] = 4,
        [EliminateItemType.Match4] = 8, [EliminateItemType.Match5] = 16, [EliminateItemType.Match6] = 32,
    };
    /// <summary>
    /// The inverse of KindIndex; the two must keep the same order, as the count arrays are indexed
    /// by it.
    /// </summary>
    internal static readonly EliminateItemType[] IndexToPropType =
        { EliminateItemType.Exchange, EliminateItemType.Bomb, EliminateItemType.Horizon, EliminateItemType.Vertical, EliminateItemType.Missle };
    internal static readonly int[,] neighborIndex = { { 0, 1 }, { 0, -1 }, { 1, 0 }, { -1, 0 } };
    /// <summary>
    /// True means the cells carry no planned paths. ClearAllDynamicPath then returns at once, so
    /// code that writes paths must set it to false.
    /// </summary>
    internal bool isCleared = true;
    internal const int neighborNumber = 4;
    /// <summary>
    /// Read two rows at a time, these are six pairs of offsets that make a line of three with the
    /// centre, such as (2,0) with (1,0), or (1,0) with (-1,0).
    /// </summary>
    internal static readonly int[,] sameCouples =
        { { 2, 0 }, { 1, 0 }, { 1, 0 }, { -1, 0 }, { -1, 0 }, { -2, 0 }, { 0, 2 }, { 0, 1 }, { 0, 1 }, { 0, -1 }, { 0, -1 }, { 0, -2 } };
    internal const int sameCoupleLength = 12;
    /// <summary>
    /// Read three rows at a time, these are the four triples that make a two-by-two square with the
    /// centre; the first is (1,0), (1,1), (0,1).
    /// </summary>
    internal static readonly int[,] sameTripples =
        { { 1, 0 }, { 1, 1 }, { 0, 1 }, { 0, 1 }, { -1, 1 }, { -1, 0 }, { -1, 0 }, { -1, -1 }, { 0, -1 }, { 0, -1 }, { 1, -1 }, { 1, 0 } };
    internal const int sameTrippleLength = 12;
    internal PropSegment? segment;
    internal RehearsalState rehearsalState = RehearsalState.None;
    /// <summary>The counts as set up at the start of the round: five kinds, then plain matches.</summary>
    internal readonly int[] originCounts = new int[Kinds + 1];
    /// <summary>Boosters of each kind and plain matches that came onto the board during the round.</summary>
    internal readonly int[] generateCounts = new int[Kinds + 1];

    /// <summary>Cells and matcher used without a controller (tests and tools).</summary>
    internal GridCell?[,]? cellsOverride;
    internal EliminateMatcher? matcherOverride;
    internal IRandomSource? randomOverride;
    internal bool bonusTimeOverride;

    internal int exchangeCount => propCounts[0];
    internal int bombCount => propCounts[1];
    internal int horizonCount => propCounts[2];
    internal int verticalCount => propCounts[3];
    internal int missileCount => propCounts[4];

    static int[][,] NewGrids(int n) { var g = new int[n][,]; for (int i = 0; i < n; i++) g[i] = new int[Rows, Cols]; return g; }
    static List<int[,]>[] NewLists(int n) { var l = new List<int[,]>[n]; for (int i = 0; i < n; i++) l[i] = new List<int[,]>(); return l; }

    /// <summary>
    /// The override is used when there is no manager or the manager has no cells.
    /// </summary>
    internal GridCell?[,]? Cells => manager?.GetCells() ?? cellsOverride;
    internal EliminateMatcher? Matcher => manager?.matcher ?? matcherOverride;
    IRandomSource Random => randomOverride ?? manager?.Random ?? FallbackRandom;
    /// <summary>
    /// Shared by planners without a source of their own, so their draws come from one sequence and
    /// depend on each other's order.
    /// </summary>
    static readonly IRandomSource FallbackRandom = new SeededRandom(17);
    bool LogOn => manager?.enableLog ?? false;
    bool BonusTime => manager?.isBonusTime ?? bonusTimeOverride;

    internal void Initialize(EliminateManager? manager)
    {
        // Starts a level afresh with new boards and zeroed waiting counters. The drawn counts, the
        // segment and the goal history stay as they are until ResetInfor or a recording replaces
        // them.
        this.manager = manager;
        rGrids = new RGrid?[Rows, Cols];
        gridsState = new int[Rows, Cols];
        certainAndPathWeights = new int[Rows, Cols];
        isSpawnItemGrids = new bool[Rows, Cols];
        oneRehearsalRoundSpawnItemGrids = new bool[Rows, Cols];
        occupationMetaState = new bool[Rows, Cols];
        occupationWholeList.Clear();
        for (int i = 0; i < 6; i++) occupationWholeList.Add(new bool[Rows, Cols]);
        Array.Clear(notGenerateSteps);
        segmentName = "";
        enable = false;
    }

    internal bool IsEnabled() => enable;
    internal string GetSegmentName() => segmentName;

    /// <summary>
    /// The small addition absorbs float error before truncation: 2.9999 becomes 3, while 2.5 still
    /// becomes 2.
    /// </summary>
    internal static int FloatToInt(float value) => (int)(value + 0.01f);

    /// <summary>
    /// Returns -1 for a type that is not a booster, which callers must test before indexing.
    /// </summary>
    internal static int KindIndex(EliminateItemType t) => t switch
    {
        EliminateItemType.Exchange => 0,
        EliminateItemType.Bomb => 1,
        EliminateItemType.Horizon => 2,
        EliminateItemType.Vertical => 3,
        EliminateItemType.Missle => 4,
        _ => -1,
    };

    /// <summary>
    /// Match2 to Match6 give 1 to 5. Match1 and any type outside the range share 0, so 0 alone does
    /// not prove a type is Match1.
    /// </summary>
    internal static int ItemTypeToIndex(EliminateItemType t) => t is >= EliminateItemType.Match2 and <= EliminateItemType.Match6
        ? t - EliminateItemType.Match1 : 0;

    internal bool[,] GetOccupationTypeArray(EliminateItemType t)
    {
        // Sets up an untouched planner on first use. Initialize also turns the planner off and
        // clears the waiting counters.
        if (occupationWholeList.Count < 6) Initialize(manager);
        int i = t is >= EliminateItemType.Match1 and <= EliminateItemType.Match5 ? t - EliminateItemType.Match1 : 5;
        return occupationWholeList[i];
    }

    internal int GetPropCount(EliminateItemType t) => KindIndex(t) is var k and >= 0 ? propCounts[k] : 0;

    // ---- plan choice ----

    static bool Passes(StrategyRange[]? windows, float v)
    {
        // No windows means no restriction; otherwise one window that holds is enough.
        if (windows == null || windows.Length == 0) return true;
        foreach (var w in windows) if (w.Holds(v)) return true;
        return false;
    }

    static int Sum(int[] record) { int s = 0; foreach (var v in record) s += v; return s; }

    /// <summary>The first qualified segment whose windows all hold for this move; null when none does.</summary>
    internal PropSegment? JudgeCondition(PropSegment[]? props, int stepsMade, int totalSteps, int stepsLeft)
    {
        if (props == null) return null;
        var history = targetCountList;
        int n = history?.Count ?? 0;
        // Without recorded history the rate stays -1 and the work left 0, and the windows are
        // tested against those values.
        float first = 1, last = 0, targetRate = -1;
        if (n >= 1)
        {
            first = Sum(history![0]);
            // At least 1, because it divides below.
            if (first <= 1) first = 1;
            last = Sum(history[n - 1]);
            // The share of the first recorded work now done: from 40 down to 30 gives 0.25. If the
            // work has grown, the negative result is raised to 0.
            targetRate = Math.Min(1f, 1f - last / first);
            if (!(targetRate > 0)) targetRate = 0;
        }
        float stepRate = totalSteps > 0 ? stepsMade / (float)totalSteps : 0f;
        float left = stepsLeft;
        foreach (var seg in props)
        {
            if (seg == null || !seg.isQualified) continue;
            var c = seg.condition ?? new PropSegment.Condition();
            if (!Passes(c.targetRates, targetRate) || !Passes(c.targetLeftNumbers, last)) continue;
            if (c.targetAdvanceStep > 0)
            {
                if (stepsMade < c.targetAdvanceStep) continue;
                float advance = 0;
                // A history of n records has n - 1 neighbouring pairs, so a short history is
                // compared as far as it goes.
                int pairs = Math.Min(c.targetAdvanceStep, n - 1);
                for (int p = 0; p < pairs; p++)
                {
                    var newer = history![n - 1 - p];
                    var older = history[n - 2 - p];
                    // Sums just the drops, slot by slot, so growth in one record does not cancel
                    // earlier progress. For a single slot at 40, 35, 37 over two steps the advance
                    // is 5, and the rate is 5 / 40 = 0.125.
                    for (int s = 0; s < Math.Min(newer.Length, older.Length); s++)
                        if (older[s] > newer[s]) advance += older[s] - newer[s];
                }
                if (!Passes(c.targetAdvanceRate, advance / first) || !Passes(c.targetAdvanceNumber, advance)) continue;
            }
            if (!Passes(c.stepRates, stepRate)) continue;
            // A gap of 2 lets the segment through at 0, 3, 6 moves made and so on.
            if (c.stepGap >= 1 && stepsMade % (c.stepGap + 1) != 0) continue;
            if (!Passes(c.stepLeft, left)) continue;
            if (!IsEnoughStepNotGenerateProp(seg)) continue;
            return seg;
        }
        return null;
    }

    internal bool IsEnoughStepNotGenerateProp(PropSegment segment)
    {
        var c = segment.condition ?? new PropSegment.Condition();
        // Listed in kind order to line up with notGenerateSteps.
        int[] minimums = { c.exchangeNotGenerateStep, c.bombNotGenerateStep, c.horizonNotGenerateStep, c.verticalNotGenerateStep, c.missileNotGenerateStep };
        // A minimum of 0 sets no wait. A bomb minimum of 3 blocks the segment until the bomb
        // counter has reached 3.
        for (int k = 0; k < Kinds; k++)
            if (minimums[k] > 0 && notGenerateSteps[k] < minimums[k]) return false;
        return true;
    }

    // ---- set-up ----

    bool _swappedRangeLogged;

    /// <summary>An integer from the range, both ends included; a reversed range is read the right way round.</summary>
    int DrawCount(StrategyRange r)
    {
        // The integer upper bound is passed one higher to take in the range's end, so (1, 3) can
        // give 1, 2 or 3.
        int lo = FloatToInt(r.x), hi = FloatToInt(r.y);
        if (lo > hi) { (lo, hi) = (hi, lo); LogSwapped(r); }
        return Random.Range(lo, hi + 1);
    }

    int DrawTruncated(StrategyRange r)
    {
        float lo = r.x, hi = r.y;
        if (lo > hi) { (lo, hi) = (hi, lo); LogSwapped(r); }
        // Draws a float and cuts the fraction, unlike DrawCount: (2, 4) gives 2 or 3 for any draw
        // below 4.
        return (int)Random.Range(lo, hi);
    }

    void LogSwapped(StrategyRange r)
    {
        // Warns once per planner, since a reversed range would otherwise be reported at each draw.
        if (_swappedRangeLogged) return;
        _swappedRangeLogged = true;
        Log.Warn($"booster plan segment \"{segment?.name ?? segmentName}\": range ({r.x}, {r.y}) has its minimum above its maximum; read as ({r.y}, {r.x})");
    }

    /// <summary>
    /// Sets up a round in one of three ways, then takes the snapshot in the tail. Bonus time is
    /// tested first and overrides a passed segment: it plans no boosters and keeps no segment, but
    /// leaves the planner enabled.
    /// </summary>
    internal void ResetInfor(PropSegment? segment, bool isStart)
    {
        if (BonusTime)
        {
            enable = true;
            Array.Clear(propCounts);
            matchCount = 0;
            Array.Clear(interPropCounts);
            interMatchCount = 100;
            foreach (var l in propGatherWeightLists) l.Clear();
            foreach (var l in interPropGatherWeightLists) l.Clear();
            segmentName = "";
            roundExcuteTimes = 50;
            roundExcuteDepth = 2;
            segment = null;
        }
        else if (segment != null)
        {
            enable = true;
            this.segment = segment;
            var g = segment.generate ?? new PropSegment.Generate();
            StrategyRange[] direct = { g.exchangeRange, g.bombRange, g.horizonRange, g.verticalRange, g.missileRange };
            for (int k = 0; k < Kinds; k++) propCounts[k] = DrawCount(direct[k]);
            matchCount = DrawCount(g.matchRange);
            PropSegment.PropType[]?[] gathers = { g.exchangeGather, g.bombGather, g.horizonGather, g.verticalGather, g.missileGather };
            // All lists are emptied before any is filled, because adding one kind's gathers also
            // writes into the lists of other kinds. Clearing inside the next loop would drop those
            // back links.
            foreach (var l in propGatherWeightLists) l.Clear();
            for (int k = 0; k < Kinds; k++) AddPropGatherArrayToList(propDistanceWeights[k], gathers[k], propGatherWeightLists[k]);
            StrategyRange[] inter = { g.interExchangeRange, g.interBombRange, g.interHorizonRange, g.interVerticalRange, g.interMissileRange };
            for (int k = 0; k < Kinds; k++) interPropCounts[k] = DrawCount(inter[k]);
            interMatchCount = 100;
            PropSegment.PropType[]?[] interGathers = { g.interExchangeGather, g.interBombGather, g.interHorizonGather, g.interVerticalGather, g.interMissileGather };
            foreach (var l in interPropGatherWeightLists) l.Clear();
            for (int k = 0; k < Kinds; k++) AddInterPropGatherArrayToList(interPropDistanceWeights[k], interGathers[k], interPropGatherWeightLists[k]);
            segmentName = segment.name ?? "";
            roundExcuteTimes = DrawTruncated(g.times);
            roundExcuteDepth = DrawTruncated(g.depth);
            // Clears when the segment has no condition. The tail still adds one afterwards, so the
            // counters leave here at 1, or at 0 on a start.
            if (segment.condition?.clearNotGenerateStepCount ?? true) Array.Clear(notGenerateSteps);
            if (LogOn) Log.Info("<color=orange>策略 " + segmentName + "</color>");
        }
        else
        {
            Array.Clear(propCounts);
            matchCount = 0;
            Array.Clear(interPropCounts);
            interMatchCount = 0;
            enable = false;
            segmentName = "";
            // Takes the old plan's queues and planned matches off the cells, so they stop steering
            // refills and shapes.
            if (Cells is { } cells) ClearAllDynamicPath(cells);
            roundExcuteTimes = roundExcuteDepth = -1;
            if (LogOn) Log.Info("<color=gray>无策略</color>");
        }
        // tail
        for (int k = 0; k < Kinds; k++) originCounts[k] = propCounts[k];
        // The snapshot must follow the draws above, as later board events change the live counts.
        originCounts[Kinds] = matchCount;
        Array.Clear(generateCounts);
        this.segment = BonusTime ? null : segment;
        rehearsalState = RehearsalState.None;
        // Counts this move for all kinds; ChangePropCount puts a kind back to 0 when one appears.
        for (int k = 0; k < Kinds; k++) notGenerateSteps[k] = isStart ? 0 : notGenerateSteps[k] + 1;
    }

    /// <summary>
    /// Takes the same snapshot as the tail of ResetInfor from the counts as they stand now, without
    /// drawing new ones or advancing the waiting counters.
    /// </summary>
    internal void ResetState(PropSegment segment)
    {
        this.segment = segment;
        for (int k = 0; k < Kinds; k++) originCounts[k] = propCounts[k];
        originCounts[Kinds] = matchCount;
        Array.Clear(generateCounts);
        rehearsalState = RehearsalState.None;
    }

    /// <summary>
    /// Null for a value outside the five kinds, which AddGather skips.
    /// </summary>
    int[,]? GridOfKind(int[][,] grids, PropSegment.PropType t) => (int)t is >= 0 and < Kinds ? grids[(int)t] : null;

    internal void AddPropGatherArrayToList(int[,] propWeights, PropSegment.PropType[]? gatherPropArray, List<int[,]> propGatherArrayList) =>
        AddGather(propDistanceWeights, propGatherWeightLists, propWeights, gatherPropArray, propGatherArrayList);

    internal void AddInterPropGatherArrayToList(int[,] propWeights, PropSegment.PropType[]? gatherPropArray, List<int[,]> propGatherArrayList) =>
        AddGather(interPropDistanceWeights, interPropGatherWeightLists, propWeights, gatherPropArray, propGatherArrayList);

    /// <summary>
    /// Links kinds both ways: if the bomb gathers with the missile, the missile's grid enters the
    /// bomb's list and the bomb's grid the missile's. Contains compares arrays by reference, so a
    /// link stated from both sides is stored once.
    /// </summary>
    void AddGather(int[][,] grids, List<int[,]>[] lists, int[,] own, PropSegment.PropType[]? gather, List<int[,]> ownList)
    {
        if (gather == null) return;
        foreach (var k in gather)
        {
            if (GridOfKind(grids, k) is not { } other) continue;
            if (!ownList.Contains(other)) ownList.Add(other);
            var otherList = lists[(int)k];
            if (!otherList.Contains(own)) otherList.Add(own);
        }
    }

    internal void ClearAllDynamicPath(GridCell?[,] cells)
    {
        if (isCleared) return;
        foreach (var cell in cells)
        {
            if (cell == null) continue;
            // The three kinds of planning data go together; a leftover planned match would still
            // be found by JudgeShape after its queues were gone.
            cell.SetQueuedIds(null);
            cell.ResetSpawnerQueues();
            cell.SetPlannedMatches(null);
        }
        isCleared = true;
    }

    // ---- board events ----

    internal void ChangePropCount(EliminateItemType propType, int count)
    {
        int k = KindIndex(propType);
        if (k < 0) return;
        notGenerateSteps[k] = 0;
        // The remaining count is moved by the signed argument and stops at 0.
        propCounts[k] = Math.Max(propCounts[k] + count, 0);
        // Rises by one per call whatever the argument, so production beyond the plan still shows:
        // with one bomb planned and two calls of -1, the remaining count is 0 and this is 2.
        generateCounts[k]++;
    }

    internal void ChangeMatchCount()
    {
        // Counts the match even when none remains planned, so the round record can compare it with
        // the snapshot.
        generateCounts[Kinds]++;
        matchCount = Math.Max(matchCount - 1, 0);
    }

    internal void ClearDestroyedItemID(EliminateItem destroyedItem, GridCell?[,]? cells)
    {
        // An id of -1 was not drawn from the road model's counter, and the model numbers just
        // middle pieces, so other items have nothing to remove.
        if (cells == null || destroyedItem.itemID == -1 || destroyedItem.layer != EliminateItemLayer.Middle) return;
        foreach (var cell in cells) cell?.RemoveQueuedId(destroyedItem.itemID);
    }
}

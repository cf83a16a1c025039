using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Bonus time: the moves left leave the moves counter as boosters, land on cells outside each other's
// reach, and fire together once the batch has landed; and the coins the boosters still on the board
// would release, for a won coin-target level.
internal sealed partial class EliminateResolver
{
    static readonly EliminateItemType[] BonusBoosterTypes =
        { EliminateItemType.Missle, EliminateItemType.Horizon, EliminateItemType.Vertical, EliminateItemType.Bomb };

    /// <summary>Extra boosters of a batch go to the least covered cells only while this many or fewer moves are over.</summary>
    internal const int MaxBonusExtras = 9;

    static readonly int[,] RowReachOffsets = LineOffsets(true);
    static readonly int[,] ColumnReachOffsets = LineOffsets(false);

    static int[,] LineOffsets(bool row)
    {
        var a = new int[25, 2];
        for (int k = 0; k < 25; k++) { a[k, row ? 1 : 0] = k - 12; }
        return a;
    }

    static EliminateReactType BonusKind(EliminateItemType type) => type switch
    {
        EliminateItemType.Missle => EliminateReactType.missle,
        EliminateItemType.Horizon => EliminateReactType.horizon,
        EliminateItemType.Vertical => EliminateReactType.vertical,
        EliminateItemType.Bomb => EliminateReactType.bomb,
        _ => EliminateReactType.none,
    };

    /// <summary>The cells a booster of the type reaches as (row, column) offsets; null for types that reach nothing.</summary>
    int[,]? ReachOffsets(EliminateItemType type) => type switch
    {
        EliminateItemType.Missle => missileReachOffsets,
        EliminateItemType.Horizon => RowReachOffsets,
        EliminateItemType.Vertical => ColumnReachOffsets,
        EliminateItemType.Bomb => bombReachOffsets,
        _ => null,
    };

    /// <summary>One batch of bonus time: as many boosters as moves are left, each on a cell no earlier booster of the batch reaches.</summary>
    public void PlaceBonusTimeProps(bool[,]? eligible)
    {
        var m = manager;
        var cells = m?.GetCells();
        if (m == null || cells == null) return;
        bonusTimeProps.Clear();
        var counts = new int[Rows, Cols];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                counts[r, c] = cells[r, c] != null && eligible != null && eligible[r, c] ? 0 : -1;
        int movesLeft = m.GetMovesLeft();
        var types = new List<EliminateItemType>(BonusBoosterTypes);
        var batch = new List<(GridCell cell, EliminateItemType type)>();
        while (types.Count > 0 && batch.Count < movesLeft)
        {
            int k = Rng.Range(0, types.Count);
            var cell = PickFreshBonusCell(counts, cells);
            if (cell == null) { types.RemoveAt(k); continue; }
            batch.Add((cell, types[k]));
            MarkBonusReach(counts, ReachOffsets(types[k])!, cell.hIndex, cell.wIndex);
        }
        int extra = movesLeft - batch.Count;
        if (extra is >= 1 and <= MaxBonusExtras)
            foreach (var cell in PickLeastCoveredCells(counts, cells, extra))
                if (cell != null) batch.Add((cell, BonusBoosterTypes[Rng.Range(0, BonusBoosterTypes.Length)]));

        var start3 = m.GetMovesShowPosition();
        var start = new Vector2(start3.X, start3.Y);
        var landings = new float[batch.Count];
        float last = 0f;
        for (int i = 0; i < batch.Count; i++)
        {
            var p = PositionOf(batch[i].cell);
            landings[i] = 0.1f + 0.1f * i + Vector2.Distance(new Vector2(p.X, p.Y), start) * Motion.stepToPropFlyTimeCost;
            last = MathF.Max(last, landings[i]);
        }
        for (int i = 0; i < batch.Count; i++)
        {
            var (cell, type) = batch[i];
            StartRoutine(CreateStepToPropRoutine(0.1f + 0.1f * i, 0.3f + (last - landings[i]), type, BonusKind(type), cell));
        }
        bonusReactionRunning = true;
    }

    /// <summary>A cell drawn uniformly among those with count 0, counted in row-major order from (0, 0).</summary>
    public GridCell? PickFreshBonusCell(int[,] counts, GridCell?[,] cells)
    {
        int n = 0;
        for (int r = 0; r < Rows; r++) for (int c = 0; c < Cols; c++) if (counts[r, c] == 0 && cells[r, c] != null) n++;
        if (n == 0) return null;
        int pick = Rng.Range(0, n);
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (counts[r, c] == 0 && cells[r, c] is { } cell && pick-- == 0) return cell;
        return null;
    }

    /// <summary>Every cell of the pattern around (row, column) still in play counts one more booster reaching it; the cell itself is taken.</summary>
    public static void MarkBonusReach(int[,] counts, int[,] offsets, int row, int column)
    {
        for (int k = 0; k < offsets.GetLength(0); k++)
        {
            int r = row + offsets[k, 0], c = column + offsets[k, 1];
            if (r is < 0 or >= Rows || c is < 0 or >= Cols || counts[r, c] < 0) continue;
            counts[r, c]++;
        }
        counts[row, column] = -1;
    }

    /// <summary>The n cells with the lowest counts; a later cell takes the slot of the highest count (the earliest on ties) only when strictly lower.</summary>
    public static GridCell?[] PickLeastCoveredCells(int[,] counts, GridCell?[,] cells, int n)
    {
        var slots = new GridCell?[Math.Max(0, n)];
        var slotCounts = new int[slots.Length];
        if (slots.Length == 0) return slots;
        int filled = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (counts[r, c] < 0 || cells[r, c] is not { } cell) continue;
                if (filled < slots.Length) { slots[filled] = cell; slotCounts[filled] = counts[r, c]; filled++; continue; }
                int worst = 0;
                for (int s = 1; s < slots.Length; s++) if (slotCounts[s] > slotCounts[worst]) worst = s;
                if (counts[r, c] < slotCounts[worst]) { slots[worst] = cell; slotCounts[worst] = counts[r, c]; }
            }
        return slots;
    }

    /// <summary>One move leaves the counter after the start delay and flies to the cell; nothing leaves once bonus time is over.</summary>
    public IEnumerator<object?> CreateStepToPropRoutine(float startDelay, float reactionDelay, EliminateItemType type, EliminateReactType kind, GridCell cell)
    {
        var m = manager;
        if (m == null) yield break;
        while (EliminateManager.Waiting(startDelay))
        {
            startDelay -= Clock.DeltaTime;
            bonusReactionRunning = true;
            if (m.IsBonusTimeOver()) yield break;
            yield return null;
        }
        if (m.IsBonusTimeOver()) yield break;
        m.UseOneMove();
        var from3 = m.GetMovesShowPosition();
        var from = new Vector2(from3.X, from3.Y);
        var to3 = PositionOf(cell);
        var to = new Vector2(to3.X, to3.Y);
        m.PlaySound("StepToProp", from3, false, 0);
        var effect = m.CreateEffect("ef_steprop", false);
        var mover = m.GetMoveEngine();
        void Landed()
        {
            if (effect != null) m.RecycleObject(effect);
            LandBonusBooster(cell, type, kind, reactionDelay);
        }
        if (effect == null || mover == null) { Landed(); yield break; }
        float time = Vector2.Distance(from, to) * Motion.stepToPropFlyTimeCost;
        StartRoutine(mover.FlyAlongPath(effect, new[] { from, (from + to) * 0.5f, to }, time, -1f, faceDirection: false, 1f, mover.interToPropCurve,
            (done, _, _) => { if (done) Landed(); else bonusReactionRunning = true; }, assignSortingOrder: true));
    }

    /// <summary>The landing: the cell's piece makes room and the booster of the batch appears there, due to fire after the delay.</summary>
    void LandBonusBooster(GridCell cell, EliminateItemType type, EliminateReactType kind, float reactionDelay)
    {
        var m = manager;
        if (m == null || m.IsBonusTimeOver()) return;
        if (cell.GetMiddleItem() is { } old)
        {
            var flights = new List<TargetFlyRecord>();
            ConsumeReplacedItem(old, flights, true, -1);
            DestroyItem(old);
            if (flights.Count > 0) FlyTargetsToPanel(flights, false);
        }
        var booster = m.CreateItemObject(EliminateConstant.GetItemAssetName(type, m.IsBabyTargetType(type)), type)?.GetComponent<EliminateItem>();
        if (booster == null) { Log.Warn($"no {type} booster to land at ({cell.hIndex},{cell.wIndex})"); return; }
        booster.GameObject.SetActive(true);
        cell.PlaceItem(booster, initForCell: true, resetTransform: false, refreshState: true);
        var position = PositionOf(cell);
        SpawnParticle("ef_topp", position, booster.GameObject);
        m.PlaySound("Synthetic", position, false, 0);
        ShowMatchScorePop(type, position);
        booster.PlayAnimation(prop: true, lockBorn: false, bonusTime: true);
        bonusTimeProps.Add(booster);
        StartRoutine(CreateBonusReactRoutine(reactionDelay, new EliminateReactInfo { propItem = booster, reactType = kind }));
    }

    /// <summary>Fires a landed bonus booster once the batch's wait is over and it stands still; a booster gone meanwhile fires nothing.</summary>
    public IEnumerator<object?> CreateBonusReactRoutine(float delay, EliminateReactInfo info)
    {
        var booster = info.propItem;
        while (delay > 0f)
        {
            bonusReactionRunning = true;
            delay -= Clock.DeltaTime;
            yield return null;
            if (IsGone(booster)) yield break;
        }
        while (booster is { isFalling: true })
        {
            bonusReactionRunning = true;
            yield return null;
            if (IsGone(booster)) yield break;
        }
        if (IsGone(booster)) yield break;
        StartRoutine(StartBoosterReaction(-1f, info, fromColourBall: false, noChain: true, -1, null));
    }

    /// <summary>
    /// Coins the boosters left on the board would reach: each live booster's reach is scanned, and every
    /// coin reached by one or more of them counts once.
    /// </summary>
    public int CountCoinsInBoosterReach()
    {
        var cells = manager?.GetCells();
        if (cells == null) return 0;
        var marked = new bool[Rows, Cols];
        int count = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (cells[r, c]?.GetMiddleItem() is not { isDestroyed: false } piece || ReachOffsets(piece.GetItemType()) is not { } reach) continue;
                for (int k = 0; k < reach.GetLength(0); k++)
                {
                    int rr = r + reach[k, 0], cc = c + reach[k, 1];
                    if (rr is < 0 or >= Rows || cc is < 0 or >= Cols || marked[rr, cc] || cells[rr, cc] is not { } target) continue;
                    marked[rr, cc] = true;
                    if (target.GetMiddleItem() is { isDestroyed: false } t && t.GetItemType() == EliminateItemType.Coin) count++;
                }
            }
        return count;
    }
}

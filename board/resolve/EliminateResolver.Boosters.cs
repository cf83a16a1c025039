/*
 * Spreads a hit over the cells around a centre, with a delay per cell, and bursts the water
 * balloon with it. RunBlastPattern first walks the whole pattern to collect each cell's items and
 * count the cells that must report, then starts a BlastCellHitRoutine for each of those. Every
 * such routine ends by handing its hit types to the shared BlastPatternJoin, which calls onDone
 * when the count reaches zero. The field blastCells marks the cells of the current pattern, and
 * CollectWaveNeighbours passes over marked cells when it picks who bounces outside it.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Blast patterns: timed hits over the cells around a centre, with bounces, grass, dye bags, the boosters
// they reach and one report of the hit types when every cell is done.
internal sealed partial class EliminateResolver
{

    /// <summary>
    /// The three balloon arrays are read by the same index. Entry 4 is the balloon's own cell, hit
    /// at once without a bounce; the eight around it follow 0.2 s later, the corners with 0.8 of
    /// the bounce.
    /// </summary>
    static readonly int[,] WaterBalloonOffsets = { { 1, -1 }, { 1, 0 }, { 1, 1 }, { 0, -1 }, { 0, 0 }, { 0, 1 }, { -1, -1 }, { -1, 0 }, { -1, 1 } };
    static readonly float[] WaterBalloonDelays = { 0.2f, 0.2f, 0.2f, 0.2f, 0f, 0.2f, 0.2f, 0.2f, 0.2f };
    static readonly float[] WaterBalloonBounces = { 0.8f, 1f, 0.8f, 1f, 0f, 1f, 0.8f, 1f, 0.8f };

    // ---------------------------------------------------------------- blast patterns

    sealed class BlastPatternJoin
    {
        /// <summary>
        /// Cells with items that have not reported yet; -1 once onDone has been called, so that it
        /// cannot be called a second time.
        /// </summary>
        public int pendingCells;
        public readonly List<EliminateItemType> hitTypes = new();
        public Action<List<EliminateItemType>>? onDone;

        public void OnCellDone(List<EliminateItemType> types)
        {
            pendingCells--;
            hitTypes.AddRange(types);
            if (pendingCells != 0) return;
            pendingCells = -1;
            onDone?.Invoke(hitTypes);
        }
    }

    /// <summary>
    /// Schedules timed hits on the items of the pattern's cells around (row, column): entry i is hit
    /// delays[i] seconds after the call (0 hits within it). onDone gets the types of all items hit once
    /// every cell has reported; it may run before this returns.
    /// </summary>
    public void RunBlastPattern(int[,] offsets, float[] delays, float[] bounceStrengths, bool[] grassFlags, int row, int column,
        EliminateItemType sourceType, int wave, bool suppressPops, Action<List<EliminateItemType>>? onDone)
    {
        var join = new BlastPatternJoin { onDone = onDone };
        var grid = manager?.GetCells();
        if (grid == null) { onDone?.Invoke(join.hitTypes); return; }
        int n = delays.Length;
        var centre = manager!.GetCellPosition(row, column);
        centre.Z = 0f;
        // Marks left by an earlier pattern would keep cells out of this one's bounce.
        Array.Clear(blastCells);
        var waveCells = new List<GridCell>();
        var waveDelays = new List<float>();
        var waveStrengths = new List<float>();
        CollectWaveNeighbours(waveCells, waveDelays, waveStrengths, row, column, n > 0 ? delays[0] : 0f, n > 0 ? bounceStrengths[0] : 0f);
        var slots = new EliminateItem[]?[n];
        float latest = -1f;
        join.pendingCells = 0;
        for (int i = 0; i < n; i++)
        {
            int r = row + offsets[i, 0], c = column + offsets[i, 1];
            if (GridCell.CellAt(grid, r, c) is not { } cell) continue;
            if (grassFlags[i] && cell.HoldsPlainPiece()) StartRoutine(DelayedGrassGrowRoutine(cell, delays[i]));
            blastCells[r, c] = true;
            if (offsets[i, 0] != 0 || offsets[i, 1] != 0) cell.PlayWave(centre, bounceStrengths[i], delays[i]);
            // The items are fixed here, at the start; BlastCellHitRoutine checks each again when
            // its delay is over.
            var items = cell.GetHittableItemsWhileReacting(sourceType);
            if (items.Any(x => x.enableSpreadInfluence)) CollectWaveNeighbours(waveCells, waveDelays, waveStrengths, r, c, delays[i], bounceStrengths[i]);
            if (cell.GetTopCover() == null && cell.GetMiddleItem() is { isReacting: false } bag && ItemTypes.Of(bag.itemType).Is(ItemTypeFlags.DyedByBlast))
                StartRoutine(DyeBagRoutine(bag, delays[i], wave));
            if (items.Count == 0) continue;
            slots[i] = items.ToArray();
            // Only cells with items are counted, because only they get a routine that reports. The
            // counting is finished before the first routine starts: a cell with delay 0 can report
            // at once and would otherwise bring the count to zero too early.
            join.pendingCells++;
            if (delays[i] > latest) latest = delays[i];
        }
        if (manager.HasMiniGame) ReportMiniGamePieces(slots, delays, grid, row, column, offsets);
        // Every cell of the pattern is held for the same time, up to the last hit at least. With
        // no items latest stays -1 and the motion setting decides.
        float fallLock = MathF.Max(latest, Motion.propReactLockGridFall);
        for (int i = 0; i < n; i++)
        {
            int r = row + offsets[i, 0], c = column + offsets[i, 1];
            if (r is < 0 or >= Rows || c is < 0 or >= Cols) continue;
            var cell = grid[r, c];
            cell?.UpdateLockTimer(fallLock);
            if (cell != null && slots[i] is { } items)
                StartRoutine(BlastCellHitRoutine(cell, delays[i], items, wave, suppressPops, sourceType, grassFlags[i], join.OnCellDone));
            // A position on the board without a cell has no page of its own, so the first page
            // found announces it.
            var page = cell?.page ?? FirstPage(grid);
            page?.RaiseCellDestroyed(r, c);
        }
        for (int i = 0; i < waveCells.Count; i++) waveCells[i].PlayWave(centre, waveStrengths[i], waveDelays[i]);
        // Reached with 0 only when no cell held an item. If all hits already landed inside the
        // loop above, the join has set -1 and onDone is not called again.
        if (join.pendingCells == 0)
        {
            join.pendingCells = -1;
            onDone?.Invoke(join.hitTypes);
        }
    }

    static IBoardPage? FirstPage(GridCell?[,] grid)
    {
        foreach (var c in grid) if (c?.page != null) return c.page;
        return null;
    }

    /// <summary>
    /// Adds the neighbours one step out to three parallel lists, 0.1 s later and at 0.9 of the
    /// strength: delay 0.2 and strength 1 give 0.3 and 0.9. A clap board on the shared edge stops
    /// the bounce. The order of edges must match the rows of neighbourOffsets.
    /// </summary>
    public void CollectWaveNeighbours(List<GridCell> cells, List<float> delays, List<float> strengths, int row, int column, float delay, float strength)
    {
        var grid = manager?.GetCells();
        if (GridCell.CellAt(grid, row, column) is not { } from) return;
        var edges = new[] { EliminateDirection.Up, EliminateDirection.Down, EliminateDirection.Right, EliminateDirection.Left };
        for (int d = 0; d < 4; d++)
        {
            int r = row + neighbourOffsets[d, 0], c = column + neighbourOffsets[d, 1];
            if (GridCell.CellAt(grid, r, c) is not { } next || from.HasClapBoard(edges[d]) || blastCells[r, c]) continue;
            cells.Add(next);
            delays.Add(delay + 0.1f);
            strengths.Add(strength * 0.9f);
        }
    }

    IEnumerator<object?> BlastCellHitRoutine(GridCell cell, float delay, EliminateItem[] items, int wave, bool suppressPops,
        EliminateItemType source, bool grass, Action<List<EliminateItemType>> report)
    {
        cell.UpdateLockTimer(delay + 0.02f);
        while (delay > 0f)
        {
            delay -= Clock.DeltaTime;
            yield return null;
        }
        List<EliminateReactInfo>? boosters = null;
        var flights = new List<TargetFlyRecord>();
        var types = new List<EliminateItemType>();
        foreach (var item in items)
        {
            // During the delay an item may have been destroyed, have begun reacting or have been
            // hit by the same wave; it is then left out of the report.
            if (item.IsDestroyed || !item.GameObject.ActiveInHierarchy || item.isDestroyed || item.isReacting || item.WasHitInWave(wave)) continue;
            // An item with a reaction of its own is not hit here; it is kept aside and set off
            // after the other items of the cell.
            var reaction = manager!.GetSwapReaction(item, null);
            if (reaction.reactType != EliminateReactType.none)
            {
                (boosters ??= new()).Add(reaction);
                continue;
            }
            // Must be set before the hit, and is taken back when the hit does not take.
            if (suppressPops) item.releasePopSuppressed = true;
            var type = item.GetItemType();
            if (BlastHitItem(item, source, -1, flights, wave, true)) types.Add(type);
            else item.releasePopSuppressed = false;
        }
        if (flights.Count > 0) FlyTargetsToPanel(flights, false);
        if (boosters != null)
        {
            if (grass && cell.HoldsPlainPiece()) cell.TryGrowGrass();
            ReactBoosters(boosters, -1f, null);
        }
        // Reports even with an empty list, since the join waits for every counted cell.
        report(types);
    }

    IEnumerator<object?> DelayedGrassGrowRoutine(GridCell cell, float delay)
    {
        while (delay > 0f)
        {
            delay -= Clock.DeltaTime;
            yield return null;
        }
        cell.TryGrowGrass();
    }

    /// <summary>
    /// The bag counts as reacting until its delay is over, and only then takes a random colour.
    /// </summary>
    IEnumerator<object?> DyeBagRoutine(EliminateItem bag, float delay, int wave)
    {
        bag.MarkReacting();
        while (delay > 0f)
        {
            delay -= Clock.DeltaTime;
            yield return null;
        }
        bag.EndReacting();
        DyeItemRandomColour(bag, wave);
    }

    /// <summary>One "+count" pop per distinct listed type the host shows pops for; later repeats become None.</summary>
    public void SpawnScorePops(List<EliminateItemType> types, float x, float y)
    {
        // Changes the caller's list: for types A, B, A it shows A with 2 and B with 1, and leaves
        // A, B, None.
        if (manager == null) return;
        for (int k = 0; k < types.Count; k++)
        {
            var t = types[k];
            if (t == EliminateItemType.None || !manager.IsPopType(t)) continue;
            int count = 1;
            for (int j = k + 1; j < types.Count; j++)
                if (types[j] == t) { count++; types[j] = EliminateItemType.None; }
            SpawnParticle(EffectScorePop, new Vector3(x, y, 0f), null, count, t, immediate: false, additionalActive: false, -1);
        }
    }

    /// <summary>The balloon bursts over the 3 by 3 square around it.</summary>
    public void ReactWaterBalloon(EliminateItem balloon) => BurstWaterBalloon(balloon.GetCell(), balloon.Position);

    /// <summary>The burst at the balloon's cell; a balloon consumed by a match may have left its cell already.</summary>
    void BurstWaterBalloon(GridCell? cell, Vector3 position)
    {
        if (cell == null || manager == null) return;
        SpawnParticle(EliminateConstant.GetParticleName(EliminateItemType.WaterBalloon, false, 0), position);
        // The grass of the balloon's own cell decides for all nine cells.
        bool grass = cell.HasGrass();
        var flags = new bool[9];
        Array.Fill(flags, grass);
        // One wave id for the whole burst lets WasHitInWave recognise items this burst has already
        // hit. Single pops are suppressed in favour of the summed ones at the end.
        int wave = NextWaveId();
        RunBlastPattern(WaterBalloonOffsets, WaterBalloonDelays, WaterBalloonBounces, flags, cell.hIndex, cell.wIndex,
            EliminateItemType.Missle, wave, true, types => SpawnScorePops(types, position.X, position.Y));
    }
}

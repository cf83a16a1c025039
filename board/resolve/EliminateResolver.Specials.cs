using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// What special items do when they break or when a piece lands on them: the UFO's sweep, grass packs,
// cherries, the magic bottle, under-grass, jam and cover grass.
internal sealed partial class EliminateResolver
{
    /// <summary>Waits the seconds by the frame time; a wait of 0 or less passes at once.</summary>
    IEnumerable<object?> Wait(float seconds)
    {
        while (seconds > 0f)
        {
            yield return null;
            seconds -= Clock.DeltaTime;
        }
    }

    // ---------------------------------------------------------------- UFO

    /// <summary>A destroyed UFO sweeps the whole board outward from itself.</summary>
    public Routine ReactUFO(EliminateItem ufo) => StartRoutine(UFORoutine(ufo));

    IEnumerator<object?> UFORoutine(EliminateItem ufo)
    {
        var m = manager;
        if (m == null) yield break;
        var position = ufo.GameObject.WorldPosition;
        m.PlayBearMegaReaction();
        SpawnParticle("ef_ufo", position);
        m.ShakeScreen(ScreenShakeType.UFOReaction, camera: false, vibrate: true);
        if (m.GetCells() is not { } cells) yield break;
        var own = ufo.GetCell();
        int r0 = own?.hIndex ?? 0, c0 = own?.wIndex ?? 0;
        foreach (var (dr, dc) in new[] { (0, 0), (0, 1), (-1, 0), (-1, 1) })
            if (GridCell.CellAt(cells, r0 + dr, c0 + dc) is { } c) c.UpdateLockTimer(0.9f);
        targetFlying = true;
        for (float t = 0.8f; t > 0f; t -= Clock.DeltaTime)
        {
            targetFlying = true;
            yield return null;
        }
        m.PlaySound("Bomb", position, true, 0);
        var delays = new float[Rows, Cols];
        var items = new EliminateItem?[Rows, Cols];
        var hits = new bool[Rows, Cols];
        bool grass = own?.HasGrass() ?? false;
        PrepareBoardSweep(delays, items, cells, grass, position);
        m.ShakeScreen(ScreenShakeType.UFOReaction, camera: true, vibrate: false);
        int wave = NextWaveId();
        float elapsed = 0f;
        while (true)
        {
            bool remain = SweepBoardStep(cells, items, delays, elapsed, hits, grass, wave);
            elapsed += Clock.DeltaTime;
            targetFlying = true;
            if (!remain) break;
            yield return null;
        }
        RaiseAllCellEvents();
    }

    // ---------------------------------------------------------------- grass pack

    /// <summary>Grass grows from the pack's cells to the board's edges, one step each way every 0.05 s.</summary>
    public Routine ReactGrassPack(GridCell?[] packCells, bool horizontal) => StartRoutine(GrassPackRoutine(packCells, horizontal));

    IEnumerator<object?> GrassPackRoutine(GridCell?[] packCells, bool horizontal)
    {
        if (manager?.GetCells() is not { } cells) yield break;
        manager.PlayItemSound(EliminateItemType.GrassPack, packCells.FirstOrDefault(c => c != null)?.GameObject.WorldPosition ?? Vector3.Zero, true, 0);
        int dr = horizontal ? 1 : 0, dc = horizontal ? 0 : 1;
        for (int k = 0; ; k++)
        {
            bool found = false;
            foreach (var pc in packCells)
            {
                if (pc == null) continue;
                for (int sign = 1; sign >= -1; sign -= 2)
                {
                    int r = pc.hIndex + sign * k * dr, c = pc.wIndex + sign * k * dc;
                    if (r is < 0 or >= Rows || c is < 0 or >= Cols) continue;
                    found = true;
                    cells[r, c]?.TryGrowGrass();
                }
            }
            if (!found) yield break;
            foreach (var x in Wait(0.05f)) yield return x;
        }
    }

    // ---------------------------------------------------------------- cherries

    /// <summary>At level start every cell whose vary piece already stands in it collects it.</summary>
    public void ReactAllCherries()
    {
        if (manager?.GetCells() is not { } cells) return;
        foreach (var c in cells)
            if (c?.GetVaryItem() is { } vary) ReactCherry(vary);
    }

    /// <summary>A piece of the cell's vary type landed in it: it is taken, and flies to the panel when cherries are a goal.</summary>
    public void ReactCherry(EliminateItem item)
    {
        if (manager == null) return;
        manager.PlayItemSound(EliminateItemType.Cherry, item.GameObject.WorldPosition, true, item.lifeIndex);
        int wave = NextWaveId();
        if (manager.IsTargetType(EliminateItemType.Cherry))
        {
            var record = TargetFlyRecord.FromItem(item, EliminateItemType.Cherry, -1f, EliminateItemType.None);
            item.DyeHit(silent: true, wave, releaseAtOnce: false, EliminateItemType.All, 0.1f);
            FlyTargetsToPanel(new List<TargetFlyRecord> { record }, false);
        }
        else item.DyeHit(silent: false, wave, releaseAtOnce: false, EliminateItemType.All, 0.1f);
    }

    // ---------------------------------------------------------------- magic bottle

    /// <summary>A destroyed magic bottle throws three items at missile targets.</summary>
    public void OpenMagicBottle(EliminateItem bottle)
    {
        var cell = bottle.GetCell();
        var at = cell != null ? PositionOf(cell) : bottle.GameObject.WorldPosition;
        SpawnParticle("ef_mbottle_open", at);
        var start = at + new Vector3(0f, EliminateConstant.GRID_SIDE_SIZE, 0f);
        bool grass = cell?.HasGrass() ?? false;
        for (int i = 0; i < 3; i++) FlyMagicBottleItems(start, grass);
    }

    public void FlyMagicBottleItems(Vector3 start, bool spreadGrass)
    {
        var m = manager;
        var target = m?.PickMissileTarget(EliminateItemType.MagicBottle, out _, true);
        var mover = m?.GetMoveEngine();
        if (m == null || target == null || mover == null) return;
        target.SetBusy(busy: true, counted: false);
        m.PlaySound("GeneratorCreateFly", start, true, 0);
        var tail = m.CreateEffect("ef_mbottle_tail", false);
        var end = PositionOf(target);
        if (tail == null)
        {
            target.SetBusy(busy: false, counted: false);
            MissileHit(target, end, spreadGrass);
            return;
        }
        var control = new Vector3((start.X + end.X) / 2f, Math.Max(start.Y, end.Y) + 3f, 0f);
        _liveFlights++;
        void Arrival(bool done, float progress, float speed)
        {
            targetFlying = true;
            if (!done) return;
            _liveFlights--;
            target.SetBusy(busy: false, counted: false);
            MissileHit(target, end, spreadGrass);
            m.RecycleObject(tail);
            SpawnParticle("ef_mbottle", end);
        }
        StartRoutine(mover.FlyToPoint(tail, start, control, end, Motion.generateFlyTimeCost, 0.2f, faceDirection: false, null, 2f, Arrival,
            assignSortingOrder: false, playSound: false, 4f, -1.2f, useTargetFlyCurve: true));
    }

    // ---------------------------------------------------------------- spills: under-grass, jam, cover grass

    /// <summary>The existing cells of a rectangle around the centre (clipped to the board), each with 0.1 s per step of distance.</summary>
    static IEnumerable<(GridCell cell, float delay)> CellsAround(GridCell?[,] cells, GridCell centre, int down, int up, int left, int right)
    {
        int r = centre.hIndex, c = centre.wIndex;
        for (int row = Math.Max(0, r - down); row <= Math.Min(r + up, Rows - 1); row++)
            for (int col = Math.Max(0, c - left); col <= Math.Min(c + right, Cols - 1); col++)
                if (cells[row, col] is { } cell) yield return (cell, 0.1f * (Math.Abs(r - row) + Math.Abs(c - col)));
    }

    /// <summary>True unless an item that holds off a spill (its blocks) sits from that layer up.</summary>
    public static bool HasNoBlockingLayer(GridCell cell, EliminateItemLayer first)
    {
        for (int l = (int)first; l <= (int)EliminateItemLayer.Top; l++)
            if (cell.items[l] is { } item && (ItemTypes.Of(item.GetItemType()).Blocks & ItemBlocks.Spill) != 0)
                return false;
        return true;
    }

    // What a broken obstacle leaves is the piece its descriptor gives (under-grass, jam, cover grass), counted
    // for that piece's goal.

    /// <summary>A broken obstacle leaves what it gives under its 2 by 2 cells and a ring around them (the ice generator's under-grass).</summary>
    public Routine SpillUnderRing(GridCell centre, float delay, EliminateItemType source) => StartRoutine(UnderRingRoutine(centre, delay, source));

    IEnumerator<object?> UnderRingRoutine(GridCell centre, float delay, EliminateItemType source)
    {
        foreach (var x in Wait(delay)) yield return x;
        if (manager?.GetCells() is not { } cells || ItemTypes.Of(source).Gives is not { } gives) yield break;
        var probe = NewItem(gives.Product);
        if (probe == null) yield break;
        var layer = probe.layer;
        RecycleNew(probe);
        foreach (var (cell, delayHere) in CellsAround(cells, centre, 2, 1, 1, 2))
            if (HasNoBlockingLayer(cell, EliminateItemLayer.Middle)) SpillUnderAt(cell, gives.Product, layer, delayHere);
    }

    public Routine SpillUnderAt(GridCell cell, EliminateItemType product, EliminateItemLayer layer, float delay) => StartRoutine(UnderCellRoutine(cell, product, layer, delay));

    IEnumerator<object?> UnderCellRoutine(GridCell cell, EliminateItemType product, EliminateItemLayer layer, float delay)
    {
        foreach (var x in Wait(delay)) yield return x;
        if (cell.GetItem(layer)?.GetItemType() == product) yield break;
        var made = CreateItemAtCell(product, EliminateItemType.None, new[] { cell }, true);
        if (made == null || made.GetCell() != cell) yield break;
        manager?.CountTarget(ItemTypes.TargetKind(product), 1, false);
        made.GameObject.Find("show/2")?.SetActive(true);
    }

    /// <summary>A broken obstacle spreads what it gives over the 3 by 3 square around it, 0.1 s per step of distance (the jam jar's jam).</summary>
    public Routine SpillAround(GridCell centre, float delay, EliminateItemType source) => StartRoutine(SpillRoutine(centre, delay, source));

    IEnumerator<object?> SpillRoutine(GridCell centre, float delay, EliminateItemType source)
    {
        foreach (var x in Wait(delay)) yield return x;
        if (manager?.GetCells() is not { } cells || ItemTypes.Of(source).Gives is not { } gives) yield break;
        foreach (var (cell, delayHere) in CellsAround(cells, centre, 1, 1, 1, 1))
            if (HasNoBlockingLayer(cell, EliminateItemLayer.Middle)) SpillAt(cell, gives.Product, delayHere);
    }

    public Routine SpillAt(GridCell cell, EliminateItemType product, float delay) => StartRoutine(SpillCellRoutine(cell, product, delay));

    IEnumerator<object?> SpillCellRoutine(GridCell cell, EliminateItemType product, float delay)
    {
        foreach (var x in Wait(delay)) yield return x;
        var made = CreateItemAtCell(product, EliminateItemType.None, new[] { cell }, true);
        if (made != null && made.GetCell() == cell) manager?.CountTarget(ItemTypes.TargetKind(product), 1, false);
    }

    /// <summary>A broken obstacle covers the uncovered cells around it with what it gives (the cloud generator's cover grass).</summary>
    public Routine CoverAround(GridCell centre, float delay, EliminateItemType source) => StartRoutine(CoverRoutine(centre, delay, source));

    IEnumerator<object?> CoverRoutine(GridCell centre, float delay, EliminateItemType source)
    {
        foreach (var x in Wait(delay)) yield return x;
        if (manager?.GetCells() is not { } cells || ItemTypes.Of(source).Gives is not { } gives) yield break;
        foreach (var (cell, _) in CellsAround(cells, centre, 1, 1, 1, 1))
        {
            if (cell.GetTopCover() != null) continue;
            if (cell.GetMiddleItem() is { } mid && (mid.GetController() != null || (ItemTypes.Of(mid.GetItemType()).Blocks & ItemBlocks.CoverGrass) != 0)) continue;
            var made = CreateItemAtCell(gives.Product, EliminateItemType.None, new[] { cell }, false);
            if (made != null && made.GetCell() == cell) manager.CountTarget(ItemTypes.TargetKind(gives.Product), 1, false);
        }
        manager.RefreshCoverGrassOverlay();
    }
}

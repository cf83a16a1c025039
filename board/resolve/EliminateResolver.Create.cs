using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Item creation in cells, what released boxes and bags leave behind, and weighted draws.
internal sealed partial class EliminateResolver
{
    internal const string GenerateEffect = "ef_generate";

    readonly HashSet<EliminateItemType> _missingTemplates = new();

    /// <summary>A new item of the type from the pool (the baby-target look when the type is one); null, logged once per type, when none.</summary>
    EliminateItem? NewItem(EliminateItemType type)
    {
        if (manager == null) return null;
        var go = manager.CreateItemObject(EliminateConstant.GetItemAssetName(type, manager.IsBabyTargetType(type)), type);
        var item = go?.GetComponent<EliminateItem>();
        if (item == null && _missingTemplates.Add(type)) Log.Warn($"eliminate: no item template for {type}; nothing is created");
        return item;
    }

    void RecycleNew(EliminateItem item) => manager?.RecycleItemObject(item.GameObject, null, item.GetItemType());

    /// <summary>
    /// Creates an item of the type on the cells: a plain item on the first cell, or a multi-cell controller
    /// with a listener of the listener type on every cell. What stands in the way is consumed or destroyed;
    /// an item that may not replace it is collected as its target instead. Null for None, Grass and a missing template.
    /// </summary>
    public EliminateItem? CreateItemAtCell(EliminateItemType type, EliminateItemType listenerType, GridCell[]? cells, bool showParticle)
    {
        if (type == EliminateItemType.None || manager == null || cells == null || cells.Length == 0 || cells[0] == null) return null;
        if (type == EliminateItemType.Grass)
        {
            cells[0].TryGrowGrass();
            cells[0].SetBusy(busy: false, counted: false);
            return null;
        }
        var item = NewItem(type);
        if (item == null) { foreach (var c in cells) c?.SetBusy(busy: false, counted: false); return null; }
        var records = new List<TargetFlyRecord>();
        if (listenerType == EliminateItemType.None) PlacePlainItem(item, cells[0], records, showParticle);
        else PlaceController(item, listenerType, cells, records, showParticle);
        if (records.Count > 0) FlyTargetsToPanel(records, false);
        return item;
    }

    void PlacePlainItem(EliminateItem item, GridCell c, List<TargetFlyRecord> records, bool showParticle)
    {
        c.SetBusy(busy: false, counted: false);
        var old = c.GetItem(item.layer);
        bool replaceable = old == null || ConsumeReplacedItem(old, records, false, NextWaveId());
        if (!replaceable)
        {
            CollectInstead(item, PositionOf(c), records);
            RecycleNew(item);
            return;
        }
        if (old != null && !ConsumeReplacedItem(old, records, true, NextWaveId())) DestroyItem(old);
        c.PlaceItem(item, initForCell: true, resetTransform: false, refreshState: true);
        item.SetSortingOrder(c.hIndex, c.wIndex);
        manager!.RequestHintCheck();
        if (showParticle) SpawnParticle(GenerateEffect, PositionOf(c));
        if (c.GetVaryItem() is { } vary) ReactCherry(vary);
        manager.GetMoveEngine()?.CollectAtExit(c);
    }

    /// <summary>The item's first target, collected from the position: to its collector, else to the panel or counted.</summary>
    void CollectInstead(EliminateItem item, Vector3 position, List<TargetFlyRecord> records)
    {
        var t = item.GetFirstTargetType();
        if (t == EliminateItemType.None || manager == null) return;
        if (FindCollectorFor(t) is { } collector)
        {
            FlyToCollector(TargetFlyRecord.FromValues(position, Vector3.One, Vector3.Zero, t, item.GetFlyType(), -1f), collector);
            return;
        }
        FlyBabyTarget(null, t, position, -1f);
        if (!manager.IsTargetType(t)) return;
        if (item.GetFirstFlyType() != EliminateTargetFlyType.None)
            records.Add(TargetFlyRecord.FromValues(position, Vector3.One, Vector3.Zero, t, EliminateTargetFlyType.TargetNormal, -1f));
        else manager.CountTarget(t, -1, false);
    }

    void PlaceController(EliminateItem controller, EliminateItemType listenerType, GridCell[] cells, List<TargetFlyRecord> records, bool showParticle)
    {
        var probe = NewItem(listenerType);
        if (probe == null) { RecycleNew(controller); return; }
        var listenerLayer = probe.layer;
        var listenerTarget = probe.GetFirstTargetType();
        RecycleNew(probe);

        bool allPass = true;
        foreach (var c in cells)
        {
            c.SetBusy(busy: false, counted: false);
            if (c.GetItem(listenerLayer) is { } occupant && !ConsumeReplacedItem(occupant, records, false, NextWaveId())) allPass = false;
        }
        var made = new List<EliminateItem>();
        bool failedLate = false;
        if (allPass)
        {
            foreach (var c in cells)
            {
                var occupant = c.GetItem(listenerLayer);
                if (occupant != null && !ConsumeReplacedItem(occupant, records, false, NextWaveId())) { failedLate = true; break; }
                var listener = NewItem(listenerType);
                if (listener == null) { failedLate = true; break; }
                if (occupant != null && !ConsumeReplacedItem(occupant, records, true, NextWaveId())) DestroyItem(occupant);
                c.PlaceItem(listener, initForCell: true, resetTransform: true, refreshState: true);
                listener.SetController(controller);
                listener.SetSortingOrder(cells[0].hIndex, cells[0].wIndex);
                made.Add(listener);
            }
        }
        controller.InitInCell(cells[0]);
        controller.SetSortingOrder(cells[0].hIndex, cells[0].wIndex);
        if (allPass && !failedLate)
        {
            controller.SetListeners(made.ToArray<EliminateItem?>(), controller.GetItemType());
            if (showParticle) SpawnParticle(GenerateEffect, controller.GameObject.WorldPosition);
            if (made.Count > 0 && made[0].enableFall && controller.GetFallChain() == null) FallChain.AttachTo(controller);
            return;
        }
        // no room: the controller takes hits until it goes, a bounded number of them
        if (failedLate && manager!.IsTargetType(listenerTarget))
        {
            foreach (var l in made) l.SetController(null);
            foreach (var c in cells)
                records.Add(TargetFlyRecord.FromValues(PositionOf(c), Vector3.One, Vector3.Zero, listenerTarget, EliminateTargetFlyType.TargetNormal, -1f));
        }
        for (int n = 0; n < ReplacedItemHitCap && !controller.isDestroyed; n++)
            controller.OnListenerHit(listenerType, controller, NextWaveId());
    }

    // ---------------------------------------------------------------- released boxes

    /// <summary>A released box throws what it holds onto free cells; with no room, what it held is collected.</summary>
    public void ReleaseBoxContents(EliminateItem? item, bool horizontalOnly)
    {
        if (item == null || manager?.GetCells() is not { } cells) return;
        if (ItemTypes.Of(item.GetItemType()).Behaviour?.Contents(item, horizontalOnly) is not { } contents) return;
        foreach (var kind in contents) ReleaseContents(item, kind, cells);
    }

    void ReleaseContents(EliminateItem item, BoxContents kind, GridCell?[,] cells)
    {
        var mask = new bool[Rows, Cols];
        foreach (var lc in item.GetListenerCells()) if (lc != null) mask[lc.hIndex, lc.wIndex] = true;
        if (item.GetCell() is { } own) mask[own.hIndex, own.wIndex] = true;
        bool twoCells = kind.cellsPerContent == 2;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (cells[r, c] is { } cell && cell.CanReceiveGeneratedItem() && !cell.IsBusy() && !cell.IsMatchLocked()
                    && !cell.IsCovered() && !(twoCells && cell.IsOnConveyerBelt()))
                    mask[r, c] = true;

        var candidates = new List<GridCell[]>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (!mask[r, c] || cells[r, c] is not { } first) continue;
                if (!twoCells) { candidates.Add(new[] { first }); mask[r, c] = false; continue; }
                int r2 = r + kind.secondRow, c2 = kind.secondCol + c;
                if (r2 is < 0 or >= Rows || c2 is < 0 or >= Cols || !mask[r2, c2] || cells[r2, c2] is not { } second) continue;
                if (second.HasClapBoard(kind.wall)) continue;
                candidates.Add(new[] { first, second });
                mask[r, c] = mask[r2, c2] = false;
            }

        var from = item.GameObject.WorldPosition;
        var boxPosition = item.GetCell() is { } bc ? PositionOf(bc) : from;
        if (candidates.Count > 0)
        {
            for (int i = 0; i < kind.count; i++)
            {
                var start = from + kind.starts[Math.Min(i, kind.starts.Length - 1)];
                if (candidates.Count == 0)
                {
                    // fewer places than contents: the rest are collected rather than drawn past the list
                    CollectContentFrom(kind.content, boxPosition);
                    continue;
                }
                int k = Rng.Range(0, candidates.Count);
                var target = candidates[k];
                candidates.RemoveAt(k);
                var fly = manager!.CreateEffect(EliminateConstant.GetFlyItemName(kind.content, EliminateItemType.None, EliminateItemPurpose.Generate), false);
                FlyGeneratedItem(item.GetItemType(), kind.content, kind.listener, start, target, fly);
            }
            return;
        }
        if (kind.splitInto == EliminateItemType.None) { CollectContentFrom(kind.content, boxPosition); return; }

        var singles = new List<GridCell>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (mask[r, c] && cells[r, c] is { } cell) singles.Add(cell);
        for (int i = 0; i < 2; i++)
        {
            if (singles.Count == 0) { CollectContentFrom(kind.splitInto, boxPosition); continue; }
            int k = Rng.Range(0, singles.Count);
            var cell = singles[k];
            singles.RemoveAt(k);
            CreateItemAtCell(kind.splitInto, EliminateItemType.None, new[] { cell }, true);
        }
    }

    /// <summary>One content's target collected from the position, as when it could not be placed.</summary>
    void CollectContentFrom(EliminateItemType content, Vector3 position)
    {
        var probe = NewItem(content);
        if (probe == null) return;
        var records = new List<TargetFlyRecord>();
        CollectInstead(probe, position, records);
        RecycleNew(probe);
        if (records.Count > 0) FlyTargetsToPanel(records, false);
    }

    // ---------------------------------------------------------------- generators that open when released

    /// <summary>Free cells for generated pieces: they can receive one and are not busy, optionally not match-locked; ranked.</summary>
    internal List<GridCell> FreeGeneratedCells(GridCell?[,] cells, GridCell? except, bool notMatchLocked)
    {
        var free = new List<GridCell>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (cells[r, c] is { } cell && cell != except && cell.CanReceiveGeneratedItem() && !cell.IsBusy()
                    && !(notMatchLocked && cell.IsMatchLocked()))
                    free.Add(cell);
        PickCellsForGenerated(free, cells);
        return free;
    }

    // every released piece asks: a loop, as a lambda here would capture the type on every call
    static EliminateGenerateData? GenerateEntryFor(EliminateGenerateData[]? data, EliminateItemType type)
    {
        if (data == null) return null;
        foreach (var d in data) if (d != null && d.destroyType == type) return d;
        return null;
    }

    /// <summary>What a mystery bag throws when it opens, by the level's generate data; a type that throws on its own does so in its behaviour.</summary>
    public void GenerateFromReleasedItem(EliminateItem? item, EliminateGenerateData[]? data)
    {
        if (item == null || manager?.GetCells() is not { } cells) return;
        var type = item.GetItemType();
        if (ItemTypes.Of(type).Behaviour?.OnReleased(item, this, cells) == true) return;
        var entry = GenerateEntryFor(data, type);
        if (entry == null) return;
        var samePlace = entry.samePlaceTypes ?? Array.Empty<EliminateItemType>();
        var samePlaceRates = entry.samePlaceRates ?? Array.Empty<int>();
        var must = entry.mustTypes ?? Array.Empty<EliminateItemType>();
        int mayCount = entry.mayCount;
        var may = entry.mayTypes ?? Array.Empty<EliminateItemType>();
        var mayRates = entry.mayRates ?? Array.Empty<int>();
        var own = item.GetCell();
        var free = FreeGeneratedCells(cells, own, false);
        if (samePlace.Length > 0 && own != null)
        {
            var t = PickWeightedType(samePlace, samePlaceRates);
            if (t != EliminateItemType.None)
            {
                CreateItemAtCell(t, EliminateItemType.None, new[] { own }, true);
                manager.PlaySound("MysteryBagCreateProp", PositionOf(own), true, 0);
            }
        }
        foreach (var t in must)
        {
            if (free.Count == 0) break;
            int k = FirstCellNotOfType(free, t);
            if (k < 0) continue;
            var fly = manager.CreateEffect(EliminateConstant.GetFlyItemName(t, EliminateItemType.None, EliminateItemPurpose.Generate), false);
            FlyGeneratedItem(type, t, EliminateItemType.None, item.GameObject.WorldPosition, new[] { free[k] }, fly);
            free.RemoveAt(k);
        }
        if (mayCount > 0 && may.Length > 0)
            for (int n = 0; n < mayCount && free.Count > 0; n++)
            {
                var t = PickWeightedType(may, mayRates);
                int k = FirstCellNotOfType(free, t);
                if (k < 0) continue;
                var fly = manager.CreateEffect(EliminateConstant.GetFlyItemName(t, EliminateItemType.None, EliminateItemPurpose.Generate), true);
                FlyGeneratedItem(type, t, EliminateItemType.None, item.GameObject.WorldPosition, new[] { free[k] }, fly);
                free.RemoveAt(k);
            }
    }

    /// <summary>At level start: the Match6 pieces the level still wants from its generators.</summary>
    public void CountMatch6Targets()
    {
        if (match6Needed >= 0 || manager == null) return;
        match6Needed = Match6Wanted() + manager.GetTargetCount(EliminateItemType.Match6, false);
    }

    int Match6Wanted()
    {
        int sum = 0;
        foreach (var i in manager?.GetPageItems() ?? new List<EliminateItem>())
            if (i.GetCollectType() == EliminateItemType.Match6) sum += i.collectCount + 1;
        return sum;
    }

    /// <summary>The Match6 pieces still wanted beyond those on the page and in the air; true when none (or no page).</summary>
    public bool RecountMatch6Needed()
    {
        if (manager?.GetCells() is not { } cells) return true;
        int live = 0;
        foreach (var c in cells)
            if (c?.GetMiddleItem() is { isDestroyed: false } m && m.GetItemType() == EliminateItemType.Match6) live++;
        int needed = Match6Wanted() + manager.GetTargetCount(EliminateItemType.Match6, false) - live
                     - generatedInFlight.GetValueOrDefault(EliminateItemType.Match6);
        // below 0 would read as "not counted yet"
        match6Needed = Math.Max(0, needed);
        return needed < 1;
    }

    /// <summary>A weighted draw: None when the weights sum below 1; positive weights are walked in order.</summary>
    public EliminateItemType PickWeightedType(EliminateItemType[] types, int[] weights)
    {
        int n = Math.Min(types.Length, weights.Length);
        if (n != types.Length || n != weights.Length)
            Log.Warn($"eliminate: {types.Length} types with {weights.Length} weights; the extra entries are ignored");
        if (n == 0) return EliminateItemType.None;
        long sum = 0;
        for (int i = 0; i < n; i++) if (weights[i] > 0) sum += weights[i];
        if (sum < 1) return EliminateItemType.None;
        long r = Rng.Range(0, (int)Math.Min(int.MaxValue, sum + 1));
        for (int i = 0; i < n; i++)
        {
            if (weights[i] <= 0) continue;
            r -= weights[i];
            if (r < 1) return types[i];
        }
        return types[n - 1];
    }

    /// <summary>The first cell whose middle piece is missing or of another type; -1 when all hold the type.</summary>
    public static int FirstCellNotOfType(List<GridCell> cells, EliminateItemType type)
    {
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].GetMiddleItem() is not { } m || m.GetItemType() != type) return i;
        return -1;
    }
}

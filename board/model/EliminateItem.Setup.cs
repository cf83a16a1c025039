using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Set-up of multi-cell and decorated pieces from their level record.
internal sealed partial class EliminateItem
{
    EliminateItem? PlaceListener(GridCell cell, EliminateItemType listenerType, bool clearSlot)
    {
        var m = manager ?? cell.manager;
        var name = EliminateConstant.GetItemAssetName(listenerType, m?.IsBabyTargetType(listenerType) ?? false);
        var l = m?.CreateItemObject(name, listenerType)?.GetComponent<EliminateItem>();
        if (l == null) return null;
        l.itemType = listenerType;
        if (clearSlot && cell.GetItem(l.layer) is { } old && old != this) old.DestroyOutright(-1, -1);
        cell.PlaceItem(l, true, true, true);
        l.controller = this;
        return l;
    }

    /// <summary>Collectors and collect rockets: slots, count and the placeholder listeners over their cells.</summary>
    public void SetupCollector(IEliminateItemData entry, GridCell?[,] cells, EliminateManager? controller)
    {
        var data = entry.collectData;
        if (data == null || cell == null) return;
        bool rocket = itemType == EliminateItemType.CollectRocket
                      || itemType is >= EliminateItemType.CollectRocketRedUp and <= EliminateItemType.CollectRocketPuppleRight;
        if (itemType != EliminateItemType.Collector && !rocket) return;
        int count = Math.Max(1, entry.lifeCount);
        collectType = data.collectType;
        SetLifeIndex(count - 1);
        collectCount = lifeIndex;
        totalLifeCount = count;
        var anchor = cell;
        if (rocket)
        {
            bool vertical = itemType.ToString().EndsWith("Up") || itemType.ToString().EndsWith("Down");
            var second = vertical ? GridCell.CellAt(cells, anchor.hIndex - 1, anchor.wIndex) : GridCell.CellAt(cells, anchor.hIndex, anchor.wIndex + 1);
            var covered = new[] { anchor, second };
            listeners = new EliminateItem?[2];
            listenerCells = new GridCell?[2];
            var m = manager ?? controller;
            var p0 = m?.GetCellPosition(anchor.hIndex, anchor.wIndex) ?? anchor.GameObject.WorldPosition;
            var p1 = vertical ? m?.GetCellPosition(anchor.hIndex - 1, anchor.wIndex) : m?.GetCellPosition(anchor.hIndex, anchor.wIndex + 1);
            Position = (p0 + (p1 ?? p0)) / 2;
            for (int i = 0; i < 2; i++)
            {
                if (covered[i] == null) continue;
                listeners[i] = PlaceListener(covered[i]!, EliminateItemType.CollectRocketListener, true);
                listenerCells[i] = covered[i];
            }
            return;
        }
        collectorFold = showObject?.GetComponent<EliminateCollectorFold>() ?? GameObject.GetComponent<EliminateCollectorFold>()
                        ?? GameObject.AddComponent<EliminateCollectorFold>();
        collectorFold.Initialize(data.width, data.height, GetCollectType(), controller);
        int w = Math.Max(1, data.width), h = Math.Max(1, data.height);
        collectorPlaceholders = new EliminateItem?[w * h];
        for (int r = 0; r < h; r++)
        for (int c = 0; c < w; c++)
            if (GridCell.CellAt(cells, anchor.hIndex - r, anchor.wIndex + c) is { } target)
                collectorPlaceholders[r * w + c] = PlaceListener(target, EliminateItemType.CollectorPlaceHoder, true);
        var far = GridCell.CellAt(cells, anchor.hIndex - h + 1, anchor.wIndex + w - 1);
        var mid = far == null ? anchor.GameObject.WorldPosition : (anchor.GameObject.WorldPosition + far.GameObject.WorldPosition) / 2;
        Position = mid with { Z = 0 };
    }

    public void SetupCandyStripe(IEliminateItemData entry, GridCell?[,] cells, EliminateManager? controller, EliminateItemType listenerType)
    {
        if (cell == null) return;
        int count = Math.Max(0, entry.lifeCount);
        stripeHeadCount = count;
        stripePendingHits = 0;
        itemAnimator?.PlayState("idle" + (count + 1));
        stripeHeads = new EliminateItem?[count + 1];
        var step = itemType.ToString() switch
        {
            var s when s.EndsWith("Up") => (1, 0),
            var s when s.EndsWith("Down") => (-1, 0),
            var s when s.EndsWith("Left") => (0, -1),
            _ => (0, 1),
        };
        for (int n = 0; n <= count; n++)
            if (GridCell.CellAt(cells, cell.hIndex + step.Item1 * n, cell.wIndex + step.Item2 * n) is { } target)
                stripeHeads[n] = PlaceListener(target, listenerType, false);
        listeners = stripeHeads;
        GetHeadCells();
    }

    public void SetupFragstone(int topRow, int height, int leftColumn, int width, GridCell?[,] cells)
    {
        var leaves = new List<EliminateItem?>();
        for (int r = 0; r < Math.Max(1, height); r++)
        for (int c = 0; c < Math.Max(1, width); c++)
        {
            var target = GridCell.CellAt(cells, topRow - r, leftColumn + c);
            if (target == null) continue;
            var m = manager ?? target.manager;
            var name = EliminateConstant.GetItemAssetName(EliminateItemType.FragstoneLeaf, m?.IsBabyTargetType(EliminateItemType.FragstoneLeaf) ?? false);
            var leaf = m?.CreateItemObject(name, EliminateItemType.FragstoneLeaf)?.GetComponent<EliminateItem>();
            if (leaf == null) continue;
            if (target.GetItem(leaf.layer) is { } old && old != this)
            {
                target.RemoveItem(old, false);
                m?.RecycleItemObject(old.GameObject, old, old.itemType);
            }
            target.PlaceItem(leaf, true, true, true);
            leaf.controller = this;
            leaves.Add(leaf);
        }
        SetListeners(leaves.ToArray(), EliminateItemType.Fragstone);
    }

    /// <summary>A bulb's colour cycle from its 64-bit type state.</summary>
    public void SetupBulb(long typeState, GridCell?[,] cells)
    {
        if (cell != null) Position = cell.GameObject.WorldPosition + new Vector3(0.76f, -0.76f, 0);
        var cycle = new List<EliminateItemType>();
        if ((typeState & EliminateConstant.BULB_USE_SPAWN_TAG) != 0)
        {
            for (int r = EliminateConstant.MAX_GRID_HEIGHT - 1; r >= 0 && cycle.Count == 0; r--)
            for (int c = 0; c < EliminateConstant.MAX_GRID_WIDTH; c++)
            {
                if (GridCell.CellAt(cells, r, c)?.GetSpawner() is not { } spawner) continue;
                cycle.AddRange(spawner.GetColourSpawnTypes());
                break;
            }
        }
        else if ((typeState & EliminateConstant.BULB_NEW_STATE_TAG) != 0) ReadFields(typeState, 6, 6, cycle);
        else ReadFields(typeState, 5, 5, cycle);
        bulbColours = cycle.ToArray();
        bulbColourIndex = bulbNextColourIndex = 0;
        bulbRoutine = null;
    }

    static void ReadFields(long state, int fields, int bits, List<EliminateItemType> cycle)
    {
        long mask = (1L << bits) - 1;
        for (int f = 0; f < fields; f++)
        {
            long v = (state >> (f * bits)) & mask;
            int colour = -1;
            for (int k = 0; k < bits; k++)
                if (v == 1L << (bits - 1 - k)) colour = k + 1;
            if (colour < 0) return;
            cycle.Add((EliminateItemType)colour);
        }
    }
}

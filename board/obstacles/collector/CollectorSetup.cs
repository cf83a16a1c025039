/*
 * Sets up collectors and collect rockets from their level record: the piece count, the listener
 * items laid over the covered cells, and the position centred on them. AsController runs this for
 * a page and then registers the item; FromRecord does the work, with a two-cell branch for rockets
 * and a width by height branch for collectors. Both take the item's own cell as the top-left
 * anchor and extend down or right.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>Set-up of a collector or a collect rocket from its level record.</summary>
internal static class CollectorSetup
{
    /// <summary>Built as a page's controller: set up from its record, then one of the page's collecting pieces.</summary>
    public static void AsController(EliminateItem item, EliminateItemData record, BoardPage page)
    {
        FromRecord(item, record, page.Cells, page.manager);
        page.CollectingItems.Add(item);
    }

    /// <summary>Collectors and collect rockets: slots, count and the placeholder listeners over their cells.</summary>
    public static void FromRecord(EliminateItem item, IEliminateItemData entry, GridCell?[,] cells, EliminateManager? controller)
    {
        var data = entry.collectData;
        if (data == null || item.cell == null) return;
        bool rocket = item.itemType == EliminateItemType.CollectRocket
                      || item.itemType is >= EliminateItemType.CollectRocketRedUp and <= EliminateItemType.CollectRocketPuppleRight;
        if (item.itemType != EliminateItemType.Collector && !rocket) return;
        // The slots come from the collect data; the item's own life count plays no part here.
        int count = Math.Max(1, data.count);
        item.collectType = data.collectType;
        // Life indexes count down to zero, so 5 pieces give index 4, and the piece that arrives at
        // index 0 is the last.
        item.SetLifeIndex(count - 1);
        item.collectCount = item.lifeIndex;
        item.totalLifeCount = count;
        var anchor = item.cell;
        if (rocket)
        {
            item.rocketBody = item.showObject?.Find(item.itemType.ToString());
            if (item.rocketBody != null && item.showObject != null)
            {
                item.rocketBody.SetActive(true);
                // Iterates over a copy, because destroying children can change the list being
                // walked.
                foreach (var child in item.showObject.Children.ToArray()) if (child != item.rocketBody) child.Destroy();
            }
            // Direction is read from the end of the enum name, so renaming a member changes the
            // layout; a name ending in neither word is laid out horizontally.
            bool vertical = item.itemType.ToString().EndsWith("Up") || item.itemType.ToString().EndsWith("Down");
            // This second cell, below or to the right, must agree with the start offsets in
            // CollectRocketLaunch.RocketSteps.
            var second = vertical ? GridCell.CellAt(cells, anchor.hIndex - 1, anchor.wIndex) : GridCell.CellAt(cells, anchor.hIndex, anchor.wIndex + 1);
            var covered = new[] { anchor, second };
            item.listeners = new EliminateItem?[2];
            item.listenerCells = new GridCell?[2];
            var m = item.manager ?? controller;
            var p0 = m?.GetCellPosition(anchor.hIndex, anchor.wIndex) ?? anchor.GameObject.WorldPosition;
            var p1 = vertical ? m?.GetCellPosition(anchor.hIndex - 1, anchor.wIndex) : m?.GetCellPosition(anchor.hIndex, anchor.wIndex + 1);
            // Midway between the two cells; without a manager both points fall back to the
            // anchor's own position.
            item.Position = (p0 + (p1 ?? p0)) / 2;
            for (int i = 0; i < 2; i++)
            {
                // A second cell that does not exist leaves null at its index in both arrays, which
                // stay aligned.
                if (covered[i] == null) continue;
                item.listeners[i] = item.PlaceListener(covered[i]!, EliminateItemType.CollectRocketListener, true);
                item.listenerCells[i] = covered[i];
            }
            return;
        }
        item.collectorFold = item.showObject?.GetComponent<EliminateCollectorFold>() ?? item.GameObject.GetComponent<EliminateCollectorFold>()
                        ?? item.GameObject.AddComponent<EliminateCollectorFold>();
        item.collectorFold.Initialize(data.width, data.height, item.GetCollectType(), controller);
        // A zero or negative size counts as 1, so the anchor cell still gets a placeholder.
        int w = Math.Max(1, data.width), h = Math.Max(1, data.height);
        // Stored row by row from the top: with width 3, one row down and two columns right is
        // index 5. Missing cells stay null, which CollectorBehaviour.Collect skips.
        item.collectorPlaceholders = new EliminateItem?[w * h];
        for (int r = 0; r < h; r++)
        for (int c = 0; c < w; c++)
            if (GridCell.CellAt(cells, anchor.hIndex - r, anchor.wIndex + c) is { } target)
                item.collectorPlaceholders[r * w + c] = item.PlaceListener(target, EliminateItemType.CollectorPlaceHoder, true);
        // The bottom-right corner: a 3 by 2 collector anchored at row 5, column 2 ends at row 4,
        // column 4. If that cell is missing, the item stays on its anchor.
        var far = GridCell.CellAt(cells, anchor.hIndex - h + 1, anchor.wIndex + w - 1);
        var mid = far == null ? anchor.GameObject.WorldPosition : (anchor.GameObject.WorldPosition + far.GameObject.WorldPosition) / 2;
        item.Position = mid with { Z = 0 };
    }
}

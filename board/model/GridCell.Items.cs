using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Building a cell's items from its level record.
internal sealed partial class GridCell
{
    /// <summary>Controllers that sit over their cells as free objects; their listeners take the slots.</summary>
    public static bool IsUnfiledController(EliminateItemType t) => ItemTypes.Of(t).Is(ItemTypeFlags.Over);

    // a loop rather than a query: a lambda over the cells would cost every cell's build a closure
    internal static GridCell?[] PathCells(GridCell?[,] cells, IReadOnlyList<int> pathH, IReadOnlyList<int> pathW, int length)
    {
        var path = new GridCell?[length];
        for (int j = 0; j < length; j++) path[j] = CellAt(cells, pathH[j], pathW[j]);
        return path;
    }

    /// <summary>An item built here that holds no slot of the cell gives its slot back.</summary>
    internal void LeaveSlot(EliminateItem item)
    {
        if (items[(int)item.layer] == item) { items[(int)item.layer] = null; SlotsChanged(); }
    }

    public void BuildCellItems(IEliminateGridData data, GridCell?[,] cells)
    {
        // a read record's own array when it is one: no list interface for each entry of each cell
        var read = (data as EliminateGridData)?.items;
        var entries = read == null ? data.items ?? Array.Empty<IEliminateItemData>() : null;
        int count = read?.Length ?? entries!.Count;
        for (int e = 0; e < count; e++)
        {
            IEliminateItemData? entry = read != null ? read[e] : entries![e];
            if (entry == null) continue;
            var type = entry.itemType;
            if (type is EliminateItemType.None or EliminateItemType.Random or EliminateItemType.TrainPathListener) continue;
            if (!EliminateConstant.IsValidItemType(type)) continue;
            var behaviour = ItemTypes.Of(type).Behaviour;
            if (behaviour != null && behaviour.KeepsRecord(entry, page, cells)) continue;

            bool baby = manager?.IsBabyTargetType(type) ?? false;
            var name = EliminateConstant.GetItemAssetName(type, baby);
            var countType = type is >= EliminateItemType.Letter1x2 and <= EliminateItemType.Letter6x3 ? EliminateItemType.Letter : type;
            var go = manager?.CreateItemObject(name, countType);
            var item = go?.GetComponent<EliminateItem>();
            if (item == null)
            {
                Log.Warn(string.Format("grid[{0},{1}] type=<color=orange>{2}</color> assetName={3}", hIndex, wIndex, type, name));
                if (go != null) manager?.RecycleItemObject(go, null, countType);
                continue;
            }
            // Templates shared by several types (letters, placeholders) take the entry's own type.
            item.itemType = type;

            if (!IsUnfiledController(type)) { items[(int)item.layer] = item; SlotsChanged(); }
            go!.SetParent(GetLayerTransform(item.layer));

            var pathH = entry.pathH ?? Array.Empty<int>();
            var pathW = entry.pathW ?? Array.Empty<int>();
            int pathLength = Math.Min(pathH.Count, pathW.Count);
            if (behaviour != null && !behaviour.PlaceFromRecord(item, this, entry, cells, pathLength)) continue;

            item.InitInCell(this);
            item.SetSortingOrder(hIndex, wIndex);

            if (behaviour == null || !behaviour.SetUpFromRecord(item, this, entry, cells, pathLength))
                if (entry.lifeCount > 0) item.SetLifeCount(entry.lifeCount);

            if (entry.collectData is { } collect && collect.collectType is not (EliminateItemType.None or EliminateItemType.Jigsaw or EliminateItemType.Fragstone))
            {
                CollectorSetup.FromRecord(item, entry, cells, manager);
                page?.CollectingItems.Add(item);
            }
            if (item.enableGrassSpread) manager?.MarkGrassDirty();
        }
    }
}

/*
 * Lays a fragstone over a block of cells and triggers its scatter when it breaks. SetUpFromRecord
 * reads the block size and passes it to SetUp, which puts a leaf in each existing cell, registers
 * the leaves as the stone's listeners and then calls Decorate for the panel art. Later,
 * AfterListenerLifeStep calls ReactFragstone once the stone is destroyed. FragstoneCollect reads
 * the panel size stored here to scale its flying copy.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The fragstone: broken, it scatters.</summary>
[Behaves(T.Fragstone)]
internal sealed class FragstoneBehaviour : ItemBehaviour
{
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (item.isDestroyed) item.manager?.ReactFragstone(item);
    }

    // it covers the block its record gives, from its own cell
    public override bool SetUpFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        // A record without collectData gives a block of one cell; SetUp also raises a zero or
        // negative size to 1.
        SetUp(item, cell.hIndex, entry.collectData?.height ?? 1, cell.wIndex, entry.collectData?.width ?? 1, cells);
        return true;
    }

    /// <summary>A leaf over each cell of the block, each a listener of the stone, then the panel's decals.</summary>
    internal static void SetUp(EliminateItem item, int topRow, int height, int leftColumn, int width, GridCell?[,] cells)
    {
        var leaves = new List<EliminateItem?>();
        for (int r = 0; r < Math.Max(1, height); r++)
        for (int c = 0; c < Math.Max(1, width); c++)
        {
            // The stone's own cell is the block's top left: rows count down from it and columns
            // count up. Positions with no cell get no leaf, yet the panel is still drawn at full
            // size.
            var target = GridCell.CellAt(cells, topRow - r, leftColumn + c);
            if (target == null) continue;
            var m = item.manager ?? target.manager;
            var name = EliminateConstant.GetItemAssetName(T.FragstoneLeaf, m?.IsBabyTargetType(T.FragstoneLeaf) ?? false);
            var leaf = m?.CreateItemObject(name, T.FragstoneLeaf)?.GetComponent<EliminateItem>();
            if (leaf == null) continue;
            // Whatever holds the leaf's layer is removed and recycled before the leaf is placed,
            // except the stone itself, which must survive its own set-up.
            if (target.GetItem(leaf.layer) is { } old && old != item)
            {
                target.RemoveItem(old, false);
                m?.RecycleItemObject(old.GameObject, old, old.itemType);
            }
            target.PlaceItem(leaf, initForCell: true, resetTransform: true, refreshState: true);
            leaf.controller = item;
            leaves.Add(leaf);
        }
        item.SetListeners(leaves.ToArray(), T.Fragstone);
        Decorate(item, topRow, Math.Max(1, height), leftColumn, Math.Max(1, width));
    }

    static readonly string[] SmallDecals = { "small_flower", "small_palm", "small_leaf", "small_butterfly" };
    static readonly string[] LargeDecals = { "flower", "palm", "leaf", "butterfly" };
    static readonly string[] Corners = { "corner_left_top", "corner_right_top", "corner_left_bottom", "corner_right_bottom" };

    static void Decorate(EliminateItem item, int topRow, int height, int leftColumn, int width)
    {
        const float pitch = EliminateConstant.GRID_SIDE_SIZE;
        // Kept in world units; for a stone 3 wide and 2 high, FragstoneCollect takes the larger
        // side and scales its copy to 3 * 1.1 = 3.3.
        item.fragstonePanelSize = new Vector2(width * pitch, height * pitch);
        var decals = item.showObject?.Find("fragstone/anima/decals") ?? item.GameObject;
        var m = item.manager;
        var host = item.Host;
        Vector3 CellPos(int r, int c) => m?.GetCellPosition(r, c) ?? new Vector3(c * pitch, r * pitch, 0);
        GameObject Copy(string template, Vector3 at)
        {
            var go = new GameObject(host, template, decals) { LocalScale = Vector3.One, LocalRotation = 0 };
            go.WorldPosition = at;
            item.fragstoneDecals.Add(go);
            return go;
        }
        if (height > 1 && width > 1)
        {
            // Same order as Corners, since both are read by one index. From row 5, column 1, a
            // stone 2 high and 3 wide gives (5,1), (5,3), (4,1), (4,3).
            var cornerCells = new[] { (topRow, leftColumn), (topRow, leftColumn + width - 1), (topRow - height + 1, leftColumn), (topRow - height + 1, leftColumn + width - 1) };
            for (int i = 0; i < 4; i++)
                if (decals.Find(Corners[i]) is { } corner)
                {
                    corner.WorldPosition = CellPos(cornerCells[i].Item1, cornerCells[i].Item2);
                    corner.SetActive(true);
                }
        }
        var random = host.Random;
        // A stone one cell thick gets a small decal on each cell; a single cell counts as a row of
        // one.
        if (height == 1 || width == 1)
        {
            int n = height == 1 ? width : height;
            for (int i = 0; i < n; i++)
            {
                var at = height == 1 ? CellPos(topRow, leftColumn + i) : CellPos(topRow - i, leftColumn);
                Copy(SmallDecals[random.Range(0, SmallDecals.Length)], at);
            }
        }
        else
        {
            var topLeft = CellPos(topRow, leftColumn);
            float left = topLeft.X - 0.38f, bottom = topLeft.Y + 0.38f - height * pitch;
            // Halving rounds down and the step stretches to fill the panel: width 5 gives 2
            // columns, each 2.5 cells wide, with a large decal at each centre.
            int cols = width / 2, rows = height / 2;
            float stepX = width * pitch / cols, stepY = height * pitch / rows;
            for (int i = 1; i <= cols; i++)
            for (int j = 1; j <= rows; j++)
                Copy(LargeDecals[random.Range(0, LargeDecals.Length)], new Vector3(left + stepX * (i - 0.5f), bottom + stepY * (j - 0.5f), 0));
        }
        var origin = CellPos(topRow, leftColumn);
        // Spots keep 0.152 inside the panel's edges; there are as many as cells, but they land at
        // random, so they may overlap.
        float minX = origin.X - 0.38f + 0.152f, maxX = origin.X - 0.38f + width * pitch - 0.152f;
        float maxY = origin.Y + 0.38f - 0.152f, minY = origin.Y + 0.38f - height * pitch + 0.152f;
        for (int k = 0; k < width * height; k++)
            Copy(random.Range(0, 2) == 0 ? "spot1" : "spot2", new Vector3(random.Range(minX, maxX), random.Range(minY, maxY), 0));
    }
}

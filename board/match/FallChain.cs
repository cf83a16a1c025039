/*
 * Treats a group of items that share a controller as one rigid block. Build sorts the listeners by
 * cell, so the item at index 0, the head, is the leftmost of the lowest row, and stores the
 * others' positions relative to it. The parallel arrays share that sorted index and are filled
 * once, so they describe the block as it stood at build time. During a fall the caller handles the
 * head, and the methods here make the remaining items and the controller follow it.
 */
using System.Numerics;

namespace Match3.Board;

/// <summary>A multi-cell item that falls as one rigid block; built from any of its listener items.</summary>
internal sealed class FallChain
{
    public EliminateItem[] chainItems = Array.Empty<EliminateItem>();
    public Vector3[] itemOffsets = Array.Empty<Vector3>();
    /// <summary>
    /// Index in chainItems of the item one row down in the same column, or -1 when that cell holds
    /// no item of this chain, even if something else fills it.
    /// </summary>
    public int[] belowIndex = Array.Empty<int>();
    public int[,] cellOffsets = new int[0, 2];
    public int[] columnHeight = Array.Empty<int>();
    public EliminateItem? chainController;
    public Vector3 controllerOffset;
    public int controllerIndex;

    /// <summary>
    /// Orders by row, then column. Both items must have a cell; Build filters out those without one
    /// before sorting.
    /// </summary>
    public static int CompareByCell(EliminateItem a, EliminateItem b)
    {
        if (ReferenceEquals(a, b)) return 0; // Sort needs 0 for the same item
        var ca = a.GetCell()!;
        var cb = b.GetCell()!;
        if (ca.hIndex < cb.hIndex || (ca.hIndex == cb.hIndex && ca.wIndex < cb.wIndex)) return -1;
        if (ca.hIndex == cb.hIndex && ca.wIndex == cb.wIndex) return 0;
        return 1;
    }

    public static FallChain? Build(EliminateItem listener)
    {
        var controller = listener.GetController();
        var listeners = controller?.GetListeners();
        if (controller == null || listeners == null) return null;
        var items = listeners.Where(l => l != null && l.GetCell() != null).Select(l => l!).ToList();
        if (items.Count == 0) return null;
        items.Sort(CompareByCell);
        var chain = new FallChain { chainController = controller, chainItems = items.ToArray() };
        int n = items.Count;
        var head = items[0];
        var hp = head.GameObject.WorldPosition;
        chain.itemOffsets = items.Select(i => i.GameObject.WorldPosition - hp).ToArray();
        chain.controllerOffset = controller.GameObject.WorldPosition - hp;
        var grid = new int[EliminateMatcher.Rows, EliminateMatcher.Cols];
        for (int r = 0; r < EliminateMatcher.Rows; r++) for (int c = 0; c < EliminateMatcher.Cols; c++) grid[r, c] = -1;
        // Maps each cell to its sorted index, so the loop below finds a lower neighbour without
        // searching.
        for (int k = 0; k < n; k++) { var cl = items[k].GetCell()!; grid[cl.hIndex, cl.wIndex] = k; }
        chain.belowIndex = new int[n];
        chain.cellOffsets = new int[n, 2];
        chain.columnHeight = new int[n];
        var hc = head.GetCell()!;
        var ctlCell = controller.GetCell();
        // A 2x2 block on rows 3-4, columns 5-6 sorts to (3,5), (3,6), (4,5), (4,6). That gives
        // belowIndex -1, -1, 0, 1, row offsets 0, 0, 1, 1 and columnHeight 2 throughout.
        for (int k = 0; k < n; k++)
        {
            var cl = items[k].GetCell()!;
            chain.belowIndex[k] = cl.hIndex > 0 ? grid[cl.hIndex - 1, cl.wIndex] : -1;
            chain.cellOffsets[k, 0] = cl.hIndex - hc.hIndex;
            chain.cellOffsets[k, 1] = cl.wIndex - hc.wIndex;
            chain.columnHeight[k] = items.Count(i => i.GetCell()!.wIndex == cl.wIndex);
            // Stays 0, the head's index, when the controller has no cell or shares none with the
            // items.
            if (ctlCell != null && cl == ctlCell) chain.controllerIndex = k;
        }
        return chain;
    }

    /// <summary>
    /// Gives a controller its falling chain when its first listener falls (page build, items created in
    /// play); answers the chain, or null when the group does not fall as one.
    /// </summary>
    public static FallChain? AttachTo(EliminateItem controller)
    {
        var listeners = controller.GetListeners();
        if (listeners.Count == 0 || listeners[0] is not { enableFall: true } first) return null;
        var chain = Build(first);
        // Also stores a null result, which replaces any chain set before.
        controller.SetFallChain(chain);
        return chain;
    }

    public EliminateItem GetHead() => chainItems[0];

    /// <summary>
    /// Reads the cells the items hold now, unlike BottomRowCount, which uses the offsets from build
    /// time.
    /// </summary>
    public List<GridCell> GetBottomRowCells()
    {
        var list = new List<GridCell>();
        var hc = chainItems[0].GetCell();
        if (hc == null) return list;
        list.Add(hc);
        for (int k = 1; k < chainItems.Length; k++)
            if (chainItems[k].GetCell() is { } c && c.hIndex == hc.hIndex) list.Add(c);
        return list;
    }

    /// <summary>The items in the head's row (the head first); the sort puts them at the front.</summary>
    public int BottomRowCount()
    {
        int n = 1;
        while (n < chainItems.Length && cellOffsets[n, 0] == 0) n++;
        return n;
    }

    /// <summary>
    /// Sets positions from the head plus fixed offsets rather than adding steps, so errors don't
    /// build up over frames.
    /// </summary>
    public void AlignToHead()
    {
        var head = chainItems[0];
        if (head.GameObject.IsDestroyed) return;
        var hp = head.GameObject.WorldPosition;
        for (int k = 1; k < chainItems.Length; k++)
            if (!chainItems[k].GameObject.IsDestroyed) chainItems[k].GameObject.WorldPosition = hp + itemOffsets[k];
        if (chainController != null && !chainController.GameObject.IsDestroyed) chainController.GameObject.WorldPosition = hp + controllerOffset;
    }

    public void StartFallOthers()
    {
        for (int k = 1; k < chainItems.Length; k++) chainItems[k].StartFall(false);
    }

    public void FinishFallOthers(float speed)
    {
        for (int k = 1; k < chainItems.Length; k++)
            if (!chainItems[k].GameObject.IsDestroyed && chainItems[k].GameObject.ActiveInHierarchy) chainItems[k].FinishFall(speed);
    }

    /// <summary>
    /// Items that hold no cell are skipped.
    /// </summary>
    public void DetachOthers(float speed)
    {
        for (int k = 1; k < chainItems.Length; k++) chainItems[k].GetCell()?.DetachItem(chainItems[k], speed);
    }
}

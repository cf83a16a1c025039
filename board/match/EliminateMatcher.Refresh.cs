/*
 * Plans a refresh of the colour pieces when the board needs a new arrangement. Refresh gathers the
 * uncovered colour pieces, finds slots that form a hint shape or else a ready line, fills three of
 * them with one colour, and deals the other pieces at random over the remaining cells. The colour
 * lists and the cell and piece pools are consumed along the way, so the order of these steps
 * matters. The outcome is a list of from-to records, and no piece changes cell here.
 */
using Match3.Engine;

namespace Match3.Board;

internal sealed partial class EliminateMatcher
{
    /// <summary>Random index among n, drawn as the refresh does: [0, 2n) modulo n.</summary>
    int PickIndex(int n) => Rng.Range(0, 2 * n) % n;

    bool IsRefreshable(GridCell? cell) =>
        cell != null && cell.GetTopCover() == null && !cell.IsCovered() && cell.GetMiddleItem() is { } p && IsColour(p.itemType);

    /// <summary>
    /// Fills byColour as a side effect, adding a list for a colour that has none yet.
    /// </summary>
    internal void BuildRefreshMasks(out int[] masks, GridCell?[,] cells, Dictionary<EliminateItemType, List<EliminateItem>> byColour)
    {
        masks = new int[Rows];
        for (int r = 0; r < Rows; r++)
        {
            int m = 0;
            for (int c = Cols - 1; c >= 0; c--)
            {
                // The shift comes before the test so that a skipped cell still uses up its bit.
                // Walking the columns downwards leaves column c at bit c: pieces in columns 0 and
                // 2 alone give 5.
                m <<= 1;
                var cell = cells[r, c];
                if (!IsRefreshable(cell)) continue;
                m |= 1;
                var piece = cell!.GetMiddleItem()!;
                var colour = piece.GetItemType();
                if (!byColour.TryGetValue(colour, out var list)) byColour[colour] = list = new List<EliminateItem>();
                list.Add(piece);
            }
            masks[r] = m;
        }
    }

    /// <summary>
    /// Returns the first fit, scanning from the top left. byColour is filled even when the answer
    /// is false.
    /// </summary>
    internal bool FindRefreshSlots(Dictionary<EliminateItemType, List<EliminateItem>> byColour, out GridCell[] slots)
    {
        slots = Array.Empty<GridCell>();
        var cells = Cells;
        if (cells == null) return false;
        BuildRefreshMasks(out var masks, cells, byColour);
        var shapes = MatchShapes.MakeMatchHintShapes();
        for (int r = 0; r < Rows; r++)
            for (int s = 0; s < Cols; s++)
                foreach (var shape in shapes)
                {
                    if (!ShapeFits(masks, shape.rowMasks, r, s)) continue;
                    int tr = r + shape.targetCell[0], tc = s + shape.targetCell[1];
                    // The target cell must hold a movable colour piece as well, since the row
                    // masks alone do not test it.
                    if (!OnBoard(tr, tc) || !IsRefreshable(cells[tr, tc])) continue;
                    slots = CellsOf(cells, shape.rowMasks, r, s);
                    return true;
                }
        // No hint shape fits, so settle for a place where the match shape itself fits.
        var line = synthesisShapes.Length > 0 ? synthesisShapes[^1] : MatchShapes.MakeMatchShape();
        for (int r = 0; r < Rows; r++)
            for (int s = 0; s < Cols; s++)
                for (int v = 0; v < line.VariantCount; v++)
                {
                    if (!VariantFits(masks, line, v, r, s)) continue;
                    slots = CellsOf(cells, VariantRows(line, v), r, s);
                    return true;
                }
        return false;
    }

    internal static int[] VariantRows(SynthesisShape shape, int v)
    {
        var rows = new int[shape.RowCount];
        for (int l = 0; l < rows.Length; l++) rows[l] = shape.variantRows[v, l];
        return rows;
    }

    static GridCell[] CellsOf(GridCell?[,] cells, int[] rowMasks, int r, int s)
    {
        var list = new List<GridCell>();
        for (int l = 0; l < rowMasks.Length && r + l < Rows; l++)
        {
            // Moves the shape to start column s: a row mask of 5 at s = 2 becomes 20, which is
            // columns 2 and 4. Bits past the last column are dropped.
            int bits = rowMasks[l] << s;
            for (int c = s; c < Cols; c++)
                if ((bits & (1 << c)) != 0 && cells[r + l, c] is { } cell) list.Add(cell);
        }
        return list.ToArray();
    }

    /// <summary>Colours that can take part: on-board colours and, per filled cell, its spawner's colours.</summary>
    List<EliminateItemType> RefreshColourList(GridCell?[,] cells)
    {
        var list = new List<EliminateItemType>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                var cell = cells[r, c];
                var piece = cell?.GetMiddleItem();
                if (piece == null) continue;
                var t = piece.GetItemType();
                if (IsColour(t) && !list.Contains(t)) list.Add(t);
                var spawner = cell!.FeedingSpawner();
                if (spawner == null) continue;
                foreach (var st in spawner.GetColourSpawnTypes()) if (!list.Contains(st)) list.Add(st);
            }
        return list;
    }

    public bool Refresh(out List<EliminateRefreshInfo> plan)
    {
        plan = new List<EliminateRefreshInfo>();
        var cells = Cells;
        if (cells == null) return false;
        var colours = RefreshColourList(cells);
        var byColour = new Dictionary<EliminateItemType, List<EliminateItem>>();
        // Gives spawner-only colours an empty list, so the later lookups by colour do not fail on
        // a missing key.
        foreach (var c in colours) byColour[c] = new List<EliminateItem>();
        if (!FindRefreshSlots(byColour, out var slots) || slots.Length < 3)
        {
            Log.Debug("<color=red>需要刷新，但是居然找不到刷新的三个槽</color>");
            return false;
        }
        // The pool must be built before the slots are filled, because filling takes pieces out of
        // byColour and their old cells have to stay available as destinations.
        var cellPool = new List<GridCell>();
        foreach (var c in colours) foreach (var p in byColour[c]) if (p.GetCell() is { } pc) cellPool.Add(pc);
        FillRefreshSlots(byColour, plan, slots, colours);
        foreach (var s in slots) cellPool.Remove(s);
        var piecePool = new List<EliminateItem>();
        foreach (var c in colours) piecePool.AddRange(byColour[c]);
        DealRemainingPieces(cellPool, piecePool, plan, colours);
        return true;
    }

    internal void FillRefreshSlots(Dictionary<EliminateItemType, List<EliminateItem>> byColour, List<EliminateRefreshInfo> plan,
        GridCell[] slots, List<EliminateItemType> colours)
    {
        EliminateItemType colour = EliminateItemType.None;
        // The first colour with three pieces wins; only when there is none is a colour drawn and
        // topped up with new, inactive pieces.
        foreach (var c in colours) if (byColour[c].Count >= 3) { colour = c; break; }
        var created = new HashSet<EliminateItem>();
        if (colour == EliminateItemType.None)
        {
            colour = colours[PickIndex(colours.Count)];
            var list = byColour[colour];
            for (int n = list.Count; n < 3; n++)
            {
                var made = CreatePiece(colour);
                if (made == null) break;
                made.GameObject.SetActive(false);
                created.Add(made);
                list.Add(made);
            }
        }
        var pieces = byColour[colour];
        // Counts down so that removing piece k does not shift the ones still to be taken. An index
        // with no piece, left when creation failed, is skipped.
        for (int k = 2; k >= 0; k--)
        {
            if (k >= pieces.Count) continue;
            var piece = pieces[k];
            pieces.RemoveAt(k);
            plan.Add(new EliminateRefreshInfo { item = piece, fromG = created.Contains(piece) ? null : piece.GetCell(), toG = slots[k] });
        }
    }

    EliminateItem? CreatePiece(EliminateItemType colour)
    {
        if (manager == null) return null;
        var go = manager.CreateItemObject(EliminateConstant.GetItemAssetName(colour, manager.IsBabyTargetType(colour)), colour);
        return go?.GetComponent<EliminateItem>();
    }

    /// <summary>
    /// Empties cellPool and piecePool as it pairs them, and may deal a piece its own cell. Created
    /// pieces cause a surplus: of 20 pieces on 20 cells, two placed with one new piece leave 18
    /// pieces for 17 cells, so one gets a null toG.
    /// </summary>
    internal void DealRemainingPieces(List<GridCell> cellPool, List<EliminateItem> piecePool, List<EliminateRefreshInfo> plan, List<EliminateItemType> colours)
    {
        while (cellPool.Count > 0 && piecePool.Count > 0)
        {
            int ci = PickIndex(cellPool.Count);
            var cell = cellPool[ci];
            cellPool.RemoveAt(ci);
            int pi = PickIndex(piecePool.Count);
            var piece = piecePool[pi];
            piecePool.RemoveAt(pi);
            plan.Add(new EliminateRefreshInfo { item = piece, fromG = piece.GetCell(), toG = cell });
        }
        foreach (var piece in piecePool) plan.Add(new EliminateRefreshInfo { item = piece, fromG = piece.GetCell(), toG = null });
    }
}

/*
 * AddRegion turns a record into a JigsawRegion with a panel, hidden pieces and slot states, and
 * FinishSetup sorts the regions and puts marker items on their cells. SendPiece reserves a slot at
 * once and starts Flight, which moves a temporary sprite and reveals the real piece on landing.
 * The last landing starts CompleteRegion, which removes the region and counts the goal. Init must
 * come first because it empties the region list, then AddRegion, FinishSetup and SendPiece. The
 * routines raise the changed flag on each animated frame, and ConsumeChangedFlag reads and clears
 * it.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// A slot goes from Empty to Lock when a piece is sent to it, and to Fill when that piece lands.
/// </summary>
internal enum JigsawSlotState { Empty = 0, Lock = 1, Fill = 2 }

/// <summary>One rectangle of the page's picture puzzle.</summary>
internal sealed class JigsawRegion
{
    /// <summary>
    /// The index is the order of creation and does not change when the regions are sorted.
    /// </summary>
    public int index, orderValue;
    public GameObject? root, pieceRoot, panel;
    /// <summary>
    /// The arrays from here to slotStates run in parallel: one index, in SlotOrder's sequence,
    /// means the same slot in each.
    /// </summary>
    public GridCell?[] cells = Array.Empty<GridCell?>();
    public (int h, int w)[] slotCells = Array.Empty<(int, int)>();
    public GameObject?[] pieces = Array.Empty<GameObject?>();
    public JigsawSlotState[] slotStates = Array.Empty<JigsawSlotState>();
    public List<EliminateItem> listenerItems = new();
    /// <summary>
    /// Slots not yet reserved. It falls as pieces are sent, not as they land, and becomes -1 once
    /// completion has begun.
    /// </summary>
    public int emptyCount;
}

/// <summary>
/// The page's jigsaw: regions of cells, each with a panel of empty slots. A destroyed `JigsawBox`
/// sends a piece into a random empty slot of the first unfinished region; a full region plays out,
/// removes its markers and counts one `Jigsaw` goal.
/// </summary>
internal sealed class EliminateJigsaw : Component
{
    public EliminateItemLayer itemLayer = EliminateItemLayer.Up1;
    public Vector2 panelMargin = new(0.08f, 0.08f), cellPitch = new(0.76f, 0.76f), panelOffset = new(0, -0.01f);
    public float animaTime = 1.4f, animaPanelHideDelay = 0.8f;
    public float popTime = 0.35f;   // the piece pops up at the box before it flies
    EliminateManager? manager;
    GridCell?[,]? grid;
    public readonly List<JigsawRegion> regions = new();
    bool changed;

    public void Init(EliminateManager? m, GridCell?[,]? cells) { manager = m; grid = cells; regions.Clear(); }

    /// <summary>Slot cells of a region in slot order: corners, top and bottom edges, left and right edges, then the inside row by row.</summary>
    public static List<(int h, int w, string kind)> SlotOrder(int top, int left, int width, int height)
    {
        // Rows count upward, so the bottom row has the smaller number. Top 5, left 2, size 3 by 3
        // gives rows 3 to 5 and columns 2 to 4: four corners, (5,3), (3,3), (4,2), (4,4), then
        // (4,3). The corners are added unconditionally, so width and height must be at least 2.
        int bottom = top - height + 1, right = left + width - 1;
        var list = new List<(int, int, string)>
        {
            (top, left, "LeftTop"), (top, right, "RightTop"), (bottom, left, "LeftBottom"), (bottom, right, "RightBottom"),
        };
        if (width >= 3)
        {
            for (int c = left + 1; c < right; c++) list.Add((top, c, "Top"));
            for (int c = left + 1; c < right; c++) list.Add((bottom, c, "Bottom"));
        }
        if (height >= 3)
        {
            for (int r = top - 1; r > bottom; r--) list.Add((r, left, "Left"));
            for (int r = top - 1; r > bottom; r--) list.Add((r, right, "Right"));
        }
        if (height >= 3 && width >= 3)
            for (int r = top - 1; r > bottom; r--)
                for (int c = left + 1; c < right; c++) list.Add((r, c, "Center"));
        return list;
    }

    /// <summary>
    /// Asks the manager first, then the grid's own cell, and falls back to the computed page
    /// position.
    /// </summary>
    Vector3 CellPosition(int h, int w) => manager?.GetCellPosition(h, w) ?? (grid != null && h >= 0 && w >= 0 && h < grid.GetLength(0) && w < grid.GetLength(1) && grid[h, w] is { } c ? c.GameObject.WorldPosition : PageGeometry.CellLocal(h, w));

    public void AddRegion(IEliminateItemData record)
    {
        if (record is not EliminateItemData data) return;
        var cd = record.collectData;
        // A record without collect data becomes a 2 by 2 region with order value 0.
        int width = cd?.width ?? 2, height = cd?.height ?? 2;
        int top = data.gridH, left = data.gridW;
        var region = new JigsawRegion { index = regions.Count, orderValue = cd?.count ?? 0 };
        var order = SlotOrder(top, left, width, height);
        region.root = new GameObject(Host, "region" + region.index, GameObject);
        // The midpoint of two opposite corner cells is the centre of the rectangle.
        region.root.WorldPosition = (CellPosition(top, left) + CellPosition(top - height + 1, left + width - 1)) * 0.5f;
        region.pieceRoot = new GameObject(Host, "pieces", region.root);
        var panel = ObstacleTemplates.Sprite(Host, "panel", region.root, "JigsawPanel", new Vector3(panelOffset, 0), 1 + region.index, layer: "EItemTop");
        // With the default margin and pitch, a region 3 wide and 2 high gets a panel of 2.36 by
        // 1.60.
        panel.Size = new Vector2(panelMargin.X + cellPitch.X * width, panelMargin.Y + cellPitch.Y * height);
        panel.DrawMode = SpriteDrawMode.Sliced;
        region.panel = panel.GameObject;
        int n = order.Count;
        region.cells = new GridCell?[n];
        region.slotCells = new (int, int)[n];
        region.pieces = new GameObject?[n];
        region.slotStates = new JigsawSlotState[n];
        for (int i = 0; i < n; i++)
        {
            var (h, w, _) = order[i];
            region.slotCells[i] = (h, w);
            // A slot off the grid keeps a null cell: it gets no marker but still has a piece and
            // counts as empty.
            region.cells[i] = grid != null && h >= 0 && w >= 0 && h < grid.GetLength(0) && w < grid.GetLength(1) ? grid[h, w] : null;
            // one picture over the region: each piece takes its colour from where it lies
            float u = width > 1 ? (w - left) / (float)(width - 1) : 0, v = height > 1 ? (top - h) / (float)(height - 1) : 0;
            // Created inactive; Flight shows it when its slot is filled.
            var piece = ObstacleTemplates.Sprite(Host, "piece" + i, region.pieceRoot, "JigsawPiece", Vector3.Zero, 10 + region.index, active: false, layer: "EItemTop");
            piece.GameObject.WorldPosition = CellPosition(h, w);
            piece.Color = ObstacleArt.PictureColour(u, v);
            region.pieces[i] = piece.GameObject;
        }
        region.emptyCount = n;
        regions.Add(region);
    }

    /// <summary>
    /// Higher order values come first and ties go to the earlier region: values 1, 3, 3 are played
    /// as regions 1, 2, 0. The tie-break matters because List.Sort does not keep equal elements in
    /// order.
    /// </summary>
    public static int CompareRegions(JigsawRegion a, JigsawRegion b) =>
        a.orderValue != b.orderValue ? b.orderValue.CompareTo(a.orderValue) : a.index.CompareTo(b.index);

    public void FinishSetup()
    {
        regions.Sort(CompareRegions);
        foreach (var region in regions)
            foreach (var cell in region.cells)
            {
                // A cell that already has an item on this layer gets no marker, though its slot is
                // filled like the others.
                if (cell == null || cell.GetItem(itemLayer) != null) continue;
                var go = manager?.CreateItemObject(EliminateConstant.GetItemAssetName(T.JigsawListener, manager.IsBabyTargetType(T.JigsawListener)), T.JigsawListener);
                var marker = go?.GetComponent<EliminateItem>();
                if (marker == null) continue;
                marker.itemType = T.JigsawListener;
                cell.PlaceItem(marker, true, false, true);
                region.listenerItems.Add(marker);
            }
    }

    /// <summary>
    /// The filter keeps the -1 of a completing region out of the sum. Pieces in flight are no
    /// longer counted.
    /// </summary>
    public int RemainingPieces() => regions.Where(r => r.emptyCount > 0).Sum(r => r.emptyCount);

    public bool ConsumeChangedFlag() { bool c = changed; changed = false; return c; }

    public void SendPiece(EliminateItem item)
    {
        // A region whose slots are all reserved is passed over even while its pieces are still
        // flying, so the next box already feeds the next region.
        var region = regions.FirstOrDefault(r => r.emptyCount > 0);
        if (region == null) return;
        var random = manager?.Random ?? Host.Random;
        // Picks the k-th empty slot, counted from 0: with Empty, Lock, Empty, Empty and k = 1, the
        // scan stops at slot 2.
        int k = random.Range(0, region.emptyCount);
        int slot = -1;
        for (int i = 0, seen = 0; i < region.slotStates.Length; i++)
            if (region.slotStates[i] == JigsawSlotState.Empty && seen++ == k) { slot = i; break; }
        if (slot < 0) return;
        // Reserved before the flight so that another box cannot choose the same slot. State and
        // count change together, because the draw above relies on emptyCount matching the Empty
        // slots.
        region.slotStates[slot] = JigsawSlotState.Lock;
        region.emptyCount--;
        var start = item.GetCell()?.GameObject.WorldPosition ?? item.Position;
        var dest = region.pieces[slot]!.WorldPosition;
        float r1 = random.Range(0.5f, 1f), r2 = random.Range(1f, 2f);
        int column = item.GetCell()?.wIndex ?? 0;
        // The curve bends right from columns below 5 and left from the others, and its control
        // point lies above the destination. From (0,0) to (2,4) in column 2, with r1 = 0.6 and r2
        // = 1.5, it is (1.6, 5.5).
        var control = new Vector3((start.X + dest.X) / 2 + (column < 5 ? r1 : -r1), dest.Y + r2, 0);
        // The two straight legs through the control point stand in for the curve's length; 10
        // units together give 1.7 seconds, with the pop time on top.
        float d1 = Vector2.Distance(new(control.X, control.Y), new(dest.X, dest.Y));
        float d2 = Vector2.Distance(new(start.X, start.Y), new(control.X, control.Y));
        // fast enough that a cascade does not wait on it for seconds
        float time = 0.5f + 0.12f * (d1 + d2);
        StartRoutine(Flight(region, slot, new Vector3(start.X, start.Y, 0), control, new Vector3(dest.X, dest.Y, 0), time));
    }

    IEnumerator<object?> Flight(JigsawRegion region, int slot, Vector3 start, Vector3 control, Vector3 dest, float time)
    {
        var piece = region.pieces[slot]!.GetComponent<SpriteRenderer>()!;
        var fly = ObstacleTemplates.Sprite(Host, "jigsaw_fly", manager?.GetEffectsRoot() ?? GameObject, "JigsawPiece", Vector3.Zero, 95, layer: "EItemTop");
        fly.Color = piece.Color;
        fly.GameObject.WorldPosition = start;
        for (float t = 0; t < popTime; t += Clock.DeltaTime)
        {
            float k = t / popTime;
            // Grows from 0 past its goal to about 0.79 and settles at 0.7, the scale at which the
            // flight below begins.
            fly.GameObject.LocalScale = Vector3.One * (0.7f * MathF.Sin(k * MathF.PI * 0.5f) + MathF.Sin(k * MathF.PI) * 0.2f);
            changed = true;
            yield return null;
        }
        for (float t = 0; t < time; t += Clock.DeltaTime)
        {
            float k = t / time, a = 1 - k;
            // A quadratic Bezier curve; at k = 0.5 it weighs start, control and destination by
            // 1/4, 1/2 and 1/4.
            fly.GameObject.WorldPosition = a * a * start + 2 * a * k * control + k * k * dest;
            fly.GameObject.LocalScale = Vector3.One * (0.7f + 0.3f * k);
            changed = true;
            yield return null;
        }
        fly.GameObject.Destroy();
        region.slotStates[slot] = JigsawSlotState.Fill;
        region.pieces[slot]!.SetActive(true);
        manager?.PlaySound("JigsawPieceLanding", dest);
        manager?.SpawnParticle("ef_jigsawland", dest);
        // Flights overlap, so a count of 0 only means that every piece was sent. The slot states
        // show that all have landed, whichever comes last.
        if (region.emptyCount == 0 && region.slotStates.All(s => s == JigsawSlotState.Fill))
        {
            region.emptyCount = -1;
            StartRoutine(CompleteRegion(region));
        }
    }

    public IEnumerator<object?> CompleteRegion(JigsawRegion region)
    {
        for (float w = 0.1f; w > 0; w -= Clock.DeltaTime) { changed = true; yield return null; }
        if (region.root != null) manager?.PlaySound("JigsawDestroy", region.root.WorldPosition);
        float elapsed = 0, hide = animaPanelHideDelay;
        while (elapsed < animaTime)
        {
            // Advanced before use, so the last pass reaches u = 1. The scale peaks at 1.12 when u
            // = 0.3, is back to 1 at 0.6 and 0.5 at 0.8, and ends at the 0.01 floor.
            elapsed += Clock.DeltaTime;
            float u = Math.Clamp(elapsed / animaTime, 0, 1);
            // the picture glows, swells a little, then shrinks away
            float v = u < 0.6f ? 1 + 0.12f * MathF.Sin(u / 0.6f * MathF.PI) : 1 - (u - 0.6f) / 0.4f;
            if (region.pieceRoot != null) region.pieceRoot.LocalScale = new Vector3(Math.Max(0.01f, v), Math.Max(0.01f, v), 1);
            hide -= Clock.DeltaTime;
            if (hide <= 0) HidePanel(region);
            changed = true;
            yield return null;
        }
        // Runs only if the panel's hide delay is longer than the animation; the defaults, 0.8
        // against 1.4, skip it.
        while (region.panel is { ActiveSelf: true })
        {
            hide -= Clock.DeltaTime;
            if (hide <= 0) HidePanel(region);
            changed = true;
            yield return null;
        }
        region.root?.Destroy();
        // Markers sit on the grid's cells, not under the region's root, so each has to be
        // destroyed separately.
        foreach (var marker in region.listenerItems) marker.DestroyOutright(-1, -1);
        manager?.CountTarget(T.Jigsaw, -1, false);
        yield return null;
    }

    void HidePanel(JigsawRegion region)
    {
        // CompleteRegion calls this on each frame after the delay runs out; this test lets the
        // particles burst only once.
        if (region.panel is not { ActiveSelf: true }) return;
        region.panel.SetActive(false);
        foreach (var p in region.pieces) if (p != null) manager?.SpawnParticle("ef_jigsawp", p.WorldPosition);
    }
}

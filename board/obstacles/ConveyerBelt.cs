using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// A conveyor belt over a chain of cells: at the end of each move round everything movable in its
/// cells travels one cell on (the last cell's contents back to the first). The contents belong to
/// their new cells from the first frame; only the drawing follows over the step.
/// </summary>
internal sealed class ConveyerBelt : Component
{
    public float speed = 1.5f;     // steps per second
    public const int SlatsPerCell = 2;

    EliminateManager? manager;
    public bool isLoop;
    public GridCell[] cells = Array.Empty<GridCell>();
    public float progress;
    public bool moving;
    readonly List<(EliminateItem item, Vector3 start, Vector3 offset, int from)> movingItems = new();
    readonly List<SpriteRenderer> slats = new();
    Vector3[] points = Array.Empty<Vector3>();

    /// <summary>Own cell first, then the path from its last listed cell to its first.</summary>
    public void Init(EliminateManager? m, GridCell own, IReadOnlyList<int> pathH, IReadOnlyList<int> pathW, GridCell?[,] grid, GameObject? root)
    {
        manager = m;
        var list = new List<GridCell> { own };
        int n = Math.Min(pathH.Count, pathW.Count);
        for (int i = n - 1; i >= 0; i--)
            if (pathH[i] >= 0 && pathH[i] < grid.GetLength(0) && pathW[i] >= 0 && pathW[i] < grid.GetLength(1) && grid[pathH[i], pathW[i]] is { } c)
                list.Add(c);
        cells = list.ToArray();
        isLoop = n > 1 && Math.Abs(pathH[0] - own.hIndex) + Math.Abs(pathW[0] - own.wIndex) == 1;
        foreach (var c in cells) c.SetOnConveyerBelt(true);
        points = cells.Select(c => c.GameObject.WorldPosition).ToArray();
        BuildSlats(root ?? GameObject);
        moving = false;
        progress = 0;
        movingItems.Clear();
    }

    static bool Stays(T t) => t is T.CoverGrass or T.CoverGrass2 or T.Tile;

    /// <summary>One step: the contents move on at once, their drawing follows.</summary>
    public void Step()
    {
        // a step that arrives while the last one is still drawn finishes that one first: one move per step
        if (moving) Settle();
        MoveContents();
        moving = true;
        progress = 0;
    }

    void MoveContents()
    {
        movingItems.Clear();
        var taken = new List<EliminateItem>[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            taken[i] = new List<EliminateItem>();
            var target = cells[(i + 1) % cells.Length];
            foreach (var item in cells[i].GetItemSlots().ToArray())
            {
                if (item == null || Stays(item.GetItemType())) continue;
                item.BeginConveyed();
                var start = item.GameObject.WorldPosition;
                movingItems.Add((item, start, target.GameObject.WorldPosition - start, i));
                cells[i].DetachItem(item, 0);
                taken[i].Add(item);
            }
        }
        for (int i = 0; i < cells.Length; i++)
            foreach (var item in taken[i]) cells[(i + 1) % cells.Length].AttachItem(item);
    }

    void Settle()
    {
        foreach (var (item, _, _, _) in movingItems)
        {
            if (item.isDestroyed || !item.GameObject.ActiveInHierarchy) continue;
            item.EndConveyed();
            item.GameObject.LocalPosition = Vector3.Zero;
            item.GameObject.LocalScale = Vector3.One;
        }
        movingItems.Clear();
        foreach (var c in cells)
        {
            manager?.MoveItemToCell(c);
            if (c.GetVaryItem() is { } vary) manager?.CollectCherry(vary);
        }
        manager?.RequestHintCheck();
        manager?.RequestGravityPass(false);
        moving = false;
        progress = 0;
        PoseSlats(0);
    }

    protected override void Update()
    {
        if (!moving) return;
        progress += Clock.DeltaTime * speed;
        if (progress >= 1) { Settle(); return; }
        AnimateItems(progress);
        PoseSlats(progress);
    }

    void AnimateItems(float p)
    {
        movingItems.RemoveAll(m => m.item.isDestroyed || !m.item.GameObject.ActiveInHierarchy);
        int last = cells.Length - 1;
        foreach (var (item, start, offset, from) in movingItems)
        {
            if (from < last || isLoop) { item.GameObject.WorldPosition = start + offset * p; continue; }
            // an open belt's last cell: its contents shrink away and grow again in the first cell
            float s = p < 0.5f ? 1 - 2 * p : 2 * (p - 0.5f);
            item.GameObject.WorldPosition = p < 0.5f ? start : start + offset;
            item.GameObject.LocalScale = new Vector3(Math.Max(0.01f, s), Math.Max(0.01f, s), 1);
        }
    }

    // Slats: chevrons along the belt that slide one cell per step.
    void BuildSlats(GameObject root)
    {
        foreach (var s in slats) s.GameObject.Destroy();
        slats.Clear();
        int count = cells.Length * SlatsPerCell;
        for (int i = 0; i < count; i++)
        {
            var r = ObstacleTemplates.Sprite(Host, "slat" + i, root, "BeltSlat", Vector3.Zero, 2, layer: "Default");
            slats.Add(r);
        }
        PoseSlats(0);
    }

    Vector3 PointAt(float u, out float angle)
    {
        int n = points.Length;
        angle = 0;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return points[0];
        float span = isLoop ? n : n - 1;
        u = ((u % span) + span) % span;
        int i = (int)MathF.Floor(u);
        float f = u - i;
        var a = points[i % n];
        var b = isLoop ? points[(i + 1) % n] : points[Math.Min(i + 1, n - 1)];
        if (!isLoop && i >= n - 1) { b = a + (a - points[n - 2]); }
        var d = b - a;
        angle = MathF.Atan2(-d.X, d.Y) * 180f / MathF.PI;
        return a + d * f;
    }

    void PoseSlats(float p)
    {
        float span = isLoop ? points.Length : Math.Max(1, points.Length - 1);
        for (int j = 0; j < slats.Count; j++)
        {
            float u = (j + 0.5f) / SlatsPerCell + p;
            if (!isLoop && u > span) u -= span;
            var at = PointAt(u, out float angle);
            var go = slats[j].GameObject;
            go.WorldPosition = at;
            go.LocalRotation = angle;
        }
    }

    // ---- piece codes: how the belt enters and leaves each of its cells ----

    static int Entry(int dh, int dw) => dh == 1 ? 1024 : dh == -1 ? 65536 : dh == 0 && dw == 1 ? 16384 : dh == 0 ? 4096 : 0;
    static int Exit(int dh, int dw) => dh == 1 ? 128 : dh == -1 ? 2 : dh == 0 && dw == 1 ? 8 : dh == 0 ? 32 : 0;

    /// <summary>Per belt cell, entry plus exit code; an open belt runs on straight past its ends.</summary>
    public static int[] PieceCodes(IReadOnlyList<(int h, int w)> belt, bool loop)
    {
        int n = belt.Count;
        if (n == 0) return Array.Empty<int>();
        var pts = new List<(int h, int w)>();
        if (loop) pts.Add(belt[n - 1]);
        else pts.Add(n > 1 ? (2 * belt[0].h - belt[1].h, 2 * belt[0].w - belt[1].w) : belt[0]);
        pts.AddRange(belt);
        if (loop) pts.Add(belt[0]);
        else pts.Add(n > 1 ? (2 * belt[n - 1].h - belt[n - 2].h, 2 * belt[n - 1].w - belt[n - 2].w) : belt[0]);
        var codes = new int[n];
        for (int k = 0; k < n; k++)
            codes[k] = Entry(pts[k + 1].h - pts[k].h, pts[k + 1].w - pts[k].w) + Exit(pts[k + 2].h - pts[k + 1].h, pts[k + 2].w - pts[k + 1].w);
        return codes;
    }

    /// <summary>The segment set a piece code draws; null keeps the template's default.</summary>
    public static string? SegmentSet(int code) => code switch
    {
        1152 => "move_line_up", 65538 => "move_line_down", 4128 => "move_line_left", 16392 => "move_line_right",
        1032 => "move_corner_up_right", 1056 => "move_corner_up_left", 65544 => "move_corner_down_right", 65568 => "move_corner_down_left",
        4098 => "move_corner_right_down", 4224 => "move_corner_right_up", 16386 => "move_corner_left_down", 16512 => "move_corner_left_up",
        _ => null,
    };

    public static void BuildTemplate(GameHost host, GameObject go) => go.AddComponent<ConveyerBelt>();
}

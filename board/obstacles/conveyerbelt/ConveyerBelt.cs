using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// A conveyor belt over a chain of cells: at the end of each move round everything movable in its
/// cells travels one cell on (the last cell's contents back to the first). The contents belong to
/// their new cells from the first frame; only the drawing follows over the step.
/// </summary>
internal sealed class ConveyerBelt : Component, IPathLaid, IMoveEndStep
{
    public float speed = 1.5f;     // steps per second

    EliminateManager? manager;
    public bool isLoop;
    public GameObject? root;
    public GridCell[] cells = Array.Empty<GridCell>();
    public float progress;
    public bool moving;
    /// <summary>The segments of every cell piece in belt order; slat j rests on segment j.</summary>
    public readonly List<EliminateConveyerBeltSegment> segments = new();
    public readonly List<GameObject> slats = new();
    public readonly List<EliminateConveyerBeltMove> pieces = new();
    public int[] bezierWeights = Array.Empty<int>();
    readonly List<(EliminateItem item, Vector3 start, Vector3 offset, int from)> movingItems = new();

    public void Lay(EliminateManager? manager, GridCell own, IReadOnlyList<int> pathH, IReadOnlyList<int> pathW, GridCell?[,] cells, GameObject? root) =>
        Init(manager, own, pathH, pathW, cells, root);

    public bool StepAtMoveEnd()
    {
        Step();
        return true;
    }

    /// <summary>Own cell first, then the path from its last listed cell to its first.</summary>
    public void Init(EliminateManager? m, GridCell own, IReadOnlyList<int> pathH, IReadOnlyList<int> pathW, GridCell?[,] grid, GameObject? pieceRoot)
    {
        manager = m;
        root = pieceRoot ?? GameObject;
        var list = new List<GridCell> { own };
        int n = Math.Min(pathH.Count, pathW.Count);
        for (int i = n - 1; i >= 0; i--)
            if (pathH[i] >= 0 && pathH[i] < grid.GetLength(0) && pathW[i] >= 0 && pathW[i] < grid.GetLength(1) && grid[pathH[i], pathW[i]] is { } c)
                list.Add(c);
        cells = list.ToArray();
        isLoop = n > 1 && Math.Abs(pathH[0] - own.hIndex) + Math.Abs(pathW[0] - own.wIndex) == 1;
        BuildSegments();
        foreach (var c in cells) c.SetOnConveyerBelt(true);
        moving = false;
        progress = 0;
        movingItems.Clear();
    }

    /// <summary>One "e_conba" piece per cell, with the segment set of the way the belt passes through it.</summary>
    void BuildSegments()
    {
        foreach (var p in pieces) if (!p.IsDestroyed) p.GameObject.Destroy();
        pieces.Clear();
        segments.Clear();
        slats.Clear();
        var codes = PieceCodes(cells.Select(c => (c.hIndex, c.wIndex)).ToArray(), isLoop);
        for (int k = 0; k < cells.Length; k++)
        {
            var go = EliminateConveyerBeltMove.Build(Host, EliminateConstant.CONVEYER_BELT_MOVE_ARROW);
            go.SetParent(root, false);
            go.WorldPosition = manager?.GetCellPosition(cells[k].hIndex, cells[k].wIndex) ?? cells[k].GameObject.WorldPosition;
            go.SetActive(true);
            var move = go.GetComponent<EliminateConveyerBeltMove>()!;
            move.SetMoveSegments(codes[k]);
            pieces.Add(move);
            segments.AddRange(move.moveSegments);
        }
        foreach (var seg in segments) { if (seg.slat != null) slats.Add(seg.slat); seg.Prepare(); }
        bezierWeights = EliminateUtility.BinomialRow(3);
        UpdateSegments();
    }

    static bool Stays(T t) => ItemTypes.Of(t).Is(ItemTypeFlags.NotCarried);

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
        RotateSlats();
    }

    protected override void Update()
    {
        if (!moving) return;
        progress += Clock.DeltaTime * speed;
        if (progress >= 1) { Settle(); return; }
        AnimateSlats();
        AnimateItems(progress);
    }

    // ---- slats ----

    /// <summary>Every slat at its own segment's rest point.</summary>
    public void UpdateSegments()
    {
        for (int j = 0; j < slats.Count && j < segments.Count; j++) Pose(slats[j], segments[j], segments[j].restT, rest: true);
    }

    // the step is done: each slat now belongs to the next segment
    void RotateSlats()
    {
        if (slats.Count > 1)
        {
            var last = slats[^1];
            slats.RemoveAt(slats.Count - 1);
            slats.Insert(0, last);
        }
        foreach (var s in slats) s.LocalScale = Vector3.One;
        UpdateSegments();
    }

    void AnimateSlats()
    {
        int n = Math.Min(slats.Count, segments.Count);
        for (int j = 0; j + 1 < n; j++) MoveSlat(slats[j], segments[j], segments[j + 1]);
        if (n == 0) return;
        if (isLoop) MoveSlat(slats[n - 1], segments[n - 1], segments[0]);
        else WrapLastSlat(slats[n - 1], segments[n - 1]);
    }

    // from the rest point of one segment to the next one's, at even speed
    void MoveSlat(GameObject slat, EliminateConveyerBeltSegment f, EliminateConveyerBeltSegment g)
    {
        float p = progress;
        float a = f.secondLength / Math.Max(1e-4f, f.secondLength + g.firstLength);
        if (p < a) Pose(slat, f, f.restT + p / a * f.remainT);
        else Pose(slat, g, (p - a) / Math.Max(1e-4f, 1 - a) * g.restT);
    }

    // an open belt's last slat shrinks away and grows again at the start
    void WrapLastSlat(GameObject slat, EliminateConveyerBeltSegment last)
    {
        float p = progress;
        if (p < 0.5f)
        {
            float s = Math.Max(0.01f, 1 - 2 * p);
            slat.LocalScale = new Vector3(s, s, 1);
            return;
        }
        var first = segments[0];
        SetWorldRotation(slat, first.AngleAt(first.restT));
        if (first.midPoint != null) slat.WorldPosition = first.midPoint.WorldPosition;
        float g = Math.Max(0.01f, 2 * (p - 0.5f));
        slat.LocalScale = new Vector3(g, g, 1);
    }

    static void SetWorldRotation(GameObject go, float degrees) => go.LocalRotation = degrees - (go.Parent?.WorldRotation ?? 0f);

    void Pose(GameObject slat, EliminateConveyerBeltSegment seg, float t, bool rest = false)
    {
        SetWorldRotation(slat, seg.AngleAt(t));
        if (rest && !seg.curved && seg.midPoint != null) { slat.WorldPosition = seg.midPoint.WorldPosition; return; }
        slat.WorldPosition = seg.PointAt(t);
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
    public static string? SegmentSet(int code)
    {
        foreach (var set in EliminateConveyerBeltMove.Sets) if (set.code == code) return set.name;
        return null;
    }

    public static void BuildTemplate(GameHost host, GameObject go) => go.AddComponent<ConveyerBelt>();
}

/// <summary>One stretch of a belt's drawn path on which a slat rests: straight, or a three-point curve.</summary>
internal sealed class EliminateConveyerBeltSegment
{
    public bool curved;
    public GameObject? startPoint, midPoint, endPoint;
    public Vector2[] controlPoints = new Vector2[3];
    public Vector3 delta;
    public float firstLength = 1f;
    public float restT = 0.5f;
    public float secondLength = 1f;
    public float remainT = 0.5f;
    public float startAngle, endAngle;
    public float angleSpan;
    public GameObject? slat;

    public void Prepare()
    {
        float sum = Math.Max(1e-4f, firstLength + secondLength);
        restT = firstLength / sum;
        remainT = secondLength / sum;
        Vector2 P(GameObject? go) => go == null ? Vector2.Zero : new Vector2(go.WorldPosition.X, go.WorldPosition.Y);
        controlPoints = new[] { P(startPoint), P(midPoint), P(endPoint) };
        delta = (endPoint?.WorldPosition ?? Vector3.Zero) - (startPoint?.WorldPosition ?? Vector3.Zero);
        angleSpan = endAngle - startAngle;
    }

    public Vector3 PointAt(float t)
    {
        if (!curved) return (startPoint?.WorldPosition ?? Vector3.Zero) + delta * t;
        var p = (1 - t) * (1 - t) * controlPoints[0] + 2 * (1 - t) * t * controlPoints[1] + t * t * controlPoints[2];
        return new Vector3(p, 0);
    }

    public float AngleAt(float t) => startAngle + t * angleSpan;
}

/// <summary>
/// The belt piece of one cell ("e_conba"): a segment set for each way a belt can pass through a
/// cell; the belt picks one by the cell's piece code.
/// </summary>
internal sealed class EliminateConveyerBeltMove : Component
{
    public EliminateConveyerBeltSegment[] moveSegments = Array.Empty<EliminateConveyerBeltSegment>();
    public readonly Dictionary<string, EliminateConveyerBeltSegment[]> sets = new();

    public void SetMoveSegments(int code)
    {
        if (ConveyerBelt.SegmentSet(code) is { } name && sets.TryGetValue(name, out var set)) moveSegments = set;
        foreach (var seg in moveSegments)
        {
            if (seg.slat == null) continue;
            seg.slat.SetParent(GameObject, true);
            seg.slat.SetActive(true);
        }
    }

    static Vector2 Way(EliminateDirection d) { var v = GridCell.DirectionVector(d); return new Vector2(v.X, v.Y); }

    // slat art points up: the angle turns it to the way of travel
    static float Heading(EliminateDirection d) => ObstacleTemplates.Heading(d);

    // the piece code (entry edge + exit edge) each set draws
    internal static readonly (int code, string name, EliminateDirection entry, EliminateDirection exit)[] Sets =
    {
        (1152, "move_line_up", EliminateDirection.Up, EliminateDirection.Up),
        (65538, "move_line_down", EliminateDirection.Down, EliminateDirection.Down),
        (4128, "move_line_left", EliminateDirection.Left, EliminateDirection.Left),
        (16392, "move_line_right", EliminateDirection.Right, EliminateDirection.Right),
        (1032, "move_corner_up_right", EliminateDirection.Up, EliminateDirection.Right),
        (1056, "move_corner_up_left", EliminateDirection.Up, EliminateDirection.Left),
        (65544, "move_corner_down_right", EliminateDirection.Down, EliminateDirection.Right),
        (65568, "move_corner_down_left", EliminateDirection.Down, EliminateDirection.Left),
        (4098, "move_corner_right_down", EliminateDirection.Left, EliminateDirection.Down),
        (4224, "move_corner_right_up", EliminateDirection.Left, EliminateDirection.Up),
        (16386, "move_corner_left_down", EliminateDirection.Right, EliminateDirection.Down),
        (16512, "move_corner_left_up", EliminateDirection.Right, EliminateDirection.Up),
    };

    /// <summary>The piece with its twelve sets, two segments each: in through one edge to the centre, out through another.</summary>
    public static GameObject Build(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        var move = go.AddComponent<EliminateConveyerBeltMove>();
        const float h = PageGeometry.HalfPitch;
        foreach (var (_, setName, entry, exit) in Sets)
        {
            var setRoot = host.CreateObject(setName, go);
            var a = -Way(entry) * h;
            var b = Way(exit) * h;
            bool turn = entry != exit;
            // a turn is the curve in, centre, out, split in halves; a line is two straight halves
            var mid = turn ? 0.25f * a + 0.25f * b : Vector2.Zero;
            float turnAngle = Heading(exit) - Heading(entry);
            if (turnAngle > 180) turnAngle -= 360;
            if (turnAngle < -180) turnAngle += 360;
            var halves = turn
                ? new[] { (a, 0.5f * a, mid, Heading(entry), Heading(entry) + turnAngle / 2), (mid, 0.5f * b, b, Heading(entry) + turnAngle / 2, Heading(entry) + turnAngle) }
                : new[] { (a, 0.5f * a, Vector2.Zero, Heading(entry), Heading(entry)), (Vector2.Zero, 0.5f * b, b, Heading(entry), Heading(entry)) };
            var set = new EliminateConveyerBeltSegment[2];
            for (int i = 0; i < 2; i++)
            {
                var (p0, p1, p2, a0, a1) = halves[i];
                GameObject Point(string n, Vector2 at) { var pt = host.CreateObject(n, setRoot); pt.LocalPosition = new Vector3(at, 0); return pt; }
                var slat = ObstacleTemplates.Sprite(host, "slat" + i, setRoot, "BeltSlat", new Vector3(p1, 0), 2, active: false, layer: "Default").GameObject;
                set[i] = new EliminateConveyerBeltSegment
                {
                    curved = turn,
                    startPoint = Point("start" + i, p0), midPoint = Point("mid" + i, p1), endPoint = Point("end" + i, p2),
                    startAngle = a0, endAngle = a1, slat = slat,
                };
            }
            move.sets[setName] = set;
        }
        move.moveSegments = move.sets["move_line_up"];
        return go;
    }
}

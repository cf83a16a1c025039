/*
 * Switches the board's fall directions between the cells' own and a wind grid, and animates arrows
 * that show the current flow. Initialize copies both direction grids, makes a hidden arrow per
 * cell and has Build work out the ripple delays. After that the owner calls Tick and TickArrows:
 * Tick counts down, flips phase, writes the new directions into the cells and raises switched,
 * which TickArrows takes as the signal to start the arrow routine. Without a switch the arrows
 * replay every ReplayPeriod. With justShow the directions stay as they are and only the arrows
 * run.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// A page's wind: a second fall direction per cell that takes turns with the cells' own at a
/// fixed interval, shown as arrows that ripple down the flow from its most upstream cells.
/// </summary>
internal sealed class WindField : Component
{
    public const float StepDelay = 0.1f;
    public const float ReplayPeriod = 10f;
    const int Rows = EliminateConstant.MAX_GRID_HEIGHT, Columns = EliminateConstant.MAX_GRID_WIDTH;

    public float interval = 100f;
    public float countdown = 100f;
    /// <summary>
    /// 0 while the cells follow their own directions, 1 while the wind's apply.
    /// </summary>
    public int phase;
    /// <summary>
    /// Sized by the wind record and capped at the board; At answers Down past the edges.
    /// </summary>
    public EliminateDirection[,] baseDirections = new EliminateDirection[0, 0];
    public EliminateDirection[,] windDirections = new EliminateDirection[0, 0];
    public bool justShow;
    public GameObject?[,] arrows = new GameObject?[Rows, Columns];
    public float[,] baseDelays = new float[Rows, Columns];
    public float[,] windDelays = new float[Rows, Columns];
    public float baseMaximum, windMaximum;
    public float arrowClock;
    /// <summary>
    /// Lowered only when TickArrows can start a run, so a switch that comes during a running ripple
    /// is kept until that one ends.
    /// </summary>
    public bool switched;
    public Routine? arrowRoutine;
    public EliminateManager? manager;
    public int arrowRuns;

    sealed class WindFlowNode
    {
        public bool visited;
        /// <summary>
        /// Steps along the flow relative to where the walk began; negative upstream until Build
        /// shifts the whole flow to start at 0.
        /// </summary>
        public int level;
        public readonly List<WindFlowNode> upstream = new(), downstream = new();
        public int row, column;
    }

    /// <summary>
    /// Must run while the cells still hold their own directions, because these are copied as the
    /// base grid that phase 0 restores.
    /// </summary>
    public void Initialize(IEliminateWindData wind, IReadOnlyList<IEliminateGridData> grids, GridCell?[,] cells, EliminateManager? controller, GameObject? arrowParent)
    {
        manager = controller;
        interval = countdown = wind.timeInterval;
        justShow = wind.isJustShow;
        var h0 = wind.H0 ?? Array.Empty<IEliminateWaveWidth>();
        // Entries past the board have no cell and read as Down anyway; a huge wind text must not size the grids.
        int rows = Math.Min(h0.Count, Rows), columns = Math.Min(rows > 0 ? h0[0].W?.Count ?? 0 : 0, Columns);
        baseDirections = new EliminateDirection[rows, columns];
        windDirections = new EliminateDirection[rows, columns];
        for (int i = 0; i < rows; i++)
        for (int j = 0; j < columns; j++)
        {
            var cell = GridCell.CellAt(cells, i, j);
            if (cell == null) { baseDirections[i, j] = windDirections[i, j] = EliminateDirection.Down; continue; }
            baseDirections[i, j] = cell.fallDirection;
            var row = h0[i].W ?? Array.Empty<EliminateDirection>();
            var w = j < row.Count ? row[j] : EliminateDirection.None;
            // Where the record has no valid direction, or its row is shorter than the first, the
            // wind keeps the cell's own direction.
            windDirections[i, j] = justShow || !EliminateConstant.IsValidDirection(w) ? cell.fallDirection : w;
        }
        switched = false;
        phase = 0;
        arrows = new GameObject?[Rows, Columns];
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
        {
            var cell = GridCell.CellAt(cells, r, c);
            if (cell == null) continue;
            var arrow = controller?.InstantiateResource(EliminateConstant.GRID_WIND) ?? new GameObject(Host, EliminateConstant.GRID_WIND);
            arrow.SetParent(arrowParent ?? GameObject);
            arrow.WorldPosition = cell.GameObject.WorldPosition;
            arrow.SetActive(false);
            arrows[r, c] = arrow;
        }
        Build(grids, baseDirections, out baseDelays, out baseMaximum);
        // Both phases share one delay array here, since their directions are equal.
        if (justShow) { windDelays = baseDelays; windMaximum = baseMaximum; }
        else Build(grids, windDirections, out windDelays, out windMaximum);
        arrowRoutine = null;
        // Already past ReplayPeriod, so the first TickArrows plays the arrows at once.
        arrowClock = ReplayPeriod * 2;
    }

    static EliminateDirection At(EliminateDirection[,] grid, int r, int c) =>
        r < grid.GetLength(0) && c < grid.GetLength(1) ? grid[r, c] : EliminateDirection.Down;

    /// <summary>Ripple delays of one direction grid: 0.1 s per step downstream of the most upstream cell.</summary>
    public static void Build(IReadOnlyList<IEliminateGridData> grids, EliminateDirection[,] directions, out float[,] delays, out float maximum)
    {
        var nodes = new WindFlowNode?[Rows, Columns];
        foreach (var g in grids)
            if (EliminateConstant.IsInGrid(g.hIndex, g.wIndex)) nodes[g.hIndex, g.wIndex] = new WindFlowNode { row = g.hIndex, column = g.wIndex };
        foreach (var g in grids)
        {
            if (!EliminateConstant.IsInGrid(g.hIndex, g.wIndex)) continue;
            var node = nodes[g.hIndex, g.wIndex]!;
            int d = (int)At(directions, g.hIndex, g.wIndex);
            // The direction's number indexes the four next-cell entries, so a value outside 0 to
            // 3, or a missing entry, leaves this cell without downstream links.
            if (d is < 0 or > 3 || d >= (g.nextGridsH?.Count ?? 0) || d >= (g.nextGridsW?.Count ?? 0)) continue;
            var hs = g.nextGridsH![d].nexts;
            var ws = g.nextGridsW![d].nexts;
            for (int j = 0; j < Math.Min(hs.Count, ws.Count); j++)
            {
                if (hs[j] == -1 || ws[j] == -1 || !EliminateConstant.IsInGrid(hs[j], ws[j])) continue;
                var next = nodes[hs[j], ws[j]];
                // The next cell can lie on the board and still not be among the level's grids.
                if (next == null) continue;
                node.downstream.Add(next);
                next.upstream.Add(node);
            }
        }
        // Walks each connected flow both ways from the first cell found, giving upstream
        // neighbours one level less and downstream ones one more. In a flow A to B to C entered at
        // B the levels are -1, 0, 1; shifted by the minimum they become 0, 1, 2, which gives
        // delays of 0, 0.1 and 0.2 s. Nodes are marked when queued, so where paths of different
        // length meet, the first to arrive sets the level.
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
        {
            var start = nodes[r, c];
            if (start == null || start.visited) continue;
            start.visited = true;
            start.level = 0;
            var queue = new Queue<WindFlowNode>();
            var walk = new List<WindFlowNode>();
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var n = queue.Dequeue();
                walk.Add(n);
                foreach (var u in n.upstream)
                    if (!u.visited) { u.visited = true; u.level = n.level - 1; queue.Enqueue(u); }
                foreach (var dn in n.downstream)
                    if (!dn.visited) { dn.visited = true; dn.level = n.level + 1; queue.Enqueue(dn); }
            }
            // Each unconnected flow starts from its own most upstream cell.
            int min = walk.Min(n => n.level);
            foreach (var n in walk) n.level -= min;
        }
        delays = new float[Rows, Columns];
        maximum = 0;
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
        {
            if (nodes[r, c] == null) continue;
            delays[r, c] = StepDelay * nodes[r, c]!.level;
            maximum = Math.Max(maximum, delays[r, c]);
        }
    }

    /// <summary>Once per frame; true when the cells' fall directions switched in this tick.</summary>
    public bool Tick(GridCell?[,] cells)
    {
        if (justShow) return false;
        countdown -= Clock.DeltaTime;
        if (countdown > 0) return false;
        // With an interval of 100 the wind takes over at about 100 s and the cells' own directions
        // return at about 200 s.
        countdown = interval;
        phase = 1 - phase;
        var grid = phase == 1 ? windDirections : baseDirections;
        for (int r = 0; r < cells.GetLength(0); r++)
        for (int c = 0; c < cells.GetLength(1); c++)
            if (cells[r, c] is { } cell) cell.SetFallDirection(At(grid, r, c));
        switched = true;
        return true;
    }

    public void TickArrows()
    {
        if (switched)
        {
            // Waits for a running ripple to end instead of cutting it off; the replay clock stands
            // still meanwhile.
            if (arrowRoutine is not { IsRunning: true })
            {
                arrowClock = 0;
                arrowRoutine = StartRoutine(WindArrowRoutine());
                switched = false;
            }
            return;
        }
        arrowClock += Clock.DeltaTime;
        if (arrowClock >= ReplayPeriod)
        {
            arrowClock = 0;
            // If a ripple is still running when the period is up, this replay is skipped and the
            // next chance comes a full period later.
            if (arrowRoutine is not { IsRunning: true }) arrowRoutine = StartRoutine(WindArrowRoutine());
        }
    }

    /// <summary>Length of the arrow animation of the current phase: its largest delay plus one second.</summary>
    public float ArrowDuration => (phase == 1 ? windMaximum : baseMaximum) + 1f;

    /// <summary>
    /// Linear interpolation between keys in ascending time, held at the first and last values
    /// outside them. AlphaKeys at 0.55 is halfway from 0.4 to 0.1, so 0.25.
    /// </summary>
    static float Curve(float t, (float t, float v)[] keys)
    {
        if (t <= keys[0].t) return keys[0].v;
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].t)
            {
                float u = (t - keys[i - 1].t) / (keys[i].t - keys[i - 1].t);
                return keys[i - 1].v + (keys[i].v - keys[i - 1].v) * u;
            }
        return keys[^1].v;
    }

    /// <summary>
    /// Zero at both ends, so an arrow fades in and out without a jump.
    /// </summary>
    static readonly (float, float)[] AlphaKeys = { (0, 0), (0.4f, 0.4f), (0.7f, 0.1f), (1, 0) };
    /// <summary>
    /// Local height of the moving sprite; as the arrow itself is rotated, this rise runs along the
    /// fall direction.
    /// </summary>
    static readonly (float, float)[] RiseKeys = { (0, -1), (0.5f, 0), (1, 1) };
    static readonly (float, float)[] ScaleKeys = { (0, 0.5f), (0.5f, 0.8f), (1, 0.5f) };

    /// <summary>Alpha each arrow shows now, for the drawing layer.</summary>
    public float[,] arrowAlpha = new float[Rows, Columns];

    IEnumerator<object?> WindArrowRoutine()
    {
        arrowRuns++;
        manager?.PlaySound("Wind", Vector3.Zero);
        // Directions, delays and length are picked once, so a switch during the run does not
        // change the ripple being shown.
        var dirs = phase == 1 ? windDirections : baseDirections;
        var delays = phase == 1 ? windDelays : baseDelays;
        float end = ArrowDuration, time = 0;
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
        {
            var a = arrows[r, c];
            if (a == null) continue;
            var show = a.Find("show");
            if (show != null) show.LocalPosition = new Vector3(0, -1, 0);
            arrowAlpha[r, c] = 0;
            a.LocalRotation = At(dirs, r, c) switch
            {
                EliminateDirection.Up => 0f, EliminateDirection.Down => 180f,
                EliminateDirection.Left => 90f, EliminateDirection.Right => -90f, _ => a.LocalRotation,
            };
            a.SetActive(true);
        }
        while (time < end)
        {
            for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var a = arrows[r, c];
                if (a == null) continue;
                // Time since this arrow's own start; it shows for one second from there. A delay
                // of 0.3 makes it visible from 0.3 to 1.3 s, and the extra second in ArrowDuration
                // lets the last arrow finish.
                float t = time - delays[r, c];
                if (t < 0 || t > 1) { arrowAlpha[r, c] = 0; continue; }
                arrowAlpha[r, c] = Curve(t, AlphaKeys);
                var show = a.Find("show");
                if (show == null) continue;
                show.LocalPosition = new Vector3(0, Curve(t, RiseKeys), 0);
                float s = Curve(t, ScaleKeys);
                show.LocalScale = new Vector3(s, s, 1);
            }
            time += Clock.DeltaTime;
            yield return null;
        }
        foreach (var a in arrows) a?.SetActive(false);
        // Lets TickArrows start a new run without waiting for the final yield.
        arrowRoutine = null;
        yield return null;
    }
}

/*
 * Runs a magnet as two indexes closing in on each other along a fixed path of cells. Init records
 * the path and draws it; an accepted hit goes to MoveHead, which queues a step for that head and
 * starts HeadRoutine if none is running. Both head routines share startIndex and endIndex, and the
 * one that finishes last with the heads adjacent runs CloseRoutine, which counts the goal and
 * destroys the controller. Positions are captured at Init, so drawing does not depend on pieces
 * that are already gone.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// A magnet laid along a path of cells: only its two heads can be hit, each counted hit moves that
/// head one cell inward and removes the listener it leaves; heads side by side close the magnet,
/// which counts 2 off the `Magnet` goal.
/// </summary>
internal sealed class EliminateMagnet : Component, IEliminateMechanism, IEliminateMechanismSetup
{
    public const string ChildName = "magnet";

    /// <summary>Binds the magnet on the controller piece's look as its mechanism.</summary>
    public static IEliminateMechanism? BindTo(EliminateItem controller) =>
        controller.BindMechanism(ChildName, new MechanismSetup(controller.manager, controller, null, null));

    public GameObject? magnetHeadStart, magnetHeadEnd;
    public LineRenderer? pathLine, pathCore;
    public float headMoveTime = 0.5f, finishDelay = 0.66f;

    EliminateManager? manager;
    EliminateItem? controllerItem;
    public EliminateItem?[] pathItems = Array.Empty<EliminateItem?>();
    Vector3[] cellPositions = Array.Empty<Vector3>();
    public int startIndex, endIndex;
    /// <summary>
    /// One entry per path cell, -1 before any hit. Since it is kept per cell, a wave already
    /// counted can count again once the head stands on another cell.
    /// </summary>
    public int[] lastWaveAt = Array.Empty<int>();
    Routine? startRoutine, endRoutine;
    /// <summary>
    /// Steps still owed to each head; MoveHead adds to them and HeadRoutine takes them off.
    /// </summary>
    public int startPending, endPending;
    bool changed;
    public bool closed;
    // where each head is drawn now; moves between cells during a routine
    Vector3 startAt, endAt;

    public bool IsMoving => startRoutine is { IsRunning: true } || endRoutine is { IsRunning: true };

    public static EliminateDirection GetDirection(GridCell a, GridCell b) =>
        b.hIndex > a.hIndex ? EliminateDirection.Up : b.hIndex < a.hIndex ? EliminateDirection.Down
        : b.wIndex > a.wIndex ? EliminateDirection.Right : EliminateDirection.Left;

    public void Setup(MechanismSetup setup) => Init(setup.manager ?? setup.piece.manager, setup.piece, setup.piece.listeners);

    public void Init(EliminateManager? m, EliminateItem controller, EliminateItem?[] path)
    {
        manager = m;
        controllerItem = controller;
        // HeadRoutine sets passed entries to null, so the magnet works on its own copy and leaves
        // the caller's array alone.
        pathItems = (EliminateItem?[])path.Clone();
        int n = pathItems.Length;
        cellPositions = pathItems.Select(p => p?.GetCell()?.GameObject.WorldPosition ?? p?.Position ?? Vector3.Zero).ToArray();
        startIndex = 0;
        endIndex = n - 1;
        lastWaveAt = Enumerable.Repeat(-1, n).ToArray();
        startPending = endPending = 0;
        startRoutine = endRoutine = null;
        closed = false;
        // An empty path has no cell to draw a head on, and the indexing below would throw.
        if (n == 0) return;
        startAt = cellPositions[0];
        endAt = cellPositions[n - 1];
        PoseHeads();
        DrawPath();
    }

    GridCell? CellOf(int i) => i >= 0 && i < pathItems.Length ? pathItems[i]?.GetCell() : null;

    public bool IsHead(EliminateItem item) =>
        pathItems.Length > 0 && !closed && (item == pathItems[startIndex] || item == pathItems[endIndex]);

    public void MoveHead(EliminateItem listener, int waveId)
    {
        // Adjacent heads have no cell left to enter. A path of five cells (indexes 0 to 4) allows
        // three steps in total, shared between the heads.
        if (endIndex - startIndex <= 1) return;
        if (listener == pathItems[startIndex])
        {
            // One wave counts once per head cell; a negative wave id skips this check, so each
            // such hit counts.
            if (waveId >= 0 && waveId == lastWaveAt[startIndex]) return;
            lastWaveAt[startIndex] = waveId;
            startPending++;
            // A running routine picks up the new pending step in its own loop; a second one would
            // move the same head twice at once.
            if (startRoutine is not { IsRunning: true }) startRoutine = StartRoutine(HeadRoutine(true));
        }
        else if (listener == pathItems[endIndex])
        {
            if (waveId >= 0 && waveId == lastWaveAt[endIndex]) return;
            lastWaveAt[endIndex] = waveId;
            endPending++;
            if (endRoutine is not { IsRunning: true }) endRoutine = StartRoutine(HeadRoutine(false));
        }
    }

    /// <summary>
    /// Counts the cells strictly between the heads: a fresh path of five gives 4 - 0 - 1 = 3, and
    /// adjacent heads give 0.
    /// </summary>
    public int RemainingLength() => Math.Max(0, endIndex - startIndex - 1);

    /// <summary>
    /// Calls back with progress rising from 0 and ends with exactly 1, whatever the frame times.
    /// Each waiting frame also raises the changed flag.
    /// </summary>
    IEnumerator<object?> Wait(float seconds, Action<float>? each = null)
    {
        for (float t = seconds; t > 0; t -= Clock.DeltaTime)
        {
            changed = true;
            each?.Invoke(1 - t / seconds);
            yield return null;
        }
        each?.Invoke(1);
    }

    IEnumerator<object?> HeadRoutine(bool start)
    {
        int step = start ? 1 : -1;
        int cur = start ? startIndex : endIndex;
        while ((start ? startPending : endPending) > 0 && endIndex - startIndex > 1)
        {
            // The index moves before the animation, which claims the cell at once. With three
            // cells and both heads hit, the first to step makes the gap 1 and the other's loop
            // does not start.
            if (start) { startIndex++; startPending--; } else { endIndex--; endPending--; }
            var from = cellPositions[cur];
            var to = cellPositions[cur + step];
            manager?.PlaySound("MagnetMove", from);
            // The step is split in two so the left cell can be cleared midway. Easing runs over
            // the whole step, 0 to 0.5 here and 0.5 to 1 below, so the head does not jump between
            // halves.
            var first = Wait(headMoveTime * 0.5f, k => SetHead(start, Vector3.Lerp(from, to, Ease(k * 0.5f))));
            while (first.MoveNext()) yield return first.Current;
            // The passed piece goes when the head is halfway out, and the gravity pass is
            // requested after it is gone.
            if (pathItems[cur] is { } passed) passed.DestroyOutright(-1, -1);
            pathItems[cur] = null;
            manager?.RequestGravityPass(false);
            cur += step;
            var second = Wait(headMoveTime * 0.5f, k => SetHead(start, Vector3.Lerp(from, to, Ease(0.5f + k * 0.5f))));
            while (second.MoveNext()) yield return second.Current;
        }
        // Clearing its own field tells the other head's routine that this one is done, which the
        // closing test below relies on.
        if (start) startRoutine = null; else endRoutine = null;
        // the head that ends last closes the magnet
        if (endIndex - startIndex == 1 && !closed && (start ? endRoutine : startRoutine) == null)
        {
            var close = CloseRoutine();
            while (close.MoveNext()) yield return close.Current;
        }
    }

    /// <summary>
    /// Smooth start and stop: 0, 0.5 and 1 map to themselves, while 0.25 gives about 0.16.
    /// </summary>
    static float Ease(float k) => k * k * (3 - 2 * k);

    void SetHead(bool start, Vector3 at)
    {
        if (start) startAt = at; else endAt = at;
        PoseHeads();
        DrawPath();
    }

    IEnumerator<object?> CloseRoutine()
    {
        if (closed) yield break;
        // Set before the first wait, so IsHead refuses hits while the closing animation plays.
        closed = true;
        var a = CellOf(startIndex);
        var b = CellOf(endIndex);
        var mid = (cellPositions[startIndex] + cellPositions[endIndex]) * 0.5f;
        // A missing cell counts as not the same row and plays the vertical ending.
        bool sameRow = a != null && b != null && a.hIndex == b.hIndex;
        controllerItem?.itemAnimator?.PlayState(sameRow ? "endHorizon" : "endVertical");
        manager?.PlaySound("MagnetDestroy", mid);
        manager?.SpawnParticle("ef_magnet", mid);
        var s0 = startAt; var e0 = endAt;
        var wait = Wait(finishDelay, k =>
        {
            // The snap ends a third of the way through the delay, about 0.22 s of 0.66, and brings
            // each head 55% of the way to the middle. The fade takes the last 40%: at k = 0.8 the
            // heads are half transparent.
            float snap = Ease(Math.Min(1, k * 3));
            startAt = Vector3.Lerp(s0, mid, snap * 0.55f);
            endAt = Vector3.Lerp(e0, mid, snap * 0.55f);
            PoseHeads();
            float fade = Math.Clamp((k - 0.6f) / 0.4f, 0, 1);
            foreach (var r in HeadRenderers()) r.Alpha = 1 - fade;
        });
        while (wait.MoveNext()) yield return wait.Current;
        magnetHeadStart?.SetActive(false);
        magnetHeadEnd?.SetActive(false);
        manager?.CountTarget(T.Magnet, -2, false);
        controllerItem?.DestroyOutright(-1, -1);
        manager?.RequestGravityPass(false);
    }

    IEnumerable<SpriteRenderer> HeadRenderers()
    {
        foreach (var h in new[] { magnetHeadStart, magnetHeadEnd })
            if (h?.GetComponent<SpriteRenderer>() is { } r) yield return r;
    }

    // Heads face inward: the art points up, turned toward the next cell of the path.
    void PoseHeads()
    {
        // A single cell has no inward direction. The index clamps keep both neighbour lookups
        // inside the path.
        if (pathItems.Length < 2) return;
        Pose(magnetHeadStart, startAt, cellPositions[Math.Min(startIndex + 1, pathItems.Length - 1)] - cellPositions[startIndex]);
        Pose(magnetHeadEnd, endAt, cellPositions[Math.Max(endIndex - 1, 0)] - cellPositions[endIndex]);
    }

    static void Pose(GameObject? head, Vector3 at, Vector3 inward)
    {
        if (head == null) return;
        head.WorldPosition = at;
        // Zero degrees is up, so an inward vector pointing right gives -90. A near-zero vector
        // keeps the previous rotation.
        if (inward.LengthSquared() > 1e-6f) head.LocalRotation = MathF.Atan2(-inward.X, inward.Y) * 180f / MathF.PI;
    }

    // The bar between the heads runs through the path cells still held.
    void DrawPath()
    {
        if (pathLine == null || pathItems.Length < 2) return;
        var pts = new List<Vector3> { startAt };
        // Both head cells are left out because the moving head positions stand in for them at the
        // ends of the line.
        for (int i = startIndex + 1; i < endIndex; i++) pts.Add(cellPositions[i]);
        pts.Add(endAt);
        pathLine.SetPositions(pts);
        pathCore?.SetPositions(pts);
    }

    public void PlayLightningShake() { foreach (var h in new[] { magnetHeadStart, magnetHeadEnd }) if (h != null) h.LocalScale = new Vector3(1.12f, 1.12f, 1); }
    public void StopLightningShake() { foreach (var h in new[] { magnetHeadStart, magnetHeadEnd }) if (h != null) h.LocalScale = Vector3.One; }

    // ---- the obstacle contract ----
    public int RemainingCount() => RemainingLength();
    public bool ConsumeChangedFlag() { bool c = changed; changed = false; return c; }
    /// <summary>
    /// Entries are null where a head has passed, so callers must expect gaps.
    /// </summary>
    public IReadOnlyList<EliminateItem?> Listeners() => pathItems;
    public bool AcceptsListenerHit(EliminateItem listener, T source) => IsHead(listener);
    public void OnListenerHit(EliminateItem listener, T source, int waveId) => MoveHead(listener, waveId);
    public void ResetTurn() { }
    public void OnTouched() { }

    static LineRenderer PathLine(GameHost host, string name, GameObject root, int order, float width, string color)
    {
        var line = host.CreateObject(name, root).AddComponent<LineRenderer>();
        line.SortingLayerName = "EItemTop";
        line.SortingOrder = order;
        line.StartWidth = line.EndWidth = width;
        line.StartColor = line.EndColor = Colors.Hex(color);
        return line;
    }

    public static void BuildTemplate(GameHost host, GameObject show)
    {
        var root = host.CreateObject(ChildName, show);
        var m = root.AddComponent<EliminateMagnet>();
        // The thin core is sorted just above the wide bar, and both heads lie above the two lines.
        m.pathLine = PathLine(host, "path", root, 5, 0.3f, "#5B6275");
        m.pathCore = PathLine(host, "path_core", root, 6, 0.12f, "#C9D1E3");
        m.magnetHeadStart = ObstacleTemplates.Sprite(host, "head_start", root, "MagnetHeadRed", Vector3.Zero, 20).GameObject;
        m.magnetHeadEnd = ObstacleTemplates.Sprite(host, "head_end", root, "MagnetHeadBlue", Vector3.Zero, 20).GameObject;
    }
}

using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// A milk conveyor: a belt of slots along a path, each slot a listener that starts as a box; a hit
/// opens the box into a bottle, the next collects the bottle for the `MilkConveyer` goal. After every
/// round the slots advance one cell (the last back to the first); when every box and bottle has been
/// hit the conveyor clears and its controller is struck as by a bomb.
/// </summary>
internal sealed class EliminateMilkConveyer : Component, IEliminateMechanism, IEliminateMechanismSetup
{
    public const string ChildName = "milk_conveyer";
    public const int Box = 2, Bottle = 1;

    public float moveTime = 0.67f;
    public LineRenderer? beltLine, beltEdge;

    EliminateManager? manager;
    EliminateItem? controllerItem;
    public bool isLoop;
    public GridCell[] cells = Array.Empty<GridCell>();
    readonly Dictionary<GridCell, int> cellIndex = new();
    public EliminateDirection[] directions = Array.Empty<EliminateDirection>();
    public int remaining;
    public int pendingSteps;
    Routine? advanceRoutine;
    bool changed;

    public bool IsShown => GameObject.ActiveSelf;

    public void Setup(MechanismSetup setup) =>
        Init(setup.manager ?? setup.piece.manager, setup.piece, setup.piece.listeners.Select(l => l?.GetCell()).OfType<GridCell>().ToArray(), setup.flag);

    public void Init(EliminateManager? m, EliminateItem controller, GridCell[] path, bool loop)
    {
        manager = m;
        controllerItem = controller;
        cells = path;
        isLoop = loop;
        cellIndex.Clear();
        for (int i = 0; i < cells.Length; i++) cellIndex[cells[i]] = i;
        int n = cells.Length;
        directions = new EliminateDirection[n];
        for (int i = 0; i + 1 < n; i++) directions[i] = EliminateUtility.DirectionBetween(cells[i].hIndex, cells[i].wIndex, cells[i + 1].hIndex, cells[i + 1].wIndex);
        if (n > 1) directions[n - 1] = loop ? EliminateUtility.DirectionBetween(cells[n - 1].hIndex, cells[n - 1].wIndex, cells[0].hIndex, cells[0].wIndex) : directions[n - 2];
        remaining = 2 * n;
        pendingSteps = 0;
        advanceRoutine?.Stop();
        advanceRoutine = null;
        GameObject.SetActive(true);
        DrawBelt();
    }

    public int GetRemainingCount() => remaining;

    public void OnMilkItemHit(EliminateItem listener)
    {
        if (listener.GetCell() is not { } cell || !cellIndex.ContainsKey(cell)) return;
        var at = cell.GameObject.WorldPosition;
        switch (listener.lifeIndex)
        {
            case Box:
                remaining--;
                manager?.SpawnParticle("ef_milk_con_box", at);
                manager?.PlaySound("MilkConveyerBox", at);
                break;
            case Bottle:
                remaining--;
                manager?.SpawnParticle("ef_milk_con_bottle", at);
                manager?.CountTarget(T.MilkConveyer, -1, false);
                manager?.PlaySound("MilkConveyerBottle", at);
                break;
        }
        if (remaining != 0) return;
        foreach (var c in cells) manager?.SpawnParticle("ef_milk_con_panel", c.GameObject.WorldPosition);
        advanceRoutine?.Stop();
        advanceRoutine = null;
        GameObject.SetActive(false);
        controllerItem?.Hit(false, -1, T.Bomb);
        manager?.PlaySound("MilkConveyerPanel", at);
    }

    public void Advance()
    {
        if (!IsShown || cells.Length < 2) return;
        pendingSteps++;
        if (advanceRoutine is not { IsRunning: true }) advanceRoutine = StartRoutine(AdvanceRoutine());
    }

    IEnumerator<object?> AdvanceRoutine()
    {
        float half = moveTime * 0.5f;
        while (pendingSteps >= 1)
        {
            int n = cells.Length;
            var riders = new EliminateItem?[n];
            for (int i = 0; i < n; i++) riders[i] = cells[i].GetMiddleItem();
            float timer = 0;
            while (timer < half)
            {
                Slide(riders, timer / moveTime, before: true);
                timer += Clock.DeltaTime;
                changed = true;
                yield return null;
            }
            if (!IsShown) yield break;
            Move();
            while (timer < moveTime)
            {
                Slide(riders, timer / moveTime, before: false);
                timer += Clock.DeltaTime;
                changed = true;
                yield return null;
            }
            foreach (var r in riders) if (r is { isDestroyed: false }) { r.GameObject.LocalPosition = Vector3.Zero; r.GameObject.LocalScale = Vector3.One; }
            pendingSteps--;
        }
        advanceRoutine = null;
    }

    // Each path cell's middle item goes to the next cell, the last to the first. A cell whose slot has
    // left the board passes its emptiness on instead of an item.
    void Move()
    {
        int n = cells.Length;
        var moved = new EliminateItem?[n];
        for (int k = 0; k < n; k++)
        {
            moved[k] = cells[k].GetMiddleItem();
            if (moved[k] != null) cells[k].RemoveItem(moved[k], false);
        }
        for (int k = 0; k < n; k++)
            if (moved[k] is { } item) cells[(k + 1) % n].PlaceItem(item, false, true, false);
        foreach (var c in cells) c.RefreshState();
    }

    // Drawing: a rider slides from its cell toward the next; the last one of an open conveyor shrinks
    // away and grows again on the first cell.
    void Slide(EliminateItem?[] riders, float p, bool before)
    {
        int n = cells.Length;
        for (int i = 0; i < n; i++)
        {
            var r = riders[i];
            if (r == null || r.isDestroyed) continue;
            var from = cells[i].GameObject.WorldPosition;
            var to = cells[(i + 1) % n].GameObject.WorldPosition;
            if (i == n - 1 && !isLoop)
            {
                float s = p < 0.5f ? 1 - 2 * p : 2 * (p - 0.5f);
                r.GameObject.LocalScale = new Vector3(Math.Max(0.01f, s), Math.Max(0.01f, s), 1);
                continue;
            }
            r.GameObject.WorldPosition = Vector3.Lerp(from, to, p);
        }
    }

    void DrawBelt()
    {
        if (beltLine == null) return;
        var pts = cells.Select(c => c.GameObject.WorldPosition).ToList();
        if (isLoop && pts.Count > 1) pts.Add(pts[0]);
        beltLine.SetPositions(pts);
        beltEdge?.SetPositions(pts);
    }

    public void PlayShake() => controllerItem?.itemAnimator?.PlayState("shake");

    // ---- the obstacle contract ----
    public int RemainingCount() => remaining;
    public bool ConsumeChangedFlag() { bool c = changed; changed = false; return c; }
    public IReadOnlyList<EliminateItem?> Listeners() => controllerItem?.listeners ?? Array.Empty<EliminateItem?>();
    /// <summary>An empty slot takes no more hits: it rides on and keeps its cell.</summary>
    public bool AcceptsListenerHit(EliminateItem listener, T source) => listener.lifeIndex is Box or Bottle;
    public void OnListenerHit(EliminateItem listener, T source, int waveId) => OnMilkItemHit(listener);
    public void ResetTurn() { }
    public void OnTouched() => PlayShake();

    public static void BuildTemplate(GameHost host, GameObject show)
    {
        var root = host.CreateObject(ChildName, show);
        var m = root.AddComponent<EliminateMilkConveyer>();
        var edge = host.CreateObject("belt_edge", root).AddComponent<LineRenderer>();
        edge.SortingLayerName = "Default";
        edge.SortingOrder = 3;
        edge.StartWidth = edge.EndWidth = 0.74f;
        edge.StartColor = edge.EndColor = Colors.Hex("#6B7A99");
        var line = host.CreateObject("belt", root).AddComponent<LineRenderer>();
        line.SortingLayerName = "Default";
        line.SortingOrder = 4;
        line.StartWidth = line.EndWidth = 0.62f;
        line.StartColor = line.EndColor = Colors.Hex("#DCE6F5");
        m.beltLine = line;
        m.beltEdge = edge;
    }
}

/*
 * Drives a conveyor whose board items travel along a path while slot pictures imitate the motion.
 * Setup resolves the path, and Init derives directions, lays the belt and builds one slot per
 * cell. Hits go through OnMilkItemHit, which changes the slot's picture and counts down remaining;
 * at zero the conveyor hides itself and strikes its controller. Between hits, StepAtMoveEnd queues
 * a step through Advance, and AdvanceRoutine plays the slide, shifts the real items in Move
 * halfway through, then redraws the slots from the items' lives.
 */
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
internal sealed class EliminateMilkConveyer : Component, IEliminateMechanism, IEliminateMechanismSetup, IMoveEndStep
{
    public const string ChildName = "milk_conveyer";

    /// <summary>Binds the conveyer on the controller piece's look as its mechanism.</summary>
    public static IEliminateMechanism? BindTo(EliminateItem controller, bool isFilthy) =>
        controller.BindMechanism(ChildName, new MechanismSetup(controller.manager, controller, null, null, isFilthy));
    /// <summary>
    /// Values of a listener's lifeIndex: a full slot has two hits in it, the box first and then the
    /// bottle.
    /// </summary>
    public const int Box = 2, Bottle = 1;

    public float moveTime = 0.67f;
    /// <summary>Parent of the placed belt pieces.</summary>
    public GameObject? conveyer_instance_root;
    /// <summary>The slot template; its parent receives the slots.</summary>
    public EliminateMilkConveyerItem? milkItemGO;
    public EliminateDirection entryDirection = EliminateDirection.None, exitDirection = EliminateDirection.None;
    /// <summary>
    /// Parallel to cells and directions: slot i belongs to cell i for good. Items change cells, and
    /// the slot is then redrawn for whatever item arrived.
    /// </summary>
    public EliminateMilkConveyerItem[] slots = Array.Empty<EliminateMilkConveyerItem>();
    /// <summary>Open conveyor only: the slot one cell before cell 0 that shows the item coming round.</summary>
    public EliminateMilkConveyerItem? preSlot;
    public readonly List<GameObject> beltPieces = new();

    EliminateManager? manager;
    EliminateItem? controllerItem;
    public bool isLoop;
    public GridCell[] cells = Array.Empty<GridCell>();
    /// <summary>
    /// Finds the slot of a hit listener by the cell it stands on now, since listeners move along
    /// the path.
    /// </summary>
    readonly Dictionary<GridCell, int> cellIndex = new();
    public EliminateDirection[] directions = Array.Empty<EliminateDirection>();
    /// <summary>
    /// Hits still needed to clear the conveyor, boxes and bottles together.
    /// </summary>
    public int remaining;
    /// <summary>
    /// Steps asked for but not yet finished, so a step requested during a slide is played after it.
    /// </summary>
    public int pendingSteps;
    Routine? advanceRoutine;
    bool changed;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>
    /// Listeners without a cell are dropped, so the path can be shorter than the listener array.
    /// </summary>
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
        // The last cell has no next one: a loop points it back to cell 0, while an open belt
        // repeats the direction before it.
        if (n > 1) directions[n - 1] = loop ? EliminateUtility.DirectionBetween(cells[n - 1].hIndex, cells[n - 1].wIndex, cells[0].hIndex, cells[0].wIndex) : directions[n - 2];
        if (n > 0)
        {
            // On a loop, items enter cell 0 in the last cell's direction and leave the last cell
            // in cell 0's. An open belt enters and leaves straight.
            entryDirection = loop ? directions[n - 1] : directions[0];
            exitDirection = loop ? directions[0] : directions[n - 1];
        }
        // Two hits per cell: a path of five cells starts at 10.
        remaining = 2 * n;
        pendingSteps = 0;
        // A slide left from an earlier setup would go on moving items over the new path.
        advanceRoutine?.Stop();
        advanceRoutine = null;
        GameObject.SetActive(true);
        BuildBelt();
        BuildSlots();
    }

    // ---- belt pieces ----

    public static int DirectionDigit(EliminateDirection d) => d switch
    {
        EliminateDirection.Up => 1,
        EliminateDirection.Down => 2,
        EliminateDirection.Left => 3,
        EliminateDirection.Right => 4,
        _ => 0,
    };

    static EliminateDirection FromDigit(int digit) => digit switch
    {
        1 => EliminateDirection.Up,
        2 => EliminateDirection.Down,
        3 => EliminateDirection.Left,
        4 => EliminateDirection.Right,
        _ => EliminateDirection.None,
    };

    /// <summary>The two back corners of a cell seen along its direction, left of travel first.</summary>
    public static (Vector3 first, Vector3 second) GetEdgePoints(Vector3 cell, EliminateDirection d)
    {
        // Corners lie half a cell from the centre. For Up they are the lower left and lower right,
        // for Right the upper left and lower left.
        const float h = PageGeometry.HalfPitch;
        var (a, b) = d switch
        {
            EliminateDirection.Up => (new Vector2(-h, -h), new Vector2(h, -h)),
            EliminateDirection.Down => (new Vector2(h, h), new Vector2(-h, h)),
            EliminateDirection.Left => (new Vector2(h, -h), new Vector2(h, h)),
            EliminateDirection.Right => (new Vector2(-h, h), new Vector2(-h, -h)),
            _ => (Vector2.Zero, Vector2.Zero),
        };
        return (cell + new Vector3(a, 0), cell + new Vector3(b, 0));
    }

    // (out, in1) -> the default pair, and by in2 the pair for a listed in3 and for any other
    static readonly Dictionary<(int d, int in1), (string[] def, (int in2, int in3, string[] pieces)[] rows)> PieceTable = BuildPieceTable();

    /// <summary>
    /// Each row reads (in2, in3, pieces), and Other matches any in3 without a row of its own. The
    /// order in a pair matters: the first piece goes to the first corner of GetEdgePoints, the
    /// second to the second.
    /// </summary>
    static Dictionary<(int, int), (string[], (int, int, string[])[])> BuildPieceTable()
    {
        const int U = 1, D = 2, L = 3, R = 4, Other = -1;
        static string[] P(string a, string b) => new[] { a, b };
        return new()
        {
            [(U, U)] = (P("line_left", "line_right"), new[] { (L, D, P("line_left", "u_turn_down")), (L, Other, P("line_left", "in_right_top")), (R, D, P("u_turn_down", "line_right")), (R, Other, P("in_left_top", "line_right")) }),
            [(U, L)] = (P("out_left_bottom", "line_bottom"), new[] { (U, R, P("out_left_bottom", "u_turn_right")), (U, Other, P("out_left_bottom", "in_left_bottom")) }),
            [(U, R)] = (P("line_bottom", "out_right_bottom"), new[] { (U, L, P("u_turn_left", "out_right_bottom")), (U, Other, P("in_right_bottom", "out_right_bottom")) }),
            [(D, D)] = (P("line_right", "line_left"), new[] { (L, U, P("u_turn_up", "line_left")), (L, Other, P("in_right_bottom", "line_left")), (R, U, P("line_right", "u_turn_up")), (R, Other, P("line_right", "in_left_bottom")) }),
            [(D, L)] = (P("line_top", "out_left_top"), new[] { (D, R, P("u_turn_right", "out_left_top")), (D, Other, P("in_left_top", "out_left_top")) }),
            [(D, R)] = (P("out_right_top", "line_top"), new[] { (D, L, P("out_right_top", "u_turn_left")), (D, Other, P("out_right_top", "in_right_top")) }),
            [(L, U)] = (P("line_right", "out_right_top"), new[] { (L, D, P("u_turn_down", "out_right_top")), (L, Other, P("in_right_top", "out_right_top")) }),
            [(L, D)] = (P("out_right_bottom", "line_right"), new[] { (L, U, P("out_right_bottom", "u_turn_up")), (L, Other, P("out_right_bottom", "in_right_bottom")) }),
            [(L, L)] = (P("line_bottom", "line_top"), new[] { (U, R, P("u_turn_right", "line_top")), (U, Other, P("in_left_bottom", "line_top")), (D, R, P("line_bottom", "u_turn_right")), (D, Other, P("line_bottom", "in_left_top")) }),
            [(R, U)] = (P("out_left_top", "line_left"), new[] { (R, D, P("out_left_top", "u_turn_down")), (R, Other, P("out_left_top", "in_left_top")) }),
            [(R, D)] = (P("line_left", "out_left_bottom"), new[] { (R, U, P("u_turn_up", "out_left_bottom")), (R, Other, P("in_left_bottom", "out_left_bottom")) }),
            [(R, R)] = (P("line_top", "line_bottom"), new[] { (U, L, P("line_top", "u_turn_left")), (U, Other, P("line_top", "in_right_bottom")), (D, L, P("u_turn_left", "line_bottom")), (D, Other, P("in_right_top", "line_bottom")) }),
        };
    }

    static bool Reverses(int a, int b) => (a, b) is (1, 2) or (2, 1) or (3, 4) or (4, 3);

    /// <summary>
    /// The belt pieces of a four-digit code (out, in1, in2, in3): one end piece for the codes 1000 to
    /// 4000, two corner pieces otherwise; none for a code that reverses or that the table lacks.
    /// </summary>
    public static string[] PiecesFor(int code)
    {
        // Code 1132 means up, before it up, before that left, before that down. It finds the (L,
        // D) row under (U, U) and gives line_left and u_turn_down; 1131 falls to the (L, Other)
        // row, and 1111 to the default pair.
        int d = code / 1000 % 10, in1 = code / 100 % 10, in2 = code / 10 % 10, in3 = code % 10;
        if (code is 1000 or 2000 or 3000 or 4000) return new[] { "end_" + FromDigit(d).ToString().ToLowerInvariant() };
        // A zero digit stands for no earlier cell, so in2 and in3 are tested just when set. A zero
        // in1 is caught by the table lookup below.
        if (Reverses(d, in1) || in2 != 0 && Reverses(in1, in2) || in3 != 0 && Reverses(in2, in3)) return Array.Empty<string>();
        if (!PieceTable.TryGetValue((d, in1), out var entry)) return Array.Empty<string>();
        string[]? other = null;
        foreach (var (r2, r3, pieces) in entry.rows)
        {
            if (r2 != in2) continue;
            // An exact in3 returns at once, while the wildcard is merely remembered, so the result
            // does not depend on the order of the rows.
            if (r3 == in3) return pieces;
            if (r3 == -1) other = pieces;
        }
        return other ?? entry.def;
    }

    /// <summary>The code of path cell j: its direction and the three before it (wrapping on a loop, 0 before an open start).</summary>
    public int CellCode(int j)
    {
        // The double remainder is needed because % keeps the sign in C#: on a loop of six cells, k
        // = -1 becomes (-1 + 6) % 6 = 5. On an open belt running up, cell 1 gets code 1100, which
        // takes the default pair.
        int n = directions.Length;
        int Digit(int k) => k >= 0 ? DirectionDigit(directions[k]) : isLoop ? DirectionDigit(directions[((k % n) + n) % n]) : 0;
        return 1000 * Digit(j) + 100 * Digit(j - 1) + 10 * Digit(j - 2) + Digit(j - 3);
    }

    void BuildBelt()
    {
        // Rebuilding starts from nothing, so a second Init does not stack belts on top of each
        // other.
        foreach (var p in beltPieces) if (!p.IsDestroyed) p.Destroy();
        beltPieces.Clear();
        int n = cells.Length;
        if (n == 0) return;
        for (int j = 0; j < n; j++)
        {
            var at = cells[j].GameObject.WorldPosition;
            if (!isLoop && j == 0)
            {
                // An open belt begins with a cap facing away from travel: a belt that starts to
                // the right gives code 3000, end_left. Both points are the cell's centre because a
                // cap is a single piece.
                PlaceBeltPieces(1000 * DirectionDigit(EliminateUtility.OppositeDirection(directions[0])), at, at);
                continue;
            }
            var (a, b) = GetEdgePoints(at, directions[j]);
            PlaceBeltPieces(CellCode(j), a, b);
            // The last open cell gets its corner pair as well as the closing cap.
            if (!isLoop && j == n - 1) PlaceBeltPieces(1000 * DirectionDigit(directions[n - 1]), at, at);
        }
    }

    public void PlaceBeltPieces(int code, Vector3 first, Vector3 second)
    {
        var pieces = PiecesFor(code);
        // A code without pieces gives an empty array, and then nothing is placed.
        for (int i = 0; i < pieces.Length && i < 2; i++)
        {
            var go = Host.CreateObject("conveyer_" + pieces[i], conveyer_instance_root ?? GameObject);
            go.WorldPosition = i == 0 ? first : second;
            go.LocalRotation = 0;
            go.LocalScale = Vector3.One;
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = "MilkBelt_" + pieces[i];
            r.SortingLayerName = "Default";
            r.SortingOrder = 4;
            beltPieces.Add(go);
        }
    }

    // ---- slots ----

    void BuildSlots()
    {
        foreach (var old in slots) if (old != null && !old.IsDestroyed) old.GameObject.Destroy();
        if (preSlot != null && !preSlot.IsDestroyed) preSlot.GameObject.Destroy();
        preSlot = null;
        slots = Array.Empty<EliminateMilkConveyerItem>();
        // Without a template the slots stay empty, and for that reason later code checks
        // slots.Length before indexing.
        if (milkItemGO == null) return;
        var parent = milkItemGO.GameObject.Parent ?? GameObject;
        int n = cells.Length;
        slots = new EliminateMilkConveyerItem[n];
        for (int i = 0; i < n; i++)
        {
            var slot = NewSlot("item" + i, parent);
            slot.GameObject.WorldPosition = cells[i].GameObject.WorldPosition;
            slot.ResetVisual(directions[i]);
            slot.GameObject.SetActive(true);
            slots[i] = slot;
        }
        // A loop needs no extra slot, since the last slot slides straight into cell 0.
        if (isLoop || n == 0) return;
        preSlot = NewSlot("item_pre", parent);
        preSlot.ResetVisual(entryDirection);
        // One cell pitch back against the entry direction, so that a step of the belt carries it
        // onto cell 0. It stays hidden outside a slide.
        if (entryDirection != EliminateDirection.None)
            preSlot.GameObject.WorldPosition = cells[0].GameObject.WorldPosition - EliminateMilkConveyerItem.StepOf(entryDirection) * PageGeometry.Pitch;
        preSlot.GameObject.SetActive(false);
    }

    EliminateMilkConveyerItem NewSlot(string name, GameObject parent)
    {
        // a fresh build of the slot template under the template's own parent
        var go = EliminateMilkConveyerItem.BuildTemplate(Host, parent, moveTime).GameObject;
        go.Name = name;
        go.LocalRotation = 0;
        go.LocalScale = Vector3.One;
        var slot = go.GetComponent<EliminateMilkConveyerItem>()!;
        // New slots show a closed box, matching the two hits per cell counted in remaining.
        slot.SetBottleVisible(false);
        slot.SetBoxVisible(true);
        return slot;
    }

    // life index 2: box, 1: bottle, anything else: an empty slot
    static void ShowContent(EliminateMilkConveyerItem? slot, EliminateItem? item)
    {
        if (slot == null) return;
        int life = item?.lifeIndex ?? 0;
        slot.SetBoxVisible(life == Box);
        slot.SetBottleVisible(life == Bottle);
    }

    /// <summary>
    /// Redraws pictures from the items now standing in the cells, so it has to follow Move.
    /// </summary>
    void RefreshSlots()
    {
        int n = cells.Length;
        for (int i = 0; i < n && i < slots.Length; i++)
        {
            var item = cells[i].GetMiddleItem();
            // On a loop, a cell without an item keeps its slot's picture; on an open belt it is
            // drawn empty.
            if (isLoop && item == null) continue;
            ShowContent(slots[i], item);
            // The item in the last cell is the next to come round to cell 0, so the extra slot
            // must show the same content.
            if (!isLoop && i == n - 1) ShowContent(preSlot, item);
        }
    }

    public int GetRemainingCount() => remaining;

    /// <summary>
    /// Relies on lifeIndex still naming what is being hit: Box opens the box, Bottle collects the
    /// bottle. On three cells remaining goes from 6 to 0, while the goal is counted down by 3, for
    /// the bottles alone.
    /// </summary>
    public void OnMilkItemHit(EliminateItem listener)
    {
        if (listener.GetCell() is not { } cell || !cellIndex.ContainsKey(cell)) return;
        var at = cell.GameObject.WorldPosition;
        int index = cellIndex[cell];
        var slot = index < slots.Length ? slots[index] : null;
        // The extra slot mirrors the last open cell, so a hit there has to change both pictures.
        bool lastOfOpen = !isLoop && index == cells.Length - 1;
        switch (listener.lifeIndex)
        {
            case Box:
                slot?.SetBoxVisible(false);
                slot?.SetBottleVisible(true);
                if (lastOfOpen) { preSlot?.SetBoxVisible(false); preSlot?.SetBottleVisible(true); }
                remaining--;
                manager?.SpawnParticle("ef_milk_con_box", at);
                manager?.PlaySound("MilkConveyerBox", at);
                break;
            case Bottle:
                slot?.SetBoxVisible(false);
                slot?.SetBottleVisible(false);
                if (lastOfOpen) { preSlot?.SetBoxVisible(false); preSlot?.SetBottleVisible(false); }
                remaining--;
                manager?.SpawnParticle("ef_milk_con_bottle", at);
                manager?.CountTarget(T.MilkConveyer, -1, false);
                manager?.PlaySound("MilkConveyerBottle", at);
                break;
        }
        if (remaining != 0) return;
        foreach (var c in cells) manager?.SpawnParticle("ef_milk_con_panel", c.GameObject.WorldPosition);
        // Stopped first, so no later half of a slide moves items on a cleared conveyor.
        advanceRoutine?.Stop();
        advanceRoutine = null;
        // Hiding also makes IsShown false, which turns away further steps.
        GameObject.SetActive(false);
        controllerItem?.Hit(false, -1, T.Bomb);
        manager?.PlaySound("MilkConveyerPanel", at);
    }

    /// <summary>
    /// Returns true whenever the conveyor is shown, even when its path is too short for Advance to
    /// queue anything.
    /// </summary>
    public bool StepAtMoveEnd()
    {
        if (!IsShown) return false;
        Advance();
        return true;
    }

    public void Advance()
    {
        // A single cell has nowhere to send its item, and the slide below reads directions[1] for
        // the second cell.
        if (!IsShown || cells.Length < 2) return;
        pendingSteps++;
        // A running routine sees the raised counter in its loop; two at once would shift the items
        // twice.
        if (advanceRoutine is not { IsRunning: true }) advanceRoutine = StartRoutine(AdvanceRoutine());
    }

    IEnumerator<object?> AdvanceRoutine()
    {
        float half = moveTime * 0.5f;
        while (pendingSteps >= 1)
        {
            int n = cells.Length;
            if (!isLoop && preSlot != null)
            {
                // On an open belt the last slot slides out at the far end while this one slides in
                // at the start, so the item seems to come round.
                preSlot.GameObject.SetActive(true);
                preSlot.PlayMove(entryDirection, directions[0], entering: true, leaving: false);
            }
            for (int i = 0; i < n - 1 && i < slots.Length; i++) slots[i].PlayMove(directions[i], directions[i + 1], entering: false, leaving: false);
            // The length test skips this when no slots were built. A loop's last slot turns into
            // cell 0's direction, while an open belt's is marked as leaving.
            if (slots.Length == n) slots[n - 1].PlayMove(directions[n - 1], exitDirection, false, !isLoop);
            float timer = 0;
            // The timer carries on into the second loop, so a frame that overshoots the half does
            // not lengthen the step.
            while (timer < half)
            {
                timer += Clock.DeltaTime;
                changed = true;
                yield return null;
            }
            // The conveyor may have been cleared while waiting, and its items must then stay where
            // they are.
            if (!IsShown) yield break;
            Move();
            while (timer < moveTime)
            {
                timer += Clock.DeltaTime;
                changed = true;
                yield return null;
            }
            RefreshSlots();
            // Taken off after the slide, so steps queued meanwhile keep the loop going.
            pendingSteps--;
        }
        preSlot?.GameObject.SetActive(false);
        // With no steps left, each slot returns to the resting look for its own cell's direction.
        for (int i = 0; i < slots.Length; i++) slots[i].ResetVisual(directions[i]);
        advanceRoutine = null;
    }

    // Each path cell's middle item goes to the next cell, the last to the first. A cell whose slot has
    // left the board passes its emptiness on instead of an item.
    void Move()
    {
        int n = cells.Length;
        // All items are lifted before one is placed; placing in a single pass would drop an item
        // on a cell whose own item has not left yet. Three cells holding a, b and nothing end up
        // with nothing, a and b.
        var moved = new EliminateItem?[n];
        for (int k = 0; k < n; k++)
        {
            moved[k] = cells[k].GetMiddleItem();
            if (moved[k] != null) cells[k].RemoveItem(moved[k], false);
        }
        for (int k = 0; k < n; k++)
            if (moved[k] is { } item) cells[(k + 1) % n].PlaceItem(item, initForCell: false, resetTransform: true, refreshState: false);
        // Placing skips the state refresh, so it is done here once the whole path has its new
        // items.
        foreach (var c in cells) c.RefreshState();
    }

    public void PlayShake() => controllerItem?.itemAnimator?.PlayState("shake");

    // ---- the obstacle contract ----
    public int RemainingCount() => remaining;
    /// <summary>
    /// Reading clears the flag, so a change is reported once; the waiting frames of a slide raise
    /// it again.
    /// </summary>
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
        m.conveyer_instance_root = host.CreateObject("conveyer_instance_root", root);
        var slotsRoot = host.CreateObject("slots", root);
        // The template's parent is also where BuildSlots puts the real slots. It is hidden so that
        // it does not show as an extra box.
        m.milkItemGO = EliminateMilkConveyerItem.BuildTemplate(host, slotsRoot, m.moveTime);
        m.milkItemGO.GameObject.SetActive(false);
    }
}

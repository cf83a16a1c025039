/*
 * Setup passes the piece, its data and the grid to Init, which fills four Arm records from the
 * data's path arrays and puts listener items on the hub and path cells. Hits enter through
 * OnListenerHit; OnArmHit filters them by wave id, and Push queues them as pendingHits on one arm.
 * One ShrinkArm routine per arm works off that queue, dropping the tip item and animating candy
 * and liquid. The routine that finds all arms empty and idle destroys the piece and its hub
 * listener. An arm's index also selects its path and its line in candies, so the three must stay
 * in step.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// The grass generator: a hub with up to four candy arms along paths of cells. Each accepted hit
/// retracts one arm by one cell from its tip while the hub's liquid rises; when the last arm is gone
/// the generator breaks and sends grass to up to three random cells.
/// </summary>
internal sealed class EliminateGrassGenerator : Component, IEliminateMechanism, IEliminateMechanismSetup
{
    public const string ChildName = "grass_generator";
    /// <summary>
    /// Names the candy lines by arm index in BuildTemplate. OnArmHit finds arms by casting the
    /// direction to int, so names and arms agree only while the enum's values follow this sequence.
    /// </summary>
    static readonly EliminateDirection[] BuildOrder = { EliminateDirection.Up, EliminateDirection.Down, EliminateDirection.Left, EliminateDirection.Right };
    // a hub hit goes to the first arm, in this order, that can still take it
    static readonly EliminateDirection[] HubOrder = { EliminateDirection.Up, EliminateDirection.Left, EliminateDirection.Down, EliminateDirection.Right };

    public float shrinkSeconds = 0.5f;
    public float liquidLowY = -0.2f, liquidHighY = 0.16f, liquidLowScaleY = 0.3f, liquidHighScaleY = 1.45f;
    public LineRenderer?[] candies = new LineRenderer?[4];
    public GameObject? liquid;

    public sealed class Arm
    {
        public readonly List<EliminateItem> items = new();
        public readonly List<Vector3> points = new();   // hub, path cells, tip
        /// <summary>
        /// Raised by Push, and lowered only when the retraction it paid for has finished animating.
        /// </summary>
        public int pendingHits;
        public readonly HashSet<int> hitIds = new();
        public Routine? routine;
        public float drawnLength;                        // cells of candy drawn from the hub
    }

    public readonly Arm[] arms = { new(), new(), new(), new() };
    public EliminateItem? hubListener;
    public int initialArmItemCount = 1;
    readonly HashSet<int> hubHitIds = new();
    EliminateItem? generatorItem;
    GridCell? hubCell;
    EliminateManager? manager;
    public bool grassSent;

    public void Setup(MechanismSetup setup)
    {
        // Does nothing when the entry is not item data or there is no grid, so the arms then stay
        // empty.
        if (setup.entry is EliminateItemData data && setup.cells != null) Init(setup.piece, data, setup.manager ?? setup.piece.manager, setup.cells);
    }

    public void Init(EliminateItem generator, EliminateItemData data, EliminateManager? m, GridCell?[,] grid)
    {
        generatorItem = generator;
        manager = m;
        hubCell = generator.GetCell();
        grassSent = false;
        hubHitIds.Clear();
        var paths = new[] { (data.pathH, data.pathW), (data.pathH1, data.pathW1), (data.pathH2, data.pathW2), (data.pathH3, data.pathW3) };
        for (int a = 0; a < 4; a++) BuildArm(a, paths[a].Item1, paths[a].Item2, grid);
        hubListener = hubCell != null ? NewListener(hubCell) : null;
        // The floor of 1 keeps the division in ShrinkArm valid when no listener could be created.
        initialArmItemCount = Math.Max(1, arms.Sum(x => x.items.Count));
        SetLiquid(1);
    }

    /// <summary>
    /// Returns null when no listener object can be made; BuildArm then keeps the cell's point but
    /// adds no item for it.
    /// </summary>
    EliminateItem? NewListener(GridCell cell)
    {
        var go = manager?.CreateItemObject(EliminateConstant.GetItemAssetName(T.GrassGeneratorListener, false), T.GrassGeneratorListener);
        var l = go?.GetComponent<EliminateItem>();
        if (l == null) return null;
        l.itemType = T.GrassGeneratorListener;
        // Whatever middle item the cell held is destroyed first, so that the listener can take its
        // place.
        if (cell.GetMiddleItem() is { } old && old != l) old.DestroyOutright(-1, -1);
        cell.PlaceItem(l, true, true, true);
        l.SetController(generatorItem);
        return l;
    }

    void BuildArm(int a, int[] rows, int[] columns, GridCell?[,] grid)
    {
        var arm = arms[a];
        arm.items.Clear();
        arm.points.Clear();
        arm.pendingHits = 0;
        int n = Math.Min(rows.Length, columns.Length);
        if (hubCell == null || n == 0) { if (candies[a] != null) candies[a]!.PositionCount = 0; return; }
        arm.points.Add(hubCell.GameObject.WorldPosition);
        GridCell? last = hubCell;
        for (int k = 0; k < n; k++)
        {
            // The first cell that is off the grid or missing ends the arm; later entries of the
            // path are not tried.
            if (rows[k] < 0 || columns[k] < 0 || rows[k] >= grid.GetLength(0) || columns[k] >= grid.GetLength(1) || grid[rows[k], columns[k]] is not { } cell) break;
            arm.points.Add(cell.GameObject.WorldPosition);
            if (NewListener(cell) is { } l) arm.items.Add(l);
            last = cell;
        }
        // The tip continues the last step by half a cell. With no valid path cell the direction is
        // zero and the tip falls on the hub, where DrawArm hides the line because the length is 0.
        var dir = arm.points.Count >= 2 ? Vector3.Normalize(arm.points[^1] - arm.points[^2]) : Vector3.Zero;
        arm.points.Add(arm.points[^1] + dir * PageGeometry.HalfPitch);
        arm.drawnLength = arm.items.Count;
        DrawArm(a);
    }

    public int RemainingCount() => arms.Sum(a => a.items.Count);

    public void OnArmHit(EliminateItem hit, int waveId)
    {
        for (int a = 0; a < 4; a++)
        {
            if (!arms[a].items.Contains(hit)) continue;
            var arm = arms[a];
            // A negative wave id counts on each hit. Otherwise a wave retracts an arm once at
            // most, and not at all if it has already struck the hub: wave 7 on the up arm twice
            // and the left arm once queues one hit on each.
            bool fresh = waveId < 0 || !hubHitIds.Contains(waveId) && !arm.hitIds.Contains(waveId);
            arm.hitIds.Add(waveId);
            if (fresh) Push(a);
            return;
        }
        if (hit != hubListener) return;
        bool freshHub = waveId < 0 || !hubHitIds.Contains(waveId) && arms.All(x => !x.hitIds.Contains(waveId));
        // The id is stored even when the hit is refused. If wave 7 strikes the up arm and then the
        // hub, the hub hit is ignored, and so is a later hit of wave 7 on the left arm.
        hubHitIds.Add(waveId);
        if (!freshHub) return;
        // an arm whose items are all claimed by pending hits cannot take one more: the next arm does
        foreach (var d in HubOrder)
            if (arms[(int)d].items.Count - arms[(int)d].pendingHits > 0) { Push((int)d); return; }
    }

    void Push(int a)
    {
        arms[a].pendingHits++;
        // A running routine picks up the raised count in its own loop, so a second one is never
        // started beside it to pull at the same tip.
        if (arms[a].routine is not { IsRunning: true }) arms[a].routine = StartRoutine(ShrinkArm(a));
    }

    IEnumerator<object?> ShrinkArm(int a)
    {
        var arm = arms[a];
        while (arm.pendingHits >= 1 && arm.items.Count > 0)
        {
            var tip = arm.items[^1];
            // The item leaves the list before the animation starts, so RemainingCount and
            // Listeners drop it at once while the candy is still shrinking.
            arm.items.RemoveAt(arm.items.Count - 1);
            // Taken before the item is destroyed, because the cell is still needed for the lock
            // below. With the default half second the lock value is 0.35.
            var tipCell = tip.GetCell();
            tip.DestroyOutright(-1, -1);
            tipCell?.UpdateLockTimer(0.7f * shrinkSeconds);
            var at = hubCell?.GameObject.WorldPosition ?? Vector3.Zero;
            manager?.SpawnParticle("ef_grass_ge", at, a);
            manager?.PlaySound("GrassGeneratorShrink", at);
            generatorItem?.itemAnimator?.PlayState("shake");
            float from = arm.drawnLength, to = arm.items.Count;
            // The target counts all arms after this removal: with 6 items at the start, the first
            // hit moves the fraction from 1 to 5/6.
            float liquidFrom = LiquidFraction(), liquidTo = RemainingCount() / (float)initialArmItemCount;
            for (float t = 0; t < shrinkSeconds; t += Clock.DeltaTime)
            {
                float k = t / shrinkSeconds;
                arm.drawnLength = from + (to - from) * k;
                DrawArm(a);
                SetLiquid(liquidFrom + (liquidTo - liquidFrom) * k);
                yield return null;
            }
            // The loop ends without drawing the full step, so the exact end values are set here.
            arm.drawnLength = to;
            DrawArm(a);
            SetLiquid(liquidTo);
            arm.pendingHits--;
            yield return null;
        }
        // hits left over on an emptied arm are dropped; hub hits never land there
        if (arm.items.Count == 0) arm.pendingHits = 0;
        // Cleared before the test below, which needs each arm's routine to be null, this one
        // included. An arm still animating holds the break back until its own routine gets here.
        arm.routine = null;
        if (arms.All(x => x.items.Count == 0 && x.routine == null) && generatorItem is { isDestroyed: false } g && g.GameObject.ActiveInHierarchy && !grassSent)
        {
            grassSent = true;
            var at = hubCell?.GameObject.WorldPosition ?? Vector3.Zero;
            g.DestroyOutright(-1, -1);
            hubListener?.DestroyOutright(-1, -1);
            manager?.SpawnParticle("ef_grass_geh", at);
            // grass flies from the hub to up to three free plain cells of the page
            manager?.ReactGrassGenerator(hubCell);
            manager?.PlaySound("GrassGeneratorDestroy", at);
        }
        yield return null;
    }

    /// <summary>
    /// Each retraction starts from the fraction last shown, so the liquid does not jump.
    /// </summary>
    float liquidShown = 1;
    float LiquidFraction() => liquidShown;

    // f = arm items left over the first count: low liquid while the arms stand, high when they are gone
    void SetLiquid(float f)
    {
        liquidShown = f;
        if (liquid == null) return;
        // At f = 0.5 the default values give a height of -0.02 and, below, a vertical scale of
        // 0.875.
        liquid.LocalPosition = new Vector3(0, liquidHighY + f * (liquidLowY - liquidHighY), 0);
        liquid.LocalScale = new Vector3(1, liquidHighScaleY + f * (liquidLowScaleY - liquidHighScaleY), 1);
    }

    // The candy runs from the hub through the cells still held, its rounded tip half a cell past the last.
    void DrawArm(int a)
    {
        var line = candies[a];
        var arm = arms[a];
        if (line == null) return;
        if (arm.points.Count < 2 || arm.drawnLength <= 0.001f) { line.PositionCount = 0; return; }
        var pts = new List<Vector3> { arm.points[0] };
        // Two path cells give the points hub, c1, c2, tip. A drawn length of 2 makes 2.5, which
        // reaches the tip (1 + 1 + 0.5); a length of 1 makes 1.5, which ends halfway between c1
        // and c2.
        float left = arm.drawnLength + 0.5f;                 // cells plus the half-cell tip
        for (int i = 1; i < arm.points.Count && left > 0; i++)
        {
            float seg = i == arm.points.Count - 1 ? 0.5f : 1f;
            var p0 = arm.points[i - 1];
            var p1 = arm.points[i];
            if (left >= seg) { pts.Add(p1); left -= seg; }
            else { pts.Add(p0 + (p1 - p0) * (left / seg)); left = 0; }
        }
        line.SetPositions(pts);
    }

    public void PlayTouch() => generatorItem?.itemAnimator?.PlayState("touch");

    // ---- the obstacle contract ----
    public bool ConsumeChangedFlag() => false;
    /// <summary>
    /// Holds arm items only; the hub's listener is kept apart in hubListener.
    /// </summary>
    public IReadOnlyList<EliminateItem?> Listeners() => arms.SelectMany(x => x.items).ToArray();
    public bool AcceptsListenerHit(EliminateItem listener, T source) => true;
    public void OnListenerHit(EliminateItem listener, T source, int waveId) => OnArmHit(listener, waveId);
    /// <summary>
    /// Forgets the wave ids, so an id seen before can count again.
    /// </summary>
    public void ResetTurn() { hubHitIds.Clear(); foreach (var a in arms) a.hitIds.Clear(); }
    public void OnTouched() => PlayTouch();

    public static void BuildTemplate(GameHost host, GameObject show)
    {
        var root = host.CreateObject(ChildName, show);
        var g = root.AddComponent<EliminateGrassGenerator>();
        for (int a = 0; a < 4; a++)
        {
            var l = host.CreateObject(BuildOrder[a].ToString().ToLowerInvariant() + "Candy", root).AddComponent<LineRenderer>();
            l.SortingLayerName = "EItemTop";
            l.SortingOrder = 2;
            l.StartWidth = 0.5f;
            l.EndWidth = 0.44f;
            l.StartColor = Colors.Hex("#7DD35B");
            l.EndColor = Colors.Hex("#B8F08F");
            g.candies[a] = l;
        }
        var liquid = ObstacleTemplates.Sprite(host, "liquid", root, "GrassLiquid", Vector3.Zero, 8);
        g.liquid = liquid.GameObject;
        ObstacleTemplates.Sprite(host, "glass", root, "GrassGeneratorGlass", Vector3.Zero, 9);
    }
}

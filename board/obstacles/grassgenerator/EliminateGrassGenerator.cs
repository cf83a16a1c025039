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

    /// <summary>Binds the generator on the controller piece's look as its mechanism, with its level record.</summary>
    public static IEliminateMechanism? BindTo(EliminateItem controller, IEliminateItemData entry, GridCell?[,] cells, EliminateManager? manager) =>
        controller.BindMechanism(ChildName, new MechanismSetup(manager, controller, entry, cells));
    static readonly EliminateDirection[] BuildOrder = { EliminateDirection.Up, EliminateDirection.Down, EliminateDirection.Left, EliminateDirection.Right };
    // a hub hit goes to the first arm, in this order, that can still take it
    static readonly EliminateDirection[] HubOrder = { EliminateDirection.Up, EliminateDirection.Left, EliminateDirection.Down, EliminateDirection.Right };

    public float shrinkSeconds = 0.5f;
    public float liquidLowY = -0.2f, liquidHighY = 0.16f, liquidLowScaleY = 0.3f, liquidHighScaleY = 1.45f;
    public string openedState = "opened", closeState = "close", closedState = "closed";
    /// <summary>The strips that draw the up, down, left and right arms.</summary>
    public EliminateLineMesh?[] candies = new EliminateLineMesh?[4];
    /// <summary>The holes the arms leave the hub through, in the same order.</summary>
    public Animator?[] holes = new Animator?[4];
    public GameObject? liquid;

    public sealed class Arm
    {
        public readonly List<EliminateItem> items = new();
        /// <summary>Entry 0 from the hub to the first cell, entry i from cell i-1 to cell i; never shrinks.</summary>
        public readonly List<EliminateDirection> directions = new();
        public int pendingHits;
        /// <summary>A step is under way: its tip has left <see cref="items"/> but its hit is still pending.</summary>
        public bool stepping;
        /// <summary>Cells that no pending hit has claimed yet.</summary>
        public int Unclaimed => items.Count - (pendingHits - (stepping ? 1 : 0));
        public readonly HashSet<int> hitIds = new();
        public Routine? routine;
    }

    public readonly Arm[] arms = { new(), new(), new(), new() };
    public EliminateItem? hubListener;
    public int initialArmItemCount = 1;
    /// <summary>Strip texture length of one cell pitch; the last arm built sets it for all four.</summary>
    public float cellTextureLength;
    readonly HashSet<int> hubHitIds = new();
    EliminateItem? generatorItem;
    GridCell? hubCell;
    EliminateManager? manager;
    public bool grassSent;

    public void Setup(MechanismSetup setup)
    {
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
        initialArmItemCount = Math.Max(1, arms.Sum(x => x.items.Count));
        SetLiquid(LiquidHeight(1), LiquidScale(1));
    }

    EliminateItem? NewListener(GridCell cell)
    {
        var go = manager?.CreateItemObject(EliminateConstant.GetItemAssetName(T.GrassGeneratorListener, false), T.GrassGeneratorListener);
        var l = go?.GetComponent<EliminateItem>();
        if (l == null) return null;
        l.itemType = T.GrassGeneratorListener;
        if (cell.GetMiddleItem() is { } old && old != l) old.DestroyOutright(-1, -1);
        cell.PlaceItem(l, initForCell: true, resetTransform: true, refreshState: true);
        l.SetController(generatorItem);
        return l;
    }

    static Vector3 StepOf(EliminateDirection d) => GridCell.DirectionVector(d);

    void BuildArm(int a, int[] rows, int[] columns, GridCell?[,] grid)
    {
        var arm = arms[a];
        arm.items.Clear();
        arm.directions.Clear();
        arm.pendingHits = 0;
        arm.stepping = false;
        var strip = candies[a];
        // cells past the first one missing or off the page are left out (the level check refuses such arms)
        var cells = new List<GridCell>();
        for (int k = 0; k < Math.Min(rows.Length, columns.Length); k++)
        {
            if (rows[k] < 0 || columns[k] < 0 || rows[k] >= grid.GetLength(0) || columns[k] >= grid.GetLength(1) || grid[rows[k], columns[k]] is not { } cell) break;
            cells.Add(cell);
        }
        if (hubCell == null || cells.Count == 0)
        {
            strip?.GameObject.SetActive(false);
            EliminateItemAnimator.PlayState(holes[a], closedState);
            return;
        }
        EliminateItemAnimator.PlayState(holes[a], openedState);
        var points = new List<GameObject>();
        if (strip != null)
        {
            strip.GameObject.SetActive(true);
            foreach (var old in strip.GameObject.Children.ToArray()) old.Destroy();
            points.Add(Point(strip, 0, null));
        }
        arm.directions.Add(EliminateUtility.DirectionBetween(hubCell.hIndex, hubCell.wIndex, cells[0].hIndex, cells[0].wIndex));
        for (int i = 0; i + 1 < cells.Count; i++)
        {
            var d = EliminateUtility.DirectionBetween(cells[i].hIndex, cells[i].wIndex, cells[i + 1].hIndex, cells[i + 1].wIndex);
            if (d != arm.directions[^1] && strip != null) points.Add(Point(strip, i + 1, cells[i].GameObject.WorldPosition));
            arm.directions.Add(d);
        }
        if (strip != null)
        {
            points.Add(Point(strip, cells.Count, cells[^1].GameObject.WorldPosition + StepOf(arm.directions[^1]) * PageGeometry.HalfPitch));
            strip.path = points.ToArray();
            strip.Build();
            if (strip.RenderMaterial is { } mat)
            {
                mat.SetFloat("_EndTexRate", arm.directions[^1] == EliminateDirection.Down ? 1 : 0);
                float length = 0;
                for (int i = 1; i < points.Count; i++)
                {
                    var p = points[i - 1].WorldPosition; var q = points[i].WorldPosition;
                    length += Vector2.Distance(new(p.X, p.Y), new(q.X, q.Y));
                }
                if (length > 0) cellTextureLength = mat.GetFloat("_HeightThreshold") / length * PageGeometry.Pitch;
            }
        }
        foreach (var cell in cells)
            if (NewListener(cell) is { } l) arm.items.Add(l);
    }

    GameObject Point(EliminateLineMesh strip, int index, Vector3? world)
    {
        var go = Host.CreateObject(string.Format("point{0}", index), strip.GameObject);
        if (world is { } w) go.WorldPosition = w; else go.LocalPosition = Vector3.Zero;
        return go;
    }

    public int RemainingCount() => arms.Sum(a => a.items.Count);

    public void OnArmHit(EliminateItem hit, int waveId)
    {
        for (int a = 0; a < 4; a++)
        {
            if (!arms[a].items.Contains(hit)) continue;
            var arm = arms[a];
            bool fresh = waveId < 0 || !hubHitIds.Contains(waveId) && !arm.hitIds.Contains(waveId);
            arm.hitIds.Add(waveId);
            if (fresh) Push(a);
            return;
        }
        if (hit != hubListener) return;
        bool freshHub = waveId < 0 || !hubHitIds.Contains(waveId) && arms.All(x => !x.hitIds.Contains(waveId));
        hubHitIds.Add(waveId);
        if (!freshHub) return;
        // an arm whose items are all claimed by pending hits cannot take one more: the next arm does
        foreach (var d in HubOrder)
            if (arms[(int)d].Unclaimed > 0) { Push((int)d); return; }
    }

    void Push(int a)
    {
        arms[a].pendingHits++;
        if (arms[a].routine is not { IsRunning: true }) arms[a].routine = StartRoutine(ShrinkArm(a));
    }

    IEnumerator<object?> ShrinkArm(int a)
    {
        var arm = arms[a];
        var material = candies[a]?.RenderMaterial;
        float speed = cellTextureLength / shrinkSeconds;
        while (arm.pendingHits >= 1 && arm.items.Count > 0)
        {
            var tip = arm.items[^1];
            arm.items.RemoveAt(arm.items.Count - 1);
            arm.stepping = true;
            var tipCell = tip.GetCell();
            tip.DestroyOutright(-1, -1);
            tipCell?.UpdateLockTimer(0.7f * shrinkSeconds);
            // one cell of candy per item removed so far, slid back into the hub
            float offset = material?.GetTextureOffset("_MainTex").Y ?? 0;
            float targetOffset = 0.01f + cellTextureLength * (arm.directions.Count - arm.items.Count);
            float rate = material?.GetFloat("_EndTexRate") ?? 0;
            float targetRate = arm.directions[Math.Max(0, arm.items.Count - 1)] == EliminateDirection.Down ? 1 : 0;
            float rateSpeed = (targetRate - rate) / shrinkSeconds;
            float f = RemainingCount() / (float)initialArmItemCount;
            float height = liquid?.LocalPosition.Y ?? 0, scale = liquid?.LocalScale.Y ?? 1;
            float targetHeight = LiquidHeight(f), targetScale = LiquidScale(f);
            float heightSpeed = (targetHeight - height) / shrinkSeconds, scaleSpeed = (targetScale - scale) / shrinkSeconds;
            generatorItem?.itemAnimator?.PlayState("touch");
            generatorItem?.itemAnimator?.PlayState("shake");
            var at = hubCell?.GameObject.WorldPosition ?? Vector3.Zero;
            SpawnEffect("ef_grass_ge", at, a);
            manager?.PlaySound("GrassGeneratorShrink", at);
            while (offset < targetOffset && speed > 0)
            {
                material?.SetTextureOffset("_MainTex", new Vector2(0, offset));
                offset += speed * Clock.DeltaTime;
                material?.SetFloat("_EndTexRate", rate);
                rate += rateSpeed * Clock.DeltaTime;
                height += heightSpeed * Clock.DeltaTime;
                scale += scaleSpeed * Clock.DeltaTime;
                SetLiquid(height, scale);
                yield return null;
            }
            material?.SetTextureOffset("_MainTex", new Vector2(0, targetOffset));
            material?.SetFloat("_EndTexRate", targetRate);
            SetLiquid(targetHeight, targetScale);
            arm.pendingHits--;
            arm.stepping = false;
            yield return null;
        }
        if (arm.items.Count == 0)
        {
            EliminateItemAnimator.PlayState(holes[a], closeState);
            // hits left over on an emptied arm are dropped; hub hits never land there
            arm.pendingHits = 0;
        }
        arm.routine = null;
        if (arms.All(x => x.items.Count == 0 && x.routine == null) && generatorItem is { isDestroyed: false } g && g.GameObject.ActiveInHierarchy && !grassSent)
        {
            grassSent = true;
            var at = hubCell?.GameObject.WorldPosition ?? Vector3.Zero;
            g.DestroyOutright(-1, -1);
            hubListener?.DestroyOutright(-1, -1);
            SpawnEffect("ef_grass_geh", at, 0);
            // grass flies from the hub to up to three free plain cells of the page
            manager?.ReactGrassGenerator(hubCell, g.itemType);
            manager?.PlaySound("GrassGeneratorDestroy", at);
        }
        yield return null;
    }

    // the effect shows the display of the arm that shrank (0 up, 1 down, 2 left, 3 right)
    void SpawnEffect(string name, Vector3 at, int lifeIndex)
    {
        if (manager?.resolver is EliminateResolver r) r.SpawnParticle(name, at, null, 0, T.None, immediate: false, additionalActive: false, lifeIndex);
        else manager?.SpawnParticle(name, at, lifeIndex);
    }

    float LiquidHeight(float f) => liquidHighY + f * (liquidLowY - liquidHighY);
    float LiquidScale(float f) => liquidHighScaleY + f * (liquidLowScaleY - liquidHighScaleY);

    // low liquid while the arms stand, high when they are gone
    void SetLiquid(float height, float scale)
    {
        if (liquid == null) return;
        liquid.LocalPosition = new Vector3(0, height, 0);
        liquid.LocalScale = new Vector3(1, scale, 1);
    }

    public void PlayTouch() => generatorItem?.itemAnimator?.PlayState("touch");

    // ---- the obstacle contract ----
    public bool ConsumeChangedFlag() => false;
    public IReadOnlyList<EliminateItem?> Listeners() => arms.SelectMany(x => x.items).ToArray();
    public bool AcceptsListenerHit(EliminateItem listener, T source) => true;
    public void OnListenerHit(EliminateItem listener, T source, int waveId) => OnArmHit(listener, waveId);
    public void ResetTurn() { hubHitIds.Clear(); foreach (var a in arms) a.hitIds.Clear(); }
    public void OnTouched() => PlayTouch();

    // a hole stands open, shuts to a dimple when its arm has gone, and stays shut where no arm ever was
    static readonly Lazy<AnimatorController> HoleController = new(() =>
    {
        var c = new AnimatorController("grass_hole");
        c.State("opened", 1f, true, _ => Pose.Identity);
        c.State("close", 0.3f, false, t => Pose.Identity with { Scale = Vector2.One * (1f - 0.6f * t * (2f - t)) });
        c.State("closed", 1f, true, _ => Pose.Identity with { Scale = Vector2.One * 0.4f });
        return c;
    });

    public static void BuildTemplate(GameHost host, GameObject show)
    {
        var root = host.CreateObject(ChildName, show);
        var g = root.AddComponent<EliminateGrassGenerator>();
        var material = new Material("LineStrip") { Name = "grass_candy" };
        material.SetTexture("_MainTex", "GrassCandy");
        material.SetTexture("_EndTex1", "GrassCandyEnd");
        material.SetTexture("_EndTex2", "GrassCandyEndDown");
        for (int a = 0; a < 4; a++)
        {
            var name = BuildOrder[a].ToString().ToLowerInvariant();
            var strip = host.CreateObject(name + "Candy", root).AddComponent<EliminateLineMesh>();
            strip.material = material;
            // 100 px texture at half scale: half a world unit wide, a little under a cell
            strip.widthScale = 0.5f;
            // under the hub's jar, so the arms come out of its holes
            strip.sortingLayerName = "EItemMiddle";
            strip.sortingOrder = -50;
            g.candies[a] = strip;
            var hole = ObstacleTemplates.Sprite(host, name + "Hole", root, "GrassGeneratorHole", StepOf(BuildOrder[a]) * 0.3f, 10);
            hole.GameObject.LocalRotation = ObstacleTemplates.Heading(BuildOrder[a]);
            var animator = hole.GameObject.AddComponent<Animator>();
            animator.Controller = HoleController.Value;
            g.holes[a] = animator;
        }
        // the jar's back hides where the four arms meet
        ObstacleTemplates.Sprite(host, "body", root, "GrassGeneratorBody", Vector3.Zero, 7);
        var liquid = ObstacleTemplates.Sprite(host, "liquid", root, "GrassLiquid", Vector3.Zero, 8);
        g.liquid = liquid.GameObject;
        ObstacleTemplates.Sprite(host, "glass", root, "GrassGeneratorGlass", Vector3.Zero, 9);
    }
}

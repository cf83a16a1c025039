using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

internal enum JigsawSlotState { Empty = 0, Lock = 1, Fill = 2 }

/// <summary>One rectangle of the page's picture puzzle.</summary>
internal sealed class JigsawRegion
{
    public int index, orderValue;
    public GameObject? root, pieceRoot, panel;
    public GridCell?[] cells = Array.Empty<GridCell?>();
    public (int h, int w)[] slotCells = Array.Empty<(int, int)>();
    public GameObject?[] pieces = Array.Empty<GameObject?>();
    public SpriteRenderer?[] pieceRenderers = Array.Empty<SpriteRenderer?>(), shadowRenderers = Array.Empty<SpriteRenderer?>(), lightRenderers = Array.Empty<SpriteRenderer?>();
    public JigsawSlotState[] slotStates = Array.Empty<JigsawSlotState>();
    public List<EliminateItem> listenerItems = new();
    public int emptyCount;
    /// <summary>The picture's colour at each slot, which its flying piece wears.</summary>
    public Color4[] tints = Array.Empty<Color4>();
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
    // the completion over 0..1: the picture glows, swells a little and fades out, its shadow first
    public AnimationCurve animaPieceCurve = new(new Keyframe(0, 1), new Keyframe(0.65f, 1), new Keyframe(1, 0));
    public AnimationCurve animaShadowCurve = AnimationCurve.Linear(0, 1, 0.3f, 0);
    public AnimationCurve animaLightCurve = new(new Keyframe(0, 0), new Keyframe(0.3f, 0.9f), new Keyframe(1, 0));
    public AnimationCurve animaSizeCurve = new(new Keyframe(0, 1), new Keyframe(0.4f, 1.12f), new Keyframe(1, 0.85f));
    /// <summary>The picture, drawn once into <see cref="decalTexture"/> for the first region, then destroyed.</summary>
    public GameObject? decal;
    public RenderTarget? decalTexture;
    /// <summary>The pieces' material: the piece shapes painted with the picture under them ("_CoverTex").</summary>
    public Material pieceWithDecalMat = new("CoverTex") { Name = "jigsaw_piece" };
    public float popTime = 1f;      // the piece pops up at the box before it flies
    EliminateManager? manager;
    GridCell?[,]? grid;
    public readonly List<JigsawRegion> regions = new();
    bool changed;

    public void Init(EliminateManager? m, GridCell?[,]? cells) { manager = m; grid = cells; regions.Clear(); }

    /// <summary>A page's puzzle, on its jigsaw root, with the regions its level record listed.</summary>
    public static EliminateJigsaw BuildOn(GameObject root, GameHost host, EliminateManager? manager, GridCell?[,]? cells, IEnumerable<IEliminateItemData> regionRecords)
    {
        // made by its constructor, not the generic activator: every page makes one
        var jigsaw = root.GetComponent<EliminateJigsaw>() ?? root.AddComponent(new EliminateJigsaw());
        jigsaw.Init(manager, cells);
        if (jigsaw.decal == null && jigsaw.decalTexture == null) jigsaw.decal = BuildDecal(host, jigsaw.GameObject);
        foreach (var r in regionRecords) jigsaw.AddRegion(r);
        jigsaw.FinishSetup();
        return jigsaw;
    }

    /// <summary>Slot cells of a region in slot order: corners, top and bottom edges, left and right edges, then the inside row by row.</summary>
    public static List<(int h, int w, string kind)> SlotOrder(int top, int left, int width, int height)
    {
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

    Vector3 CellPosition(int h, int w) => manager?.GetCellPosition(h, w) ?? (grid != null && h >= 0 && w >= 0 && h < grid.GetLength(0) && w < grid.GetLength(1) && grid[h, w] is { } c ? c.GameObject.WorldPosition : PageGeometry.CellLocal(h, w));

    public void AddRegion(IEliminateItemData record)
    {
        if (record is not EliminateItemData data) return;
        var cd = record.collectData;
        int width = cd?.width ?? 2, height = cd?.height ?? 2;
        int top = data.gridH, left = data.gridW;
        var region = new JigsawRegion { index = regions.Count, orderValue = cd?.count ?? 0 };
        var order = SlotOrder(top, left, width, height);
        region.root = new GameObject(Host, "region" + region.index, GameObject);
        region.root.WorldPosition = (CellPosition(top, left) + CellPosition(top - height + 1, left + width - 1)) * 0.5f;
        region.pieceRoot = new GameObject(Host, "pieces", region.root);
        var panel = ObstacleTemplates.Sprite(Host, "panel", region.root, "JigsawPanel", new Vector3(panelOffset, 0), 1 + region.index, layer: "EItemTop");
        panel.Size = new Vector2(panelMargin.X + cellPitch.X * width, panelMargin.Y + cellPitch.Y * height);
        panel.DrawMode = SpriteDrawMode.Sliced;
        region.panel = panel.GameObject;
        int n = order.Count;
        region.cells = new GridCell?[n];
        region.slotCells = new (int, int)[n];
        region.pieces = new GameObject?[n];
        region.slotStates = new JigsawSlotState[n];
        region.tints = new Color4[n];
        region.pieceRenderers = new SpriteRenderer?[n];
        region.shadowRenderers = new SpriteRenderer?[n];
        region.lightRenderers = new SpriteRenderer?[n];
        for (int i = 0; i < n; i++)
        {
            var (h, w, _) = order[i];
            region.slotCells[i] = (h, w);
            region.cells[i] = grid != null && h >= 0 && w >= 0 && h < grid.GetLength(0) && w < grid.GetLength(1) ? grid[h, w] : null;
            // one picture over the region: each piece takes its colour from where it lies
            float u = width > 1 ? (w - left) / (float)(width - 1) : 0, v = height > 1 ? (top - h) / (float)(height - 1) : 0;
            var (slotGo, piece, shadow, light) = BuildSlotPiece(Host, region.pieceRoot!, "piece" + i, order[i].kind, 10 + region.index);
            slotGo.WorldPosition = CellPosition(h, w);
            // with the picture drawn, the pieces show it; without it (no mask camera) each takes the colour of its place
            if (decal != null || decalTexture != null) piece.Material = pieceWithDecalMat;
            else piece.Color = ObstacleArt.PictureColour(u, v);
            region.tints[i] = ObstacleArt.PictureColour(u, v);
            region.pieceRenderers[i] = piece;
            region.shadowRenderers[i] = shadow;
            region.lightRenderers[i] = light;
            region.pieces[i] = slotGo;
        }
        region.emptyCount = n;
        regions.Add(region);
    }

    Vector3 _capturedAt;

    // The picture is drawn on the first frame after the page is laid out (the page is built before
    // the board takes its place on screen); the pieces keep showing it when the page moves.
    protected override void LateUpdate() => KeepDecal();

    void KeepDecal()
    {
        if (decalTexture == null && decal != null && regions.Count > 0) RenderDecal();
        if (decalTexture == null) return;
        // the texture is screen-sized: a resized window gets the picture drawn again at the new size
        var screen = ScreenInfo.Of(Host);
        if (decalTexture.Width != screen.Width || decalTexture.Height != screen.Height)
        {
            decalTexture.Release();
            decalTexture = null;
            decal = BuildDecal(Host, GameObject);
            RenderDecal();
            if (decalTexture == null) return;
        }
        var shift = GameObject.WorldPosition - _capturedAt;
        if (shift.LengthSquared() < 1e-8f) return;
        _capturedAt = GameObject.WorldPosition;
        pieceWithDecalMat.SetFloat("_CoverRectX", pieceWithDecalMat.GetFloat("_CoverRectX") + shift.X);
        pieceWithDecalMat.SetFloat("_CoverRectY", pieceWithDecalMat.GetFloat("_CoverRectY") + shift.Y);
        ShareDecal();
    }

    // each piece's own material copy takes the picture and where it lies
    void ShareDecal()
    {
        foreach (var region in regions)
            foreach (var p in region.pieces)
                if (p?.Find("piece")?.GetComponent<SpriteRenderer>() is { } r && r.SharedMaterial is { Shader: "CoverTex" } m)
                    foreach (var name in new[] { "_CoverRectX", "_CoverRectY", "_CoverRectW", "_CoverRectH" })
                    {
                        m.SetFloat(name, pieceWithDecalMat.GetFloat(name));
                        m.SetTexture("_CoverTex", decalTexture);
                    }
    }

    // The picture under the whole page, drawn once through the mask camera into a screen-size texture.
    void RenderDecal()
    {
        if (decal == null) return;
        var camera = manager?.GetMaskCamera();
        if (camera == null) return;
        decal.SetParent(manager?.GetEffectsRoot() ?? GameObject, false);
        decal.WorldPosition = CellPosition(0, 0);
        decal.SetActive(true);
        RenderTarget? texture = null;
        EliminateUtility.RenderHoleLayer(manager?.baseCamera, camera, ref texture);
        decalTexture = texture;
        var view = camera.ViewRect();
        pieceWithDecalMat.SetTexture("_CoverTex", decalTexture);
        pieceWithDecalMat.SetFloat("_CoverRectX", view.X);
        pieceWithDecalMat.SetFloat("_CoverRectY", view.Y);
        pieceWithDecalMat.SetFloat("_CoverRectW", view.Width);
        pieceWithDecalMat.SetFloat("_CoverRectH", view.Height);
        decal.SetActive(false);
        decal.Destroy();
        decal = null;
        _capturedAt = GameObject.WorldPosition;
        ShareDecal();
    }

    protected override void OnDestroy()
    {
        decalTexture?.Release();
        decalTexture = null;
    }

    public static int CompareRegions(JigsawRegion a, JigsawRegion b) =>
        a.orderValue != b.orderValue ? b.orderValue.CompareTo(a.orderValue) : a.index.CompareTo(b.index);

    public void FinishSetup()
    {
        regions.Sort(CompareRegions);
        foreach (var region in regions)
            foreach (var cell in region.cells)
            {
                if (cell == null || cell.GetItem(itemLayer) != null) continue;
                var go = manager?.CreateItemObject(EliminateConstant.GetItemAssetName(T.JigsawListener, manager.IsBabyTargetType(T.JigsawListener)), T.JigsawListener);
                var marker = go?.GetComponent<EliminateItem>();
                if (marker == null) continue;
                marker.itemType = T.JigsawListener;
                cell.PlaceItem(marker, initForCell: true, resetTransform: false, refreshState: true);
                region.listenerItems.Add(marker);
            }
    }

    public int RemainingPieces() => regions.Where(r => r.emptyCount > 0).Sum(r => r.emptyCount);

    public bool ConsumeChangedFlag()
    {
        // the page asks every frame of play: the picture is drawn and kept in step from here too
        KeepDecal();
        bool c = changed;
        changed = false;
        return c;
    }

    public void SendPiece(EliminateItem item)
    {
        var region = regions.FirstOrDefault(r => r.emptyCount > 0);
        if (region == null) return;
        var random = manager?.Random ?? Host.Random;
        int k = random.Range(0, region.emptyCount);
        int slot = -1;
        for (int i = 0, seen = 0; i < region.slotStates.Length; i++)
            if (region.slotStates[i] == JigsawSlotState.Empty && seen++ == k) { slot = i; break; }
        if (slot < 0) return;
        region.slotStates[slot] = JigsawSlotState.Lock;
        region.emptyCount--;
        var start = item.GetCell()?.GameObject.WorldPosition ?? item.Position;
        var dest = region.pieces[slot]!.WorldPosition;
        float r1 = random.Range(0.5f, 1f), r2 = random.Range(1f, 2f);
        int column = item.GetCell()?.wIndex ?? 0;
        var control = new Vector3((start.X + dest.X) / 2 + (column < 5 ? r1 : -r1), dest.Y + r2, 0);
        float d1 = Vector2.Distance(new(control.X, control.Y), new(dest.X, dest.Y));
        float d2 = Vector2.Distance(new(start.X, start.Y), new(control.X, control.Y));
        float time = 1f + 0.3f * (d1 + d2);
        var from = new Vector3(start.X, start.Y, 0);
        var to = new Vector3(dest.X, dest.Y, 0);
        var via = new Vector3(control.X, control.Y, 0);
        var fly = manager?.CreateEffect(EliminateConstant.GetFlyItemName(T.JigsawBox, T.None, EliminateItemPurpose.Target), false)
            ?? BuildFlyTemplate(Host, EliminateConstant.FLY_JIGSAW);
        foreach (var part in new[] { "show", "shadow" })
            if (fly.Find(part)?.GetComponent<SpriteRenderer>() is { } r)
            {
                r.Sprite = region.pieceRenderers[slot]?.Sprite;
                if (part == "show") r.Color = region.tints[slot];
            }
        fly.WorldPosition = from;
        fly.SetActive(true);
        void OnPieceFlight(bool arrived)
        {
            if (!arrived) { changed = true; return; }
            Land(region, slot, fly, to);
        }
        if (manager?.StartCurveFly(fly, -1f, popTime, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f), time, from, via, to, OnPieceFlight) == null)
            StartRoutine(Flight(fly, from, via, to, time, OnPieceFlight));
    }

    // without the board's flights (a bare page): the same pop and curve, stepped here
    IEnumerator<object?> Flight(GameObject fly, Vector3 start, Vector3 control, Vector3 dest, float time, Action<bool> callback)
    {
        for (float t = 0; t < popTime; t += Clock.DeltaTime)
        {
            float k = t / popTime;
            fly.LocalScale = Vector3.One * (0.7f * MathF.Sin(k * MathF.PI * 0.5f) + MathF.Sin(k * MathF.PI) * 0.2f);
            callback(false);
            yield return null;
        }
        for (float t = 0; t < time; t += Clock.DeltaTime)
        {
            float k = t / time, a = 1 - k;
            fly.WorldPosition = a * a * start + 2 * a * k * control + k * k * dest;
            fly.LocalScale = Vector3.One * (0.7f + 0.3f * k);
            callback(false);
            yield return null;
        }
        callback(true);
    }

    void Land(JigsawRegion region, int slot, GameObject fly, Vector3 dest)
    {
        if (manager != null) manager.RecycleObject(fly); else fly.Destroy();
        region.slotStates[slot] = JigsawSlotState.Fill;
        region.pieces[slot]!.SetActive(true);
        manager?.PlaySound("JigsawPieceLanding", dest);
        manager?.SpawnParticle("ef_jigsawland", region.pieces[slot]!.WorldPosition);
        if (region.emptyCount == 0 && region.slotStates.All(s => s == JigsawSlotState.Fill))
        {
            region.emptyCount = -1;
            StartRoutine(CompleteRegion(region));
        }
    }

    /// <summary>
    /// A slot's piece by its place in the region (corner, edge or inside): the picture-showing
    /// "piece", a "shadow" under it and a "light" for the completion; stored hidden.
    /// </summary>
    public static (GameObject slot, SpriteRenderer piece, SpriteRenderer shadow, SpriteRenderer light) BuildSlotPiece(GameHost host, GameObject parent, string name, string kind, int order)
    {
        var go = host.CreateObject(name, parent);
        var key = "JigsawPiece_" + kind;
        var shadow = ObstacleTemplates.Sprite(host, "shadow", go, key, new Vector3(0.03f, -0.05f, 0), order - 1);
        shadow.Color = Color4.Black.WithAlpha(0.35f);
        var piece = ObstacleTemplates.Sprite(host, "piece", go, key, Vector3.Zero, order);
        var light = ObstacleTemplates.Sprite(host, "light", go, "JigsawPieceLight_" + kind, Vector3.Zero, order + 1, active: false);
        light.Material = new Material { Blend = BlendKind.Additive };
        light.Color = Color4.White.WithAlpha(0);
        go.SetActive(false);
        return (go, piece, shadow, light);
    }

    /// <summary>The flying piece: its look and a soft shadow under it.</summary>
    public static GameObject BuildFlyTemplate(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        var shadow = ObstacleTemplates.Sprite(host, "shadow", go, "JigsawPiece", new Vector3(0.05f, -0.08f, 0), 94, layer: "Effect");
        shadow.Color = Color4.Black.WithAlpha(0.35f);
        ObstacleTemplates.Sprite(host, "show", go, "JigsawPiece", Vector3.Zero, 95, layer: "Effect");
        return go;
    }

    /// <summary>The page-wide picture: sky, sun and hills, on the layer only the mask camera draws.</summary>
    public static GameObject BuildDecal(GameHost host, GameObject parent)
    {
        var go = host.CreateObject("decal", parent);
        var picture = ObstacleTemplates.Sprite(host, "picture", go, "JigsawDecal", Vector3.Zero, 0, layer: "Default");
        // bottom-left corner on the bottom-left corner of cell (0, 0)
        picture.GameObject.LocalPosition = new Vector3(-PageGeometry.HalfPitch, -PageGeometry.HalfPitch, 0);
        picture.Pivot = new Vector2(0, 0);
        picture.Size = new Vector2(PageGeometry.Columns * PageGeometry.Pitch, PageGeometry.Rows * PageGeometry.Pitch);
        int hole = Layers.NameToLayer("EHole");
        go.Layer = hole;
        picture.GameObject.Layer = hole;
        go.SetActive(false);
        return go;
    }

    public IEnumerator<object?> CompleteRegion(JigsawRegion region)
    {
        for (float w = 0.1f; w > 0; w -= Clock.DeltaTime) { changed = true; yield return null; }
        if (region.root != null)
        {
            manager?.PlaySound("JigsawDestroy", region.root.WorldPosition);
            region.root.SetParent(manager?.GetEffectsRoot() ?? region.root.Parent, true);
        }
        foreach (var l in region.lightRenderers) l?.GameObject.SetActive(true);
        float elapsed = 0, hide = animaPanelHideDelay;
        while (elapsed < animaTime)
        {
            elapsed += Clock.DeltaTime;
            float u = elapsed / animaTime;
            float pa = animaPieceCurve.Evaluate(u), sa = animaShadowCurve.Evaluate(u), la = animaLightCurve.Evaluate(u);
            foreach (var r in region.pieceRenderers) if (r != null) r.Color = r.Color.WithAlpha(pa);
            foreach (var r in region.shadowRenderers) if (r != null) r.Color = r.Color.WithAlpha(sa);
            foreach (var r in region.lightRenderers) if (r != null) r.Color = r.Color.WithAlpha(la);
            float v = animaSizeCurve.Evaluate(u);
            if (region.pieceRoot != null) region.pieceRoot.LocalScale = new Vector3(v, v, 1);
            hide -= Clock.DeltaTime;
            if (hide <= 0) HidePanel(region);
            changed = true;
            yield return null;
        }
        while (region.panel is { ActiveSelf: true })
        {
            hide -= Clock.DeltaTime;
            if (hide <= 0) HidePanel(region);
            changed = true;
            yield return null;
        }
        region.root?.Destroy();
        foreach (var marker in region.listenerItems) marker.DestroyOutright(-1, -1);
        manager?.CountTarget(T.Jigsaw, -1, false);
        yield return null;
    }

    void HidePanel(JigsawRegion region)
    {
        if (region.panel is not { ActiveSelf: true }) return;
        region.panel.SetActive(false);
        foreach (var p in region.pieces) if (p != null) manager?.SpawnParticle("ef_jigsawp", p.WorldPosition);
    }
}

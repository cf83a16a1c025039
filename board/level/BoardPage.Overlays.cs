/*
 * Draws the grass, cover grass, virus and plasticine surfaces by shaping reusable tiles, rendering
 * them into a texture and showing that texture on one quad. Each refresh reads the cells into a
 * mask or grid, gives the tiles a shape code from their covered neighbours, calls RenderHole,
 * switches the tiles off and passes the texture to ShowOnQuad. Tiles, grids, quads and textures
 * stay on the page between refreshes. Virus and plasticine share RefreshLiquid, which redraws only
 * after a cell changed. When virus takes a cell, AddVirusTileAt plays EliminateLiquidAnimation
 * first, and its done callback is RefreshVirusOverlay.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The spread piece that plays when a liquid takes a new cell. Without animation clips the piece
/// ends on a timer; each Play reports done once, and a new Play replaces the old one's report.
/// </summary>
internal sealed class EliminateLiquidAnimation : PieceTile
{
    /// <summary>How long one spread piece shows before the surface is redrawn.</summary>
    public float spreadDuration = 0.4f;
    public List<GameObject> bubbleTemplates = new();
    /// <summary>
    /// Indexed [row, column] over the four corners of the cell; each list follows the order of
    /// bubbleTemplates, so a bubble index picks the same kind in every group. Null until the first
    /// Play that has templates.
    /// </summary>
    public List<GameObject>[,]? bubbleGroups;
    public int bubbleKinds = 6;
    /// <summary>
    /// Holds the pending report; null once it has been delivered.
    /// </summary>
    public Action? onDone;
    public string? playing;
    Routine? _timer;

    public static IEnumerable<string> AllPieceNames => PageCodes.SpreadPieceNames;

    /// <summary>Every piece the template lacks becomes one shared empty object.</summary>
    public void FillMissingPieces()
    {
        var missing = AllPieceNames.Where(n => Piece(n) == null).ToList();
        if (missing.Count == 0) return;
        // An "empty" child left by an earlier call is reused, so repeated calls don't pile up
        // objects.
        var empty = GameObject.Children.FirstOrDefault(c => c.Name == "empty") ?? Host.CreateObject("empty", GameObject);
        empty.SetActive(false);
        foreach (var n in missing) BindAs(n, empty);
    }

    readonly Dictionary<string, GameObject> _shared = new();
    void BindAs(string name, GameObject go) => _shared[name] = go;
    GameObject? PieceOrShared(string name) => Piece(name) ?? _shared.GetValueOrDefault(name);

    /// <summary>
    /// Shows the piece for the code at the position and calls done once, after spreadDuration or at
    /// once when there is no piece to show. Overwriting onDone drops the report of a Play still
    /// running, so a caller can't count on one report per call.
    /// </summary>
    public void Play(Vector3 position, int code, int[,]? bubbleIndices, Action? done)
    {
        GameObject.WorldPosition = position;
        onDone = done;
        if (bubbleTemplates.Count > 0 && bubbleGroups == null) BuildBubbleGroups();
        HideAll();
        var name = PageCodes.SpreadPiece(code);
        var piece = name == null ? null : PieceOrShared(name);
        // A timer left running from the previous Play would hide the new piece early and send its
        // report too soon.
        _timer?.Stop();
        // The shared empty object counts as no piece: waiting on something invisible would only
        // delay the report.
        if (piece != null && piece.Name != "empty")
        {
            piece.SetActive(true);
            playing = name;
            _timer = StartRoutine(FinishLater());
        }
        else
        {
            Report();
        }
        if (bubbleGroups != null && bubbleIndices != null)
            for (int i = 0; i < 2; i++)
                for (int j = 0; j < 2; j++)
                {
                    var group = bubbleGroups[i, j];
                    int k = bubbleIndices[i, j];
                    // An index of -1 means the corner has no bubble, and an index past the
                    // templates is skipped as well.
                    if (k >= 0 && k < group.Count) group[k].SetActive(true);
                }
    }

    IEnumerator<object?> FinishLater()
    {
        yield return new WaitForSeconds(spreadDuration);
        // Cleared before Finish because the callback may call Play, which stores a new timer here;
        // clearing it afterwards would lose that one.
        _timer = null;
        Finish();
    }

    void BuildBubbleGroups()
    {
        bubbleKinds = bubbleTemplates.Count;
        bubbleGroups = new List<GameObject>[2, 2];
        var root = Piece("bubbleRoot") ?? GameObject;
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
            {
                var group = Host.CreateObject("bubble_group_" + i + "_" + j, root);
                // Row 0 lies below the centre and column 0 to its left, so group [0, 1] sits at
                // (+HalfPitch, -HalfPitch), matching the corner order AddVirusTileAt fills in.
                group.LocalPosition = new Vector3(j == 0 ? -PageGeometry.HalfPitch : PageGeometry.HalfPitch, i == 0 ? -PageGeometry.HalfPitch : PageGeometry.HalfPitch, 0);
                bubbleGroups[i, j] = bubbleTemplates.Select(t =>
                {
                    var b = Host.CreateObject(t.Name, group);
                    b.SetActive(false);
                    return b;
                }).ToList();
            }
    }

    /// <summary>
    /// Touches neither the timer nor onDone, so Play can call it after storing the new report.
    /// </summary>
    public void HideAll()
    {
        foreach (var n in AllPieceNames) PieceOrShared(n)?.SetActive(false);
        if (bubbleGroups != null) foreach (var g in bubbleGroups) foreach (var b in g) b.SetActive(false);
        playing = null;
    }

    /// <summary>
    /// Hides before reporting, because a callback that starts another Play would otherwise have its
    /// new piece hidden.
    /// </summary>
    public void Finish()
    {
        HideAll();
        Report();
    }

    void Report()
    {
        var done = onDone;
        // Cleared before the call, so a second Finish reports nothing and a report set by the
        // callback itself survives.
        onDone = null;
        done?.Invoke();
    }
}

// Grass, cover grass, virus and plasticine surfaces.
internal sealed partial class BoardPage
{
    public EliminateGrassShow?[,]? grassShows;
    public bool[,]? grassMask;
    /// <summary>
    /// Indexed by corner plus one on each axis: corner (0, 0) is stored at [1, 1].
    /// </summary>
    public EliminateTrainPath?[,]? coverGrassTiles;
    public bool[,]? coverGrassMask;
    /// <summary>
    /// -1 until the first refresh looks the layer up from the template.
    /// </summary>
    public int coverGrassLayer = -1;
    public LiquidCellTile?[,]? virusTiles, plasticineTiles;
    /// <summary>
    /// The live cells as of the last refresh, 1 for live; RefreshLiquid compares against them to
    /// decide whether to redraw.
    /// </summary>
    public int[,]? virusGrid, plasticineGrid;
    public EliminateLiquidAnimation? virusAnimation;
    public GameObject? grassMergeObject, coverGrassMergeObject, virusMergeObject, plasticineMergeObject;

    /// <summary>
    /// Corners outnumber cells by one on each axis. Cell (2, 3) touches corners (2, 3), (2, 4), (3,
    /// 3) and (3, 4).
    /// </summary>
    const int VertexRows = PageGeometry.Rows + 1, VertexColumns = PageGeometry.Columns + 1;

    public void RefreshGrassOverlay()
    {
        if (cells == null) return;
        grassShows ??= new EliminateGrassShow?[PageGeometry.Rows, PageGeometry.Columns];
        grassMask ??= new bool[PageGeometry.Rows, PageGeometry.Columns];
        bool any = false;
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
                any |= grassMask[h, w] = cells[h, w]?.HasGrass() == true;
        if (!any) return;
        var covered = PageCodes.Cells(grassMask);
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
            {
                if (!grassMask[h, w]) continue;
                if (grassShows[h, w] == null)
                {
                    var go = Instantiate(EliminateConstant.GRASS_SHOW, grassPieceRoot!);
                    if (go == null) continue;
                    go.Name = "grass_" + h + "_" + w;
                    go.WorldPosition = GetCellPosition(h, w);
                    OnHoleLayer(go);
                    grassShows[h, w] = go.GetComponent<EliminateGrassShow>() ?? go.AddComponent<EliminateGrassShow>();
                }
                grassShows[h, w]!.SetShape(PageCodes.NineCell(covered, h, w, withSelf: true));
            }
        RenderHole(ref grassTexture, EliminateConstant.GRASS_MERGE, grassShows.Cast<PieceTile?>());
        // Must come after RenderHole, which draws only active tiles; from here on the quad stands
        // for them.
        foreach (var t in grassShows) t?.GameObject.SetActive(false);
        SetupMergeQuad(ref grassMergeObject, EliminateConstant.GRASS_MERGE, grassRoot!);
        ShowOnQuad(grassMergeObject, EliminateConstant.GRASS_MERGE, grassTexture);
    }

    public void RefreshCoverGrassOverlay()
    {
        coverGrassTiles ??= new EliminateTrainPath?[MarginRows, MarginColumns];
        coverGrassMask ??= new bool[MarginRows, MarginColumns];
        // The mask is reused and the loop below only sets true, so old cells have to be wiped
        // first.
        Array.Clear(coverGrassMask);
        if (cells == null) return;
        if (coverGrassLayer == -1)
        {
            coverGrassLayer = (int)(manager?.TemplateLayer(EliminateConstant.ITEM_COVERGRASS1) ?? EliminateItemLayer.Up1);
        }
        bool anyGrass = false;
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
            {
                var it = cells[h, w]?.GetItem((EliminateItemLayer)coverGrassLayer);
                // The shift by one leaves an empty border round the page, so cell (0, 0) is kept
                // at [1, 1].
                if (it is { isDestroyed: false } && it.GetItemType() is EliminateItemType.CoverGrass or EliminateItemType.CoverGrass2)
                    coverGrassMask[h + 1, w + 1] = anyGrass = true;
            }
        var covered = PageCodes.Margin(coverGrassMask);
        for (int v = 0; v < VertexRows; v++)
            for (int u = 0; u < VertexColumns; u++)
            {
                // no grass on the page: no corner of it anywhere
                int code = anyGrass ? PageCodes.OutlineCorner(covered, v, u) : 0;
                var tile = coverGrassTiles[v + 1, u + 1];
                // A tile from an earlier refresh may sit at a corner that no longer has an
                // outline, so it is switched off rather than skipped.
                if (code == 0) { tile?.GameObject.SetActive(false); continue; }
                if (tile == null)
                {
                    tile = CornerTile<EliminateTrainPath>(EliminateConstant.ITEM_COVERGRASS_PART, honeyPartRoot!, v, u);
                    if (tile == null) continue;
                    coverGrassTiles[v + 1, u + 1] = tile;
                }
                tile.SetShape(code);
                tile.GameObject.SetActive(true);
            }
        SetupMergeQuad(ref coverGrassMergeObject, EliminateConstant.ITEM_COVERGRASS_MERGE, layerRoots[coverGrassLayer] ?? GameObject);
        coverGrassMergeObject?.SetActive(true);
        // Runs even when no cover grass is left, with every tile inactive by then.
        RenderHole(ref coverGrassTexture, EliminateConstant.ITEM_COVERGRASS_MERGE, coverGrassTiles.Cast<PieceTile?>());
        ShowOnQuad(coverGrassMergeObject, EliminateConstant.ITEM_COVERGRASS_MERGE, coverGrassTexture);
        foreach (var t in coverGrassTiles) if (t != null && t.GameObject.ActiveSelf) t.GameObject.SetActive(false);
    }

    public void RefreshVirusOverlay() => RefreshLiquid(ref virusTiles, ref virusGrid, c => c.HasLiveVirus(), CreateVirusTile, true);
    public void RefreshPlasticineOverlay() => RefreshLiquid(ref plasticineTiles, ref plasticineGrid, c => c.HasLivePlasticine(), CreatePlasticineTile, false);

    /// <summary>
    /// Updates the grid from the cells, then redraws only if something changed. The ref parameters
    /// let both liquids share this code while each keeps its own tiles and grid.
    /// </summary>
    void RefreshLiquid(ref LiquidCellTile?[,]? tiles, ref int[,]? grid, Func<GridCell, bool> live, Func<int, int, LiquidCellTile?> create, bool virus)
    {
        tiles ??= new LiquidCellTile?[VertexRows, VertexColumns];
        if (cells == null) return;
        grid ??= new int[VertexRows, VertexColumns];
        bool changed = false, anyLive = false;
        for (int h = 0; h < PageGeometry.Rows; h++)
            for (int w = 0; w < PageGeometry.Columns; w++)
            {
                var cell = cells[h, w];
                bool isLive = cell != null && live(cell);
                anyLive |= isLive;
                if (cell != null && isLive != (grid[h, w] == 1)) changed = true;
                // Written before the early returns below, so a liquid that disappears and later
                // comes back counts as a change and its quad is shown again.
                grid[h, w] = isLive ? 1 : 0;
            }
        var quad = virus ? virusMergeObject : plasticineMergeObject;
        if (!anyLive) { quad?.SetActive(false); return; }
        if (!changed) return;
        // A lambda can't capture a ref parameter, so it reads the grid through this local.
        var g = grid;
        PageCodes.Covered covered = (h, w) => PageGeometry.InPage(h, w) && g[h, w] == 1;
        for (int v = 0; v < VertexRows; v++)
            for (int u = 0; u < VertexColumns; u++)
            {
                int code = PageCodes.LiquidCorner(covered, v, u);
                // Skipping is enough here: tiles are created inactive and switched off after each
                // render, so an unused corner stays out of the picture.
                if (code == 0) continue;
                tiles[v, u] ??= create(v, u);
                var tile = tiles[v, u];
                if (tile == null) continue;
                tile.SetShape(code);
                tile.GameObject.SetActive(true);
            }
        if (virus)
        {
            // Has to run before the shapes are hidden, since the bubble render below reuses the
            // same tiles.
            RenderHole(ref virusTexture, EliminateConstant.VIRUS_NERGE_SHOW, tiles.Cast<PieceTile?>());
            // The bubbles go to their own texture, without the shapes.
            foreach (var t in tiles) { if (t == null) continue; t.HidePieces(); t.HideLook(); t.ShowBubble(); }
            var mask = manager?.GetMaskCamera();
            if (mask != null) EliminateUtility.RenderHoleLayer(manager!.baseCamera, mask, ref virusCoverTexture);
            foreach (var t in tiles) t?.GameObject.SetActive(false);
            // The spread animation is made together with the quad, so this branch runs once; until
            // then virusAnimation is null and AddVirusTileAt redraws directly.
            if (virusMergeObject == null && SetupMergeQuad(ref virusMergeObject, EliminateConstant.VIRUS_NERGE_SHOW, virusRoot!) != null)
            {
                var ani = Instantiate(EliminateConstant.VIRUS_SPREAD_ANIMATION, virusRoot!);
                virusAnimation = ani == null ? null : ani.GetComponent<EliminateLiquidAnimation>() ?? ani.AddComponent<EliminateLiquidAnimation>();
            }
            virusMergeObject?.SetActive(true);
            // The shape texture serves as both main picture and mask, with the bubbles as cover.
            ShowOnQuad(virusMergeObject, EliminateConstant.VIRUS_NERGE_SHOW, virusTexture, virusCoverTexture, virusTexture);
        }
        else
        {
            RenderHole(ref plasticineTexture, EliminateConstant.PLASTICINE_MERGE_SHOW, tiles.Cast<PieceTile?>());
            foreach (var t in tiles) t?.GameObject.SetActive(false);
            SetupMergeQuad(ref plasticineMergeObject, EliminateConstant.PLASTICINE_MERGE_SHOW, plasticineRoot!);
            plasticineMergeObject?.SetActive(true);
            ShowOnQuad(plasticineMergeObject, EliminateConstant.PLASTICINE_MERGE_SHOW, plasticineTexture, mask: plasticineTexture);
        }
    }

    public LiquidCellTile? CreateVirusTile(int h, int w) => CreateLiquidTile(EliminateConstant.VIRUS_SHOW, virusPieceRoot!, "virus_" + h + "_" + w, h, w);
    public LiquidCellTile? CreatePlasticineTile(int h, int w) => CreateLiquidTile(EliminateConstant.PLASTICINE_SHOW, plasticinePieceRoot!, string.Format("plasticine_{0}_{1}", h, w), h, w);

    LiquidCellTile? CreateLiquidTile(string template, GameObject parent, string name, int h, int w)
    {
        var tile = CornerTile<LiquidCellTile>(template, parent, h, w);
        // Stays inactive until a refresh gives it a shape, so creating tiles ahead of a spread
        // shows nothing.
        if (tile != null) { tile.GameObject.Name = name; tile.GameObject.SetActive(false); }
        return tile;
    }

    /// <summary>Nine-cell code of the live neighbours of a cell (the cell itself not counted).</summary>
    public int SpreadCode(GridCell cell, Func<GridCell, bool> live) =>
        PageCodes.NineCell((h, w) => CellAt(h, w) is { } c && live(c), cell.hIndex, cell.wIndex, withSelf: false);

    /// <summary>
    /// Makes the four corner tiles of the cell, collects their bubble indices and plays the spread.
    /// If a second spread replaces the first one's report, the single refresh that follows still
    /// reads every cell.
    /// </summary>
    public void AddVirusTileAt(GridCell? cell)
    {
        if (cell == null) return;
        virusTiles ??= new LiquidCellTile?[VertexRows, VertexColumns];
        int code = SpreadCode(cell, c => c.HasLiveVirus());
        var bubbles = new int[2, 2];
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
            {
                // A cell in the last row or column still fits, because the array has one more row
                // and column than the page.
                int v = cell.hIndex + i, u = cell.wIndex + j;
                virusTiles[v, u] ??= CreateVirusTile(v, u);
                bubbles[i, j] = virusTiles[v, u]?.GetBubbleIndex() ?? -1;
            }
        if (virusAnimation != null) virusAnimation.Play(cell.GameObject.WorldPosition, code, bubbles, RefreshVirusOverlay);
        else RefreshVirusOverlay();
    }

    /// <summary>
    /// Plasticine has no spread animation, so the surface is refreshed straight away.
    /// </summary>
    public void AddPlasticineTileAt(GridCell? cell)
    {
        if (cell == null) return;
        plasticineTiles ??= new LiquidCellTile?[VertexRows, VertexColumns];
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
                plasticineTiles[cell.hIndex + i, cell.wIndex + j] ??= CreatePlasticineTile(cell.hIndex + i, cell.wIndex + j);
        RefreshPlasticineOverlay();
    }
}

using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Builders of the page's tile templates: each carries its tile component and one child per
/// piece, named as the component looks them up. Art is drawn over these by the presentation.
/// </summary>
internal static class PageTemplates
{
    static volatile bool _registered;
    static bool _registering;
    static readonly object Gate = new();

    /// <summary>Once per process; hosts on several threads (the auto-play runner) wait for the first to finish.</summary>
    public static void EnsureRegistered()
    {
        if (_registered) return;
        lock (Gate)
        {
            if (_registered || _registering) return;
            _registering = true;
            // a failed registration (on a warm-up thread too) is tried again, and reported, by the next call
            try
            {
                RegisterAll();
                _registered = true;
            }
            finally { _registering = false; }
        }
    }

    static void RegisterAll()
    {
        PageArt.Register(ArtCatalogue.Shared);
        ObstacleArt.Register(ArtCatalogue.Shared);
        SpecialItemArt.Register(ArtCatalogue.Shared);
        SpecialEffectTemplates.Register();
        ObstacleTemplates.RegisterTemplates();
        Outline(EliminateConstant.TRAIN_PATH, "train", "Default", 0);
        Outline(EliminateConstant.LINKER_PATH_SHOW, "link", "EItemTop", 0);
        Outline(EliminateConstant.WAFER_BISCUITS_PART_SHOW, "wafer", "Default", 45);
        Outline(EliminateConstant.ITEM_COVERGRASS_PART, "cgrass", "EItemTop", 0);
        EliminateTemplates.Register(EliminateConstant.CONVEYER_BELT_SHOW, (host, n) =>
            Drawn(Tile<BoardOutlinePiece>(host, n, PageCodes.OutlinePieceNames.Skip(1)), PageArt.FamilyOf("belt"), "Default", 5));
        EliminateTemplates.Register(EliminateConstant.VIRUS_SHOW, (host, n) => Drawn(LiquidTile(host, n), PageArt.FamilyOf("virus"), "Default", 50));
        EliminateTemplates.Register(EliminateConstant.PLASTICINE_SHOW, (host, n) => Drawn(LiquidTile(host, n), PageArt.FamilyOf("plast"), "Default", 45));
        EliminateTemplates.Register(EliminateConstant.GRASS_SHOW, (host, n) =>
            Drawn(Tile<EliminateGrassShow>(host, n, PageCodes.GrassPieceNames), PageArt.GrassFamily, "Default", 5));
        EliminateTemplates.Register(EliminateConstant.VIRUS_SPREAD_ANIMATION, (host, n) => Tile<EliminateLiquidAnimation>(host, n, EliminateLiquidAnimation.AllPieceNames.Append("single")));
        // The train path's shrink animation has no pieces of its own; it fills them with an empty object.
        EliminateTemplates.Register(EliminateConstant.TRAIN_PATH_SHRINK_ANIMATION, (host, n) => Tile<EliminateLiquidAnimation>(host, n, Array.Empty<string>()));
        EliminateTemplates.Register(EliminateConstant.GRID_BACKGROUND, (host, n) => GridBackground(host, n));
        // Merge quads: the texture of a whole surface, drawn where its tiles used to sort, with the surface's see-through.
        MergeQuad(EliminateConstant.GRASS_MERGE, "Default", 5, 1f);
        MergeQuad(EliminateConstant.ITEM_COVERGRASS_MERGE, "EItemTop", 0, PageArt.SurfaceAlpha("cgrass"));
        MergeQuad(EliminateConstant.VIRUS_NERGE_SHOW, "Default", 50, PageArt.SurfaceAlpha("virus"));
        MergeQuad(EliminateConstant.PLASTICINE_MERGE_SHOW, "Default", 45, PageArt.SurfaceAlpha("plast"));
        MergeQuad(EliminateConstant.LINKER_PATH_MERGE, "EItemTop", 0, PageArt.SurfaceAlpha("link"));
        MergeQuad(EliminateConstant.WAFER_BISCUITS_MERGE, "Default", 45, PageArt.SurfaceAlpha("wafer"));
        MergeQuad(EliminateConstant.WAFER_BISCUITS_DESTROY_MERGE, "Default", 46, PageArt.SurfaceAlpha("waferbomb"));
        MergeQuad(EliminateConstant.TRAIN_PATH_MERGE, "Default", 0, 1f);
        MergeQuad(EliminateConstant.CONVEYER_BELT_MERGE_SHOW, "Default", 5, 1f);
    }

    static void MergeQuad(string template, string layer, int order, float alpha) =>
        EliminateTemplates.Register(template, (host, n) =>
        {
            var go = host.CreateObject(n);
            var look = go.AddComponent(new SpriteRenderer());
            look.SortingLayerName = layer;
            look.SortingOrder = order;
            look.Alpha = alpha;
            return go;
        });

    static void Outline(string template, string style, string layer, int order) =>
        EliminateTemplates.Register(template, (host, n) =>
            Drawn(Tile<EliminateTrainPath>(host, n, PageCodes.OutlinePieceNames), PageArt.FamilyOf(style), layer, order));

    /// <summary>Gives a tile its one renderer, drawing the family's sprite of the tile's code.</summary>
    static GameObject Drawn(GameObject go, string family, string layer, int order)
    {
        var tile = go.GetComponent<PieceTile>()!;
        var sprite = go.AddComponent(new SpriteRenderer());
        sprite.Size = new System.Numerics.Vector2(PageArt.SpriteSize, PageArt.SpriteSize);
        sprite.SortingLayerName = layer;
        sprite.SortingOrder = order;
        tile.artFamily = family;
        tile.look = sprite;
        return go;
    }

    static GameObject Tile<T>(GameHost host, string name, IEnumerable<string> pieces) where T : PieceTile, new()
    {
        var go = host.CreateObject(name);
        var tile = go.AddComponent<T>();
        tile.BindPieces(pieces, create: true);
        foreach (var p in pieces) tile.Piece(p)?.SetActive(false);
        return go;
    }

    static GameObject LiquidTile(GameHost host, string name)
    {
        var go = Tile<LiquidCellTile>(host, name, PageCodes.LiquidPieceNames);
        var tile = go.GetComponent<LiquidCellTile>()!;
        var bubbles = host.CreateObject("bubbles", go);
        for (int i = 0; i < 3; i++)
        {
            var b = host.CreateObject("bubble" + i, bubbles);
            b.SetActive(false);
            tile.bubbles.Add(b);
        }
        return go;
    }

    // the pieces carry no drawing of their own (the tile's one sprite draws the shape): they are
    // made only when something looks one up, so a page's background is one object per tile
    static readonly PieceSet BackgroundPieces = new(
        new[] { "background", "fillDark", "fillBright", "effect" }.Select(n => (n, (string?)null, false))
            .Append(("edgeRoot", null, true))
            .Concat(EliminateGridBackground.QuarterNames.Select(n => (n, (string?)null, false)))
            .Concat(PageCodes.BackgroundEdgePieces.Select(n => (n, (string?)"edgeRoot", false))));

    static GameObject GridBackground(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        var tile = go.AddComponent(new EliminateGridBackground());
        tile.DeclarePieces(BackgroundPieces);
        return Drawn(go, PageArt.BackgroundFamily, "Default", 0);
    }
}

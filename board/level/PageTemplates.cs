using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Builders of the page's tile templates: each carries its tile component and one child per
/// piece, named as the component looks them up. Art is drawn over these by the presentation.
/// </summary>
internal static class PageTemplates
{
    static bool _registered;

    public static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        foreach (var name in new[] { EliminateConstant.TRAIN_PATH, EliminateConstant.LINKER_PATH_SHOW, EliminateConstant.WAFER_BISCUITS_PART_SHOW, EliminateConstant.ITEM_COVERGRASS_PART })
            EliminateTemplates.Register(name, (host, n) => Tile<EliminateTrainPath>(host, n, PageCodes.OutlinePieceNames));
        EliminateTemplates.Register(EliminateConstant.CONVEYER_BELT_SHOW, (host, n) => Tile<BoardOutlinePiece>(host, n, PageCodes.OutlinePieceNames.Skip(1)));
        foreach (var name in new[] { EliminateConstant.VIRUS_SHOW, EliminateConstant.PLASTICINE_SHOW })
            EliminateTemplates.Register(name, (host, n) => LiquidTile(host, n));
        EliminateTemplates.Register(EliminateConstant.GRASS_SHOW, (host, n) => Tile<EliminateGrassShow>(host, n, PageCodes.GrassPieceNames));
        EliminateTemplates.Register(EliminateConstant.VIRUS_SPREAD_ANIMATION, (host, n) => Tile<EliminateLiquidAnimation>(host, n, EliminateLiquidAnimation.AllPieceNames.Append("single")));
        // The train path's shrink animation has no pieces of its own; it fills them with an empty object.
        EliminateTemplates.Register(EliminateConstant.TRAIN_PATH_SHRINK_ANIMATION, (host, n) => Tile<EliminateLiquidAnimation>(host, n, Array.Empty<string>()));
        EliminateTemplates.Register(EliminateConstant.GRID_BACKGROUND, (host, n) => GridBackground(host, n));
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

    static GameObject GridBackground(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        var tile = go.AddComponent<EliminateGridBackground>();
        tile.BindPieces(new[] { "background", "fillDark", "fillBright", "effect", "edgeRoot" }.Concat(EliminateGridBackground.QuarterNames), create: true);
        tile.BindPieces(PageCodes.BackgroundEdgePieces, create: true, under: tile.edgeRoot);
        foreach (var p in tile.PieceNames) if (p != "edgeRoot") tile.Piece(p)?.SetActive(false);
        return go;
    }
}

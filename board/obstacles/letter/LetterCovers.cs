/*
 * Collects a page's multi-cell letters while pieces are placed, then ties each one to the ice
 * lying under its rectangle. Add fills two parallel lists, so it must run before OnPiecesBuilt,
 * which needs the finished cells to look the ice up. There Region turns a letter's type and own
 * cell into a list of cells, and the ice found becomes the letter's listeners, with the letter as
 * controller.
 */
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>A page's letters over several cells: each takes the ice under its region as its listeners.</summary>
internal sealed class LetterCovers : IPagePart
{
    /// <summary>
    /// Parallel to letterTypes: index i in both describes one letter, so the two must grow
    /// together.
    /// </summary>
    public readonly List<EliminateItem> letters = new();
    public readonly List<T> letterTypes = new();

    public void Add(EliminateItem piece, T type)
    {
        letters.Add(piece);
        letterTypes.Add(type);
    }

    public static (int columns, int rows) Size(T type) => type switch
    {
        T.Letter1x2 => (1, 2),
        T.Letter2x4 => (2, 4),
        T.Letter3x6 => (3, 6),
        T.Letter2x1 => (2, 1),
        T.Letter4x2 => (4, 2),
        T.Letter6x3 => (6, 3),
        _ => (1, 1),
    };

    /// <summary>Cells a letter covers, row by row from its own row down, left to right; cells off the page are skipped.</summary>
    public static List<(int h, int w)> Region(T type, int h, int w)
    {
        // Letter2x4 at row 5, column 3 gives 2 columns and 4 rows: rows 5, 4, 3, 2 with columns 3
        // and 4, eight cells in all.
        var (cols, rows) = Size(type);
        var region = new List<(int, int)>();
        for (int r = h; r > h - rows; r--)
            for (int c = w; c < w + cols; c++)
                if (PageGeometry.InPage(r, c)) region.Add((r, c));
        return region;
    }

    public void OnPiecesBuilt(BoardPage page)
    {
        if (letters.Count == 0) return;
        var manager = page.manager;
        // the ice's layer, as its template gives it
        var probe = manager?.InstantiateResource(EliminateConstant.GetItemAssetName(T.UnderGrass1, false));
        var iceLayer = probe?.GetComponent<EliminateItem>()?.layer ?? EliminateItemLayer.Down1;
        // The probe exists just to read the layer, so it goes before the letters are walked.
        probe?.Destroy();
        for (int i = 0; i < letters.Count; i++)
        {
            var letter = letters[i];
            var at = letter.GetCell();
            if (at == null) continue;
            var list = new List<EliminateItem?>();
            foreach (var (h, w) in Region(letterTypes[i], at.hIndex, at.wIndex))
            {
                var ice = GridCell.CellAt(page.cells, h, w)?.GetItem(iceLayer);
                if (ice == null) continue;
                var t = ice.GetItemType();
                if (t != T.UnderGrass1 && t != T.UnderGrass2) continue;
                ice.SetController(letter);
                list.Add(ice);
            }
            if (list.Count == 0) Log.Warn(string.Format("<color=red>冰下果冻小熊[{0},{1}]没有覆盖的冰块！</color>", at.hIndex, at.wIndex));
            else letter.SetListeners(list.ToArray(), letterTypes[i]);
        }
    }
}

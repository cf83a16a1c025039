namespace Match3.Board;

/// <summary>The order in which free cells take generated pieces, with the scores it keeps per cell.</summary>
internal sealed class GeneratedCellPicker
{
    const int Rows = EliminateResolver.Rows, Cols = EliminateResolver.Cols;
    readonly IResolverContext _ctx;
    internal int[,]? generatedCellScores;

    internal GeneratedCellPicker(IResolverContext ctx) => _ctx = ctx;

    /// <summary>A candidate cell with its score and its random tie-break.</summary>
    internal readonly record struct GeneratedCellRank(int rank, int score, GridCell cell);

    /// <summary>Higher score first; equal scores by the lower random rank.</summary>
    public static int CompareGeneratedCells(GeneratedCellRank a, GeneratedCellRank b) =>
        a.score != b.score ? b.score.CompareTo(a.score) : a.rank.CompareTo(b.rank);

    /// <summary>
    /// Orders the candidates for generated pieces: cells right below a piece that must fall out (its flag
    /// "keep-clear-below": a doughnut, a penguin) come last (the nearest latest, an empty one below the nearest occupied one); the rest at random.
    /// </summary>
    public void Pick(List<GridCell> candidates, GridCell?[,] cells)
    {
        generatedCellScores ??= new int[Rows, Cols];
        Array.Clear(generatedCellScores);
        for (int r = 1; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (cells[r, c]?.GetMiddleItem() is not { } m || !ItemTypes.Of(m.GetItemType()).Is(ItemTypeFlags.KeepClearBelow)) continue;
                int v = -11;
                for (int w = r - 1; w >= 0; w--, v++)
                {
                    if (cells[w, c] is not { } below || below.IsFrozenFall()) break;
                    // an empty cell under the piece ranks one below the nearest occupied one
                    generatedCellScores[w, c] += below.GetMiddleItem() != null ? v : -12;
                }
            }
        int n = candidates.Count;
        var pool = new List<int>(n);
        for (int i = 0; i < n; i++) pool.Add(i);
        var ranked = new GeneratedCellRank[n];
        for (int i = 0; i < n; i++)
        {
            int k = _ctx.Rng.Range(0, pool.Count);
            var cell = candidates[i];
            ranked[i] = new GeneratedCellRank(pool[k], generatedCellScores[cell.hIndex, cell.wIndex], cell);
            pool.RemoveAt(k);
        }
        Array.Sort(ranked, CompareGeneratedCells);
        for (int i = 0; i < n; i++) candidates[i] = ranked[i].cell;
    }
}

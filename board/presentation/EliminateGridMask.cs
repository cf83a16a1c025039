using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Pieces coming out of a spawner start outside the board: they are cut at the edge of the cell they
/// enter through, so each slides into view across that edge instead of showing above the board.
/// </summary>
internal static class EliminateGridMask
{
    const float Far = 1000f;

    /// <summary>The world area on the board's side of the cell's feeding edge; null for a cell without a fall direction.</summary>
    public static Rect? VisibleArea(GridCell cell)
    {
        var c = cell.GameObject.WorldPosition;
        float half = EliminateConstant.GRID_SIDE_SIZE / 2f * MathF.Abs(cell.GameObject.WorldScale.Y);
        return cell.GetFallDirection() switch
        {
            EliminateDirection.Down => new Rect(-Far, -Far, 2 * Far, c.Y + half + Far),
            EliminateDirection.Up => new Rect(-Far, c.Y - half, 2 * Far, Far),
            EliminateDirection.Left => new Rect(-Far, -Far, c.X + half + Far, 2 * Far),
            EliminateDirection.Right => new Rect(c.X - half, -Far, Far, 2 * Far),
            _ => null,
        };
    }

    /// <summary>Cuts the spawned pieces (and what travels with them) to the board side of the cell they enter.</summary>
    public static void HideOutside(IReadOnlyList<EliminateItem> spawned, GridCell cell)
    {
        var area = VisibleArea(cell);
        if (area == null) return;
        // by index: a foreach over the list interface would box its enumerator for every spawn
        for (int i = 0; i < spawned.Count; i++)
        {
            var item = spawned[i];
            if (item.IsDestroyed) continue;
            SetClip(item, area);
        }
    }

    /// <summary>Lifts the cut once the piece is in (cheap for a piece that was never cut).</summary>
    public static void Show(EliminateItem item)
    {
        if (item.IsDestroyed || item.lifeRenderer?.WorldClip == null) return;
        SetClip(item, null);
    }

    // every spawned piece is cut and shown once: a kept list, not a new iterator each time
    static void SetClip(EliminateItem item, Rect? area)
    {
        var renderers = _renderers ??= new List<Renderer>();
        item.GameObject.GetComponentsInChildren(true, renderers);
        for (int i = 0; i < renderers.Count; i++) renderers[i].WorldClip = area;
        renderers.Clear();
    }

    [ThreadStatic] static List<Renderer>? _renderers;
}

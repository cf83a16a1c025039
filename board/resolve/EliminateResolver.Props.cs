using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The in-level UI props on the board: which cells the hammer takes and its hit, and the sweep of the
// two line props, driven by the moving hook of their effect.
internal sealed partial class EliminateResolver
{
    /// <summary>The cannon of the column prop stands this far below the page's lowest cell.</summary>
    public const float CannonBelowLowestCell = 1.216f;
    /// <summary>A sweep whose effect has no moving hook moves on at this many world units per second.</summary>
    public const float LinePropFallbackSpeed = 12f;
    /// <summary>A sweep still unfinished after this long (a stalled hook) hits the rest of its line at once.</summary>
    public const float LinePropTimeout = 3f;

    /// <summary>The topmost item of the cell decides whether the hammer may be used on it, by its hammer rule; an empty cell refuses.</summary>
    public bool CanHammerCell(GridCell cell)
    {
        var slots = cell.GetItemSlots();
        for (int l = slots.Length - 1; l >= 0; l--)
        {
            if (slots[l] is not { } item) continue;
            return ItemTypes.Of(item.GetItemType()).Hammer switch
            {
                HammerRule.Never => false,
                HammerRule.PastFirstLife => item.GetLifeIndex() != 0,
                HammerRule.WhileGiving => match6Needed > 0,
                HammerRule.IfHittable => item.AcceptsSource(EliminateItemType.All),
                HammerRule.ControllerPastFirstLife => item.GetController()?.GetLifeIndex() != 0,
                _ => true,
            };
        }
        return false;
    }

    /// <summary>The hammer's hit: the middle piece's hammer rule may open it or give it one hit more first.</summary>
    public void HammerCell(GridCell cell)
    {
        if (cell.GetMiddleItem() is { } piece)
        {
            var rule = ItemTypes.Of(piece.GetItemType()).Hammer;
            if (rule == HammerRule.Opens)
            {
                if (!piece.AcceptsSource(EliminateItemType.All) && cell.GetTopCover() == null)
                    StartRoutine(piece.SetDestroyRestrictLater(EliminateItemType.All, false));
            }
            else if (rule == HammerRule.ExtraHit && piece.GetLifeIndex() > 0)
                HitCell(cell, EliminateItemType.Missle, NextWaveId(), false);
        }
        HitCell(cell, EliminateItemType.Missle, NextWaveId(), AnyCellSpreadsGrass());
    }

    /// <summary>Whether some cell of the current page has grass.</summary>
    public bool AnyCellSpreadsGrass()
    {
        var cells = manager?.GetCells();
        if (cells == null) return false;
        foreach (var cell in cells) if (cell != null && cell.HasGrass()) return true;
        return false;
    }

    bool _sweepFallbackLogged;

    /// <summary>
    /// The sweep of a line prop: the brush left to right over the cell's row, or the cannon bottom to top
    /// over its column, each cell hit as the effect's hook passes it, all in one wave. done runs once,
    /// the frame after the last hit. Without a moving hook the sweep moves on by itself, and a sweep that
    /// has not finished after <see cref="LinePropTimeout"/> hits the rest at once, so the prop never stays
    /// playing after it was paid for.
    /// </summary>
    public IEnumerator<object?> PlayLinePropEffect(GridCell cell, bool horizontal, Action? done)
    {
        var cells = manager?.GetCells();
        if (cells == null) { done?.Invoke(); yield break; }
        var line = new List<GridCell>();
        Vector3 at;
        if (horizontal)
        {
            for (int c = 0; c < Cols; c++) if (cells[cell.hIndex, c] is { } g) line.Add(g);
            at = line.Count > 0 ? PositionOf(line[^1]) : Vector3.Zero;
        }
        else
        {
            float lowest = float.MaxValue;
            for (int c = 0; c < Cols; c++)
                for (int r = 0; r < Rows; r++)
                    if (cells[r, c] is { } g) { lowest = MathF.Min(lowest, PositionOf(g).Y); break; }
            if (lowest == float.MaxValue) lowest = 0f;
            for (int r = 0; r < Rows; r++) if (cells[r, cell.wIndex] is { } g) line.Add(g);
            at = new Vector3(PositionOf(cell).X, lowest - CannonBelowLowestCell, 0f);
        }
        var fx = SpawnParticle(horizontal ? "ef_uip_brush" : "ef_uip_cannon", at);
        var hook = fx?.GameObject.Find("hook");
        yield return null;

        bool grass = AnyCellSpreadsGrass();
        int wave = NextWaveId();
        float elapsed = 0f;
        float fallback = line.Count > 0 ? Along(PositionOf(line[0]), horizontal) - EliminateConstant.GRID_SIDE_SIZE : 0f;
        if (hook == null && line.Count > 0 && !_sweepFallbackLogged)
        {
            _sweepFallbackLogged = true;
            Log.Info("line prop sweep: its effect has no moving hook, the sweep moves on by itself");
        }
        while (true)
        {
            if (line.Count == 0) { done?.Invoke(); yield break; }
            float reach;
            if (elapsed >= LinePropTimeout)
            {
                Log.Warn($"line prop sweep: still {line.Count} cells to go after {LinePropTimeout} s, hit at once");
                reach = float.MaxValue;
            }
            else if (hook != null && !hook.IsDestroyed && hook.ActiveInHierarchy) reach = fallback = MathF.Max(fallback, Along(hook.WorldPosition, horizontal));
            // the hook is gone (or never was): the sweep goes on from where it last stood
            else reach = fallback += LinePropFallbackSpeed * Clock.DeltaTime;
            while (line.Count > 0 && Along(PositionOf(line[0]), horizontal) <= reach)
            {
                HitCell(line[0], EliminateItemType.Missle, wave, grass);
                line.RemoveAt(0);
            }
            elapsed += Clock.DeltaTime;
            yield return null;
        }
    }

    static float Along(Vector3 p, bool horizontal) => horizontal ? p.X : p.Y;
}

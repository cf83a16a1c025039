using System.Globalization;
using System.Text;
using Match3.Engine;

namespace Match3.Board;

// The planner's own estimate of the work still open per goal slot: lives of goal obstacles, path
// lengths of pieces that must reach an exit, and surcharges for goal pieces not yet on the board.
public sealed partial class DynamicStrategyGeneratePropInfor
{
    internal const int MaxPathLength = 100;

    internal sealed class SearchGrid
    {
        public GridCell grid;
        public int depth;
        public SearchGrid(GridCell grid, int depth) { this.grid = grid; this.depth = depth; }
    }

    internal void RecordTargetCounts(EliminateGamingUI? gamingUI, bool isStart)
    {
        if (isStart) targetCountList = new List<int[]>();
        ComputeTargetCurrentCount(gamingUI);
        if (!LogOn || targetCountList == null) return;
        var sb = new StringBuilder("目标数量记录\n");
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < targetCountList.Count; i++)
        {
            var rec = targetCountList[i];
            sb.AppendFormat(inv, "{0} : ", i);
            for (int s = 0; s < rec.Length; s++)
            {
                var name = gamingUI != null && s < gamingUI.targetItemType.Length ? gamingUI.targetItemType[s].ToString() : "?";
                sb.AppendFormat(inv, "{0}={1} ", name, rec[s]).Append('\t');
            }
            int sum = Sum(rec);
            sb.AppendFormat(inv, "总量={0}", sum);
            if (i > 0) sb.Append(' ').Append('\t').AppendFormat(inv, "变化量= {0}", Sum(targetCountList[i - 1]) - sum);
            sb.Append('\n');
        }
        Log.Info(sb.ToString());
    }

    internal int ComputeTargetCurrentCount(EliminateGamingUI? ui)
    {
        var cells = Cells;
        if (ui == null || cells == null) return 0;
        targetCountList ??= new List<int[]>();
        var types = ui.targetItemType;
        var record = new int[types.Length];
        for (int i = 0; i < types.Length; i++) record[i] = SlotWork(ui, cells, types[i]);
        targetCountList.Add(record);
        return Sum(record);
    }

    /// <summary>The work a goal slot still asks, by the terms of its type's descriptor.</summary>
    int SlotWork(EliminateGamingUI ui, GridCell?[,] cells, EliminateItemType t)
    {
        int Open(EliminateItemType x) => ui.TargetCount(x, false);
        if (ItemTypes.Of(t).GoalWork is not { } terms) return Open(t) + CountCollect(cells, t);
        int work = 0;
        foreach (var term in terms)
        {
            int value = 0;
            switch (term.Kind)
            {
                case GoalWorkKind.MergedLives: value = ItemLifeTotalCounts(cells, t, true, out _); break;
                case GoalWorkKind.ExitPath: value = ExitPathLength(cells, term, Open(t)); break;
                case GoalWorkKind.Lives:
                    foreach (var x in term.Types) value += ItemLifeTotalCounts(cells, x, false, out _);
                    break;
                case GoalWorkKind.Count: value = Units(cells, term.Types); break;
                case GoalWorkKind.Missing: value = Math.Max(Open(term.Goal ?? t) - Units(cells, term.Types), 0); break;
                case GoalWorkKind.Moves: value = ui.interactionCountDown; break;
                case GoalWorkKind.MinLives: value = ControllerListenerMinLifeCounts(cells, t); break;
            }
            work += term.Factor * value;
        }
        return work;
    }

    static int Units(GridCell?[,] cells, EliminateItemType[] types)
    {
        int n = 0;
        foreach (var x in types) { ItemLifeTotalCounts(cells, x, false, out var count); n += count; }
        return n;
    }

    // the units seen by a count, kept per thread (a board is counted on the thread that steps it)
    [ThreadStatic] static HashSet<EliminateItem>? t_unitsSeen;

    /// <summary>The lives and number of the units (an item's controller, else the item) of a type, each unit once, in cell and slot order.</summary>
    internal static int ItemLifeTotalCounts(GridCell?[,] grids, EliminateItemType itemType, bool shouldMergeType, out int itemCount)
    {
        itemCount = 0;
        int lives = 0;
        var seen = t_unitsSeen ?? new HashSet<EliminateItem>();
        // taken while counting: a count started inside this one has a set of its own
        t_unitsSeen = null;
        try
        {
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Cols; c++)
                {
                    if (grids[r, c] is not { } cell) continue;
                    foreach (var item in cell.GetItemSlots())
                    {
                        if (item == null) continue;
                        var u = item.controller ?? item;
                        if (!seen.Add(u)) continue;
                        var t = shouldMergeType ? EliminateGamingUI.MergeNoNecessaryType(u.itemType) : u.itemType;
                        if (t != itemType) continue;
                        lives += u.GetRemainingLives();
                        itemCount++;
                    }
                }
        }
        finally
        {
            seen.Clear();
            t_unitsSeen = seen;
        }
        return lives;
    }

    static bool ExitTakes(GridCell cell, EliminateItemType t) => cell.TryGetExitPosition(t, out _);

    /// <summary>Moves of a piece from the cell to an exit that takes it, at most 100. Each cell is looked at once, so portal loops end.</summary>
    internal static int ItemToExitPathLength(EliminateItemType itemType, GridCell grid, GridCell?[,] grids)
    {
        if (ExitTakes(grid, itemType)) return 0;
        var queue = new Queue<SearchGrid>();
        var visited = new HashSet<GridCell> { grid };
        queue.Enqueue(new SearchGrid(grid, 0));
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            GridCell[] next;
            if (s.grid.TryGetPortal(out _, out _, out var exitCell)) next = exitCell != null ? new[] { exitCell } : Array.Empty<GridCell>();
            else s.grid.GetFallPath(out next, out _);
            foreach (var n in next)
            {
                if (n == null) continue;
                if (ExitTakes(n, itemType)) return Math.Min(s.depth + 1, MaxPathLength);
                if (visited.Add(n)) queue.Enqueue(new SearchGrid(n, s.depth + 1));
            }
        }
        int best = MaxPathLength;
        foreach (var cell in grids)
            if (cell != null && ExitTakes(cell, itemType))
                best = Math.Min(best, Math.Abs(cell.hIndex - grid.hIndex) + Math.Abs(cell.wIndex - grid.wIndex));
        return best;
    }

    internal static int SpawnerToExitAverageLength(GridCell?[,] grids, EliminateItemType itemType)
    {
        int sum = 0, n = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (grids[r, c] is { } cell && cell.SpawnerHasType(itemType)) { sum += ItemToExitPathLength(itemType, cell, grids); n++; }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>The exit-path work of a goal whose descriptor has one; 0 for another.</summary>
    internal static int ExitPathLength(GridCell?[,] grids, EliminateItemType goal, int targetCount)
    {
        foreach (var term in ItemTypes.Of(goal).GoalWork ?? Array.Empty<GoalWorkTerm>())
            if (term.Kind == GoalWorkKind.ExitPath) return ExitPathLength(grids, term, targetCount);
        return 0;
    }

    // The moves the term's pieces on the board need to an exit (measured for the first type), a generator
    // (by one of its listener types) its lives and three pieces from the spawners, and the pieces still missing
    // each the spawners' average.
    static int ExitPathLength(GridCell?[,] grids, GoalWorkTerm term, int targetCount)
    {
        if (term.Types.Length == 0) return 0;
        var measured = term.Types[0];
        int length = 0;
        int? average = null;
        int Avg() => average ??= SpawnerToExitAverageLength(grids, measured);
        var generators = new HashSet<EliminateItem>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (grids[r, c] is not { } cell || cell.GetMiddleItem() is not { } m) continue;
                if (Array.IndexOf(term.Types, m.itemType) >= 0)
                {
                    length += ItemToExitPathLength(measured, cell, grids);
                    targetCount--;
                }
                else if (Array.IndexOf(term.Generators, m.itemType) >= 0 && m.controller is { } ctl && generators.Add(ctl))
                {
                    length += ctl.GetRemainingLives() + 3 * Avg();
                    targetCount -= 3;
                }
            }
        if (targetCount >= 1) length += targetCount * Avg();
        return length;
    }

    internal static int CountCollect(GridCell?[,] grids, EliminateItemType collectType)
    {
        int sum = 0;
        var seen = new HashSet<EliminateItem>();
        foreach (var cell in grids)
        {
            if (cell == null) continue;
            foreach (var item in cell.GetItemSlots())
                if (item?.controller is { } ctl && seen.Add(ctl) && ctl.GetCollectType() == collectType) sum += ctl.lifeIndex + 1;
        }
        return sum;
    }

    internal static int ControllerListenerMinLifeCounts(GridCell?[,] grids, EliminateItemType itemType)
    {
        int sum = 0;
        var seen = new HashSet<EliminateItem>();
        foreach (var cell in grids)
        {
            if (cell == null) continue;
            foreach (var item in cell.GetItemSlots())
            {
                if (item?.controller is not { } ctl || !seen.Add(ctl) || ctl.GetItemType() != itemType) continue;
                int min = int.MaxValue;
                foreach (var l in ctl.GetListeners()) if (l != null) min = Math.Min(min, l.lifeIndex + 1);
                sum += min == int.MaxValue ? 0 : min;
            }
        }
        return sum;
    }
}

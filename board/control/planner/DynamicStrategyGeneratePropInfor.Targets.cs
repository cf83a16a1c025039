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

    int SlotWork(EliminateGamingUI ui, GridCell?[,] cells, EliminateItemType t)
    {
        int Open(EliminateItemType x) => ui.TargetCount(x, false);
        int Lives(EliminateItemType x) => ItemLifeTotalCounts(cells, x, false, out _);
        int N(EliminateItemType x) { ItemLifeTotalCounts(cells, x, false, out var n); return n; }
        int Missing(int open, int present) => Math.Max(open - present, 0);
        switch (t)
        {
            case EliminateItemType.Train or EliminateItemType.Linker or EliminateItemType.ObstacleFive or EliminateItemType.ObstacleFour
                or EliminateItemType.ObstacleThree or EliminateItemType.ObstacleTwo or EliminateItemType.ObstacleOne
                or EliminateItemType.CoverGrass or EliminateItemType.CoverGrass2 or EliminateItemType.Icecream or EliminateItemType.Bottles
                or EliminateItemType.ObstacleColor or EliminateItemType.HardBottles or EliminateItemType.Bulb
                or EliminateItemType.CandyStripeHard or EliminateItemType.CandyStripeSoft or EliminateItemType.Coke or EliminateItemType.Tile:
                return ItemLifeTotalCounts(cells, t, true, out _);
            case EliminateItemType.DoughNut or EliminateItemType.DoughNut1:
                return CountDoughnutPathLength(cells, Open(t));
            case EliminateItemType.Cookie1 or EliminateItemType.Cookie2 or EliminateItemType.Cookie3:
                return Lives(EliminateItemType.Cookie1) + Lives(EliminateItemType.Cookie2) + Lives(EliminateItemType.CookieBox)
                       + 2 * Missing(Open(t), N(EliminateItemType.Cookie1) + N(EliminateItemType.Cookie2));
            case EliminateItemType.Letter:
                return Lives(EliminateItemType.Letter);
            case EliminateItemType.GemStone1 or EliminateItemType.GemStone2:
                return Lives(EliminateItemType.GemStone1) + Lives(EliminateItemType.GemStone2)
                       + 2 * Missing(Open(t), N(EliminateItemType.GemStone1) + N(EliminateItemType.GemStone2));
            case EliminateItemType.Coin:
                return ui.interactionCountDown;
            case EliminateItemType.UnderGrass1 or EliminateItemType.UnderGrass2:
                return Lives(EliminateItemType.UnderGrass1) + Lives(EliminateItemType.UnderGrass2) + Lives(EliminateItemType.IceGenerator)
                       + 32 * N(EliminateItemType.IceGenerator);
            case EliminateItemType.Coconut1 or EliminateItemType.Coconut2:
                return Lives(EliminateItemType.Coconut1) + Lives(EliminateItemType.Coconut2)
                       + 2 * Missing(Open(t), N(EliminateItemType.Coconut1) + N(EliminateItemType.Coconut2));
            case EliminateItemType.Shell:
                return Lives(EliminateItemType.Shell) + 3 * Missing(Open(t), N(EliminateItemType.Shell));
            case EliminateItemType.JamJar:
                return Lives(EliminateItemType.JamJar) + 2 * Missing(Open(EliminateItemType.JamJar), N(EliminateItemType.JamJar));
            case EliminateItemType.Jam:
                return Lives(EliminateItemType.Jam) + Lives(EliminateItemType.JamJar) + 9 * N(EliminateItemType.JamJar)
                       + 11 * Missing(Open(EliminateItemType.JamJar), N(EliminateItemType.JamJar));
            case EliminateItemType.BearGenerator:
                return Lives(EliminateItemType.BearGenerator);
            case EliminateItemType.Acorn:
                return Lives(EliminateItemType.Acorn) + 2 * Missing(Open(t), N(EliminateItemType.Acorn));
            case EliminateItemType.WaferBiscuits:
                return ControllerListenerMinLifeCounts(cells, EliminateItemType.WaferBiscuits);
            case EliminateItemType.FishBiscuit:
                return Lives(EliminateItemType.FishBiscuitBox) + 8 * N(EliminateItemType.FishBiscuitBox)
                       + Lives(EliminateItemType.FishBiscuitBoxHorizon) + Lives(EliminateItemType.FishBiscuitBoxVertical)
                       + 2 * (N(EliminateItemType.FishBiscuitBoxHorizon) + N(EliminateItemType.FishBiscuitBoxVertical))
                       + Lives(EliminateItemType.FishBiscuit);
            default:
                return Open(t) + CountCollect(cells, t);
        }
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

    internal static int CountDoughnutPathLength(GridCell?[,] grids, int targetCount)
    {
        int length = 0;
        int? average = null;
        int Avg() => average ??= SpawnerToExitAverageLength(grids, EliminateItemType.DoughNut);
        var bears = new HashSet<EliminateItem>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (grids[r, c] is not { } cell || cell.GetMiddleItem() is not { } m) continue;
                if (m.itemType is EliminateItemType.DoughNut or EliminateItemType.DoughNut1)
                {
                    length += ItemToExitPathLength(EliminateItemType.DoughNut, cell, grids);
                    targetCount--;
                }
                else if (m.itemType == EliminateItemType.BearGeneratorListener && m.controller is { } ctl && bears.Add(ctl))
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

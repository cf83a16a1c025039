using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>Board work the obstacle families share: boosters sent onto random cells.</summary>
internal static class ObstacleBoard
{
    /// <summary>
    /// Cells that can take a generated booster now: uncovered, empty or holding a plain piece. A piece still
    /// on its way somewhere is left alone, so the booster never pulls it out from under its move.
    /// </summary>
    public static List<GridCell> FreePieceCells(GridCell?[,]? grid, ICollection<GridCell>? taken = null)
    {
        var free = new List<GridCell>();
        if (grid == null) return free;
        for (int r = 0; r < grid.GetLength(0); r++)
            for (int c = 0; c < grid.GetLength(1); c++)
                if (grid[r, c] is { } cell && CanTakeBooster(cell) && (taken == null || !taken.Contains(cell)))
                    free.Add(cell);
        return free;
    }

    static bool CanTakeBooster(GridCell cell) => cell.CanReceiveGeneratedItem() && cell.GetMiddleItem()?.IsBusy() != true;

    /// <summary>Puts the booster in the cell, in place of its plain piece if it holds one.</summary>
    public static void ReplacePiece(EliminateManager manager, GridCell cell, EliminateItem booster)
    {
        if (cell.GetMiddleItem() is { } old)
        {
            old.releasePopSuppressed = true;
            cell.RemoveItem(old, false);
            manager.RecycleItemObject(old.GameObject, old, old.itemType);
        }
        cell.PlaceItemAndAnimate(booster, prop: true, lockBorn: false);
    }

    public sealed class BoosterFlights
    {
        readonly List<(EliminateItem booster, Vector3 from, GridCell cell)> flights = new();
        readonly EliminateManager? manager;
        float t;

        public BoosterFlights(EliminateManager? manager) => this.manager = manager;
        public int Count => flights.Count;
        public IReadOnlyList<GridCell> Cells => flights.Select(f => f.cell).ToList();
        public void Add(EliminateItem booster, Vector3 from, GridCell cell)
        {
            // nothing falls into or matches out of the cell while its booster is on the way
            cell.SetLockTimer(float.MaxValue);
            cell.SetMatchLocked(true);
            flights.Add((booster, from, cell));
        }

        static void Unlock(GridCell cell)
        {
            cell.SetLockTimer(0.01f);
            cell.SetMatchLocked(false);
        }

        /// <summary>One frame of the flight; false once every booster has landed.</summary>
        public bool Step(float dt)
        {
            if (flights.Count == 0) return false;
            t += dt / ObstacleTemplates.SlotsFlightTime;
            float k = Math.Clamp(t, 0, 1);
            float ease = 1 - (1 - k) * (1 - k);
            foreach (var (b, from, cell) in flights)
            {
                var to = cell.GameObject.WorldPosition;
                var p = Vector3.Lerp(from, to, ease);
                p.Y += MathF.Sin(k * MathF.PI) * 0.9f;
                b.GameObject.WorldPosition = p;
            }
            if (k < 1) return true;
            var landed = new List<GridCell>();
            foreach (var (b, _, cell) in flights)
            {
                Unlock(cell);
                var at = cell;
                if (!CanTakeBooster(at)) at = FreePieceCells(manager?.GetCells(), landed).FirstOrDefault()!;
                if (at == null || manager == null) { b.GameObject.SetActive(false); b.GameObject.Destroy(); continue; }
                landed.Add(at);
                ReplacePiece(manager, at, b);
            }
            flights.Clear();
            return false;
        }
    }

    /// <summary>
    /// Boosters of the kinds fly from their start points to different random cells that can take one;
    /// kinds left without a cell are not made.
    /// </summary>
    public static BoosterFlights StartBoosterFlights(EliminateManager? manager, IReadOnlyList<T> kinds, IReadOnlyList<Vector3> starts, IRandomSource random)
    {
        var flights = new BoosterFlights(manager);
        if (manager == null) return flights;
        var free = FreePieceCells(manager.GetCells());
        var parent = manager.GetEffectsRoot() ?? manager.currentPage?.EffectRoot;
        for (int i = 0; i < kinds.Count && free.Count > 0; i++)
        {
            var cell = free[random.Range(0, free.Count)];
            free.Remove(cell);
            var booster = manager.CreateItemObject(EliminateConstant.GetItemAssetName(kinds[i], false), kinds[i])?.GetComponent<EliminateItem>();
            if (booster == null) continue;
            booster.itemType = kinds[i];
            if (parent != null) booster.GameObject.SetParent(parent);
            booster.GameObject.SetActive(true);
            booster.GameObject.WorldPosition = i < starts.Count ? starts[i] : cell.GameObject.WorldPosition;
            flights.Add(booster, booster.GameObject.WorldPosition, cell);
        }
        return flights;
    }
}

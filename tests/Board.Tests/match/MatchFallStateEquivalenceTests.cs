using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// The gravity pass reads what each cell keeps beside its fall paths, layers and queue (packed
/// straight steps, straight and open-layer bits, a queue flag); these read the paths, slots and
/// queues themselves, as the pass did before, and must agree with it on many seeded random pages,
/// also after walls, fall directions, covers, portals, queues and locks change between passes.
/// </summary>
public class MatchFallStateEquivalenceTests
{
    const int Rows = EliminateMatcher.Rows, Cols = EliminateMatcher.Cols;

    static readonly (int dr, int dc)[] FallVector = { (1, 0), (-1, 0), (0, -1), (0, 1) };

    /// <summary>Gives the cell a three-cell path (straight on, then both diagonals) in every direction.</summary>
    static void LinkAllDirections(MatchBoard b, GridCell cell)
    {
        for (int d = 0; d < 4; d++)
        {
            var (dr, dc) = FallVector[d];
            int r = cell.hIndex + dr, c = cell.wIndex + dc;
            cell.nextCells[d, 0] = At(b, r, c);
            cell.nextCells[d, 1] = dr != 0 ? At(b, r, c - 1) : At(b, r - 1, c);
            cell.nextCells[d, 2] = dr != 0 ? At(b, r, c + 1) : At(b, r + 1, c);
        }
        cell.BuildFallPaths();
    }

    static GridCell? At(MatchBoard b, int r, int c) => r is >= 0 and < Rows && c is >= 0 and < Cols ? b.Cells[r, c] : null;

    static MatchBoard RandomBoard(System.Random rnd)
    {
        var rows = new string[Rows];
        for (int i = 0; i < Rows; i++)
        {
            var chars = new char[Cols];
            for (int c = 0; c < Cols; c++)
                chars[c] = rnd.Next(100) switch { < 4 => '#', < 30 => '.', < 36 => 'o', _ => (char)('1' + rnd.Next(5)) };
            rows[i] = new string(chars);
        }
        var b = new MatchBoard(rows);
        foreach (var cell in b.Cells)
            if (cell != null) LinkAllDirections(b, cell);
        for (int n = rnd.Next(0, 4); n > 0; n--)
        {
            int r = rnd.Next(Rows), c = rnd.Next(Cols);
            if (b.Cells[r, c] != null && b.Cells[r, c]!.spawners[(int)EliminateDirection.Down] == null) b.Spawner(r, c, EliminateItemType.Match1);
        }
        return b;
    }

    /// <summary>One random change of the kind that alters what a cell's fall reaches.</summary>
    static void Change(MatchBoard b, System.Random rnd)
    {
        int r = rnd.Next(Rows), c = rnd.Next(Cols);
        if (b.Cells[r, c] is not { } cell) return;
        switch (rnd.Next(6))
        {
            case 0:
                cell.SetFallDirection((EliminateDirection)rnd.Next(5));
                break;
            case 1:
                cell.SetCovered(!cell.IsCovered());
                break;
            case 2:
                // a wall cuts one link of the cell's paths (the fixture's cells have no page to work it out)
                cell.blockedMask[rnd.Next(3), rnd.Next(3)] = true;
                cell.BuildFallPaths();
                break;
            case 3:
                Array.Clear(cell.blockedMask);
                cell.BuildFallPaths();
                break;
            case 4:
                // a wall on the spawner's edge shuts it
                if (r + 1 < Rows && b.Cells[r + 1, c] != null && !cell.HasClapBoard(EliminateDirection.Up)) b.Wall(r, c, EliminateDirection.Up);
                break;
            default:
                if (cell.portal == null && b.Cells[rnd.Next(Rows), rnd.Next(Cols)] is { } exit && exit != cell) b.Portal(r, c, exit.hIndex, exit.wIndex);
                break;
        }
        // the fixture's walls relink every cell downward only: the other directions come back
        foreach (var x in b.Cells) if (x != null && rnd.Next(4) == 0) LinkAllDirections(b, x);
    }

    /// <summary>The fall-state marks, every path walked through the cells' lists.</summary>
    static (bool[,] reserved, bool[,] source, bool[,] vacant) ReferenceMarks(GridCell?[,] cells)
    {
        var reserved = new bool[Rows, Cols];
        var source = new bool[Rows, Cols];
        var vacant = new bool[Rows, Cols];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (cells[r, c] is not { } cell) continue;
                var m = cell.GetMiddleItem();
                bool feeding = cell.HasFeedingSpawner();
                reserved[r, c] = feeding;
                source[r, c] = !cell.IsFrozenFall() && !cell.IsCovered()
                    && (m is { enableFall: true } || (feeding && !cell.HasClapBoard(GridCell.Opposite(cell.GetFallDirection()))));
                vacant[r, c] = !cell.IsFrozenFall() && (m == null || m.isDestroyed);
            }
        var visited = new bool[Rows, Cols];
        for (int r = Rows - 1; r >= 0; r--)
            for (int c = 0; c < Cols; c++)
            {
                var cell = cells[r, c];
                if (cell == null || visited[r, c] || !source[r, c]) continue;
                var queue = new Queue<GridCell>();
                queue.Enqueue(cell);
                visited[r, c] = true;
                while (queue.Count > 0)
                {
                    var cur = queue.Dequeue();
                    cur.GetFallPath(out var path, out var straight);
                    for (int p = 0; p < path.Length; p++)
                    {
                        var n = path[p];
                        if (n == null || !straight[p]) continue;
                        reserved[n.hIndex, n.wIndex] = true;
                        if (vacant[n.hIndex, n.wIndex] && !visited[n.hIndex, n.wIndex])
                        {
                            visited[n.hIndex, n.wIndex] = true;
                            queue.Enqueue(n);
                        }
                    }
                    if (cur.TryGetPortal(out _, out _, out var exit) && exit != null && !reserved[exit.hIndex, exit.wIndex])
                    {
                        reserved[exit.hIndex, exit.wIndex] = true;
                        if (vacant[exit.hIndex, exit.wIndex] && !visited[exit.hIndex, exit.wIndex])
                        {
                            visited[exit.hIndex, exit.wIndex] = true;
                            queue.Enqueue(exit);
                        }
                    }
                }
            }
        return (reserved, source, vacant);
    }

    static string Show(bool[,] g)
    {
        var sb = new System.Text.StringBuilder();
        for (int r = Rows - 1; r >= 0; r--)
        {
            for (int c = 0; c < Cols; c++) sb.Append(g[r, c] ? 'x' : '.');
            sb.Append('/');
        }
        return sb.ToString();
    }

    static bool NextQueued(GridCell n, int id) => n.queuedItemIds.Count == 0 || n.queuedItemIds[0] == id;

    // an open layer read from the slots themselves
    static bool Takes(GridCell n, EliminateItemLayer layer) => n.lockTimer <= 0 && n.items[(int)layer] == null && !n.isFallFrozen;

    /// <summary>The destination search as it read the paths' flag arrays and the queue lists.</summary>
    static GridCell? ReferenceDestination(MatchBoard b, EliminateItem item, bool queueOverride, bool backward, out bool viaPortal)
    {
        viaPortal = false;
        var cell = item.GetCell()!;
        int id = item.GetItemID();
        if (cell.TryGetPortal(out _, out _, out var exitCell) && exitCell != null
            && Takes(exitCell, item.layer) && !exitCell.IsLocked() && (queueOverride || NextQueued(exitCell, id)) && !exitCell.HasFeedingSpawner())
        {
            viaPortal = true;
            return exitCell;
        }
        cell.GetFallPath(out var path, out var straight);
        var candidates = new List<(GridCell cell, bool straight)>();
        for (int p = 0; p < path.Length; p++)
            if (queueOverride || NextQueued(path[p], id)) candidates.Add((path[p], straight[p]));
        GridCell? diagonal = null;
        for (int i = 0; i < candidates.Count; i++)
        {
            var (n, isStraight) = candidates[backward ? candidates.Count - 1 - i : i];
            if (isStraight)
            {
                var m = n.GetMiddleItem();
                if ((m != null && (m.isDestroyed || m.isReacting)) || n.IsBusy() || n.IsLocked()) return null;
                if (Takes(n, item.layer)) return n;
            }
            else if (!b.Mover.reservedGrid[n.hIndex, n.wIndex] && Takes(n, item.layer)) diagonal = n;
        }
        return diagonal;
    }

    /// <summary>Queues, locks, busy cells, covers and holes of the kinds a fall search asks about.</summary>
    static void Unsettle(MatchBoard b, System.Random rnd)
    {
        var ids = new List<int>();
        foreach (var c in b.Cells) if (c?.GetMiddleItem() is { } m) ids.Add(m.GetItemID());
        foreach (var cell in b.Cells)
        {
            if (cell == null) continue;
            switch (rnd.Next(12))
            {
                case 0: cell.SetQueuedIds(new List<int> { ids.Count > 0 ? ids[rnd.Next(ids.Count)] : 1, 7 }); break;
                case 1: cell.SetQueuedIds(null); break;
                case 2: cell.SetLockTimer(rnd.Next(2) == 0 ? 0.5f : -1f); break;
                case 3: cell.isBusy = !cell.isBusy; break;
                case 4: if (cell.GetMiddleItem() is { } gone) cell.RemoveItem(gone, true); break;
                case 5: if (cell.GetItem(EliminateItemLayer.Up1) == null) b.Cover(cell.hIndex, cell.wIndex); break;
                case 6: if (cell.GetMiddleItem() is { } m) m.isReacting = !m.isReacting; break;
                case 7:
                    // a cover that holds the fall shuts every layer of the cell
                    if (cell.GetItem(EliminateItemLayer.Up2) == null)
                    {
                        var ice = b.NewItem(EliminateItemType.CoverIce1, EliminateItemLayer.Up2);
                        ice.freezeFall = true;
                        cell.AttachItem(ice);
                    }
                    break;
            }
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Fall_destinations_agree_with_reading_the_paths_and_queues(int seed)
    {
        var rnd = new System.Random(seed);
        for (int page = 0; page < 30; page++)
        {
            using var b = RandomBoard(rnd);
            for (int round = 0; round < 6; round++)
            {
                Unsettle(b, rnd);
                for (int k = rnd.Next(1, 4); k > 0; k--) Change(b, rnd);
                CompareDestinations(b, rnd, $"seed {seed} page {page} round {round}");
            }
        }
    }

    /// <summary>
    /// Every falling piece's search against the reference, each with a scripted draw; answers how many
    /// searches the draw decided (its other value would have given another cell).
    /// </summary>
    static int CompareDestinations(MatchBoard b, System.Random rnd, string at)
    {
        int decided = 0;
        b.Mover.MarkFallState(b.Cells);
        foreach (var cell in b.Cells)
        {
            if (cell?.GetMiddleItem() is not { enableFall: true } piece) continue;
            bool queueOverride = rnd.Next(3) == 0;
            int draw = rnd.Next(10);
            b.Random.PushInt(draw);
            int draws = b.Random.Draws.Count;
            var got = b.Mover.FindFallDestination(piece, queueOverride, out bool via, out _, out _);
            // a portal answers before the draw: the pushed one must not serve the next search
            if (b.Random.Draws.Count == draws) b.Random.Range(0, 10);
            var want = ReferenceDestination(b, piece, queueOverride, draw % 2 == 0, out bool wantVia);
            if (!via && ReferenceDestination(b, piece, queueOverride, draw % 2 != 0, out _) != want) decided++;
            Assert.True(want == got && wantVia == via,
                $"{at} cell {cell.hIndex},{cell.wIndex}: {want?.hIndex},{want?.wIndex} {wantVia} expected, {got?.hIndex},{got?.wIndex} {via} found");
        }
        return decided;
    }

    /// <summary>Paths with a sideways step beside the one straight on: two straight candidates, where the draw orders both.</summary>
    static void LinkWithSideSteps(MatchBoard b, GridCell cell, System.Random rnd)
    {
        for (int d = 0; d < 4; d++)
        {
            var (dr, dc) = FallVector[d];
            int r = cell.hIndex + dr, c = cell.wIndex + dc;
            int side = rnd.Next(2) == 0 ? -1 : 1;
            cell.nextCells[d, 0] = At(b, r, c);
            cell.nextCells[d, 1] = dr != 0 ? At(b, cell.hIndex, cell.wIndex + side) : At(b, cell.hIndex + side, cell.wIndex);
            cell.nextCells[d, 2] = dr != 0 ? At(b, r, c - side) : At(b, r - side, c);
        }
        cell.BuildFallPaths();
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    public void Fall_destinations_with_two_straight_steps_agree_with_reading_the_paths(int seed)
    {
        var rnd = new System.Random(seed);
        int ordered = 0;
        for (int page = 0; page < 30; page++)
        {
            using var b = RandomBoard(rnd);
            foreach (var cell in b.Cells) if (cell != null && rnd.Next(3) > 0) LinkWithSideSteps(b, cell, rnd);
            for (int round = 0; round < 6; round++)
            {
                Unsettle(b, rnd);
                // the pages must hold searches whose answer the draw decides between two straight steps
                ordered += CompareDestinations(b, rnd, $"seed {seed} page {page} round {round}");
            }
        }
        Assert.True(ordered > 20, $"only {ordered} searches turned on the draw");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Fall_marks_agree_with_walking_the_paths_while_the_page_changes(int seed)
    {
        var rnd = new System.Random(seed);
        for (int page = 0; page < 40; page++)
        {
            using var b = RandomBoard(rnd);
            for (int round = 0; round < 12; round++)
            {
                b.Mover.MarkFallState(b.Cells);
                var (reserved, source, vacant) = ReferenceMarks(b.Cells);
                var at = $"seed {seed} page {page} round {round}";
                Assert.True(Show(source) == Show(b.Mover.sourceGrid), at + " sources");
                Assert.True(Show(vacant) == Show(b.Mover.vacantGrid), at + " vacancies");
                Assert.Equal(Show(reserved), Show(b.Mover.reservedGrid));
                for (int k = rnd.Next(1, 4); k > 0; k--) Change(b, rnd);
            }
        }
    }
}

using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// The gravity pass passes over cells it knows nothing can move in (from what it marked when it began)
/// and makes their draws later, together; and it keeps each cell's marks from one pass to the next
/// until the cell, its slots or its piece change. Two copies of one random page, played alike frame by
/// frame and changed alike between moves in every way a cell or piece changes, one pass going the whole
/// way through every cell and marking each anew: every frame both must hold the same pieces in the same
/// cells, falling alike, with the same reservations and the same draws made.
/// </summary>
public class MatchPassSkipEquivalenceTests
{
    const int Rows = EliminateMatcher.Rows, Cols = EliminateMatcher.Cols;

    /// <summary>One page and everything done to it, from one seed: the same for both copies.</summary>
    sealed class Play : IDisposable
    {
        readonly System.Random _rnd;
        public readonly MatchBoard Board;
        public readonly SeededRandom? Draws;

        public Play(int seed, bool seeded, bool skip)
        {
            _rnd = new System.Random(seed);
            Draws = seeded ? new SeededRandom(seed) : null;
            var rows = new string[Rows];
            for (int i = 0; i < Rows; i++)
            {
                var chars = new char[Cols];
                for (int c = 0; c < Cols; c++)
                    chars[c] = _rnd.Next(100) switch { < 4 => '#', < 12 => '.', < 16 => 'o', _ => (char)('1' + _rnd.Next(5)) };
                rows[i] = new string(chars);
            }
            Board = new MatchBoard(Draws, rows);
            Board.Mover.skipSettledCells = skip;
            var b = Board;
            // without the lock a fall leaves behind, a piece may follow into a cell the pass emptied
            if (_rnd.Next(2) == 0) b.Host.Singleton(() => new EliminateMotionConfig()).fallLockCountDown = 0f;
            // spawners over the top row, handing out colours
            for (int c = 0; c < Cols; c++)
                if (b.Cells[Rows - 1, c] != null)
                    b.Spawner(Rows - 1, c, Enumerable.Range(0, 400).Select(_ => (EliminateItemType)(1 + _rnd.Next(5))).ToArray());
            for (int n = _rnd.Next(0, 3); n > 0; n--)
            {
                int r = _rnd.Next(1, Rows - 1), c = _rnd.Next(Cols);
                if (b.Cells[r, c] != null && b.Cells[r + 1, c] != null) b.Wall(r, c, EliminateDirection.Up);
            }
            for (int n = _rnd.Next(0, 2); n > 0; n--)
            {
                int r = _rnd.Next(2, Rows), c = _rnd.Next(Cols), er = _rnd.Next(0, r - 1), ec = _rnd.Next(Cols);
                if (b.Cells[r, c] is { portal: null } && b.Cells[er, ec] != null) b.Portal(r, c, er, ec);
            }
            // a column falling up, and some cells falling any way: their paths reach cells the pass has been through
            if (_rnd.Next(3) == 0)
            {
                int c = _rnd.Next(Cols);
                for (int r = 0; r < Rows; r++)
                    if (b.Cells[r, c] is { } cell) Link(cell, EliminateDirection.Up);
            }
            for (int n = _rnd.Next(0, 6); n > 0; n--)
                if (b.Cells[_rnd.Next(Rows), _rnd.Next(Cols)] is { } cell) Link(cell, (EliminateDirection)_rnd.Next(4));
            // some pages hold a block that falls as one, in two empty cells
            if (_rnd.Next(4) == 0)
            {
                int r = _rnd.Next(1, Rows - 1), c = _rnd.Next(Cols);
                if (b.Cells[r, c] is { } top && b.Cells[r - 1, c] is { } below)
                {
                    Empty(top);
                    Empty(below);
                    b.Block((r, c), (r - 1, c));
                }
            }
        }

        static readonly (int dr, int dc)[] Step = { (1, 0), (-1, 0), (0, -1), (0, 1) };

        /// <summary>The cell falls the given way: straight on, then both diagonals.</summary>
        void Link(GridCell cell, EliminateDirection d)
        {
            var (dr, dc) = Step[(int)d];
            int r = cell.hIndex + dr, c = cell.wIndex + dc;
            cell.nextCells[(int)d, 0] = At(r, c);
            cell.nextCells[(int)d, 1] = dr != 0 ? At(r, c - 1) : At(r - 1, c);
            cell.nextCells[(int)d, 2] = dr != 0 ? At(r, c + 1) : At(r + 1, c);
            cell.SetFallDirection(d);
            cell.BuildFallPaths();
        }

        GridCell? At(int r, int c) => r is >= 0 and < Rows && c is >= 0 and < Cols ? Board.Cells[r, c] : null;

        void Empty(GridCell cell)
        {
            if (cell.GetMiddleItem() is not { } m) return;
            cell.RemoveItem(m, true);
            m.GameObject.DestroyImmediate();
        }

        GridCell? _offPage;

        List<GridCell> AllCells() => Board.Cells.Cast<GridCell?>().Where(c => c != null).Select(c => c!).ToList();

        /// <summary>A move's worth of changes: pieces cleared, and pieces or cells made busy, locked, covered, hidden or freed.</summary>
        public void Change()
        {
            var b = Board;
            var cells = AllCells();
            for (int n = _rnd.Next(1, 10); n > 0; n--)
            {
                var cell = cells[_rnd.Next(cells.Count)];
                var m = cell.GetMiddleItem();
                switch (_rnd.Next(25))
                {
                    case 23:
                        // a wall laid or broken between a cell and the spawner feeding it, nothing relinked
                        var fed = cells.Where(x => x.spawners[(int)EliminateDirection.Down] != null).ToList();
                        if (fed.Count == 0) break;
                        var top = fed[_rnd.Next(fed.Count)];
                        if (top.HasClapBoard(EliminateDirection.Up)) top.BreakClapBoards(new[] { EliminateDirection.Up }, null);
                        else
                        {
                            var wall = b.Host.CreateObject("clapboard", top.GameObject).AddComponent<ClapBoardWall>();
                            wall.cell = top;
                            wall.direction = EliminateDirection.Up;
                            top.SetClapBoard(wall, EliminateDirection.Up);
                        }
                        break;
                    // the cell's way of falling turned alone, its paths as they were
                    case 24: cell.SetFallDirection((EliminateDirection)_rnd.Next(5)); break;
                    case 22:
                        // a wall laid or taken away mid-play cuts or mends a path, the cell's way of falling kept
                        if (_rnd.Next(2) == 0) cell.blockedMask[_rnd.Next(3), _rnd.Next(3)] = true;
                        else Array.Clear(cell.blockedMask);
                        cell.BuildFallPaths();
                        break;
                    case 16: cell.GameObject.SetActive(!cell.GameObject.ActiveSelf); break;
                    case 17:
                        // moved into an empty cell, as a swap or a fly-in leaves it
                        var empty = cells.FirstOrDefault(x => x.GetMiddleItem() == null && x.GetItem(EliminateItemLayer.Up2) == null);
                        if (m == null || empty == null || m.GetController() != null) break;
                        cell.RemoveItem(m, true);
                        empty.PlaceItem(m, initForCell: false, resetTransform: true, refreshState: true);
                        break;
                    case 18: Link(cell, (EliminateDirection)_rnd.Next(4)); break;
                    case 19:
                        if (cell.portal == null && cells[_rnd.Next(cells.Count)] is { } exit && exit != cell) b.Portal(cell.hIndex, cell.wIndex, exit.hIndex, exit.wIndex);
                        break;
                    case 20:
                        if (cell.spawners[(int)EliminateDirection.Down] == null) b.Spawner(cell.hIndex, cell.wIndex, Enumerable.Range(0, 50).Select(_ => (EliminateItemType)(1 + _rnd.Next(5))).ToArray());
                        break;
                    case 21: if (m != null) m.GameObject.DestroyImmediate(); break;
                    case < 5:
                        if (m != null && m.GetController() == null) Empty(cell);
                        break;
                    case 5: if (m != null) m.isReacting = !m.isReacting; break;
                    case 6: if (m != null) m.isHeld = !m.isHeld; break;
                    case 7: if (m != null) m.isSwitching = !m.isSwitching; break;
                    case 8: if (m != null) m.isBornLocked = !m.isBornLocked; break;
                    case 9: if (m != null) m.enableFall = !m.enableFall; break;
                    case 10: if (m != null) m.GameObject.SetActive(!m.GameObject.ActiveSelf); break;
                    case 11: if (m != null) m.isDestroyed = true; break;
                    case 12: cell.SetLockTimer(_rnd.Next(2) == 0 ? 0.2f : -1f); break;
                    case 13:
                        if (cell.GetItem(EliminateItemLayer.Up1) is { } cover) { cell.RemoveItem(cover, true); cover.GameObject.DestroyImmediate(); }
                        else
                        {
                            // some covers fall with their piece, and one reacting holds it where it is
                            var laid = b.Cover(cell.hIndex, cell.wIndex);
                            laid.enableFall = _rnd.Next(2) == 0;
                            laid.isReacting = laid.enableFall && _rnd.Next(2) == 0;
                        }
                        break;
                    case 14:
                        // ice that holds the fall shuts the cell
                        if (cell.GetItem(EliminateItemLayer.Up2) is { } ice) { cell.RemoveItem(ice, true); ice.GameObject.DestroyImmediate(); }
                        else
                        {
                            var frozen = b.NewItem(EliminateItemType.CoverIce1, EliminateItemLayer.Up2);
                            frozen.freezeFall = true;
                            cell.AttachItem(frozen);
                        }
                        break;
                    default: cell.SetCovered(!cell.IsCovered()); break;
                }
            }
            // a cell taken off the page and put back, as another page's holes stand where it was
            if (_offPage is { } back) { b.Cells[back.hIndex, back.wIndex] = back; _offPage = null; }
            else if (_rnd.Next(3) == 0 && cells[_rnd.Next(cells.Count)] is { } off && off.GetMiddleItem()?.GetController() == null)
            {
                b.Cells[off.hIndex, off.wIndex] = null;
                _offPage = off;
            }
            b.Manager.GravityRequest = true;
            b.Manager.GravityFlag = _rnd.Next(4) == 0;
        }

        public int Frames() => _rnd.Next(1, 30);

        /// <summary>Every cell's pieces, where they are and whether they fall; the reservations; where the draws stand.</summary>
        public string Trace()
        {
            var sb = new System.Text.StringBuilder();
            foreach (var cell in AllCells())
            {
                sb.Append(cell.hIndex).Append('.').Append(cell.wIndex).Append(':');
                foreach (var it in cell.items)
                    if (it != null) sb.Append(it.GetItemID()).Append(it.isFalling ? "f" : "").Append(it.GetCell() == cell ? "" : "!").Append(',');
                sb.Append(Board.Mover.reservedGrid[cell.hIndex, cell.wIndex] ? "r " : " ");
            }
            // one more draw from each copy: a draw more or less made in a pass shows here
            sb.Append(Draws != null ? Draws.Range(0, 1 << 30) : Board.Random.Draws.Count);
            return sb.ToString();
        }

        public void Dispose() => Board.Dispose();
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void A_page_played_with_the_pass_skipping_settled_cells_goes_as_with_every_cell_read(int seed, bool seeded)
    {
        int frames = 0, skippedPages = 0;
        long kept = 0;
        for (int page = 0; page < 25; page++)
        {
            using var fast = new Play(seed * 1000 + page, seeded, skip: true);
            using var whole = new Play(seed * 1000 + page, seeded, skip: false);
            fast.Board.StartGravity();
            whole.Board.StartGravity();
            for (int round = 0; round < 10; round++)
            {
                fast.Change();
                whole.Change();
                int n = fast.Frames();
                Assert.Equal(n, whole.Frames());
                for (int f = 0; f < n; f++, frames++)
                {
                    fast.Board.Host.StepFrame();
                    whole.Board.Host.StepFrame();
                    Assert.True(whole.Trace() == fast.Trace(), $"seed {seed} page {page} round {round} frame {f}");
                }
            }
            if (fast.Board.Mover.SkippedCells > 0) skippedPages++;
            kept += fast.Board.Mover.KeptCells;
        }
        Assert.True(frames > 1000);
        // the pass did leave cells out on most pages
        Assert.True(skippedPages > 8, $"cells skipped on {skippedPages} pages");
        // and took most cells' marks from the pass before
        Assert.True(kept > frames * 20, $"{kept} marks kept in {frames} frames");
    }
}

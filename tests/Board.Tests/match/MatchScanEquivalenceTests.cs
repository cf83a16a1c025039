using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The kept-mask scans give what the reference scans give, on many seeded random pages.</summary>
public class MatchScanEquivalenceTests
{
    const string Pieces = "1234";

    /// <summary>A random page: mostly few colours (many lines and shapes), some holes, obstacles, balloons and boosters.</summary>
    static MatchBoard RandomBoard(System.Random rnd, out List<(int r, int c)> covered)
    {
        var rows = new string[12];
        int colours = rnd.Next(3, 7);
        for (int i = 0; i < 12; i++)
        {
            var chars = new char[9];
            for (int c = 0; c < 9; c++)
            {
                int roll = rnd.Next(100);
                chars[c] = roll switch
                {
                    < 3 => '#',
                    < 6 => '.',
                    < 9 => 'o',
                    < 13 => 'W',
                    < 16 => "XBHVM"[rnd.Next(5)],
                    _ => (char)('1' + rnd.Next(colours)),
                };
            }
            rows[i] = new string(chars);
        }
        var b = new MatchBoard(rows);
        covered = new List<(int, int)>();
        for (int n = rnd.Next(0, 6); n > 0; n--)
        {
            int r = rnd.Next(12), c = rnd.Next(9);
            if (b.Cells[r, c] == null || covered.Contains((r, c))) continue;
            var cover = b.Cover(r, c);
            // some covers hold the piece: it neither matches nor swaps
            if (rnd.Next(2) == 0) { cover.freezeMatch = true; cover.freezeSwitch = true; }
            covered.Add((r, c));
        }
        for (int n = rnd.Next(0, 4); n > 0; n--)
        {
            int r = rnd.Next(1, 11), c = rnd.Next(1, 8);
            if (b.Cells[r, c] != null && b.Cells[r + 1, c] != null) b.Wall(r, c, EliminateDirection.Up);
        }
        return b;
    }

    static string Describe(List<EliminateReactInfo> list) => string.Join(" | ", list.Select(m =>
        $"{m.reactType}/{m.syntheticType}@{Cell(m.syntheticGrid)}:" + string.Join(",", m.matchItems!.Select(i => i.GetItemID()))));

    static string Describe(EliminateHintInfo? h) => h == null ? "none"
        : $"{h.isMatch} {Cell(h.switchFromGrid)}->{Cell(h.switchToGrid)} [{string.Join(",", (h.otherGrids ?? Array.Empty<GridCell>()).Select(Cell))}]";

    static string Cell(GridCell? c) => c == null ? "-" : $"{c.hIndex}.{c.wIndex}";

    [Theory]
    [InlineData(1, 150)]
    [InlineData(2, 150)]
    [InlineData(3, 150)]
    public void Immediate_and_settled_scans_and_the_hint_agree_with_the_reference(int seed, int pages)
    {
        var rnd = new System.Random(seed);
        int withMatches = 0, withHints = 0;
        for (int page = 0; page < pages; page++)
        {
            using var b = RandomBoard(rnd, out _);
            // the planner's answers vary: keep, drop, or keep and ask for a rehearsal
            int judge = rnd.Next(3);
            b.Manager.Judge = m => m.syntheticType == EliminateItemType.Bomb ? judge : 0;
            var reference = b.Host.CreateObject("reference", b.Root).AddComponent<EliminateMatcher>().Init(b.Manager);

            var expected = ReferenceScans.FindAllMatches(reference, b.Cells, false);
            Assert.Equal(Describe(expected), Describe(b.Matcher.FindAllMatches(false)));
            if (expected.Count > 0) withMatches++;

            var expectedHint = ReferenceScans.FindHint(reference, b.Cells);
            Assert.Equal(Describe(expectedHint), Describe(b.Matcher.FindHint()));
            if (expectedHint != null) withHints++;

            // settled scans keep stamps: both matchers see the same calls at the same times
            foreach (int frames in new[] { 1, 20, 3, 90 })
            {
                b.Host.StepFrames(frames);
                Assert.Equal(Describe(ReferenceScans.FindAllMatches(reference, b.Cells, true)), Describe(b.Matcher.FindAllMatches(true)));
                Assert.Equal(Flatten(reference.matchStamps), Flatten(b.Matcher.matchStamps));
            }
        }
        // the pages exercise both sides
        Assert.InRange(withMatches, pages / 2, pages);
        Assert.InRange(withHints, pages / 2, pages);
    }

    /// <summary>Marks some pieces busy in one way each (or hidden, or their cell match-locked): none of them may match.</summary>
    static int MarkBusy(MatchBoard b, System.Random rnd)
    {
        int marked = 0;
        foreach (var cell in b.Cells)
        {
            if (cell?.GetMiddleItem() is not { } item || rnd.Next(5) != 0) continue;
            marked++;
            switch (rnd.Next(9))
            {
                case 0: item.isFalling = true; break;
                case 1: item.isSwitching = true; break;
                case 2: item.isHeld = true; break;
                case 3: item.isAnimating = true; break;
                case 4: item.isReacting = true; break;
                case 5: item.isConveyed = true; break;
                case 6: item.GameObject.SetActive(false); break;
                case 7: cell.SetMatchLocked(true); break;
                default: item.enableMatch = false; break;
            }
        }
        return marked;
    }

    [Theory]
    [InlineData(4, 120)]
    [InlineData(5, 120)]
    public void Busy_hidden_and_locked_pieces_are_left_out_as_the_reference_leaves_them(int seed, int pages)
    {
        var rnd = new System.Random(seed);
        int marked = 0, withMatches = 0;
        for (int page = 0; page < pages; page++)
        {
            using var b = RandomBoard(rnd, out _);
            var reference = b.Host.CreateObject("reference", b.Root).AddComponent<EliminateMatcher>().Init(b.Manager);
            marked += MarkBusy(b, rnd);
            var expected = ReferenceScans.FindAllMatches(reference, b.Cells, false);
            Assert.Equal(Describe(expected), Describe(b.Matcher.FindAllMatches(false)));
            Assert.Equal(Describe(ReferenceScans.FindHint(reference, b.Cells)), Describe(b.Matcher.FindHint()));
            // the first settled scan of a page only stamps: both see the same
            Assert.Equal(Describe(ReferenceScans.FindAllMatches(reference, b.Cells, true)), Describe(b.Matcher.FindAllMatches(true)));
            if (expected.Count > 0) withMatches++;
        }
        Assert.InRange(marked, pages * 10, pages * 30);
        Assert.InRange(withMatches, pages / 4, pages);
    }

    /// <summary>
    /// One change to the page through one of the ways a piece or cell changes in play: a busy flag, the
    /// piece's object or its cell's shown or hidden, a match lock, the match flag, a dye, a new type, a cover
    /// laid that freezes or frees the piece, a piece moved to another cell, destroyed or taken away.
    /// </summary>
    static void Change(MatchBoard b, System.Random rnd)
    {
        var cells = b.Cells.Cast<GridCell?>().Where(c => c != null).Select(c => c!).ToList();
        var cell = cells[rnd.Next(cells.Count)];
        var item = cell.GetMiddleItem();
        switch (rnd.Next(14))
        {
            case 0: if (item != null) item.isFalling = !item.isFalling; break;
            case 1: if (item != null) item.isSwitching = !item.isSwitching; break;
            case 2: if (item != null) item.isAnimating = !item.isAnimating; break;
            case 3: if (item != null) item.isReacting = !item.isReacting; break;
            case 4: if (item != null) { item.isHeld = !item.isHeld; item.isConveyed = rnd.Next(4) == 0; } break;
            case 5: if (item != null) item.GameObject.SetActive(!item.GameObject.ActiveSelf); break;
            case 6: cell.GameObject.SetActive(!cell.GameObject.ActiveSelf); break;
            case 7: cell.SetMatchLocked(!cell.IsMatchLocked()); break;
            case 8: if (item != null) item.enableMatch = !item.enableMatch; break;
            case 9: if (item != null) item.dyeType = item.dyeType == EliminateItemType.None ? (EliminateItemType)rnd.Next(1, 7) : EliminateItemType.None; break;
            case 10: if (item != null) item.itemType = (EliminateItemType)rnd.Next(1, 7); break;
            case 11:
                if (cell.GetItem(EliminateItemLayer.Top) is { } cover) cover.freezeMatch = !cover.freezeMatch;
                else b.Cover(cell.hIndex, cell.wIndex).freezeMatch = rnd.Next(2) == 0;
                break;
            case 12:
                // moved into an empty cell, as a fall or a swap leaves it
                var empty = cells.FirstOrDefault(c => c.GetMiddleItem() == null);
                if (item == null || empty == null) break;
                cell.RemoveItem(item, true);
                empty.PlaceItem(item, initForCell: false, resetTransform: true, refreshState: true);
                break;
            default:
                if (item == null) break;
                if (rnd.Next(2) == 0) item.isDestroyed = true;
                else cell.RemoveItem(item, true);
                break;
        }
    }

    [Theory]
    [InlineData(6, 12, 60)]
    [InlineData(7, 12, 60)]
    public void Scans_after_each_change_to_a_page_agree_with_the_reference(int seed, int pages, int changes)
    {
        // the masks a scan makes are kept until something they read changes: every change must be seen
        var rnd = new System.Random(seed);
        int differed = 0;
        for (int page = 0; page < pages; page++)
        {
            using var b = RandomBoard(rnd, out _);
            var reference = b.Host.CreateObject("reference", b.Root).AddComponent<EliminateMatcher>().Init(b.Manager);
            // the scan and the hint search ask for different masks: a page asks one of them throughout
            bool hints = page % 2 == 1;
            string Scan() => hints ? Describe(b.Matcher.FindHint()) : Describe(b.Matcher.FindAllMatches(false));
            string last = Scan();
            for (int i = 0; i < changes; i++)
            {
                Change(b, rnd);
                if (rnd.Next(3) == 0) b.Host.StepFrame();
                var expected = hints ? Describe(ReferenceScans.FindHint(reference, b.Cells)) : Describe(ReferenceScans.FindAllMatches(reference, b.Cells, false));
                var now = Scan();
                Assert.Equal(expected, now);
                if (now != last) differed++;
                last = now;
            }
        }
        // many changes change what the scans find
        Assert.InRange(differed, pages * 2, pages * changes);
    }

    static float[] Flatten(float[,] g) => g.Cast<float>().ToArray();

    /// <summary>The masks a scan reads, made from the cells as they stand: rows of matchable cells per colour slot, the colours in row order.</summary>
    static string FreshMasks(GridCell?[,] cells, bool withWaterBalloon)
    {
        var slots = new int[7 * 12];
        var matchable = new int[12];
        var colours = new List<EliminateItemType>();
        for (int r = 0; r < 12; r++)
            for (int c = 0; c < 9; c++)
            {
                if (cells[r, c] is not { } cell || cell.GetMiddleItem() is not { } item) continue;
                var t = item.GetItemType();
                bool colour = t is >= EliminateItemType.Match1 and <= EliminateItemType.Match6;
                if (colour && !colours.Contains(t)) colours.Add(t);
                if (!cell.CanMatch()) continue;
                matchable[r] |= 1 << c;
                int slot = colour ? (int)t - 1 : t == EliminateItemType.WaterBalloon ? 6 : -1;
                if (slot >= 0) slots[slot * 12 + r] |= 1 << c;
            }
        if (withWaterBalloon) colours.Add(EliminateItemType.WaterBalloon);
        return Masks(slots, matchable, colours.ToArray());
    }

    static string Masks(int[] slots, int[] matchable, EliminateItemType[] colours) =>
        $"slots {string.Join(",", slots)}; matchable {string.Join(",", matchable)}; colours {string.Join(",", colours)}";

    [Theory]
    [InlineData(11, 10, 150)]
    [InlineData(12, 10, 150)]
    [InlineData(13, 10, 150)]
    public void The_masks_kept_between_scans_are_the_masks_made_afresh_after_every_change(int seed, int pages, int changes)
    {
        // a scan reads again only the cells that told of a change: a change that tells nobody leaves a mask stale
        var rnd = new System.Random(seed);
        int differed = 0;
        for (int page = 0; page < pages; page++)
        {
            using var b = RandomBoard(rnd, out _);
            string last = "";
            for (int i = 0; i < changes; i++)
            {
                var cells = b.Cells.Cast<GridCell?>().Where(c => c != null).Select(c => c!).ToList();
                var cell = cells[rnd.Next(cells.Count)];
                switch (rnd.Next(11))
                {
                    case 0:
                        // pieces fall into the holes the changes left, a frame at a time
                        for (int f = rnd.Next(1, 6); f > 0; f--) { b.Mover.RefillBoard(); b.Host.StepFrame(); }
                        break;
                    case 1:
                    {
                        // one cover over two cells, filed under the first, as a many-cell obstacle's body
                        var other = cells[rnd.Next(cells.Count)];
                        if (other == cell || cell.GetItem(EliminateItemLayer.Up1) != null || other.GetItem(EliminateItemLayer.Up1) != null) break;
                        var cover = b.Cover(cell.hIndex, cell.wIndex);
                        other.items[(int)EliminateItemLayer.Up1] = cover;
                        other.SlotsChanged();
                        break;
                    }
                    case 2:
                        if (cell.GetItem(EliminateItemLayer.Up1) is { } up) up.freezeMatch = !up.freezeMatch;
                        break;
                    case 4:
                        // a piece filed under another cell than the one holding it, as a piece between two cells is
                        if (cell.GetMiddleItem() is { } held) held.SetCell(cells[rnd.Next(cells.Count)]);
                        break;
                    case 3:
                        // the page holds a new cell in this one's place
                        var fresh = b.MakeCell(cell.hIndex, cell.wIndex);
                        b.LinkDown(fresh);
                        if (rnd.Next(3) > 0) b.Put(fresh.hIndex, fresh.wIndex, (EliminateItemType)rnd.Next(1, 7));
                        break;
                    default:
                        Change(b, rnd);
                        break;
                }
                if (rnd.Next(4) == 0) b.Host.StepFrame();
                bool balloon = rnd.Next(2) == 0;
                var kept = b.Matcher.ColourMasksNow(b.Cells, balloon);
                var now = Masks(kept.slots, kept.matchable, kept.colours);
                Assert.Equal(FreshMasks(b.Cells, balloon), now);
                if (now != last) differed++;
                last = now;
            }
        }
        // most changes change the masks
        Assert.InRange(differed, pages * changes / 3, pages * changes);
    }

    [Fact]
    public void A_board_without_lines_scans_and_searches_without_allocating()
    {
        // columns of period three across and period two up: no line of three, no square, and no swap makes one
        var rows = Enumerable.Range(0, 12).Select(r => new string(Enumerable.Range(0, 9).Select(c => (char)('1' + (c % 3) + 3 * (r % 2))).ToArray())).ToArray();
        using var b = new MatchBoard(rows);
        var found = new List<EliminateReactInfo>();
        b.Matcher.FindAllMatches(true, found);
        b.Matcher.FindHint();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            b.Matcher.FindAllMatches(true, found);
            b.Matcher.FindAllMatches(false, found);
            Assert.Null(b.Matcher.FindHint());
        }
        long scans = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Empty(found);
        Assert.Equal(0, scans);
    }
}

using Match3.Board;

namespace Match3.Board.Tests;

/// <summary>
/// A settled fit is found again every frame while it waits out its delay (and again after the planner
/// left it out): waiting makes no garbage, and the record that comes out in the end is what a new board
/// scanned at once gives.
/// </summary>
public class MatchRecordReuseTests
{
    static string Describe(EliminateReactInfo m) =>
        $"{m.reactType}/{m.syntheticType}@{Cell(m.syntheticGrid)} prop {m.propItem?.GetItemID()} mix {m.mixItem?.GetItemID()} "
        + $"colours {string.Join(",", m.exchangeTypes)} pieces " + string.Join(",", m.matchItems!.Select(i => $"{i.GetItemID()}/{Cell(i.GetCell())}"));

    static string Cell(GridCell? c) => c == null ? "-" : $"{c.hIndex}.{c.wIndex}";

    public static TheoryData<string[], int> Boards => new()
    {
        { new[] { "111" }, 0 },                          // a plain match: 0.1 s
        { new[] { "1111" }, 0 },                         // a line booster: 0.05 s
        { new[] { "111", ".1.", ".1." }, 0 },            // a bomb
        { new[] { "111", "222", "333" }, 0 },            // three matches waiting side by side
        { new[] { "1111", "2222" }, 5 },                 // the planner leaves them out for five scans first
        { new[] { "111..", "..111" }, 3 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_waiting_fit_makes_no_garbage_and_comes_out_as_a_new_records_would(string[] rows, int rejected)
    {
        // the first round meets the runtime's first calls of each path; the second is the one that counts
        Wait(rows, rejected, out _);
        Wait(rows, rejected, out long waiting);
        Assert.Equal(0, waiting);
    }

    static void Wait(string[] rows, int rejected, out long waiting)
    {
        using var b = new MatchBoard(rows);
        using var fresh = new MatchBoard(rows);
        var expected = fresh.Matcher.FindAllMatches(false).Select(Describe).OrderBy(d => d).ToList();
        Assert.NotEmpty(expected);

        int asked = 0, refusals = rejected * expected.Count;
        b.Manager.Judge = _ => ++asked <= refusals ? 1 : 0;
        var found = new List<EliminateReactInfo>(8);
        waiting = 0;
        int frames = 0, taken = 0;
        while (found.Count == 0 && frames++ < 40)
        {
            b.Host.StepFrame();
            // the board's first scan sets the matcher up; the first scan the planner lets through stamps
            // the fits, the next is their first wait and reads the board's motion settings: once for a
            // board, not per frame
            if (asked >= refusals) taken++;
            bool counted = frames > 1 && (asked < refusals || taken > 2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            b.Matcher.FindAllMatches(true, found);
            if (found.Count == 0 && counted) waiting += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(frames > 3, $"the fits came out after {frames} frames");
        Assert.Equal(expected, found.Select(Describe).OrderBy(d => d).ToList());

        // resolved, the records go back to the matcher, as the controller gives them back after a
        // resolver that reads them out; the same fits found again come out as new ones, and all of
        // the second wait, their coming out included, makes nothing
        b.Matcher.TakeBack(found);
        found.Clear();
        frames = 0;
        long before2 = GC.GetAllocatedBytesForCurrentThread();
        while (found.Count == 0 && frames++ < 40)
        {
            b.Host.StepFrame();
            b.Matcher.FindAllMatches(true, found);
        }
        long again = GC.GetAllocatedBytesForCurrentThread() - before2;
        Assert.Equal(expected, found.Select(Describe).OrderBy(d => d).ToList());
        waiting += again;
    }
}

using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Whole turns on the level controller: a swap, its resolution, the settled frame and the round's end.</summary>
public class ControlTurnTests
{
    // Level 1: rows 0 and 9 have columns 1 to 7, rows 1 to 8 all nine; rows 10 and 11 have no cells.
    /// <summary>
    /// A full board: the given bottom rows (top first) over rows of filler. '-' and '.' are filler: each
    /// column alternates two of the colours 4 to 6 and no three neighbouring columns share a colour, so
    /// filler makes no line however its columns drop. The scenario's own pieces use colours 1 to 3 and
    /// boosters. A full board has no diagonal slides.
    /// </summary>
    static readonly string[] Filler = { "45", "56", "64" };

    internal static string[] Rows(params string[] bottomRows)
    {
        var rows = new string[12];
        for (int i = 0; i < 12; i++)
        {
            int r = 11 - i;
            int b = bottomRows.Length - 1 - r;
            var given = b >= 0 && b < bottomRows.Length ? bottomRows[b] : "";
            var chars = new char[9];
            for (int c = 0; c < 9; c++)
            {
                char ch = c < given.Length ? given[c] : '-';
                chars[c] = ch is '-' or '.' ? Filler[c % 3][r % 2] : ch;
            }
            rows[i] = new string(chars);
        }
        return rows;
    }

    [Fact]
    public void A_swap_that_matches_uses_one_move_and_settles()
    {
        using var l = new ControlLevel();
        l.Lay(Rows(
            "...1",
            ".112",
            "-"));
        int moves = l.Display.interactionCountDown;
        long start = l.Host.FrameCount;
        l.Swap(2, 3, 1, 3);
        Assert.Equal(moves - 1, l.Display.interactionCountDown);
        Assert.Equal(1, l.RoundsFinished);
        Assert.Equal(30, l.Score);
        // the swapped-up 2 dropped back into the row; the columns above came down one cell
        Assert.Equal(EliminateItemType.Match2, l.TypeAt(1, 3));
        Assert.Null(l.TypeAt(9, 1));
        Assert.Null(l.TypeAt(9, 2));
        Assert.Null(l.TypeAt(9, 3));
        // 9 swap steps at 7/60 each (one inside the request, then frames 1 to 8); the cleared cells hold a
        // 0.2 s fall lock (12 frames, to frame 20); the eight pieces above each column come down one
        // cell, each starting two frames (the 0.02 s lock of the cell it falls into) after the one below
        // (frames 21 to 35), the top one landing 8 frames later (frame 42); frame 43 is the first
        // settled poll, which finishes the round.
        Assert.Equal(43, l.LastRoundFrame - start);
    }

    [Fact]
    public void A_swap_that_makes_nothing_goes_back_without_using_a_move()
    {
        using var l = new ControlLevel();
        l.Lay(Rows(
            "...1",
            ".122",
            "-"));
        int moves = l.Display.interactionCountDown;
        l.Cues.Clear();
        l.Swap(2, 3, 1, 3);
        Assert.Equal(moves, l.Display.interactionCountDown);
        Assert.Equal(0, l.RoundsFinished);
        Assert.Equal(EliminateItemType.Match1, l.TypeAt(2, 3));
        Assert.Equal(EliminateItemType.Match2, l.TypeAt(1, 3));
        Assert.Equal(2, l.Cues.Count(c => c == "SwitchFail"));
        Assert.Equal(0, l.Score);
    }

    [Fact]
    public void A_cascade_counts_its_wave_and_scores_twice_its_base()
    {
        using var l = new ControlLevel();
        l.Lay(Rows(
            "..3",
            "..21",
            "..1",
            ".313",
            "-"));
        l.Cues.Clear();
        var scores = new List<int> { 0 };
        l.Manager.score.AddScoreListener((_, score, _) => scores.Add(score));
        l.Swap(3, 3, 3, 2);
        var gains = scores.Zip(scores.Skip(1), (a, b) => b - a).ToArray();
        // the swap's own match (30), then the 3 from row 4 drops into row 1 beside two 3s: the first
        // falling match of a move scores twice its base (60). The columns' top holes may then fill
        // sideways and cascade on, each wave one step higher (90, 120 ...).
        Assert.Equal(new[] { 30, 60 }, gains.Take(2));
        for (int i = 2; i < gains.Length; i++) Assert.True(gains[i] > gains[i - 1], $"gain {i}: {gains[i]}");
        var cascadeCues = l.Cues.Where(c => c.StartsWith("Combo") || c == "Eliminate").ToArray();
        Assert.Equal("Eliminate", cascadeCues[0]);
        Assert.Equal("Combo", cascadeCues[1]);
        Assert.Equal(gains.Length - 1, cascadeCues.Length - 1);
        Assert.Equal(EliminateItemType.Match2, l.TypeAt(2, 3));
        Assert.Equal(1, l.RoundsFinished);
    }

    [Fact]
    public void A_four_match_forms_its_line_booster_in_the_swapped_cell()
    {
        using var l = new ControlLevel();
        l.Lay(Rows(
            "...1",
            ".1121",
            "-"));
        l.Swap(2, 3, 1, 3);
        var booster = l.TypeAt(1, 3);
        Assert.True(booster is EliminateItemType.Horizon or EliminateItemType.Vertical, $"booster {booster}");
        Assert.Equal(EliminateItemType.Match2, l.TypeAt(2, 3));
        Assert.Equal(60, l.Score);
        l.Facade.GetBoosterCounts(out _, out var h, out var v, out _, out _);
        Assert.Equal(1, h + v);
    }

    [Fact]
    public void A_goal_counts_down_when_its_flights_arrive()
    {
        using var l = new ControlLevel();
        l.Lay(Rows(
            "...2",
            ".221",
            "-"));
        var slot = l.Display.slots.Single(s => s.type == EliminateItemType.Match2);
        int before = slot.remaining;
        l.Manager.OnSwapInput(l.Cell(2, 3), l.Cell(1, 3), true);
        int maxInFlight = 0;
        bool countedWhileFlying = false;
        for (int f = 0; f < 400 && !(slot.remaining == before - 3 && slot.preCounted == 0); f++)
        {
            l.Host.StepFrame(1f / 60f);
            maxInFlight = Math.Max(maxInFlight, slot.preCounted);
            if (slot.preCounted == 3 && slot.remaining != before) countedWhileFlying = true;
        }
        Assert.Equal(3, maxInFlight);
        Assert.False(countedWhileFlying);
        Assert.Equal(before - 3, slot.remaining);
        Assert.Equal(before - 3, l.Facade.GetTargetRemainingCount());
        l.Settle();
        Assert.Equal(1, l.RoundsFinished);
    }

    [Fact]
    public void A_mouse_drag_from_one_piece_onto_its_neighbour_plays_the_swap()
    {
        using var l = new ControlLevel(pointer: true);
        l.Lay(Rows(
            "...1",
            ".112",
            "-"));
        var cam = l.Manager.baseCamera!;
        var from = cam.WorldToScreen(l.Cell(2, 3).GameObject.WorldPosition);
        var to = cam.WorldToScreen(l.Cell(1, 3).GameObject.WorldPosition);
        var input = new ScriptedInput().Down(from).Move((from + to) / 2).Move(to).Up(to);
        l.Host.Input = input;
        int moves = l.Display.interactionCountDown;
        l.Host.StepFrames(6, 1f / 60f);
        l.Settle();
        Assert.Equal(moves - 1, l.Display.interactionCountDown);
        Assert.Equal(30, l.Score);
    }

    [Fact]
    public void A_tap_on_a_booster_fires_it_for_a_move_and_a_tap_on_a_plain_piece_does_nothing()
    {
        using var l = new ControlLevel();
        l.Lay(Rows(
            "...1",
            ".1H2",
            "-"));
        int moves = l.Display.interactionCountDown;
        l.Manager.OnTapInput(l.Cell(2, 3));
        l.Settle();
        Assert.Equal(moves, l.Display.interactionCountDown);
        Assert.Equal(0, l.RoundsFinished);
        l.Manager.OnTapInput(l.Cell(1, 2));
        l.Settle();
        Assert.Equal(moves - 1, l.Display.interactionCountDown);
        Assert.Equal(1, l.RoundsFinished);
        Assert.NotEqual(EliminateItemType.Horizon, l.TypeAt(1, 2));
        l.Facade.GetBoosterCounts(out _, out var h, out _, out _, out _);
        Assert.Equal(0, h);
    }

    [Fact]
    public void A_booster_swapped_onto_a_plain_piece_without_a_match_fires_and_uses_a_move()
    {
        using var l = new ControlLevel();
        l.Lay(Rows(
            "...1",
            ".2V3",
            "-"));
        int moves = l.Display.interactionCountDown;
        l.Swap(1, 2, 1, 3);
        Assert.Equal(moves - 1, l.Display.interactionCountDown);
        Assert.Equal(1, l.RoundsFinished);
        Assert.DoesNotContain(EliminateItemType.Vertical, Enumerable.Range(0, 12).Select(r => l.TypeAt(r, 3)));
    }
}

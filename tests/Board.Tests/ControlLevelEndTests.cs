using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The level's end on the controller: the win after bonus time, the failure after its delay, and the start results.</summary>
public class ControlLevelEndTests
{
    static ControlLevel LastMove(int goalLeft)
    {
        var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows(
            "...2",
            ".221",
            "-"));
        var slot = l.Display.slots.Single(s => s.type == EliminateItemType.Match2);
        slot.remaining = goalLeft;
        l.Display.InteractionCountDown(1);
        return l;
    }

    static int StepUntil(ControlLevel l, Func<bool> condition, int max = 2000)
    {
        for (int f = 1; f <= max; f++)
        {
            l.Host.StepFrame(1f / 60f);
            if (condition()) return f;
        }
        throw new InvalidOperationException("condition never held");
    }

    [Fact]
    public void Meeting_the_goals_on_the_last_move_starts_bonus_time_and_reports_the_win_after_it()
    {
        using var l = LastMove(3);
        l.Manager.OnSwapInput(l.Cell(2, 3), l.Cell(1, 3), true);
        StepUntil(l, () => l.BonusStarts == 1);
        Assert.True(l.Manager.isBonusTime);
        Assert.Empty(l.Wins);
        long bonusFrame = l.Host.FrameCount;
        int frames = StepUntil(l, () => l.Wins.Count > 0);
        // no moves are left to convert and no booster lies on the board: the win comes on the first
        // step after the 3 s banner delay
        Assert.InRange(frames, 180, 183);
        Assert.Equal(new[] { 0 }, l.Wins);
        Assert.Empty(l.Losses);
        Assert.True(l.Manager.bonusFinished);
        Assert.False(l.Manager.soundOn);
    }

    [Fact]
    public void Moves_left_at_the_win_become_boosters_and_score_3000_each()
    {
        using var l = LastMove(3);
        l.Display.InteractionCountDown(3);
        l.Manager.OnSwapInput(l.Cell(2, 3), l.Cell(1, 3), true);
        StepUntil(l, () => l.BonusStarts == 1);
        Assert.Equal(2, l.Display.interactionCountDown);
        Assert.True(l.Score >= 30 + 2 * 3000);
        StepUntil(l, () => l.Wins.Count > 0, 4000);
        Assert.Equal(0, l.Display.interactionCountDown);
        l.Facade.GetBoosterCounts(out _, out var h, out var v, out _, out _);
        Assert.Equal(2, h + v);
    }

    [Fact]
    public void A_tap_in_bonus_time_skips_it_and_the_win_counts_the_bonus()
    {
        using var l = LastMove(3);
        l.Display.InteractionCountDown(3);
        l.Manager.OnSwapInput(l.Cell(2, 3), l.Cell(1, 3), true);
        StepUntil(l, () => l.BonusStarts == 1);
        l.Facade.SkipBonusTime();
        int frames = StepUntil(l, () => l.Wins.Count > 0);
        Assert.Equal(1, frames);
        // no boosters on the board, 2 moves left, and a draw of 0 to 4
        Assert.Single(l.Wins);
        Assert.InRange(l.Wins[0], 2, 6);
        Assert.True(l.Manager.bonusFinished);
    }

    [Fact]
    public void Running_out_of_moves_reports_the_failure_after_its_delay_and_added_moves_reopen_play()
    {
        using var l = LastMove(10);
        l.Manager.OnSwapInput(l.Cell(2, 3), l.Cell(1, 3), true);
        int toRound = StepUntil(l, () => l.RoundsFinished == 1);
        // the loss is decided on a settled frame with no fall flag left from the last fall: the round
        // ends on one, the next one (after the hint check has read the flag) decides it
        int toLost = StepUntil(l, () => l.Manager.lost);
        Assert.Equal(1, toLost);
        int frames = StepUntil(l, () => l.Losses.Count > 0);
        Assert.Equal(48, frames);
        Assert.Equal(new[] { 7 }, l.Losses[0]);
        Assert.Empty(l.Wins);

        Assert.True(l.Facade.TryAddMovesAndResume(5));
        Assert.Equal(1, l.Manager.movePurchases);
        Assert.Equal(5, l.Facade.GetMovesLeft());
        StepUntil(l, () => !l.Manager.lost);
        l.Host.StepFrames(120, 1f / 60f);
        Assert.Single(l.Losses);
    }

    [Fact]
    public void A_second_start_answers_already_showing_and_a_bad_level_a_data_error()
    {
        using var l = new ControlLevel();
        Assert.Equal(EliminateStartResult.OK, l.Result);
        Assert.Equal(EliminateStartResult.AREADY_SHOWING, l.Facade.StartLevel(2, 1));
        Assert.True(l.Manager.isLevelRunning);
        l.Facade.EndLevel();
        Assert.False(l.Manager.isLevelRunning);
        Assert.Equal(EliminateStartResult.LEVEL_DATA_ERROR, l.Facade.StartLevel(999, 1));
        Assert.Equal(EliminateStartResult.OK, l.Facade.StartLevel(2, 1));
    }

    /// <summary>Level 1's text with its score list cut to the given length.</summary>
    static string ShortScores(int entries)
    {
        var text = File.ReadAllText(Path.Combine(DataRoot.Locate()!, "levels", "main", "1.txt"));
        var group = EliminateLevelGroupData.ReadLevelGroup(text)!;
        group.levels[0].scores = group.levels[0].scores.Take(entries).ToArray();
        return EliminateLevelGroupData.WriteLevelGroup(group);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_score_list_shorter_than_six_is_refused_at_load(int entries)
    {
        var text = ShortScores(entries);
        using var l = new ControlLevel(level: 7, before: f => f.SetLevelTextProvider(p => p == "Level/main/7.txt" ? text : null));
        Assert.Equal(EliminateStartResult.LEVEL_DATA_ERROR, l.Result);
        Assert.False(l.Manager.isLevelRunning);
        // the facade's answer for the same level: no data
        Assert.False(l.Facade.LoadLevelTargets(7, 1, out _, out _, out _));
    }
}

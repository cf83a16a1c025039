/*
 * Plays real levels frame by frame and checks what the controller reports when a level is won,
 * lost, refused, ended or started again. Most end tests lay a tiny board, make one deciding swap
 * and let StepUntil run the host until a recorded event appears, so delays come out as frame
 * counts at 60 frames a second. ControlLevel supplies the running level and collects the wins,
 * losses and reports; the two-page test drives a GameHost of its own and shuts it down itself.
 * FirstTwoPageLevel also serves the level reuse tests.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The level's end on the controller: the win after bonus time, the failure after its delay, and the start results.</summary>
public class ControlLevelEndTests
{
    /// <summary>
    /// Lays a board one swap away from a match. Rows are written top down and the last one is row
    /// 0, so swapping (2, 3) with (1, 3) brings the upper 2 down and row 1 reads .222. That
    /// collects three: a goalLeft of 3 is met by the swap, a goalLeft of 10 leaves 7 open.
    /// </summary>
    static ControlLevel LastMove(int goalLeft)
    {
        var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows(
            "...2",
            ".221",
            "-"));
        // Single throws unless the level has exactly one Match2 goal, so the board relies on the
        // level ControlLevel starts by default.
        var slot = l.Display.slots.Single(s => s.type == EliminateItemType.Match2);
        slot.remaining = goalLeft;
        l.Display.InteractionCountDown(1);
        return l;
    }

    /// <summary>
    /// Steps before it asks, so the answer is at least 1 even when the condition already holds, and
    /// a result of 1 means the very next frame. After max frames (2000 is about 33 s) it throws, so
    /// a missing event fails the test instead of hanging it.
    /// </summary>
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
        // Bonus time has started but the win must still be pending here; otherwise the frame count
        // below would measure nothing.
        Assert.Empty(l.Wins);
        long bonusFrame = l.Host.FrameCount;
        int frames = StepUntil(l, () => l.Wins.Count > 0);
        // no moves are left to convert and no booster lies on the board: the win comes on the first
        // step after the 3 s banner delay
        Assert.InRange(frames, 180, 183);
        // the bonus counter of a normal level starts at 5
        Assert.Equal(new[] { 5 }, l.Wins);
        Assert.Empty(l.Losses);
        Assert.True(l.Manager.bonusFinished);
        Assert.False(l.Manager.soundOn);
    }

    [Fact]
    public void Moves_left_at_the_win_become_boosters_and_score_3000_each()
    {
        using var l = LastMove(3);
        // Replaces the single move LastMove set: of 3 moves the swap spends one, leaving 2 for
        // bonus time.
        l.Display.InteractionCountDown(3);
        l.Manager.OnSwapInput(l.Cell(2, 3), l.Cell(1, 3), true);
        StepUntil(l, () => l.BonusStarts == 1);
        Assert.Equal(2, l.Display.interactionCountDown);
        // A lower bound of 6030. The score for the two moves is already in when bonus time starts,
        // although the move count still reads 2 at that moment.
        Assert.True(l.Score >= 30 + 2 * 3000);
        StepUntil(l, () => l.Wins.Count > 0, 4000);
        Assert.Equal(0, l.Display.interactionCountDown);
        l.Facade.GetBoosterCounts(out var m, out var h, out var v, out var bomb, out _);
        // Two moves give two boosters. The sum over the four kinds is compared, so the test does
        // not depend on which kinds came out.
        Assert.Equal(2, m + h + v + bomb);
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
        // the counter's start of 5, no boosters on the board, 2 moves left, and a draw of 0 to 4
        Assert.Single(l.Wins);
        Assert.InRange(l.Wins[0], 7, 11);
        Assert.True(l.Manager.bonusFinished);
    }

    [Fact]
    public void Running_out_of_moves_reports_the_failure_after_its_delay_and_added_moves_reopen_play()
    {
        // With 10 to collect, the swap takes 3 and uses up the last move, so the round ends with
        // the goal open.
        using var l = LastMove(10);
        l.Manager.OnSwapInput(l.Cell(2, 3), l.Cell(1, 3), true);
        int toRound = StepUntil(l, () => l.RoundsFinished == 1);
        // the loss is decided on a settled frame with no fall flag left from the last fall: the round
        // ends on one, the next one (after the hint check has read the flag) decides it
        int toLost = StepUntil(l, () => l.Manager.lost);
        Assert.Equal(1, toLost);
        int frames = StepUntil(l, () => l.Losses.Count > 0);
        // 48 frames are 0.8 s at 60 frames a second, counted from the frame on which lost was set.
        Assert.Equal(48, frames);
        // The report carries what is left of the goal: 10 - 3 = 7.
        Assert.Equal(new[] { 7 }, l.Losses[0]);
        Assert.Empty(l.Wins);

        Assert.True(l.Facade.TryAddMovesAndResume(5));
        Assert.Equal(1, l.Manager.movePurchases);
        Assert.Equal(5, l.Facade.GetMovesLeft());
        StepUntil(l, () => !l.Manager.lost);
        // 120 frames are well past the 48 of the failure delay, so a second loss report would have
        // shown up by now.
        l.Host.StepFrames(120, 1f / 60f);
        Assert.Single(l.Losses);
    }

    [Fact]
    public void A_second_start_answers_already_showing_and_a_bad_level_a_data_error()
    {
        using var l = new ControlLevel();
        Assert.Equal(EliminateStartResult.OK, l.Result);
        // The refused start must leave the level already running untouched, which the next assert
        // checks.
        Assert.Equal(EliminateStartResult.AREADY_SHOWING, l.Facade.StartLevel(2, 1));
        Assert.True(l.Manager.isLevelRunning);
        l.Facade.EndLevel();
        Assert.False(l.Manager.isLevelRunning);
        Assert.Equal(EliminateStartResult.LEVEL_DATA_ERROR, l.Facade.StartLevel(999, 1));
        // A start that failed on its data must not block the next one.
        Assert.Equal(EliminateStartResult.OK, l.Facade.StartLevel(2, 1));
    }

    /// <summary>Level 1's text with its score list cut to the given length.</summary>
    static string ShortScores(int entries)
    {
        var text = File.ReadAllText(Path.Combine(DataRoot.Locate()!, "levels", "main", "1.txt"));
        var group = EliminateLevelGroupData.ReadLevelGroup(text)!;
        // Take keeps the first entries, so 0, 3 and 5 all give a list below the six a level needs.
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
        // The provider has to be in place before the level starts, hence the before hook. It
        // answers for level 7's path and gives null for other paths. A refused start does not
        // throw here; it is read from Result.
        using var l = new ControlLevel(level: 7, before: f => f.SetLevelTextProvider(p => p == "Level/main/7.txt" ? text : null));
        Assert.Equal(EliminateStartResult.LEVEL_DATA_ERROR, l.Result);
        Assert.False(l.Manager.isLevelRunning);
        // the facade's answer for the same level: no data
        Assert.False(l.Facade.LoadLevelTargets(7, 1, out _, out _, out _));
    }

    [Fact]
    public void Passing_the_shuffle_limit_is_reported_once_not_on_every_settled_frame()
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows(
            "...1",
            ".112",
            "-"));
        // five automatic shuffles since the round began
        l.Manager.shuffleCount = EliminateManager.ShuffleLimit;
        // 60 frames leave room for many settled frames, yet exactly one report is expected, and it
        // carries the count itself.
        l.Host.StepFrames(60, 1f / 60f);
        Assert.Equal(new[] { 5 }, l.ShuffleReports);
        // a finished round starts the count again
        l.Swap(2, 3, 1, 3);
        Assert.Equal(0, l.Manager.shuffleCount);
        // One above the limit, so the second report reads 6 and cannot be mistaken for a repeat of
        // the first.
        l.Manager.shuffleCount = EliminateManager.ShuffleLimit + 1;
        l.Host.StepFrames(60, 1f / 60f);
        Assert.Equal(new[] { 5, 6 }, l.ShuffleReports);
    }

    /// <summary>
    /// Searches the shipped levels 1 to 60 in order, looking at the first level of each group, so
    /// the number found follows the level data. Throws when none fits, because the tests built on
    /// it would have nothing to play.
    /// </summary>
    internal static int FirstTwoPageLevel()
    {
        for (int level = 1; level <= 60; level++)
        {
            var text = File.ReadAllText(Path.Combine(DataRoot.Locate()!, "levels", "main", level + ".txt"));
            var g = EliminateLevelGroupData.ReadLevelGroup(text)!;
            if (g.levels[0].pages.Length == 2 && g.levels[0].preView) return level;
        }
        throw new InvalidOperationException("no two-page level with a preview is shipped");
    }

    [Fact]
    public void A_two_page_level_previews_its_pages_then_slides_on_when_the_first_page_is_done()
    {
        int level = FirstTwoPageLevel();
        var host = new GameHost(new SeededRandom(4));
        try
        {
            ScreenInfo.Of(host).SetSize(1080, 1920);
            var f = EliminateModuleFacade.Instance;
            f.Initialize();
            var m = f.GetManager()!;
            Assert.Equal(EliminateStartResult.OK, f.StartLevel(level, 1));
            // the preview shows the last page for 2 s, slides 1 s to the first, and two frames later
            // the level opens without the start delay
            Assert.True(m.switchingPage);
            Assert.True(m.pages[1].GameObject.ActiveSelf);
            Assert.False(m.pages[0].GameObject.ActiveSelf);
            int frames = 0;
            // The cap of 1000 frames ends the loop if the switch never finishes; the range check
            // then fails. 2 s and 1 s make 180 frames, plus the closing ones.
            while (m.switchingPage && frames < 1000) { host.StepFrame(1f / 60f); frames++; }
            Assert.InRange(frames, 180, 184);
            Assert.Same(m.pages[0], m.currentPage);
            Assert.Equal(-1f, m.startDelay);
            Assert.False(m.pages[1].GameObject.ActiveSelf);

            // the first page's own goals met: on a settled frame it slides to the second page
            host.StepFrames(200, 1f / 60f);
            // Adds minus each goal's Count, which meets the page's goals without playing a move.
            foreach (var t in m.pages[0].targets) m.pages[0].AddTargetCount(t.targetType, -t.Count);
            frames = 0;
            // The slide waits for a settled frame, so its start is only bounded by 600 frames,
            // while its length is measured separately below.
            while (!m.switchingPage && frames < 600) { host.StepFrame(1f / 60f); frames++; }
            Assert.True(m.switchingPage);
            frames = 0;
            while (m.switchingPage && frames < 1000) { host.StepFrame(1f / 60f); frames++; }
            // 0.5 s wait, a 1 s slide, two frames
            Assert.InRange(frames, 90, 94);
            Assert.Same(m.pages[1], m.currentPage);
            Assert.True(m.pages[1].GameObject.ActiveSelf);
            Assert.False(m.pages[0].GameObject.ActiveSelf);
            Assert.Equal(System.Numerics.Vector3.Zero, m.pages[1].GameObject.LocalPosition);
            Assert.True(m.interactionEnabled);
        }
        finally { host.Shutdown(); }
    }

    [Fact]
    public void A_piece_of_a_pop_type_removed_outright_shows_its_burst_and_a_booster_never_does()
    {
        // Bomb is listed as a pop type on purpose: a booster must show no burst even when its type
        // is in the list.
        using var l = new ControlLevel(before: f => f.SetPopTypes(new[] { EliminateItemType.Match1, EliminateItemType.Bomb }));
        l.Lay(ControlTurnTests.Rows("...1B", "-"));
        var effects = l.Manager.GetEffectsRoot()!;
        // Counts active effect objects only, so inactive ones under the same root do not add to
        // the result.
        int Bursts() => effects.Children.Count(c => c.Name == EliminateConstant.PARTICLE_MATCH_PROP_POP && c.ActiveSelf);
        Assert.Equal(0, Bursts());
        // The booster goes first, while the count is still 0; the single burst at the end can then
        // come only from the plain piece.
        l.Cell(1, 4).GetMiddleItem()!.DestroyOutright(-1, -1);
        l.Host.StepFrames(2, 1f / 60f);
        Assert.Equal(0, Bursts());
        l.Cell(1, 3).GetMiddleItem()!.DestroyOutright(-1, -1);
        l.Host.StepFrames(2, 1f / 60f);
        Assert.Equal(1, Bursts());
    }

    [Fact]
    public void An_ended_level_is_not_kept_alive_by_the_module_that_played_it()
    {
        using var l = new ControlLevel();
        var pieces = WeakPieces(l);
        // Without this the final check would pass on an empty list.
        Assert.NotEmpty(pieces);
        l.Facade.EndLevel();
        l.Host.StepFrames(3, 1f / 60f);
        // The first pass queues objects that have finalizers, the wait lets those run, and the
        // second pass frees what they still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // the module plays level after level: what the last one built goes with it
        Assert.DoesNotContain(pieces, p => p.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that no strong reference to a piece lingers in the calling test's stack
    /// frame, which would keep it alive through the collection. Missing cells and cells without a
    /// middle piece are dropped.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<WeakReference> WeakPieces(ControlLevel l) =>
        l.Cells.Cast<GridCell?>().Select(c => c?.GetMiddleItem()).Where(p => p != null).Select(p => new WeakReference(p)).ToList();

    [Fact]
    public void Ending_a_level_releases_its_objects_and_the_same_level_starts_again()
    {
        using var l = new ControlLevel();
        // Taken before the end, so its destruction can still be checked afterwards.
        var pagesRoot = l.Manager.pagesRoot!;
        l.Facade.EndLevel();
        l.Host.StepFrames(3, 1f / 60f);
        Assert.True(pagesRoot.IsDestroyed);
        Assert.Null(l.Manager.resolver);
        Assert.Null(l.Manager.currentPage);
        Assert.Equal(0, l.Manager.pool!.TrackedCount);
        Assert.False(l.Manager.Enabled);
        Assert.Equal(0f, ShaderGlobals.Of(l.Host).GetFloat("_GridMaskDefaultValue", -1f));
        // Ending a level that has already ended must do no harm: the start that follows still
        // succeeds.
        l.Facade.EndLevel();
        Assert.Equal(EliminateStartResult.OK, l.Facade.StartLevel(1, 1));
        Assert.Equal(19, l.Facade.GetMovesLeft());
        Assert.Equal(0, l.Score);
    }

    [Fact]
    public void A_win_with_no_moves_left_fires_the_boosters_on_the_board_after_the_banner_delay()
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows(
            ".......V",
            "...2",
            ".221",
            "-"));
        l.Display.slots.Single(s => s.type == EliminateItemType.Match2).remaining = 3;
        l.Display.InteractionCountDown(1);
        l.Manager.OnSwapInput(l.Cell(2, 3), l.Cell(1, 3), true);
        StepUntil(l, () => l.BonusStarts == 1);
        Assert.Equal(0, l.Display.interactionCountDown);
        // Also stops on a win, so a booster that never fires ends the wait; the empty Wins check
        // after it then fails.
        int frames = StepUntil(l, () => l.TypeAt(3, 7) != EliminateItemType.Vertical || l.Wins.Count > 0);
        // 3 s of banner (180 frames), then the booster fires within its spread of 0.5 s per booster
        Assert.InRange(frames, 180, 180 + 30 + 12);
        Assert.Empty(l.Wins);
        StepUntil(l, () => l.Wins.Count > 0);
        // Looks through twelve rows of column 7, not just row 3, so a booster that merely fell is
        // found too.
        Assert.DoesNotContain(EliminateItemType.Vertical, Enumerable.Range(0, 12).Select(r => l.TypeAt(r, 7)));
    }
}

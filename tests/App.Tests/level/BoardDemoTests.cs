/*
 * Opens the board demo on a host without a window and checks it through the demo object, the
 * captured log and EliminateModuleFacade.Instance. xUnit creates the class anew for each test, so
 * the constructor and Dispose surround every one of them. Game time moves only when a test steps
 * frames. Two tests let the demo's own tester play; the others call the button handlers directly.
 */
using Match3.Autoplay;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The board demo scene on a headless host: its windows, and a level played by scripted pointer drags.</summary>
public class BoardDemoTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the run repeatable, which the frame counts below rely on.
    /// </summary>
    readonly GameHost _host = new(new SeededRandom(4));

    public BoardDemoTests() => ScreenInfo.Of(_host).SetSize(540, 960);

    /// <summary>
    /// The facade is a singleton and outlives the host, so a level left running would reach into
    /// the next test; it is ended while the host still exists.
    /// </summary>
    public void Dispose()
    {
        EliminateModuleFacade.Instance.EndLevel();
        _host.Shutdown();
    }

    [Fact]
    public void The_tester_starts_level_one_and_plays_it_with_pointer_drags_that_count_down_moves_and_goals()
    {
        // Capture starts before the demo opens, so that messages from its start are caught too.
        using var log = Log.Capture();
        var demo = EliminateDemo.Open(_host, 1, autoplay: true);
        _host.StepFrames(120, 1f / 60f);
        Assert.True(demo.levelRunning);
        var f = EliminateModuleFacade.Instance;
        // The starting values are taken after two seconds of play (120 frames at 1/60), and
        // compared after fifteen more.
        int moves = f.GetMovesLeft(), goals = f.GetTargetRemainingCount();
        _host.StepFrames(900, 1f / 60f);
        Assert.True(log.Contains(DemoAutoPlayer.BoardUpLog));
        Assert.True(demo.tester!.Drags >= 3);
        // once level 1 is won the tester goes on to level 2
        bool won = demo.lastWinBonus >= 0 || log.Contains("demo: level 1 won");
        // After a win the facade may already hold level 2's counters, which cannot be compared
        // with level 1's starting values, so a win satisfies each check by itself.
        Assert.True(won || f.GetMovesMade() >= 3);
        Assert.True(won || f.GetTargetRemainingCount() < goals);
        Assert.True(won || f.GetMovesLeft() < moves);
        f.GetScoreInfo(out _, out var score, out _);
        Assert.True(won || score > 0);
    }

    [Fact]
    public void After_its_runs_the_tester_logs_the_level_statistics_and_goes_on_to_the_next_level()
    {
        using var log = Log.Capture();
        var demo = EliminateDemo.Open(_host, 1, autoplay: true);
        var ai = demo.tester!.Tester!;
        // The text stops at the equals sign, so any number of steps matches; the limit is 6000
        // frames, or 100 seconds of game time.
        Assert.True(_host.StepUntil(() => log.Contains("1关 第1次 步数="), 6000, 1f / 60f));
        // Checked right after the line appears, before another frame can start the next level and
        // change the counters.
        Assert.Equal(0, ai.statistics.NowLevelALLTimce);
        Assert.Equal(1, ai.autoTestTimce);
        Assert.True(_host.StepUntil(() => demo.level == 2 && demo.levelRunning, 120, 1f / 60f));
        Assert.Equal(2, ai.statistics.Now_Level);
    }

    [Fact]
    public void The_player_picks_a_level_sees_its_goals_and_backs_out_to_the_level_select()
    {
        var demo = EliminateDemo.Open(_host, 1);
        // The argument is a step, not a level number: 1 + 2 = 3.
        demo.MoveLevel(2);
        Assert.Equal(3, demo.level);
        demo.ShowPreWindow();
        demo.PrePropButtonClicked(1);
        demo.PrePropButtonClicked(3);
        // The two clicks together yield three props, one bomb and two missiles.
        Assert.Equal(new[] { EliminatePreLevelPropType.Bomb, EliminatePreLevelPropType.Missle, EliminatePreLevelPropType.Missle }, demo.GetPreProps());
        demo.OnPreOKButtonClicked();
        Assert.True(demo.levelRunning);
        EliminateModuleFacade.Instance.GetLevelInfo(out var level, out _, out _, out _);
        Assert.Equal(3, level);
        Assert.True(EliminateModuleFacade.Instance.GetMovesLeft() > 0);
        demo.OnBackButtonClicked();
        Assert.False(demo.levelRunning);
        // Starting a level directly shows that backing out left the board able to take one again;
        // Dispose ends it.
        Assert.Equal(EliminateStartResult.OK, EliminateModuleFacade.Instance.StartLevel(3, 1));
        // 3 - 5 would be -2, and the demo stops at level 1.
        demo.MoveLevel(-5);
        Assert.Equal(1, demo.level);
    }

    /// <summary>
    /// The missing data must show up as a status text when the pre-level window opens, not as an
    /// exception.
    /// </summary>
    [Fact]
    public void A_level_without_data_shows_the_load_failure_and_starts_nothing()
    {
        var demo = EliminateDemo.Open(_host, 999);
        demo.ShowPreWindow();
        Assert.StartsWith("Loading failed", demo.status);
        Assert.False(demo.levelRunning);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void While_a_level_plays_the_demos_row_stands_clear_of_the_boards_buttons_and_speaks_english(int level)
    {
        var demo = EliminateDemo.Open(_host, level);
        demo.ShowPreWindow();
        demo.OnPreOKButtonClicked();
        _host.StepFrames(90, 1f / 60f);
        Assert.True(demo.levelRunning);
        var f = EliminateModuleFacade.Instance;
        var board = new List<Rect>();
        // The four booster buttons must have a rectangle, or the test fails here; HUD elements
        // without one are skipped below.
        foreach (var p in new[] { EliminateUIPropType.Hammer, EliminateUIPropType.Horizon, EliminateUIPropType.Vertical, EliminateUIPropType.Shuffle })
            board.Add(f.GetUIPropScreenRect(p)!.Value);
        foreach (var e in Enum.GetValues<EliminateHudElement>()) if (f.GetUIElementScreenRect(e) is { } r) board.Add(r);
        List<T> All<T>() where T : Component => _host.Roots.SelectMany(r => r.GetComponentsInChildren<T>(false)).ToList();
        var playing = All<UiText>();
        foreach (var name in new[] { "backButton", "goalsButton", "runtimeLevelShow" })
        {
            // Single also demands that exactly one active object bears the name.
            var row = All<RectTransform>().Single(t => t.GameObject.Name == name).ScreenRect();
            // Rectangles overlap only if they cross on both axes. The comparisons are strict, so
            // touching is allowed: a row ending at x = 100 beside a button starting at 100 gives
            // 100 < 100, false.
            foreach (var b in board)
                Assert.False(row.X < b.X + b.Width && b.X < row.X + row.Width && row.Y < b.Y + b.Height && b.Y < row.Y + row.Height,
                    $"{name} {row} covers the board's {b}");
        }
        Assert.Equal("Level " + level, playing.Single(t => t.GameObject.Name == "runtimeLevelShow").Text);
        _host.StepFrames(40, 1f / 60f);
        // Looks for Chinese characters in the texts gathered earlier; Text is read now, so changes
        // during the last 40 frames count.
        Assert.DoesNotContain(playing, t => t.Text.Any(c => c >= '\u4e00' && c <= '\u9fff'));
    }
}

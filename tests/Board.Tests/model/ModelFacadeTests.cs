/*
 * Checks EliminateModuleFacade, the entry point through which a surrounding program initializes
 * the board module, sets its options and starts, restarts or extends levels. The facade's Instance
 * belongs to the current host; the test class makes a new host for each test, so a test begins
 * with a facade on which Initialize has not run. Most tests call Ready first, then act on the
 * facade and look at the controller behind it through GetManager. Level texts come from the
 * shipped data or from a provider that a test installs.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class ModelFacadeTests : IDisposable
{
    /// <summary>
    /// xunit creates the class anew for each test, and building a host makes it the current one.
    /// This has to happen before a test first reads Instance, or the facade would belong to some
    /// other host.
    /// </summary>
    readonly GameHost _host = new(new SeededRandom(1));

    public void Dispose() => _host.Shutdown();

    /// <summary>
    /// Gives the current host's facade after Initialize; the calls refused in the first test below
    /// work from here on.
    /// </summary>
    static EliminateModuleFacade Ready()
    {
        var f = EliminateModuleFacade.Instance;
        f.Initialize();
        return f;
    }

    [Fact]
    public void Calls_before_Initialize_are_refused_with_a_log_line()
    {
        var f = EliminateModuleFacade.Instance;
        // The capture has to open before the refused calls, because their log lines are checked at
        // the end.
        using var log = Log.Capture();
        Assert.Equal(EliminateStartResult.RESOURCE_NOT_READY, f.StartLevel(1, 1));
        Assert.False(f.TryAddMovesAndResume(5));
        Assert.Equal(0, f.GetMovesLeft());
        f.SetOnLevelWon(_ => { });
        // Even when refused, the call fills its outputs: an empty star list and zeros, so a caller
        // can read them without a null check.
        f.GetScoreInfo(out var stars, out var score, out var index);
        Assert.Empty(stars);
        Assert.Equal((0, 0), (score, index));
        Assert.True(log.Contains("EliminateModuleFacade.StartLevel refused: Initialize has not run"));
        Assert.True(log.Contains("EliminateModuleFacade.SetOnLevelWon refused"));
        // A refused call must not build the module's root object as a side effect.
        Assert.Null(_host.Find(EliminateModuleFacade.RootName));
    }

    [Fact]
    public void Initialize_runs_once_and_leaves_the_controller_idle_at_60_fps()
    {
        var f = EliminateModuleFacade.Instance;
        int progressCalls = 0;
        f.Initialize((_, _) => progressCalls++);
        // This callback adds 100, so the count of 1 below shows that the second Initialize neither
        // ran the work again nor called the new callback.
        f.Initialize((_, _) => progressCalls += 100);
        Assert.Equal(1, progressCalls);
        Assert.Single(_host.Roots, r => r.Name == EliminateModuleFacade.RootName);
        var manager = f.GetManager()!;
        // Initialize leaves the controller present but switched off; starting a level is what
        // enables it, as the restart test sees.
        Assert.False(manager.Enabled);
        Assert.Equal(60, _host.TargetFrameRate);
        Assert.NotNull(_host.Find("eliminate/pool"));
    }

    [Fact]
    public void The_controller_defaults_the_facade_writes_over()
    {
        var f = Ready();
        Assert.True(f.PropStrategyEnabled);
        Assert.True(f.LogEnabled);
        Assert.True(f.TargetFlyEnabled);
        Assert.False(f.DownSizeGrid);
        Assert.False(f.SuperExchangeMode);
        Assert.False(f.ExchangeChargeCountPop);
        Assert.Equal(-1, f.SettingButtonShowMinLevel);
        Assert.Equal(0f, f.UnusedScale);
        Assert.Null(f.BackgroundSprite);
        Assert.Null(f.PopTypes);
        Assert.Equal(EliminatePlayerType.None, f.GetPlayerType());
        Assert.Equal(EliminatePlayerType.None, f.GetPlayerTag());
        // Before a level starts, -1 stands for both the level and the times.
        f.GetLevelInfo(out int level, out int times, out _, out _);
        Assert.Equal((-1, -1), (level, times));
    }

    [Fact]
    public void Strategy_numbers_clear_to_a_single_zero()
    {
        var f = Ready();
        f.SetPropStrategyNumbers(new[] { 3, 4 });
        // Clearing leaves an array with the single entry 0, not an empty one; setting one number
        // afterwards replaces the whole array.
        f.ClearPropStrategyNumbers();
        Assert.Equal(new[] { 0 }, f.GetManager()!.propStrategyNumbers);
        f.SetPropStrategyNumber(7);
        Assert.Equal(new[] { 7 }, f.GetManager()!.propStrategyNumbers);
    }

    [Fact]
    public void A_named_background_clears_the_sprite()
    {
        var f = Ready();
        // The sprite is set first so that the null below comes from naming a background.
        f.SetBackgroundSprite("custom");
        f.SetBackgroundName("beach");
        Assert.Null(f.BackgroundSprite);
        Assert.Equal("beach", f.GetManager()!.backgroundName);
    }

    [Fact]
    public void Restart_ends_the_running_level_first_and_start_clears_earlier_move_listeners()
    {
        var f = Ready();
        int before = 0, after = 0;
        f.AddOnMoveFinished(() => before++);
        // StartLevel drops the listeners registered so far, which is why "before" stays at 0.
        // Listeners for a level have to be added after its start.
        Assert.Equal(EliminateStartResult.OK, f.StartLevel(3, 1));
        Assert.Equal(EliminateStartResult.AREADY_SHOWING, f.StartLevel(3, 1));
        f.AddOnMoveFinished(() => after++);
        // The end of a round is raised by hand; no move is played on the board.
        f.GetManager()!.OnMoveRoundFinished?.Invoke();
        Assert.Equal((0, 1), (before, after));
        // StartLevel answered AREADY_SHOWING for this same level above. RestartLevel gets OK
        // because it ends the running level first.
        Assert.Equal(EliminateStartResult.OK, f.RestartLevel(3, 1));
        Assert.True(f.GetManager()!.Enabled);
    }

    [Fact]
    public void Targets_of_a_level_without_text_leave_the_outputs_empty()
    {
        var f = Ready();
        // No text exists for level 999. The three outputs must still be empty collections, since
        // Assert.Empty fails on null.
        Assert.False(f.LoadLevelTargets(999, 1, out var icons, out var counts, out var types));
        Assert.Empty(icons);
        Assert.Empty(counts);
        Assert.Empty(types);
        Assert.Equal(EliminateStartResult.LEVEL_DATA_ERROR, f.StartLevel(999, 2));
    }

    /// <summary>A shipped level written back with one next-cell index moved off the page.</summary>
    static string? BrokenLevelText(int nextRow)
    {
        // Needs the shipped data folder: if Locate finds none, Path.Combine throws on the null and
        // the test fails here.
        var text = File.ReadAllText(Path.Combine(DataRoot.Locate()!, "levels", "main", "1.txt"));
        var group = EliminateLevelGroupData.ReadLevelGroup(text)!;
        // Looks for a cell whose direction 1 already has a next cell (0 or above), so that the
        // write below replaces a real link. First throws if the level holds no such cell.
        var grid = group.levels[0].pages[0].grids.First(g => g.nextGridsH.Length > 1 && g.nextGridsH[1].nexts[0] >= 0);
        grid.nextGridsH[1].nexts[0] = nextRow;
        return EliminateLevelGroupData.WriteLevelGroup(group);
    }

    /// <summary>
    /// Attribute arguments must be constants, so null stands for the damaged level text, which the
    /// body builds.
    /// </summary>
    [Theory]
    [InlineData("this is not a level")]
    [InlineData(null)]
    public void A_downloaded_level_text_that_fails_its_checks_answers_a_data_error(string? text)
    {
        var f = Ready();
        text ??= BrokenLevelText(14);
        // Answers for the one path of level 5, so the text taken from level 1 is served under
        // another level's number.
        f.SetLevelTextProvider(path => path == "Level/main/5.txt" ? text : null);
        using var log = Log.Capture();
        Assert.Equal(EliminateStartResult.LEVEL_DATA_ERROR, f.StartLevel(5, 1));
        Assert.True(log.Contains("level 5", LogLevel.Warning));
        Assert.False(f.GetManager()!.isLevelRunning);
        // asking again for the same level and times must not start the level without data
        Assert.Equal(EliminateStartResult.LEVEL_DATA_ERROR, f.StartLevel(5, 1));
        Assert.False(f.GetManager()!.isLevelRunning);
    }

    [Fact]
    public void The_same_level_written_back_unharmed_starts()
    {
        var f = Ready();
        // Row 0 lies on the page. The text takes the same path through reading and writing as the
        // damaged one, so the refusal above is down to the index 14 and not to the rewriting.
        var text = BrokenLevelText(0);
        f.SetLevelTextProvider(path => path == "Level/main/5.txt" ? text : null);
        Assert.Equal(EliminateStartResult.OK, f.StartLevel(5, 1));
    }

    [Fact]
    public void Moves_added_during_a_level_count_and_zero_moves_are_refused()
    {
        var f = Ready();
        // Without a running level even a positive number of moves is refused.
        Assert.False(f.TryAddMovesAndResume(3));
        Assert.Equal(EliminateStartResult.OK, f.StartLevel(1, 1));
        int moves = f.GetMovesLeft();
        Assert.Equal(19, moves);
        // Zero is refused although a level runs, and the 19 moves stay; adding 3 then gives 22.
        Assert.False(f.TryAddMovesAndResume(0, true));
        Assert.Equal(moves, f.GetMovesLeft());
        Assert.True(f.TryAddMovesAndResume(3, true));
        Assert.Equal(moves + 3, f.GetMovesLeft());
        // moves bought while some were left are not a purchase after running out
        f.GetLevelInfo(out _, out _, out var purchases, out _);
        Assert.Equal(0, purchases);
    }

    [Fact]
    public void The_interaction_switch_is_logged_and_recorded()
    {
        var f = Ready();
        using var log = Log.Capture();
        f.SetInteractable(false);
        // The message is matched word for word, with False as C# writes a bool, so rewording the
        // log line breaks this test.
        Assert.True(log.Contains("外部设置三消模块是否可交互：False"));
        Assert.False(f.GetManager()!.interactionEnabled);
    }

    [Fact]
    public void One_motion_configuration_made_with_defaults_then_owned_by_the_controller()
    {
        // Reading Instance before Initialize makes an object with the default values. Initialize
        // puts the controller's own in its place, so a reference kept from before then points to
        // an object that is no longer the current one.
        var early = EliminateMotionConfig.Instance;
        Assert.Same(early, EliminateMotionConfig.Instance);
        Assert.Equal((3.85f, 3f, 7f, 6.5f, 1.5f, 0f, 0f), (early.fallStartSpeed, early.fallStartFollowSpeedMinus,
            early.switchSpeed, early.syntheticSpeed, early.trainMoveSpeed, early.waveScale, early.waveSpeed));
        Assert.Equal((0.05f, 0.1f, -1f), (early.propDelayTime, early.matchDelayTime, early.bonusTimeInteractionDelay));
        var manager = Ready().GetManager()!;
        var owned = EliminateMotionConfig.Instance;
        Assert.NotSame(early, owned);
        Assert.Same(manager.GameObject, owned.GameObject);
    }

    [Fact]
    public void Each_host_has_its_own_facade()
    {
        var first = EliminateModuleFacade.Instance;
        Assert.Same(first, EliminateModuleFacade.Instance);
        using var other = new HostScope();
        Assert.NotSame(first, EliminateModuleFacade.Instance);
    }

    sealed class HostScope : IDisposable
    {
        /// <summary>
        /// Field initializers run in the order written, so the current host is saved before the
        /// next line's constructor replaces it.
        /// </summary>
        readonly GameHost _previous = GameHost.Current;
        readonly GameHost _host = new(new SeededRandom(2));
        /// <summary>
        /// Hands the current host back after shutting the inner one down, so the outer test goes on
        /// with its own.
        /// </summary>
        public void Dispose() { _host.Shutdown(); GameHost.Current = _previous; }
    }
}

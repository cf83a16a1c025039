/*
 * Checks how a difficulty mode, a tier index and a strategy asset turn into a spawn rate. The
 * tests build a ControlLevel, hand its manager or facade a small strategy through
 * SetDynamicDifficulty, and read back a rate, the tier index or captured log text. RateAt does the
 * reading: it first overwrites the manager's move counters, so a test needs no real moves. A rate
 * of -1 is the expected answer when no segment applies. Log capture has to start before the call
 * whose lines are checked, and the level is disposed when its test ends.
 */
using Match3.Board;
using Match3.Engine;
using static Match3.Board.EliminateDynamicStrategy;

namespace Match3.Board.Tests;

/// <summary>Difficulty tiers: the segment tests, the spawner's distance, the almost-win window and the tier logs.</summary>
public class PlannerTierTests
{
    /// <summary>
    /// Puts the given segments into one hard tier named h0, so tier 0 is the valid index of the
    /// list it returns. Segments are tried in the order they are passed.
    /// </summary>
    static EliminateDynamicStrategy HardTier(params Segment[] segments) =>
        new() { hard = new[] { new Item { name = "h0", segments = segments } } };

    /// <summary>
    /// Overwrites the three move counters before asking for the rate, so calls on the same level do
    /// not depend on each other. A caller that leaves out the spawner sends null to GetSpawnRate on
    /// purpose; the radius test expects that to count as distance 0.
    /// </summary>
    static float RateAt(ControlLevel l, int made, int left = 10, int total = 20, EliminateSpawn? spawner = null)
    {
        l.Manager.movesMade = made;
        l.Manager.strategyMovesLeft = left;
        l.Manager.totalMoves = total;
        return l.Manager.GetSpawnRate(spawner!);
    }

    /// <summary>
    /// The expected rates fit a period of stepGap + 1 over the moves made. With stepGap 1 the
    /// period is 2, so move 2 gives 0.4 and move 3 gives -1; with stepGap 2 the period is 3, so
    /// move 6 holds and move 4 does not.
    /// </summary>
    [Theory]
    // a segment with only the authored step-gap flag is judged by the move-count test, like one with none
    [InlineData(true, 1, 2, 0.4f)]
    [InlineData(true, 1, 3, -1f)]
    // stepGap 2: moves 3, 6, 9 ...
    [InlineData(false, 2, 3, 0.4f)]
    [InlineData(false, 2, 4, -1f)]
    [InlineData(false, 2, 6, 0.4f)]
    // stepGap -1 has a period of 0: the test never holds
    [InlineData(false, -1, 1, -1f)]
    [InlineData(false, -1, 4, -1f)]
    public void The_move_count_test_ignores_the_step_gap_flag(bool useStepGap, int stepGap, int made, float expected)
    {
        using var l = new ControlLevel(1, 5);
        l.Manager.SetDynamicDifficulty(EliminateStrategyType.Hard, 0, HardTier(new Segment { useStepGap = useStepGap, stepGap = stepGap, rate = 0.4f }));
        Assert.Equal(expected, RateAt(l, made));
    }

    /// <summary>
    /// A columnsAway of -1 is no distance but asks for a request without a spawner. Otherwise it is
    /// compared with the radius, both ends included: one column away fails radius 0 and passes
    /// radius 1.
    /// </summary>
    [Theory]
    // radius 0: only the spawner in the column of the last action; a request without spawner measures 0
    [InlineData(0, 0, false, 0.5f)]
    [InlineData(0, 1, false, -1f)]
    [InlineData(1, 1, false, 0.5f)]
    [InlineData(0, -1, false, 0.5f)]
    // a spawner without direction is as far as the largest int
    [InlineData(10, 0, true, -1f)]
    [InlineData(int.MaxValue, 0, true, 0.5f)]
    public void The_radius_measures_the_spawner_from_the_last_action(int radius, int columnsAway, bool noDirection, float expected)
    {
        using var l = new ControlLevel(1, 5);
        l.Manager.SetDynamicDifficulty(EliminateStrategyType.Easy, 0, new EliminateDynamicStrategy
        {
            easy = new[] { new Item { name = "e0", segments = new[] { new Segment { stepGap = 0, radius = radius, rate = 0.5f } } } },
        });
        // The board may hold null cells, hence the nullable cast. Taking a spawner in a column
        // below 8 keeps the column one to its right at index 8 or less.
        var spawner = l.Cells.Cast<GridCell?>().Select(c => c?.GetSpawner()).First(s => s != null && s.cell!.wIndex < 8)!;
        var saved = spawner.direction;
        if (noDirection) spawner.direction = EliminateDirection.None;
        // The clamp turns -1 into 0, so the case without a spawner still gets a last action in a
        // column that exists.
        l.Manager.SetLastActionCell(0, spawner.cell!.wIndex + Math.Max(columnsAway, 0));
        float rate = RateAt(l, 1, spawner: columnsAway < 0 ? null : spawner);
        // The direction is put back before the assertion, so a failed comparison does not leave
        // the spawner without one.
        spawner.direction = saved;
        Assert.Equal(expected, rate);
    }

    [Fact]
    public void An_almost_win_segment_must_pass_both_its_target_window_and_its_step_test()
    {
        using var l = new ControlLevel(1, 5);
        var ui = l.Display;
        // Three of ten targets are open, a share of 0.3. That sits exactly on the lower end of the
        // first and third windows, so this also checks that the end counts as inside.
        ui.targetTotalCount = 10;
        ui.slots.Clear();
        ui.slots.Add(new EliminateGamingUI.TargetSlot { type = EliminateItemType.Match1, remaining = 3, total = 10 });
        l.Manager.SetDynamicDifficulty(EliminateStrategyType.AlmostWin, 0, new EliminateDynamicStrategy
        {
            almostWin = new[] { new AlmostWinItem { name = "a0", segments = new[]
            {
                // window holds (0.3 open) but the step test fails on move 3: tried on
                new AlmostWinSegment { targetRateStart = 0.5f, targetRateEnd = 0.3f, stepGap = 1, rate = 0.9f },
                // window fails: skipped
                new AlmostWinSegment { targetRateStart = 0.2f, targetRateEnd = 0f, stepGap = 0, rate = 0.8f },
                new AlmostWinSegment { targetRateStart = 1f, targetRateEnd = 0.3f, stepGap = 0, rate = 0.7f },
            } } },
        });
        // On move 3 the first segment fails its step test, the second has a window of 0.2 to 0
        // that misses 0.3, and the third answers. On move 4 the period of 2 is met and the first
        // segment wins by its place in the list, although the third would pass too.
        Assert.Equal(0.7f, RateAt(l, 3));
        Assert.Equal(0.9f, RateAt(l, 4));
        // without a display the open share reads -1: only a window reaching down to -1 holds
        var display = l.Manager.gamingUI;
        l.Manager.gamingUI = null;
        try
        {
            Assert.Equal(-1f, RateAt(l, 3));
            // The segment is changed inside the asset the manager already holds, and the next rate
            // must show it without another SetDynamicDifficulty call. The window now runs from 1
            // down to -1 and takes in the missing display's -1.
            l.Manager.dynamicStrategy!.almostWin[0].segments[2].targetRateEnd = -1f;
            Assert.Equal(0.7f, RateAt(l, 3));
        }
        finally { l.Manager.gamingUI = display; }
    }

    /// <summary>
    /// The texts are matched character by character. The hard text has a space between the closing
    /// colour tag and the bracket, while the easy and almost-win texts have none.
    /// </summary>
    [Theory]
    [InlineData(EliminateStrategyType.Hard, "<color=red>【消除关卡内】升难设置失败，升难档次下标越界 升难档3 升难总数1</color> （档位需要小于总数值）", "<color=red>【消除关卡内】升难档被自动调回0</color>")]
    [InlineData(EliminateStrategyType.Easy, "<color=red>【消除关卡内】降难设置失败，降难档次下标越界 降难档3 降难总数1</color>（档位需要小于总数值）", "<color=red>【消除关卡内】降难档被自动调回0</color>")]
    [InlineData(EliminateStrategyType.AlmostWin, "<color=red>【消除关卡内】惜败设置失败，惜败档次下标越界 惜败档3 惜败总数1</color>（档位需要小于总数值）", "<color=red>【消除关卡内】惜败档被自动调回0</color>")]
    public void A_tier_past_the_list_logs_the_mode_texts_even_with_the_log_switch_off(EliminateStrategyType mode, string failure, string setBack)
    {
        using var l = new ControlLevel(1, 5);
        l.Manager.enableLog = false;
        var s = new EliminateDynamicStrategy
        {
            hard = new[] { new Item { name = "h" } },
            easy = new[] { new Item { name = "e" } },
            almostWin = new[] { new AlmostWinItem { name = "a" } },
        };
        using var log = Log.Capture();
        // Index 3 in a list of one is refused, yet the call still changes state: it returns false
        // and leaves the tier index at 0.
        Assert.False(l.Manager.SetDynamicDifficulty(mode, 3, s));
        Assert.True(log.Contains(failure));
        Assert.True(log.Contains(setBack));
        Assert.Equal(0, l.Manager.dynamicTierIndex);
    }

    [Fact]
    public void A_negative_tier_is_not_set_back_to_the_last_tier_and_gives_no_rate()
    {
        using var l = new ControlLevel(1, 5);
        var s = HardTier(new Segment { stepGap = 0, rate = 0.1f });
        // Two tiers with different rates make a wrong fallback visible: 0.1 would mean the first
        // tier was used and 0.01 the last, where -1 is expected.
        s.hard = new[] { s.hard[0], new Item { name = "h1", segments = new[] { new Segment { stepGap = 0, rate = 0.01f } } } };
        using var log = Log.Capture();
        Assert.False(l.Manager.SetDynamicDifficulty(EliminateStrategyType.Hard, -1, s));
        Assert.Equal(-1, l.Manager.dynamicTierIndex);
        Assert.True(log.Contains("tier -1 of 2 does not exist"));
        Assert.False(log.Contains("升难档被自动调回"));
        Assert.Equal(-1f, RateAt(l, 1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_setter_lines_follow_the_log_switch_and_the_tier_lines_do_not(bool logOn)
    {
        using var l = new ControlLevel(1, 5);
        l.Manager.enableLog = logOn;
        // One capture runs through all three setter calls and its lines add up, so each check
        // looks for text that belongs to its own call.
        using var log = Log.Capture();
        // no asset handed over: the one held is used
        Assert.True(l.Manager.SetDynamicDifficulty(EliminateStrategyType.None, 0, null));
        Assert.Equal(logOn, log.Contains("<color=orange>【消除关卡内】设置动态难度：</color>未设置热更数据，用本地数据"));
        Assert.True(log.Contains("<color=red>【消除关卡内】默认难度，无升降难</color>"));
        // no asset at all
        l.Manager.dynamicStrategy = null;
        // Having no asset is not a failure for the setter. It returns true and stores nothing to
        // draw from, which is why the rate below is -1.
        Assert.True(l.Manager.SetDynamicDifficulty(EliminateStrategyType.Hard, 0, null));
        Assert.Equal(logOn, log.Contains("当前无动态策略数据，可能处在非关卡运行状态!!!"));
        Assert.Equal(-1f, RateAt(l, 1));
        // a valid tier names itself whatever the switch says
        Assert.True(l.Manager.SetDynamicDifficulty(EliminateStrategyType.Hard, 0, HardTier(new Segment { stepGap = 0, rate = 0.2f })));
        Assert.True(log.Contains("<color=orange>【消除关卡内】设置动态难度：</color>h0"));
    }

    [Fact]
    public void Mode_tier_and_asset_stay_across_levels_and_a_held_asset_is_not_reloaded()
    {
        var s = HardTier(new Segment { stepGap = 0, rate = 0.25f });
        using var l = new ControlLevel(1, 5, f => f.SetDynamicDifficulty(EliminateStrategyType.Hard, 0, s));
        Assert.Same(s, l.Manager.dynamicStrategy);
        l.Facade.EndLevel();
        Assert.Equal(EliminateStartResult.OK, l.Facade.StartLevel(2, 1));
        // The check is by reference, so an equal asset loaded afresh for level 2 would fail it.
        Assert.Same(s, l.Manager.dynamicStrategy);
        l.Facade.GetDynamicDifficulty(out var mode, out var tier);
        Assert.Equal((EliminateStrategyType.Hard, 0), (mode, tier));
        Assert.Equal(0.25f, RateAt(l, 1));
    }
}

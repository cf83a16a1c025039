/*
 * Pins how dynamic difficulty turns a mode, a tier and the state of play into a spawn rate, and
 * how the planner acts on plans in a running level. The tier tests put a hand-built strategy on a
 * level's manager, write its move counters or target slots directly and read the rate back, where
 * -1 means that no rate applies. The feel tests compare scores from whole refills under shipped
 * tiers. The level tests install a strategy through the ControlLevel callback, play moves
 * suggested by the matcher, and then read the planner's records, the bomb counts or the allocated
 * bytes. Levels are seeded and disposed at the end of each test.
 */
using Match3.Board;
using Match3.Engine;
using static Match3.Board.EliminateDynamicStrategy;

namespace Match3.Board.Tests;

/// <summary>Difficulty tiers: which segment answers a spawner, with what rate, and the tier guards.</summary>
public class StrategyTierTests
{
    /// <summary>
    /// Tier 0 is the one valid index into this strategy, so callers pass 0 and the outcome rests on
    /// the segments alone.
    /// </summary>
    static EliminateDynamicStrategy Hard(params Segment[] segments) =>
        new() { hard = new[] { new Item { name = "tier0", segments = segments } } };

    static ControlLevel Level() => new(1, 5);

    /// <summary>
    /// Writes the counters straight into the manager, so a test can stand at any point of a level
    /// without playing up to it. The spawner is null because the segments tested through here set
    /// no radius; the radius test passes a real spawner instead.
    /// </summary>
    static float Rate(ControlLevel l, int made, int left, int total)
    {
        l.Manager.movesMade = made;
        l.Manager.strategyMovesLeft = left;
        l.Manager.totalMoves = total;
        return l.Manager.GetSpawnRate(null!);
    }

    [Theory]
    // move-count test: stepGap 1 applies on even moves made, stepGap 0 on every move, never before the first
    [InlineData(1, 0, -1f)]
    [InlineData(1, 1, -1f)]
    [InlineData(1, 2, 0.4f)]
    [InlineData(1, 3, -1f)]
    [InlineData(1, 4, 0.4f)]
    [InlineData(0, 0, -1f)]
    [InlineData(0, 1, 0.4f)]
    [InlineData(0, 7, 0.4f)]
    public void Move_count_test_follows_the_step_gap(int stepGap, int made, float expected)
    {
        using var l = Level();
        l.Manager.SetDynamicDifficulty(EliminateStrategyType.Hard, 0, Hard(new Segment { stepGap = stepGap, rate = 0.4f }));
        // Made and left moves are kept adding up to 20, as they would in play: two moves made
        // leaves 18, and with a gap of 1 that even count yields 0.4.
        Assert.Equal(expected, Rate(l, made, 20 - made, 20));
    }

    [Theory]
    // moves left bound is inclusive; a segment with both flags is judged by moves left alone
    [InlineData(5, true, 0.7f)]
    [InlineData(6, true, -1f)]
    // share window bounds are inclusive: 10 of 20 left = 0.5
    [InlineData(10, false, 0.7f)]
    [InlineData(11, false, -1f)]
    public void Moves_left_and_share_windows_are_inclusive(int left, bool useStepLeft, float expected)
    {
        using var l = Level();
        var seg = new Segment { useStepLeft = useStepLeft, stepLeft = 5, useStepRate = true, stepRateStart = 0.5f, stepRateEnd = 0.2f, rate = 0.7f };
        // Opens the share window to everything, so that it would accept any count. Six moves left
        // is a share of 0.3 and inside the window, yet -1 is expected, which shows that the
        // moves-left bound of 5 decided.
        if (useStepLeft) { seg.stepRateStart = 1f; seg.stepRateEnd = 0f; }
        l.Manager.SetDynamicDifficulty(EliminateStrategyType.Hard, 0, Hard(seg));
        Assert.Equal(expected, Rate(l, 20 - left, left, 20));
    }

    /// <summary>
    /// Both segments pass the step test, and the second has a radius wide enough to accept any
    /// column. If the search went on after a failed radius, the last assertion would see 0.2
    /// instead of -1.
    /// </summary>
    [Fact]
    public void The_first_segment_whose_step_test_holds_decides_alone_even_when_its_radius_fails()
    {
        using var l = Level();
        l.Manager.SetDynamicDifficulty(EliminateStrategyType.Easy, 0, new EliminateDynamicStrategy
        {
            easy = new[] { new Item { name = "e", segments = new[]
            {
                new Segment { stepGap = 0, radius = 0, rate = 0.9f },
                new Segment { stepGap = 0, radius = 100, rate = 0.2f },
            } } },
        });
        var spawner = l.Cells.Cast<GridCell?>().Select(c => c?.GetSpawner()).First(s => s != null)!;
        // A gap of 0 gives no rate before the first move, so one move has to be on the counter.
        l.Manager.movesMade = 1;
        // The last action sits in the spawner's own column, so a radius of 0 still reaches it.
        l.Manager.SetLastActionCell(0, spawner.cell!.wIndex);
        Assert.Equal(0.9f, l.Manager.GetSpawnRate(spawner));
        // One column further on; the modulo wraps column 8 round to 0 and keeps the index within
        // the nine columns. Either way the distance is at least 1, which is beyond radius 0.
        l.Manager.SetLastActionCell(0, (spawner.cell.wIndex + 1) % 9);
        Assert.Equal(-1f, l.Manager.GetSpawnRate(spawner));
    }

    [Theory]
    // 20 targets: one target is a share of 0.05, so a window starting at 0.02 still lets the last one in
    [InlineData(1, 0.02f, 0.6f)]
    [InlineData(2, 0.02f, -1f)]
    [InlineData(4, 0.2f, 0.6f)]
    [InlineData(5, 0.2f, -1f)]
    public void Almost_win_window_reads_the_open_share_of_targets(int open, float start, float expected)
    {
        using var l = Level();
        var ui = l.Display;
        ui.targetTotalCount = 20;
        // The level's own targets are removed so that the open share comes from the single slot
        // added next: 4 open of 20 is 0.2 and just inside a window starting at 0.2, while 5 of 20
        // is 0.25 and outside it.
        ui.slots.Clear();
        ui.slots.Add(new EliminateGamingUI.TargetSlot { type = EliminateItemType.Match1, remaining = open, total = 20 });
        l.Manager.SetDynamicDifficulty(EliminateStrategyType.AlmostWin, 0, new EliminateDynamicStrategy
        {
            almostWin = new[] { new AlmostWinItem { name = "a", segments = new[]
                { new AlmostWinSegment { targetRateStart = start, targetRateEnd = 0f, stepGap = 0, rate = 0.6f } } } },
        });
        // Three moves made satisfies the gap of 0, leaving the target window as the deciding
        // condition.
        Assert.Equal(expected, Rate(l, 3, 10, 20));
    }

    [Fact]
    public void A_tier_past_the_list_is_set_back_and_the_setter_says_so()
    {
        using var l = Level();
        using var log = Log.Capture();
        var s = Hard(new Segment { stepGap = 0, rate = 0.3f });
        // The second tier reuses the first one's segments, so the rate cannot tell the two apart.
        // The tier index and the logged name have to show which one is active.
        s.hard = new[] { s.hard[0], new Item { name = "tier1", segments = s.hard[0].segments } };
        Assert.True(l.Facade.SetDynamicDifficulty(EliminateStrategyType.Hard, 1, s));
        // With two tiers the last index is 1, so 2 is the first value out of range. The setter
        // returns false although it leaves a usable tier behind: a false result means the request
        // was changed, not that difficulty is off.
        Assert.False(l.Facade.SetDynamicDifficulty(EliminateStrategyType.Hard, 2, s));
        l.Facade.GetDynamicDifficulty(out _, out var tier);
        Assert.Equal(1, tier);
        Assert.True(log.Contains("升难档次下标越界 升难档2 升难总数2</color> （档位需要小于总数值）"));
        Assert.True(log.Contains("【消除关卡内】升难档被自动调回1"));
        Assert.Equal(0.3f, Rate(l, 1, 10, 20));
        // the repaired tier stays, and the next level start names it
        l.Facade.EndLevel();
        // The strategy is not handed over again here, so the log line below also shows that the
        // facade keeps strategy and tier across the end of a level.
        Assert.Equal(EliminateStartResult.OK, l.Facade.StartLevel(1, 1));
        Assert.True(log.Contains("<color=orange>【消除关卡内】设置动态难度：</color>tier1"));
    }

    [Fact]
    public void An_empty_tier_list_leaves_no_tier_and_no_rate()
    {
        using var l = Level();
        // With no tier to fall back to, the index becomes -1 instead of being pulled to the
        // nearest valid one.
        Assert.False(l.Manager.SetDynamicDifficulty(EliminateStrategyType.Easy, 0, new EliminateDynamicStrategy()));
        Assert.Equal(-1, l.Manager.dynamicTierIndex);
        Assert.Equal(-1f, Rate(l, 1, 10, 20));
        // a negative tier handed in is never used as an index either
        l.Manager.dynamicTierIndex = -3;
        Assert.Equal(-1f, Rate(l, 1, 10, 20));
    }

    [Fact]
    public void Mode_none_gives_no_rate()
    {
        using var l = Level();
        // The segment would yield 1 on this move under Hard, so the -1 below comes from the mode
        // and not from a failing step test.
        l.Manager.SetDynamicDifficulty(EliminateStrategyType.None, 0, Hard(new Segment { stepGap = 0, rate = 1f }));
        Assert.Equal(-1f, Rate(l, 1, 10, 20));
    }

    [Fact]
    public void The_shipped_strategy_loads_with_tiers_for_every_mode_and_qualified_plans()
    {
        // No strategy is passed, so the shipped one is loaded. The callback receives the facade,
        // which lets difficulty be chosen through the same entry point a host uses.
        using var l = new ControlLevel(1, 5, f => f.SetDynamicDifficulty(EliminateStrategyType.Easy, 0));
        var s = l.Manager.dynamicStrategy;
        Assert.NotNull(s);
        Assert.NotEmpty(s!.hard);
        Assert.NotEmpty(s.easy);
        Assert.NotEmpty(s.almostWin);
        // Qualification depends on the level being played; this asks for at least one plan that
        // fits level 1.
        Assert.Contains(s.props, p => p.isQualified);
        // easy tiers repeat colours more than the hard ones
        Assert.True(s.easy.Min(t => t.segments.Max(g => g.rate)) > s.hard.Max(t => t.segments.Max(g => g.rate)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"hard\": [ null, {\"name\": \"x\", \"segments\": null} ], \"props\": null}")]
    public void Bad_strategy_text_gives_a_log_line_or_a_safe_asset(string text)
    {
        using var log = Log.Capture();
        // reading ahead at start-up says nothing and throws nothing: the level's own read reports
        EliminateDynamicStrategy.PrepareReader(text);
        Assert.Empty(log.Messages());
        var s = EliminateDynamicStrategy.FromJson(text);
        // Text that cannot be parsed must give null together with a log line. Text that parses
        // goes on to the checks below.
        if (s == null) { Assert.True(log.Contains("dynamic strategy")); return; }
        // Of the two entries in the third text the null one is dropped and the named one is kept.
        // Its null segment list and the null plan list come back empty, so readers can loop over
        // them without null checks.
        Assert.Single(s.hard);
        Assert.Empty(s.hard[0].segments);
        Assert.Empty(s.props);
    }
}

/// <summary>A whole refill of a shipped level under the hardest and the easiest tier.</summary>
public class StrategyFeelTests
{
    /// <summary>
    /// Takes every basic coloured piece off the board, lets the spawners refill it and returns the
    /// points scored by the cascades that follow. No swap is made, so the score reflects how
    /// readily the spawned colours match by themselves.
    /// </summary>
    static int RefillScore(EliminateStrategyType mode, int tier, int seed)
    {
        using var l = new ControlLevel(1, seed, f => f.SetDynamicDifficulty(mode, tier));
        // the first level's tutorial holds back repeat spawns; the tiers are compared without it
        l.Manager.inLevelTutorial?.SetEnabled(false);
        // Step tests give no rate at zero moves made, so without this the tier could stay silent
        // during the refill.
        l.Manager.movesMade = 1;
        foreach (var cell in l.Cells)
            if (cell?.GetMiddleItem() is { } piece && piece.GetItemType() is >= EliminateItemType.Match1 and <= EliminateItemType.Match6)
            {
                // The piece leaves its cell first and its object goes back to the manager
                // afterwards, so the cell no longer holds an object that has been recycled.
                cell.RemoveItem(piece, true);
                l.Manager.RecycleItemObject(piece.GameObject, null, piece.itemType);
            }
        // Read just before the check that starts the refill, so points from setting up the level
        // do not count.
        int before = l.Score;
        l.Manager.RequestFullCheck();
        l.Settle(6000);
        return l.Score - before;
    }

    [Fact]
    public void The_easiest_tier_cascades_far_more_than_the_hardest()
    {
        // Scores are summed over four seeds because a single board can cascade by luck under
        // either tier. The margin is one and a half times in whole numbers: a hard total of 100
        // needs an easy total of at least 151.
        int easy = 0, hard = 0;
        for (int seed = 1; seed <= 4; seed++)
        {
            easy += RefillScore(EliminateStrategyType.Easy, 2, seed);
            hard += RefillScore(EliminateStrategyType.Hard, 2, seed);
        }
        Assert.True(easy > hard * 3 / 2, $"easy {easy} hard {hard}");
    }
}

/// <summary>The planner in a running level: plans chosen by move, rehearsals run, rounds reported.</summary>
public class StrategyLevelTests
{
    /// <summary>An easy mode with no tier rates and one plan: a bomb and a match on every move of levels 1–10.</summary>
    static EliminateDynamicStrategy EasyBombEachMove(out PropSegment plan)
    {
        // The same object goes into the strategy and out to the caller, so a test can read the
        // qualification result from it after the level has started. The level range 1 to 10 covers
        // level 1, which the callers play, and the empty segment list keeps tier rates from mixing
        // with the plan's effect.
        plan = new PropSegment
        {
            name = "bomb_each_move",
            qualification = new PropSegment.Qualification
            {
                strategyEasyRate = 1, branchMainRate = 1, playerTagDefault = 1, levelDifficultyNormalRate = 1,
                includeLevelNumbers = new[] { new StrategyIntRange(1, 10) },
            },
            generate = new PropSegment.Generate { bombRange = new(1, 1), matchRange = new(1, 1), depth = new(4, 6) },
        };
        return new EliminateDynamicStrategy { easy = new[] { new Item { name = "e", segments = Array.Empty<Segment>() } }, props = new[] { plan } };
    }

    [Fact]
    public void A_level_plans_each_move_and_reports_each_planned_round()
    {
        var strategy = EasyBombEachMove(out var plan);
        using var l = new ControlLevel(1, 9, f => f.SetDynamicDifficulty(EliminateStrategyType.Easy, 0, strategy));
        Assert.True(plan.isQualified);
        // Stops early once the level is won, so the later checks compare with movesMade and not
        // with a fixed four.
        for (int move = 0; move < 4 && !l.Display.IsWinned(false); move++)
        {
            var hint = l.Manager.matcher!.FindHint();
            Assert.NotNull(hint);
            l.Swap(hint!.switchFromGrid!.hIndex, hint.switchFromGrid.wIndex, hint.switchToGrid!.hIndex, hint.switchToGrid.wIndex);
        }
        var records = l.Facade.GetPropGenerateInfos();
        // Comparing the whole sequence catches gaps, repeats and wrong order: after four moves the
        // steps must read 1, 2, 3, 4.
        Assert.Equal(Enumerable.Range(1, l.Manager.movesMade), records.Select(r => r.step));
        Assert.All(records, r => Assert.Equal("bomb_each_move", r.strategyName));
        // the work history holds the level start and one record per counted move
        Assert.Equal(l.Manager.movesMade + 1, l.Manager.propPlanner.targetCountList!.Count);
    }

    [Fact]
    public void The_host_hears_a_move_finish_before_the_round_s_planner_record_is_reported()
    {
        var strategy = EasyBombEachMove(out _);
        using var l = new ControlLevel(1, 9, f => f.SetDynamicDifficulty(EliminateStrategyType.Easy, 0, strategy));
        var seenAtCallback = new List<(int moves, int records)>();
        // Both counts are taken inside the callback, because the record list keeps growing after
        // it returns. On the third move the pair should be 3 moves and 2 records.
        l.Facade.AddOnMoveFinished(() => seenAtCallback.Add((l.Manager.movesMade, l.Facade.GetPropGenerateInfos().Count())));
        for (int move = 0; move < 3 && !l.Display.IsWinned(false); move++)
        {
            var hint = l.Manager.matcher!.FindHint()!;
            l.Swap(hint.switchFromGrid!.hIndex, hint.switchFromGrid.wIndex, hint.switchToGrid!.hIndex, hint.switchToGrid.wIndex);
        }
        // Assert.All passes on an empty list, so a callback that did not fire would otherwise go
        // unnoticed.
        Assert.NotEmpty(seenAtCallback);
        // at move n's callback only the rounds before it are on record; the round's own record follows
        Assert.All(seenAtCallback, s => Assert.Equal(s.moves - 1, s.records));
        Assert.Equal(l.Manager.movesMade, l.Facade.GetPropGenerateInfos().Count());
    }

    static (int bombs, int moves) PlayWithBombPlan(bool withPlan, int seed)
    {
        // Rates are set for all three level difficulties and the level range reaches 100, so the
        // plan can qualify on level 20 whichever difficulty that level has.
        var plan = new PropSegment
        {
            name = "bomb_each_move",
            qualification = new PropSegment.Qualification
            {
                strategyEasyRate = 1, branchMainRate = 1, playerTagDefault = 1,
                levelDifficultyNormalRate = 1, levelDifficultyHardRate = 1, levelDifficultySuperHardRate = 1,
                includeLevelNumbers = new[] { new StrategyIntRange(1, 100) },
            },
            generate = new PropSegment.Generate { bombRange = new(1, 1), depth = new(4, 6) },
        };
        var strategy = new EliminateDynamicStrategy
        {
            easy = new[] { new Item { name = "e" } },
            props = withPlan ? new[] { plan } : Array.Empty<PropSegment>(),
        };
        // Both variants use the same level and seed, so the plan is the one input that differs
        // between them.
        using var l = new ControlLevel(20, seed, f => f.SetDynamicDifficulty(EliminateStrategyType.Easy, 0, strategy));
        // spawners without same-time limits hand the planner their colours
        Assert.All(l.Cells.Cast<GridCell?>().Select(c => c?.GetSpawner()).Where(sp => sp != null), sp => Assert.NotEmpty(sp!.GetFreeSpawnTypes()));
        // Declared outside the loop because the count is returned. It can end below six on a win,
        // when the moves run out or when the matcher finds no hint.
        int moves = 0;
        for (; moves < 6 && !l.Display.IsWinned(false) && l.Display.interactionCountDown > 0; moves++)
        {
            var hint = l.Manager.matcher!.FindHint();
            if (hint == null) break;
            l.Swap(hint.switchFromGrid!.hIndex, hint.switchFromGrid.wIndex, hint.switchToGrid!.hIndex, hint.switchToGrid.wIndex);
        }
        l.Manager.GetBoosterCounts(out _, out _, out _, out var bombs, out _);
        return (bombs, moves);
    }

    [Fact]
    public void A_bomb_plan_makes_the_refills_of_a_shipped_level_form_bombs()
    {
        int planned = 0, plain = 0, moves = 0;
        for (int seed = 1; seed <= 3; seed++)
        {
            var (b, m) = PlayWithBombPlan(true, seed);
            planned += b;
            moves += m;
            plain += PlayWithBombPlan(false, seed).bombs;
        }
        // Two conditions, since the plain runs may form no bombs at all and then twice their count
        // demands nothing. The first still asks for one bomb per two planned moves, so 18 moves
        // need at least 9.
        Assert.True(planned >= moves / 2 && planned >= 2 * plain, $"planned {planned} in {moves} moves, without a plan {plain}");
    }

    [Fact]
    public void Settled_frames_with_a_plan_running_allocate_nothing()
    {
        var plan = new PropSegment
        {
            name = "bomb_each_move",
            qualification = new PropSegment.Qualification
            {
                strategyEasyRate = 1, branchMainRate = 1, playerTagDefault = 1,
                levelDifficultyNormalRate = 1, levelDifficultyHardRate = 1, levelDifficultySuperHardRate = 1,
                includeLevelNumbers = new[] { new StrategyIntRange(1, 100) },
            },
            generate = new PropSegment.Generate { bombRange = new(1, 1), depth = new(4, 6) },
        };
        var strategy = new EliminateDynamicStrategy { easy = new[] { new Item { name = "e", segments = new[] { new Segment { stepGap = 0, rate = 0.5f } } } }, props = new[] { plan } };
        // The tier rate and the bomb plan are both active here, so the measured frames cover the
        // two together.
        using var l = new ControlLevel(20, 2, f => f.SetDynamicDifficulty(EliminateStrategyType.Easy, 0, strategy));
        var hint = l.Manager.matcher!.FindHint()!;
        l.Swap(hint.switchFromGrid!.hIndex, hint.switchFromGrid.wIndex, hint.switchToGrid!.hIndex, hint.switchToGrid.wIndex);
        // Without this check a switched-off planner would also allocate nothing, and the test
        // would pass for the wrong reason.
        Assert.True(l.Manager.IsPlannerEnabled);
        // Lets the swap, its cascades and any first-use allocations finish, about 6.7 seconds of
        // play, before the measurement starts.
        l.Host.StepFrames(400, 1f / 60f);
        // The counter covers the current thread alone, so tests running beside this one do not
        // disturb the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        l.Host.StepFrames(60, 1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

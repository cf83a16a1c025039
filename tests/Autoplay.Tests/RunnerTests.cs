/*
 * Checks the autoplay tool from its command line through playing levels to the reports written at
 * the end. The playing tests run levels with a fixed seed and compare frames, moves and statistics
 * between a plain PlayLevel call and the same level played on another thread, by shared workers or
 * during start-up work. The report tests use hand-made LevelResult records instead, so their
 * expected numbers can be worked out on paper. Files go to uniquely named temporary paths and are
 * removed in finally blocks.
 */
namespace Match3.Autoplay.Tests;

public class RunnerTests
{
    /// <summary>
    /// An accepted list comes back sorted and without repeats: "5,1-2,2" gives 1, 2, 5. Refusal is
    /// a null result and not an empty list, and one bad part, such as a falling range or level 0,
    /// refuses the text.
    /// </summary>
    [Theory]
    [InlineData("1-3", new[] { 1, 2, 3 })]
    [InlineData("7", new[] { 7 })]
    [InlineData("5,1-2,2", new[] { 1, 2, 5 })]
    [InlineData("3-1", null)]
    [InlineData("0-4", null)]
    [InlineData("a", null)]
    [InlineData("", null)]
    [InlineData("1--2", null)]
    public void Level_lists_are_read_or_refused(string text, int[]? levels) =>
        Assert.Equal(levels, CommandLine.ParseLevels(text)?.ToArray());

    /// <summary>
    /// Each row breaks a different rule: a run count of zero, an option without its value, an
    /// option that is not known, and no levels at all.
    /// </summary>
    [Theory]
    [InlineData("--runs 0 --levels 1")]
    [InlineData("--levels 1 --workers")]
    [InlineData("--levels 1 --fast")]
    [InlineData("--runs 2")]
    public void Bad_arguments_are_refused_with_a_reason(string args)
    {
        Assert.False(CommandLine.TryParse(args.Split(' '), out _, out var problem));
        Assert.NotEmpty(problem);
    }

    /// <summary>
    /// The mode name is matched without regard to case, and a missing tier reads as 0, as "hard"
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("Easy:2", Match3.Board.EliminateStrategyType.Easy, 2)]
    [InlineData("hard", Match3.Board.EliminateStrategyType.Hard, 0)]
    [InlineData("AlmostWin:1", Match3.Board.EliminateStrategyType.AlmostWin, 1)]
    public void A_difficulty_mode_is_read_with_its_tier(string text, Match3.Board.EliminateStrategyType mode, int tier)
    {
        Assert.True(CommandLine.TryParse(new[] { "--levels", "1", "--difficulty", text }, out var cl, out _));
        Assert.Equal((mode, tier), (cl.Options.Strategy, cl.Options.StrategyTier));
    }

    /// <summary>
    /// The bare "7" needs a rule of its own, because .NET's enum parsing accepts numbers as well as
    /// names. None is refused even with a valid tier, and a second colon is not ignored.
    /// </summary>
    [Theory]
    [InlineData("None:1")]
    [InlineData("Easy:-1")]
    [InlineData("Easy:x")]
    [InlineData("7")]
    [InlineData("Easy:1:2")]
    public void A_bad_difficulty_is_refused(string text) =>
        Assert.False(CommandLine.TryParse(new[] { "--levels", "1", "--difficulty", text }, out _, out _));

    [Fact]
    public async Task The_same_seed_plays_a_level_the_same_way_on_any_thread()
    {
        var o = new RunnerOptions { Runs = 2, Seed = 5 };
        var here = AutoplayRunner.PlayLevel(2, o);
        // Task.Run moves the second play to a pool thread, so a result that leaned on state held
        // by the calling thread would differ here.
        var there = await Task.Run(() => AutoplayRunner.PlayLevel(2, o));
        Assert.False(here.Faulty, here.Error);
        // Both runs have to be won, so the comparisons below cover levels played to their end and
        // not two runs that stopped early in the same way.
        Assert.Equal(2, here.WinningRuns);
        Assert.Equal(here.MovesUsed, there.MovesUsed);
        Assert.Equal((here.Frames, here.StatisticsLine), (there.Frames, there.StatisticsLine));
    }

    // The gravity pass's entrance runs down only the locks it listed since the last raise: while levels
    // are played through, every frame that relies on the list also looks at every cell for one it missed.
    [Fact]
    public void Levels_played_through_run_down_every_lock_that_runs()
    {
        Match3.Board.EliminateMove.CheckListedLocks = true;
        // UnlistedLocks is a running static count, so it is compared with its value before the
        // levels are played and not with zero.
        int before = Match3.Board.EliminateMove.UnlistedLocks;
        foreach (int level in new[] { 2, 12, 31 })
        {
            var r = AutoplayRunner.PlayLevel(level, new RunnerOptions { Runs = 1, Seed = 3 });
            Assert.False(r.Faulty, r.Error);
        }
        Assert.Equal(before, Match3.Board.EliminateMove.UnlistedLocks);
    }

    [Fact]
    public void Runs_shared_among_workers_play_every_level_as_it_plays_alone()
    {
        var o = new RunnerOptions { Runs = 2, Seed = 3 };
        var levels = new[] { 1, 2, 3, 5 };
        var alone = levels.Select(l => AutoplayRunner.PlayLevel(l, o)).ToArray();
        // Four levels of two runs make eight runs, which three workers cannot split evenly; one
        // worker checks the sharing code without any concurrency. Results must come back in the
        // order of the levels asked for, whichever worker finished first.
        foreach (int workers in new[] { 1, 3 })
        {
            var shared = new SharedRuns(levels, o, workers);
            shared.Play();
            var results = shared.Results;
            Assert.Equal(levels, results.Select(r => r.Level));
            for (int i = 0; i < levels.Length; i++)
            {
                Assert.False(results[i].Faulty, results[i].Error);
                Assert.Equal((alone[i].Frames, alone[i].StatisticsLine, alone[i].Wins), (results[i].Frames, results[i].StatisticsLine, results[i].Wins));
                Assert.Equal(alone[i].MovesUsed, results[i].MovesUsed);
            }
            // each worker's share adds up to what was played, and each says how fast it played
            Assert.Equal(results.Sum(r => r.Frames), shared.Workers.Sum(w => w.Frames));
            // The pattern accepts only a dot as decimal sign, so the text must not follow the
            // machine's culture, and it allows a single digit for the worker's number.
            Assert.All(shared.Workers, w => Assert.Matches(@"^worker \d: \d+ frames in [\d.]+ s of play: \d+x real time$", w.Text()));
        }
    }

    // the tester's start-up work runs beside the workers and fills only what they would fill themselves
    [Fact]
    public async Task Runs_played_while_the_start_up_work_is_made_beside_them_play_as_alone()
    {
        var o = new RunnerOptions { Runs = 1, Seed = 7 };
        var levels = new[] { 4, 6 };
        // The start-up task is deliberately not awaited before Play, so that both run at the same
        // time.
        var warm = HeadlessWarmup.Begin(Match3.Engine.DataRoot.Locate()!, 2, levels);
        var shared = new SharedRuns(levels, o, 2);
        shared.Play();
        // Awaiting the task also brings out an exception thrown in it, and the comparison plays
        // below begin only after it is finished.
        await warm;
        var results = shared.Results;
        for (int i = 0; i < levels.Length; i++)
        {
            var alone = AutoplayRunner.PlayLevel(levels[i], o);
            Assert.False(results[i].Faulty, results[i].Error);
            Assert.Equal((alone.Frames, alone.StatisticsLine, alone.Wins), (results[i].Frames, results[i].StatisticsLine, results[i].Wins));
        }
    }

    [Fact]
    public void A_run_that_does_not_end_within_its_game_time_is_a_hang()
    {
        // Three seconds of game time are too few to finish the level, so the run is cut off; a
        // hang must set Faulty as well and carry a reason.
        var r = AutoplayRunner.PlayLevel(6, new RunnerOptions { Runs = 1, MaxGameSeconds = 3 });
        Assert.True(r.Hung);
        Assert.True(r.Faulty);
        Assert.Contains("not ended after 3 s", r.Error);
    }

    [Fact]
    public void The_summary_counts_wins_within_the_level_moves_and_faults()
    {
        var results = new[]
        {
            new LevelResult { Level = 1, Runs = 2, Wins = 1, WinningRuns = 2, Failures = 1, MovesUsed = { 10, 20 } },
            new LevelResult { Level = 2, Runs = 2, Wins = 2, WinningRuns = 2, MovesUsed = { 3, 3 } },
            new LevelResult { Level = 3, Runs = 2, Hung = true, Error = "x" },
        };
        var s = Summary.Of(results);
        // The win rate is 3 / 6 and the mean is (10 + 20 + 3 + 3) / 4 = 9, with the level that
        // hung adding no moves. That level has an error text but counts only as a hang, so Errors
        // stays 0.
        Assert.Equal((6, 3, 0.5, 9.0, 1, 1, 0), (s.Runs, s.Wins, s.WinRate, s.MeanMoves, s.Failures, s.Hangs, s.Errors));
        Assert.True(s.Faulty);
        var csv = Path.Combine(Path.GetTempPath(), $"autoplay-{Guid.NewGuid():N}.csv");
        try
        {
            Assert.True(Summary.WriteCsv(csv, results, s));
            var lines = File.ReadAllLines(csv);
            // One header, three levels and a total make five lines. Level 1 shows its own win rate
            // of 1 / 2 and its own mean of (10 + 20) / 2 = 15.
            Assert.Equal(5, lines.Length);
            Assert.StartsWith("1,0,2,1,0.5,2,15,", lines[1]);
            Assert.StartsWith("total,,6,3,0.5,", lines[4]);
        }
        finally { File.Delete(csv); }
    }

    [Fact]
    public void The_curve_has_a_row_a_level_with_the_moves_winners_kept_and_the_sheets_hard_flag()
    {
        var results = new[]
        {
            // one run won within 20 moves with 6 left, one won after bought moves
            new LevelResult { Level = 4, Runs = 2, Wins = 1, WinningRuns = 2, Allowance = 20, MovesUsed = { 27, 14 }, MovesLeft = { 6 }, PredictedRate = 0.35f },
            new LevelResult { Level = 5, Runs = 2, Allowance = 12 },
        };
        // Level 4 reads as one win in two runs, 6 moves left, a predicted rate of 0.35 written as
        // 35, not hard, and an allowance of 20. Its moves are sorted, so 27, 14 becomes "14 27".
        // Only level 5 is flagged, through the predicate passed in.
        var lines = DifficultyCurve.Text(results, l => l == 5).TrimEnd('\n').Split('\n');
        Assert.Equal(DifficultyCurve.Header, lines[0]);
        Assert.Equal("4,0.500,6.00,35,0,20,14 27", lines[1]);
        // never won: no predicted rate, nothing kept
        Assert.Equal("5,0.000,0.00,,1,12,", lines[2]);
    }

    /// <summary>
    /// Types 2 and 3 count as hard and 1, 4 and 5 do not; reduceStep has no say. The second sheet
    /// lacks the Type column, which makes nothing hard and raises no error.
    /// </summary>
    [Theory]
    [InlineData("id,Type,reduceStep\n1,1,0\n2,2,-1\n3,3,0\n4,4,0\n5,5,0\n", new[] { 2, 3 })]
    [InlineData("id,reduceStep\n2,2\n", new int[0])]
    public void Hard_levels_are_the_sheets_hard_and_super_hard_rows(string sheet, int[] hard)
    {
        var root = Path.Combine(Path.GetTempPath(), $"curve-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "sheets"));
        try
        {
            File.WriteAllText(Path.Combine(root, "sheets", "Level.Sheet1.csv"), sheet);
            var isHard = DifficultyCurve.HardLevels(root);
            Assert.Equal(hard, Enumerable.Range(1, 5).Where(isHard));
        }
        finally { Directory.Delete(root, true); }
        // no sheet at all: nothing is hard
        Assert.False(DifficultyCurve.HardLevels(root)(2));
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using Match3.Board;
using Match3.Engine;

namespace Match3.Autoplay;

internal sealed record RunnerOptions
{
    public int Runs { get; init; } = 5;
    public int Seed { get; init; } = 1;
    /// <summary>A run not ended after this much game time is a hang.</summary>
    public double MaxGameSeconds { get; init; } = 1200;
    /// <summary>Purchases of 5 moves after a failed run before the run is given up.</summary>
    public int MaxPurchases { get; init; } = 20;
    public int Times { get; init; } = 1;
    /// <summary>A dynamic difficulty mode set before every run (None: the level's own).</summary>
    public EliminateStrategyType Strategy { get; init; } = EliminateStrategyType.None;
    public int StrategyTier { get; init; }
}

/// <summary>What the tester made of one level's runs.</summary>
internal sealed class LevelResult
{
    public int Level;
    public int Runs;
    /// <summary>Runs won within the level's own moves.</summary>
    public int Wins;
    /// <summary>Runs won at all, bought moves included; their moves feed the statistics.</summary>
    public int WinningRuns;
    /// <summary>Runs that ran out of moves at least once.</summary>
    public int Failures;
    public int GivenUp;
    public int Exceptions;
    /// <summary>Runs not ended within the game-time bound; each is left and the next run starts.</summary>
    public int Hangs;
    public bool Hung { get => Hangs > 0; set => Hangs = value ? Math.Max(Hangs, 1) : 0; }
    public string? Error;
    public long Frames;
    public int Allowance;
    public int MovesPlayed;
    public List<int> MovesUsed = new();
    /// <summary>Moves left at the win of every run won within the level's own moves.</summary>
    public List<int> MovesLeft = new();
    public string StatisticsLine = "";
    public int BestHalfMean;
    public float Deviation;
    public float PredictedRate, MeanRate;

    public double MeanMoves => MovesUsed.Count == 0 ? 0 : MovesUsed.Average();
    public bool Faulty => Exceptions > 0 || Hung || Error != null;
}

/// <summary>
/// Plays one level's runs on a host of its own, stepped at the board's fixed 60 frames per second of
/// game time as fast as the thread allows. The harness part mirrors the demo scene with the tester:
/// a failed run buys 5 moves, a won run is recorded, and the level is left and started again.
/// </summary>
internal static partial class AutoplayRunner
{
    [GeneratedRegex(@": \w*Exception: ")]
    private static partial Regex ExceptionLine();

    public static int SeedFor(int seed, int level) => unchecked(seed * 1_000_003 + level * 7919);

    public static LevelResult PlayLevel(int level, RunnerOptions o)
    {
        var result = new LevelResult { Level = level };
        using var capture = Log.Capture();
        var host = new GameHost(new SeededRandom(SeedFor(o.Seed, level)));
        try
        {
            PlayRuns(host, level, o, result);
        }
        catch (Exception ex)
        {
            result.Exceptions++;
            result.Error = $"{ex.GetType().Name}: {ex.Message}";
        }
        finally
        {
            result.Frames = host.FrameCount;
            try { host.Shutdown(); } catch (Exception ex) { result.Exceptions++; result.Error ??= $"shutdown: {ex.Message}"; }
        }
        foreach (var e in capture.Entries)
            if (e.Level == LogLevel.Error && ExceptionLine().IsMatch(e.Message))
            {
                result.Exceptions++;
                result.Error ??= Log.StripRichText(e.Message.Split('\n')[0]);
            }
        return result;
    }

    static void PlayRuns(GameHost host, int level, RunnerOptions o, LevelResult result)
    {
        var facade = EliminateModuleFacade.Instance;
        facade.Initialize();
        facade.SetLogEnabled(false);
        var ai = host.CreateObject(AIMatching.ObjectName).AddComponent<AIMatching>();
        ai.isAutoMatching = true;
        ai.isAutoToNextLevel = true;
        ai.autoTestTimce = o.Runs;
        ai.statistics.Now_Level = level;
        bool won = false, failed = false;
        facade.SetOnLevelWon(_ => won = true);
        facade.SetOnLevelFailed((_, _) => failed = true);
        host.StepFrame();
        int frameBound = (int)(o.MaxGameSeconds * EliminateModuleFacade.TargetFrameRate);
        for (int run = 0; run < o.Runs; run++)
        {
            won = failed = false;
            if (o.Strategy != EliminateStrategyType.None && !facade.SetDynamicDifficulty(o.Strategy, o.StrategyTier))
            {
                result.Error = $"difficulty {o.Strategy} tier {o.StrategyTier} was not taken";
                return;
            }
            var start = facade.StartLevel(level, o.Times);
            if (start != EliminateStartResult.OK)
            {
                result.Error = $"start answered {start}";
                return;
            }
            result.Runs++;
            int purchases = 0, frames = 0;
            bool runFailed = false, gaveUp = false, hung = false;
            while (!won)
            {
                host.StepFrame();
                if (++frames > frameBound)
                {
                    // the first hang is described; the level is left and its next run starts
                    hung = true;
                    result.Hangs++;
                    result.Error ??= $"run {run + 1} not ended after {o.MaxGameSeconds:F0} s of game time ({ai.Describe()})\n{ai.DescribeBoard()}";
                    break;
                }
                if (!failed) continue;
                failed = false;
                runFailed = true;
                if (purchases >= o.MaxPurchases) { gaveUp = true; break; }
                // the demo answers a loss 0.5 s later with 5 more moves
                purchases++;
                ai.Level_StepMax += 5;
                host.StepFrames(30);
                frames += 30;
                facade.AddMovesAndResume(5);
            }
            if (run == 0) result.Allowance = ai.Level_StepMaxNoChange;
            if (runFailed && !hung) result.Failures++;
            if (gaveUp) result.GivenUp++;
            if (won)
            {
                int used = ai.GetMovesUsed();
                result.WinningRuns++;
                if (!runFailed) { result.Wins++; result.MovesLeft.Add(ai.Level_StepMaxNoChange - used); }
                result.MovesUsed.Add(used);
                ai.statistics.RecordWin(used);
            }
            host.StepFrames(30);
            facade.EndLevel();
            host.StepFrames(2);
        }
        result.MovesPlayed = ai.MovesPlayed;
        var stats = ai.statistics;
        if (stats.NowLevelALLTimce > 0)
        {
            result.StatisticsLine = Log.StripRichText(ai.LogStatistics());
            result.BestHalfMean = stats.GetBestHalfMean();
            result.Deviation = stats.GetDeviation();
            result.PredictedRate = stats.GetPredictedRate();
            result.MeanRate = stats.PredictRateFor(stats.GetMeanMoves());
        }
        else result.StatisticsLine = $"{level}关 no winning run in {o.Runs}";
        stats.Reset();
    }

    public static string Inv(double v, string format = "0.##") => v.ToString(format, CultureInfo.InvariantCulture);
}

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
    internal static partial Regex ExceptionLine();

    public static int SeedFor(int seed, int level) => unchecked(seed * 1_000_003 + level * 7919);

    /// <summary>Every run of the level, one after the other on this thread.</summary>
    public static LevelResult PlayLevel(int level, RunnerOptions o)
    {
        var play = new LevelPlay(level, o);
        while (!play.Finished) play.Step();
        return play.Result;
    }

    public static string Inv(double v, string format = "0.##") => v.ToString(format, CultureInfo.InvariantCulture);
}

/// <summary>
/// One level's runs as steps that any thread may take in turn (never two at once): the host is made
/// by the first step, each further step plays one run, the last one reads the statistics and ends the
/// host. A run goes on from the board, random source and tester its earlier runs left, so a level
/// plays the same whichever threads its steps run on.
/// </summary>
internal sealed class LevelPlay
{
    public readonly int Level;
    public readonly LevelResult Result;
    readonly RunnerOptions _o;
    readonly List<LogEntry> _log = new();
    GameHost? _host;
    EliminateModuleFacade? _facade;
    AIMatching? _ai;
    bool _won, _failed, _stopped, _closed;
    int _run, _frameBound;

    public LevelPlay(int level, RunnerOptions o)
    {
        Level = level;
        _o = o;
        Result = new LevelResult { Level = level };
    }

    public bool Finished => _closed;
    /// <summary>Runs not yet played (0 once the level stopped early).</summary>
    public int RunsLeft => _closed || _stopped ? 0 : _o.Runs - _run;
    /// <summary>Frames the level's host has stepped so far.</summary>
    public long Frames => _closed ? Result.Frames : _host?.FrameCount ?? 0;

    /// <summary>Opens the level, plays its next run, or ends it once no run is left; the thread's log lines are kept for the level.</summary>
    public void Step()
    {
        if (_closed) return;
        using var capture = Log.Capture();
        try
        {
            if (_host == null) Guard(Open);
            else if (!_stopped && _run < _o.Runs) Guard(PlayRun);
            if (_stopped || _run >= _o.Runs)
            {
                if (!_stopped) Guard(ReadStatistics);
                Close();
            }
        }
        finally { _log.AddRange(capture.Entries); }
        if (_closed) ReadErrors();
    }

    void Guard(Action step)
    {
        if (_host != null) GameHost.Current = _host;
        try { step(); }
        catch (Exception ex)
        {
            Result.Exceptions++;
            Result.Error = $"{ex.GetType().Name}: {ex.Message}";
            _stopped = true;
        }
    }

    void Open()
    {
        _host = new GameHost(new SeededRandom(AutoplayRunner.SeedFor(_o.Seed, Level)));
        var facade = _facade = EliminateModuleFacade.Instance;
        facade.Initialize();
        facade.SetLogEnabled(false);
        var ai = _ai = _host.CreateObject(AIMatching.ObjectName).AddComponent<AIMatching>();
        ai.isAutoMatching = true;
        ai.isAutoToNextLevel = true;
        ai.autoTestTimce = _o.Runs;
        ai.statistics.Now_Level = Level;
        facade.SetOnLevelWon(_ => _won = true);
        facade.SetOnLevelFailed((_, _) => _failed = true);
        _host.StepFrame();
        _frameBound = (int)(_o.MaxGameSeconds * EliminateModuleFacade.TargetFrameRate);
    }

    void PlayRun()
    {
        var host = _host!;
        var facade = _facade!;
        var ai = _ai!;
        var o = _o;
        var result = Result;
        int run = _run++;
        _won = _failed = false;
        if (o.Strategy != EliminateStrategyType.None && !facade.SetDynamicDifficulty(o.Strategy, o.StrategyTier))
        {
            result.Error = $"difficulty {o.Strategy} tier {o.StrategyTier} was not taken";
            _stopped = true;
            return;
        }
        var start = facade.StartLevel(Level, o.Times);
        if (start != EliminateStartResult.OK)
        {
            result.Error = $"start answered {start}";
            _stopped = true;
            return;
        }
        result.Runs++;
        int purchases = 0, frames = 0;
        bool runFailed = false, gaveUp = false, hung = false;
        while (!_won)
        {
            host.StepFrame();
            if (++frames > _frameBound)
            {
                // the first hang is described; the level is left and its next run starts
                hung = true;
                result.Hangs++;
                result.Error ??= $"run {run + 1} not ended after {o.MaxGameSeconds:F0} s of game time ({ai.Describe()})\n{ai.DescribeBoard()}";
                break;
            }
            if (!_failed) continue;
            _failed = false;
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
        if (_won)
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

    void ReadStatistics()
    {
        var ai = _ai!;
        var result = Result;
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
        else result.StatisticsLine = $"{Level}关 no winning run in {_o.Runs}";
        stats.Reset();
    }

    void Close()
    {
        _closed = true;
        if (_host is not { } host) return;
        GameHost.Current = host;
        Result.Frames = host.FrameCount;
        try { host.Shutdown(); } catch (Exception ex) { Result.Exceptions++; Result.Error ??= $"shutdown: {ex.Message}"; }
        _host = null;
        _facade = null;
        _ai = null;
    }

    void ReadErrors()
    {
        foreach (var e in _log)
            if (e.Level == LogLevel.Error && AutoplayRunner.ExceptionLine().IsMatch(e.Message))
            {
                Result.Exceptions++;
                Result.Error ??= Log.StripRichText(e.Message.Split('\n')[0]);
            }
        _log.Clear();
    }
}


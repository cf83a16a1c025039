using System.Diagnostics;

namespace Match3.Autoplay;

/// <summary>
/// Shares the runs of many levels among workers. A worker takes one run at a time: of a level that no
/// other worker is playing, the one with the most play left, and opens the next level only while few
/// are open, so hosts do not pile up in memory. A level's runs still follow each other on its own
/// host, so every level plays as it would alone, whatever the number of workers.
/// </summary>
internal sealed class SharedRuns
{
    readonly LevelPlay[] _plays;
    readonly bool[] _busy;
    readonly int _workers, _openLimit;
    readonly object _gate = new();
    int _nextToOpen, _open, _levelsDone;

    public SharedRuns(IReadOnlyList<int> levels, RunnerOptions o, int workers)
    {
        // plain loops: this runs before any worker starts, and the generic queries cost their first
        // use (about 15 ms cold) right here
        _plays = new LevelPlay[levels.Count];
        for (int i = 0; i < _plays.Length; i++) _plays[i] = new LevelPlay(levels[i], o);
        _busy = new bool[_plays.Length];
        _workers = Math.Max(1, workers);
        // a worker always finds an open level that nobody plays, with few hosts alive at once
        _openLimit = _workers * 2;
        var stats = new WorkerStats[_workers];
        for (int i = 0; i < stats.Length; i++) stats[i] = new WorkerStats(i + 1);
        Workers = stats;
    }

    public IReadOnlyList<WorkerStats> Workers { get; }
    public LevelResult[] Results => _plays.Select(p => p.Result).ToArray();
    public int LevelsDone => Volatile.Read(ref _levelsDone);
    public long FramesSoFar { get { lock (_gate) return _plays.Sum(p => p.Frames); } }

    /// <summary>Plays every run of every level on the workers' own threads; returns when all are done.</summary>
    public void Play()
    {
        var threads = new Thread[Workers.Count];
        for (int i = 0; i < threads.Length; i++)
        {
            var w = Workers[i];
            (threads[i] = new Thread(() => Work(w)) { IsBackground = true, Name = $"autoplay worker {w.Number}" }).Start();
        }
        foreach (var t in threads) t.Join();
    }

    void Work(WorkerStats stats)
    {
        while (Take() is int i)
        {
            var play = _plays[i];
            long frames0 = play.Frames;
            var clock = Stopwatch.StartNew();
            try { play.Step(); }
            finally
            {
                stats.Add(play.Frames - frames0, clock.Elapsed.TotalSeconds);
                Release(i);
            }
        }
    }

    /// <summary>The level whose next step this worker takes, or null once all are done.</summary>
    int? Take()
    {
        lock (_gate)
        {
            while (true)
            {
                int best = -1;
                double most = -1;
                for (int i = 0; i < _nextToOpen; i++)
                {
                    if (_busy[i] || _plays[i].Finished) continue;
                    double left = Remaining(_plays[i]);
                    if (left > most) { most = left; best = i; }
                }
                if (_nextToOpen < _plays.Length && (best < 0 || _open < _openLimit))
                {
                    best = _nextToOpen++;
                    _open++;
                }
                if (best >= 0) { _busy[best] = true; return best; }
                if (_levelsDone == _plays.Length) return null;
                // every open level is being played: wait for one to come free
                Monitor.Wait(_gate);
            }
        }
    }

    void Release(int i)
    {
        lock (_gate)
        {
            _busy[i] = false;
            if (_plays[i].Finished) { _open--; _levelsDone++; }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Frames the level is likely still to play: its runs left at the frames a run of it took so far.</summary>
    double Remaining(LevelPlay p)
    {
        int played = p.Result.Runs;
        double perRun = played > 0 ? p.Frames / (double)played : 2000;
        return (p.RunsLeft + 1) * perRun;
    }
}

/// <summary>What one worker played: runs, frames and the wall time it spent on them.</summary>
internal sealed class WorkerStats(int number)
{
    public int Number { get; } = number;
    public int Steps { get; private set; }
    public long Frames { get; private set; }
    public double Seconds { get; private set; }

    public void Add(long frames, double seconds)
    {
        Steps++;
        Frames += frames;
        Seconds += seconds;
    }

    /// <summary>Game time played over the wall time spent playing it.</summary>
    public double RealTimeFactor => Frames / 60.0 / Math.Max(Seconds, 1e-6);

    public string Text() =>
        $"worker {Number}: {Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)} frames in {AutoplayRunner.Inv(Seconds, "0.0")} s of play: {AutoplayRunner.Inv(RealTimeFactor, "0")}x real time";
}

using Match3.Board;
using Match3.Engine;

namespace Match3.Autoplay;

/// <summary>
/// The demo's side of the auto-play tester: it presses the demo's buttons half a second after each
/// window shows, records the moves of every winning run into the tester's statistics, buys 5 moves
/// after a loss, and runs each level the configured number of times before going on to the next.
/// The board itself is played by the tester ("AI"), through the board's own touch input.
/// </summary>
internal sealed class DemoAutoPlayer : Component
{
    public const string BoardUpLog = "demo: board and display up";
    EliminateDemo? _demo;
    float _wait = -1;
    Action? _then;
    bool _reported;

    /// <summary>The tester playing the board.</summary>
    public AIMatching? Tester { get; private set; }
    /// <summary>Swipes and taps the tester has played.</summary>
    public int Drags => Tester?.MovesPlayed ?? 0;

    public DemoAutoPlayer Init(EliminateDemo demo, int runs = 1)
    {
        _demo = demo;
        var ai = Host.Find(AIMatching.ObjectName) ?? Host.CreateObject(AIMatching.ObjectName);
        Tester = ai.GetComponent<AIMatching>() ?? ai.AddComponent<AIMatching>();
        Tester.isAutoMatching = true;
        Tester.isAutoToNextLevel = true;
        Tester.autoTestTimce = Math.Max(1, runs);
        return this;
    }

    public void WaitThen(float seconds, Action then) { _wait = seconds; _then = then; }

    public void OnLevelStarted()
    {
        _reported = false;
        if (Tester != null && _demo != null) Tester.statistics.Now_Level = _demo.level;
    }

    public void OnWin()
    {
        var ai = Tester;
        if (ai == null || !ai.isAutoMatching) return;
        var stats = ai.statistics;
        stats.RecordWin(ai.GetMovesUsed());
        if (!ai.isAutoToNextLevel) ai.LogStatistics();
        if (ai.autoTestTimce != 0)
        {
            WaitThen(0.5f, () => { _demo?.Close(); WaitThen(0.5f, () => _demo?.ShowPreWindow()); });
            return;
        }
        if (!ai.isAutoToNextLevel) { stats.Reset(); return; }
        ai.LogStatistics();
        ai.autoTestTimce = stats.NowLevelALLTimce;
        ai.isToggleNext = true;
        stats.Reset();
        if (--ai.AutoTestLevels <= 0)
        {
            ai.isAutoMatching = false;
            Host.Clock.TimeScale = 0;
            return;
        }
        WaitThen(0.5f, () => { ai.isToggleNext = false; _demo?.PlayNextLevel(); });
    }

    public void OnLoss()
    {
        if (Tester is not { isAutoMatching: true } ai) return;
        ai.Level_StepMax += 5;
        WaitThen(0.5f, () => _demo?.OnBuyStepButtonClicked());
    }

    protected override void Update()
    {
        if (_wait >= 0)
        {
            _wait -= Clock.DeltaTime;
            if (_wait < 0) { var next = _then; _then = null; next?.Invoke(); }
        }
        var m = EliminateModuleFacade.Instance.GetManager();
        if (_reported || _demo == null || !_demo.levelRunning || m == null || !m.isLevelRunning) return;
        if (m.gamingUI == null || m.GetCells() == null || m.startDelay > 0) return;
        _reported = true;
        int cells = 0;
        foreach (var c in m.GetCells()!) if (c != null) cells++;
        var goals = string.Join(" ", m.gamingUI.slots.Select(s => $"{s.type} {s.remaining}"));
        Log.Info($"{BoardUpLog}: level {m.level}, {cells} cells, goals [{goals}], moves {m.GetMovesLeft()}");
    }
}

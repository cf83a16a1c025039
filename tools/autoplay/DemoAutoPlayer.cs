using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Autoplay;

/// <summary>
/// Plays the demo by itself: presses the demo's buttons half a second after each window shows and,
/// on the board, drags the hinted swap with the pointer (or taps a booster) whenever the board is
/// still, through the same window-pointer path a player's mouse takes.
/// </summary>
internal sealed class DemoAutoPlayer : Component
{
    public const string BoardUpLog = "demo: board and display up";
    EliminateDemo? _demo;
    readonly ScriptedInput _script = new();
    float _wait = -1;
    Action? _then;
    int _idleFrames;
    bool _reported;
    public int Drags { get; private set; }
    public int MovesUsed;

    public DemoAutoPlayer Init(EliminateDemo demo)
    {
        _demo = demo;
        Host.Input = new DemoInput(Host.Input, _script);
        return this;
    }

    public void WaitThen(float seconds, Action then) { _wait = seconds; _then = then; }

    public void OnLevelStarted() { _reported = false; _idleFrames = 0; MovesUsed = 0; }
    public void OnWin() => WaitThen(0.5f, () => _demo?.PlayNextLevel());
    public void OnLoss() => WaitThen(0.5f, () => _demo?.OnBuyStepButtonClicked());

    protected override void Update()
    {
        if (_wait >= 0)
        {
            _wait -= Clock.DeltaTime;
            if (_wait < 0) { var next = _then; _then = null; next?.Invoke(); }
        }
        var m = EliminateModuleFacade.Instance.GetManager();
        if (_demo == null || !_demo.levelRunning || m == null || !m.isLevelRunning) return;
        if (!_reported && m.gamingUI != null && m.GetCells() != null && m.startDelay <= 0)
        {
            _reported = true;
            int cells = 0;
            foreach (var c in m.GetCells()!) if (c != null) cells++;
            var goals = string.Join(" ", m.gamingUI.slots.Select(s => $"{s.type} {s.remaining}"));
            Log.Info($"{BoardUpLog}: level {m.level}, {cells} cells, goals [{goals}], moves {m.GetMovesLeft()}");
        }
        if (_script.PendingFrames > 0 || m.isBonusTime || m.lost || m.GetMovesLeft() <= 0) return;
        if (m.switchingPage || m.IsAnyCellMoving() || m.matcher == null || !m.settledLastFrame) { _idleFrames = 0; return; }
        if (++_idleFrames < 20) return;
        _idleFrames = 0;
        var hint = m.matcher.FindHint();
        if (hint?.switchFromGrid is { } a && hint.switchToGrid is { } b) { Drag(m, a, b); return; }
        if (hint?.otherGrids is { Length: > 0 } tap && hint.switchFromGrid == null) { Tap(m, tap[0]); return; }
        if (m.GetCells() is not { } all) return;
        foreach (var cell in all)
            if (cell?.GetMiddleItem() is { } piece && EliminateConstant.IsBoosterType(piece.GetItemType())) { Tap(m, cell); return; }
    }

    static Vector2 Screen(EliminateManager m, GridCell cell)
    {
        var cam = m.baseCamera ?? WorldCamera.Main(m.Host);
        return cam?.WorldToScreen(cell.GameObject.WorldPosition) ?? Vector2.Zero;
    }

    void Drag(EliminateManager m, GridCell from, GridCell to)
    {
        _script.Idle(1).Drag(Screen(m, from), Screen(m, to), 6).Idle(2);
        Drags++;
        MovesUsed++;
    }

    void Tap(EliminateManager m, GridCell cell)
    {
        var p = Screen(m, cell);
        _script.Idle(1).Down(p).Idle(2).Up(p).Idle(2);
        MovesUsed++;
    }

    /// <summary>The window's input, or the script's frames while any are queued.</summary>
    sealed class DemoInput : IFrameInput
    {
        readonly IFrameInput? _inner;
        readonly ScriptedInput _script;
        public DemoInput(IFrameInput? inner, ScriptedInput script) { _inner = inner; _script = script; }

        public void Poll(GameHost host)
        {
            // while a scripted gesture runs the window's pointer is left out, so it cannot move the drag
            if (_script.PendingFrames > 0) _script.Poll(host);
            else _inner?.Poll(host);
        }
    }
}

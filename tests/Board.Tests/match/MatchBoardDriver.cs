using Match3.Engine;

using Match3.Board;

namespace Match3.Board.Tests;

/// <summary>
/// Steps a board once per frame in the level controller's order, for a scene without the controller:
/// the gravity pass, then (once nothing falls) the settled match scan handed to the resolver, then the
/// hint or the refresh of a dead board, then touch input.
/// </summary>
internal sealed class MatchBoardDriver : Component
{
    internal IEliminateManager? manager;
    internal EliminateMatcher? matcher;
    internal EliminateMove? mover;
    internal BoardTouchInput? input;
    internal IEliminateResolverSeam? resolver;
    bool _settledChecked;
    // the settled scan fills this every quiet frame; the resolver gets a copy of what it found
    readonly List<EliminateReactInfo> _found = new();
    int _quietFrames;
    public int Refreshes { get; private set; }

    public MatchBoardDriver Init(IEliminateManager mgr, EliminateMatcher m, EliminateMove mv, BoardTouchInput? touch, IEliminateResolverSeam res)
    {
        manager = mgr;
        matcher = m;
        mover = mv;
        input = touch;
        resolver = res;
        return this;
    }

    protected override void Update()
    {
        if (manager == null || matcher == null || mover == null || resolver == null) return;
        if (!resolver.IsBusy) mover.RefillBoard();
        bool falling = mover.IsFalling(true);
        bool busy = resolver.IsBusy || falling;
        if (!busy)
        {
            _found.Clear();
            matcher.FindAllMatches(true, _found);
            if (_found.Count > 0) { resolver.ResolveMatches(new List<EliminateReactInfo>(_found)); busy = true; }
        }
        // a pending match waits out its delay with nothing moving: not settled yet
        _quietFrames = busy ? 0 : _quietFrames + 1;
        if (busy) _settledChecked = false;
        else if (_quietFrames > 12 && !_settledChecked)
        {
            _settledChecked = true;
            var hint = matcher.FindHint();
            if (hint != null) mover.ShowHint(hint, EliminateMove.HintDelay);
            else if (matcher.Refresh(out var plan))
            {
                Refreshes++;
                manager.PlaySound("Refresh", default, true, 0);
                resolver.PlayShuffle(plan);
            }
        }
        if (!busy) mover.ResetFlySortingOrder();
        if (!resolver.IsBusy) input?.ProcessInput();
    }
}

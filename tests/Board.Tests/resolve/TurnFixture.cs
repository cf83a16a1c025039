using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// A <see cref="MatchBoard"/> with the real turn resolver and a frame step in the level controller's
/// order: the resolver's frame start, the gravity pass, the settled match scan, the moving check (it
/// consumes the swap flag), the immediate scan, the busy check (target flights, swap flag, locks, the
/// dyeing ball) and then, on a settled frame, the end of the move round. Input runs last.
/// </summary>
internal sealed class TurnBoard : IDisposable
{
    public readonly MatchBoard Board;
    public readonly EliminateResolver Resolver;
    public readonly TurnLoop Loop;
    public StandInEliminateManager Manager => Board.Manager;
    public GameHost Host => Board.Host;
    public static float Dt => 1f / 60f;

    public TurnBoard(params string[] rowsTopFirst)
    {
        Board = new MatchBoard(rowsTopFirst);
        Manager.Matcher = Board.Matcher;
        Manager.Mover = Board.Mover;
        Manager.ItemFactory = (_, type) => Board.NewItem(type).GameObject;
        Resolver = Board.Root.AddComponent<EliminateResolver>().Init(Manager);
        Loop = Board.Root.AddComponent<TurnLoop>();
        Loop.board = this;
    }

    /// <summary>Runs the action as this frame's input (the last thing of the frame step) and steps that frame.</summary>
    public void Input(Action action)
    {
        Loop.input = action;
        Host.StepFrame();
    }

    public void Swap(int r1, int c1, int r2, int c2) => Input(() => Resolver.PlayerSwap(Board.Cell(r1, c1), Board.Cell(r2, c2)));

    /// <summary>Steps until a move round finished (true) or the frames ran out.</summary>
    public bool StepUntilSettled(int maxFrames) => Host.StepUntil(() => !Manager.RoundPending && Loop.RoundsFinished > 0, maxFrames);

    /// <summary>The frame a swap's completion runs on, counted from its starting frame: the routine's own arithmetic.</summary>
    public static int SwapFrames(float speed)
    {
        float p = Dt * speed;
        int k = 0;
        while (p < 1f) { p += Dt * speed; k++; }
        return k;
    }

    /// <summary>Frames after a lock of the given seconds is set until the frame whose countdown runs it out.</summary>
    public static int LockFrames(float seconds)
    {
        float t = seconds;
        int j = 0;
        while (t > 0f) { t -= Dt; j++; }
        return j;
    }

    public void Dispose() => Board.Dispose();
}

/// <summary>A drawn board with the real resolver on it, its collaborators wired, one frame stepped.</summary>
internal static class ResolverBoards
{
    public static (MatchBoard b, EliminateResolver r) Make(float firstFrame, params string[] rows)
    {
        var b = new MatchBoard(rows);
        b.Manager.Matcher = b.Matcher;
        b.Manager.Mover = b.Mover;
        b.Manager.ItemFactory = (_, type) => b.NewItem(type).GameObject;
        var r = b.Root.AddComponent<EliminateResolver>().Init(b.Manager);
        b.Host.StepFrame(firstFrame);
        return (b, r);
    }
}

internal sealed class TurnLoop : Component
{
    public TurnBoard? board;
    public Action? input;
    public int Cascades, LastRoundCascades, RoundsFinished;
    public long RoundFinishedFrame = -1;
    public readonly List<long> SettledFrames = new();
    bool _settledLastFrame;

    protected override void Update()
    {
        if (board == null) return;
        var r = board.Resolver;
        var m = board.Manager;
        r.BeginFrame();
        if (!r.IsBusy(false)) board.Board.Mover.RefillBoard();
        if (!FindAndResolve(true))
        {
            if (IsAnyCellMoving()) _settledLastFrame = false;
            else if (!FindAndResolve(false))
            {
                if (IsBoardBusy()) _settledLastFrame = false;
                else Settled(m);
            }
        }
        var act = input;
        input = null;
        act?.Invoke();
    }

    void Settled(StandInEliminateManager m)
    {
        SettledFrames.Add(Host.FrameCount);
        if (m.RoundPending)
        {
            m.RoundPending = false;
            RoundsFinished++;
            RoundFinishedFrame = Host.FrameCount;
            LastRoundCascades = Cascades;
            Cascades = 0;
            foreach (var c in board!.Board.Cells) c?.ResetItemsForTurn();
        }
        if (!_settledLastFrame) m.RequestGravityPass(true);
        _settledLastFrame = true;
    }

    bool FindAndResolve(bool settled)
    {
        var m = board!.Manager;
        if (!m.MatchCheckRequested) return false;
        if (!settled) m.MatchCheckRequested = false;
        var matches = board.Board.Matcher.FindAllMatches(settled);
        if (matches.Count == 0) return false;
        Cascades++;
        board.Resolver.ResolveMatches(matches, true, null);
        return true;
    }

    bool IsAnyCellMoving()
    {
        if (board!.Resolver.ConsumeSwapDoneFlag()) return true;
        foreach (var c in board.Board.Cells) if (c != null && c.UpdateHasBusyItem()) return true;
        return false;
    }

    bool IsBoardBusy()
    {
        var r = board!.Resolver;
        bool flying = r.ConsumeTargetFlyFlag();
        bool swapping = r.ConsumeSwapDoneFlag();
        if (flying || swapping) return true;
        foreach (var c in board.Board.Cells) if (c != null && c.IsBusyOrLocked()) return true;
        return r.ConsumeDyeingBallFlag();
    }
}

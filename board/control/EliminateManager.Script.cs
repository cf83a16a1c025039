using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The swap a pointer script can ask for, so a scripted run plays whatever board its seed deals.
internal partial class EliminateManager
{
    void OfferScriptSwaps() => ScriptHooks.Of(Host).Swap = ScriptSwapNow;

    internal ScriptSwap ScriptSwapNow()
    {
        if (!isLevelRunning || released || isBonusTime || lost || GetMovesLeft() <= 0) return new(ScriptSwapState.Over);
        if (!settledLastFrame || switchingPage || matcher == null || IsAnyCellLocked()
            || (resolver?.IsShuffling(false) ?? false)) return new(ScriptSwapState.Busy);
        var lesson = IsTutorialRunning() ? inLevelTutorial : null;
        if (lesson != null && !lesson.IsWaveUp()) return new(ScriptSwapState.Busy);
        if (lesson != null && lesson.IsTapOnlyWave())
        {
            // a wave that asks only for a touch on the board
            var middle = GetCells()?[Rows / 2, Cols / 2];
            return middle == null ? new(ScriptSwapState.Busy) : new(ScriptSwapState.Ready, WindowPointOf(middle), WindowPointOf(middle));
        }
        // the lesson's own swap, else the hint the player would be shown; a booster's own tap has no second cell
        var hint = lesson != null ? lesson.GetWaveHint() : matcher.FindHint();
        if (hint?.switchFromGrid is not { } from) return new(ScriptSwapState.Busy);
        var a = WindowPointOf(from);
        return new(ScriptSwapState.Ready, a, hint.switchToGrid is { } to ? WindowPointOf(to) : a);
    }

    Vector2 WindowPointOf(GridCell cell)
    {
        var p = cell.GameObject.WorldPosition;
        return baseCamera?.WorldToScreen(p) ?? new Vector2(p.X, p.Y);
    }
}

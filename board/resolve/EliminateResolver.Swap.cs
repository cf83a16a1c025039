using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Swap animation: the two pieces exchange places (or, for a pair of boosters, the dragged one moves
// onto the other), then the controller is called back. Only the visuals move; the controller's
// completion handler exchanges the cells' contents.
internal sealed partial class EliminateResolver
{
    public const string EffectLineBomb = "ef_lbomb";

    /// <summary>
    /// The controller's swap: combination for a pair of boosters, delay -1 for none, swapBack for the
    /// return of a swap that made nothing. onDone runs once when the pieces have arrived (at once for a
    /// line and a bomb) and not at all when the swap is abandoned.
    /// </summary>
    public void StartSwap(GridCell from, GridCell to, bool combination, float delay, bool swapBack, Action? onDone)
    {
        if (!combination || swapBack)
        {
            StartRoutine(StartSwapRoutine(from, to, combination, delay, swapBack, onDone));
            return;
        }
        var a = from.GetMiddleItem();
        var b = to.GetMiddleItem();
        if (a == null || b == null || a.enableMatch) return;
        var ta = a.GetItemType();
        var tb = b.GetItemType();
        static bool IsLine(EliminateItemType t) => t is EliminateItemType.Vertical or EliminateItemType.Horizon;
        if (ta == EliminateItemType.Bomb && IsLine(tb) || tb == EliminateItemType.Bomb && IsLine(ta))
        {
            // the line bomb needs no animation: it fires where the two meet
            SpawnParticle(EffectLineBomb, PositionOf(to))?.SetLineBombDirection(from, to);
            onDone?.Invoke();
            return;
        }
        if (ta == EliminateItemType.Bomb && tb == EliminateItemType.Bomb)
            manager?.ShakeScreen(ScreenShakeType.TwoBombReaction, camera: false, vibrate: true);
        else
            a.RaiseSortingOrder();
        StartRoutine(StartSwapRoutine(from, to, combination: true, delay, swapBack: false, onDone));
    }

    public IEnumerator<object?> StartSwapRoutine(GridCell from, GridCell to, bool combination, float delay, bool swapBack, Action? onDone) =>
        SwapRoutine(from, to, combination, delay, swapBack, onDone);

    static string? SwitchEffectName(GridCell from, GridCell to) =>
        ((to.hIndex - from.hIndex) * 100 + (to.wIndex - from.wIndex)) switch
        {
            100 => "ef_switch_u",
            -100 => "ef_switch_d",
            1 => "ef_switch_r",
            -1 => "ef_switch_l",
            _ => null,
        };

    IEnumerator<object?> SwapRoutine(GridCell from, GridCell to, bool combination, float delay, bool swapBack, Action? onDone)
    {
        var fromItem = from.GetMiddleItem();
        var toItem = to.GetMiddleItem();
        bool fromAlive = IsAlive(fromItem), toAlive = IsAlive(toItem);
        swapping = true;
        _liveSwaps++;
        try
        {
            while (delay > 0f)
            {
                delay -= Clock.DeltaTime;
                swapping = true;
                yield return null;
            }
            var fromPosition = PositionOf(from);
            var toPosition = PositionOf(to);
            if (!combination && !swapBack) SpawnParticle(SwitchEffectName(from, to), (fromPosition + toPosition) * 0.5f);
            var offset = toPosition - fromPosition;
            var curve = manager?.GetMoveEngine()?.switchCurve ?? MotionCurves.Smooth;
            float speed = Motion.switchSpeed;
            float progress = Clock.DeltaTime * speed;
            fromItem?.SetSwitching(true);
            toItem?.SetSwitching(true);
            while (progress < 1f)
            {
                float e = curve(progress);
                if (fromItem is { IsDestroyed: false }) fromItem.Position = fromPosition + e * offset;
                if (!combination && toItem is { IsDestroyed: false }) toItem.Position = toPosition - e * offset;
                progress += Clock.DeltaTime * speed;
                swapping = true;
                yield return null;
            }
            swapping = true;
            if (fromItem is { IsDestroyed: false })
            {
                fromItem.Position = toPosition;
                fromItem.SetSwitching(false);
            }
            if (!combination && toItem is { IsDestroyed: false }) toItem.Position = fromPosition;
            toItem?.SetSwitching(false);
            if (IsAlive(fromItem) == fromAlive && IsAlive(toItem) == toAlive)
            {
                onDone?.Invoke();
                yield break;
            }
            // a piece was destroyed or switched off on the way: both go home and the swap is dropped
            if (fromItem is { IsDestroyed: false }) fromItem.Position = fromPosition;
            if (toItem is { IsDestroyed: false }) toItem.Position = toPosition;
        }
        finally { _liveSwaps--; }
    }

    /// <summary>Puts each cell's middle piece into the other cell; <paramref name="reset"/> zeroes the transform of the piece landing there.</summary>
    internal static void ExchangeItems(GridCell a, GridCell b, SwapReset reset)
    {
        var ia = a.GetMiddleItem();
        var ib = b.GetMiddleItem();
        if (ia != null) a.items[(int)ia.layer] = null;
        if (ib != null) b.items[(int)ib.layer] = null;
        a.SlotsChanged();
        b.SlotsChanged();
        if (ia != null) b.PlaceItem(ia, initForCell: false, resetTransform: (reset & SwapReset.LandingInB) != 0, refreshState: true);
        if (ib != null) a.PlaceItem(ib, initForCell: false, resetTransform: (reset & SwapReset.LandingInA) != 0, refreshState: true);
        if (ia == null) b.RefreshState();
        if (ib == null) a.RefreshState();
    }
}

/// <summary>Which of two exchanged pieces get their transform zeroed: the one landing in the first cell, the second, both.</summary>
[Flags]
enum SwapReset
{
    None = 0,
    LandingInA = 1,
    LandingInB = 2,
    Both = LandingInA | LandingInB,
}

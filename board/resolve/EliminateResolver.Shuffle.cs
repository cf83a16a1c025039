/*
 * Carries out a list of planned moves in one frame routine, started by PlayShuffle. An entry
 * without a target cell is removed from the board, one without a source cell is a new piece, and
 * one with both travels. Only travelling entries stay in moves, so the later loops can rely on
 * their item and both cells. The cells are already refilled when the drawing starts, which then
 * writes only world positions.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The animated shuffle: after a short wait the pieces are re-filed to their new cells at once, then
// drawn pulling back, travelling and settling with a small overshoot. The board counts as busy for the
// whole of it.
internal sealed partial class EliminateResolver
{
    public const float ShuffleStartWait = 0.3f;
    /// <summary>Pull-back and overshoot: 0.3 of the cell pitch along the move.</summary>
    public const float ShuffleOvershoot = 0.228f;
    /// <summary>
    /// Progress per second for pull-back, travel and settling: about 0.2 s, 0.5 s and 0.14 s.
    /// </summary>
    static readonly float[] ShufflePhaseSpeeds = { 5f, 2f, 7f };

    /// <summary>Plays a shuffle plan; the busy flag stays raised until its last frame.</summary>
    public void PlayShuffle(List<EliminateRefreshInfo> plan)
    {
        // Raised here too, so the board is busy from the call on.
        shuffling = true;
        StartRoutine(CreateShuffleRoutine(plan));
    }

    public IEnumerator<object?> CreateShuffleRoutine(List<EliminateRefreshInfo> plan)
    {
        // A copy, since entries are removed below. A null or empty plan still runs the wait, the
        // phases and the final check.
        var moves = new List<EliminateRefreshInfo>(plan ?? new List<EliminateRefreshInfo>());
        float wait = ShuffleStartWait;
        while (EliminateManager.Waiting(wait))
        {
            shuffling = true;
            yield return null;
            wait -= Clock.DeltaTime;
        }

        int wave = NextWaveId();
        var flights = new List<TargetFlyRecord>();
        // Backwards, so RemoveAt does not shift entries still to be visited.
        for (int i = moves.Count - 1; i >= 0; i--)
        {
            var e = moves[i];
            if (e.item == null) { moves.RemoveAt(i); continue; }
            if (e.toG == null)
            {
                ConsumeReplacedItem(e.item, flights, true, wave);
                DestroyItem(e.item);
                moves.RemoveAt(i);
            }
            else if (e.fromG != null)
            {
                e.fromG.RemoveItem(e.item, true);
                e.toG.PlaceItem(e.item, initForCell: false, resetTransform: true, refreshState: true);
            }
            else
            {
                e.toG.PlaceItem(e.item, initForCell: true, resetTransform: true, refreshState: true);
                e.item.GameObject.SetActive(true);
                // A new piece does not travel, so its cherry is collected now; travelling pieces
                // wait until they arrive.
                if (e.toG.GetVaryItem() is { } vary) manager?.CollectCherry(vary);
                moves.RemoveAt(i);
            }
        }
        if (flights.Count > 0) FlyTargetsToPanel(flights, false);

        int n = moves.Count;
        // per move: from, back, over, to
        var points = new Vector2[n, 4];
        for (int i = 0; i < n; i++)
        {
            var a = PositionOf(moves[i].fromG!);
            var b = PositionOf(moves[i].toG!);
            var from = new Vector2(a.X, a.Y);
            var to = new Vector2(b.X, b.Y);
            var d = to - from;
            // A move of almost no length gets no direction, as normalizing a zero vector would
            // give NaN.
            var u = d.Length() > 0.00001f ? Vector2.Normalize(d) : Vector2.Zero;
            points[i, 0] = from;
            // Moving from x = 0 to x = 2 gives the points 0, -0.228, 2.228 and 2.
            points[i, 1] = from - ShuffleOvershoot * u;
            points[i, 2] = to + ShuffleOvershoot * u;
            points[i, 3] = to;
        }

        for (int phase = 0; phase < 3; phase++)
        {
            float t = 0f;
            while (t < 1f)
            {
                for (int i = 0; i < n; i++) PlaceShuffled(moves[i].item!, Vector2.Lerp(points[i, phase], points[i, phase + 1], t));
                t += Clock.DeltaTime * ShufflePhaseSpeeds[phase];
                shuffling = true;
                yield return null;
            }
            // The loop stops once t reaches 1, so the exact end point is set here.
            for (int i = 0; i < n; i++) PlaceShuffled(moves[i].item!, points[i, phase + 1]);
            // The last phase skips the extra frame, so collecting and the full check follow at
            // once.
            if (phase == 2) break;
            shuffling = true;
            yield return null;
        }
        for (int i = 0; i < n; i++)
            if (moves[i].toG!.GetVaryItem() is { } vary) manager?.CollectCherry(vary);
        manager?.RequestFullCheck();
        yield return null;
    }

    static void PlaceShuffled(EliminateItem item, Vector2 p)
    {
        // A piece may be destroyed while the shuffle is being drawn.
        if (item.IsDestroyed) return;
        item.GameObject.WorldPosition = new Vector3(p.X, p.Y, 0f);
    }
}

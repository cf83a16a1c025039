using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

internal sealed partial class EliminateMove
{
    internal const float HintDelay = 5f;
    internal EliminateHintInfo? shownHint;
    internal Routine? hintRoutine;
    // a nudge toward the target and back, a gentle pulse of the other pieces
    internal MotionCurve hintMove = t => 0.25f * MathF.Sin(Math.Clamp(t, 0f, 1f) * MathF.PI * 2f) * (t < 0.5f ? 1f : 0f);
    internal MotionCurve hintScale = t => 1f + 0.08f * MathF.Sin(Math.Clamp(t, 0f, 1f) * MathF.PI * 2f);

    public void ShowHint(EliminateHintInfo? hint, float delay)
    {
        if (manager?.IsBonusTime == true) return;
        if (hintRoutine != null) StopHintAnimation();
        shownHint = hint;
        hintRoutine = StartRoutine(MakeHintRoutine(delay));
    }

    public void StopHint()
    {
        if (hintRoutine != null) StopHintAnimation();
    }

    public void RestartHintTimer()
    {
        hintRoutine?.Stop();
        hintRoutine = StartRoutine(MakeHintRoutine(HintDelay));
    }

    internal void StopHintAnimation()
    {
        hintRoutine?.Stop();
        hintRoutine = null;
        if (shownHint == null) return;
        Reset(shownHint.switchFromGrid);
        if (shownHint.otherGrids != null) foreach (var g in shownHint.otherGrids) Reset(g);

        static void Reset(GridCell? cell)
        {
            var p = cell?.GetMiddleItem();
            if (p == null) return;
            p.ResetVisualRoot();
            if (p.GetVisualRoot() == null)
            {
                // a piece without a visual root is animated itself: back onto its cell
                p.GameObject.LocalPosition = Vector3.Zero;
                p.GameObject.LocalScale = Vector3.One;
            }
            p.HideGlow();
        }
    }

    internal IEnumerator<object?> MakeHintRoutine(float delay)
    {
        while (delay > 0f)
        {
            delay -= Dt;
            yield return null;
        }
        var hint = shownHint;
        var from = hint?.switchFromGrid;
        var piece = from?.GetMiddleItem();
        if (hint == null || from == null || piece == null || piece.IsBusy()) yield break;
        GameObject? moving = null;
        float rowStep = 0f, colStep = 0f;
        if (EliminateConstant.IsMatchItemType(piece.GetItemType()))
        {
            moving = piece.HintTransform();
            var to = hint.switchToGrid;
            if (to != null)
            {
                rowStep = to.hIndex > from.hIndex ? 0.76f : to.hIndex < from.hIndex ? -0.76f : 0f;
                colStep = to.wIndex > from.wIndex ? 0.76f : to.wIndex < from.wIndex ? -0.76f : 0f;
            }
        }
        var others = new List<GameObject>();
        foreach (var g in hint.otherGrids ?? Array.Empty<GridCell>())
        {
            var o = g?.GetMiddleItem();
            if (o == null || o.IsBusy()) yield break;
            if (EliminateConstant.IsMatchItemType(o.GetItemType())) others.Add(o.HintTransform());
        }
        float t = 0f, scale = 1f;
        const float speed = 0.3f;
        while (true)
        {
            float a = hintMove(t);
            if (moving != null && !moving.IsDestroyed)
            {
                moving.LocalPosition = new Vector3(a * colStep, a * rowStep, 0f);
                moving.LocalScale = new Vector3(scale, scale, 1f);
            }
            scale = hintScale(t);
            bool lost = false;
            foreach (var o in others)
            {
                if (o.IsDestroyed) { lost = true; continue; }
                o.LocalScale = new Vector3(scale, scale, 1f);
            }
            if (moving == null || moving.IsDestroyed || lost)
            {
                StopHint();
                yield break;
            }
            t += Dt * speed;
            if (t > 1f) t = 0f;
            yield return null;
        }
    }
}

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
        hintRoutine = StartHintRun(delay);
    }

    public void StopHint()
    {
        if (hintRoutine != null) StopHintAnimation();
    }

    public void RestartHintTimer()
    {
        hintRoutine?.Stop();
        hintRoutine = StartHintRun(HintDelay);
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

    // the hint's runs: one starts after every settle, so each is kept and started again once over
    readonly List<HintRun> _hintRuns = new();

    Routine StartHintRun(float delay) => KeptRun.Take(_hintRuns).Start(this, delay);

    /// <summary>
    /// The hint after its delay: the piece to move nudges toward its partner, the others of the shape pulse,
    /// until one of them is gone or busy. Stepped as a routine body, one frame a step.
    /// </summary>
    internal sealed class HintRun : KeptRun
    {
        const float Speed = 0.3f;
        EliminateMove _move = null!;
        float _delay, _t, _scale, _rowStep, _colStep;
        bool _pulsing;
        GameObject? _moving;
        readonly List<GameObject> _others = new();

        internal Routine Start(EliminateMove move, float delay)
        {
            _move = move;
            _delay = delay;
            _pulsing = false;
            _moving = null;
            _others.Clear();
            _t = 0f;
            _scale = 1f;
            _rowStep = _colStep = 0f;
            return Run(move);
        }

        protected override bool Step()
        {
            var move = _move;
            if (!_pulsing)
            {
                if (_delay > 0f)
                {
                    _delay -= move.Dt;
                    return true;
                }
                if (!Begin(move)) return false;
                _pulsing = true;
            }
            float a = move.hintMove(_t);
            var moving = _moving;
            if (moving != null && !moving.IsDestroyed)
            {
                moving.LocalPosition = new Vector3(a * _colStep, a * _rowStep, 0f);
                moving.LocalScale = new Vector3(_scale, _scale, 1f);
            }
            _scale = move.hintScale(_t);
            bool lost = false;
            foreach (var o in _others)
            {
                if (o.IsDestroyed) { lost = true; continue; }
                o.LocalScale = new Vector3(_scale, _scale, 1f);
            }
            if (moving == null || moving.IsDestroyed || lost)
            {
                move.StopHint();
                return false;
            }
            _t += move.Dt * Speed;
            if (_t > 1f) _t = 0f;
            return true;
        }

        /// <summary>The shown hint's pieces, as they stand when the delay is over; false when there is nothing to show.</summary>
        bool Begin(EliminateMove move)
        {
            var hint = move.shownHint;
            var from = hint?.switchFromGrid;
            var piece = from?.GetMiddleItem();
            if (hint == null || from == null || piece == null || piece.IsBusy()) return false;
            if (EliminateConstant.IsMatchItemType(piece.GetItemType()))
            {
                _moving = piece.HintTransform();
                var to = hint.switchToGrid;
                if (to != null)
                {
                    _rowStep = to.hIndex > from.hIndex ? 0.76f : to.hIndex < from.hIndex ? -0.76f : 0f;
                    _colStep = to.wIndex > from.wIndex ? 0.76f : to.wIndex < from.wIndex ? -0.76f : 0f;
                }
            }
            if (hint.otherGrids != null)
                foreach (var g in hint.otherGrids)
                {
                    var o = g?.GetMiddleItem();
                    if (o == null || o.IsBusy()) return false;
                    if (EliminateConstant.IsMatchItemType(o.GetItemType())) _others.Add(o.HintTransform());
                }
            return true;
        }

        protected override void Clear()
        {
            _moving = null;
            _others.Clear();
            _move = null!;
        }
    }
}

/*
 * Moves and animates a piece: falls, train steps along a path, the bounce, nudges and clicks, plus
 * the callbacks that end animations. Most methods set the shared state flags (isAnimating,
 * isFalling, isBornLocked) that decide whether a piece can be hit or fall, then drive itemAnimator
 * if there is one. Trains and bounces run over many frames as routines kept in trainRoutine and
 * waveRoutine. Type-specific reactions go to the behaviour found through ItemTypes, and clicks and
 * move hooks are also passed up to the controller.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Collection, falls, trains, bounces, nudges, clicks and animation events.
internal sealed partial class EliminateItem
{
    // ---- collection ----
    public bool CollectItem(bool silent)
    {
        return ItemTypes.Of(itemType).Behaviour?.Collect(this, silent) ?? false;
    }

    /// <summary>Which bubble effect of a collect rocket runs: 0 slow, 1 normal, 2 rapid.</summary>
    public int rocketBubbles;

    public int DecrementCollectCount() => --collectCount;

    public Vector3 GetCollectPosition() =>
        itemType == EliminateItemType.Collector && collectorFold != null ? collectorFold.GetCollectPosition() : Position;

    public void GetCollectTarget(out Vector3 position, out Vector3 scale, out float rotation, ref float delay, EliminateItemType type)
    {
        // The piece's own transform is the default, and the type's look overrides single values.
        // The delay comes in by reference, so the caller's value stands when the look has none.
        // The behaviour comes last and can still change position and scale.
        position = Position;
        scale = GameObject.LocalScale;
        rotation = GameObject.WorldRotation;
        var info = ItemTypes.Of(itemType);
        var look = info.Collect;
        if (look.Offset is { } offset) position += offset;
        if (look.Scale is { } s) scale = s;
        if (look.Delay is { } d) delay = d;
        info.Behaviour?.OnCollectTarget(this, type, ref position, ref scale);
    }

    // ---- falls ----
    public void StartFall(bool spawn)
    {
        isAnimating = false;
        isFalling = true;
        itemAnimator?.PlayFall(spawn);
    }

    public void FinishFall(float speed)
    {
        // Climbs from a listener through its controllers, so the whole multi-cell piece lands
        // together; the walk ends at the first inactive one.
        for (var p = this; p != null && p.IsActiveObject; p = p.controller)
        {
            p.isFalling = false;
            EliminateGridMask.Show(p);
            if (p.cell != null) p.itemAnimator?.PlayFallFinish(p.cell.fallDirection);
        }
    }

    public void BindCell(GridCell c)
    {
        cell = c;
        fishMover?.FollowColumn(c);
        clapAnimator?.ResetCountdown();
    }

    public void RefreshClapAnimator() => clapAnimator?.ResetIfUncovered();
    public void SetFallChain(object? chain) => fallChain = chain;
    public object? GetFallChain() => fallChain;

    // ---- trains ----
    public bool AdvanceTrain()
    {
        // False means only that the piece has no path; a destroyed train still answers true but
        // queues nothing.
        if (pathGrids.Length == 0) return false;
        if (isDestroyed) return true;
        // Steps are counted, not run at once: a routine already moving picks up the new count in
        // its loop, so two routines never move one train.
        trainPendingSteps++;
        if (trainPendingSteps >= 1 && trainRoutine is not { IsRunning: true })
            trainRoutine = StartRoutine(TrainMoveRoutine(OnTrainMoveDone));
        return true;
    }

    /// <summary>
    /// Changed by sideways steps only, so a train turning up or down keeps the side it last faced.
    /// </summary>
    public bool trainHeadMirrored;

    /// <summary>
    /// The differences are previous cell minus next cell: going from column 3 to column 4 gives -1,
    /// which is Right. Rows count upwards, so a row difference of -1 is Up.
    /// </summary>
    public EliminateDirection GetTrainDirection(int rowDiff, int columnDiff)
    {
        if (columnDiff == -1) { trainHeadMirrored = false; return EliminateDirection.Right; }
        if (columnDiff == 1) { trainHeadMirrored = true; return EliminateDirection.Left; }
        if (rowDiff == -1) return EliminateDirection.Up;
        if (rowDiff == 1) return EliminateDirection.Down;
        Log.Warn("<color=red>【火车方向无法判断!!!】</color>");
        return EliminateDirection.None;
    }

    public string trainState = "idle";

    public void PlayTrainTurn(EliminateDirection d)
    {
        // A direction of None leaves the state as it was.
        if (d is EliminateDirection.Up or EliminateDirection.Down) trainState = "move_vertical";
        else if (d is EliminateDirection.Left or EliminateDirection.Right) trainState = "move_horizon";
    }

    public void OnTrainMoveDone()
    {
        trainRoutine?.Stop();
        trainRoutine = null;
        isAnimating = false;
    }

    /// <summary>
    /// Runs the queued steps one after another. The path is walked from its last entry down to
    /// entry 0: with three path cells trainPathLeft starts at 3, the first step goes to entry 2,
    /// the second to entry 1, and the third finds 1 left and ends the journey at entry 0.
    /// </summary>
    IEnumerator<object?> TrainMoveRoutine(Action done)
    {
        isAnimating = true;
        const float hold = 0.6f;
        while (trainPendingSteps >= 1)
        {
            manager?.PlaySound("TrainForward", Position);
            manager?.PlaySound("TrainPathCrush", Position);
            trainPendingSteps--;
            bool final = trainPathLeft <= 1;
            GridCell? next;
            if (!final) { trainPathLeft--; next = pathGrids[trainPathLeft]; }
            else next = pathGrids[0];
            var prev = cell;
            if (next == null || prev == null) break;
            // Whatever stands in the middle of the next cell is destroyed before the train is
            // placed there.
            if (next.GetMiddleItem() is { isDestroyed: false } victim && victim != this) victim.DestroyOutright(-1, -1);
            // The train changes cells before it slides, so the board already counts it in the next
            // cell while the picture catches up.
            prev.RemoveItem(this, true);
            prev.page?.CrushTrainPathAt(prev);
            next.PlaceItem(this, initForCell: false, resetTransform: false, refreshState: true);
            PlayTrainTurn(GetTrainDirection(prev.hIndex - next.hIndex, prev.wIndex - next.wIndex));
            var target = next.GameObject.WorldPosition;
            var start = Position;
            float t = 0;
            while (t < 1)
            {
                t += Clock.DeltaTime * EliminateMotionConfig.Instance.trainMoveSpeed;
                // A long frame can carry t past 1; the clamp keeps the train from overshooting the
                // target.
                Position = start + trainMoveCurve(Math.Min(1, t)) * (target - start);
                // The cell left behind is kept locked for the first 0.6 of the step, then its
                // timer is cut to almost nothing so it opens before the train has fully arrived.
                if (t < hold) prev.UpdateLockTimer(1);
                else prev.SetLockTimer(0.001f);
                if (t < 1) yield return null;
            }
            prev.SetLockTimer(0.001f);
            trainState = "idle";
            // No yield here: if another step is pending it starts in the same frame, so queued
            // steps join without a pause.
            if (!final) continue;

            next.page?.CrushTrainPathAt(next);
            // Set before the goal is counted, so from here on AdvanceTrain queues nothing more.
            isDestroyed = true;
            if (manager?.IsTargetType(EliminateItemType.Train) ?? false)
            {
                if (GetFirstFlyType() != EliminateTargetFlyType.None)
                {
                    manager.CollectTargetItem(this, EliminateItemType.Train, false);
                    manager.PlaySound("TrainCollect", Position);
                }
                else manager.CountTarget(EliminateItemType.Train, -1, false);
            }
            else
            {
                trainState = "destroy";
                yield return new WaitForSeconds(0.5f);
            }
            // Cleared before done runs, because OnTrainMoveDone would otherwise stop this routine
            // from inside itself.
            trainRoutine = null;
            trainPendingSteps = -1000;
            Release(false);
            done();
            yield break;
        }
        done();
    }

    // ---- bounce ----
    public void PlayWave(Vector3 push, float delay)
    {
        if (waveRoot == null) return;
        // a bounce stopped from outside gave its run and routine to the spares: another piece may run on them now
        if (waveRoutine is { } last && last.Owner == this) last.Stop();
        var p0 = waveRoot.LocalPosition;
        // The further the piece is already pushed out, the weaker the new push: at rest it counts
        // in full, at a distance of 0.1 the divisor is 2 and half is left. Repeated waves
        // therefore don't throw it ever further.
        float d = 1 + 10 * new Vector2(p0.X, p0.Y).Length();
        var p1 = p0 + push / d;
        var p2 = p1 / 2;
        var sum = p0 + p1;
        // Swings back past rest, against the push, then a quarter as far the other way. From rest
        // with a push of 0.2 to the right, the x values are 0, 0.2, 0.1, -0.152, -0.076, 0.038 and
        // finally 0. The length tests keep a zero vector out of Normalize, which would give NaN.
        var p3 = sum.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(sum) * -0.152f;
        var p4 = p3 / 2;
        var p5 = p3.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(p3) * -0.038f;
        // on a run the host's pieces share: copies the pool makes anew bounce on runs others left; one
        // still running when asked again (its routine let go of elsewhere) runs on beside a new one
        waveRoutine = PieceRuns.Of(Host).waves.Take().Start(this, delay, p0, p1, p2, p3, p4, p5);
    }

    /// <summary>
    /// The bounce: a wait, then three curves through the points given, each at a speed of its length,
    /// a frame a step, and the rest point at the end.
    /// </summary>
    internal sealed class WaveRun : KeptRun
    {
        EliminateItem _item = null!;
        SpareRuns<WaveRun> _spares = null!;
        Points _p;
        float _delay, _waveSpeed, _speed, _u;
        int _s;
        // 0: before the first step, 1: waiting out the delay, 2: at a curve's start, 3: along a curve
        int _at;

        /// <summary>
        /// Seven points held inside the run itself, so a bounce allocates no array.
        /// </summary>
        [System.Runtime.CompilerServices.InlineArray(7)]
        struct Points { Vector3 _first; }

        internal Routine Start(EliminateItem item, float delay, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, Vector3 p5)
        {
            _item = item;
            _spares = PieceRuns.Of(item.Host).waves;
            _delay = delay;
            (_p[0], _p[1], _p[2], _p[3], _p[4], _p[5], _p[6]) = (p0, p1, p2, p3, p4, p5, Vector3.Zero);
            _at = 0;
            return RunShared(item);
        }

        protected override void Clear()
        {
            // The piece is let go of before the run goes back to the spares, where another piece
            // may take it.
            _item = null!;
            _spares.Give(this);
        }

        protected override bool Step()
        {
            var item = _item;
            // Time is added only for a wait or a curve already under way, so the first step uses
            // none and a bounce without delay begins at its starting point.
            if (_at == 1) _delay -= item.Clock.DeltaTime;
            else if (_at == 3) _u += item.Clock.DeltaTime * _speed;
            if (_at <= 1)
            {
                if (_delay > 0) { _at = 1; return true; }
                _waveSpeed = EliminateMotionConfig.Instance.waveSpeed;
                _s = 0;
                _at = 2;
            }
            // Loops so that a finished curve leads straight into the next within the same frame,
            // without a frame standing still between them.
            while (true)
            {
                if (_at == 2)
                {
                    // a speed of 0 (bounces turned off) would never finish: go straight to rest
                    if (!(_s < 3 && _waveSpeed > 0)) break;
                    // Neighbouring curves share an end point: they use points 0-1-2, 2-3-4 and
                    // 4-5-6.
                    Vector3 a = _p[2 * _s], b = _p[2 * _s + 1], c = _p[2 * _s + 2];
                    // Longer curves take longer. With distances adding up to 1 and a wave speed of
                    // 4, the speed is 2 and the curve lasts half a second. The added 1 keeps the
                    // divisor above zero when all three points coincide.
                    _speed = _waveSpeed / (Vector3.Distance(a, b) + Vector3.Distance(b, c) + Vector3.Distance(a, c) + 1);
                    _u = 0;
                    _at = 3;
                }
                if (_u < 1)
                {
                    Vector3 a = _p[2 * _s], b = _p[2 * _s + 1], c = _p[2 * _s + 2];
                    // A quadratic Bezier curve: it starts at a and ends at c, while b only pulls
                    // it. Halfway, the weights are a quarter, a half and a quarter.
                    item.waveRoot!.LocalPosition = Vector3.Lerp(Vector3.Lerp(a, b, _u), Vector3.Lerp(b, c, _u), _u);
                    return true;
                }
                _s++;
                _at = 2;
            }
            item.waveRoot!.LocalPosition = _p[6];
            item.waveRoutine = null;
            return false;
        }
    }

    // ---- presentation hooks ----
    public void PlayAnimation(bool prop, bool lockBorn, bool bonusTime)
    {
        if (itemAnimator == null) return;
        // isBornLocked keeps the piece from falling until OnBornLockAnimationDone clears it.
        if (lockBorn) isBornLocked = isAnimating = true;
        itemAnimator.PlayShow(bonusTime ? "bonus_time_prop_show" : prop ? "propshow" : "itemshow");
    }

    public void PlayShineShake() => itemAnimator?.SetShineShake(true);
    public void PlayCellWave() => ItemTypes.Of(itemType).Behaviour?.OnCellWave(this);

    /// <summary>The refused-swap nudge; equal sideways and upward distances give no direction.</summary>
    public EliminateDirection PlaySwitchNudge(Vector3 from, Vector3 to)
    {
        if (!enableSwitch) return EliminateDirection.None;
        float dx = to.X - from.X, dy = to.Y - from.Y;
        var d = dy > 0 && Math.Abs(dy) > Math.Abs(dx) ? EliminateDirection.Up
            : dy < 0 && Math.Abs(dy) > Math.Abs(dx) ? EliminateDirection.Down
            : dx < 0 && Math.Abs(dy) < Math.Abs(dx) ? EliminateDirection.Left
            : dx > 0 && Math.Abs(dy) < Math.Abs(dx) ? EliminateDirection.Right
            : EliminateDirection.None;
        // The state name is built from the enum member, such as "switchDown", so renaming a
        // direction changes which animation is asked for.
        if (d != EliminateDirection.None) itemAnimator?.PlaySwitch("switch" + d);
        return d;
    }

    public void OnClicked()
    {
        itemAnimator?.PlayClick();
        controller?.OnClicked();
        ItemTypes.Of(itemType).Behaviour?.OnClicked(this);
    }

    public void RaiseSortingOrder()
    {
        // Only the first raise stores the order: from 40, two raises give 60 while 40 stays the
        // one to restore.
        if (savedSortingOrder < 0) savedSortingOrder = sortingOrder;
        sortingOrder += 10;
    }

    public void RestoreSortingOrder()
    {
        if (savedSortingOrder > 0) sortingOrder = savedSortingOrder;
    }

    public bool tileHookShown;

    /// <summary>Once a move, through any of its cells: what steps as a move is used (the bulb's colour) hears it once.</summary>
    public void AdvanceOnMove()
    {
        if (canAdvanceOnMove && !isDestroyed) ItemTypes.Of(itemType).Behaviour?.OnMoveUsed(this);
        // Passed on even when this piece's own flag is spent; the controller checks its own flag,
        // so a second cell of the same obstacle has no effect.
        controller?.AdvanceOnMove();
        canAdvanceOnMove = false;
    }

    /// <summary>The end-of-move hook: what folds, grows back or settles does so in its behaviour.</summary>
    public void ToggleFold()
    {
        ItemTypes.Of(itemType).Behaviour?.OnMoveEnd(this);
        controller?.ToggleFold();
    }

    /// <summary>A generator's lid closes when the item it produced is released.</summary>
    public void CloseLid(EliminateItemType source) => ItemTypes.Of(itemType).Behaviour?.OnProductReleased(this, source);

    public void SetTileHook(bool hookOnTop) => SetTileHookParts(hookOnTop);

    // ---- animation events ----
    public void OnDestroyAnimationDone() => Release(true);
    public void OnFallFinishAnimationDone() => itemAnimator?.ResetFall(isFalling);

    public void OnBornLockAnimationDone()
    {
        // A born-locked piece is skipped by falls, so a new gravity pass is needed once it is
        // free.
        isBornLocked = false;
        if (cell != null) manager?.RequestGravityPass(false);
    }

    public void OnBornAnimationDone() => isAnimating = false;

    public void OnSwitchToIdle()
    {
        // Reaching idle doesn't free a piece still locked at birth. The view is switched off only
        // for a piece at rest, since a fall or destruction still needs it.
        isAnimating = isBornLocked;
        if (!isBornLocked && !isFalling && !isDestroyed) itemAnimator?.SetEnabled(false);
    }

    public void OnBubbleChangeShowDone() => manager?.CollectVaryItem(this);

    public void OnGingerBreadShow()
    {
        // Goes through OneTable.Set because a one-element table is shared between pieces: writing
        // into it directly would change them all.
        if (destroyRestrictType.Length > 0) OneTable<EliminateItemType>.Set(ref destroyRestrictType, 0, EliminateItemType.All);
        if (matchInfluence.Length > 0) OneTable<EliminateItemType>.Set(ref matchInfluence, 0, EliminateItemType.All);
    }

    public void OnGingerBreadHide()
    {
        if (destroyRestrictType.Length > 0) OneTable<EliminateItemType>.Set(ref destroyRestrictType, 0, EliminateItemType.None);
        if (matchInfluence.Length > 0) OneTable<EliminateItemType>.Set(ref matchInfluence, 0, EliminateItemType.None);
    }
}

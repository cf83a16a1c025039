/*
 * Takes a piece from a hit to its return to the pool. The hit methods first ask whether the source
 * is accepted, tell the controller, and then let TakeLife lower the life index, wrap it or set
 * isDestroyed. ScheduleRelease next decides whether Release runs at once, after a delay, or is
 * left to the animator's destroy play; pieces merged into a booster skip the life step and are
 * released when their move ends. Release detaches the piece from cell, controller and listeners
 * before recycling it, and acts only when isDestroyed is set and isReleased is not. The rest
 * handles the bubble pair that swaps places in a cell, the flags reset per move and per turn, and
 * clearing a piece for reuse.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Hit entry points, the life step and the release back to the pool.
internal sealed partial class EliminateItem
{
    static bool IsColour(EliminateItemType t) => t is >= EliminateItemType.Match1 and <= EliminateItemType.Match6;

    /// <summary>
    /// The first rule that has an answer wins: a mechanism piece asks its controller's mechanism
    /// and refuses without one, then the type's behaviour may decide, and only when that returns
    /// null does the restriction table count.
    /// </summary>
    public bool AcceptsSource(EliminateItemType source)
    {
        var info = ItemTypes.Of(itemType);
        if (info.Is(ItemTypeFlags.MechanismHits)) return controller?.mechanism?.AcceptsListenerHit(this, source) ?? false;
        if (info.Behaviour?.Accepts(this, source) is { } own) return own;
        var r = At(destroyRestrictType, LifeSlot, EliminateItemType.All);
        if (r == EliminateItemType.All) return true;
        // A restriction of None refuses everything except a colour, and that only while the
        // current life can be dyed.
        if (r == EliminateItemType.None) return IsColour(source) && At(enableDye, lifeIndex, false);
        // A named restriction lets through its own source and the general source All.
        return source == r || source == EliminateItemType.All;
    }

    /// <summary>
    /// Gate shared by the plain, dye and match hits: a piece that is ended, busy, hidden or held
    /// takes no hit, whatever the source.
    /// </summary>
    bool RefusesHit(EliminateItemType source) =>
        isDestroyed || isSwitching || isAnimating || isReacting || !IsActiveObject || isHeld || !AcceptsSource(source);

    /// <summary>One plain hit per wave id between turn resets; -1 is never refused as a repeat.</summary>
    public bool Hit(bool silent, int waveId, EliminateItemType source)
    {
        if (RefusesHit(source)) return false;
        if (waveId != -1 && hitWaveIds.Contains(waveId)) return false;
        // Recorded before the listener and the life step run, so a hit of the same wave coming
        // back through them is refused.
        hitWaveIds.Add(waveId);
        // The controller is told before the life is taken, so it sees the piece with its old life
        // index.
        controller?.OnListenerHit(source, this, waveId);
        TakeLife(silent, true, DestroyDelay);
        return true;
    }

    /// <summary>
    /// Has its own gate, which does not look at isHeld, and neither reads nor records wave ids.
    /// </summary>
    public bool ExchangeHit(bool silent, int waveId)
    {
        if (isDestroyed || isSwitching || isAnimating || isReacting || !IsActiveObject || !AcceptsSource(EliminateItemType.Exchange)) return false;
        controller?.OnListenerHit(EliminateItemType.Exchange, this, waveId);
        TakeLife(silent, false, DestroyDelay);
        return true;
    }

    public bool DyeHit(bool silent, int waveId, bool releaseAtOnce, EliminateItemType source, float delay)
    {
        if (RefusesHit(source)) return false;
        controller?.OnListenerHit(source, this, waveId);
        // Tested before the life step because lifeIndex may change in it; the life being taken
        // decides whether the hit dyes.
        if (At(enableDye, lifeIndex, false))
        {
            TakeLife(silent, false, delay);
            // Follows the life step, so the dye lands on the slot and look of the life just
            // reached and is not overwritten by them.
            ApplyDye(source);
            manager?.PlaySound("DyeBagDyeing", Position);
        }
        else
        {
            TakeLife(silent, releaseAtOnce, delay);
            dyeType = EliminateItemType.None;
        }
        return true;
    }

    public void ApplyDye(EliminateItemType colour)
    {
        if (!IsColour(colour)) return;
        dyeType = colour;
        // The enum number serves as a one-based index: a colour numbered 3 gives DyeOnlyBag1 + 2,
        // dyeFills[2] and dyeSprites[2]. Slots beyond the end of a table are skipped.
        int c = (int)colour;
        if (LifeSlot >= 0 && LifeSlot < targetType.Length) OneTable<EliminateItemType>.Set(ref targetType, LifeSlot, EliminateItemType.DyeOnlyBag1 + (c - 1));
        PlaySpineState(c, false);
        if (c - 1 < dyeFills.Length) dyeFills[c - 1]?.SetActive(true);
        itemAnimator?.PlayLifeState("life_change");
        if (c - 1 < dyeSprites.Length && dyeSprites[c - 1] != null) ShowSprite(dyeSprites[c - 1]);
        manager?.RequestChecksAfterItem();
    }

    public bool MatchHit(bool silent, GridCell? syntheticCell, int waveId)
    {
        // Uses the general source All, so a piece limited to one particular source still takes
        // part in a match.
        if (RefusesHit(EliminateItemType.All)) return false;
        wasMatchHit = true;
        dyeType = EliminateItemType.None;
        // Pieces that do not gather into a booster take the ordinary life step, and DyeHit's
        // answer becomes the result.
        if (!enableSyntheticMove) return DyeHit(silent, waveId, true, EliminateItemType.None, DestroyDelay);
        // Marked as ended before the move begins, so no further hit can take the piece on its way;
        // no life step runs on this path and the controller gets no hit.
        isDestroyed = true;
        DropReplacement();
        if (baseSortingOrder > 0 && syntheticCell != null && cell != null)
            sortingOrder = baseSortingOrder - Math.Max(Math.Abs(syntheticCell.wIndex - cell.wIndex), Math.Abs(syntheticCell.hIndex - cell.hIndex));
        var target = syntheticCell?.GameObject.WorldPosition ?? Position;
        // as MatchMoveRoutine, on a run the piece keeps: every piece of a made booster moves in this way
        bool moving = syntheticCell != null && syntheticCell != cell;
        PieceRuns.Of(Host).moves.Take().Start(this, target, moving);
        return true;
    }

    /// <summary>Moves the piece into the new booster's cell (when it moves at all), then lets it go.</summary>
    internal sealed class MatchMove : KeptRun
    {
        EliminateItem _item = null!;
        SpareRuns<MatchMove> _spares = null!;
        Vector3 _start, _target;
        bool _moving, _first;
        float _t;

        internal void Start(EliminateItem item, Vector3 target, bool moving)
        {
            _item = item;
            // Remembered at the start, so that Clear can hand the run back after letting go of the
            // piece.
            _spares = PieceRuns.Of(item.Host).moves;
            _start = item.Position;
            _target = target;
            _moving = moving;
            _t = 0;
            _first = true;
            RunShared(item);
        }

        protected override bool Step()
        {
            var item = _item;
            // The first step adds no time, matching the iterator below, which yields before it
            // advances. With a speed of 4 and frames of 0.125 s, t is 0, then 0.5, then 1: the
            // piece is drawn at the start, then halfway, then released.
            if (!_first) _t += item.Clock.DeltaTime * EliminateMotionConfig.Instance.syntheticSpeed;
            _first = false;
            if (_t >= 1)
            {
                // The order was lowered for the move, so it is put back before the object goes to
                // the pool.
                if (item.baseSortingOrder > 0) item.sortingOrder = item.baseSortingOrder;
                item.Release(false);
                return false;
            }
            if (_moving) item.Position = _start + (_target - _start) * _t;
            return true;
        }

        protected override void Clear()
        {
            // Dropping the reference keeps a spare run from holding on to a piece that has gone
            // back to the pool.
            _item = null!;
            _spares.Give(this);
        }
    }

    public IEnumerator<object?> MatchMoveRoutine(Vector3 target, bool moving)
    {
        var start = Position;
        float t = 0;
        while (true)
        {
            if (t >= 1)
            {
                if (baseSortingOrder > 0) sortingOrder = baseSortingOrder;
                Release(false);
                yield break;
            }
            if (moving) Position = start + (target - start) * t;
            yield return null;
            t += Clock.DeltaTime * EliminateMotionConfig.Instance.syntheticSpeed;
        }
    }

    /// <summary>One life step: down a life, wrap a looping piece, or destroy and schedule the release.</summary>
    public void TakeLife(bool silent, bool releaseAtOnce, float delay)
    {
        // A true result means the hit was used up by the train step, so no life is lost and none
        // of the flags below are set.
        if (AdvanceTrain()) return;
        lostLifeThisTurn = lostLifeThisMove = true;
        bool wrapped = false;
        // lifeIndex counts down and 0 is the last life. From index 2, three hits give 1, 0 and
        // destroyed; a looping piece with three lives goes back to 2 on the third hit instead.
        if (lifeIndex > 0)
        {
            SetLifeIndex(lifeIndex - 1);
            PlaySpineLife(lifeIndex, animating: true, force: false);
            if (!silent) PlayLifeState("life_change");
        }
        else if (enableLifeLoop)
        {
            wrapped = true;
            SetLifeIndex(totalLifeCount - 1);
            // Passed by reference, so the type's behaviour can lengthen the wait before the props
            // are handed out.
            float propDelay = 0;
            ItemTypes.Of(itemType).Behaviour?.OnLifeWrap(this, ref propDelay);
            manager?.DelayMysteryBagProps(this, propDelay);
            // A looping piece stays on the board, so its goal is counted here at each wrap and not
            // only on release.
            if (destroyTargetType != EliminateItemType.None) manager?.CollectTargetItem(this, destroyTargetType, false);
            PlayLifeState("life_change");
        }
        else
        {
            isDestroyed = true;
            PlaySpineLife(0, animating: true, force: true);
            if (!silent) PlayLifeState("destroy");
            DropReplacement();
        }
        ShowLifeParts(lifeIndex, wrapped);
        // silent goes by reference: a behaviour may change it, and the changed value then picks
        // the release path below.
        AfterLifeStep(ref silent);
        ScheduleRelease(silent, releaseAtOnce, delay);
    }

    void AfterLifeStep(ref bool silent)
    {
        if (ItemTypes.Of(itemType).Behaviour is not { } behaviour) return;
        behaviour.AfterLifeStep(this, ref silent);
        // Read after the behaviour's own step, and skipped for a piece without a manager.
        if (isDestroyed && manager is { } m) behaviour.OnDestroyed(this, m);
    }

    void ScheduleRelease(bool silent, bool releaseAtOnce, float delay)
    {
        // The cases are tried in order: release at once, silent end, end through the animator,
        // plain end. Except for the sprite and life update in the animator case, a piece that
        // still has lives falls through with nothing scheduled.
        if (releaseAtOnce && isDestroyed) { Release(false); return; }
        if (silent && isDestroyed)
        {
            // Only a piece that does not fly to a goal may linger for its spine animation after a
            // silent end.
            bool allowDelayed = GetFlyType() == EliminateTargetFlyType.None;
            if (!IsActiveObject) Release(allowDelayed);
            else StartDestroyLater(delay, allowDelayed);
            return;
        }
        if (itemAnimator != null)
        {
            itemAnimator.SetLife(lifeIndex);
            if (isDestroyed && !enableLifeLoop)
            {
                // A hidden piece is released here at once, and a visible one only has its destroy
                // play started; no timed release is scheduled for it in this method.
                if (!IsActiveObject) { Release(false); return; }
                if (enableDelayRelease) itemAnimator.PlayDestroyAfter(delay);
                else itemAnimator.PlayDestroy();
            }
            // With oneType set, one sprite serves for the whole life range, so slot 0 is used in
            // place of the life index.
            var sprite = oneType ? At(lifeSprites, 0, null) : At(lifeSprites, lifeIndex, null);
            if (sprite != null) ShowSprite(sprite);
            return;
        }
        if (!isDestroyed) return;
        if (!IsActiveObject) Release(true);
        else StartDestroyLater(delay, true);
    }

    /// <summary>Starts <see cref="DestroyLater"/> on a kept run: a cascade ends many pieces late, and pooled pieces end again and again.</summary>
    void StartDestroyLater(float delay, bool allowDelayed) => PieceRuns.Of(Host).destroys.Take().Start(this, delay, allowDelayed);

    /// <summary><see cref="DestroyLater"/> as a kept run: stepped as the iterator is, one frame a step.</summary>
    internal sealed class DestroyRun : KeptRun
    {
        EliminateItem _item = null!;
        SpareRuns<DestroyRun> _spares = null!;
        float _delay;
        bool _allowDelayed, _begun;

        internal void Start(EliminateItem item, float delay, bool allowDelayed)
        {
            _item = item;
            _spares = PieceRuns.Of(item.Host).destroys;
            _delay = delay;
            _allowDelayed = allowDelayed;
            _begun = false;
            RunShared(item);
        }

        protected override bool Step()
        {
            var item = _item;
            // The first step only checks and takes no time off, so a delay of zero or less
            // releases on that step. With 0.25 s and frames of 0.1 s, the steps see 0.25, 0.15,
            // 0.05 and -0.05, and the fourth releases.
            if (!_begun)
            {
                _begun = true;
                // The two names differ: isDestroyed is the piece's end in the game, set by hits,
                // while IsDestroyed is tested as a reason to leave the object alone. The run ends
                // without a release unless the first is set, the second is not, and the object is
                // active.
                if (item.IsDestroyed || !item.isDestroyed || !item.GameObject.ActiveInHierarchy) return false;
            }
            else _delay -= item.Clock.DeltaTime;
            if (_delay > 0) return true;
            item.Release(_allowDelayed);
            return false;
        }

        protected override void Clear()
        {
            _item = null!;
            _spares.Give(this);
        }
    }

    public IEnumerator<object?> DestroyLater(float delay, bool allowDelayed)
    {
        if (IsDestroyed || !isDestroyed || !GameObject.ActiveInHierarchy) yield break;
        while (delay > 0) { yield return null; delay -= Clock.DeltaTime; }
        Release(allowDelayed);
    }

    /// <summary>The end of a destroyed piece: it leaves cell, controller and listeners and goes back to the pool.</summary>
    public void Release(bool allowDelayed)
    {
        // Inactive pieces are released too (a destroyed piece hidden meanwhile would otherwise never
        // go back), and so are pieces never set up in a cell; isReleased keeps a second release from
        // recycling twice.
        if (IsDestroyed || !isDestroyed || isReleased) return;
        // Comes first because the steps below reach the manager through this field, and the cell
        // it is learned from is cleared later.
        BindManagerFromCell();
        // Read while the cell is still linked; recycling sets it to null.
        bool pageInactive = cell?.page is { IsActive: false };
        // Must precede the start of the delayed release further down, which would otherwise be
        // stopped along with the rest.
        StopAllRoutines();
        waveRoutine = trainRoutine = bulbRoutine = restrictRoutine = stripeRoutine = null;
        DetachListeners();
        DetachFromController();
        UnregisterTargetListener();
        foreach (var fill in dyeFills) fill?.SetActive(false);
        RestoreSortingOrder();
        var from = cell;
        from?.RemoveItem(this, true);
        // Reported after the piece has left its cell, so the manager finds the slot without it.
        manager?.OnItemDestroyed(this);
        // A piece on an inactive page is still handed back to the pool, so nothing is leaked.
        if (!pageInactive && enableDelayRelease && allowDelayed && itemAnimator is { HasSpine: true })
        {
            // The routine recycles the piece later, while the flags are set now, so another
            // Release in the meantime returns at the guard. The goal is not collected here either:
            // the routine does that itself.
            StartRoutine(DelayedReleaseRoutine(1f));
            skipEliminationCount = true;
            isSetUp = false;
            isReleased = true;
            return;
        }
        if (destroyTargetType != EliminateItemType.None) manager?.CollectTargetItem(this, destroyTargetType, false);
        RecycleWithPartner();
        // Written after the recycling, so these are the values the piece rests with in the pool.
        skipEliminationCount = true;
        isSetUp = false;
        isReleased = true;
    }

    /// <summary>A piece placed without being set up in its cell learns its controller from the cell.</summary>
    void BindManagerFromCell() => manager ??= cell?.manager ?? cell?.page?.Manager;

    void RecycleWithPartner()
    {
        // The mask call gets the piece while its cell is still known, so it has to stay ahead of
        // the line that clears the cell.
        EliminateGridMask.Show(this);
        RecyclePartner();
        cell = null;
        itemAnimator?.OnRecycle();
        RecycleObject(this);
    }

    void RecyclePartner()
    {
        if (replacementItem == null) return;
        // The partner does not pass through Release: it leaves its cell and is recycled, but no
        // goal is collected and no destruction is reported for it.
        var partner = replacementItem;
        partner.cell?.RemoveItem(partner, true);
        if (replacementVisual != null) RecycleVisual(replacementVisual);
        if (partner.replacementVisual != null) RecycleVisual(partner.replacementVisual);
        // Cuts the link back to this piece, so that neither pooled object still points at the
        // other.
        partner.replacementItem = null;
        partner.isSetUp = false;
        partner.isReleased = true;
        partner.cell = null;
        RecycleObject(partner);
        replacementItem = null;
    }

    void RecycleVisual(GameObject visual)
    {
        // Without a manager there is no pool to return to, so the object is destroyed outright.
        if (manager != null) manager.RecycleToPoolRoot(visual, true);
        else visual.Destroy();
    }

    void RecycleObject(EliminateItem piece)
    {
        if (piece.IsDestroyed) return;
        if (manager != null) manager.RecycleItemObject(piece.GameObject, piece, piece.itemType);
        else piece.GameObject.Destroy();
    }

    public IEnumerator<object?> DelayedReleaseRoutine(float delay)
    {
        // Announces the outstanding collection before waiting; the matching CollectTargetItem call
        // passes true to mark that it was announced. Both depend on the same condition, so change
        // them together.
        if (destroyTargetType != EliminateItemType.None) manager?.AddPendingCollect();
        // Ends when the spine animation stops or the delay runs out, whichever comes first.
        while (delay > 0 && (itemAnimator?.IsSpineAnimating ?? false)) { yield return null; delay -= Clock.DeltaTime; }
        if (destroyTargetType != EliminateItemType.None) manager?.CollectTargetItem(this, destroyTargetType, true);
        RecycleWithPartner();
    }

    /// <summary>
    /// Strips the remaining lives without asking AcceptsSource, telling the controller once per
    /// life. From index 2 it hears two hits in the loop and one after it, unless the type is
    /// flagged NoLastHit.
    /// </summary>
    public bool DestroyOutright(int waveId, float delay)
    {
        if (isDestroyed) return false;
        while (lifeIndex > 0 && !isDestroyed)
        {
            controller?.OnListenerHit(EliminateItemType.All, this, waveId);
            int before = lifeIndex;
            TakeLife(silent: false, releaseAtOnce: false, -1);
            // A step that did not lower the index, such as one used up by a train, would repeat
            // forever, so the loop gives up.
            if (lifeIndex >= before) break;
        }
        if (!ItemTypes.Of(itemType).Is(ItemTypeFlags.NoLastHit))
            controller?.OnListenerHit(EliminateItemType.All, this, waveId);
        if (!isDestroyed) TakeLife(silent: false, releaseAtOnce: false, delay);
        // Forces the end even when the last step wrapped a looping piece or was used up by a
        // train; Release refuses a piece without this flag.
        isDestroyed = true;
        if (delay < 0) Release(false);
        return true;
    }

    /// <summary>
    /// Skips the life step, so the controller hears of no hit and the behaviour's life callbacks do
    /// not run; the release follows at once, without waiting for the spine.
    /// </summary>
    public void DestroySilently()
    {
        isDestroyed = true;
        PlaySpineLife(0, animating: true, force: true);
        Release(false);
    }

    public void DestroyAsCollected()
    {
        BindManagerFromCell();
        ItemTypes.Of(itemType).Behaviour?.OnCollected(this);
        // Has to be set before the delayed run takes its first step, which gives up on a piece
        // that is not marked as ended.
        isDestroyed = true;
        StartDestroyLater(DestroyDelay, false);
    }

    // ---- bubble pair ----
    public void SetReplacement(GameObject? visual, EliminateItem? partner, bool skip)
    {
        // Sets this side of the pair only; the partner's link and visual need their own call on
        // the partner.
        replacementItem = partner;
        replacementVisual = visual;
        if (visual != null && waveRoot != null)
        {
            visual.SetParent(waveRoot);
            visual.LocalPosition = Vector3.Zero;
            visual.LocalRotation = 0;
            visual.LocalScale = Vector3.One;
        }
        // Makes the next DropBubbleItem do nothing except clear the flag, so exactly one swap is
        // held back.
        skipNextReplacementDrop = skip;
    }

    public bool HasReplacement() => replacementItem != null;

    public void DropBubbleItem()
    {
        if (skipNextReplacementDrop) { skipNextReplacementDrop = false; return; }
        var partner = replacementItem;
        if (partner == null || cell == null) return;
        // Kept in a local because the removal two lines down may clear this piece's cell, and the
        // partner still has to be placed there.
        var c = cell;
        partner.GameObject.SetActive(true);
        // The slot is emptied before the partner moves in; this piece is only taken out, not
        // ended, and stays linked so that it can swap back.
        c.RemoveItem(this, false);
        c.PlaceItem(partner, initForCell: false, resetTransform: true, refreshState: true);
        replacementVisual?.SetActive(false);
        partner.replacementVisual?.SetActive(true);
        itemAnimator?.PlayBubbleHide();
        partner.itemAnimator?.PlayBubbleShow();
        manager?.PlaySound("BubbleMachineBubbleDrop", Position);
        // a piece wrapped away mid-fall stops falling: its fall ends with it hidden, and it may come back
        isFalling = false;
        GameObject.SetActive(false);
    }

    public void DropReplacement()
    {
        if (replacementItem == null) return;
        // The bubble machine is told while the pair is still linked; RecyclePartner then clears
        // replacementItem.
        manager?.ReactBubbleMachine(this);
        replacementVisual?.SetActive(false);
        RecyclePartner();
    }

    // ---- resets ----
    public void ResetForMove()
    {
        // Walks up from the piece through its controllers, so the pieces that drive it are reset
        // as well.
        for (var p = this; p != null; p = p.controller)
        {
            p.grewThisMove = p.lostLifeThisMove = p.lostLifeThisTurn = false;
            p.canAdvanceOnMove = true;
            ItemTypes.Of(p.itemType).Behaviour?.OnMoveReset(p);
        }
    }

    public void ResetForTurn()
    {
        // Stops at the first inactive or ended piece, and controllers above that one are not reset
        // through this call.
        for (var p = this; p != null && p.IsActiveObject && !p.isDestroyed; p = p.controller)
        {
            ItemTypes.Of(p.itemType).Behaviour?.OnTurnReset(p);
            if (p.replacementItem != null) p.DropBubbleItem();
            // Lets a wave id used last turn hit again. The field is used directly since it may
            // still be null.
            p._hitWaveIds?.Clear();
            p.lostLifeThisTurn = false;
        }
    }

    public void OnTargetFreshed(EliminateItemType type)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        ItemTypes.Of(itemType).Behaviour?.OnGoalRefreshed(this, type);
    }

    /// <summary>Breaks at once with its effect and cue (a goal it waited for was met).</summary>
    public void FinishByGoal(string particle, string cue)
    {
        // The effect and cue take Position before Release hands the piece back.
        manager?.SpawnParticle(particle, Position);
        manager?.PlaySound(cue, Position);
        isDestroyed = true;
        Release(false);
    }

    public IEnumerator<object?> SetDestroyRestrictLater(EliminateItemType type, bool delayed)
    {
        if (delayed) yield return new WaitForSeconds(0.6f);
        // Changes slot 0 only, and a piece without a restriction table is left as it is.
        if (destroyRestrictType.Length > 0) OneTable<EliminateItemType>.Set(ref destroyRestrictType, 0, type);
        restrictRoutine = null;
        manager?.RefreshUIPropPrompts();
    }

    /// <summary>Called by the controller before the object returns to the pool.</summary>
    public void ResetVisuals()
    {
        itemAnimator?.OnRecycle();
        StopAllRoutines();
        // a piece waiting in the pool needs no run: the spares then cover a page's falls, however many copies wait
        if (fallRun is { IsFree: true } run) { fallRun = null; run.Move.KeepSpareRun(run); }
    }

    protected override void OnDestroy()
    {
        // Marks activity as changed, since a destroyed object stops counting without any
        // deactivation being called here.
        ActivityChanged();
        UnregisterTargetListener();
        // the piece falls no more: its run can carry another's first fall
        if (fallRun is { } run) { fallRun = null; run.Move.KeepSpareRun(run); }
    }
}

internal sealed partial class EliminateItem
{
    /// <summary>
    /// Back to what the template builds, for a piece kept from an ended level: no routines, no cell,
    /// no callbacks, the look and state machine at rest, every runtime field at its start value.
    /// </summary>
    internal void ResetForReuse()
    {
        StopAllRoutines();
        waveRoutine = trainRoutine = bulbRoutine = restrictRoutine = stripeRoutine = null;
        // Done while itemAnimator is still set; the field is cleared further down, after which the
        // look could not be reset from here.
        if (itemAnimator is EliminateItemView view) view.ResetForReuse(); else itemAnimator?.OnRecycle();
        EliminateMessager.ClearCallbacksIn(GameObject);
        cell = null;
        // Dropped without going to the spares, unlike in ResetVisuals and OnDestroy.
        fallRun = null;
        lostLifeThisMove = false;
        // the template's values: the look is bound again, and the order given, when it is next set up
        waveRoot = showObject = null;
        itemAnimator = null;
        sortingOrder = 0;
        // Below zero means no order has been given: the moves into a booster adjust or restore the
        // order only when the base is above 0.
        baseSortingOrder = -100000;
        skipEliminationCount = true;
        isSetUp = false;
        manager = null;
    }
}

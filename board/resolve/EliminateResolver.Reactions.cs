/*
 * Fires boosters by turning a reaction record into blasts, missiles or colour-ball effects and
 * reporting when they end. ReactBooster handles a swap at once, next to an optional match.
 * ReactBoosters starts one BoosterReactionRoutine per booster that can be hit; that routine waits,
 * checks the piece again and dispatches on reactType. Effects report through ComboJoinCounter, so
 * the caller's callback waits for the last part, and a batch counts those callbacks down in turn.
 * FireBoosterInPlace is a separate path with no callback, for a booster set off in its own cell.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Booster reaction dispatch: one reaction or a batch, their waits, the combinations made of several
// single effects, and completion.
internal sealed partial class EliminateResolver
{
    /// <summary>Counts finished parts of a combination; done runs once all parts have reported.</summary>
    sealed class ComboJoinCounter
    {
        /// <summary>
        /// parts has to be set before the first part starts, because a part may report at once. The
        /// default of 1 suits single effects; a cross sets 2, so its first report does nothing and
        /// its second runs onDone.
        /// </summary>
        public int finished, parts = 1;
        public Action? onDone;
        public void OnPartDone()
        {
            // Tested for equality, so a report beyond the expected number does not run onDone
            // again.
            if (++finished == parts) onDone?.Invoke();
        }
    }

    /// <summary>
    /// Counts down the unfinished boosters of a batch. remaining must hold the full number before
    /// the first one starts, or an early finish would reach zero too soon.
    /// </summary>
    sealed class BoosterBatchCounter
    {
        public int remaining;
        public Action? onDone;
        public void OnOneDone()
        {
            if (--remaining == 0) onDone?.Invoke();
        }
    }

    /// <summary>
    /// The kinds whose exchangeTypes are reserved before the routine's wait; ruinBall is not among
    /// them.
    /// </summary>
    static bool IsColourBallKind(EliminateReactType k) =>
        k is EliminateReactType.exchangeBall or EliminateReactType.missleBall or EliminateReactType.lineBall or EliminateReactType.bombBall;

    static bool IsGone(EliminateItem? item) => item == null || item.IsDestroyed || item.isDestroyed || !item.GameObject.ActiveInHierarchy;

    /// <summary>A booster swapped onto a plain piece that also made a match: the match resolves, then the booster fires.</summary>
    public void ReactBooster(EliminateReactInfo info, EliminateReactInfo? pendingMatch, Action? done)
    {
        var prop = info.propItem;
        if (manager == null || prop == null || prop.IsBusy())
        {
            // The booster cannot fire, so the match carries done instead, and without a match it
            // runs at once: the caller hears back either way.
            if (pendingMatch != null) ResolveMatch(pendingMatch, false, done);
            else done?.Invoke();
            return;
        }
        // Set before Pending runs, so the match resolves with the booster already marked.
        prop.MarkReacting();
        // The match gets no callback here: done belongs to the booster's effect and does not wait
        // for the match.
        void Pending() { if (pendingMatch != null) ResolveMatch(pendingMatch, false, null); }
        switch (info.reactType)
        {
            case EliminateReactType.missle: Pending(); ReactMissile(info, false, done); break;
            case EliminateReactType.horizon: Pending(); ReactHorizon(info, done); break;
            case EliminateReactType.vertical: Pending(); ReactVertical(info, done); break;
            case EliminateReactType.bomb: Pending(); ReactBomb(info, shake: true, grass: false, -1, done); break;
            case EliminateReactType.exchangeBall:
                // The ball is handed Pending instead of having it run here, and its colours are
                // reserved before it starts.
                ReserveColours(info, true);
                StartExchangeBall(info, Pending, done);
                break;
            default:
                // A kind with no effect here takes its mark back, lets the match resolve and
                // reports at once; the return skips the score.
                prop.isReacting = false;
                Pending();
                done?.Invoke();
                return;
        }
        manager.AddReactionScore(info.reactType, true);
    }

    /// <summary>Fires a batch: boosters that can be hit fire, each after a random delay up to the maximum; callback once all are done.</summary>
    public void ReactBoosters(List<EliminateReactInfo> reactions, float maxDelay, Action? callback)
    {
        var batch = new BoosterBatchCounter { onDone = callback };
        // Boosters are judged and counted in a first pass, before any routine starts. With three
        // reactions of which one cannot be hit, remaining is 2 and the second report runs the
        // callback.
        var live = new bool[reactions.Count];
        for (int i = 0; i < reactions.Count; i++)
            if (reactions[i].propItem?.CanBeHit(EliminateItemType.All) == true) { live[i] = true; batch.remaining++; }
        // With nothing to fire, or an empty list, the callback runs now and the loop below starts
        // nothing.
        if (batch.remaining == 0) callback?.Invoke();
        for (int i = 0; i < reactions.Count; i++)
        {
            // -1 skips both waits in the routine, the one for the delay and the one for falling. A
            // delay is drawn even for entries that will not fire.
            float delay = maxDelay > 0f ? Rng.Range(0f, maxDelay) : -1f;
            if (live[i]) StartRoutine(StartBoosterReaction(delay, reactions[i], fromColourBall: false, noChain: false, -1, batch.OnOneDone));
        }
    }

    public IEnumerator<object?> StartBoosterReaction(float delay, EliminateReactInfo info, bool fromColourBall, bool noChain, int wave, Action? onDone) =>
        BoosterReactionRoutine(delay, info, fromColourBall, noChain, wave, onDone);

    /// <summary>
    /// Each exit before the dispatch calls onDone itself, so a batch still counts a booster that
    /// dropped out; once an effect has started, the join reports instead.
    /// </summary>
    IEnumerator<object?> BoosterReactionRoutine(float delay, EliminateReactInfo info, bool fromColourBall, bool noChain, int wave, Action? onDone)
    {
        var join = new ComboJoinCounter { onDone = onDone };
        var kind = info.reactType;
        if (IsColourBallKind(kind)) ReserveColours(info, true);
        var prop = info.propItem;
        // Remembered here because the loop uses delay up. A delay of 0.05 with frames of 0.02 s
        // runs 0.03, 0.01, -0.01 and so waits three frames.
        bool waited = delay > 0f;
        while (delay > 0f)
        {
            delay -= Clock.DeltaTime;
            // Raised in every waiting frame, so the flags hold even if they are cleared between
            // frames.
            bonusReactionRunning = targetFlying = true;
            yield return null;
            if (IsGone(prop)) { onDone?.Invoke(); yield break; }
        }
        // Only a booster that had a delay also waits for its fall to end; one without a delay goes
        // straight on.
        while (waited && prop is { isFalling: true })
        {
            bonusReactionRunning = targetFlying = true;
            yield return null;
            if (IsGone(prop)) { onDone?.Invoke(); yield break; }
        }
        if (prop == null || manager == null) { onDone?.Invoke(); yield break; }
        // The earlier mark and the lock come off before CanBeHit is asked, and the mark returns
        // only once the booster may fire.
        prop.EndReacting();
        prop.Unlock();
        if (!prop.CanBeHit(EliminateItemType.All)) { targetFlying = true; onDone?.Invoke(); yield break; }
        prop.MarkReacting();
        var mix = info.mixItem;
        if (mix != null) mix.isReacting = false;
        // Bonus time may have run out during the wait: the booster is unmarked and reported
        // without firing.
        if (manager.IsBonusTime && manager.IsBonusTimeOver()) { prop.EndReacting(); onDone?.Invoke(); yield break; }
        // The swap partner takes its hit here, except for a plain exchangeBall.
        if (kind != EliminateReactType.exchangeBall) HitItem(mix);
        // Read before the effects hit the booster; the line bomb still needs row and column after
        // its wait.
        var cell = prop.GetCell();
        int row = cell?.hIndex ?? 0, column = cell?.wIndex ?? 0;
        join.finished = 0;
        switch (kind)
        {
            case EliminateReactType.missle or EliminateReactType.horizonMissle or EliminateReactType.verticalMissle or EliminateReactType.bombMissle:
                ReactMissile(info, fromColourBall, join.OnPartDone);
                break;
            case EliminateReactType.trippleMissle:
                ReactMissileCombo(info, join.OnPartDone);
                manager.ShakeScreen(ScreenShakeType.TrippleMissle, camera: true, vibrate: true);
                break;
            case EliminateReactType.horizon: ReactHorizon(info, join.OnPartDone); break;
            case EliminateReactType.vertical: ReactVertical(info, join.OnPartDone); break;
            case EliminateReactType.cross:
                // The row and the column report separately. The column is fired from the stored
                // row and column, not through the booster.
                join.parts = 2;
                ReactHorizon(info, join.OnPartDone);
                BlastVerticalLine(row, column, playSound: true, grass: false, join.OnPartDone);
                break;
            case EliminateReactType.bomb: ReactBomb(info, !fromColourBall, false, wave, join.OnPartDone); break;
            case EliminateReactType.bigBomb: BlastTwoBombs(info, join.OnPartDone); break;
            case EliminateReactType.lineBomb:
            {
                // Three rows and three columns, each reporting once. Lines off the board count
                // too: in row 0 the join also needs the report for row -1.
                join.parts = 6;
                // False when the partner is missing or has no cell, and then the columns fire
                // first.
                bool sameRow = mix?.GetCell() is { } mc && mc.hIndex == row;
                prop.EndReacting();
                // Kept from before the hit, because the coins are released there afterwards.
                var propPosition = prop.Position;
                if (HitItemInWave(prop, NextWaveId(), true, 0.1f)) ReleaseBonusCoins(1, propPosition);
                manager.ShakeScreen(ScreenShakeType.BombLineReaction, camera: false, vibrate: true);
                manager.PlaySound("LineBomb", CellPosition(row, column), true, 0);
                // the frame this step runs in already counts towards the wait
                float wait = LineBombWait - Clock.DeltaTime;
                while (wait > 0f)
                {
                    yield return null;
                    wait -= Clock.DeltaTime;
                }
                FireLineBombLines(row, column, sameRow, join.OnPartDone);
                manager.ShakeScreen(ScreenShakeType.BombLineReaction, camera: true, vibrate: false);
                break;
            }
            case EliminateReactType.exchangeBall: StartExchangeBall(info, null, join.OnPartDone); break;
            case EliminateReactType.ruinBall:
                StartRoutine(CreateTwoExchangeRoutine(info, RuinChargeSeconds, join.OnPartDone));
                manager.PlayBearMegaReaction();
                break;
            case EliminateReactType.missleBall or EliminateReactType.lineBall or EliminateReactType.bombBall:
                StartExchangeBall(info, null, join.OnPartDone);
                manager.PlayBearMegaReaction();
                break;
            default:
                // No part was started, so onDone is called directly instead of through the join,
                // and no score is added.
                prop.isReacting = false;
                onDone?.Invoke();
                yield break;
        }
        // Added once the effects have started, not when they end. Boosters set off by a colour
        // ball add nothing here.
        if (!fromColourBall) manager.AddReactionScore(kind, !noChain);
        yield return null;
    }

    internal const float LineBombWait = 0.56f;

    /// <summary>Three rows and three columns around the centre; the first line of the second kind plays the cue.</summary>
    void FireLineBombLines(int row, int column, bool sameRow, Action part)
    {
        // Both branches fire the same six lines; only the order and the line with the sound
        // differ. At row 4, column 3, the first fires rows 4, 5, 3 and then columns 4, 3, 2.
        if (sameRow)
        {
            BlastHorizontalLine(row, column, playSound: false, grass: false, part);
            BlastHorizontalLine(row + 1, column, playSound: false, grass: false, part);
            BlastHorizontalLine(row - 1, column, playSound: false, grass: false, part);
            BlastVerticalLine(row, column + 1, playSound: true, grass: false, part);
            BlastVerticalLine(row, column, playSound: false, grass: false, part);
            BlastVerticalLine(row, column - 1, playSound: false, grass: false, part);
        }
        else
        {
            BlastVerticalLine(row, column, playSound: false, grass: false, part);
            BlastVerticalLine(row, column + 1, playSound: false, grass: false, part);
            BlastVerticalLine(row, column - 1, playSound: false, grass: false, part);
            BlastHorizontalLine(row + 1, column, playSound: true, grass: false, part);
            BlastHorizontalLine(row, column, playSound: false, grass: false, part);
            BlastHorizontalLine(row - 1, column, playSound: false, grass: false, part);
        }
    }

    void ReserveColours(EliminateReactInfo info, bool reserved)
    {
        foreach (var colour in info.exchangeTypes)
            if (colour != EliminateItemType.None) manager?.SetColourReserved(colour, reserved);
    }

    /// <summary>A booster reached where it stands (a hit on its cell, or a new item put in its place): it fires and is destroyed.</summary>
    void FireBoosterInPlace(EliminateItem booster)
    {
        if (manager == null || !IsAlive(booster) || booster.GetCell() is not { } cell) return;
        var type = booster.GetItemType();
        // The coins are released only if the final destroy succeeds.
        int coins = type is EliminateItemType.Bomb or EliminateItemType.Exchange ? 2 : 1;
        var position = booster.Position;
        // marked while it fires, so its own blast (or a missile sent back at it) does not set it off again
        booster.MarkReacting();
        switch (type)
        {
            case EliminateItemType.Missle: LaunchMissile(cell, EliminateReactType.missle, false, null); break;
            case EliminateItemType.Vertical: BlastVerticalLine(cell.hIndex, cell.wIndex, playSound: true, grass: false, null); break;
            case EliminateItemType.Horizon: BlastHorizontalLine(cell.hIndex, cell.wIndex, playSound: true, grass: false, null); break;
            case EliminateItemType.Bomb: BlastBomb(cell.hIndex, cell.wIndex, position.X, position.Y, shake: true, grass: false, NextWaveId(), null); break;
            case EliminateItemType.Exchange:
                // Asked for without a partner; any answer other than exchangeBall fires nothing,
                // and the ball is simply destroyed below.
                var reaction = manager.GetSwapReaction(booster, null);
                if (reaction.reactType == EliminateReactType.exchangeBall)
                {
                    ReserveColours(reaction, true);
                    StartExchangeBall(reaction, null, null);
                }
                // The ball's reaction may already have destroyed it, so it is not destroyed or
                // paid for a second time.
                if (booster.isDestroyed) return;
                break;
        }
        // Unmarked only after its effect has started, just before it is destroyed.
        booster.isReacting = false;
        if (booster.DestroyOutright(-1, -1)) ReleaseBonusCoins(coins, position);
    }

    // ---------------------------------------------------------------- missiles

    /// <summary>A missile fires itself: its own hit, then the launch from its cell.</summary>
    public void ReactMissile(EliminateReactInfo info, bool fromColourBall, Action? onDone)
    {
        // A failed own hit or a missing cell launches nothing but still reports, so a waiting join
        // or batch can finish.
        if (!SelfHit(info.propItem, 1, out var cell) || cell == null) { onDone?.Invoke(); return; }
        LaunchMissile(cell, info.reactType, fromColourBall, onDone);
    }
}

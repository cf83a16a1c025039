/*
 * Runs a colour ball's reaction as one routine, ExchangeBallRoutine, from the ball's own hit to
 * the final callback. ShootEveryPiece starts a separate ExchangeShootRoutine per piece, and each
 * of these reports to OnShotLanded, which fills the lists of the shared ExchangeShotState. When
 * pendingShots is back at zero, the plain ball ends in FinishColourBallPieces, while a combination
 * goes through FireConvertedBoosters. Pieces are locked when shot at and unlocked on landing;
 * those kept for the end are locked again until their turn. The main routine's waits raise
 * targetFlying on each frame.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The colour ball: it shoots at every piece of its colours one after another from its cell and, when
// every shot has landed, takes the pieces it reached; combined with a line, bomb or missile it turns
// each of them into such a booster instead and fires them one after another.
internal sealed partial class EliminateResolver
{
    internal const float ExchangeShotGap = 0.06f;
    /// <summary>
    /// Seconds FireConvertedBoosters waits for running reactions, counted from the moment the last
    /// booster has been set off.
    /// </summary>
    internal const float ExchangeTriggerTimeout = 20f;
    /// <summary>
    /// Seconds a shot's effect stays out after landing before it goes back to the pool; the landing
    /// itself does not wait for it.
    /// </summary>
    internal const float ExchangeShotLinger = 3f;

    /// <summary>What the colour ball's routine shares with its shot landings.</summary>
    sealed class ExchangeShotState
    {
        public EliminateResolver resolver = null!;
        /// <summary>
        /// Taken once per ball and shared by its own hit, the hits on covers and the final hits.
        /// </summary>
        public int waveId;
        public EliminateReactInfo info = null!;
        /// <summary>
        /// What the landed shots leave for the end: the locked pieces themselves for the plain
        /// ball, the new boosters for a combination.
        /// </summary>
        public readonly List<EliminateItem> items = new();
        /// <summary>
        /// Grows together with items, so index i means the same piece in both; on low quality a
        /// null keeps the place.
        /// </summary>
        public readonly List<GameObject?> hitEffects = new();
        public readonly List<TargetFlyRecord?> records = new();
        public bool grass;
        /// <summary>
        /// Raised before a shot's routine starts and lowered on landing; the main routine does not
        /// go on before it is zero.
        /// </summary>
        public int pendingShots;
        public GridCell centre = null!;
        /// <summary>
        /// Kept from the start, because the ball itself may be gone when coins and pops need the
        /// place.
        /// </summary>
        public Vector3 centrePosition;
        public GameObject? ballEffect;
        public bool ownHit;
        /// <summary>Pieces shot per colour, for the combination's score pops.</summary>
        public readonly int[] colourCounts = new int[2];

        public void OnShotLanded(EliminateItem piece)
        {
            var r = resolver;
            var m = r.manager!;
            // Comes before every early return: a shot whose piece has vanished or changed must
            // still count as landed, or WaitForShotsToLand would never end.
            pendingShots--;
            m.ShakeScreen(ScreenShakeType.ExchangeHit, camera: true, vibrate: true);
            // Releases the lock ShootEveryPiece took when it fired the shot.
            piece.Unlock();
            var cell = piece.GetCell();
            if (cell == null || piece.IsDestroyed) return;
            if (cell.GetTopCover() is { } cover)
            {
                // the cover takes the hit; the piece under it stays
                r.ExchangeHitWithBookkeeping(cover, waveId, cell);
                return;
            }
            if (cell.IsCovered()) return;
            // The piece may have changed its type while the shot was in the air; one that is no
            // longer of the ball's colours is let go.
            var type = piece.GetItemType();
            if (type != info.exchangeTypes[0] && type != info.exchangeTypes[1]) return;
            if (info.reactType == EliminateReactType.exchangeBall)
            {
                // Holds the piece until FinishColourBallPieces unlocks it. A piece that cannot be
                // locked is left out of the final hit.
                if (!piece.TryLock()) return;
                items.Add(piece);
                piece.PlayShineShake();
                hitEffects.Add(r.LowQuality ? null : r.EffectAt("ef_ex_hit", piece.Position));
                return;
            }
            // Any other combination makes a line booster, with an even chance of horizontal or
            // vertical.
            var boosterType = info.reactType switch
            {
                EliminateReactType.bombBall => EliminateItemType.Bomb,
                EliminateReactType.missleBall => EliminateItemType.Missle,
                _ => r.Rng.Range(0, 2) == 0 ? EliminateItemType.Horizon : EliminateItemType.Vertical,
            };
            var booster = m.CreateItemObject(EliminateConstant.GetItemAssetName(boosterType, m.IsBabyTargetType(boosterType)), boosterType)?.GetComponent<EliminateItem>();
            r.ShowMatchScorePop(boosterType, PositionOf(cell));
            piece.Unlock();
            piece.releasePopSuppressed = true;
            // The piece is collected and removed before the booster takes its cell. Its target
            // record is kept back and sent off only when the booster fires.
            r.CollectConvertedItem(piece, waveId, out var record);
            r.DestroyItem(piece);
            records.Add(record);
            if (booster == null) return;
            booster.GameObject.SetActive(true);
            cell.PlaceItem(booster, initForCell: true, resetTransform: false, refreshState: true);
            booster.PlayShineShake();
            // Keeps the booster locked until FireConvertedBooster reaches it.
            booster.TryLock();
            items.Add(booster);
            hitEffects.Add(r.LowQuality ? null : r.EffectAt("ef_ex_hit", booster.Position));
            if (grass) cell.TryGrowGrass();
        }
    }

    /// <summary>A pooled effect shown at the position, kept by the caller (it goes back to the pool by the caller's hand).</summary>
    GameObject? EffectAt(string name, Vector3 position)
    {
        var go = manager?.CreateEffect(name, false);
        if (go == null) return null;
        go.WorldPosition = position;
        go.SetActive(true);
        return go;
    }

    void Recycle(GameObject? go)
    {
        // Accepts null and effects already destroyed, so callers can pass whatever they kept.
        if (go is { IsDestroyed: false }) manager?.RecycleObject(go);
    }

    /// <summary>A colour-ball hit on one item with its target bookkeeping, cue and flash.</summary>
    bool ExchangeHitWithBookkeeping(EliminateItem item, int wave, GridCell cell)
    {
        // Everything the bookkeeping needs is read before the hit, which can change or destroy the
        // item.
        var type = item.GetTargetType();
        var collector = FindCollectorFor(type);
        bool target = IsOpenTarget(type) || collector != null;
        var fly = item.GetFlyType();
        var itemType = item.GetItemType();
        int life = item.lifeIndex;
        var position = item.Position;
        // A collector gets a record whatever the fly type; without one, the type must be an open
        // target that has a way to fly.
        var record = collector != null || target && fly != EliminateTargetFlyType.None ? TargetFlyRecord.FromItem(item, type, -1f, EliminateItemType.None) : null;
        // When the hit does not take, the record is dropped and nothing is counted, played or
        // flashed.
        if (!item.ExchangeHit(target, wave)) return false;
        if (collector != null) FlyToCollector(record!, collector);
        else if (record != null) FlyTargetsToPanel(new List<TargetFlyRecord> { record }, false);
        else
        {
            SpawnDestroyEffect(item, itemType, life, position, false);
            CountDown(type, -1);
        }
        manager!.PlayItemSound(itemType, position, true, -1);
        cell.FlashBackground();
        return true;
    }

    /// <summary>A piece of the colour not yet picked, drawn at random; null when there is none.</summary>
    public EliminateItem? PickRandomPieceOfType(EliminateItemType colour, bool[,] pickedMask)
    {
        // The board is scanned anew for each shot, so pieces that changed or moved since the last
        // one are seen. The mask belongs to cells, not pieces: a cell once picked is not drawn
        // again, even if another piece now stands there.
        var grid = manager?.GetCells();
        if (grid == null || colour == EliminateItemType.None) return null;
        var candidates = new List<EliminateItem>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (!pickedMask[r, c] && grid[r, c]?.GetExchangeTarget(colour) is { } piece) candidates.Add(piece);
        return candidates.Count == 0 ? null : candidates[Rng.Range(0, candidates.Count)];
    }

    /// <summary>A piece a colour ball turned into a booster is collected as if destroyed (the cell's occupant too).</summary>
    public void CollectConvertedItem(EliminateItem item, int wave, out TargetFlyRecord? record)
    {
        record = null;
        var cell = item.GetCell();
        // Looked up before anything is collected, since collecting destroys the item. The occupant
        // is collected as well only when it is a different, living item.
        var occupant = cell?.GetItem(item.layer);
        if (IsAlive(item)) record = CollectAsConverted(item, wave, cell);
        if (occupant != null && occupant != item && IsAlive(occupant)) record = CollectAsConverted(occupant, wave, cell);
    }

    /// <summary>
    /// Destroys the item and settles what it counted for. A collector is served at once; an open
    /// target that flies is returned as a record for the caller to send; otherwise the item counts
    /// down its target or, with a step bonus of 1 or more, sends those moves off. Null means
    /// nothing is left to send.
    /// </summary>
    TargetFlyRecord? CollectAsConverted(EliminateItem item, int wave, GridCell? cell)
    {
        var type = item.GetTargetType();
        var fly = item.GetFlyType();
        int moves = item.GetStepAdd();
        var itemType = item.GetItemType();
        var position = cell != null ? PositionOf(cell) : item.Position;
        var collector = FindCollectorFor(type);
        float delay = Motion.exchangeBallTargetFlyDelay;
        // Both records are made while the item still exists, before DestroyOutright. At most one
        // of them is set, because the second requires that there is no collector.
        var collectorRecord = collector != null ? TargetFlyRecord.FromItem(item, type, -1f, EliminateItemType.None) : null;
        var later = collector == null && fly != EliminateTargetFlyType.None && IsOpenTarget(type)
            ? TargetFlyRecord.FromItem(item, type, delay, EliminateItemType.None) : null;
        FlyBabyTarget(item, itemType, item.Position, delay);
        item.DestroyOutright(wave, -1);
        if (collectorRecord != null) { FlyToCollector(collectorRecord, collector!); return null; }
        if (later != null) return later;
        if (moves < 1) CountDown(type, -1);
        else FlyStepAdd(position, itemType, moves);
        return null;
    }

    /// <summary>Starts the colour ball's routine: onShotsDone when every shot has landed, onDone at the very end.</summary>
    void StartExchangeBall(EliminateReactInfo info, Action? onShotsDone, Action? onDone) =>
        StartRoutine(CreateExchangeBallRoutine(info, onShotsDone, onDone));

    public IEnumerator<object?> CreateExchangeBallRoutine(EliminateReactInfo info, Action? onShotsDone, Action? onDone) =>
        ExchangeBallRoutine(info, onShotsDone, onDone);

    IEnumerator<object?> ExchangeBallRoutine(EliminateReactInfo info, Action? onShotsDone, Action? onDone)
    {
        // Null when the ball or its cell is gone: shots and onShotsDone are then skipped, but the
        // colours are still released and onDone still runs, so a caller waiting for the end is not
        // left hanging.
        var shots = BeginExchangeBall(info);
        if (shots != null)
        {
            // The steps are iterators passed through frame by frame, so they run strictly one
            // after another within this single routine.
            foreach (var frame in ShootEveryPiece(shots)) yield return frame;
            foreach (var frame in WaitForShotsToLand(shots)) yield return frame;
            EndShots(shots);
            onShotsDone?.Invoke();
            if (info.reactType == EliminateReactType.exchangeBall) FinishColourBallPieces(shots, info.exchangeTypes, shots.centrePosition);
            else foreach (var frame in FireConvertedBoosters(shots)) yield return frame;
        }
        ReserveColours(info, false);
        onDone?.Invoke();
    }

    /// <summary>The ball's own hit, sound, effect and shake; null when the ball or its cell is gone.</summary>
    ExchangeShotState? BeginExchangeBall(EliminateReactInfo info)
    {
        var m = manager;
        var ball = info.propItem;
        var centre = ball?.GetCell();
        if (m == null || ball == null || centre == null) return null;
        var shots = new ExchangeShotState { resolver = this, info = info, centre = centre, centrePosition = PositionOf(centre) };
        m.PlaySound("Exhange", shots.centrePosition, true, 0);
        // the auto-play tester waits for the shots before its next move
        AutoPlayHooks.Active(Host)?.EffectPlayed?.Invoke("effect_exchange");
        shots.waveId = NextWaveId();
        ball.EndReacting();
        // Remembers whether the ball's own hit took, because EndShots pays the coins only in that
        // case.
        shots.ownHit = HitItemInWave(ball, shots.waveId, false, 0.1f);
        shots.ballEffect = EffectAt("ef_ex", shots.centrePosition);
        if (m.IsSuperExchangeMode && shots.ballEffect?.Find("setout_super") is { } super)
        {
            super.SetActive(true);
            shots.ballEffect.Find("setout")?.SetActive(false);
        }
        m.ShakeScreen(ScreenShakeType.ExchangeReaction, camera: true, vibrate: true);
        // Read once at the start; it decides whether grass grows under all the pieces this ball
        // reaches.
        shots.grass = centre.HasGrass();
        // No fixed time would do, as the number of shots is unknown; the lock is renewed during
        // the shots and ended by EndShots.
        centre.UpdateLockTimer(float.MaxValue);
        return shots;
    }

    /// <summary>
    /// One shot at a time at a random piece of the first colour, then of the second after a pause; a falling
    /// piece is passed over uncounted. The ball's cell stays locked meanwhile.
    /// </summary>
    IEnumerable<object?> ShootEveryPiece(ExchangeShotState shots)
    {
        var m = manager!;
        var centre = shots.centre;
        var picked = new bool[Rows, Cols];
        var colours = shots.info.exchangeTypes;
        int colourIndex = 0;
        float twoColourGap = Motion.exchangeBallTwoTypeGap;
        while (true)
        {
            var piece = PickRandomPieceOfType(colours[colourIndex], picked);
            // Taken once at most: when the first colour has run out and a second exists. The
            // second colour's first piece is drawn before the pause, and the pause passes even if
            // none was found.
            if (piece == null && colourIndex == 0 && colours.Length > 1 && colours[1] != EliminateItemType.None)
            {
                colourIndex = 1;
                piece = PickRandomPieceOfType(colours[1], picked);
                while (twoColourGap > 0f)
                {
                    twoColourGap -= Clock.DeltaTime;
                    targetFlying = true;
                    yield return null;
                }
            }
            // The only way out of the loop: no cell outside the mask holds a piece of the current
            // colour.
            if (piece == null) break;
            var cell = piece.GetCell()!;
            picked[cell.hIndex, cell.wIndex] = true;
            // Its cell is already in the mask, so the loop cannot pick the same place for ever;
            // the piece can still be drawn later from the cell it comes to rest in.
            if (piece.isFalling)
            {
                // passed over, and not counted: it is not shot, so it shows in no pop
                targetFlying = true;
                yield return null;
                continue;
            }
            shots.colourCounts[colourIndex]++;
            piece.TryLock();
            // Raised before the routine starts, so a landing can never be counted ahead of its
            // launch.
            shots.pendingShots++;
            StartRoutine(ExchangeShootRoutine(centre, piece, cell, shots));
            // The gap varies by a tenth either way, from 0.054 to 0.066 s. The loop below yields
            // at least once, so no two shots leave in the same frame.
            float wait = ExchangeShotGap * Rng.Range(0.9f, 1.1f);
            do
            {
                centre.UpdateLockTimer(float.MaxValue);
                targetFlying = true;
                yield return null;
                wait -= Clock.DeltaTime;
            } while (wait > 0f);
            m.AddExchangeChargeCount(1);
        }
    }

    IEnumerable<object?> WaitForShotsToLand(ExchangeShotState shots)
    {
        // Has no time-out: it relies on each flight ending in OnShotLanded, which lowers the count
        // on every path.
        while (shots.pendingShots > 0)
        {
            targetFlying = true;
            shots.centre.UpdateLockTimer(float.MaxValue);
            yield return null;
        }
    }

    /// <summary>Every shot has landed: the ball's cell is freed, its coins paid and its effect fades.</summary>
    void EndShots(ExchangeShotState shots)
    {
        shots.centre.UpdateLockTimer(0.02f);
        manager!.RequestShuffleCheck();
        if (shots.ownHit) ReleaseBonusCoins(2, shots.centrePosition);
        StartRoutine(ExchangeFadeRoutine(shots.ballEffect));
    }

    /// <summary>
    /// A combination's end: the boosters the shots made fire one after another, and the routine waits for
    /// them up to its time-out.
    /// </summary>
    IEnumerable<object?> FireConvertedBoosters(ExchangeShotState shots)
    {
        var m = manager!;
        var info = shots.info;
        var colours = info.exchangeTypes;
        var centrePosition = shots.centrePosition;
        // Reactions started and not yet finished. The callback may even run before
        // FireConvertedBooster returns: the count then goes from 0 to -1 and back to 0, which is
        // still right.
        int remaining = 0;
        float shotGap = ExchangeShotGap;
        if (info.reactType == EliminateReactType.bombBall)
        {
            shotGap = Motion.exchangeBallBombTriggerGap;
            m.ShakeScreen(ScreenShakeType.BombExchangeReaction, camera: true, vibrate: true);
        }
        float timeout = ExchangeTriggerTimeout;
        // A wave of its own for the extra bomb blasts of super mode, apart from the wave the shots
        // used.
        int triggerWave = NextWaveId();
        // The numbers shown are the pieces shot at, counted at launch, not the boosters that came
        // of them.
        for (int k = 0; k < 2 && k < colours.Length; k++)
            if (colours[k] != EliminateItemType.None && m.IsPopType(colours[k]) && shots.colourCounts[k] > 0)
                SpawnParticle(EffectScorePop, centrePosition, null, shots.colourCounts[k], colours[k], immediate: false, additionalActive: false, -1);
        for (int i = 0; i < shots.items.Count; i++)
        {
            if (FireConvertedBooster(shots, i, triggerWave, () => remaining--)) remaining++;
            // No gap after the last booster; the wait for running reactions follows directly.
            if (i == shots.items.Count - 1) break;
            float wait = shotGap;
            while (wait > 0f)
            {
                targetFlying = true;
                yield return null;
                wait -= Clock.DeltaTime;
            }
        }
        while (remaining > 0 && timeout > 0f)
        {
            targetFlying = true;
            yield return null;
            timeout -= Clock.DeltaTime;
        }
        // the colours are freed and the reaction reported even when the boosters outlast the wait
        if (remaining > 0) Log.Warn($"colour ball gave up waiting for {remaining} converted booster(s) after {ExchangeTriggerTimeout} s");
    }

    /// <summary>
    /// Sets off the i-th booster a shot made (a super-mode bomb blasts at once as well), frees its hit effect
    /// and sends the goal its converted piece counted for. True when a reaction was started; it calls done when it ends.
    /// </summary>
    bool FireConvertedBooster(ExchangeShotState shots, int i, int triggerWave, Action done)
    {
        var m = manager!;
        var booster = shots.items[i];
        booster.Unlock();
        var cell = booster.GetCell();
        var reaction = m.GetSwapReaction(booster, null);
        // False when the booster has no reaction or has lost its cell; done is then never called,
        // so the caller must not count it.
        bool started = reaction.reactType != EliminateReactType.none && cell != null;
        if (started)
        {
            booster.TryLock();
            if (m.IsSuperExchangeMode && booster.GetItemType() == EliminateItemType.Bomb)
            {
                // The bomb's regular reaction follows after 0.5 s and is the one that calls done;
                // the blast below is extra, comes at once and reports to nobody.
                StartRoutine(StartBoosterReaction(0.5f, reaction, fromColourBall: true, noChain: false, shots.waveId, done));
                var p = PositionOf(cell!);
                BlastBomb(cell!.hIndex, cell.wIndex, p.X, p.Y, false, shots.grass, triggerWave, null);
                HitOtherItemsInCell(booster, false, -1, cell);
            }
            else StartRoutine(StartBoosterReaction(-1f, reaction, fromColourBall: true, noChain: false, shots.waveId, done));
            cell!.page?.RaiseCellDestroyed(cell.hIndex, cell.wIndex);
        }
        // The hit effect and the record are dealt with even when no reaction started, so the
        // effect returns to the pool and the target is still counted.
        if (i < shots.hitEffects.Count) Recycle(shots.hitEffects[i]);
        if (i < shots.records.Count && shots.records[i] is { } record)
        {
            /// <summary>
            /// The collector is looked up again, since the record was made earlier, when the shot
            /// landed and no collector was found.
            /// </summary>
            if (FindCollectorFor(record.targetType) is { } collector) FlyToCollector(record, collector);
            else FlyTargetsToPanel(new List<TargetFlyRecord> { record }, false);
        }
        return started;
    }

    /// <summary>The plain colour ball's end: every reached piece takes its colour-ball hit, then side hits and pops.</summary>
    void FinishColourBallPieces(ExchangeShotState shots, EliminateItemType[] colours, Vector3 centrePosition)
    {
        var m = manager!;
        var records = new List<TargetFlyRecord>();
        var firstCells = new List<GridCell>();
        var secondCells = new List<GridCell>();
        var counts = new Dictionary<EliminateItemType, int>();
        float lockTime = Motion.itemDestroyLockGridFall;
        foreach (var item in shots.items)
        {
            item.Unlock();
            var cell = item.GetCell();
            var itemType = item.GetItemType();
            // A piece that lost its cell takes no hit; its effect is still recycled after the
            // loop.
            if (cell == null) continue;
            var type = item.GetTargetType();
            var collector = FindCollectorFor(type);
            bool target = IsOpenTarget(type) || collector != null;
            var fly = item.GetFlyType();
            int moves = item.GetStepAdd();
            int life = item.lifeIndex;
            var position = item.Position;
            // Made before the hit, like the other values above, because the piece may not exist in
            // the same state afterwards.
            var record = collector != null || target && fly != EliminateTargetFlyType.None ? TargetFlyRecord.FromItem(item, type, -1f, EliminateItemType.None) : null;
            item.releasePopSuppressed = true;
            if (item.ExchangeHit(target, shots.waveId))
            {
                if (collector != null) FlyToCollector(record!, collector);
                else if (record != null) records.Add(record);
                else if (moves < 1)
                {
                    SpawnDestroyEffect(item, itemType, life, position, false);
                    CountDown(type, -1);
                }
                else FlyStepAdd(PositionOf(cell), itemType, moves);
                if (item.enableSecondDestroy && item.isDestroyed) HitOtherItemsInCell(item, false, shots.waveId, cell);
                FlyBabyTarget(item, itemType, position, 0.1f);
                cell.page?.RaiseCellDestroyed(cell.hIndex, cell.wIndex);
                if (shots.grass) cell.TryGrowGrass();
                (itemType == colours[0] ? firstCells : secondCells).Add(cell);
                cell.FlashBackground();
                cell.UpdateLockTimer(lockTime);
                // Only hits that took are counted here, unlike colourCounts, which counts shots.
                counts[itemType] = counts.GetValueOrDefault(itemType) + 1;
            }
            else item.releasePopSuppressed = false;
            if (!LowQuality && itemType is >= EliminateItemType.Match1 and <= EliminateItemType.Match6)
                SpawnParticle("ef_ex_hitend" + (int)itemType, PositionOf(cell));
        }
        foreach (var fx in shots.hitEffects) Recycle(fx);
        if (records.Count > 0) FlyTargetsToPanel(records, false);
        // Neighbours are hit once per colour, after all pieces have had their own hit, so that
        // each call knows the full set of cells of its colour.
        if (firstCells.Count > 0) HitMatchNeighbours(firstCells, shots.info, lockTime, colours[0]);
        if (secondCells.Count > 0 && colours.Length > 1) HitMatchNeighbours(secondCells, shots.info, lockTime, colours[1]);
        for (int k = 0; k < 2 && k < colours.Length; k++)
            if (colours[k] != EliminateItemType.None && m.IsPopType(colours[k]) && counts.GetValueOrDefault(colours[k]) > 0)
                SpawnParticle(EffectScorePop, centrePosition, null, counts[colours[k]], colours[k], immediate: false, additionalActive: false, -1);
    }

    IEnumerator<object?> ExchangeShootRoutine(GridCell from, EliminateItem piece, GridCell to, ExchangeShotState shots)
    {
        manager?.PlaySound("ExchangeShoot", PositionOf(from), true, 0);
        // Read at launch: the effect keeps this colour even if the piece changes during the
        // flight. Types outside Match1 to Match6 have no shot effect, yet the flight takes the
        // same time.
        var type = piece.GetItemType();
        var shot = type is >= EliminateItemType.Match1 and <= EliminateItemType.Match6 ? EffectAt("ef_ex_shoot" + (int)type, PositionOf(from)) : null;
        if (shot != null && manager!.IsSuperExchangeMode && shot.Find("super") is { } super)
        {
            super.SetActive(true);
            shot.Find("normal")?.SetActive(false);
        }
        var offset = PositionOf(to) - PositionOf(from);
        float progress = 0f;
        while (progress < 1f)
        {
            // Progress is a share of the way, so every shot flies 1 / speed seconds whatever the
            // distance; at a speed of 2 that would be 0.5 s.
            progress += Clock.DeltaTime * Motion.exchangeBallShootSpeed;
            if (shot is { IsDestroyed: false }) shot.WorldPosition = PositionOf(from) + offset * MathF.Min(progress, 1f);
            targetFlying = true;
            yield return null;
        }
        // Outside any check of the effect: the landing must be reported even when there was
        // nothing to show.
        shots.OnShotLanded(piece);
        if (shot == null) yield break;
        float linger = ExchangeShotLinger;
        while (linger > 0f)
        {
            yield return null;
            linger -= Clock.DeltaTime;
        }
        Recycle(shot);
    }

    IEnumerator<object?> ExchangeFadeRoutine(GameObject? ballEffect)
    {
        manager?.PlaySound("ExhangeFade", ballEffect?.WorldPosition ?? Vector3.Zero, true, 0);
        if (ballEffect == null) yield break;
        var children = ballEffect.Children.ToArray();
        // The children's own scales are kept so that the shrinking can be undone.
        var scales = children.Select(c => c.LocalScale).ToArray();
        var fade = EffectAt("ef_exfade", ballEffect.WorldPosition);
        float factor = 1f;
        while (factor > 0f)
        {
            for (int i = 0; i < children.Length; i++) children[i].LocalScale = scales[i] * factor;
            // Going from 1 to 0 at 3.6 per second takes about 0.28 s.
            factor -= 3.6f * Clock.DeltaTime;
            targetFlying = true;
            yield return null;
        }
        Recycle(ballEffect);
        // The effect is pooled, so the scales are put back; otherwise its next use would start
        // with shrunken children.
        for (int i = 0; i < children.Length; i++) children[i].LocalScale = scales[i];
        float wait = 1f;
        while (wait > 0f)
        {
            targetFlying = true;
            yield return null;
            wait -= Clock.DeltaTime;
        }
        Recycle(fade);
    }
}

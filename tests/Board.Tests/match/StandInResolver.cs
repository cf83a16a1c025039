/*
 * Plays turns on a 12 by 9 board with simple effects. There are two ways in, sharing manager and
 * matcher. The short StartSwap, FireBooster and ResolveMatches judge the swap themselves and
 * remove pieces directly. The longer overloads only animate or deal hits through the pieces' own
 * methods, leave the decisions to the caller, and report back through done callbacks. Swaps, goal
 * flights and bonus boosters on that side also raise a flag on each frame they wait, which the
 * Consume methods read and clear. Board changes end in a gravity request to the manager, which
 * refills nothing by itself.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

// Knobs a test may set are left at their defaults by the others.
#pragma warning disable CS0649

namespace Match3.Board.Tests;

/// <summary>
/// A plain stand-in for the turn resolver, enough to play a board: matched pieces vanish and leave their
/// booster, a swap slides both pieces and slides back when it makes nothing, boosters clear their line,
/// area or colour, and plans are played at once. No scoring, no goals, no combinations beyond that.
/// </summary>
internal sealed class StandInResolver : Component, IEliminateResolverSeam
{
    internal IEliminateManager? manager;
    internal EliminateMatcher? matcher;
    /// <summary>
    /// Number of SwapRoutine runs in progress; it drives IsBusy. The StartSwap overload with a
    /// callback does not touch it and shows itself through _swapping instead.
    /// </summary>
    int _running;
    public float swapTime = 0.15f;

    public bool IsBusy => _running > 0;
    public int NextWaveId() => NextWave();
    /// <summary>
    /// Removes the middle piece outright, whatever the source or wave. A null cell or one without a
    /// middle piece is ignored.
    /// </summary>
    public void HitCell(GridCell? cell, EliminateItemType source, int wave, bool growGrass)
    {
        if (cell?.GetMiddleItem() is { } p) RemovePiece(p);
    }
    public void ReactWaterBalloon(EliminateItem balloon) { }
    public void SetDyeRates(EliminateLevelData? data) { }
    public void LaunchRocket(GridCell? cell, EliminateItemType launcher) { }

    /// <summary>
    /// Call this before the first swap: SwapRoutine uses matcher without a null check. It returns
    /// the component so that the call can be chained to its creation.
    /// </summary>
    public StandInResolver Init(IEliminateManager mgr, EliminateMatcher m)
    {
        manager = mgr;
        matcher = m;
        return this;
    }

    static void RemovePiece(EliminateItem item)
    {
        // Makes a second removal harmless, for instance when two matches share a piece.
        if (item.GameObject.IsDestroyed) return;
        var cell = item.GetCell();
        // Set before the object goes, because SwapRoutine later reads this mark to drop matches
        // that lost a piece.
        item.isDestroyed = true;
        cell?.RemoveItem(item, true);
        item.GameObject.Destroy();
    }

    /// <summary>
    /// Returns null when there is no manager, the manager makes no object, or the object has no
    /// EliminateItem. Callers rely on that null to avoid reporting a booster that was never placed.
    /// </summary>
    EliminateItem? CreatePiece(GridCell cell, EliminateItemType type)
    {
        if (manager == null) return null;
        var go = manager.CreateItemObject(EliminateConstant.GetItemAssetName(type, false), type);
        var item = go?.GetComponent<EliminateItem>();
        if (item == null) return null;
        go!.SetActive(true);
        cell.PlaceItem(item, initForCell: true, resetTransform: true, refreshState: true);
        return item;
    }

    public void ResolveMatches(List<EliminateReactInfo> matches)
    {
        foreach (var m in matches)
        {
            // The pieces go first because the booster's cell is usually one of theirs. If another
            // piece still stands there afterwards, the booster is left out.
            foreach (var item in m.matchItems ?? Array.Empty<EliminateItem>()) RemovePiece(item);
            if (m.syntheticType != EliminateItemType.None && m.syntheticGrid is { } at && at.GetMiddleItem() == null)
                CreatePiece(at, m.syntheticType);
        }
        // Asked once after all matches, so the pieces above fall into the finished gaps.
        manager?.RequestGravityPassPlain();
    }

    public void StartSwap(GridCell from, GridCell to)
    {
        // A swap started while another is sliding is dropped, not queued.
        if (IsBusy) return;
        StartRoutine(SwapRoutine(from, to));
    }

    public void FireBooster(GridCell cell)
    {
        if (IsBusy || matcher == null || cell.GetMiddleItem() is not { } piece) return;
        // A null partner asks the matcher for what the booster does on its own, without a swap.
        React(matcher.ResolveSwapReaction(piece, null));
        manager?.RequestGravityPassPlain();
    }

    IEnumerator<object?> SwapRoutine(GridCell from, GridCell to)
    {
        // Paired with the finally block, so every way out, including the early yield breaks,
        // lowers the count again.
        _running++;
        try
        {
            var a = from.GetMiddleItem();
            var b = to.GetMiddleItem();
            if (a == null || b == null) yield break;
            yield return Slide(a, b, from, to);
            // The pieces must sit in their new cells before the matcher is asked, since it judges
            // the board as it stands.
            Exchange(from, to, a, b);
            var reaction = matcher!.ResolveSwapReaction(a, b);
            var matches = matcher.FindMatchesAt(from);
            // A line running through both cells is found from each of them. A match is added only
            // if it shares no piece with those already kept, so that line is resolved once.
            foreach (var m in matcher.FindMatchesAt(to))
                if (!matches.Any(x => x.matchItems!.Intersect(m.matchItems!).Any())) matches.Add(m);
            if (reaction.reactType == EliminateReactType.none && matches.Count == 0)
            {
                manager?.PlaySound("SwitchBack", from.GameObject.WorldPosition, true, 0);
                // Piece a now belongs to the cell "to", so the cells are passed in reverse, both
                // for the slide back and for the exchange that undoes the first one.
                yield return Slide(a, b, to, from);
                Exchange(to, from, a, b);
                yield break;
            }
            if (reaction.reactType != EliminateReactType.none) React(reaction);
            // The booster may have taken pieces out of a match. A match that lost even one is
            // dropped whole, not resolved with the rest.
            var live = matches.Where(m => m.matchItems!.All(i => !i.isDestroyed)).ToList();
            if (live.Count > 0) ResolveMatches(live);
            // React does not ask for gravity itself. After ResolveMatches this repeats the
            // request, which only sets the same flag again.
            manager?.RequestGravityPassPlain();
        }
        finally { _running--; }
    }

    IEnumerator<object?> Slide(EliminateItem a, EliminateItem b, GridCell from, GridCell to)
    {
        a.SetSwitching(true);
        b.SetSwitching(true);
        // Both end points are read once from the cells, so the moving pieces do not shift their
        // own path.
        var pa = from.GameObject.WorldPosition;
        var pb = to.GameObject.WorldPosition;
        float t = 0f;
        while (t < 1f)
        {
            // swapTime is a duration: at 0.15 s, a frame of 0.03 s adds 0.2. The cap at 1 makes
            // the last step land exactly on the target, and the floor of 0.0001 keeps a swapTime
            // of 0 from dividing by zero.
            t = MathF.Min(1f, t + Clock.DeltaTime / MathF.Max(swapTime, 0.0001f));
            // Checked on each frame, because a piece can be destroyed while the slide waits.
            if (!a.GameObject.IsDestroyed) a.GameObject.WorldPosition = Vector3.Lerp(pa, pb, t);
            if (!b.GameObject.IsDestroyed) b.GameObject.WorldPosition = Vector3.Lerp(pb, pa, t);
            yield return null;
        }
        a.SetSwitching(false);
        b.SetSwitching(false);
    }

    static void Exchange(GridCell from, GridCell to, EliminateItem a, EliminateItem b)
    {
        // Both pieces are taken out before either is put in, so neither cell has to hold two
        // middle pieces at once.
        from.RemoveItem(a, false);
        to.RemoveItem(b, false);
        to.AttachItem(a);
        from.AttachItem(b);
        a.GameObject.LocalPosition = Vector3.Zero;
        b.GameObject.LocalPosition = Vector3.Zero;
    }

    /// <summary>A booster's blast in its simplest form.</summary>
    void React(EliminateReactInfo r)
    {
        // Cells are first gathered in a set and emptied in one pass at the end. Overlaps therefore
        // count once, and the shape does not depend on pieces already removed. A cross on a board
        // without holes covers 9 + 12 - 1 = 20 cells.
        var cells = manager?.GetCells();
        var prop = r.propItem;
        var at = prop?.GetCell();
        // The blast is centred on the booster's own cell, so a booster that is in no cell does
        // nothing.
        if (cells == null || prop == null || at == null) return;
        var hit = new HashSet<GridCell>();
        void Row(int row) { for (int c = 0; c < 9; c++) if (cells[row, c] is { } x) hit.Add(x); }
        void Col(int col) { for (int row = 0; row < 12; row++) if (cells[row, col] is { } x) hit.Add(x); }
        // A reach of 1 covers 3 by 3 cells and a reach of 2 covers 5 by 5. OnBoard is tested
        // before the array is read, so at corner (0, 0) a reach of 1 leaves 4 cells.
        void Area(int reach) { for (int dr = -reach; dr <= reach; dr++) for (int dc = -reach; dc <= reach; dc++) if (EliminateMatcher.OnBoard(at.hIndex + dr, at.wIndex + dc) && cells[at.hIndex + dr, at.wIndex + dc] is { } x) hit.Add(x); }
        switch (r.reactType)
        {
            case EliminateReactType.horizon: Row(at.hIndex); break;
            case EliminateReactType.vertical: Col(at.wIndex); break;
            case EliminateReactType.cross: case EliminateReactType.horizonMissle: case EliminateReactType.verticalMissle:
                Row(at.hIndex); Col(at.wIndex); break;
            case EliminateReactType.bomb: case EliminateReactType.bombMissle: Area(1); break;
            case EliminateReactType.bigBomb: case EliminateReactType.lineBomb: Area(2); break;
            case EliminateReactType.missle: case EliminateReactType.trippleMissle:
                hit.Add(at);
                // The target is chosen while the board is still whole. If the matcher finds none,
                // only the booster's own cell is cleared.
                if (matcher?.FindMissileTarget(true, out _, EliminateItemType.Missle) is { } target) hit.Add(target);
                break;
            case EliminateReactType.ruinBall:
                foreach (var x in cells) if (x != null) hit.Add(x);
                break;
            default:
                hit.Add(at);
                // Other kinds clear one colour, read from the first entry of exchangeTypes, which
                // must exist. With None there, only the booster itself goes.
                var colour = r.exchangeTypes[0];
                if (colour != EliminateItemType.None)
                    foreach (var x in cells) if (x?.GetMiddleItem()?.GetItemType() == colour) hit.Add(x);
                break;
        }
        // Whatever the shape, the booster is used up with its own blast.
        hit.Add(at);
        // A swap partner is used up too if it is a booster. An ordinary piece stays unless the
        // shape reaches it.
        if (r.mixItem?.GetCell() is { } mixCell && EliminateMatcher.IsBooster(r.mixItem.GetItemType())) hit.Add(mixCell);
        // Middle pieces that can neither be matched nor count as boosters survive the blast.
        foreach (var x in hit)
            if (x.GetMiddleItem() is { } p && (p.enableMatch || EliminateMatcher.IsBooster(p.GetItemType()))) RemovePiece(p);
    }

    /// <summary>Off: shuffle plans are dropped (boards drawn for a test keep their pieces).</summary>
    public bool PlaysShuffles = true;

    public void PlayShuffle(List<EliminateRefreshInfo> plan)
    {
        if (!PlaysShuffles) return;
        // Every piece leaves its cell before any is placed, since one entry's destination is often
        // another's source: with A going to B and B to A, placing in the same pass would meet an
        // occupied cell.
        foreach (var e in plan) e.fromG?.RemoveItem(e.item, true);
        foreach (var e in plan)
        {
            if (e.item == null) continue;
            // An entry without a destination means the piece leaves the board for good.
            if (e.toG == null) { RemovePiece(e.item); continue; }
            e.item.GameObject.SetActive(true);
            e.toG.AttachItem(e.item);
            e.item.GameObject.LocalPosition = Vector3.Zero;
        }
        manager?.RequestGravityPassPlain();
    }

    // ---- the level controller's side: flags raised on every frame a routine waits ----
    bool _swapping, _targetFlying, _propsSending, _shuffling, _dyeing, _bonusReaction;
    int _wave;

    /// <summary>
    /// Hands out 1, 2 and so on up to 99999, then 0, then 1 again. It never gives -1, which the
    /// bonus routine passes as its wave.
    /// </summary>
    int NextWave() => _wave = _wave >= 99999 ? 0 : _wave + 1;

    public void BeginFrame() { }
    /// <summary>
    /// Reading clears the flag, and a routine still waiting raises it again on its next frame. Read
    /// it once per frame and keep the answer, since a second read may already find false.
    /// </summary>
    public bool ConsumeSwapping() { bool v = _swapping; _swapping = false; return v; }
    public bool ConsumeTargetFlying() { bool v = _targetFlying; _targetFlying = false; return v; }
    public bool ConsumePropsSending() { bool v = _propsSending; _propsSending = false; return v; }
    /// <summary>
    /// Pass false to look without clearing, so that another reader still finds the flag.
    /// </summary>
    public bool IsShuffling(bool clear) { bool v = _shuffling; if (clear) _shuffling = false; return v; }
    public bool ConsumeDyeingBallFlag() { bool v = _dyeing; _dyeing = false; return v; }
    public bool ConsumeBonusReactionRunning() { bool v = _bonusReaction; _bonusReaction = false; return v; }

    /// <summary>
    /// Only moves the pictures: the cells keep their pieces, and no match is looked for. The
    /// exchange and any swap back are up to the caller, typically from done.
    /// </summary>
    public void StartSwap(GridCell from, GridCell to, bool combination, float delay, bool swapBack, Action? done) =>
        StartRoutine(AnimateSwap(from, to, delay, done));

    IEnumerator<object?> AnimateSwap(GridCell from, GridCell to, float delay, Action? done)
    {
        var a = from.GetMiddleItem();
        var b = to.GetMiddleItem();
        // Either cell may be empty, in which case the other piece slides alone. The switching mark
        // is set before the delay, so it covers the wait as well.
        a?.SetSwitching(true);
        b?.SetSwitching(true);
        while (delay > 0) { _swapping = true; yield return null; delay -= Clock.DeltaTime; }
        // Read after the delay, so a cell that moved meanwhile is met at its current place.
        var pa = from.GameObject.WorldPosition;
        var pb = to.GameObject.WorldPosition;
        // A rate, unlike swapTime: a speed of 5 takes 1 / 5 = 0.2 s for the whole slide.
        float speed = EliminateMotionConfig.Instance.switchSpeed;
        float t = 0f;
        while (true)
        {
            _swapping = true;
            t = MathF.Min(1f, t + Clock.DeltaTime * speed);
            if (a != null && !a.GameObject.IsDestroyed) a.GameObject.WorldPosition = Vector3.Lerp(pa, pb, t);
            if (b != null && !b.GameObject.IsDestroyed) b.GameObject.WorldPosition = Vector3.Lerp(pb, pa, t);
            // Leaves without another wait, so done runs in the same frame in which the pieces
            // arrive.
            if (t >= 1f) break;
            yield return null;
        }
        a?.SetSwitching(false);
        b?.SetSwitching(false);
        done?.Invoke();
    }

    public void ResolveMatches(List<EliminateReactInfo> matches, bool falling, Action? done)
    {
        // One wave id covers all matches of the call, so hits on the same piece through two
        // matches carry the same number.
        int wave = NextWave();
        var lockTime = EliminateMotionConfig.Instance.itemDestroyLockGridFall;
        var boosters = new List<(GridCell cell, EliminateItemType type)>();
        foreach (var m in matches)
        {
            // Null when the match makes no booster; otherwise the cell handed to each piece's
            // MatchHit as the place to gather.
            var synth = m.syntheticType != EliminateItemType.None ? m.syntheticGrid : null;
            foreach (var item in m.matchItems ?? Array.Empty<EliminateItem>())
            {
                // Taken before the hit, which may detach the piece from its cell.
                var cell = item.GetCell();
                if (synth == null) item.releasePopSuppressed = true;
                // A refused hit neither locks the cell nor counts for a goal.
                if (!item.MatchHit(false, synth, wave)) continue;
                // Holds back the fall into the emptied cell for a while. The booster's cell is
                // left out, because PlaceBoosters keeps it busy instead.
                if (cell != null && cell != synth) cell.UpdateLockTimer(lockTime);
                CollectIfTarget(item);
            }
            if (synth != null) boosters.Add((synth, m.syntheticType));
        }
        // Without boosters everything ends here, so done runs before this method returns. With
        // boosters it runs some frames later, from the routine.
        if (boosters.Count == 0) { manager?.RequestGravityPassPlain(); done?.Invoke(); return; }
        StartRoutine(PlaceBoosters(boosters, done));
    }

    /// <summary>Waits for the gathered pieces to leave the booster cell, then puts the booster there.</summary>
    IEnumerator<object?> PlaceBoosters(List<(GridCell cell, EliminateItemType type)> boosters, Action? done)
    {
        // All booster cells are marked before the first wait, so that the gaps are held while the
        // gathered pieces leave.
        foreach (var (cell, _) in boosters) cell.SetBusy(busy: true, counted: false);
        // Waits at most 60 frames, so a piece that never leaves cannot hang the turn.
        for (int frames = 0; frames < 60 && boosters.Any(b => b.cell.GetMiddleItem() != null); frames++) yield return null;
        foreach (var (cell, type) in boosters)
        {
            cell.SetBusy(busy: false, counted: false);
            // A cell that is still occupied after the wait gets no booster, and none is reported.
            if (cell.GetMiddleItem() == null && CreatePiece(cell, type) != null) BoosterCreated?.Invoke(type);
        }
        manager?.RequestGravityPassPlain();
        done?.Invoke();
    }

    /// <summary>Told of every booster reaction this resolver runs (for its score).</summary>
    public Action<EliminateReactType>? ReactionScored;
    public Func<int>? MovesLeft;
    public Action? UseOneMove;

    /// <summary>Told of every booster this resolver puts on the board.</summary>
    public Action<EliminateItemType>? BoosterCreated;

    /// <summary>
    /// Runs to the end within the call: maxDelay is not used, each reaction gets its own wave, and
    /// gravity is asked for once at the end.
    /// </summary>
    public void ReactBoosters(List<EliminateReactInfo> reactions, float maxDelay, Action? done)
    {
        foreach (var r in reactions) Blast(r);
        manager?.RequestGravityPassPlain();
        done?.Invoke();
    }

    public void ReactBooster(EliminateReactInfo booster, EliminateReactInfo match, Action? done)
    {
        Blast(booster);
        var live = (match.matchItems ?? Array.Empty<EliminateItem>()).Where(i => !i.isDestroyed).ToArray();
        // The blast comes first and may take pieces from the match. A match of four that loses one
        // is resolved with the other three; a match of three that loses one is dropped. The
        // survivors are written back into the caller's match object.
        if (live.Length >= 3) { match.matchItems = live; ResolveMatches(new List<EliminateReactInfo> { match }, false, done); }
        else { manager?.RequestGravityPassPlain(); done?.Invoke(); }
    }

    /// <summary>The booster's simplest blast, dealt as hits so that the pieces' own release counts them.</summary>
    void Blast(EliminateReactInfo r)
    {
        var cells = manager?.GetCells();
        var prop = r.propItem;
        var at = prop?.GetCell();
        if (cells == null || prop == null || at == null) return;
        // Drawn only after the checks above, so a blast that does nothing uses up no wave id and
        // is not scored.
        int wave = NextWave();
        ReactionScored?.Invoke(r.reactType);
        var hit = new HashSet<GridCell>();
        void Row(int row) { for (int c = 0; c < 9; c++) if (cells[row, c] is { } x) hit.Add(x); }
        void Col(int col) { for (int row = 0; row < 12; row++) if (cells[row, col] is { } x) hit.Add(x); }
        void Area(int reach) { for (int dr = -reach; dr <= reach; dr++) for (int dc = -reach; dc <= reach; dc++) if (EliminateMatcher.OnBoard(at.hIndex + dr, at.wIndex + dc) && cells[at.hIndex + dr, at.wIndex + dc] is { } x) hit.Add(x); }
        switch (r.reactType)
        {
            case EliminateReactType.horizon: Row(at.hIndex); break;
            case EliminateReactType.vertical: Col(at.wIndex); break;
            case EliminateReactType.cross: case EliminateReactType.horizonMissle: case EliminateReactType.verticalMissle:
                Row(at.hIndex); Col(at.wIndex); break;
            case EliminateReactType.bomb: case EliminateReactType.bombMissle: Area(1); break;
            case EliminateReactType.bigBomb: case EliminateReactType.lineBomb: Area(2); break;
            case EliminateReactType.missle: case EliminateReactType.trippleMissle:
                // The booster's own cell is not added, because the booster is destroyed separately
                // below.
                if (matcher?.FindMissileTarget(true, out _, EliminateItemType.Missle) is { } target) hit.Add(target);
                break;
            case EliminateReactType.ruinBall:
                foreach (var x in cells) if (x != null) hit.Add(x);
                break;
            default:
                var colour = r.exchangeTypes[0];
                if (colour != EliminateItemType.None)
                    foreach (var x in cells) if (x?.GetMiddleItem()?.GetItemType() == colour) hit.Add(x);
                break;
        }
        // The booster goes before its hits are dealt, so its own blast does not have to remove it.
        // A booster partner goes the same way, under the same wave.
        prop.DestroyOutright(wave, -1);
        if (r.mixItem is { } mix && EliminateMatcher.IsBooster(mix.GetItemType())) mix.DestroyOutright(wave, -1);
        var lockTime = EliminateMotionConfig.Instance.propReactLockGridFall;
        foreach (var x in hit)
        {
            bool any = false;
            // Deals to every hittable item in the cell and not just the middle piece, unlike
            // React.
            foreach (var item in x.GetHittableItems(EliminateItemType.All))
            {
                if (!item.Hit(false, wave, prop.itemType)) continue;
                any = true;
                CollectIfTarget(item);
            }
            // Only cells where some item accepted the hit delay their fall.
            if (any) x.UpdateLockTimer(lockTime);
        }
    }

    /// <summary>A destroyed piece that counts for an open goal (and is not counted by its own release) flies to it.</summary>
    void CollectIfTarget(EliminateItem item)
    {
        // A hit that left the piece alive stops here. A piece with its own destroyTargetType is
        // skipped too, or it would be counted twice.
        if (!item.isDestroyed || item.destroyTargetType != EliminateItemType.None || manager == null) return;
        var type = item.GetItemType();
        if (manager.IsTargetType(type)) FlyCollectedItem(item, type);
    }

    public void SpreadGrassOverCells(GridCell a, GridCell b) { }

    public void FlyCollectedItem(EliminateItem item, EliminateItemType targetType)
    {
        if (manager == null) return;
        // Read now, while the piece still has a place; a piece already out of its cell gives its
        // own position instead.
        var start = item.GetCell()?.GameObject.WorldPosition ?? item.GameObject.WorldPosition;
        // The piece counts as in flight at once and is settled on landing. With 3 remaining and 0
        // in flight, the counts go to 3 and 1, then to 2 and 0.
        manager.CountTarget(targetType, 1, true);
        var copy = manager.CreateEffect(EliminateConstant.GetFlyItemName(item.itemType, EliminateItemType.None, EliminateItemPurpose.Target), true);
        StartRoutine(FlyToGoal(copy, start, targetType));
    }

    IEnumerator<object?> FlyToGoal(GameObject? copy, Vector3 start, EliminateItemType type)
    {
        manager!.GetTargetInfo(type, out var end, out _, out _);
        // At least 0.05 s, so that a configured time of 0 cannot divide by zero below.
        float time = MathF.Max(0.05f, EliminateMotionConfig.Instance.targetFlyTimeCost);
        for (float t = 0; t < 1f; t += Clock.DeltaTime / time)
        {
            _targetFlying = true;
            // Squaring t makes the copy start slowly and speed up: halfway through the time it has
            // covered a quarter of the path.
            if (copy != null && !copy.IsDestroyed) copy.WorldPosition = Vector3.Lerp(start, end, t * t);
            yield return null;
        }
        if (copy != null && !copy.IsDestroyed) manager.RecycleObject(copy);
        // Both counts drop even if no copy could be made or it was destroyed on the way, so the
        // goal does not depend on the picture.
        manager.CountTarget(type, -1, true);
        manager.CountTarget(type, -1, false);
    }

    public GameObject? SpawnParticle(string name, Vector3 position, int variant)
    {
        var go = manager?.CreateEffect(name, true);
        if (go != null) go.WorldPosition = position;
        return go;
    }

    /// <summary>Each move left becomes a line booster on a placeable cell, one every few frames.</summary>
    public void PlaceBonusTimeProps(bool[,]? cells)
    {
        // A second request is ignored while the routine is still placing boosters.
        if (_bonusRunning) return;
        StartRoutine(BonusProps(cells));
    }

    bool _bonusRunning;

    IEnumerator<object?> BonusProps(bool[,]? placeable)
    {
        _bonusRunning = true;
        try
        {
            var cells = manager?.GetCells();
            // The moves are read anew each round, so UseOneMove has to lower what MovesLeft
            // returns for the loop to run out. Without a MovesLeft delegate the count is 0 and
            // nothing is placed.
            while (cells != null && (MovesLeft?.Invoke() ?? 0) > 0)
            {
                _bonusReaction = true;
                // Collected again each round, because the board changes between boosters. A cell
                // qualifies if it holds an idle piece from Match1 to Match6 and the mask allows
                // it; a null mask allows all.
                var free = new List<GridCell>();
                for (int r = 0; r < 12; r++)
                    for (int c = 0; c < 9; c++)
                        if (cells[r, c] is { } cell && (placeable?[r, c] ?? true) && cell.GetMiddleItem() is { } m
                            && m.GetItemType() is >= EliminateItemType.Match1 and <= EliminateItemType.Match6 && !m.IsBusy())
                            free.Add(cell);
                // The move is spent before the free list is checked, so a round that finds no cell
                // still costs one and then ends the routine.
                UseOneMove?.Invoke();
                if (free.Count == 0) break;
                var at = free[Host.Random.Range(0, free.Count)];
                var old = at.GetMiddleItem()!;
                old.releasePopSuppressed = true;
                old.DestroyOutright(-1, -1);
                // Gives the old piece up to 30 frames to leave. The flag is raised again on each
                // of them because the reader clears it; if the cell stays occupied, this round
                // places no booster.
                for (int f = 0; f < 30 && at.GetMiddleItem() != null; f++) { _bonusReaction = true; yield return null; }
                if (at.GetMiddleItem() == null)
                {
                    var type = Host.Random.Range(0, 2) == 0 ? EliminateItemType.Horizon : EliminateItemType.Vertical;
                    if (CreatePiece(at, type) != null) BoosterCreated?.Invoke(type);
                }
                // Six frames of pause set the boosters apart, with the flag kept up so the bonus
                // still counts as running.
                for (int f = 0; f < 6; f++) { _bonusReaction = true; yield return null; }
            }
        }
        finally { _bonusRunning = false; }
    }
    public int CountCoinsInBoosterReach() => 0;
    /// <summary>
    /// Stops the routines where they are, so a done callback waiting at the end of one is not
    /// called.
    /// </summary>
    public void Release() => StopAllRoutines();
}

/*
 * Carries out turns on the board, behind the interface that matching, moves and the controller
 * call. A swap runs as a routine: the pieces slide, change cells, and the matcher is then asked
 * for a booster reaction and for matches, or the swap is undone. Matches, blasts and shuffle plans
 * are applied at once, through RemovePiece, CreatePiece and React. A gravity pass is requested
 * from the manager after such changes so that the board refills. Init must supply the manager and
 * matcher before the first swap.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>What matching, moves and the controller hand to the turn resolver: found matches, swaps and shuffle plans.</summary>
internal interface IEliminateResolverSeam
{
    /// <summary>Something the resolver started still runs (read without clearing anything).</summary>
    bool IsBusy { get; }
    void ResolveMatches(List<EliminateReactInfo> matches);
    /// <summary>The player's swap as a whole turn: the swap, what it sets off, or the swap back.</summary>
    void StartSwap(GridCell from, GridCell to);
    /// <summary>The player's tap: the booster in the cell fires.</summary>
    void FireBooster(GridCell cell);
    void PlayShuffle(List<EliminateRefreshInfo> plan);

    // the controller's frame loop polls these once per frame; each read clears its flag
    void BeginFrame();
    bool ConsumeTargetFlyFlag();
    bool ConsumeSwapDoneFlag();
    bool ConsumePropsSentFlag();
    bool ConsumeDyeingBallFlag();
    bool ConsumeBonusReactionFlag();
    /// <summary>The shuffle animation runs; clear also clears the flag.</summary>
    bool IsShuffling(bool clear);

    int NextWaveId();
    /// <summary>The swap animation; onDone runs once the pieces have arrived, not at all when the swap is dropped.</summary>
    void StartSwap(GridCell from, GridCell to, bool combination, float delay, bool swapBack, Action? onDone);
    void ResolveMatches(List<EliminateReactInfo> matches, bool falling, Action? callback);
    void ReactBoosters(List<EliminateReactInfo> reactions, float maxDelay, Action? onDone);
    void ReactBooster(EliminateReactInfo reaction, EliminateReactInfo? match);
    void SpreadGrassOverCells(GridCell a, GridCell b);
    void HitCell(GridCell? cell, EliminateItemType source, int wave, bool growGrass);
    void ReactWaterBalloon(EliminateItem balloon);
}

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
    /// Number of swap routines in progress. Blasts, matches and shuffles finish within their call
    /// and do not count.
    /// </summary>
    int _running;
    /// <summary>
    /// Duration of one slide, in the unit of Clock.DeltaTime. A swap that makes nothing slides
    /// twice, so it takes about 0.3 at this setting.
    /// </summary>
    public float swapTime = 0.15f;

    public bool IsBusy => _running > 0;
    int _waveId;

    public void BeginFrame() { }
    public bool ConsumeTargetFlyFlag() => false;
    public bool ConsumeSwapDoneFlag() => IsBusy;
    public bool ConsumePropsSentFlag() => false;
    public bool ConsumeDyeingBallFlag() => false;
    public bool ConsumeBonusReactionFlag() => false;
    public bool IsShuffling(bool clear) => false;
    /// <summary>
    /// The first id is 1; after 99999 comes 0, so ids repeat in a very long game.
    /// </summary>
    public int NextWaveId() => _waveId = _waveId >= 99999 ? 0 : _waveId + 1;
    public void StartSwap(GridCell from, GridCell to, bool combination, float delay, bool swapBack, Action? onDone) => StartSwap(from, to);
    /// <summary>
    /// The callback runs before this call returns, when the pieces are gone and the gravity pass
    /// has been requested.
    /// </summary>
    public void ResolveMatches(List<EliminateReactInfo> matches, bool falling, Action? callback) { ResolveMatches(matches); callback?.Invoke(); }
    /// <summary>
    /// Blasts are applied in list order, each on the board the previous one left, and share one
    /// gravity request at the end.
    /// </summary>
    public void ReactBoosters(List<EliminateReactInfo> reactions, float maxDelay, Action? onDone)
    {
        foreach (var r in reactions) React(r);
        manager?.RequestGravityPassPlain();
        onDone?.Invoke();
    }
    public void ReactBooster(EliminateReactInfo reaction, EliminateReactInfo? match)
    {
        // The match goes first, so its pieces are gone and its booster is placed before the blast
        // picks its cells.
        if (match != null) ResolveMatches(new List<EliminateReactInfo> { match });
        ReactBoosters(new List<EliminateReactInfo> { reaction }, -1f, null);
    }
    public void SpreadGrassOverCells(GridCell a, GridCell b) { }
    /// <summary>
    /// Removes the middle piece whatever its type, without the filter React applies. A null or
    /// empty cell is ignored.
    /// </summary>
    public void HitCell(GridCell? cell, EliminateItemType source, int wave, bool growGrass)
    {
        if (cell?.GetMiddleItem() is { } p) RemovePiece(p);
    }
    public void ReactWaterBalloon(EliminateItem balloon) { }

    public StandInResolver Init(IEliminateManager mgr, EliminateMatcher m)
    {
        manager = mgr;
        matcher = m;
        return this;
    }

    /// <summary>
    /// Takes a piece off the board for good. The cell is looked up before anything changes, and
    /// isDestroyed is set so that SwapRoutine can drop matches that lost a piece.
    /// </summary>
    static void RemovePiece(EliminateItem item)
    {
        // A piece may be listed twice, for example in two matches of one list; the second call
        // does nothing.
        if (item.GameObject.IsDestroyed) return;
        var cell = item.GetCell();
        item.isDestroyed = true;
        cell?.RemoveItem(item, true);
        item.GameObject.Destroy();
    }

    /// <summary>
    /// Returns null, leaving the cell untouched, when there is no manager, no object could be made,
    /// or the object has no EliminateItem.
    /// </summary>
    EliminateItem? CreatePiece(GridCell cell, EliminateItemType type)
    {
        if (manager == null) return null;
        var go = manager.CreateItemObject(EliminateConstant.GetItemAssetName(type, false), type);
        var item = go?.GetComponent<EliminateItem>();
        if (item == null) return null;
        go!.SetActive(true);
        cell.PlaceItem(item, true, true, true);
        return item;
    }

    public void ResolveMatches(List<EliminateReactInfo> matches)
    {
        foreach (var m in matches)
        {
            foreach (var item in m.matchItems ?? Array.Empty<EliminateItem>()) RemovePiece(item);
            // The booster is placed after the match's pieces are removed, since its cell is
            // usually one of theirs. The empty check keeps it from landing on a piece that is
            // still there, such as a booster from an earlier match in the list.
            if (m.syntheticType != EliminateItemType.None && m.syntheticGrid is { } at && at.GetMiddleItem() == null)
                CreatePiece(at, m.syntheticType);
        }
        manager?.RequestGravityPassPlain();
    }

    public void StartSwap(GridCell from, GridCell to)
    {
        // A request made during a swap is dropped, not queued.
        if (IsBusy) return;
        StartRoutine(SwapRoutine(from, to));
    }

    public void FireBooster(GridCell cell)
    {
        // A tap has no partner piece, hence the null passed to the matcher. The blast completes
        // within this call, so IsBusy stays false.
        if (IsBusy || matcher == null || cell.GetMiddleItem() is not { } piece) return;
        React(matcher.ResolveSwapReaction(piece, null));
        manager?.RequestGravityPassPlain();
    }

    IEnumerator<object?> SwapRoutine(GridCell from, GridCell to)
    {
        _running++;
        // The finally block lowers the count on every way out, including the early exits and
        // exceptions. Without it IsBusy would stay true and block later swaps and taps.
        try
        {
            var a = from.GetMiddleItem();
            var b = to.GetMiddleItem();
            if (a == null || b == null) yield break;
            yield return Slide(a, b, from, to);
            // The matcher reads pieces from their cells, so they must change cells before it is
            // asked.
            Exchange(from, to, a, b);
            var reaction = matcher!.ResolveSwapReaction(a, b);
            var matches = matcher.FindMatchesAt(from);
            // Adds matches at the second cell unless they share a piece with one already kept. If
            // the first gives pieces 1, 2, 3 and the second 3, 4, 5, the second is dropped because
            // of piece 3.
            foreach (var m in matcher.FindMatchesAt(to))
                if (!matches.Any(x => x.matchItems!.Intersect(m.matchItems!).Any())) matches.Add(m);
            if (reaction.reactType == EliminateReactType.none && matches.Count == 0)
            {
                manager?.PlaySound("SwitchBack", from.GameObject.WorldPosition, true, 0);
                // By now a is in to and b is in from, so the cells are passed in reverse order.
                yield return Slide(a, b, to, from);
                Exchange(to, from, a, b);
                yield break;
            }
            if (reaction.reactType != EliminateReactType.none) React(reaction);
            // The blast may have taken pieces from the matches found before it; a match that lost
            // even one is dropped.
            var live = matches.Where(m => m.matchItems!.All(i => !i.isDestroyed)).ToList();
            if (live.Count > 0) ResolveMatches(live);
            manager?.RequestGravityPassPlain();
        }
        finally { _running--; }
    }

    /// <summary>
    /// Moves only the drawn positions; the pieces keep their cells until Exchange runs.
    /// </summary>
    IEnumerator<object?> Slide(EliminateItem a, EliminateItem b, GridCell from, GridCell to)
    {
        a.SetSwitching(true);
        b.SetSwitching(true);
        var pa = from.GameObject.WorldPosition;
        var pb = to.GameObject.WorldPosition;
        float t = 0f;
        while (t < 1f)
        {
            // Progress is capped at 1 so both pieces end exactly on the cell positions. At 60
            // frames per second a step is about 0.11, so a slide takes nine or ten frames. The
            // lower bound on swapTime avoids a division by zero.
            t = MathF.Min(1f, t + Clock.DeltaTime / MathF.Max(swapTime, 0.0001f));
            if (!a.GameObject.IsDestroyed) a.GameObject.WorldPosition = Vector3.Lerp(pa, pb, t);
            if (!b.GameObject.IsDestroyed) b.GameObject.WorldPosition = Vector3.Lerp(pb, pa, t);
            yield return null;
        }
        a.SetSwitching(false);
        b.SetSwitching(false);
    }

    /// <summary>
    /// Expects a in from and b in to. Both are taken out before either is put in, so neither cell
    /// holds two pieces at once, and the zero local positions then centre them on their new
    /// parents.
    /// </summary>
    static void Exchange(GridCell from, GridCell to, EliminateItem a, EliminateItem b)
    {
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
        // Collects the cells to hit first and removes pieces afterwards, so removals cannot change
        // which cells are chosen. Does nothing without a manager, a booster, or a cell under that
        // booster.
        var cells = manager?.GetCells();
        var prop = r.propItem;
        var at = prop?.GetCell();
        if (cells == null || prop == null || at == null) return;
        var hit = new HashSet<GridCell>();
        void Row(int row) { for (int c = 0; c < 9; c++) if (cells[row, c] is { } x) hit.Add(x); }
        void Col(int col) { for (int row = 0; row < 12; row++) if (cells[row, col] is { } x) hit.Add(x); }
        // A square of side 2 * reach + 1, cut off at the board's edge: reach 1 gives up to nine
        // cells, but four in a corner.
        void Area(int reach) { for (int dr = -reach; dr <= reach; dr++) for (int dc = -reach; dc <= reach; dc++) if (EliminateMatcher.OnBoard(at.hIndex + dr, at.wIndex + dc) && cells[at.hIndex + dr, at.wIndex + dc] is { } x) hit.Add(x); }
        switch (r.reactType)
        {
            case EliminateReactType.horizon: Row(at.hIndex); break;
            case EliminateReactType.vertical: Col(at.wIndex); break;
            // Row and column share the booster's cell, which the set keeps once: at most 9 + 12 -
            // 1 = 20 cells.
            case EliminateReactType.cross: case EliminateReactType.horizonMissle: case EliminateReactType.verticalMissle:
                Row(at.hIndex); Col(at.wIndex); break;
            case EliminateReactType.bomb: case EliminateReactType.bombMissle: Area(1); break;
            case EliminateReactType.bigBomb: case EliminateReactType.lineBomb: Area(2); break;
            case EliminateReactType.missle: case EliminateReactType.trippleMissle:
                hit.Add(at);
                // One target is looked up for either missile kind; if there is none, just the
                // booster's own cell is hit.
                if (matcher?.FindMissileTarget(true, out _, EliminateItemType.Missle) is { } target) hit.Add(target);
                break;
            case EliminateReactType.ruinBall:
                foreach (var x in cells) if (x != null) hit.Add(x);
                break;
            default:
                hit.Add(at);
                // A record without chosen colours still has a two-entry array of None, so index 0
                // exists and the blast stays on its own cell.
                var colour = r.exchangeTypes[0];
                if (colour != EliminateItemType.None)
                    foreach (var x in cells) if (x?.GetMiddleItem()?.GetItemType() == colour) hit.Add(x);
                break;
        }
        hit.Add(at);
        // A booster swapped in as the partner is used up too, even outside the blast's shape. An
        // ordinary partner goes only if the shape covers it.
        if (r.mixItem?.GetCell() is { } mixCell && EliminateMatcher.IsBooster(r.mixItem.GetItemType())) hit.Add(mixCell);
        // Pieces that can neither match nor act as boosters stay. Other boosters in reach are
        // removed without firing, so blasts do not chain.
        foreach (var x in hit)
            if (x.GetMiddleItem() is { } p && (p.enableMatch || EliminateMatcher.IsBooster(p.GetItemType()))) RemovePiece(p);
    }

    public void PlayShuffle(List<EliminateRefreshInfo> plan)
    {
        // Every piece leaves its cell before any is put back, because plans can contain cycles: if
        // two pieces trade places, a single pass would put one into a cell that is still occupied.
        foreach (var e in plan) e.fromG?.RemoveItem(e.item, true);
        foreach (var e in plan)
        {
            if (e.item == null) continue;
            // Without a destination the piece is destroyed; one without a source simply skips the
            // first pass and is attached below.
            if (e.toG == null) { RemovePiece(e.item); continue; }
            e.item.GameObject.SetActive(true);
            e.toG.AttachItem(e.item);
            e.item.GameObject.LocalPosition = Vector3.Zero;
        }
        manager?.RequestGravityPassPlain();
    }
}

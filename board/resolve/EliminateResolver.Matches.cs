/*
 * Resolves finished matches on the board synchronously. ResolveMatches runs the list in order
 * through ResolveMatch, which notes where the pieces stand, applies the hit wave, then either puts
 * a booster on the synthetic cell or finishes as a plain match; both ways lock falls and hit the
 * neighbouring cells. The noted cells, positions and hit flags share the piece's index and must be
 * taken before the hits. A hit can set off further hits or matches inside the same call, so lists
 * that must outlive such a hit are lent from stacks or copied, while the other scratch is refilled
 * for each match.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// One match becomes one hit wave over its cells, the booster its shape makes (placed at the synthetic
// cell), fall locks that keep pieces from dropping in at once, side hits on the neighbouring cells,
// score pops and grass.
internal sealed partial class EliminateResolver
{
    public const string EffectScorePop = EliminateConstant.PARTICLE_MATCH_PROP_POP;

    // scratch of one match; a match is resolved within one call
    readonly Dictionary<EliminateItemType, int> _typeCounts = new();
    /// <summary>
    /// The types in the order of their first accepted hit. The score pops follow this list, because
    /// a dictionary promises no order when it is walked.
    /// </summary>
    readonly List<EliminateItemType> _typeOrder = new();
    readonly List<GridCell> _matchedCells = new();
    readonly List<TargetFlyRecord> _matchFlights = new();
    /// <summary>
    /// Runs parallel to _sideHitCells: the piece at index i was found in the cell at index i, so
    /// both must be filled together.
    /// </summary>
    readonly List<EliminateItem> _sideHits = new();
    readonly List<GridCell> _sideHitCells = new();
    /// <summary>
    /// Controllers that already have a side hit in the present scan. Add returns false for one seen
    /// before, and that is how its second piece gets dropped.
    /// </summary>
    readonly HashSet<EliminateItem> _sideHitControllers = new();
    /// <summary>
    /// This array and the two below are indexed by the piece's place in the match. They grow but do
    /// not shrink, so after a longer match they hold old entries at the end; loops must stop at the
    /// piece count, not at the array length.
    /// </summary>
    GridCell?[] _pieceCells = new GridCell?[8];
    bool[] _pieceHit = new bool[8];
    Vector3[] _piecePositions = new Vector3[8];
    readonly List<EliminateItem> _sideHitScan = new();
    // lists for a cell's hittable pieces, lent per use: a hit may set off a booster that resolves more hits
    readonly Stack<List<EliminateItem>> _itemLists = new();

    /// <summary>
    /// A lent list is empty, since ReturnItems clears it before it goes back on the stack. Nested
    /// use simply takes another list, so the stack grows to the deepest nesting met.
    /// </summary>
    List<EliminateItem> RentItems() => _itemLists.Count > 0 ? _itemLists.Pop() : new List<EliminateItem>();
    // a match's hit cells and its flights to the panel, lent the same way
    readonly Stack<List<GridCell>> _cellLists = new();
    readonly Stack<List<TargetFlyRecord>> _flightLists = new();
    // the records of a match's flights to the panel: read out while the flights start, then free again
    readonly Stack<TargetFlyRecord> _spareMatchFlights = new();

    /// <summary>
    /// Call this after the last read of the list: the next RentItems may hand the same list to
    /// someone else. Clearing here also keeps the stack from holding on to pieces.
    /// </summary>
    void ReturnItems(List<EliminateItem> list)
    {
        list.Clear();
        _itemLists.Push(list);
    }

    /// <summary>
    /// Gives the booster's asset, its creation effect and its shake. Null means the type makes no
    /// booster, and both ResolveMatch and ApplyMatchHits then treat the match as a plain one, even
    /// if it has a synthetic cell.
    /// </summary>
    static (string asset, string effect, ScreenShakeType shake)? Synthesis(EliminateItemType type) => type switch
    {
        EliminateItemType.Missle => ("e_missle", "ef_miss_syn", ScreenShakeType.MissileSynthetic),
        EliminateItemType.Vertical => ("e_vertical", "ef_ver_syn", ScreenShakeType.VerticalSynthetic),
        EliminateItemType.Horizon => ("e_horizon", "ef_hor_syn", ScreenShakeType.HorizonSynthetic),
        EliminateItemType.Bomb => ("e_bomb", "ef_bomb_syn", ScreenShakeType.BombSynthetic),
        EliminateItemType.Exchange => ("e_exchange", "ef_ex_syn", ScreenShakeType.ExchangeSynthetic),
        _ => null,
    };

    // every match is resolved within the call: effects, flights and the booster's animation keep values, not the record
    public bool ReadsMatchesOut => true;

    /// <summary>Resolves each match in order, then calls the callback.</summary>
    public void ResolveMatches(List<EliminateReactInfo> matches, bool falling, Action? callback)
    {
        // Each match gets a null callback, so the caller's callback runs once after the whole
        // list, also when the list is empty.
        for (int i = 0; i < matches.Count; i++) ResolveMatch(matches[i], falling, null);
        callback?.Invoke();
    }

    /// <summary>Resolves one match; flights, delayed effects and the new booster's animation go on by themselves.</summary>
    public void ResolveMatch(EliminateReactInfo match, bool falling, Action? callback)
    {
        var pieces = match.matchItems;
        // With nothing to resolve the callback still runs, so a caller waiting for it is not left
        // hanging.
        if (pieces == null || pieces.Length == 0 || manager == null) { callback?.Invoke(); return; }
        // The colour is read before the hits, as the hits may change or release the first piece.
        // It serves later as the source of the side hits.
        var colour = pieces[0].GetItemType();
        var at = match.syntheticGrid;
        var synthesis = Synthesis(match.syntheticType);
        // A cell that will receive a booster gets a very short lock before the hits begin, unless
        // one is already running. The full fall lock comes further down, once the booster is
        // placed.
        if (match.syntheticType != EliminateItemType.None && at != null && !at.IsLocked()) at.UpdateLockTimer(0.0001f);
        var firstCell = pieces[0].GetCell();
        // When the first piece has no cell, or its cell does not confirm this match as the planned
        // one, the board has left the plan and a new rehearsal is asked for.
        if (firstCell == null || !firstCell.ConsumePlannedMatch(match.syntheticType, true)) manager.RequestRehearsal();
        // Must come before ApplyMatchHits: LockFalls and PopPosition later work from these notes
        // and not from the pieces, which may have left their cells by then.
        NotePieceCells(pieces);
        var hitCells = _cellLists.Count > 0 ? _cellLists.Pop() : new List<GridCell>();
        ApplyMatchHits(match, hitCells);
        var motion = Motion;
        // The booster branch needs both a known synthesis and a cell to put it on. If either is
        // missing, the match counts as plain.
        if (synthesis is { } s && at != null)
        {
            // Creation may give null. The match then goes on without a booster: a warning is
            // logged, the piece in the cell is not replaced, and shake, sound, locks and side hits
            // still happen.
            var booster = manager.CreateItemObject(s.asset, match.syntheticType)?.GetComponent<EliminateItem>();
            EliminateParticle? fx = null;
            if (booster != null)
            {
                booster.GameObject.SetActive(true);
                fx = SpawnParticle(s.effect, PositionOf(at), booster.GameObject);
            }
            else Log.Warn($"no {s.asset} to place at ({at.hIndex},{at.wIndex})");
            manager.ShakeScreen(s.shake, camera: true, vibrate: true);
            // A middle piece may still stand in the cell after the hits. It has to be consumed and
            // destroyed before the booster is placed there.
            if (at.GetMiddleItem() is { } old && booster != null)
            {
                // The booster takes over the old piece's id, and the old one gets -1 so that two
                // pieces do not carry the same id while both exist.
                booster.SetItemID(old.GetItemID());
                old.SetItemID(-1);
                var flights = _flightLists.Count > 0 ? _flightLists.Pop() : new List<TargetFlyRecord>();
                // The replaced piece is consumed in a wave of its own. Its flights to the panel
                // are gathered in a lent list and started before that list is cleared and handed
                // back.
                ConsumeReplacedItem(old, flights, true, NextWaveId());
                if (flights.Count > 0) FlyTargetsToPanel(flights, false);
                flights.Clear();
                _flightLists.Push(flights);
                DestroyItem(old);
            }
            manager.PlaySound("Synthetic", PositionOf(at), true, 0);
            if (booster != null) at.PlaceItemAndAnimate(booster, prop: true, lockBorn: true);
            LockFalls(pieces.Length, at, motion.itemSyntheticLockGridFall);
            HitMatchNeighbours(hitCells, match, motion.itemSyntheticLockGridFall, colour);
            ShowMatchScorePop(match.syntheticType, PositionOf(at));
            manager.NotifyLessSteps(at);
            // The effect was spawned before the booster stood in its cell; its animations are
            // bound here, after PlaceItemAndAnimate has run.
            if (booster != null) fx?.BindBoosterAnimations(booster);
        }
        else
        {
            LockFalls(pieces.Length, at, motion.itemDestroyLockGridFall);
            HitMatchNeighbours(hitCells, match, motion.itemSyntheticLockGridFall, colour);
            manager.CountPlannerMatch();
            manager.ShakeScreen(ScreenShakeType.Match, camera: true, vibrate: true);
        }
        // The list goes back after HitMatchNeighbours has read it. Handing it back earlier would
        // let a nested match fill it while it is still in use.
        hitCells.Clear();
        _cellLists.Push(hitCells);
        callback?.Invoke();
    }

    void NotePieceCells(EliminateItem[] pieces)
    {
        // All three arrays are replaced together, so checking the length of one is enough for the
        // others.
        if (_pieceCells.Length < pieces.Length)
        {
            _pieceCells = new GridCell?[pieces.Length];
            _pieceHit = new bool[pieces.Length];
            _piecePositions = new Vector3[pieces.Length];
        }
        for (int i = 0; i < pieces.Length; i++)
        {
            _pieceCells[i] = pieces[i].GetCell();
            _piecePositions[i] = pieces[i].Position;
            // The flags start false and ApplyMatchHits raises them for accepted hits. Without this
            // reset, PopPosition could pick a piece on the strength of the match before.
            _pieceHit[i] = false;
        }
    }

    /// <summary>The match's hit wave; adds the cells whose middle-layer piece was hit to the list.</summary>
    public void ApplyMatchHits(EliminateReactInfo match, List<GridCell> hitMiddle)
    {
        var pieces = match.matchItems;
        if (pieces == null || manager == null) return;
        // ResolveMatch has already noted the pieces, so this normally does nothing there. A direct
        // caller gets them noted here. The match must hold at least one piece, because pieces[0]
        // is read.
        if (_pieceCells.Length < pieces.Length || _pieceCells[0] != pieces[0].GetCell()) NotePieceCells(pieces);
        var at = match.syntheticGrid;
        // The synthetic cell's middle piece and its position are kept from before the hits,
        // because the water balloon check at the end needs them after the piece may be gone.
        var noted = at?.GetMiddleItem();
        var notedPosition = noted?.Position ?? Vector3.Zero;
        // The same test as the booster branch in ResolveMatch: a booster type and a cell for it.
        // It decides which kind of hit the pieces get below.
        bool synthesises = Synthesis(match.syntheticType) != null && at != null;
        // One number for the whole match, handed to each hit, so the pieces are hit as parts of
        // the same wave.
        int wave = NextWaveId();
        _typeCounts.Clear();
        _typeOrder.Clear();
        _matchedCells.Clear();
        _matchFlights.Clear();
        float gap = Motion.matchDestroyTimeGap;
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (piece.IsBusy()) continue;
            var cell = piece.GetCell();
            if (cell == null) continue;
            // Added before the hits are tried, so a cell whose pieces refuse the hit still raises
            // its destroyed event and takes part in the grass check.
            _matchedCells.Add(cell);
            var hittable = RentItems();
            cell.GetHittableItems(piece.GetItemType(), hittable);
            foreach (var item in hittable)
            {
                var type = item.GetTargetType();
                var collector = FindCollectorFor(type);
                bool counted = IsOpenTarget(type) || collector != null;
                var fly = item.GetFlyType();
                // Life, steps, type, place, scale and rotation are read before the hit, since the
                // hit may change or release the piece. The effect, sound and flight below use
                // these earlier values.
                int life = item.lifeIndex;
                int moves = item.GetStepAdd();
                var itemType = item.GetItemType();
                var position = item.Position;
                var scale = item.GameObject.LocalScale;
                var rotation = new Vector3(0f, 0f, item.GameObject.WorldRotation);
                Vector3 flyFrom = position;
                float flyDelay = -1f;
                bool effectDue;
                bool accepted;
                // the pop of its own would double the match's pop: set before the hit, a release may come at once
                item.releasePopSuppressed = true;
                // Three kinds of hit follow: a match that makes a booster or hits a water balloon,
                // a piece that counts for a goal, and any other piece. Each sets when the flight
                // starts and whether the shared effect further down is still due.
                if (synthesises || item.itemType == EliminateItemType.WaterBalloon)
                {
                    accepted = item.MatchHit(counted, at, wave);
                    if (item.enableSyntheticMove && at != null)
                    {
                        flyFrom = PositionOf(at);
                        // Pieces that move into the synthetic cell start their flights from there,
                        // one after another: index 0 after 0.1 s, index 2 after 0.3 s. Their own
                        // effect is left out.
                        flyDelay = 0.1f + 0.1f * i;
                        effectDue = false;
                    }
                    else effectDue = true;
                }
                else if (counted)
                {
                    accepted = item.DyeHit(silent: true, wave, releaseAtOnce: false, itemType, 0.05f * i);
                    flyDelay = 0.05f * i;
                    effectDue = true;
                }
                else
                {
                    accepted = item.DyeHit(silent: false, wave, releaseAtOnce: false, itemType, gap * i);
                    if (accepted)
                        SpawnParticleDelayed(EliminateConstant.GetParticleName(itemType, item.isDestroyed, life), position, null, gap * i);
                    // The effect was already ordered just above with the same delay as the hit,
                    // gap times the index, so a second one must not follow below.
                    effectDue = false;
                }
                if (!accepted)
                {
                    // A refused hit releases nothing now, so the flag is lowered again; left up,
                    // it would still suppress the pop of a later release.
                    item.releasePopSuppressed = false;
                    continue;
                }
                // The first fitting case wins: a collector on the board, a flight to the goal
                // panel, a direct count down by one, or extra steps. A piece is therefore not both
                // flown to the panel and counted down here.
                if (collector != null) FlyToCollector(TargetFlyRecord.FromValues(flyFrom, scale, rotation, type, fly, flyDelay), collector);
                else if (counted && fly != EliminateTargetFlyType.None)
                    _matchFlights.Add(_spareMatchFlights.Count > 0
                        ? _spareMatchFlights.Pop().Set(flyFrom, scale, rotation, type, fly, flyDelay)
                        : TargetFlyRecord.FromValues(flyFrom, scale, rotation, type, fly, flyDelay));
                else if (moves < 1)
                {
                    CountDown(type, -1);
                    if (effectDue)
                        SpawnParticle(EliminateConstant.GetParticleName(itemType, item.isDestroyed, life), position,
                            item.enableParticleFollow && !item.IsDestroyed ? item.GameObject : null);
                }
                else FlyStepAdd(PositionOf(cell), itemType, moves);
                // When the type is new, TryGetValue leaves n at 0, so its first hit stores 1.
                // Three accepted hits of one type end as 3, the number its score pop gets.
                if (!_typeCounts.TryGetValue(itemType, out var n)) _typeOrder.Add(itemType);
                _typeCounts[itemType] = n + 1;
                _pieceHit[i] = true;
                // These cells are the starting points of the side hits. A cell where a piece on
                // another layer took the hit adds nothing here.
                if (item.layer == EliminateItemLayer.Middle) hitMiddle.Add(cell);
                if (synthesises) cell.FlashBackground();
                if (item.enableSecondDestroy && item.isDestroyed) HitOtherItemsInCell(item, true, wave, cell);
                FlyBabyTarget(item, itemType, position, flyDelay);
                manager.PlayItemSound(itemType, position, true, life);
            }
            ReturnItems(hittable);
        }
        // Raised after the loop, when the whole wave has been applied, so that a listener does not
        // see a half-hit match.
        foreach (var c in _matchedCells) c.page?.RaiseCellDestroyed(c.hIndex, c.wIndex);
        SpreadGrassOverCells(_matchedCells);
        if (_matchFlights.Count > 0)
        {
            // a copy: the flights' goal counts may set off another match, which fills the scratch anew
            var flights = _flightLists.Count > 0 ? _flightLists.Pop() : new List<TargetFlyRecord>(_matchFlights.Count);
            flights.AddRange(_matchFlights);
            _matchFlights.Clear();
            FlyTargetsToPanel(flights, true);
            // The records can be reused as soon as FlyTargetsToPanel returns, because it reads
            // them while starting the flights. Pushing them earlier would let a nested match
            // overwrite them.
            foreach (var r in flights) _spareMatchFlights.Push(r);
            flights.Clear();
            _flightLists.Push(flights);
        }
        // The balloon bursts after the match's own hits, at the position kept from before them.
        if (noted is { itemType: EliminateItemType.WaterBalloon }) BurstWaterBalloon(at, notedPosition);
        if (_typeOrder.Count > 0)
        {
            var popAt = at != null ? PositionOf(at) : PopPosition(pieces.Length);
            foreach (var type in _typeOrder)
                if (manager.IsPopType(type))
                    SpawnParticle(EffectScorePop, popAt, null, _typeCounts[type], type, immediate: false, additionalActive: false, -1);
        }
    }

    /// <summary>Without a synthetic cell: the last hit piece among the second to the last, else the first piece.</summary>
    Vector3 PopPosition(int count)
    {
        // Walks back from the last piece and stops at index 1. With four pieces and hits on 0, 1
        // and 2 it gives the place of piece 2; with a hit on piece 0 alone, the line below gives
        // the same place as with no hit.
        for (int i = count - 1; i >= 1; i--) if (_pieceHit[i]) return _piecePositions[i];
        return _piecePositions[0];
    }

    /// <summary>Locks every matched piece's cell and, with a synthetic cell, the cells of its fall path.</summary>
    public void LockFallsAroundMatch(EliminateReactInfo match, float seconds)
    {
        var pieces = match.matchItems;
        if (pieces == null) return;
        NotePieceCells(pieces);
        LockFalls(pieces.Length, match.syntheticGrid, seconds);
    }

    void LockFalls(int count, GridCell? syntheticCell, float seconds)
    {
        // Uses the noted cells up to the match's own count, as entries beyond it may belong to an
        // earlier, longer match. A piece noted without a cell is skipped.
        for (int i = 0; i < count; i++) _pieceCells[i]?.UpdateLockTimer(seconds);
        if (syntheticCell == null) return;
        // the cells as the cell keeps them: a path array made here would be one more per new booster cell
        foreach (var c in syntheticCell.GetFallCells(out _)) c.UpdateLockTimer(seconds);
    }

    /// <summary>Side hits on the cells next to the given ones, in one wave; a multi-cell listener obstacle is hit once.</summary>
    public void HitMatchNeighbours(List<GridCell> cells, EliminateReactInfo match, float lockSeconds, EliminateItemType colour)
    {
        var grid = manager?.GetCells();
        if (grid == null) return;
        Array.Clear(matchNeighbourMarks);
        // Marking on a board-wide grid merges duplicates: a cell beside two matched cells is still
        // one mark. Places off the board, such as row -1 above row 0, are dropped.
        foreach (var c in cells)
            for (int d = 0; d < 4; d++)
            {
                int r = c.hIndex + neighbourOffsets[d, 0], w = c.wIndex + neighbourOffsets[d, 1];
                if (r is >= 0 and < Rows && w is >= 0 and < Cols) matchNeighbourMarks[r, w] = true;
            }
        // Matched cells beside each other have marked one another, so they are unmarked once all
        // marks are set. Doing it inside the loop above would let a later cell mark them again.
        foreach (var c in cells) matchNeighbourMarks[c.hIndex, c.wIndex] = false;
        // A match hits its neighbours as its colour and asks for the pieces that react to matches.
        // A booster hits as its own type and asks for those that react to props.
        var (source, byMatch) = match.reactType switch
        {
            EliminateReactType.synthetic or EliminateReactType.exchangeBall => (colour, true),
            EliminateReactType.missle or EliminateReactType.trippleMissle => (EliminateItemType.Missle, false),
            EliminateReactType.horizon => (EliminateItemType.Horizon, false),
            EliminateReactType.vertical => (EliminateItemType.Vertical, false),
            EliminateReactType.bomb or EliminateReactType.bigBomb => (EliminateItemType.Bomb, false),
            _ => (EliminateItemType.None, false),
        };
        _sideHits.Clear();
        _sideHitCells.Clear();
        _sideHitControllers.Clear();
        // The hits are first collected row by row and applied afterwards, so a hit cannot change
        // which neighbours are found in this scan.
        for (int r = 0; r < Rows; r++)
            for (int w = 0; w < Cols; w++)
            {
                if (!matchNeighbourMarks[r, w] || GridCell.CellAt(grid, r, w) is not { } cell) continue;
                var found = _sideHitScan;
                found.Clear();
                if (byMatch) cell.GetMatchHitItems(source, found); else cell.GetPropHitItems(source, found);
                foreach (var item in found)
                {
                    // Applies to types flagged SideHitOnce that have a controller. If such an
                    // obstacle touches the match with two of its cells, the first piece found is
                    // kept and the second, together with its cell, is left out.
                    if (ItemTypes.Of(item.itemType).Is(ItemTypeFlags.SideHitOnce)
                        && item.GetController() is { } owner && !_sideHitControllers.Add(owner)) continue;
                    _sideHits.Add(item);
                    _sideHitCells.Add(cell);
                }
                found.Clear();
            }
        if (_sideHits.Count == 0) return;
        int wave = NextWaveId();
        var flights = _flightLists.Count > 0 ? _flightLists.Pop() : new List<TargetFlyRecord>();
        // the hits may set off boosters that resolve further; work from a copy of the scratch lists
        int count = _sideHits.Count;
        // The pool may lend arrays longer than asked, with other contents behind the copied part,
        // so the loop and the clearing below go by count.
        var items = System.Buffers.ArrayPool<EliminateItem>.Shared.Rent(count);
        var itemCells = System.Buffers.ArrayPool<GridCell>.Shared.Rent(count);
        _sideHits.CopyTo(items);
        _sideHitCells.CopyTo(itemCells);
        try
        {
            for (int i = 0; i < count; i++)
            {
                // A refused hit leaves its cell's fall lock as it was. An accepted one may start a
                // flight, which is gathered in the list and sent after the loop.
                if (!HitItemWithSource(items[i], source, -1, flights, wave, 0.1f)) continue;
                var cell = itemCells[i];
                if (lockSeconds <= 0f) cell.SetLockTimer(lockSeconds);
                else cell.UpdateLockTimer(lockSeconds);
            }
        }
        finally
        {
            // Runs even if a hit throws. The used part is cleared first, so the shared pool does
            // not keep pieces and cells alive.
            Array.Clear(items, 0, count);
            Array.Clear(itemCells, 0, count);
            System.Buffers.ArrayPool<EliminateItem>.Shared.Return(items);
            System.Buffers.ArrayPool<GridCell>.Shared.Return(itemCells);
        }
        if (flights.Count > 0) FlyTargetsToPanel(flights, false);
        flights.Clear();
        _flightLists.Push(flights);
    }

    /// <summary>The "+1" pop of a new booster when the host shows pops for it; the booster is counted either way.</summary>
    public void ShowMatchScorePop(EliminateItemType boosterType, Vector3 position)
    {
        if (manager == null) return;
        if (manager.IsPopType(boosterType)) SpawnParticle(EffectScorePop, position, null, 1, boosterType, immediate: false, additionalActive: false, -1);
        manager.CountBoosterCreated(boosterType);
    }

    /// <summary>When one of the cells carries grass, every uncovered one of them tries to grow it.</summary>
    public void SpreadGrassOverCells(IReadOnlyList<GridCell> cells)
    {
        bool any = false;
        // The whole list is asked before anything grows, stopping at the first cell with grass. If
        // the last of three cells carries it, the first two get their try as well.
        for (int i = 0; i < cells.Count && !any; i++) any = cells[i].HasGrass();
        if (!any) return;
        for (int i = 0; i < cells.Count; i++) if (cells[i].GetTopCover() == null) cells[i].TryGrowGrass();
    }

    public void SpreadGrassOverCells(GridCell a, GridCell b) => SpreadGrassOverCells(new[] { a, b });
}

/*
 * Picks the piece that enters the board next at one cell edge, creates it and places it in a
 * target cell. BuildFromData splits a level record into two sets of parallel arrays, one for
 * pieces and one for the ice covers that ride on them. AddNextItems then tries its sources in
 * turn: a chosen type goes through Create and MakePiece, while a carried piece is placed as it is.
 * The last two types, the repeat colour and the spawn counter pass from one spawn to the next and
 * steer later choices. BuildFromData has to run before spawning, and ResetForReuse clears a kept
 * spawner before it is built again.
 */
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// A spawner on the entry edge of one cell for one fall direction. Rules, in order: preset
/// opening sequence, carried-over pieces, the booster planner's queue, a repeat of the last
/// colour at the difficulty rate, must-exist types, then a weighted draw with limits.
/// </summary>
internal sealed class EliminateSpawn : Component
{
    /// <summary>
    /// Compared with &lt;=, so the repeat roll is still made at a count of 6 and stops at 7. The
    /// count covers all pieces made by Create since the last reset, not just repeated ones.
    /// </summary>
    public const int MaxRepeatSpawnCount = 6;

    /// <summary>A falling piece taken over from the previous page, with the upper item travelling with it.</summary>
    internal sealed record CarryOverPiece(EliminateItem piece, EliminateItem? companion);

    public GameObject? propShowRootGO;
    /// <summary>
    /// Read through presetIndex and not shortened, so GetPreset can hand out the whole sequence
    /// together with the position reached.
    /// </summary>
    public EliminateItemType[] presetTypes = Array.Empty<EliminateItemType>();
    public int presetIndex;
    public List<CarryOverPiece>? carryOverPieces;
    /// <summary>
    /// Index i means the same type in spawnTypes, spawnRates, mustExistCounts, sameTimeCounts,
    /// targetLimited and excluded; a change to the length or order of one must be made in all of
    /// them.
    /// </summary>
    public EliminateItemType[] spawnTypes = Array.Empty<EliminateItemType>();
    /// <summary>
    /// Relative weights, not percentages: Draw sums those of the types still allowed and counts a
    /// negative one as 0.
    /// </summary>
    public int[] spawnRates = Array.Empty<int>();
    public EliminateItemType[] freeSpawnTypes = Array.Empty<EliminateItemType>();
    public bool spawnsCoins;
    /// <summary>
    /// Draw returns a type at once while fewer than this many are counted; 0 and -1 therefore force
    /// nothing.
    /// </summary>
    public int[] mustExistCounts = Array.Empty<int>();
    public int[] sameTimeCounts = Array.Empty<int>();
    public bool[] targetLimited = Array.Empty<bool>();
    public bool avoidTriples = true;
    /// <summary>
    /// Newest first. Pieces that are not colours are stored as None, so a coin between two pieces
    /// of one colour breaks the run.
    /// </summary>
    public EliminateItemType[] lastTypes = { EliminateItemType.None, EliminateItemType.None };
    /// <summary>
    /// Scratch space of Draw: the first loop fills it and the second reads it, so its contents mean
    /// nothing between draws.
    /// </summary>
    public bool[] excluded = Array.Empty<bool>();
    public bool[] companionExcluded = Array.Empty<bool>();
    /// <summary>
    /// The ice cover counterpart of spawnTypes, with the same index rule across the companion
    /// arrays.
    /// </summary>
    public EliminateItemType[] companionTypes = Array.Empty<EliminateItemType>();
    public int[] companionRates = Array.Empty<int>();
    public int[] companionMustExistCounts = Array.Empty<int>();
    public int[] companionSameTimeCounts = Array.Empty<int>();
    public bool[] companionTargetLimited = Array.Empty<bool>();
    public EliminateItemType repeatType = EliminateItemType.None;
    public int spawnCount;
    /// <summary>
    /// Ids and types are taken from the front in pairs by PopForced, but the two lists may differ
    /// in length.
    /// </summary>
    public List<int> forcedIds = new();
    public List<EliminateItemType> forcedTypes = new();
    public static readonly HashSet<EliminateItemType> colourTypes = new()
    {
        EliminateItemType.Match1, EliminateItemType.Match2, EliminateItemType.Match3,
        EliminateItemType.Match4, EliminateItemType.Match5, EliminateItemType.Match6,
    };
    public static readonly EliminateItemType[] simpleColours =
    {
        EliminateItemType.Match1, EliminateItemType.Match2, EliminateItemType.Match3,
        EliminateItemType.Match4, EliminateItemType.Match5,
    };
    public EliminateManager? manager;
    public GridCell? cell;
    public EliminateDirection direction = EliminateDirection.None;
    public EliminateItemType[] shownTypes = Array.Empty<EliminateItemType>();

    /// <summary>Icon sprite of each shown type, for the spawner's display.</summary>
    public string?[] shownIcons = Array.Empty<string?>();

    IRandomSource Random => Host.Random;

    // a plain piece template always shows the same icon: learnt once, not built per spawner
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string?> PlainIcons = new();

    /// <summary>
    /// Learns the icon by building a temporary item, reading its sprite and destroying it again.
    /// Names with a builder of their own are not cached, so they are built on each call.
    /// </summary>
    string? IconOf(EliminateItemType type)
    {
        var name = EliminateConstant.GetItemAssetName(type, false);
        bool plain = !EliminateTemplates.HasBuilder(name);
        if (plain && PlainIcons.TryGetValue(name, out var known)) return known;
        var temp = manager?.InstantiateResource(name);
        if (temp == null) return null;
        var icon = temp.GetComponent<EliminateItem>()?.GetIconSprite();
        temp.Destroy();
        // A null icon is stored too, so a plain template without a sprite is not built again just
        // to find that out. A failed instantiation returns earlier and is not remembered.
        if (plain) PlainIcons[name] = icon;
        return icon;
    }

    // the read records hold arrays: copied as spans, without the list interface
    static T[] Copy<T>(IReadOnlyList<T>? list) => list switch
    {
        null => Array.Empty<T>(),
        T[] { Length: 0 } => Array.Empty<T>(),
        T[] array => array.AsSpan().ToArray(),
        _ => list.ToArray(),
    };
    /// <summary>
    /// Spawners without entries share the one empty array, which is harmless because it has no
    /// element to write.
    /// </summary>
    static T[] Sized<T>(int n) => n == 0 ? Array.Empty<T>() : new T[n];
    static bool IsIceCover(EliminateItemType t) => t is EliminateItemType.CoverIce1 or EliminateItemType.CoverIce2;

    public void BuildFromData(EliminateManager? manager, GridCell cell, IEliminateSpwanData data, EliminateDirection direction)
    {
        this.manager = manager;
        this.cell = cell;
        this.direction = direction;
        shownTypes = Copy(data.showSpawnTypes);
        propShowRootGO = GameObject.Find("props");
        if (propShowRootGO != null)
        {
            propShowRootGO.SetActive(shownTypes.Length > 0);
            propShowRootGO.LocalRotation = direction switch
            {
                EliminateDirection.Up => 180f, EliminateDirection.Left => -90f, EliminateDirection.Right => 90f, _ => 0f,
            };
            // by index: a loop over the list interface would make an enumerator per spawner
            var icons = propShowRootGO.Children;
            // The holder turns with the fall direction and its icons turn back by the same angle:
            // for Right the holder is at 90 and each icon at -90, so the pictures stay upright.
            for (int i = 0; i < icons.Count; i++) icons[i].LocalRotation = -propShowRootGO.LocalRotation;
            propShowRootGO.Find("one")?.SetActive(shownTypes.Length == 1);
            propShowRootGO.Find("two0")?.SetActive(shownTypes.Length == 2);
            propShowRootGO.Find("two1")?.SetActive(shownTypes.Length == 2);
        }
        // Matches the holders above: one type uses "one", two types use "two0" and "two1". With
        // three or more types none of these is active, so no icons are looked up.
        shownIcons = shownTypes.Length is 1 or 2 ? shownTypes.Select(IconOf).ToArray() : Array.Empty<string?>();

        presetTypes = Copy(data.centernTypes);
        presetIndex = 0;
        spawnCount = 0;
        // the record's lists are read in place (they are only read): a short list reads as padded
        var types = data.itemTypes ?? Array.Empty<EliminateItemType>();
        var rates = data.rates ?? Array.Empty<int>();
        avoidTriples = data.breakTripple;
        var mustExist = data.mustExistThresholds ?? Array.Empty<int>();
        var sameTime = data.sameTimeThresholds ?? Array.Empty<int>();
        var limited = data.lessThanTargetCounts ?? Array.Empty<bool>();
        int n = types.Count;
        // missing rates are 0; short must-exist or same-time lists limit nothing (-1), and short
        // same-time counts drop the target limits with them; a short target-limit list does not limit
        bool mustShort = mustExist.Count < n, sameShort = sameTime.Count < n;
        int RateAt(int i) => i < rates.Count ? rates[i] : 0;
        // One missing entry switches off the whole list, not just the tail: with five types and
        // four thresholds, all five read as -1.
        int MustAt(int i) => mustShort ? -1 : mustExist[i];
        int SameAt(int i) => sameShort ? -1 : sameTime[i];
        // Depends on sameShort as well, so a short same-time list also frees types that are marked
        // as limited by the target.
        bool LimitedAt(int i) => !sameShort && i < limited.Count && limited[i];

        // ice covers come as companions of the pieces spawned, in their own lists; the others keep their order
        int ices = 0;
        spawnsCoins = false;
        // Counts first so that both sets of arrays can be made at their exact size before the
        // second pass fills them.
        for (int i = 0; i < n; i++)
        {
            if (IsIceCover(types[i])) ices++;
            if (types[i] == EliminateItemType.Coin) spawnsCoins = true;
        }
        int plain = n - ices;
        spawnTypes = Sized<EliminateItemType>(plain);
        spawnRates = Sized<int>(plain);
        mustExistCounts = Sized<int>(plain);
        sameTimeCounts = Sized<int>(plain);
        targetLimited = Sized<bool>(plain);
        companionTypes = Sized<EliminateItemType>(ices);
        companionRates = Sized<int>(ices);
        companionMustExistCounts = Sized<int>(ices);
        companionSameTimeCounts = Sized<int>(ices);
        companionTargetLimited = Sized<bool>(ices);
        // Separate write positions for pieces and covers. Match1, CoverIce1, Match2 gives
        // spawnTypes { Match1, Match2 } and companionTypes { CoverIce1 }, each with its own rates
        // and limits beside it.
        int k = 0, c = 0, free = 0;
        for (int i = 0; i < n; i++)
        {
            if (IsIceCover(types[i]))
            {
                (companionTypes[c], companionRates[c], companionMustExistCounts[c], companionSameTimeCounts[c], companionTargetLimited[c]) =
                    (types[i], RateAt(i), MustAt(i), SameAt(i), LimitedAt(i));
                c++;
                continue;
            }
            (spawnTypes[k], spawnRates[k], mustExistCounts[k], sameTimeCounts[k], targetLimited[k]) = (types[i], RateAt(i), MustAt(i), SameAt(i), LimitedAt(i));
            // A same-time count of 0 limits nothing (the draw only applies counts above 0), so it is free too.
            if (SameAt(i) <= 0 && !LimitedAt(i)) free++;
            k++;
        }

        excluded = Sized<bool>(spawnTypes.Length);
        companionExcluded = Sized<bool>(companionTypes.Length);
        // the spawner's own record of the last two kinds, set back in place
        if (lastTypes.Length == 2) lastTypes[0] = lastTypes[1] = EliminateItemType.None;
        else lastTypes = new[] { EliminateItemType.None, EliminateItemType.None };
        carryOverPieces = null;
        // Sized by the count from the loop above, so the test in the filling loop must stay equal
        // to the counting one; otherwise the array overflows or keeps unfilled entries.
        freeSpawnTypes = Sized<EliminateItemType>(free);
        free = 0;
        for (int i = 0; i < spawnTypes.Length; i++)
            if (sameTimeCounts[i] <= 0 && !targetLimited[i]) freeSpawnTypes[free++] = spawnTypes[i];
        // empty queues of its own stand; queues handed in by the planner are let go
        if (!_ownQueues || forcedIds.Count != 0 || forcedTypes.Count != 0)
        {
            forcedIds = new List<int>();
            forcedTypes = new List<EliminateItemType>();
            _ownQueues = true;
        }
        // When the listener fires, the repeat colour and the counter are cleared, so the repeat
        // rule starts over with the next piece.
        manager?.AddMoveFinishedListener(_resetRepeat);
    }

    // whether the queues are the lists this spawner made (not ones handed in by SetQueues)
    bool _ownQueues = true;
    // one listener for every level the spawner is built for (a kept spawner is built again)
    readonly Action _resetRepeat;

    public EliminateSpawn() => _resetRepeat = ResetStrategyRepeat;

    /// <summary>Whether a spawner's object is still as its template builds it: the spawner alone on it, and its icon holders bare.</summary>
    internal static bool IsAsTemplate(GameObject go)
    {
        // Looks at structure only: components, child names and child order. Field values are not
        // checked here, ResetForReuse sets those.
        if (go.Components.Count != 1 || go.Components[0] is not EliminateSpawn || go.Children.Count != 1) return false;
        var props = go.Children[0];
        if (props.Name != "props" || props.Components.Count != 0 || props.Children.Count != 3) return false;
        for (int i = 0; i < 3; i++)
            if (props.Children[i].Components.Count != 0 || props.Children[i].Children.Count != 0) return false;
        return props.Children[0].Name == "one" && props.Children[1].Name == "two0" && props.Children[2].Name == "two1";
    }

    /// <summary>As the template builds it, for a spawner kept from an ended level: every field at its start value, the icons shown and upright.</summary>
    internal void ResetForReuse()
    {
        StopAllRoutines();
        propShowRootGO = null;
        presetTypes = Array.Empty<EliminateItemType>();
        presetIndex = 0;
        carryOverPieces = null;
        spawnTypes = Array.Empty<EliminateItemType>();
        spawnRates = Array.Empty<int>();
        freeSpawnTypes = Array.Empty<EliminateItemType>();
        spawnsCoins = false;
        mustExistCounts = Array.Empty<int>();
        sameTimeCounts = Array.Empty<int>();
        targetLimited = Array.Empty<bool>();
        avoidTriples = true;
        lastTypes = new[] { EliminateItemType.None, EliminateItemType.None };
        excluded = Array.Empty<bool>();
        companionExcluded = Array.Empty<bool>();
        companionTypes = Array.Empty<EliminateItemType>();
        companionRates = Array.Empty<int>();
        companionMustExistCounts = Array.Empty<int>();
        companionSameTimeCounts = Array.Empty<int>();
        companionTargetLimited = Array.Empty<bool>();
        repeatType = EliminateItemType.None;
        spawnCount = 0;
        // New lists rather than Clear, because the present ones may have come in through SetQueues
        // and clearing would empty the caller's lists.
        forcedIds = new List<int>();
        forcedTypes = new List<EliminateItemType>();
        _ownQueues = true;
        manager = null;
        cell = null;
        direction = EliminateDirection.None;
        shownTypes = Array.Empty<EliminateItemType>();
        shownIcons = Array.Empty<string?>();
        Enabled = true;
        // Taken by position without a check, so the object must have the shape that IsAsTemplate
        // tests for.
        var props = GameObject.Children[0];
        props.SetActive(true);
        props.LocalRotation = 0;
        for (int i = 0; i < props.Children.Count; i++) { props.Children[i].SetActive(true); props.Children[i].LocalRotation = 0; }
    }

    /// <summary>
    /// Keeps the lists themselves, not copies: PopForced removes entries from them, so the caller
    /// sees them shrink. Marking them as not its own makes the next BuildFromData replace them.
    /// </summary>
    public void SetQueues(List<int>? ids, List<EliminateItemType>? types)
    {
        _ownQueues = false;
        forcedIds = ids ?? new List<int>();
        forcedTypes = types ?? new List<EliminateItemType>();
    }

    /// <summary>
    /// The list is kept by reference and loses its first entry with each piece handed out.
    /// </summary>
    public void SetCarryOverPieces(List<CarryOverPiece>? list) => carryOverPieces = list;

    public void ResetStrategyRepeat()
    {
        repeatType = EliminateItemType.None;
        spawnCount = 0;
    }

    /// <summary>
    /// Measured across the fall direction: a spawner feeding a column compares columns, one feeding
    /// a row compares rows. With Down, cell column 5 and last action column 2 give 3. Without a
    /// cell, manager or direction the result is int.MaxValue, the farthest possible.
    /// </summary>
    public int DistanceToLastAction()
    {
        if (cell == null || manager == null) return int.MaxValue;
        manager.GetLastActionCell(out int row, out int column);
        return direction switch
        {
            EliminateDirection.Up or EliminateDirection.Down => Math.Abs(cell.wIndex - column),
            EliminateDirection.Left or EliminateDirection.Right => Math.Abs(cell.hIndex - row),
            _ => int.MaxValue,
        };
    }

    public bool HasSpawnType(EliminateItemType t) => spawnTypes.Contains(t);
    public List<EliminateItemType> GetColourSpawnTypes() => spawnTypes.Where(colourTypes.Contains).ToList();
    /// <summary>
    /// Returns the array itself, so callers must not write to it.
    /// </summary>
    public EliminateItemType[] GetFreeSpawnTypes() => freeSpawnTypes;
    public void GetPreset(out EliminateItemType[] types, out int index) { types = presetTypes; index = presetIndex; }

    bool ForcedQueueEmpty => forcedIds.Count == 0 && forcedTypes.Count == 0;

    (int id, EliminateItemType type) PopForced()
    {
        // Either list may run out first. Ids { 7, 8 } with types { Match2 } give (7, Match2) and
        // then (8, None), where None leaves the choice of type to the later rules.
        int id = forcedIds.Count > 0 ? forcedIds[0] : -1;
        var type = forcedTypes.Count > 0 ? forcedTypes[0] : EliminateItemType.None;
        if (forcedIds.Count > 0) forcedIds.RemoveAt(0);
        if (forcedTypes.Count > 0) forcedTypes.RemoveAt(0);
        return (id, type);
    }

    /// <summary>
    /// Draw measures its limits with this count, while companions use RawCount, a different query
    /// of the manager. Without a manager both read 0.
    /// </summary>
    int PageCount(EliminateItemType t) => manager?.GetPageTypeCount(t) ?? 0;
    int RawCount(EliminateItemType t) => manager?.GetTypeCountOnPage(t) ?? 0;
    int TargetCount(EliminateItemType t) => manager?.GetTargetCount(t, false) ?? 0;
    bool TutorialRunning => manager?.IsTutorialRunning() ?? false;

    /// <summary>The next piece and its companion, placed in the target cell; empty when nothing may spawn.</summary>
    public EliminateItem[] NextItems(GridCell target, bool fullRule)
    {
        var items = new List<EliminateItem>(2);
        AddNextItems(target, fullRule, items);
        return items.ToArray();
    }

    /// <summary>
    /// What <see cref="NextItems"/> hands out, added to the list instead: the gravity pass spawns into a
    /// kept list, so a plain piece comes in without an array made for it.
    /// </summary>
    public void AddNextItems(GridCell target, bool fullRule, List<EliminateItem> into)
    {
        // NextItemsSimple calls back with fullRule true to look for coins; that flag is what keeps
        // the two methods from calling each other endlessly.
        if (!fullRule && (manager?.isBonusTime ?? false)) { into.AddRange(NextItemsSimple(target)); return; }
        int planningId = -1;
        EliminateItemType type;
        if (presetIndex < presetTypes.Length)
        {
            type = presetTypes[presetIndex++];
            // The queue still moves on by one, but just the id is used; the queued type gives way
            // to the preset one.
            if (!ForcedQueueEmpty) planningId = PopForced().id;
            Create(target, type, planningId, into);
            return;
        }

        // During a tutorial the carried pieces stay in the list and are handed out once it has
        // ended. This path does not go through Create, so lastTypes, repeatType and spawnCount
        // stay as they were.
        if (carryOverPieces is { Count: > 0 } && !TutorialRunning)
        {
            var head = carryOverPieces[0];
            carryOverPieces.RemoveAt(0);
            var result = new List<EliminateItem>();
            if (head.companion != null) PlaceCarried(target, head.companion);
            PlaceCarried(target, head.piece);
            if (!ForcedQueueEmpty) head.piece.itemID = PopForced().id;
            // The piece goes in before its companion, in the same order as Create; NextItemsSimple
            // relies on it when it reads the first entry as the piece.
            result.Add(head.piece);
            if (head.companion != null) result.Add(head.companion);
            into.AddRange(result);
            return;
        }

        if (!ForcedQueueEmpty)
        {
            var (id, forcedType) = PopForced();
            // An entry without a type falls through: its id is kept for whatever the repeat roll
            // or the draw chooses.
            if (forcedType != EliminateItemType.None) { Create(target, forcedType, id, into); return; }
            planningId = id;
        }

        bool repeatExcluded = false;
        if (colourTypes.Contains(repeatType) && !TutorialRunning && spawnCount <= MaxRepeatSpawnCount)
        {
            float rate = manager?.GetSpawnRate(this) ?? -1f;
            // A rate of 0 or less, or no manager, means no roll at all, and the colour stays open
            // to the normal draw.
            if (rate > 0)
            {
                float u = Random.Value();
                // A won roll goes straight to Create, past the triple and count limits that Draw
                // applies.
                if (u <= rate) { Create(target, repeatType, planningId, into); return; }
                // After a lost roll the colour is barred from this draw, so it cannot come back by
                // weight. With rate 0.3, a roll of 0.25 repeats the colour and a roll of 0.5
                // forces a different type.
                repeatExcluded = true;
            }
        }

        var drawn = Draw(repeatExcluded);
        if (drawn == null) return;
        Create(target, drawn.Value, planningId, into);
    }

    /// <summary>
    /// One pass marks the barred types and sums the remaining weights, a second finds where the
    /// random number falls. Null means that nothing may spawn now.
    /// </summary>
    EliminateItemType? Draw(bool repeatExcluded)
    {
        // Set when the last two pieces share a colour. None stands for no ban, which also covers a
        // new spawner, whose two entries are both None.
        var third = avoidTriples && lastTypes[0] == lastTypes[1] ? lastTypes[0] : EliminateItemType.None;
        int s = 0;
        for (int i = 0; i < spawnTypes.Length; i++)
        {
            var t = spawnTypes[i];
            int page = PageCount(t);
            excluded[i] = sameTimeCounts[i] > 0 && page >= sameTimeCounts[i]
                          || targetLimited[i] && page >= TargetCount(t)
                          || third != EliminateItemType.None && t == third
                          || repeatExcluded && t == repeatType;
            if (excluded[i]) continue;
            s += Math.Max(0, spawnRates[i]);
            // Returns before any random number is used, so among several types below their minimum
            // the first in the list wins, even with a rate of 0. Barred types were skipped above,
            // so limits outrank minimums.
            if (page < mustExistCounts[i]) return t;
        }
        if (s == 0) return null;
        // The upper bound is exclusive, so k runs from 0 to s. With rates 20, 30 and 50, k from 0
        // to 20 takes the first type, 21 to 50 the second and 51 to 100 the third.
        int k = Random.Range(0, s + 1);
        int running = 0;
        for (int i = 0; i < spawnTypes.Length; i++)
        {
            if (excluded[i]) continue;
            running += Math.Max(0, spawnRates[i]);
            if (running >= k) return spawnTypes[i];
        }
        return null;
    }

    void PlaceCarried(GridCell target, EliminateItem item)
    {
        target.PlaceItem(item, initForCell: false, resetTransform: true, refreshState: true);
        // Set after placement, so the item belongs to the target cell but starts from the
        // spawner's position.
        item.Position = GameObject.WorldPosition;
        // Carried pieces do not pass through CreateItemObject, so their type is reported to the
        // manager here.
        manager?.CountSpawnedType(item.itemType);
    }

    EliminateItem? MakePiece(GridCell target, EliminateItemType type, int planningId)
    {
        var name = EliminateConstant.GetItemAssetName(type, manager?.IsBabyTargetType(type) ?? false);
        var go = manager?.CreateItemObject(name, type);
        var piece = go?.GetComponent<EliminateItem>();
        if (piece == null)
        {
            Log.Warn($"spawner [{cell?.hIndex},{cell?.wIndex}] type={type} assetName={name} could not be created");
            // An object that came without an EliminateItem is handed back to the manager instead
            // of being left without an owner.
            if (go != null) manager?.RecycleItemObject(go, null, type);
            return null;
        }
        target.PlaceItem(piece, initForCell: true, resetTransform: false, refreshState: true);
        piece.Position = GameObject.WorldPosition;
        piece.itemID = planningId;
        return piece;
    }

    void Create(GridCell target, EliminateItemType type, int planningId, List<EliminateItem> into)
    {
        lastTypes[1] = lastTypes[0];
        // Both records take the same value, so a piece that is not a colour also ends the repeat:
        // after Match1 and then Coin, lastTypes is { None, Match1 } and repeatType is None.
        lastTypes[0] = repeatType = colourTypes.Contains(type) ? type : EliminateItemType.None;
        var piece = MakePiece(target, type, planningId);
        if (piece == null) return;
        // Reached just when the piece exists, so failed creations do not use up the repeat
        // allowance.
        spawnCount++;
        var companion = NextCompanionItem(target);
        into.Add(piece);
        if (companion != null) into.Add(companion);
    }

    /// <summary>Bonus time: coins where listed, otherwise plain colours Match1 to Match5.</summary>
    public EliminateItem[] NextItemsSimple(GridCell target)
    {
        if (spawnsCoins)
        {
            // Runs the full rules and keeps the result just when its piece is a coin; anything
            // else is destroyed and a plain colour is made below.
            var drawn = NextItems(target, true);
            if (drawn.Length > 0 && drawn[0].GetItemType() == EliminateItemType.Coin) return drawn;
            // Whatever came with the discarded piece goes too, so no ice cover is left without its piece.
            foreach (var item in drawn) item.DestroyOutright(-1, -1);
        }
        // A queued entry that is not a colour stays at the head of the queue and a random colour
        // is made instead.
        if (forcedTypes.Count > 0 && colourTypes.Contains(forcedTypes[0]))
        {
            var (id, t) = PopForced();
            var forced = MakePiece(target, t, id);
            return forced == null ? Array.Empty<EliminateItem>() : new[] { forced };
        }
        EliminateItemType colour;
        // Two None entries, or two of Match6, fail the Contains test and take the plain draw over
        // all five colours.
        if (lastTypes[0] == lastTypes[1] && simpleColours.Contains(lastTypes[0]))
        {
            // Removing one of the five colours leaves four, which is the bound used in the next
            // line; the two must change together if simpleColours does.
            var others = simpleColours.Where(c => c != lastTypes[0]).ToArray();
            colour = others[Random.Range(0, 4)];
        }
        else colour = simpleColours[Random.Range(0, 5)];
        // Calls MakePiece directly, so this piece gets no ice cover, and -1 marks it as having no
        // planned id.
        var piece = MakePiece(target, colour, -1);
        return piece == null ? Array.Empty<EliminateItem>() : new[] { piece };
    }

    /// <summary>
    /// Chooses like Draw, but without the triple and repeat rules. The rates only decide between
    /// covers, not whether one comes: with rates 10 and 30 and nothing barred, k from 0 to 10 gives
    /// the first and 11 to 40 the second.
    /// </summary>
    public EliminateItem? NextCompanionItem(GridCell target)
    {
        if (companionTypes.Length == 0) return null;
        int s = 0;
        EliminateItemType? chosen = null;
        // Stops at the first cover below its minimum, which then skips the weighted choice.
        for (int i = 0; i < companionTypes.Length && chosen == null; i++)
        {
            var t = companionTypes[i];
            int raw = RawCount(t);
            companionExcluded[i] = companionSameTimeCounts[i] > 0 && raw >= companionSameTimeCounts[i]
                                   || companionTargetLimited[i] && raw >= TargetCount(t);
            if (companionExcluded[i]) continue;
            s += Math.Max(0, companionRates[i]);
            if (raw < companionMustExistCounts[i]) chosen = t;
        }
        if (chosen == null)
        {
            // All covers are barred or have no weight, so the piece comes in bare.
            if (s == 0) return null;
            int k = Random.Range(0, s + 1);
            int running = 0;
            for (int i = 0; i < companionTypes.Length; i++)
            {
                if (companionExcluded[i]) continue;
                running += Math.Max(0, companionRates[i]);
                if (running >= k) { chosen = companionTypes[i]; break; }
            }
        }
        if (chosen is null or EliminateItemType.None) return null;
        var name = EliminateConstant.GetItemAssetName(chosen.Value, manager?.IsBabyTargetType(chosen.Value) ?? false);
        var companion = manager?.CreateItemObject(name, chosen.Value)?.GetComponent<EliminateItem>();
        if (companion == null) return null;
        target.PlaceItem(companion, initForCell: true, resetTransform: false, refreshState: true);
        // Same start position as the piece, so the two enter together.
        companion.Position = GameObject.WorldPosition;
        return companion;
    }
}

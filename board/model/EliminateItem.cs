using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// One board thing: colour, booster, obstacle, cover, target or one cell of a multi-cell obstacle.
/// Behaviour comes from the template values, per-type rules keyed on <see cref="itemType"/>, and
/// the runtime state below. Lives count down: a fresh piece stands at totalLifeCount - 1.
/// </summary>
internal sealed partial class EliminateItem : EliminateItemFallFields
{
    public const string LifeChangeChild = "lifeChangeShow";
    public const float DestroyDelay = 0.1f;

    // the last fall's run, taken again by the next fall once it has ended
    internal EliminateMove.FallRun? fallRun;

    // ---- template values (designer-set per type) ----
    /// <summary>The piece's type; a change after the template was built re-dresses its look.</summary>
    public EliminateItemType itemType
    {
        get => _itemType;
        set
        {
            if (_itemType == value) return;
            _itemType = value;
            MatchChanged();
            if (lifeRenderer != null) EliminateItemTemplates.ApplyLook(this);
        }
    }
    public int lifeIndex;
    public int totalLifeCount = 1;
    public bool enableLifeLoop;
    public bool countLifeFromListeners;
    public EliminateShowLayer showLayer;
    public bool enableMatch { get => _enableMatch; set { if (_enableMatch != value) { _enableMatch = value; MatchChanged(); } } }
    public bool freezeMatch { get => _freezeMatch; set { if (_freezeMatch != value) { _freezeMatch = value; MatchChanged(); } } }
    public EliminateItemType[] destroyRestrictType = OneTable<EliminateItemType>.Of(EliminateItemType.All);
    public bool ignoreCover;
    public int[] stepAdd = ReadOnlyTable<int>.Of(1);
    public bool enableGrassSpread;
    public bool[] freezeGrassSpread = ReadOnlyTable<bool>.Of(1);
    public bool enableSwitch;
    public bool enableDoubleTap;
    public bool freezeSwitch;
    public bool freezeDoubleTap;
    public bool enableGenerateItem;
    public bool freezeVirusSpread;
    public bool freezePlasticineSpread;
    public EliminateItemType[] matchInfluence = OneTable<EliminateItemType>.Of(EliminateItemType.None);
    public EliminateItemType[] propInfluence = OneTable<EliminateItemType>.Of(EliminateItemType.None);
    public EliminateItemType[] itemDestroyInfluence = Array.Empty<EliminateItemType>();
    public bool[] stopLineInfluence = ReadOnlyTable<bool>.Of(1);
    public GridCell?[] pathGrids = Array.Empty<GridCell?>();
    public GameObject? trainHead;
    /// <summary>Easing of one train step; linear unless the template sets one.</summary>
    public Func<float, float> trainMoveCurve = t => t;
    public EliminateItemType[] targetType = OneTable<EliminateItemType>.Of(EliminateItemType.None);
    public EliminateTargetFlyType[] flyType = OneTable<EliminateTargetFlyType>.Of(EliminateTargetFlyType.None);
    public bool enableWave;
    public bool freezeWave;
    public string?[] lifeSprites = Array.Empty<string?>();
    /// <summary>Art family drawn per life ("Ice" gives "Ice_1", "Ice_2", ...); null for one key for all lives.</summary>
    public string? lifeArtFamily;
    /// <summary>Draws the sprite of the current life; the template's renderer on "show".</summary>
    public SpriteRenderer? lifeRenderer;
    public bool enableSyntheticMove;
    public GameObject?[] lifeShowGOs = Array.Empty<GameObject?>();
    // shared until an ice cream's type state writes its own flavours
    static readonly EliminateItemType[] DefaultIcecreamTypes =
    {
        EliminateItemType.Match1, EliminateItemType.Match3, EliminateItemType.Match4,
        EliminateItemType.Match1, EliminateItemType.Match3, EliminateItemType.Match4,
    };
    public EliminateItemType[] icereamTypes = DefaultIcecreamTypes;
    public EliminateItemType destroyTargetType = EliminateItemType.None;
    public EliminateItemType collectType = EliminateItemType.None;
    public bool enableSpreadInfluence;
    public bool oneType;
    public bool enableSecondDestroy;
    public bool[] enableDye = Array.Empty<bool>();
    public string?[] dyeSprites = Array.Empty<string?>();
    public GameObject?[] dyeFills = Array.Empty<GameObject?>();
    public bool enableDelayRelease = true;
    public bool enableParticleFollow;
    public bool isSortingOrderHAscending;
    public bool isSortingOrderWAscending = true;
    public int[] lifeHitWeights = Array.Empty<int>();
    public bool playParticleWhenTargetFly;

    // ---- runtime state ----
    public string lifeTextShown = "";
    public string? shownSprite;
    public GameObject?[] icecreamParts = Array.Empty<GameObject?>();
    public int collectCount;
    public EliminateItem?[] collectorPlaceholders = Array.Empty<EliminateItem?>();
    public EliminateCollectorFold? collectorFold;
    public EliminateItemType dyeType { get => _dyeType; set { if (_dyeType != value) { _dyeType = value; MatchChanged(); } } }
    /// <summary>Set by the hits that consume a piece (matches, blasts, colour-ball conversions): its release shows no burst.</summary>
    public bool releasePopSuppressed;
    public int trainPathLeft, trainPendingSteps;
    public GameObject? waveRoot;
    public Routine? waveRoutine;
    public GameObject? showObject;
    public IEliminateItemView? itemAnimator;
    public Routine? trainRoutine;
    public bool wasMatchHit;
    public EliminateItem? replacementItem;
    public GameObject? replacementVisual;
    public bool skipNextReplacementDrop;
    public int bulbColourIndex, bulbNextColourIndex;
    public EliminateItemType[] bulbColours = Array.Empty<EliminateItemType>();
    public GameObject?[] bulbLamps = Array.Empty<GameObject?>();
    public Routine? bulbRoutine;
    /// <summary>Per colour, that colour's sprite in every lamp; gathered once at set-up so a fade only changes alphas.</summary>
    public Dictionary<EliminateItemType, List<SpriteRenderer>> bulbColourRenderers { get => _bulbColourRenderers ??= new(); set => _bulbColourRenderers = value; }
    // this and the sets below are made on first use: a page builds dozens of pieces and few are bulbs or fragstones
    Dictionary<EliminateItemType, List<SpriteRenderer>>? _bulbColourRenderers;
    public Animator? bulbAnimator;
    int _sortingOrder;
    public int sortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; if (lifeRenderer != null) lifeRenderer.SortingOrder = value; }
    }
    public int baseSortingOrder = -100000;
    public EliminateItem?[] listeners = Array.Empty<EliminateItem?>();
    public GridCell?[] listenerCells = Array.Empty<GridCell?>();
    public bool skipEliminationCount = true;
    public FishMover? fishMover;
    public ClapAnimator? clapAnimator;
    public Routine? restrictRoutine;
    public EliminateManager? manager;
    public bool isSetUp;
    /// <summary>Handed back to the pool since it was last taken out or set up; a second release does nothing.</summary>
    public bool isReleased;
    public int stripeHeadCount = 1, stripePendingHits;
    public EliminateItem?[] stripeHeads = Array.Empty<EliminateItem?>();
    public Routine? stripeRoutine;
    public IEliminateMechanism? mechanism;
    public IEliminatePhonograph? phonograph;
    public bool lostLifeThisTurn;
    public HashSet<int> hitWaveIds => _hitWaveIds ??= new();
    HashSet<int>? _hitWaveIds;
    public bool grewThisMove;
    public bool lostLifeThisMove;
    public bool canAdvanceOnMove = true;
    public EliminateDirection vineInDirection = EliminateDirection.None, vineOutDirection = EliminateDirection.None;
    public EliminateItem? vinePrevious, vineNext;
    public bool isVineStart, isVineEnd;
    public int savedSortingOrder = -1;
    bool _targetListenerRegistered;

    // ---- look-ups ----
    int LifeSlot => oneType ? 0 : lifeIndex;
    internal static T At<T>(T[] a, int i, T fallback) => i >= 0 && i < a.Length ? a[i] : fallback;

    public EliminateItemType GetItemType() => dyeType != EliminateItemType.None ? dyeType : itemType;
    public EliminateItemType GetBaseItemType() => itemType;
    public EliminateItemLayer GetLayer() => layer;
    public int GetLifeIndex() => lifeIndex;
    public int GetStepAdd() => At(stepAdd, LifeSlot, 0);
    public bool FreezesGrassSpread() => At(freezeGrassSpread, LifeSlot, false);
    public bool StopsLine() => At(stopLineInfluence, LifeSlot, false);
    public EliminateItemType GetTargetType() => At(targetType, LifeSlot, EliminateItemType.None);
    public EliminateTargetFlyType GetFlyType() => At(flyType, LifeSlot, EliminateTargetFlyType.None);
    public EliminateItemType GetFirstTargetType() => At(targetType, 0, EliminateItemType.None);
    public EliminateTargetFlyType GetFirstFlyType() => At(flyType, 0, EliminateTargetFlyType.None);
    public bool MatchInfluences(EliminateItemType source) =>
        At(matchInfluence, LifeSlot, EliminateItemType.None) is var v && (v == source || v == EliminateItemType.All);
    public bool PropInfluences(EliminateItemType source) =>
        At(propInfluence, LifeSlot, EliminateItemType.None) is var v && (v == source || v == EliminateItemType.All);
    public bool IsDestroyInfluencedBy(EliminateItemType type) => itemDestroyInfluence.Contains(type);
    public string? GetLifeSprite(int index) => At(lifeSprites, index, null);
    public string? GetIconSprite() => lifeSprites.Length == 0 ? null : lifeSprites[^1];
    public EliminateItemType GetCollectType() => isDestroyed || collectCount < 0 ? EliminateItemType.None : collectType;
    public int GetLifeHitWeight() => At(lifeHitWeights, lifeIndex, 0);
    public int CountRestrictedLives() => destroyRestrictType.Count(t => t != EliminateItemType.None);

    public int GetRemainingLives()
    {
        if (ItemTypes.Of(itemType).Is(ItemTypeFlags.MechanismLives)) return mechanism?.RemainingCount() ?? 0;
        if (ItemTypes.Of(itemType).Behaviour?.RemainingLives(this) is { } own) return own;
        return IsDirectionalCandyStripe(itemType) ? stripeHeadCount : lifeIndex + 1;
    }

    public bool IsMechanismMoving() =>
        ItemTypes.Of(itemType).Is(ItemTypeFlags.MechanismMoves) && (mechanism?.ConsumeChangedFlag() ?? false);

    public static bool IsDirectionalCandyStripe(EliminateItemType t) =>
        t is >= EliminateItemType.CandyStripeHardUp and <= EliminateItemType.CandyStripeHardRight
            or >= EliminateItemType.CandyStripeSoftUp and <= EliminateItemType.CandyStripeSoftRight;

    // ---- state predicates ----
    internal bool IsActiveObject => !IsDestroyed && ActiveInTree;

    // the flags first: the tree's activity is a call, and busy boards answer from a flag
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool IsBusy() => isDestroyed || isSwitching || isAnimating || isReacting || isHeld || isFalling || isConveyed || !IsActiveObject;
    public bool IsHittableState() => !isDestroyed && !isSwitching && !isAnimating && !isReacting && IsActiveObject;
    public bool CanBeHit(EliminateItemType source) => IsHittableState() && !isHeld && AcceptsSource(source);
    public bool CanBeHitWhileReacting(EliminateItemType source) =>
        !isDestroyed && !isSwitching && !isAnimating && IsActiveObject && !isHeld && AcceptsSource(source);
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool IsReadyToFall() =>
        !isDestroyed && !isSwitching && !isBornLocked && !isReacting && IsActiveObject && !isHeld && !isFalling && !isConveyed;

    public bool TryLock()
    {
        if (!IsHittableState() || isHeld) return false;
        isHeld = true;
        return true;
    }

    public bool WasHitInWave(int id) => _hitWaveIds != null && _hitWaveIds.Contains(id);
    public void Unlock() => isHeld = false;
    public void MarkReacting() => isReacting = true;
    public void EndReacting() { isReacting = false; manager?.RequestGravityPass(false); }
    public void BeginConveyed() => isConveyed = true;
    public void EndConveyed() => isConveyed = false;
    public void MarkDestroyed() => isDestroyed = true;
    public void SetAnimating(bool on) => isAnimating = on;
    public void ClearAnimating() => isAnimating = false;
    public void SetSwitching(bool on) => isSwitching = on;

    // ---- links ----
    public GridCell? GetCell() => cell;
    public void SetCell(GridCell? c) { cell = c; fishMover?.FollowColumn(c); }
    public void SetController(EliminateItem? c) => controller = c;
    public EliminateItem? GetController() => controller;
    public int GetItemID() => itemID;
    public void SetItemID(int id) => itemID = id;
    public IReadOnlyList<EliminateItem?> GetListeners() =>
        ItemTypes.Of(itemType).Is(ItemTypeFlags.MechanismCells) && mechanism != null ? mechanism.Listeners() : listeners;
    public bool HasFish() => fishMover != null;
    /// <summary>The bowl takes the fish (none: the bowl is left without one).</summary>
    public void AttachFish(FishMover? fish)
    {
        fishMover = fish;
        // the fish keeps its place on screen: it swims from there into the bowl
        if (fish != null && showObject != null) fish.GameObject.SetParent(showObject, true);
    }

    public Vector3 Position
    {
        get => GameObject.WorldPosition;
        set => GameObject.WorldPosition = value;
    }

    // ---- lives ----
    public void SetLifeIndex(int index)
    {
        lifeIndex = index;
        if (!oneType && index >= 0 && index < lifeSprites.Length && lifeSprites[index] != null) ShowSprite(lifeSprites[index]);
        lifeTextShown = LifeText(lifeIndex + 1);
    }

    // every piece placed shows its life count: the small ones written once
    static readonly string[] SmallCounts = Enumerable.Range(0, 64).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    static string LifeText(int n) => (uint)n < (uint)SmallCounts.Length ? SmallCounts[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetLifeCount(int count)
    {
        if (ItemTypes.Of(itemType).Behaviour?.KeepsLifeCount(this) == true) return;
        if (count < 1) count = 1;
        totalLifeCount = count;
        destroyRestrictType = FillLives(destroyRestrictType, count, EliminateItemType.All);
        stepAdd = FillRead(stepAdd, count, 0);
        freezeGrassSpread = FillRead(freezeGrassSpread, count, false);
        matchInfluence = FillLives(matchInfluence, count, EliminateItemType.None);
        propInfluence = FillLives(propInfluence, count, EliminateItemType.None);
        stopLineInfluence = FillRead(stopLineInfluence, count, false);
        targetType = FillLives(targetType, count, EliminateItemType.None);
        flyType = FillLives(flyType, count, EliminateTargetFlyType.None);
        // a family look draws the true count; other looks keep entry 0 for every life
        lifeSprites = lifeArtFamily != null ? EliminateItemTemplates.FamilyLives(lifeArtFamily, count) : EliminateItemTemplates.SameKeyLives(lifeSprites.Length > 0 ? lifeSprites[0] : null, count);
        enableDye = FillRead(enableDye, count, false);
        SetLifeIndex(count - 1);
    }

    // each table is the piece's own (nothing else holds it): one of the right size is refilled in place
    static T[] Fill<T>(T[] old, int count, T fallback)
    {
        System.Diagnostics.Debug.Assert(!ReadOnlyTable<T>.IsShared(old), "a shared table is never refilled");
        var first = old.Length > 0 ? old[0] : fallback;
        var a = old.Length == count ? old : new T[count];
        Array.Fill(a, first);
        return a;
    }

    // the tables of what may hit a piece and what it counts as, a value a life: a piece of one life holds the
    // shared one-element table of its value, a piece of more lives tables of its own
    static T[] FillLives<T>(T[] old, int count, T fallback) where T : struct, Enum =>
        count == 1 ? OneTable<T>.Of(old.Length > 0 ? old[0] : fallback) : Fill(old, count, fallback);

    // tables read by life and only ever replaced whole (never written by index): all-default ones are shared
    static T[] FillRead<T>(T[] old, int count, T fallback)
    {
        var first = old.Length > 0 ? old[0] : fallback;
        if (EqualityComparer<T>.Default.Equals(first, default!) && count <= ReadOnlyTable<T>.MaxShared) return ReadOnlyTable<T>.Of(count);
        return Fill(ReadOnlyTable<T>.IsShared(old) ? Array.Empty<T>() : old, count, fallback);
    }

    static readonly (float rot, float scale, float x, float y)[] LetterLayout =
    {
        (0, 2, 0, -0.38f), (0, 4, 0.38f, -1.14f), (0, 6, 0.76f, -1.9f),
        (90, 2, 0.38f, 0), (90, 4, 1.14f, -0.38f), (90, 6, 1.9f, -0.76f),
    };

    public void SetListeners(EliminateItem?[] items, EliminateItemType controllerType)
    {
        SetListenerItems(items);
        if (controllerType is >= EliminateItemType.Letter1x2 and <= EliminateItemType.Letter6x3)
        {
            var l = LetterLayout[controllerType - EliminateItemType.Letter1x2];
            GameObject.LocalRotation = l.rot;
            GameObject.LocalScale = new Vector3(l.scale, l.scale, 1);
            GameObject.WorldPosition += new Vector3(l.x, l.y, 0);
        }
        else if (items.Length > 0)
        {
            var sum = Vector3.Zero;
            foreach (var c in listenerCells) if (c != null) sum += c.GameObject.WorldPosition;
            GameObject.WorldPosition = sum / items.Length;
        }
        if (countLifeFromListeners)
        {
            totalLifeCount = items.Sum(i => i?.CountRestrictedLives() ?? 0);
            if (!oneType) SetLifeCount(totalLifeCount);
            SetLifeIndex(totalLifeCount - 1);
        }
    }

    public void SetListenerItems(EliminateItem?[] items)
    {
        listeners = items;
        listenerCells = items.Select(i => i?.cell).ToArray();
    }

    public GridCell?[] GetListenerCells()
    {
        if (enableFall)
        {
            if (listenerCells.Length != listeners.Length) listenerCells = new GridCell?[listeners.Length];
            for (int i = 0; i < listeners.Length; i++) listenerCells[i] = listeners[i]?.cell;
        }
        return listenerCells;
    }

    public void SetSortingOrder(int row, int column)
    {
        sortingOrder = (isSortingOrderWAscending ? column : 9 - column) + (isSortingOrderHAscending ? row : 12 - row) * 9;
        if (!EliminateSortingOrder.AnyMade) return;
        // every placed or falling piece passes here: its parts walked in place (a part's parity only
        // sets its renderers' order, so nothing below changes during the walk)
        SetParityBelow(GameObject, row, column);
    }

    static void SetParityBelow(GameObject go, int row, int column)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is EliminateSortingOrder part && !part.IsDestroyed) part.SetParity(row, column);
        for (int i = 0; i < go.ChildCount; i++)
            if (go.GetChild(i) is { IsDestroyed: false } child) SetParityBelow(child, row, column);
    }

    // A pooled object is shown again only when the pool hands it out anew.
    protected override void OnEnable()
    {
        isReleased = false;
        ActivityChanged();
    }

    protected override void OnDisable() => ActivityChanged();

    // ---- placement ----
    public void InitInCell(GridCell target)
    {
        isReleased = false;
        replacementItem = null;
        skipEliminationCount = false;
        isConveyed = isHeld = lostLifeThisTurn = wasMatchHit = false;
        isFalling = isSwitching = isDestroyed = isAnimating = isBornLocked = isReacting = false;
        manager = target.manager ?? target.page?.Manager;
        dyeType = EliminateItemType.None;
        if (enableDye.Length == 0) enableDye = ReadOnlyTable<bool>.Of(Math.Max(1, totalLifeCount));
        cell = null;
        if (!target.IsDestroyed && !target.GameObject.IsDestroyed)
        {
            GameObject.SetParent(target.GetLayerTransform(layer));
            GameObject.LocalPosition = Vector3.Zero;
            GameObject.LocalRotation = 0;
            GameObject.LocalScale = Vector3.One;
            cell = target;
            fishMover?.FollowColumn(target);
        }
        if (pathGrids.Length > 0) { trainPathLeft = pathGrids.Length; trainPendingSteps = 0; }
        BindVisuals();
        if (itemType == EliminateItemType.Exchange)
        {
            // a booster, not an obstacle: it shows the mode the level plays it in, at its one life
            var plain = showObject?.Find("exchange");
            var super = showObject?.Find("exchange_super");
            bool superMode = manager?.isSuperExchangeMode ?? false;
            super?.SetActive(superMode);
            plain?.SetActive(!superMode);
        }
        else if (ItemTypes.Of(itemType).Behaviour is { } behaviour) behaviour.OnSetUp(this);
        else SetLifeIndex(totalLifeCount - 1);
        PlaySpineLife(lifeIndex, animating: false, force: false);
        ShowLifeParts(lifeIndex, false);
        RefreshLifeSprite();
        phonograph = null;
        ItemTypes.Of(itemType).Behaviour?.OnLookBound(this);
        clapAnimator = showObject?.GetComponent<ClapAnimator>();
        clapAnimator?.Init(this);
        isSetUp = true;
    }

    /// <summary>The piece hears every change of a goal count (<see cref="ItemBehaviour.OnGoalRefreshed"/>).</summary>
    internal void RegisterTargetListener()
    {
        if (_targetListenerRegistered || manager == null) return;
        manager.AddTargetFreshedListener(OnTargetFreshed);
        _targetListenerRegistered = true;
    }

    void UnregisterTargetListener()
    {
        if (!_targetListenerRegistered) return;
        manager?.RemoveTargetRefreshedListener(OnTargetFreshed);
        _targetListenerRegistered = false;
    }

    void BindVisuals()
    {
        waveRoot = GameObject.FindChild("wave");
        ResetVisualRoot();
        showObject = waveRoot?.FindChild("show");
        lifeRenderer ??= showObject?.GetComponent<SpriteRenderer>();
        itemAnimator = showObject?.GetComponent<IEliminateItemView>() ?? GameObject.GetComponent<IEliminateItemView>();
        itemAnimator?.SetUpAtRest(manager, lifeIndex);
        if (baseSortingOrder < -1000) baseSortingOrder = sortingOrder;
    }

    public GameObject? GetVisualRoot() => waveRoot;

    public void ResetVisualRoot()
    {
        if (waveRoot == null) return;
        waveRoot.LocalPosition = Vector3.Zero;
        waveRoot.LocalRotation = 0;
        waveRoot.LocalScale = Vector3.One;
    }

    public bool PlaySpineLife(int life, bool animating, bool force) =>
        itemAnimator is { HasSpine: true } v && v.PlaySpineLife(oneType ? 0 : life, animating, force);

    public void PlaySpineState(int skin, bool animating) => itemAnimator?.PlaySpineState(skin, animating);

    public void ShowLifeParts(int life, bool hideCurrent)
    {
        if (lifeShowGOs.Length == 0) return;
        for (int i = 0; i < lifeShowGOs.Length; i++) lifeShowGOs[i]?.SetActive(i == life);
        ItemTypes.Of(itemType).Behaviour?.OnLifePartsShown(this, life, hideCurrent);
    }

    public void RefreshLifeSprite()
    {
        if (!oneType && lifeIndex >= 0 && lifeIndex < lifeSprites.Length && lifeSprites[lifeIndex] != null)
            ShowSprite(lifeSprites[lifeIndex]);
    }

    public void PlayLifeState(string state)
    {
        itemAnimator?.PlayLifeState(state);
        RefreshLifeSprite();
    }

    void ShowSprite(string? sprite)
    {
        shownSprite = sprite;
        if (lifeRenderer != null) lifeRenderer.Sprite = sprite;
        itemAnimator?.ShowSprite(sprite);
    }

    /// <summary>Shows the sprite of the current life (entry 0 with one look for all lives).</summary>
    public void ShowCurrentLook()
    {
        if (lifeSprites.Length == 0) return;
        int i = oneType ? 0 : Math.Clamp(lifeIndex, 0, lifeSprites.Length - 1);
        ShowSprite(lifeSprites[i]);
    }

    /// <summary>Ice-cream flavours from the level's 64-bit type state: part i reads bits 29-5i down to 25-5i.</summary>
    public void ApplyTypeState(long typeState)
    {
        if (icecreamParts.Length == 0 && lifeShowGOs.Length > 0) { icecreamParts = lifeShowGOs; lifeShowGOs = Array.Empty<GameObject?>(); }
        long mask = 1L << 29;
        int parts = Math.Max(icecreamParts.Length, 0);
        if (parts > 0 && ReferenceEquals(icereamTypes, DefaultIcecreamTypes)) icereamTypes = (EliminateItemType[])DefaultIcecreamTypes.Clone();
        for (int i = 0; i < parts; i++)
        {
            icecreamParts[i]?.SetActive(true);
            for (int j = 1; j <= 5; j++)
            {
                if ((typeState & mask) != 0)
                {
                    icecreamParts[i]?.Find(j.ToString(System.Globalization.CultureInfo.InvariantCulture))?.SetActive(true);
                    if (i < icereamTypes.Length) icereamTypes[i] = (EliminateItemType)j;
                }
                mask >>= 1;
            }
        }
    }
}

/// <summary>
/// All-default tables by length, shared by every piece whose table holds nothing else. Only for tables
/// the pieces read and replace whole: a write by index into one would change every piece.
/// </summary>
internal static class ReadOnlyTable<T>
{
    public const int MaxShared = 8;
    static readonly T[][] ByLength = Enumerable.Range(0, MaxShared + 1).Select(n => n == 0 ? Array.Empty<T>() : new T[n]).ToArray();

    public static T[] Of(int count) => count <= MaxShared ? ByLength[count] : new T[count];

    public static bool IsShared(T[] table) => table.Length > 0 && table.Length <= MaxShared && ReferenceEquals(ByLength[table.Length], table);
}

/// <summary>
/// One-element tables of a value, one for each named value, shared by every piece that holds that value
/// alone (most pieces have one life): never written, only swapped. A write goes through <see cref="Set"/>
/// or <see cref="Filled"/>, which swap a one-element table for the value's and write a longer one (a
/// piece's own) in place.
/// </summary>
internal static class OneTable<T> where T : struct, Enum
{
    static readonly T[][] ByValue = Make();

    static T[][] Make()
    {
        if (System.Runtime.CompilerServices.Unsafe.SizeOf<T>() != sizeof(int)) return Array.Empty<T[]>();
        int max = -1;
        foreach (var v in Enum.GetValues<T>()) max = Math.Max(max, Index(v));
        var tables = new T[Math.Min(max + 1, 1024)][];
        for (int i = 0; i < tables.Length; i++) { var v = i; tables[i] = new[] { System.Runtime.CompilerServices.Unsafe.As<int, T>(ref v) }; }
        return tables;
    }

    // an enum of another size has no shared tables: each gets one of its own
    static int Index(T value) => System.Runtime.CompilerServices.Unsafe.SizeOf<T>() == sizeof(int) ? System.Runtime.CompilerServices.Unsafe.As<T, int>(ref value) : -1;

    /// <summary>The shared table of the value; a table of its own for a value past the named ones.</summary>
    public static T[] Of(T value)
    {
        int i = Index(value);
        return (uint)i < (uint)ByValue.Length ? ByValue[i] : new[] { value };
    }

    /// <summary>The table with entry <paramref name="at"/> set to the value.</summary>
    public static void Set(ref T[] table, int at, T value)
    {
        if (table.Length == 1 && at == 0) table = Of(value);
        else table[at] = value;
    }

    /// <summary>The table with every entry set to the value.</summary>
    public static void Filled(ref T[] table, T value)
    {
        if (table.Length == 1) table = Of(value);
        else Array.Fill(table, value);
    }
}

/// <summary>Numbered art keys ("Ice" and 2 give "Ice_2"), made once per family and number.</summary>
internal static class ArtKeys
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string family, int n), string> Keys = new();

    // each family's keys by number, for the families asked so far (a page's tiles ask one family a
    // hundred times): read without a lock, written under one, copied when they grow
    sealed class Family(string name, int size)
    {
        public readonly string Name = name;
        public string?[] ByNumber = new string?[size];
    }

    const int MaxFamilies = 32, MaxNumber = 4096;
    static Family[] _families = Array.Empty<Family>();
    static readonly object Gate = new();

    public static string Numbered(string family, int n)
    {
        var families = Volatile.Read(ref _families);
        for (int i = 0; i < families.Length; i++)
        {
            if (!ReferenceEquals(families[i].Name, family)) continue;
            var keys = Volatile.Read(ref families[i].ByNumber);
            if ((uint)n < (uint)keys.Length && keys[n] is { } known) return known;
            break;
        }
        return Learn(family, n);
    }

    static string Learn(string family, int n)
    {
        var key = Keys.GetOrAdd((family, n), static k => k.family + "_" + k.n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if ((uint)n >= MaxNumber) return key;
        lock (Gate)
        {
            var families = _families;
            Family? f = null;
            for (int i = 0; i < families.Length && f == null; i++) if (ReferenceEquals(families[i].Name, family)) f = families[i];
            if (f == null)
            {
                if (families.Length >= MaxFamilies) return key;
                f = new Family(family, Math.Max(16, n + 1));
                Volatile.Write(ref _families, [.. families, f]);
            }
            if (n >= f.ByNumber.Length)
            {
                var grown = new string?[Math.Max(n + 1, f.ByNumber.Length * 2)];
                f.ByNumber.CopyTo(grown, 0);
                grown[n] = key;
                Volatile.Write(ref f.ByNumber, grown);
            }
            else f.ByNumber[n] = key;
        }
        return key;
    }
}

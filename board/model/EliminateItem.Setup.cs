using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Set-up of multi-cell and decorated pieces from their level record.
internal sealed partial class EliminateItem
{
    internal EliminateItem? PlaceListener(GridCell cell, EliminateItemType listenerType, bool clearSlot)
    {
        var m = manager ?? cell.manager;
        var name = EliminateConstant.GetItemAssetName(listenerType, m?.IsBabyTargetType(listenerType) ?? false);
        var l = m?.CreateItemObject(name, listenerType)?.GetComponent<EliminateItem>();
        if (l == null) return null;
        l.itemType = listenerType;
        if (clearSlot && cell.GetItem(l.layer) is { } old && old != this) old.DestroyOutright(-1, -1);
        cell.PlaceItem(l, initForCell: true, resetTransform: true, refreshState: true);
        l.controller = this;
        return l;
    }

    public GameObject? rocketBody;

    /// <summary>Collectors and collect rockets: slots, count and the placeholder listeners over their cells.</summary>
    public void SetupCollector(IEliminateItemData entry, GridCell?[,] cells, EliminateManager? controller)
    {
        var data = entry.collectData;
        if (data == null || cell == null) return;
        bool rocket = itemType == EliminateItemType.CollectRocket
                      || itemType is >= EliminateItemType.CollectRocketRedUp and <= EliminateItemType.CollectRocketPuppleRight;
        if (itemType != EliminateItemType.Collector && !rocket) return;
        // The slots come from the collect data; the item's own life count plays no part here.
        int count = Math.Max(1, data.count);
        collectType = data.collectType;
        SetLifeIndex(count - 1);
        collectCount = lifeIndex;
        totalLifeCount = count;
        var anchor = cell;
        if (rocket)
        {
            rocketBody = showObject?.Find(itemType.ToString());
            if (rocketBody != null && showObject != null)
            {
                rocketBody.SetActive(true);
                foreach (var child in showObject.Children.ToArray()) if (child != rocketBody) child.Destroy();
            }
            bool vertical = itemType.ToString().EndsWith("Up") || itemType.ToString().EndsWith("Down");
            var second = vertical ? GridCell.CellAt(cells, anchor.hIndex - 1, anchor.wIndex) : GridCell.CellAt(cells, anchor.hIndex, anchor.wIndex + 1);
            var covered = new[] { anchor, second };
            listeners = new EliminateItem?[2];
            listenerCells = new GridCell?[2];
            var m = manager ?? controller;
            var p0 = m?.GetCellPosition(anchor.hIndex, anchor.wIndex) ?? anchor.GameObject.WorldPosition;
            var p1 = vertical ? m?.GetCellPosition(anchor.hIndex - 1, anchor.wIndex) : m?.GetCellPosition(anchor.hIndex, anchor.wIndex + 1);
            Position = (p0 + (p1 ?? p0)) / 2;
            for (int i = 0; i < 2; i++)
            {
                if (covered[i] == null) continue;
                listeners[i] = PlaceListener(covered[i]!, EliminateItemType.CollectRocketListener, true);
                listenerCells[i] = covered[i];
            }
            return;
        }
        collectorFold = showObject?.GetComponent<EliminateCollectorFold>() ?? GameObject.GetComponent<EliminateCollectorFold>()
                        ?? GameObject.AddComponent<EliminateCollectorFold>();
        collectorFold.Initialize(data.width, data.height, GetCollectType(), controller);
        int w = Math.Max(1, data.width), h = Math.Max(1, data.height);
        collectorPlaceholders = new EliminateItem?[w * h];
        for (int r = 0; r < h; r++)
        for (int c = 0; c < w; c++)
            if (GridCell.CellAt(cells, anchor.hIndex - r, anchor.wIndex + c) is { } target)
                collectorPlaceholders[r * w + c] = PlaceListener(target, EliminateItemType.CollectorPlaceHoder, true);
        var far = GridCell.CellAt(cells, anchor.hIndex - h + 1, anchor.wIndex + w - 1);
        var mid = far == null ? anchor.GameObject.WorldPosition : (anchor.GameObject.WorldPosition + far.GameObject.WorldPosition) / 2;
        Position = mid with { Z = 0 };
    }

    /// <summary>Decals and spots laid over a fragstone panel.</summary>
    public List<GameObject> fragstoneDecals => _fragstoneDecals ??= new();
    List<GameObject>? _fragstoneDecals;
    public Vector2 fragstonePanelSize;

    /// <summary>A bulb's colour cycle from its 64-bit type state.</summary>
    public void SetupBulb(long typeState, GridCell?[,] cells)
    {
        if (cell != null) Position = cell.GameObject.WorldPosition + new Vector3(0.76f, -0.76f, 0);
        var lamps = (showObject ?? GameObject).Find("bulb");
        bulbAnimator = lamps?.GetComponent<Animator>();
        bulbLamps = Enumerable.Range(1, 6).Select(i => lamps?.Find(i.ToString())).ToArray();
        var cycle = new List<EliminateItemType>();
        if ((typeState & EliminateConstant.BULB_USE_SPAWN_TAG) != 0)
        {
            for (int r = EliminateConstant.MAX_GRID_HEIGHT - 1; r >= 0 && cycle.Count == 0; r--)
            for (int c = 0; c < EliminateConstant.MAX_GRID_WIDTH; c++)
            {
                if (GridCell.CellAt(cells, r, c)?.GetSpawner() is not { } spawner) continue;
                cycle.AddRange(spawner.GetColourSpawnTypes());
                break;
            }
        }
        else if ((typeState & EliminateConstant.BULB_NEW_STATE_TAG) != 0) ReadFields(typeState, 6, 6, cycle);
        else ReadFields(typeState, 5, 5, cycle);
        bulbColours = cycle.ToArray();
        bulbColourRenderers = new Dictionary<EliminateItemType, List<SpriteRenderer>>();
        for (var colour = EliminateItemType.Match1; colour <= EliminateItemType.Match6; colour++)
        {
            var list = new List<SpriteRenderer>();
            foreach (var lamp in bulbLamps)
                if (lamp?.Find(colour.ToString())?.GetComponent<SpriteRenderer>() is { } r)
                {
                    r.Enabled = false;
                    r.Color = Color4.White.WithAlpha(0f);
                    list.Add(r);
                }
            bulbColourRenderers[colour] = list;
        }
        bulbColourIndex = bulbNextColourIndex = 0;
        bulbRoutine?.Stop();
        bulbRoutine = null;
        // An empty cycle shows no colour.
        if (bulbColours.Length > 0) SetBulbColour(bulbColours[0], 1f, shown: true);
    }

    void SetBulbColour(EliminateItemType colour, float alpha, bool shown)
    {
        if (!bulbColourRenderers.TryGetValue(colour, out var list)) return;
        foreach (var r in list)
        {
            r.Enabled = shown;
            r.Color = Color4.White.WithAlpha(alpha);
        }
    }

    static void ReadFields(long state, int fields, int bits, List<EliminateItemType> cycle)
    {
        long mask = (1L << bits) - 1;
        for (int f = 0; f < fields; f++)
        {
            long v = (state >> (f * bits)) & mask;
            int colour = -1;
            for (int k = 0; k < bits; k++)
                if (v == 1L << (bits - 1 - k)) colour = k + 1;
            if (colour < 0) return;
            cycle.Add((EliminateItemType)colour);
        }
    }

    // Mechanism binders: the obstacle's component sits on a named child of the piece's look.
    public IEliminateMechanism? BindMechanism(string child, MechanismSetup setup)
    {
        var found = (showObject?.Find(child) ?? GameObject.Find(child))?.GetComponent<IEliminateMechanism>();
        if (found == null) return null;
        mechanism = found;
        (found as IEliminateMechanismSetup)?.Setup(setup);
        return found;
    }

    // ---- vine decorations ----
    public string vinePartName = "", vineEndPartName = "";

    static string DirName(EliminateDirection d) => d switch
    {
        EliminateDirection.Up => "top", EliminateDirection.Down => "bottom",
        EliminateDirection.Left => "left", EliminateDirection.Right => "right", _ => "",
    };

    /// <summary>Picks the vine body part (and end part) by where the vine comes in and goes out.</summary>
    public void SetVineEnds(EliminateDirection inDirection, EliminateDirection outDirection, bool isStart, bool isEnd)
    {
        vineInDirection = inDirection;
        vineOutDirection = outDirection;
        isVineStart = isStart;
        isVineEnd = isEnd;
        vineEndPartName = "";
        if (isStart) vinePartName = DirName(outDirection);
        else if (isEnd) vinePartName = "end_" + DirName(inDirection);
        else
        {
            var pair = (Math.Min((int)inDirection, (int)outDirection), Math.Max((int)inDirection, (int)outDirection));
            vinePartName = pair switch
            {
                (0, 2) => "top_left", (0, 3) => "top_right", (1, 2) => "bottom_left", (1, 3) => "bottom_right",
                (2, 3) => "horizon", (0, 1) => "vertical", _ => "",
            };
            vineEndPartName = "end_" + DirName(inDirection);
        }
        foreach (var life in lifeShowGOs)
        {
            if (life == null) continue;
            var body = vinePartName.Length > 0 ? life.Find(vinePartName) : null;
            var end = vineEndPartName.Length > 0 ? life.Find(vineEndPartName) : null;
            foreach (var child in life.Children.ToArray())
                if (child != body && child != end) child.Destroy();
            foreach (var part in new[] { body, end })
            {
                if (part == null) continue;
                part.LocalPosition = Vector3.Zero;
                part.LocalRotation = 0;
                part.LocalScale = Vector3.One;
            }
            body?.SetActive(true);
            end?.SetActive(false);
        }
    }

    public void LinkVine(EliminateItem? previous, EliminateItem? next)
    {
        vinePrevious = previous;
        vineNext = next;
        if (previous?.GetItemType() != EliminateItemType.VineRoot49) return;
        var name = DirName(vineInDirection);
        if (name.Length == 0) return;
        foreach (var part in new[] { "top", "bottom", "left", "right" })
        {
            var go = showObject?.Find("connect/vine/" + part);
            if (part == name) go?.SetActive(true);
            else go?.Destroy();
        }
    }

    public static void LinkVineLeaves(EliminateItem? a, EliminateItem? b, EliminateDirection direction)
    {
        if (a == null || b == null || a.isDestroyed || b.isDestroyed) return;
        b.ShowVineLeaf(direction, a.lifeIndex > 1 && b.lifeIndex > 1, a.lifeIndex > 1 || b.lifeIndex > 1);
    }

    public void ShowVineLeaf(EliminateDirection direction, bool cover, bool under)
    {
        var name = DirName(direction);
        if (name.Length == 0) return;
        showObject?.Find($"connect/leaf/{name}/cover")?.SetActive(cover);
        if (direction is EliminateDirection.Left or EliminateDirection.Right)
            showObject?.Find($"connect/leaf/{name}/under")?.SetActive(under);
    }

    public void SwapVineEnd()
    {
        if (isVineStart || isVineEnd || vineEndPartName.Length == 0) return;
        foreach (var life in lifeShowGOs)
        {
            life?.Find(vinePartName)?.SetActive(false);
            life?.Find(vineEndPartName)?.SetActive(true);
        }
    }

    public void PlayVineFlowers()
    {
        if (isVineStart) return;
        var life = lifeShowGOs.Length > 3 ? lifeShowGOs[3] : null;
        if (vineEndPartName.Length > 0) PlayOnceSpine(life?.Find(vineEndPartName + "/flower"));
        PlayOnceSpine(life?.Find(vinePartName + "/flower"));
        ShowVineLeafEnd(vineInDirection);
        if (vineNext is { isDestroyed: false } next) next.ShowVineLeafEnd(GridCell.Opposite(vineOutDirection));
    }

    public void ShowVineLeafEnd(EliminateDirection direction)
    {
        var name = DirName(direction);
        if (name.Length == 0) return;
        PlayOnceSpine(showObject?.Find($"connect/leaf/{name}/cover"));
        if (direction is EliminateDirection.Left or EliminateDirection.Right) PlayOnceSpine(showObject?.Find($"connect/leaf/{name}/under"));
    }

    /// <summary>Plays the second clip once, then the first, on a decoration's skeleton.</summary>
    public static void PlayOnceSpine(GameObject? go)
    {
        if (go == null || !go.ActiveInHierarchy) return;
        go.SetActive(true);
        var sk = go.GetComponent<SkeletonAnimation>();
        if (sk == null || sk.Data.Animations.Count < 2) return;
        sk.Initialize();
        sk.AnimationState.ClearTracks();
        var second = sk.Data.Animations[1];
        sk.AnimationState.SetAnimation(0, second, false);
        sk.AnimationState.AddAnimation(1, sk.Data.Animations[0].Name, false, second.Duration);
    }

    // ---- tiles and lightning shake ----
    public void SetupTiles(bool hookOnTop) => SetTileHookParts(hookOnTop);

    void SetTileHookParts(bool hookOnTop)
    {
        tileHookShown = hookOnTop;
        showObject?.Find("tiles/hook_top/top")?.SetActive(hookOnTop);
        showObject?.Find("tiles/hook_top/middle")?.SetActive(!hookOnTop);
    }

    public string shakeState = "idle";

    public void StartLightningShake()
    {
        if (ItemTypes.Of(itemType).Behaviour?.OnLightning(this, true) == true) return;
        if (isDestroyed || shakeState != "idle") return;
        shakeState = "lightningShake";
        itemAnimator?.PlayState("lightningShake");
    }

    public void StopLightningShake()
    {
        if (ItemTypes.Of(itemType).Behaviour?.OnLightning(this, false) == true || isDestroyed || shakeState != "lightningShake") return;
        shakeState = "idle";
        itemAnimator?.PlayIdle();
    }
}

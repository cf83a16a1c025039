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

    /// <summary>Decals and spots laid over a fragstone panel.</summary>
    public List<GameObject> fragstoneDecals => _fragstoneDecals ??= new();
    List<GameObject>? _fragstoneDecals;
    public Vector2 fragstonePanelSize;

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

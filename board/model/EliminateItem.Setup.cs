/*
 * Places listener pieces for a controller, binds an obstacle's mechanism component and switches
 * parts of a piece's look. PlaceListener sets only the listener's link to its controller; the
 * controller's own array is filled through SetListeners or SetListenerItems. Parts are looked up
 * below showObject, which InitInCell binds, so the tile hook has nothing to switch before that.
 * The lightning methods work as a pair through shakeState.
 */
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
        // The type is set before placing, because InitInCell picks the set-up by type.
        l.itemType = listenerType;
        // The slot is the listener's own layer; the controller itself is spared if it stands
        // there.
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
        // Nothing found leaves an earlier mechanism bound.
        if (found == null) return null;
        mechanism = found;
        (found as IEliminateMechanismSetup)?.Setup(setup);
        return found;
    }

    // the vine part this piece shows, picked by VineParts.SetVineEnds
    public string vinePartName = "", vineEndPartName = "";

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
        // A behaviour answering true has handled the lightning itself, and the common shake is
        // left out.
        if (ItemTypes.Of(itemType).Behaviour?.OnLightning(this, true) == true) return;
        if (isDestroyed || shakeState != "idle") return;
        shakeState = "lightningShake";
        itemAnimator?.PlayState("lightningShake");
    }

    public void StopLightningShake()
    {
        // Only a running lightning shake is ended, so other states aren't forced to idle.
        if (ItemTypes.Of(itemType).Behaviour?.OnLightning(this, false) == true || isDestroyed || shakeState != "lightningShake") return;
        shakeState = "idle";
        itemAnimator?.PlayIdle();
    }
}

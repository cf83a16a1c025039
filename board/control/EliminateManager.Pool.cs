using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The pool fronts (pieces, effects, flying copies) with the page's item counts, and the goals.
internal partial class EliminateManager
{
    public virtual GameObject? InstantiateResource(string name, bool fromPool = false) => pool?.Spawn(name);

    /// <summary>A copy handed out straight under its parent: a page's tiles and spawners are not made roots on the way there.</summary>
    public GameObject? InstantiateResource(string name, GameObject parent) => pool?.Spawn(name, parent);

    // a plain piece template always puts its piece on the same layer: learnt once, not built per page
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, EliminateItemLayer> PlainTemplateLayers = new();

    /// <summary>The layer the named piece template puts its piece on; null when it makes no piece.</summary>
    public EliminateItemLayer? TemplateLayer(string name)
    {
        if (pool == null) return null;
        bool plain = !EliminateTemplates.HasBuilder(name);
        if (plain && PlainTemplateLayers.TryGetValue(name, out var known)) return known;
        var probe = InstantiateResource(name);
        var layer = probe?.GetComponent<EliminateItem>()?.layer;
        probe?.SetActive(false);
        probe?.Destroy();
        if (plain && layer != null) PlainTemplateLayers[name] = layer.Value;
        return layer;
    }

    /// <summary>The layer a plain piece template is known to put its piece on; null while not known (nothing is made to find out).</summary>
    public EliminateItemLayer? KnownTemplateLayer(string name) =>
        PlainTemplateLayers.TryGetValue(name, out var known) && !EliminateTemplates.HasBuilder(name) ? known : null;

    /// <summary>Keeps the layer of a piece just handed out from a plain template, for <see cref="KnownTemplateLayer"/>.</summary>
    public void LearnTemplateLayer(string name, EliminateItem piece)
    {
        if (!EliminateTemplates.HasBuilder(name)) PlainTemplateLayers.TryAdd(name, piece.layer);
    }

    /// <summary>A pooled piece of the named template, active, counted on the page; null when missing.</summary>
    public virtual GameObject? CreateItemObject(string templateName, EliminateItemType countType)
    {
        var go = pool?.Spawn(templateName);
        if (go == null) return null;
        CountSpawnedType(countType);
        return go;
    }

    /// <summary>As <see cref="CreateItemObject(string, EliminateItemType)"/>, handed out straight under the object that takes it.</summary>
    public virtual GameObject? CreateItemObject(string templateName, EliminateItemType countType, GameObject parent)
    {
        var go = pool?.Spawn(templateName, parent);
        if (go == null) return null;
        CountSpawnedType(countType);
        return go;
    }

    public virtual void RecycleItemObject(GameObject go, EliminateItem? item, EliminateItemType type)
    {
        if (Page != null) Page.UncountItemType(type);
        else if (_pageTypeCounts.TryGetValue(type, out var n) && n > 0) _pageTypeCounts[type] = n - 1;
        go.SetActive(false);
        if (item != null)
        {
            if (ShowsReleasePop(item))
                SpawnParticle(EliminateConstant.PARTICLE_MATCH_PROP_POP, item.GetCell()?.GameObject.WorldPosition ?? item.GameObject.WorldPosition);
            item.releasePopSuppressed = false;
            item.ResetVisuals();
            if (!item.skipEliminationCount) statistics.AddItemCount(item.itemType, 1);
        }
        if (pool != null) pool.Recycle(go); else go.Destroy();
    }

    /// <summary>Whether removing the piece shows the burst: one of the host's pop types, not a booster, not consumed by a hit that hides it.</summary>
    public bool ShowsReleasePop(EliminateItem item)
    {
        var type = item.GetItemType();
        if (EliminateConstant.IsBoosterType(type)) return false;
        return !item.releasePopSuppressed && IsPopType(type);
    }

    public void RecycleObject(GameObject copy)
    {
        if (copy == null || copy.IsDestroyed) return;
        copy.SetActive(false);
        if (pool != null) pool.Recycle(copy); else copy.Destroy();
    }

    public virtual void RecycleToPoolRoot(GameObject go, bool reparent)
    {
        if (go.IsDestroyed) return;
        if (reparent && pool != null) go.SetParent(pool.Root, true);
        go.SetActive(false);
        if (pool != null) pool.Recycle(go); else go.Destroy();
    }

    public virtual GameObject? CreateEffect(string name, bool active)
    {
        var parent = effectsRoot ?? currentPage?.EffectRoot;
        if (parent == null || parent.IsDestroyed) return null;
        var go = pool?.Spawn(name);
        if (go == null) return null;
        // a reused effect starts with its systems stopped and new seeds
        go.GetComponent<EliminateParticle>()?.ResetParticles();
        go.SetParent(parent, true);
        go.SetActive(active);
        return go;
    }

    public GameObject? GetEffectsRoot() => effectsRoot;

    /// <summary>A burst at a position; through the resolver when there is one, so release bursts show.</summary>
    public virtual void SpawnParticle(string effect, Vector3 position, int variant = 0)
    {
        if (resolver != null) { resolver.SpawnParticle(effect, position, variant); return; }
        var go = CreateEffect(effect, true);
        if (go != null) go.WorldPosition = position;
    }

    public virtual int GetPageTypeCount(EliminateItemType type) => Page?.GetMergedTypeCount(type) ?? GetTypeCountOnPage(type);
    public virtual int GetTypeCountOnPage(EliminateItemType type) =>
        Page?.GetItemTypeCount(type) ?? (_pageTypeCounts.TryGetValue(type, out var n) ? n : 0);
    public virtual void CountSpawnedType(EliminateItemType type)
    {
        if (Page != null) Page.CountItemType(type);
        else _pageTypeCounts[type] = GetTypeCountOnPage(type) + 1;
    }

    // ---- goals ----
    readonly Dictionary<(EliminateItemType, bool), GameObject> _targetIcons = new();

    public virtual bool GetLevelTargets(out GameObject[] icons, out int[] counts, out EliminateItemType[] types)
    {
        var targets = levelData?.targets ?? Array.Empty<EliminateTargetData>();
        icons = new GameObject[targets.Length];
        counts = new int[targets.Length];
        types = new EliminateItemType[targets.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            var type = targets[i].targetType;
            bool baby = IsBabyTargetType(type);
            // one icon per type and variant for the module's life, so repeated previews make no new objects
            if (!_targetIcons.TryGetValue((type, baby), out var icon))
                _targetIcons[(type, baby)] = icon = EliminateGamingUI.BuildTargetIcon(Host, type, baby, poolRoot);
            icons[i] = icon;
            counts[i] = targets[i].Count;
            types[i] = targets[i].targetType;
        }
        return true;
    }

    public virtual bool GetTargetCurrentInfo(out GameObject[] icons, out int[] counts)
    {
        icons = Array.Empty<GameObject>();
        counts = Array.Empty<int>();
        return gamingUI != null && gamingUI.GetTargetCurrentInfo(out icons, out counts);
    }

    public virtual int GetTargetCurrentCount() => gamingUI?.TargetCurrentCount() ?? 0;
    public virtual int GetTargetTotalCount() => gamingUI?.targetTotalCount ?? 0;

    public virtual bool IsTargetType(EliminateItemType type)
    {
        if (gamingUI == null) return false;
        return gamingUI.IsTarget(type) || (EliminateConstant.IsBoosterType(type) && gamingUI.IsTarget(EliminateItemType.Prop));
    }

    public virtual int GetTargetCount(EliminateItemType type, bool includePreCount)
    {
        // jigsaw boxes are wanted while the page's jigsaw still has pieces to send
        if (type == EliminateItemType.JigsawBox) return Page?.jigsaw?.RemainingPieces() ?? 0;
        return gamingUI?.TargetCount(type, includePreCount) ?? 0;
    }

    public bool GetTargetInfo(EliminateItemType type, out Vector3 position, out Vector3 scale, out float angle)
    {
        position = Vector3.Zero;
        scale = Vector3.One;
        angle = 0;
        return gamingUI != null && gamingUI.GetTargetInfo(type, out position, out scale, out angle);
    }

    /// <summary>Counts a goal on the display and the page; a booster also counts for the generic booster goal.</summary>
    public virtual void CountTarget(EliminateItemType type, int delta, bool isPreCount)
    {
        CountTargetOnce(type, delta, isPreCount);
        if (EliminateConstant.IsBoosterType(type)) CountTargetOnce(EliminateItemType.Prop, delta, isPreCount);
    }

    void CountTargetOnce(EliminateItemType type, int delta, bool isPreCount)
    {
        gamingUI?.FreshTarget(type, delta, isPreCount);
        if (!isPreCount) Page?.AddTargetCount(type, delta);
    }

    public bool IsPageTargetOpen(EliminateItemType type) => Page != null && Page.IsOpenTarget(type);

    public virtual void AddPendingCollect() => pendingCollects++;

    /// <summary>A counted item left the board: it flies to its goal slot while the goal is open.</summary>
    public virtual void CollectTargetItem(EliminateItem piece, EliminateItemType type, bool completesPending)
    {
        if (completesPending) pendingCollects--;
        if (pendingCollects < 0) pendingCollects = 0;
        if (!IsTargetType(type)) return;
        resolver?.FlyCollectedItem(piece, type);
    }

    public void AddTargetFreshedListener(Action<EliminateItemType> handler) => _targetRefreshed += handler;
    public void RemoveTargetRefreshedListener(Action<EliminateItemType> handler) => _targetRefreshed -= handler;
    public void NotifyTargetFreshed(EliminateItemType type) => _targetRefreshed?.Invoke(type);
    public void RaiseTargetRefreshed(EliminateItemType type) => NotifyTargetFreshed(type);
    public bool HasCoinTarget() => gamingUI?.existCoinTarget ?? false;
}

/*
 * Runs a charge lightning from collecting to its final strike. Init must come first, as it sets
 * the item, manager and counters. CollectItem sends lights that lower the count; once IsCharged
 * holds, each accepted hit goes to UseCharge, and the last charge starts LightningRoutine. That
 * routine gets nodes from LightningTargets.Scan, links them with Groups, picks a start with Entry,
 * grows each LightningNode level by level, then strikes their cells and destroys the item.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// The charge lightning battery: it first collects battery pieces (each flies in as a light), then
/// each wave on its cells uses one charge, and the last charge fires a lightning tree over every
/// needed piece and hittable obstacle, striking each reached cell as a one-cell bomb.
/// </summary>
internal sealed class EliminateChargeLightning : Component, IEliminateMechanism, IEliminateMechanismSetup
{
    /// <summary>
    /// BuildTemplate creates the child under this name and BindTo binds by it, so both must use the
    /// same one.
    /// </summary>
    public const string ChildName = "charge_lightning";

    /// <summary>Binds the battery on the controller piece's look as its mechanism.</summary>
    public static IEliminateMechanism? BindTo(EliminateItem controller, int collectCount, int collectWidth) =>
        controller.BindMechanism(ChildName, new MechanismSetup(controller.manager, controller, null, null, false, new[] { collectCount, collectWidth }));
    const float TextureDensity = 1f / 15f;

    // designer values (template)
    public GameObject? collectRootGO;
    public TextMesh? collectCountText;
    /// <summary>
    /// Indexed by charges left: look 0 is the empty battery and the last look the full one, so
    /// there is one charge fewer than looks.
    /// </summary>
    public GameObject?[] chargeLifeGOs = Array.Empty<GameObject?>();
    public GameObject? collectTargetTrans, lightningFrom;
    public float collectLightSpeed = ObstacleTemplates.CollectLightSpeed;
    /// <summary>
    /// Eases in and out: t = 0.25 gives about 0.16 of the way, t = 0.5 gives half.
    /// </summary>
    public Func<float, float> collectCurve = t => t * t * (3 - 2 * t);
    public float lightningOneLevelSpeed = ObstacleTemplates.LightningOneLevelSpeed;
    public float lightningOneLevelSpeedAccelerate = ObstacleTemplates.LightningOneLevelSpeedAccelerate;
    public float lightningStreamSpeed = ObstacleTemplates.LightningStreamSpeed;
    public float lightningEndDelay = ObstacleTemplates.LightningEndDelay;

    // runtime
    public int ID, weight;
    EliminateManager? manager;
    EliminateItem? item;
    /// <summary>
    /// collectCountLeft drops when a piece is taken, collectCountShown when its light lands;
    /// collectFlights counts the lights in between.
    /// </summary>
    public int collectCountShown, collectCountLeft, collectFlights, chargeIndex;
    readonly HashSet<T> collectTypes = new();
    /// <summary>
    /// Raised by the routines every frame they are moving and cleared by ConsumeChangedFlag.
    /// </summary>
    bool collectBusy, lightningBusy;
    public bool refused;
    Routine? lightning;

    public void Setup(MechanismSetup setup)
    {
        // The numbers are collect count, then weight, in the order BindTo packs them; a missing
        // one counts as 0.
        var n = setup.numbers ?? Array.Empty<int>();
        Init(setup.manager, setup.piece, n.Length > 0 ? n[0] : 0, n.Length > 1 ? n[1] : 0);
    }

    public void Init(EliminateManager? controller, EliminateItem piece, int collectCount, int weightValue)
    {
        manager = controller;
        item = piece;
        var cell = piece.GetCell();
        // Column plus a hundred times the row: row 3, column 4 gives 304.
        ID = cell == null ? 0 : cell.wIndex + cell.hIndex * 100;
        weight = weightValue;
        collectCountShown = collectCountLeft = Math.Max(0, collectCount);
        collectFlights = 0;
        collectBusy = lightningBusy = false;
        chargeIndex = chargeLifeGOs.Length - 1;
        // a battery without a charge could never fire: it leaves the board at once
        refused = chargeIndex < 1;
        if (refused) Log.Warn($"charge lightning at {ID}: {chargeLifeGOs.Length} charge look(s), it needs two or more; removed");
        // A lightning still running from before must not go on with the fresh counters.
        lightning?.Stop();
        lightning = null;
        ShowCount();
        collectRootGO?.SetActive(collectCountShown > 0);
        // With nothing to collect the full look shows at once; otherwise the empty look stays
        // until the last light has landed.
        for (int i = 0; i < chargeLifeGOs.Length; i++) chargeLifeGOs[i]?.SetActive(collectCountShown == 0 ? i == chargeIndex : i == 0);
    }

    void ShowCount() { if (collectCountText != null) collectCountText.Text = collectCountShown.ToString(); }

    /// <summary>
    /// Waits for lights still in flight, not just for pieces taken. It turns false again with the
    /// last charge, so hits during the lightning cannot fire it twice.
    /// </summary>
    public bool IsCharged() => !refused && collectCountLeft < 1 && collectFlights < 1 && chargeIndex > 0;

    public void CollectItem(EliminateItem piece)
    {
        // Lowered before the light flies, because ChargeLightningBank.Route reads it to decide
        // whether this battery still needs a piece.
        collectCountLeft--;
        var from = piece.GetCell()?.GameObject.WorldPosition ?? piece.Position;
        StartRoutine(CollectLightRoutine(from));
    }

    public IEnumerator<object?> CollectLightRoutine(Vector3 start)
    {
        // Keeps IsCharged false until this light has landed.
        collectFlights++;
        var light = ObstacleTemplates.Sprite(Host, "collect_light", EffectsParent(), "glow", Vector3.Zero, 80, layer: "Default");
        light.Size = new Vector2(0.5f, 0.5f);
        light.Color = ObstacleArt.LightningColour;
        light.GameObject.WorldPosition = start;
        var end = collectTargetTrans?.WorldPosition ?? item?.Position ?? start;
        // Flight time grows with distance; the added 0.5 keeps the division valid when start and
        // end coincide.
        float t = 0, rate = collectLightSpeed / (Vector3.Distance(start, end) + 0.5f);
        while (t < 1)
        {
            light.GameObject.WorldPosition = start + collectCurve(t) * (end - start);
            t += Clock.DeltaTime * rate;
            // Set again each frame, since ConsumeChangedFlag clears it on reading.
            collectBusy = true;
            yield return null;
        }
        // The loop ends before drawing t = 1, so the light is put exactly on its end here.
        light.GameObject.WorldPosition = end;
        // One down for each landing, but not below what is still to be collected: with 5 shown and
        // 3 left, two landings show 4, then 3.
        collectCountShown = Math.Max(collectCountShown - 1, collectCountLeft);
        ShowCount();
        // The last light swaps the empty look for the full one and hides the counter.
        if (collectCountShown == 0)
        {
            collectRootGO?.SetActive(false);
            for (int i = 0; i < chargeLifeGOs.Length; i++) chargeLifeGOs[i]?.SetActive(i == chargeIndex);
            if (item != null) manager?.SpawnParticle("ef_ch_light_co", item.Position);
            item?.itemAnimator?.PlayJump();
        }
        // Lowered before the flash fades, so the battery can take hits during that half second.
        collectFlights--;
        var flash = ObstacleTemplates.Sprite(Host, "collect_done", EffectsParent(), "ring", Vector3.Zero, 81, layer: "Default");
        flash.Color = ObstacleArt.LightningColour;
        flash.GameObject.WorldPosition = end;
        for (float w = 0.5f; w > 0; w -= Clock.DeltaTime)
        {
            // Runs from 0 to 1 while the flash grows and both sprites fade: at w = 0.25, k is 0.5,
            // the scale 0.9 and the alphas 0.5.
            float k = 1 - w / 0.5f;
            light.Alpha = 1 - k;
            flash.GameObject.LocalScale = Vector3.One * (0.4f + k);
            flash.Alpha = 1 - k;
            yield return null;
        }
        light.GameObject.Destroy();
        flash.GameObject.Destroy();
    }

    /// <summary>
    /// Steps down one look a charge. From index 2 the first call shows look 1 with the charge
    /// sound; the next shows look 0 and fires. At index 0 it does nothing.
    /// </summary>
    public void UseCharge()
    {
        if (chargeIndex < 1) return;
        if (chargeIndex < chargeLifeGOs.Length) chargeLifeGOs[chargeIndex]?.SetActive(false);
        chargeIndex--;
        chargeLifeGOs[chargeIndex]?.SetActive(true);
        var at = item?.Position ?? Vector3.Zero;
        if (chargeIndex == 0) { manager?.PlaySound("ChargeLightningLight", at); FireLightning(); }
        else manager?.PlaySound("ChargeLightningCharge", at);
    }

    public void FireLightning() => lightning = StartRoutine(LightningRoutine());

    /// <summary>
    /// Falls back from the manager's effects root to the page's, then to the battery's own object.
    /// </summary>
    GameObject EffectsParent() => manager?.GetEffectsRoot() ?? manager?.currentPage?.EffectRoot ?? GameObject;

    /// <summary>
    /// Grows the trees breadth first, one level at a time, and strikes only after everything is
    /// drawn and the end delay has passed. Without cells or an item it stops at once and strikes
    /// nothing.
    /// </summary>
    public IEnumerator<object?> LightningRoutine()
    {
        var cells = manager?.GetCells();
        if (cells == null || item == null) yield break;
        var candidates = LightningTargets.Scan(cells, item, manager!, collectTypes);
        var groups = LightningTargets.Groups(candidates);
        var from = lightningFrom?.WorldPosition ?? item.Position;
        var level = new List<LightningNode>();
        var reached = new HashSet<LightningNode>();
        // Every cluster gets one entry node, so all trees start together from the same point.
        foreach (var g in groups)
        {
            var entry = LightningTargets.Entry(g, from);
            entry.from = from;
            level.Add(entry);
            reached.Add(entry);
        }
        var random = manager?.Random ?? Host.Random;
        // Not reset between levels, so the acceleration carries over and later levels grow faster.
        float speed = lightningOneLevelSpeed;
        // Keeps the nodes of finished levels too, so their bolts go on streaming while the next
        // level grows.
        var drawn = new List<LightningNode>();
        while (level.Count > 0)
        {
            foreach (var n in level) { n.Draw(Host, EffectsParent(), random); drawn.Add(n); }
            float p = 0;
            while (true)
            {
                float dt = Clock.DeltaTime;
                p += dt * speed;
                speed += dt * lightningOneLevelSpeedAccelerate;
                foreach (var n in level) n.Grow(Math.Min(1, p));
                foreach (var n in drawn) n.Stream(dt * lightningStreamSpeed);
                // Set before the exit test so that the level's last frame also counts as busy.
                lightningBusy = true;
                if (p >= 1) break;
                yield return null;
            }
            foreach (var n in level) { n.ShowShine(); n.item?.StartLightningShake(); }
            yield return null;
            var next = new List<LightningNode>();
            // Links run both ways; the reached set stops a walk back to the parent and gives each
            // node a single link, starting at the node that found it.
            foreach (var n in level)
                foreach (var l in n.links)
                    if (reached.Add(l)) { l.from = n.position; next.Add(l); }
            level = next;
        }
        for (float w = lightningEndDelay; w > 0; w -= Clock.DeltaTime)
        {
            foreach (var n in drawn) n.Stream(Clock.DeltaTime * lightningStreamSpeed);
            lightningBusy = true;
            yield return null;
        }
        // One strike a node, at its main cell, even when the target covers several cells.
        foreach (var n in reached)
        {
            n.Clear();
            if (n.item is { isDestroyed: false }) n.item.StopLightningShake();
            manager?.StrikeCell(n.mainCell, T.Bomb, -1, false);
        }
        // The item's position is read and the goal counted before the item is destroyed in the
        // last step.
        manager?.SpawnParticle("ef_ch_light_bo", item.Position);
        manager?.CountTarget(T.ChargeLightning, -1, false);
        lightning = null;
        item.DestroyOutright(-1, -1);
    }

    // ---- the obstacle contract ----
    public int RemainingCount() => collectCountLeft + chargeIndex;
    /// <summary>
    /// Reading clears both flags, so a true answer covers only movement since the previous call.
    /// </summary>
    public bool ConsumeChangedFlag() { bool b = collectBusy || lightningBusy; collectBusy = lightningBusy = false; return b; }
    public IReadOnlyList<EliminateItem?> Listeners() => item?.listeners ?? Array.Empty<EliminateItem?>();
    /// <summary>
    /// Listener and source play no part: any hit is taken while the battery is charged.
    /// </summary>
    public bool AcceptsListenerHit(EliminateItem listener, T source) => IsCharged();
    public void OnListenerHit(EliminateItem listener, T source, int waveId) => UseCharge();
    public void ResetTurn() { }
    public void OnTouched() { }

    // ---- template: the battery body is the piece's look; counter, charge bars and end points are children ----
    /// <summary>The looks drawn for every link, wide glow first: width and alpha.</summary>
    public static readonly (float width, float alpha)[] BoltLooks = { (0.2f, 0.35f), (0.07f, 1f) };

    /// <summary>
    /// Builds the counter, the charge looks and the two end points as children, and stores them in
    /// the fields that Init and the routines use. Sizes and offsets are relative to the look it is
    /// attached to.
    /// </summary>
    public static void BuildTemplate(GameHost host, GameObject show)
    {
        var root = host.CreateObject(ChildName, show);
        var c = root.AddComponent<EliminateChargeLightning>();
        var counter = host.CreateObject("collect", root);
        counter.LocalPosition = new Vector3(0, -0.45f, 0);
        ObstacleTemplates.Sprite(host, "badge", counter, "Circle", Vector3.Zero, 40).Size = new Vector2(0.46f, 0.46f);
        var text = host.CreateObject("count", counter).AddComponent<TextMesh>();
        text.SortingLayerName = "EItemTop";
        text.SortingOrder = 41;
        text.Color = ArtRecipes.Navy;
        text.CharacterSize = 0.3f;
        c.collectRootGO = counter;
        c.collectCountText = text;
        // One look more than there are charges, because look 0 stands for none left; three charges
        // would need charge0 to charge3.
        var looks = new GameObject?[ObstacleTemplates.BatteryCharges + 1];
        for (int k = 0; k < looks.Length; k++)
            looks[k] = ObstacleTemplates.Sprite(host, "charge" + k, root, "BatteryCharge_" + (k + 1), new Vector3(0, 0.02f, 0), 30, active: k == 0).GameObject;
        c.chargeLifeGOs = looks;
        c.collectTargetTrans = host.CreateObject("collect_target", root);
        c.collectTargetTrans.LocalPosition = new Vector3(0, 0.1f, 0);
        c.lightningFrom = host.CreateObject("lightning_from", root);
        c.lightningFrom.LocalPosition = new Vector3(0, 0.62f, 0);
    }
}

/// <summary>One target of the lightning tree.</summary>
internal sealed class LightningNode
{
    public EliminateItem? item;
    /// <summary>
    /// The cells by which Groups finds neighbours; the strike itself goes to mainCell alone.
    /// </summary>
    public readonly List<GridCell> cells = new();
    public GridCell? mainCell;
    public readonly List<LightningNode> links = new();
    /// <summary>
    /// The link runs from the second point to the first. LightningRoutine sets the start before
    /// Draw, which needs it for place and angle.
    /// </summary>
    public Vector3 position, from;
    readonly List<LineRenderer> lines = new();
    SpriteRenderer? shine;
    float grown;

    public float Length => Vector3.Distance(position, from);

    /// <summary>Signed angle in degrees from up to the segment, counter-clockwise positive.</summary>
    public float Angle
    {
        get
        {
            // Straight up gives 0 degrees, straight left 90 and straight right -90.
            var v = position - from;
            return MathF.Atan2(-v.X, v.Y) * 180f / MathF.PI;
        }
    }

    /// <summary>Texture units per world unit along a segment.</summary>
    public const float TextureDensity = 1f / 15f;
    public readonly List<GameObject> segments = new();
    float textureShift;

    /// <summary>
    /// The link's segments: one copy of each bolt look at <see cref="from"/>, turned towards the
    /// target, grown from nothing; the flash waits, hidden, at the target.
    /// </summary>
    public void Draw(GameHost host, GameObject parent, IRandomSource random)
    {
        // A random start offset keeps the links from all showing the same stretch of texture.
        textureShift = random.Range(0f, 10f);
        foreach (var (width, alpha) in EliminateChargeLightning.BoltLooks)
        {
            var go = host.CreateObject("lightning", parent);
            go.WorldPosition = from;
            // The parent's rotation is taken off so that the bolt's turn in the world equals
            // Angle.
            go.LocalRotation = Angle - (parent.WorldRotation);
            var line = go.AddComponent<LineRenderer>();
            // In local space the bolt runs straight up its own axis, so Grow changes only a length
            // and the rotation does the aiming.
            line.UseWorldSpace = false;
            line.SortingLayerName = "Default";
            line.SortingOrder = 90;
            line.StartWidth = line.EndWidth = width;
            line.StartColor = ObstacleArt.LightningColour.WithAlpha(alpha);
            line.EndColor = Color4.White.WithAlpha(alpha);
            // Each line has a material of its own, because texture scale and offset are set on it
            // and would otherwise change other bolts.
            line.Material = new Material("Lightning") { Blend = BlendKind.Additive };
            line.PositionCount = 2;
            segments.Add(go);
            lines.Add(line);
        }
        shine = ObstacleTemplates.Sprite(host, "shine", parent, "glow", Vector3.Zero, 91, active: false, layer: "Default");
        shine.Color = ObstacleArt.LightningColour;
        shine.Size = new Vector2(0.9f, 0.9f);
        shine.GameObject.WorldPosition = position;
        // Needs the lines added above; gives them zero length before their first frame.
        Grow(0);
    }

    /// <summary>The segments reach p of the way: second point (0, length × p), texture repeated over that length.</summary>
    public void Grow(float p)
    {
        grown = Math.Clamp(p, 0, 1);
        foreach (var l in lines)
        {
            l.SetPosition(0, Vector3.Zero);
            l.SetPosition(1, new Vector3(0, Length * grown, 0));
            // The repeat follows the length, so the texture is not stretched: a full bolt of
            // length 3 gets 3 / 15 = 0.2.
            l.SharedMaterial?.SetTextureScale("_MainTex", new Vector2(Length * grown * TextureDensity, 1));
            l.SharedMaterial?.SetTextureOffset("_MainTex", new Vector2(textureShift, 0));
        }
    }

    /// <summary>The texture streams along the drawn segments.</summary>
    public void Stream(float by)
    {
        textureShift += by;
        foreach (var l in lines) l.SharedMaterial?.SetTextureOffset("_MainTex", new Vector2(textureShift, 0));
    }

    public float Grown => grown;
    public IReadOnlyList<LineRenderer> Lines => lines;

    public void ShowShine() => shine?.GameObject.SetActive(true);

    /// <summary>
    /// The segments are the lines' own objects, so destroying those covers both lists.
    /// </summary>
    public void Clear()
    {
        foreach (var l in lines) l.GameObject.Destroy();
        lines.Clear();
        segments.Clear();
        shine?.GameObject.Destroy();
        shine = null;
    }
}

/// <summary>The lightning's targets: which cells hold something the lightning strikes, and how they chain.</summary>
internal static class LightningTargets
{
    const int Rows = EliminateConstant.MAX_GRID_HEIGHT, Columns = EliminateConstant.MAX_GRID_WIDTH;

    /// <summary>Neighbour order of the chain: row + 1 is up.</summary>
    public static readonly (int dh, int dw)[] Directions =
        { (1, -1), (1, 0), (1, 1), (0, -1), (0, 1), (-1, -1), (-1, 0), (-1, 1) };

    static bool IsPieceOrBooster(T t) => t is >= T.Match1 and <= T.Match6 || EliminateConstant.IsBoosterType(t);

    /// <summary>
    /// Goal pieces count, boosters also when the goal is Prop, and so does whatever a collector on
    /// the page takes.
    /// </summary>
    static bool IsNeeded(T t, EliminateManager m, HashSet<T> collect) =>
        m.IsTargetType(t) || EliminateConstant.IsBoosterType(t) && m.IsTargetType(T.Prop) || collect.Contains(t);

    /// <summary>The stripe's head that goes next: the live one farthest out (index 0 is the stripe's own cell); none once it is eaten up.</summary>
    public static EliminateItem? FirstHead(EliminateItem stripe)
    {
        // The count is limited to the last slot, and a finished stripe's -1 skips the loop.
        for (int i = Math.Min(stripe.stripeHeadCount, stripe.stripeHeads.Length - 1); i >= 0; i--)
            if (stripe.stripeHeads[i] is { isDestroyed: false } head && head.GameObject.ActiveInHierarchy && !head.IsDestroyed) return head;
        return null;
    }

    /// <summary>Candidate nodes in scan order: rows 0 to 11, columns 0 to 8, each cell decided from the top slot down.</summary>
    public static List<LightningNode> Scan(GridCell?[,] grid, EliminateItem battery, EliminateManager m, HashSet<T> collect)
    {
        collect.Clear();
        // collectors stand beside the cells: the page lists them
        foreach (var it in m.GetPageItems())
            if (it.GetCollectType() != T.None) collect.Add(it.GetCollectType());
        // Items in the cells can be collectors as well, in any slot.
        foreach (var c in grid)
            if (c != null)
                foreach (var it in c.GetItemSlots())
                    if (it != null && it.GetCollectType() != T.None) collect.Add(it.GetCollectType());
        // Cells already covered by an earlier target; without it an obstacle of many cells would
        // give a node for each.
        var visited = new bool[Rows, Columns];
        var nodes = new List<LightningNode>();
        for (int h = 0; h < Rows; h++)
            for (int w = 0; w < Columns; w++)
            {
                // The grid may be smaller than the constants, so its own lengths are checked
                // before it is indexed.
                if (h >= grid.GetLength(0) || w >= grid.GetLength(1) || grid[h, w] is not { } cell || visited[h, w]) continue;
                for (var layer = EliminateItemLayer.Top; layer >= EliminateItemLayer.Bottom; layer--)
                {
                    var it = cell.GetItem(layer);
                    if (it == null) continue;
                    var t = it.GetItemType();
                    // A piece nobody needs does not settle the cell: the search goes on to what
                    // lies below it.
                    if (IsPieceOrBooster(t) && !IsNeeded(t, m, collect)) continue;
                    if (ItemTypes.Of(t).Lightning == LightningStrike.ByHead)
                    {
                        // the first cell reached decides for the whole obstacle: one node per hittable head
                        nodes.AddRange(Heads(it, visited));
                        visited[h, w] = true;
                        break;
                    }
                    var node = Decide(cell, layer, it, t, battery, m, collect, visited);
                    if (node != null)
                    {
                        // Fills what Decide left open: the scanned cell as main and only cell, and
                        // the item's position. A zero vector counts as not set.
                        node.mainCell ??= cell;
                        if (node.cells.Count == 0) node.cells.Add(cell);
                        if (node.position == default) node.position = node.item?.Position ?? cell.GameObject.WorldPosition;
                        visited[h, w] = true;
                        nodes.Add(node);
                    }
                    // Ends the cell even when Decide returned null, so something that cannot be
                    // struck shields the layers below it.
                    break;
                }
            }
        return nodes;
    }

    static void Mark(bool[,] visited, GridCell? c) { if (c != null && c.hIndex < Rows && c.wIndex < Columns) visited[c.hIndex, c.wIndex] = true; }

    // what the lightning strikes for a piece is a fact of the piece's row
    static LightningNode? Decide(GridCell cell, EliminateItemLayer layer, EliminateItem it, T t, EliminateItem battery, EliminateManager m, HashSet<T> collect, bool[,] visited)
    {
        // Parts of a larger obstacle are traced to their controller, so the target is the whole.
        var owner = it.controller ?? it;
        if (IsPieceOrBooster(t)) return new LightningNode { item = it };
        switch (ItemTypes.Of(t).Lightning)
        {
            case LightningStrike.None:
                return null;
            case LightningStrike.Train:
                // the train is one target: the rest of its track is passed over
                foreach (var c in owner.pathGrids)
                    if (c?.GetMiddleItem() is { } mid && IsTrack(mid.GetItemType())) Mark(visited, c);
                // Placed at the train itself, though the scanned cell becomes its main cell.
                return new LightningNode { item = owner };
            case LightningStrike.Self:
                return it.CanBeHit(T.All) ? new LightningNode { item = it } : null;
            case LightningStrike.Whole:
                return Whole(owner, visited);
            case LightningStrike.Stripe:
            {
                var head = FirstHead(owner);
                // Marked even when no head is left, so the rest of the stripe is not scanned
                // again.
                foreach (var c in owner.GetListenerCells()) Mark(visited, c);
                if (head?.GetCell() is not { } hc) return null;
                return new LightningNode { item = owner, mainCell = hc, position = hc.GameObject.WorldPosition };
            }
            case LightningStrike.WholeTillLast:
                return owner.lifeIndex == 0 ? null : Whole(owner, visited);
            case LightningStrike.Arms:
                // Arms that are destroyed or inactive are not marked, so their cells can still
                // yield targets.
                foreach (var a in owner.GetListeners()) if (a is { isDestroyed: false } && a.GameObject.ActiveInHierarchy) Mark(visited, a.GetCell());
                return new LightningNode { item = owner };
            case LightningStrike.WholeOther:
                // The firing battery is kept out of its own targets.
                return !it.CanBeHit(T.All) || owner == battery ? null : Whole(owner, visited);
            case LightningStrike.Slot:
                // The owner is the target, but the bolt ends at this slot's cell.
                return it.CanBeHit(T.All) ? new LightningNode { item = owner, position = cell.GameObject.WorldPosition } : null;
        }
        if (!it.CanBeHit(T.All)) return null;
        // Reached when an unneeded middle piece was passed over: that piece takes the strike in
        // place of the item beneath it.
        if (layer < EliminateItemLayer.Middle && cell.GetMiddleItem() is { } middle && middle.CanBeHit(T.All))
            return new LightningNode { item = middle };
        return new LightningNode { item = owner };
    }

    // a track cell of a train: a part that a lightning takes with its train
    static bool IsTrack(T t) => ItemTypes.Of(t) is var info && info.Lightning == LightningStrike.Train && info.Is(ItemTypeFlags.Part);

    /// <summary>
    /// One node over all listener cells, so the obstacle links to neighbours along its full outline
    /// yet is struck once.
    /// </summary>
    static LightningNode Whole(EliminateItem owner, bool[,] visited)
    {
        var n = new LightningNode { item = owner };
        foreach (var c in owner.GetListenerCells()) if (c != null) { n.cells.Add(c); Mark(visited, c); }
        return n;
    }

    static bool IsHead(EliminateItemType t) => ItemTypes.Of(t) is var info && info.Lightning == LightningStrike.ByHead && !info.Is(ItemTypeFlags.Over);

    /// <summary>Every present head of an obstacle struck head by head that a blast may hit, each a node on its own cell; all its cells are visited.</summary>
    static List<LightningNode> Heads(EliminateItem it, bool[,] visited)
    {
        var heads = new List<LightningNode>();
        // The scan may meet a head or the obstacle itself; a head without a controller yields
        // nothing.
        var owner = IsHead(it.itemType) ? it.controller : it;
        if (owner == null) return heads;
        foreach (var l in owner.listeners)
        {
            if (l is not { isDestroyed: false } || !l.GameObject.ActiveInHierarchy || !IsHead(l.itemType) || l.GetCell() is not { } c) continue;
            // Marked before the hit test, so a head that cannot be hit now is not looked at again.
            Mark(visited, c);
            if (l.CanBeHit(T.All))
                heads.Add(new LightningNode { item = owner, cells = { c }, mainCell = c, position = c.GameObject.WorldPosition });
        }
        return heads;
    }

    /// <summary>Trees over 8-connected clusters, in candidate order, each breadth first.</summary>
    public static List<List<LightningNode>> Groups(List<LightningNode> candidates)
    {
        // Maps each cell to the index of a candidate not yet taken, or -1. Where two candidates
        // share a cell, the earlier one keeps it.
        var owner = new int[Rows, Columns];
        for (int h = 0; h < Rows; h++) for (int w = 0; w < Columns; w++) owner[h, w] = -1;
        for (int i = 0; i < candidates.Count; i++)
            foreach (var c in candidates[i].cells)
                if (c.hIndex < Rows && c.wIndex < Columns && owner[c.hIndex, c.wIndex] < 0) owner[c.hIndex, c.wIndex] = i;
        var taken = new bool[candidates.Count];
        // Clears all cells of the candidate, so one that touches the tree at several cells joins
        // it only once.
        void Take(int i)
        {
            taken[i] = true;
            for (int h = 0; h < Rows; h++) for (int w = 0; w < Columns; w++) if (owner[h, w] == i) owner[h, w] = -1;
        }
        var groups = new List<List<LightningNode>>();
        // A candidate not taken by an earlier cluster starts a new one; a lone candidate makes a
        // group of one.
        for (int s = 0; s < candidates.Count; s++)
        {
            if (taken[s]) continue;
            var group = new List<LightningNode> { candidates[s] };
            var queue = new Queue<int>();
            Take(s);
            queue.Enqueue(s);
            while (queue.Count > 0)
            {
                var node = candidates[queue.Dequeue()];
                foreach (var c in node.cells)
                    foreach (var (dh, dw) in Directions)
                    {
                        int h = c.hIndex + dh, w = c.wIndex + dw;
                        if (h < 0 || h >= Rows || w < 0 || w >= Columns || owner[h, w] < 0) continue;
                        int j = owner[h, w];
                        var other = candidates[j];
                        Take(j);
                        group.Add(other);
                        queue.Enqueue(j);
                        // Linked both ways because Entry may pick any member as the start, and the
                        // whole tree must be reachable from it.
                        node.links.Add(other);
                        other.links.Add(node);
                    }
            }
            groups.Add(group);
        }
        return groups;
    }

    /// <summary>The member whose item is nearest the start point in the board plane; the earlier one on a tie.</summary>
    public static LightningNode Entry(List<LightningNode> group, Vector3 from)
    {
        // The group must not be empty; Groups puts at least its first candidate in each.
        var best = group[0];
        float bestD = float.MaxValue;
        foreach (var n in group)
        {
            // The item's own position goes before the node's, so for a stripe the distance is
            // measured to the stripe, not to its struck head.
            var at = n.item?.Position ?? n.position;
            float d = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(from.X, from.Y));
            if (d < bestD) { bestD = d; best = n; }
        }
        return best;
    }
}

using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Boosters that reach the board from outside a move: the pre-level boosters (and the cover's basket),
// event boosters shown arriving from the event panel, and boosters sent from a screen position. The
// controller chooses the cells; here they travel and land, replacing the cell's piece.
internal sealed partial class EliminateResolver
{
    static readonly EliminateItemType[] PreLevelOrder =
    {
        EliminateItemType.Exchange, EliminateItemType.Bomb, EliminateItemType.Horizon, EliminateItemType.Vertical, EliminateItemType.Missle,
    };

    public const float PreLevelInterval = 0.2f;

    /// <summary>The types in the fixed landing order (colour balls first); other types are dropped.</summary>
    public static List<EliminateItemType> SortPreLevelProps(IReadOnlyList<EliminateItemType> types)
    {
        var sorted = new List<EliminateItemType>(types.Count);
        foreach (var t in PreLevelOrder)
            foreach (var x in types)
                if (x == t) sorted.Add(t);
        return sorted;
    }

    static string? SentLandingEffect(EliminateItemType type) => type switch
    {
        EliminateItemType.Missle => "ef_mis_send",
        EliminateItemType.Vertical => "ef_ver_send",
        EliminateItemType.Horizon => "ef_hor_send",
        EliminateItemType.Bomb => "ef_bomb_send",
        EliminateItemType.Exchange => "ef_ex_send",
        _ => null,
    };

    /// <summary>The booster lands on the cell; the piece there makes room (or is destroyed outright when it cannot).</summary>
    public void PlacePreLevelProp(GridCell cell, EliminateItemType type, bool direct)
    {
        var m = manager;
        // event entries that convert to no booster take a cell and place nothing
        if (m == null || !EliminateConstant.IsBoosterType(type)) return;
        var booster = m.CreateItemObject(EliminateConstant.GetItemAssetName(type, m.IsBabyTargetType(type)), type)?.GetComponent<EliminateItem>();
        if (cell.GetMiddleItem() is { } old)
        {
            var flights = new List<TargetFlyRecord>();
            ConsumeReplacedItem(old, flights, true, NextWaveId());
            DestroyItem(old);
            if (flights.Count > 0) FlyTargetsToPanel(flights, false);
        }
        var position = PositionOf(cell);
        if (booster == null) { Log.Warn($"no {type} booster to place at ({cell.hIndex},{cell.wIndex})"); return; }
        booster.GameObject.SetActive(true);
        if (direct)
        {
            cell.PlaceItem(booster, initForCell: true, resetTransform: false, refreshState: true);
            SpawnParticle("ef_synspe", position);
        }
        else
        {
            ShowMatchScorePop(type, position);
            var fx = SpawnParticle(SentLandingEffect(type), position, booster.GameObject);
            cell.PlaceItem(booster, initForCell: true, resetTransform: false, refreshState: true);
            booster.PlayAnimation(prop: true, lockBorn: true, bonusTime: false);
            fx?.BindBoosterAnimations(booster);
        }
        m.PlaySound("PrePropSend", booster.Position, false, 0);
    }

    /// <summary>The pre-level boosters land one every 0.2 s in list order, the first 0.2 s after the start; swaps wait meanwhile.</summary>
    public IEnumerator<object?> SendPreLevelProps(GridCell[] cells, EliminateItemType[] types, bool direct)
    {
        int n = Math.Min(cells.Length, types.Length);
        if (cells.Length != types.Length) Log.Warn($"pre-level boosters: {cells.Length} cells for {types.Length} types, {n} placed");
        float wait = PreLevelInterval;
        int next = 0;
        if (n == 0) { propsSending = false; yield break; }
        while (true)
        {
            // a remainder under a tenth of a millisecond is float dust from summed frame times
            while (!EliminateManager.Waiting(wait))
            {
                wait = PreLevelInterval;
                PlacePreLevelProp(cells[next], types[next], direct);
                next++;
                if (next >= n) { propsSending = false; yield break; }
            }
            wait -= Clock.DeltaTime;
            propsSending = true;
            yield return null;
        }
    }

    bool _activityDisplayLogged;

    /// <summary>
    /// Event boosters come from the event panel "e_act": it shows once the n pre-level boosters have
    /// landed, and its release hands each booster its start on the panel. Without the panel they leave
    /// from above the moves counter after the same delay.
    /// </summary>
    public void SendActivityProps(EliminateSendShowStyle style, EliminateItemType[] types, GridCell[] cells, int preLevelCount)
    {
        float delay = preLevelCount * PreLevelInterval;
        EliminateActivitySend.EnsureTemplate();
        var m = manager;
        var panel = m?.CreateEffect(EliminateConstant.ACTIVITY_SEND_PROP, true);
        if (m != null && panel?.GetComponent<EliminateActivitySend>() is { } sender)
        {
            panel.WorldPosition = ActivityPanelPosition(m);
            sender.StartMove(style, types, delay,
                (starts, angles, scales, orders) => StartRoutine(FlyActivityProps(types, cells, starts, angles, scales, orders)),
                () => m.RecycleObject(panel));
            return;
        }
        if (panel != null) m?.RecycleObject(panel);
        if (!_activityDisplayLogged) { _activityDisplayLogged = true; Log.Info("event boosters fly in without the event panel's display"); }
        StartRoutine(ActivitySendRoutine(style, types, cells, delay));
    }

    /// <summary>The panel shows over the middle of the board.</summary>
    static Vector3 ActivityPanelPosition(IEliminateManager m)
    {
        var low = m.GetCellPosition(0, 0);
        var high = m.GetCellPosition(EliminateConstant.MAX_GRID_HEIGHT - 1, EliminateConstant.MAX_GRID_WIDTH - 1);
        return new Vector3((low.X + high.X) * 0.5f, (low.Y + high.Y) * 0.5f, 0f);
    }

    IEnumerator<object?> ActivitySendRoutine(EliminateSendShowStyle style, EliminateItemType[] types, GridCell[] cells, float delay)
    {
        _ = style;
        while (delay > 0f)
        {
            delay -= Clock.DeltaTime;
            yield return null;
        }
        var origin = manager?.GetMovesShowPosition() ?? Vector3.Zero;
        int n = Math.Min(types.Length, cells.Length);
        var starts = new Vector2[n];
        var angles = new float[n];
        var scales = new float[n];
        var offsets = new int[n];
        for (int i = 0; i < n; i++)
        {
            starts[i] = new Vector2(origin.X + (i - (n - 1) * 0.5f) * EliminateConstant.GRID_SIDE_SIZE, origin.Y);
            scales[i] = 1f;
            offsets[i] = i;
        }
        StartRoutine(FlyActivityProps(types, cells, starts, angles, scales, offsets));
    }

    /// <summary>Event boosters fly along 3-point curves that rise 2.28 above their start; speed grows by 0.06 every frame.</summary>
    public IEnumerator<object?> FlyActivityProps(EliminateItemType[] types, GridCell[] cells, Vector2[] starts, float[] angles, float[] scales, int[] offsets)
    {
        var m = manager;
        if (m == null) yield break;
        int n = Math.Min(Math.Min(types.Length, cells.Length), Math.Min(starts.Length, Math.Min(angles.Length, scales.Length)));
        var flying = new GameObject?[n];
        var trails = new GameObject?[n];
        var points = new Vector2[n][];
        for (int i = 0; i < n; i++)
        {
            var name = types[i] == EliminateItemType.Missle ? "e_missd_fly"
                : EliminateConstant.GetFlyItemName(types[i], EliminateItemType.None, EliminateItemPurpose.Target);
            var go = string.IsNullOrEmpty(name) ? null : m.CreateEffect(name, true);
            if (go != null)
            {
                if (types[i] == EliminateItemType.Exchange && m.IsSuperExchangeMode && go.Find("show/exchange_super") is { } super)
                {
                    super.SetActive(true);
                    go.Find("show/exchange")?.SetActive(false);
                }
                go.WorldPosition = new Vector3(starts[i], 0f);
                if (go.GetComponent<EliminateItemFly>() is { } fly) fly.SetSortingOrder(6001 + (i < offsets.Length ? offsets[i] : 0));
            }
            flying[i] = go;
            var trail = m.CreateEffect("e_actt", false);
            if (trail != null)
            {
                trail.WorldPosition = new Vector3(starts[i], 0f);
                trail.LocalRotation = angles[i];
                trail.LocalScale = new Vector3(scales[i], scales[i], 1f);
                trail.SetActive(true);
            }
            trails[i] = trail;
            var to = PositionOf(cells[i]);
            points[i] = new[] { starts[i], new Vector2((starts[i].X + to.X) * 0.5f, starts[i].Y + 2.28f), new Vector2(to.X, to.Y) };
        }
        var coefficients = EliminateUtility.BinomialRow(3);
        float speed = 1f, t = 0f;
        while (t < 1f)
        {
            for (int i = 0; i < n; i++)
            {
                if (flying[i] is not { } go) continue;
                var p = EliminateUtility.BezierPoint(coefficients, points[i], t);
                go.WorldPosition = new Vector3(p, 0f);
                go.LocalRotation = angles[i] * (1f - t);
                float s = 1f + (scales[i] - 1f) * (1f - t);
                go.LocalScale = new Vector3(s, s, 1f);
                if (trails[i] is { } trail) trail.WorldPosition = go.WorldPosition;
            }
            // per frame, not per second: the flight is shorter in seconds at a lower frame rate
            speed += 0.06f;
            t += Clock.DeltaTime * speed;
            targetFlying = true;
            yield return null;
        }
        for (int i = 0; i < n; i++)
        {
            if (flying[i] is { } go) m.RecycleObject(go);
            if (trails[i] is { } trail) m.RecycleObject(trail);
        }
        for (int i = 0; i < n; i++) PlacePreLevelProp(cells[i], types[i], true);
        m.EnableInteraction(true);
        yield return null;
    }

    /// <summary>Flies every typed booster from the screen point to its cell; entries typed None send nothing.</summary>
    public void SendPropsFromScreen(GridCell[] cells, EliminateItemType[] types, float x, float y)
    {
        for (int i = 0; i < types.Length && i < cells.Length; i++) LandScreenProp(cells[i], types[i], x, y);
    }

    /// <summary>One booster's arc from a screen point: a dip 2 below the start or a peak 3.5 above the cell, drawn at random.</summary>
    public void LandScreenProp(GridCell cell, EliminateItemType type, float x, float y)
    {
        var m = manager;
        var name = EliminateConstant.GetFlyItemName(type, EliminateItemType.None, EliminateItemPurpose.Target);
        var copy = m == null || string.IsNullOrEmpty(name) ? null : m.CreateEffect(name, false);
        var mover = m?.GetMoveEngine();
        if (m == null || copy == null) return;
        var f = m.ScreenToBoard(new Vector2(x, y));
        var from = new Vector3(f.X, f.Y, 0f);
        var to = PositionOf(cell);
        float viaY = Rng.Range(-1f, 1f) < 0f ? from.Y - 2f : to.Y + 3.5f;
        var via = new Vector3((from.X + to.X) * 0.5f, viaY, 0f);
        void Arrived()
        {
            PlacePreLevelProp(cell, type, true);
            SpawnParticle("ef_synspe", PositionOf(cell));
            m.PlaySound("Synthetic", PositionOf(cell), false, 0);
            m.RecycleObject(copy);
        }
        if (mover == null) { Arrived(); return; }
        copy.WorldPosition = from;
        StartRoutine(mover.FlyToPoint(copy, from, via, to, 4f, -1f, faceDirection: false, null, 1f,
            (done, _, _) => { if (done) Arrived(); else targetFlying = true; }, assignSortingOrder: false, playSound: false, 4f, -1.2f, useTargetFlyCurve: true));
    }
}

using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

internal sealed partial class EliminateMove
{
    /// <summary>Starts one fall routine; its first step (filing the piece in its destination) runs at once.</summary>
    public Routine StartFall(EliminateItem item, List<EliminateItem>? companions, FallChain? chain, GridCell destination,
        bool viaPortal, Vector3 entry, Vector3 exit, bool spawned, bool queueOverride) =>
        StartRoutine(FallRoutine(item, companions, chain, destination, viaPortal, entry, exit, spawned, queueOverride));

    public void MoveCompanions(EliminateItem item, List<EliminateItem>? companions, bool refile)
    {
        if (companions == null) return;
        var pos = item.GameObject.WorldPosition;
        var cell = item.GetCell();
        foreach (var c in companions)
        {
            if (c.GameObject.IsDestroyed) continue;
            if (refile && cell != null)
            {
                var from = c.GetCell();
                if (from != cell)
                {
                    from?.RemoveItem(c, true);
                    cell.AttachItem(c);
                }
            }
            c.GameObject.WorldPosition = pos;
        }
    }

    static bool Alive(EliminateItem it) => !it.GameObject.IsDestroyed && it.GameObject.ActiveInHierarchy;

    static Vector3 CellPos(GridCell c) => c.GameObject.WorldPosition;

    /// <summary>Files the item in a cell without letting the re-parenting move it on screen.</summary>
    static void AttachKeepingPosition(GridCell cell, EliminateItem item)
    {
        var p = item.GameObject.WorldPosition;
        cell.AttachItem(item);
        item.GameObject.WorldPosition = p;
    }

    IEnumerator<object?> FallRoutine(EliminateItem item, List<EliminateItem>? companions, FallChain? chain, GridCell? destination,
        bool viaPortal, Vector3 entry, Vector3 exit, bool spawned, bool queueOverride)
    {
        var m = Motion;
        isFalling = true;
        float travelled = 0f;
        float speed = spawned ? m.spawnStartSpeed : m.fallStartSpeed;
        if (destination != null) speed = MathF.Max(speed, destination.leaveSpeed - m.fallStartFollowSpeedMinus);
        manager?.PlaySound("FallFinish", item.GameObject.WorldPosition, true, 0);
        item.StartFall(spawned);
        chain?.StartFallOthers();
        if (companions != null) foreach (var c in companions) if (Alive(c)) c.StartFall(false);
        if (!spawned) item.GetCell()?.UpdateLockTimer(m.fallLockCountDown);

        while (destination != null)
        {
            var here = item.GetCell();
            if (here != destination) here?.DetachItem(item, speed);
            if (chain != null)
            {
                chain.DetachOthers(speed);
                var keep = chain.chainItems.Select(i => i.GameObject.WorldPosition).ToArray();
                var ctlKeep = chain.chainController?.GameObject.WorldPosition;
                PlaceChain(chain, destination);
                for (int k = 0; k < keep.Length; k++) chain.chainItems[k].GameObject.WorldPosition = keep[k];
                if (ctlKeep is { } cp && chain.chainController != null) chain.chainController.GameObject.WorldPosition = cp;
            }
            else AttachKeepingPosition(destination, item);
            manager?.RequestGravityPassPlain();
            MoveCompanions(item, companions, true);

            // one or two straight segments: plain, or entry then exit of a portal
            Vector3 segStart, dir, next;
            float segLen, factor;
            var pos = item.GameObject.WorldPosition;
            if (!viaPortal)
            {
                segStart = pos;
                var d = CellPos(destination) - segStart;
                d.Z = 0f;
                factor = MathF.Abs(d.X) > 0.5f && MathF.Abs(d.Y) > 0.5f ? DiagonalFactor : 1f;
                segLen = d.Length();
                dir = segLen <= 0.00001f ? Vector3.Zero : d / segLen;
                next = pos + dir * (Dt * speed * factor);
                travelled = (next - segStart).Length();
            }
            else
            {
                factor = 2f;
                segStart = pos;
                var d = entry - segStart;
                d.Z = 0f;
                segLen = d.Length();
                dir = segLen <= 0.00001f ? Vector3.Zero : d / segLen;
                next = pos + dir * travelled + dir * (Dt * speed * factor);
                travelled = (next - segStart).Length();
            }

            for (int half = viaPortal ? 0 : 1; half < 2; half++)
            {
                while (travelled < segLen)
                {
                    if (!Alive(item)) yield break;
                    if (item.isConveyed)
                    {
                        MoveCompanions(item, companions, false);
                        item.FinishFall(speed);
                        chain?.FinishFallOthers(speed);
                        if (companions != null) foreach (var c in companions) if (Alive(c)) c.FinishFall(speed);
                        yield break;
                    }
                    item.GameObject.WorldPosition = next;
                    chain?.AlignToHead();
                    MoveCompanions(item, companions, false);
                    speed = MathF.Min(speed + m.fallSpeedAcceleration, m.fallMaxSpeed);
                    next = item.GameObject.WorldPosition + dir * (Dt * speed * factor);
                    travelled = (next - segStart).Length();
                    isFalling = true;
                    yield return null;
                }
                travelled -= segLen;
                if (half == 0)
                {
                    // out of the portal's exit toward the destination
                    segStart = exit;
                    var d = CellPos(destination) - exit;
                    d.Z = 0f;
                    segLen = d.Length();
                    dir = segLen <= 0.00001f ? Vector3.Zero : d / segLen;
                    speed = m.fallStartSpeed;
                    next = exit + dir * (Dt * speed * factor);
                    travelled = (next - segStart).Length();
                }
            }
            if (!Alive(item) || item.isDestroyed) yield break;
            viaPortal = false;
            destination = chain != null
                ? FindChainDestination(chain, item, queueOverride, out viaPortal, out entry, out exit)
                : FindFallDestination(item, queueOverride, out viaPortal, out entry, out exit);
        }

        // landing
        if (Alive(item))
        {
            var cell = item.GetCell();
            if (cell != null) item.GameObject.WorldPosition = CellPos(cell);
            item.FinishFall(speed);
            if (chain != null) { chain.AlignToHead(); chain.FinishFallOthers(speed); }
            MoveCompanions(item, companions, false);
            if (companions != null) foreach (var c in companions) if (Alive(c)) c.FinishFall(speed);
            manager?.RequestHintCheck();
            manager?.PlaySound("FallFinish", item.GameObject.WorldPosition, true, 0);
            if (cell != null)
            {
                CollectAtExit(cell);
                if (cell.GetVaryItem() is { } vary) manager?.CollectCherry(vary);
            }
        }
        yield return null;
    }

    // ---------------------------------------------------------------- exits

    public void CollectAtExit(GridCell cell)
    {
        var piece = cell.GetMiddleItem();
        if (piece == null) return;
        piece = piece.GetController() ?? piece;
        if (!cell.TryGetExitPositionForItem(piece, out var exitPoint)) return;
        for (var l = EliminateItemLayer.Up1; l <= EliminateItemLayer.Top; l++)
            if (cell.GetItem(l) is { } it && (it.freezeFall || it.enableFall)) return;
        FlyOutOfExit(piece, exitPoint);
    }

    public void FlyOutOfExit(EliminateItem piece, Vector3 exitPoint)
    {
        isFalling = true;
        var ppos = piece.GameObject.WorldPosition;
        manager?.PlayItemSound(piece.GetItemType(), ppos, true, 0);
        var targetType = piece.GetTargetType();
        Vector3 slot = Vector3.Zero;
        if (manager != null) manager.GetTargetInfo(targetType, out slot, out _, out _);
        var copy = manager?.CreateEffect(EliminateConstant.GetFlyItemName(piece.GetItemType(), EliminateItemType.None, EliminateItemPurpose.Target), true);
        float delay = -1f;
        piece.GetCollectTarget(out var startPos, out var startScale, out float startRotZ, ref delay, piece.GetItemType());
        var startRot = new Vector3(0f, 0f, startRotZ);
        var flyType = piece.GetFlyType();
        piece.DestroyAsCollected();
        manager?.CountTarget(targetType, 1, true);
        var flight = new ExitFlight(this, copy, targetType);
        if (copy == null)
        {
            // Nothing to fly: count the goal down at once so it never stays in the air.
            flight.OnNormalFlightDone(true, 1f, 0f);
            return;
        }
        // a doughnut carrying its bear: the copy's bear restarts its current clip so the two stay in step
        if (piece.GameObject.Find("wave/show/bear")?.GetComponentInChildren<EliminateDoughnutBear>(true) != null
            && copy.Find("show/spine")?.GetComponent<SkeletonAnimation>() is { } spine
            && spine.AnimationState.GetCurrent(0) is { } current)
            spine.AnimationState.SetAnimation(0, current.Animation, current.Loop);
        copy.Find("shadow")?.SetActive(false);
        copy.WorldPosition = startPos;
        copy.LocalScale = startScale;
        copy.LocalRotation = startRot.Z;
        if (flyType == EliminateTargetFlyType.TargetPop)
        {
            StartRoutine(FlyTargetPop(copy, -1f, Motion.targetPopTimeCost, startRot, startScale, Motion.targetFlyTimeCost,
                copy.WorldPosition, exitPoint, slot, flight.OnPopFlightDone));
            return;
        }
        float firstX = manager?.GetCellPosition(0, 0).X ?? 0f;
        float bx = ppos.X - 0.38f < firstX + 0.38f ? ppos.X : ppos.X - 0.38f;
        var bend = new Vector3(bx, ppos.Y - 0.76f, 0f);
        StartRoutine(FlyTargetNormal(copy, new[] { copy.WorldPosition, bend, slot }, TargetCurveKind.Normal,
            new[] { 0f, Motion.targetCornerAngle, 0f }, new[] { startScale.X, startScale.X, 1f },
            new[] { Vector3.Zero, new Vector3(0.152f, -1.14f, 0f), Vector3.Zero }, delay, flight.OnNormalFlightDone, true, false));
    }

    internal sealed class ExitFlight
    {
        readonly EliminateMove _engine;
        readonly GameObject? _copy;
        readonly EliminateItemType _targetType;
        bool _counted;

        public ExitFlight(EliminateMove engine, GameObject? copy, EliminateItemType targetType)
        {
            _engine = engine;
            _copy = copy;
            _targetType = targetType;
        }

        public void OnPopFlightDone(bool done, float a, float b) => OnNormalFlightDone(done, a, b);

        public void OnNormalFlightDone(bool done, float a, float b)
        {
            if (!done) { _engine.isFalling = true; return; }
            if (_counted) return;
            _counted = true;
            if (_copy != null && !_copy.IsDestroyed) _engine.manager?.RecycleObject(_copy);
            _engine.manager?.CountTarget(_targetType, -1, true);
            _engine.manager?.CountTarget(_targetType, -1, false);
        }
    }
}

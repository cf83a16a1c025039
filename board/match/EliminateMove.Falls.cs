using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

internal sealed partial class EliminateMove
{
    /// <summary>Starts one fall routine; its first step (filing the piece in its destination) runs at once.</summary>
    public Routine StartFall(EliminateItem item, List<EliminateItem>? companions, FallChain? chain, GridCell destination,
        bool viaPortal, Vector3 entry, Vector3 exit, bool spawned, bool queueOverride)
    {
        var run = TakeFallRun(item).Begin(item, companions, chain, destination, viaPortal, entry, exit, spawned, queueOverride);
        // the run's last routine carries the next fall: nobody else holds it (a spare's may be another
        // level's mover's, or nobody's yet)
        var routine = run.routine = run.routine is { IsDone: true } done ? Host.Routines.RestartFor(done, run, this) : StartRoutine(run);
        // waiting with the spares, the run keeps no ended level reachable through its routine
        routine.ForgetsOwnerWhenDone = true;
        return routine;
    }

    FallRun TakeFallRun(EliminateItem item)
    {
        if (item.fallRun is { IsFree: true } run && run.Move == this) return run;
        var spares = SpareRuns;
        while (spares.Count > 0)
            if (spares.Pop() is { IsFree: true } spare) { spare.Move = this; return item.fallRun = spare; }
        return item.fallRun = new FallRun { Move = this };
    }

    // The runs that are over, for the next falls: a landed piece holds none, so the runs number the most
    // falls at once; where a page holds more pieces of a colour than the pool keeps, every cleared piece is
    // destroyed and every spawned one is new, and none of them makes a run of its own. They are the host's,
    // made with the module for a page's cells (see StockFallRuns), and go from level to level.
    // looked up with the board (see Init): a look-up at a fall would make the host's answer anew after a change to its table
    Stack<FallRun> SpareRuns => _spareRuns ??= PieceRuns.Of(Host).falls;
    Stack<FallRun>? _spareRuns;
    internal const int MaxSpareRuns = 2 * PageGeometry.Rows * PageGeometry.Columns;

    /// <summary>
    /// Runs for as many falls at once as a page has cells, each with the routine its first fall would
    /// make, made with the module: the first falls to reach a new most at once then make nothing.
    /// </summary>
    internal static void StockFallRuns(GameHost host)
    {
        var spares = PieceRuns.Of(host).falls;
        for (int i = spares.Count; i < PageGeometry.Rows * PageGeometry.Columns; i++)
            spares.Push(new FallRun { routine = host.Routines.FinishedRoutine() });
    }

    /// <summary>Forgets the spare runs: the next fall runs on a new one (a fall compared with one on a used run).</summary>
    internal void DropSpareRuns() => SpareRuns.Clear();

    /// <summary>Takes a run that is over, for another piece's fall.</summary>
    internal void KeepSpareRun(FallRun run)
    {
        if (!run.IsFree || run.Move != this || IsDestroyed || SpareRuns.Count >= MaxSpareRuns) return;
        // the spares are the host's: a waiting run holds on to no mover (the next one to take it is its mover)
        run.Move = null!;
        SpareRuns.Push(run);
    }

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
        // the new place is kept with the object: the fall reads it at once
        item.GameObject.PlaceAtWorld(p);
    }

    /// <summary>
    /// One piece's fall, stepped by a routine. A piece keeps its last one and starts its next fall with it
    /// once it has run out, so a busy frame does not make an iterator per fall.
    /// </summary>
    internal sealed class FallRun : IEnumerator<object?>
    {
        const int Fresh = 0, Head = 1, Segment = 2, Landed = 3, Done = 4;

        EliminateMove _move = null!;
        EliminateItem _item = null!;
        List<EliminateItem>? _companions;
        FallChain? _chain;
        GridCell? _destination;
        bool _viaPortal, _spawned, _queueOverride;
        Vector3 _entry, _exit;
        EliminateMotionConfig _m = null!;
        float _travelled, _speed, _segLen, _factor;
        Vector3 _segStart, _dir, _next;
        int _half;
        int _state = Done;
        // a stop can arrive while a step runs (the step itself may end the board): the step finishes, then the run is done
        bool _stepping, _disposed;

        /// <summary>The routine that stepped the run's last fall.</summary>
        internal Routine? routine;

        internal EliminateMove Move { get => _move; set => _move = value; }
        internal bool IsFree => _state == Done && !_stepping;

        internal FallRun Begin(EliminateItem item, List<EliminateItem>? companions, FallChain? chain, GridCell? destination,
            bool viaPortal, Vector3 entry, Vector3 exit, bool spawned, bool queueOverride)
        {
            _item = item;
            _companions = companions;
            _chain = chain;
            _destination = destination;
            _viaPortal = viaPortal;
            _entry = entry;
            _exit = exit;
            _spawned = spawned;
            _queueOverride = queueOverride;
            _travelled = _speed = _segLen = _factor = 0f;
            _segStart = _dir = _next = Vector3.Zero;
            _half = 0;
            _disposed = false;
            _state = Fresh;
            return this;
        }

        public object? Current => null;
        object? System.Collections.IEnumerator.Current => null;
        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_stepping) _disposed = true;
            else End();
        }

        public bool MoveNext()
        {
            if (_state == Done) return false;
            _stepping = true;
            bool more;
            try { more = Step(); }
            catch { End(); throw; }
            finally { _stepping = false; }
            if (!more || _disposed) End();
            return more;
        }

        void End()
        {
            // a fall started for the piece while this one was finishing took another run: this one is nobody's now
            // over, the run goes back to the spares: the runs then number the most falls at once, not the
            // pieces that ever fell (a piece set up with the level took one only at its first fall, however late)
            if (_item != null && _item.fallRun == this) _item.fallRun = null;
            bool over = _state == Done;
            _state = Done;
            _item = null!;
            _companions = null;
            _chain = null;
            _destination = null;
            _m = null!;
            if (!over) _move.KeepSpareRun(this);
        }

        bool Step()
        {
            var move = _move;
            var item = _item;
            var companions = _companions;
            var chain = _chain;
            switch (_state)
            {
                case Fresh:
                    Start(move, item, companions, chain);
                    break;
                case Segment:
                    break;
                case Landed:
                    return false;
            }
            var mc = _m;
            while (true)
            {
                if (_state == Head)
                {
                    if (_destination == null)
                    {
                        Land(item, companions, chain);
                        _state = Landed;
                        return true;
                    }
                    MoveInto(move, item, companions, chain, _destination);
                }

                // _state == Segment: one frame's way along the segment, or on to the next
                if (_half < 2)
                {
                    if (_travelled < _segLen)
                    {
                        if (!Alive(item)) return false;
                        if (item.isConveyed)
                        {
                            move.MoveCompanions(item, companions, false);
                            item.FinishFall(_speed);
                            chain?.FinishFallOthers(_speed);
                            if (companions != null) foreach (var c in companions) if (Alive(c)) c.FinishFall(_speed);
                            return false;
                        }
                        item.GameObject.PlaceAtWorld(_next);
                        chain?.AlignToHead();
                        move.MoveCompanions(item, companions, false);
                        _speed = MathF.Min(_speed + mc.fallSpeedAcceleration, mc.fallMaxSpeed);
                        _next = item.GameObject.WorldPosition + _dir * (move.Dt * _speed * _factor);
                        _travelled = (_next - _segStart).Length();
                        move.isFalling = true;
                        return true;
                    }
                    _travelled -= _segLen;
                    if (_half == 0) StartExitSegment(move, mc);
                    _half++;
                    continue;
                }
                if (!Alive(item) || item.isDestroyed) return false;
                _viaPortal = false;
                _destination = chain != null
                    ? move.FindChainDestination(chain, item, _queueOverride, out _viaPortal, out _entry, out _exit)
                    : move.FindFallDestination(item, _queueOverride, out _viaPortal, out _entry, out _exit);
                _state = Head;
            }
        }

        /// <summary>The fall's first frame: its start speed, sound and lock, and the pieces that fall with it.</summary>
        void Start(EliminateMove move, EliminateItem item, List<EliminateItem>? companions, FallChain? chain)
        {
            var m = _m = move.KeptMotion;
            move.isFalling = true;
            _travelled = 0f;
            _speed = _spawned ? m.spawnStartSpeed : m.fallStartSpeed;
            if (_destination != null) _speed = MathF.Max(_speed, _destination.leaveSpeed - m.fallStartFollowSpeedMinus);
            move.manager?.PlaySoundAt(EliminateSoundType.FallFinish, "FallFinish", item.GameObject, true, 0);
            item.StartFall(_spawned);
            chain?.StartFallOthers();
            if (companions != null) foreach (var c in companions) if (Alive(c)) c.StartFall(false);
            if (!_spawned) item.GetCell()?.UpdateLockTimer(m.fallLockCountDown);
            _state = Head;
        }

        /// <summary>
        /// Files the piece (or chain) in its next cell where it stands, and sets up the way there: one straight
        /// segment, or the portal's entry then its exit.
        /// </summary>
        void MoveInto(EliminateMove move, EliminateItem item, List<EliminateItem>? companions, FallChain? chain, GridCell destination)
        {
            var here = item.GetCell();
            if (here != destination) here?.DetachItem(item, _speed);
            if (chain != null)
            {
                chain.DetachOthers(_speed);
                var keep = chain.chainItems.Select(i => i.GameObject.WorldPosition).ToArray();
                var ctlKeep = chain.chainController?.GameObject.WorldPosition;
                move.PlaceChain(chain, destination);
                for (int k = 0; k < keep.Length; k++) chain.chainItems[k].GameObject.WorldPosition = keep[k];
                if (ctlKeep is { } cp && chain.chainController != null) chain.chainController.GameObject.WorldPosition = cp;
            }
            else AttachKeepingPosition(destination, item);
            move.manager?.RequestGravityPassPlain();
            move.MoveCompanions(item, companions, true);

            var pos = item.GameObject.WorldPosition;
            if (!_viaPortal)
            {
                _segStart = pos;
                var d = CellPos(destination) - _segStart;
                d.Z = 0f;
                _factor = MathF.Abs(d.X) > 0.5f && MathF.Abs(d.Y) > 0.5f ? DiagonalFactor : 1f;
                _segLen = d.Length();
                _dir = _segLen <= 0.00001f ? Vector3.Zero : d / _segLen;
                _next = pos + _dir * (move.Dt * _speed * _factor);
                _travelled = (_next - _segStart).Length();
            }
            else
            {
                _factor = 2f;
                _segStart = pos;
                var d = _entry - _segStart;
                d.Z = 0f;
                _segLen = d.Length();
                _dir = _segLen <= 0.00001f ? Vector3.Zero : d / _segLen;
                _next = pos + _dir * _travelled + _dir * (move.Dt * _speed * _factor);
                _travelled = (_next - _segStart).Length();
            }
            _half = _viaPortal ? 0 : 1;
            _state = Segment;
        }

        /// <summary>Out of the portal's exit toward the destination, from the start speed again.</summary>
        void StartExitSegment(EliminateMove move, EliminateMotionConfig mc)
        {
            _segStart = _exit;
            var d = CellPos(_destination!) - _exit;
            d.Z = 0f;
            _segLen = d.Length();
            _dir = _segLen <= 0.00001f ? Vector3.Zero : d / _segLen;
            _speed = mc.fallStartSpeed;
            _next = _exit + _dir * (move.Dt * _speed * _factor);
            _travelled = (_next - _segStart).Length();
        }

        void Land(EliminateItem item, List<EliminateItem>? companions, FallChain? chain)
        {
            var move = _move;
            if (!Alive(item)) return;
            var cell = item.GetCell();
            if (cell != null) item.GameObject.WorldPosition = CellPos(cell);
            item.FinishFall(_speed);
            if (chain != null) { chain.AlignToHead(); chain.FinishFallOthers(_speed); }
            move.MoveCompanions(item, companions, false);
            if (companions != null) foreach (var c in companions) if (Alive(c)) c.FinishFall(_speed);
            move.manager?.RequestHintCheck();
            move.manager?.PlaySoundAt(EliminateSoundType.FallFinish, "FallFinish", item.GameObject, true, 0);
            if (cell != null)
            {
                move.CollectAtExit(cell);
                if (cell.GetVaryItem() is { } vary) move.manager?.CollectCherry(vary);
            }
        }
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
            new[] { Vector3.Zero, new Vector3(0.152f, -1.14f, 0f), Vector3.Zero }, delay, flight.OnNormalFlightDone, assignSortingOrder: true, playSound: false));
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

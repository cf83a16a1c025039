/*
 * Sends missiles and rockets from a cell to targets the manager picks. A launch blasts the cells
 * around it and starts MissileFlightRoutine, which chooses the arrival handler by reaction kind
 * and calls FlyMissileToTarget; MissileTargetFlight follows the flight and may pass it to
 * ReAimMissile. Plain missiles land through MissileHit, those with a carried booster blast from
 * the target cell. Rockets take a shorter path through FlyRocket to RocketHit and report to no
 * callback. A target is marked busy while something flies to it, and each mark must be lifted
 * once; a missile without a target still reports, so that its reaction can end.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Missiles and rockets: the launch blast, the flight to the cell the matcher rates best, the re-aim of a
// missile whose target lost its worth on the way, and the hit on arrival (or the booster waiting there).
internal sealed partial class EliminateResolver
{
    /// <summary>
    /// One entry for each cell of missileReachOffsets, in the same order, as are the combo delays
    /// and the bounces below. A change to the number of offsets needs the same change here and in
    /// the Flags(5, ...) calls.
    /// </summary>
    static readonly float[] MissileLaunchDelays = { 0.15f, 0.15f, 0.15f, 0.15f, 0.15f };
    static readonly float[] MissileComboDelays = { 0.01f, 0.01f, 0.01f, 0.01f, 0.01f };
    static readonly float[] MissileBounces = { 1f, 1f, 0f, 1f, 1f };
    static readonly int[,] CentreOnly = { { 0, 0 } };
    internal const float MissileRecycleWait = 3f;
    /// <summary>
    /// A re-aimed missile flies at 1.3 times its last speed but not below 5: a speed of 10 becomes
    /// 13, while 3 gives 3.9 and is raised to 5.
    /// </summary>
    internal const float ReAimSpeedFactor = 1.3f, ReAimMinSpeed = 5f;

    /// <summary>The arrival handlers shared by the missiles of one reaction.</summary>
    sealed class MissileArrival
    {
        public EliminateResolver resolver = null!;
        public bool spreadGrass;
        public Action? onDone;
        /// <summary>
        /// Landings so far among the three missiles of a triple, which share this one object.
        /// </summary>
        public int arrivals;

        public void Single(GridCell? cell, Vector3 position)
        {
            // A null cell means no target was found. The hit is skipped, but onDone still runs so
            // the reaction can finish.
            if (cell != null) resolver.MissileHit(cell, position, spreadGrass);
            onDone?.Invoke();
        }

        public void Triple(GridCell? cell, Vector3 position)
        {
            if (cell != null) resolver.MissileHit(cell, position, spreadGrass);
            // The value is compared before it is raised: the calls see 0, 1 and 2, so the third
            // one ends the reaction. Missiles without a target count too, otherwise the end would
            // not be reached.
            if (arrivals++ == 2) onDone?.Invoke();
        }

        public void Carried(GridCell? cell, EliminateItemType carried)
        {
            // The blasts below take over onDone and get it as their own callback. Without a cell
            // there is no blast, so it has to be called here.
            if (cell == null) { onDone?.Invoke(); return; }
            // The grass is grown before the blast, while the plain piece it depends on is still in
            // the cell.
            if (spreadGrass && cell.HoldsPlainPiece()) cell.TryGrowGrass();
            var p = PositionOf(cell);
            switch (carried)
            {
                case EliminateItemType.Horizon: resolver.BlastHorizontalLine(cell.hIndex, cell.wIndex, true, spreadGrass, onDone); break;
                case EliminateItemType.Vertical: resolver.BlastVerticalLine(cell.hIndex, cell.wIndex, true, spreadGrass, onDone); break;
                default: resolver.BlastBomb(cell.hIndex, cell.wIndex, p.X, p.Y, true, spreadGrass, -1, onDone); break;
            }
        }
    }

    /// <summary>A missile leaves the cell: its plus is blasted, then it flies to its target.</summary>
    public void LaunchMissile(GridCell cell, EliminateReactType kind, bool fromColourBall, Action? onDone)
    {
        int wave = NextWaveId();
        // Read before the blast, which may change the cell. The same value then goes with the
        // blast and the missile to the landing.
        bool grass = cell.HasGrass();
        var position = PositionOf(cell);
        void Pops(List<EliminateItemType> types) => SpawnScorePops(types, position.X, position.Y);
        // A missile made by a colour ball blasts its own cell alone, after half a second.
        // Otherwise the cells of missileReachOffsets are hit, each with its own delay and bounce.
        if (fromColourBall)
            RunBlastPattern(CentreOnly, new[] { 0.5f }, new[] { 0f }, new[] { grass }, cell.hIndex, cell.wIndex, EliminateItemType.Missle, wave, true, Pops);
        else
            RunBlastPattern(missileReachOffsets, MissileLaunchDelays, MissileBounces, Flags(5, grass), cell.hIndex, cell.wIndex,
                EliminateItemType.Missle, wave, true, Pops);
        HitClapboardsInBlast(missileReachOffsets, MissileLaunchDelays, cell.hIndex, cell.wIndex);
        // The flight starts without waiting for the blast: a delay of -1 skips the waiting loop of
        // the routine.
        StartRoutine(StartMissileFlight(cell, kind, fromColourBall, -1f, grass, onDone));
    }

    static bool[] Flags(int n, bool value)
    {
        var a = new bool[n];
        Array.Fill(a, value);
        return a;
    }

    /// <summary>Three missiles at once from the moved booster's cell, after a quick plus of its own.</summary>
    public void ReactMissileCombo(EliminateReactInfo info, Action? onDone)
    {
        var prop = info.propItem;
        // Taken before the booster is hit below, because the hit may remove it from its cell and
        // the blast and flight still need the place.
        var cell = prop?.GetCell();
        if (prop == null || cell == null) { onDone?.Invoke(); return; }
        int wave = NextWaveId();
        prop.EndReacting();
        // The booster is hit in the same wave number as the blast that follows, so both belong to
        // one wave.
        HitItemInWave(prop, wave, true, 0.1f);
        // Grass under either of the two combined boosters is enough for the missiles to carry it
        // on. A missing mix piece or cell counts as no grass.
        bool grass = cell.HasGrass() || info.mixItem?.GetCell()?.HasGrass() == true;
        var position = PositionOf(cell);
        RunBlastPattern(missileReachOffsets, MissileComboDelays, MissileBounces, Flags(5, grass), cell.hIndex, cell.wIndex,
            EliminateItemType.Missle, wave, true, types => SpawnScorePops(types, position.X, position.Y));
        HitClapboardsInBlast(missileReachOffsets, MissileComboDelays, cell.hIndex, cell.wIndex);
        StartRoutine(StartMissileFlight(cell, info.reactType, false, -1f, grass, onDone));
    }

    public IEnumerator<object?> StartMissileFlight(GridCell cell, EliminateReactType kind, bool fromColourBall, float delay, bool spreadGrass, Action? onDone) =>
        MissileFlightRoutine(cell, kind, fromColourBall, delay, spreadGrass, onDone);

    IEnumerator<object?> MissileFlightRoutine(GridCell cell, EliminateReactType kind, bool fromColourBall, float delay, bool spreadGrass, Action? onDone)
    {
        // One object for each reaction, made here so that the missiles of a triple count together
        // and those of different reactions do not.
        var arrival = new MissileArrival { resolver = this, spreadGrass = spreadGrass, onDone = onDone };
        var position = PositionOf(cell);
        if (!fromColourBall) SpawnParticle(LowQuality ? "ef_misslea" : "ef_missle", position);
        while (delay > 0f)
        {
            delay -= Clock.DeltaTime;
            // Raised again on each waiting frame, and by the progress callbacks in flight, so the
            // flag stays up while a missile is on its way.
            targetFlying = true;
            yield return null;
        }
        targetFlying = true;
        arrival.arrivals = 0;
        var m = manager!;
        switch (kind)
        {
            case EliminateReactType.missle:
                m.PlaySound("Missle", position, true, 0);
                FlyMissileToTarget(cell, NewMissile(EliminateConstant.NORMAL_FLY_MISSLE), -1f, EliminateItemType.Missle, arrival.Single);
                break;
            case EliminateReactType.trippleMissle:
                m.PlaySound("Missle", position, true, 0);
                // The three launches run one after another in the same frame. Each marks its
                // target busy before the next one picks, so the later picks are made with the
                // earlier marks in place.
                for (int i = 0; i < 3; i++)
                    FlyMissileToTarget(cell, NewMissile(EliminateConstant.NORMAL_FLY_MISSLE), -1f, EliminateItemType.Missle, arrival.Triple);
                break;
            case EliminateReactType.horizonMissle:
                m.PlaySound("MissileProp", position, true, 0);
                // The handler drops the aim point, because the carried booster blasts from the
                // target cell's own row, column and position.
                FlyMissileToTarget(cell, NewMissile(EliminateConstant.HORIZON_FLY_MISSLE), -1f, EliminateItemType.Horizon,
                    (c, _) => arrival.Carried(c, EliminateItemType.Horizon));
                break;
            case EliminateReactType.verticalMissle:
                m.PlaySound("MissileProp", position, true, 0);
                FlyMissileToTarget(cell, NewMissile(EliminateConstant.VERTICAL_FLY_MISSLE), -1f, EliminateItemType.Vertical,
                    (c, _) => arrival.Carried(c, EliminateItemType.Vertical));
                break;
            case EliminateReactType.bombMissle:
                m.PlaySound("MissileProp", position, true, 0);
                FlyMissileToTarget(cell, NewMissile(EliminateConstant.BOMB_FLY_MISSLE), -1f, EliminateItemType.Bomb,
                    (c, _) => arrival.Carried(c, EliminateItemType.Bomb));
                break;
            default:
                // A kind that flies no missile still ends its reaction at once.
                onDone?.Invoke();
                break;
        }
    }

    /// <summary>
    /// Null when there is no manager or no such effect. FlyMissileToTarget then lets the missile
    /// land at once, so the hit is not lost.
    /// </summary>
    GameObject? NewMissile(string name) => manager?.CreateEffect(name, false);

    /// <summary>Chooses the target, marks it, shows the marker and starts the flight; onArrive gets the target and aim point.</summary>
    public void FlyMissileToTarget(GridCell startCell, GameObject? missile, float speed, EliminateItemType flyingType, Action<GridCell?, Vector3> onArrive)
    {
        var m = manager!;
        // Judged at the start cell and kept for the whole flight, so that the later check and a
        // new pick use the same rule as the first pick.
        bool noGrass = !startCell.HasGrass();
        var target = m.PickMissileTarget(flyingType, out int weight, noGrass);
        if (target == null)
        {
            // The unused missile goes back, and the null cell tells the handler that nothing will
            // land.
            if (missile != null) m.RecycleObject(missile);
            onArrive(null, Vector3.Zero);
            return;
        }
        // From here each way out must lift this mark once: the instant landing below, the arrival
        // in OnProgress, or the moment the missile gives the target up.
        target.SetBusy(busy: true, counted: true);
        var aim = GetMissileAnchor(target, flyingType);
        SpawnParticle(EliminateConstant.PARTICLE_MISSLE_TARGET, aim);
        m.ShakeScreen(ScreenShakeType.MissileReaction, camera: true, vibrate: true);
        var mover = m.GetMoveEngine();
        if (missile == null || mover == null)
        {
            // nothing to fly: the missile lands at once
            if (missile != null) m.RecycleObject(missile);
            target.SetBusy(busy: false, counted: true);
            onArrive(target, aim);
            return;
        }
        // Setting aimChecked from the start for missiles that carry a booster turns the check on
        // the way off, so they keep their first target.
        var flight = new MissileTargetFlight
        {
            resolver = this, startCell = startCell, target = target, targetWeight = weight, missile = missile,
            flyingType = flyingType, onArrive = onArrive, aimPoint = aim, noGrass = noGrass,
            lastPosition = PositionOf(startCell), aimChecked = flyingType != EliminateItemType.Missle,
        };
        flight.flight = mover.FlyMissile(startCell, aim, missile, -1f, flight.OnProgress);
    }

    sealed class MissileTargetFlight
    {
        public EliminateResolver resolver = null!;
        public GridCell startCell = null!;
        public GridCell target = null!;
        public int targetWeight;
        public GameObject missile = null!;
        public EliminateItemType flyingType;
        public Action<GridCell?, Vector3> onArrive = null!;
        public Vector3 aimPoint, lastPosition;
        /// <summary>
        /// Set from the return value of FlyMissile, so it can still be null if progress is reported
        /// before that call returns; hence the null check at Stop.
        /// </summary>
        public Routine? flight;
        public bool aimChecked, noGrass, abandoned;

        public void OnProgress(bool arrived, float progress, float speed)
        {
            // After a re-aim the missile belongs to the new flight. A late report from the old one
            // must not move it, hit the old target or lift the mark again.
            if (abandoned) return;
            var r = resolver;
            if (!arrived)
            {
                r.targetFlying = true;
                // Done once, at the first report past 60 percent of the way.
                if (progress > 0.6f && !aimChecked)
                {
                    aimChecked = true;
                    // The missile's own mark is lifted before scoring, so that it does not affect
                    // the target's present worth.
                    target.SetBusy(busy: false, counted: true);
                    int now = r.manager!.EvaluateTargetScore(target, noGrass, EliminateItemType.Missle);
                    // Whole-number division: a target picked at 9 is given up below 4, so a score
                    // of 3 turns the missile and a score of 4 keeps it on course.
                    if (targetWeight / 2 > now)
                    {
                        // Set before Stop, so a report caused by stopping is already ignored. The
                        // busy mark was lifted above and is not set again on this way out.
                        abandoned = true;
                        flight?.Stop();
                        r.ReAimMissile(missile, ReAimSpeedFactor * speed, flyingType, noGrass, lastPosition, onArrive);
                        return;
                    }
                    target.SetBusy(busy: true, counted: true);
                }
                // Updated after the check, so a re-aim sees the position of the report before and
                // can take the heading from the difference.
                if (!missile.IsDestroyed) lastPosition = missile.WorldPosition;
                return;
            }
            if (!missile.IsDestroyed) missile.WorldPosition = aimPoint;
            r.RecycleMissileObject(missile);
            // The hit is applied while the target is still marked; the mark is lifted after the
            // handler returns.
            onArrive(target, aimPoint);
            target.SetBusy(busy: false, counted: true);
        }
    }

    /// <summary>
    /// A missile in the air turns to a new target: from where it is, bending ahead along its heading, at
    /// the given speed (not below 5 units a second). There is no second re-aim.
    /// </summary>
    public void ReAimMissile(GameObject missile, float speed, EliminateItemType flyingType, bool noGrass, Vector3 lastPosition, Action<GridCell?, Vector3> onArrive)
    {
        var m = manager!;
        // The weight is dropped because this flight does not compare it again. The old target has
        // been released and may be picked once more if it rates best.
        var target = m.PickMissileTarget(flyingType, out _, noGrass);
        if (target == null)
        {
            m.RecycleObject(missile);
            onArrive(null, Vector3.Zero);
            return;
        }
        target.SetBusy(busy: true, counted: true);
        var aim = GetMissileAnchor(target, flyingType);
        // If the missile object is gone, the last known position stands in for it. Heading and
        // bend then vanish and the way is straight.
        var p = missile.IsDestroyed ? lastPosition : missile.WorldPosition;
        var control = ReAimControlPoint(p, lastPosition, aim);
        // The length is taken over the bend point, not straight. Flying right from (0,0) with the
        // aim at (-5,0), the bend lies at (3,0), so the way is 3 + 8 = 11 and takes 2.2 s at speed
        // 5.
        float duration = (Planar(p, control) + Planar(control, aim)) / MathF.Max(speed, ReAimMinSpeed);
        var mover = m.GetMoveEngine();
        // Shared by the finished flight and the case without a move engine, so both recycle the
        // missile, report the landing and then lift the mark.
        void Arrive()
        {
            if (!missile.IsDestroyed) missile.WorldPosition = aim;
            RecycleMissileObject(missile);
            onArrive(target, aim);
            target.SetBusy(busy: false, counted: true);
        }
        if (mover == null) { Arrive(); return; }
        StartRoutine(mover.FlyToPoint(missile, p, control, aim, duration, -1f, faceDirection: false, null, 1f,
            (done, _, _) => { if (done) Arrive(); else targetFlying = true; }, assignSortingOrder: false, playSound: true, 1f, 1f, useTargetFlyCurve: false));
    }

    /// <summary>The bend of a re-aimed flight: ahead of the missile along its heading, 0.6 of the way's length.</summary>
    internal static Vector3 ReAimControlPoint(Vector3 position, Vector3 lastPosition, Vector3 aim)
    {
        var heading = new Vector3(position.X - lastPosition.X, position.Y - lastPosition.Y, 0f);
        // Normalizing a vector of length zero would give NaN. A missile that has hardly moved gets
        // no heading instead, and the bend falls on its own position.
        heading = heading.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(heading);
        return position + 0.6f * Planar(position, aim) * heading;
    }

    /// <summary>
    /// Depth is left out, so a difference in Z between missile and cell makes a flight neither
    /// longer nor slower.
    /// </summary>
    static float Planar(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>Where a missile aims in the cell: the middle of a large obstacle it would hit there, else the cell.</summary>
    public Vector3 GetMissileAnchor(GridCell cell, EliminateItemType flyingType)
    {
        if (flyingType == EliminateItemType.Missle)
        {
            var items = cell.GetHittableItemsWhileReacting(EliminateItemType.Missle);
            // The first hittable piece decides. Just the aim point moves to the large obstacle's
            // position; the hit on arrival still goes to the picked cell.
            if (items.Count > 0 && items[0].GetController() is { } owner && ItemTypes.Of(owner.itemType).Is(ItemTypeFlags.MissileAtWhole))
                return owner.Position;
        }
        return PositionOf(cell);
    }

    public Routine RecycleMissileObject(GameObject missile) => StartRoutine(MissileObjectRecycleRoutine(missile));

    IEnumerator<object?> MissileObjectRecycleRoutine(GameObject missile)
    {
        // The visible parts go at once, while the object itself stays out of the pool for three
        // more seconds.
        missile.Find("show")?.SetActive(false);
        missile.Find("shadow")?.SetActive(false);
        float wait = MissileRecycleWait;
        while (wait > 0f)
        {
            yield return null;
            wait -= Clock.DeltaTime;
        }
        // The object may have been destroyed during the wait; then there is nothing to restore or
        // give back.
        if (missile.IsDestroyed) yield break;
        // The parts are switched on again before the object goes back, or the next missile to
        // reuse it would be invisible.
        missile.Find("show")?.SetActive(true);
        missile.Find("shadow")?.SetActive(true);
        manager?.RecycleObject(missile);
    }

    /// <summary>The landing: a booster waiting uncovered in the cell fires; otherwise the cell is hit.</summary>
    public void MissileHit(GridCell cell, Vector3 position, bool spreadGrass) =>
        LandOn(cell, position, spreadGrass, "MissleHit", EliminateConstant.PARTICLE_MISSLE_HIT);

    public void RocketHit(GridCell cell, Vector3 position, bool spreadGrass) =>
        LandOn(cell, position, spreadGrass, "RocketHit", EliminateConstant.PARTICLE_ROCKET_HIT);

    void LandOn(GridCell cell, Vector3 position, bool spreadGrass, string cue, string effect)
    {
        // A landing on an inactive page is dropped without sound or hit. A cell without a page
        // passes this test.
        if (manager == null || cell.page is { IsActive: false }) return;
        manager.PlaySound(cue, position, true, 0);
        // The middle piece is asked for a reaction on its own, without a swap partner. If it has
        // one and no cover lies over it, the booster fires in place of the normal hit.
        if (cell.GetMiddleItem() is { } middle && cell.GetTopCover() == null
            && manager.GetSwapReaction(middle, null) is { reactType: not EliminateReactType.none } reaction)
        {
            if (spreadGrass) cell.TryGrowGrass();
            StartRoutine(StartBoosterReaction(-1f, reaction, fromColourBall: false, noChain: false, -1, null));
            return;
        }
        // Low quality drops the effect alone; the grass and the hit below still follow.
        if (!LowQuality) SpawnParticle(effect, position);
        if (spreadGrass && cell.HoldsPlainPiece()) cell.TryGrowGrass();
        // Each landing takes a new wave number, so the hits of several missiles on one cell count
        // as separate waves.
        HitCell(cell, EliminateItemType.Missle, NextWaveId(), false);
    }

    // ---------------------------------------------------------------- rockets

    /// <summary>A destroyed launcher sends three rockets up in high arcs, 0.08 s apart.</summary>
    public void LaunchRocket(GridCell? cell, EliminateItemType launcher)
    {
        if (cell == null || manager == null) return;
        var start = PositionOf(cell);
        (float lo, float hi)[] spans = { (-1f, -0.5f), (-0.5f, 0.5f), (0.5f, 1f) };
        // The spans give left, middle and right, so the rockets fan out: sideways by up to one
        // cell and upwards by four to five. They start after 0, 0.08 and 0.16 s.
        for (int i = 0; i < 3; i++)
        {
            float dx = Rng.Range(spans[i].lo, spans[i].hi) * EliminateConstant.GRID_SIDE_SIZE;
            float dy = Rng.Range(4f, 5f) * EliminateConstant.GRID_SIDE_SIZE;
            var rocket = manager.CreateEffect(EliminateConstant.GetFlyItemName(launcher, EliminateItemType.None, EliminateItemPurpose.Target), false);
            FlyRocket(rocket, cell, start, start + new Vector3(dx, dy, 0f), 0.08f * i, launcher);
        }
    }

    public void FlyRocket(GameObject? rocket, GridCell launchCell, Vector3 start, Vector3 control, float delay, EliminateItemType launcher)
    {
        var m = manager!;
        bool grass = launchCell.HasGrass();
        var target = m.PickMissileTarget(launcher, out _, !grass);
        // No callback waits for a rocket, so without a target it is simply given back.
        if (target == null)
        {
            if (rocket != null) m.RecycleObject(rocket);
            return;
        }
        target.SetBusy(busy: true, counted: true);
        var aim = GetMissileAnchor(target, EliminateItemType.Missle);
        var mover = m.GetMoveEngine();
        // Snaps the rocket to its aim if it still exists, applies the hit and then lifts the mark
        // set above. The grass flag was read at launch.
        void Arrive()
        {
            if (rocket is { IsDestroyed: false }) { rocket.WorldPosition = aim; RecycleMissileObject(rocket); }
            RocketHit(target, aim, grass);
            target.SetBusy(busy: false, counted: true);
        }
        // The rocket is set to null after being given back, so Arrive does not move it or recycle
        // it a second time; the hit still happens.
        if (rocket == null || mover == null) { if (rocket != null) m.RecycleObject(rocket); rocket = null; Arrive(); return; }
        const float shift = 2 * EliminateConstant.GRID_SIDE_SIZE;
        // The two inner points lie at the same height, two cells to either side of the control
        // point. A control point half a cell to the right gives -1.5 and +2.5 cells, a wide arch
        // before the drop to the target.
        var points = new[]
        {
            new Vector2(start.X, start.Y), new Vector2(control.X - shift, control.Y),
            new Vector2(control.X + shift, control.Y), new Vector2(aim.X, aim.Y),
        };
        // Placed and shown before the path starts, so during its delay the rocket stands at the
        // launcher and not at the place of its last use.
        rocket.WorldPosition = start;
        rocket.SetActive(true);
        StartRoutine(mover.FlyAlongPath(rocket, points, 0.8f, delay, faceDirection: true, 1f, null,
            (done, _, _) => { if (done) Arrive(); else targetFlying = true; }, assignSortingOrder: true));
    }
}

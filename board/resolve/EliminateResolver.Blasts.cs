/*
 * Turns a line, a bomb or a pair of bombs into parallel arrays of offsets, delays, bounces and
 * grass flags around a centre cell. RunBlastPattern plays these out on the pieces, while
 * HitClapboardsInBlast uses the offsets and delays for the walls. A booster that fires by itself
 * first takes its own hit through SelfHit and then starts its blast. The blasts share
 * wallBlastMask and wallBlastDelays, which are refilled on each call, so the wall routine works
 * from a list of its own. The React and Blast methods also call onDone when they give up early, so
 * a waiting caller goes on.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Line, bomb and two-bomb blasts: which cells they cover, when each is hit, where a line stops, which
// cells may grow grass, and the walls, effects, cues and shakes that go with them.
internal sealed partial class EliminateResolver
{
    /// <summary>Row line delays by distance 1..9 from the centre; the centre goes at 0.</summary>
    internal static readonly float[] RowLineDelays = { 0.08f, 0.13f, 0.20f, 0.23f, 0.27f, 0.31f, 0.35f, 0.40f, 0.45f };
    /// <summary>Column line delays by distance 1..12; the centre's neighbours go with the centre.</summary>
    internal static readonly float[] ColumnLineDelays = { 0f, 0.15f, 0.23f, 0.30f, 0.36f, 0.41f, 0.46f, 0.51f, 0.56f, 0.61f, 0.66f, 0.71f };
    /// <summary>
    /// Indexed by rows plus columns from the centre, 0 to 4: a direct neighbour goes at 0.16 s and
    /// the corner two rows and two columns away at 0.22 s.
    /// </summary>
    static readonly float[] BombDelayByDistance = { 0f, 0.16f, 0.18f, 0.20f, 0.22f };
    static readonly float[] BombBounceByDistance = { 0f, 1f, 0.8f, 0.7f, 0.5f };
    /// <summary>
    /// Read as row i / 9 and column i % 9 of the 81 cells. The centre, index 40, has no bounce.
    /// </summary>
    static readonly float[,] TwoBombBounces =
    {
        { 0.05f, 0.1f, 0.3f, 0.3f, 0.4f, 0.3f, 0.2f, 0.1f, 0.05f },
        { 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f },
        { 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f },
        { 0.5f, 0.6f, 0.7f, 0.9f, 1.0f, 0.9f, 0.7f, 0.6f, 0.5f },
        { 0.6f, 0.7f, 0.8f, 1.0f, 0f, 1.0f, 0.8f, 0.7f, 0.6f },
        { 0.5f, 0.6f, 0.7f, 0.9f, 1.0f, 0.9f, 0.7f, 0.6f, 0.5f },
        { 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f },
        { 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f },
        { 0.05f, 0.1f, 0.3f, 0.3f, 0.4f, 0.3f, 0.2f, 0.1f, 0.05f },
    };
    /// <summary>The two-bomb square's delays, stored 0.8 s early; the blast adds the 0.8 s back.</summary>
    internal static readonly float[] TwoBombStoredDelays = BuildTwoBombDelays();
    internal const float TwoBombDelayShift = 0.8f;
    /// <summary>
    /// The centre has the earliest stored delay, 0.5 s, and with the 0.8 s shift it goes at 1.3 s,
    /// so the shake falls together with the first hit.
    /// </summary>
    internal const float TwoBombShakeDelay = 1.3f;

    /// <summary>
    /// Its 81 offsets are paired by index with TwoBombStoredDelays and TwoBombBounces, so a change
    /// of order or size has to be made in all three.
    /// </summary>
    readonly int[,] _twoBombOffsets = SquareOffsets(4);
    /// <summary>
    /// Both follow the order of bombReachOffsets and hold zeros until BuildBombTables has run.
    /// </summary>
    readonly float[] _bombDelays = new float[25], _bombBounces = new float[25];
    bool _bombTablesBuilt;

    static float[] BuildTwoBombDelays()
    {
        var a = new float[81];
        int k = 0;
        // Each step away from the centre adds 0.05 s, and cells off both axes go 0.03 s earlier.
        // Four rows straight up gives 0.70 s, the corner 0.50 + 0.40 - 0.03 = 0.87 s.
        for (int r = 4; r >= -4; r--)
            for (int c = -4; c <= 4; c++)
                a[k++] = 0.5f + 0.05f * (Math.Abs(r) + Math.Abs(c)) - (r != 0 && c != 0 ? 0.03f : 0f);
        return a;
    }

    void BuildBombTables()
    {
        if (_bombTablesBuilt) return;
        _bombTablesBuilt = true;
        for (int i = 0; i < 25; i++)
        {
            // The tables by distance have five entries, so an offset whose row and column steps
            // add up to more than 4 would run past their end.
            int d = Math.Abs(bombReachOffsets[i, 0]) + Math.Abs(bombReachOffsets[i, 1]);
            _bombDelays[i] = BombDelayByDistance[d];
            _bombBounces[i] = BombBounceByDistance[d];
        }
    }

    /// <summary>
    /// Without a manager this is false, so the full effects are chosen.
    /// </summary>
    bool LowQuality => manager?.GetQuality() == EliminateQualityLevel.Low;

    Vector3 CellPosition(int row, int column) => manager?.GetCellPosition(row, column) ?? Vector3.Zero;

    // ---------------------------------------------------------------- single boosters firing themselves

    public void ReactHorizon(EliminateReactInfo info, Action? onDone) => ReactLine(info, true, onDone);
    public void ReactVertical(EliminateReactInfo info, Action? onDone) => ReactLine(info, false, onDone);

    void ReactLine(EliminateReactInfo info, bool horizontal, Action? onDone)
    {
        // The cell comes back from SelfHit because the hit may take the booster off the board, and
        // the line still needs its place.
        if (!SelfHit(info.propItem, 1, out var cell) || cell == null) { onDone?.Invoke(); return; }
        if (horizontal) BlastHorizontalLine(cell.hIndex, cell.wIndex, playSound: true, grass: false, onDone);
        else BlastVerticalLine(cell.hIndex, cell.wIndex, playSound: true, grass: false, onDone);
    }

    public void ReactBomb(EliminateReactInfo info, bool shake, bool grass, int wave, Action? onDone)
    {
        // Read before the booster's own hit. The effect and the score pops use this position,
        // while the pattern is centred on the cell.
        var position = info.propItem?.Position ?? Vector3.Zero;
        if (!SelfHit(info.propItem, 2, out var cell) || cell == null) { onDone?.Invoke(); return; }
        BlastBomb(cell.hIndex, cell.wIndex, position.X, position.Y, shake, grass, wave, onDone);
    }

    /// <summary>The booster's own hit before it fires, in a wave of its own; coins when it was taken. False without a booster in a cell.</summary>
    bool SelfHit(EliminateItem? booster, int coins, out GridCell? cell)
    {
        cell = booster?.GetCell();
        if (booster == null || cell == null) return false;
        booster.EndReacting();
        var position = booster.Position;
        // The wave id is separate from the one the blast takes later. A hit that is refused
        // releases no coins, but the method still returns true and the booster fires.
        if (HitItemInWave(booster, NextWaveId(), false, 0.1f)) ReleaseBonusCoins(coins, position);
        return true;
    }

    // ---------------------------------------------------------------- lines

    public void BlastHorizontalLine(int row, int column, bool playSound, bool grass, Action? onDone) =>
        BlastLine(row, column, true, playSound, grass, onDone);

    public void BlastVerticalLine(int row, int column, bool playSound, bool grass, Action? onDone) =>
        BlastLine(row, column, false, playSound, grass, onDone);

    void BlastLine(int row, int column, bool horizontal, bool playSound, bool grass, Action? onDone)
    {
        if (manager == null) { onDone?.Invoke(); return; }
        var centrePosition = CellPosition(row, column);
        if (playSound) manager.PlaySound("Line", centrePosition, true, 0);
        var grid = manager.GetCells();
        if (grid == null) { onDone?.Invoke(); return; }
        // The length of the table is also the longest reach: 9 cells each way in a row, 12 in a
        // column.
        var delays = horizontal ? RowLineDelays : ColumnLineDelays;
        int maxSteps = delays.Length;
        int dr = horizontal ? 0 : 1, dc = horizontal ? 1 : 0;
        int forward = LineReach(grid, row, column, dr, dc, maxSteps, out bool forwardStopped);
        int back = LineReach(grid, row, column, -dr, -dc, maxSteps, out bool backStopped);
        SpawnParticle(horizontal ? (LowQuality ? "ef_line_hora" : "ef_line_hor") : (LowQuality ? "ef_line_vera" : "ef_line_ver"), centrePosition);

        var centre = GridCell.CellAt(grid, row, column);
        bool centreGrass = grass || centre != null && centre.HasGrass();
        int n = 1 + forward + back;
        // Entry 0 is the centre. Its offset and delay stay at the zeros of a new array, and the
        // loop below fills the rest from index 1.
        var offsets = new int[n, 2];
        var hitDelays = new float[n];
        var bounces = new float[n];
        var flags = new bool[n];
        flags[0] = centreGrass;
        bounces[0] = 1f;
        int k = 1;
        foreach (var (sr, sc, len) in new[] { (dr, dc, forward), (-dr, -dc, back) })
        {
            // Each side starts again from the centre's grass and keeps it once a cell has some.
            // With grass first met at distance 3, distances 1 and 2 stay false, 3 and beyond are
            // true, and the other side is not affected.
            bool sideGrass = centreGrass;
            for (int d = 1; d <= len; d++, k++)
            {
                offsets[k, 0] = sr * d;
                offsets[k, 1] = sc * d;
                sideGrass |= GridCell.CellAt(grid, row + sr * d, column + sc * d)?.HasGrass() == true;
                flags[k] = sideGrass;
                hitDelays[k] = delays[d - 1];
                bounces[k] = 1f;
            }
        }
        // walls: up to the stopping cell, or the full reach (margin included) when nothing stopped the side
        int wallForward = forwardStopped ? forward : maxSteps, wallBack = backStopped ? back : maxSteps;
        // The wall arrays may reach past the board. From column 2 the offset -3 lands on the
        // margin and can still matter for a wall; from -4 on HitClapboardsInBlast skips them.
        int wn = 1 + wallForward + wallBack;
        var wallOffsets = new int[wn, 2];
        var wallDelays = new float[wn];
        k = 1;
        foreach (var (sr, sc, len) in new[] { (dr, dc, wallForward), (-dr, -dc, wallBack) })
            for (int d = 1; d <= len; d++, k++)
            {
                wallOffsets[k, 0] = sr * d;
                wallOffsets[k, 1] = sc * d;
                wallDelays[k] = delays[d - 1];
            }
        // Taken once, so the whole line hits as one wave.
        int wave = NextWaveId();
        HitClapboardsInBlast(wallOffsets, wallDelays, row, column);
        manager.ShakeScreen(horizontal ? ScreenShakeType.HorizonReaction : ScreenShakeType.VerticalReaction, camera: true, vibrate: true);
        RunBlastPattern(offsets, hitDelays, bounces, flags, row, column, horizontal ? EliminateItemType.Horizon : EliminateItemType.Vertical,
            wave, false, _ => onDone?.Invoke());
    }

    /// <summary>
    /// How far a line reaches on one side: off the board ends it before that position, a hole does not
    /// stop it, a cell that stops lines ends it and is part of it.
    /// </summary>
    static int LineReach(GridCell?[,] grid, int row, int column, int dr, int dc, int maxSteps, out bool stopped)
    {
        stopped = false;
        int k = 0;
        for (int d = 1; d <= maxSteps; d++)
        {
            int r = row + dr * d, c = column + dc * d;
            // Leaves k at the last position on the board, and stopped stays false. The caller then
            // lets the walls use the full reach.
            if (r is < 0 or >= Rows || c is < 0 or >= Cols) break;
            // Set before the stop test, so the stopping cell counts: from column 6 with a stopping
            // cell in column 8 the result is 2.
            k = d;
            if (grid[r, c] is { } cell && cell.StopsLine()) { stopped = true; break; }
        }
        return k;
    }

    // ---------------------------------------------------------------- bombs

    /// <summary>A bomb's 5 by 5 blast; (x, y) places the effect and the score pops; a wave below 0 takes a new id.</summary>
    public void BlastBomb(int row, int column, float x, float y, bool shake, bool grass, int wave, Action? onDone)
    {
        if (manager == null) { onDone?.Invoke(); return; }
        if (shake) manager.ShakeScreen(ScreenShakeType.BombReaction, camera: true, vibrate: true);
        SpawnParticle(LowQuality ? "ef_bomb_a" : "ef_bomb", new Vector3(x, y, 0f));
        var grid = manager.GetCells();
        if (grid == null) { onDone?.Invoke(); return; }
        // Must come before the delays are read, or the first bomb would hit all its cells at once
        // without a bounce.
        BuildBombTables();
        var flags = new bool[25];
        // One value for all 25 cells, unlike a line, which picks up grass on its way.
        Array.Fill(flags, grass || GridCell.CellAt(grid, row, column)?.HasGrass() == true);
        // A caller that passes its own id keeps this blast in the same wave as its other hits.
        if (wave < 0) wave = NextWaveId();
        HitClapboardsInBlast(bombReachOffsets, _bombDelays, row, column);
        manager.PlaySound("Bomb", CellPosition(row, column), true, 0);
        RunBlastPattern(bombReachOffsets, _bombDelays, _bombBounces, flags, row, column, EliminateItemType.Bomb, wave, true, types =>
        {
            SpawnScorePops(types, x, y);
            onDone?.Invoke();
        });
    }

    /// <summary>Two bombs swapped together: a 9 by 9 blast from the moved bomb's cell, starting 1.3 s later.</summary>
    public void BlastTwoBombs(EliminateReactInfo info, Action? onDone)
    {
        var prop = info.propItem;
        var cell = prop?.GetCell();
        if (prop == null || cell == null || manager == null) { onDone?.Invoke(); return; }
        // Cell and position are read before the bomb takes its hit below, since that hit may
        // remove it.
        var position = PositionOf(cell);
        int row = cell.hIndex, column = cell.wIndex;
        SpawnParticle("ef_bbomb", position);
        int wave = NextWaveId();
        prop.EndReacting();
        // Uses the same wave as the blast, whereas a single booster takes its own hit in a
        // separate one.
        HitItemInWave(prop, wave, false, 0.1f);
        manager.PlaySound("BombBomb", position, true, 0);
        var grid = manager.GetCells();
        if (grid == null) { onDone?.Invoke(); return; }
        var flags = new bool[81];
        Array.Fill(flags, cell.HasGrass());
        var delays = new float[81];
        var bounces = new float[81];
        for (int i = 0; i < 81; i++)
        {
            // A direct neighbour is stored as 0.55 s and so goes at 1.35 s.
            delays[i] = TwoBombStoredDelays[i] + TwoBombDelayShift;
            bounces[i] = TwoBombBounces[i / 9, i % 9];
        }
        HitClapboardsInBlast(_twoBombOffsets, delays, row, column);
        RunBlastPattern(_twoBombOffsets, delays, bounces, flags, row, column, EliminateItemType.Bomb, wave, true, types =>
        {
            SpawnScorePops(types, position.X, position.Y);
            onDone?.Invoke();
        });
        // Runs beside the blast and does not hold back onDone.
        StartRoutine(DelayedShakeRoutine(TwoBombShakeDelay, ScreenShakeType.TwoBombReaction, camera: true, vibrate: false));
    }

    IEnumerator<object?> DelayedShakeRoutine(float delay, ScreenShakeType type, bool camera, bool vibrate)
    {
        // Counts down by frame time, so the shake comes in the first frame at or after the delay;
        // a delay of zero shakes on the first step.
        while (delay > 0f)
        {
            delay -= Clock.DeltaTime;
            yield return null;
        }
        manager?.ShakeScreen(type, camera, vibrate);
        yield return null;
    }

    // ---------------------------------------------------------------- walls

    /// <summary>Breaks the clapboard walls inside the blast area (the board plus a one-cell margin) on the blast's timetable.</summary>
    public void HitClapboardsInBlast(int[,] offsets, float[] delays, int row, int column)
    {
        var grid = manager?.GetCells();
        if (grid == null) return;
        // Both grids are shared by all blasts and must be emptied first, or cells of the previous
        // blast would break walls again. A delay of -1 stands for a cell outside the blast.
        Array.Clear(wallBlastMask);
        for (int r = 0; r < Rows + 2; r++) for (int c = 0; c < Cols + 2; c++) wallBlastDelays[r, c] = -1f;
        for (int i = 0; i < delays.Length; i++)
        {
            // The added 1 makes room for the margin: row -1 becomes index 0 and board row 0
            // becomes index 1. offsets needs at least as many rows as delays has entries.
            int r = row + offsets[i, 0] + 1, c = column + offsets[i, 1] + 1;
            if (r < 0 || c < 0 || r >= Rows + 2 || c >= Cols + 2) continue;
            wallBlastMask[r, c] = true;
            wallBlastDelays[r, c] = delays[i];
        }
        List<(GridCell cell, List<EliminateDirection> walls, float delay)>? due = null;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (!wallBlastMask[r + 1, c + 1] || grid[r, c] is not { } cell) continue;
                // The walls are chosen now, while the mask belongs to this blast; the routine
                // later only waits and breaks them. A cell takes its own delay for all its walls.
                var walls = cell.GetClapBoardsHit(wallBlastMask);
                if (walls.Count > 0) (due ??= new()).Add((cell, walls, wallBlastDelays[r + 1, c + 1]));
            }
        if (due != null) StartRoutine(ClapboardBreakRoutine(due));
    }

    IEnumerator<object?> ClapboardBreakRoutine(List<(GridCell cell, List<EliminateDirection> walls, float delay)> due)
    {
        var done = new bool[due.Count];
        float elapsed = 0f;
        while (true)
        {
            bool later = false;
            for (int i = 0; i < due.Count; i++)
            {
                if (done[i]) continue;
                // With delays of 0 and 0.15 s and frames of 0.1 s, the first wall breaks at once,
                // the second waits at 0.1 and breaks at 0.2. The flag later keeps the routine
                // running until none is waiting.
                if (due[i].delay > elapsed) { later = true; continue; }
                due[i].cell.BreakClapBoards(due[i].walls, ShowPillarEffect);
                done[i] = true;
            }
            elapsed += Clock.DeltaTime;
            yield return null;
            if (!later) yield break;
        }
    }

    public void ShowPillarEffect(GameObject wall) => SpawnParticle("ef_ob_pillar", wall.WorldPosition);

    // ---------------------------------------------------------------- bonus coins

    /// <summary>Coins a booster releases when it fires in running bonus time: goal coins, or coins to the bonus counter.</summary>
    public void ReleaseBonusCoins(int count, Vector3 position)
    {
        if (manager == null || !manager.IsBonusTime || manager.IsBonusTimeOver()) return;
        if (!manager.HasCoinTarget())
        {
            // in pairs: the first of each pair adds to the counter, the second only shows
            for (int i = 0; i < count; i++)
            {
                // A count of 2 starts four flights at 0, 0.03, 0.06 and 0.09 s, and those at 0 and
                // 0.06 add to the counter.
                FlyCoins(position, 2 * i * 0.03f, true);
                FlyCoins(position, (2 * i + 1) * 0.03f, false);
            }
            return;
        }
        // With a coin goal there is one flight per coin and no second coin for show: a count of 2
        // gives delays of 0.03 and 0.09 s.
        var records = new List<TargetFlyRecord>(count);
        for (int i = 0; i < count; i++)
            records.Add(TargetFlyRecord.FromValues(position + new Vector3(0f, 0.608f, 0f), Vector3.One, Vector3.Zero,
                EliminateItemType.Coin, EliminateTargetFlyType.TargetPop, (2 * i + 1) * 0.03f));
        FlyTargetsToPanel(records, false);
    }

    /// <summary>One coin flight to the bonus counter; a counted coin adds 1 when it lands before bonus time is over.</summary>
    public void FlyCoins(Vector3 position, float delay, bool counted)
    {
        // Keeps one reference for the whole flight, since Arrived runs later and must return the
        // coin to the manager that made it.
        var m = manager;
        if (m == null) return;
        var coin = m.CreateEffect(EliminateConstant.FLY_COIN, false);
        var mover = m.GetMoveEngine();
        void Arrived()
        {
            if (coin != null) m.RecycleObject(coin);
            // Bonus time is checked again on landing, because it can end while the coin is in the
            // air.
            if (counted && !m.IsBonusTimeOver()) m.AddBonus(1);
        }
        // Without a coin object or a move engine there is no flight, but a counted coin is still
        // credited at once.
        if (coin == null || mover == null) { Arrived(); return; }
        float left = m.GetCellPosition(0, 0).X + 0.38f;
        // The path bends 0.38 to the left unless that would pass the limit, which lies 0.38 right
        // of the first column's centre. A coin starting 0.5 right of that centre keeps its x; one
        // starting 1.0 right bends at 0.62.
        var bend = new Vector3(position.X - 0.38f < left ? position.X : position.X - 0.38f, position.Y - 0.76f, 0f);
        coin.WorldPosition = position;
        // The angle, scale and offset arrays have one entry for each of the three path points.
        // Until the flight reports done, its callback sets targetFlying; when done, Arrived takes
        // over.
        StartRoutine(mover.FlyTargetNormal(coin, new[] { position, bend, m.GetBonusShowPosition() }, TargetCurveKind.Coin,
            new[] { 0f, Motion.targetCornerAngle, 0f }, new[] { 1f, coin.LocalScale.X, 1f },
            new[] { Vector3.Zero, new Vector3(0.152f, -1.14f, 0f), Vector3.Zero }, delay,
            (done, _, _) => { if (done) Arrived(); else targetFlying = true; }, assignSortingOrder: true, playSound: false));
    }
}

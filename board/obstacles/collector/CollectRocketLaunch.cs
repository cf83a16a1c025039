/*
 * Runs a full collect rocket's launch as a resolver routine. After a short wait it lists and locks
 * the cells on the rocket's line, shows the beam effect, then hits the topmost piece of each cell
 * as the head reaches it. RocketSteps supplies the direction and start cell from the rocket's
 * type. Hits follow a computed reach, not the effect object, so they still happen when the effect
 * is missing.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>A full collect rocket's beam across the board.</summary>
internal static class CollectRocketLaunch
{
    /// <summary>A full collect rocket fires a beam from its two cells to the board's edge, hitting each cell as the head passes.</summary>
    public static Routine LaunchCollectRocket(this EliminateResolver resolver, EliminateItem rocket) => resolver.StartRoutine(CollectRocketRoutine(resolver, rocket));

    /// <summary>
    /// Rows grow upwards. The start offset picks the rocket's tail cell, so the beam crosses both
    /// of its cells: up starts one row below the rocket's own cell, left one column to its right.
    /// </summary>
    static (int dr, int dc, int startDr, int startDc) RocketSteps(EliminateItemType type)
    {
        // Relies on the enum listing four directions per colour in one unbroken run: an offset of
        // 5 gives 1, the second colour's down.
        int k = (type - T.CollectRocketRedUp) % 4;
        // four directions per colour, in the order up, down, left, right
        return k switch
        {
            0 => (1, 0, -1, 0),
            1 => (-1, 0, 0, 0),
            2 => (0, -1, 0, 1),
            _ => (0, 1, 0, 0),
        };
    }

    static IEnumerator<object?> CollectRocketRoutine(EliminateResolver resolver, EliminateItem rocket)
    {
        // Type and cell are read before the wait, so a later change to the rocket cannot alter the
        // line.
        var type = rocket.GetItemType();
        var (dr, dc, sdr, sdc) = RocketSteps(type);
        var own = rocket.GetCell();
        for (float t = 0.1f; t > 0f; t -= resolver.Clock.DeltaTime) yield return null;
        if (resolver.manager?.GetCells() is not { } cells || own == null) yield break;
        int r = own.hIndex + sdr, c = own.wIndex + sdc;
        var start = resolver.manager.GetCellPosition(r, c);
        var path = new List<(GridCell cell, float trigger)>();
        for (int x = r, y = c; x is >= 0 and < EliminateResolver.Rows && y is >= 0 and < EliminateResolver.Cols; x += dr, y += dc)
            if (cells[x, y] is { } cell)
            {
                // One cell side is taken off, so the rocket's own two cells (triggers about -1 and
                // 0 sides) are hit at reach 0, and the third after about 1/12 second.
                path.Add((cell, Vector3.Distance(cell.GameObject.WorldPosition, start) - EliminateConstant.GRID_SIDE_SIZE));
                // Holds the cell until the beam arrives; the 0.1 second lock set at the hit
                // replaces this one.
                cell.UpdateLockTimer(float.MaxValue);
            }
        resolver.manager.ShakeScreen(ScreenShakeType.CollectRocketCollect, camera: true, vibrate: true);
        var beam = resolver.manager.CreateEffect("ef_crocket", false);
        var kind = beam?.Find(type.ToString());
        var head = kind?.Find(SpecialEffectTemplates.RocketHeadPath);
        if (beam != null) beam.WorldPosition = rocket.GameObject.WorldPosition;
        kind?.SetActive(true);
        beam?.SetActive(true);
        foreach (var p in kind?.GetComponentsInChildren<ParticleEffect>(true) ?? Enumerable.Empty<ParticleEffect>()) p.Play(false);
        if (head != null) head.WorldPosition = start;
        for (float t = 0.52f; t > 0f; t -= resolver.Clock.DeltaTime) { resolver.targetFlying = true; yield return null; }
        // the head shoots along the line at 12 cells a second; a cell is hit once the head reaches it
        const float headSpeed = 12f * EliminateConstant.GRID_SIDE_SIZE;
        var heading = new Vector3(dc, dr, 0f);
        float reach = 0f;
        while (path.Count > 0)
        {
            if (head != null) head.WorldPosition = start + heading * reach;
            resolver.targetFlying = true;
            var records = new List<TargetFlyRecord>();
            // Runs backwards so that RemoveAt does not shift entries still to be checked.
            for (int i = path.Count - 1; i >= 0; i--)
            {
                if (path[i].trigger > reach) continue;
                var cell = path[i].cell;
                // Only the highest occupied layer is hit, with a new wave id for each cell.
                for (int l = (int)EliminateItemLayer.Top; l >= 0; l--)
                    if (cell.items[l] is { } top) { resolver.ConsumeReplacedItem(top, records, true, resolver.NextWaveId()); break; }
                cell.SetLockTimer(0.1f);
                path.RemoveAt(i);
            }
            if (records.Count > 0) resolver.FlyTargetsToPanel(records, false);
            reach += headSpeed * resolver.Clock.DeltaTime;
            if (path.Count > 0) yield return null;
        }
        for (float t = 1f; t > 0f; t -= resolver.Clock.DeltaTime)
        {
            // the head flies on past the edge
            reach += headSpeed * resolver.Clock.DeltaTime;
            if (head != null) head.WorldPosition = start + heading * reach;
            yield return null;
        }
        kind?.SetActive(false);
        if (beam != null) resolver.manager.RecycleObject(beam);
    }
}

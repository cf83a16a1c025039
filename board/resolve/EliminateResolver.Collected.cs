using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Targets that leave the board in a show of their own: letters, vines torn down piece by piece, the
// collect rocket's beam, the dyeing ball and the fish that swims from bowl to bowl.
internal sealed partial class EliminateResolver
{
    /// <summary>A finished letter flies to its goal slot while letters are an open goal.</summary>
    public void CollectLetter(EliminateItem letter)
    {
        if (manager == null || !manager.IsTargetType(EliminateItemType.Letter)) return;
        var record = TargetFlyRecord.FromItem(letter, EliminateItemType.Letter, -1f, EliminateItemType.None);
        record.flyStyle = letter.GetFirstFlyType();
        FlyTargetsToPanel(new List<TargetFlyRecord> { record }, false);
    }

    // ---------------------------------------------------------------- fragstone

    /// <summary>A freed fragstone pops in place for 0.5 s, then its copy flies to the goal slot.</summary>
    public Routine CollectFragstone(EliminateItem fragstone) => StartRoutine(FragstoneRoutine(fragstone));

    IEnumerator<object?> FragstoneRoutine(EliminateItem fragstone)
    {
        var m = manager;
        if (m == null) yield break;
        var at = fragstone.GameObject.WorldPosition;
        m.PlaySound("FragstoneCollect", at, true, 0);
        // the copy covers the stone's panel, a tenth larger, and pops there before it flies
        var panel = fragstone.fragstonePanelSize;
        float size = MathF.Max(panel.X, panel.Y) * 1.1f / EliminateConstant.GRID_SIDE_SIZE;
        if (size <= 0f) size = 1f;
        var scale = new Vector3(size, size, 1f);
        var copy = m.CreateEffect(EliminateConstant.FLY_FRAGSTONE, false);
        if (copy != null) { copy.WorldPosition = at; copy.LocalRotation = 0f; copy.LocalScale = scale; copy.SetActive(true); }
        for (float t = 0f; t < 0.5f; t += Clock.DeltaTime)
        {
            targetFlying = true;
            // up by a fifth and back
            if (copy != null) copy.LocalScale = scale * (1f + 0.2f * MathF.Sin(MathF.PI * Math.Clamp(t / 0.5f, 0f, 1f)));
            yield return null;
        }
        if (copy != null) m.RecycleObject(copy);
        var record = TargetFlyRecord.FromValues(at, scale, Vector3.Zero, EliminateItemType.Fragstone, EliminateTargetFlyType.TargetNormal, -1f);
        // without a goal slot the copy has nowhere to go and no count changes
        if (m.GetTargetInfo(EliminateItemType.Fragstone, out _, out _, out _))
            FlyTargetsToPanel(new List<TargetFlyRecord> { record }, false);
    }

    // ---------------------------------------------------------------- vine

    static readonly string[] VineEffects = { "ef_v49_vine1", "ef_v49_vine2", "ef_v49_vine3", "ef_v49_vine4" };

    /// <summary>Destroying a vine piece tears down the pieces beyond it, towards the tip, one every 0.1 s.</summary>
    public Routine TearDownVine49(EliminateItem destroyed) => StartRoutine(Vine49Routine(destroyed));

    IEnumerator<object?> Vine49Routine(EliminateItem destroyed)
    {
        var chain = new List<EliminateItem>();
        var seen = new HashSet<EliminateItem> { destroyed };
        for (var next = destroyed.vineNext; next != null && !next.isDestroyed && !next.isReacting && seen.Add(next); next = next.vineNext)
        {
            next.MarkReacting();
            chain.Add(next);
        }
        foreach (var piece in chain)
        {
            if (piece.isDestroyed) continue;
            targetFlying = true;
            var at = piece.GameObject.WorldPosition;
            for (int k = 0; k <= piece.lifeIndex && k < VineEffects.Length; k++) SpawnParticle(VineEffects[k], at);
            manager?.PlayItemSound(EliminateItemType.Vine49, at, false, piece.lifeIndex);
            piece.isReacting = false;
            DestroyItem(piece);
            for (float t = 0.1f; t > 0f; t -= Clock.DeltaTime)
            {
                targetFlying = true;
                yield return null;
            }
        }
    }

    // ---------------------------------------------------------------- collect rocket

    /// <summary>A full collect rocket fires a beam from its two cells to the board's edge, hitting each cell as the head passes.</summary>
    public Routine LaunchCollectRocket(EliminateItem rocket) => StartRoutine(CollectRocketRoutine(rocket));

    static (int dr, int dc, int startDr, int startDc) RocketSteps(EliminateItemType type)
    {
        int k = (type - EliminateItemType.CollectRocketRedUp) % 4;
        // four directions per colour, in the order up, down, left, right
        return k switch
        {
            0 => (1, 0, -1, 0),
            1 => (-1, 0, 0, 0),
            2 => (0, -1, 0, 1),
            _ => (0, 1, 0, 0),
        };
    }

    IEnumerator<object?> CollectRocketRoutine(EliminateItem rocket)
    {
        var type = rocket.GetItemType();
        var (dr, dc, sdr, sdc) = RocketSteps(type);
        var own = rocket.GetCell();
        for (float t = 0.1f; t > 0f; t -= Clock.DeltaTime) yield return null;
        if (manager?.GetCells() is not { } cells || own == null) yield break;
        int r = own.hIndex + sdr, c = own.wIndex + sdc;
        var start = manager.GetCellPosition(r, c);
        var path = new List<(GridCell cell, float trigger)>();
        for (int x = r, y = c; x is >= 0 and < Rows && y is >= 0 and < Cols; x += dr, y += dc)
            if (cells[x, y] is { } cell)
            {
                path.Add((cell, Vector3.Distance(PositionOf(cell), start) - EliminateConstant.GRID_SIDE_SIZE));
                cell.UpdateLockTimer(float.MaxValue);
            }
        manager.ShakeScreen(ScreenShakeType.CollectRocketCollect, camera: true, vibrate: true);
        var beam = manager.CreateEffect("ef_crocket", false);
        var kind = beam?.Find(type.ToString());
        var head = kind?.Find(SpecialEffectTemplates.RocketHeadPath);
        if (beam != null) beam.WorldPosition = rocket.GameObject.WorldPosition;
        kind?.SetActive(true);
        beam?.SetActive(true);
        foreach (var p in kind?.GetComponentsInChildren<ParticleEffect>(true) ?? Enumerable.Empty<ParticleEffect>()) p.Play(false);
        if (head != null) head.WorldPosition = start;
        for (float t = 0.52f; t > 0f; t -= Clock.DeltaTime) { targetFlying = true; yield return null; }
        // the head shoots along the line at 12 cells a second; a cell is hit once the head reaches it
        const float headSpeed = 12f * EliminateConstant.GRID_SIDE_SIZE;
        var heading = new Vector3(dc, dr, 0f);
        float reach = 0f;
        while (path.Count > 0)
        {
            if (head != null) head.WorldPosition = start + heading * reach;
            targetFlying = true;
            var records = new List<TargetFlyRecord>();
            for (int i = path.Count - 1; i >= 0; i--)
            {
                if (path[i].trigger > reach) continue;
                var cell = path[i].cell;
                for (int l = (int)EliminateItemLayer.Top; l >= 0; l--)
                    if (cell.items[l] is { } top) { ConsumeReplacedItem(top, records, true, NextWaveId()); break; }
                cell.SetLockTimer(0.1f);
                path.RemoveAt(i);
            }
            if (records.Count > 0) FlyTargetsToPanel(records, false);
            reach += headSpeed * Clock.DeltaTime;
            if (path.Count > 0) yield return null;
        }
        for (float t = 1f; t > 0f; t -= Clock.DeltaTime)
        {
            // the head flies on past the edge
            reach += headSpeed * Clock.DeltaTime;
            if (head != null) head.WorldPosition = start + heading * reach;
            yield return null;
        }
        kind?.SetActive(false);
        if (beam != null) manager.RecycleObject(beam);
    }

    // ---------------------------------------------------------------- dyeing ball

    /// <summary>A destroyed dyeing ball turns every piece of the board's most common colour into the second most common one.</summary>
    public Routine FireDyeingBall50(EliminateItem ball) => Dyeing.Fire(ball);

    // ---------------------------------------------------------------- fish

    public void MoveFishBowlFish(EliminateItem bowl, FishMover fish, bool collectWhenDone) => FishBowls.Move(bowl, fish, collectWhenDone);

    public void CollectFish(FishMover fish) => FishBowls.Collect(fish);
}

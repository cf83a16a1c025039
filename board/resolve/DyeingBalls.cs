/*
 * Repaints pieces of one colour into another after a dyeing ball is destroyed, as a routine that
 * Fire starts and that runs across many frames. The routine raises a pending flag and waits until
 * ConsumeFlag has been called since the last BeginFrame. It then counts the colours, registers its
 * pair in two dictionaries shared by the running balls, flies one shot per target and swaps the
 * pieces. The shared pairs let a later ball choose around an earlier one that has not finished
 * painting.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The dyeing ball: it waits until the controller finds the board otherwise settled, then paints the
/// board's most common colour with the second most common one. Two balls firing at once never pick the
/// same colours; the pending and polled flags are what the controller reads through the resolver.
/// </summary>
internal sealed class DyeingBalls
{
    readonly IResolverContext _ctx;
    internal bool dyeingBallPolled;
    internal bool dyeingBallPending;
    /// <summary>
    /// Colours being painted away and painted with, by ball key. An entry lives from the choice of
    /// colours until the repaint is done, so it covers the frames in which another ball may choose.
    /// </summary>
    internal readonly Dictionary<int, EliminateItemType> dyeingFirstColours = new();
    internal readonly Dictionary<int, EliminateItemType> dyeingSecondColours = new();

    internal DyeingBalls(IResolverContext ctx) => _ctx = ctx;

    public void BeginFrame() => dyeingBallPolled = false;

    /// <summary>
    /// Reading lowers the pending flag, so a waiting ball has to raise it again each frame; the
    /// polled flag tells that ball it was asked.
    /// </summary>
    public bool ConsumeFlag()
    {
        dyeingBallPolled = true;
        bool v = dyeingBallPending;
        dyeingBallPending = false;
        return v;
    }

    /// <summary>
    /// Indexed by colour number minus one, so the order must follow Match1 to Match6.
    /// </summary>
    static readonly string[] DyeShotNames = { "ef_dye50red", "ef_dye50green", "ef_dye50yellow", "ef_dye50blue", "ef_dye50orange", "ef_dye50purple" };

    /// <summary>A destroyed dyeing ball turns every piece of the board's most common colour into the second most common one.</summary>
    public Routine Fire(EliminateItem ball) => _ctx.StartRoutine(DyeingBall50Routine(ball));

    IEnumerator<object?> DyeingBall50Routine(EliminateItem ball)
    {
        var m = _ctx.Manager;
        if (m == null) yield break;
        var cell = ball.GetCell();
        var cellPos = cell != null ? PositionOf(cell) : ball.GameObject.WorldPosition;
        // Row 3, column 4 gives 304; -1 stands for a ball without a cell.
        int key = cell != null ? cell.hIndex * 100 + cell.wIndex : -1;
        dyeingBallPending = true;
        var effect = m.CreateEffect("ef_dye50", false);
        var light = effect?.Find(SpecialEffectTemplates.DyeBallLight)?.GetComponentsInChildren<ParticleEffect>(true).ToArray() ?? Array.Empty<ParticleEffect>();
        foreach (var p in light) p.Loop = true;
        ShowDyeBallColour(effect, EliminateItemType.None);
        if (effect != null) { effect.WorldPosition = cellPos + new Vector3(0.38f, -0.38f, 0f); effect.SetActive(true); }
        foreach (var p in light) p.Play(false);
        m.PlaySound("DyeingBall50Trigger", cellPos, true, 0);
        float waited = 0f;
        // Both conditions must hold in the same frame: a poll before 1.2 has passed does not end
        // the wait, and BeginFrame wipes it.
        while (waited < 1.2f || !dyeingBallPolled)
        {
            dyeingBallPending = true;
            yield return null;
            waited += _ctx.Clock.DeltaTime;
        }
        foreach (var p in light) p.Loop = false;
        if (m.GetCells() is not { } cells) { if (effect != null) m.RecycleObject(effect); yield break; }

        var counts = new int[6];
        foreach (var x in cells)
            if (x?.GetMiddleItem() is { isDestroyed: false } p && p.GetItemType() is >= EliminateItemType.Match1 and <= EliminateItemType.Match6 and var t)
                counts[(int)t - 1]++;
        // One pass keeps the top two; ties go to the lower colour. Counts 5, 9, 9, 2, 0, 0 give
        // Match2 as first and Match3 as second. A colour another ball is painting away is skipped
        // for both places.
        int first = -1, second = -1;
        for (int k = 0; k < 6; k++)
        {
            if (dyeingFirstColours.ContainsValue((EliminateItemType)(k + 1))) continue;
            if (first < 0 || counts[k] > counts[first]) { second = first; first = k; }
            else if (second < 0 || counts[k] > counts[second]) second = k;
        }
        // With fewer than two colours on the board there is nothing to paint with. Nothing is
        // registered yet, so only the effect needs giving back.
        if (first < 0 || second < 0 || counts[second] == 0) { if (effect != null) m.RecycleObject(effect); yield break; }
        var firstColour = (EliminateItemType)(first + 1);
        var secondColour = (EliminateItemType)(second + 1);
        // If another ball is painting Match1 into Match2 and this one finds Match2 then Match3,
        // the swap makes it paint Match3 into Match2, so the two do not undo each other. Both may
        // share the colour they paint with.
        if (dyeingSecondColours.ContainsValue(firstColour)) (firstColour, secondColour) = (secondColour, firstColour);
        var targets = new List<GridCell>();
        foreach (var x in cells)
            if (x?.GetMiddleItem() is { isDestroyed: false } p && p.GetItemType() == firstColour) targets.Add(x);
        dyeingFirstColours[key] = firstColour;
        dyeingSecondColours[key] = secondColour;
        ShowDyeBallColour(effect, secondColour);
        for (float t = 0.5f; t > 0f; t -= _ctx.Clock.DeltaTime) { _ctx.HoldTurn(); yield return null; }

        var shotStart = cellPos + new Vector3(0.38f, 0.093f, 0f);
        shotStart.Z = 0f;
        // A shot that could not be made stays as null, keeping indexes in step with the targets.
        var shots = new List<GameObject?>();
        foreach (var _ in targets)
        {
            var shot = m.CreateEffect(DyeShotNames[(int)secondColour - 1], false);
            if (shot != null) { shot.WorldPosition = shotStart; shot.SetActive(true); }
            shots.Add(shot);
        }
        m.PlaySound("DyeingBall50Shoot", cellPos, true, 0);
        for (float p = 0f; p < 1f; p += 4f * _ctx.Clock.DeltaTime)
        {
            for (int i = 0; i < targets.Count; i++)
                if (shots[i] is { } s) s.WorldPosition = shotStart + (PositionOf(targets[i]) - shotStart) * p;
            _ctx.HoldTurn();
            yield return null;
        }
        var records = new List<TargetFlyRecord>();
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (shots[i] is { } s) s.WorldPosition = PositionOf(target);
            // Frames have passed since the targets were listed, so a piece that was destroyed or
            // changed colour meanwhile is left alone.
            if (target.GetMiddleItem() is not { isDestroyed: false } piece || piece.GetItemType() != firstColour) continue;
            if (!_ctx.BlastHitItem(piece, EliminateItemType.Bomb, -1, records, -1, true)) continue;
            if (_ctx.NewItem(secondColour) is { } dyed)
            {
                target.PlaceItem(dyed, initForCell: true, resetTransform: false, refreshState: true);
                foreach (var (dr, dc) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    GridCell.CellAt(cells, target.hIndex + dr, target.wIndex + dc)?.RefreshState();
            }
        }
        if (records.Count > 0) _ctx.FlyTargetsToPanel(records, false);
        m.RequestHintCheck();
        dyeingFirstColours.Remove(key);
        dyeingSecondColours.Remove(key);
        // The turn is not held here: the board may go on while the effects play out before being
        // recycled.
        for (float t = 1f; t > 0f; t -= _ctx.Clock.DeltaTime) yield return null;
        if (effect != null) m.RecycleObject(effect);
        foreach (var s in shots) if (s != null) m.RecycleObject(s);
    }

    /// <summary>The ball shows the colour it paints with (none while it waits).</summary>
    static void ShowDyeBallColour(GameObject? effect, EliminateItemType colour)
    {
        var ball = effect?.Find(SpecialEffectTemplates.DyeBall);
        if (ball == null) return;
        for (int k = 0; k < SpecialItemArt.DyeColours.Length; k++)
            ball.Find(SpecialItemArt.DyeColours[k].name)?.SetActive(colour == EliminateItemType.Match1 + k);
    }

    static Vector3 PositionOf(GridCell cell) => cell.GameObject.WorldPosition;
}

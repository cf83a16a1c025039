using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// A broken bubble machine drops three bubbles on plain pieces, each recolouring its piece by the dye
/// weights; a bubble with nothing to wrap bursts and still counts for the machine's goal.
/// </summary>
internal sealed class BubbleMachines
{
    /// <summary>A hold on a cell while a bubble drops into it (any lock this large lasts until replaced).</summary>
    internal const float BubbleHold = 2.7222588e38f;
    static EliminateMotionConfig Motion => EliminateMotionConfig.Instance;
    readonly IResolverContext _ctx;
    readonly DyeWeights _dyes;
    internal readonly HashSet<EliminateItemType> bubbleColours = new()
    {
        EliminateItemType.Match1, EliminateItemType.Match2, EliminateItemType.Match3, EliminateItemType.Match4, EliminateItemType.Match5,
    };

    internal BubbleMachines(IResolverContext ctx, DyeWeights dyes)
    {
        _ctx = ctx;
        _dyes = dyes;
    }

    // cells a bubble is on its way to: a second machine breaking meanwhile must not aim at them too,
    // or its bubble would land on a piece already wrapped and be lost
    readonly HashSet<GridCell> _bubbleBound = new();

    /// <summary>
    /// A bubble machine drops three bubbles on plain pieces; each recolours its piece by the dye weights.
    /// A bubble with no piece left to wrap bursts at the machine, so every machine counts its three.
    /// </summary>
    public void Release(EliminateItem machine)
    {
        if (_ctx.Manager?.GetCells() is not { } cells) return;
        var candidates = new List<GridCell>();
        foreach (var c in cells)
            if (c?.GetMiddleItem() is { isDestroyed: false } p && bubbleColours.Contains(p.itemType) && !p.HasReplacement()
                && c.CanReceiveGeneratedItem() && !c.IsBusy() && !_bubbleBound.Contains(c))
                candidates.Add(c);
        for (int n = 0; n < 3; n++)
        {
            if (candidates.Count == 0) { Blast(null, machine.GameObject.WorldPosition); continue; }
            int k = _ctx.Rng.Range(0, candidates.Count);
            var cell = candidates[k];
            candidates.RemoveAt(k);
            Drop(_dyes.BubbleColourFor(cell.GetMiddleItem()!.GetItemType()), machine.GameObject.WorldPosition, cell);
        }
    }

    public void Drop(EliminateItemType colour, Vector3 from, GridCell cell)
    {
        var m = _ctx.Manager;
        var mover = m?.GetMoveEngine();
        var flying = m?.CreateEffect("e_bubblemfly", true);
        if (m == null || mover == null || flying == null) { if (flying != null) m?.RecycleObject(flying); return; }
        cell.SetLockTimer(BubbleHold);
        _bubbleBound.Add(cell);
        var to = cell.GameObject.WorldPosition;
        var via = new Vector3((from.X + to.X) / 2f, Math.Max(from.Y, to.Y) + 3f, 0f);
        _ctx.FlightStarted();
        void Step(bool done, float progress, float speed)
        {
            _ctx.HoldTurn();
            if (!done)
            {
                if (cell.GetMiddleItem() == null && cell.GetLockTimer() > EliminateConstant.FLOAT_MAXVALUE_HALF) cell.SetLockTimer(0.01f);
                else cell.SetLockTimer(BubbleHold);
                return;
            }
            _ctx.FlightEnded();
            _bubbleBound.Remove(cell);
            var at = flying.WorldPosition;
            m.RecycleObject(flying);
            var piece = cell.GetMiddleItem();
            var next = piece == null || !bubbleColours.Contains(piece.itemType) || !piece.GameObject.ActiveInHierarchy || piece.isDestroyed
                || piece.HasReplacement() ? null : _ctx.NewItem(colour);
            // nothing to wrap (a booster, an empty cell, a piece wrapped already): the bubble bursts and still counts
            if (piece == null || next == null)
                Blast(piece, at);
            else
            {
                next.InitInCell(cell);
                next.SetItemID(piece.itemID);
                piece.SetReplacement(m.CreateEffect("e_bmb", true), next, true);
                next.SetReplacement(m.CreateEffect("e_bmb", true), piece, false);
                next.GameObject.SetActive(false);
                m.PlaySound("BubbleMachineBubbleDrop", piece.GameObject.WorldPosition, true, 0);
            }
            cell.SetLockTimer(0.01f);
        }
        _ctx.StartRoutine(mover.FlyToPoint(flying, from, via, to, Motion.generateFlyTimeCost, -1f, faceDirection: false, null, 1f, Step, assignSortingOrder: false, playSound: false, 4f, -1.2f, useTargetFlyCurve: true));
    }

    /// <summary>A bubble with nothing to wrap bursts: one bubble-machine goal is done.</summary>
    public void Blast(EliminateItem? item, Vector3 position)
    {
        _ctx.Manager?.CountTarget(EliminateItemType.BubbleMachine, -1, false);
        _ctx.SpawnParticle("ef_bmb_blast", position);
        _ctx.Manager?.PlaySound("BubbleMachineBubbleBlast", position, true, 0);
    }
}

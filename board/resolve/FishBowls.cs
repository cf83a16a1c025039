using System.Numerics;

namespace Match3.Board;

/// <summary>The fish that swims from bowl to bowl as the bowls take lives, and is collected when its bowl is gone.</summary>
internal sealed class FishBowls
{
    readonly IResolverContext _ctx;
    internal int fishBowlDirectionCount = 4;
    internal readonly int[,] fishBowlOffsets = { { 1, 0 }, { -1, 0 }, { 0, 1 }, { 0, -1 } };

    internal FishBowls(IResolverContext ctx) => _ctx = ctx;

    /// <summary>A bowl holding the fish took a life: the fish swims to a free neighbouring bowl, or is collected when its bowl is gone.</summary>
    public void Move(EliminateItem bowl, FishMover fish, bool collectWhenDone)
    {
        if (collectWhenDone)
        {
            fish.SetArrivalCallback(Collect);
            bowl.AttachFish(null);
            fish.RestoreParent();
            return;
        }
        var manager = _ctx.Manager;
        if (manager?.GetCells() is not { } cells || bowl.GetCell() is not { } cell) return;
        var bowls = new List<EliminateItem>();
        for (int k = 0; k < fishBowlDirectionCount; k++)
            if (GridCell.CellAt(cells, cell.hIndex + fishBowlOffsets[k, 0], cell.wIndex + fishBowlOffsets[k, 1])?.GetMiddleItem() is { isDestroyed: false } next
                && next.GetItemType() is >= EliminateItemType.FishBowlEmpty1 and <= EliminateItemType.FishBowlWithFish5 && !next.HasFish())
                bowls.Add(next);
        if (bowls.Count > 0)
        {
            var to = bowls[_ctx.Rng.Range(0, bowls.Count)];
            to.AttachFish(fish);
            bowl.AttachFish(null);
            var toCell = to.GetCell()!;
            fish.MoveTo(toCell.GameObject.WorldPosition, toCell.wIndex);
            manager.PlaySound("FishBowFishMove", cell.GameObject.WorldPosition, true, 0);
            return;
        }
        if (!bowl.isDestroyed) return;
        bowl.AttachFish(null);
        fish.RestoreParent();
        Collect(fish);
    }

    /// <summary>The fish flies to the goal panel when fish are a goal; its object goes in every case.</summary>
    public void Collect(FishMover fish)
    {
        if (_ctx.Manager is { } manager && manager.IsTargetType(EliminateItemType.Fish))
            _ctx.FlyTargetsToPanel(new List<TargetFlyRecord>
            {
                TargetFlyRecord.FromValues(fish.GameObject.WorldPosition, Vector3.One, Vector3.Zero, EliminateItemType.Fish, EliminateTargetFlyType.TargetPop, -1f),
            }, false);
        fish.GameObject.Destroy();
    }
}

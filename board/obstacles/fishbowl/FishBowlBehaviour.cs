namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The fish bowl and the fish it holds.</summary>
[Behaves(First = T.FishBowlEmpty1, Last = T.FishBowlWithFish5)]
internal sealed class FishBowlBehaviour : ItemBehaviour
{
    // a resting fish answers every life step of its bowl; a moving one only the bowl's end
    public override void AfterLifeStep(EliminateItem item, ref bool silent)
    {
        if (item.fishMover is not { } fish || item.manager is not { } m) return;
        bool moving = fish.IsMoving();
        if (!moving || item.isDestroyed) m.ReactFishBowl(item, fish, moving);
    }

    // a bowl with a fish hands the fish to the page; an empty one keeps its record's lives
    public override bool SetUpFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        if (item.itemType is not (>= T.FishBowlWithFish1 and <= T.FishBowlWithFish5)) return false;
        cell.page?.AddFish(item);
        return true;
    }
}

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The letter, of any size.</summary>
[Behaves(T.Letter)]
[Behaves(First = T.Letter1x2, Last = T.Letter6x3)]
internal sealed class LetterBehaviour : ItemBehaviour
{
    // a letter over several cells is laid out by the page
    public override bool PlaceFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        if (item.itemType != T.Letter) cell.page?.RegisterLetter(item, item.itemType);
        return true;
    }

    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (item.isDestroyed) item.manager?.ReactLetter(item);
    }
}

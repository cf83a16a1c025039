namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The letter, of any size.</summary>
[Behaves(T.Letter)]
[Behaves(First = T.Letter1x2, Last = T.Letter6x3)]
internal sealed class LetterBehaviour : ItemBehaviour
{
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (item.isDestroyed) item.manager?.ReactLetter(item);
    }
}

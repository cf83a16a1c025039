namespace Match3.Board;

// The page's own turn: the types whose row says "page-turn" take a step over the whole page as a move
// starts and as its turn ends, in the order of the types (a conch rising from its sand, then the rabbits' jump).
internal sealed partial class BoardPage
{
    // read once, and again when a descriptor is given or taken back from outside the table
    // (one object, so pages on other threads read both halves together)
    sealed record TurnTakerList(ItemBehaviour[] Takers, int Changes);
    static TurnTakerList? turnTakers;

    /// <summary>The behaviours of the types that take the page's turn, in the order of the types.</summary>
    static ItemBehaviour[] TurnTakers
    {
        get
        {
            if (turnTakers is { } known && known.Changes == ItemTypes.Changes) return known.Takers;
            int changes = ItemTypes.Changes;
            var takers = ItemTypes.All.Where(i => i.Is(ItemTypeFlags.PageTurn) && i.Behaviour != null).Select(i => i.Behaviour!).Distinct().ToArray();
            turnTakers = new TurnTakerList(takers, changes);
            return takers;
        }
    }

    void PageMoveStart()
    {
        foreach (var b in TurnTakers) b.OnPageMoveStart(this);
    }

    void PageTurn()
    {
        foreach (var b in TurnTakers) b.OnPageTurn(this);
    }
}

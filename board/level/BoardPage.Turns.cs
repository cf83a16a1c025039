namespace Match3.Board;

// The page's own turn: the types whose row says "page-turn" take a step over the whole page as a move
// starts and as its turn ends, in the order of the types (a conch rising from its sand, then the rabbits' jump).
internal sealed partial class BoardPage
{
    static ItemBehaviour[]? turnTakers;

    /// <summary>The behaviours of the types that take the page's turn, in the order of the types; read once.</summary>
    static ItemBehaviour[] TurnTakers => turnTakers ??= ItemTypes.All
        .Where(i => i.Is(ItemTypeFlags.PageTurn) && i.Behaviour != null).Select(i => i.Behaviour!).Distinct().ToArray();

    void PageMoveStart()
    {
        foreach (var b in TurnTakers) b.OnPageMoveStart(this);
    }

    void PageTurn()
    {
        foreach (var b in TurnTakers) b.OnPageTurn(this);
    }
}

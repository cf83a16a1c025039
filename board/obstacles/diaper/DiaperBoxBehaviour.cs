namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The diaper boxes: released, the small ones give two small diapers, the large ones two large two-cell diapers.</summary>
[Behaves(T.Diaper2, T.Diaper3, T.Diaper4, T.Diaper5, T.Diaper6)]
internal sealed class DiaperBoxBehaviour : ItemBehaviour
{
    static readonly BoxContents[] Small = { new(T.Diaper1, 2, 1, 0, 0, EliminateDirection.None, BoxContents.VerticalPair, T.None) };
    static readonly BoxContents[] Large = { new(T.Diaper3, 2, 2, -1, 0, EliminateDirection.Up, BoxContents.HorizontalPair, T.DiaperListener) };

    public override BoxContents[]? Contents(EliminateItem item, bool horizontalOnly) =>
        item.GetItemType() is T.Diaper2 or T.Diaper3 ? Small : Large;
}

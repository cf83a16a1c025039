namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// The fish biscuit tin: released, it gives a two-cell half each way; a half gives two biscuits. A half with no
/// pair of cells free breaks into its two biscuits on single cells.
/// </summary>
[Behaves(T.FishBiscuitBox, T.FishBiscuitBoxHorizon, T.FishBiscuitBoxVertical)]
internal sealed class FishBiscuitBoxBehaviour : ItemBehaviour
{
    static readonly BoxContents HalfH = new(T.FishBiscuitBoxHorizon, 1, 2, 0, 1, EliminateDirection.Left, BoxContents.Centre,
        T.FishBiscuitBoxMoveListener, T.FishBiscuit);
    static readonly BoxContents HalfV = new(T.FishBiscuitBoxVertical, 1, 2, -1, 0, EliminateDirection.Up, BoxContents.Centre,
        T.FishBiscuitBoxMoveListener, T.FishBiscuit);
    static readonly BoxContents[] Halves = { HalfH, HalfV };
    static readonly BoxContents[] HalfHOnly = { HalfH };
    static readonly BoxContents[] BiscuitsH = { new(T.FishBiscuit, 2, 1, 0, 0, EliminateDirection.None, BoxContents.HorizontalPair, T.None) };
    static readonly BoxContents[] BiscuitsV = { new(T.FishBiscuit, 2, 1, 0, 0, EliminateDirection.None, BoxContents.VerticalPair, T.None) };

    public override BoxContents[]? Contents(EliminateItem item, bool horizontalOnly) => item.GetItemType() switch
    {
        T.FishBiscuitBoxHorizon => BiscuitsH,
        T.FishBiscuitBoxVertical => BiscuitsV,
        _ => horizontalOnly ? HalfHOnly : Halves,
    };
}

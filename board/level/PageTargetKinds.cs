using T = Match3.Board.EliminateItemType;

namespace Match3.Board;

/// <summary>The kind whose goal slot counts an item type (variants count for their family); page goals hold these kinds.</summary>
internal static class PageTargetKinds
{
    public static T Merge(T type) => ItemTypes.TargetKind(type);

    /// <summary>Page item counts fold only the bowls with fish into the empty bowls.</summary>
    public static T FoldForCount(T type) =>
        type >= T.FishBowlWithFish1 && type <= T.FishBowlWithFish5 ? type - (T.FishBowlWithFish1 - T.FishBowlEmpty1) : type;
}

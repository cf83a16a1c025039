namespace Match3.Board;

using T = EliminateItemType;

// The look-ups from an item type to its assets; the answers live on its descriptor.
internal static partial class EliminateConstant
{
    public static string GetItemAssetName(T itemType, bool isBabyTarget)
    {
        var info = ItemTypes.Of(itemType);
        return isBabyTarget ? info.BabyAsset ?? info.Asset : info.Asset;
    }

    /// <summary>Template of the flying copy of a piece; the sub-type never changes the answer.</summary>
    public static string GetFlyItemName(T itemType, T subType, EliminateItemPurpose flyType)
    {
        _ = subType;
        var info = ItemTypes.Of(itemType);
        return flyType == EliminateItemPurpose.Generate ? info.FlyGenerate : info.FlyTarget;
    }

    /// <summary>Hit effect of a piece; lifeCount is its current life index (0 = last life).</summary>
    public static string GetParticleName(T itemType, bool isDying, int lifeCount) =>
        ItemTypes.Of(itemType).Hit.Name(isDying, lifeCount);

    /// <summary>Resource path of the goal icon template of a type; the baby flag does not change it.</summary>
    public static string TargetPath(T itemType, bool isBabyTarget)
    {
        _ = isBabyTarget;
        return ItemTypes.Of(itemType).TargetPath;
    }
}

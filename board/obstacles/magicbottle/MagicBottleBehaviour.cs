namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The magic bottle: broken, it casts its spell.</summary>
[Behaves(T.MagicBottle)]
internal sealed class MagicBottleBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.ReactMagicBottle(item);
}

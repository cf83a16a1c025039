namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The jam jar: broken, it spreads jam.</summary>
[Behaves(T.JamJar)]
internal sealed class JamJarBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.ReactJamSpread(item.cell, -1, item.itemType);
}

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The collector: it folds the pieces brought to it away.</summary>
[Behaves(T.Collector)]
internal sealed class CollectorBehaviour : ItemBehaviour
{
    public override bool? Collect(EliminateItem item, bool silent) => item.CollectIntoCollector(silent);
}

/// <summary>The collect rocket: filled, it launches.</summary>
[Behaves(T.CollectRocket)]
[Behaves(First = T.CollectRocketRedUp, Last = T.CollectRocketPuppleRight)]
internal sealed class CollectRocketBehaviour : ItemBehaviour
{
    public override bool? Collect(EliminateItem item, bool silent) => item.CollectIntoRocket(silent);
}

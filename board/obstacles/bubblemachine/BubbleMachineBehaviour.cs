namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The bubble machine: opened, it drops its bubbles on plain pieces rather than throwing the level's generate data.</summary>
[Behaves(T.BubbleMachine)]
internal sealed class BubbleMachineBehaviour : ItemBehaviour
{
    public override bool OnReleased(EliminateItem item, EliminateResolver resolver, GridCell?[,] cells)
    {
        resolver.ReleaseBubbles(item);
        return true;
    }
}

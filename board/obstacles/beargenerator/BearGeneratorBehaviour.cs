namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The bear generator: broken, it lets its bears out.</summary>
[Behaves(T.BearGenerator)]
internal sealed class BearGeneratorBehaviour() : BrokenGeneratorBehaviour("ef_bearge1", "BearGenerator1")
{
    protected override void LetOut(EliminateManager manager, EliminateItem item) => manager.ReactGenerator(item.cell, item.itemType);
}

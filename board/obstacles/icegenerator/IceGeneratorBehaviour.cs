namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The ice generator: broken, it freezes the ground around it.</summary>
[Behaves(T.IceGenerator)]
internal sealed class IceGeneratorBehaviour() : BrokenGeneratorBehaviour("ef_icege_body", "IceGenerator123")
{
    protected override void LetOut(EliminateManager manager, EliminateItem item) => manager.ReactUnderGrass2(item.cell, 0.01f, item.itemType);
}

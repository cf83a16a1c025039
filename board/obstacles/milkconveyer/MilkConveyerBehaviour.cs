using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The milk conveyor: its mechanism takes the hits of its slots.</summary>
[Behaves(T.MilkConveyer)]
internal sealed class MilkConveyerBehaviour() : MechanismBehaviour(1, EliminateMilkConveyer.BuildTemplate)
{
    public override void OnClicked(EliminateItem item) => item.mechanism?.OnTouched();

    public override bool PlaceFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        if (pathLength > 0) cell.page?.RegisterSteppingPathOwner(item, entry, T.MilkConveyerListener);
        return true;
    }

    public override void OnPathBuilt(EliminateItem item, IEliminateItemData record) =>
        EliminateMilkConveyer.BindTo(item, isFilthy: record is EliminateItemData d && d.isFilthy);
}

/// <summary>A slot of the milk conveyor: it draws the box or bottle riding on it.</summary>
[Behaves(T.MilkConveyerListener)]
internal sealed class MilkConveyerSlotBehaviour : ItemBehaviour
{
    // box, bottle, then an empty slot that rides on
    public override bool Configure(EliminateItem item) => ObstacleTemplates.Listener(item, 3);

    // the conveyor's slots draw the box or bottle, sliding them along the belt
    public override void Decorate(GameHost host, EliminateItem item, GameObject show)
    {
        item.lifeSprites = new string?[] { null, null, null };
        item.ShowCurrentLook();
    }
}

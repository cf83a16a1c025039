using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The grass generator: its mechanism takes the hits of its arms and grows once a turn.</summary>
[Behaves(T.GrassGenerator)]
internal sealed class GrassGeneratorBehaviour() : MechanismBehaviour(1, EliminateGrassGenerator.BuildTemplate)
{
    public override void OnTurnReset(EliminateItem item) => item.mechanism?.ResetTurn();

    public override void OnClicked(EliminateItem item) => item.mechanism?.OnTouched();

    public override bool SetUpFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        EliminateGrassGenerator.BindTo(item, entry, cells, cell.manager);
        return true;
    }
}

/// <summary>An arm cell of the grass generator: the generator removes them itself, tip first.</summary>
[Behaves(T.GrassGeneratorListener)]
internal sealed class GrassGeneratorArmBehaviour : ItemBehaviour
{
    public override bool Configure(EliminateItem item) => ObstacleTemplates.Listener(item);
}

using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The slot machine: its mechanism takes the hits of its cells and spins once a move.</summary>
[Behaves(T.Slots)]
internal sealed class SlotsBehaviour : MechanismBehaviour
{
    public override void OnControllerBuilt(EliminateItem item, EliminateItemData record, IReadOnlyList<EliminateItem?> listeners, BoardPage page) =>
        EliminateSlots.BindTo(item, record.slotsTypes);

    public override void OnMoveReset(EliminateItem item) => item.mechanism?.ResetTurn();

    public override void OnMoveEnd(EliminateItem item) => (item.mechanism as IEliminateReelSettle)?.SettleReels();

    // the cover, then three reels: life index 3 .. 0
    public override bool Configure(EliminateItem item)
    {
        item.totalLifeCount = 4;
        return true;
    }

    public override void Decorate(GameHost host, EliminateItem item, GameObject show) => EliminateSlots.BuildTemplate(host, show);
}

/// <summary>A cell of the slot machine.</summary>
[Behaves(T.SlotsListener)]
internal sealed class SlotsCellBehaviour : ItemBehaviour
{
    public override bool Configure(EliminateItem item) => ObstacleTemplates.Listener(item);
}

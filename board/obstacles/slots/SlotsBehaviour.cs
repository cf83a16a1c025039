using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The slot machine: its mechanism takes the hits of its cells and spins once a move.</summary>
[Behaves(T.Slots)]
internal sealed class SlotsBehaviour() : MechanismBehaviour(Lives, EliminateSlots.BuildTemplate)
{
    // the cover, then three reels: life index 3 .. 0
    const int Lives = 4;

    public override void OnControllerBuilt(EliminateItem item, EliminateItemData record, IReadOnlyList<EliminateItem?> listeners, BoardPage page) =>
        EliminateSlots.BindTo(item, record.slotsTypes);

    public override void OnMoveReset(EliminateItem item) => item.mechanism?.ResetTurn();

    public override void OnMoveEnd(EliminateItem item) => (item.mechanism as IEliminateReelSettle)?.SettleReels();
}

/// <summary>A cell of the slot machine.</summary>
[Behaves(T.SlotsListener)]
internal sealed class SlotsCellBehaviour : ItemBehaviour
{
    public override bool Configure(EliminateItem item) => ObstacleTemplates.Listener(item);
}

using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// What the revive form's pass page and the shop's pass card read of the running events (the won form's bonus is
/// each event's <c>WonBonus</c>, what a loss would cost its <c>LossTip</c>). Every answer has a "none"; the game's answers
/// come from the listed events (<see cref="Ports.Offers"/>), a test puts in its own.
/// </summary>
public interface ILevelOffers
{
    /// <summary>Whether a pass can be bought (the revive form's pass page, the shop's pass card).</summary>
    bool PassOnSale() => false;
    /// <summary>Buys the pass through its purchase form; runs the action once it is bought.</summary>
    void BuyPass(Action onBought) { }
    /// <summary>The pass's gift as the store sells it (the shop's card shows its price); null when none.</summary>
    GiftData? PassGift() => null;
}

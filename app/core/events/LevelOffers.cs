using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// What the revive and won forms and the shop read of the running events: the season pass on its revive page and
/// the shop's pass card, the won form's bonus (what a loss would cost is each event's <c>LossTip</c>). Every answer has a "none"; the game's answers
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
    /// <summary>Whether the won form may offer its bonus for an advert now.</summary>
    bool WinBonusOffered() => false;
    /// <summary>The bonus gift the won form offers for an advert; 0 for none.</summary>
    int PickWinBonus() => 0;
    /// <summary>Pays the won form's bonus gift after its advert, then runs the action; false when no event offers one.</summary>
    bool GrantWinBonus(int giftId, Action then) => false;
}

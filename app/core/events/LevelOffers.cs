using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// What the revive, quit and won forms and the shop read of the running events: the progress a loss would cost
/// (the tips) and the offers on the revive pages and in the shop. Every answer has a "none"; the game's answers
/// come from the listed events (<see cref="Ports.Offers"/>), a test puts in its own.
/// </summary>
public interface ILevelOffers
{
    /// <summary>The crown multiple at risk in the doubling race; null when none.</summary>
    int? CrownsAtRisk() => null;
    /// <summary>The lava run's rock level while a run is on; null when none.</summary>
    int? RockLevel() => null;
    /// <summary>The player's own balloon-race level, the goal of the next stage and the race's stage; null when none runs.</summary>
    (int level, int goal, int stage)? BalloonProgress() => null;
    /// <summary>The balloon race's box for a stage as the race draws it: its picture and tint; null when none.</summary>
    (string sprite, Color4 tint)? BalloonBox(int stage) => null;
    /// <summary>The three-stage bonus stage held when the level started; 0 for none.</summary>
    int HeldStage() => 0;
    /// <summary>The collect event's piece id and the count won in this level; null while it is closed.</summary>
    (int id, int count)? Collected() => null;
    /// <summary>The revive gift pack's shop id; 0 when none is offered.</summary>
    int GiftPackShopId() => 0;
    /// <summary>Whether a pass can be bought from the revive offer.</summary>
    bool PassOnSale() => false;
    /// <summary>Buys the pass through its purchase form; runs the action once it is bought.</summary>
    void BuyPass(Action onBought) { }
    /// <summary>The pass's gift as the store sells it (the shop's card shows its price); null when none.</summary>
    GiftData? PassGift() => null;
    /// <summary>Buys the gift pack of the shop id; runs the action once it is bought.</summary>
    void BuyGiftPack(int shopId, Action onBought) { }
    /// <summary>Tells the analytics the gift pack's page showed its gift.</summary>
    void GiftPackShown(GiftData? gift) { }
    /// <summary>Tells the analytics the gift pack shown since <paramref name="shownAt"/> was bought.</summary>
    void GiftPackBought(GiftData? gift, DateTime shownAt) { }
    /// <summary>Whether the won form may offer its bonus for an advert now.</summary>
    bool WinBonusOffered() => false;
    /// <summary>The bonus gift the won form offers for an advert; 0 for none.</summary>
    int PickWinBonus() => 0;
    /// <summary>Pays the won form's bonus gift after its advert, then runs the action; false when no event offers one.</summary>
    bool GrantWinBonus(int giftId, Action then) => false;
}

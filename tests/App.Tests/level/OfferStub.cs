using Match3.App;

namespace Match3.App.Tests;

/// <summary>The level forms' offers port and the revive gift pack's offer with the game's answers, any of which a test replaces; put in on the current host.</summary>
sealed class OfferStub : ILevelOffers, IReviveGiftPackOffer
{
    readonly ILevelOffers _game = new EventOffers();
    readonly IReviveGiftPackOffer _pack = new ReviveGiftPackOffer();
    public Func<int>? GiftPackShopId;
    public Func<bool>? PassOnSale;
    public Action<Action>? BuyPass;
    public Action<int, Action>? BuyGiftPack;

    /// <summary>The stub of the current host, put in on first use.</summary>
    public static OfferStub Current
    {
        get
        {
            if (ServiceRegistry.Instance.Provided<ILevelOffers>() is OfferStub s) return s;
            s = new OfferStub();
            ServiceRegistry.Instance.Provide<ILevelOffers>(s);
            ServiceRegistry.Instance.Provide<IReviveGiftPackOffer>(s);
            return s;
        }
    }

    int IReviveGiftPackOffer.ShopId() => GiftPackShopId != null ? GiftPackShopId() : _pack.ShopId();
    bool ILevelOffers.PassOnSale() => PassOnSale != null ? PassOnSale() : _game.PassOnSale();
    void ILevelOffers.BuyPass(Action onBought) { if (BuyPass != null) BuyPass(onBought); else _game.BuyPass(onBought); }
    void IReviveGiftPackOffer.Buy(int shopId, Action onBought) { if (BuyGiftPack != null) BuyGiftPack(shopId, onBought); else _pack.Buy(shopId, onBought); }
    void IReviveGiftPackOffer.Shown(GiftData? gift) => _pack.Shown(gift);
    void IReviveGiftPackOffer.Bought(GiftData? gift, DateTime shownAt) => _pack.Bought(gift, shownAt);
}

using Match3.App;

namespace Match3.App.Tests;

/// <summary>The level forms' offers port with the game's answers, any of which a test replaces; put in on the current host.</summary>
sealed class OfferStub : ILevelOffers
{
    readonly ILevelOffers _game = new EventOffers();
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
            return s;
        }
    }

    int ILevelOffers.GiftPackShopId() => GiftPackShopId != null ? GiftPackShopId() : _game.GiftPackShopId();
    bool ILevelOffers.PassOnSale() => PassOnSale != null ? PassOnSale() : _game.PassOnSale();
    void ILevelOffers.BuyPass(Action onBought) { if (BuyPass != null) BuyPass(onBought); else _game.BuyPass(onBought); }
    void ILevelOffers.BuyGiftPack(int shopId, Action onBought) { if (BuyGiftPack != null) BuyGiftPack(shopId, onBought); else _game.BuyGiftPack(shopId, onBought); }
    void ILevelOffers.GiftPackShown(GiftData? gift) => _game.GiftPackShown(gift);
    void ILevelOffers.GiftPackBought(GiftData? gift, DateTime shownAt) => _game.GiftPackBought(gift, shownAt);
}

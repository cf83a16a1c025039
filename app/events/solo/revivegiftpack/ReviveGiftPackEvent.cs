namespace Match3.App.Events.Solo.ReviveGiftPack;

/// <summary>The revive gift pack as the game plugs it in: the pack the revive form offers, bought through the shop.</summary>
public sealed class ReviveGiftPackEvent : IGameEvent
{
    public RevivePage? RevivePage { get; } = new(ResurrectionActivityItem.PagerOrder, ResurrectionActivityItem.Build);

    public ILevelOffers? Offers { get; } = new PackOffer();

    sealed class PackOffer : ILevelOffers
    {
        public int GiftPackShopId() => Svc<ResurrectionGiftBagServices>()?.GetOfferShopId() ?? 0;
        public void BuyGiftPack(int shopId, Action onBought) => ReviveGiftPack.Buy(shopId, onBought);
        public void GiftPackShown(GiftData? gift) => OfferAnalytics.Shown(gift, ReviveGiftPack.ItemName);

        public void GiftPackBought(GiftData? gift, DateTime shownAt)
        {
            var (error, detail) = ReviveGiftPack.LastPurchase;
            OfferAnalytics.Bought(gift, ReviveGiftPack.ItemName, shownAt, error, detail);
        }
    }
}

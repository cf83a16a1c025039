namespace Match3.App.Events.Solo.ReviveGiftPack;

/// <summary>The revive gift pack as the game plugs it in: its page on the revive form's pager, the pack bought through the shop.</summary>
public sealed class ReviveGiftPackEvent : IGameEvent
{
    public RevivePage? RevivePage { get; } = new(ResurrectionActivityItem.PagerOrder, ResurrectionActivityItem.Build);
}

/// <summary>What the gift pack's page asks of the pack; the game's answers are <see cref="ReviveGiftPackOffer"/>, a test puts in its own.</summary>
public interface IReviveGiftPackOffer
{
    /// <summary>The pack's shop id for this player; 0 when none is offered.</summary>
    int ShopId();
    /// <summary>Buys the pack of the shop id; runs the action once it is bought.</summary>
    void Buy(int shopId, Action onBought);
    /// <summary>Tells the analytics the page showed the pack's gift.</summary>
    void Shown(GiftData? gift);
    /// <summary>Tells the analytics the pack shown since <paramref name="shownAt"/> was bought.</summary>
    void Bought(GiftData? gift, DateTime shownAt);
}

/// <summary>The game's revive gift pack offer.</summary>
public sealed class ReviveGiftPackOffer : IReviveGiftPackOffer
{
    /// <summary>The offer put in on the current host, the game's while none is.</summary>
    public static IReviveGiftPackOffer Current => ServiceRegistry.Instance.Port<IReviveGiftPackOffer, ReviveGiftPackOffer>();

    public int ShopId() => Svc<ResurrectionGiftBagServices>()?.GetOfferShopId() ?? 0;
    public void Buy(int shopId, Action onBought) => ReviveGiftPack.Buy(shopId, onBought);
    public void Shown(GiftData? gift) => OfferAnalytics.Shown(gift, ReviveGiftPack.ItemName);

    public void Bought(GiftData? gift, DateTime shownAt)
    {
        var (error, detail) = ReviveGiftPack.LastPurchase;
        OfferAnalytics.Bought(gift, ReviveGiftPack.ItemName, shownAt, error, detail);
    }
}

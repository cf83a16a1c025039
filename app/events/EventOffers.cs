using Match3.Engine;

namespace Match3.App.Events;

/// <summary>The level forms' offers and tips as the listed events answer them: for each question, the first event with an answer.</summary>
public sealed class EventOffers : ILevelOffers
{
    static IEnumerable<ILevelOffers> Each => EventList.All.Select(e => e.Offers).OfType<ILevelOffers>();

    static T? First<T>(Func<ILevelOffers, T?> ask) where T : struct
    {
        foreach (var o in Each) if (ask(o) is { } v) return v;
        return null;
    }

    public bool PassOnSale() => Each.Any(o => o.PassOnSale());
    public void BuyPass(Action onBought) { foreach (var o in Each) o.BuyPass(onBought); }
    public GiftData? PassGift() => Each.Select(o => o.PassGift()).OfType<GiftData>().FirstOrDefault();
    public bool WinBonusOffered() => Each.Any(o => o.WinBonusOffered());
    public int PickWinBonus() => First(o => o.PickWinBonus() is var id and not 0 ? id : (int?)null) ?? 0;
    public bool GrantWinBonus(int giftId, Action then) => Each.Any(o => o.GrantWinBonus(giftId, then));
}

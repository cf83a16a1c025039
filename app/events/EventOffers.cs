/*
 * Passes each pass question to the listed events that carry offers: one yes puts it on sale, a
 * purchase reaches each, and the first gift found wins.
 */
using Match3.Engine;

namespace Match3.App.Events;

/// <summary>The pass offers as the listed events answer them.</summary>
public sealed class EventOffers : ILevelOffers
{
    static IEnumerable<ILevelOffers> Each => EventList.All.Select(e => e.Offers).OfType<ILevelOffers>();

    public bool PassOnSale() => Each.Any(o => o.PassOnSale());
    public void BuyPass(Action onBought) { foreach (var o in Each) o.BuyPass(onBought); }
    public GiftData? PassGift() => Each.Select(o => o.PassGift()).OfType<GiftData>().FirstOrDefault();
}

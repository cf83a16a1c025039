namespace Match3.App.Level;

/// <summary>The revive gift pack's shop id; the offer is switched off, so it is always 0.</summary>
public class ResurrectionGiftBagServices
{
    int _giftId;

    public ResurrectionGiftBagServices() { }

    public void Init() { }

    /// <summary>The shop row of the revive gift pack the player's pay tier is offered; 0 for none.</summary>
    public int GetOfferShopId()
    {
        _giftId = Svc<InternalPurchaseLayeringServices>() is { } layering ? layering.GetLayeredGiftId("ResurrectionGiftBag") : 0;
        return _giftId;
    }
}

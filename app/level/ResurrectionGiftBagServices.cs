namespace Match3.App;

/// <summary>The revive gift pack's shop id; the offer is switched off, so it is always 0.</summary>
public class ResurrectionGiftBagServices
{
    int _giftId;

    public ResurrectionGiftBagServices() { }

    public void Init() { }

    /// <summary>Looks the layered gift up, then sets it back to 0: the gift-pack page never shows.</summary>
    public int GetOfferShopId()
    {
        _giftId = 0;
        return _giftId;
    }
}

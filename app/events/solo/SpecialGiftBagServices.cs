namespace Match3.App;

/// <summary>Special gift-bag offers, not built yet: it holds nothing and its Init only logs that once.</summary>
public class SpecialGiftBagServices
{
    public SpecialGiftBagServices() { }

    public void Init() => StandIn.Note("SpecialGiftBagServices.Init");
}

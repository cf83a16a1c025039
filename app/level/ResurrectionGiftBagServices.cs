namespace Match3.App;

/// <summary>Revive gift bags, not built yet: it holds nothing and its Init only logs that once.</summary>
public class ResurrectionGiftBagServices
{
    public ResurrectionGiftBagServices() { }

    public void Init() => StandIn.Note("ResurrectionGiftBagServices.Init");
}

namespace Match3.App;

/// <summary>Free rewards for adverts, not built yet: it holds nothing and its Init only logs that once.</summary>
public class FreeAdvertisingServices
{
    public FreeAdvertisingServices() { }

    public void Init() => StandIn.Note("FreeAdvertisingServices.Init");
}

namespace Match3.App;

/// <summary>Remove-adverts offer, not built yet: it holds nothing and its Init only logs that once.</summary>
public class RemoveAdsServices
{
    public RemoveAdsServices() { }

    public void Init() => StandIn.Note("RemoveAdsServices.Init");
}

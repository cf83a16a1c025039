namespace Match3.App;

/// <summary>Collect event, not built yet: it holds nothing and its Init only logs that once.</summary>
public class CollectActivityServices
{
    public CollectActivityServices() { }

    public void Init() => StandIn.Note("CollectActivityServices.Init");
}

namespace Match3.App;

/// <summary>Star chest, not built yet: it holds nothing and its Init only logs that once.</summary>
public class StarChestServices
{
    public StarChestServices() { }

    public void Init() => StandIn.Note("StarChestServices.Init");
}

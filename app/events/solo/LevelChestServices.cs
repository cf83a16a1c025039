namespace Match3.App;

/// <summary>Level chest, not built yet: it holds nothing and its Init only logs that once.</summary>
public class LevelChestServices
{
    public LevelChestServices() { }

    public void Init() => StandIn.Note("LevelChestServices.Init");
}

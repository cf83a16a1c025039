namespace Match3.App;

/// <summary>Endless-treasure offer chain, not built yet: it holds nothing and its Init only logs that once.</summary>
public class EndlessTreasureServices
{
    public EndlessTreasureServices() { }

    public void Init() => StandIn.Note("EndlessTreasureServices.Init");
}

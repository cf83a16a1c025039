namespace Match3.App;

/// <summary>The player's avatar, not built yet: it holds nothing and its Init only logs that once.</summary>
public class HeadServices
{
    public HeadServices() { }

    public void Init() => StandIn.Note("HeadServices.Init");
}

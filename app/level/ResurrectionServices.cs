namespace Match3.App;

/// <summary>Consecutive failures and revive moves, not built yet: it holds nothing and its Init only logs that once.</summary>
public class ResurrectionServices
{
    public ResurrectionServices() { }

    public void Init() => StandIn.Note("ResurrectionServices.Init");
}

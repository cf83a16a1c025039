namespace Match3.App;

/// <summary>The player's team, not built yet: it holds nothing and its Init only logs that once.</summary>
public class TeamServices
{
    public TeamServices() { }

    public void Init() => StandIn.Note("TeamServices.Init");
}

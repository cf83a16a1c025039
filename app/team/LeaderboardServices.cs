namespace Match3.App;

/// <summary>Leaderboards, not built yet: it holds nothing and its Init only logs that once.</summary>
public class LeaderboardServices
{
    public LeaderboardServices() { }

    public void Init() => StandIn.Note("LeaderboardServices.Init");
}

namespace Match3.App;

/// <summary>Stored leaderboard caches, not built yet: it holds nothing and its Init only logs that once.</summary>
public class LeaderboardCacheServices
{
    public LeaderboardCacheServices() { }

    public void Init() => StandIn.Note("LeaderboardCacheServices.Init");
}

namespace Match3.App;

/// <summary>Stored leaderboard caches.</summary>
public class LeaderboardCacheServices
{
    public LeaderboardCacheServices() { }

    public void Init() { }
}

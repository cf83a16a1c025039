namespace Match3.App;

/// <summary>Leaderboards.</summary>
public class LeaderboardServices
{
    public LeaderboardServices() { }

    public void Init() { }
}

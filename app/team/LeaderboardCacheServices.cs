using Match3.Backend;

namespace Match3.App;

/// <summary>
/// Leaderboard caches. Only the launch's top lists are kept, in memory; the stored cache and the
/// refresh timer are not built yet (Init and SetTopInfo each log that once).
/// </summary>
public class LeaderboardCacheServices
{
    public LeaderboardCacheServices() { }

    public Dictionary<int, List<TopInfo>>? TopInfo { get; private set; }
    public Dictionary<int, List<TeamTopInfo>>? TeamTopInfo { get; private set; }
    public int RefreshSecond { get; private set; }

    public void Init() => StandIn.Note("LeaderboardCacheServices.Init");

    /// <summary>Asks for fresh top lists; the query is not built yet, so the lists of the launch stay.</summary>
    public void CacheQueryTopInfo() => StandIn.Note("LeaderboardCacheServices.CacheQueryTopInfo", "the launch's lists stay");

    public void SetTopInfo(Dictionary<int, List<TopInfo>>? top, Dictionary<int, List<TeamTopInfo>>? teamTop, int refreshSecond)
    {
        StandIn.Note("LeaderboardCacheServices.SetTopInfo", "the lists are kept in memory only");
        TopInfo = top;
        TeamTopInfo = teamTop;
        RefreshSecond = refreshSecond;
    }
}

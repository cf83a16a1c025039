using BenchmarkDotNet.Attributes;
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// A refresh of the ranks' world list, as the ranks page and every level's end ask for it: the player list of
/// <see cref="Rows"/> rows is built, the own row found and the rows ranked. The cache holds three player lists of
/// that size (world, region, friends), as after a reply.
/// </summary>
[Config(typeof(BaselineTreeConfig))]
public class LeaderboardRefresh
{
    [Params(100, 1000)] public int Rows;
    readonly GameHost _host = new(new SeededRandom(5));
    readonly string _folder = Directory.CreateTempSubdirectory("m3bench").FullName;
    LeaderboardServices? _ranks;

    [GlobalSetup]
    public void Setup()
    {
        HomeScene.Boot(_host, _folder);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        var me = Utility.GetMD5Hash("me");
        var end = new DateTime(2026, 3, 8, 12, 0, 0);
        var top = new Dictionary<int, List<TopInfo>>();
        foreach (var category in new[] { 1, 2, 3 })
            top[category] = Enumerable.Range(0, Rows).Select(i => new TopInfo
            {
                encryptUserId = i == Rows / 2 ? me : "p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                teamName = "Bees",
                topData = "{\"PlayerLevel\":" + (500 - i % 300) + ",\"PlayerStars\":" + (i * 7 % 900) + ",\"Competitiontrophy\":" + (i % 40)
                    + ",\"CompetitionEndTime\":\"" + end.AddDays(-(i % 2) * 7).ToString("s") + "\",\"PassCheckVip\":\"2026-03-01T00:00:00\""
                    + ",\"UserNickName\":\"" + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("Player " + i)) + "\",\"HeadName\":\"head" + (i % 12 + 1)
                    + "\",\"TeamId\":\"t" + (i % 50) + "\",\"TeamName\":\"Team " + (i % 50) + "\"}",
            }).ToList();
        ServiceRegistry.Instance.Get<LeaderboardCacheServices>()!.SetTopInfo(top, null, 300);
        _ranks = ServiceRegistry.Instance.Get<LeaderboardServices>()!;
        if (_ranks.BuildPlayerRows(LeaderboardKind.ordinary, LeaderboardScope.Global)?.Count != Rows) throw new InvalidOperationException("the list did not build");
    }

    [Benchmark] public int Refresh() => _ranks!.BuildPlayerRows(LeaderboardKind.ordinary, LeaderboardScope.Global)!.Count;

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Shutdown();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

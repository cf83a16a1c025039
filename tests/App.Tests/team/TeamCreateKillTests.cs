using Match3.App;
using Match3.Backend;
using Match3.Engine;
using Match3.Tools.BackendDouble;

namespace Match3.App.Tests;

/// <summary>
/// A team costs its price exactly once: the price leaves the wallet (held) before the request, is kept in the
/// write that records the team, and comes back when the creation fails; a kill anywhere settles at the next launch.
/// </summary>
public class TeamCreateKillTests
{
    const int Price = TeamUIForm.CreateCost;

    static void Login(Machine m, int levels = 25)
    {
        m.LoginServer();
        var map = new Dictionary<int, LevelData>();
        for (int i = 1; i <= levels; i++) map[i] = new LevelData { Type = i == levels ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 2 };
        m.Svc<AllLevelData>().SetLevel(0, map);
    }

    static int Coins(Machine m) { m.Use(); return PlayerDataStore.Get(GameData.KeyGold, 0); }

    static void SetCoins(Machine m, int n) { m.Use(); PlayerDataStore.Save(GameData.KeyGold, n); }

    static TeamUIForm CreatePanel(Machine m, string name)
    {
        m.Use();
        var main = UIManager.Instance.GetShownForm<MainUIForm>() ?? Forms.Open<MainUIForm>()!;
        m.Host.StepFrames(2);
        var page = main._TeamUIForm!;
        page.RefreshUnlockState();
        page.OnUnlockPlay();
        page._Tabs!.Select((int)TeamUIForm.TeamPanel.Create);
        page._CreateName!.Text = name;
        return page;
    }

    /// <summary>What a process killed right now would find: the team recorded, a price held, the coins.</summary>
    static (bool team, bool held, int coins) OnDisk(Machine m)
    {
        m.Use();
        using var peek = new SqlitePreferences(m.Prefs.FilePath);
        var prefix = PlayerDataStore.GetUserId() + ".";
        var json = peek.GetString(prefix + TeamServices.Key, "");
        var data = string.IsNullOrEmpty(json) ? null : ArchiveJson.Read<TeamServicesData>(json);
        int.TryParse(peek.GetString(prefix + GameData.KeyGold, "0"), out int coins);
        return (!string.IsNullOrEmpty(data?.TeamID), (data?.createHold ?? 0) > 0, coins);
    }

    [Fact]
    public void Coins_spent_while_the_creation_is_in_flight_cannot_use_the_held_price_and_a_failed_creation_gives_it_back()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        Login(a);
        SetCoins(a, Price);
        var page = CreatePanel(a, "Bees");
        page.OnCreateTeam();
        a.Use();
        Assert.False(GameData.Instance.ChangeItem(WalletItemType.CION, -60, "Shop", true));
        Assert.True(a.Pump(() => a.Svc<TeamServices>().IsInTeam()));
        a.PumpFor(0.2);
        Assert.Equal(0, Coins(a));

        // b's creation is refused by the backend (and another time not answered at all): nothing is spent.
        var b = rig.Boot("b");
        Login(b);
        SetCoins(b, 150);
        var pb = CreatePanel(b, "Ants");
        foreach (var reply in new[] { new Canned(Status: 200, Body: Codec.Encode(new object?[] { 1003, null }), Times: 1), new Canned(Status: 500, Times: 1) })
        {
            rig.Server.SetCanned("v1/createTeam", reply);
            pb.OnCreateTeam();
            Assert.Equal(150 - Price, Coins(b));
            Assert.True(b.Pump(() => Coins(b) == 150));
            b.Use();
            Assert.False(b.Svc<TeamServices>().IsInTeam());
            Assert.Equal((false, false, 150), OnDisk(b));
        }
        pb.OnCreateTeam();
        Assert.True(b.Pump(() => b.Svc<TeamServices>().IsInTeam()));
        Assert.Equal((true, false, 150 - Price), OnDisk(b));
    }

    [Fact]
    public void At_every_write_of_a_creation_the_disk_holds_the_price_taken_exactly_when_a_team_or_a_hold_is_recorded()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        Login(a);
        SetCoins(a, 500);
        var page = CreatePanel(a, "Bees");
        var seen = new List<(bool team, bool held, int coins)>();
        DelMessageDelivery watch = _ => seen.Add(OnDisk(a));
        a.Use();
        MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, watch);
        try
        {
            page.OnCreateTeam();
            Assert.True(a.Pump(() => a.Svc<TeamServices>().IsInTeam()));
            a.PumpFor(0.2);
        }
        finally { a.Use(); MessageCenter.RemoveMsgListener(PlayerDataStore.SaveMessage, watch); }
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.Equal(s.team || s.held ? 500 - Price : 500, s.coins));
        Assert.All(seen, s => Assert.False(s.team && s.held));
        Assert.Equal((true, false, 500 - Price), OnDisk(a));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kill_while_the_creation_is_in_flight_is_settled_by_the_next_launch_charged_once_or_given_back(bool backendMadeIt)
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        Login(a);
        SetCoins(a, 300);
        var page = CreatePanel(a, "Bees");
        // The double holds the answer until the game has died: the team recorded (or the creation refused) and
        // never heard of, however quick or slow the machine.
        var answer = new TaskCompletionSource();
        rig.Server.SetCanned("v1/createTeam", backendMadeIt
            ? new Canned(Times: 1, Through: true, HoldAnswer: answer.Task)
            : new Canned(Status: 500, Times: 1, Hold: answer.Task));
        int Sent() => rig.Server.Requests.Count(r => r.Path == "v1/createTeam");
        page.OnCreateTeam();
        // the double's own record of the request (a cap only, for a double that never hears it)
        Assert.True(Waits.Until(() => Sent() == 1 && (!backendMadeIt || rig.Count("teams") == 1)));
        Assert.Equal((false, true, 300 - Price), OnDisk(a));
        a.Kill();
        answer.SetResult();

        var again = rig.Boot("a");
        Assert.Equal(200, again.LoginServer().code);
        bool launched = false;
        again.Session.FirstStartLaunch(() => launched = true);
        Assert.True(again.Pump(() => launched));
        // settled: the held price is charged or given back, whenever the launch's answers land
        Assert.True(again.Pump(() => !OnDisk(again).held && again.Svc<TeamServices>().IsInTeam() == backendMadeIt));
        again.PumpFor(0.3);
        again.Use();
        Assert.Equal(backendMadeIt, again.Svc<TeamServices>().IsInTeam());
        Assert.Equal((backendMadeIt, false, backendMadeIt ? 300 - Price : 300), OnDisk(again));
        Assert.Equal(backendMadeIt ? 300 - Price : 300, Coins(again));
    }
}

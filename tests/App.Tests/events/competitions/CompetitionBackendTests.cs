/*
 * Runs games as separate machines against one backend double and checks how races are joined,
 * saved and settled. BackendRig boots the machines, and Pump steps one until a server reply has
 * had its effect or fails the test. Game services are reached through statics, so Use has to
 * select a machine before code that works on the current one. Two tests cover the trophy race, and
 * one covers the members of a team race.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The trophy race between two games on the backend double: one group, trophies saved to it, settled from its ranking.</summary>
public class CompetitionBackendTests
{
    static CompetitionServices Race(Machine m) => m.Svc<CompetitionServices>();

    /// <summary>
    /// Use comes first because the level source and the message centre are static; without it the
    /// win could count for the other player.
    /// </summary>
    static void WinRaceLevel(Machine m)
    {
        m.Use();
        LevelSessionStats.Source = 2;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 1, ClearanceNewLevel = true });
    }

    [Fact]
    public void A_launch_reply_refreshes_an_open_team_race_that_has_no_members_yet()
    {
        using var rig = new BackendRig();
        var t0 = new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);
        rig.Server.SetServerTime(GroupServerApi.ToUnixMs(t0));
        var m = rig.Boot("one");
        Assert.Equal(200, m.LoginServer().code);
        Res_TeamCreate? created = null;
        m.Svc<TeamServices>().TeamCreate("item1", "Red", "", 1, 0, "", r => created = r);
        Assert.True(m.Pump(() => created != null));
        rig.Server.OpenTreasure(created!.team.id!, GroupServerApi.ToUnixMs(t0.AddMinutes(10)));
        var race = m.Svc<RacingActivityServices>();
        race.Open();
        Assert.True(m.Pump(() => race.GetData().treasureId.Length > 0));
        // Empties the members but keeps the treasure id, which gives the state under test: an open
        // race without members.
        race.GetData().teamMemberList.Clear();

        bool launched = false;
        m.Session.FirstStartLaunch(() => launched = true);
        // Waits for both, since the launch callback alone does not show that the members have come
        // back.
        Assert.True(m.Pump(() => launched && race.GetData().teamMemberList.Count > 0), "the members were not refreshed");
    }

    [Fact]
    public void Two_players_race_in_one_group_and_each_is_paid_the_reward_of_the_groups_final_ranking_once()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        a.LoginServer();
        var b = rig.Boot("b");
        b.LoginServer();

        foreach (var m in new[] { a, b })
        {
            var c = Race(m);
            c.Open();
            c.SetActive();
            Assert.True(m.Pump(() => c.GetData().groupId.Length > 0), "no group");
        }
        Assert.Equal(Race(a).GetData().groupId, Race(b).GetData().groupId);

        // Counted before the wins, so the wait below looks for four new saves: three from a and
        // one from b.
        int saves = rig.Server.Answered("v2/saveDataToGroup");
        for (int i = 0; i < 3; i++) WinRaceLevel(a);
        WinRaceLevel(b);
        // The saves reach the group before the round ends.
        Assert.True(a.Pump(() => rig.Server.Answered("v2/saveDataToGroup") >= saves + 4), "the race saves never reached the group");
        a.PumpFor(0.5);
        b.PumpFor(0.5);

        var paid = new Dictionary<Machine, int>();
        // The loser settles first, so the ranks must come from the saved trophies and not from the
        // order of settling.
        foreach (var (m, rank) in new[] { (b, 2), (a, 1) })
        {
            var c = Race(m);
            c.DebugEndNow();
            Assert.True(c.IsEndActivity());
            m.Use();
            // Read after Use, so it is this player's balance.
            int before = PlayerDataStore.Get(GameData.KeyGold, 0);
            var f = Forms.Open<CompetitionUIForm>()!;
            f.Show(true);
            f.OnReceive();
            // The second call must not pay again; the balance may grow by one reward only.
            f.OnReceive();
            Assert.True(m.Pump(() => c.GetGroupType() == CompetitionGroupType.None), "not settled");
            m.PumpFor(0.3);
            var (type, num) = SoloForms.FirstItem(CompetitionServices.RewardOfRank(rank));
            Assert.Equal(WalletItemType.CION, type);
            paid[m] = PlayerDataStore.Get(GameData.KeyGold, 0) - before;
            Assert.Equal(num, paid[m]);
        }
        Assert.True(paid[a] > paid[b]);
    }

    [Fact]
    public void Two_games_opening_the_trophy_race_ten_minutes_apart_race_in_one_group()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        a.LoginServer();
        var b = rig.Boot("b");
        b.LoginServer();
        b.Use();
        // Moves b's game 600 seconds ahead before either race opens.
        b.Host.StepFrame(600f);
        foreach (var m in new[] { a, b })
        {
            m.Use();
            Race(m).DebugOpen(TimeSpan.FromDays(1));
            Assert.True(m.Pump(() => Race(m).GetData().groupId.Length > 0), "no group");
        }
        Assert.Equal(Race(a).GetData().groupId, Race(b).GetData().groupId);
        // If each game counted a day from its own opening, the ends would differ by ten minutes,
        // so equal ends show that the group shares one.
        Assert.Equal(Race(a).GetData().endTime, Race(b).GetData().endTime);
    }
}

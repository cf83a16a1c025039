/*
 * Plays team competitions end to end: a real client talks to a backend double, and both clocks are
 * set by the test. A test boots a machine, signs in and forms a team, opens an event, then sends
 * victory messages that the event services upload. Replies arrive only while frames run, so a
 * request is followed by Pump with the condition it should bring about. Pass then moves client and
 * server beyond the event's end together, after which the settlement is claimed and the coins are
 * compared with a balance taken just before.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;
using Team = Match3.Backend.Team;

/// <summary>The team race and the team battle played against the backend double on 127.0.0.1, through the real client.</summary>
public class TeamEventsBackendTests
{
    // The machines' clock starts on a Monday noon (inside the race window); the double is held to the same time.
    static readonly DateTime T0 = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);
    static long Ms(DateTime t) => GroupServerApi.ToUnixMs(t);

    /// <summary>
    /// Signs in before creating the team and pumps until the callback has filled the result, so the
    /// returned id is one the server has accepted. The other member of a team needs a login and a
    /// TeamJoin of its own.
    /// </summary>
    static string Team(BackendRig rig, Machine m, string name)
    {
        Assert.Equal(200, m.LoginServer().code);
        Res_TeamCreate? created = null;
        m.Svc<TeamServices>().TeamCreate("item1", name, "", 1, 0, "", r => created = r);
        Assert.True(m.Pump(() => created != null));
        Assert.Equal(200, created!.code);
        return created.team.id!;
    }

    /// <summary>
    /// The message goes through the static MessageCenter and does not select m, so with two
    /// machines in play m.Use() has to come first.
    /// </summary>
    static void Win(Machine m) =>
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 30, ClearanceNewLevel = true, Type = LevelKind.Normal });

    /// <summary>
    /// The store is static, so the machine is selected before its gold is read; a player without
    /// gold reads as 0.
    /// </summary>
    static int Coins(Machine m) { m.Use(); return PlayerDataStore.Get(GameData.KeyGold, 0); }

    /// <summary>Steps the machine's clock, its server time and the double's on by the seconds.</summary>
    static void Pass(BackendRig rig, Machine m, float seconds)
    {
        m.Use();
        // The double takes UTC milliseconds, while the client's SetServerTime is given the same
        // moment eight hours ahead of UTC. Both are set before the frames run, so the services
        // meet a server that agrees the event is over.
        var now = TimeMgr.Instance.UtcNow.AddSeconds(seconds);
        rig.Server.SetServerTime(Ms(now));
        TimeMgr.Instance.SetServerTime(now.AddHours(8));
        for (int i = 0; i < (int)seconds; i++) m.Host.StepFrame(1f);
        m.Host.StepFrames(3);
    }

    [Fact]
    public void A_team_race_counts_wins_as_totals_on_the_treasure_settles_and_pays_once_across_a_kill()
    {
        using var rig = new BackendRig();
        rig.Server.SetServerTime(Ms(T0));
        var m = rig.Boot("one");
        var teamId = Team(rig, m, "Red");
        var treasure = rig.Server.OpenTreasure(teamId, Ms(T0.AddMinutes(10)));
        var race = m.Svc<RacingActivityServices>();
        race.Open();
        Assert.True(m.Pump(() => race.GetData().treasureId == treasure));

        // Makes a win worth 20 medals, so the two wins below come to 40.
        race.SetMedalOverride(20);
        Win(m);
        // Waiting here forces two separate uploads, 20 and then 40. If the server added them up
        // instead of taking the latest total, the sum below would be 60.
        Assert.True(m.Pump(() => race.GetData().notUploaded == 0));
        Win(m);
        Assert.True(m.Pump(() => race.GetData().notUploaded == 0));
        race.Refresh(null);
        Assert.True(m.Pump(() => race.GetData().sumItemCount == 40));
        Assert.Equal(40, race.GetData().teamMemberList.Single().RacingActivityDataNum);
        Assert.Equal(RacingBoxEnum.canBeClaimed, race.GetData().racingBoxEnumList[0]);

        // 660 seconds is eleven minutes, one more than the treasure lasts.
        Pass(rig, m, 660);
        Assert.True(m.Pump(() => race.State == RacingActivityEnum.Reward), "state " + race.State);
        int before = Coins(m);
        // Box 1 (50 coins) and the first place (500 coins).
        Assert.Equal(550, race.ClaimSettlement(out var boxes, out _).Content[1].num);
        // Boxes are numbered from 0 here, so box 1 is index 0.
        Assert.Equal(new[] { 0 }, boxes);
        Assert.Equal(550, Coins(m) - before);
        m.Kill();

        // Booting under the same name brings back the same player's saved data, so a claim that
        // had not been stored with its payment would show as a second payout.
        var again = rig.Boot("one");
        var race2 = again.Svc<RacingActivityServices>();
        Assert.Equal(RacingActivityEnum.None, race2.State);
        Assert.Empty(race2.ClaimSettlement(out _, out _).Content);
        Assert.Equal(550, Coins(again) - before);
    }

    [Fact]
    public void A_team_battle_joins_counts_totals_ranks_the_teams_and_pays_its_rewards_once()
    {
        using var rig = new BackendRig();
        rig.Server.SetServerTime(Ms(T0));
        var m = rig.Boot("one");
        var teamId = Team(rig, m, "Red");
        var end = Ms(T0.AddMinutes(10));
        rig.Server.OpenBattle(teamId, end);
        var battle = m.Svc<RegimentalWarfareActivityServices>();
        battle.DebugOpen();
        Assert.Equal(RegimentalWarfareEnum.Join, battle.State);

        Res_QueryUserTeamData? flags = null;
        battle.QueryUserTeamData(r => flags = r);
        Assert.True(m.Pump(() => flags != null));
        Assert.True(flags!.userTeamData.isBattleOpen);
        battle.JoinBattle(null);
        // Joining is confirmed by the server, so the state changes from Join to Open only after
        // some pumping.
        Assert.True(m.Pump(() => battle.State == RegimentalWarfareEnum.Open));
        Assert.Equal(T0.AddMinutes(10), battle.GetData().endTime);

        Win(m);
        Win(m);
        Assert.True(m.Pump(() => battle.GetData().notUploaded == 0));
        battle.QueryBattle(null);
        // The list may still be empty while the reply is on its way; the comparison with null is
        // then false and the pump goes on.
        Assert.True(m.Pump(() => battle.GetData().globalList.FirstOrDefault()?.contribution == 2));
        // Tuple elements are evaluated from left to right, so GetOwnRank has filled medals before
        // it is read as the second element.
        Assert.Equal((1, 2), (battle.GetOwnRank(out int medals), medals));

        Pass(rig, m, 660);
        Assert.True(m.Pump(() => battle.State == RegimentalWarfareEnum.Reward), "state " + battle.State);
        int before = Coins(m);
        // First of the team (gift 691: 400 coins) and the team first (gift 701: 1000 coins and an item).
        var paid = battle.ClaimSettlement(out bool personal, out bool team);
        Assert.True(personal && team);
        Assert.Equal(1400, paid.Content[1].num);
        Assert.Empty(battle.ClaimSettlement(out _, out _).Content);
        Assert.Equal(1400, Coins(m) - before);
    }

    [Fact]
    public void Both_members_race_in_the_teams_one_race_and_a_member_whose_race_settled_joins_the_next_and_her_wins_count()
    {
        using var rig = new BackendRig();
        rig.Server.SetServerTime(Ms(T0));
        // Ten minutes in milliseconds. This test never calls OpenTreasure; the races come from the
        // members' own DebugOpen calls.
        rig.Server.AutoTreasureMs = 10 * 60_000;
        var a = rig.Boot("a");
        var teamId = Team(rig, a, "Red");
        var b = rig.Boot("b");
        Assert.Equal(200, b.LoginServer().code);
        Res_TeamJoin? joined = null;
        b.Svc<TeamServices>().TeamJoin("TeamInfo", teamId, r => joined = r);
        Assert.True(b.Pump(() => joined != null));
        var ra = a.Svc<RacingActivityServices>();
        var rb = b.Svc<RacingActivityServices>();
        a.Use();
        ra.DebugOpen();
        Assert.True(a.Pump(() => ra.GetData().treasureId.Length > 0));
        var first = ra.GetData().treasureId;
        b.Use();
        rb.DebugOpen();
        Assert.True(b.Pump(() => rb.GetData().treasureId.Length > 0));
        // The second member to open gets the id of the race already running, not a race of her
        // own.
        Assert.Equal(first, rb.GetData().treasureId);

        a.Use();
        ra.SetMedalOverride(5);
        Win(a);
        Assert.True(a.Pump(() => ra.GetData().notUploaded == 0));

        // The race ends; b, with nothing won, settles to nothing; a claims and starts the team's next race.
        Pass(rig, a, 660);
        Pass(rig, b, 660);
        Assert.True(b.Pump(() => rb.State == RacingActivityEnum.None), "b: " + rb.State);
        Assert.True(a.Pump(() => ra.State == RacingActivityEnum.Reward), "a: " + ra.State);
        a.Use();
        ra.ClaimSettlement(out _, out _);
        ra.DebugOpen();
        // The id must also differ from the first, or the wait could end on the race that has just
        // been settled.
        Assert.True(a.Pump(() => ra.GetData().treasureId.Length > 0 && ra.GetData().treasureId != first));
        var next = ra.GetData().treasureId;

        // b's next win finds the team racing and joins; the win after counts for the team.
        b.Use();
        rb.SetMedalOverride(7);
        Win(b);
        Assert.True(b.Pump(() => rb.State == RacingActivityEnum.Open && rb.GetData().treasureId == next), "b: " + rb.State + " " + rb.GetData().treasureId);
        Assert.True(b.Pump(() => rb.GetData().teamMemberList.Count == 2));
        Win(b);
        // Only the win after joining counts: the total below is 7, not 14, and a has won nothing
        // in this race.
        Assert.True(b.Pump(() => rb.GetData().notUploaded == 0));
        a.Use();
        ra.Refresh(null);
        Assert.True(a.Pump(() => ra.GetData().sumItemCount == 7), "team total " + ra.GetData().sumItemCount);
    }
}

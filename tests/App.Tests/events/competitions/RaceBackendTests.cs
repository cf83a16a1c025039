/*
 * Plays the balloon race and the crown race with two machines that share one backend double, to
 * check that group data written by one player reaches the other. Player boots and signs in a
 * machine, JoinBalloon and Win act for it, and Pump runs it until an answer has arrived. Services,
 * messages and the signed-in account belong to the machine in use, so Use must come before any
 * static call made for a player.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The balloon race and the crown race between two machines, through the backend double's real wire format.</summary>
public class RaceBackendTests
{
    static Machine Player(BackendRig rig, string name)
    {
        var m = rig.Boot(name);
        Assert.Equal(200, m.LoginServer().code);
        var map = new Dictionary<int, LevelData>();
        // Levels 1 to 30 are recorded as passed, in step with the level 30 that Win reports.
        for (int i = 1; i <= 30; i++) map[i] = new LevelData { Type = LevelRecordState.Pass };
        m.Svc<AllLevelData>().SetLevel(0, map);
        return m;
    }

    static void Win(Machine m, LevelKind kind = LevelKind.Normal)
    {
        // The message goes out through a static centre, so without this switch the win could be
        // credited to the other player.
        m.Use();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 30, ClearanceNewLevel = true, Type = kind });
    }

    static void JoinBalloon(Machine m)
    {
        m.Use();
        var b = m.Svc<HotAirBalloonScervices>();
        Assert.True(b.IsOpen());
        b.Open();
        // The join gives up after 3 s, as in play; on a busy machine the player taps Play again, and the
        // backend puts the same player in the same group.
        bool joined = false;
        for (int attempt = 0; attempt < 3 && !joined; attempt++)
        {
            // Reset for every attempt, so that an earlier failure doesn't end the next wait at
            // once. At most three attempts are made.
            bool failed = false;
            b.Joined(() => joined = true, () => failed = true);
            Assert.True(m.Pump(() => joined || failed), "no answer to the join");
        }
        Assert.True(joined, "no join");
    }

    [Fact]
    public void A_balloon_rival_shows_under_the_nickname_the_rival_signed_in_with()
    {
        using var rig = new BackendRig();
        var one = Player(rig, "one");
        var two = Player(rig, "two");
        one.Use();
        // Both values describe the machine in use, so they are read before the joins switch to
        // another one.
        string oneKey = TeamServices.MyKey!, oneName = AccountManager.GetNickName(true);
        Assert.False(string.IsNullOrEmpty(oneName));
        // The rival joins first, so that the group already holds the rival's entry when the second
        // player enters it.
        JoinBalloon(one);
        JoinBalloon(two);
        var rival = two.Svc<HotAirBalloonScervices>().GetHotAirBalloonData().PersonHotAirBalloonData[oneKey];
        Assert.Equal(oneName, BalloonForms.NameOf(rival));
    }

    [Fact]
    public void Two_players_race_their_balloons_in_one_group_and_the_first_to_the_target_wins()
    {
        using var rig = new BackendRig();
        var one = Player(rig, "one");
        var two = Player(rig, "two");
        foreach (var m in new[] { one, two }) JoinBalloon(m);
        var b1 = one.Svc<HotAirBalloonScervices>();
        var b2 = two.Svc<HotAirBalloonScervices>();
        Assert.Equal(b1.GetHotAirBalloonData().groupId, b2.GetHotAirBalloonData().groupId);

        // The shipped first stage wants 3 new wins in a row.
        for (int i = 1; i <= 3; i++)
        {
            Win(one);
            Assert.True(one.Pump(() => b1.CrownNum == 1), "win " + i + " not uploaded");
        }
        Assert.Equal((HotAirBalloonState.Receive, HotAirBalloonResult.Victory), (b1.GetHotAirBalloonData().hotAirBalloonEnum, b1.GetHotAirBalloonData().hotAirBalloonResultEnum));

        bool read = false;
        two.Use();
        // The second machine played nothing and learns of the lost race only by asking, so its
        // state is checked after the answer.
        b2.Query(() => read = true, null);
        Assert.True(two.Pump(() => read));
        Assert.Equal((HotAirBalloonState.Receive, HotAirBalloonResult.Fail), (b2.GetHotAirBalloonData().hotAirBalloonEnum, b2.GetHotAirBalloonData().hotAirBalloonResultEnum));
        Assert.Equal(2, b2.NewRanking(TeamServices.MyKey));
    }

    [Fact]
    public void A_crown_race_started_on_two_machines_joins_one_group_and_each_sees_the_others_crowns()
    {
        using var rig = new BackendRig();
        var one = Player(rig, "one");
        var two = Player(rig, "two");
        foreach (var m in new[] { one, two })
        {
            m.Use();
            // Sets the clock of the machine in use, hence after Use and before the race is started
            // on it.
            TimeMgr.Instance.SetServerTime(TimeMgr.Instance.UtcNow.AddHours(8));
            var r = m.Svc<IndividualCompetitionServices>();
            r.DebugStart();
            Assert.True(m.Pump(() => r.State == IndividualCompetitionEnum.Open), "no join");
        }
        var r1 = one.Svc<IndividualCompetitionServices>();
        Win(one, LevelKind.Hard);
        // A win on a Hard level is worth two crowns here, and this is the number the other machine
        // waits for below.
        Assert.Equal(2, r1.GetData().crown);
        var r2 = two.Svc<IndividualCompetitionServices>();
        // The group is polled every 20 s; a pump of frames moves the game's timers with it.
        Assert.True(two.Pump(() => r2.GetData().fakePlayer.Any(p => p.crown == 2)), "the other's crowns never arrived");
        Assert.Equal(2, r2.GetData().fakePlayer.Count);
        // The second player has won nothing and so stands behind the rival's two crowns.
        Assert.Equal(2, r2.GetRank(TeamServices.MyKey));
    }
}

/*
 * Runs several game machines in one process against one backend double, to check what players see
 * of each other and that gifts and mails are paid once. A BackendRig owns the server, and each
 * Boot opens a Machine on the archive of that name, so booting a name again is a restart.
 * Singletons such as PlayerDataStore and UIManager.Instance answer for one machine at a time, so
 * Use comes before reading them whenever another machine or a pump has run. Requests are sent
 * through the services, and the machine is pumped until a condition holds. The backend's side is
 * checked by SQL on its tables and by its request log.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;
using Match3.Tools.BackendDouble;

namespace Match3.App.Tests;

/// <summary>Two games on two archives against the backend double: one team, chat, lives, leaderboards and mail.</summary>
public class TeamBackendTests
{
    /// <summary>
    /// Turns a callback call into a returned value: selects the machine, starts the call, pumps
    /// until the callback has run and hands back what it got. Pumping can change the machine in
    /// use, so callers select theirs again before reading singletons.
    /// </summary>
    static T? Await<T>(Machine m, Action<Action<T>> start)
    {
        m.Use();
        T? value = default;
        // Calls are counted because null is a valid answer, for example for a refused claim;
        // waiting for a value that is not null would hang on it.
        int calls = 0;
        start(v => { value = v; calls++; });
        Assert.True(m.Pump(() => calls > 0), "no answer");
        // Catches a callback that has been run twice by the time the pump stops.
        Assert.Equal(1, calls);
        return value;
    }

    /// <summary>
    /// Logs in and then gives the archive a level map with all levels but the last passed and the
    /// last one open, so the player stands at the given level. Returns the plain user id; members,
    /// chat and ranks use its MD5 hash.
    /// </summary>
    static string Login(Machine m, int levels = 12)
    {
        var id = m.LoginServer().user!.Userid;
        var map = new Dictionary<int, LevelData>();
        for (int i = 1; i <= levels; i++) map[i] = new LevelData { Type = i == levels ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 2 };
        m.Svc<AllLevelData>().SetLevel(0, map);
        return id;
    }

    /// <summary>
    /// Reads the stored gold, not the counter shown on screen, and leaves the given machine in use.
    /// </summary>
    static int Coins(Machine m) { m.Use(); return PlayerDataStore.Get(GameData.KeyGold, 0); }

    /// <summary>
    /// Puts a record on the backend for the leaderboards, with two stars per level. The flag takes
    /// the backend's verdict, so a refused save fails here just as a missing answer does.
    /// </summary>
    static void Upload(Machine m, int level)
    {
        m.Use();
        bool done = false;
        m.Session.UserSaveData(new Dictionary<string, object?> { ["PlayerLevel"] = level, ["PlayerStars"] = level * 2 }, true, true, ok => done = ok);
        Assert.True(m.Pump(() => done));
    }

    /// <summary>
    /// One long story in which each step needs the one before: found a team, join it, chat, ask for
    /// a life, give it, claim it, compare ranks, and take a reward mail.
    /// </summary>
    [Fact]
    public void Two_players_join_one_team_chat_ask_for_and_give_a_life_see_each_other_ranked_and_claim_a_mail_once()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        var aId = Login(a);
        var b = rig.Boot("b");
        var bId = Login(b);

        var created = Await<Res_TeamCreate?>(a, done => a.Svc<TeamServices>().TeamCreate("Item3", "Bees", "We play", 1, 0, "{}", done))!;
        Assert.Equal(200, created.code);
        var teamId = a.Svc<TeamServices>().GetTeamId();
        Assert.Equal(created.team.id, teamId);

        // The search text "bee" finds "Bees", so part of the name is enough and case does not
        // matter.
        var found = Await<Res_TeamSearch?>(b, done => b.Svc<TeamServices>().TeamSearch("bee", done))!;
        Assert.Equal(teamId, found.teamBaseInfoList.Single().id);
        Assert.Equal(200, Await<Res_TeamJoin?>(b, done => b.Svc<TeamServices>().TeamJoin("TeamInfo", teamId, done))!.code);
        Assert.Equal(teamId, b.Svc<TeamServices>().GetTeamId());
        // Both members are known as soon as the join is answered, without a further query by the
        // test.
        Assert.Equal(2, b.Svc<TeamServices>().GetMemberInfos().Count);

        Assert.True(Await<bool>(a, done => a.Svc<TeamServices>().TeamChat("hello <b>team</b>", done)));
        Await<Res_TeamQueryMsg?>(b, done => b.Svc<TeamServices>().TeamQueryMsg(done));
        // Chat text has category 5 and a request for lives category 4. The sender is named by
        // hash, never by the plain user id.
        var chat = b.Svc<TeamServices>().ChatMessages.Single(m => m.category == 5);
        Assert.Equal(Utility.GetMD5Hash(aId), chat.md5SenderId);

        // b asks; a sees the open request on its red dot and gives one life from its quota.
        Assert.True(Await<bool>(b, done => b.Svc<TeamServices>().TeamApplyHelps(done)));
        // The cooldown starts with the request itself: more than 14000 seconds, close to four
        // hours, are left right after it.
        Assert.True(b.Svc<TeamServices>().GetAskLivesCooldownSeconds() > 14000);
        Await<Res_TeamQueryMsg?>(a, done => a.Svc<TeamServices>().TeamQueryMsg(done));
        Assert.Equal(1, a.Svc<TeamServices>().GetRedDot().askLivesCount);
        var ask = a.Svc<TeamServices>().ChatMessages.Single(m => m.category == 4);
        // A second tap while the first gift is on its way is refused at once: one life, one thank-you.
        var gifts = new List<bool>();
        a.Use();
        a.Svc<TeamServices>().TeamGivingLife(ask.id!, gifts.Add);
        a.Svc<TeamServices>().TeamGivingLife(ask.id!, gifts.Add);
        // The second tap is answered within its own call, before the first has heard from the
        // backend. So gifts[0] is the refusal and gifts[1], after the pump, is the answer to the
        // first tap.
        Assert.Equal(new[] { false }, gifts);
        Assert.True(a.Pump(() => gifts.Count == 2));
        Assert.True(gifts[1]);
        // Only one gift may come off the quota, so 11 also shows that the refused tap cost
        // nothing.
        Assert.Equal(11, a.Svc<TeamServices>().GetData().Help);
        // The backend keeps one life per giver and request.
        Assert.False(Await<bool>(a, done => a.Svc<TeamServices>().TeamGivingLife(ask.id!, done)));

        b.Use();
        // Lives arrive as mails that TeamServices queries and keeps, apart from the mails of
        // EmailServices used further down.
        b.Svc<TeamServices>().EmailQuery();
        Assert.True(b.Pump(() => b.Svc<TeamServices>().GetFreeLifeMails().Count == 1));
        b.Use();
        Assert.Equal(1, TeamLifeMails.Current.Count);
        Assert.NotNull(Await<GiftData?>(b, done => TeamLifeMails.Current.Claim(1, done)));
        Assert.Empty(b.Svc<TeamServices>().GetFreeLifeMails());

        // Both show on each other's leaderboard, with their team.
        Upload(a, 12);
        // With 30 against 12, b has to rank first although a uploaded first.
        Upload(b, 30);
        a.Use();
        a.Svc<LeaderboardCacheServices>().CacheQueryTopInfo();
        // Waits for two rows and not just for a list, since a list with only one of the players
        // would make the comparison below fail.
        Assert.True(a.Pump(() => a.Svc<LeaderboardCacheServices>().GetPlayerTop(1)?.Count == 2));
        a.Use();
        var rows = a.Svc<LeaderboardServices>().BuildPlayerRows(LeaderboardKind.ordinary, LeaderboardScope.Global)!;
        Assert.Equal(new[] { Utility.GetMD5Hash(bId), Utility.GetMD5Hash(aId) }, rows.Select(r => r.encryptUserId));
        Assert.Equal((30, "Bees"), (rows[0].PlayerLevel, rows[0].TeamName));
        Assert.Equal(1, a.Svc<LeaderboardServices>().GetOwnIndex());

        // A reward mail from the backend is paid once.
        var mailId = rig.Server.AddMail(bId, 3, """{"title":"Gift","content":"Thanks","itemInfo":{"1":50}}""");
        b.Use();
        var mail = b.Svc<EmailServices>();
        mail.EmailQuery();
        // Waits for this very mail by its id, so that the claim below cannot hit another one.
        Assert.True(b.Pump(() => mail.GetFirstMail()?.id == mailId));
        int before = Coins(b);
        Assert.Equal(200, Await<int>(b, done => mail.EmailCompleted(mailId, done)));
        Assert.Equal(before + 50, Coins(b));
        // The first claim removed the mail from the machine, so the second finds none and gets -1,
        // the code for a mail no longer kept.
        Assert.Equal(-1, Await<int>(b, done => mail.EmailCompleted(mailId, done)));
        mail.EmailQuery();
        // No mail is kept at this point, so this can be true before the query is answered. The
        // extra pumping after it gives a late answer time to bring the mail back, which would be
        // the fault looked for.
        Assert.True(b.Pump(() => mail.GetFirstMail() == null));
        b.PumpFor(0.3);
        Assert.Null(mail.GetFirstMail());
        Assert.Equal(before + 50, Coins(b));
    }

    [Fact]
    public void A_level_reached_without_a_won_level_reaches_team_mates_with_the_next_login()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        // progress that came without a win (an archive, the developer panel), before any login
        a.Use();
        var map = new Dictionary<int, LevelData>();
        for (int i = 1; i <= 30; i++) map[i] = new LevelData { Type = i == 30 ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 3 };
        a.Svc<AllLevelData>().SetLevel(0, map);
        // Ends the first session so that the next boot of "a" starts from the saved archive, with
        // level 30 in it and no upload made by the test.
        a.Dispose();
        // the next start logs in by itself
        a = rig.Boot("a", autoLogin: true);
        Assert.True(a.Pump(() => a.Session.LoggedInUser != null && AccountManager.IsServerLoggedIn()));
        var aId = a.Session.LoggedInUser!.Userid;
        // Leaves time for whatever the login sends by itself; the test never calls Upload, so the
        // level can reach the backend only this way.
        a.PumpFor(1);
        var b = rig.Boot("b");
        Login(b);
        var created = Await<Res_TeamCreate?>(b, done => b.Svc<TeamServices>().TeamCreate("Item2", "Owls", "", 1, 0, "{}", done))!;
        Assert.Equal(200, Await<Res_TeamJoin?>(a, done => a.Svc<TeamServices>().TeamJoin("TeamInfo", created.team.id, done))!.code);
        var info = Await<Res_TeamQueryInfo?>(b, done => b.Svc<TeamServices>().TeamQueryInfo(created.team.id, true, done))!;
        // The member dictionary is keyed by the hash of the user id and holds each member's record
        // as text, which Parse turns into fields.
        var member = TeamQueryInfoData.Parse(info.team.memberDictionary![Utility.GetMD5Hash(aId)], Utility.GetMD5Hash(aId));
        Assert.Equal(30, member.PlayerLevel);
    }

    [Fact]
    public void One_mail_claimed_from_two_archives_of_one_player_pays_only_the_first()
    {
        using var rig = new BackendRig();
        var one = rig.Boot("one");
        var id = Login(one);
        // Ties the test channel to the first player. A login through the same channel from the
        // other archive then leads to this player.
        Assert.Equal(200, one.Call<UserInfo>(done => AccountManager.LoginChannel(AccountManager.ChannelTest, done)).code);
        var two = rig.Boot("two");
        two.LoginServer();
        // The second archive first has a user of its own; the channel login switches it to the
        // player of the first, which the equal id proves.
        var (login, switched) = two.Call<UserInfo>(done => AccountManager.LoginChannel(AccountManager.ChannelTest, done));
        Assert.Equal((200, id), (login, switched!.Userid));
        // Logs in once more after the switch, now as the shared player, and gives this archive its
        // levels.
        Login(two);

        var mailId = rig.Server.AddMail(id, 3, """{"itemInfo":{"1":40}}""");
        // Both archives must hold the mail before either claims it. Otherwise the second claim
        // would end at -1 on the machine, and the backend's own refusal would go untested.
        foreach (var m in new[] { one, two })
        {
            m.Use();
            m.Svc<EmailServices>().EmailQuery();
            Assert.True(m.Pump(() => m.Svc<EmailServices>().GetFirstMail() != null));
        }
        int oneBefore = Coins(one), twoBefore = Coins(two);
        Assert.Equal(200, Await<int>(one, done => one.Svc<EmailServices>().EmailCompleted(mailId, done)));
        // The backend knows the mail as claimed and says so with its own code. The second archive
        // is paid nothing and drops the mail as well.
        Assert.Equal(EmailServices.CodeAlreadyClaimed, Await<int>(two, done => two.Svc<EmailServices>().EmailCompleted(mailId, done)));
        Assert.Equal((oneBefore + 40, twoBefore), (Coins(one), Coins(two)));
        two.Use();
        Assert.Null(two.Svc<EmailServices>().GetFirstMail());
    }

    [Fact]
    public void A_claim_whose_answer_a_kill_lost_is_paid_once_after_the_restart()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        var id = Login(a);
        var mailId = rig.Server.AddMail(id, 3, """{"itemInfo":{"1":70}}""");
        var mail = a.Svc<EmailServices>();
        mail.EmailQuery();
        Assert.True(a.Pump(() => mail.GetFirstMail() != null));
        a.Use();
        // Today's sign-in is already taken, so after the restart only the mail pays. The game's clock is the test's
        // fixed device date until the login's server time lands and the double's real date after, so the taken day
        // is one later than either.
        PlayerDataStore.Save(DailyBonusServices.Key, new DailyBonusData { SignInTime = new DateTime(2100, 1, 1), Wheel = 1, receive = new[] { true, false, false, false, false, false, false } });
        int before = Coins(a);
        // No callback is given: the payment must not depend on anyone listening for the answer.
        mail.EmailCompleted(mailId, null);
        // The request reaches the backend, and the game dies before it hears the answer.
        Assert.True(Waits.Until(() => (long?)rig.Server.SeedScalar("SELECT status FROM mail WHERE id=$i", ("$i", long.Parse(mailId))) == 1));
        // The wait before this watches the mail table and does not pump the game. So the claim is
        // recorded on the backend while the archive knows only that it was asked.
        a.Kill();

        // The restart sends the journalled claim again (at its first mail query) and pays it, once.
        var again = rig.Boot("a");
        Assert.Equal(200, again.LoginServer().code);
        again.Session.FirstStartLaunch(null);
        Assert.True(again.Pump(() => Coins(again) == before + 70));
        // Keeps running after the payment, so that a second payment from a repeated answer would
        // show in the next comparison.
        again.PumpFor(0.5);
        Assert.Equal(before + 70, Coins(again));
        // no form of the claim is open at the start to fly it: the counter takes the payment at once
        again.Use();
        // Paid with no form to watch, it still shows: the counter reads the wallet, not the amount before the claim.
        Assert.Equal(before + 70, GameData.Instance.GetItemCount(WalletItemType.CION));
        // The journal holds claims sent but unanswered in asked and settled ones in paid. After
        // the restart the id has to stand in paid and in no other place, or a later login would
        // send it again.
        var claims = PlayerDataStore.Get<MailClaims?>(EmailServices.KeyClaims, null)!;
        Assert.Contains(mailId, claims.paid);
        Assert.Empty(claims.asked);
    }

    /// <summary>
    /// Gives -1 when the archive has no record of lives, so that a missing record is not mistaken
    /// for zero lives.
    /// </summary>
    static int Lives(Machine m) { m.Use(); return PlayerDataStore.Get<LifeData?>(GameData.KeyLife, null)?.num ?? -1; }

    /// <summary>
    /// The record is stamped with the game's current time, so that the timed refill counts from now
    /// and does not add lives for time gone by. For that reason it has to be called after the clock
    /// has settled.
    /// </summary>
    static void SetLives(Machine m, int n)
    {
        m.Use();
        PlayerDataStore.Save(GameData.KeyLife, new LifeData { num = n, tiem = TimeMgr.Instance.Now });
    }

    [Fact]
    public void A_free_life_claim_whose_answer_a_kill_lost_is_paid_once_after_the_restart()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        var id = Login(a);
        // Two mails in one claim: the journal has to keep them together, and both must be paid or
        // neither.
        var ids = new[] { rig.Server.AddMail(id, Constants.email_category_teamGiveLife, "{}"), rig.Server.AddMail(id, Constants.email_category_teamGiveLife, "{}") };
        var team = a.Svc<TeamServices>();
        team.EmailQuery();
        Assert.True(a.Pump(() => team.GetFreeLifeMails().Count == 2));
        a.Use();
        // Called with a number, EmailComplete takes that many mails from the front of the list;
        // called with a string, it takes the mail with that id.
        team.EmailComplete(2, null);
        // Journalled before it went out.
        Assert.Equal(ids, PlayerDataStore.Get<LifeMailClaims?>(TeamServices.KeyLifeClaims, null)!.asked.Single().ids);
        // Both rows must be marked on the backend before the kill; otherwise the restart would
        // make a first claim instead of repeating one.
        Assert.True(Waits.Until(() => ids.All(m => (long?)rig.Server.SeedScalar("SELECT status FROM mail WHERE id=$i", ("$i", long.Parse(m))) == 1)));
        a.Kill();

        var again = rig.Boot("a");
        Assert.Equal(200, again.LoginServer().code);
        // The launch answer moves the clock to the backend's; the lives are set on that clock, before the resent claim's answer.
        again.Session.FirstStartLaunch(() => SetLives(again, 1));
        // Waits until nothing is left unanswered. A missing journal gives null here, which is not
        // equal to 0, so it does not pass for a settled one.
        Assert.True(again.Pump(() => PlayerDataStore.Get<LifeMailClaims?>(TeamServices.KeyLifeClaims, null)?.asked.Count == 0));
        again.PumpFor(0.5);
        // One life set at launch plus the two claimed makes 3. A second payment would give 5.
        Assert.Equal(3, Lives(again));
        again.Use();
        var claims = PlayerDataStore.Get<LifeMailClaims?>(TeamServices.KeyLifeClaims, null)!;
        // The ids are kept as paid in their order. The backend accepted the repeated claim because
        // it was the same claim; the call further down uses another claim text for the same mails
        // and is refused.
        Assert.Equal(ids, claims.paid);
        Assert.Empty(again.Svc<TeamServices>().GetFreeLifeMails());

        // Another archive of the same player sending its own claim of those mails is refused.
        Assert.Equal(EmailServices.CodeAlreadyClaimed, Await<Res_OperationStatus?>(again, done => TeamServices.Call(() => KorvaneSdk.EmailMultiComplete(id, ids.ToList(), "{\"claim\":\"other\"}"), done))!.code);
    }

    [Fact]
    public void An_unanswered_free_life_claim_waits_for_the_next_login_and_is_paid_then()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        var id = Login(a);
        var mail = rig.Server.AddMail(id, Constants.email_category_teamGiveLife, "{}");
        var team = a.Svc<TeamServices>();
        team.EmailQuery();
        Assert.True(a.Pump(() => team.GetFreeLifeMails().Count == 1));
        // Each multi-claim now fails with status 500 until the canned reply is taken away, so the
        // game cannot learn whether the claim went through.
        rig.Server.SetCanned("v1/multiCompleteUserEmail", new Canned(Status: 500));
        // Counts in the server's request log, so it sees what was really sent and not what the
        // game believes.
        int Sent() => rig.Server.Requests.Count(r => r.Path.EndsWith("multiCompleteUserEmail", StringComparison.Ordinal));
        // The caller hears null and is paid nothing, but unlike a refusal this leaves the claim in
        // the journal.
        Assert.Null(Await<GiftData?>(a, done => team.EmailComplete(1, done)));
        a.Use();
        team.RefreshAfterLogin();
        Assert.True(a.Pump(() => Sent() >= 2));
        // Long enough for a retry loop to give itself away by a third request.
        a.PumpFor(1.5);
        // Sent with the claim and once more at the login, not again and again while unanswered.
        Assert.Equal(2, Sent());
        a.Use();
        Assert.Single(PlayerDataStore.Get<LifeMailClaims?>(TeamServices.KeyLifeClaims, null)!.asked);

        rig.Server.SetCanned("v1/multiCompleteUserEmail", null);
        // Set just before the login that succeeds, so the expected 2 is this one life plus the
        // claimed one.
        SetLives(a, 1);
        team.RefreshAfterLogin();
        Assert.True(a.Pump(() => Lives(a) == 2));
        a.Use();
        Assert.Equal(new[] { mail }, PlayerDataStore.Get<LifeMailClaims?>(TeamServices.KeyLifeClaims, null)!.paid);
    }

    [Fact]
    public void Free_lives_are_paid_once_with_the_claim_and_a_refused_claim_pays_nothing()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        var id = Login(a);
        var first = rig.Server.AddMail(id, Constants.email_category_teamGiveLife, "{}");
        var second = rig.Server.AddMail(id, Constants.email_category_teamGiveLife, "{}");
        var team = a.Svc<TeamServices>();
        team.EmailQuery();
        Assert.True(a.Pump(() => team.GetFreeLifeMails().Count == 2));
        SetLives(a, 1);
        var gift = Await<GiftData?>(a, done => team.EmailComplete(first, done));
        // The gift reports what was paid, one life for one mail, and the stored lives rise by the
        // same number.
        Assert.Equal(1, gift!.Content.Values.Single(i => i.typeID == (int)WalletItemType.LIFE).num);
        Assert.Equal(2, Lives(a));

        // The second mail is taken by another claim before this archive's goes out: nothing is paid, the mail goes.
        Assert.Equal(200, Await<Res_OperationStatus?>(a, done => TeamServices.Call(() => KorvaneSdk.EmailComplete(id, second, "{\"claim\":\"other\"}"), done))!.code);
        // The mail is still in this machine's list, so the claim does go out and it is the backend
        // that refuses it, because the mail already belongs to the claim with the text "other".
        Assert.Null(Await<GiftData?>(a, done => team.EmailComplete(second, done)));
        Assert.Equal(2, Lives(a));
        a.Use();
        // A refusal is a final answer: the claim leaves the journal and will not be sent again, in
        // contrast to one that got no answer.
        Assert.Empty(PlayerDataStore.Get<LifeMailClaims?>(TeamServices.KeyLifeClaims, null)!.asked);
        Assert.Empty(team.GetFreeLifeMails());
    }

    // The claimed life flies to a counter drawn above the list; closing the list puts the bar back down.
    [Fact]
    public void A_life_claimed_from_the_team_list_lifts_the_top_bar_above_the_list_until_it_closes()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        var id = Login(a);
        rig.Server.AddMail(id, Constants.email_category_teamGiveLife, "{}");
        var team = a.Svc<TeamServices>();
        team.EmailQuery();
        Assert.True(a.Pump(() => team.GetFreeLifeMails().Count == 1));
        SetLives(a, 1);
        // Reuses the main form if the boot has already shown it and opens it otherwise, so the
        // test does not depend on the start sequence.
        var main = UIManager.Instance.GetShownForm<MainUIForm>() ?? Forms.Open<MainUIForm>()!;
        a.Host.StepFrames(2);
        var bar = main._TopBar!;
        var form = Forms.Open<FreeLivesUIForm>()!;
        // Opening the list alone must not lift the bar; only the claimed life does.
        Assert.False(bar.IsLifted);
        form.Claim(team.GetFreeLifeMails()[0].id!);
        // The lift comes with the backend's answer to the claim and not with the tap, hence the
        // pump.
        Assert.True(a.Pump(() => bar.IsLifted));
        a.Use();
        // The bar takes the sorting order of the list itself, so it is no longer drawn beneath it.
        Assert.Equal(form.SortingOrder, bar._TopCanvas!.SortingOrder);
        form.OnCloseRequest();
        Assert.False(bar.IsLifted);
    }

    /// <summary>
    /// Each case starts with three mails and one life. A count of 2 pays two lives, making 3, and
    /// leaves the third mail; a count of 7 is cut to the three there are and makes 4.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 3)]      // no count: every mail left
    [InlineData(-1, 3)]
    [InlineData(7, 3)]      // more than the list: all of them
    public void Free_lives_claimed_by_count_take_the_first_mails_and_a_count_of_0_or_above_the_list_takes_them_all(int count, int claimed)
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        var id = Login(a);
        var ids = Enumerable.Range(0, 3).Select(_ => rig.Server.AddMail(id, Constants.email_category_teamGiveLife, "{}")).ToList();
        var team = a.Svc<TeamServices>();
        team.EmailQuery();
        Assert.True(a.Pump(() => team.GetFreeLifeMails().Count == 3));
        SetLives(a, 1);
        var gift = Await<GiftData?>(a, done => team.EmailComplete(count, done));
        Assert.Equal(claimed, gift!.Content.Values.Single(i => i.typeID == (int)WalletItemType.LIFE).num);
        Assert.Equal(1 + claimed, Lives(a));
        // What is left must be the tail of the list in its old order, which shows that the claimed
        // mails came from the front.
        Assert.Equal(ids.Skip(claimed), team.GetFreeLifeMails().Select(m => m.id));
        // The backend has to agree with the machine: exactly the paid mails are marked, and no
        // other.
        Assert.Equal(claimed, ids.Count(m => (long?)rig.Server.SeedScalar("SELECT status FROM mail WHERE id=$i", ("$i", long.Parse(m))) == 1));
    }

    [Fact]
    public void A_group_join_the_backend_made_after_its_time_out_is_adopted_by_the_next_join_not_made_twice()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        Login(a);
        var api = a.Svc<GroupServerApi>();
        var start = new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Utc);
        var end = start.AddDays(1);
        // This call gives up before the backend's answer: code 100 and an empty group id, although
        // the join is made. It differs from the second call in its last argument, 0 against -1,
        // and in the data it sends.
        var late = Await<Res_GroupInfo?>(a, done => api.GroupJoin(start, end, "{\"n\":1}", 3, done, 1, 0))!;
        Assert.Equal((100, ""), (late.code, late.groupId));
        // The row is there on the backend, so the player already belongs to a group the game was
        // not told about.
        var group = (string)rig.Server.SeedScalar("SELECT group_id FROM group_members")!;
        // The unanswered join is remembered by event, start and end together. The end a day later
        // in the next check is a different round and finds nothing.
        Assert.True(api.HasLateJoin(3, start, end));
        // Another round or event is joined as usual.
        Assert.False(api.HasLateJoin(3, start, end.AddDays(1)));

        // The same round again gets the group that already exists, with an ordinary 200, and the
        // remembered late join is cleared.
        var again = Await<Res_GroupInfo?>(a, done => api.GroupJoin(start, end, "{\"n\":2}", 3, done, 1, -1))!;
        Assert.Equal((200, group), (again.code, again.groupId));
        Assert.False(api.HasLateJoin(3, start, end));
        // The data of the second call still has to replace that of the first in the existing row.
        // It is pumped for, since it may reach the backend after the join has been answered.
        Assert.True(a.Pump(() => (string?)rig.Server.SeedScalar("SELECT data FROM group_members") == "{\"n\":2}"));
        Assert.Equal(1L, rig.Count("group_members"));
    }

    [Fact]
    public void A_welfare_gift_is_claimed_once_from_its_row_with_the_coin_counter_shown_while_it_flies()
    {
        using var rig = new BackendRig();
        // The season pass runs until one day (86,400,000 ms) past the server's own clock, and it
        // has to exist before either player launches.
        rig.Server.AddStrategy("season-pass", rig.Server.NowMs + 86_400_000L, """{"_id":"PassCheck","content":{"level":1}}""");
        var a = rig.Boot("a");
        Login(a, 25);
        var b = rig.Boot("b");
        Login(b, 25);
        // Both players finish their launch before the gift is sent, each awaited on its own
        // machine.
        foreach (var m in new[] { a, b })
        {
            m.Use();
            bool launched = false;
            m.Session.FirstStartLaunch(() => launched = true);
            Assert.True(m.Pump(() => launched));
        }
        Assert.Equal(200, Await<Res_TeamCreate?>(a, done => a.Svc<TeamServices>().TeamCreate("Item3", "Bees", "", 1, 0, "{}", done))!.code);
        var teamId = a.Svc<TeamServices>().GetTeamId();
        Assert.Equal(200, Await<Res_TeamJoin?>(b, done => b.Svc<TeamServices>().TeamJoin("TeamInfo", teamId, done))!.code);
        Assert.Equal(200, Await<Res_TeamWelfareMsg?>(a, done => a.Svc<TeamServices>().TeamSendWelfareMsg(done))!.code);

        // Each player unlocks the team page and queries the chat, so that the gift message is
        // present on both sides.
        foreach (var m in new[] { a, b })
        {
            var page = Page(m);
            page.OnUnlockPlay();
            Await<Res_TeamQueryMsg?>(m, done => m.Svc<TeamServices>().TeamQueryMsg(done));
        }
        // The sender's own row offers nothing; the team mate's offers the claim.
        var pa = Page(a);
        // Describe judges the message from the view of the given player key, and no button means
        // nothing to claim. MyKey belongs to the machine in use, so Page(a) has to come right
        // before it.
        Assert.Null(TeamUIForm.Describe(a.Svc<TeamServices>().ChatMessages.Single(m => m.category == 8), TeamServices.MyKey, DateTime.UtcNow).button);
        var pb = Page(b);
        // This message object is kept and used again for the second tap, when it is already out of
        // date.
        var gift = b.Svc<TeamServices>().ChatMessages.Single(m => m.category == 8);
        int coins = Coins(b);
        b.Use();
        pb.OnRowAction(gift);
        // While the coins fly, the coin counter takes the place of the page title; the two swap
        // back when the flight ends.
        Assert.True(b.Pump(() => pb._Resources!.ActiveSelf));
        Assert.False(pb._Title!.GameObject.ActiveSelf);
        // The coins are in the wallet while the counter is still showing, so the payment does not
        // wait for the animation.
        Assert.Equal(coins + 300, Coins(b));
        // Coin labels stand in the same order as the shown messages, so the position of the gift's
        // id gives its label.
        Assert.Equal("+300", pb._chatCoins[pb.shownIds.IndexOf(gift.id!)].Text);
        Assert.True(b.Pump(() => !pb._Resources!.ActiveSelf));
        Assert.True(pb._Title.GameObject.ActiveSelf);
        b.Use();
        Assert.Null(TeamUIForm.Describe(b.Svc<TeamServices>().ChatMessages.Single(m => m.category == 8), TeamServices.MyKey, DateTime.UtcNow).button);

        // A second tap asks nothing of the backend and pays nothing.
        pb.OnRowAction(gift);
        // Time for a wrongly sent claim to be answered and paid before the wallet is compared.
        b.PumpFor(0.3);
        Assert.Equal(coins + 300, Coins(b));
    }

    [Fact]
    public void From_the_ranks_a_tap_on_a_players_row_opens_the_bubble_of_their_team_whose_details_join_it()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        var aId = Login(a, 25);
        var b = rig.Boot("b");
        Login(b, 25);
        Assert.Equal(200, Await<Res_TeamCreate?>(a, done => a.Svc<TeamServices>().TeamCreate("Item3", "Bees", "", 1, 0, "{}", done))!.code);
        Upload(a, 25);
        Upload(b, 25);
        b.Use();
        // Opens the team feature for b directly, without going through the unlock on its page.
        b.Svc<TeamServices>().MarkUnlocked();
        b.Svc<LeaderboardCacheServices>().CacheQueryTopInfo();
        Assert.True(b.Pump(() => b.Svc<LeaderboardCacheServices>().GetPlayerTop(1)?.Count == 2));
        b.Use();
        var main = UIManager.Instance.GetShownForm<MainUIForm>() ?? Forms.Open<MainUIForm>()!;
        var ranks = main._LeaderboardUIForm!;
        ranks.Refresh();
        // Both players have level 25 and 50 stars, so the order is not taken for granted: a's row
        // is looked up by its hash. With two rows the other index is 1 minus it.
        int aRow = ranks.shownRows.FindIndex(r => r.encryptUserId == Utility.GetMD5Hash(aId));
        int bRow = 1 - aRow;
        // A player without a team opens nothing.
        Assert.Null(ranks.OnRowTap(bRow));
        var bubble = ranks.OnRowTap(aRow)!;
        Assert.Equal(a.Svc<TeamServices>().GetTeamId(), bubble.teamId);
        b.Use();
        // While the bubble is open the list must not coast on, or the row would slide away from
        // beneath it. Opening the team gives the list its inertia back.
        Assert.False(ranks._List!.Scroll.Inertia);
        int toTeamPage = 0;
        // Kept in a variable because removing a listener at the end needs the same delegate that
        // was added.
        DelMessageDelivery count = _ => toTeamPage++;
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAP_TEAM, count);
        bubble.OnOpenTeam();
        Assert.True(ranks._List.Scroll.Inertia);
        // The form can be on screen before the backend has answered. Waiting for shown makes sure
        // that the details are there to join from.
        Assert.True(b.Pump(() => UIManager.Instance.GetShownForm(nameof(TeamInfoUIForm)) is TeamInfoUIForm { shown: not null }));
        b.Use();
        var info = (TeamInfoUIForm)UIManager.Instance.GetShownForm(nameof(TeamInfoUIForm))!;
        // The details are those of someone else's team, which is why they offer to join it.
        Assert.False(info.own);
        info.Join();
        Assert.True(b.Pump(() => b.Svc<TeamServices>().IsInTeam()));
        b.Use();
        // Joining must send the player to the team page exactly once.
        Assert.Equal(1, toTeamPage);
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_MAP_TEAM, count);
    }

    [Fact]
    public void A_player_in_a_team_switches_from_the_other_teams_details_and_a_refused_switch_keeps_the_old_team()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        Login(a, 25);
        var b = rig.Boot("b");
        Login(b, 25);
        b.Svc<TeamServices>().MarkUnlocked();
        var c = rig.Boot("c");
        Login(c, 25);
        // The third team is closed to joining, which makes it the target the backend will refuse
        // later.
        var bees = Await<Res_TeamCreate?>(a, done => a.Svc<TeamServices>().TeamCreate("Item3", "Bees", "", Constants.team_status_open, 0, "{}", done))!.team.id!;
        var ants = Await<Res_TeamCreate?>(b, done => b.Svc<TeamServices>().TeamCreate("Item4", "Ants", "", Constants.team_status_open, 0, "{}", done))!.team.id!;
        var cats = Await<Res_TeamCreate?>(c, done => c.Svc<TeamServices>().TeamCreate("Item5", "Cats", "", Constants.team_status_close, 0, "{}", done))!.team.id!;

        // Fetches a team's details as b, shows them as another player's team and presses join. As
        // b already has a team, this brings up the question whether to change and does not join at
        // once; the form asking it is returned, with b in use.
        ChangingClubsUIForm AskSwitch(string teamId)
        {
            var reply = Await<Res_TeamQueryInfo?>(b, done => b.Svc<TeamServices>().TeamQueryInfo(teamId, false, done))!;
            b.Use();
            var info = Forms.Open<TeamInfoUIForm>()!;
            info.ShowTeam(reply, own: false);
            info.Join();
            return (ChangingClubsUIForm)UIManager.Instance.GetShownForm(nameof(ChangingClubsUIForm))!;
        }

        var ask = AskSwitch(bees);
        // The first name is the team to leave, the second the one to enter.
        Assert.Equal(("Ants", "Bees"), (ask._TeamName1!.Text, ask._TeamName2!.Text));
        ask.OnConfirm();
        Assert.True(b.Pump(() => b.Svc<TeamServices>().GetTeamId() == bees));
        b.Use();
        // A successful change closes both the question and the details behind it.
        Assert.Null(UIManager.Instance.GetShownForm(nameof(ChangingClubsUIForm)));
        Assert.Null(UIManager.Instance.GetShownForm(nameof(TeamInfoUIForm)));
        // Asked from a's machine, so the two members are the backend's count and not b's own idea
        // of it.
        Assert.Equal(2, Await<Res_TeamQueryInfo?>(a, done => a.Svc<TeamServices>().TeamQueryInfo(bees, true, done))!.team.memberDictionary!.Count);
        // b was the only member of Ants, so after the change that team can no longer be queried. A
        // missing reply would count as well, since null is not 200 either.
        Assert.NotEqual(200, Await<Res_TeamQueryInfo?>(b, done => b.Svc<TeamServices>().TeamQueryInfo(ants, false, done))?.code);

        // A team closed to joining refuses the switch, and the player stays where they were.
        ask = AskSwitch(cats);
        ask.OnConfirm();
        // The question closes on a refusal too, so the closed form alone says nothing about
        // success; the team id below decides that.
        Assert.True(b.Pump(() => UIManager.Instance.GetShownForm(nameof(ChangingClubsUIForm)) == null));
        b.Use();
        Assert.Equal(bees, b.Svc<TeamServices>().GetTeamId());
        Assert.Equal(2, Await<Res_TeamQueryInfo?>(a, done => a.Svc<TeamServices>().TeamQueryInfo(bees, true, done))!.team.memberDictionary!.Count);
    }

    [Fact]
    public void The_chat_poll_is_one_chain_and_a_player_removed_by_the_backend_loses_the_team_id()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        Login(a);
        var b = rig.Boot("b");
        var bId = Login(b);
        var created = Await<Res_TeamCreate?>(a, done => a.Svc<TeamServices>().TeamCreate("Item1", "Ants", "", 1, 0, "{}", done))!;
        Assert.Equal(200, Await<Res_TeamJoin?>(b, done => b.Svc<TeamServices>().TeamJoin("TeamInfo", created.team.id, done))!.code);

        b.Use();
        var team = b.Svc<TeamServices>();
        // Earlier polls are subtracted, so only those after the two logins count.
        int start = rig.Server.Requests.Count(r => r.Path == "v3/queryTeamMsg");
        team.RefreshAfterLogin();
        team.RefreshAfterLogin();
        // Three answers are enough to tell one chain from two: two chains would have sent about
        // twice as many requests.
        Assert.True(b.Pump(() => team.chatReplies >= 3));
        int polls = rig.Server.Requests.Count(r => r.Path == "v3/queryTeamMsg") - start;
        // Two logins, one chain: one query per answer and wait, never two at once.
        Assert.True(polls is >= 3 and <= 4, "polls: " + polls);

        // Both listeners write to one list, so the comparison below checks the order as well:
        // first the change of team id with true, then the join message. The allowance of a fourth
        // poll above is for one already sent when the pump stopped.
        var seen = new List<object?>();
        b.Use();
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_TEAM_ID, p => seen.Add(p));
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_TEAM_JOIN, _ => seen.Add("join"));
        Assert.True(Await<bool>(a, done => a.Svc<TeamServices>().TeamKickMember(12, Utility.GetMD5Hash(bId), done)));
        // Nothing is called for b after the kick; the poll that is already running has to bring
        // the news.
        Assert.True(b.Pump(() => !team.IsInTeam()));
        Assert.Equal(new object?[] { true, "join" }, seen);
    }

    [Fact]
    public void A_team_reply_answered_after_a_newer_one_is_not_kept_as_the_last_reply()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        Login(a);
        var b = rig.Boot("b");
        Login(b);
        var teamA = Await<Res_TeamCreate?>(a, done => a.Svc<TeamServices>().TeamCreate("Item1", "Ants", "", 1, 0, "{}", done))!.team.id!;
        var teamB = Await<Res_TeamCreate?>(b, done => b.Svc<TeamServices>().TeamCreate("Item2", "Bees", "", 1, 0, "{}", done))!.team.id!;
        var team = b.Svc<TeamServices>();
        var release = new TaskCompletionSource();
        // Affects one request only: the backend's real answer goes through but is held back until
        // the release task is completed.
        rig.Server.SetCanned("v3/queryTeamInfo", new Canned(Times: 1, Through: true, Hold: release.Task));
        int Asked() => rig.Server.Requests.Count(r => r.Path == "v3/queryTeamInfo");
        int before = Asked();
        var answers = new List<string?>();
        b.Use();
        team.TeamQueryInfo(teamA, false, r => answers.Add(r?.team.id));       // asked first, held by the backend
        // The held reply has to be used up by the first question. Without this wait the second
        // could reach the server first and be the one held.
        Assert.True(Waits.Until(() => Asked() == before + 1));
        team.TeamQueryInfo(teamB, true, r => answers.Add(r?.team.id));
        Assert.True(b.Pump(() => answers.Count == 1));
        release.SetResult();                                                   // ...and answered last
        Assert.True(b.Pump(() => answers.Count == 2));
        // Each caller hears the answer to its own question; the service keeps the newest.
        Assert.Equal(new[] { teamB, teamA }, answers);
        // The late answer about the other team went to its caller but must not replace the newer
        // one. Nor may it change which team the player belongs to.
        Assert.Equal(teamB, team.GetLastTeamQueryInfo()!.team.id);
        Assert.Equal(teamB, team.GetTeamId());
    }

    [Fact]
    public void The_backend_refuses_an_admin_action_the_member_has_no_right_to()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        var aId = Login(a);
        var b = rig.Boot("b");
        var bId = Login(b);
        var created = Await<Res_TeamCreate?>(a, done => a.Svc<TeamServices>().TeamCreate("Item1", "Owls", "", 1, 0, "{}", done))!;
        Await<Res_TeamJoin?>(b, done => b.Svc<TeamServices>().TeamJoin("TeamInfo", created.team.id, done));
        // Past the client's own check, straight to the backend: a plain member kicks the captain.
        var reply = Await<Res_TeamKickMember?>(b, done => TeamServices.Call(() => KorvaneSdk.TeamKickMember(bId, Utility.GetMD5Hash(aId)), done));
        // The backend must refuse by itself, because a request made this way passes none of the
        // checks in TeamServices. The service call after it answers false for the same wish.
        Assert.NotEqual(200, reply!.code);
        Assert.False(Await<bool>(b, done => b.Svc<TeamServices>().TeamKickMember(1, Utility.GetMD5Hash(aId), done)));
        // Counted in the member table after both attempts: the captain and the plain member are
        // still there.
        Assert.Equal(2L, rig.Server.SeedScalar("SELECT COUNT(*) FROM members WHERE team_id=$t", ("$t", created.team.id)));

        // Leaving drops the team's record too, so no list shows the old team's name for the player.
        Assert.True(Await<bool>(b, done => b.Svc<TeamServices>().TeamLeave(done)));
        // The id becomes an empty string, not null, while the team record does become null.
        Assert.Equal(("", null), (b.Svc<TeamServices>().GetTeamId(), b.Svc<TeamServices>().GetTeam()));
    }

    [Fact]
    public void A_recommended_join_takes_the_first_open_team_or_answers_nothing_and_only_the_captains_edit_is_kept()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        Login(a);
        var b = rig.Boot("b");
        Login(b);
        // Nothing to recommend: no reply, and no team.
        Assert.Null(Await<Res_TeamJoin?>(b, done => b.Svc<TeamServices>().JoinRecommendedTeam(done)));
        // This part has to come before any team is founded, since a single open team would be
        // recommended. The answer is null and the player stays without a team.
        Assert.False(b.Svc<TeamServices>().IsInTeam());

        var owls = Await<Res_TeamCreate?>(a, done => a.Svc<TeamServices>().TeamCreate("Item1", "Owls", "old", 1, 0, "{}", done))!.team.id!;
        Assert.Equal(200, Await<Res_TeamJoin?>(b, done => b.Svc<TeamServices>().JoinRecommendedTeam(done))!.code);
        Assert.Equal(owls, b.Svc<TeamServices>().GetTeamId());

        // A plain member's edit is refused and changes nothing here; the captain's is kept in the saved record.
        Assert.NotEqual(200, Await<Res_TeamEdit?>(b, done => b.Svc<TeamServices>().TeamEdit("Item9", "mine", 5, 2, done))?.code);
        // A refused edit must not leave its values behind on the member's own machine, even for
        // display.
        Assert.Equal(("Item1", "old"), (b.Svc<TeamServices>().GetTeam()!.logo, b.Svc<TeamServices>().GetTeam()!.description));
        Assert.Equal(200, Await<Res_TeamEdit?>(a, done => a.Svc<TeamServices>().TeamEdit("Item7", "new", 30, 2, done))!.code);
        a.Use();
        // Read from the store and not from the service, to show that the edit was saved. The name
        // is not part of an edit and stays "Owls".
        var saved = PlayerDataStore.Get<TeamServicesData?>(TeamServices.Key, null)!.team!;
        Assert.Equal(("Item7", "new", 30, 2, "Owls"), (saved.logo, saved.description, saved.minJoinLevel, saved.status, saved.name));
    }

    /// <summary>
    /// Brings up the team page of a machine, opening the main form if none is shown and stepping
    /// two frames before reading it. It leaves that machine in use, so tests call it to switch
    /// players.
    /// </summary>
    static TeamUIForm Page(Machine m)
    {
        m.Use();
        var main = UIManager.Instance.GetShownForm<MainUIForm>() ?? Forms.Open<MainUIForm>()!;
        m.Host.StepFrames(2);
        return main._TeamUIForm!;
    }

    /// <summary>
    /// Plays the same story as the test of the services, but through the forms: buttons, input
    /// fields and rows are used, and what they show is checked.
    /// </summary>
    [Fact]
    public void On_the_team_pages_one_player_finds_and_joins_the_others_team_reads_its_chat_plain_and_gets_a_life()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        Login(a, 25);
        var b = rig.Boot("b");
        Login(b, 25);
        foreach (var m in new[] { a, b })
        {
            var page = Page(m);
            // Level 25 is enough for the page to offer its unlock. Only after that is taken does
            // the panel for players without a team appear.
            page.RefreshUnlockState();
            Assert.True(page._UnlockPlay!.ActiveSelf);
            page.OnUnlockPlay();
            Assert.True(page._NoTeam!.ActiveSelf);
        }
        // a founds the team on its page: a badge from the list, a name, 100 coins taken once it exists.
        var pa0 = Page(a);
        pa0._Tabs!.Select((int)TeamUIForm.TeamPanel.Create);
        Assert.True(pa0._Create!.ActiveSelf);
        // The badge is picked in a form of its own, which passes the choice on to the page as the
        // name "Item7".
        Forms.Open<SelectBadgeUIForm>()!.Pick(7);
        Assert.Equal("Item7", pa0.createBadge);
        pa0._CreateName!.Text = "Bees";
        // Read before the tap, because the price is taken only when the backend has made the team.
        int coins = Coins(a);
        a.Use();
        pa0.OnCreateTeam();
        Assert.True(a.Pump(() => a.Svc<TeamServices>().IsInTeam() && pa0._Chat!.ActiveSelf));
        Assert.Equal(coins - TeamUIForm.CreateCost, Coins(a));
        Assert.Equal("Item7", a.Svc<TeamServices>().GetTeam()!.logo);

        var pb = Page(b);
        // The input field drops the "#" as soon as the text is set, so the search goes out with
        // the plain name.
        pb._SearchInput!.Text = "Be#es";
        Assert.Equal("Bees", pb._SearchInput.Text);
        pb.OnSearch();
        // Rows can exist without being shown, so the first one must be active and carry the right
        // name before it is tapped.
        Assert.True(b.Pump(() => pb._teamRows.Count > 0 && pb._teamRows[0].GameObject.ActiveSelf && pb._teamRows[0].Title.Text == "Bees"));
        pb.OnOpenTeam(0);
        Assert.True(b.Pump(() => UIManager.Instance.GetShownForm(nameof(TeamInfoUIForm)) is TeamInfoUIForm { shown: not null }));
        b.Use();
        ((TeamInfoUIForm)UIManager.Instance.GetShownForm(nameof(TeamInfoUIForm))!).Join();
        // The page changes to the chat by itself once the join is answered.
        Assert.True(b.Pump(() => pb._Chat!.ActiveSelf));

        Assert.True(Await<bool>(a, done => a.Svc<TeamServices>().TeamChat("<color=red>hi</color> :joy: all", done)));
        Await<Res_TeamQueryMsg?>(b, done => b.Svc<TeamServices>().TeamQueryMsg(done));
        // The colour tags and the ":joy:" code are gone from the shown text, leaving "hi all".
        // Only the end is compared, because the line starts with the sender.
        var chatRow = pb._chatRows.Select(r => r.row).First(r => r.GameObject.ActiveSelf && r.Title.Text.EndsWith(": hi all", StringComparison.Ordinal));
        // With rich text off, a tag that slipped through would be shown as letters and not obeyed.
        Assert.False(chatRow.Title.RichText);

        b.Use();
        pb.OnAskLives();
        // After the ask, the page shows the time until the next one.
        Assert.True(b.Pump(() => pb._AskTime!.GameObject.ActiveSelf));
        var pa = Page(a);
        Await<Res_TeamQueryMsg?>(a, done => a.Svc<TeamServices>().TeamQueryMsg(done));
        // Each chat row comes with its action button, so the row with the request also gives the
        // button to check.
        var (askRow, give) = pa._chatRows.First(r => r.row.GameObject.ActiveSelf && r.row.Title.Text.EndsWith("asks for lives", StringComparison.Ordinal));
        Assert.True(give.GameObject.ActiveSelf);
        var ask = a.Svc<TeamServices>().ChatMessages.Single(m => m.category == 4);
        a.Use();
        pa.OnRowAction(ask);
        Assert.True(a.Pump(() => a.Svc<TeamServices>().GetData().Help == 11));
        // Once the life is given, no visible row may still offer an action, or the same request
        // could be answered again.
        Assert.DoesNotContain(pa._chatRows, r => r.row.GameObject.ActiveSelf && r.action.GameObject.ActiveSelf);

        // The life arrives as a mail; its row claims it and the lives go up.
        b.Use();
        // The mails are queried by hand, so the test does not wait for the game to do so by
        // itself.
        b.Svc<TeamServices>().EmailQuery();
        Assert.True(b.Pump(() => b.Svc<TeamServices>().GetFreeLifeMails().Count == 1));
        b.Use();
        // The record may be missing in a new archive, so a fresh one is used then. Lives are set
        // to 3 so that a rise can be seen.
        var stored = PlayerDataStore.Get<LifeData?>(GameData.KeyLife, null) ?? new LifeData();
        stored.num = 3;
        PlayerDataStore.Save(GameData.KeyLife, stored);
        int lives = 3;
        var form = Forms.Open<FreeLivesUIForm>()!;
        Assert.True(form._rows[0].row.GameObject.ActiveSelf);
        var lifeMail = b.Svc<TeamServices>().GetFreeLifeMails()[0].id!;
        form.Claim(lifeMail);
        // The mail leaves the list at the tap, so an empty list does not yet mean that the life
        // was paid; the next wait is for that.
        Assert.True(b.Pump(() => b.Svc<TeamServices>().GetFreeLifeMails().Count == 0));
        // the row goes at the tap, the life comes with the backend's answer
        // (the lives' own refill may add more meanwhile; the claim gives at least its one)
        Assert.True(b.Pump(() => PlayerDataStore.Get<LifeData?>(GameData.KeyLife, null)!.num > lives), "the claimed life never came");
        // The same mail cannot be claimed again.
        Assert.Null(Await<GiftData?>(b, done => b.Svc<TeamServices>().EmailComplete(lifeMail, done)));
        Assert.False(form._rows[0].row.GameObject.ActiveSelf);
    }
}

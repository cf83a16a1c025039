/*
 * Covers how leaderboard rows are built from cached lists and how archive-change mail is judged
 * and applied, with no backend running. Tests that need a player begin with Run, which signs in
 * "me" and initialises the team and cache services. Ranking tests then put lists straight into
 * LeaderboardCacheServices through Cache and read what LeaderboardServices makes of them. Mail
 * tests turn raw JSON into a MailEntry with EmailServices.ToMailEntry, pass it to CheckArchiveMail
 * or ApplyArchiveMail, and compare the refusal text or the stored levels, wallet and season pass.
 */
using System.Text.Json.Nodes;
using Match3.App;
using Match3.Backend;

namespace Match3.App.Tests;

/// <summary>The leaderboard rows with the player's own row, and the mail service's checks of archive-change mail.</summary>
public class LeaderboardMailTests
{
    /// <summary>
    /// Rows name players by the MD5 hash of the user id, so this must be the hash of the very
    /// Userid that Run signs in; otherwise no listed row would count as the player's own.
    /// </summary>
    static readonly string Me = Utility.GetMD5Hash("me");

    /// <summary>
    /// The levels argument becomes the player's own level in the rows, so tests that expect 30 for
    /// the own row rely on this default. The caller owns the returned run and disposes it.
    /// </summary>
    static EconomyRun Run(int levels = 30)
    {
        var run = new EconomyRun(levels);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        run.Get<TeamServices>().Init();
        run.Get<LeaderboardCacheServices>().Init();
        return run;
    }

    /// <summary>
    /// The record travels as JSON text inside topData, not as properties of the row. A default end
    /// is written as null, meaning no trophy round; any other is written in the sortable "s" form,
    /// which carries neither fractions of a second nor a zone.
    /// </summary>
    static TopInfo Player(string key, int level, int trophies = 0, int stars = 0, DateTime end = default) => new()
    {
        encryptUserId = key,
        topData = new JsonObject
        {
            ["PlayerLevel"] = level, ["Competitiontrophy"] = trophies, ["PlayerStars"] = stars,
            ["CompetitionEndTime"] = end == default ? null : end.ToString("s"),
        }.ToJsonString(),
    };

    /// <summary>
    /// Player lists are keyed by category and the team list goes under 4. Calling it again for the
    /// same category replaces the earlier list, which the tests with two steps rely on.
    /// </summary>
    static void Cache(EconomyRun run, int category, List<TopInfo> players, List<TeamTopInfo>? teams = null) =>
        run.Get<LeaderboardCacheServices>().SetTopInfo(new() { [category] = players }, teams == null ? null : new() { [4] = teams }, 300);

    /// <summary>
    /// The limit lies between 99 and 100 listed rows: 99 others leave room for the player as the
    /// hundredth, while 100 others are shown as they are.
    /// </summary>
    [Theory]
    [InlineData(99, true)]
    [InlineData(100, false)]
    [InlineData(150, false)]
    public void A_list_without_the_player_gets_the_own_row_only_below_a_hundred_rows(int others, bool ownAdded)
    {
        using var run = Run();
        // Levels run from 100 down to 11 and then start again, so a player at level 30 lands
        // inside the list, not at its end. That is why the own index is later compared with
        // IndexOf and not with a fixed number.
        Cache(run, 1, Enumerable.Range(0, others).Select(i => Player("p" + i, 100 - i % 90)).ToList());
        var rows = run.Get<LeaderboardServices>().BuildPlayerRows(LeaderboardKind.ordinary, LeaderboardScope.Global)!;
        Assert.Equal(others + (ownAdded ? 1 : 0), rows.Count);
        // GetOwnRow and GetOwnIndex answer for the rows built last, so BuildPlayerRows has to run
        // before them. Without an own row they give null and -1.
        var own = run.Get<LeaderboardServices>().GetOwnRow();
        Assert.Equal(ownAdded, own != null);
        if (ownAdded) Assert.Equal((30, Me), (own!.PlayerLevel, own.encryptUserId));
        Assert.Equal(ownAdded ? rows.IndexOf(own!) : -1, run.Get<LeaderboardServices>().GetOwnIndex());
    }

    [Fact]
    public void The_listed_own_row_takes_the_local_values_and_rows_rank_by_level_end_trophies_and_stars()
    {
        using var run = Run();
        // Nicknames are stored Base64-encoded, and the own row hands the name on in that form,
        // undecoded.
        PlayerDataStore.Save(AccountManager.KeyNickName, Base64Text.Encode("Me!"));
        var later = new DateTime(2026, 3, 8);
        // The list claims level 3 for the player while the local level is 30. Second place, behind
        // f at 40 and ahead of the level 10 rows, therefore shows that the local value is ranked.
        // Among the five at level 10, d leads by its round end, b beats a by 9 trophies to 5, c
        // beats e by one star.
        Cache(run, 2,
        [
            Player("a", 10, trophies: 5), Player(Me, 3), Player("b", 10, trophies: 9), Player("c", 10, stars: 1),
            Player("d", 10, trophies: 7, end: later), Player("e", 10), Player("f", 40),
        ]);
        var lb = run.Get<LeaderboardServices>();
        var rows = lb.BuildPlayerRows(LeaderboardKind.ordinary, LeaderboardScope.Local)!;
        // The later trophy round ranks first among equal levels but counts no trophies; equal rows keep the backend's order.
        Assert.Equal("f me d b a c e", string.Join(" ", rows.Select(r => r.encryptUserId == Me ? "me" : r.encryptUserId)));
        Assert.Equal(0, rows.Single(r => r.encryptUserId == "d").Competitiontrophy);
        var own = lb.GetOwnRow()!;
        Assert.Equal((30, Base64Text.Encode("Me!")), (own.PlayerLevel, own.UserNickName));
        // An index outside the rows gives null instead of throwing; rows.Count is the first one
        // past the end.
        Assert.Null(lb.GetRow(rows.Count));
        Assert.Null(lb.GetRow(-1));
        // Without a list of that kind there are no rows to show.
        Assert.Null(lb.BuildPlayerRows(LeaderboardKind.friend_fb, LeaderboardScope.Global));
    }

    [Fact]
    public void Trophies_of_the_configured_round_count_even_when_the_player_has_not_joined_it()
    {
        using var run = Run();
        var race = run.Get<CompetitionServices>();
        race.Init();
        // The round end is asked of the service, so the expected trophies follow the configured
        // round and not a date written here.
        var round = race.GetWindowEnd();
        // c has the most trophies, but its round ended seven days before the running one. Were
        // they counted, its 90 would put it ahead of b's 50.
        Cache(run, 1,
        [
            Player("a", 10, trophies: 10, end: round), Player("b", 10, trophies: 50, end: round), Player("c", 10, trophies: 90, end: round.AddDays(-7)),
        ]);
        var rows = run.Get<LeaderboardServices>().BuildPlayerRows(LeaderboardKind.ordinary, LeaderboardScope.Global)!;
        // The own record holds no round: the others' trophies of the running round still rank them; last week's count nothing.
        Assert.Equal("me b a c", string.Join(" ", rows.Select(r => r.encryptUserId == Me ? "me" : r.encryptUserId)));
        Assert.Equal((50, 10, 0), (rows[1].Competitiontrophy, rows[2].Competitiontrophy, rows[3].Competitiontrophy));
    }

    [Fact]
    public void The_newest_trophy_round_end_is_taken_only_from_lists_of_two_rows_or_more()
    {
        using var run = Run();
        var end = new DateTime(2026, 3, 8, 12, 0, 0);
        Cache(run, 1, [Player("a", 1, end: end)]);
        var lb = run.Get<LeaderboardServices>();
        // SortRanking must run after each change of the cache, since it refreshes the end time
        // that GetLatestEndTime returns. DateTime.MinValue stands for no round found.
        lb.SortRanking();
        Assert.Equal(DateTime.MinValue, lb.GetLatestEndTime());
        // The added row has no round end of its own, so it is the number of rows that makes the
        // list count, not the number of dates in it.
        Cache(run, 1, [Player("a", 1, end: end), Player("b", 1)]);
        lb.SortRanking();
        Assert.Equal(end, lb.GetLatestEndTime());
    }

    [Fact]
    public void Team_rows_keep_the_backends_order_and_a_list_without_the_own_team_has_no_own_row()
    {
        using var run = Run();
        run.Get<TeamServices>().SetTeamId("t2", false);
        // The scores 9, 3, 5 are out of order on purpose: sorting by score would give t1 t3 t2.
        Cache(run, 1, [], [new() { id = "t1", score = 9 }, new() { id = "t2", score = 3 }, new() { id = "t3", score = 5 }]);
        var lb = run.Get<LeaderboardServices>();
        Assert.Equal("t1 t2 t3", string.Join(" ", lb.BuildTeamRows(false).Select(r => r.id)));
        Assert.Equal(1, lb.GetOwnIndex());
        // The own team is looked up anew at each build, so the changed id shows in GetOwnRow and
        // GetOwnIndex only after BuildTeamRows.
        run.Get<TeamServices>().SetTeamId("t9", false);
        lb.BuildTeamRows(false);
        Assert.Null(lb.GetOwnRow());
        Assert.Equal(-1, lb.GetOwnIndex());
        // No list was cached for this choice. Team rows answer that with an empty list, where
        // player rows answer null.
        Assert.Empty(lb.BuildTeamRows(true));
    }

    [Fact]
    public void The_cached_lists_come_back_from_the_archive_after_a_restart()
    {
        using var run = Run();
        Cache(run, 1, [Player("a", 7)], [new() { id = "t1", name = "Bees", score = 4 }]);
        // A second instance has nothing in memory, so whatever it returns after Init can only have
        // been saved by the first.
        var again = new LeaderboardCacheServices();
        again.Init();
        Assert.Equal("a", again.GetPlayerTop(1)!.Single().encryptUserId);
        Assert.Equal("Bees", again.GetTeamTop(4)!.Single().name);
        Assert.True(again.HasData());
    }

    /// <summary>
    /// The userData is pasted in as raw JSON, so a case can pass an object, an array or a quoted
    /// string. Category 8 marks the mail as an archive change.
    /// </summary>
    static MailEntry Archive(string userData) =>
        EmailServices.ToMailEntry(new UserEmail { id = "m", category = 8, content = "{\"strategyInfo\":{\"userData\":" + userData + "}}" });

    /// <summary>
    /// A null refusal means the mail is accepted. Level 1 passes while 0 and 100001 are refused; an
    /// item count of 0 passes while -5 and 1000001 are refused. The changes may also come as JSON
    /// text inside a string, an unknown field beside a valid one does no harm, and a date needs no
    /// leading zeros but must exist in the calendar.
    /// </summary>
    [Theory]
    [InlineData("{\"PlayerLevel\":50}", null)]
    [InlineData("{\"PlayerLevel\":30,\"Other\":1}", null)]
    [InlineData("\"{\\\"PlayerLevel\\\":31}\"", null)]
    [InlineData("{\"PlayerLevel\":29}", null)]                 // lower than the archive: set as it says
    [InlineData("{\"PlayerLevel\":1}", null)]
    [InlineData("{\"PlayerLevel\":0}", "level out of range")]
    [InlineData("{\"PlayerLevel\":\"high\"}", "level out of range")]
    [InlineData("{\"ItemInfo\":{\"1\":900}}", null)]
    [InlineData("{\"ItemInfo\":{\"1\":499}}", null)]
    [InlineData("{\"ItemInfo\":{\"1\":0}}", null)]
    [InlineData("{\"ItemInfo\":{\"1\":1000001}}", "count out of range")]
    [InlineData("{\"PlayerLevel\":100001}", "level out of range")]
    [InlineData("{\"ItemInfo\":{\"1\":-5}}", "count out of range")]
    [InlineData("{\"ItemInfo\":{\"99\":5}}", "unknown item 99")]
    [InlineData("{\"ItemInfo\":[1]}", "items unreadable")]
    [InlineData("{\"GuideStep\":[1,\"x\"]}", "guide steps unreadable")]
    [InlineData("{\"PassCheckInfo\":\"2026-13-40 00:00:00\"}", "season pass time unreadable")]
    [InlineData("{\"PassCheckInfo\":\"2026-4-1 08:00:00\"}", null)]
    [InlineData("[1]", "changes unreadable")]
    public void Archive_change_mail_is_applied_only_in_a_sound_form_with_values_in_range(string userData, string? refusal)
    {
        using var run = Run();
        // ChangeItem takes a difference, so wanted minus current brings the wallet to exactly 500
        // whatever it held. The cases of 900 and 499 then lie on either side of it, and both are
        // accepted.
        GameData.Instance.ChangeItem(WalletItemType.CION, 500 - GameData.Instance.GetItemCount(WalletItemType.CION), "test", true);
        Assert.Equal(refusal, EmailServices.CheckArchiveMail(Archive(userData)));
    }

    [Fact]
    public void A_mail_without_changes_is_refused_and_no_content_changes_a_mails_kind()
    {
        using var run = Run();
        // Empty content is readable but holds nothing to apply, which has its own refusal text,
        // apart from "changes unreadable".
        Assert.Equal("no changes", EmailServices.CheckArchiveMail(EmailServices.ToMailEntry(new UserEmail { id = "m", category = 8, content = "{}" })));
        // The kind comes from the mail's envelope: a category inside the content is ignored, while
        // title and itemInfo are taken from there. The items stay JSON text at this stage.
        var reward = EmailServices.ToMailEntry(new UserEmail { id = "r", category = 3, content = "{\"category\":8,\"title\":\"Hi\",\"itemInfo\":{\"1\":5}}" });
        Assert.Equal((3, "Hi", "{\"1\":5}"), (reward.category, reward.title, reward.itemInfo));
        Assert.Equal(8, EmailServices.ToMailEntry(new UserEmail { id = "a", category = 8, content = "{\"category\":\"3\"}" }).category);
    }

    [Fact]
    public void An_applied_archive_mail_raises_the_level_keeps_lower_records_and_sets_the_wallet()
    {
        using var run = Run();
        var levels = run.Get<AllLevelData>();
        // Level 7 gets a record worse than the three stars the mail gives to levels it fills in,
        // so a fill that overwrote existing records would show.
        levels.SetLevel(7, new LevelData { Type = LevelRecordState.Pass, Star = 1, Score = 77 });
        GameData.Instance.ChangeItem(WalletItemType.CION, 1200 - GameData.Instance.GetItemCount(WalletItemType.CION), "test", true);
        EmailServices.ApplyArchiveMail(Archive("{\"PlayerLevel\":50,\"ItemInfo\":{\"1\":1500}}"));
        Assert.Equal(50, levels.CurrentMaxLevel);
        Assert.Equal((1, 77), (levels.GetLevelDic(7)!.Star, levels.GetLevelDic(7)!.Score));
        // Level 40 lies between the old level 30 and the new 50, so it is filled in as passed with
        // three stars. Level 50 is the new frontier and is only unlocked, without stars.
        Assert.Equal((LevelRecordState.Pass, 3), (levels.GetLevelDic(40)!.Type, levels.GetLevelDic(40)!.Star));
        Assert.Equal((LevelRecordState.Unlock, 0), (levels.GetLevelDic(50)!.Type, levels.GetLevelDic(50)!.Star));
        // The mail's count replaces the wallet's: 1500, not 1200 + 1500.
        Assert.Equal(1500, PlayerDataStore.Get(GameData.KeyGold, 0));
        // A count below the wallet's is set as it says too.
        EmailServices.ApplyArchiveMail(Archive("{\"PlayerLevel\":60,\"ItemInfo\":{\"1\":10}}"));
        Assert.Equal((60, 10), (levels.CurrentMaxLevel, PlayerDataStore.Get(GameData.KeyGold, 0)));
    }

    [Fact]
    public void An_archive_mail_lowering_the_level_and_the_wallet_sets_what_it_says()
    {
        using var run = Run();
        var levels = run.Get<AllLevelData>();
        var map = new Dictionary<int, LevelData>();
        // Levels 1 to 79 are passed and 80 is open. Each score equals its level number, so a
        // record that was moved or rebuilt would be noticed below.
        for (int i = 1; i <= 80; i++) map[i] = new LevelData { Type = i == 80 ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 2, Score = i };
        levels.SetLevel(0, map);
        GameData.Instance.ChangeItem(WalletItemType.CION, 1200 - GameData.Instance.GetItemCount(WalletItemType.CION), "test", true);
        var refreshed = new List<object?>();
        // The listener has to be in place before the mail is applied. It collects each payload, so
        // the later comparison proves one single refresh.
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + "64", p => refreshed.Add(p));

        EmailServices.ApplyArchiveMail(Archive("{\"PlayerLevel\":50,\"ItemInfo\":{\"1\":500}}"));
        Assert.Equal(50, levels.CurrentMaxLevel);
        Assert.All(Enumerable.Range(1, 49), i => Assert.Equal((LevelRecordState.Pass, 2, i), (levels.GetLevelDic(i)!.Type, levels.GetLevelDic(i)!.Star, levels.GetLevelDic(i)!.Score)));
        // Level 50 had been passed with two stars. As the new frontier it goes back to unlocked,
        // and its stars and score are cleared.
        Assert.Equal((LevelRecordState.Unlock, 0, 0), (levels.GetLevelDic(50)!.Type, levels.GetLevelDic(50)!.Star, levels.GetLevelDic(50)!.Score));
        // Range takes a start and a count, so this covers levels 51 to 80: the records above the
        // new level are gone.
        Assert.All(Enumerable.Range(51, 30), i => Assert.Null(levels.GetLevelDic(i)));
        Assert.Equal(new object?[] { 64 }, refreshed);
        Assert.Equal(500, PlayerDataStore.Get(GameData.KeyGold, 0));
        // The loaded map agrees with the one in memory: 49 passed levels and the open one.
        Assert.Equal(50, levels.LoadLevelDict().Count);
    }

    [Fact]
    public void An_archive_mail_restores_the_season_pass_with_vip_without_tracking_a_purchase_and_never_shortens_one()
    {
        using var run = Run();
        var tracked = new List<string>();
        // Subscribed before the mail is applied, so that a purchase event sent while the pass is
        // restored would be caught.
        TrackerHub.Instance.Tracked += (e, _) => tracked.Add(e);
        EmailServices.ApplyArchiveMail(Archive("{\"PassCheckInfo\":\"2026-4-1 08:00:00\"}"));
        var pass = run.Get<PassCheckServices>().LoadData();
        // The mail's time has no zone and is read as UTC.
        var end = new DateTime(2026, 4, 1, 8, 0, 0, DateTimeKind.Utc);
        Assert.Equal((PassCheckState.ActivityStart, end, false, true), (pass.passCheckServicesEnum, pass.endDateTime, pass.first, pass.vip));
        Assert.Equal((true, end), (run.Get<VipServices>().IsVip(), run.Get<VipServices>().GetData().endDateTime));
        Assert.DoesNotContain("passcheck_pay", tracked);

        // 20 March lies before the restored end of 1 April, so the pass keeps its later date.
        EmailServices.ApplyArchiveMail(Archive("{\"PassCheckInfo\":\"2026-3-20 08:00:00\"}"));
        Assert.Equal(end, run.Get<PassCheckServices>().LoadData().endDateTime);
    }

    [Fact]
    public void Completing_a_mail_that_is_no_longer_kept_answers_minus_one_to_the_caller_and_the_event()
    {
        using var run = Run();
        var mail = run.Get<EmailServices>();
        var events = new List<(int code, MailEntry? mail)>();
        mail.EmailQueryCompletedEvent += (code, m) => events.Add((code, m));
        int? answer = null;
        // No mail with this id is held, so the answer comes within the call itself and nothing has
        // to be awaited. The event gets null for the mail, as there is no entry to hand over.
        mail.EmailCompleted("dropped", code => answer = code);
        Assert.Equal(-1, answer);
        Assert.Equal([(-1, (MailEntry?)null)], events);
    }

    [Fact]
    public void The_support_mail_link_names_the_player_by_the_short_id_only()
    {
        using var run = Run();
        // The id has a telling middle part: the link may show its beginning, "u-12", but not
        // "secret".
        AccountManager.SetCurrentUser(new UserInfo { Userid = "u-1234567890-secret-9876" });
        var link = SettingsUIForm.SupportMail();
        Assert.StartsWith("mailto:" + SettingsUIForm.SupportAddress + "?subject=", link, StringComparison.Ordinal);
        Assert.EndsWith("&body=", link, StringComparison.Ordinal);
        Assert.Contains("u-12", link, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", link, StringComparison.Ordinal);
        Assert.DoesNotContain(" ", link, StringComparison.Ordinal);
    }

    /// <summary>
    /// A plus sign must be escaped because mail and form readers may take a bare one for a space.
    /// The hex digits come out in lower case.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("1+1", "1%2b1")]
    public void Support_mail_texts_travel_escaped(string text, string escaped) => Assert.Equal(escaped, EmailServices.EscapeUrl(text));
}

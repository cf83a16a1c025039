/*
 * Follows game actions to the lines an analytics agent receives. TrackerHub hands an event to the
 * attribution tracker and then to the analytics tracker, and EconomyRun supplies an agent whose
 * Calls list keeps the result as text in order. AnalyticsTests covers the field format, the
 * attribution rules, the file agent and the play-minute counters. AdvertAnalyticsTests covers
 * advert counts and the device id, and AnalyticsHookTests subscribes to the hub's Tracked event to
 * see what the game's hooks send. The hub, timers and message centre are shared statics, so a test
 * that uses them opens its run first.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;
using TrackerAdjust = Match3.App.Economy.TrackerAdjust;

public class AnalyticsTests
{
    static TrackerHub Hub(EconomyRun e)
    {
        var hub = TrackerHub.Instance;
        hub.Initialize();
        hub.Initialize(); // a second call must not double every event
        // One attribution and one analytics tracker; a higher count would mean the second
        // Initialize had added them again.
        Assert.Equal(2, hub.Trackers.Count);
        return hub;
    }

    [Fact]
    public void The_play_minute_timer_comes_back_after_a_restart_cleared_the_timers()
    {
        using var e = new EconomyRun();
        TrackEventServices.OnAppStart();
        Assert.Single(TimeMgr.Instance.Timers, t => t.repeat < 0);
        // Clearing the timers and listeners stands for the restart. OnAppStart is not called
        // again, so registering the listeners has to bring the timer back by itself. Single fails
        // both when the timer is missing and when there are two.
        TimeMgr.Instance.ClearTimers();
        MessageCenter.ClearAll();
        TrackEventServices.RegisterMessageListeners();
        Assert.Single(TimeMgr.Instance.Timers, t => t.repeat < 0);
        Assert.Equal(1, MessageCenter.ListenerCount("MESSAGE_UPDATE_DATA_PROP"));
    }

    /// <summary>
    /// A play minute counts the day's minutes and all minutes: whatever moment a kill comes, the file holds both
    /// counts of the same minute, on an archive that has counted before and on the first minute of a new one
    /// (whose counters and key list are new).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4321)]
    public void A_kill_anywhere_in_a_play_minute_leaves_both_counts_on_disk_or_neither(int played)
    {
        var dir = Directory.CreateTempSubdirectory("m3-minutekill-").FullName;
        var path = Path.Combine(dir, SqlitePreferences.DefaultFileName);
        try
        {
            // The store is made outside the run because the snapshots need a real file, and it is
            // disposed only after the run that uses it has ended.
            var prefs = new SqlitePreferences(path);
            using (var e = new EconomyRun(prefs: prefs))
            {
                // With 0 nothing is saved beforehand, so the timer has to create both counters
                // itself; with 4321 it counts on from existing ones.
                if (played > 0)
                {
                    PlayerDataStore.Save("DATA_ONLINE_TIME_DAILY", played);
                    PlayerDataStore.Save("DATA_ONLINE_TIME", played);
                }
                // The peeking store reads raw keys without going through PlayerDataStore, so the
                // user prefix has to be added by hand.
                var user = PlayerDataStore.GetUserId() + ".";
                // what a process killed right now would find: the two counts as stored texts
                (string daily, string ever) OnDisk()
                {
                    // A second store on the same file sees only what has been written to it, not
                    // values the running game still holds in memory.
                    using var peek = new SqlitePreferences(path);
                    return (peek.GetString(user + "DATA_ONLINE_TIME_DAILY", "0"), peek.GetString(user + "DATA_ONLINE_TIME", "0"));
                }
                var seen = new List<(string daily, string ever)>();
                DelMessageDelivery watch = _ => seen.Add(OnDisk());
                // Added after the setup saves, so only the timer's own saves are watched. Each of
                // the two counters announces its save, which gives two snapshots, and the one
                // taken afterwards makes three.
                MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, watch);
                try { TrackEventServices.OnOnlineTimer(); }
                finally { MessageCenter.RemoveMsgListener(PlayerDataStore.SaveMessage, watch); }
                seen.Add(OnDisk());
                Assert.Equal(3, seen.Count);
                // Starting from 4321, a snapshot may be (4321, 4321) or (4322, 4322), but never
                // one old and one new count.
                Assert.All(seen, s => Assert.Equal(s.daily, s.ever));
                var next = (played + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal((next, next), seen[^1]);
            }
            prefs.Dispose();
        }
        finally
        {
            // Pooled connections can keep the file open, which would stop the folder from being
            // deleted on Windows. A delete that still fails is ignored so that cleanup does not
            // decide the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Events_go_to_the_attribution_tracker_then_the_analytics_tracker_with_their_fields()
    {
        using var e = new EconomyRun();
        var hub = Hub(e);
        // Details are matched to field names by position, so numbering them 1 to 25 shows which
        // detail lands in which field.
        hub.TrackEvent("order_finish", Enumerable.Range(1, 25).Select(i => i.ToString()).ToArray());
        Assert.Equal("attribution g7h8i9", e.Agent.Calls[0]);
        Assert.StartsWith("event order_finish order_id=1,pay_type=2,", e.Agent.Calls[1]);
        // An empty detail keeps its field name with nothing after the equals sign, so the fields
        // stay in place. An event without fields still ends in the space that follows its name.
        hub.TrackEvent("ad_end", "57", "revive", "");
        Assert.Equal("event ad_end dungeon_id=57,view_reason=revive,view_complete=", e.Agent.Calls[^1]);
        hub.TrackEvent("server_resource_success");
        Assert.Equal("event server_resource_success ", e.Agent.Calls[^1]);
    }

    [Fact]
    public void Details_cannot_forge_fields()
    {
        using var e = new EconomyRun();
        var hub = Hub(e);
        // Commas and equals signs separate the fields of a line, so inside a value they become %2C
        // and %3D; left as they are, this value would read as a second field.
        hub.TrackEvent("enter_store", "Shop,is_true_pay=True");
        Assert.Equal("event enter_store enter=Shop%2Cis_true_pay%3DTrue", e.Agent.Calls[^1]);
        // The percent sign is escaped too, or a typed "%2C" could not be told from an escaped
        // comma. The line feed becomes %0A so that one event stays on one line.
        hub.TrackEvent("enter_store", "50%\nnext=1");
        Assert.Equal("event enter_store enter=50%25%0Anext%3D1", e.Agent.Calls[^1]);
    }

    [Fact]
    public void Too_few_details_send_nothing_and_unknown_events_are_dropped_quietly()
    {
        using var e = new EconomyRun();
        var hub = Hub(e);
        using var log = new ThreadLog();
        // A known event with too few details is an error and logs one line; the unknown event
        // after it logs none. That is why exactly one error is expected.
        hub.TrackEvent("dungeon_strategy", "1", "2");
        hub.TrackEvent("user_active");
        Assert.DoesNotContain(e.Agent.Calls, c => c.StartsWith("event"));
        Assert.Contains(log.Errors, m => m.StartsWith("orvix_track->[dungeon_strategy]->打点失败->"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Order_ids_are_shortened_in_the_log_but_reach_the_agent_whole()
    {
        using var e = new EconomyRun();
        var hub = Hub(e);
        using var log = new ThreadLog();
        var details = Enumerable.Repeat("", 25).ToArray();
        // Only the log masks the id: it keeps "GPA." and replaces the rest, while the agent's line
        // carries the id in full. The other details are empty so they cannot hide a match.
        details[0] = "GPA.3345-1234-5678";
        hub.TrackEvent("order_finish", details);
        Assert.Contains("order_id=GPA.3345-1234-5678", e.Agent.Calls[^1]);
        Assert.DoesNotContain(log.All, m => m.Contains("3345-1234-5678"));
        Assert.Contains(log.All, m => m.StartsWith("orvix_track->[order_finish]->order_id=GPA.***("));
    }

    /// <summary>
    /// The condition type selects how the value is compared: 1 is a threshold to reach, 2 a range
    /// with open or closed ends, 3 one exact value.
    /// </summary>
    static TrackEventData.Adjust Rule(string token, string ev, int type, string cond, int freq) =>
        new() { adjustID = token, eventName = ev, conditionType = type, condition = cond, trackFrequency = freq };

    [Fact]
    public void Attribution_rules_fire_by_threshold_range_and_exact_value_each_at_its_frequency()
    {
        using var e = new EconomyRun();
        var adjust = new TrackerAdjust();
        adjust.Load(new[]
        {
            Rule("t3", "lv", 1, "3", 3), Rule("t5", "lv", 1, "5", 3), Rule("t10", "lv", 1, "10", 3),
            Rule("r", "rng", 2, "[10,20)", 2), Rule("neg", "neg", 2, "(#,0]", 1),
            Rule("d7", "Retainday", 3, "7", 1),
        });
        // What has already fired is remembered in GameTrackData, so its flags are loaded before
        // the first event.
        GameTrackData.LoadAdjustTrackFlags();
        // The value 5 reaches the thresholds 3 and 5 but not 10. The 6 that follows reaches the
        // same two, yet frequency 3 lets a rule fire only once until the daily reset.
        adjust.TrackEvent("lv", new[] { "5" });
        Assert.Equal(new[] { "attribution t3", "attribution t5" }, e.Agent.Calls);
        adjust.TrackEvent("lv", new[] { "6" });
        Assert.Equal(2, e.Agent.Calls.Count);
        GameTrackData.ResetDaily();
        // After the reset all three thresholds are met by 10, so three calls join the earlier two
        // and make five.
        adjust.TrackEvent("lv", new[] { "10" });
        Assert.Equal(5, e.Agent.Calls.Count);

        e.Agent.Calls.Clear();
        // In [10,20) the 10 and 19.5 match while 20 and 9 do not, and frequency 2 lets both
        // matches fire. The rules with frequency 1 send a single call each, although each is given
        // two values.
        foreach (var v in new[] { "10", "19.5", "20", "9" }) adjust.TrackEvent("rng", new[] { v });
        foreach (var v in new[] { "-5", "0" }) adjust.TrackEvent("neg", new[] { v });
        adjust.TrackEvent("Retainday", new[] { "7.0" });
        adjust.TrackEvent("Retainday", new[] { "7" });
        Assert.Equal(new[] { "attribution r", "attribution r", "attribution neg", "attribution d7" }, e.Agent.Calls);
    }

    [Fact]
    public void The_file_agent_writes_under_the_data_folder()
    {
        using var e = new EconomyRun();
        var agent = new FileAnalyticsAgent(e.DataFolder);
        // Provide puts the file agent in place of the one that fills e.Agent.Calls, so the event
        // is looked for in the file.
        ServiceRegistry.Instance.Provide<IAnalyticsAgent>(agent);
        var hub = Hub(e);
        hub.TrackEvent("enter_store", "MoreLivesUIForm");
        var text = File.ReadAllText(Path.Combine(e.DataFolder, "analytics.log"));
        Assert.Contains("event enter_store enter=MoreLivesUIForm", text);
        Assert.StartsWith(Path.GetFullPath(e.DataFolder), Path.GetFullPath(agent.FilePath));
    }

    /// <summary>
    /// The user id logs its account in: the analytics file, beside the archive, gets it shortened as the
    /// game's log has it, and only the player's own account can read the file, a new one or one left
    /// open to everyone by an older build.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_analytics_file_keeps_the_login_id_shortened_and_is_readable_by_its_owner_only(bool leftOpen)
    {
        using var e = new EconomyRun();
        var agent = new FileAnalyticsAgent(e.DataFolder);
        if (leftOpen)
        {
            Directory.CreateDirectory(e.DataFolder);
            File.WriteAllText(agent.FilePath, "");
            // The bits give the owner read and write, and the group and everyone else read. The
            // agent has to narrow the rights of an existing file too, not just of one it creates.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(agent.FilePath, (UnixFileMode)0b110_100_100);
        }
        ServiceRegistry.Instance.Provide<IAnalyticsAgent>(agent);
        var hub = Hub(e);
        const string userId = "u7f3a9c2e5b1d4086a2c9e7f1b3d5a8c0";
        TrackUserPropertyServices.SetLoginProperties(hub, userId);
        var text = File.ReadAllText(agent.FilePath);
        Assert.Contains("trackUserSetOnce", text);
        Assert.DoesNotContain(userId, text);
        // Eight characters from inside the id are searched for as well, so an id that merely lost
        // its first letter or its tail would still be caught.
        Assert.DoesNotContain(userId[1..9], text);
        Assert.Contains("role_id", text);
        // The properties are written as JSON, so the short id is serialized the same way, quotes
        // included, before it is compared.
        Assert.Contains(System.Text.Json.JsonSerializer.Serialize(AccountManager.ShortUserId(userId)), text);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(agent.FilePath));
    }

    [Fact]
    public void Crash_reports_keep_warnings_and_errors_with_identifiers_masked()
    {
        // Long identifiers keep their first four characters and lose the rest, whether made of
        // digits alone or of digits and letters. Short numbers such as 57 and ordinary words stay,
        // so the report remains readable.
        Assert.Equal("order 0123*** failed", CrashReportLog.Redact("order 0123456789abcdef failed"));
        Assert.Equal("user 1798***", CrashReportLog.Redact("user 1798631260168"));
        Assert.Equal("level 57 of 3", CrashReportLog.Redact("level 57 of 3"));
    }
}

public class AdvertAnalyticsTests
{
    [Fact]
    public void A_shown_advert_counts_under_all_adverts_and_its_network_and_an_interstitial_is_no_click()
    {
        using var e = new EconomyRun();
        e.StartStore();
        var sdk = Advertising.Sdk!;
        // One video on a listed network and one interstitial on an unlisted one: "all_ad" counts
        // both, which gives (1, 1), while "admob" gets only the video. A network that has shown
        // nothing has no record at all, so Facebook reads as null.
        sdk.OnAdEvent(new AdSdkData { name = "AdMob", type = AdSdkType.VIDEO, page = "revive", eventType = AdSdkEventType.ON_AD_SHOW, score = 0.002 });
        sdk.OnAdEvent(new AdSdkData { name = "unlisted", type = AdSdkType.INTERSTITIAL, page = "success", eventType = AdSdkEventType.ON_AD_SHOW });
        var all = GameTrackData.GetAdTrackData("all_ad")!;
        Assert.Equal((1, 1), (all.ShowVideoTimes, all.ShowInterstitialTimes));
        Assert.Equal(1, GameTrackData.GetAdTrackData("admob")!.ShowVideoTimes);
        Assert.Null(GameTrackData.GetAdTrackData("Facebook"));
        Assert.Contains("event ad_start dungeon_id=12,view_reason=success", e.Agent.Calls);
        Assert.DoesNotContain(e.Agent.Calls, c => c.StartsWith("event ad_click_button"));
        // The daily reset clears only the day's count; the running total stays at 1.
        GameTrackData.ResetDaily();
        Assert.Equal(0, GameTrackData.GetAdTrackData("admob")!.ShowVideoTimesDaily);
        Assert.Equal(1, GameTrackData.GetAdTrackData("admob")!.ShowVideoTimes);
    }

    [Fact]
    public void The_mock_device_id_counts_only_in_test_mode()
    {
        using var e = new EconomyRun();
        var real = SdkPlatform.GetDeviceUniqueID();
        // The mock id is accepted here but has no effect until test mode is on. A blank id is
        // refused with an exception.
        SdkPlatform.EnableMockDeviceUniqueID("someone-else");
        Assert.Equal(real, SdkPlatform.GetDeviceUniqueID());
        LevelSessionStats.TestMode = true;
        Assert.Equal("someone-else", SdkPlatform.GetDeviceUniqueID());
        Assert.Throws<ArgumentException>(() => SdkPlatform.EnableMockDeviceUniqueID(" "));
        // Switching the mock off stores the empty text: the real id is back, also in test mode.
        SdkUtils.DisableMockDeviceUniqueID();
        Assert.Equal("", AppEnvironment.Current.Prefs.GetString(SdkPlatform.KeyMockDeviceId, "(none)"));
        Assert.Equal(real, SdkPlatform.GetDeviceUniqueID());
    }
}

public class AnalyticsHookTests
{
    /// <summary>
    /// The returned list is live: it keeps filling as events are tracked, so a test can take it
    /// first, act and then read it. Details follow the name after a space, joined by commas;
    /// without details the name stands alone.
    /// </summary>
    static List<string> Record(EconomyRun e)
    {
        var sent = new List<string>();
        var hub = TrackerHub.Instance;
        hub.Initialize();
        hub.Tracked += (name, details) => sent.Add(details is { Count: > 0 } ? name + " " + string.Join(",", details) : name);
        return sent;
    }

    [Theory]
    // kind, delta, the booster events sent after "resource_change"
    [InlineData(WalletItemType.BOMB, -2, "front_tool_ck 1|cost_preitems_bomb_act")]
    [InlineData(WalletItemType.PLANES, -1, "front_tool_ck 1|cost_preitems_plane_act")]
    [InlineData(WalletItemType.CUBE, -1, "front_tool_ck 1|cost_preitems_same_act")]
    [InlineData(WalletItemType.HAMMER, -1, "level_tool_ck 1|cost_initems_within14 1|cost_initems_hammer_act")]
    [InlineData(WalletItemType.HORIZ, -1, "level_tool_ck 1|cost_initems_within14 1|cost_initems_hammer_act")]
    [InlineData(WalletItemType.VERT, -3, "level_tool_ck 1|cost_initems_within14 1|cost_initems_cross_act")]
    [InlineData(WalletItemType.DICE, -1, "level_tool_ck 1|cost_initems_within14 1|cost_initems_dice_act")]
    [InlineData(WalletItemType.HAMMER, 2, "")]
    [InlineData(WalletItemType.LIFE, -1, "")]
    public void A_booster_spend_counts_once_and_sends_its_own_event(WalletItemType kind, int delta, string expected)
    {
        using var e = new EconomyRun();
        // The in-level rows expect a cost_initems_within14 event, so the first launch is set to
        // the present moment before anything is spent.
        GameTrackData.SetFirstLaunchTicks(TimeSource.DeviceClock.GetLocalNow().DateTime.Ticks);
        var sent = Record(e);
        TrackEventServices.OnPropChanged(new ItemChangeEvent(kind, delta, "LevelFrontUIForm", 5));
        Assert.StartsWith("resource_change " + kind, sent[0]);
        // The counter rises by one per spend, not per unit: BOMB at -2 and VERT at -3 both report
        // 1. A gain, or a spent life, sends nothing beyond resource_change.
        Assert.Equal(expected, string.Join("|", sent.Skip(1)));
        // A second spend counts on from the stored sum.
        if (expected.Length > 0)
        {
            sent.Clear();
            TrackEventServices.OnPropChanged(new ItemChangeEvent(kind, delta, "LevelFrontUIForm", 5));
            Assert.Contains(sent, s => s.EndsWith("tool_ck 2", StringComparison.Ordinal));
        }
    }

    // The main screen settling on its shop page (index 0) is a visit to the store from "MainUIForm"; the stay counts until another page.
    [Fact]
    public void Settling_on_the_shop_page_is_a_store_visit_whose_stay_is_counted_until_another_page()
    {
        using var e = new EconomyRun();
        var sent = Record(e);
        TrackEventServices.RegisterMessageListeners();
        // The stay timer is recognised by its negative repeat together with a duration of 1; the
        // repeat alone would also match the play-minute timer.
        static int Stays() => TimeMgr.Instance.Timers.Count(t => t.repeat < 0 && t.duration == 1f);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_END_DRAG_ITEM, 2);
        Assert.Empty(sent);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_END_DRAG_ITEM, 0);
        // Settling again on the page already shown must not count as a second visit or start a
        // second timer.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_END_DRAG_ITEM, 0);
        Assert.Equal(new[] { "enter_store MainUIForm" }, sent);
        Assert.Equal("MainUIForm", LevelSessionStats.ShopSource);
        Assert.Equal(1, Stays());
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_END_DRAG_ITEM, 3);
        Assert.Equal(0, Stays());
        // The registration after a restart starts a new watcher with no page remembered, and only one.
        TrackEventServices.RegisterMessageListeners();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_END_DRAG_ITEM, 0);
        // One visit comes from before the new registration and one from after it. Had the old
        // watcher kept listening, the last message would have been counted twice.
        Assert.Equal(2, sent.Count(s => s == "enter_store MainUIForm"));
        Assert.Equal(1, Stays());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_first_start_of_the_day_reports_its_loading_time_once(int launchesToday, bool sent)
    {
        using var e = new EconomyRun();
        var events = Record(e);
        GameTrackData.SetAppLaunchTimesDaily(launchesToday);
        TrackEventServices.TrackFirstLoadingTime();
        // The repeated call must add nothing: the day's first launch gives exactly one event, and
        // a second launch gives none.
        TrackEventServices.TrackFirstLoadingTime();
        Assert.Equal(sent ? 1 : 0, events.Count(x => x.StartsWith("2_loadingtime_more_act ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_attribution_id_becomes_the_third_party_id_once_and_stays_out_of_the_log()
    {
        using var e = new EconomyRun();
        const string id = "4f2a9c7e1b3d5f60a8c2e4b6d8f01234";
        // The id has to be available before OnAppStart, which is where it is read and sent.
        TestDevice.On().AdId = () => id;
        using var log = new ThreadLog();
        TrackEventServices.OnAppStart();
        Assert.Contains(e.Agent.Calls, c => c.StartsWith("trackUserSetOnce", StringComparison.Ordinal) && c.Contains("\"__third_party_id\":\"" + id + "\"", StringComparison.Ordinal));
        // The log does name the property, so the id's absence below shows that it was masked, not
        // that the line was never written.
        Assert.True(log.Contains("__third_party_id -> "));
        Assert.False(log.Contains(id));
    }
}

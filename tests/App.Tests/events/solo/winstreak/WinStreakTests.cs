using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The weekly win streak: its cycle found against this or last week, counting, the kill-as-loss rule and its end.</summary>
public class WinStreakTests
{
    static readonly DateTime Wednesday = new(2024, 5, 1, 12, 0, 0);   // the shipped cycle runs Monday to Monday

    static (SoloRun run, WinStreakServices w) Streak(DateTime at, int levels = 30, int? start = null, int? end = null)
    {
        var run = new SoloRun(at, levels);
        var row = ExcelManager.Instance.GetRows<WinStreakConfig.Common>()!.First(r => r.Enable != 0);
        if (start is int s) row.StartTime = s;
        if (end is int e) row.EndTime = e;
        var w = run.Get<WinStreakServices>();
        w.Init();
        return (run, w);
    }

    const int Day = 86400;

    [Theory]
    [InlineData("this week's window not begun, last week's holds now", "2024-05-06 10:00:00", 5 * Day, 8 * Day, "2024-04-29")]
    [InlineData("both weeks' windows hold now: this week's Monday", "2024-05-07 10:00:00", 0, 9 * Day, "2024-05-06")]
    [InlineData("exactly at the window's end", "2024-05-08 00:00:00", 0, 2 * Day, "2024-05-06")]
    [InlineData("one second after it", "2024-05-08 00:00:01", 0, 2 * Day, null)]
    public void The_cycle_running_now_is_found_against_this_or_last_weeks_monday(string why, string now, int start, int end, string? week)
    {
        var (run, w) = Streak(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), start: start, end: end);
        using var owner = run;
        var found = w.GetCurWinStreakActivityInfo();
        Assert.True((week != null) == (found != null), why);
        if (week == null) return;
        Assert.Equal(DateTime.Parse(week, System.Globalization.CultureInfo.InvariantCulture), w.FirstDayWeek);
        w.JoinActivity();
        Assert.Equal(w.FirstDayWeek.AddSeconds(end), w.Data.EndDateTime);
    }

    [Fact]
    public void Below_the_opening_level_the_cycle_is_not_open_and_cannot_be_joined()
    {
        var (run, w) = Streak(Wednesday, levels: 19);
        using var owner = run;
        Assert.False(w.IsOpening());
        w.JoinActivity();
        Assert.False(w.Data.isJoin);
    }

    [Fact]
    public void Wins_of_the_newest_level_raise_the_streak_its_losses_reset_it_and_older_levels_change_nothing()
    {
        var (run, w) = Streak(Wednesday);
        using var owner = run;
        w.OnGameWin(true);
        Assert.Equal(0, w.CurLevel);              // not joined yet
        w.JoinActivity();
        var changed = run.Listen(WinStreakServices.MessageCountChanged);
        foreach (var (won, newest) in new[] { (true, true), (true, true), (true, false), (false, false) })
        {
            w.OnEnterGame(newest);
            if (won) w.OnGameWin(newest); else w.OnGameLose(newest);
        }
        Assert.Equal((2, 1, 2), (w.CurLevel, w.OldLevel, w.PlayLevelCount));
        Assert.Equal(2, changed.Count);
        w.OnGameLose(true);
        w.OnGameLose(true);
        Assert.Equal((0, 4, 3), (w.CurLevel, w.PlayLevelCount, changed.Count));   // a second loss at 0 sends nothing
        Assert.Equal(0, w.EnterGameFlag);
    }

    [Fact]
    public void A_counted_level_left_without_a_result_is_a_loss_at_the_next_start()
    {
        var (run, w) = Streak(Wednesday);
        using var owner = run;
        w.JoinActivity();
        w.OnGameWin(true);
        w.OnGameWin(true);
        w.OnEnterGame(true);                      // the game is killed in the level
        var next = new WinStreakServices();
        next.Init();
        Assert.Equal(0, next.CurLevel);
        Assert.Equal(0, next.EnterGameFlag);
        Assert.Equal(0, next.GetWinStreakData().WinStreakCount);
    }

    [Fact]
    public void A_start_after_the_cycle_expired_closes_it_and_the_unfinished_level_is_counted_at_the_start_after()
    {
        var (run, w) = Streak(Wednesday);
        using var owner = run;
        w.JoinActivity();
        w.OnGameWin(true);
        w.OnEnterGame(true);
        TimeMgr.Instance.ClearTimers();           // the game is killed in the level...
        run.Advance(5 * Day);                     // ...and started again after Monday 00:00
        var next = new WinStreakServices();
        next.Init();
        Assert.False(next.Data.isJoin);
        Assert.Equal(1, next.EnterGameFlag);
        var after = new WinStreakServices();
        after.Init();
        Assert.Equal(0, after.EnterGameFlag);
    }

    [Fact]
    public void The_cycle_closes_within_a_second_of_its_end_while_the_game_runs_and_repeated_inits_keep_one_timer()
    {
        var (run, w) = Streak(Wednesday);
        using var owner = run;
        w.JoinActivity();
        w.OnGameWin(true);
        for (int i = 0; i < 3; i++) w.Init();
        Assert.Equal(1, run.TimersNamed(t => t.duration > 3600));
        var closed = run.Listen(WinStreakServices.MessageClose);
        var end = w.Data.EndDateTime;
        run.Advance((end - run.Now).TotalSeconds - 1);
        Assert.True(w.Data.isJoin);
        run.Advance(1);
        Assert.Single(closed);
        Assert.False(w.GetWinStreakData().isJoin);
        Assert.Equal(0, w.CurLevel);
    }

    [Fact]
    public void Reached_rewards_are_claimed_once_and_with_all_claimed_the_streak_stops_counting()
    {
        var (run, w) = Streak(Wednesday);
        using var owner = run;
        w.JoinActivity();
        for (int i = 0; i < 4; i++) w.OnGameWin(true);
        var levels = w.GetCurWinStreakActivityInfo()!.RewardList.Select(r => r.Level).ToList();
        Assert.Equal(levels.Where(l => l <= 4), w.GetCanRewardInfos().Select(r => r.Level));

        int before = PlayerDataStore.Get(GameData.KeyGold, 0);
        var first = w.GetCanRewardInfos()[0];
        Assert.NotNull(w.ClaimReward(first));
        Assert.Null(w.ClaimReward(first));
        Assert.DoesNotContain(w.GetCanRewardInfos(), r => r.Level == first.Level);

        for (int i = 0; i < 10; i++) w.OnGameWin(true);
        foreach (var r in w.GetCanRewardInfos().ToList()) w.ClaimReward(r);
        Assert.True(w.IsAllRewardReceived());
        int streak = w.CurLevel;
        w.OnGameWin(true);
        w.OnGameLose(true);
        Assert.Equal(streak, w.CurLevel);
        Assert.True(PlayerDataStore.Get(GameData.KeyGold, 0) >= before);
    }

    static int Gold => PlayerDataStore.Get(GameData.KeyGold, 0);

    static int CoinsOf(IEnumerable<WinStreakRewardInfo> rewards) =>
        rewards.Sum(r => LevelGameGift(r.Reward));

    static int LevelGameGift(int giftId) =>
        ServiceRegistry.Instance.Get<GiftManager>()!.GetGift(giftId)?.Content.Values.Where(i => i.typeID == (int)WalletItemType.CION).Sum(i => i.num) ?? 0;

    [Fact]
    public void A_closed_cycle_stays_closed_with_the_clock_moved_back_into_its_window_and_its_rewards_are_not_paid_again()
    {
        // Tuesday 00:30: the cycle ends on Monday 00:00.
        var (run, w) = Streak(new DateTime(2024, 4, 30, 0, 30, 0));
        using var owner = run;
        w.JoinActivity();
        for (int i = 0; i < 7; i++) w.OnGameWin(true);
        foreach (var r in w.GetCanRewardInfos().ToList()) Assert.NotNull(w.ClaimReward(r));
        var end = w.Data.EndDateTime;
        int claimed = Gold;

        run.Advance(6 * Day);                                    // Monday 00:30: the cycle has closed
        Assert.False(w.Data.isJoin);
        Assert.Equal(end, w.GetWinStreakData().EndDateTime);     // its end is kept
        run.Advance(-2 * 3600);                                   // the clock goes back into the closed cycle's window
        w.Init();
        Assert.False(w.CanJoin());
        w.JoinActivity();
        Assert.False(w.Data.isJoin);
        for (int i = 0; i < 7; i++) w.OnGameWin(true);
        Assert.Empty(w.GetCanRewardInfos().Where(r => w.ClaimReward(r) != null).ToList());
        Assert.Equal(claimed, Gold);

        run.Advance(4 * 3600);                                    // the next week's cycle may be joined
        w.Init();
        Assert.True(w.CanJoin());
        w.JoinActivity();
        Assert.True(w.Data.isJoin);
        Assert.Equal(end.AddDays(7), w.Data.EndDateTime);
    }

    [Theory]
    [InlineData(true)]      // the cycle-end timer while the game runs
    [InlineData(false)]     // the start-up after its end
    public void Rewards_reached_and_not_claimed_are_paid_when_the_cycle_closes(bool running)
    {
        var (run, w) = Streak(Wednesday);
        using var owner = run;
        w.JoinActivity();
        for (int i = 0; i < 5; i++) w.OnGameWin(true);
        var first = w.GetCanRewardInfos()[0];
        w.ClaimReward(first);
        var owed = w.GetCanRewardInfos().ToList();
        Assert.NotEmpty(owed);
        int before = Gold;
        if (!running) TimeMgr.Instance.ClearTimers();
        run.Advance(6 * Day);
        if (!running) w.Init();
        Assert.False(w.Data.isJoin);
        Assert.Equal(before + CoinsOf(owed), Gold);
        w.Init();
        Assert.Equal(before + CoinsOf(owed), Gold);             // once
    }

    [Fact]
    public void At_every_write_of_a_cycles_close_the_disk_holds_the_closed_cycle_with_its_owed_rewards_or_neither()
    {
        var dir = Directory.CreateTempSubdirectory("m3-streakkill-").FullName;
        var path = Path.Combine(dir, "preferences.db");
        try
        {
            var prefs = new SqlitePreferences(path);
            var run = new SoloRun(Wednesday, 30, prefs);
            try
            {
                var w = run.Get<WinStreakServices>();
                w.Init();
                w.JoinActivity();
                for (int i = 0; i < 5; i++) w.OnGameWin(true);
                int owed = CoinsOf(w.GetCanRewardInfos());
                (bool closed, int gold) OnDisk()
                {
                    using var peek = new SqlitePreferences(path);
                    var rec = ArchiveJson.Read<WinStreakData>(peek.GetString("__local__." + WinStreakServices.KeyData, "{}"))!;
                    int.TryParse(peek.GetString("__local__." + GameData.KeyGold, "0"), out int g);
                    return (!rec.isJoin, g);
                }
                int before = OnDisk().gold;
                var seen = new List<(bool closed, int gold)>();
                DelMessageDelivery watch = _ => seen.Add(OnDisk());
                MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, watch);
                run.Advance(6 * Day);
                MessageCenter.RemoveMsgListener(PlayerDataStore.SaveMessage, watch);
                Assert.NotEmpty(seen);
                Assert.All(seen, s => Assert.Equal(s.closed ? before + owed : before, s.gold));
                Assert.Equal((true, before + owed), OnDisk());
            }
            finally { run.Dispose(); prefs.Dispose(); }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/*
 * Tests the timers, the calendar helpers and the clocks of TimeMgr and TimeSource against time
 * moved by hand. An AppRun points the game's static environment at a fresh host, a preference
 * store and a ManualClock, and frames or direct TimerPass calls then drive the timers. Passing the
 * same store to a second AppRun plays a later start of the same game, which is how the tests check
 * what was saved. Each run is disposed before the next begins.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>A device clock the test moves by hand, in a zone it chooses.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Public and writable so that a test can move time or zone in the middle of a run; the
    /// overrides below read them afresh on each call.
    /// </summary>
    public DateTimeOffset Utc;
    public TimeZoneInfo Zone;
    public ManualClock(DateTime utc, double zoneHours = 0)
    {
        // Marked as UTC first, because DateTimeOffset would take a time of unspecified kind as
        // local to the machine running the test.
        Utc = new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc));
        Zone = MakeZone(zoneHours);
    }
    /// <summary>
    /// A zone with a fixed offset and no daylight saving rules, so that eight hours are 28,800 s on
    /// any date.
    /// </summary>
    public static TimeZoneInfo MakeZone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone("test" + hours, TimeSpan.FromHours(hours), "test", "test");
    public override DateTimeOffset GetUtcNow() => Utc;
    public override TimeZoneInfo LocalTimeZone => Zone;
}

/// <summary>One run of the game: a fresh host, an in-memory archive and a hand-moved device clock.</summary>
public sealed class AppRun : IDisposable
{
    public readonly GameHost Host;
    public readonly ManualClock Clock;
    public AppRun(IPreferences? prefs = null, ManualClock? clock = null)
    {
        Host = new GameHost(new SeededRandom(5));
        // The store is put in place before PlayerDataStore.Init, so that the archive starts on
        // this run's preferences.
        AppEnvironment.Current.Prefs = prefs ?? new MemoryPreferences();
        PlayerDataStore.Init(new CloudArchiveSettings());
        Clock = clock ?? new ManualClock(new DateTime(2024, 5, 1, 12, 0, 0));
        TimeSource.DeviceClock = Clock;
    }
    public void Dispose() => Host.Shutdown();
}

public class TimeTests
{
    /// <summary>A text on the run's host, and every text it shows while <see cref="Steps"/> moves the frames.</summary>
    static List<string> Recorder(AppRun run, out UiText text)
    {
        text = run.Host.CreateObject("countdown").AddComponent<UiText>();
        return new List<string>();
    }

    /// <summary>
    /// Adds a text only when it differs from the last one, so the list holds the changes rather
    /// than one entry per frame. It is read after the step, and a null delta leaves the frame
    /// length to the host.
    /// </summary>
    static void Steps(AppRun run, List<string> seen, UiText text, int frames, float? delta = null)
    {
        for (int i = 0; i < frames; i++)
        {
            run.Host.StepFrame(delta);
            if (seen.Count == 0 || seen[^1] != text.Text) seen.Add(text.Text);
        }
    }

    /// <summary>
    /// Ids are not used again after a clear, so an id kept from before cannot point at a newer
    /// timer.
    /// </summary>
    [Fact]
    public void Timer_ids_start_at_1001_and_go_on_after_a_clear()
    {
        using var run = new AppRun();
        var tm = TimeMgr.Instance;
        Assert.Equal(1001, tm.AddTimer(5, null));
        Assert.Equal(1002, tm.StartTimer(1, null, 0, null, TimerTextMode.NORMAL));
        tm.ClearTimers();
        Assert.Empty(tm.Timers);
        Assert.Equal(1003, tm.AddTimer(5, null));
        Assert.Null(tm.GetTimer(1001));
        // Removing an id that does not exist must do nothing, and must leave 1003 in place.
        tm.RemoveTimer(4242);
        Assert.NotNull(tm.GetTimer(1003));
    }

    /// <summary>
    /// A repeat of 3 counts down 2, 1, 0 and then the timer goes. A repeat of 0 means without end,
    /// and its count runs on below zero.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 2, 1, 0 })]
    [InlineData(0, new[] { -1, -2, -3, -4 })]
    public void Repeating_timers_hand_down_their_count(int repeat, int[] expected)
    {
        using var run = new AppRun();
        var tm = TimeMgr.Instance;
        tm.StartSecondTimer();
        var got = new List<int>();
        int id = tm.StartTimer(2.5f, got.Add, repeat, null, TimerTextMode.NORMAL);
        // 2.5 s periods checked once a second: firings at about 3, 5 / 6, 8, 10 s.
        run.Host.StepFrames(60 * 11);
        Assert.Equal(expected, got.Take(expected.Length).ToArray());
        // The finite timer must have fired exactly three times and be gone. For the endless one
        // only the first four counts are compared and the timer must still exist.
        if (repeat > 0) { Assert.Equal(expected.Length, got.Count); Assert.Null(tm.GetTimer(id)); }
        else Assert.NotNull(tm.GetTimer(id));
    }

    /// <summary>
    /// Calls TimerPass directly, so that each pass is separate and the order of firing can be
    /// checked without frames.
    /// </summary>
    [Fact]
    public void A_timer_started_by_a_callback_during_a_pass_waits_for_the_next_pass_even_when_it_is_due_at_once()
    {
        using var run = new AppRun();
        var tm = TimeMgr.Instance;
        var fired = new List<string>();
        int chained = 0;
        // A callback that re-arms itself with 0 s (a window whose end is now) must not spin the pass.
        void Rearm() { fired.Add("chain"); if (++chained < 1000) tm.AddTimer(0f, Rearm); }
        // Pass one fires "chain" and "first", and each adds a timer due at once. Pass two fires
        // those two, "chain" and "late", so the chain has run twice. The limit of 1000 in Rearm
        // ends the test even if a pass picked up its own additions.
        tm.AddTimer(0f, Rearm);
        tm.AddTimer(0f, () => { fired.Add("first"); tm.AddTimer(0f, () => fired.Add("late")); });
        tm.TimerPass();
        Assert.Equal(new[] { "chain", "first" }, fired);
        tm.TimerPass();
        Assert.Equal(new[] { "chain", "first", "chain", "late" }, fired);
        Assert.Equal(2, chained);
    }

    /// <summary>
    /// Removing an entry at or before the current place shifts the later ones, so a pass that
    /// walked on by index could skip "last".
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_timer_a_callback_removes_during_a_pass_leaves_the_rest_of_the_pass_to_fire(bool itself)
    {
        using var run = new AppRun();
        var tm = TimeMgr.Instance;
        var fired = new List<string>();
        // every timer due at once; one callback removes a repeating timer at or before its own place
        int first = tm.StartTimer(0f, _ => fired.Add("first"), 0, null, TimerTextMode.NORMAL);
        // Declared before the timer is started, because the callback captures the variable and
        // needs the id that is assigned only afterwards.
        int remover = 0;
        remover = tm.StartTimer(0f, _ => { fired.Add("remover"); tm.RemoveTimer(itself ? remover : first); }, 0, null, TimerTextMode.NORMAL);
        tm.AddTimer(0f, () => fired.Add("last"));
        tm.TimerPass();
        Assert.Equal(new[] { "first", "remover", "last" }, fired);
        tm.TimerPass();
        // "last" was a one-time timer, so the second pass fires only what is left: "first" if the
        // remover took itself out, otherwise "remover".
        Assert.Equal(itself ? new[] { "first" } : new[] { "remover" }, fired.Skip(3));
    }

    /// <summary>
    /// A jump of 1800 s covers 180 periods of 10 s, yet the callback must run once and not catch up
    /// on them all.
    /// </summary>
    [Fact]
    public void After_a_long_absence_a_repeating_timer_fires_once_and_keeps_its_rhythm()
    {
        using var run = new AppRun();
        var tm = TimeMgr.Instance;
        tm.StartSecondTimer();
        var seen = Recorder(run, out var text);
        int fired = 0;
        tm.StartTimer(10f, _ => fired++, 0, text, TimerTextMode.UpperLimitMinute);
        Assert.Equal("00:10", text.Text);
        Steps(run, seen, text, 60 * 3);
        var before = tm.Now;

        // The whole absence arrives as the length of a single frame.
        Steps(run, seen, text, 1, 1800f);   // thirty minutes in the background
        Steps(run, seen, text, 60 * 3);
        Assert.Equal(1, fired);
        Assert.InRange((tm.Now - before).TotalSeconds, 1800, 1806);
        // The text must not show a negative remainder in the frames between the jump and the
        // firing.
        Assert.DoesNotContain(seen, s => s.Contains('-'));

        Steps(run, seen, text, 60 * 20);
        // Twenty more seconds hold about two periods, so one or two firings join the first.
        Assert.InRange(fired, 2, 3);
    }

    /// <summary>
    /// Game time here is the real-time source and not the sum of frame lengths, which would lose
    /// most of the stall.
    /// </summary>
    [Fact]
    public void Clocks_and_timers_follow_the_real_time_clock_through_a_stall_the_frame_loop_caps()
    {
        using var run = new AppRun();
        double real = 0;
        // The lambda captures the variable, so raising real moves the clock that the host reads.
        run.Host.RealTimeSource = () => real;
        var tm = TimeMgr.Instance;
        tm.StartSecondTimer();
        int fired = 0;
        tm.AddTimer(8f, () => fired++);
        for (int i = 0; i < 120; i++) { real += 1.0 / 60; run.Host.StepFrame(1f / 60); }
        var before = tm.UtcNow;
        var serverBefore = tm.GetServerTime();

        real += 10;                       // the window hung for ten seconds
        run.Host.StepFrame(0.1f);         // the loop hands the game at most 0.1 s
        for (int i = 0; i < 90; i++) { real += 1.0 / 60; run.Host.StepFrame(1f / 60); }

        // Real time moved 10 + 1.5 = 11.5 s since the reading, while the frame lengths add up to
        // only 0.1 + 1.5 = 1.6 s.
        Assert.InRange((tm.UtcNow - before).TotalSeconds, 10.5, 12.0);
        Assert.Equal(tm.UtcNow - before, tm.GetServerTime() - serverBefore);
        // The 8 s timer passed its end during the stall and must have fired once, not been held
        // back by the short frame.
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_countdown_due_but_not_yet_fired_shows_zero()
    {
        using var run = new AppRun();
        var tm = TimeMgr.Instance;
        var seen = Recorder(run, out var text);
        int id = tm.AddCountdown(5f, text, TimerTextMode.UpperLimitDay, null);
        // Twelve of five seconds leave -7, which the text has to show as 00:00; after this frame
        // the timer is gone.
        tm.GetTimer(id)!.elapsed = 12f;    // clocks moved on between two passes
        Steps(run, seen, text, 1);
        Assert.Equal("00:00", seen[^1]);
        Assert.Null(tm.GetTimer(id));
    }

    /// <summary>
    /// Whole dates are compared: two seconds across midnight make a later day, an earlier hour of
    /// the same date does not, and the same day number a month later does.
    /// </summary>
    public static IEnumerable<object[]> Days() => new[]
    {
        new object[] { new DateTime(2024, 5, 2, 0, 0, 1), new DateTime(2024, 5, 1, 23, 59, 59), true },
        new object[] { new DateTime(2024, 5, 1, 9, 0, 0), new DateTime(2024, 5, 1, 23, 0, 0), false },
        new object[] { new DateTime(2024, 5, 1, 9, 0, 0), new DateTime(2024, 4, 1, 9, 0, 0), true },
    };

    [Theory, MemberData(nameof(Days))]
    public void Later_day(DateTime now, DateTime last, bool expected) => Assert.Equal(expected, TimeMgr.IsLaterDay(now, last));

    /// <summary>
    /// Sunday closes the week, so 5 May 2024 belongs to the week of 29 April and counts as day 7,
    /// unlike .NET's DayOfWeek, where it is 0.
    /// </summary>
    [Fact]
    public void Weeks_run_monday_to_sunday()
    {
        var wed = new DateTime(2024, 5, 1, 10, 0, 0);      // a Wednesday
        var sunday = new DateTime(2024, 5, 5, 15, 0, 0);
        Assert.Equal(new DateTime(2024, 4, 29), TimeMgr.GetWeekStart(sunday));
        Assert.Equal(new DateTime(2024, 4, 29), TimeMgr.GetWeekStart(new DateTime(2024, 4, 29, 18, 0, 0)));
        Assert.Equal(7, TimeMgr.GetDayOfWeekNumber(sunday));
        Assert.Equal(3, TimeMgr.GetDayOfWeekNumber(wed));
        Assert.True(TimeMgr.IsSameWeek(wed, new DateTime(2024, 5, 5, 23, 59, 59)));
        Assert.False(TimeMgr.IsSameWeek(wed, new DateTime(2024, 5, 6)));
        Assert.True(TimeMgr.IsSameWeek(wed, new DateTime(2024, 4, 29)));
        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc), TimeMgr.FromUnixSeconds(86400));
        // Wednesday is already past when seen from Sunday, so the time left is zero rather than
        // negative.
        Assert.Equal(TimeSpan.Zero, TimeMgr.GetTimeLeft(wed, sunday));
    }

    /// <summary>
    /// Local time keeps the UTC offset it first learned, so changing the device's zone does not
    /// move the game's day. Only a server time makes it learn the offset again.
    /// </summary>
    [Fact]
    public void Time_source_keeps_the_first_utc_offset_and_learns_the_server_offset()
    {
        var prefs = new MemoryPreferences();
        var clock = new ManualClock(new DateTime(2024, 5, 1, 12, 0, 0), zoneHours: 8);
        using (var run = new AppRun(prefs, clock))
        {
            var src = TimeSource.Instance;
            src.LoadOffsets();
            // Eight hours are 28,800 s; the record is marked as taken without a server.
            Assert.Equal(28800, src.Data_Init_Start_Time_Offset!.Offset);
            Assert.False(src.Data_Init_Start_Time_Offset.server);
            Assert.Equal(src.UtcNow().AddHours(8), src.Now());

            clock.Zone = ManualClock.MakeZone(1);              // the player moves the device's zone
            Assert.Equal(src.UtcNow().AddHours(8), src.Now());

            // The server is 90 s behind, so the offset is device minus server, +90. The same call
            // takes over the present zone, +1 hour or 3600 s, and marks the record as confirmed by
            // the server.
            src.SetServerUtc(clock.Utc.UtcDateTime.AddSeconds(-90), false);
            Assert.Equal(90, src.serverTimeOffset);
            Assert.Equal(clock.Utc.UtcDateTime.AddSeconds(-90), src.UtcNow());
            Assert.Equal(3600, src.Data_Init_Start_Time_Offset.Offset);
            Assert.True(src.Data_Init_Start_Time_Offset.server);

            // A further change of zone has no effect: local time stays one hour ahead of UTC.
            clock.Zone = ManualClock.MakeZone(-5);
            Assert.Equal(src.UtcNow().AddHours(1), src.Now());
        }
        using (var run = new AppRun(prefs, clock))
        {
            var src = TimeSource.Instance;
            // The device's zone is still -5 hours, so the 3600 read here can only come from the
            // archive.
            src.LoadOffsets();
            Assert.Equal(90, src.serverTimeOffset);
            Assert.Equal(3600, src.Data_Init_Start_Time_Offset!.Offset);
            src.SetServerUtc(clock.Utc.UtcDateTime, true);
            Assert.Equal(0, src.serverTimeOffset);
            Assert.Equal(clock.Utc.UtcDateTime, src.UtcNow());
        }
    }

    [Fact]
    public void Server_time_sets_the_clocks_and_test_mode_without_cheating_follows_the_device()
    {
        using var run = new AppRun();
        var tm = TimeMgr.Instance;
        Assert.False(tm.HasServerTime());
        // Server time is expressed in UTC+8, so the test adds eight hours and then puts the server
        // ten minutes behind. The clock has to take the eight hours off again and end up ten
        // minutes behind the device.
        var beijing = run.Clock.Utc.UtcDateTime.AddHours(8).AddMinutes(-10);
        tm.SetServerTime(beijing);
        Assert.True(tm.HasServerTime());
        Assert.Equal(beijing, tm.GetServerTime());
        Assert.Equal(run.Clock.Utc.UtcDateTime.AddMinutes(-10), tm.UtcNow);
    }

    /// <summary>
    /// The first run stores a server offset of one hour and switches time cheating off; the second
    /// reads them back in test mode and must ignore the offset.
    /// </summary>
    [Fact]
    public void Test_mode_without_time_cheating_follows_the_device_clock()
    {
        var prefs = new MemoryPreferences();
        using (var run = new AppRun(prefs))
        {
            PlayerDataStore.Save(TimeSource.KeyServerOffset, 3600L);
            TimeMgr.Instance.SetTimeCheating(false);
        }
        using (var run = new AppRun(prefs))
        {
            // Set before this run first uses TimeMgr, so that its clocks start in test mode.
            LevelSessionStats.TestMode = true;
            var tm = TimeMgr.Instance;
            Assert.Equal(run.Clock.Utc.UtcDateTime, tm.UtcNow);
            var before = tm.GetServerTime();
            // The call is noted, so HasServerTime turns true, but the clock must not jump to 2030
            // and the offset in use stays 0.
            tm.SetServerTime(new DateTime(2030, 1, 1));
            Assert.True(tm.HasServerTime());
            Assert.Equal(before, tm.GetServerTime());
            Assert.Equal(0, TimeSource.Instance.serverTimeOffset);
        }
    }
}

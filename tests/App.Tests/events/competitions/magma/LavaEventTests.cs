/*
 * Checks the daily lava run, in which seven newest-level wins in a row cross the rocks and share a
 * prize among the survivors. Lava sets up the economy on a manual clock and a service whose random
 * draws the test controls. A run goes through Join and StartExploration, and then enter, win and
 * fail messages move it on or end it. Tests compare the live Data, the Stored state and the stored
 * coins, and call Start again to play a game that was closed and reopened. Schedule and PrizeShare
 * are also tested alone, as plain calculations.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

public class LavaEventTests
{
    /// <summary>A source whose whole-number draws the test sets; the shares come from a seeded source.</summary>
    sealed class FixedDraw : Random
    {
        /// <summary>
        /// Left at 0 it gives the lowest draw, which lands on the first sheet row that has a
        /// weight.
        /// </summary>
        public int Value;
        public FixedDraw() : base(3) { }
        /// <summary>
        /// Capped at maxValue - 1 to stay in the range Random promises, so a large Value picks the
        /// last choice. Only this overload is fixed; other draws come from the seeded base and
        /// repeat from run to run.
        /// </summary>
        public override int Next(int maxValue) => Math.Min(Value, maxValue - 1);
    }

    sealed class Lava : IDisposable
    {
        public readonly EconomyRun Run;
        public MagmaActivityServices Service = null!;
        /// <summary>
        /// Kept outside the service, so the chosen draw also holds after a restart.
        /// </summary>
        public readonly FixedDraw Draw = new();

        /// <summary>
        /// The default newest level of 25 is above the event's start level of 20.
        /// </summary>
        public Lava(DateTime utc, int newest = 25)
        {
            Run = new EconomyRun(newest, null, new ManualClock(utc));
            Start();
        }

        public void Start()
        {
            // The random source is set before Init, so nothing the service does there can draw
            // from another one.
            Service = new MagmaActivityServices { Rng = Draw };
            ServiceRegistry.Instance.Replace(Service);
            Service.Init();
        }

        /// <summary>
        /// Changes the loaded sheet row in place. Call it before Join, which fixes the window end
        /// from these values.
        /// </summary>
        public static void Common(string key, int num) => ExcelManager.Instance.GetRowByKey<MagmaActivity.common>(key)!.Num = num;

        public MagmaActivityData Data => Service.GetData();
        public MagmaActivityData Stored => PlayerDataStore.Get(ArchiveKeys.DATA_MAGMA, new MagmaActivityData());

        public void Enter(bool newest) => MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, newest);
        public void Win(bool newest = true) => MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { ClearanceNewLevel = newest });
        public void Lose(bool newest = true) => MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData { ClearanceNewLevel = newest, FailureType = 1 });

        public void Seconds(float s)
        {
            // The timer has to be running before the long frame, or the jump would pass without a
            // tick.
            TimeMgr.Instance.StartSecondTimer();
            Run.Host.StepFrame(s);
            Run.Host.StepFrames(60 * 3);
        }

        public void Dispose() => Run.Dispose();
    }

    static int StoredCoins => PlayerDataStore.Get(GameData.KeyGold, 0);

    // Noon, with the shipped window end of 20:00 UTC and a cool-down of 30 min.
    static readonly DateTime Noon = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void The_drop_out_schedule_follows_the_drawn_shares()
    {
        var s = MagmaActivityServices.Schedule(10, 0.08f, 0.1f, 0.2f);
        // The eight entries are the number still in the run at the start and after each of the
        // seven rocks, going from 100 down to the 10 survivors asked for.
        Assert.Equal(new[] { 100, 58, 54, 36, 32, 23, 17, 10 }, s);
        // The prize of 10000 is divided by the last entry, here 10.
        Assert.Equal(1000, MagmaActivityServices.PrizeShare(s));
    }

    [Theory]
    // survivors drawn from the sheet, survivors at the last rock, each one's prize
    [InlineData(1, 1, 10000)]
    [InlineData(3, 3, 3333)]
    [InlineData(100, 100, 100)]
    [InlineData(0, 1, 10000)]
    [InlineData(250, 100, 100)]
    public void The_prize_is_shared_among_the_survivors_who_always_include_the_player(int drawn, int last, int prize)
    {
        var s = MagmaActivityServices.Schedule(drawn, 0.1f, 0.07f, 0.15f);
        Assert.Equal(100, s[0]);
        // The drawn number is held between 1 and 100: 0 becomes 1, because the player survives
        // too, and 250 becomes the 100 who started.
        Assert.Equal(last, s[7]);
        // Pairs each entry with the next one, so the number of players can stay level but never
        // rise.
        Assert.True(s.Zip(s.Skip(1)).All(p => p.First >= p.Second));
        // Whole-number division drops the rest: 10000 among 3 gives 3333.
        Assert.Equal(prize, MagmaActivityServices.PrizeShare(s));
    }

    [Fact]
    public void A_sheet_row_of_weight_0_is_never_drawn()
    {
        using var l = new Lava(Noon);
        ExcelManager.Instance.GetRows<MagmaActivity.Sheet3>()![0].weight = 0;
        l.Draw.Value = 0;
        // A draw of 0 would land on the first row if it had any weight. The 25 survivors come from
        // another row.
        Assert.Equal(25, l.Service.BuildFallingSchedule()[7]);
    }

    [Theory]
    // UTC time of the day, window end seconds, can open, window end after the join (days after today, hour)
    [InlineData(23, 0, 0, 79200, true, 1, 22)]
    [InlineData(21, 59, 59, 79200, true, 0, 22)]
    [InlineData(22, 0, 0, 79200, true, 1, 22)]
    public void Joining_takes_the_next_daily_window_end_and_the_end_instant_belongs_to_the_next_window(int h, int m, int sec, int endSeconds, bool canOpen, int days, int endHour)
    {
        var day = new DateTime(2027, 3, 10, 0, 0, 0, DateTimeKind.Utc);
        using var l = new Lava(day.AddHours(h).AddMinutes(m).AddSeconds(sec));
        // 79200 seconds is 22:00. At 21:59:59 the window still ends today, while at 22:00:00
        // exactly the end is already tomorrow's.
        Lava.Common("startEndTime", endSeconds);
        Assert.Equal(canOpen, l.Service.CanOpen());
        l.Service.Join();
        Assert.Equal(day.AddDays(days).AddHours(endHour), l.Stored.EndDateTime);
        Assert.Equal(MagmaActivityEnum.Join, l.Stored.magmaActivityEnum);
        // Having joined uses up the offer, although the window is still open.
        Assert.False(l.Service.CanOpen());
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void The_event_is_offered_from_its_start_level(int newest, bool offered)
    {
        using var l = new Lava(Noon, newest);
        Assert.Equal(offered, l.Service.CanOpen());
    }

    [Fact]
    public void Seven_newest_wins_pay_the_prize_once_even_when_the_back_button_leaves_the_run_open()
    {
        using var l = new Lava(Noon);
        l.Draw.Value = 0; // the sheet's first row: no survivor but the player
        l.Service.Join();
        l.Service.StartExploration();
        Assert.Equal(50, l.Data.magmaActivityHaed.Count);
        // Read after the exploration starts, so the difference later is the prize alone.
        int coins = StoredCoins;
        for (int i = 1; i <= 7; i++)
        {
            l.Enter(true);
            // The backdrop follows the rocks already crossed, so it runs from Magma0 on the first
            // level to Magma6 on the seventh.
            Assert.Equal("Magma" + (i - 1), LevelNeighbours.Backdrop());
            l.Win();
        }
        // With the player as the only survivor the whole 10000 is paid, and it is in the store
        // right after the seventh win.
        Assert.Equal(coins + 10000, StoredCoins);
        // The won run stays Open at level 7 until something closes it, so the Victory mark is what
        // keeps later events from paying again.
        Assert.Equal((MagmaActivityEnum.Open, 7, MagmaActivityVictoryOrFailEnum.Victory),
            (l.Stored.magmaActivityEnum, l.Stored.level, l.Stored.magmaActivityVictoryOrFailEnum));

        // The result form was left with the back button: the next newest win ends the run and pays nothing.
        l.Enter(true);
        l.Win();
        Assert.Equal(coins + 10000, StoredCoins);
        Assert.Equal(MagmaActivityEnum.None, l.Stored.magmaActivityEnum);
        Assert.False(l.Service.CanOpen()); // one run per window
    }

    [Fact]
    public void A_restart_after_the_seventh_win_ends_the_run_without_paying_again()
    {
        using var l = new Lava(Noon);
        l.Service.Join();
        l.Service.StartExploration();
        for (int i = 0; i < 7; i++) { l.Enter(true); l.Win(); }
        int coins = StoredCoins;
        l.Start();
        // The saved victory makes the start close the run. Without it the run would still be open
        // after its payout.
        Assert.Equal(MagmaActivityEnum.None, l.Data.magmaActivityEnum);
        Assert.Equal(coins, StoredCoins);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_run_left_open_ends_without_a_cool_down_when_the_next_newest_level_is_lost_or_quit_by_a_kill(bool killed)
    {
        using var l = new Lava(Noon);
        l.Service.Join();
        l.Service.StartExploration();
        for (int i = 0; i < 7; i++) { l.Enter(true); l.Win(); }
        int coins = StoredCoins;
        // The result form was left with the back button; the next newest level is lost, or the game is killed in it.
        l.Enter(true);
        // A kill is played as a restart with no result message, so the service must settle the
        // level from what it saved on entry.
        if (killed) l.Start(); else l.Lose();
        Assert.Equal(MagmaActivityEnum.None, l.Data.magmaActivityEnum);
        // A paid run is the window's one run: no cool-down opens a second one.
        l.Seconds(31 * 60);
        // The 31 minutes outlast the 30-minute cool-down, so a run wrongly sent into Fail would be
        // open again by now.
        Assert.False(l.Service.CanOpen());
        Assert.Equal(coins, StoredCoins);
    }

    [Theory]
    // minutes left in the window at the loss, cool-down minutes, state after the loss
    [InlineData(30, 60, MagmaActivityEnum.None)]
    [InlineData(120, 60, MagmaActivityEnum.Fail)]
    public void A_lost_newest_level_ends_the_run_with_a_cool_down_only_inside_the_window(int minutesLeft, int cdMinutes, MagmaActivityEnum after)
    {
        var end = new DateTime(2027, 3, 10, 20, 0, 0, DateTimeKind.Utc);
        using var l = new Lava(end.AddMinutes(-minutesLeft));
        // A cool-down of 60 minutes does not fit into the 30 minutes left, so the run goes
        // straight to None. With 120 minutes left it fits, and the state is Fail.
        Lava.Common("cd", cdMinutes * 60);
        l.Service.Join();
        l.Service.StartExploration();
        l.Enter(true);
        l.Win();
        l.Enter(true);
        Assert.True(l.Service.WasOpenAtEntry());
        l.Lose();
        // The loss also resets the rocks crossed, from 1 back to 0.
        Assert.Equal((after, 0), (l.Stored.magmaActivityEnum, l.Stored.level));
        if (after != MagmaActivityEnum.Fail) return;
        Assert.False(l.Service.CanOpen());
        // Two seconds more than the cool-down. The event then returns to Join, where a new run can
        // begin in the same window.
        l.Seconds(cdMinutes * 60 + 2);
        Assert.Equal(MagmaActivityEnum.Join, l.Data.magmaActivityEnum);
    }

    [Fact]
    public void A_game_closed_inside_a_newest_level_of_the_run_settles_it_as_lost_at_the_next_start()
    {
        using var l = new Lava(Noon);
        l.Service.Join();
        l.Service.StartExploration();
        l.Enter(true);
        l.Win();
        l.Enter(true);
        l.Start();
        // The entry was saved without a result, so the restart counts it as a loss: the rock won
        // before is gone and the cool-down starts.
        Assert.Equal((MagmaActivityEnum.Fail, 0), (l.Data.magmaActivityEnum, l.Data.level));
    }

    [Fact]
    public void An_older_level_in_the_run_changes_neither_the_outcome_nor_the_snapshot_nor_the_rock()
    {
        using var l = new Lava(Noon);
        l.Service.Join();
        l.Service.StartExploration();
        l.Enter(true);
        l.Win();
        var snapshot = l.Service.GetSnapshot();
        l.Enter(false);
        l.Lose(false);
        l.Win(false);
        // Same compares the reference, so entering the older level did not even take a new
        // snapshot with equal content.
        Assert.Same(snapshot, l.Service.GetSnapshot());
        Assert.Equal("Magma1", LevelNeighbours.Backdrop());
        Assert.Equal(MagmaActivityEnum.Open, l.Data.magmaActivityEnum);
        // The snapshot holds its own lists.
        l.Data.Falling[7] = -1;
        // Writing into the live list must not reach the snapshot, which would otherwise change
        // after it was taken.
        Assert.NotEqual(-1, snapshot.Falling[7]);
    }

    [Fact]
    public void A_finished_run_keeps_the_event_shut_until_the_window_has_ended_and_a_moved_device_clock_changes_nothing()
    {
        using var l = new Lava(Noon);
        l.Service.Join();
        l.Service.StartExploration();
        l.Service.FinishExploration();
        // A day ahead on the device clock lies past the 20:00 end, so the event would reopen here
        // if that clock were used.
        l.Run.Clock.Utc = l.Run.Clock.Utc.AddDays(1);
        // Raises the newest level too, so a level that is too low cannot be the reason for the
        // refusal.
        l.Run.SetLevels(40);
        Assert.False(l.Service.CanOpen());
        // Eight hours and a second take the run's own time from noon to just past 20:00.
        l.Seconds(8 * 3600 + 1);
        Assert.True(l.Service.CanOpen());
    }
}

using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The win streak's track form, its reward queue, its entrance and the streak widgets of the level forms, in the booted game.</summary>
public class WinStreakFormTests
{
    /// <summary>A joined cycle of the shipped sheet (rewards at 1, 3, 5 and 7), on a quiet run with a probe in the pop-up queue.</summary>
    sealed class Streak : IDisposable
    {
        public readonly SoloRun Run = new(new DateTime(2024, 5, 1, 12, 0, 0));
        public readonly WinStreakServices W;
        public readonly List<(GiftData gift, Action? then)> Shown = new();
        public int NextPopUps;

        public Streak()
        {
            W = Run.Get<WinStreakServices>();
            W.Init();
            W.JoinActivity();
            Assert.True(W.IsJoin());
            var s = PopUpServices.Current!;
            for (int i = 0; i < 3; i++) s.Register(new[] { "Probe" }, 999, _ => true, _ => NextPopUps++, true);
            s.CollectForPosition("Probe");
            TestRewardShows.On().Granted = (g, then) => Shown.Add((g, then));
        }

        public GameHost Host => Run.E.Host;

        /// <summary>The streak went from <paramref name="before"/> (last seen on the track) to <paramref name="now"/>.</summary>
        public void Seen(int before, int now)
        {
            W.SetWinStreakCount(before);
            W.OnOpenMainForm();
            W.SetWinStreakCount(now);
        }

        public WinStreakMainUIForm Open(WinStreakMainMode mode)
        {
            var f = WinStreakMainUIForm.Build(Host).GetComponent<WinStreakMainUIForm>()!;
            f.Show(mode);
            return f;
        }

        /// <summary>Closes the reward form shown last.</summary>
        public void CloseReward() => Shown[^1].then?.Invoke();

        public void Dispose() => Run.Dispose();
    }

    static WinStreakRewardInfo R(int level) => new() { Level = level };

    [Theory]
    [InlineData(new[] { 3, 6, 11, 16, 21 }, new[] { "_WinStreakItem3", "_WinStreakItem3", "_WinStreakItem3", "_WinStreakItem2", "_WinStreakItem2" })]
    [InlineData(new[] { 1, 3, 5, 7 }, new[] { "_WinStreakItem1", "_WinStreakItem1", "_WinStreakItem1", "_WinStreakItem1" })]
    public void A_rows_look_follows_its_gap_to_the_row_below(int[] sheetLevels, string[] topDown)
    {
        var rows = sheetLevels.Reverse().Select(R).ToList();
        Assert.Equal(topDown, rows.Select((_, i) => WinStreakMainUIForm.TemplateOf(rows, i).Name));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(75, 1.5f)]
    [InlineData(-75, 1.5f)]
    [InlineData(300, 2)]
    public void A_climb_takes_one_second_and_up_to_one_more_by_its_length(float distance, float seconds) =>
        Assert.Equal(seconds, WinStreakMainUIForm.ClimbTime(distance), 3);

    [Fact]
    public void Normal_mode_climbs_from_the_last_visit_and_the_close_button_waits_for_the_climb()
    {
        using var s = new Streak();
        s.Seen(2, 5);
        var f = s.Open(WinStreakMainMode.Normal);
        Assert.Equal(5, s.W.LevelBeforeOpenMainWindow);
        var start = f.avatar!.GameObject.LocalPosition;
        Assert.Equal(f.GetAvatarPosition(2).Y, start.Y, 1);
        Assert.False(f.CanClose);
        EventTriggerListener.Get(f.m_Close!.GameObject).onClick?.Invoke(f.m_Close.GameObject);
        Assert.Equal(0, f.Closes);
        Assert.True(s.Host.StepUntil(() => f.CanClose, 60 * 4));

        Assert.Equal(f.GetAvatarPosition(5).Y, f.avatar.GameObject.LocalPosition.Y, 1);
        Assert.True(f.avatar.GameObject.LocalPosition.Y > start.Y);      // it climbed
        EventTriggerListener.Get(f.m_Close.GameObject).onClick?.Invoke(f.m_Close.GameObject);
        Assert.Equal(1, f.Closes);
        Assert.Equal(1, s.NextPopUps);
    }

    [Fact]
    public void Back_says_why_the_track_stays_while_it_climbs_and_then_closes_it_as_its_button_does()
    {
        using var s = new Streak();
        s.Seen(2, 5);
        var f = s.Open(WinStreakMainMode.Normal);
        f.OnCloseRequest();
        Assert.Equal(0, f.Closes);
        Assert.True(f.Frame!.Note!.GameObject.ActiveInHierarchy);
        Assert.True(s.Host.StepUntil(() => f.CanClose, 60 * 4));
        f.OnCloseRequest();
        Assert.Equal(1, f.Closes);
        Assert.Equal(1, s.NextPopUps);
    }

    [Fact]
    public void Failure_mode_drops_the_avatar_to_zero_and_closes_by_itself_handing_on_the_chain()
    {
        using var s = new Streak();
        s.W.SetWinStreakCount(5);
        s.W.SetWinStreakCount(0);
        var f = s.Open(WinStreakMainMode.Failure);
        Assert.Equal(f.GetAvatarPosition(5).Y, f.avatar!.GameObject.LocalPosition.Y, 1);
        s.Host.StepFrames(50);
        Assert.Equal(0, f.Closes);
        Assert.True(s.Host.StepUntil(() => f.Closes > 0, 60 * 4));
        Assert.Equal(1, s.NextPopUps);
    }

    [Theory]
    [InlineData(3, new int[0], false)]         // rewards 1 and 3 reached; 5 and 7 still ahead
    [InlineData(7, new[] { 1, 3 }, true)]      // 5 and 7 are the last: the streak's entrance closes
    public void Reward_mode_pays_each_reached_reward_in_its_own_form_one_after_the_other(int streak, int[] taken, bool allTaken)
    {
        using var s = new Streak();
        foreach (var l in taken) s.W.SetReceivedReward(l);
        s.Seen(0, streak);
        var closes = new List<string>();
        MessageCenter.AddMsgListener(WinStreakServices.MessageClose, _ => closes.Add("close@" + s.NextPopUps));
        var f = s.Open(WinStreakMainMode.Reward);
        Assert.True(s.Host.StepUntil(() => f.Closes > 0, 60 * 4));
        Assert.Equal(1, s.W.Data.ReceivedList!.Count - taken.Length);  // the first is paid before it is shown
        Assert.Single(s.Shown);
        s.CloseReward();
        Assert.Equal(2, s.Shown.Count);                                 // the second follows the first's close
        Assert.Equal(2, s.W.Data.ReceivedList!.Count - taken.Length);
        Assert.Equal(0, s.NextPopUps);
        Assert.Empty(closes);
        s.CloseReward();
        Assert.Equal(1, s.NextPopUps);
        Assert.Equal(allTaken ? new[] { "close@0" } : Array.Empty<string>(), closes);
    }

    [Fact]
    public void A_reward_whose_gift_is_missing_pays_nothing_and_the_queue_goes_on()
    {
        using var s = new Streak();
        s.Seen(0, 3);
        var list = new List<WinStreakRewardInfo> { new() { Level = 1, Reward = 999_999 }, s.W.GetCurWinStreakActivityInfo()!.RewardList[1] };
        WinStreakMainUIForm.ClaimNext(list, 0);
        Assert.Single(s.Shown);                                         // the second reward still shows
        s.CloseReward();
        Assert.Equal(1, s.NextPopUps);
    }

    static Rect On(GameObject go) => go.GetComponent<RectTransform>()!.ScreenRect();

    [Theory]
    [InlineData(4)]     // the shipped cycle's four rewards
    [InlineData(12)]    // more rows than the list shows at once
    public void The_track_closes_up_under_few_rows_and_a_long_one_scrolls_in_the_full_list(int rewards)
    {
        using var s = new Streak();
        var info = s.W.GetCurWinStreakActivityInfo()!;
        var first = info.RewardList[0];
        for (int l = info.RewardList.Max(r => r.Level) + 2; info.RewardList.Count < rewards; l += 2)
            info.RewardList.Add(new WinStreakRewardInfo { index = info.RewardList.Count, Level = l, Reward = first.Reward, BoxSkin = first.BoxSkin });
        var f = WinStreakMainUIForm.Build(s.Host).GetComponent<WinStreakMainUIForm>()!;
        var list = f.m_ScrollView!.GameObject;
        var panel = list.Parent!;
        // as built, before any rows: the full list, and what stands above it and under it
        var (panel0, list0, time0, close0) = (On(panel), On(list), On(f.m_Time!.GameObject), On(f.m_Close!.GameObject));
        float full = f.m_ScrollView.ViewportHeight;
        // edges by what stands above what, whichever way the space runs
        float dir = Math.Sign(list0.Center.Y - time0.Center.Y);
        float Top(Rect r) => dir > 0 ? r.YMin : r.YMax;
        float Foot(Rect r) => dir > 0 ? r.YMax : r.YMin;
        float foot = (Foot(panel0) - Foot(list0)) * dir;
        f.Show(WinStreakMainMode.Normal);
        s.Host.StepFrame();

        var (panel1, list1, time1, close1) = (On(panel), On(list), On(f.m_Time.GameObject), On(f.m_Close.GameObject));
        float rowsHeight = Enumerable.Range(0, f.GetItemCount()).Sum(f.GetItemSize);
        if (rowsHeight >= full)
        {
            Assert.Equal((panel0.Height, list0.Height), (panel1.Height, list1.Height));
            return;
        }
        // the list is as tall as its rows, the panel's foot as near under the last row as under a full list
        Assert.Equal(list0.Height * rowsHeight / full, list1.Height, 1);
        var last = On(f.VisibleRow(f.GetItemCount() - 1)!.GameObject);
        Assert.Equal(Foot(list1), Foot(last), 1);
        Assert.Equal(foot, (Foot(panel1) - Foot(last)) * dir, 1);
        // the countdown and the close badge keep their places under the panel's top edge, clear of the first row
        Assert.Equal(Top(time0) - Top(panel0), Top(time1) - Top(panel1), 1);
        Assert.Equal(Top(close0) - Top(panel0), Top(close1) - Top(panel1), 1);
        Assert.True((Top(list1) - Foot(time1)) * dir >= -0.5f, "the countdown over the first row");
        // the shorter panel stays in the middle of where the full one stood
        Assert.Equal(panel0.Center.Y, panel1.Center.Y, 1);
    }

    [Fact]
    public void A_tap_on_a_reached_gift_claims_it_once_and_on_one_ahead_shows_its_preview()
    {
        using var s = new Streak();
        s.Seen(3, 3);
        var f = s.Open(WinStreakMainMode.Normal);
        var rows = f.rows;
        var reached = f.VisibleRow(rows.FindIndex(r => r.Level == 3))!;
        var ahead = f.VisibleRow(rows.FindIndex(r => r.Level == 5))!;
        reached.OnGiftClicked();
        reached.OnGiftClicked();
        Assert.Single(s.W.Data.ReceivedList!);
        Assert.True(reached.winStreakGiftBox!.Open);
        Assert.Equal(1, reached.Previews);                              // the second tap only previews
        ahead.OnGiftClicked();
        Assert.Equal(1, ahead.Previews);
        Assert.Single(s.W.Data.ReceivedList!);
        Assert.Single(s.Shown);
    }

    [Theory]
    [InlineData(0, 0, WinStreakMainMode.FirstEnter)]
    [InlineData(0, 2, WinStreakMainMode.Normal)]
    [InlineData(1, 0, WinStreakMainMode.Normal)]
    public void The_entrance_introduces_the_track_only_on_its_first_showing_with_nothing_counted(int shown, int streak, WinStreakMainMode mode)
    {
        using var s = new Streak();
        for (int i = 0; i < shown; i++) s.W.OnOpenMainForm();
        if (streak > 0) s.W.SetWinStreakCount(streak);
        Assert.Equal(mode, WinStreakEntrance.ClickMode(s.W));
    }

    [Fact]
    public void The_entrance_shows_while_joined_with_its_dot_until_the_track_is_first_seen()
    {
        using var s = new Streak();
        var column = UiKit.Root(s.Host, "column");
        SoloColumn.Build(s.Host, column, 0);
        var e = column.GetComponentInChildren<WinStreakEntrance>(true)!;
        s.Host.StepFrames(2);
        Assert.True(e.GameObject.ActiveSelf);
        Assert.Equal(1, e._RedDot!.Count);
        Assert.False(e.m_progressText!.GameObject.ActiveSelf);        // nothing played yet
        s.W.OnOpenMainForm();
        s.W.SetWinStreakCount(1);
        s.Host.StepFrames(2);
        Assert.Equal(0, e._RedDot.Count);
        e.RefreshProgress();
        Assert.Equal("1", e.m_progressText.Text);
    }

    [Theory]
    [InlineData(true, 1)]      // ended: answered at once, no icon flies
    [InlineData(false, 0)]     // running: answered when the icon has landed
    public void The_entrance_always_answers_the_level_up_step(bool ended, int answeredAtOnce)
    {
        using var s = new Streak();
        var column = UiKit.Root(s.Host, "column");
        SoloColumn.Build(s.Host, column, 0);
        if (ended) foreach (var r in s.W.GetCurWinStreakActivityInfo()!.RewardList) s.W.SetReceivedReward(r.Level);
        var answers = new List<object?>();
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, o => answers.Add(o));
        MessageCenter.SendMessage(WinStreakServices.MessageMainIconLevelUp, null);
        Assert.Equal(answeredAtOnce, answers.Count);
        s.Host.StepFrames(60 * 3);
        Assert.Single(answers);
    }

    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(0, 0, false)]      // a streak of 0 lost nothing
    [InlineData(3, 4, false)]
    public void Back_on_the_map_after_a_lost_level_the_track_shows_the_fall_only_for_a_lost_streak(int before, int now, bool falls)
    {
        using var s = new Streak();
        s.W.SetWinStreakCount(before);
        s.W.SetWinStreakCount(now);
        Assert.Equal(falls, WinStreakEntrance.FallsAfterLoss(s.W));
    }

    [Fact]
    public void The_start_form_joins_when_shown_and_its_close_hands_on_the_chain_once()
    {
        using var s = new Streak();
        // A player who has not joined this cycle yet (a closed cycle cannot be joined again).
        s.W.SaveWinStreakData(new WinStreakData());
        s.W.Init();
        Assert.False(s.W.IsJoin());
        var f = WinStreakStartUIForm.Build(s.Host).GetComponent<WinStreakStartUIForm>()!;
        int closed = 0;
        f.Show(() => closed++);
        Assert.True(s.W.IsJoin());                                      // joined even if closed at once
        Assert.True(f._Time!.GameObject.ActiveSelf);
        f.OnCloseRequest();
        f.OnCloseRequest();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void On_a_track_shorter_than_the_strip_no_point_shows_a_level_before_the_first()
    {
        using var s = new Streak();
        var host = s.Host;
        s.W.GetCurWinStreakActivityInfo()!.LevelCount = 5;
        var tips = WinStreakFailTips.Build(host, UiKit.Root(host, "form"), System.Numerics.Vector2.Zero);
        s.W.SetWinStreakCount(3);
        tips.Init();
        Assert.Equal(3, tips.PlayerPoint);
        Assert.Equal(new[] { 1, 2, 4, 5 }, tips.Markers.Select(m => m.Level));
        Assert.DoesNotContain(tips.spawned, m => m.GetComponentsInChildren<UiText>(true).Any(t => t.Text == "0"));
    }

    [Theory]
    [InlineData(50, 10, 0, new[] { 10, 11, 12, 13, 14, 15 })]
    [InlineData(50, 47, 2, new[] { 45, 46, 47, 48, 49, 50 })]
    [InlineData(50, 50, 5, new[] { 45, 46, 47, 48, 49, 50 })]
    public void The_fail_tips_put_the_player_first_unless_the_track_ends_within_reach(int levelCount, int streak, int player, int[] levels)
    {
        var (a, shown) = WinStreakFailTips.Layout(6, levelCount, streak);
        Assert.Equal(player, a);
        Assert.Equal(levels, shown);
    }

    [Fact]
    public void The_fail_tips_show_the_next_levels_and_gifts_only_while_a_streak_is_at_risk()
    {
        using var s = new Streak();
        var host = s.Host;
        var tips = WinStreakFailTips.Build(host, UiKit.Root(host, "form"), System.Numerics.Vector2.Zero);
        tips.Init();
        Assert.False(tips.Shown);                                        // nothing to lose at 0
        s.W.SetWinStreakCount(2);
        tips.Init();
        tips.Init();                                                     // rebuilt, not piled up
        Assert.True(tips.Shown);
        Assert.Equal(0, tips.PlayerPoint);
        Assert.Equal(5, tips.spawned.Count);
        Assert.Equal(new[] { 3, 5, 7 }, tips.Markers.Where(m => m.Gift).Select(m => m.Level));
        Assert.All(tips.Markers.Where(m => !m.Gift), m => Assert.True(m.Blue && !m.Green));
    }

    [Theory]
    [InlineData(true, "12", 12)]
    [InlineData(true, "1x", 4)]        // not a whole number: nothing changes
    [InlineData(false, "12", 4)]       // only in test mode
    public void In_test_mode_a_typed_whole_number_becomes_the_streak(bool testMode, string typed, int streak)
    {
        using var s = new Streak();
        s.W.SetWinStreakCount(4);
        LevelSessionStats.TestMode = testMode;
        try { WinStreakMainUIForm.OnDeveloperStreak(typed); }
        finally { LevelSessionStats.TestMode = false; }
        Assert.Equal(streak, s.W.CurLevel);
    }

    [Theory]
    [InlineData(355, 0, 360, false)]     // reaches the right end and turns
    [InlineData(-355, 180, -360, true)]  // and the left one
    [InlineData(0, 0, 6, true)]
    public void The_fish_swims_along_the_strip_and_turns_at_its_ends(float x, float angle, float endsAt, bool facesRight)
    {
        using var run = new SoloRun(new DateTime(2024, 5, 1, 12, 0, 0));
        var rt = UiKit.Element(run.E.Host, UiKit.Root(run.E.Host, "tips"), "fish", new System.Numerics.Vector2(x, 0), new System.Numerics.Vector2(40, 40));
        var fish = rt.GameObject.AddComponent<WinStreakFishSpine>();
        fish.angleY = angle;
        for (int i = 0; i < 6; i++) fish.Swim(0.1f);
        Assert.Equal(endsAt, rt.AnchoredPosition.X, 2);
        Assert.Equal(facesRight, fish.FacingRight);
    }

    [Fact]
    public void The_won_forms_streak_counts_up_from_the_level_before_the_win()
    {
        using var s = new Streak();
        s.W.SetWinStreakCount(3);
        s.W.SetWinStreakCount(4);
        LevelSessionStats.IsNewestLevel = true;
        var host = s.Host;
        var text = UiKit.Text(host, UiKit.Root(host, "won"), "tip", "", 40, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 60));
        WinStreakProgressBar.Attach(text).Init();
        Assert.Equal(UiKit.Tr(TextIds.WinStreakOf, 3), text.Text);
        Assert.True(host.StepUntil(() => text.Text == UiKit.Tr(TextIds.WinStreakOf, 4), 60));
        LevelSessionStats.IsNewestLevel = false;
        WinStreakProgressBar.Attach(text).Init();
        Assert.False(text.GameObject.ActiveSelf);                        // an older level counted nothing
    }
}

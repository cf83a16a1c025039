/*
 * Exercises the hand-over from a finished level to the main screen: level forms report to the
 * registered IAfterLevelChain, HomeScreenProcessServices runs the map steps, and MainIconServices
 * counts the entrances' answers before the end message goes out. The tests build a HomeGame first,
 * then swap services, set LevelSessionStats and subscribe to the message bus, because these are
 * shared state that the chain reads while it runs. A chain that needs time is driven with
 * StepUntil until OccludeUIForm stops showing, which marks the map as free. Results are read from
 * recorded message names, log lines and coin counts.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// Records the loss in place of the base handling, which is not called. Calls is public so that a
/// test can add its own marks to the same list and compare the order.
/// </summary>
sealed class LossRecordingWinStreak : WinStreakServices
{
    public readonly List<string> Calls = new();
    public override void OnGameLose(bool newest) => Calls.Add("lose " + newest);
}

/// <summary>
/// Writes each call with its arguments as one string, so a single list comparison checks order and
/// values: OnLevelWon(true, 70, false) becomes "won True 70 False".
/// </summary>
sealed class RecordedChain : IAfterLevelChain
{
    public readonly List<string> Calls = new();
    public void OnLevelWon(bool isNewMaxLevel, int coins, bool skipAnimations) => Calls.Add($"won {isNewMaxLevel} {coins} {skipAnimations}");
    public void OnLevelLost(bool isNewMaxLevel) => Calls.Add($"lost {isNewMaxLevel}");
}

/// <summary>The after-level chain and the entrances' icon queue, checked against the chain's rules.</summary>
public class AfterLevelChainTests
{
    [Fact]
    public void Start_up_puts_in_the_main_screens_chain_and_the_level_forms_hand_over_to_the_chain_put_in()
    {
        using var g = new HomeGame();
        Assert.Same(HomeScreenProcessServices.Current, Ports.AfterLevel);
        var chain = new RecordedChain();
        // Takes the place of the chain checked above, so the forms' calls end in the recorder and
        // do not run the map steps.
        ServiceRegistry.Instance.Provide<IAfterLevelChain>(chain);
        // Neither form call below passes a newest flag, so the True in both expected strings comes
        // from here.
        LevelSessionStats.IsNewestLevel = true;
        Forms.Open<LevelCoinWinUIForm>()!.OnContinue(70);
        LevelSessionStats.Level = 12;
        Forms.Open<LevelQuitUIForm>()!.ConfirmQuit();
        Assert.Equal(new[] { "won True 70 False", "lost True" }, chain.Calls);
    }

    /// <summary>
    /// Subscribes to each name and returns the live list, which fills in delivery order. A name
    /// delivered twice is listed twice, and payloads are dropped. Messages sent before the call are
    /// missed, so call it just before the action under test.
    /// </summary>
    static List<string> Listen(params string[] names)
    {
        var got = new List<string>();
        foreach (var n in names) MessageCenter.AddMsgListener(n, _ => got.Add(n));
        return got;
    }

    [Fact]
    public void Active_entrances_start_last_queued_first_and_the_end_waits_for_the_last_answer()
    {
        using var g = new HomeGame();
        var icons = MainIconServices.Current!;
        var svc = HomeScreenProcessServices.Current!;
        // With the chain's own handler removed, the end message is only recorded and does not
        // start the chain's next step.
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END, svc.OnIconsDone);
        var got = Listen("A", "B", "C", MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END);
        icons.Reset();
        icons.Enqueue(true, "A");
        icons.Enqueue(false, "skipped");
        icons.Enqueue(true, "B");
        icons.Enqueue(true, "C");
        // Four were queued but only the three active ones count.
        Assert.Equal(3, icons.GetCount());
        icons.Play();
        // Play sends the queued messages before it returns. The exact match also shows that no end
        // message was sent yet, as three answers are still due.
        Assert.Equal(new[] { "C", "B", "A" }, got);
        // Each of these messages is one entrance's answer: the count goes 3, 2, 1 without an end,
        // and the third answer brings it to 0 and sends the end.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
        Assert.DoesNotContain(MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END, got);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
        Assert.Equal(MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END, got[^1]);

        // The list was emptied by the play: a second play with nothing queued ends at once.
        got.Clear();
        icons.Reset();
        icons.Play();
        Assert.Equal(new[] { MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END }, got);

        // A stray answer with nothing running goes below 0 and still ends the phase.
        got.Clear();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
        // The end therefore depends on the count being 0 or less, not on it being exactly 0.
        Assert.Equal(-1, icons.GetCount());
        Assert.Equal(new[] { MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END }, got);
    }

    [Fact]
    public void Reset_sets_the_count_to_0_but_keeps_the_queued_messages()
    {
        using var g = new HomeGame();
        var icons = MainIconServices.Current!;
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END, HomeScreenProcessServices.Current!.OnIconsDone);
        var got = Listen("A");
        icons.Enqueue(true, "A");
        // Called between Enqueue and Play on purpose: the count drops from 1 to 0, yet "A" is
        // still sent by the Play below.
        icons.Reset();
        Assert.Equal(0, icons.GetCount());
        icons.Play();
        Assert.Equal(new[] { "A" }, got);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_given_up_level_tells_the_win_streak_with_the_newest_flag_before_the_restart_form(bool newest)
    {
        using var g = new HomeGame();
        var streak = new LossRecordingWinStreak();
        ServiceRegistry.Instance.Replace<WinStreakServices>(streak);
        // The restart door writes to the streak's list, so one comparison proves that the loss is
        // told first.
        TestDoors.On().Restart = () => streak.Calls.Add("restart");
        LevelSessionStats.IsNewestLevel = newest;
        HomeScreenProcessServices.Current!.OnLevelLost(newest);
        Assert.Equal(new[] { "lose " + newest, "restart" }, streak.Calls);
    }

    [Fact]
    public void A_win_with_skipped_animations_frees_the_map_after_the_entry_and_shows_no_collect_icons_or_pop_ups()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        LevelSessionStats.Level = 1;
        // Subscribed after the 30 frames above, so messages sent while the main screen comes up
        // are not in the list.
        var got = Listen(MessageKeys.MESSAGE_MAIN_COLLECT_ANIMATION_START, MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END, MessageKeys.MESSAGE_MAP_MOVE_AVATAR);
        using var log = new ThreadLog();
        HomeScreenProcessServices.Current!.OnLevelWon(true, 40, true);
        Assert.True(g.Host.StepUntil(() => !OccludeUIForm.IsShowing(), 300));
        // Extra frames give a late message the chance to arrive before the list is asserted empty.
        g.Host.StepFrames(10);
        Assert.Empty(got);
        // The log tells which steps ran: the start of the flow and the coin step are there, the
        // collect step is not, and the blocker was closed under the chain's own tag.
        Assert.Contains("开始流程", log.All);
        Assert.Contains("金币胜利", log.All);
        Assert.DoesNotContain("收集活动", log.All);
        Assert.Contains("OccludeUIFormClose " + HomeScreenProcessServices.BlockerTag + " -- 0", log.All);
    }

    [Fact]
    public void A_win_without_coins_goes_from_the_entry_straight_to_the_collect_step()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        LevelSessionStats.Level = 1;
        var got = Listen(MessageKeys.MESSAGE_MAIN_ENTERANIMATION, MessageKeys.MESSAGE_UPDATE_DATA_GOLD, MessageKeys.MESSAGE_MAIN_COLLECT_ANIMATION_START);
        using var log = new ThreadLog();
        HomeScreenProcessServices.Current!.OnLevelWon(false, 0, false);
        Assert.True(g.Host.StepUntil(() => got.Contains(MessageKeys.MESSAGE_MAIN_COLLECT_ANIMATION_START), 300));
        // The gold message is listened for only to prove its absence: with 0 coins the collect
        // start directly follows the entry.
        Assert.Equal(new[] { MessageKeys.MESSAGE_MAIN_ENTERANIMATION, MessageKeys.MESSAGE_MAIN_COLLECT_ANIMATION_START }, got);
        Assert.DoesNotContain(log.All, l => l.StartsWith("coins fly", StringComparison.Ordinal));
        // The wait above stopped in the middle of the chain, so it is run to its end here.
        Assert.True(g.Host.StepUntil(() => !OccludeUIForm.IsShowing(), 300));
    }

    // The map frame is told what follows its entry as data: no action travels on the bus.
    [Fact]
    public void A_won_level_hands_the_map_its_coin_step_as_data_and_no_message_carries_a_delegate()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        LevelSessionStats.Level = 1;
        var sent = new List<(string Name, object? Payload)>();
        foreach (var n in MessageKeys.All) MessageCenter.AddMsgListener(n, p => sent.Add((n, p)));
        HomeScreenProcessServices.Current!.OnLevelWon(false, 30, false);
        Assert.True(g.Host.StepUntil(() => !OccludeUIForm.IsShowing(), 600));
        // Single fails unless the entry message was sent exactly once. The payload is compared by
        // value: 30 coins, animations not skipped.
        Assert.Equal(new MainEnterAnimation(30, false), Assert.Single(sent, m => m.Name == MessageKeys.MESSAGE_MAIN_ENTERANIMATION).Payload);
        Assert.Contains(sent, m => m.Name == MessageKeys.MESSAGE_MAIN_COLLECT_ANIMATION_START);
        Assert.DoesNotContain(sent, m => m.Payload is Delegate);
    }

    [Fact]
    public void The_refresh_messages_carry_their_own_level_numbers()
    {
        using var g = new HomeGame();
        LevelSessionStats.Level = 12;
        var got = new List<(string, object?)>();
        // The level number is part of the refresh message's name as well as its payload: for level
        // 12 the buttons 12 and 13 are redrawn, then the map returns to 12.
        foreach (var n in new[] { MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + "12", MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + "13", MessageKeys.MESSAGE_MAP_RETURN_CYRRENT_LEVEL })
            MessageCenter.AddMsgListener(n, p => got.Add((n, p)));
        HomeScreenProcessServices.Current!.ReturnToMap(0, true);
        Assert.Equal(new (string, object?)[]
        {
            (MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + "12", 12), (MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + "13", 13), (MessageKeys.MESSAGE_MAP_RETURN_CYRRENT_LEVEL, 12),
        }, got);
        // No frames are stepped to finish the chain, so the occluding form is closed by hand.
        OccludeUIForm.ForceClose();
    }

    /// <summary>
    /// Gives -1 when the form or its counter is missing, so that case cannot pass for an empty
    /// wallet.
    /// </summary>
    static int ShownOnMap() =>
        UIManager.Instance.GetShownForm<MainUIForm>()?._TopBar?.Coins?.ShownCoins ?? -1;

    /// <summary>
    /// Reads the stored amount directly. It can run ahead of GetItemCount and the map's counter
    /// while a payment's display is held back.
    /// </summary>
    static int Wallet() => PlayerDataStore.Get(GameData.KeyGold, 0);

    [Fact]
    public void Coins_of_the_opening_levels_and_of_a_later_flight_all_reach_the_counter_once_no_flight_runs()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        LevelSessionStats.Level = 1;
        int start = Wallet();
        // the opening levels pay with their display held back and go on without a flight
        foreach (int won in new[] { 60, 62 })
        {
            GameData.Instance.ChangeItem(WalletItemType.CION, won, "level", false);
            HomeScreenProcessServices.Current!.OnLevelWon(true, won, true);
            Assert.True(g.Host.StepUntil(() => !OccludeUIForm.IsShowing(), 300));
        }
        // Both wins skipped the flight, so the held-back 60 and 62 must reach the display without
        // one.
        g.Host.StepFrames(60);
        Assert.Equal(Wallet(), GameData.Instance.GetItemCount(WalletItemType.CION));
        Assert.Equal(Wallet(), ShownOnMap());

        // a later win's flight lands on the whole wallet
        GameData.Instance.ChangeItem(WalletItemType.CION, 35, "level", false);
        HomeScreenProcessServices.Current!.OnLevelWon(true, 35, false);
        Assert.True(g.Host.StepUntil(() => !OccludeUIForm.IsShowing(), 900));
        g.Host.StepFrames(60);
        // 60 + 62 + 35 = 157, so each win was paid once and the flight added nothing of its own.
        Assert.Equal(start + 157, Wallet());
        Assert.Equal(Wallet(), GameData.Instance.GetItemCount(WalletItemType.CION));
        Assert.Equal(Wallet(), ShownOnMap());
    }
}

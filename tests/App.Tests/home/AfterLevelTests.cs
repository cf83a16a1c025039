/*
 * Runs the after-level chain on a real main screen and checks the map steps from the exit
 * animation to the avatar's walk, along with the icon queue and the delivery of an owned purchase.
 * WonLevel1 prepares the level records and wallet, Record then starts listening, and only after
 * that is OnLevelWon called. The chain moves on as frames are stepped, and a hidden OccludeUIForm
 * is the sign that it has finished. The bus and the services are shared, so the order in which
 * handlers are subscribed affects what is recorded.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class AfterLevelTests
{
    /// <summary>
    /// Listed in the order a full win sends them. The names ending in "1" and "2" are the button
    /// refreshes for the level just won and the one it opened.
    /// </summary>
    static readonly string[] Watched =
    {
        MessageKeys.MESSAGE_MAIN_EXITANIMATION, MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + "1", MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + "2",
        MessageKeys.MESSAGE_MAP_RETURN_CYRRENT_LEVEL, MessageKeys.MESSAGE_MAIN_ENTERANIMATION, MessageKeys.MESSAGE_UPDATE_DATA_GOLD,
        MessageKeys.MESSAGE_MAIN_COLLECT_ANIMATION_START, MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END, MessageKeys.MESSAGE_MAP_MOVE_AVATAR,
    };

    /// <summary>
    /// Needs a running HomeGame, since it uses the current chain service. It returns a list that
    /// goes on filling while frames are stepped.
    /// </summary>
    static List<string> Record()
    {
        var got = new List<string>();
        // The bus delivers at once: the recorder goes before the chain's own handler, so a message sent
        // from inside that handler is recorded after the one that caused it.
        var svc = HomeScreenProcessServices.Current!;
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END, svc.OnIconsDone);
        // Direct repeats are folded into one entry, so A, A, B is recorded as A, B, while A, B, A
        // keeps all three.
        foreach (var m in Watched) MessageCenter.AddMsgListener(m, _ => { if (got.Count == 0 || got[^1] != m) got.Add(m); });
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END, svc.OnIconsDone);
        return got;
    }

    /// <summary>Level 1 just won: level 2 is the newest, the coins wait to be shown by the flight.</summary>
    static void WonLevel1(HomeGame g, int coins)
    {
        var levels = ServiceRegistry.Instance.Get<AllLevelData>()!;
        levels.SetLevel(1, new LevelData { Type = LevelRecordState.Pass, Star = 2 });
        levels.SetLevel(2, new LevelData { Type = LevelRecordState.Unlock });
        LevelSessionStats.Level = 1;
        LevelSessionStats.Source = 1;
        // The last argument pays the wallet but holds back the display. With 0 coins the wallet is
        // left alone.
        if (coins > 0) GameData.Instance.ChangeItem(WalletItemType.CION, coins, "LevelWinUIForm", false);
    }

    /// <summary>
    /// Usable only once the main form is up, so the tests step frames first; without the form the
    /// result is null and its first use throws.
    /// </summary>
    static MainUIForm MainForm() => (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;

    [Fact]
    public void A_win_runs_the_map_steps_in_order_and_ends_with_the_avatar_on_the_new_level_and_the_map_free()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(60);
        WonLevel1(g, 50);
        // Read after the 50 coins were paid but before they are shown, so it is still the old
        // amount.
        int before = MainForm().Map!._TopBarCoinsShown();
        var got = Record();
        HomeScreenProcessServices.Current!.OnLevelWon(true, 50, false);
        // The blocker is up as soon as OnLevelWon returns, before any frame is stepped.
        Assert.True(OccludeUIForm.IsShowing());
        Assert.True(g.Host.StepUntil(() => !OccludeUIForm.IsShowing(), 600));
        Assert.Equal(new[]
        {
            MessageKeys.MESSAGE_MAIN_EXITANIMATION, MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + "1", MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + "2",
            MessageKeys.MESSAGE_MAP_RETURN_CYRRENT_LEVEL, MessageKeys.MESSAGE_MAIN_ENTERANIMATION, MessageKeys.MESSAGE_UPDATE_DATA_GOLD,
            MessageKeys.MESSAGE_MAIN_COLLECT_ANIMATION_START, MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END, MessageKeys.MESSAGE_MAP_MOVE_AVATAR,
        }, got);
        var map = MainForm().Map!;
        Assert.True(map.TryMapPosition(2, out var p2));
        // Compared to one decimal place, and only across the map.
        Assert.Equal(p2.X, map._Avatar!.GameObject.LocalPosition.X, 1);
        // The map is freed before the counter has to be final, so the count gets some more frames
        // to reach the new amount.
        g.Host.StepFrames(40);
        Assert.Equal(before + 50, MainForm().Map!._TopBarCoinsShown());
    }

    [Fact]
    public void A_win_within_the_opening_levels_skips_the_reward_and_releases_the_map()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(60);
        // Nothing is paid here; the 30 below reaches the chain only as an argument.
        WonLevel1(g, 0);
        var got = Record();
        HomeScreenProcessServices.Current!.OnLevelWon(true, 30, true);
        Assert.True(g.Host.StepUntil(() => !OccludeUIForm.IsShowing(), 120));
        Assert.DoesNotContain(MessageKeys.MESSAGE_MAIN_COLLECT_ANIMATION_START, got);
        Assert.DoesNotContain(MessageKeys.MESSAGE_MAP_MOVE_AVATAR, got);
    }

    [Fact]
    public void A_replayed_level_releases_the_map_without_a_walk()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(60);
        WonLevel1(g, 0);
        // Moves the set-up on to level 3, for the records as well as the session. The win is then
        // reported as not newest and without coins, which leaves no reason for a walk.
        ServiceRegistry.Instance.Get<AllLevelData>()!.SetLevel(3, new LevelData { Type = LevelRecordState.Unlock });
        LevelSessionStats.Level = 3;
        var got = Record();
        using var log = new ThreadLog();
        HomeScreenProcessServices.Current!.OnLevelWon(false, 0, false);
        // On a timeout the last 30 log lines become the failure text, showing where the chain
        // stopped.
        Assert.True(g.Host.StepUntil(() => !OccludeUIForm.IsShowing(), 120), string.Join("\n", log.All.TakeLast(30)));
        Assert.DoesNotContain(MessageKeys.MESSAGE_MAP_MOVE_AVATAR, got);
    }

    [Fact]
    public void Icon_animations_start_last_queued_first_and_the_pop_ups_wait_for_the_last_answer()
    {
        using var g = new HomeGame();
        var icons = MainIconServices.Current!;
        var sent = new List<string>();
        int ends = 0;
        foreach (var m in new[] { "a", "b", "c" }) MessageCenter.AddMsgListener(m, _ => sent.Add(m));
        // Added beside the chain's own handler, which stays subscribed. The count is never
        // cleared, so the second Play below brings it to 2.
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES_END, _ => ends++);
        icons.Reset();
        icons.Enqueue(true, "a"); icons.Enqueue(false, "x"); icons.Enqueue(true, "b"); icons.Enqueue(true, "c");
        icons.Play();
        Assert.Equal(new[] { "c", "b", "a" }, sent);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
        Assert.Equal(0, ends);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
        Assert.Equal(1, ends);
        // Nothing queued: the end follows at once.
        icons.Reset();
        icons.Play();
        Assert.Equal(2, ends);
    }

    [Fact]
    public void A_purchase_the_store_reports_as_owned_is_delivered_with_its_reward_form_before_the_maps_pop_ups()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var order = new List<string>();
        // The pop-up's condition is always true, so only the chain's order can hold it back.
        g.PopUps.Register(new[] { PopUpServices.LongMap }, 999, _ => true, _ => order.Add("pop-up"), mustPopUp: true);
        var owned = new PurchaseDetail { productId = "com.match3.coins_1000", orderId = "GPA.owned", purchaseType = 1 };
        // Signed last, because the signature is made from the filled-in purchase; a field changed
        // afterwards would no longer match it.
        owned.signature = StoreReceipt.Sign(owned);
        InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(new OrdersPurchaseDetail { skuType = "inapp", purchaseDetail = new() { owned } }));
        // Read after the store's report and before OnIconsDone, so the 1000 coins checked below
        // are shown to arrive in that call and not with the report.
        int coins = PlayerDataStore.Get(GameData.KeyGold, 0);

        HomeScreenProcessServices.Current!.OnIconsDone(null);
        Assert.Equal(coins + 1000, PlayerDataStore.Get(GameData.KeyGold, 0));
        Assert.True(ServiceRegistry.Instance.Get<InAppPurchaseServices>()!.IsOrderGranted("GPA.owned"));
        var reward = UIManager.Instance.GetShownForm(nameof(RewardUIForm2));
        Assert.NotNull(reward);
        Assert.Empty(order);                              // the pop-ups wait for the reward form
        reward!.OnCloseRequest();
        g.Host.StepFrames(120);
        Assert.Equal(new[] { "pop-up" }, order);
        // The delivered order must also leave the pending list, in addition to being marked as
        // granted.
        Assert.False(ServiceRegistry.Instance.Get<PurchaseDetailServices>()!.HasPending());
    }
}

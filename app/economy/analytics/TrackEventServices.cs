/*
 * Turns launches, play minutes, purchases, adverts, level ends and wallet changes into analytics
 * events and stored counters. OnAppStart builds the trackers, counts the launch and arms the
 * minute timer; RegisterMessageListeners and RegisterPurchaseEvents then let the message bus, the
 * store and the advert SDK call the handlers here. A purchase passes through
 * OnBeforePurchaseCompleted, is counted by CountPurchase and is reported by OnPurchaseCompleted,
 * tied together by State.PendingConfirm. Handlers update their stored counters first and send
 * events afterwards, since the events read the new totals back. TrackUserPropertyServices works on
 * the hub it is handed and sets user properties through that hub's Orvix tracker.
 */
using System.Globalization;
using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>Where the economy's user fields (pay sums, advert counts) go to the backend.</summary>
public interface IEconomyBackend
{
    void SaveUserFields(IReadOnlyDictionary<string, object> fields);
}

/// <summary>The economy's backend: the session's, unless a test put in its own (<see cref="IEconomyBackend"/>).</summary>
public static class EconomyBackend
{
    /// <summary>
    /// Asks the registry at each read and keeps nothing here, with Session as the type named for
    /// when no other implementation is in place.
    /// </summary>
    public static IEconomyBackend Current => ServiceRegistry.Instance.Port<IEconomyBackend, Session>();

    /// <summary>
    /// The backend session: the fields are kept in the archive and sent as they are (not inside "userData"),
    /// with no completion; offline they wait in the archive for nothing more.
    /// </summary>
    sealed class Session : IEconomyBackend
    {
        /// <summary>
        /// Writes the fields to the player's store first and only then looks for a session, so a
        /// missing session costs the sending and not the values.
        /// </summary>
        public void SaveUserFields(IReadOnlyDictionary<string, object> fields)
        {
            // An empty set ends here, before the archive or the session is touched.
            if (fields.Count == 0) return;
            foreach (var (k, v) in fields) PlayerDataStore.SetObject(k, v);
            var session = Svc<BackendSessionServices>();
            if (session == null) { Log.Warn("user fields kept locally: no backend session"); return; }
            // saveLocal is false because the loop above has already stored each field; the copy
            // only changes the value type to the nullable one the session takes.
            session.UserSaveData(fields.ToDictionary(p => p.Key, p => (object?)p.Value), wrapUserData: false, saveLocal: false, null);
        }
    }
}

/// <summary>Turns the game-wide occasions into analytics events and counters.</summary>
public static class TrackEventServices
{
    /// <summary>The app version of the first launch.</summary>
    public const string KeyRecordVersion = "RecordVersion";
    /// <summary>Stored with the pay fields and sent on with them, under the same name.</summary>
    public const string KeyLastPayTime = "lastPayTime";

    /// <summary>
    /// The three flags make their steps run once. OnlineTimerId is 0 until a timer has been armed,
    /// PendingConfirm carries a purchase from the "before" callback to the "completed" one, and
    /// Pages is the watcher now subscribed to the main screen.
    /// </summary>
    sealed class State { public bool Started, PurchaseHooked, LoadingTimed; public int OnlineTimerId; public PurchaseDetail? PendingConfirm; public MainPageWatcher? Pages; }
    /// <summary>
    /// Fetched from HostState at each use instead of being held in a static field, so the flags
    /// belong to whatever HostState keeps them for.
    /// </summary>
    static State S => HostState.Get<State>();

    static TrackerHub Hub => TrackerHub.Instance;
    static string B(bool v) => v ? "True" : "False";
    static int Coins => GameData.Instance.GetItemCount(WalletItemType.CION);
    /// <summary>
    /// Reads 0 when the level data service is not there, so events sent very early still carry a
    /// number.
    /// </summary>
    static int HighestLevel => Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
    /// <summary>
    /// The invariant culture keeps the decimal point a point; a comma from the device's locale
    /// would reach the analytics text as "%2C".
    /// </summary>
    static string PlayTime => ((float)(GameHost.Current.Clock.UnscaledTime)).ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Local device time without an offset. The launch ticks, the day change and lastPayTime are
    /// taken from it, so they move with the device's clock and zone.
    /// </summary>
    static DateTime DeviceNow => TimeSource.DeviceClock.GetLocalNow().DateTime;

    /// <summary>
    /// A player with no counted purchase gets an empty text without the layering service being
    /// asked; a missing service gives the same empty text.
    /// </summary>
    static string Rfm()
    {
        if (GameTrackData.GetPayTimes() == 0) return "";
        return SvcOrLog<InternalPurchaseLayeringServices>()?.GetUserRfm() ?? "";
    }

    /// <summary>
    /// Goes by the product id noted in LevelSessionStats and not by the purchase detail, so that id
    /// must still name the product when a store callback arrives. A null result makes the order
    /// events below drop out.
    /// </summary>
    static IapProductInfo? Product() =>
        SvcOrLog<InAppPurchaseServices>()?.GetProductInfo(LevelSessionStats.PurchasingProductId);

    /// <summary>Start-up analytics, once per process.</summary>
    public static void OnAppStart()
    {
        // The flag is set before the work, so a second call returns at once even if the first one
        // stopped halfway with an exception.
        if (S.Started) return;
        S.Started = true;
        // Loaded ahead of the first event, because an attribution rule asks GameTrackData whether
        // it may still fire.
        GameTrackData.LoadAdjustTrackFlags();
        Hub.EnsureInitialized();
        // Has to run before SetLastLaunchTicks below: it compares the previous launch with today,
        // and the new value would hide a change of day.
        CountLaunch();
        var now = DeviceNow.Ticks;
        var first = GameTrackData.GetFirstLaunchTicks();
        // Zero means that no first launch is stored yet. Later starts report whole spans of 24
        // hours, not calendar days: 23 hours after the first launch gives 0 and 49 hours gives 2.
        // A clock set back before the first launch sends no Retainday.
        if (first == 0)
        {
            GameTrackData.SetFirstLaunchTicks(now);
            Hub.TrackEvent("star_game_act", now.ToString(CultureInfo.InvariantCulture));
        }
        else if (first < now) Hub.TrackEvent("Retainday", N(new TimeSpan(now - first).Days));
        Hub.TrackEvent("user_active");
        GameTrackData.SetLastLaunchTicks(now);
        ArmOnlineTimer();
        TrackUserPropertyServices.SetSourceOnce(Hub);
        if (GameTrackData.IsFirstLaunchDay()) Hub.TrackEvent("launch_times_reach_day0", N(GameTrackData.GetAppLaunchTimes()));
        var adId = SdkPlatform.GetAdjustAdId();
        if (!string.IsNullOrEmpty(adId))
        {
            // Goes straight to the Orvix tracker as a set-once user property; with no advert id
            // the step is left out, so no empty value is set.
            Hub.GetTrackerOrvix()?.TrackUserSetOnce(new Dictionary<string, object> { ["__third_party_id"] = adId });
            // The id itself stays out of the log.
            Log.Info("Orvix打点， __third_party_id -> " + LogRedact.Id(adId));
        }
    }

    /// <summary>The first start of the day reports how long loading took, once per process.</summary>
    public static void TrackFirstLoadingTime()
    {
        // The flag is spent before the daily count is checked, so a call on a later start of the
        // day uses up the one attempt too.
        if (S.LoadingTimed) return;
        S.LoadingTimed = true;
        // CountLaunch raises this count, so OnAppStart has to come first; called earlier, this
        // would judge by the previous start's number.
        if (GameTrackData.GetAppLaunchTimesDaily() != 1) return;
        Hub.TrackEvent("2_loadingtime_more_act", ((float)GameHost.Current.RealTimeSinceStartup).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Raises the launch counts and clears the daily figures when the day has changed. It reads the
    /// last launch but leaves storing the new one to OnAppStart.
    /// </summary>
    static void CountLaunch()
    {
        int times = GameTrackData.GetAppLaunchTimes() + 1;
        GameTrackData.SetAppLaunchTimes(times);
        // Written on the first counted launch only, so later updates of the app leave the recorded
        // version alone.
        if (times == 1) PlayerDataStore.Save(KeyRecordVersion, AppEnvironment.Current.ApplicationVersion);
        var last = GameTrackData.GetLastLaunchTicks();
        var now = DeviceNow;
        // A launch at 23:50 followed by one at 00:10 resets, since the stored ticks lie before
        // today's midnight; 09:00 and then 21:00 on one day does not. With no launch stored the
        // ticks are 0, which resets as well.
        if (last < now.Date.Ticks || now.Ticks - last >= TimeSpan.TicksPerDay)
        {
            GameTrackData.ResetDaily();
            Log.Info("清理每日数据");
        }
        // Raised after the reset, so this start belongs to the new day's count;
        // TrackFirstLoadingTime looks for the value 1.
        GameTrackData.SetAppLaunchTimesDaily(GameTrackData.GetAppLaunchTimesDaily() + 1);
    }

    // A restart clears every timer; the play-minute timer is armed again with the listeners.
    static void ArmOnlineTimer()
    {
        var tm = TimeMgr.Instance;
        // A timer that still exists is kept, because a second one would count each minute twice.
        // The id alone is not enough: after a restart it is still set while its timer is gone.
        if (S.OnlineTimerId != 0 && tm.GetTimer(S.OnlineTimerId) != null) return;
        S.OnlineTimerId = tm.StartTimer(60, _ => OnOnlineTimer(), -1, null, TimerTextMode.NORMAL);
    }

    public static void OnOnlineTimer()
    {
        // One call stands for one minute of play, added to today's count and to the lifetime count
        // alike.
        int daily = PlayerDataStore.Get(GameTrackData.DATA_ONLINE_TIME_DAILY, 0) + 1;
        int ever = PlayerDataStore.Get(GameTrackData.DATA_ONLINE_TIME, 0) + 1;
        // one commit for both (one sync on the frame thread, not two): a kill keeps both counts or neither
        PlayerDataStore.SaveBoth(GameTrackData.DATA_ONLINE_TIME_DAILY, daily, GameTrackData.DATA_ONLINE_TIME, ever);
        // the counts' texts are made only for a tracker that takes the event
        Hub.TrackEvent("online_time_value_daily", daily);
        // The two events below carry the lifetime minutes, not today's. In the 8th minute of a day
        // that is the 45th overall, the daily event sends 8 and these send 45, as long as their
        // windows after the first launch are open.
        if (GameTrackData.IsInFirstDays()) Hub.TrackEvent("online_time_value_day", ever);
        if (GameTrackData.DaysSinceFirstLaunch() <= 14) Hub.TrackEvent("play_times_within14", ever);
    }

    /// <summary>Subscribes the analytics hooks; called again after a restart cleared the bus.</summary>
    public static void RegisterMessageListeners()
    {
        // Each handler is removed before it is added, so registering again on a bus that was not
        // cleared still leaves it subscribed once.
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_DATA_PROP, OnPropChanged);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_DATA_PROP, OnPropChanged);
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, OnLevelFinished);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, OnLevelFinished);
        // Each registration watches the main screen's pages afresh, with no page remembered.
        if (S.Pages is { } old)
        {
            // The handler belongs to the old watcher object, so it must be removed through that
            // object before the field is overwritten; Stop then ends a shop stay that was still
            // open.
            MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_MAIN_END_DRAG_ITEM, old.OnMainPageChanged);
            old.Stop();
        }
        S.Pages = new MainPageWatcher();
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAIN_END_DRAG_ITEM, S.Pages.OnMainPageChanged);
        // Before OnAppStart has run no timer is armed here, as OnAppStart does that itself. After
        // a restart Started is still set, and this call replaces the cleared timer.
        if (S.Started) ArmOnlineTimer();
    }

    /// <summary>The main screen's shop page (index 0) counts as a store visit from "MainUIForm" with its stay.</summary>
    sealed class MainPageWatcher
    {
        /// <summary>
        /// Starts at -1, which is no real page, so the first page reported counts as a change even
        /// when it is page 0.
        /// </summary>
        int _page = -1;
        /// <summary>
        /// Set while the shop page is the current one and null otherwise.
        /// </summary>
        ShopStayTracker? _stay;

        public void OnMainPageChanged(object? payload)
        {
            // A payload that is not a page number is ignored, and so is a drag that ends on the
            // same page. The pages 0, 0, 2, 0 therefore give two store visits, with the first stay
            // ended on reaching page 2.
            if (payload is not int page || page == _page) return;
            if (page == 0)
            {
                _stay = new ShopStayTracker();
                _stay.Begin();
                LevelSessionStats.ShopSource = "MainUIForm";
                Hub.TrackEvent(TrackEvents.TRACK_ENTER_STORE, "MainUIForm");
            }
            else if (_page == 0) Stop();
            _page = page;
        }

        public void Stop()
        {
            // May be called with no stay open; clearing the field keeps a second call from ending
            // the same stay twice.
            _stay?.Stop();
            _stay = null;
        }
    }

    /// <summary>The store and advert hooks, once per process, after the purchase service's own.</summary>
    public static void RegisterPurchaseEvents()
    {
        if (S.PurchaseHooked) return;
        var r = InAppPurchase.Receiver;
        var ads = Advertising.Sdk;
        // Returns without setting the flag, so a call made before the store or the advert SDK
        // exists can simply be repeated later.
        if (r == null || ads == null) return;
        S.PurchaseHooked = true;
        r.OnBeforePurchaseCompleted += OnBeforePurchaseCompleted;
        r.OnPurchaseCompleted += OnPurchaseCompleted;
        r.OnPurchaseCanceled += OnPurchaseCanceled;
        ads.onAdShow += OnAdShow;
        ads.onAdClosed += OnAdClosed;
        ads.onAdClicked += OnAdClicked;
        ads.onAdRevenuePaid += OnAdRevenuePaid;
    }

    static InAppPurchaseServices? Iap => SvcOrLog<InAppPurchaseServices>();

    // Runs before the purchase service decides; only a completion it will grant is counted.
    public static void OnBeforePurchaseCompleted(string error, PurchaseDetail d)
    {
        if (!string.IsNullOrEmpty(error)) return;
        // A refused completion, or a missing purchase service, leaves PendingConfirm without this
        // detail, and OnPurchaseCompleted then passes over it.
        if (Iap?.IsGrantable(d, out _) != true) return;
        // The balance is taken here because the product has not been granted yet; order_finish
        // later sends it as current_gold_pre beside the balance of that moment.
        LevelSessionStats.CoinsBeforePay = Coins;
        Hub.TrackEvent("coins_current_pay_value", N(Coins));
        S.PendingConfirm = d;
    }

    public static void OnPurchaseCompleted(string error, PurchaseDetail d)
    {
        // A failed completion is reported at once, without being matched against PendingConfirm.
        if (!string.IsNullOrEmpty(error)) { OrderFail(error); return; }
        // Compares the object itself, not its contents: only the very detail accepted by
        // OnBeforePurchaseCompleted is confirmed.
        if (!ReferenceEquals(S.PendingConfirm, d)) return;
        // Cleared before the report, so the same detail delivered a second time sends nothing
        // more.
        S.PendingConfirm = null;
        OnPurchaseConfirmed(d);
    }

    /// <summary>
    /// The store gives no error text for a cancel, so this fixed one fills the errcode field.
    /// </summary>
    public static void OnPurchaseCanceled() => OrderFail("Purchase Cancel");

    static void OrderFail(string error)
    {
        var p = Product();
        if (p == null) return;
        // The ten details follow the order of the order_fail fields in TrackerOrvix.Schema; a
        // change in one place has to be made in the other.
        Hub.TrackEvent("order_fail", N(p.price), p.describe, p.productId, B(GameTrackData.GetPayTimes() == 1), N(Coins),
            N(LevelSessionStats.CurrentLevel), N(GameTrackData.GetContinueWinTimes()), N(GameTrackData.GetContinueFailTimes()), PlayTime, error);
    }

    /// <summary>Adds a price to a stored sum without the float drift of cents.</summary>
    public static float AddMoney(float sum, float price) => (float)Math.Round((decimal)sum + (decimal)price, 2);

    /// <summary>An amount in whole cents: 4.99 is 499.</summary>
    public static int Cents(float amount) => (int)Math.Round((decimal)amount * 100m, MidpointRounding.AwayFromZero);

    /// <summary>
    /// The purchase's stored counters (pay count, sum, largest, last time, and the user fields the backend
    /// gets), written by the delivery in the write that grants the product: a kill never leaves them a purchase off.
    /// </summary>
    public static void CountPurchase(PurchaseDetail d, IapProductInfo? p)
    {
        // The first purchase takes the count from 0 to 1, which is why order_finish tests for 1,
        // and not 0, to mark a first payment.
        GameTrackData.SetPayTimes(GameTrackData.GetPayTimes() + 1);
        // Without product info the purchase still raises the pay count but adds nothing to the
        // sum.
        float price = p?.price ?? 0f;
        // AddMoney goes through decimal and rounds to cents, so 9.99 plus 4.99 is stored as 14.98
        // with no stray digits piling up over many purchases.
        GameTrackData.SetPayAmount(AddMoney(GameTrackData.GetPayAmount(), price));
        if (GameTrackData.GetMaxPayAmount() < price) GameTrackData.SetMaxPayAmount(price);
        GameTrackData.SetPayDateTime(Ports.Clock.Now);
        // A simulated purchase stops here: its local counters have been raised, but the user
        // fields meant for the backend are not rewritten.
        if (!IsTruePay(d)) return;
        foreach (var (k, v) in PayFields()) PlayerDataStore.SetObject(k, v);
    }

    // A simulated store purchase is counted locally but never reported as revenue.
    static bool IsTruePay(PurchaseDetail d) => d.purchaseType != 0 && !d.testPurchase;

    /// <summary>
    /// Amounts are whole cents and the time is Unix milliseconds. DeviceNow carries no kind, so it
    /// is marked as local before the conversion; read as UTC it would be off by the zone's offset.
    /// </summary>
    static Dictionary<string, object> PayFields() => new()
    {
        ["sumPay"] = Cents(GameTrackData.GetPayAmount()),
        [KeyLastPayTime] = new DateTimeOffset(DateTime.SpecifyKind(DeviceNow, DateTimeKind.Local)).ToUnixTimeMilliseconds(),
        ["maxPay"] = Cents(GameTrackData.GetMaxPayAmount()),
    };

    static void OnPurchaseConfirmed(PurchaseDetail d)
    {
        var p = Product();
        // Without product info nothing below runs, the MESSAGE_UPDATE_PAG message included.
        if (p == null) return;
        bool truePay = IsTruePay(d);
        var w = GameData.Instance;
        // The 25 details follow the field order of order_finish in TrackerOrvix.Schema. The empty
        // text holds the place of dungeon_branch, so leaving it out would shift each later field
        // by one.
        Hub.TrackEvent("order_finish", d.orderId, p.currencyCode, N(p.price), p.describe, p.productId, B(GameTrackData.GetPayTimes() == 1),
            N(Coins), N(LevelSessionStats.CoinsBeforePay),
            N(w.GetItemCount(WalletItemType.BOMB)), N(w.GetItemCount(WalletItemType.PLANES)), N(w.GetItemCount(WalletItemType.CUBE)),
            N(w.GetItemCount(WalletItemType.HAMMER)), N(w.GetItemCount(WalletItemType.HORIZ)), N(w.GetItemCount(WalletItemType.VERT)), N(w.GetItemCount(WalletItemType.DICE)),
            LevelSessionStats.ShopSource, N(HighestLevel), "", N(GameTrackData.GetContinueWinTimes()), N(GameTrackData.GetContinueFailTimes()),
            PlayTime, B(truePay), d.testPurchase ? "test" : "", Rfm(), B(false));
        // A simulated purchase has been reported as order_finish with is_true_pay "False", but it
        // must not add to the revenue properties. The time sent below is read back from the store,
        // so the backend gets the moment CountPurchase wrote and not a slightly later one.
        if (truePay)
        {
            TrackUserPropertyServices.SetPayProperties(Hub, p.price);
            Hub.TrackEvent("pay_user");
            Hub.TrackEvent("active_py");
            // Stored with the delivery already; this sends them on.
            EconomyBackend.Current.SaveUserFields(new Dictionary<string, object>
            {
                ["sumPay"] = Cents(GameTrackData.GetPayAmount()),
                [KeyLastPayTime] = PlayerDataStore.Get<long>(KeyLastPayTime, 0),
                ["maxPay"] = Cents(GameTrackData.GetMaxPayAmount()),
            });
        }
        // Sent for simulated purchases as well, after the events and the backend fields.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_PAG, d);
    }

    public static void OnPropChanged(object? payload)
    {
        if (payload is not ItemChangeEvent e || e.Delta == 0) return;
        // NORMAL items send no resource_change, though their spending still goes on to the code
        // below. Spending 30 of 100 coins sends "cost", -30, 100 and 70. The level is the one
        // being played, or the highest reached when the change happens outside a level.
        if (e.ItemType != WalletItemType.NORMAL)
            Hub.TrackEvent("resource_change", e.ItemType.ToString(), e.Delta > 0 ? "get" : "cost", "", N(e.Delta), N(e.PreviousValue),
                N(e.PreviousValue + e.Delta), e.Source, N(LevelSessionStats.IsInLevel ? LevelSessionStats.CurrentLevel : HighestLevel), B(false));
        // From here on only spending counts; a gain has been reported in full by now.
        if (e.Delta >= 0) return;
        if (e.ItemType == WalletItemType.CION)
        {
            // The delta of a spend is negative, so it is turned positive before it is added: -30
            // on a sum of 500 gives 530.
            int spent = Math.Abs(e.Delta);
            int sum = GameTrackData.GetGoldConsumptionSum() + spent, daily = GameTrackData.GetGoldConsumptionSumDaily() + spent;
            GameTrackData.SetGoldConsumptionSum(sum);
            GameTrackData.SetGoldConsumptionSumDaily(daily);
            if (GameTrackData.IsInFirstDays()) Hub.TrackEvent("cost_coin_value_day", N(sum));
            if (GameTrackData.IsFirstLaunchDay()) Hub.TrackEvent("cost_coins_day0");
            if (GameTrackData.DaysSinceFirstLaunch() <= 14) Hub.TrackEvent("cost_coins_within14", N(sum));
            Hub.TrackEvent("cost_coin_value_daily", N(daily));
        }
        // Boosters count spends, not pieces: two bombs at once are one spend.
        switch (e.ItemType)
        {
            // The three boosters share one counter, so a bomb followed by a cube makes it 2.
            case WalletItemType.BOMB or WalletItemType.CUBE or WalletItemType.PLANES:
            {
                int sum = PlayerDataStore.Get(GameTrackData.DATA_FRONT_PROP_CONSUMPTION_SUM, 0) + 1;
                PlayerDataStore.Save(GameTrackData.DATA_FRONT_PROP_CONSUMPTION_SUM, sum);
                Hub.TrackEvent("front_tool_ck", N(sum));
                break;
            }
            // The second group has a counter of its own, raised by one per spend in the same way.
            case WalletItemType.HAMMER or WalletItemType.HORIZ or WalletItemType.VERT or WalletItemType.DICE:
            {
                int sum = PlayerDataStore.Get(GameTrackData.DATA_LEVEL_PROP_CONSUMPTION_SUM, 0) + 1;
                PlayerDataStore.Save(GameTrackData.DATA_LEVEL_PROP_CONSUMPTION_SUM, sum);
                Hub.TrackEvent("level_tool_ck", N(sum));
                if (GameTrackData.DaysSinceFirstLaunch() < 15) Hub.TrackEvent("cost_initems_within14", N(sum));
                break;
            }
        }
        // Kinds without an event of their own, coins among them, give null and send nothing here.
        if (BoosterSpendEvent(e.ItemType) is { } booster) Hub.TrackEvent(booster);
    }

    /// <summary>
    /// The event of one booster spend by kind; the horizontal rocket shares the hammer's. The plane event goes with
    /// the plane booster and the same-colour event with the cube, as the other booster events name them.
    /// </summary>
    public static string? BoosterSpendEvent(WalletItemType type) => type switch
    {
        WalletItemType.BOMB => "cost_preitems_bomb_act",
        WalletItemType.PLANES => "cost_preitems_plane_act",
        WalletItemType.CUBE => "cost_preitems_same_act",
        WalletItemType.HAMMER or WalletItemType.HORIZ => "cost_initems_hammer_act",
        WalletItemType.VERT => "cost_initems_cross_act",
        WalletItemType.DICE => "cost_initems_dice_act",
        _ => null,
    };

    /// <summary>The end of a level: the interstitial of its page, and the loss counters.</summary>
    public static void OnLevelFinished(object? payload)
    {
        // Any other payload is ignored. A missing advert service skips the interstitial only; the
        // counters and properties are still updated.
        if (payload is not EliminateGameFinishData f) return;
        var ads = SvcOrLog<AdStrategyServices>();
        if (f.IsWin)
        {
            // The strategy is told of the page before it is asked whether an interstitial may
            // show; the losing branch keeps the same order.
            ads?.OnAdWillDisplay(AdPlaces.AD_PAGE_SUCCESS);
            if (ads?.CanShowInterstitial(AdPlaces.AD_PAGE_SUCCESS) == true)
            {
                ads.ShowInterstitial(AdPlaces.AD_PAGE_SUCCESS);
                EventList.Interstitial(AdPlaces.AD_PAGE_SUCCESS);
            }
        }
        else
        {
            // Runs for each loss, also one that is not final, and before any interstitial is asked
            // for.
            TrackLevelFail(f.UtterFailed);
            ads?.OnAdWillDisplay(AdPlaces.AD_PAGE_FAIL);
            Log.Info("游戏失败");
            // A loss that is not final shows no interstitial, even when the strategy would allow
            // one.
            if (ads?.CanShowInterstitial(AdPlaces.AD_PAGE_FAIL) == true && f.UtterFailed)
            {
                ads.ShowInterstitial(AdPlaces.AD_PAGE_FAIL);
                EventList.Interstitial(AdPlaces.AD_PAGE_FAIL);
            }
        }
        // A revive sends this message too while play goes on; the back button must still offer the quit form.
        if (f.EndsLevel) LevelSessionStats.IsInLevel = false;
        // Reported last, after wins, losses and revives alike.
        TrackUserPropertyServices.SetCurrentResources(Hub);
    }

    // The board's own figures (targets, strategy, boosters used) join these fields once the level flow hands them over.
    public static void TrackLevelFail(bool utterFailed)
    {
        PlayerDataStore.Save(GameTrackData.DATA_LOSE_LEVEL_TIMES, PlayerDataStore.Get(GameTrackData.DATA_LOSE_LEVEL_TIMES, 0) + 1);
        PlayerDataStore.Save(GameTrackData.DATA_LOSE_LEVEL_TIMES_DAILY, PlayerDataStore.Get(GameTrackData.DATA_LOSE_LEVEL_TIMES_DAILY, 0) + 1);
        // A loss ends the run of wins and lengthens the run of losses; both are stored before the
        // event below reads them back.
        PlayerDataStore.Save(LevelTrackCounters.KeyWins, 0);
        PlayerDataStore.Save(LevelTrackCounters.KeyFails, GameTrackData.GetContinueFailTimes() + 1);
        // Adds wins and losses together, so the loss counters above must be raised before it runs.
        TrackUserPropertyServices.TrackLevelFinishCounts(Hub);
        // One slot for each of the 29 dungeon_fail fields in TrackerOrvix.Schema, matched by
        // index: 21 is current_gold and 26 is is_utter_failed. Slots with no value stay empty
        // texts. A field put into the middle of the schema moves the indices used here.
        var d = new string?[29];
        for (int i = 0; i < d.Length; i++) d[i] = "";
        d[0] = N(LevelSessionStats.CurrentLevel);
        d[21] = N(Coins);
        d[22] = Rfm();
        d[24] = B(false);
        d[26] = B(utterFailed);
        d[27] = N(GameTrackData.GetContinueWinTimes());
        d[28] = N(GameTrackData.GetContinueFailTimes());
        Hub.TrackEvent("dungeon_fail", d);
    }

    static void OnAdShow(AdSdkData ad)
    {
        // Raised first, because TrackAdRevenue at the end reports this sum.
        GameTrackData.SetWatchAdValueSum(GameTrackData.GetWatchAdValueSum() + ad.score);
        var network = string.IsNullOrEmpty(ad.name) ? "" : ad.name.ToLowerInvariant();
        // The "all_ad" record is taken as present, while a network without a record of its own
        // gives null and is counted under "all_ad" alone.
        var all = GameTrackData.GetAdTrackData("all_ad")!;
        var own = GameTrackData.GetAdTrackData(network);
        foreach (var d in own == null ? new[] { all } : new[] { all, own })
        {
            // A video from a known network raises the video counts of both records by one. An
            // advert of neither kind changes no count, but its score stays in the sum.
            if (AdSdkDataHelper.IsInterstitial(ad)) { d.ShowInterstitialTimes++; d.ShowInterstitialTimesDaily++; }
            else if (AdSdkDataHelper.IsVideo(ad)) { d.ShowVideoTimes++; d.ShowVideoTimesDaily++; }
        }
        // A shown interstitial used to be reported as a button click; it is not one, so no click is sent.
        if (AdSdkDataHelper.IsVideo(ad))
            EconomyBackend.Current.SaveUserFields(new Dictionary<string, object>
            {
                ["sumWatchAd"] = all.ShowVideoTimes,
                ["lastWatchAdTime"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            });
        // Saved before TrackAdRevenue, which loads both records again by name to report their
        // counts.
        GameTrackData.SaveAdTrackData("all_ad", all);
        if (own != null) GameTrackData.SaveAdTrackData(network, own);
        TrackUserPropertyServices.TrackAdRevenue(Hub, ad);
        Hub.TrackEvent("ad_start", N(HighestLevel), ad.page);
    }

    /// <summary>
    /// The view_complete field is "True" for an interstitial and empty for other adverts.
    /// </summary>
    static void OnAdClosed(AdSdkData ad) =>
        Hub.TrackEvent("ad_end", N(HighestLevel), ad.page, AdSdkDataHelper.IsInterstitial(ad) ? "True" : "");

    static void OnAdClicked(AdSdkData ad) => Hub.TrackEvent("ad_tap", N(HighestLevel), ad.page);

    /// <summary>
    /// Calls the Orvix tracker directly, so the attribution rules and the hub's Tracked event do
    /// not see it. The score goes out as it is, while ecpm_once_value sends it times 1000.
    /// </summary>
    static void OnAdRevenuePaid(AdSdkData ad) =>
        Hub.GetTrackerOrvix()?.TrackEvent("ad_ecpm", new[] { N(HighestLevel), ad.page, ad.score.ToString(CultureInfo.InvariantCulture) });
}

/// <summary>User properties and the small composite events shared by several places.</summary>
public static class TrackUserPropertyServices
{
    static int HighestLevel => Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
    static long NowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Passes plus losses: 3 passes and 2 losses today send "5". The caller must have stored the
    /// level's result already.
    /// </summary>
    public static void TrackLevelFinishCounts(TrackerHub hub)
    {
        int daily = PlayerDataStore.Get(LevelTrackCounters.DATA_PASS_LEVEL_TIMES_DAILY, 0) + PlayerDataStore.Get(GameTrackData.DATA_LOSE_LEVEL_TIMES_DAILY, 0);
        hub.TrackEvent("lv_finish_value_daily", N(daily));
        if (GameTrackData.IsInFirstDays())
            hub.TrackEvent("lv_finish_value_day", N(PlayerDataStore.Get(LevelTrackCounters.DATA_PASS_LEVEL_TIMES, 0) + PlayerDataStore.Get(GameTrackData.DATA_LOSE_LEVEL_TIMES, 0)));
    }

    /// <summary>
    /// Only the first name is in the Orvix schema, so it alone carries the level there; the other
    /// two have an effect only if the attribution sheet lists them.
    /// </summary>
    public static void TrackAdButtonShown(TrackerHub hub, string page)
    {
        hub.TrackEvent("ad_show_button", N(HighestLevel), page);
        hub.TrackEvent("ad_show_button_user", page);
        hub.TrackEvent("ad_show_button_adjust", page);
    }

    public static void TrackAdButtonClicked(TrackerHub hub, string page)
    {
        hub.TrackEvent("ad_click_button", N(HighestLevel), page);
        hub.TrackEvent("ad_click_button_adjust", page);
        hub.TrackEvent("ad_click_button_user", page);
    }

    /// <summary>
    /// Meant for true payments, as OnPurchaseConfirmed calls it, which is why both revenue totals
    /// grow by the same price. The last payment time is overwritten each time, while the first one
    /// is sent as set-once.
    /// </summary>
    public static void SetPayProperties(TrackerHub hub, float price)
    {
        var o = hub.GetTrackerOrvix();
        if (o == null) return;
        o.TrackUserSet(new Dictionary<string, object> { ["last_pay_time"] = NowMs });
        o.TrackUserSetOnce(new Dictionary<string, object> { ["first_pay_time"] = NowMs });
        o.TrackUserAdd(new Dictionary<string, object> { ["total_revenue"] = price, ["total_true_revenue"] = price });
    }

    public static void TrackAdWatchCounts(TrackerHub hub, AdTrackData? d, AdNetworkTrackKeys? keys)
    {
        // A network with no record or no event names sends nothing.
        if (d == null || keys == null) return;
        // With 3 videos and 2 interstitials shown this sends "5", and the next event sends "3".
        hub.TrackEvent(keys.AllAdsEvent, N(d.ShowVideoTimes + d.ShowInterstitialTimes));
        hub.TrackEvent(keys.VideoEvent, N(d.ShowVideoTimes));
        hub.TrackEvent(keys.AllAdsDailyEvent, N(d.ShowVideoTimesDaily + d.ShowInterstitialTimesDaily));
        hub.TrackEvent(keys.VideoDailyEvent, N(d.ShowVideoTimesDaily));
        if (!GameTrackData.IsInFirstDays()) return;
        hub.TrackEvent(keys.AllAdsFirstDayEvent, N(d.ShowVideoTimes + d.ShowInterstitialTimes));
        hub.TrackEvent(keys.VideoFirstDayEvent, N(d.ShowVideoTimes));
    }

    /// <summary>
    /// Only the parts that are known go out, and with neither known no call is made, so an empty
    /// source does not take the set-once place.
    /// </summary>
    public static void SetSourceOnce(TrackerHub hub)
    {
        var props = new Dictionary<string, object>();
        var network = SdkPlatform.GetPlayerSourceNetwork();
        var campaign = SdkUtils.GetPlayerSourceCampaign();
        if (!string.IsNullOrEmpty(network)) props["network"] = network;
        if (!string.IsNullOrEmpty(campaign)) props["campaign"] = campaign;
        if (props.Count > 0) hub.GetTrackerOrvix()?.TrackUserSetOnce(props);
    }

    public static void SetLoginProperties(TrackerHub hub, string userId)
    {
        var o = hub.GetTrackerOrvix();
        if (o == null) return;
        // Overwritten at each login, unlike the set-once values in the next call.
        o.TrackUserSet(new Dictionary<string, object> { ["last_login_time"] = NowMs });
        // The user id logs the account in: the analytics get it shortened, as the game's log has it.
        o.TrackUserSetOnce(new Dictionary<string, object> { ["role_id"] = AccountManager.ShortUserId(userId), ["register_time"] = NowMs, ["first_login_time"] = NowMs });
        o.TrackUserAdd(new Dictionary<string, object> { ["total_login"] = 1 });
    }

    public static void SetUserCategory(TrackerHub hub, string tag) => SetOnce(hub, UserProperties.ORVIX_USER_CATEGORY, tag);
    public static void SetUserCategoryLevel(TrackerHub hub, string group) => SetOnce(hub, UserProperties.ORVIX_USER_CATEGORY_LV, group);

    // The test groups are drawn at the services' first step, before the analytics start-up builds the trackers.
    static void SetOnce(TrackerHub hub, string property, string value)
    {
        hub.EnsureInitialized();
        hub.GetTrackerOrvix()?.TrackUserSetOnce(new Dictionary<string, object> { [property] = value });
    }
    /// <summary>
    /// Unlike SetOnce above it does not build the trackers, so before the hub is initialised the
    /// club id is dropped.
    /// </summary>
    public static void SetServerClubId(TrackerHub hub, string id) => hub.GetTrackerOrvix()?.TrackUserSetOnce(new Dictionary<string, object> { ["u_server_club_id"] = id });

    /// <summary>
    /// Sends what the player holds now as plain values, each replacing the one before; with no life
    /// data the energy is sent as 0.
    /// </summary>
    public static void SetCurrentResources(TrackerHub hub)
    {
        var w = GameData.Instance;
        hub.GetTrackerOrvix()?.TrackUserSet(new Dictionary<string, object>
        {
            ["current_coin"] = w.GetItemCount(WalletItemType.CION),
            ["current_energy"] = w.GetLifeData(WalletItemType.LIFE)?.num ?? 0,
            ["current_dungeon"] = HighestLevel,
            ["current_prop_hammer"] = w.GetItemCount(WalletItemType.HAMMER),
            ["current_prop_random"] = w.GetItemCount(WalletItemType.DICE),
            ["current_prop_cross"] = w.GetItemCount(WalletItemType.HORIZ),
            ["current_prop_vertical"] = w.GetItemCount(WalletItemType.VERT),
            ["current_prop_bomb"] = w.GetItemCount(WalletItemType.BOMB),
            ["current_prop_line"] = w.GetItemCount(WalletItemType.PLANES),
            ["current_prop_same"] = w.GetItemCount(WalletItemType.CUBE),
        });
    }

    /// <summary>
    /// The three times follow the order of the enter_game fields and go to the Orvix tracker alone.
    /// </summary>
    public static void TrackEnterGameTimes(TrackerHub hub, float loading, float resources, float server) =>
        hub.GetTrackerOrvix()?.TrackEvent("enter_game", new[]
        {
            loading.ToString(CultureInfo.InvariantCulture), resources.ToString(CultureInfo.InvariantCulture), server.ToString(CultureInfo.InvariantCulture),
        });

    /// <summary>
    /// Expects OnAdShow to have stored the new sum and the new counts. The name is lowered as it is
    /// there, so that both look up the same record.
    /// </summary>
    public static void TrackAdRevenue(TrackerHub hub, AdSdkData ad)
    {
        hub.TrackEvent("ecpm_cumulative_value", GameTrackData.GetWatchAdValueSum().ToString(CultureInfo.InvariantCulture));
        var network = string.IsNullOrEmpty(ad.name) ? "" : ad.name.ToLowerInvariant();
        TrackAdWatchCounts(hub, GameTrackData.GetAdTrackData("all_ad"), GameTrackData.GetAdTrackKeys("all_ad"));
        TrackAdWatchCounts(hub, GameTrackData.GetAdTrackData(network), GameTrackData.GetAdTrackKeys(network));
        // Scales the score of one showing to a thousand: 0.0125 gives 12.5.
        var ecpm = (float)(ad.score * 1000);
        Log.Info("ecpm->" + ecpm.ToString(CultureInfo.InvariantCulture));
        hub.TrackEvent("ecpm_once_value", ecpm.ToString(CultureInfo.InvariantCulture));
    }
}

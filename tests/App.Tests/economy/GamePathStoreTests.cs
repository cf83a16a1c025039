using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// The game started as "dotnet run --project app" starts it (its own bootstrap and form table), played
/// through its forms with taps on a level-30 archive. The archive is the only thing made up: it is
/// written by one game run and opened by the next.
/// </summary>
sealed class PlayedGame : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);
    public readonly GameHost Host = new(new SeededRandom(3));
    public readonly ScriptedInput Input = new();
    public readonly MemoryPreferences Prefs;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "m3-played-" + Guid.NewGuid().ToString("N"));

    public PlayedGame(Action? archive = null)
    {
        Prefs = new MemoryPreferences();
        TestDevice.Speaking("en", "US");
        if (archive != null)
        {
            var maker = new GameHost(new SeededRandom(3));
            Boot(maker);
            Assert.True(maker.StepUntil(() => Loading()?.Finished == true, 900));
            archive();
            maker.Quit();
            maker.Shutdown();
        }
        Host.Input = Input;
        GameHost.Current = Host;
        Boot(Host);
        Assert.True(Host.StepUntil(() => Loading()?.Finished == true, 900));
    }

    void Boot(GameHost host) =>
        GameBootstrap.Create(host, Prefs, TestData.Root, new BootOptions { Ui = new UiBridge(), UtcNow = () => Start, PersistentDataPath = _folder });

    static LoagingUIForm? Loading() =>
        ChildComponentUtil.GetChildComponent<LoagingUIForm>(UIManager.Instance.GetCanvasRoot()!, UiFormNames.LEVEL_LOAGING_UI_FROMS);

    /// <summary>A player's archive at level 30, the tutorial done, a season of the pass running.</summary>
    public static void Level30WithASeason()
    {
        var map = new Dictionary<int, LevelData>();
        for (int i = 1; i <= 30; i++) map[i] = new LevelData { Type = LevelRecordState.Pass, Star = 3 };
        map[31] = new LevelData { Type = LevelRecordState.Unlock };
        ServiceRegistry.Instance.Get<AllLevelData>()!.SetLevel(0, map);
        PlayerDataStore.Save(GuideMrg.KeyDone, Enumerable.Range(1, 40).ToList());
        var pass = ServiceRegistry.Instance.Get<PassCheckServices>()!;
        pass.Data.passCheckServicesEnum = PassCheckState.ActivityStart;
        pass.Data.endDateTime = Start.AddDays(10);
        pass.SaveData(pass.Data);
        // the remove-ads offer was shown once: its entrance stands on the map
        var offer = ServiceRegistry.Instance.Get<RemoveAdsServices>()!;
        offer.Data.removeAdsEnum = RemoveAdsState.Show;
        PlayerDataStore.Save(RemoveAdsServices.Key, offer.Data);
    }

    public static BaseUIForm? Shown(string form) => UIManager.Instance.GetShownForm(form);
    public static string Top => UIManager.Instance.GetTopFormName();

    /// <summary>The active element of that name under the form (the first one met).</summary>
    public static GameObject Element(BaseUIForm form, string name)
    {
        var found = Find(form, name);
        Assert.True(found != null, form.GetType().Name + " has no " + name);
        return found!;
    }

    public static GameObject? Find(BaseUIForm form, string name) =>
        form.GameObject.GetComponentsInChildren<RectTransform>(false).FirstOrDefault(t => t.GameObject.Name == name)?.GameObject;

    /// <summary>Whether the element's centre is inside the window (a page paged away is not).</summary>
    public bool OnScreen(GameObject target)
    {
        var c = target.GetComponent<RectTransform>()!.ScreenRect().Center;
        var screen = ScreenInfo.Of(Host);
        return target.ActiveInHierarchy && c.X > 0 && c.X < screen.Width && c.Y > 0 && c.Y < screen.Height;
    }

    public void Tap(GameObject target)
    {
        Assert.True(OnScreen(target), target.FullPath + " is not on the screen");
        Input.Tap(target.GetComponent<RectTransform>()!.ScreenRect().Center);
        Host.StepFrames(3);
    }

    public void Tap(BaseUIForm form, string name) => Tap(Element(form, name));

    public void Tap(string form, string name)
    {
        Assert.True(Shown(form) != null, form + " is not shown (top: " + Top + ")");
        Tap(Shown(form)!, name);
    }

    public bool Until(Func<bool> condition, int seconds = 10) => Host.StepUntil(condition, 60 * seconds);

    /// <summary>Leaves every pop-up of the start with Back until the map is on top; the action may take one first.</summary>
    public void ThroughStartPopUps(Func<string, bool>? take = null)
    {
        Host.StepFrames(60);
        for (int i = 0; i < 40 && !(Top == UiFormNames.MAIN_UI_FROMS && Quiet()); i++)
        {
            if (Top != UiFormNames.MAIN_UI_FROMS && take?.Invoke(Top) != true)
            {
                Input.Back();
            }
            Host.StepFrames(60);
        }
        Assert.Equal(UiFormNames.MAIN_UI_FROMS, Top);
    }

    bool Quiet()
    {
        Host.StepFrames(30);
        return Top == UiFormNames.MAIN_UI_FROMS;
    }

    public MainUIForm Main => (MainUIForm)Shown(UiFormNames.MAIN_UI_FROMS)!;
    public int CounterCoins => Main._TopBar!.Coins!.ShownCoins;
    public static int Coins => GameData.Instance.GetItemCount(WalletItemType.CION);

    /// <summary>The granted items' form is tapped through and its items fly to the counters.</summary>
    public void TakeTheGrantedItems()
    {
        Assert.True(Until(() => Shown(nameof(RewardUIForm2)) is { } f && Find(f, "_TapToContinueBtn") != null));
        Tap(nameof(RewardUIForm2), "_TapToContinueBtn");
        Assert.True(Until(() => Shown(nameof(RewardUIForm2)) == null && Shown(nameof(RewardAnimationUIForm2)) == null));
        Host.StepFrames(10);
    }

    /// <summary>The test store's dialog shows the product; its Buy completes a test purchase.</summary>
    public void BuyInTheStore()
    {
        Assert.True(Shown(nameof(StoreConfirmUIForm)) != null, "the store's dialog is shown (top: " + Top + ")");
        Tap(nameof(StoreConfirmUIForm), "buy");
        Host.StepFrames(5);
        Assert.Null(Shown(nameof(StoreConfirmUIForm)));
    }

    public void Dispose()
    {
        Host.Quit();
        Host.Shutdown();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

public class GamePathStoreTests
{
    [Fact]
    public void In_the_game_a_coin_pack_the_vip_pass_and_the_remove_ads_offer_are_bought_through_the_test_store()
    {
        using var g = new PlayedGame(PlayedGame.Level30WithASeason);
        g.ThroughStartPopUps();
        Assert.Equal(WalletRules.DefaultMaxLives, WalletRules.MaxLives());

        // The remove-ads offer from its entrance on the map (first: payments above $3.99 grant it as well).
        g.Tap(PlayedGame.Element(g.Main, nameof(RemoveAdsEntrance)).GetComponentsInChildren<RectTransform>(false).First(t => t.GameObject.Name == "Entrance").GameObject);
        Assert.NotNull(PlayedGame.Shown(RemoveAdsServices.FormName));
        g.Tap(RemoveAdsServices.FormName, "buy");
        g.BuyInTheStore();
        Assert.True(g.Until(() => GameData.Instance.GetItemCount(WalletItemType.REMOVEADS) == 1, 2));
        Assert.True(ServiceRegistry.Instance.Get<AdStrategyServices>()!.IsRemoveAds());
        // the offer's coins come with it
        g.TakeTheGrantedItems();
        Assert.True(g.Until(() => PlayedGame.Top == UiFormNames.MAIN_UI_FROMS, 5));
        g.Host.StepFrames(30);

        // The shop tab shows the shop: the first coin pack's price.
        g.Tap(g.Main, "NavButton1");
        // the page has slid in before its price is tapped
        Assert.True(g.Until(() => MathF.Abs(g.Main.Pager!.HorizontalNormalizedPosition - g.Main.Pager.TargetPosition) < 1e-4f && g.OnScreen(PlayedGame.Element(g.Main, "ShopBigItem1")), 2));
        int coins = PlayedGame.Coins;
        g.Tap(PlayedGame.Element(g.Main, "ShopBigItem1").Find("buy")!);
        g.BuyInTheStore();
        g.TakeTheGrantedItems();
        Assert.Equal(coins + 1000, PlayedGame.Coins);
        Assert.True(g.Until(() => g.CounterCoins == PlayedGame.Coins, 3), "the counter shows " + g.CounterCoins);

        // The season's VIP pass from its row in the shop: VIP, and the lives cap is 8.
        g.Tap(PlayedGame.Element(g.Main, "PassCheckShopItem").Find("buy")!);
        g.Tap(nameof(PassCheckPurchaseUIForm), "buy");
        g.BuyInTheStore();
        Assert.True(g.Until(() => ServiceRegistry.Instance.Get<VipServices>()!.IsVip(), 2));
        Assert.Equal(8, WalletRules.MaxLives());
        Assert.Equal(8, GameData.Instance.GetLifeData(WalletItemType.LIFE)!.num);
    }

    [Fact]
    public void In_the_game_a_rewarded_advert_is_shown_pays_only_when_watched_to_its_end_and_the_reward_reaches_the_counter()
    {
        using var g = new PlayedGame(PlayedGame.Level30WithASeason);
        FreeAdvertisingUIForm? free = null;
        // The free-rewards offer is among the start's pop-ups; the others are left with Back.
        g.ThroughStartPopUps(top =>
        {
            if (top != nameof(FreeAdvertisingUIForm) || free != null) return false;
            free = (FreeAdvertisingUIForm)PlayedGame.Shown(top)!;
            int coins = PlayedGame.Coins;
            var progress = ServiceRegistry.Instance.Get<FreeAdvertisingServices>()!.GetRewardNum();

            // Closed before its end: the advert was shown, and nothing is paid.
            g.Tap(free, "_ADBtn");
            var advert = PlayedGame.Shown(nameof(AdvertStandInUIForm));
            Assert.NotNull(advert);
            g.Host.StepFrames(60);
            Assert.NotNull(PlayedGame.Shown(nameof(AdvertStandInUIForm)));
            g.Tap(advert!, "skip");
            g.Host.StepFrames(5);
            Assert.Null(PlayedGame.Shown(nameof(AdvertStandInUIForm)));
            Assert.Null(PlayedGame.Shown(nameof(RewardUIForm2)));
            Assert.Equal(coins, PlayedGame.Coins);
            Assert.Equal(progress, ServiceRegistry.Instance.Get<FreeAdvertisingServices>()!.GetRewardNum());
            Assert.Same(free, PlayedGame.Shown(nameof(FreeAdvertisingUIForm)));

            // Watched: the advert plays its few seconds and nothing is paid before it ends.
            g.Tap(free, "_ADBtn");
            Assert.NotNull(PlayedGame.Shown(nameof(AdvertStandInUIForm)));
            g.Host.StepFrames(60 * 3);
            Assert.NotNull(PlayedGame.Shown(nameof(AdvertStandInUIForm)));
            Assert.Equal(coins, PlayedGame.Coins);
            Assert.True(g.Until(() => PlayedGame.Shown(nameof(AdvertStandInUIForm)) == null, 4));
            g.TakeTheGrantedItems();
            Assert.Equal(coins + 20, PlayedGame.Coins);
            Assert.Equal(progress + 1, ServiceRegistry.Instance.Get<FreeAdvertisingServices>()!.GetRewardNum());
            return true;
        });
        Assert.NotNull(free);
        Assert.True(g.Until(() => g.CounterCoins == PlayedGame.Coins, 3), "the counter shows " + g.CounterCoins);
    }
}

using System.Numerics;
using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>
/// The economy by hand, on a throwaway archive: the game starts as usual, then a small hub opens from
/// which a level start spends a life and the lives form, the shop, the beginner pack and an advert
/// refill are reached. An optional first step opens one of them at once (for screenshots).
/// </summary>
public static class ShopDemo
{
    public const int DemoLevels = 12;

    public static StartGame Setup(GameHost host, string dataRoot, string? openFirst, Func<DateTime>? utcNow = null, string? dataFolder = null)
    {
        var sg = Boot(host, dataRoot, "shop-demo", utcNow, dataFolder);
        var driver = host.CreateObject("_ShopDemo");
        driver.Persistent = true;
        driver.AddComponent<ShopDemoDriver>().OpenFirst = openFirst;
        return sg;
    }

    /// <summary>The demos' start: a camera, the game on a throwaway archive in its own folder, and the crash log.</summary>
    public static StartGame Boot(GameHost host, string dataRoot, string folder, Func<DateTime>? utcNow, string? dataFolder)
    {
        var cam = host.CreateObject("Main Camera").AddComponent<WorldCamera>();
        cam.IsMain = true;
        cam.BackgroundColor = UiPalette.Backdrop;
        dataFolder ??= Path.Combine(UserData.Folder(), folder);
        var sg = GameBootstrap.Create(host, new MemoryPreferences(), dataRoot, new BootOptions
        {
            UtcNow = utcNow ?? (() => DateTime.UtcNow),
            Ui = new UiBridge(),
            PersistentDataPath = dataFolder,
        });
        var stopCrashLog = CrashReportLog.Start(dataFolder);
        host.Quitting += stopCrashLog;
        return sg;
    }

    /// <summary>The throwaway player has won the first levels, so adverts and shop rows are open to it.</summary>
    public static void GiveProgress()
    {
        var levels = SvcOrLog<AllLevelData>();
        if (levels != null && levels.CurrentMaxLevel < DemoLevels)
        {
            var map = new Dictionary<int, LevelData>();
            for (int i = 1; i <= DemoLevels; i++) map[i] = new LevelData { Type = LevelRecordState.Pass, Star = 3 };
            levels.SetLevel(map);
        }
        SvcOrLog<AdStrategyServices>()?.SetLevelCount(DemoLevels);
    }
}

/// <summary>A demo's driver: it waits for the loading form and then runs its demo once.</summary>
public abstract class LoadedDemoDriver : Component
{
    /// <summary>The demo has run (a screenshot or a layout check waits for it).</summary>
    public bool Ran { get; private set; }

    protected override void Update()
    {
        if (Ran) return;
        var loading = Host.Find("Canvas")?.GetComponentInChildren<LoagingUIForm>(true);
        if (loading == null || !loading.Finished) return;
        Ran = true;
        OnLoaded();
    }

    /// <summary>The demo itself, on the first frame the loading form is done.</summary>
    protected abstract void OnLoaded();
}

/// <summary>Waits for the loading form, gives the throwaway player some progress, then opens the hub.</summary>
public sealed class ShopDemoDriver : LoadedDemoDriver
{
    public string? OpenFirst;

    protected override void OnLoaded()
    {
        ShopDemo.GiveProgress();
        if (GameData.Instance.GetItemCount(WalletItemType.CION) == 0) GameData.Instance.ChangeItem(WalletItemType.CION, 1500, "ShopDemo", true);
        Forms.Open<EconomyDemoUIForm>();
        Log.Info("analytics log: " + Path.Combine(AppEnvironment.Current.PersistentDataPath, "analytics.log"));
        switch (OpenFirst)
        {
            case "lives":
                for (int i = 0; i < 3; i++) SvcOrLog<LifeServices>()?.SpendLifeForLevel("ShopDemo");
                LifeColumn.OnTapped();
                break;
            case "shop": ShopHelper.OpenShop("ShopDemo", true, null); break;
            case "store":
                ShopHelper.OpenShop("ShopDemo", true, null);
                var row = ExcelManager.Instance.GetRowById<Match3.App.Sheets.Shop.Sheet1>(1);
                if (row != null) ShopRows.Buy(row);
                break;
            case "bought":
                // "Buy" pressed on the store's dialog at once: the coins arrive with the granted form.
                ShopHelper.OpenShop("ShopDemo", true, null);
                var pack = ExcelManager.Instance.GetRowById<Match3.App.Sheets.Shop.Sheet1>(2);
                if (pack != null) ShopRows.Buy(pack);
                if (UIManager.Instance.GetShownForm(nameof(StoreConfirmUIForm)) is { } store
                    && store.GameObject.GetComponentsInChildren<RectTransform>(false).FirstOrDefault(t => t.GameObject.Name == "buy") is { } buy)
                    EventTriggerListener.Get(buy.GameObject).onClick?.Invoke(buy.GameObject);
                break;
            case "pack": EconomyDemoUIForm.OpenBeginnerPack(); break;
            case "advert":
                SvcOrLog<LifeServices>()?.SpendLifeForLevel("ShopDemo");
                LifeColumn.OnTapped();
                UIManager.Instance.GetShownForm<MoreLivesUIForm>()?.OnAdvertClicked();
                break;
        }
    }
}

/// <summary>The demo's hub: coins, lives and the next life, and the ways into the economy forms.</summary>
public sealed class EconomyDemoUIForm : BaseUIForm
{
    UiText? _coins, _lives;
    CountdownLabel? _next;
    bool _said;

    internal static GameObject Build(GameHost host)
    {
        var go = UiKit.Root(host, nameof(EconomyDemoUIForm));
        var f = go.AddComponent<EconomyDemoUIForm>();
        f.SetCurrentUIType(new UIType { UIForms_ShowMode = UIFormsShowMode.HideOther });
        var back = UiKit.Image(host, go, "back", "White", Vector2.Zero, new Vector2(100, 100), sliced: true);
        back.RectTransform.Stretch();
        back.Color = UiPalette.Backdrop;
        var panel = UiKit.Frame(host, go, new Vector2(960, 1560), "Economy").GameObject;
        UiKit.Icon(host, panel, "coinIcon", "Coin", new Vector2(-330, 540), 90);
        f._coins = UiKit.Text(host, panel, "coins", "", 52, new Vector2(-160, 540), new Vector2(260, 80));
        var livesBtn = UiKit.Image(host, panel, "livesColumn", "Life", Vector2.Zero, new Vector2(100, 100), sliced: true);
        livesBtn.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 540), new Vector2(100, 100));
        f._lives = UiKit.Text(host, livesBtn.GameObject, "n", "", 46, Vector2.Zero, new Vector2(100, 100), Color4.White);
        f._lives.OutlineColor = UiPalette.LifeOutline; f._lives.OutlineWidth = 4;
        f._next = UiKit.Text(host, panel, "next", "", 40, new Vector2(320, 540), new Vector2(200, 70)).GameObject.AddComponent<CountdownLabel>();
        f.SetClickHandler(livesBtn.GameObject, LifeColumn.OnTapped);

        var (play, _) = UiKit.Button(host, panel, "play", "Play and win", new Vector2(-175, 360), new Vector2(340, 116), ButtonStyle.Primary);
        f.SetClickHandler(play, _ => f.PlayLevel(true));
        var (lose, _) = UiKit.Button(host, panel, "lose", "Play and lose", new Vector2(175, 360), new Vector2(340, 116), ButtonStyle.Danger);
        f.SetClickHandler(lose, _ => f.PlayLevel(false));
        var (lives, _) = UiKit.Button(host, panel, "lives", "Lives", new Vector2(0, 210), new Vector2(560, 116), ButtonStyle.Secondary);
        f.SetClickHandler(lives, LifeColumn.OnTapped);
        var (shop, _) = UiKit.Button(host, panel, "shop", "Shop", new Vector2(0, 60), new Vector2(560, 116), ButtonStyle.Accent);
        f.SetClickHandler(shop, _ => { ShopHelper.OpenShop(nameof(EconomyDemoUIForm), true, null); });
        var (pack, _) = UiKit.Button(host, panel, "pack", "Beginner pack", new Vector2(0, -90), new Vector2(560, 116), ButtonStyle.Primary);
        f.SetClickHandler(pack, _ => { OpenBeginnerPack(); });
        var (team, _) = UiKit.Button(host, panel, "team", "Team sends 2 lives", new Vector2(0, -240), new Vector2(560, 116), ButtonStyle.Secondary);
        f.SetClickHandler(team, _ =>
        {
            if (TeamLifeMails.Current is not HeldLifeMails s) ServiceRegistry.Instance.Provide<ITeamLifeMails>(s = new HeldLifeMails());
            s.Waiting += 2;
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_FREE_LIVES, null);
        });
        return go;
    }

    public static void OpenBeginnerPack()
    {
        var svc = SvcOrLog<BeginnerPackServices>();
        if (svc == null || !svc.IsAvailable())
        {
            Log.Info("beginner pack not on offer (state " + svc?.GetState() + ")");
            return;
        }
        svc.OnPopUpShown();
        Forms.Open<BeginnerPackUIForm>()?.Show();
    }

    /// <summary>A level start spends a life (or opens the lives form); the level then ends at once as asked.</summary>
    void PlayLevel(bool win)
    {
        var life = SvcOrLog<LifeServices>();
        int level = SvcOrLog<AllLevelData>()?.CurrentMaxLevel ?? 1;
        LevelSessionStats.CurrentLevel = level;
        if (life != null && !life.SpendLifeForLevel("LevelFrontUIForm"))
        {
            Forms.Open<MoreLivesUIForm>()?.Open(true);
            return;
        }
        LevelSessionStats.IsInLevel = true;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, new EliminateGameFinishData { Level = level, IsWin = win, UtterFailed = !win });
    }

    public override void Display()
    {
        base.Display();
        // what the demo stands on goes to the developer's terminal, not onto the player's screen
        if (!_said)
        {
            _said = true;
            Log.Info("shop demo: store and adverts are desktop stand-ins (test purchases, no money); analytics in " +
                System.IO.Path.Combine(AppEnvironment.Current.PersistentDataPath, "analytics.log"));
        }
    }

    protected override void Update()
    {
        var w = GameData.Instance;
        if (_coins != null) _coins.Text = w.GetItemCount(WalletItemType.CION).ToString();
        var life = SvcOrLog<LifeServices>();
        if (_lives != null) _lives.Text = life?.HasUnlimitedLives() == true ? "∞" : (w.GetLifeData(WalletItemType.LIFE)?.num ?? 0).ToString();
        if (_next != null)
        {
            var left = life?.TimeToNextLife() ?? TimeSpan.Zero;
            if (left > TimeSpan.Zero) _next.Show((long)left.TotalSeconds);
            else _next.Text.Text = "Full";
        }
    }
}

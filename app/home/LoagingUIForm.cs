using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>
/// The start-up loading form: the game's title over a row of pieces, a bar that follows the
/// loading and a status line. It preloads the sheets and the sound clips, then (on the start-up
/// instance only) initialises the services, hands over the form table and the pool entries and
/// opens the main screen, or enters the newest level during the opening levels.
/// </summary>
public sealed class LoagingUIForm : BaseUIForm
{
    public const string ENTER_GAME_NUM = "EnterGameNum";

    public const string Title = "Match3";
    /// <summary>The asset group whose "Audios/" keys are the clips loaded before the game starts.</summary>
    public const string PreloadGroup = "PreloadGroups";
    /// <summary>Text id of the word shown before the percentage.</summary>
    public const int TextLoading = 1701;
    /// <summary>Width of the bar's inside at the reference resolution.</summary>
    const float BarWidth = 720f, BarHeight = 56f;

    Action? _finish;
    bool _startupInstance;
    /// <summary>The question shown while a level download has lost the network.</summary>
    public NoNetworkDialog? NoNetwork { get; private set; }

    /// <summary>The bar's fill, the status line and the bar's root (absent on a form built without its look).</summary>
    internal RectTransform? fill;
    internal UiText? progressText;
    internal GameObject? progressBarRoot;
    readonly List<RectTransform> _pieces = new();

    /// <summary>0 to 1, for the drawing of the bar.</summary>
    public float Progress { get; private set; }
    public bool Finished { get; private set; }
    /// <summary>What the form ended with: "MainUIForm" or "level N".</summary>
    public string Outcome { get; private set; } = "";
    /// <summary>Why the game cannot start (a required sheet failed to load), or null.</summary>
    public string? Error { get; private set; }
    public const string NoticeId = "sheet-error";

    /// <summary>The form with its look, drawn by code in the game's colours.</summary>
    public static GameObject Build(GameHost host)
    {
        var go = host.CreateObject(UiFormNames.LEVEL_LOAGING_UI_FROMS);
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().Stretch();
        // Inactive while it is put together: the form's start must find its parts.
        go.SetActive(false);
        var form = go.AddComponent<LoagingUIForm>();

        var back = UiRoot.CreateElement(host, "background", go);
        back.Stretch();
        back.GameObject.AddComponent<Image>().Sprite = "Background";

        var glow = UiRoot.CreateElement(host, "glow", go);
        glow.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(1100, 700));
        var glowImg = glow.GameObject.AddComponent<Image>();
        glowImg.Sprite = "glow";
        glowImg.Color = UiPalette.Glow.WithAlpha(0.35f);
        glowImg.RaycastTarget = false;

        // Six pieces in a shallow arc above the title; they bob gently while the game loads.
        for (int i = 0; i < 6; i++)
        {
            var rt = UiRoot.CreateElement(host, "piece" + (i + 1), go);
            float x = (i - 2.5f) * 150f;
            rt.Place(new Vector2(0.5f, 0.5f), new Vector2(x, PieceY(i, 0)), new Vector2(128, 128));
            var img = rt.GameObject.AddComponent<Image>();
            img.Sprite = "Match" + (i + 1);
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            form._pieces.Add(rt);
        }

        var title = UiRoot.CreateElement(host, "title", go);
        title.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(1000, 260));
        var titleText = title.GameObject.AddComponent<UiText>();
        titleText.Text = Title;
        titleText.FontSize = 210;
        titleText.Color = Color4.White;
        titleText.OutlineColor = UiPalette.TitleOutline;
        titleText.OutlineWidth = 12;
        titleText.ShadowColor = UiPalette.Outline.WithAlpha(0.55f);
        titleText.ShadowOffset = new Vector2(0, -14);

        var bar = UiRoot.CreateElement(host, "progressBar", go);
        bar.Place(new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(BarWidth + 24, BarHeight + 24));
        var barBack = bar.GameObject.AddComponent<Image>();
        barBack.Sprite = "BarBack";
        barBack.Type = ImageType.Sliced;
        form.progressBarRoot = bar.GameObject;

        var fillRt = UiRoot.CreateElement(host, "fill", bar.GameObject);
        fillRt.Place(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(0, BarHeight), new Vector2(0f, 0.5f));
        var fillImg = fillRt.GameObject.AddComponent<Image>();
        fillImg.Sprite = "BarFill";
        fillImg.Type = ImageType.Sliced;
        form.fill = fillRt;

        var status = UiRoot.CreateElement(host, "progressText", go);
        status.Place(new Vector2(0.5f, 0f), new Vector2(0, 320), new Vector2(900, 90));
        var statusText = status.GameObject.AddComponent<UiText>();
        statusText.FontSize = 52;
        statusText.Color = UiPalette.Panel;
        statusText.OutlineColor = UiPalette.Outline;
        statusText.OutlineWidth = 4;
        form.progressText = statusText;

        form.ShowProgress();
        go.SetActive(true);
        return go;
    }

    static float PieceY(int i, float time) => 560f - MathF.Abs(i - 2.5f) * 28f + 14f * MathF.Sin(time * 3f + i * 0.9f);

    // After the routines of the frame, so the frame draws the progress it reached.
    protected override void LateUpdate() => ShowProgress();

    /// <summary>The bar and the status line follow the progress; the pieces bob until the loading is done.</summary>
    void ShowProgress()
    {
        if (fill != null)
        {
            // A sliced bar narrower than its height would lose its round ends; it starts as a dot.
            float w = Progress <= 0f ? 0f : MathF.Max(BarHeight, BarWidth * Math.Clamp(Progress, 0f, 1f));
            fill.SizeDelta = new Vector2(w, BarHeight);
            fill.GameObject.SetActive(w > 0f);
        }
        if (progressText != null && Error != null)
        {
            UiKit.Localized(progressText, TextIds.GameCannotStart);
        }
        else if (progressText != null)
        {
            var lang = LanguageMgr.Instance;
            var word = lang.GetText(TextLoading);
            int percent = (int)(Math.Clamp(Progress, 0f, 1f) * 100);
            progressText.Font = lang.GetFont();
            progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}%", word.Length > 0 ? word : "Loading", percent);
        }
        if (!Finished)
        {
            float t = (float)Clock.UnscaledTime;
            for (int i = 0; i < _pieces.Count; i++)
                _pieces[i].AnchoredPosition = new Vector2(_pieces[i].AnchoredPosition.X, PieceY(i, t));
        }
    }

    /// <summary>Stores the action to run when the form starts and marks this form as the start-up one.</summary>
    public void SetFinishCallback(Action action)
    {
        _finish = action;
        _startupInstance = true;
    }

    protected override void Start()
    {
        _finish?.Invoke();
        StartRoutine(Load());
    }

    static List<AudioClip> PreloadClips()
    {
        var keys = AppEnvironment.Current.Assets?.GroupKeys(PreloadGroup)
            .Where(k => k.StartsWith(ResourceMgr.AudioPrefix, StringComparison.Ordinal)).ToList();
        if (keys == null || keys.Count == 0) keys = SoundManager.PreloadClipNames.Select(n => ResourceMgr.AudioPrefix + n).ToList();
        var clips = new List<AudioClip>();
        var names = new HashSet<string>();
        foreach (var key in keys)
        {
            var clip = ResourceMgr.Instance.LoadAsset<AudioClip>(key, false);
            if (clip != null && names.Add(clip.Name)) clips.Add(clip);
        }
        return clips;
    }

    /// <summary>The line of an answered level check: the error text and how many packs are new (empty without a list).</summary>
    public static string CheckedLine(string? error, LevelUpdateHeader[]? headers) =>
        "关卡云更新检测完成->" + error + ", 云更个数->" + (headers == null ? "" : headers.Length.ToString(CultureInfo.InvariantCulture));

    IEnumerator<object?> Load()
    {
        // New level packs first: the sheets below take the level kinds they bring.
        Log.Info(NetworkMonitor.IsReachable ? "开始检查云更" : "无网络跳过云更，直接加载资源");
        var update = LevelUpdateFlow.Run(p =>
        {
            Log.Info("关卡云更进度->" + p.ToString(CultureInfo.InvariantCulture));
            Progress = p;
        }, NoNetwork ??= new NoNetworkDialog(Host), (error, headers) => Log.Info(CheckedLine(error, headers)));
        while (update.MoveNext()) yield return update.Current;

        // Preload: every sheet the data set ships (the language sheets load on demand).
        var sheets = new List<SheetCollection?>();
        var schemas = SheetSchemas.All.Where(s => !s.IsLanguage).ToList();
        for (int i = 0; i < schemas.Count; i++)
        {
            var c = ResourceMgr.Instance.LoadAsset<SheetCollection>(schemas[i].AssetKey, false);
            if (c != null) sheets.Add(c);
            Progress = 0.8f * (i + 1) / schemas.Count;
            if (i % 8 == 7) yield return null;
        }
        ExcelManager.Instance.SetSheets(sheets);
        SheetCsv.EndReadAhead();
        var fault = ExcelManager.Instance.RequiredSheetFault();
        if (fault != null)
        {
            // Going on would run the game on made-up values (a new player past the opening levels, free gifts).
            Error = fault;
            Log.Error("loading stopped: " + fault);
            GameNotice.Show(NoticeId, UiKit.Tr(TextIds.GameDataDamaged, fault));
            OfferRetry();
            yield break;
        }
        // The preloaded sound clips go to the sound manager, at start-up and after every restart.
        SoundManager.Instance.Init(PreloadClips());
        Progress = 0.85f;
        // Level kinds of a downloaded update go in before any service reads the level rows.
        ExcelManager.Instance.ApplyLevelUpdates(LevelUpdater.LevelKinds());
        if (_startupInstance) StartGame.Instance?.InitServices();

        var ui = StartGame.Instance?.Ui ?? new PlaceholderUi();
        ui.LoadFormPaths(ExcelManager.Instance.GetRows<UIFormsConfigInfo.Sheet1>() ?? new());
        foreach (var row in ExcelManager.Instance.GetRows<CataloguePath.ABPreload>() ?? new())
            ObjectPoolMgr.Instance.Register(row.Name, row.Path + row.Name);
        Progress = 0.95f;
        yield return null;

        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEADERBOARD, null);
        LevelSessionStats.PreloadDoneTime = (float)Host.RealTimeSinceStartup;
        Log.Info("资源加载完成的time=$" + Host.RealTimeSinceStartup.ToString(CultureInfo.InvariantCulture));
        Progress = 1f;
        InitMainUI();
        BackendLogin.LoginWithRetry();
    }

    /// <summary>The loading ended in an error: a dialog offers to load again or to quit.</summary>
    void OfferRetry()
    {
        var d = Forms.Open<ConfirmUIForm>();
        if (d == null) return;
        d.SetContent(TextIds.LoadingFailed, TextIds.LoadAgain, false, null);
        d.SetGreenButton(TextIds.Retry, () =>
        {
            Error = null;
            GameNotice.Hide(NoticeId);
            Progress = 0f;
            Log.Info("loading again");
            StartRoutine(Load());
        });
        d.SetRedButton(TextIds.Quit, () => Host.Quit());
    }

    /// <summary>Starts the newest level directly through the launcher.</summary>
    static void StartFirstLevel()
    {
        if (Svc<LevelSessionServices>() is { } levels) levels.StartFirstLevel();
        else Log.Warn("no level launcher: the opening level cannot start");
    }

    /// <summary>Counts the entry, gives the first-run gift, then opens the main screen or the newest level.</summary>
    void InitMainUI()
    {
        Log.Info("InitMainUI");
        // From the wake of the start-up to now, to the end of the preload, and from there to now.
        float now = (float)Host.RealTimeSinceStartup, wake = LevelSessionStats.StartupTimeMark, preload = LevelSessionStats.PreloadDoneTime;
        TrackUserPropertyServices.TrackEnterGameTimes(TrackerHub.Instance, now - wake, preload - wake, now - preload);
        // The entry that counts as the first and the first-run coins land in one write: a kill between them
        // would leave a counted first start without its coins for good.
        Payout.OneWrite("first-run gift", () =>
        {
            int n = PlayerDataStore.Get(LoagingUIForm.ENTER_GAME_NUM, 0);
            PlayerDataStore.Save(LoagingUIForm.ENTER_GAME_NUM, n + 1);
            if (n != 0) return;
            int gift = CommonSheet.Reward("InitCoin");
            if (gift != 0 && Svc<GiftManager>() is { } gifts) gifts.GrantGift(gift, nameof(LoagingUIForm), true);
        });
        int mandatory = WalletRules.MandatoryLevels();
        var levels = Svc<AllLevelData>();
        int maxLevel = levels?.CurrentMaxLevel ?? 1;
        var tweens = Host.Tweens;
        if (mandatory < maxLevel)
        {
            Log.Info("Open Main UI Form");
            tweens.DelayedCall(0.1f, () =>
            {
                OpenMain(UiFormNames.MAIN_UI_FROMS);
                Host.MarkFirstScreen();
                tweens.DelayedCall(0.5f, OpenMainPopUps);
            });
        }
        else
        {
            // The level is built once out of sight on another core during the wait, so its real build runs warm code.
            Svc<LevelSessionServices>()?.WarmFirstLevel();
            OpenMain("level " + maxLevel, finished: false);
            // the map waits under the loading form: the player sees it only after the level
            UIManager.Instance.BringToFront(UiFormNames.LEVEL_LOAGING_UI_FROMS);
            // The level's tiles are painted on other cores during the wait. Asked for next frame: this
            // frame's length past 0.1 s would not count towards the wait and only put the level later.
            Host.Dispatcher.Enqueue(() =>
            {
                Svc<LevelSessionServices>()?.PrepareFirstLevel();
            });
            tweens.DelayedCall(0.2f, () =>
            {
                int l = levels?.CurrentMaxLevel ?? 1;
                Log.Info($"enter level {l} directly (opening levels up to {mandatory})");
                // Finished once the level runs: nothing of the loading is left to come.
                Finished = true;
                StartFirstLevel();
                Host.MarkFirstScreen();
            });
        }
    }

    void OpenMain(string outcome, bool finished = true)
    {
        var ui = StartGame.Instance?.Ui ?? new PlaceholderUi();
        var main = ui.OpenUIForm(UiFormNames.MAIN_UI_FROMS);
        main?.GetComponent<MainUIForm>()?.Init();
        Outcome = outcome;
        Finished = finished;
        Log.Info("loading finished: " + Outcome);
    }

    void OpenMainPopUps()
    {
        if (!IsDestroyed) CloseSelf();
        var pop = PopUpServices.Current;
        if (pop == null) return;
        PurchaseDetailServices.DeliverOwnedThen(() =>
        {
            pop.CollectForPosition(PopUpServices.InitLongMap);
            pop.ShowNext();
        });
    }
}

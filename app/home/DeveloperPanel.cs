#if DEVELOPER
using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>The developer tools of a developer build: the frame-rate label and the gesture that opens the panel.</summary>
public static class DeveloperTools
{
    public static void Install(GameHost host, bool testMode)
    {
        var go = host.CreateObject("_DeveloperTools");
        go.Persistent = true;
        go.AddComponent<JudgeDraw>();
        go.AddComponent<FPS>();
        FormTemplates.Register("UIPrefabs/GMUIForm", GMUIForm.Build);
        FormTemplates.Register("Prefabs/UI/GMUIForm", GMUIForm.Build);
        if (testMode) Log.Info("test mode on from the start");
    }

    internal static bool On => GameHost.HasCurrent && TestModeHolder.Instance._TestModeInEditor;
}

/// <summary>The mean frame rate over about a second, in the top right corner while test mode is on.</summary>
public sealed class FPS : Component
{
    float _sum, _frames, _left = 1f, _shown = 15f;
    double _last;
    UiText? _label;

    protected override void Start()
    {
        _last = Host.RealTimeSinceStartup;
        var root = UiRoot.Create(Host, "_FPS");
        root.Persistent = true;
        var c = root.GetComponent<Canvas>()!;
        c.OverrideSorting = true;
        c.SortingOrder = 31000;
        var rt = UiRoot.CreateElement(Host, "label", root);
        rt.Place(new Vector2(1, 1), new Vector2(-20, -30), new Vector2(260, 70), new Vector2(1, 1));
        _label = rt.GameObject.AddComponent<UiText>();
        _label.FontSize = 40;
        _label.Color = Colors.Hex("#00FF00");
        _label.OutlineColor = Color4.Black;
        _label.OutlineWidth = 3;
    }

    protected override void Update()
    {
        bool on = DeveloperTools.On;
        _label?.GameObject.SetActive(on);
        if (!on) return;
        _frames += 1;
        double now = Host.RealTimeSinceStartup;
        float dt = (float)Math.Max(1e-4, now - _last);
        _last = now;
        _left -= dt;
        _sum += 1f / dt;
        if (_left <= 0)
        {
            _shown = _sum / _frames;
            _sum = 0; _frames = 0; _left = 1f;
        }
        if (_label != null) _label.Text = "FPS:" + _shown.ToString("F1", CultureInfo.InvariantCulture);
    }
}

/// <summary>Opens the developer panel on Ctrl+G or on a circle drawn with the pointer, while test mode is on.</summary>
public sealed class JudgeDraw : Component
{
    public int point = 6;
    public float num = 100f;
    float _hold, _sample;
    Vector2 _start;
    readonly List<Vector2> _samples = new();

    protected override void Update()
    {
        if (!DeveloperTools.On) return;
        var input = InputState.Of(Host);
        float dt = (float)Clock.UnscaledDeltaTime;
        if (input.DeveloperShortcut) Open();
        if (input.PointerDownThisFrame) _start = input.PointerPosition;
        else if (input.PointerHeld)
        {
            _hold += dt;
            if (_hold > 1.2f) _hold = 0;
            else if ((_sample += dt) >= 0.1f)
            {
                _samples.Add(input.PointerPosition);
                _sample = 0;
            }
        }
        if (input.PointerUpThisFrame)
        {
            _hold = _sample = 0;
            if (IsCircle(_start, input.PointerPosition, _samples, point, num)) Open();
            _samples.Clear();
        }
    }

    /// <summary>A loop whose far side lies opposite its start, enough samples on that circle, ending near the start.</summary>
    public static bool IsCircle(Vector2 start, Vector2 end, IReadOnlyList<Vector2> samples, int point, float num)
    {
        if (samples.Count == 0) return false;
        int far = 0;
        for (int i = 1; i < samples.Count; i++)
            if (Vector2.Distance(samples[i], start) > Vector2.Distance(samples[far], start)) far = i;
        float d = Vector2.Distance(samples[far], start);
        var centre = (start + samples[far]) / 2;
        float r = d / 2;
        int on = samples.Count(s => MathF.Abs(Vector2.Distance(s, centre) - r) < num);
        return Vector2.Distance(start, end) <= r && on > point;
    }

    static void Open() => HomeForms.Open<GMUIForm>();
}

/// <summary>
/// The developer panel: wallet, progress and level shortcuts, test groups, time and server switches,
/// event numbers, the archive tools and, with the panel shown, H to win the level with 100 coins.
/// </summary>
public sealed class GMUIForm : BaseUIForm
{
    internal InputField? _LevelInput;
    internal readonly List<InputField> _inputs = new();
    bool _levelLog;

    internal UiText? DeviceIdText, UserIdText, FBIdText, FirstLoginUserIdText, ArchiveIdText;

    public override void OnCloseRequest() => CloseSelf();

    public override void Display()
    {
        base.Display();
        var user = AccountManager.GetCurrentUser();
        if (DeviceIdText != null) DeviceIdText.Text = "DeviceId:" + SdkPlatform.GetDeviceUniqueID();
        if (UserIdText != null) UserIdText.Text = "UserId:" + (user?.Userid ?? "");
        if (FBIdText != null) FBIdText.Text = "FacebookId:" + (user?.ChannelUserInfo?.id ?? "");
        if (FirstLoginUserIdText != null) FirstLoginUserIdText.Text = "FirstUserId:" + AccountManager.GetFirstLoginUserId();
        if (ArchiveIdText != null) ArchiveIdText.Text = "当前存档Id:" + PlayerDataStore.GetUserId();
    }

    static LevelSessionServices? Launcher => Svc<LevelSessionServices>();
    static T? Svc<T>() where T : class => ServiceRegistry.Instance.Has<T>() ? ServiceRegistry.Instance.Get<T>() : null;

    // Outside a level there is nothing to finish: a win would write a record for level 0.
    static bool Playing()
    {
        if (LevelSessionStats.InLevel) return true;
        Log.Info("developer: no level is being played");
        return false;
    }

    public static void InstantWin()
    {
        if (!Playing()) return;
        int coins = LevelSessionStats.IsNewestLevel ? 100 : 0;
        if (LevelSessionStats.Source == 1) Launcher?.OnMapLevelWon(coins, 3);
        else Launcher?.OnCompetitionLevelWon(coins, 3);
    }

    protected override void Update()
    {
        // H typed while no input of the panel is being edited: the level is won with 100 coins.
        var typed = InputState.Of(Host).TypedText;
        if (typed.IndexOf('h') < 0 && typed.IndexOf('H') < 0 || _inputs.Any(i => i.IsFocused) || !Playing()) return;
        Launcher?.OnMapLevelWon(100, 3);
        CloseSelf();
    }

    static void SetLabel(Button? b, string text)
    {
        if (b != null && HomeUi.LabelOf(b) is { } l) l.Text = text;
    }

    static string LanguageLabel(LanguageType l) => "Language: " + l;

    /// <summary>A new language reloads the game from the loading form in that language.</summary>
    public static void SwitchLanguage(LanguageType lang)
    {
        Log.Info("重新加载");
        var start = StartGame.Instance;
        start?.Restart();
        LanguageMgr.Instance.SetLanguage(lang);
        (start?.Ui ?? new PlaceholderUi()).OpenUIForm(ProConst.LEVEL_LOAGING_UI_FROMS);
    }

    /// <summary>Fetches the player's cloud archive to look at; it does not replace the local one, and only its size is logged.</summary>
    public static void DownloadArchive()
    {
        var user = Svc<BackendSessionServices>()?.GetUserInfo()?.Userid;
        if (string.IsNullOrEmpty(user)) { Log.Info("developer: no user logged in, no archive to download"); return; }
        var cloud = Svc<CloudArchiveService>();
        if (cloud == null) { Log.Warn("developer: no cloud archive service"); return; }
        cloud.DownloadArchive(user, (code, data) =>
        {
            var line = DeveloperReports.DownloadLine(code, data);
            if (code == 200) Log.Info(line); else Log.Error(line);
        }, true);
    }

    internal static GameObject Build(GameHost host)
    {
        var go = HomeUi.FormRoot(host, nameof(GMUIForm));
        var f = go.AddComponent<GMUIForm>();
        f.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.Translucence });
        var size = new Vector2(1000, 1860);
        var panel = HomeUi.Panel(host, go, size).GameObject;
        HomeUi.Title(host, panel, "title", 60, new Vector2(0, 855), new Vector2(800, 90)).Text = "Developer";
        HomeUi.CloseBadge(host, panel, size).OnClick.AddListener(f.OnCloseRequest);
        const float step = 106, height = 92;
        float y = 765;
        int column = 0;
        float X() => column == 0 ? -225 : 225;
        void Next() { if (++column == 2) { column = 0; y -= step; } }
        Button Row(string name, string text, Action a, string sprite = "Button")
        {
            var b = HomeUi.Button(host, panel, name, sprite, new Vector2(X(), y), new Vector2(430, height), text);
            b.OnClick.AddListener(() => { HomeUi.ButtonSound(); a(); });
            Next();
            return b;
        }
        // A numeric input that acts when its editing ends; only digits count.
        void Number(string name, string hint, Action<int> act)
        {
            var back = HomeUi.Image(host, panel, name, "InputBack", new Vector2(X(), y), new Vector2(430, height), sliced: true);
            var input = back.GameObject.AddComponent<InputField>();
            input.ContentType = InputContentType.IntegerNumber;
            input.TextComponent = HomeUi.Label(host, back.GameObject, "text", 38, HomeUi.Brown, Vector2.Zero, new Vector2(400, 80));
            var ph = HomeUi.Label(host, back.GameObject, "hint", 30, HomeUi.Brown.WithAlpha(0.55f), Vector2.Zero, new Vector2(400, 80));
            ph.Text = hint;
            input.Placeholder = ph;
            input.OnEndEdit.AddListener(t => { if (DeveloperCommands.Count(t) is int n) act(n); });
            f._inputs.Add(input);
            Next();
        }

        Row("_Win", "Win this level", InstantWin);
        Row("_Fail", "Out of moves", () => { if (!Playing()) return; Launcher?.OnLevelLost(); f.CloseSelf(); }, "ButtonRed");
        Row("_LimitBooster", "+99 boosters", () =>
        {
            foreach (var t in new[] { WalletItemType.HAMMER, WalletItemType.HORIZ, WalletItemType.VERT, WalletItemType.DICE })
                GameData.Instance.ChangeItem(t, 99, "GM", true);
        }, "ButtonBlue");
        Row("_UnlockAllProps", "Unlock boosters", () =>
        {
            foreach (var k in new[] { "FrontPropsUnlock", "HammerUnlock", "HorizrUnlock", "VertUnlock", "DicerUnlock" }) PlayerDataStore.Save(k, true);
        }, "ButtonBlue");
        Row("_AllRmoveData", "Too many shuffles", () => Launcher?.OnRefreshTooMany(), "ButtonBlue");
        Row("_TimeScale", "Speed x1 / x2", () => host.Clock.TimeScale = host.Clock.TimeScale == 2f ? 1f : 2f, "ButtonYellow");

        Button? abcd = null, reduce = null, cheat = null, levelLog = null;
        abcd = Row("_ABDCD", "", () =>
        {
            var tags = Svc<UserTagServices>();
            if (tags == null) return;
            tags.SetAbcdTag(DeveloperCommands.Next(tags.GetAbcdTag()));
            SetLabel(abcd, "Group: " + tags.GetAbcdTag());
        }, "Button");
        SetLabel(abcd, "Group: " + (Svc<UserTagServices>()?.GetAbcdTag() ?? AbcdTag.None));
        reduce = Row("reduceStep", "", () =>
        {
            var r = Svc<ReduceStepServices>();
            if (r == null) return;
            r.SetGroup(DeveloperCommands.Next(r.GetGroup()));
            SetLabel(reduce, "Reduce step: " + r.GetGroup());
        }, "Button");
        SetLabel(reduce, "Reduce step: " + (Svc<ReduceStepServices>()?.GetGroup() ?? ReduceStepGroup.None));
        cheat = Row("_TimeCheating", "", () =>
        {
            TimeMgr.Instance.SetTimeCheating(!TimeMgr.Instance.GetTimeCheating());
            SetLabel(cheat, "Time cheat: " + OnOff(TimeMgr.Instance.GetTimeCheating()));
        }, "ButtonYellow");
        SetLabel(cheat, "Time cheat: " + OnOff(TimeMgr.Instance.GetTimeCheating()));
        // Off when the panel is made, without telling the board.
        levelLog = Row("levelLogToggle", "Level log: off", () =>
        {
            f._levelLog = !f._levelLog;
            Match3.Board.EliminateModuleFacade.Instance.SetLogEnabled(f._levelLog);
            SetLabel(levelLog, "Level log: " + OnOff(f._levelLog));
        }, "ButtonYellow");

        Row("exportArchiveButton", "Export archive", () =>
            ArchiveExport.Export(AppEnvironment.Current.PersistentDataPath, PlayerDataStore.GetUserId(), PlayerDataStore.ExportCurrentArchive()), "ButtonYellow");
        Row("downloadArchiveButton", "Download archive", DownloadArchive, "ButtonYellow");
        Row("clearLevelUpdate", "Clear level updates", LevelUpdater.DeleteAllLevelUpdateVersions, "ButtonRed");
        Button? levelServer = null, server = null;
        levelServer = Row("switchLevelServer", "", () =>
        {
            LevelUpdater.UseDebugSettings = !LevelUpdater.UseDebugSettings;
            SetLabel(levelServer, DeveloperReports.LevelServerLabel(LevelUpdater.UseDebugSettings));
        }, "ButtonBlue");
        SetLabel(levelServer, DeveloperReports.LevelServerLabel(LevelUpdater.UseDebugSettings));
        // Keeps its own words until the first tap, as the level server's does not.
        server = Row("switchServer", "Backend server", () =>
        {
            BackendSessionServices.SetUseTestServer(BackendSessionServices.GetUseTestServer() ? 0 : 1);
            SetLabel(server, DeveloperReports.ServerLabel(BackendSessionServices.GetUseTestServer()));
        }, "ButtonBlue");
        Row("dropdown", LanguageLabel(LanguageMgr.Instance.GetLanguage()), () => SwitchLanguage(DeveloperCommands.Next(LanguageMgr.Instance.GetLanguage())), "Button");

        Row("passCheckBtn", "Season pass ends soon", () =>
        {
            Svc<PassCheckServices>()?.DebugEndSoon();
            Svc<VipServices>()?.DebugEndSoon();
        }, "ButtonRed");
        Row("competitionBtn", "Race ends soon", () => Svc<CompetitionServices>()?.DebugEndSoon(), "ButtonRed");
        Row("MainEnterAnimation", "Map frame slides in", () => MessageCenter.SendMessage(ProConst.MESSAGE_MAIN_ENTERANIMATION, null), "Button");
        // The reward form with gift 352's items (nothing is granted, so the counters stay).
        Row("rewardUI", "Reward screen", () => RewardForms.ShowGranted(Svc<GiftManager>()?.GetGift(352)), "ButtonYellow");
        if (column == 1) { column = 0; y -= step; }

        Number("_Collecy", "Collect count", n => { if (Svc<CollectActivityServices>() is { } c) c.DebugCollectCount = n; });
        Number("passCheckBadge", "Season badges", n => Svc<PassCheckServices>()?.AddBadges(n));
        Number("competitionLevel", "Race level", n => Svc<CompetitionServices>()?.SetLevel(n));
        Number("Racing", "Team race progress", n => { if (Svc<RacingActivityServices>() is { } r) r.DebugLevelProgress = n; });

        var back = HomeUi.Image(host, panel, "_LevelInput", "InputBack", new Vector2(-150, y), new Vector2(320, height), sliced: true);
        f._LevelInput = back.GameObject.AddComponent<InputField>();
        f._LevelInput.ContentType = InputContentType.IntegerNumber;
        f._LevelInput.TextComponent = HomeUi.Label(host, back.GameObject, "text", 44, HomeUi.Brown, Vector2.Zero, new Vector2(280, 80));
        f._inputs.Add(f._LevelInput);
        var set = HomeUi.Button(host, panel, "_UpdataLevel", "Button", new Vector2(180, y), new Vector2(300, height), "Go to level");
        set.OnClick.AddListener(() =>
        {
            if (DeveloperCommands.Count(f._LevelInput.Text) is int n) DeveloperCommands.SetProgressToLevel(n);
        });
        y -= step;
        UiText Id(string name)
        {
            var t = HomeUi.Label(host, panel, name, 26, HomeUi.Brown, new Vector2(0, y), new Vector2(920, 34));
            y -= 36;
            return t;
        }
        f.DeviceIdText = Id("DeviceIdText");
        f.UserIdText = Id("UserIdText");
        f.FBIdText = Id("FBIdText");
        f.FirstLoginUserIdText = Id("FirstLoginUserIdText");
        f.ArchiveIdText = Id("ArchiveIdText");
        return go;
    }

    static string OnOff(bool on) => on ? "on" : "off";
}
#endif

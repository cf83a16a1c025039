#if DEVELOPER
using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>The developer tools of a developer build: the frame-rate label and the gesture that opens the panel.</summary>
public static class DeveloperTools
{
    public static void Install(GameHost host, bool testMode)
    {
        var go = host.CreateObject("_DeveloperTools");
        go.Persistent = true;
        go.AddComponent<JudgeDraw>();
        go.AddComponent<FPS>();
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
        // The top-left corner's top edge: above the top bar's counters and clear of the forms' close badges,
        // which stand at their panels' upper right.
        rt.Place(new Vector2(0, 1), new Vector2(16, -4), new Vector2(220, 40), new Vector2(0, 1));
        _label = rt.GameObject.AddComponent<UiText>();
        _label.FontSize = 30;
        _label.Alignment = TextAnchor.MiddleLeft;
        _label.Color = UiPalette.DeveloperText;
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

/// <summary>Opens the developer panel on Ctrl+G (and closes it on Ctrl+G again) or on a circle drawn with the pointer, while test mode is on.</summary>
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
        // the same keys close the panel again; a circle drawn on the open panel leaves it open
        if (input.DeveloperShortcut) Forms.Toggle<GMUIForm>();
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

    static void Open() => Forms.Open<GMUIForm>();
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
        if (ArchiveIdText != null) ArchiveIdText.Text = DeveloperReports.ArchiveIdLine(PlayerDataStore.GetUserId());
    }

    static LevelSessionServices? Launcher => Svc<LevelSessionServices>();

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

    static string LanguageLabel(LanguageType l) => "Language: " + l;

    /// <summary>A new language reloads the game from the loading form in that language.</summary>
    public static void SwitchLanguage(LanguageType lang)
    {
        Log.Info("重新加载");
        var start = StartGame.Instance;
        start?.Restart();
        LanguageMgr.Instance.SetLanguage(lang);
        (start?.Ui ?? new PlaceholderUi()).OpenUIForm(UiFormNames.LEVEL_LOAGING_UI_FROMS);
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
        var (go, f, panel) = UiKit.PopUp<GMUIForm>(host, new Vector2(1000, 1860), "Developer");
        var grid = new PanelGrid(host, panel, f, top: 765);
        AddLevelRows(grid, f, host);
        AddSwitchRows(grid, f);
        AddArchiveAndServerRows(grid);
        AddEventRows(grid);
        AddEventNumbers(grid);
        AddLevelJump(grid, f);
        AddIds(grid, f);
        return go;
    }

    /// <summary>The level shortcuts: win, lose, boosters, shuffles and the game speed.</summary>
    static void AddLevelRows(PanelGrid g, GMUIForm f, GameHost host)
    {
        g.Row("_Win", "Win this level", InstantWin);
        g.Row("_Fail", "Out of moves", () => { if (!Playing()) return; Launcher?.OnLevelLost(); f.CloseSelf(); }, ButtonStyle.Danger);
        g.Row("_LimitBooster", "+99 boosters", () =>
        {
            foreach (var t in new[] { WalletItemType.HAMMER, WalletItemType.HORIZ, WalletItemType.VERT, WalletItemType.DICE })
                GameData.Instance.ChangeItem(t, 99, "GM", true);
        }, ButtonStyle.Secondary);
        g.Row("_UnlockAllProps", "Unlock boosters", () =>
        {
            foreach (var k in new[] { "FrontPropsUnlock", "HammerUnlock", "HorizrUnlock", "VertUnlock", "DicerUnlock" }) PlayerDataStore.Save(k, true);
        }, ButtonStyle.Secondary);
        g.Row("_AllRmoveData", "Too many shuffles", () => Launcher?.OnRefreshTooMany(), ButtonStyle.Secondary);
        g.Row("_TimeScale", "Speed x1 / x2", () => host.Clock.TimeScale = host.Clock.TimeScale == 2f ? 1f : 2f, ButtonStyle.Accent);
    }

    /// <summary>Switches that show their state on their label: test group, reduce step, time cheat, level log.</summary>
    static void AddSwitchRows(PanelGrid g, GMUIForm f)
    {
        static string Group() => "Group: " + (Svc<UserTagServices>()?.GetAbcdTag() ?? AbcdTag.None);
        static string Reduce() => "Reduce step: " + (Svc<ReduceStepServices>()?.GetGroup() ?? ReduceStepGroup.None);
        static string Cheat() => "Time cheat: " + OnOff(TimeMgr.Instance.GetTimeCheating());
        g.Switch("_ABDCD", Group(), () =>
        {
            var tags = Svc<UserTagServices>();
            tags?.SetAbcdTag(DeveloperCommands.Next(tags.GetAbcdTag()));
            return tags == null ? null : Group();
        });
        g.Switch("reduceStep", Reduce(), () =>
        {
            var r = Svc<ReduceStepServices>();
            r?.SetGroup(DeveloperCommands.Next(r.GetGroup()));
            return r == null ? null : Reduce();
        });
        g.Switch("_TimeCheating", Cheat(), () =>
        {
            TimeMgr.Instance.SetTimeCheating(!TimeMgr.Instance.GetTimeCheating());
            return Cheat();
        }, ButtonStyle.Accent);
        // Off when the panel is made, without telling the board.
        g.Switch("levelLogToggle", "Level log: off", () =>
        {
            f._levelLog = !f._levelLog;
            Match3.Board.EliminateModuleFacade.Instance.SetLogEnabled(f._levelLog);
            return "Level log: " + OnOff(f._levelLog);
        }, ButtonStyle.Accent);
    }

    /// <summary>The archive tools, the level-update reset, the server switches and the language.</summary>
    static void AddArchiveAndServerRows(PanelGrid g)
    {
        g.Row("exportArchiveButton", "Export archive", () =>
            ArchiveExport.Export(AppEnvironment.Current.PersistentDataPath, PlayerDataStore.GetUserId(), PlayerDataStore.ExportCurrentArchive()), ButtonStyle.Accent);
        g.Row("downloadArchiveButton", "Download archive", DownloadArchive, ButtonStyle.Accent);
        g.Row("clearLevelUpdate", "Clear level updates", LevelUpdater.DeleteAllLevelUpdateVersions, ButtonStyle.Danger);
        g.Switch("switchLevelServer", DeveloperReports.LevelServerText(LevelUpdater.UseDebugSettings), () =>
        {
            LevelUpdater.UseDebugSettings = !LevelUpdater.UseDebugSettings;
            return DeveloperReports.LevelServerText(LevelUpdater.UseDebugSettings);
        }, ButtonStyle.Secondary);
        // Keeps its own words until the first tap, as the level server's does not.
        g.Switch("switchServer", "Backend server", () =>
        {
            BackendSessionServices.SetUseTestServer(BackendSessionServices.GetUseTestServer() ? 0 : 1);
            return DeveloperReports.ServerText(BackendSessionServices.GetUseTestServer());
        }, ButtonStyle.Secondary);
        var language = g.Row("dropdown", LanguageLabel(LanguageMgr.Instance.GetLanguage()), () => SwitchLanguage(DeveloperCommands.Next(LanguageMgr.Instance.GetLanguage())));
        // the panel outlives a switch: its label reads the language the game is in now
        if (UiKit.LabelOf(language.GameObject) is { } label) UiKit.Localized(label, () => LanguageLabel(LanguageMgr.Instance.GetLanguage()));
    }

    /// <summary>The live events' shortcuts: their ends, the map frame, the reward screen and the solo events.</summary>
    static void AddEventRows(PanelGrid g)
    {
        g.Row("passCheckBtn", "Season pass ends soon", () => { foreach (var e in EventList.All) e.EndSeasonSoon(); }, ButtonStyle.Danger);
        g.Row("competitionBtn", "Races end soon", () => { foreach (var e in EventList.All) e.EndRaceSoon(); }, ButtonStyle.Danger);
        g.Row("MainEnterAnimation", "Map frame slides in", () => MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ENTERANIMATION, null));
        // The reward form with gift 352's items (nothing is granted, so the counters stay).
        g.Row("rewardUI", "Reward screen", () => RewardForms.ShowGranted(Svc<GiftManager>()?.GetGift(352)), ButtonStyle.Accent);
        foreach (var r in EventList.DeveloperRows) g.Switch(r.Name, r.Label, r.Tap, ButtonStyle.Accent);
        g.EndLine();
    }

    /// <summary>Numbers typed in for the listed events (collect count, season badges, race level, team race medals).</summary>
    static void AddEventNumbers(PanelGrid g)
    {
        foreach (var n in EventList.DeveloperNumbers) g.Number(n.Name, n.Hint, n.Set);
    }

    /// <summary>A level number and "Go to level", which sets the progress to it.</summary>
    static void AddLevelJump(PanelGrid g, GMUIForm f)
    {
        var back = UiKit.Image(g.Host, g.Panel, "_LevelInput", "InputBack", new Vector2(-150, g.Y), new Vector2(320, PanelGrid.Height), sliced: true);
        var input = f._LevelInput = back.GameObject.AddComponent<InputField>();
        input.ContentType = InputContentType.IntegerNumber;
        input.TextComponent = UiKit.Text(g.Host, back.GameObject, "text", "", 44, Vector2.Zero, new Vector2(280, 80));
        f._inputs.Add(input);
        UiKit.Button(g.Host, g.Panel, "_UpdataLevel", "Go to level", new Vector2(180, g.Y), new Vector2(300, PanelGrid.Height)).OnClick.AddListener(() =>
        {
            if (DeveloperCommands.Count(input.Text) is int n) DeveloperCommands.SetProgressToLevel(n);
        });
        g.EndLine(force: true);
    }

    /// <summary>The ids of the device, the player and the archive, one line each.</summary>
    static void AddIds(PanelGrid g, GMUIForm f)
    {
        f.DeviceIdText = g.Line("DeviceIdText");
        f.UserIdText = g.Line("UserIdText");
        f.FBIdText = g.Line("FBIdText");
        f.FirstLoginUserIdText = g.Line("FirstLoginUserIdText");
        f.ArchiveIdText = g.Line("ArchiveIdText");
    }

    /// <summary>Where the next control of the panel goes: two columns of rows, top down.</summary>
    sealed class PanelGrid
    {
        public const float Step = 86, Height = 76;
        public readonly GameHost Host;
        public readonly GameObject Panel;
        readonly GMUIForm _form;
        int _column;
        public float Y { get; private set; }

        public PanelGrid(GameHost host, GameObject panel, GMUIForm form, float top) { Host = host; Panel = panel; _form = form; Y = top; }

        float X => _column == 0 ? -225 : 225;

        void Next() { if (++_column == 2) { _column = 0; Y -= Step; } }

        /// <summary>Ends a half-filled line of rows (or, forced, any line).</summary>
        public void EndLine(bool force = false)
        {
            if (_column == 0 && !force) return;
            _column = 0;
            Y -= Step;
        }

        public FormButton Row(string name, string text, Action a, ButtonStyle style = ButtonStyle.Primary)
        {
            var b = UiKit.Button(Host, Panel, name, text, new Vector2(X, Y), new Vector2(430, Height), style);
            b.OnClick.AddListener(a);
            Next();
            return b;
        }

        /// <summary>A row whose tap returns its new label (null keeps the label).</summary>
        public void Switch(string name, string text, Func<string?> tap, ButtonStyle style = ButtonStyle.Primary)
        {
            FormButton? b = null;
            b = Row(name, text, () => { if (tap() is { } label) b!.Text = label; }, style);
        }

        /// <summary>A numeric input that acts when its editing ends; only digits count.</summary>
        public void Number(string name, string hint, Action<int> act)
        {
            var input = UiKit.Input(Host, Panel, name, new Vector2(X, Y), new Vector2(430, Height), hint, 38);
            input.ContentType = InputContentType.IntegerNumber;
            input.OnEndEdit.AddListener(t => { if (DeveloperCommands.Count(t) is int n) act(n); });
            _form._inputs.Add(input);
            Next();
        }

        public UiText Line(string name)
        {
            var t = UiKit.Text(Host, Panel, name, "", 24, new Vector2(0, Y), new Vector2(920, 30));
            Y -= 30;
            return t;
        }
    }

    static string OnOff(bool on) => on ? "on" : "off";
}
#endif

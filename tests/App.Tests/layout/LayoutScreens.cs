using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests.Layout;

/// <summary>
/// One screen the layout check opens: how the game is started to reach it (the demos' own start-ups,
/// which are the game's) and when it stands still enough to be looked at.
/// </summary>
public sealed record LayoutScreen(string Name, Action<GameHost, string> Start, Func<GameHost, bool> Ready)
{
    public override string ToString() => Name;
}

public static class LayoutScreens
{
    static UIManager Ui => UIManager.Instance;
    static bool Shown(string form) => Ui.GetShownForm(form) != null;
    static bool Loaded(GameHost host) => host.Find("Canvas")?.GetComponentInChildren<LoagingUIForm>(true) is { Finished: true };
    static bool MapUp(GameHost host) => Loaded(host) && Shown(ProConst.MAIN_UI_FROMS);

    /// <summary>A demo's form asked for is up: some form other than the demo's hub stands on top.</summary>
    static Func<GameHost, bool> TopIsNot(string hub) => host => Loaded(host) && Ui.GetTopForm() is { } top && top.FormName != hub
        && top.FormName != ProConst.LEVEL_LOAGING_UI_FROMS;

    static readonly DateTime Noon = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    static IEnumerable<LayoutScreen> Rewards() =>
        new[] { "gift", "chest", "box", "tutorial", "racing", "collect", "competition", "battle", "preview", "tip" }
            .Select(open => new LayoutScreen("reward " + open,
                (host, folder) => RewardDemo.Setup(host, TestData.Root, open, () => Noon, folder),
                TopIsNot(nameof(RewardDemoUIForm))));

    static IEnumerable<LayoutScreen> Shop() =>
        new[] { "lives", "shop", "store", "pack" }
            .Select(open => new LayoutScreen("shop " + open,
                (host, folder) => ShopDemo.Setup(host, TestData.Root, open, () => Noon, folder),
                TopIsNot(nameof(EconomyDemoUIForm))));

    static IEnumerable<LayoutScreen> Competitions() =>
        new[] { "trophy", "trophy-result", "doubling-start", "doubling", "doubling-result", "lava-start", "lava", "lava-win", "lava-reward", "lava-fail", "map" }
            .Select(which => new LayoutScreen("competition " + which,
                (host, folder) => CompetitionDemo.Setup(host, TestData.Root, which, null, folder),
                host => MapUp(host) && host.Find("_CompetitionDemo") is { } d && d.GetComponent<CompetitionDemoDriver>() is { } drv && Done(drv)));

    static bool Done(Component driver) => driver.GetType().GetField("_done", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(driver) is true;

    static IEnumerable<LayoutScreen> TeamEvents() =>
        TeamEventsDemo.Views.Select(view => new LayoutScreen("team " + view,
            (host, folder) => TeamEventsDemo.Setup(host, TestData.Root, view, folder),
            host => Loaded(host) && host.Find("_TeamEventsDemo") is { } d && d.GetComponent<TeamEventsDemoDriver>() is { } drv && Done(drv)));

    static IEnumerable<LayoutScreen> Races() =>
        RaceDemo.Views.Select(view => new LayoutScreen("race " + view,
            (host, folder) => Program.StartGameScene(host, null, view, folder, () => DateTime.UtcNow),
            host => Loaded(host) && host.Find("_RaceDemo") == null && MapUp(host)));

    static IEnumerable<LayoutScreen> Solo() =>
        // the collect event's items in flight are a moment, not a screen
        SoloDemo.Screens.Where(what => what != "collect-fly").Select(what => new LayoutScreen("solo " + what,
            (host, folder) =>
            {
                Program.StartGameScene(host, null, null, folder, () => DateTime.UtcNow);
                SoloDemo.Install(host, new[] { "--solo-demo", what });
            },
            host => MapUp(host) && host.Find(nameof(SoloDemo))?.GetComponent<SoloDemo>() is { } d && Opened(d)));

    static bool Opened(SoloDemo d) => d.GetType().GetField("_opened", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(d) is true;

    static IEnumerable<LayoutScreen> Settings() =>
        new string?[] { null, nameof(HeadUIForm), nameof(EnterNameUIForm), "DeleteDialog" }
            .Select(form => new LayoutScreen("settings " + (form ?? "page"),
                (host, folder) => SettingsDemo.Setup(host, TestData.Root, new MemoryPreferences(), () => Noon, form),
                host => form == null ? Shown(nameof(SettingsDemoUIForm)) : Ui.GetTopForm()?.FormName != nameof(SettingsDemoUIForm)));

    /// <summary>
    /// Plays level 20 of the solo demo's player from its pre-level form, then, once the board stands,
    /// opens one of the level's forms as the level's own events would.
    /// </summary>
    sealed class LevelDriver : Component
    {
        public string What = "play";
        public bool Done;
        int _frames;

        protected internal override void Update()
        {
            if (Done) return;
            if (!LevelSessionStats.InLevel)
            {
                if (UIManager.Instance.GetShownForm(nameof(LevelFrontUIForm)) is LevelFrontUIForm front && front.GameObject.ActiveInHierarchy) front.OnPlayClicked();
                return;
            }
            if (++_frames < 150) return;
            Done = true;
            switch (What)
            {
                case "revive": LevelResurreclUIForm.Show()?.Open(); break;
                case "won": LevelWinUIForm.Show()?.OpenMapLevel(3, 12000, 50, true); break;
                case "quit": ServiceRegistry.Instance.Get<LevelSessionServices>()?.OnQuitClicked(); break;
            }
        }
    }

    static IEnumerable<LayoutScreen> Level() =>
        new[] { "play", "revive", "won", "quit" }.Select(what => new LayoutScreen("level " + what,
            (host, folder) =>
            {
                Program.StartGameScene(host, null, null, folder, () => DateTime.UtcNow);
                SoloDemo.Install(host, new[] { "--solo-demo", "level-front" });
                var d = host.CreateObject("_LevelDriver");
                d.Persistent = true;
                d.AddComponent<LevelDriver>().What = what;
            },
            host => host.Find("_LevelDriver")?.GetComponent<LevelDriver>() is { Done: true }));

    /// <summary>The map of a new player, straight from the start (no opening level).</summary>
    static LayoutScreen Map() => new("map",
        (host, folder) =>
        {
            Program.StartGameScene(host, null, null, folder, () => DateTime.UtcNow);
            WalletRules.MandatoryLevelsSource = () => 0;
        },
        MapUp);

    public static IReadOnlyList<LayoutScreen> All { get; } =
        new[] { Map() }.Concat(Solo()).Concat(Level()).Concat(Competitions()).Concat(TeamEvents()).Concat(Races())
            .Concat(Rewards()).Concat(Shop()).Concat(Settings()).ToList();

    public static LayoutScreen ByName(string name) => All.First(s => s.Name == name);
}

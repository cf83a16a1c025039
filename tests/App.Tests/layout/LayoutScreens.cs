/*
 * Builds the list of screens that the layout check visits, each one a name, a start action and a
 * readiness test. LayoutRun calls Start once with a fresh host and a temporary folder, then steps
 * frames and polls Ready until it holds. Where a screen needs work spread over several frames, the
 * start action adds a driver component, whose Update does that work and raises a Done flag for
 * Ready to read. The readiness tests look at shared singletons such as UIManager.Instance as well
 * as at the host they are given.
 */
using Match3.App;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Tests.Layout;

/// <summary>
/// One screen the layout check opens: how the game is started to reach it (the demos' own start-ups,
/// which are the game's) and when it stands still enough to be looked at.
/// </summary>
public sealed record LayoutScreen(string Name, Action<GameHost, string> Start, Func<GameHost, bool> Ready)
{
    /// <summary>
    /// Replaces the text a record generates, which would also print the two delegates.
    /// </summary>
    public override string ToString() => Name;
}

public static class LayoutScreens
{
    /// <summary>
    /// Read anew at each use and not stored, so a readiness test polled later sees the instance of
    /// that moment.
    /// </summary>
    static UIManager Ui => UIManager.Instance;
    static bool Shown(string form) => Ui.GetShownForm(form) != null;
    /// <summary>
    /// False while the canvas or the loading form is missing, so a host whose scene does not stand
    /// yet simply counts as not ready.
    /// </summary>
    static bool Loaded(GameHost host) => host.Find("Canvas")?.GetComponentInChildren<LoagingUIForm>(true) is { Finished: true };
    static bool MapUp(GameHost host) => Loaded(host) && Shown(UiFormNames.MAIN_UI_FROMS);

    /// <summary>A demo's form asked for is up: some form other than the demo's hub stands on top.</summary>
    static Func<GameHost, bool> TopIsNot(string hub) => host => Loaded(host) && Ui.GetTopForm() is { } top && top.FormName != hub
        && top.FormName != UiFormNames.LEVEL_LOAGING_UI_FROMS;

    /// <summary>
    /// A fixed clock for the demos that accept one, so that what they derive from the time is the
    /// same in each run.
    /// </summary>
    static readonly DateTime Noon = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The word goes both to the demo, as what to open, and into the name: "gift" becomes "reward
    /// gift". The demo's own hub form on top does not count as ready.
    /// </summary>
    static IEnumerable<LayoutScreen> Rewards() =>
        new[] { "gift", "chest", "box", "tutorial", "racing", "collect", "competition", "battle", "preview", "tip" }
            .Select(open => new LayoutScreen("reward " + open,
                (host, folder) => RewardDemo.Setup(host, TestData.Root, open, () => Noon, folder),
                TopIsNot(nameof(RewardDemoUIForm))));

    /// <summary>
    /// Works like Rewards, but the hub to be left behind here is EconomyDemoUIForm.
    /// </summary>
    static IEnumerable<LayoutScreen> Shop() =>
        new[] { "lives", "shop", "store", "pack" }
            .Select(open => new LayoutScreen("shop " + open,
                (host, folder) => ShopDemo.Setup(host, TestData.Root, open, () => Noon, folder),
                TopIsNot(nameof(EconomyDemoUIForm))));

    /// <summary>
    /// The map alone is not enough, since it also stands before the wanted form is opened; the
    /// demo's driver must have finished too.
    /// </summary>
    static IEnumerable<LayoutScreen> Competitions() =>
        new[] { "trophy", "trophy-result", "doubling-start", "doubling", "doubling-result", "lava-start", "lava", "lava-win", "lava-reward", "lava-fail", "map" }
            .Select(which => new LayoutScreen("competition " + which,
                (host, folder) => CompetitionDemo.Setup(host, TestData.Root, which, null, folder),
                host => MapUp(host) && host.Find("_CompetitionDemo") is { } d && d.GetComponent<CompetitionDemoDriver>() is { } drv && Done(drv)));

    /// <summary>
    /// Reads the driver's private field by its name. A renamed field, or one declared private in a
    /// base class, is not found and gives false; the screen would then never be ready, and
    /// LayoutRun would report that it never came up.
    /// </summary>
    static bool Done(Component driver) => driver.GetType().GetField("_done", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(driver) is true;

    static IEnumerable<LayoutScreen> TeamEvents() =>
        TeamEventsDemo.Views.Select(view => new LayoutScreen("team " + view,
            (host, folder) => TeamEventsDemo.Setup(host, TestData.Root, view, folder),
            host => Loaded(host) && host.Find("_TeamEventsDemo") is { } d && d.GetComponent<TeamEventsDemoDriver>() is { Ran: true }));

    /// <summary>
    /// Ready once the _RaceDemo object is gone. Find also gives null for an object that was never
    /// there, so its absence counts only together with finished loading and a shown main form.
    /// </summary>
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
                // Takes its choice as a command line would give it, the switch followed by the
                // screen's name, and is installed on a scene that has already been started.
                SoloDemo.Install(host, new[] { "--solo-demo", what });
            },
            host => MapUp(host) && host.Find(nameof(SoloDemo))?.GetComponent<SoloDemo>() is { } d && Opened(d)));

    /// <summary>
    /// Same reflection as Done above, with the same dependence on the field's exact name.
    /// </summary>
    static bool Opened(SoloDemo d) => d.GetType().GetField("_opened", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(d) is true;

    /// <summary>
    /// A null form stands for the settings page itself, which is the demo's hub: there the hub must
    /// be shown, while for the other names it must no longer be on top. Preferences are kept in
    /// memory, so the folder goes unused.
    /// </summary>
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
        /// <summary>
        /// Raised once, when the form is asked for; Ready polls it.
        /// </summary>
        public bool Done;
        /// <summary>
        /// Counts frames inside the level only, because Update returns before the increment until
        /// the level runs.
        /// </summary>
        int _frames;

        /// <summary>
        /// Goes through three stages: press Play until the level runs, hand out boosters on the
        /// first frame in it, and open the chosen form on the 150th.
        /// </summary>
        protected internal override void Update()
        {
            if (Done) return;
            if (!LevelSessionStats.InLevel)
            {
                // Tried again each frame until InLevel turns true, so it does not matter on which
                // frame the pre-level form becomes active.
                if (UIManager.Instance.GetShownForm(nameof(LevelFrontUIForm)) is LevelFrontUIForm front && front.GameObject.ActiveInHierarchy) front.OnPlayClicked();
                return;
            }
            // the player holds boosters, so their counts are on the screen too, and a hammer free for two hours
            if (++_frames == 1)
            {
                foreach (var prop in new[] { EliminateUIPropType.Horizon, EliminateUIPropType.Vertical, EliminateUIPropType.Shuffle })
                    EliminateModuleFacade.Instance.ChangeUIPropCount(prop, 12);
                // The last argument is the free time in seconds: 2 * 3600 = 7200.
                EliminateModuleFacade.Instance.ChangeUIPropCount(EliminateUIPropType.Hammer, 3, 2 * 3600);
            }
            if (_frames < 150) return;
            // Set before the form has finished coming in; LayoutRun steps another 150 frames after
            // Ready, which leaves time for the entrance.
            Done = true;
            // "play" has no case on purpose: the bare board is the screen to look at.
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
                // Brings up the pre-level form on which LevelDriver presses Play.
                SoloDemo.Install(host, new[] { "--solo-demo", "level-front" });
                // Ready finds this object by name, so if it were lost on the way into the level
                // the screen would never be ready.
                var d = host.CreateObject("_LevelDriver");
                d.Persistent = true;
                d.AddComponent<LevelDriver>().What = what;
            },
            host => host.Find("_LevelDriver")?.GetComponent<LevelDriver>() is { Done: true }));

    /// <summary>A new player's first level, straight from loading, with its lesson over the board.</summary>
    static LayoutScreen Lesson() => new("level lesson",
        (host, folder) => Program.StartGameScene(host, null, null, folder, () => DateTime.UtcNow),
        host => Loaded(host) && LevelSessionStats.InLevel && LessonUp(host));

    /// <summary>
    /// Waits for a hint with words in it, not just for its object. The path is matched letter for
    /// letter, so "tutoralHint" must stay spelled as the board's objects are.
    /// </summary>
    static bool LessonUp(GameHost host) => host.Find("eliminate") is { } e && e.GetComponentsInChildren<TextMesh>().Any(t => t.GameObject.FullPath.Contains("tutoralHint", StringComparison.Ordinal) && t.Text.Length > 0);

    /// <summary>
    /// A player at level 20 on the main screen, turned to one of its pages: the shop, the ranks with
    /// made-up players and teams, the team page (offline, as without a backend), the settings.
    /// </summary>
    sealed class PageDriver : Component
    {
        public int Page;
        public bool Done;
        int _frames;

        /// <summary>
        /// Does nothing until the main form is shown. The first frame after that fills in the data
        /// and turns the page; the following ones clear pop-ups, and the 90th raises Done.
        /// </summary>
        protected internal override void Update()
        {
            if (Done || UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) is not MainUIForm main) return;
            if (_frames++ == 0)
            {
                var levels = new Dictionary<int, LevelData>();
                for (int i = 1; i <= 20; i++) levels[i] = new LevelData { Type = LevelRecordState.Pass, Star = 3 };
                // The records go in before the refreshes below, so that the pages are redrawn from
                // them.
                ServiceRegistry.Instance.Get<AllLevelData>()!.SetLevel(0, levels);
                if (AccountManager.GetCurrentUser() == null) AccountManager.SetCurrentUser(new UserInfo { Userid = "layout-check" });
                // Writes the JSON by hand: the name is Base64, but the team goes in as it is, so a
                // team name with a quote or backslash would break it.
                string Player(string name, int level, string team) =>
                    "{\"PlayerLevel\":" + level + ",\"UserNickName\":\"" + Base64Text.Encode(name) + "\",\"TeamName\":\"" + team + "\"}";
                var names = new[] { ("Ada", 96, "Bees"), ("Bruno", 88, ""), ("Chen", 75, "Night Owls"), ("Dora", 61, "Bees"), ("Emil", 44, ""), ("Fatima", 39, "Jelly Jam"), ("Gus", 30, ""), ("Hana", 22, "Rocket Bears") };
                // Ids follow the position, p0 for Ada to p7 for Hana; an empty team makes a player
                // without one.
                var top = names.Select((n, i) => new Match3.Backend.TopInfo { encryptUserId = "p" + i, topData = Player(n.Item1, n.Item2, n.Item3), teamName = n.Item3 }).ToList();
                var teams = new[] { ("t1", "Bees", 30), ("t2", "Night Owls", 24), ("t3", "Jelly Jam", 17), ("t4", "Rocket Bears", 9) }
                    .Select(t => new Match3.Backend.TeamTopInfo { id = t.Item1, name = t.Item2, logo = "item1", curMemberCount = 12, maxMemberCount = 30, score = t.Item3 * 100 }).ToList();
                ServiceRegistry.Instance.Get<LeaderboardCacheServices>()?.SetTopInfo(new() { [1] = top, [2] = top }, new() { [1] = teams, [2] = teams }, 0);
                main._TeamUIForm?.RefreshUnlockState();
                main._LeaderboardUIForm?.Refresh();
                main.Pager?.GoToPage(Page, false);
                return;
            }
            // the pop-ups level 20 brings (the lava run's start) step aside for the page
            if (PopUpServices.Current?.Registrations is List<PopUpData> { Count: > 0 } regs) regs.Clear();
            // The limit of 20 keeps a pop-up that stays on top after being closed from looping
            // here forever.
            for (int i = 0; i < 20 && UIManager.Instance.GetTopPopUp() is { } top; i++) UIManager.Instance.CloseUIForm(top.FormName);
            if (_frames < 90) return;
            Done = true;
        }
    }

    static IEnumerable<LayoutScreen> Pages() =>
        new[] { ("shop", 1), ("ranks", 2), ("team", 4), ("settings", 5) }.Select(p => new LayoutScreen("page " + p.Item1,
            (host, folder) =>
            {
                Program.StartGameScene(host, null, null, folder, () => DateTime.UtcNow);
                // A new archive would otherwise boot into level 1, and PageDriver would wait for a
                // main form that is not shown.
                ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(0));
                var d = host.CreateObject("_PageDriver");
                d.Persistent = true;
                d.AddComponent<PageDriver>().Page = p.Item2;
            },
            host => host.Find("_PageDriver")?.GetComponent<PageDriver>() is { Done: true }));

    /// <summary>The map of a new player, straight from the start (no opening level).</summary>
    static LayoutScreen Map() => new("map",
        (host, folder) =>
        {
            Program.StartGameScene(host, null, null, folder, () => DateTime.UtcNow);
            ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(0));
        },
        MapUp);

    /// <summary>
    /// Built once, when the class is first used. ToList runs the lazy queries, but no game is
    /// started until a run calls Start.
    /// </summary>
    public static IReadOnlyList<LayoutScreen> All { get; } =
        new[] { Map() }.Concat(Pages()).Concat(Solo()).Concat(Level()).Append(Lesson()).Concat(Competitions()).Concat(TeamEvents()).Concat(Races())
            .Concat(Rewards()).Concat(Shop()).Concat(Settings()).ToList();

    /// <summary>
    /// Needs the full name with its group, such as "level won", in the same case; an unknown name
    /// throws.
    /// </summary>
    public static LayoutScreen ByName(string name) => All.First(s => s.Name == name);
}

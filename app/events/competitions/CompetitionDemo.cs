/*
 * Boots the game on in-memory preferences and takes it straight to one competition form or to the
 * map. Setup creates the camera, the game and a driver object that carries the requested name. The
 * driver's Update waits until loading has finished and the map form is up, seeds progress and a
 * user, and calls Open once. Open puts the matching service in a debug state, overwrites its
 * record through FillTrophy or FillDoubling and shows the form; names it doesn't list go to
 * OpenLava, which plays the lava run forward by messages.
 */
using Match3.Engine;

namespace Match3.App.Events.Competitions;

/// <summary>
/// "--competition-demo FORM": the competition forms on a throwaway archive with made-up rivals (nothing goes to a
/// backend): "trophy", "trophy-result", "doubling-start", "doubling", "doubling-result", "lava-start", "lava",
/// "lava-win", "lava-reward", "lava-fail", and "map" (every entrance on the map, no form).
/// </summary>
public static class CompetitionDemo
{
    public const int Levels = 40;

    /// <summary>
    /// A null clock means the system's UTC time, a null data folder a competition-demo folder under
    /// the user data, and a null name the trophy form. The game is returned before the demo form
    /// exists: the driver opens that from a later Update.
    /// </summary>
    public static StartGame Setup(GameHost host, string dataRoot, string? which, Func<DateTime>? utcNow = null, string? dataFolder = null)
    {
        var cam = host.CreateObject("Main Camera").AddComponent<WorldCamera>();
        cam.IsMain = true;
        cam.BackgroundColor = UiPalette.Backdrop;
        // Straight to the map: the throwaway player plays no opening level.
        ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(0));
        var sg = GameBootstrap.Create(host, new MemoryPreferences(), dataRoot, new BootOptions
        {
            UtcNow = utcNow ?? (() => DateTime.UtcNow),
            Ui = new UiBridge(),
            PersistentDataPath = dataFolder ?? Path.Combine(UserData.Folder(), "competition-demo"),
        });
        var driver = host.CreateObject("_CompetitionDemo");
        driver.Persistent = true;
        driver.AddComponent<CompetitionDemoDriver>().Which = which ?? "trophy";
        return sg;
    }

    static readonly string[] Names = { "Mia", "Leo", "<b>Ava</b>", "", "Noah", "Zoe", "Kai", "Ivy", "Max", "Lily", "Sam" };

    /// <summary>Made-up rivals around the player, in ranking order; one without a name, one with markup.</summary>
    internal static void FillTrophy(CompetitionServices c)
    {
        // Trophies fall by two per rival and stop at zero: 14, 12, 10, 8, 6 and on, with zero from
        // the eighth rival. Index 4 puts the player's 7 between 8 and 6, so the index and the
        // number must change together.
        var d = c.GetData();
        var me = TeamServices.MyKey ?? "me";
        var list = new List<KeyValuePair<string, GroupData>>();
        for (int i = 0; i < Names.Length; i++)
            list.Add(new("rival" + N(i), new GroupData { Name = Names[i], trophy = Math.Max(0, 14 - i * 2), HeadName = "head" + N(i % 8 + 1) }));
        list.Insert(4, new(me, new GroupData { Name = "me", trophy = 7 }));
        d.memberInfoDict = list.ToDictionary(p => p.Key, p => p.Value);
        d.trophy = 7;
        if (string.IsNullOrEmpty(d.groupId)) d.groupId = "demo";
    }

    /// <summary>
    /// Crowns run 60, 54, 48 and on down to 0 for the eleventh rival, so index 2 makes the player's
    /// 50 third. The record's own crown count repeats that entry's and has to stay equal to it.
    /// </summary>
    internal static void FillDoubling(DoublingIndividualCompetitionServices s)
    {
        var d = s.GetData();
        var me = TeamServices.MyKey ?? "me";
        d.fakePlayer = Names.Select((n, i) => new DoublingIndividualCompetitionPlayer { id = "rival" + N(i), name = n, crown = Math.Max(0, 60 - i * 6), HeadName = "head" + N(i % 8 + 1) }).ToList();
        d.fakePlayer.Insert(2, new DoublingIndividualCompetitionPlayer { id = me, name = "me", crown = 50 });
        d.crown = 50;
        d.doubling = 2;
        d.groupId = "demo";
    }
}

/// <summary>Waits for the map, gives the throwaway player some progress and a user, then opens the asked form.</summary>
public sealed class CompetitionDemoDriver : Component
{
    public string Which = "trophy";
    bool _done;
    /// <summary>
    /// Counts only frames with loading finished and the map form shown; the 45th goes on to open
    /// the demo.
    /// </summary>
    int _mapFrames;

    protected override void Update()
    {
        if (_done) return;
        var loading = Host.Find("Canvas")?.GetComponentInChildren<LoagingUIForm>(true);
        if (loading == null || !loading.Finished || UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) == null) return;
        // The map's own pop-ups come first; the demo's form replaces them.
        if (++_mapFrames < 45) return;
        // Set before the work, so a form that throws while opening isn't tried again on the next
        // frame.
        _done = true;
        UIManager.Instance.CloseAllForms(false);
        OccludeUIForm.ForceClose();
        // Closing the forms can take the map form with it, so it is opened again if it no longer
        // shows.
        if (UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) == null) StartGame.Instance?.Ui.OpenUIForm(UiFormNames.MAIN_UI_FROMS);
        var levels = ServiceRegistry.Instance.Get<AllLevelData>();
        // Progress is only raised: a player at level 40 or beyond keeps the records. Otherwise
        // levels 1 to 39 become passed and 40 unlocked, all with three stars.
        if (levels != null && levels.CurrentMaxLevel < CompetitionDemo.Levels)
        {
            var map = new Dictionary<int, LevelData>();
            for (int i = 1; i <= CompetitionDemo.Levels; i++) map[i] = new LevelData { Type = i == CompetitionDemo.Levels ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 3 };
            levels.SetLevel(map);
        }
        if (AccountManager.GetCurrentUser() == null) AccountManager.SetCurrentUser(new UserInfo { Userid = "demo-player" });
        Open(Which);
    }


    static void Open(string which)
    {
        switch (which)
        {
            case "trophy":
            case "trophy-result":
            {
                var c = Svc<CompetitionServices>()!;
                c.DebugOpen(TimeSpan.FromHours(20));
                CompetitionDemo.FillTrophy(c);
                if (which == "trophy") Forms.Open<CompetitionUIForm>()?.Show(false);
                else
                {
                    // FillTrophy leaves the state alone, so the ended state is set here, before
                    // the form shows its result.
                    c.GetData().groupType = CompetitionGroupType.EndActivity;
                    Forms.Open<CompetitionUIForm>()?.Show(true);
                }
                MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
                break;
            }
            case "doubling-start":
                Svc<DoublingIndividualCompetitionServices>()!.DebugStart(TimeSpan.FromDays(2));
                Forms.Open<DoublingIndividualCompetitionStartUIForm>()?.Show(0, null);
                break;
            case "doubling":
            case "doubling-result":
            {
                var s = Svc<DoublingIndividualCompetitionServices>()!;
                s.DebugStart(TimeSpan.FromDays(2));
                CompetitionDemo.FillDoubling(s);
                s.GetData().individualCompetitionEnum = which == "doubling" ? IndividualCompetitionEnum.Open : IndividualCompetitionEnum.Reward;
                // The crown race record exposes this flag as RankingFetched, set once a final
                // ranking has arrived; here the made-up list stands as that ranking.
                s.GetData().LastUpdate = true;
                MessageCenter.SendMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION, null);
                Forms.Open<DoublingIndividualCompetitionUIForm>()?.Show(null);
                break;
            }
            case "map":
            {
                // Every competition entrance on the map: the trophy race's widgets, the crown race and the lava run.
                var c = Svc<CompetitionServices>()!;
                c.DebugOpen(TimeSpan.FromHours(20));
                CompetitionDemo.FillTrophy(c);
                var s = Svc<DoublingIndividualCompetitionServices>()!;
                s.DebugStart(TimeSpan.FromDays(2));
                CompetitionDemo.FillDoubling(s);
                s.GetData().individualCompetitionEnum = IndividualCompetitionEnum.Open;
                Svc<MagmaActivityServices>()!.Join();
                MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
                MessageCenter.SendMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION, null);
                break;
            }
            // An unlisted name, a mistyped one included, ends here and gets the plain lava form
            // after one win.
            default:
                OpenLava(which);
                break;
        }
    }

    static void OpenLava(string which)
    {
        var m = Svc<MagmaActivityServices>()!;
        m.Join();
        // Returns before StartExploration, so the start form meets a run that is joined but not
        // begun.
        if (which == "lava-start") { Forms.Open<MagmaStartUIForm>()?.Show(null); return; }
        m.StartExploration();
        // Each win is an enter message followed by a victory message: "lava-win" sends two pairs,
        // "lava-reward" seven, and "lava-fail" three, then a fourth enter that ends in the fail
        // message below.
        int wins = which switch { "lava-win" => 2, "lava-reward" => 7, "lava-fail" => 3, _ => 1 };
        for (int i = 0; i < wins; i++)
        {
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true);
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { ClearanceNewLevel = true });
        }
        switch (which)
        {
            case "lava-win":
            case "lava-reward": MagmaUIForm.ShowResult(true, () => { }); break;
            case "lava-fail":
                MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true);
                MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData { ClearanceNewLevel = true, FailureType = 1 });
                MagmaUIForm.ShowResult(false, () => { });
                break;
            default: Forms.Open<MagmaUIForm>()?.Show(null, MagmaActivityVictoryOrFailEnum.None); break;
        }
    }
}

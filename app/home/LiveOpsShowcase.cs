using Match3.Engine;

namespace Match3.App.Home;

/// <summary>
/// Every live-ops entrance on the map at once, and each of their forms over it: a player past level 60 in a
/// team, with every solo event and competition running on made-up standings (nothing goes to a backend). The
/// idle-frame tests and the home benchmarks weigh the busiest map a player sees with it.
/// </summary>
public static class LiveOpsShowcase
{
    public const int Newest = 61;

    /// <summary>The forms that can be opened over the map, by short name.</summary>
    public static readonly string[] FormNames =
    {
        "team", "ranks", "pass", "reward", "trophy", "doubling", "crown", "balloon", "lava", "race", "battle", "streak", "treasure",
        "front", "mail", "beginner", "advert", "noads", "giftbag", "turntable", "collect",
    };

    static T Svc<T>() where T : class => ServiceRegistry.Instance.Get<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>Gives the player the progress, user and team the events need and starts every one of them; call with the map up.</summary>
    public static void Prepare()
    {
        var levels = Svc<AllLevelData>();
        var map = new Dictionary<int, LevelData>();
        for (int i = 1; i < Newest; i++) map[i] = new LevelData { Type = LevelRecordState.Pass, Star = 3 };
        map[Newest] = new LevelData { Type = LevelRecordState.Unlock };
        levels.SetLevel(map);
        if (AccountManager.GetCurrentUser() == null) AccountManager.SetCurrentUser(new UserInfo { Userid = "showcase-player" });
        Svc<TeamServices>().GetData().TeamID = "t2";
        // the map's own pop-ups, and the tutorials, have been seen
        GuideMrg.Current?.MarkStepsDone(Enumerable.Range(1, 40));
        var ui = UIManager.Instance;
        for (int i = 0; i < 20 && ui.GetTopPopUp() is { } top; i++) ui.CloseUIForm(top.FormName);
        OccludeUIForm.ForceClose();
        if (PopUpServices.Current?.Registrations is List<PopUpData> regs) regs.Clear();

        var now = TimeMgr.Instance.UtcNow;
        // competitions
        var trophy = Svc<CompetitionServices>();
        trophy.DebugOpen(TimeSpan.FromHours(20));
        CompetitionDemo.FillTrophy(trophy);
        var doubling = Svc<DoublingIndividualCompetitionServices>();
        doubling.DebugStart(TimeSpan.FromDays(2));
        CompetitionDemo.FillDoubling(doubling);
        doubling.GetData().individualCompetitionEnum = IndividualCompetitionEnum.Open;
        Svc<MagmaActivityServices>().Join();
        var crown = Svc<IndividualCompetitionServices>();
        crown.DebugStart();
        var cd = crown.GetData();
        cd.individualCompetitionEnum = IndividualCompetitionEnum.Open;
        cd.endDateTime = now.AddHours(30);
        cd.groupId = "showcase";
        cd.crown = 14;
        var me = TeamServices.MyKey ?? "me";
        cd.fakePlayer = new List<IndividualCompetitionPlayer>
        {
            new() { id = "a", name = "Anna", crown = 21, HeadName = "head3" }, new() { id = me, name = "", crown = 14 },
            new() { id = "b", name = "Ben", crown = 12, HeadName = "head4" }, new() { id = "c", name = "Chloe", crown = 9, HeadName = "head5" },
        };
        var balloon = Svc<HotAirBalloonScervices>();
        var bd = balloon.GetHotAirBalloonData();
        bd.hotAirBalloonEnum = HotAirBalloonState.Open;
        bd.Stage = 1;
        bd.startTime = now.AddHours(-20);
        bd.endTime = now.AddHours(27);
        bd.groupId = "showcase";
        bd.PersonHotAirBalloonData.Clear();
        bd._OldPersonHotAirBalloonData.Clear();
        int n = 0;
        foreach (var (key, name, count) in new[] { (me, "", 2), ("a", "Anna", 3), ("b", "Ben", 1), ("c", "Chloe", 4) })
        {
            var p = new PersonHotAirBalloonData { HotAirBalloonLevel = count, HotAirBalloonDateTime = now.AddMinutes(-n), UserNickName = Nick(name), HeadName = "head" + (n + 2) };
            bd.PersonHotAirBalloonData[key] = p;
            bd._OldPersonHotAirBalloonData[key] = HotAirBalloonScervices.DeepCopyByReflect(p)!;
            n++;
        }
        bd.HotAirBalloonLevel = 2;
        TeamEventsDemo.FillRace(Svc<RacingActivityServices>(), false);
        TeamEventsDemo.FillBattle(Svc<RegimentalWarfareActivityServices>(), false);
        // on the game's clock, as a running race has them
        Svc<RacingActivityServices>().GetData().endTime = now.AddHours(30);
        Svc<RegimentalWarfareActivityServices>().GetData().endTime = now.AddHours(52);

        // solo events
        // the beginner pack's offer, as on a start that shows it
        if (Svc<BeginnerPackServices>() is { } pack && pack.GetState() == BeginnerPackState.None && pack.ShouldPopUp()) pack.OnPopUpShown();
        var pass = Svc<PassCheckServices>();
        pass.Data.passCheckServicesEnum = PassCheckState.ActivityStart;
        pass.Data.endDateTime = now.AddDays(5);
        pass.Data.obtainBadge = pass.Data.badge = 12;
        var streak = Svc<WinStreakServices>();
        streak.JoinActivity();
        streak.SetWinStreakCount(3);
        var treasure = Svc<EndlessTreasureServices>();
        treasure.Init();
        if (treasure.Data.endlessTreasureItemDataEnum != EndlessTreasureItemDataEnum.Open)
        {
            treasure.Data.dic[1] = treasure.GetSheetCards(1, 1);
            treasure.Data.endlessTreasureItemDataEnum = EndlessTreasureItemDataEnum.Open;
            treasure.Data.endDataTime = TimeMgr.Instance.Now.AddDays(1);
        }
        var ads = Svc<RemoveAdsServices>();
        if (!ads.IsShowing()) ads.Data.removeAdsEnum = RemoveAdsState.Show;
        var collect = Svc<CollectActivityServices>();
        collect.OnStrategy("{\"level\":1,\"id\":2,\"tabulation\":[1,2,3,4,5]}", now.AddDays(2));
        var free = Svc<FreeAdvertisingServices>();
        free.Start();
        Svc<StarChestServices>().AddStars(0, 3);
        var bag = Svc<SpecialGiftBagServices>();
        var gd = bag.GetData();
        gd.specialGiftBagActivityStatus = SpecialGiftBagActivityStatus.Open;
        gd.specialGiftBagGearEnum = SpecialGiftBagGearEnum.Gear3;
        gd.skin = SpecialGiftPackageSkin.SpecialGiftPackage;
        gd.EndDateTime = bag.UtcNow().AddHours(5);
        bag.ScheduleEnd();
        // a mail waits in the box
        var mail = Svc<EmailServices>();
        if (mail.GetFirstMail() == null) mail.Mails.Add(new MailEntry { id = "showcase", title = "Welcome back", content = "A gift for you", time = 0 });

        foreach (var m in new[]
        {
            ProConst.MESSAGE_COMPETITION_UPDATE, ProConst.MESSAGE_INDIVIDUAL_COMPETITION, ProConst.MESSAGE_HOT_AIR_BALLOON_UPDATE,
            ProConst.MESSAGE_RACING_COMPETITION, ProConst.MESSAGE_REGIMENTAL_WARFARE_ACTIVIY_UPDATE, ProConst.MESSAGE_PASSCHECK_UPDATE,
            ProConst.MESSAGE_MAIN_COLLECT_INIT, SpecialGiftBagServices.MessageEntrance, FreeAdvertisingServices.MessageEntrance,
            StarChestServices.MessageStart, TurntableActivityServices.MessageUpdate, WinStreakServices.MessageJoin,
        })
            MessageCenter.SendMessage(m, null);
        foreach (var e in MapEntrances()) e.Refresh();
        // the map stands at the newest level, its avatar over it
        MessageCenter.SendMessage(ProConst.MESSAGE_MAP_RETURN_CYRRENT_LEVEL, Newest);
        MessageCenter.SendMessage(ProConst.MESSAGE_MAP_SPECIFIED_LEVEL_AVATAR, null);
        Log.Info("live-ops showcase: every event running");
    }

    static string Nick(string name) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(name));

    /// <summary>The side columns' entrances of the map.</summary>
    public static IReadOnlyList<SoloEntrance> MapEntrances()
    {
        var main = UIManager.Instance.GetShownForm(ProConst.MAIN_UI_FROMS) as MainUIForm;
        var list = new List<SoloEntrance>();
        foreach (var column in new[] { main?._TopBar?._Left, main?._TopBar?._Right })
            if (column != null) list.AddRange(column.GameObject.GetComponentsInChildren<SoloEntrance>(true));
        return list;
    }

    /// <summary>Opens one of <see cref="FormNames"/> over the map as its entrance opens it (the team and ranks pages by paging to them).</summary>
    public static void Open(string form)
    {
        var main = UIManager.Instance.GetShownForm(ProConst.MAIN_UI_FROMS) as MainUIForm;
        switch (form)
        {
            case "team": main?.Pager?.GoToPage(4, false); break;
            case "ranks": main?.Pager?.GoToPage(2, false); break;
            case "pass": Forms.Open<PassCheckUIForm>()?.Show(); break;
            case "reward": RewardForms.ShowGranted(Svc<GiftManager>().GetGift(352)); break;
            case "trophy": Forms.Open<CompetitionUIForm>()?.Show(false); break;
            case "doubling": Forms.Open<DoublingIndividualCompetitionUIForm>()?.Show(null); break;
            case "crown": Forms.Open<IndividualCompetitionUIForm>()?.Show(); break;
            case "balloon": BalloonForms.OpenMain(null); break;
            case "lava": Forms.Open<MagmaUIForm>()?.Show(null, MagmaActivityVictoryOrFailEnum.None); break;
            case "race": Forms.Open<RacingUIForm>()?.Show(null); break;
            case "battle": Forms.Open<RegimentalWarfareUIForm>()?.Show(0, null); break;
            case "streak": Forms.Open<WinStreakMainUIForm>()?.Show(WinStreakMainMode.Normal); break;
            case "treasure": Svc<EndlessTreasureServices>().OpenForm("self"); break;
            case "front": LevelFrontUIForm.Show()?.Open(Newest, null); break;
            case "mail": if (Svc<EmailServices>().GetFirstMail() is { } mail) Forms.Open<EmailUIForm>()?.ShowMail(mail); break;
            case "beginner": Forms.Open<BeginnerPackUIForm>()?.Show(); break;
            case "advert": Forms.Open<FreeAdvertisingUIForm>()?.Show(); break;
            case "noads": Forms.Open<BaseUIForm>(RemoveAdsServices.FormName); break;
            case "giftbag": Forms.Open<SpecialGiftBagUIForm>()?.Show(); break;
            case "turntable": Forms.Open<TurntableActivityUIForm>()?.Show(); break;
            case "collect": Forms.Open<CollectUIForm>()?.Show(); break;
            default: throw new ArgumentException("no showcase form " + form, nameof(form));
        }
    }
}

/// <summary>"--live-ops-demo [FORM]": the map with every live-ops entrance, then one of the showcase's forms. Meant for a throwaway archive.</summary>
public sealed class LiveOpsShowcaseDriver : Component
{
    string? _form;
    int _mapFrames;

    public static void Install(GameHost host, string[] args)
    {
        int i = Array.IndexOf(args, "--live-ops-demo");
        var d = host.CreateObject(nameof(LiveOpsShowcaseDriver)).AddComponent<LiveOpsShowcaseDriver>();
        d.GameObject.Persistent = true;
        if (i >= 0 && i + 1 < args.Length && LiveOpsShowcase.FormNames.Contains(args[i + 1])) d._form = args[i + 1];
        ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(0));
    }

    protected override void Update()
    {
        var loading = Host.Find("Canvas")?.GetComponentInChildren<LoagingUIForm>(true);
        if (loading == null || !loading.Finished || UIManager.Instance.GetShownForm(ProConst.MAIN_UI_FROMS) == null) return;
        if (++_mapFrames == 45) LiveOpsShowcase.Prepare();
        if (_mapFrames < 90) return;
        Enabled = false;
        if (_form != null) LiveOpsShowcase.Open(_form);
    }
}

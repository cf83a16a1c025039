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

    // the showcase's own forms, by short name with their order; the events add theirs by their order
    static readonly (string Name, int Order)[] OwnForms =
    {
        ("team", 10), ("ranks", 20), ("reward", 40),
        ("front", 140), ("mail", 150), ("beginner", 160),
    };

    /// <summary>The forms that can be opened over the map, by short name.</summary>
    public static string[] FormNames =>
        OwnForms.Concat(EventList.Showcase.Select(e => (e.Name, e.Order)))
            .OrderBy(f => f.Order).Select(f => f.Name).ToArray();

    /// <summary>Gives the player the progress, user and team the events need and starts every one of them; call with the map up.</summary>
    public static void Prepare()
    {
        var levels = Require<AllLevelData>();
        var map = new Dictionary<int, LevelData>();
        for (int i = 1; i < Newest; i++) map[i] = new LevelData { Type = LevelRecordState.Pass, Star = 3 };
        map[Newest] = new LevelData { Type = LevelRecordState.Unlock };
        levels.SetLevel(map);
        if (AccountManager.GetCurrentUser() == null) AccountManager.SetCurrentUser(new UserInfo { Userid = "showcase-player" });
        Require<TeamServices>().GetData().TeamID = "t2";
        // the map's own pop-ups, and the tutorials, have been seen
        GuideMrg.Current?.MarkStepsDone(Enumerable.Range(1, 40));
        var ui = UIManager.Instance;
        for (int i = 0; i < 20 && ui.GetTopPopUp() is { } top; i++) ui.CloseUIForm(top.FormName);
        OccludeUIForm.ForceClose();
        if (PopUpServices.Current?.Registrations is List<PopUpData> regs) regs.Clear();

        var now = Ports.Clock.UtcNow;
        // solo events
        // the beginner pack's offer, as on a start that shows it
        if (Require<BeginnerPackServices>() is { } pack && pack.GetState() == BeginnerPackState.None && pack.ShouldPopUp()) pack.OnPopUpShown();
        foreach (var e in EventList.All) e.PrepareShowcase();
        // a mail waits in the box
        var mail = Require<EmailServices>();
        if (mail.GetFirstMail() == null) mail.Mails.Add(new MailEntry { id = "showcase", title = "Welcome back", content = "A gift for you", time = 0 });

        foreach (var m in new[]
        {
            MessageKeys.MESSAGE_COMPETITION_UPDATE, MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION, MessageKeys.MESSAGE_HOT_AIR_BALLOON_UPDATE,
            MessageKeys.MESSAGE_RACING_COMPETITION, MessageKeys.MESSAGE_REGIMENTAL_WARFARE_ACTIVIY_UPDATE,
        })
            MessageCenter.SendMessage(m, null);
        foreach (var e in MapEntrances()) e.Refresh();
        // the map stands at the newest level, its avatar over it
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_RETURN_CYRRENT_LEVEL, Newest);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_SPECIFIED_LEVEL_AVATAR, null);
        Log.Info("live-ops showcase: every event running");
    }

    /// <summary>The side columns' entrances of the map.</summary>
    public static IReadOnlyList<SoloEntrance> MapEntrances()
    {
        var main = UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) as MainUIForm;
        var list = new List<SoloEntrance>();
        foreach (var column in new[] { main?._TopBar?._Left, main?._TopBar?._Right })
            if (column != null) list.AddRange(column.GameObject.GetComponentsInChildren<SoloEntrance>(true));
        return list;
    }

    /// <summary>Opens one of <see cref="FormNames"/> over the map as its entrance opens it (the team and ranks pages by paging to them).</summary>
    public static void Open(string form)
    {
        var main = UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) as MainUIForm;
        switch (form)
        {
            case "team": main?.Pager?.GoToPage(4, false); break;
            case "ranks": main?.Pager?.GoToPage(2, false); break;
            case "reward": RewardForms.ShowGranted(Require<GiftManager>().GetGift(352)); break;
            case "front": LevelFrontUIForm.Show()?.Open(Newest, null); break;
            case "mail": if (Require<EmailServices>().GetFirstMail() is { } mail) Forms.Open<EmailUIForm>()?.ShowMail(mail); break;
            case "beginner": Forms.Open<BeginnerPackUIForm>()?.Show(); break;
            default:
                var own = EventList.Showcase.FirstOrDefault(e => e.Name == form) ?? throw new ArgumentException("no showcase form " + form, nameof(form));
                own.Open();
                break;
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
        if (loading == null || !loading.Finished || UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) == null) return;
        if (++_mapFrames == 45) LiveOpsShowcase.Prepare();
        if (_mapFrames < 90) return;
        Enabled = false;
        if (_form != null) LiveOpsShowcase.Open(_form);
    }
}

using Match3.Engine;

namespace Match3.App.Events.Competitions.Trophy;

/// <summary>The trophy race as the game plugs it in: its service, forms, opening, start and result pop-ups, icon step, race levels, shortcuts and showcase form.</summary>
public sealed class TrophyEvent : IGameEvent
{
    /// <summary>Right after the three-stage bonus in the registered order: the opening, then the start.</summary>
    public const int OpeningPopUpOrder = 20, StartPopUpOrder = 30;
    /// <summary>After the season's end, before the win streak's rows.</summary>
    public const int ResultPopUpOrder = 140;
    /// <summary>The round's result: above every offer, below the other competitions' pop-ups.</summary>
    public const int ResultPopUpPriority = 19;
    /// <summary>Among the icon animations after a won level: after the season pass's, before the crown race's.</summary>
    public const int IconOrder = 30;
    /// <summary>The competitions' shortcuts come after every solo event's; the trophy race's first.</summary>
    public const int TrophyOpenOrder = 1010, TrophyEndOrder = 1020;
    /// <summary>Fifth of the showcase's forms.</summary>
    public const int ShowcaseOrder = 50;

    static CompetitionServices? C => Svc<CompetitionServices>();

    public TrophyStanding? Trophies => C is { } c ? new TrophyStanding(c.OwnTrophies().trophy, c.OwnTrophies().end, c.GetWindowEnd()) : null;

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterReduceStep, () => new CompetitionServices(), c => c.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[]
    {
        FormTable.Of<CompetitionStartUIForm>(CompetitionStartUIForm.Build),
        FormTable.Of<CompetitionUIForm>(CompetitionUIForm.Build),
    };

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        // only opens the race at the "LongMap" collection; the map shows its start form after the walk
        new PopUpRow(OpeningPopUpOrder, PopUpAt.WonLevel, PopUpPriority.First, _ => { OpenIfReady(); return false; }, _ => { }, MustPopUp: true),
        new PopUpRow(StartPopUpOrder, PopUpAt.StartUp, PopUpPriority.First, _ => { OpenIfReady(); return C?.IsOpenActivity() == true; }, chain =>
        {
            C?.SetActive();
            MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
            chain.OpenWithoutChain<CompetitionStartUIForm>();
        }, MustPopUp: true),
        // its form has no close button and asks for no next pop-up
        new PopUpRow(ResultPopUpOrder, PopUpAt.Anytime, ResultPopUpPriority, _ => C?.IsEndActivity() == true,
            chain => chain.OpenWithoutChain<CompetitionUIForm>()?.Show(true), MustPopUp: true),
    };

    static void OpenIfReady()
    {
        var c = C;
        if (c != null && c.CanOpen()) c.Open();
    }

    public IEnumerable<FormWidget> Widgets => new[]
    {
        // the play button, rank and clock at the head of the map's left column
        new FormWidget(WidgetSpot.MapColumnHead, (host, column, at) =>
        {
            var panel = TrophyRacePanel.Build(host, column, at);
            return new WidgetHandle(_ => panel.Init(), () => panel.Shown);
        }),
    };

    public IEnumerable<IconStep> IconSteps => new[]
    {
        // the map's race panel answers this one; without a map listening nothing would answer
        new IconStep(IconOrder, () => C?.IsActive() == true
            && MessageCenter.ListenerCount(MessageKeys.MESSAGE_COMPETITION_RANK_ANIMATOR) > 0, MessageKeys.MESSAGE_COMPETITION_RANK_ANIMATOR),
    };

    public IEnumerable<DeveloperRow> DeveloperRows => new[]
    {
        new DeveloperRow(TrophyOpenOrder, "trophyOpen", "Trophy race: open now", TrophyOpen),
        new DeveloperRow(TrophyEndOrder, "trophyEnd", "Trophy race: end now", TrophyEnd),
    };

    public IEnumerable<DeveloperNumber> DeveloperNumbers => new[] { new DeveloperNumber("competitionLevel", "Race level", n => C?.SetLevel(n)) };

    public void EndRaceSoon() => C?.DebugEndSoon();

    public ShowcaseForm? Showcase => new("trophy", ShowcaseOrder, () => Forms.Open<CompetitionUIForm>()?.Show(false));

    public void PrepareShowcase()
    {
        if (C is not { } trophy) return;
        trophy.DebugOpen(TimeSpan.FromHours(20));
        CompetitionDemo.FillTrophy(trophy);
    }

    public bool CountsWonLevels => C?.GetData().groupType == CompetitionGroupType.Active;

    /// <summary>Third of the bonus tip's pictures, after the season pass's; first of the competitions'.</summary>
    public const int BonusTipOrder = 30;
    public const string BonusTipSprite = "Coin";

    public BonusTipIcon? BonusTip => new(BonusTipOrder, BonusTipSprite);

    /// <summary>The map offers the race levels while the race runs for the player.</summary>
    public RaceLevels? RaceLevels => C is { } c ? new RaceLevels(c.GetData().groupType == CompetitionGroupType.Active, c.GetData().level, c.GetLevelRow()) : null;

    public IMapRace? MapRace => C != null ? MapRaceOf.Instance : null;

    // asks the race's service each time, so it makes nothing when the map asks
    sealed class MapRaceOf : IMapRace
    {
        public static readonly MapRaceOf Instance = new();
        public bool LevelShown => C?.IsInTimeWindow() == true;
        public bool Opening => C?.IsOpenActivity() == true;
        public void Start()
        {
            C?.SetActive();
            Forms.Open<CompetitionStartUIForm>();
        }
        public bool Worn => C is { } c && c.GetData().groupType != CompetitionGroupType.None;
        public bool Over => C?.GetData().groupType is CompetitionGroupType.EndActivity or CompetitionGroupType.None;
    }

    static void TrophyOpen()
    {
        Svc<CompetitionServices>()?.DebugOpen(TimeSpan.FromDays(1));
        Log.Info("developer: trophy race round opened for a day");
        (Forms.Open<BaseUIForm>(nameof(CompetitionStartUIForm)) as CompetitionStartUIForm)?.StartCountdown();
    }

    static void TrophyEnd()
    {
        var c = Svc<CompetitionServices>();
        if (c == null) return;
        c.DebugEndNow();
        Log.Info("developer: trophy race round ended, state " + c.GetGroupType());
        if (c.IsEndActivity()) Forms.Open<CompetitionUIForm>()?.Show(true);
    }
}

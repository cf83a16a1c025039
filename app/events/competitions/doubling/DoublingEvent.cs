using Match3.Engine;

namespace Match3.App.Events.Competitions.Doubling;

/// <summary>The doubling crown race as the game plugs it in: its service, forms, start, join-reward and result pop-ups, entrance, icon step, revive tip, give-up page, shortcuts and showcase form.</summary>
public sealed class DoublingEvent : IGameEvent
{
    /// <summary>After the win streak's rows in the registered order, before the balloon race's.</summary>
    public const int StartPopUpOrder = 170, JoinRewardsPopUpOrder = 180, ResultPopUpOrder = 190;
    /// <summary>The competitions' highest ordinary pop-ups, above the balloon and lava starts: the start, then the
    /// result, then the join rewards, the highest of all.</summary>
    public const int StartPopUpPriority = 29, ResultPopUpPriority = 30, JoinRewardsPopUpPriority = 31;
    /// <summary>First of the competition stack.</summary>
    public const int EntranceOrder = 10;
    /// <summary>Among the icon animations after a won level: after the win streak's, before the team race's.</summary>
    public const int IconOrder = 60;
    /// <summary>Among the competitions' shortcuts: after the trophy race's.</summary>
    public const int DeveloperStartOrder = 1030, DeveloperEndOrder = 1040;
    /// <summary>Sixth of the showcase's forms.</summary>
    public const int ShowcaseOrder = 60;

    static DoublingIndividualCompetitionServices? D => Svc<DoublingIndividualCompetitionServices>();

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterHomeScreen, () => new DoublingIndividualCompetitionServices(), d => d.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[]
    {
        FormTable.Of<DoublingIndividualCompetitionStartUIForm>(DoublingIndividualCompetitionStartUIForm.Build),
        FormTable.Of<DoublingIndividualCompetitionUIForm>(DoublingIndividualCompetitionUIForm.Build),
        FormTable.Of<DoublingIndividualTutorialUIForm>(DoublingIndividualTutorialUIForm.Build),
    };

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        new PopUpRow(StartPopUpOrder, PopUpAt.WonLevelOrStartUp, StartPopUpPriority, _ => D?.CanStart() == true, chain =>
        {
            D?.Start();
            chain.OpenOrSkip<DoublingIndividualCompetitionStartUIForm>()?.Show(1, chain.ShowNext);
        }, MustPopUp: true),
        new PopUpRow(JoinRewardsPopUpOrder, PopUpAt.WonLevel, JoinRewardsPopUpPriority, _ => D?.HasJoinRewards() == true, GrantJoinRewards, MustPopUp: true),
        new PopUpRow(ResultPopUpOrder, PopUpAt.WonLevelOrStartUp, ResultPopUpPriority, _ => D?.ShouldPopUpResult() == true,
            chain => chain.OpenOrSkip<DoublingIndividualCompetitionUIForm>()?.Show(chain.ShowNext), MustPopUp: true),
    };

    static void GrantJoinRewards(IPopUpChain chain)
    {
        // Paid and cleared in one write before the form shows it, so a quit in the form pays once.
        int gift = D?.ClaimJoinRewards() ?? 0;
        if (gift > 0) RewardForms.ShowGranted(RewardGifts.Gift(gift), chain.ShowNext);
        else chain.ShowNext();
    }

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.Competitions, EntranceOrder, (host, column) => DoublingIndividualCompetitionEntrance.BuildIn(host, column)),
    };

    public IEnumerable<IconStep> IconSteps => new[]
    {
        // its entrance answers the message; with no entrance listening nothing would answer
        new IconStep(IconOrder, () => D?.GetData().individualCompetitionEnum == IndividualCompetitionEnum.Open
            && MessageCenter.ListenerCount(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION_DOUBLING_Collect) > 0, MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION_DOUBLING_Collect),
    };

    public IEnumerable<DeveloperRow> DeveloperRows => new[]
    {
        new DeveloperRow(DeveloperStartOrder, "doublingStart", "Crown race: start now", DoublingStart),
        new DeveloperRow(DeveloperEndOrder, "doublingEnd", "Crown race: end now", DoublingEnd),
    };

    public bool CountsWonLevels => D?.GetData().individualCompetitionEnum == IndividualCompetitionEnum.Open;

    /// <summary>Last of the bonus tip's pictures.</summary>
    public const int BonusTipOrder = 60;
    public const string BonusTipSprite = "StarEmpty";

    public BonusTipIcon? BonusTip => new(BonusTipOrder, BonusTipSprite);

    public ShowcaseForm? Showcase => new("doubling", ShowcaseOrder, () => Forms.Open<DoublingIndividualCompetitionUIForm>()?.Show(null));

    public void PrepareShowcase()
    {
        if (D is not { } doubling) return;
        doubling.DebugStart(TimeSpan.FromDays(2));
        CompetitionDemo.FillDoubling(doubling);
        doubling.GetData().individualCompetitionEnum = IndividualCompetitionEnum.Open;
    }

    // giving a level up from a streak above its first step costs the streak: the quit and revive forms say so first
    public GiveUpPage? GiveUpPage => new((host, panel) => DoublingIndividualQuit.Build(host, panel));

    /// <summary>First of the loss tips (before the three-stage bonus's of the same priority), below the balloon race's and the lava run's.</summary>
    public const int LossTipOrder = 10, LossTipPriority = 8;
    /// <summary>The bubble's words for the streak.</summary>
    public const int LossTipText = 2942;

    // a loss on the newest level costs the crown multiple the streak has reached
    public LossTipRow? LossTip => new(LossTipOrder, LossTipPriority, (host, page) =>
    {
        var slot = new LossTipSlot(host, page, "_Doubleling", "Star", LossTipSlot.Left);
        return new LossTip<int>(slot.GameObject, () => D?.StreakAtRisk(), (ask, _) => ask.Newest, _ => LossTipText,
            (crowns, _) => slot.Text.Text = N(crowns));
    });

    static void DoublingStart()
    {
        Svc<DoublingIndividualCompetitionServices>()?.DebugStart(TimeSpan.FromDays(3));
        Log.Info("developer: doubling crown race started for three days");
        Forms.Open<DoublingIndividualCompetitionStartUIForm>()?.Show(0, null);
    }

    static void DoublingEnd()
    {
        var d = Svc<DoublingIndividualCompetitionServices>();
        if (d == null) return;
        d.DebugEndNow();
        Log.Info("developer: doubling crown race ended, state " + d.GetData().individualCompetitionEnum);
    }
}

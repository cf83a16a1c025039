namespace Match3.App.Events.Competitions.Racing;

/// <summary>The team race as the game plugs it in: its backend's calls, its service, forms, entrance, icon step and showcase form.</summary>
public sealed class TeamRaceEvent : IGameEvent
{
    /// <summary>First of the team events' stack.</summary>
    public const int EntranceOrder = 10;
    /// <summary>Among the icon animations after a won level: after the doubling race's, before the team battle's.</summary>
    public const int IconOrder = 70;
    /// <summary>Tenth of the showcase's forms.</summary>
    public const int ShowcaseOrder = 100;

    static RacingActivityServices? R => Svc<RacingActivityServices>();

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterResurrection, () => new TeamTreasureServerApi()),
        EventService.Of(StartSlot.AfterResurrection, () => new RacingActivityServices(), r => r.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[]
    {
        FormTable.Of<RacingStartUIForm>(RacingStartUIForm.Build),
        FormTable.Of<RacingUIForm>(RacingUIForm.Build),
    };

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.TeamEvents, EntranceOrder, (host, column) =>
            SoloEntrance.Build<RacingEntrance>(host, column, nameof(RacingEntrance), "ChestGold", UiPalette.EntranceBlue)),
    };

    public IEnumerable<IconStep> IconSteps => new[]
    {
        // its entrance answers the message; with no entrance listening nothing would answer
        new IconStep(IconOrder, () => R?.IsOpen == true
            && MessageCenter.ListenerCount(MessageKeys.MESSAGE_RACING_COMPETITION_COLLECT) > 0, MessageKeys.MESSAGE_RACING_COMPETITION_COLLECT),
    };

    public IEnumerable<DeveloperNumber> DeveloperNumbers => new[] { new DeveloperNumber("Racing", "Team race medals", n => R?.SetMedalOverride(n)) };

    public bool CountsWonLevels => R?.IsOpen == true;

    /// <summary>Among the bonus tip's pictures: after the trophy race's, before the balloon race's.</summary>
    public const int BonusTipOrder = 40;
    public const string BonusTipSprite = "Hand";

    public BonusTipIcon? BonusTip => new(BonusTipOrder, BonusTipSprite);

    public ShowcaseForm? Showcase => new("race", ShowcaseOrder, () => Forms.Open<RacingUIForm>()?.Show(null));

    public void PrepareShowcase()
    {
        if (R is not { } race) return;
        TeamEventsDemo.FillRace(race, false);
        // on the game's clock, as a running race has it
        race.GetData().endTime = Ports.Clock.UtcNow.AddHours(30);
    }
}

namespace Match3.App.Events.Competitions.RegimentalWarfare;

/// <summary>The team battle as the game plugs it in: its backend's calls, its service, forms, entrance, icon step and showcase form.</summary>
public sealed class TeamBattleEvent : IGameEvent
{
    /// <summary>Second of the team events' stack, under the team race.</summary>
    public const int EntranceOrder = 20;
    /// <summary>Among the icon animations after a won level: after the team race's, before the balloon race's.</summary>
    public const int IconOrder = 80;
    /// <summary>Eleventh of the showcase's forms.</summary>
    public const int ShowcaseOrder = 110;

    static RegimentalWarfareActivityServices? B => Svc<RegimentalWarfareActivityServices>();

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterResurrection, () => new TeamBattleServerApi()),
        EventService.Of(StartSlot.AfterResurrection, () => new RegimentalWarfareActivityServices(), b => b.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[]
    {
        FormTable.Of<RegimentalWarfareStartUIForm>(RegimentalWarfareStartUIForm.Build),
        FormTable.Of<RegimentalWarfareUIForm>(RegimentalWarfareUIForm.Build),
    };

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.TeamEvents, EntranceOrder, (host, column) =>
            SoloEntrance.Build<RegimentalWarfareEntrance>(host, column, nameof(RegimentalWarfareEntrance), "Star", UiPalette.EntranceScarlet)),
    };

    public IEnumerable<IconStep> IconSteps => new[]
    {
        // its entrance answers the message; with no entrance listening nothing would answer
        new IconStep(IconOrder, () => B?.IsOpen == true
            && MessageCenter.ListenerCount(MessageKeys.MESSAGE_REGIMENTAL_WARFARE_COMPETITION_COLLECT) > 0, MessageKeys.MESSAGE_REGIMENTAL_WARFARE_COMPETITION_COLLECT),
    };

    public ShowcaseForm? Showcase => new("battle", ShowcaseOrder, () => Forms.Open<RegimentalWarfareUIForm>()?.Show(0, null));

    public void PrepareShowcase()
    {
        if (B is not { } battle) return;
        TeamEventsDemo.FillBattle(battle, false);
        // on the game's clock, as a running battle has it
        battle.GetData().endTime = Ports.Clock.UtcNow.AddHours(52);
    }
}

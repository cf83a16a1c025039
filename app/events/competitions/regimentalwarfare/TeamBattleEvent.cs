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

    /// <summary>On the team race's developer button (<see cref="DeveloperButton"/>), after the race's step.</summary>
    public const int DeveloperOrder = 1080;
    /// <summary>The developer button the team battle shares with the team race (its name on the panel).</summary>
    public const string DeveloperButton = "racingStart";
    /// <summary>Leaving the team warns that the player's part in a team event is lost: it covers the race's warning too.</summary>
    public const int LeaveWarningText = 3131, LeaveWarningRank = 2;

    static RegimentalWarfareActivityServices? B => Svc<RegimentalWarfareActivityServices>();

    public TeamLeaveWarning? TeamLeave => B?.IsOpen == true ? new TeamLeaveWarning(LeaveWarningText, LeaveWarningRank) : null;

    // a good launch answer: a battle waiting for its final standings asks again
    public void OnLaunch(LaunchStep step) { if (step == LaunchStep.Applied) B?.OnLaunch(); }

    public IEnumerable<DeveloperRow> DeveloperRows => new[] { new DeveloperRow(DeveloperOrder, DeveloperButton, "battle", StartOrNext) };

    /// <summary>Starts a team battle (waiting to be joined), or makes the running one end in a minute; the battle's part of the button's new label.</summary>
    public static string StartOrNext()
    {
        var battle = B;
        if (battle == null) return "battle: no service";
        switch (battle.State)
        {
            case RegimentalWarfareEnum.Join or RegimentalWarfareEnum.Open or RegimentalWarfareEnum.PullStage:
                battle.DebugEndSoon(60);
                return "battle ends in 1 min";
            case RegimentalWarfareEnum.Reward:
                Forms.Open<RegimentalWarfareUIForm>()?.Show(0, null);
                return "battle: claim";
        }
        battle.DebugOpen();
        Forms.Open<RegimentalWarfareStartUIForm>()?.Show(null);
        return "battle started";
    }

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

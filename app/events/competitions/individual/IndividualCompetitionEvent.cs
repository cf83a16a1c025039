using Match3.Engine;

namespace Match3.App.Events.Competitions.Individual;

/// <summary>The individual crown race as the game plugs it in: its service, forms, entrance, icon step, shortcut and showcase form.</summary>
public sealed class IndividualCompetitionEvent : IGameEvent
{
    /// <summary>Last of the competition stack, under the balloon race.</summary>
    public const int EntranceOrder = 40;
    /// <summary>Among the icon animations after a won level: after the trophy race's, before the win streak's.</summary>
    public const int IconOrder = 40;
    /// <summary>Last of the competitions' shortcuts.</summary>
    public const int DeveloperOrder = 1060;
    /// <summary>Seventh of the showcase's forms.</summary>
    public const int ShowcaseOrder = 70;

    static IndividualCompetitionServices? C => Svc<IndividualCompetitionServices>();

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterHomeScreen, () => new IndividualCompetitionServices(), c => c.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[]
    {
        FormTable.Of<IndividualCompetitionStartUIForm>(IndividualCompetitionStartUIForm.Build),
        FormTable.Of<IndividualCompetitionUIForm>(IndividualCompetitionUIForm.Build),
    };

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.Competitions, EntranceOrder, (host, column) => IndividualCompetitionEntrance.BuildIn(host, column)),
    };

    public IEnumerable<IconStep> IconSteps => new[]
    {
        // its entrance answers the message; with no entrance listening nothing would answer
        new IconStep(IconOrder, () => C?.State == IndividualCompetitionEnum.Open
            && MessageCenter.ListenerCount(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION_Collect) > 0, MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION_Collect),
    };

    public IEnumerable<DeveloperRow> DeveloperRows => new[]
    {
        new DeveloperRow(DeveloperOrder, "individualStart", "Individual race: start now", IndividualStart),
    };

    public void EndRaceSoon() => C?.DebugEndSoon();

    public ShowcaseForm? Showcase => new("crown", ShowcaseOrder, () => Forms.Open<IndividualCompetitionUIForm>()?.Show());

    /// <summary>A running race, the player second of four.</summary>
    public void PrepareShowcase()
    {
        if (C is not { } crown) return;
        crown.DebugStart();
        var cd = crown.GetData();
        cd.individualCompetitionEnum = IndividualCompetitionEnum.Open;
        cd.endDateTime = Ports.Clock.UtcNow.AddHours(30);
        cd.groupId = "showcase";
        cd.crown = 14;
        var me = TeamServices.MyKey ?? "me";
        cd.fakePlayer = new List<IndividualCompetitionPlayer>
        {
            new() { id = "a", name = "Anna", crown = 21, HeadName = "head3" }, new() { id = me, name = "", crown = 14 },
            new() { id = "b", name = "Ben", crown = 12, HeadName = "head4" }, new() { id = "c", name = "Chloe", crown = 9, HeadName = "head5" },
        };
    }

    /// <summary>Nothing in the game begins an individual crown race: this does, and shows its introduction.</summary>
    static void IndividualStart()
    {
        Svc<IndividualCompetitionServices>()?.DebugStart();
        Log.Info("developer: individual crown race started, state " + Svc<IndividualCompetitionServices>()?.State);
        Forms.Open<IndividualCompetitionStartUIForm>()?.Show(0, null);
    }
}

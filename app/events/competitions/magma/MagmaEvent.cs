using Match3.Engine;

namespace Match3.App.Events.Competitions.Magma;

/// <summary>The lava run as the game plugs it in: its service, its forms, its start pop-up, its entrance, the level's backdrop and the revive tip.</summary>
public sealed class MagmaEvent : IGameEvent
{
    /// <summary>Last of the events' rows in the registered order, after the balloon race's result.</summary>
    public const int PopUpOrder = 220;
    /// <summary>The run's start: above the balloon race's result, below the doubling race's pop-ups.</summary>
    public const int PopUpPriority = 28;
    /// <summary>Second of the competition stack, under the doubling race.</summary>
    public const int EntranceOrder = 20;
    /// <summary>Among the competitions' shortcuts: after the doubling race's.</summary>
    public const int DeveloperOrder = 1050;
    /// <summary>Ninth of the showcase's forms.</summary>
    public const int ShowcaseOrder = 90;

    static MagmaActivityServices? M => Svc<MagmaActivityServices>();

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterHeadServices, () => new MagmaActivityServices(), m => m.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[]
    {
        FormTable.Of<MagmaStartUIForm>(MagmaStartUIForm.Build),
        FormTable.Of<MagmaJoinUIForm>(MagmaJoinUIForm.Build),
        FormTable.Of<MagmaUIForm>(MagmaUIForm.Build),
        FormTable.Of<MagmaRewardUIForm>(MagmaRewardUIForm.Build),
        FormTable.Of<MagmaFailUIForm>(MagmaFailUIForm.Build),
        FormTable.Of<MagmaTutorialUIForm>(MagmaTutorialUIForm.Build),
    };

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        new PopUpRow(PopUpOrder, PopUpAt.WonLevelOrStartUp, PopUpPriority, _ => M?.CanOpen() == true, chain =>
        {
            M?.Join();
            chain.OpenOrSkip<MagmaStartUIForm>()?.Show(chain.ShowNext);
        }, MustPopUp: true),
    };

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.Competitions, EntranceOrder, (host, column) => MagmaEntrance.BuildIn(host, column)),
    };

    public IEnumerable<DeveloperRow> DeveloperRows => new[]
    {
        new DeveloperRow(DeveloperOrder, "lavaJoin", "Lava run: join now", LavaJoin),
    };

    public ShowcaseForm? Showcase => new("lava", ShowcaseOrder, () => Forms.Open<MagmaUIForm>()?.Show(null, MagmaActivityVictoryOrFailEnum.None));

    public void PrepareShowcase() => M?.Join();

    /// <summary>The newest level won while a run is on, or lost when one was on as it started: the run's step shows first.</summary>
    public bool ShowLevelStep(bool won, Action then)
    {
        if (M is not { } m || !(won ? m.IsOpen() : m.WasOpenAtEntry())) return false;
        MagmaUIForm.ShowResult(won, then);
        return true;
    }

    /// <summary>The run's rock while a run is on: the level shows it as its backdrop.</summary>
    public string? LevelBackdrop => M?.RunLevel() is { } rock ? "Magma" + N(rock) : null;

    /// <summary>Second of the loss tips, below only the balloon race's.</summary>
    public const int LossTipOrder = 20, LossTipPriority = 9;
    /// <summary>The bubble's words for the run.</summary>
    public const int LossTipText = 3409;

    // a loss on the newest level costs the run
    public LossTipRow? LossTip => new(LossTipOrder, LossTipPriority, (host, page) =>
    {
        var slot = new LossTipSlot(host, page, "_Magma", "Stone", LossTipSlot.Right);
        return new LossTip<int>(slot.GameObject, () => M?.RunLevel(), (ask, rock) => ask.Newest && rock > 0, _ => LossTipText,
            (rock, _) => slot.Text.Text = N(rock) + "/" + N(MagmaActivityServices.Rocks));
    });

    static void LavaJoin()
    {
        var m = Svc<MagmaActivityServices>();
        if (m == null) return;
        if (m.GetData().magmaActivityEnum is MagmaActivityEnum.None or MagmaActivityEnum.Fail) m.Join();
        Log.Info("developer: lava event joined, state " + m.GetData().magmaActivityEnum);
        if (m.GetData().magmaActivityEnum == MagmaActivityEnum.Join) Forms.Open<MagmaStartUIForm>()?.Show(null);
    }
}

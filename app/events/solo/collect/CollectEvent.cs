namespace Match3.App.Events.Solo.Collect;

/// <summary>
/// The collect event as the game plugs it in: its service, its introduction pop-up, its two forms, its strip under the
/// map's counters, the piece the newest level deals while it runs, and the count a loss would cost on the revive form.
/// </summary>
public sealed class CollectEvent : IGameEvent
{
    public bool CountsWonLevels => Svc<CollectActivityServices>()?.IsOpen == true;

    /// <summary>First of the bonus tip's pictures: the piece it collects (the six colours' pictures).</summary>
    public const int BonusTipOrder = 10;

    public BonusTipIcon? BonusTip => C is { } c ? new(BonusTipOrder, "Match" + N(Math.Clamp(c.Data.id, 1, 6))) : null;

    /// <summary>After rate us in the registered order, before the season pass start.</summary>
    public const int PopUpOrder = 110;
    /// <summary>Above the offers, below the season's and the win streak's starts; it must pop up.</summary>
    public const int PopUpPriority = 16;

    static CollectActivityServices? C => Svc<CollectActivityServices>();

    public IEnumerable<DeveloperNumber> DeveloperNumbers => new[] { new DeveloperNumber("_Collecy", "Collect count", n => { if (C is { } c) c.DebugCollectCount = n; }) };

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterStrategyInfo, () => new CollectActivityServices(), s => s.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[]
    {
        FormTable.Of<CollectIntroduceUIForm>(CollectIntroduceUIForm.Build),
        FormTable.Of<CollectUIForm>(CollectUIForm.Build),
    };

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        new PopUpRow(PopUpOrder, PopUpAt.WonLevelOrStartUp, PopUpPriority, _ => IntroduceDue(), chain =>
        {
            C?.ClearPopUpFlag();
            chain.OpenOrSkip<CollectIntroduceUIForm>()?.Show(0);
        }, MustPopUp: true),
    };

    public IEnumerable<FormWidget> Widgets => new[] { new FormWidget(WidgetSpot.MapStrip, MainCollect.BuildStrip) };

    public int? LevelPieceKind => C is { IsOpen: true } c ? c.Data.id : null;

    public ShowcaseForm? Showcase => new("collect", 210, () => Forms.Open<CollectUIForm>()?.Show());

    public void PrepareShowcase()
    {
        if (C is not { } collect) return;
        collect.OnStrategy("{\"level\":1,\"id\":2,\"tabulation\":[1,2,3,4,5]}", Ports.Clock.UtcNow.AddDays(2));
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_COLLECT_INIT, null);
    }

    /// <summary>Last of the loss tips, below all the others.</summary>
    public const int LossTipOrder = 50, LossTipPriority = 5;
    /// <summary>The bubble's words for the pieces collected: of the first six kinds, and of the later ones.</summary>
    public const int LossTipText = 3402, LossTipTextLater = 3403;
    /// <summary>The first of the later kinds.</summary>
    const int LaterKind = 7;

    // a loss on the newest level costs the pieces collected in it: the kind's picture and their count, half size beside another tip
    public LossTipRow? LossTip => new(LossTipOrder, LossTipPriority, (host, page) =>
    {
        var slot = new LossTipSlot(host, page, "_Collect", "Match1", LossTipSlot.Middle);
        return new LossTip<(int id, int count)>(slot.GameObject, () => C is { IsOpen: true } c ? (c.Data.id, c.GetCollectCount()) : null,
            (ask, c) => ask.Newest && c.count > 0, c => c.id < LaterKind ? LossTipText : LossTipTextLater, (c, shown) =>
            {
                float s = shown == 1 ? 1f : 0.5f;
                slot.GameObject.LocalScale = new System.Numerics.Vector3(s, s, s);
                slot.Image.Sprite = "Match" + N(c.id);
                slot.Text.Text = N(c.count);
            });
    });

    public static bool IntroduceDue()
    {
        var c = Svc<CollectActivityServices>();
        if (c == null) return false;
        TrackerHub.Instance.TrackEvent("reach_server_delivery", c.IsOpen ? "false" : "true", "CollectActivity");
        return c.ShouldPopUpIntroduce();
    }
}

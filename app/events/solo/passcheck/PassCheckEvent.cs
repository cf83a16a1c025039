namespace Match3.App.Events.Solo.PassCheck;

/// <summary>
/// The season pass as the game plugs it in: its services (the pass and its paid VIP track), its start and end pop-ups, its entrance, its icon step,
/// its forms, and the pass the revive form offers.
/// </summary>
public sealed class PassCheckEvent : IGameEvent
{
    public bool CountsWonLevels => P?.Data.passCheckServicesEnum == PassCheckState.ActivityStart;

    /// <summary>Second of the bonus tip's pictures, after the collect event's piece.</summary>
    public const int BonusTipOrder = 20;
    public const string BonusTipSprite = "Star";

    public BonusTipIcon? BonusTip => new(BonusTipOrder, BonusTipSprite);

    /// <summary>After the collect introduction in the registered order.</summary>
    public const int StartOrder = 120;
    /// <summary>Right after its start.</summary>
    public const int EndOrder = 130;
    /// <summary>A season's start: above the offers, with the win streak's start; it must pop up.</summary>
    public const int StartPriority = 17;
    /// <summary>A season's end: just above the starts; it must pop up, and is asked whenever the map is idle.</summary>
    public const int EndPriority = 18;
    /// <summary>First on the right column.</summary>
    public const int EntranceOrder = 10;
    /// <summary>After the star chest's icon step.</summary>
    public const int IconOrder = 20;

    static PassCheckServices? P => Svc<PassCheckServices>();

    public IEnumerable<DeveloperNumber> DeveloperNumbers => new[] { new DeveloperNumber("passCheckBadge", "Season badges", n => P?.AddBadges(n)) };

    // the paid track ends with its season
    public void EndSeasonSoon() { P?.DebugEndSoon(); Svc<VipServices>()?.DebugEndSoon(); }

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterReduceStep, () => new PassCheckServices(), s => s.Init()),
        // The pass's paid track: bought with the pass, it lasts until the season's end.
        EventService.Of(StartSlot.AfterReduceStep, () => new VipServices(), s => s.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[]
    {
        FormTable.Of<PassCheckUIForm>(PassCheckUIForm.Build),
        FormTable.Of<PassCheckStartUIForm>(PassCheckStartUIForm.Build),
        FormTable.Of<PassCheckEndUIForm>(PassCheckEndUIForm.Build),
        FormTable.Of<PassCheckPurchaseUIForm>(PassCheckPurchaseUIForm.Build),
        FormTable.Of<PassCheckCandyPassUIForm>(PassCheckCandyPassUIForm.Build),
    };

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        new PopUpRow(StartOrder, PopUpAt.WonLevelOrStartUp, StartPriority, _ => StartDue(), ShowStart, MustPopUp: true),
        new PopUpRow(EndOrder, PopUpAt.Anytime, EndPriority, _ => P?.IsActivityEnd() == true,
            chain => chain.OpenOrSkip<PassCheckEndUIForm>()?.Show(), MustPopUp: true),
    };

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.Right, EntranceOrder, (host, column) =>
            SoloEntrance.Build<PassCheckEntrance>(host, column, nameof(PassCheckEntrance), "Star", UiPalette.Accent)),
    };

    public IEnumerable<IconStep> IconSteps => new[]
    {
        // its entrance answers the message; with no entrance listening nothing would answer
        new IconStep(IconOrder, () => P is { } p && p.Data.passCheckServicesEnum == PassCheckState.ActivityStart
            && MessageCenter.ListenerCount(MessageKeys.MESSAGE_PASSCHECK_ITEM_COLLECT) > 0, MessageKeys.MESSAGE_PASSCHECK_ITEM_COLLECT),
    };

    public ShowcaseForm? Showcase => new("pass", 30, () => Forms.Open<PassCheckUIForm>()?.Show());

    public void PrepareShowcase()
    {
        if (P is not { } pass) return;
        var now = Ports.Clock.UtcNow;
        pass.Data.passCheckServicesEnum = PassCheckState.ActivityStart;
        pass.Data.endDateTime = now.AddDays(5);
        pass.Data.obtainBadge = pass.Data.badge = 12;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
    }

    public ILevelOffers? Offers { get; } = new PassOffer();

    sealed class PassOffer : ILevelOffers
    {
        public bool PassOnSale() => P?.CanBuyVip() == true;
        public void BuyPass(Action onBought)
        {
            if (Svc<VipServices>()?.IsVip() == true) return;
            Forms.Open<PassCheckPurchaseUIForm>()?.Show(onBought);
        }
    }

    public static bool StartDue()
    {
        var p = Svc<PassCheckServices>();
        if (p == null) return false;
        bool can = p.CanOpen();
        if (p.IsRunning())
        {
            TrackerHub.Instance.TrackEvent("reach_server_delivery", "true", "PassCheck");
            return can;
        }
        if (can) return true;
        TrackerHub.Instance.TrackEvent("reach_server_delivery", "false", "PassCheck");
        return false;
    }

    static void ShowStart(IPopUpChain chain)
    {
        var p = Svc<PassCheckServices>();
        TrackerHub.Instance.TrackEvent("reach_server_delivery", "true", "PassCheck");
        p?.Open();
        // The first season is introduced by its start form and the pass form's scroll over the track,
        // which ends the tutorial: guide step 7 of the shipped sheet is the teams' tutorial, whose mask
        // would hold the map on a screen without the team button.
        chain.OpenOrSkip<PassCheckStartUIForm>()?.Show();
    }
}

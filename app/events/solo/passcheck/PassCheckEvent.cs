using System.Globalization;
using System.Text.Json.Nodes;
using Match3.Engine;

namespace Match3.App.Events.Solo.PassCheck;

/// <summary>
/// The season pass as the game plugs it in: its services (the pass and its paid VIP track), its start and end pop-ups, its entrance, its icon step,
/// its forms, the pass the revive form and the shop offer, its strip on the lives form, the VIP status with its lives cap, and the
/// archive-change mail's key that restores it.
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

    /// <summary>The lives cap while the player is VIP.</summary>
    public const int VipLives = 8;
    /// <summary>The archive-change mail's key that restores the pass with VIP until a time.</summary>
    public const string MailKey = "PassCheckInfo";

    static PassCheckServices? P => Svc<PassCheckServices>();

    public int? LivesCap => Svc<VipServices>()?.IsVip() == true ? VipLives : null;

    public VipStatus? Vip => Svc<VipServices>() is { } v ? new VipStatus(v.IsVip(), v.GetData().endDateTime, v.WelfareStrategy) : null;

    // The pass and the VIP are bought with money: the backend keeps a copy of both.
    public IEnumerable<string> SyncedKeys => new[] { PassCheckServices.Key, VipServices.Key };

    public IEnumerable<FormWidget> Widgets => new[]
    {
        new FormWidget(WidgetSpot.LivesStrip, (host, parent, at) =>
        {
            var item = PassCheckLivesItem.Build(host, parent, at);
            return new WidgetHandle(_ => item.Init(), () => item.GameObject.ActiveSelf);
        }),
    };

    public IEnumerable<MailChange> MailChanges => new[] { new MailChange(MailKey, CheckMail, DescribeMail, ApplyMail) };

    // year-month-day and hour:minute:second, without leading zeros
    static DateTime? MailTime(JsonNode? value) =>
        value is JsonValue v && v.TryGetValue<string>(out var text)
        && DateTime.TryParseExact(text, "yyyy-M-d H:m:s", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

    static string? CheckMail(JsonNode? value) => MailTime(value) == null ? "season pass time unreadable" : null;

    static string DescribeMail(JsonNode? value) => UiKit.Tr(TextIds.PassRunsUntil, ((JsonValue)value!).GetValue<string>());

    static void ApplyMail(JsonNode? value)
    {
        try { RestoreFromMail(DateTime.SpecifyKind(MailTime(value)!.Value, DateTimeKind.Utc)); }
        catch (Exception) { Log.Error("修改玩家存档通行证数据异常！"); }
    }

    /// <summary>
    /// Restores the season pass as running with VIP until the given time. Nothing was paid, so no purchase
    /// is tracked; a running VIP pass that lasts longer keeps its own end.
    /// </summary>
    static void RestoreFromMail(DateTime end)
    {
        var pass = P;
        if (pass == null) return;
        var d = pass.LoadData();
        if (d.vip && d.passCheckServicesEnum == PassCheckState.ActivityStart && d.endDateTime >= end)
        {
            Log.Info("archive-change mail: the season pass already runs with VIP until later; it keeps its end");
            return;
        }
        d.passCheckServicesEnum = PassCheckState.ActivityStart;
        d.endDateTime = end;
        d.first = false;
        d.vip = true;
        pass.SaveData(d);
        Svc<VipServices>()?.Activate(end);
    }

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

    public RevivePage? RevivePage { get; } = new(PassCheckResurrectionItem.PagerOrder, PassCheckResurrectionItem.Build);

    public ILevelOffers? Offers { get; } = new PassOffer();

    sealed class PassOffer : ILevelOffers
    {
        public bool PassOnSale() => P?.CanBuyVip() == true;
        public void BuyPass(Action onBought)
        {
            if (Svc<VipServices>()?.IsVip() == true) return;
            Forms.Open<PassCheckPurchaseUIForm>()?.Show(onBought);
        }
        public GiftData? PassGift() => Svc<GiftManager>()?.GetGift(PassCheckServices.VipGiftId);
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

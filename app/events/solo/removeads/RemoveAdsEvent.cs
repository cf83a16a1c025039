namespace Match3.App.Events.Solo.RemoveAds;

/// <summary>The remove-ads offer as the game plugs it in: its service, its pop-up, its entrance, its form and its sheet rows.</summary>
public sealed class RemoveAdsEvent : IGameEvent
{
    /// <summary>After the endless treasure in the registered order, before rate us.</summary>
    public const int PopUpOrder = 90;
    /// <summary>An ordinary offer in the middle: below the event starts and the endless treasure, above rate us.</summary>
    public const int PopUpPriority = 9;
    /// <summary>Fourth on the right column, above the chests.</summary>
    public const int EntranceOrder = 40;

    static RemoveAdsServices? R => Svc<RemoveAdsServices>();

    // the offer counts the interstitials after won levels
    public void OnInterstitial(string place) { if (place == AdPlaces.AD_PAGE_SUCCESS) R?.OnInterstitialShown(); }

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterLeaderboardCache, () => new RemoveAdsServices(), s => s.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[] { FormTable.Of<RemoveAdsUIForm>(RemoveAdsServices.FormName, RemoveAdsUIForm.Build) };

    public IEnumerable<CommonRow> CommonRows => new[] { new CommonRow("RemoveAdsStart"), new CommonRow("RemoveAdsReward", IsGift: true) };

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        new PopUpRow(PopUpOrder, PopUpAt.WonLevelOrStartUp, PopUpPriority, _ => Due(), chain =>
        {
            if (R?.ShowOffer() != true) chain.Skip(RemoveAdsServices.FormName);
        }),
    };

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.Right, EntranceOrder, (host, column) =>
            SoloEntrance.Build<RemoveAdsEntrance>(host, column, nameof(RemoveAdsEntrance), "NoAds", UiPalette.EntranceViolet)),
    };

    public IEnumerable<FormWidget> Widgets => new[]
    {
        new FormWidget(WidgetSpot.WonStrip, (host, parent, at) =>
        {
            var strip = RemoveAdsWinUIForm.Build(host, parent, at);
            return new WidgetHandle(_ => strip.Refresh(), () => strip.GameObject.ActiveSelf);
        }),
    };

    public ShowcaseForm? Showcase => new("noads", 180, () => Forms.Open<BaseUIForm>(RemoveAdsServices.FormName));

    public void PrepareShowcase()
    {
        if (R is { } ads && !ads.IsShowing()) ads.Data.removeAdsEnum = RemoveAdsState.Show;
    }

    public static bool Due()
    {
        var r = Svc<RemoveAdsServices>();
        if (r == null) return false;
        return r.IsReminderDue() || r.CanShowOffer();
    }
}

namespace Match3.App.Events.Solo.FreeAdvert;

/// <summary>The free advert reward as the game plugs it in: its service, its pop-up, its entrance and its showcase form.</summary>
public sealed class FreeAdvertisingEvent : IGameEvent
{
    /// <summary>Fifth of the map's pop-ups in registered order: after the daily bonus, before the lucky wheel.</summary>
    public const int PopUpOrder = 50;
    /// <summary>An ordinary, low offer: every event start and result shows before it, and the budget may hold it back.</summary>
    public const int PopUpPriority = 2;
    /// <summary>Second on the left column, under the lucky wheel.</summary>
    public const int EntranceOrder = 20;

    static FreeAdvertisingServices? F => Svc<FreeAdvertisingServices>();

    public IEnumerable<FormTable.Entry> FormRows => new[] { FormTable.Of<FreeAdvertisingUIForm>(FreeAdvertisingUIForm.Build) };

    public IEnumerable<CommonRow> CommonRows =>
        new[] { new CommonRow("FreeAdvertisingStart"), new CommonRow(FinalGiftKey, IsGift: true) }
            .Concat(CommonRow.Numbered(RewardKey, FreeAdvertisingServices.PerDay, isGift: true));

    /// <summary>The "Common" rows of the day's gifts (numbered 1 to 5) and the final gift.</summary>
    public const string RewardKey = "FreeAdvertisingStartReward", FinalGiftKey = "FreeAdvertisingStartRewardGift";

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterLeaderboardCache, () => new FreeAdvertisingServices(), f => f.Init()),
    };

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        new PopUpRow(PopUpOrder, PopUpAt.WonLevelOrStartUp, PopUpPriority, _ => F?.CanStart() == true, chain =>
        {
            var f = F;
            f?.Start();
            f?.CheckNewDay();
            chain.OpenOrSkip<FreeAdvertisingUIForm>()?.Show();
        }),
    };

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.Left, EntranceOrder, (host, column) =>
            SoloEntrance.Build<FreeAdvertisingEntrance>(host, column, nameof(FreeAdvertisingEntrance), "Coin", UiPalette.EntranceLeaf)),
    };

    public ShowcaseForm? Showcase => new("advert", 170, () => Forms.Open<FreeAdvertisingUIForm>()?.Show());

    public void PrepareShowcase()
    {
        F?.Start();
        MessageCenter.SendMessage(MessageKeys.FREE_ADVERTISONG_ENTRANCE, null);
    }
}

namespace Match3.App.Events.Solo.EndlessTreasure;

/// <summary>The endless treasure as the game plugs it in: its service, its pop-up, its entrance, its two forms and its sheet rows.</summary>
public sealed class EndlessTreasureEvent : IGameEvent
{
    /// <summary>After the beginner pack in the registered order, before the remove-ads offer.</summary>
    public const int PopUpOrder = 80;
    /// <summary>An ordinary offer in the middle: below the event starts, above the remove-ads offer.</summary>
    public const int PopUpPriority = 12;
    /// <summary>Third on the right column.</summary>
    public const int EntranceOrder = 30;

    static EndlessTreasureServices? T => Svc<EndlessTreasureServices>();

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterLeaderboardCache, () => new EndlessTreasureServices(), s => s.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[]
    {
        FormTable.Of<EndlessTreasureA>(EndlessTreasureA.Build),
        FormTable.Of<EndlessTreasureB>(EndlessTreasureB.Build),
    };

    public IEnumerable<CommonRow> CommonRows => new[]
    {
        new CommonRow("EndlessTreasureStart"), new CommonRow("EndlessTreasureAStart1"), new CommonRow("EndlessTreasureAEnd1"),
        new CommonRow("EndlessTreasureAStart2"), new CommonRow("EndlessTreasureAEnd2"), new CommonRow("EndlessTreasureBStart"),
        new CommonRow("EndlessTreasureBEnd"),
    };

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        new PopUpRow(PopUpOrder, PopUpAt.WonLevelOrStartUp, PopUpPriority, _ => Due(), chain =>
        {
            var e = T;
            e?.NotifyStateChanged();
            e?.SetPopUpTime(Ports.Clock.Now);
            if (e?.OpenForm("popup") != true) chain.Skip(nameof(EndlessTreasureA));
        }),
    };

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.Right, EntranceOrder, (host, column) =>
            SoloEntrance.Build<EndlessTreasureEntrance>(host, column, nameof(EndlessTreasureEntrance), "Coin", UiPalette.EntranceBlue)),
    };

    public ShowcaseForm? Showcase => new("treasure", 130, () => T?.OpenForm("self"));

    public void PrepareShowcase()
    {
        if (T is not { } treasure) return;
        treasure.Init();
        if (treasure.Data.endlessTreasureItemDataEnum != EndlessTreasureItemDataEnum.Open)
        {
            treasure.Data.dic[1] = treasure.GetSheetCards(1, 1);
            treasure.Data.endlessTreasureItemDataEnum = EndlessTreasureItemDataEnum.Open;
            treasure.Data.endDataTime = Ports.Clock.Now.AddDays(1);
        }
    }

    /// <summary>Starting a new chain of cards is part of the judge, whether or not the pop-up then shows.</summary>
    public static bool Due()
    {
        var e = Svc<EndlessTreasureServices>();
        if (e == null) return false;
        bool due = false;
        if (e.CanOpen())
        {
            e.Init();
            due = true;
        }
        if (e.IsUnlocked() && !e.IsAllClaimed()) due = due || e.IsNewPopUpDay();
        return due;
    }
}

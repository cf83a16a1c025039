namespace Match3.App.Events.Solo.SpecialGiftBag;

/// <summary>The special gift bag as the game plugs it in: its service, its entrance, its form and its sheet rows.</summary>
public sealed class SpecialGiftBagEvent : IGameEvent
{
    /// <summary>Third on the left column, under the free advert reward.</summary>
    public const int EntranceOrder = 30;

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterReviveGiftPack, () => new SpecialGiftBagServices(), s => s.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[] { FormTable.Of<SpecialGiftBagUIForm>(SpecialGiftBagUIForm.Build) };

    public IEnumerable<CommonRow> CommonRows => new[] { new CommonRow("SpecialGiftBagWinAndFailNum"), new CommonRow("SpecialGiftBagRandom1"), new CommonRow("SpecialGiftBagRandom2") };

    public IEnumerable<EntranceRow> Entrances => new[] { new EntranceRow(EntranceColumn.Left, EntranceOrder, SpecialGiftBagEntrance.BuildBag) };

    public ShowcaseForm? Showcase => new("giftbag", 190, () => Forms.Open<SpecialGiftBagUIForm>()?.Show());

    public void PrepareShowcase()
    {
        if (Svc<SpecialGiftBagServices>() is not { } bag) return;
        var gd = bag.GetData();
        gd.specialGiftBagActivityStatus = SpecialGiftBagActivityStatus.Open;
        gd.specialGiftBagGearEnum = SpecialGiftBagGearEnum.Gear3;
        gd.skin = SpecialGiftPackageSkin.SpecialGiftPackage;
        gd.EndDateTime = bag.UtcNow().AddHours(5);
        bag.ScheduleEnd();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_SPECIAL_GIFT_BAG_ENTRANCE, null);
    }
}

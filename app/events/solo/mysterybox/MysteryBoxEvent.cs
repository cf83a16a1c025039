namespace Match3.App.Events.Solo.MysteryBox;

/// <summary>The mystery box as the game plugs it in: its service, its form, its sheet rows and the box that flies over the map by itself.</summary>
public sealed class MysteryBoxEvent : IGameEvent
{
    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterLeaderboardCache, () => new MysteryBoxServices(), s => s.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[] { FormTable.Of<MysteryBoxUIForm>(MysteryBoxUIForm.Build) };

    public IEnumerable<FormWidget> Widgets => new[]
    {
        new FormWidget(WidgetSpot.Map, (host, root, at) =>
        {
            var box = MysteryBoxEntrance.Build(host, root, at);
            return new WidgetHandle(_ => box.Init(), () => box.GameObject.ActiveSelf);
        }),
    };

    public IEnumerable<CommonRow> CommonRows =>
        new[] { new CommonRow("MysteryBoxStart"), new CommonRow("MysteryBoxTime") }.Concat(CommonRow.Numbered("MysteryBoxReward", 3, isGift: true));
}

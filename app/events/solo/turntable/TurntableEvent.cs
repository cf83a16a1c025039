using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Solo.Turntable;

/// <summary>The lucky wheel as the game plugs it in: its service, its pop-up, its entrance, its form and a developer shortcut.</summary>
public sealed class TurntableEvent : IGameEvent
{
    /// <summary>After the free advert reward in the registered order, before the beginner pack.</summary>
    public const int PopUpOrder = 60;
    /// <summary>An ordinary offer, just above the free advert reward.</summary>
    public const int PopUpPriority = 3;
    /// <summary>First on the left column.</summary>
    public const int EntranceOrder = 10;
    /// <summary>After the sign-in's developer shortcut.</summary>
    public const int DeveloperOrder = 20;

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterAdStrategy, () => new TurntableActivityServices(), s => s.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[] { FormTable.Of<TurntableActivityUIForm>(TurntableActivityUIForm.Build) };

    public IEnumerable<CommonRow> CommonRows => new[] { new CommonRow("TurntableActivityStart") };

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        new PopUpRow(PopUpOrder, PopUpAt.WonLevelOrStartUp, PopUpPriority, _ => Due(), chain =>
        {
            Svc<TurntableActivityServices>()?.SetPoppedUp();
            chain.OpenOrSkip<TurntableActivityUIForm>()?.Show();
        }),
    };

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.Left, EntranceOrder, (host, column) =>
            SoloEntrance.Build<TurntableActivityEntrance>(host, column, nameof(TurntableActivityEntrance), "LuckyWheel", UiPalette.EntranceRed)),
    };

    public IEnumerable<DeveloperRow> DeveloperRows => new[] { new DeveloperRow(DeveloperOrder, "luckyWheel", "Lucky wheel", Open) };

    public ShowcaseForm? Showcase => new("turntable", 200, Open);

    public void PrepareShowcase() => MessageCenter.SendMessage(MessageKeys.TURNTABLE_ACTIVITY_UPDATE, null);

    static void Open() => Forms.Open<TurntableActivityUIForm>()?.Show();

    static int Newest() => Svc<AllLevelData>()?.CurrentMaxLevel ?? 1;

    public static bool Due()
    {
        int start = CommonSheet.Consume("TurntableActivityStart");
        bool canPopUp = Svc<TurntableActivityServices>()?.CanPopUp() == true;
        Log.Info("转盘礼包   level = " + start.ToString(CultureInfo.InvariantCulture));
        Log.Info("转盘礼包   CurrentMaxLevel = " + Newest().ToString(CultureInfo.InvariantCulture));
        Log.Info("转盘礼包   GetPopUp = " + (canPopUp ? "True" : "False"));
        return Newest() >= start && canPopUp;
    }
}

using Match3.Engine;

namespace Match3.App.Events;

/// <summary>
/// The game's events, one line each. Within a start-up slot, a column or an order of equal rank they follow this
/// list. A test plugs an event of its own in with <see cref="Plug"/> before start-up on its own host.
/// </summary>
public static class EventList
{
    /// <summary>The game's events.</summary>
    public static readonly IReadOnlyList<IGameEvent> Game = new IGameEvent[]
    {
        new ThirdOrderEvent(),
        new TurntableEvent(),
        new FreeAdvertisingEvent(),
        new LevelChestEvent(),
        new StarChestEvent(),
        new MysteryBoxEvent(),
        new RemoveAdsEvent(),
        new WinCoinAdsEvent(),
        new EndlessTreasureEvent(),
        new DailyBonusEvent(),
        new SpecialGiftBagEvent(),
        new ReviveGiftPackEvent(),
        new CollectEvent(),
        new PassCheckEvent(),
        new WinStreakEvent(),
        new TrophyEvent(),
        new IndividualCompetitionEvent(),
        new DoublingEvent(),
        new BalloonEvent(),
        new MagmaEvent(),
        new TeamRaceEvent(),
        new TeamBattleEvent(),
    };

    sealed class Plugged { public readonly List<IGameEvent> Events = new(); }

    /// <summary>The game's events, then those a test plugged in on the current host.</summary>
    public static IEnumerable<IGameEvent> All => Game.Concat(HostState.Get<Plugged>().Events);

    /// <summary>Adds an event to the current host's list (a test's own event); its forms are not in the form table.</summary>
    public static void Plug(IGameEvent e) => HostState.Get<Plugged>().Events.Add(e);

    public static IEnumerable<EventService> Services(StartSlot slot) => All.SelectMany(e => e.Services).Where(s => s.Slot == slot);

    public static IEnumerable<PopUpRow> PopUps => All.SelectMany(e => e.PopUps);

    public static IEnumerable<EntranceRow> Entrances(EntranceColumn column) => All.SelectMany(e => e.Entrances).Where(r => r.Column == column);

    public static IEnumerable<IconStep> IconSteps => All.SelectMany(e => e.IconSteps);

    public static IEnumerable<DeveloperNumber> DeveloperNumbers => All.SelectMany(e => e.DeveloperNumbers);

    public static IEnumerable<DeveloperRow> DeveloperRows => All.SelectMany(e => e.DeveloperRows).OrderBy(r => r.Order);

    /// <summary>Builds the events' widgets at <paramref name="spot"/> under <paramref name="parent"/>, in list order.</summary>
    public static List<IFormWidget> BuildWidgets(WidgetSpot spot, GameHost host, GameObject parent, System.Numerics.Vector2 at) =>
        All.SelectMany(e => e.Widgets).Where(w => w.Spot == spot).Select(w => w.Build(host, parent, at)).ToList();

    /// <summary>Builds the events' give-up pages under <paramref name="parent"/>, in list order.</summary>
    public static List<IGiveUpPage> BuildGiveUpPages(GameHost host, GameObject parent) =>
        All.Select(e => e.GiveUpPage).OfType<GiveUpPage>().Select(p => p.Build(host, parent)).ToList();

    /// <summary>Readies every event's drawn pictures.</summary>
    public static void ReadyArt()
    {
        foreach (var e in All) e.ReadyArt();
    }

    public static IEnumerable<ShowcaseForm> Showcase => All.Select(e => e.Showcase).OfType<ShowcaseForm>();
}

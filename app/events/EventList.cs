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

    /// <summary>
    /// The events' developer buttons by their order. Rows of one name are one button (the team race and the team battle
    /// share theirs): its label joins theirs with " + ", and a tap runs each in turn and joins the labels they answer with ", ".
    /// </summary>
    public static IEnumerable<DeveloperRow> DeveloperRows => All.SelectMany(e => e.DeveloperRows).OrderBy(r => r.Order)
        .GroupBy(r => r.Name).Select(g => g.Skip(1).Any() ? Joined(g.ToList()) : g.First());

    static DeveloperRow Joined(List<DeveloperRow> rows) => new(rows[0].Order, rows[0].Name, string.Join(" + ", rows.Select(r => r.Label)), () =>
    {
        var labels = rows.Select(r => r.Tap()).ToList();
        return labels.All(l => l == null) ? null : string.Join(", ", labels.OfType<string>());
    });

    /// <summary>Builds the events' widgets at <paramref name="spot"/> under <paramref name="parent"/>, in list order.</summary>
    public static List<IFormWidget> BuildWidgets(WidgetSpot spot, GameHost host, GameObject parent, System.Numerics.Vector2 at) =>
        All.SelectMany(e => e.Widgets).Where(w => w.Spot == spot).Select(w => w.Build(host, parent, at)).ToList();

    /// <summary>Builds the events' give-up pages under <paramref name="parent"/>, in list order.</summary>
    public static List<IGiveUpPage> BuildGiveUpPages(GameHost host, GameObject parent) =>
        All.Select(e => e.GiveUpPage).OfType<GiveUpPage>().Select(p => p.Build(host, parent)).ToList();

    /// <summary>The bonus the won form offers for an advert: the first listed event's; null when none has one.</summary>
    public static IWonBonus? WonBonus => All.Select(e => e.WonBonus).OfType<IWonBonus>().FirstOrDefault();

    /// <summary>Builds the events' revive pager pages under <paramref name="parent"/> by their order.</summary>
    public static List<IRevivePage> BuildRevivePages(GameHost host, GameObject parent, BaseUIForm form) =>
        All.Select(e => e.RevivePage).OfType<RevivePage>().OrderBy(p => p.Order).Select(p => p.Build(host, parent, form)).ToList();

    /// <summary>Builds the events' loss tips under <paramref name="page"/> by their order, each with its priority.</summary>
    public static List<(int Priority, ILossTip Tip)> BuildLossTips(GameHost host, GameObject page) =>
        All.Select(e => e.LossTip).OfType<LossTipRow>().OrderBy(r => r.Order).Select(r => (r.Priority, r.Build(host, page))).ToList();

    /// <summary>Readies every event's drawn pictures.</summary>
    public static void ReadyArt()
    {
        foreach (var e in All) e.ReadyArt();
    }

    public static IEnumerable<ShowcaseForm> Showcase => All.Select(e => e.Showcase).OfType<ShowcaseForm>();

    /// <summary>The warning a leave of the team shows now: the highest-ranked of the running events'; null for none.</summary>
    public static TeamLeaveWarning? TeamLeave => All.Select(e => e.TeamLeave).OfType<TeamLeaveWarning>().MaxBy(w => w.Rank);

    /// <summary>The highest lives cap an event holds now; null when none raises it.</summary>
    public static int? LivesCap => All.Select(e => e.LivesCap).Max();

    /// <summary>The VIP status the player has from the events: one held first, else the first known (its end kept); null when none sells one.</summary>
    public static VipStatus? Vip
    {
        get
        {
            VipStatus? known = null;
            foreach (var e in All)
            {
                if (e.Vip is not { } v) continue;
                if (v.Held) return v;
                known ??= v;
            }
            return known;
        }
    }

    /// <summary>The events' archive keys the cloud save sends up, in list order.</summary>
    public static IEnumerable<string> SyncedKeys => All.SelectMany(e => e.SyncedKeys);

    /// <summary>The events' archive-change mail key <paramref name="key"/>; null when none applies it.</summary>
    public static MailChange? MailChange(string key) => All.SelectMany(e => e.MailChanges).FirstOrDefault(c => c.Key == key);

    /// <summary>The race the map ends in, of the first event that runs one; null when none does.</summary>
    public static IMapRace? MapRace => All.Select(e => e.MapRace).OfType<IMapRace>().FirstOrDefault();

    /// <summary>The player's trophies as the first event that keeps them has them; null when none does.</summary>
    public static TrophyStanding? Trophies => All.Select(e => e.Trophies).OfType<TrophyStanding>().FirstOrDefault();

    /// <summary>Tells the events an interstitial advert showed after a level on the page <paramref name="place"/>.</summary>
    public static void Interstitial(string place) { foreach (var e in All) e.OnInterstitial(place); }

    /// <summary>Runs the events' steps at <paramref name="step"/> of a launch answer, in list order; one that throws is logged and the rest still run.</summary>
    public static void Launch(LaunchStep step)
    {
        foreach (var e in All)
        {
            try { e.OnLaunch(step); }
            catch (Exception ex) { Log.Error("the launch step of " + e.GetType().Name + " failed: " + ex.GetType().Name + ": " + ex.Message); }
        }
    }
}

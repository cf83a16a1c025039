using System.Text.Json.Nodes;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// An event plugged into the game. The game lists its events once (<c>EventList</c>); start-up, the map's
/// pop-ups, its entrances, the icon steps after a won level, the level's result, the revive and won forms'
/// offers and the developer panel read them from there, so none of those names an event. Every member has an
/// empty answer: an event gives only what it has.
/// </summary>
public interface IGameEvent
{
    /// <summary>Its forms, put into the form table with the game's own.</summary>
    IEnumerable<FormTable.Entry> FormRows => Array.Empty<FormTable.Entry>();

    /// <summary>The rows of the "Common" sheet it reads without testing for them (checked when the sheets load).</summary>
    IEnumerable<CommonRow> CommonRows => Array.Empty<CommonRow>();

    /// <summary>Its services, created and registered at their slot of start-up, in this order.</summary>
    IEnumerable<EventService> Services => Array.Empty<EventService>();

    /// <summary>Its pop-ups on the map; each carries its place in the registered order.</summary>
    IEnumerable<PopUpRow> PopUps => Array.Empty<PopUpRow>();

    /// <summary>Its entrances on the map's side columns.</summary>
    IEnumerable<EntranceRow> Entrances => Array.Empty<EntranceRow>();

    /// <summary>Its icon animations after a won level, each answered by its entrance.</summary>
    IEnumerable<IconStep> IconSteps => Array.Empty<IconStep>();

    /// <summary>Its shortcuts on the developer panel.</summary>
    IEnumerable<DeveloperRow> DeveloperRows => Array.Empty<DeveloperRow>();

    /// <summary>Its number fields on the developer panel, in list order.</summary>
    IEnumerable<DeveloperNumber> DeveloperNumbers => Array.Empty<DeveloperNumber>();

    /// <summary>The developer panel's "Races end soon": a race it runs ends within a minute or so.</summary>
    void EndRaceSoon() { }

    /// <summary>The developer panel's "Season pass ends soon": the season it runs ends within a minute or so.</summary>
    void EndSeasonSoon() { }

    /// <summary>What leaving the team would cost while it runs: the warning the leave confirm shows; null for nothing.</summary>
    TeamLeaveWarning? TeamLeave => null;

    /// <summary>Its own step at <paramref name="step"/> of each answer to the backend's launch query.</summary>
    void OnLaunch(LaunchStep step) { }

    /// <summary>The lives cap while it raises it; null keeps the game's own.</summary>
    int? LivesCap => null;

    /// <summary>The VIP status it sells, as the player holds it now; null when it sells none.</summary>
    VipStatus? Vip => null;

    /// <summary>Its archive keys the cloud save sends up to the backend as they change, beside the game's own.</summary>
    IEnumerable<string> SyncedKeys => Array.Empty<string>();

    /// <summary>The keys of an archive-change mail it applies, beside the game's own.</summary>
    IEnumerable<MailChange> MailChanges => Array.Empty<MailChange>();

    /// <summary>An interstitial advert showed after a level, on the page <paramref name="place"/> (one of <see cref="AdPlaces"/>).</summary>
    void OnInterstitial(string place) { }

    /// <summary>The player's trophies it keeps for the leaderboard and the team's member rows; null when it keeps none.</summary>
    TrophyStanding? Trophies => null;

    /// <summary>Its widgets on the game's own forms, each built with its form at its spot.</summary>
    IEnumerable<FormWidget> Widgets => Array.Empty<FormWidget>();

    /// <summary>Its page on the quit and revive forms, shown before a level is given up while the loss costs it something; null for none.</summary>
    GiveUpPage? GiveUpPage => null;

    /// <summary>Its tip on the quit and revive forms' loss tips page, naming what the loss would cost it; null for none.</summary>
    LossTipRow? LossTip => null;

    /// <summary>Its page in the revive form's pager of paid offers; null for none.</summary>
    RevivePage? RevivePage => null;

    /// <summary>Readies the pictures it draws by code, before any form (its own or another's) names them.</summary>
    void ReadyArt() { }

    /// <summary>Its form for the live-ops showcase, by short name, with how it opens; null when it has none.</summary>
    ShowcaseForm? Showcase => null;

    /// <summary>Puts the event running for the live-ops showcase (every event at once over a made-up player).</summary>
    void PrepareShowcase() { }

    /// <summary>What it does when a level reaches <paramref name="moment"/>.</summary>
    void OnLevel(LevelMoment moment, LevelResult result) { }

    /// <summary>A piece kind the newest level deals while the event runs; null for none.</summary>
    int? LevelPieceKind => null;

    /// <summary>The backdrop the level shows while the event runs, by its art name; null for the usual one.</summary>
    string? LevelBackdrop => null;

    /// <summary>The free boosters it gives the level about to start, with their show style; null for none.</summary>
    (List<Match3.Board.EliminatePreLevelPropType> props, Match3.Board.EliminateSendShowStyle style)? FreeBoosters() => null;

    /// <summary>It runs a stage across levels that stands in the place of the level's goals.</summary>
    bool StageRunning => false;

    /// <summary>
    /// Shows the event's own step after the newest level was won or lost (before the map or the restart form),
    /// then runs <paramref name="then"/>; false, with nothing shown, when it has none for this result.
    /// </summary>
    bool ShowLevelStep(bool won, Action then) => false;

    /// <summary>It runs now and counts won newest levels, so the level forms' bonus label shows the count multiplier.</summary>
    bool CountsWonLevels => false;

    /// <summary>Its picture in the bonus label's tip while it counts won levels; null for none.</summary>
    BonusTipIcon? BonusTip => null;

    /// <summary>The race levels the map offers while the event runs; null when it has none.</summary>
    RaceLevels? RaceLevels => null;

    /// <summary>The race the map ends in (its level button, the avatar's walk onto it, the bottom bar's colours); null when it runs none.</summary>
    IMapRace? MapRace => null;

    /// <summary>What the revive form's pass page and the shop's pass card may offer for this event; null for nothing.</summary>
    ILevelOffers? Offers => null;

    /// <summary>Its bonus the won form offers for an advert; null for none (of several, the first listed one's).</summary>
    IWonBonus? WonBonus => null;
}

/// <summary>A bonus gift the won form offers for an advert.</summary>
public interface IWonBonus
{
    /// <summary>Whether the form may offer it now.</summary>
    bool Offered();
    /// <summary>The gift it offers this time; 0 for none.</summary>
    int Pick();
    /// <summary>Pays the gift after its advert, then runs <paramref name="then"/>; false, with nothing paid, when it cannot.</summary>
    bool Grant(int giftId, Action then);
}

/// <summary>The moments of a level the events hear of, in the order a level reaches them.</summary>
public enum LevelMoment
{
    /// <summary>The pre-level or restart form starts the level, its free boosters taken.</summary>
    Starting,
    /// <summary>The board took the level and play starts.</summary>
    Entered,
    /// <summary>The board refused the level: it was never played.</summary>
    NotStarted,
    /// <summary>Won, before anything of the win is recorded or shown.</summary>
    Won,
    /// <summary>Won: the stars are counted (<see cref="LevelResult.OldStars"/> held before, <see cref="LevelResult.Stars"/> now).</summary>
    StarsCounted,
    /// <summary>Won and recorded, the next level unlocked when it was the newest (<see cref="LevelResult.NewLevel"/>).</summary>
    Recorded,
    /// <summary>Lost: the player is back from the level, before the restart form opens.</summary>
    Lost,
}

/// <summary>A level as the events hear of it.</summary>
/// <param name="Newest">Played at the newest level of the map.</param>
/// <param name="NewLevel">Its win unlocked a level not reached before.</param>
public sealed record LevelResult(int Level, bool Newest, bool NewLevel = false, int OldStars = 0, int Stars = 0);

/// <summary>An event's picture in the bonus label's tip: its place among the tip's pictures (rising from the left) and its sprite.</summary>
public sealed record BonusTipIcon(int Order, string Sprite);

/// <summary>An event's race levels: whether the race runs for the player, the race level reached and its row of the race level sheet.</summary>
public sealed record RaceLevels(bool Active, int Level, int Row);

/// <summary>
/// A race whose level is the map's last (a trophy level of the level sheet): the map shows that level's button while
/// the race's window is open, the avatar walks onto it when the race opens, and the bottom bar wears the race's
/// colours while it runs. The map hears of a change by <c>MessageKeys.MESSAGE_COMPETITION_UPDATE</c>.
/// </summary>
public interface IMapRace
{
    /// <summary>The race's window is open, so its level's button shows.</summary>
    bool LevelShown { get; }
    /// <summary>The race opens now: the avatar's walk after a win goes onto the map's last level.</summary>
    bool Opening { get; }
    /// <summary>The avatar arrived on the race's level: starts the race and shows its start.</summary>
    void Start();
    /// <summary>The race is on or waits for its result, so the bottom bar wears its colours.</summary>
    bool Worn { get; }
    /// <summary>The race has ended or been settled, so the avatar stays on the newest level.</summary>
    bool Over { get; }
}

/// <summary>A row of the "Common" sheet by its key; <paramref name="IsGift"/> when its Reward column is a gift id.</summary>
public sealed record CommonRow(string Key, bool IsGift = false)
{
    /// <summary>The rows <paramref name="prefix"/>1 to <paramref name="prefix"/><paramref name="count"/>.</summary>
    public static IEnumerable<CommonRow> Numbered(string prefix, int count, bool isGift) =>
        Enumerable.Range(1, count).Select(i => new CommonRow(prefix + N(i), isGift));
}

/// <summary>Where in start-up an event's service is registered and initialised: after the core service it names.</summary>
public enum StartSlot
{
    /// <summary>Registered after the advert strategy; initialised after the tutorials.</summary>
    AfterAdStrategy,
    /// <summary>Registered after the leaderboard cache; initialised after the tutorials, after those of <see cref="AfterAdStrategy"/>.</summary>
    AfterLeaderboardCache,
    /// <summary>Registered and initialised after the revive gift pack's service.</summary>
    AfterReviveGiftPack,
    /// <summary>Registered after the strategy info; initialised after the map's icon steps.</summary>
    AfterStrategyInfo,
    /// <summary>Registered and initialised after the level's move cuts.</summary>
    AfterReduceStep,
    /// <summary>Registered and initialised after the cloud save's sync, last of the services but one.</summary>
    AfterCloudSaveSync,
    /// <summary>Registered and initialised after the main screen's flow, before the revive.</summary>
    AfterHomeScreen,
    /// <summary>Registered after the revive, before the players' heads; initialised after the revive.</summary>
    AfterResurrection,
    /// <summary>Registered after the players' heads; initialised after the revive's slot.</summary>
    AfterHeadServices,
}

/// <summary>
/// One service of an event: how it is made, and its data initialisation (at first start and at every restart),
/// logged as the start-up step "<c>Name</c>::Init"; a service without one (a backend's calls) has no step.
/// </summary>
public sealed record EventService(StartSlot Slot, string Name, Action<ServiceRegistry> Register, Action? Init)
{
    /// <summary>The service <typeparamref name="T"/>, registered under its class name and initialised by <paramref name="init"/>.</summary>
    public static EventService Of<T>(StartSlot slot, Func<T> make, Action<T> init) where T : class =>
        new(slot, typeof(T).Name, r => r.Register(make()), () => { if (Svc<T>() is { } s) init(s); });

    /// <summary>The service <typeparamref name="T"/>, registered under its class name, with nothing to initialise.</summary>
    public static EventService Of<T>(StartSlot slot, Func<T> make) where T : class =>
        new(slot, typeof(T).Name, r => r.Register(make()), null);
}

/// <summary>A pop-up the map may open by itself; see <see cref="PopUpPriority"/> and <see cref="PopUpAt"/>.</summary>
/// <param name="Order">Its place in the registered order, which decides which ordinary pop-ups the budget takes
/// and how equal priorities line up: rows are registered by rising order.</param>
public sealed record PopUpRow(int Order, string[] Positions, int Priority, Func<string, bool> Judge, Action<IPopUpChain> TurnOn, bool MustPopUp = false);

/// <summary>What a pop-up's turn-on may ask of the chain of pop-ups it runs in.</summary>
public interface IPopUpChain
{
    /// <summary>Shows the next pending pop-up (a pop-up without a form calls it when its work is done).</summary>
    void ShowNext();

    /// <summary>Opens the pop-up's form; when this build has none, logs that and the next pop-up follows.</summary>
    T? OpenOrSkip<T>() where T : BaseUIForm;

    /// <summary>Logs that the pop-up's form <paramref name="name"/> could not show and lets the next pop-up follow.</summary>
    void Skip(string name);

    /// <summary>
    /// Opens a form that asks for no next pop-up when it closes: the after-level blocker is let go first, so the
    /// map never stays blocked behind it. When this build has no such form the next pop-up follows.
    /// </summary>
    T? OpenWithoutChain<T>() where T : BaseUIForm;
}

/// <summary>
/// Pop-up priorities: a higher one shows earlier in the chain. <see cref="First"/> and <see cref="Last"/> are
/// never held back by the budget; every other number is an ordinary one, which the budget may hold back
/// unless its row must pop up.
/// </summary>
public static class PopUpPriority
{
    /// <summary>Shows before every other pop-up and is never held back (event openings that must come first).</summary>
    public const int First = 999;
    /// <summary>Shows after every other pop-up and is never held back (the avatar's walk, the map's tutorial).</summary>
    public const int Last = 0;
}

/// <summary>The screen moments at which a pop-up may be asked whether it is due.</summary>
public static class PopUpAt
{
    /// <summary>After a won level, once the entrances' icon animations have ended.</summary>
    public const string LongMap = "LongMap";
    /// <summary>At start-up, once the loading form has closed and the mandatory levels are behind.</summary>
    public const string InitLongMap = "InitLongMap";
    /// <summary>On every frame the map is the top form and nothing is pending.</summary>
    public const string UpdateLongMap = "UpdateLongMap";

    /// <summary>Only after a won level.</summary>
    public static readonly string[] WonLevel = { LongMap };
    /// <summary>Only at start-up.</summary>
    public static readonly string[] StartUp = { InitLongMap };
    /// <summary>After a won level and at start-up.</summary>
    public static readonly string[] WonLevelOrStartUp = { LongMap, InitLongMap };
    /// <summary>After a won level, at start-up, and whenever the map is idle on top.</summary>
    public static readonly string[] Anytime = { LongMap, InitLongMap, UpdateLongMap };
}

/// <summary>
/// The map's side columns that hold the events' entrances. <see cref="Competitions"/> and <see cref="TeamEvents"/>
/// stack on the left column under the trophy race's widgets, above its <see cref="Left"/> rows.
/// </summary>
public enum EntranceColumn { Left, Right, Competitions, TeamEvents }

/// <summary>
/// An entrance on a map column. <paramref name="Order"/> places it in its column (rising from the top);
/// <paramref name="Build"/> makes it under the column with the host and answers its component.
/// </summary>
public sealed record EntranceRow(EntranceColumn Column, int Order, Func<GameHost, GameObject, Component> Build);

/// <summary>An icon animation after a won level: queued when <paramref name="Active"/> holds, started by sending <paramref name="Message"/>.</summary>
public sealed record IconStep(int Order, Func<bool> Active, string Message);

/// <summary>A developer panel button: its place among the events' buttons, its object name, its label and what it does.</summary>
public sealed record DeveloperRow(int Order, string Name, string Label, Action Act)
{
    /// <summary>A button whose tap answers its new label (null keeps the label).</summary>
    public DeveloperRow(int order, string name, string label, Func<string?> tap) : this(order, name, label, () => { tap(); }) => Tap = tap;

    /// <summary>What a tap does, answering the button's new label; a plain row keeps its label.</summary>
    public Func<string?> Tap { get; } = () => { Act(); return null; };
}

/// <summary>
/// The warning a leave of the team shows while an event runs (<paramref name="TextId"/>); of several, the one of
/// the highest <paramref name="Rank"/> shows (a warning that covers another's event outranks it).
/// </summary>
public sealed record TeamLeaveWarning(int TextId, int Rank);

/// <summary>The steps of an answer to the backend's launch query the events hear of, in the order they come.</summary>
public enum LaunchStep
{
    /// <summary>A good answer's sections are in: the team id, the mails, the server time and the strategies.</summary>
    Applied,
    /// <summary>After every answer, good, refused, unreadable or none.</summary>
    Answered,
}

/// <summary>
/// A VIP status: whether the player holds it, and its end on the UTC clock (kept after it lapsed); its
/// <paramref name="WelfareStrategy"/> is the server strategy the VIP is sold under, which the team's welfare
/// message names ("" until the backend has sent it).
/// </summary>
public sealed record VipStatus(bool Held, DateTime End, string WelfareStrategy = "")
{
    /// <summary>Seconds from the game's UTC now to its end.</summary>
    public double SecondsLeft => TimeMgr.GetTimeLeft(End, Ports.Clock.UtcNow).TotalSeconds;

    /// <summary>Its end as other players read it (<see cref="Shared"/>).</summary>
    public DateTime SharedEnd => Shared(End);

    /// <summary>
    /// An end as other players read it: wall time of the fixed UTC+8 zone that the team, ranking and event rows
    /// convert from; the empty date for no end.
    /// </summary>
    public static DateTime Shared(DateTime endUtc) => endUtc <= DateTime.MinValue.AddHours(8)
        ? DateTime.MinValue
        : DateTime.SpecifyKind(endUtc.AddHours(8), DateTimeKind.Unspecified);
}

/// <summary>
/// The player's trophies in the round last played (<paramref name="Count"/>, that round's end <paramref name="RoundEnd"/>)
/// and the end of the round that runs now (<paramref name="WindowEnd"/>): rows count only the trophies of that round.
/// </summary>
public sealed record TrophyStanding(int Count, DateTime RoundEnd, DateTime WindowEnd);

/// <summary>
/// A key of an archive-change mail an event applies: why its value cannot be applied (null when it can), the line
/// the player confirms, and applying it (inside the mail's write).
/// </summary>
public sealed record MailChange(string Key, Func<JsonNode?, string?> Check, Func<JsonNode?, string> Describe, Action<JsonNode?> Apply);

/// <summary>A developer panel number field: its object name, its hint and what a typed number sets.</summary>
public sealed record DeveloperNumber(string Name, string Hint, Action<int> Set);

/// <summary>The places on the game's own forms where an event may put a widget; the form decides where each one stands.</summary>
public enum WidgetSpot
{
    /// <summary>Over the map, above its columns (a thing that flies by itself).</summary>
    Map,
    /// <summary>
    /// A strip under the map's counters, in a holder that slides out and back with them; the place given is the
    /// strip's top edge's middle. The side columns stand below it while one shows: a strip that shows or hides sends
    /// <c>MessageKeys.MESSAGE_MAP_STRIP_CHANGED</c>.
    /// </summary>
    MapStrip,
    /// <summary>
    /// The head of the map's left column, above the competitions' entrances, which stack under it while it shows;
    /// the place given is its top edge's middle. A head that shows or hides lays its column out again.
    /// </summary>
    MapColumnHead,
    /// <summary>A line of text under the won form's coins.</summary>
    WonLine,
    /// <summary>A strip under the won form's panel.</summary>
    WonStrip,
    /// <summary>A strip near the foot of the revive form, in the give-up hint's place when it shows.</summary>
    ReviveStrip,
    /// <summary>A strip over the quit form's give-up button.</summary>
    QuitStrip,
    /// <summary>In the goals panel's place on the pre-level form, under the form's own heading (it titles nothing itself).</summary>
    FrontGoals,
    /// <summary>In the goals panel's place on the restart form, with its own title.</summary>
    RestartGoals,
    /// <summary>A label on the goals panel's top edge, right of its middle, on the pre-level and restart forms.</summary>
    GoalsLabel,
    /// <summary>Under the pre-level form's panel; the widget may raise the panel while it shows.</summary>
    FrontFoot,
    /// <summary>A strip at the foot of the more-lives form.</summary>
    LivesStrip,
}

/// <summary>An event's widget at a spot: <paramref name="Build"/> makes it under the form's panel at the place the form gives.</summary>
public sealed record FormWidget(WidgetSpot Spot, Func<GameHost, GameObject, System.Numerics.Vector2, IFormWidget> Build);

/// <summary>A widget an event put on a form: brought up to date each time its form opens.</summary>
public interface IFormWidget
{
    /// <summary>Shows or hides itself for the form opening now; <paramref name="raceLevel"/> when the level was a race's.</summary>
    void Refresh(bool raceLevel);
    /// <summary>Whether it shows now.</summary>
    bool Shown { get; }
}

/// <summary>A widget made of what it does when its form opens and how it tells whether it shows.</summary>
public sealed class WidgetHandle : IFormWidget
{
    readonly Action<bool> _refresh;
    readonly Func<bool> _shown;

    public WidgetHandle(Action<bool> refresh, Func<bool> shown) { _refresh = refresh; _shown = shown; }

    public void Refresh(bool raceLevel) => _refresh(raceLevel);
    public bool Shown => _shown();
}

/// <summary>An event's page before a level is given up: <paramref name="Build"/> makes it, hidden, over the form's content panel.</summary>
public sealed record GiveUpPage(Func<GameHost, GameObject, IGiveUpPage> Build);

/// <summary>
/// A page of the quit and revive forms that comes after the loss tips and before the level is left: a first
/// give-up press shows it, the next one gives up through it.
/// </summary>
public interface IGiveUpPage
{
    /// <summary>The loss would cost what the page shows, so it comes before the level is left.</summary>
    bool Due();
    /// <summary>Whether it shows now.</summary>
    bool Shown { get; }
    /// <summary>Shows it, brought up to date.</summary>
    void Show();
    void Hide();
    /// <summary>The player gives up on it: it plays what the loss does, then runs <paramref name="done"/> once.</summary>
    void GiveUp(Action done);
}

/// <summary>
/// An event's page in the revive form's pager: <paramref name="Order"/> places it among the pages (rising from the
/// left), <paramref name="Build"/> makes it over the pager's content with the form that handles its taps.
/// </summary>
public sealed record RevivePage(int Order, Func<GameHost, GameObject, BaseUIForm, IRevivePage> Build);

/// <summary>
/// What the revive form hands a pager page as it opens: the moves its coin offer gives (the revive's extra moves
/// counted), the revive with that offer's gift (a page selling a pass that gives it), and the close of the form
/// after a page's own purchase paid the level itself.
/// </summary>
public sealed record ReviveOffer(int Steps, Action ReviveWithOffer, Action BoughtOnPage);

/// <summary>A page of the revive form's pager; a page not on offer hides itself and the pager shrinks to the rest.</summary>
public interface IRevivePage
{
    GameObject GameObject { get; }
    /// <summary>Shows itself, brought up to date, or hides while it is not on offer.</summary>
    void Show(ReviveOffer offer);
}

/// <summary>A showcase form's short name, its place in the showcase's list, and how it opens over the map.</summary>
public sealed record ShowcaseForm(string Name, int Order, Action Open);

/*
 * Lets a test replace single calls the game makes through its port interfaces, such as opening a
 * form, playing an advert or logging in. The sealed classes derive from the game's
 * implementations, and their overrides mostly call a delegate field when it is set and the base
 * method otherwise. A test gets its instance from the class's On(), which goes through
 * TestPorts.On, and then assigns fields. Those fields are read at call time, so they can be set or
 * swapped after the port is in place.
 */
using Match3.App;

namespace Match3.App.Tests;

/// <summary>
/// The game's own ports with the members a test fills in; what is left empty does what the game does. Each is
/// put in on the current host's registry (<see cref="ServiceRegistry.Provide{T}"/>), so nothing outlives the test.
/// </summary>
static class TestPorts
{
    /// <summary>The port put in on this host, or a new one put in now.</summary>
    public static T On<T, TPort>() where T : class, TPort, new() where TPort : class
    {
        // Repeated calls on one host return the same object, so fields set earlier in the test
        // stay set. A port of some other type under this interface does not match T, and a new one
        // is then provided.
        if (ServiceRegistry.Instance.Provided<TPort>() is T put) return put;
        var made = new T();
        // Provided under the interface type, the same key the lookup above uses; under T the next
        // call would not find it.
        ServiceRegistry.Instance.Provide<TPort>(made);
        return made;
    }
}

/// <summary>
/// A set delegate takes the place of the game's form entirely: the base method does not run as
/// well. A callback passed along, such as onClose or collected, then runs only if the test's
/// delegate invokes it.
/// </summary>
sealed class TestDoors : FormDoors
{
    public Action<int, Action?>? LevelFront;
    public Action? LivesForm;
    public Action<string, Action?>? Shop;
    public Action<WalletItemType, int, Action>? UnlockCard;
    public Action? Restart;
    public Action<int>? LevelQuit;
    public Action<string>? Toasts;

    public static TestDoors On() => TestPorts.On<TestDoors, IFormDoors>();

    public override void OpenLevelFront(int level, Action? onClose) { if (LevelFront != null) LevelFront(level, onClose); else base.OpenLevelFront(level, onClose); }
    public override void OpenLivesForm() { if (LivesForm != null) LivesForm(); else base.OpenLivesForm(); }
    public override void OpenShop(string source, Action? onClose) { if (Shop != null) Shop(source, onClose); else base.OpenShop(source, onClose); }
    public override void OpenUnlockCard(WalletItemType item, int gift, Action collected) { if (UnlockCard != null) UnlockCard(item, gift, collected); else base.OpenUnlockCard(item, gift, collected); }
    public override void ShowRestart() { if (Restart != null) Restart(); else base.ShowRestart(); }
    public override void OpenLevelQuit(int level) { if (LevelQuit != null) LevelQuit(level); else base.OpenLevelQuit(level); }
    public override void Toast(string text) { if (Toasts != null) Toasts(text); else base.Toast(text); }
}

/// <summary>
/// The after and then callbacks are handed to the delegate uninvoked, so a test can hold one back
/// to check what waits for the reward show, or call it to let the flow go on.
/// </summary>
sealed class TestRewardShows : RewardShows
{
    public Action<string, int, string, Action?>? Named;
    public Action<GiftData, Action?>? Granted;
    public Action<int, string, Action?>? CompetitionBox;
    public Action<RewardCell>? Preview;

    public static TestRewardShows On() => TestPorts.On<TestRewardShows, IRewardShows>();

    public override void ShowNamed(string form, int giftId, string placement, Action? after) { if (Named != null) Named(form, giftId, placement, after); else base.ShowNamed(form, giftId, placement, after); }
    public override void ShowGranted(GiftData gift, Action? then) { if (Granted != null) Granted(gift, then); else base.ShowGranted(gift, then); }
    public override void ShowCompetitionBox(int giftId, string colour, Action? then) { if (CompetitionBox != null) CompetitionBox(giftId, colour, then); else base.ShowCompetitionBox(giftId, colour, then); }
    public override void PreviewCell(RewardCell cell) { if (Preview != null) Preview(cell); else base.PreviewCell(cell); }
}

sealed class TestDevice : DesktopDevice
{
    /// <summary>
    /// Nullable, so that unset falls back to the machine's own locale through the base class.
    /// </summary>
    public (string language, string country)? FixedLocale;
    public Func<NetworkReachability>? Network;
    public Func<string>? AdId;
    public Action? OnQuit;
    public Action? Review;
    /// <summary>Takes the back button's action (and answers how to leave); Escape while none is set.</summary>
    public Func<Action, Action?>? BackButton;
    /// <summary>
    /// The delegate plays the advert's part and has to call finished itself; until it does, the
    /// caller gets no result. Store below works the same way with its answer.
    /// </summary>
    public Action<string, bool, Action<bool>>? Advert;
    public Action<string, Action<StoreChoice>>? Store;
    /// <summary>
    /// Receives the game's purchase object, so a fake store can keep it and report back to it.
    /// </summary>
    public Func<InAppPurchaseSdk, IInAppPurchaseSdk>? StoreAgent;

    public static TestDevice On() => TestPorts.On<TestDevice, IDevice>();

    /// <summary>The device speaking a language (the tests' usual "en", "US").</summary>
    public static TestDevice Speaking(string language = "en", string country = "US")
    {
        // Changes the device already on this host if there is one, so a second call replaces the
        // language and keeps the other fields.
        var d = On();
        d.FixedLocale = (language, country);
        return d;
    }

    public override (string language, string country) Locale() => FixedLocale ?? base.Locale();
    public override NetworkReachability Reachability() => Network != null ? Network() : base.Reachability();
    public override string AdjustAdId() => AdId != null ? AdId() : base.AdjustAdId();
    public override void Quit() { if (OnQuit != null) OnQuit(); else base.Quit(); }
    public override void OpenInAppReview() { if (Review != null) Review(); else base.OpenInAppReview(); }
    /// <summary>
    /// A null from the delegate is returned as it is and does not fall back to the base method.
    /// </summary>
    public override Action? WatchBackButton(Action onBack) => BackButton != null ? BackButton(onBack) : base.WatchBackButton(onBack);
    public override void PlayAdvert(string page, bool video, Action<bool> finished) { if (Advert != null) Advert(page, video, finished); else base.PlayAdvert(page, video, finished); }
    public override void AskStore(string productId, Action<StoreChoice> answer) { if (Store != null) Store(productId, answer); else base.AskStore(productId, answer); }
    public override IInAppPurchaseSdk StoreSdk(InAppPurchaseSdk receiver) => StoreAgent != null ? StoreAgent(receiver) : base.StoreSdk(receiver);
}

sealed class TestLevelNeeds : LevelNeeds
{
    public Func<float>? Paid;
    public Func<string>? Country;
    /// <summary>
    /// A plain value with no fallback: once this port is in place OtherPlatform answers false
    /// unless a test sets it, whatever the base class would say.
    /// </summary>
    public bool Other;
    public Func<string, bool>? CanVideo;
    /// <summary>
    /// Takes the page, the action for a video watched and the optional one for no video; the test
    /// picks the outcome by which it calls.
    /// </summary>
    public Action<string, Action, Action?>? Video;
    public Action<string, string[]>? Tracked;

    public static TestLevelNeeds On() => TestPorts.On<TestLevelNeeds, ILevelNeeds>();

    public override float PayAmount() => Paid != null ? Paid() : base.PayAmount();
    public override string Geo() => Country != null ? Country() : base.Geo();
    public override bool OtherPlatform => Other;
    public override bool CanShowRewardedVideo(string page) => CanVideo != null ? CanVideo(page) : base.CanShowRewardedVideo(page);
    public override void ShowRewardedVideo(string page, Action rewarded, Action? unavailable) { if (Video != null) Video(page, rewarded, unavailable); else base.ShowRewardedVideo(page, rewarded, unavailable); }
    public override void Track(string name, string[] details) { if (Tracked != null) Tracked(name, details); else base.Track(name, details); }
}

sealed class TestLoginSteps : BackendLoginSteps
{
    /// <summary>
    /// The done callback takes a code and a nullable text; leaving it uncalled keeps the login
    /// pending.
    /// </summary>
    public Action<Action<int, string?>>? LoginWith;
    public Action<Action?>? Category;
    public Action<Action>? Launch;
    /// <summary>Logins the start-up has sent, answered or not.</summary>
    public int Sent;

    public static TestLoginSteps On() => TestPorts.On<TestLoginSteps, IBackendLoginSteps>();

    /// <summary>A login that never answers: the start-up runs offline.</summary>
    public static void Offline() => On().LoginWith = _ => { };

    /// <summary>
    /// Counted before the choice, so logins passed on to the base class count as well as replaced
    /// ones.
    /// </summary>
    public override void Login(Action<int, string?> done) { Sent++; if (LoginWith != null) LoginWith(done); else base.Login(done); }
    public override void SaveCategory(Action? done) { if (Category != null) Category(done); else base.SaveCategory(done); }
    public override void FirstStartLaunch(Action done) { if (Launch != null) Launch(done); else base.FirstStartLaunch(done); }
}

sealed class TestLanguageSheets : LanguageSheets
{
    /// <summary>
    /// A null result is passed on as the sheet's answer; only an unset delegate reaches the base
    /// loader.
    /// </summary>
    public Func<string, IReadOnlyDictionary<int, LanguageText>?>? LoadWith;
    public Action<LanguageType>? Restarted;

    public static TestLanguageSheets On() => TestPorts.On<TestLanguageSheets, ILanguageSheets>();

    public override IReadOnlyDictionary<int, LanguageText>? Load(string name) => LoadWith != null ? LoadWith(name) : base.Load(name);
    /// <summary>
    /// With Restarted set, the language asked for is only reported and the base restart is skipped.
    /// </summary>
    public override void RestartIn(LanguageType lang) { if (Restarted != null) Restarted(lang); else base.RestartIn(lang); }
}

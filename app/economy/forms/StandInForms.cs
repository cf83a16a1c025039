/*
 * Takes the place of the store and of adverts on the desktop: one form asks how a test purchase
 * should end, the other runs a countdown. Each is entered through a static method, Ask or Play,
 * which opens the form and then stores the caller's callback in it. A button, a close request or
 * the end of the countdown closes the form first and then passes on the result. The callback is
 * cleared before it runs, so one opening answers once. If the form cannot open, the caller is
 * answered at once with a cancel or with false.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>The desktop store's confirm dialog: buy (a test purchase), cancel, or let the payment fail.</summary>
public sealed class StoreConfirmUIForm : BaseUIForm
{
    UiText? _text;
    /// <summary>
    /// The purchase waiting for an answer; null before Ask has set it and after Answer has used it.
    /// </summary>
    Action<StoreChoice>? _answer;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, _) = UiKit.PopUp<StoreConfirmUIForm>(host, new Vector2(820, 760), TextIds.TestStore, close: false, mask: UIFormLucencyType.ImPenetrable);
        var panel = f.Frame!.Panel;
        f._text = UiKit.Text(host, panel.GameObject, "text", "", 40, new Vector2(0, 140), new Vector2(740, 200));
        UiKit.Localized(UiKit.Text(host, panel.GameObject, "note", "", 32, new Vector2(0, 20), new Vector2(740, 60), UiPalette.TextSoft), TextIds.TestPurchase);
        var (buy, _) = UiKit.LocalizedButton(host, panel.GameObject, "buy", TextIds.Buy, new Vector2(0, -100), new Vector2(560, 110), ButtonStyle.Primary);
        var (fail, _) = UiKit.LocalizedButton(host, panel.GameObject, "fail", TextIds.DeclinePayment, new Vector2(-150, -240), new Vector2(270, 96), ButtonStyle.Secondary);
        var (cancel, _) = UiKit.LocalizedButton(host, panel.GameObject, "cancel", TextIds.Cancel, new Vector2(150, -240), new Vector2(270, 96), ButtonStyle.Danger);
        f.SetClickHandler(buy, _ => f.Answer(StoreChoice.Complete));
        f.SetClickHandler(fail, _ => f.Answer(StoreChoice.Fail));
        f.SetClickHandler(cancel, _ => f.Answer(StoreChoice.Cancel));
        return go;
    }

    void Answer(StoreChoice c)
    {
        CloseSelf();
        // Taken out of the field before the call, so a second tap finds null, and the callback may
        // itself ask about another product.
        var a = _answer;
        _answer = null;
        a?.Invoke(c);
    }

    /// <summary>
    /// Closing without a choice counts as a cancel, so the asker is still answered.
    /// </summary>
    public override void OnCloseRequest() => Answer(StoreChoice.Cancel);

    /// <summary>Asks about one product; a dialog that cannot be shown cancels the purchase.</summary>
    public static void Ask(string productId, Action<StoreChoice> answer)
    {
        var f = Forms.Open<StoreConfirmUIForm>();
        if (f == null)
        {
            Log.Warn("store dialog for " + productId + " could not be shown: purchase cancelled");
            answer(StoreChoice.Cancel);
            return;
        }
        var info = SvcOrLog<InAppPurchaseServices>()?.GetProductInfo(productId);
        int nameId = NameId(productId);
        // A product the store service does not know gets an empty price line.
        string price = info?.priceText ?? "";
        if (f._text != null)
        {
            // a product the game has no name for: the store listing's title, as the store would show it
            var title = nameId != 0 ? null : info?.describe ?? productId;
            UiKit.Localized(f._text, () => (title ?? UiKit.Tr(nameId)) + "\n" + price);
            UiKit.FromData(f._text, title ?? "", price);
        }
        f._answer = answer;
    }

    /// <summary>
    /// Must stay in ascending order: NameId searches for the last entry not above the amount and
    /// adds its index to 2001.
    /// </summary>
    static readonly int[] CoinPiles = { 1000, 2800, 6000, 13000, 35000, 75000 };

    /// <summary>The text id of a product's name in the player's language, by its store id; 0 when the game has none.</summary>
    public static int NameId(string productId)
    {
        // Ids are accepted with or without the store prefix.
        var id = productId.StartsWith("com.match3.", StringComparison.Ordinal) ? productId["com.match3.".Length..] : productId;
        // NumberStyles.None accepts digits only, so an id such as "coins_-5" is not read as a pile
        // and ends as 0 in the switch.
        if (id.StartsWith("coins_", StringComparison.Ordinal) && int.TryParse(id[6..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var coins))
        {
            // the shop's coin piles, smallest to largest
            int pile = Array.FindLastIndex(CoinPiles, c => c <= coins);
            return 2001 + Math.Max(0, pile);
        }
        if (id.StartsWith("gift_bag_", StringComparison.Ordinal)) return 2011;
        if (id.StartsWith("revive_bag_", StringComparison.Ordinal)) return TextIds.RevivePack;
        if (id.StartsWith("treasure_card_", StringComparison.Ordinal)) return TextIds.EndlessTreasure;
        return id switch
        {
            "vip_pass" => TextIds.VipSeasonPass,
            "season_pass" => 2008,
            "beginner_pack" => TextIds.BeginnerPack,
            "remove_ads" => TextIds.RemoveAds,
            _ => 0,
        };
    }
}

/// <summary>A short full-screen advert of the desktop stand-in with its countdown.</summary>
public sealed class AdvertStandInUIForm : BaseUIForm
{
    public const float VideoSeconds = 5f, InterstitialSeconds = 3f;
    UiText? _count, _kind;
    GameObject? _skip;
    /// <summary>
    /// Seconds still to run, set by Play and lowered in Update.
    /// </summary>
    double _left;
    /// <summary>
    /// True from Play until the first Finish; it keeps Update idle outside that time and lets only
    /// one ending count.
    /// </summary>
    bool _running;
    Action<bool>? _done;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<AdvertStandInUIForm>(host, true, UIFormLucencyType.ImPenetrable);
        var back = UiKit.Image(host, go, "back", "White", Vector2.Zero, new Vector2(100, 100), sliced: true);
        back.RectTransform.Stretch();
        back.Color = UiPalette.Screen;
        f._kind = UiKit.Text(host, go, "kind", "", 72, new Vector2(0, 300), new Vector2(900, 120), Color4.White);
        UiKit.Icon(host, go, "star", "Star", new Vector2(0, 60), 260);
        f._count = UiKit.Text(host, go, "count", "5", 120, new Vector2(0, -180), new Vector2(400, 160), Color4.White);
        var (skip, _) = UiKit.LocalizedButton(host, go, "skip", TextIds.Close, new Vector2(0, -420), new Vector2(360, 100), ButtonStyle.Danger);
        f._skip = skip;
        f.SetClickHandler(skip, _ => f.Finish(false));
        return go;
    }

    protected override void Update()
    {
        if (!_running) return;
        // Unscaled time lets the countdown go on when the game's time scale is changed or zero.
        _left -= Host.Clock.UnscaledDeltaTime;
        // Rounds up, so 4.2 seconds left reads 5 and 0 appears only when the time is over; the
        // maximum hides a last step below zero.
        if (_count != null) _count.Text = Math.Max(0, (int)Math.Ceiling(_left)).ToString();
        if (_left <= 0) Finish(true);
    }

    void Finish(bool completed)
    {
        // Skip, a close request and the countdown all end here, and whichever comes first decides
        // the result.
        if (!_running) return;
        _running = false;
        CloseSelf();
        var d = _done;
        _done = null;
        d?.Invoke(completed);
    }

    public override void OnCloseRequest() => Finish(false);

    /// <summary>The text id of what the player is told the advert is for; the page name is the analytics' word, not theirs.</summary>
    public static int Title(string page, bool video)
    {
        // The page matters only for video adverts; the short kind has one title for all pages.
        if (!video) return TextIds.ShortAdvert;
        return page switch
        {
            AdPlaces.AD_PAGE_ADD_LIFE => TextIds.AdvertForLife,
            AdPlaces.AD_PAGE_REVIVE => TextIds.AdvertForMoves,
            AdPlaces.AD_PAGE_LEVEL_RESTART => TextIds.AdvertForBoosterReplay,
            AdPlaces.AD_PAGE_PLAY => TextIds.AdvertForBoosterPlay,
            AdPlaces.AD_PAGE_SUCCESS or AdPlaces.AD_PAGE_WINREWARD => TextIds.AdvertForCoins,
            AdPlaces.AD_PAGE_SPIN or AdPlaces.AD_PAGE_SPINDOUBLE => TextIds.AdvertForSpin,
            AdPlaces.AD_PAGE_LOGINDOUBLE => TextIds.AdvertForDouble,
            _ => TextIds.AdvertForReward,
        };
    }

    /// <summary>Plays one advert; one that cannot be shown was not watched, so it earns nothing.</summary>
    public static void Play(string page, bool video, Action<bool> done)
    {
        var f = Forms.Open<AdvertStandInUIForm>();
        if (f == null)
        {
            Log.Warn("advert for " + page + " could not be shown: no reward");
            done(false);
            return;
        }
        // Set after the form is open, since each opening needs its own length and callback; a form
        // that was used before starts afresh.
        f._left = video ? VideoSeconds : InterstitialSeconds;
        f._running = true;
        f._done = done;
        if (f._kind != null) UiKit.Localized(f._kind, Title(page, video));
        // Shows the full length at once, so a 3 second advert does not begin with the "5" the form
        // was built with.
        if (f._count != null) f._count.Text = ((int)f._left).ToString();
    }
}

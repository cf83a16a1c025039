/*
 * Steps a game host frame by frame to check how granted rewards reach the player's eyes. A grant
 * stores the items at once but leaves the shown counts behind; a flight or a reward form then
 * releases the shown counts as pieces land. RewardRun supplies the economy, the installed forms,
 * the widgets the pieces fly to and a log of landing messages. The tests therefore grant first,
 * open a flight or form second, step the host, and compare the shown count with the stored one at
 * chosen moments.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>A run with the gift table, the reward forms and a head-up display of three tagged widgets.</summary>
public sealed class RewardRun : IDisposable
{
    /// <summary>
    /// Owned by this run: Dispose passes straight through to it, and Host is only a view of its
    /// host.
    /// </summary>
    public readonly EconomyRun E;
    /// <summary>
    /// Message names in order of arrival, filled by the listeners set in the constructor. Tests
    /// that count landings clear it just before the flight, so that whatever the setup sent is left
    /// out.
    /// </summary>
    public readonly List<string> Messages = new();
    public GameHost Host => E.Host;

    public RewardRun(int levels = 12, IPreferences? prefs = null, bool hud = true)
    {
        // Must be assigned before the widgets are built, because Widget reads Host, which reads E.
        E = new EconomyRun(levels, prefs);
        FormTable.Install();
        var root = UIManager.Instance.GetCanvasRoot()!;
        if (hud)
        {
            Widget(root, "coin", new Vector2(-300, 800));
            Widget(root, "life", new Vector2(300, 800));
            Widget(root, "prop", new Vector2(0, -800));
        }
        foreach (var m in new[] { "Message_Updata_Data_Gold", "Message_Updata_Data_Life", "Message_Update_Data_Hammer", "Message_Update_Data_Dice",
                     RewardAnimationUIForm2.MsgReviseSortOrder })
        {
            var name = m;
            MessageCenter.AddMsgListener(name, _ => Messages.Add(name));
        }
    }

    void Widget(GameObject root, string tag, Vector2 pos)
    {
        var rt = UiKit.Element(Host, root, "hud-" + tag, pos, new Vector2(100, 100));
        rt.GameObject.Tag = tag;
    }

    public T Get<T>() where T : class => E.Get<T>();
    public GameData Wallet => GameData.Instance;
    /// <summary>
    /// Lags behind StoredCoins between a grant and its landing: after a grant of 500 this still
    /// reads 0 while the stored value is already 500.
    /// </summary>
    public int ShownCoins => Wallet.GetItemCount(WalletItemType.CION);
    public int StoredCoins => PlayerDataStore.Get(GameData.KeyGold, 0);
    public int ShownLives => Wallet.GetLifeData(WalletItemType.LIFE)!.num;
    public static bool Shown(string form) => UIManager.Instance.GetShownForm(form) != null;

    /// <summary>The advert the player asked for plays to its end (its few seconds), then two frames for its answers.</summary>
    public void WatchAdvert()
    {
        Assert.True(Shown(nameof(AdvertStandInUIForm)), "the advert is shown");
        // The limit is 600 frames, ten seconds at 60 frames a second, so an advert that never ends
        // fails here instead of hanging the run.
        Assert.True(Host.StepUntil(() => !Shown(nameof(AdvertStandInUIForm)), 60 * 10));
        Host.StepFrames(2);
    }

    /// <summary>
    /// Waits for both kinds of flight form to be gone. The condition also holds when no flight was
    /// ever opened, so a test that must prove a flight took place checks Shown beforehand.
    /// </summary>
    public bool FlightOver(int frames = 60 * 10) =>
        Host.StepUntil(() => !Shown(nameof(RewardAnimationUIForm2)) && !Shown(nameof(TutorialRewardAnimationUIForm)), frames);

    public void Dispose() => E.Dispose();
}

public class RewardFlightTests
{
    static GiftItemType Item(WalletItemType t, int n) => new() { typeID = (int)t, num = n };

    /// <summary>
    /// Keys the items by their position from 0, so a test can pick them again as items[0], items[1]
    /// and so on.
    /// </summary>
    static Dictionary<int, GiftItemType> Gift(params GiftItemType[] items)
    {
        var d = new Dictionary<int, GiftItemType>();
        for (int i = 0; i < items.Length; i++) d[i] = items[i];
        return d;
    }

    [Fact]
    public void Items_land_in_their_order_and_the_shown_values_end_equal_to_the_wallet()
    {
        using var r = new RewardRun();
        r.Get<LifeServices>().Init();
        // Two lives are spent to make room for the granted one: 3 are shown after the grant, and 4
        // once the life has landed.
        r.Get<LifeServices>().SpendLifeForLevel("level");
        r.Get<LifeServices>().SpendLifeForLevel("level");
        var items = Gift(Item(WalletItemType.CION, 500), Item(WalletItemType.LIFE, 1), Item(WalletItemType.HAMMER, 2));
        r.Get<GiftManager>().GrantGiftItems(items, "test", false);
        Assert.Equal(0, r.ShownCoins);
        Assert.Equal(500, r.StoredCoins);
        Assert.Equal(3, r.ShownLives);

        bool done = false;
        int coinsAtDone = -1, livesAtDone = -1;
        // The orders deliberately differ from the list's own order (coins 2, life 0, hammer 1), so
        // a flight that ignored them would fail the landing check below.
        var records = new List<RewardFlyItem>
        {
            new() { item = items[0], order = 2 },
            new() { item = items[1], order = 0 },
            new() { item = items[2], order = 1 },
        };
        r.Messages.Clear();
        // The action copies the shown values at the moment it runs. Checking those copies proves
        // that the counts were released before the action, which values read after the flight
        // could not show.
        RewardAnimationUIForm2.Fly<RewardAnimationUIForm2>(records, () => { done = true; coinsAtDone = r.ShownCoins; livesAtDone = r.ShownLives; }, true, 10, "", true);
        Assert.True(Shown());
        // Five frames in, the pieces are still on their way, so the coin count must not have moved
        // yet.
        r.Host.StepFrames(5);
        Assert.Equal(0, r.ShownCoins);
        Assert.True(r.FlightOver());

        Assert.True(done);
        Assert.Equal(500, coinsAtDone);
        Assert.Equal(4, livesAtDone);
        // The life leaves first, then the hammer, then the coins; each coin is a landing of its own, but only the first releases.
        var landings = r.Messages.Where(m => m != RewardAnimationUIForm2.MsgReviseSortOrder).ToList();
        Assert.Equal(new[] { "Message_Updata_Data_Life", "Message_Update_Data_Hammer", "Message_Updata_Data_Gold" }, landings);
        // The 10 is the number of coin pieces asked of Fly above; change one and the other must
        // follow.
        Assert.Equal(1 + 10, r.Messages.Count(m => m == RewardAnimationUIForm2.MsgReviseSortOrder));
        Assert.Equal(2, PlayerDataStore.Get("DataLevelHammer", 0));
        // The ten coin pieces must be back in the pool after the flight. The pool may hold more
        // than this flight used, hence at least ten.
        Assert.True(RewardPool.FreeCount(RewardPool.Coin) >= 10);

        static bool Shown() => RewardRun.Shown(nameof(RewardAnimationUIForm2));
    }

    /// <summary>
    /// Three ways for a flight to have little or nothing to animate: an empty list, zero coin
    /// pieces, and no widgets to fly to. In each the form must still close by itself, or whatever
    /// waits on its action would hang.
    /// </summary>
    [Theory]
    [InlineData("no records", true)]
    [InlineData("no coins asked", true)]
    [InlineData("no display widgets", false)]
    public void A_flight_always_ends_with_the_amounts_shown_and_its_action_run_once(string what, bool hud)
    {
        using var r = new RewardRun(hud: hud);
        var items = Gift(Item(WalletItemType.CION, 300), Item(WalletItemType.DICE, 1));
        r.Get<GiftManager>().GrantGiftItems(items, "test", false);
        var records = what == "no records" ? new List<RewardFlyItem>() : items.Values.Select(i => new RewardFlyItem { item = i, order = 1 }).ToList();
        // A counter, not a flag, so that a second run of the action is caught too.
        int runs = 0;
        RewardAnimationUIForm2.Fly<RewardAnimationUIForm2>(records, () => runs++, true, what == "no coins asked" ? 0 : 10, "", true);
        Assert.True(r.FlightOver());
        Assert.Equal(1, runs);
        // An empty list carries no coin item, so nothing in that flight could release the 300 and
        // the shown amount is not checked.
        if (what != "no records") Assert.Equal(300, r.ShownCoins);
    }

    [Fact]
    public void Two_flights_at_once_each_count_their_own_landings()
    {
        using var r = new RewardRun();
        var a = Gift(Item(WalletItemType.CION, 100));
        var b = Gift(Item(WalletItemType.HAMMER, 1), Item(WalletItemType.DICE, 1));
        r.Get<GiftManager>().GrantGiftItems(a, "test", false);
        r.Get<GiftManager>().GrantGiftItems(b, "test", false);
        var ends = new List<string>();
        // This flight's only item has order 3, while the items of the flight opened two frames
        // later leave their order unset. The later flight is therefore expected to end first,
        // giving b before a; if landings were counted in common, one flight could end on the
        // other's pieces.
        RewardAnimationUIForm2.Fly<RewardAnimationUIForm2>(a.Values.Select(i => new RewardFlyItem { item = i, order = 3 }).ToList(), () => ends.Add("a"), true, 10, "", true);
        r.Host.StepFrames(2);
        RewardAnimationUIForm2.Fly<RewardAnimationUIForm2>(b.Values.Select(i => new RewardFlyItem { item = i }).ToList(), () => ends.Add("b"), true, 10, "", true);
        Assert.True(r.FlightOver());
        Assert.Equal(new[] { "b", "a" }, ends);
        Assert.Equal(100, r.ShownCoins);
    }
}

public class RewardFormTests
{
    const int SignInGift = 107; // 100 coins, a colour cube and planes

    /// <summary>
    /// The grant stores the gift, and ShowGift only presents it: the wallet already holds the 100
    /// coins when the form opens, and closing the form must not add them again.
    /// </summary>
    static RewardUIForm2 Open(RewardRun r, int giftId, string placement, Action? onClose)
    {
        r.Get<GiftManager>().GrantGift(giftId, "test", false);
        var f = UIManager.Instance.OpenUIForm<RewardUIForm2>()!;
        f.ShowGift(giftId, onClose, placement);
        return f;
    }

    /// <summary>
    /// Steps until the items have popped in and the form waits for the player; false if that takes
    /// more than 600 frames.
    /// </summary>
    static bool Waiting(RewardRun r, RewardUIForm2 f) => r.Host.StepUntil(() => f.Current == RewardUIForm2.Stage.Waiting, 600);

    [Fact]
    public void Items_pop_in_by_their_slot_order_and_fly_in_the_slots_fly_out_order()
    {
        using var r = new RewardRun();
        var f = Open(r, SignInGift, "", null);
        Assert.True(Waiting(r, f));
        // Three items take the three-slot row: the middle pops first, all fly in reading order.
        Assert.Equal(new[] { 0, 1, 2 }, f.Records.Select(x => x.order));
        var slots = RewardSlots.For(3);
        // Equal numbers pop in together: the middle slot has 0 and goes first, then both outer
        // slots with 1. The flight order checked above is separate, 0, 1, 2 from the first record
        // to the last.
        Assert.Equal(new[] { 1, 0, 1 }, slots.Select(s => s.Appear));
        // The button may appear a little after the Waiting stage begins, so up to 60 more frames
        // are allowed if it is not there yet.
        Assert.True(f._TapToContinueBtn!.ActiveInHierarchy || r.Host.StepUntil(() => f._TapToContinueBtn!.ActiveInHierarchy, 60));
        Assert.False(f._ADBtn!.ActiveSelf);
    }

    [Fact]
    public void A_watched_advert_doubles_the_wallet_and_the_shown_counts_but_not_the_gift_table()
    {
        using var r = new RewardRun();
        r.E.StartStore();
        var table = r.Get<GiftManager>().GetGift(SignInGift)!;
        // ToArray takes a copy of the numbers now. Without it, a doubling that wrote into the gift
        // table itself would change both sides of the later comparison and go unnoticed.
        var before = table.Content.Values.Select(i => i.num).ToArray();
        bool closed = false;
        var f = Open(r, SignInGift, AdPlaces.AD_PAGE_LOGINDOUBLE, () => closed = true);
        Assert.True(Waiting(r, f));
        Assert.True(r.Host.StepUntil(() => f._ADBtn!.ActiveInHierarchy, 120));
        Assert.Contains(r.E.Agent.Calls, c => c.StartsWith("event ad_show_button", StringComparison.Ordinal) && c.Contains("logindouble"));

        f.OnAdButton();
        r.WatchAdvert();
        // The gift's 100 coins and single cube have been granted a second time, giving 200 and 2,
        // yet the shown coins stay at 0 until the flight.
        Assert.Equal(200, r.StoredCoins);
        Assert.Equal(2, PlayerDataStore.Get("DataLevelFront2", 0));
        Assert.Equal(before.Select(n => n * 2), f.Records.Select(x => x.item.num));
        Assert.Equal(before, table.Content.Values.Select(i => i.num).ToArray());
        // Looked up afresh as well, in case the table's entry was replaced and not altered in
        // place.
        Assert.Equal(before, r.Get<GiftManager>().GetGift(SignInGift)!.Content.Values.Select(i => i.num).ToArray());
        Assert.Equal(0, r.ShownCoins);

        // The second call stands for a double tap; it must not start another flight or release the
        // coins again, so 200 is shown and not 400.
        f.OnTapToContinue();
        f.OnTapToContinue();
        Assert.True(r.Host.StepUntil(() => closed, 600));
        Assert.Equal(200, r.ShownCoins);
        Assert.Equal(200, r.StoredCoins);
    }

    [Fact]
    public void An_advert_closed_early_grants_nothing_and_the_player_still_continues()
    {
        using var r = new RewardRun();
        r.E.StartStore();
        bool closed = false;
        var f = Open(r, SignInGift, AdPlaces.AD_PAGE_LOGINDOUBLE, () => closed = true);
        Assert.True(Waiting(r, f));
        // The advert stand-in is shown and closed before its end: it pays nothing.
        f.OnAdButton();
        // Gives the advert two frames to open; it is then closed long before its end.
        r.Host.StepFrames(2);
        UIManager.Instance.GetShownForm(nameof(AdvertStandInUIForm))?.OnCloseRequest();
        r.Host.StepFrames(2);
        Assert.Equal(100, r.StoredCoins);
        // The records keep the single amounts, so the flight will not show a doubling that the
        // wallet never received.
        Assert.Equal(new[] { 100, 1, 1 }, f.Records.Select(x => x.item.num));
        Assert.True(r.Host.StepUntil(() => f._TapToContinueBtn!.ActiveInHierarchy, 60));
        // The notice of the refused advert, if any, closes; then the tap continues.
        UIManager.Instance.GetShownForm(nameof(FailUIForm))?.OnCloseRequest();
        f.OnTapToContinue();
        Assert.True(r.Host.StepUntil(() => closed, 600));
        Assert.Equal(100, r.ShownCoins);
    }

    [Theory]
    [InlineData("tap twice")]
    [InlineData("mask while popping in")]
    [InlineData("back button while waiting")]
    public void The_form_can_always_be_left_and_shows_the_gift_exactly_once(string how)
    {
        using var r = new RewardRun();
        int closes = 0;
        var f = Open(r, SignInGift, "", () => closes++);
        // Three frames after opening, the items are still popping in, so the close request arrives
        // before the Waiting stage.
        if (how == "mask while popping in") { r.Host.StepFrames(3); f.OnCloseRequest(); }
        else
        {
            Assert.True(Waiting(r, f));
            if (how == "tap twice") { f.OnTapToContinue(); f.OnTapToContinue(); }
            else UIManager.Instance.RequestCloseTopForm();
        }
        Assert.True(r.Host.StepUntil(() => closes > 0, 600));
        Assert.True(r.FlightOver());
        // Runs a few frames past the flight so that a late second close would still be counted.
        r.Host.StepFrames(5);
        Assert.Equal(1, closes);
        Assert.Equal(100, r.ShownCoins);
        Assert.Equal(100, r.StoredCoins);
        Assert.False(RewardRun.Shown(nameof(RewardUIForm2)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kill_during_the_form_keeps_the_gift_once(bool doubled)
    {
        // Outlives the first run, as saved data outlives a killed process; the second run starts
        // from the same store.
        var prefs = new MemoryPreferences();
        using (var r = new RewardRun(prefs: prefs))
        {
            r.E.StartStore();
            var f = Open(r, SignInGift, doubled ? AdPlaces.AD_PAGE_LOGINDOUBLE : "", null);
            Assert.True(Waiting(r, f));
            if (doubled)
            {
                Assert.True(r.Host.StepUntil(() => f._ADBtn!.ActiveInHierarchy, 120));
                f.OnAdButton();
                r.WatchAdvert();
            }
            // Killed here: no tap, no flight.
        }
        using var next = new RewardRun(prefs: prefs);
        int k = doubled ? 2 : 1;
        // On a new start the shown count equals the stored one with no flight: 100 after a plain
        // gift, 200 after a watched advert. The shown count's lag is thus not carried over a
        // restart.
        Assert.Equal(100 * k, next.ShownCoins);
        Assert.Equal(k, PlayerDataStore.Get("DataLevelFront2", 0));
        Assert.Equal(k, PlayerDataStore.Get("DataLevelFront3", 0));
    }

    [Fact]
    public void The_tutorial_form_shows_one_icon_per_unit_and_flies_by_itself()
    {
        using var r = new RewardRun();
        // One item of three units under key 11. The form must make three records from it, and must
        // not count on keys that start at 0.
        var items = new Dictionary<int, GiftItemType> { [11] = new() { typeID = (int)WalletItemType.HAMMER, num = 3 } };
        r.Get<GiftManager>().GrantGiftItems(items, "guide", true);
        r.Messages.Clear();
        bool closed = false;
        var f = UIManager.Instance.OpenUIForm<TutorialRewardUIForm>()!;
        f.ShowItems(items, () => closed = true);
        Assert.True(r.Host.StepUntil(() => f.Records.Count == 3, 60));
        Assert.All(f.Records, x => Assert.False(x.icon!.GetComponent<ItemShow>()!._text!.GameObject.ActiveSelf));
        // One effect per unit: the first three light up and the fourth stays off.
        Assert.True(r.Host.StepUntil(() => f._effect.Take(3).All(e => e.ActiveSelf), 120));
        Assert.False(f._effect[3].ActiveSelf);
        Assert.True(r.Host.StepUntil(() => RewardRun.Shown(nameof(TutorialRewardAnimationUIForm)), 300));
        Assert.True(r.FlightOver());
        Assert.True(closed);
        // Each unit lands on its own, so three hammers send three messages, unlike the coins of a
        // normal flight, which send one for the whole pile.
        Assert.Equal(3, r.Messages.Count(m => m == "Message_Update_Data_Hammer"));
    }

    [Fact]
    public void More_items_than_the_layouts_hold_still_let_the_player_leave()
    {
        using var r = new RewardRun();
        var items = new Dictionary<int, GiftItemType>();
        // One item more than the slot layouts can place. The final 90 is nine items of 10 coins,
        // so it depends on MaxItems being 8 and must change with it.
        for (int i = 0; i < RewardSlots.MaxItems + 1; i++) items[i] = new() { typeID = (int)WalletItemType.CION, num = 10 };
        r.Get<GiftManager>().GrantGiftItems(items, "test", false);
        bool closed = false;
        var f = UIManager.Instance.OpenUIForm<RewardUIForm2>()!;
        f.ShowItems(items, () => closed = true, "");
        Assert.True(Waiting(r, f));
        f.OnTapToContinue();
        Assert.True(r.Host.StepUntil(() => closed, 120));
        Assert.Equal(90, r.ShownCoins);
    }
}

/*
 * Sends scripted pointer presses and back requests to reward forms and flights, to check where
 * quick or early input ends up. The first class plays through the shop with PlayedGame; the other
 * two use the lighter RewardRun and replace the host's input with a script. Scripted input is only
 * queued when written and takes effect as the host is stepped, so each tap is followed by frames
 * before anything is checked.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>Quick taps on a reward form as it goes and on its flight, in the game played through its shop.</summary>
public class RewardTapsTests
{
    /// <summary>
    /// Returns only when the pager has come to rest (within 0.0001 of its target) and the first big
    /// item is on screen. Tapping sooner would aim at a place the item is still moving away from.
    /// </summary>
    static PlayedGame InTheShop(int width, int height)
    {
        var g = new PlayedGame(PlayedGame.Level30WithASeason);
        ScreenInfo.Of(g.Host).SetSize(width, height);
        g.Host.StepFrames(5);
        g.ThroughStartPopUps();
        g.Tap(g.Main, "NavButton1");
        Assert.True(g.Until(() => MathF.Abs(g.Main.Pager!.HorizontalNormalizedPosition - g.Main.Pager.TargetPosition) < 1e-4f && g.OnScreen(PlayedGame.Element(g.Main, "ShopBigItem1")), 2));
        return g;
    }

    /// <summary>
    /// Read from the layout at the moment of the call, so the object must already stand where it
    /// will be tapped.
    /// </summary>
    static Vector2 Centre(GameObject go) => go.GetComponent<RectTransform>()!.ScreenRect().Center;

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, false)]
    [InlineData(540, 960, false)]
    public void Quick_taps_on_tap_to_continue_stay_with_the_closing_reward_form_and_open_nothing_under_it(int width, int height, bool oneFrame)
    {
        using var g = InTheShop(width, height);
        // Taken before the purchase, so the final check sees exactly one payment of 1000 whatever
        // the player started with.
        int coins = PlayedGame.Coins;
        g.Tap(PlayedGame.Element(g.Main, "ShopBigItem1").Find("buy")!);
        g.BuyInTheStore();
        Assert.True(g.Until(() => PlayedGame.Shown(nameof(RewardUIForm2)) is { } f && PlayedGame.Find(f, "_TapToContinueBtn") is { ActiveInHierarchy: true }));
        g.Host.StepFrames(30);
        // The point is fixed once, while the form is open. Later taps keep hitting it after the
        // button has gone, which is how they could reach the shop underneath.
        var at = Centre(PlayedGame.Element(PlayedGame.Shown(nameof(RewardUIForm2))!, "_TapToContinueBtn"));

        // four taps 0.1 s apart, each a press and a release in one frame or in two
        for (int i = 0; i < 4; i++)
        {
            // Both forms take six frames a tap, 1 + 5 or 1 + 1 + 4, which is 0.1 s at 60 frames a
            // second.
            if (oneFrame) g.Input.Frame(s => { s.Pointer(PointerPhase.Down, at); s.Pointer(PointerPhase.Up, at); }).Idle(5);
            else g.Input.Down(at).Up(at).Idle(4);
        }
        // Plays the whole queue of taps, plus one frame for the last of them to be answered.
        g.Host.StepFrames(g.Input.PendingFrames + 1);
        Assert.True(g.Until(() => PlayedGame.Shown(nameof(RewardUIForm2)) == null && PlayedGame.Shown(nameof(RewardAnimationUIForm2)) == null, 5));
        // Half a second more, so that a form opened late by a stray tap would be there to be
        // found.
        g.Host.StepFrames(30);

        Assert.Null(PlayedGame.Shown(nameof(StoreConfirmUIForm)));
        Assert.Equal(UiFormNames.MAIN_UI_FROMS, PlayedGame.Top);
        Assert.Equal(coins + 1000, PlayedGame.Coins);
    }
}

public class RewardFlightTapTests
{
    static GiftItemType Item(WalletItemType t, int n) => new() { typeID = (int)t, num = n };

    /// <summary>
    /// The tap must count wherever it falls on the screen, and the back button must do the same;
    /// that case does not use x and y.
    /// </summary>
    [Theory]
    [InlineData("tap", 270, 900)]   // where the bottom bar stands
    [InlineData("tap", 270, 480)]   // over the pieces in the air
    [InlineData("back", 0, 0)]
    public void A_tap_during_a_flight_lands_every_piece_at_once_and_the_counters_equal_the_wallet(string how, int x, int y)
    {
        using var r = new RewardRun();
        ScreenInfo.Of(r.Host).SetSize(540, 960);
        r.Get<LifeServices>().Init();
        r.Get<LifeServices>().SpendLifeForLevel("level");
        var items = new Dictionary<int, GiftItemType> { [0] = Item(WalletItemType.CION, 500), [1] = Item(WalletItemType.LIFE, 1), [2] = Item(WalletItemType.HAMMER, 2) };
        r.Get<GiftManager>().GrantGiftItems(items, "test", false);
        // Read after the grant, when the granted life is stored but not yet shown, so the landing
        // adds exactly one to it.
        int lives = r.ShownLives;
        int runs = 0;
        // Orders 0, 1 and 2 make the pieces leave one after another, so at frame ten the flight is
        // still under way.
        var records = items.Values.Select((i, n) => new RewardFlyItem { item = i, order = n }).ToList();
        RewardAnimationUIForm2.Fly<RewardAnimationUIForm2>(records, () => runs++, true, 10, "", true);
        r.Host.StepFrames(10);
        Assert.True(RewardRun.Shown(nameof(RewardAnimationUIForm2)));
        Assert.Equal(0, r.ShownCoins);

        var input = new ScriptedInput();
        r.Host.Input = input;
        var at = new Vector2(x, y);
        if (how == "back") new BackButtonHandler().OnBackButton();
        else input.Frame(s => { s.Pointer(PointerPhase.Down, at); s.Pointer(PointerPhase.Up, at); });
        // Two frames are far too few for the flight to end by itself, so the checks below hold
        // only if the input finished it.
        r.Host.StepFrames(2);

        Assert.False(RewardRun.Shown(nameof(RewardAnimationUIForm2)));
        Assert.Equal(1, runs);
        Assert.Equal(500, r.ShownCoins);
        Assert.Equal(lives + 1, r.ShownLives);
        Assert.Equal(2, PlayerDataStore.Get("DataLevelHammer", 0));
        // nothing lands a second time later
        r.Messages.Clear();
        // Two seconds are enough for pieces left in the air to arrive, which would show as a
        // second action or another gold message.
        r.Host.StepFrames(120);
        Assert.Equal(1, runs);
        Assert.Equal(500, r.ShownCoins);
        Assert.DoesNotContain("Message_Updata_Data_Gold", r.Messages);
    }
}

public class RewardAdvertClosedEarlyTests
{
    const int SignInGift = 107; // 100 coins, a colour cube and planes

    static Vector2 Centre(GameObject go) => go.GetComponent<RectTransform>()!.ScreenRect().Center;

    /// <summary>
    /// Presses and releases in a single frame at the target's centre, then steps three frames so
    /// the press is handled before the caller checks.
    /// </summary>
    static void Tap(RewardRun r, ScriptedInput input, GameObject target)
    {
        var at = Centre(target);
        input.Frame(s => { s.Pointer(PointerPhase.Down, at); s.Pointer(PointerPhase.Up, at); });
        r.Host.StepFrames(3);
    }

    [Fact]
    public void An_advert_closed_at_once_takes_its_button_away_and_a_tap_on_tap_to_continue_leaves()
    {
        using var r = new RewardRun();
        ScreenInfo.Of(r.Host).SetSize(540, 960);
        r.E.StartStore();
        var input = new ScriptedInput();
        r.Host.Input = input;
        r.Get<GiftManager>().GrantGift(SignInGift, "test", false);
        var f = UIManager.Instance.OpenUIForm<RewardUIForm2>()!;
        bool closed = false;
        f.ShowGift(SignInGift, () => closed = true, AdPlaces.AD_PAGE_LOGINDOUBLE);
        Assert.True(r.Host.StepUntil(() => f._ADBtn!.ActiveInHierarchy, 600));
        // Lets the button finish appearing, so that its centre is where the tap will go.
        r.Host.StepFrames(30);

        Tap(r, input, f._ADBtn!);
        var advert = UIManager.Instance.GetShownForm(nameof(AdvertStandInUIForm));
        Assert.NotNull(advert);
        // Skipping closes the advert before its end, so nothing is doubled and the amounts at the
        // bottom stay at 100.
        Tap(r, input, PlayedGame.Element(advert!, "skip"));
        Assert.False(RewardRun.Shown(nameof(AdvertStandInUIForm)));
        r.Host.StepFrames(30);

        // no greyed button is left over the form, and the prompt answers the first tap
        Assert.False(f._ADBtn!.ActiveInHierarchy);
        // Three more seconds, in case a delayed step would bring the advert button back.
        r.Host.StepFrames(180);
        Assert.False(f._ADBtn!.ActiveInHierarchy);
        Assert.False(f._NoThanks!.ActiveInHierarchy);
        Assert.True(f._TapToContinue!.ActiveInHierarchy);
        Tap(r, input, f._TapToContinue!);
        Assert.True(r.Host.StepUntil(() => closed, 600));
        Assert.Equal(100, r.ShownCoins);
        Assert.Equal(100, r.StoredCoins);
    }
}

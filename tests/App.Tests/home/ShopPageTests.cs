/*
 * Opens the shop page inside the running main screen and checks two things a player sees there. A
 * granted coin gift has to raise the wallet and then the page's own counter, and the remove-ads
 * and lucky-wheel pictures must differ from the lock, dice and coin ones. Both tests turn the
 * pager to page 1 and call OnPageShown themselves before looking at the page.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The shop page as a player meets it: the coins it sells land on a counter there, and its pictures are their own.</summary>
public class ShopPageTests
{
    static MainUIForm MainScreen(HomeGame g) => g.MainScreen();

    /// <summary>
    /// Reads the stored gold, 0 if none was saved, so the counter is compared with the saved value
    /// and not with another display.
    /// </summary>
    static int Wallet() => PlayerDataStore.Get(GameData.KeyGold, 0);

    /// <summary>
    /// One portrait and one landscape window, since the counter has to fit on screen in both.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Coins_bought_on_the_shop_page_fly_to_a_counter_on_that_page_that_ends_on_the_wallet(int w, int h)
    {
        using var g = new HomeGame();
        ScreenInfo.Of(g.Host).SetSize(w, h);
        var main = MainScreen(g);
        main.Pager!.GoToPage(1, false);
        main._ShopUIForm!.OnPageShown();
        g.Host.StepFrames(10);
        var counter = main._ShopUIForm._Coins;
        Assert.NotNull(counter);
        Assert.True(counter!.GameObject.ActiveInHierarchy);
        var at = counter.GameObject.GetComponent<RectTransform>()!.ScreenRect();
        Assert.True(at.XMin >= 0 && at.XMax <= w && at.YMin >= 0 && at.YMax <= h, "the counter is off screen at " + at);
        Assert.Equal(Wallet(), counter.ShownCoins);
        // the page's counter is where the coins land
        Assert.Same(counter.Icon, RewardAnimationUIForm2.FindHudTarget(g.Host, "coin"));

        var gift = ServiceRegistry.Instance.Get<GiftManager>()!.GetGiftByCommodityId("com.match3.coins_1000")!;
        // The grant changes the wallet before the flight starts, so the counter is behind until
        // the coins have landed.
        Assert.True(ServiceRegistry.Instance.Get<GiftManager>()!.GrantGift(gift.ID, "Shop", false));
        RewardForms.FlyGranted(gift);
        // Waits up to 600 frames for the counter to catch up, and fails if it never does.
        Assert.True(g.Host.StepUntil(() => counter.ShownCoins == Wallet(), 600));
        Assert.Equal(GameData.Instance.GetItemCount(WalletItemType.CION), Wallet());
    }

    [Fact]
    public void Remove_ads_and_the_lucky_wheel_have_pictures_of_their_own()
    {
        using var g = new HomeGame();
        var main = MainScreen(g);
        string noAds = UiKit.ItemSprite(WalletItemType.REMOVEADS);
        var taken = new[] { "Lock", UiKit.ItemSprite(WalletItemType.DICE), UiKit.ItemSprite(WalletItemType.CION) };
        Assert.DoesNotContain(noAds, taken);
        Assert.True(ArtCatalogue.Shared.Has(noAds));
        // the shop's row and the reward show the item's picture
        main.Pager!.GoToPage(1, false);
        main._ShopUIForm!.OnPageShown();
        // Single fails on a missing row as well as on a duplicate one.
        var row = main._ShopUIForm.SpawnedRows.Single(r => r.Name == "ShopSmallItem9");
        Assert.Equal(noAds, row.Find("icon")!.GetComponent<Image>()!.Sprite);

        // Finds the entrance by an object named after the type, then its first descendant called
        // "picture"; renaming either object makes First throw.
        string Picture<T>() where T : Component =>
            main.GameObject.SelfAndDescendants().First(o => o.Name == typeof(T).Name)
                .SelfAndDescendants().First(o => o.Name == "picture").GetComponent<Image>()!.Sprite!;
        var wheel = Picture<TurntableActivityEntrance>();
        Assert.DoesNotContain(wheel, taken);
        Assert.NotEqual(noAds, wheel);
        Assert.True(ArtCatalogue.Shared.Has(wheel));
        Assert.Equal(noAds, Picture<RemoveAdsEntrance>());
    }
}

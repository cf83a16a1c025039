/*
 * Plays the shop demo through its own forms: ShopDemo.Setup fills a GameHost, frames are stepped
 * until a form is shown, and the forms are then tapped or measured. The first test goes from two
 * levels and an advert to a coin pack bought in the test store, then reads the analytics log. The
 * second opens at the shop and checks colours and layout. Forms and player data are reached
 * through static instances, so each test shuts its host down, and each writes to a temporary
 * folder of its own.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class ShopDemoTests
{
    [Fact]
    public void In_the_demo_a_level_start_spends_a_life_and_a_coin_pack_bought_in_the_test_store_brings_its_coins()
    {
        var host = new GameHost(new SeededRandom(3));
        var script = new ScriptedInput();
        host.Input = script;
        var folder = Path.Combine(Path.GetTempPath(), "m3-shop-demo-" + Guid.NewGuid().ToString("N"));
        try
        {
            TestDevice.Speaking("en", "US");
            // The clock returns the same moment at each call and the random source has a fixed
            // seed, so runs repeat. With null as the start the demo opens on its hub form; the
            // other test passes "shop" to begin there. The folder receives analytics.log.
            ShopDemo.Setup(host, TestData.Root, null, () => new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc), folder);
            // The frame limit turns a form that never opens into a failure instead of an endless
            // wait.
            Assert.True(host.StepUntil(() => UIManager.Instance.GetShownForm(nameof(EconomyDemoUIForm)) != null, 1200));
            var hub = UIManager.Instance.GetShownForm(nameof(EconomyDemoUIForm))!.GameObject;
            // Taps at the control's place on screen, so the press goes through the input and the
            // layout instead of calling the button's handler. The three frames let the press take
            // effect before the caller asserts. A path that is not found is named in the failure.
            void Tap(GameObject root, string path)
            {
                var target = root.Find(path);
                Assert.True(target != null, path);
                script.Tap(target!.GetComponent<RectTransform>()!.ScreenPosition);
                host.StepFrames(3);
            }
            // Lives and Coins read the player data afresh at each call, so they can be compared
            // before and after a tap.
            int Lives() => GameData.Instance.GetLifeData(WalletItemType.LIFE)!.num;
            int Coins() => GameData.Instance.GetItemCount(WalletItemType.CION);

            Tap(hub, "panel/play");
            Assert.Equal(4, Lives());
            // The won level earns the "success" interstitial: the stand-in's short countdown, then it closes.
            Assert.NotNull(UIManager.Instance.GetShownForm(nameof(AdvertStandInUIForm)));
            Assert.True(host.StepUntil(() => UIManager.Instance.GetShownForm(nameof(AdvertStandInUIForm)) == null, 60 * 5));
            host.StepFrames(2);
            // Its cool-down holds the next one back for the next level.
            Tap(hub, "panel/play");
            Assert.Equal(3, Lives());
            Assert.Null(UIManager.Instance.GetShownForm(nameof(AdvertStandInUIForm)));

            // Taken before the shop opens; both coin checks below measure against it.
            int coins = Coins();
            Tap(hub, "panel/shop");
            var shop = UIManager.Instance.GetShownForm(nameof(ShopUIForm))!.GameObject;
            // Buying on the card only opens the store's confirmation. The purchase goes through
            // with the second tap, on that dialog.
            Tap(shop, "panel/content/ShopBigItem1/buy");
            var store = UIManager.Instance.GetShownForm(nameof(StoreConfirmUIForm));
            Assert.NotNull(store);
            Tap(store!.GameObject, "panel/buy");
            var granted = UIManager.Instance.GetShownForm(nameof(RewardUIForm2));
            Assert.NotNull(granted);
            // The coins are stored at once but counted on screen as they land.
            Assert.Equal(coins, Coins());
            // The continue button becomes active some time after the form is shown, so the test
            // waits for it before tapping.
            Assert.True(host.StepUntil(() => granted!.GameObject.Find("_TapToContinueBtn")!.ActiveInHierarchy, 300));
            Tap(granted!.GameObject, "_TapToContinueBtn");
            // Both the reward form and its flying-coins animation must be gone before the count is
            // final; only then does it show the extra 1000.
            Assert.True(host.StepUntil(() => UIManager.Instance.GetShownForm(nameof(RewardAnimationUIForm2)) == null
                && UIManager.Instance.GetShownForm(nameof(RewardUIForm2)) == null, 600));
            Assert.Equal(coins + 1000, Coins());
            // The loading cover must not be left over the game after the purchase.
            Assert.Null(UIManager.Instance.GetShownForm(nameof(GlobalLoadingUIForm)));

            // Read while the host is still running, so the events must already be in the file
            // before shutdown.
            var log = File.ReadAllText(Path.Combine(folder, "analytics.log"));
            Assert.Contains("event order_finish order_id=TEST.", log);
            Assert.Contains("is_true_pay=False", log);
            Assert.Contains("event enter_store enter=EconomyDemoUIForm", log);
            Assert.Contains("event ad_end dungeon_id=12,view_reason=success,view_complete=True", log);
        }
        finally
        {
            // The host is stopped before its folder is deleted. A folder that still cannot be
            // removed is left behind and does not fail the test.
            host.Quit();
            host.Shutdown();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static double Contrast(Color4 a, Color4 b) => ColourContrast.Of(a, b);

    [Fact]
    public void The_beginner_packs_coins_read_on_their_ground_and_the_shop_cards_tag_clears_its_icon()
    {
        var host = new GameHost(new SeededRandom(3));
        var folder = Path.Combine(Path.GetTempPath(), "m3-shop-demo-" + Guid.NewGuid().ToString("N"));
        try
        {
            TestDevice.Speaking("en", "US");
            ShopDemo.Setup(host, TestData.Root, "shop", () => new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc), folder);
            Assert.True(host.StepUntil(() => UIManager.Instance.GetShownForm(nameof(ShopUIForm)) != null, 1200));
            host.StepFrames(10);
            var shop = UIManager.Instance.GetShownForm(nameof(ShopUIForm))!.GameObject;
            // Picks the big card drawn on the yellow button sprite, since the contrast check below
            // compares with that card's colour.
            var pack = shop.GetComponentsInChildren<Image>(true).First(i => i.GameObject.Name.StartsWith("ShopBigItem", StringComparison.Ordinal) && i.Sprite == "ButtonYellow").GameObject;
            var coins = pack.Children.First(c => c.Name == "coins").GetComponent<UiText>()!;
            // the yellow card's own colour
            Assert.True(Contrast(coins.Color, UiPalette.Accent) >= 4.5, "the coins on the yellow card");
            var tag = pack.Children.First(c => c.Name == "badge").GetComponent<RectTransform>()!.ScreenRect();
            var icon = pack.Children.First(c => c.Name == "icon").GetComponent<RectTransform>()!.ScreenRect();
            // The two may not share any height: one has to end at or above the line where the
            // other starts. A tag from 10 to 30 passes with an icon starting at 30 and fails with
            // one starting at 29.
            Assert.True(tag.Y + tag.Height <= icon.Y || icon.Y + icon.Height <= tag.Y, $"the tag {tag} overlaps the icon {icon}");

            Forms.Open<BeginnerPackUIForm>()!.Show();
            var form = (BeginnerPackUIForm)UIManager.Instance.GetShownForm(nameof(BeginnerPackUIForm))!;
            Assert.Equal("900", form._CoinBg!.Text);
            // Holds the pack's coins to the same 4.5 minimum as the shop card, but against the
            // panel colour they stand on.
            Assert.True(Contrast(form._CoinBg.Color, UiPalette.Panel) >= 4.5, "the pack's coins on its cream panel");
            host.Shutdown();
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }
}

/*
 * Checks the main screen's pages, its bottom bar and what taps on that bar reach, at several
 * window sizes. A test sets the size, moves the pager or taps a tab, steps frames so the layout
 * settles, then compares screen rectangles, raycast hits or the draw list. Pages are numbered from
 * 1 while btnIconList is indexed from 0, so page n is tab n - 1. Rectangles must be read again
 * after a page change or resize, since the tabs move and change width.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The main screen's pages and its bottom bar as a player sees them.</summary>
public class MainPagesTests
{
    static MainUIForm MainScreen(HomeGame g) => g.MainScreen();

    /// <summary>
    /// Y grows downwards in these rectangles, so YMax is the foot and YMin the top edge. The object
    /// must have a RectTransform.
    /// </summary>
    static Rect ScreenRect(GameObject go) => go.GetComponent<RectTransform>()!.ScreenRect();

    [Fact]
    public void Every_tab_names_its_page_and_shows_a_picture_of_its_own_that_no_event_or_item_uses()
    {
        using var g = new HomeGame();
        var bar = MainScreen(g).Bar!;
        var tabs = bar.btnIconList.Select(b => b.GameObject.GetComponent<NavigationBtn>()!).ToList();
        // The order matters as well as the names: it is the page order that the pager's numbers
        // follow.
        Assert.Equal(new[] { "Shop", "Ranks", "Map", "Team", "Settings" }, tabs.Select(t => t._Text!.Text));
        Assert.All(tabs, t => Assert.True(t._Text!.GameObject.ActiveInHierarchy, t._Text.Text + " has no label on screen"));
        var pictures = tabs.Select(t => t._Image!.GetComponent<Image>()!.Sprite).ToList();
        // A repeated picture makes the distinct count smaller, for example 4 against 5 tabs.
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        // the wallet's and the events' pictures mean something else on this screen
        var taken = new[] { "Coin", "Life", "Star", "Hand", "Shuffle", "Box", "Lock", "Hammer" };
        Assert.All(pictures, p => Assert.DoesNotContain(p, taken));
        Assert.All(pictures, p => Assert.True(ArtCatalogue.Shared.Has(p), p + " is not drawn"));
        // the labels of the tabs that are not selected stand inside the bar, under their icons
        var barRect = ScreenRect(bar.GameObject);
        foreach (var t in tabs)
        {
            var label = ScreenRect(t._Text!.GameObject);
            // One pixel of slack on both edges absorbs rounding in the layout.
            Assert.True(label.YMax <= barRect.YMax + 1 && label.YMin >= barRect.YMin - 1, t._Text.Text + " label outside the bar");
            Assert.True(label.Center.Y > ScreenRect(t._Image!.GameObject).Center.Y, t._Text.Text + " label not under its icon");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    [InlineData(270, 360)]
    public void The_settings_page_stands_whole_above_the_bottom_bar_and_shows_the_default_name_as_a_name(int w, int h)
    {
        using var g = new HomeGame();
        ScreenInfo.Of(g.Host).SetSize(w, h);
        var main = MainScreen(g);
        // Page 5 is the settings page, at index 4 in the bar.
        main.Pager!.GoToPage(5, false);
        g.Host.StepFrames(10);
        var page = main.GameObject.GetComponentInChildren<SettingsUIForm>()!;
        var panel = ScreenRect(page.GameObject);
        var bar = ScreenRect(main.Bar!.GameObject);
        Assert.True(panel.YMax <= bar.YMin + 0.5f, $"{w}x{h}: the panel's foot {panel.YMax} runs under the bar at {bar.YMin}");
        // The foot is left out here because the check against the bar above already bounds it.
        Assert.True(panel.YMin >= -0.5f && panel.XMin >= -0.5f && panel.XMax <= w + 0.5f, $"{w}x{h}: the panel {panel} leaves the window");
        // The default name is held in the field's placeholder, not in its typed text, hence the
        // colour check below: it must read as a name and not as a faint hint.
        var name = page._Name!.Placeholder!;
        // a new player's default name, "Player-" and four characters of the id
        Assert.Equal(AccountManager.GetNickName(), name.Text);
        Assert.StartsWith("Player-", name.Text, StringComparison.Ordinal);
        Assert.Equal(UiPalette.TextOnLight, name.Color);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_shop_tab_shows_the_shops_rows_between_the_top_and_the_bottom_bar(int w, int h)
    {
        using var g = new HomeGame();
        ScreenInfo.Of(g.Host).SetSize(w, h);
        var main = MainScreen(g);
        main.Pager!.GoToPage(1, false);
        // Called directly, so the rows do not depend on the jump having raised it.
        main._ShopUIForm!.OnPageShown();
        g.Host.StepFrames(10);
        var shop = main._ShopUIForm;
        Assert.True(shop.SpawnedRows.Count >= 5, "the shop page holds " + shop.SpawnedRows.Count + " rows");
        // each row has its price button; the first ones are in view, above the bar
        var bar = ScreenRect(main.Bar!.GameObject);
        var first = ScreenRect(shop.SpawnedRows[0].Find("buy")!);
        Assert.True(first.YMax <= bar.YMin && first.YMin >= 0, "the first row's button is out of view at " + first);
        // A button can lie in view and still be covered, so the raycast asks what a tap at its
        // centre would reach. The hit may be a child such as the label, which is why descendants
        // count too.
        var hit = EventSystem.Of(g.Host).RaycastTop(first.Center);
        Assert.True(hit != null && shop.SpawnedRows[0].Find("buy")!.SelfAndDescendants().Contains(hit), "a tap on the price lands on " + hit?.Name);
        // The rows must come from the pager's own page, not from the shop opened as a separate
        // form over the map.
        Assert.Null(UIManager.Instance.GetShownForm(nameof(ShopUIForm)));
    }
}

/// <summary>A tap on a tab of the bottom bar after what a player does on the map: nothing finished may swallow it.</summary>
public class TabTapTests
{
    static MainUIForm MainScreen(HomeGame g) => g.MainScreen();

    /// <summary>
    /// Taps the tab of a page counted from 1, then steps 30 frames for the pager to arrive. The
    /// position is read at the time of the tap because the selected tab is wider and shifts its
    /// neighbours. The host's input is replaced by a new script on every call.
    /// </summary>
    static void Tap(HomeGame g, MainUIForm main, int page)
    {
        var at = main.Bar!.btnIconList[page - 1].ScreenRect().Center;
        g.Host.Input = new ScriptedInput().Tap(at);
        g.Host.StepFrames(30);
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("coins flew")]
    [InlineData("shop closed")]
    public void Every_tap_on_the_settings_tab_goes_to_the_settings_page(string before)
    {
        using var g = new HomeGame();
        var main = MainScreen(g);
        if (before == "coins flew")
        {
            // a mail's coins: the reward form, a tap to collect, the coins flying to the counter
            TeamUi.ShowReward(new Dictionary<int, GiftItemType> { [1] = new GiftItemType { typeID = (int)WalletItemType.CION, num = 100 } }, null);
            var reward = (RewardUIForm2)UIManager.Instance.GetShownForm(nameof(RewardUIForm2))!;
            Assert.NotNull(reward);
            bool flew = false;
            // Runs until neither the reward nor its animation is shown. The cap of 900 frames
            // turns a stuck form into a failed test instead of an endless loop.
            for (int f = 0; f < 900 && (UIManager.Instance.GetShownForm(nameof(RewardUIForm2)) != null || UIManager.Instance.GetShownForm(nameof(RewardAnimationUIForm2)) != null); f++)
            {
                // Noted while it happens, since the animation form is gone by the end of the loop
                // and a reward that closed without flying coins would look the same.
                if (UIManager.Instance.GetShownForm(nameof(RewardAnimationUIForm2)) != null) flew = true;
                // the player taps the reward away as soon as it lets him
                if (f % 20 == 0 && UIManager.Instance.GetShownForm(nameof(RewardUIForm2)) != null) reward.OnCloseRequest();
                g.Host.StepFrame();
            }
            Assert.True(flew, "no coins flew");
            Assert.Null(UIManager.Instance.GetShownForm(nameof(RewardAnimationUIForm2)));
        }
        if (before == "shop closed")
        {
            ShopHelper.OpenShop("MainUIForm", true, null);
            g.Host.StepFrames(30);
            // Closes the shop as a player's request would; the lookup also fails the test if the
            // shop never opened.
            UIManager.Instance.GetShownForm(nameof(ShopUIForm))!.OnCloseRequest();
        }
        g.Host.StepFrames(2);
        // Three round trips between settings and map, so a tap that works once but leaves
        // something blocking behind is caught on the next round.
        for (int i = 0; i < 3; i++)
        {
            var at = main.Bar!.btnIconList[4].ScreenRect().Center;
            var hit = EventSystem.Of(g.Host).RaycastTop(at);
            // Checked before tapping so that a failure names the object in the way, not just a
            // page that did not change.
            Assert.True(hit != null && main.Bar.btnIconList[4].GameObject.SelfAndDescendants().Contains(hit), $"{before}, tap {i + 1}: it lands on {hit?.Name}");
            Tap(g, main, 5);
            Assert.Equal(5, main.Pager!.CurrentPage);
            Tap(g, main, 3);
            Assert.Equal(3, main.Pager.CurrentPage);
        }
        // None of the full-screen covers may be left up, as they could swallow later taps.
        Assert.False(OccludeUIForm.IsShowing());
        Assert.False(GlobalLoadingUIForm.IsShown);
        Assert.False(UIMaskMgr.Instance.MaskShown);
    }

    [Theory]
    [InlineData(1, 1280, 720)]
    [InlineData(5, 1280, 720)]
    [InlineData(3, 270, 360)]
    [InlineData(4, 720, 1280)]
    public void The_tabs_share_the_bar_side_by_side_after_a_page_is_chosen_at_once_and_after_the_window_turns(int page, int w, int h)
    {
        using var g = new HomeGame();
        ScreenInfo.Of(g.Host).SetSize(540, 960);
        // chosen the frame the main screen comes up, while the bar still settles on the map
        Assert.True(g.Host.StepUntil(() => UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) != null, 600));
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        main.Pager!.GoToPage(page, false);
        g.Host.StepFrames(60);
        // The first pass measures the starting size after the early jump, the second the same page
        // after the window changes, with no new page request between them.
        foreach (var (sw, sh) in new[] { (540, 960), (w, h) })
        {
            ScreenInfo.Of(g.Host).SetSize(sw, sh);
            g.Host.StepFrames(20);
            var bar = main.Bar!.GameObject.GetComponent<RectTransform>()!.ScreenRect();
            var tabs = main.Bar.btnIconList.Select(b => b.ScreenRect()).ToList();
            // One hundredth of the bar's width, so 5.4 pixels on a bar 540 wide.
            float tol = 0.01f * bar.Width;
            Assert.True(MathF.Abs(tabs[0].XMin - bar.XMin) < tol && MathF.Abs(tabs[^1].XMax - bar.XMax) < tol,
                $"{sw}x{sh}: the tabs run from {tabs[0].XMin:0} to {tabs[^1].XMax:0} on a bar from {bar.XMin:0} to {bar.XMax:0}");
            // The absolute difference catches both a gap and an overlap. Together with the outer
            // edges checked above, this means the tabs fill the bar.
            for (int i = 1; i < tabs.Count; i++)
                Assert.True(MathF.Abs(tabs[i].XMin - tabs[i - 1].XMax) < tol, $"{sw}x{sh}: tab {i} starts at {tabs[i].XMin:0}, tab {i - 1} ends at {tabs[i - 1].XMax:0}");
            // The chosen tab is the widest one, so page 5 expects index 4.
            Assert.Equal(page - 1, Enumerable.Range(0, tabs.Count).MaxBy(i => tabs[i].Width));
        }
    }

    // the map's meadow runs far past the path for wide windows: a page beside the map shows none of it
    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(2, 540, 960)]
    [InlineData(2, 1280, 720)]
    [InlineData(4, 1280, 720)]
    public void A_page_beside_the_map_draws_nothing_of_the_map(int page, int w, int h)
    {
        using var g = new HomeGame();
        ScreenInfo.Of(g.Host).SetSize(w, h);
        Assert.True(g.Host.StepUntil(() => UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) != null, 600));
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var map = main._LogonUIForm!.GameObject;
        main.Pager!.GoToPage(page, false);
        g.Host.StepFrames(60);
        // Filters the real draw list by owner, so a map part that is active but not drawn does not
        // count. The paths are kept for the failure message.
        var drawn = UiDrawList.Collect(g.Host).Where(i => Under(i.Source, map)).Select(i => i.Source!.FullPath).ToList();
        Assert.True(drawn.Count == 0, $"page {page} at {w}x{h} draws {drawn.Count} parts of the map, e.g. {drawn.FirstOrDefault()}");
    }

    /// <summary>
    /// Climbs the parents from the object itself, so the root counts as under itself; a null source
    /// gives false.
    /// </summary>
    static bool Under(GameObject? go, GameObject root)
    {
        for (; go != null; go = go.Parent) if (go == root) return true;
        return false;
    }
}

/*
 * Checks the lives and coin widgets on the main screen's top bar, and that the bar covers the map.
 * The lives tests write a LifeData record straight to the store and then trigger a redraw by
 * Refresh or by a message, because saving alone doesn't update the widget. The coin test steps
 * frames of fixed length to sample the counting animation partway, and the last test raycasts
 * where level buttons lie under the bar.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The lives and coin widgets of the top bar, checked against their rules.</summary>
public class TopBarTests
{
    /// <summary>
    /// The 30 frames let the main screen open first; without it the lookup yields null and the cast
    /// result can't be used.
    /// </summary>
    static LifeColumn Lives(HomeGame g)
    {
        g.Host.StepFrames(30);
        return ((MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!)._TopBar!.Lives!;
    }

    /// <summary>
    /// Times are stored relative to the game's clock. With unlimitedSeconds left at 0 the unlimited
    /// time ends at this very moment, so ordinary lives apply.
    /// </summary>
    static void SetLives(int num, int secondsSinceRecovery, int unlimitedSeconds = 0)
    {
        var now = TimeMgr.Instance.Now;
        PlayerDataStore.Save(GameData.KeyLife, new LifeData
        {
            num = num, tiem = now.AddSeconds(-secondsSinceRecovery), UnlimitedTime = now.AddSeconds(unlimitedSeconds),
        });
    }

    [Fact]
    public void Three_of_five_lives_2000_seconds_after_the_last_recovery_count_down_1600_seconds()
    {
        using var g = new HomeGame();
        var w = Lives(g);
        // Fixes the recovery time at 1800 seconds, so the result doesn't hang on the sheet's
        // value. 2000 seconds are one full interval plus 200, leaving 1800 - 200 = 1600, or 26:40.
        ExcelManager.Instance.GetRowByKey<Common.Sheet1>("RecoverLife")!.Consume = 1800;
        SetLives(3, 2000);
        w.Refresh();
        Assert.Equal("3", w._Text!.Text);
        Assert.Equal(ItemRewardFormat.Countdown(1600), w._TimeText!.Text);
        Assert.Equal("26:40", w._TimeText.Text);
    }

    [Fact]
    public void Full_lives_show_the_full_text_and_unlimited_lives_count_their_own_time_with_no_number()
    {
        using var g = new HomeGame();
        var w = Lives(g);
        SetLives(WalletRules.MaxLives(), 0);
        w.Refresh();
        Assert.Equal(LanguageMgr.Instance.GetText(LifeColumn.TextFullLives), w._TimeText!.Text);
        // Unlimited time takes precedence over the stored 2 lives: the number goes blank and the
        // countdown shows the 600 seconds.
        SetLives(2, 10, unlimitedSeconds: 600);
        w.Refresh();
        Assert.Equal("", w._Text!.Text);
        Assert.Equal(ItemRewardFormat.Countdown(600), w._TimeText.Text);
    }

    [Fact]
    public void A_season_pass_change_redraws_the_lives_and_leaves_each_message_heard_once()
    {
        using var g = new HomeGame();
        var w = Lives(g);
        // Taken before the messages, so the equal count afterwards shows that ten redraws didn't
        // pile up handlers.
        int handlers = w.RecordedHandlerCount;
        // Stored without a lives message: only the season-pass message brings the widget up to date.
        SetLives(2, 10);
        for (int i = 0; i < 10; i++) MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
        Assert.Equal("2", w._Text!.Text);
        Assert.Equal(handlers, w.RecordedHandlerCount);
        Assert.NotNull(EventTriggerListener.Get(w._Btn!).onClick);
    }

    [Fact]
    public void The_coin_counter_counts_up_to_the_new_gold_in_half_a_second_fast_at_first()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var coins = ((MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!)._TopBar!.Coins!;
        coins.SetCoins(100);
        // Changes the gold by the difference, so the wallet holds exactly 150 whatever it started
        // with, matching the message that follows.
        GameData.Instance.ChangeItem(WalletItemType.CION, 150 - GameData.Instance.GetItemCount(WalletItemType.CION), "test", true);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_GOLD, 150);
        // 25 frames of 0.01 s make 0.25 s, half the time. A steady count from 100 would stand at
        // 125, so 126 or more proves the fast start and 149 or less that it is still running.
        g.Host.StepFrames(25, 0.01f);
        int half = coins.ShownCoins;
        // An ease-out covers more than half the way in the first half of the time.
        Assert.InRange(half, 126, 149);
        // Brings the total to 0.55 s, just past the half second.
        g.Host.StepFrames(30, 0.01f);
        Assert.Equal(150, coins.ShownCoins);
    }

    [Fact]
    public void The_map_scrolls_under_an_opaque_top_bar_that_takes_the_taps_over_it()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var bar = main._TopBar!.GameObject;
        var band = bar.GetComponent<Image>();
        Assert.NotNull(band);
        Assert.True(band!.Color.A >= 0.99f && band.GameObject.ActiveInHierarchy);
        var top = bar.GetComponent<RectTransform>()!.ScreenRect();
        // a new player's map reaches up under the bar: a level button lies partly beneath it
        var under = main.GameObject.GetComponentsInChildren<MapLevelBtn>(false)
            .Select(b => b.GameObject.GetComponent<RectTransform>()!.ScreenRect())
            .Where(r => r.Y < top.Y + top.Height && r.Y + r.Height > top.Y).ToList();
        // Without a button under the bar the loop below would check nothing and pass.
        Assert.NotEmpty(under);
        foreach (var r in under)
        {
            // Aims at the middle of the overlap, not of the button: a button from 80 to 120 under
            // a bar from 100 to 150 is tapped at 110.
            var at = new System.Numerics.Vector2(r.X + r.Width / 2, (Math.Max(r.Y, top.Y) + Math.Min(r.Y + r.Height, top.Y + top.Height)) / 2);
            var hit = UiDrawList.RaycastAll(g.Host, at).FirstOrDefault();
            Assert.NotNull(hit);
            Assert.True(hit!.GameObject == bar || hit.GameObject.GetComponentInParent<MapTopBar>() != null, $"a tap at {at} reached {hit.GameObject.Name}");
        }
    }
}

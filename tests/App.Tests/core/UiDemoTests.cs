/*
 * Walks one player's visit through the UiDemo form: open it, change the wallet, tap open a pop-up,
 * leave it with the back key, switch languages. UiDemo.Setup wires the host and returns the form.
 * The scripted input is assigned to the host before that, and its taps and key presses take effect
 * only as frames are stepped. The steps build on each other, so the 250 coins given early are
 * still expected in the translated texts at the end.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class UiDemoTests
{
    /// <summary>
    /// Searches upwards from the test binaries for the folder holding data/sheets; without one the
    /// path becomes null and Path.Combine throws.
    /// </summary>
    static string DataRoot()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "data", "sheets"))) dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir!, "data");
    }

    [Fact]
    public void The_test_form_opens_by_name_its_pop_up_masks_it_and_escape_closes_the_pop_up()
    {
        var host = new GameHost(new SeededRandom(2));
        var script = new ScriptedInput();
        host.Input = script;
        try
        {
            TestDevice.Speaking("en", "US");
            var form = UiDemo.Setup(host, DataRoot(), new MemoryPreferences())!;
            host.StepFrame();
            Assert.Equal("UiTestForm", UIManager.Instance.GetTopFormName());
            Assert.Equal("Test Form", form.GameObject.Find("panel/title")!.GetComponent<UiText>()!.Text);
            Assert.Equal("Coins: 0", form.Coins!.Text);

            GameData.Instance.ChangeItem(WalletItemType.CION, 250, "test", true);
            Assert.Equal("Coins: 250", form.Coins.Text);
            GameData.Instance.ChangeItem(WalletItemType.LIFE, -2, "test", true);
            // Two lives taken leave three, so a player with empty preferences starts with five.
            Assert.Equal("Lives: 3", form.Lives!.Text);

            // Tap "Open pop-up" where the engine draws it.
            var button = form.GameObject.Find("panel/open")!.GetComponent<RectTransform>()!;
            script.Tap(button.ScreenPosition);
            host.StepFrames(3);
            var popUp = UIManager.Instance.GetShownForm("UiTestPopUpForm");
            Assert.NotNull(popUp);
            Assert.True(UIMaskMgr.Instance.MaskShown);
            // The mask takes the order just under the pop-up, which keeps it above the test form
            // and lets it cover that form without covering the pop-up.
            Assert.Equal(popUp!.SortingOrder - 1, UIMaskMgr.Instance.MaskOrder);
            Assert.True(popUp.SortingOrder > form.SortingOrder);

            script.Back();
            host.StepFrames(2);
            Assert.Null(UIManager.Instance.GetShownForm("UiTestPopUpForm"));
            Assert.False(UIMaskMgr.Instance.MaskShown);
            Assert.Equal("UiTestForm", UIManager.Instance.GetTopFormName());

            // The form stays open during the switch, so texts already on screen must be rewritten
            // in place, with the coin count kept.
            LanguageMgr.Instance.SetLanguage(LanguageType.RU);
            Assert.Equal("Монеты: 250", form.Coins.Text);
            Assert.Equal("Тестовый экран", form.GameObject.Find("panel/title")!.GetComponent<UiText>()!.Text);
            LanguageMgr.Instance.SetLanguage(LanguageType.JP);
            Assert.Equal("コイン: 250", form.Coins.Text);
        }
        finally { host.Shutdown(); }
    }
}

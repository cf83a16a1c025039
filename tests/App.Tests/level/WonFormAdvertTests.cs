/*
 * Plays a won level on a running game with real adverts and checks that skipping the coin advert
 * leaves the won form responsive: the first tap on either button must close it.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class WonFormAdvertTests
{
    /// <summary>
    /// Press and release land in one scripted frame at the target's centre; the three steps let the
    /// game handle them before the caller asserts.
    /// </summary>
    static void Tap(LevelGame g, GameObject target)
    {
        var at = target.GetComponent<RectTransform>()!.ScreenRect().Center;
        g.Host.Input = new ScriptedInput().Frame(s => { s.Pointer(PointerPhase.Down, at); s.Pointer(PointerPhase.Up, at); });
        g.Host.StepFrames(3);
    }

    [Theory]
    [InlineData("_Btn")]
    [InlineData("_close")]
    public void After_the_coin_advert_is_closed_at_once_continue_and_the_close_badge_answer_the_first_tap(string button)
    {
        using var g = new LevelGame(realAdverts: true);
        g.ReachLevel(14);
        g.SetLives(5);
        g.Front(14).OnPlayClicked();
        g.SetCoins(100);
        g.Board.Won!(30);
        var won = (LevelWinUIForm)UIManager.Instance.GetShownForm(nameof(LevelWinUIForm))!;
        // Wait until the form reports its buttons bound, or the taps below could go unanswered.
        Assert.True(g.Host.StepUntil(() => won.ButtonsBound, 600));
        Assert.True(won._ADSBtn!.ActiveSelf, "the coin advert is offered");

        // the short advert that may come with the win plays out first
        Assert.True(g.Host.StepUntil(() => !g.Shown(nameof(AdvertStandInUIForm)), 60 * 10));
        Tap(g, won._ADSBtn);
        var advert = UIManager.Instance.GetShownForm(nameof(AdvertStandInUIForm));
        Assert.NotNull(advert);
        Tap(g, PlayedGame.Element(advert!, "skip"));
        Assert.False(g.Shown(nameof(AdvertStandInUIForm)));

        Tap(g, button == "_Btn" ? won._Btn! : won._close!);
        Assert.True(g.Host.StepUntil(() => !g.Shown(nameof(LevelWinUIForm)), 30), "the won form is still up");
        // The 100 coins set above plus 30 from the win: the skipped advert adds nothing.
        Assert.Equal(130, PlayerDataStore.Get(GameData.KeyGold, 0));
    }
}

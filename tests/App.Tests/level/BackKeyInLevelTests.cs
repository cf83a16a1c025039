using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// Escape in a level on the real board, given to the game as the window's back end gives it: a press
/// let go before the frame read the keyboard, which the frame finds only in its queue of key presses.
/// </summary>
public class BackKeyInLevelTests
{
    static void QuickEscape(LevelGame g)
    {
        new RaylibInput().Apply(g.Host, DeviceFrame.AtOpening(540, 960) with { Keys = [DeviceKey.Escape] });
        g.Host.StepFrames(5);
    }

    static string? ToastText() => UIManager.Instance.GetShownForm<ErrorPromptUIForm>()?.ShownText;

    static void PlayLevel8(LevelGame g)
    {
        // a new archive boots into level 1; leave it for level 8, past the opening levels
        LevelBoard.Current.EndLevel();
        LevelSessionStats.InLevel = false;
        g.ReachLevel(8);
        g.SetLives(5);
        g.Front(8).OnPlayClicked();
        Assert.True(g.Host.StepUntil(() => LevelSessionStats.InLevel, 900));
        g.Host.StepFrames(600);
    }

    [Fact]
    public void A_one_frame_escape_in_a_running_level_opens_the_quit_form_and_folds_the_open_settings_first()
    {
        using var g = new LevelGame(realBoard: true);
        PlayLevel8(g);
        Assert.True(UIManager.Instance.GetTopForm() == null, UIManager.Instance.GetTopFormName());

        // the level's settings folded out: the first Escape folds them, the next asks to leave
        LevelBoard.Current.PressUISettings();
        g.Host.StepFrames(60);
        QuickEscape(g);
        Assert.False(g.Shown(nameof(LevelQuitUIForm)));
        Assert.False(LevelBoard.Current.FoldSettings());
        g.Host.StepFrames(60);
        QuickEscape(g);
        Assert.True(g.Shown(nameof(LevelQuitUIForm)));
    }

    [Fact]
    public void Escape_in_an_opening_level_leaves_the_level_running_and_says_from_which_level_levels_can_be_left()
    {
        using var g = new LevelGame(realBoard: true);
        Assert.True(LevelSessionStats.InLevel);
        int mandatory = WalletRules.MandatoryLevels();
        Assert.True(mandatory >= LevelSessionStats.Level);
        Assert.Null(ToastText());

        QuickEscape(g);

        Assert.False(g.Shown(nameof(LevelQuitUIForm)));
        Assert.True(LevelSessionStats.InLevel);
        var said = ToastText();
        Assert.NotNull(said);
        Assert.Contains((mandatory + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), said);
        Assert.DoesNotContain("{0}", said);
    }
}

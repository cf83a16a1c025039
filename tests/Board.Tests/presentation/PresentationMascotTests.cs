/*
 * Checks the bear's poses and the settings panel on a running ControlLevel whose tutorial is
 * switched off. The pose tests feed move counts or the win call to the display and read back the
 * pose name or the animation track. The panel tests press its buttons through their handler
 * methods and watch three places: the display's own flags, the manager's switches and the
 * callbacks registered on the facade before the level starts.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The mascot's pose for the moves left, and the settings panel's switches and exit.</summary>
public class PresentationMascotTests
{
    /// <summary>
    /// The before action receives the facade and is where a test registers its callbacks. The
    /// tutorial is both disabled and hidden, so that it does not take part in what the test
    /// presses.
    /// </summary>
    static ControlLevel Level(int level = 1, Action<EliminateModuleFacade>? before = null)
    {
        var l = new ControlLevel(level, before: before);
        l.Manager.inLevelTutorial?.SetEnabled(false);
        l.Manager.inLevelTutorial?.HideTutorial();
        return l;
    }

    /// <summary>
    /// One frame follows the new count, so that the pose is read after the display has had an
    /// update.
    /// </summary>
    static void SetMoves(ControlLevel l, int moves)
    {
        l.Display.InteractionCountDown(moves);
        l.Host.StepFrame(1f / 60f);
    }

    [Fact]
    public void The_bear_gets_nervous_at_three_moves_keeps_it_at_two_and_sulks_at_none()
    {
        using var l = Level();
        // Four comes first so that three is reached by counting down, as in play.
        SetMoves(l, 4);
        SetMoves(l, 3);
        Assert.Equal("bear_nervous_star", l.Display.BearPose);
        SetMoves(l, 2);
        Assert.Equal("bear_nervous_star", l.Display.BearPose);
        SetMoves(l, 1);
        SetMoves(l, 0);
        Assert.Equal("bear_lose1_star", l.Display.BearPose);
        // moves bought back: an idle follows at once
        SetMoves(l, 5);
        l.Host.StepFrame(1f / 60f);
        Assert.StartsWith("bear_idle", l.Display.BearPose);
    }

    [Fact]
    public void The_win_pose_plays_once()
    {
        using var l = Level();
        l.Display.BearWinReady();
        Assert.Equal("bear_win1", l.Display.BearPose);
        // 200 frames are about 3.3 seconds. A restart by the second call would put the track time
        // back near zero, so a time above 1 shows that the pose was left running.
        l.Host.StepFrames(200, 1f / 60f);
        l.Display.BearWinReady();
        // not restarted: the pose has run on
        Assert.True(l.Display.bearSpine!.AnimationState.GetCurrent(0)!.TrackTime > 1f);
        Assert.True(l.Display.bearIsPlayWinned);
    }

    [Fact]
    public void The_panel_blocks_the_board_while_open_and_its_buttons_turn_the_switches_over()
    {
        // Null means not called yet. Assert.False fails on null, so the checks below prove both
        // that the callback came and that it carried false.
        bool? music = null, vibration = null;
        using var l = Level(before: f => { f.SetOnMusicSoundChanged((_, m) => music = m); f.SetOnVibrationChanged(v => vibration = v); });
        l.Settle();
        var ui = l.Display;
        ui.SettingButtonClicked();
        Assert.True(ui.settingShowing);
        Assert.False(l.Manager.interactionEnabled);
        ui.SetMusic();
        Assert.False(l.Manager.musicOn);
        Assert.False(music);
        Assert.True(ui.settingMusicButton!.Find("off")!.ActiveSelf);
        ui.SetVibration();
        Assert.False(vibration);
        Assert.True(ui.settingVibrateButton!.Find("off")!.ActiveSelf);
        // selecting a prop shuts the panel
        ui.OnHammerClicked();
        Assert.False(ui.settingShowing);
        Assert.True(l.Manager.interactionEnabled);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_exit_button_shows_after_the_first_levels(int level, bool shown)
    {
        using var l = Level(level);
        Assert.Equal(shown, l.Display.settingExitButton!.ActiveSelf);
    }

    [Fact]
    public void Exit_closes_the_panel_and_asks_the_host_once()
    {
        int exits = 0;
        // Level 3 is used because the exit button is hidden on level 2. The callback counts its
        // calls, so a second request would show as 2.
        using var l = Level(3, f => f.SetOnExit(() => exits++));
        l.Settle();
        l.Display.SettingButtonClicked();
        l.Display.BackButtonClicked();
        Assert.False(l.Display.settingShowing);
        Assert.Equal(1, exits);
    }
}

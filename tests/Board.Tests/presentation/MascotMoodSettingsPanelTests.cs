/*
 * Drives the level's display through move counts, bonus time, wins and clicks on the settings
 * button, then reads the bear's pose and the panel's state. Each test gets a settled level with
 * its tutorial off from Level, and sets the moves left through SetMoves, which also runs a frame.
 * Poses are compared by animation name. The panel tests also watch the manager's input flag,
 * because opening and closing the panel changes it as the host's own switch does. Bonus time is
 * entered by setting its flag, without playing a level to its end.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The mascot's cheer, coin-level and bonus-time rules, and the settings panel against the host's input switch and the win.</summary>
public class MascotMoodSettingsPanelTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The tutorial is switched off and hidden before the level settles, so the poses and input
    /// states seen later come from the test's own steps. The before hook hands over the facade for
    /// callbacks that have to be set early.
    /// </summary>
    static ControlLevel Level(int level = 3, Action<EliminateModuleFacade>? before = null)
    {
        var l = new ControlLevel(level, before: before);
        l.Manager.inLevelTutorial?.SetEnabled(false);
        l.Manager.inLevelTutorial?.HideTutorial();
        l.Settle();
        return l;
    }

    /// <summary>
    /// One frame follows the new count, so a pose chosen by the call or by the next update is in
    /// place when the test looks.
    /// </summary>
    static void SetMoves(ControlLevel l, int moves)
    {
        l.Display.InteractionCountDown(moves);
        l.Host.StepFrame(Frame);
    }

    [Fact]
    public void The_controllers_big_reaction_makes_the_bear_cheer_and_puts_the_next_idle_15_to_25_s_away()
    {
        using var l = Level();
        SetMoves(l, 10);
        l.Manager.PlayBearMegaReaction();
        Assert.Equal("bear_idle5", l.Display.BearPose);
        Assert.InRange(l.Display.bearIdleRandomTime, 15f, 25f);
        var queued = l.Display.bearSpine!.AnimationState;
        // 200 frames are 3.3 seconds, enough for the cheer to end and the looping idle to take
        // over on track 1.
        l.Host.StepFrames(200, Frame);
        Assert.Equal("bear_idle1_loop", queued.GetCurrent(1)?.Name);
    }

    [Theory]
    [InlineData(3, false, false)]   // too few moves
    [InlineData(10, true, false)]   // bonus time
    [InlineData(10, false, true)]   // after the win pose
    public void The_big_reaction_is_skipped_when_moves_are_few_in_bonus_time_or_after_the_win(int moves, bool bonus, bool won)
    {
        using var l = Level();
        SetMoves(l, moves);
        if (won) l.Display.BearWin();
        l.Manager.isBonusTime = bonus;
        // Read after the setup and with no frame in between, so any difference can only come from
        // the reaction call itself.
        string before = l.Display.BearPose;
        l.Display.BearMegaReaction();
        Assert.Equal(before, l.Display.BearPose);
        Assert.NotEqual("bear_idle5", l.Display.BearPose);
    }

    [Fact]
    public void A_timed_idle_is_one_of_the_four_and_the_next_comes_10_to_20_s_later()
    {
        using var l = Level();
        SetMoves(l, 10);
        // A millisecond is less than one frame of 16.7 ms, so the next frame runs the timer out
        // and picks an idle.
        l.Display.bearIdleRandomTime = 0.001f;
        l.Host.StepFrame(Frame);
        Assert.Contains(l.Display.BearPose, new[] { "bear_idle1", "bear_idle2", "bear_idle3_star", "bear_idle4" });
        // The new wait may already have lost the frame that set it, so the lower bound is 10 -
        // 0.0167 seconds.
        Assert.InRange(l.Display.bearIdleRandomTime, 10f - Frame, 20f);
    }

    [Fact]
    public void A_coin_level_cheers_instead_of_sulking_and_never_gets_nervous()
    {
        using var l = Level();
        l.Display.existCoinTarget = true;
        SetMoves(l, 4);
        // On an ordinary level this count brings the nervous pose; the coin target has to hold it
        // back, and at zero it turns the lose pose into a win.
        SetMoves(l, 3);
        Assert.NotEqual("bear_nervous_star", l.Display.BearPose);
        SetMoves(l, 0);
        Assert.True(l.Display.bearIsPlayWinned);
        Assert.NotEqual("bear_lose1_star", l.Display.BearPose);
    }

    [Fact]
    public void Nothing_of_the_bear_plays_in_bonus_time_but_its_win()
    {
        using var l = Level();
        SetMoves(l, 4);
        l.Manager.isBonusTime = true;
        l.Host.StepFrame(Frame);
        Assert.Equal("bear_win1", l.Display.BearPose);
        // Outside bonus time these two counts would bring the nervous and then the lose pose, so
        // the win pose must outlast both.
        SetMoves(l, 3);
        SetMoves(l, 0);
        Assert.Equal("bear_win1", l.Display.BearPose);
    }

    [Fact]
    public void The_hosts_input_switch_off_shuts_an_open_panel_and_the_board_stays_without_input()
    {
        using var l = Level();
        l.Display.SettingButtonClicked();
        Assert.True(l.Display.settingShowing);
        l.Manager.EnableInteraction(false);
        Assert.False(l.Display.settingShowing);
        // Closing the panel by its button turns the board's input back on. When the host's switch
        // closes it, that must not happen, or the board would take moves the host has forbidden.
        Assert.False(l.Manager.interactionEnabled);
        Assert.False(l.Display.interactable);
    }

    [Fact]
    public void A_panel_left_open_when_the_goals_are_met_shuts_as_bonus_time_starts()
    {
        using var l = Level();
        l.Display.SettingButtonClicked();
        // One second is twice the half second the panel takes to open, so it is fully open when
        // bonus time begins.
        l.Host.StepFrames(60, Frame);
        Assert.True(l.Display.settingFoldPanel!.ActiveSelf);
        l.Manager.isBonusTime = true;
        l.Host.StepFrames(60, Frame);
        Assert.False(l.Display.settingShowing);
        Assert.False(l.Display.settingFoldPanel.ActiveSelf);
        Assert.True(l.Display.settingUnfoldButton!.ActiveSelf);
        Assert.Equal("bear_win1", l.Display.BearPose);
    }

    [Fact]
    public void Moves_that_stay_at_three_or_at_zero_bring_the_nervous_and_the_lose_pose_again()
    {
        using var l = Level();
        SetMoves(l, 3);
        Assert.Equal("bear_nervous_star", l.Display.BearPose);
        // Takes the bear off its pose, so the same count given again has to bring it back;
        // otherwise the second assert would pass on the pose left from the first.
        l.Display.BearIdlePoseForTest();
        SetMoves(l, 3);
        Assert.Equal("bear_nervous_star", l.Display.BearPose);
        SetMoves(l, 0);
        l.Display.BearIdlePoseForTest();
        SetMoves(l, 0);
        Assert.Equal("bear_lose1_star", l.Display.BearPose);
    }

    [Fact]
    public void The_full_win_verdict_shuts_an_open_panel_and_the_bear_cheers()
    {
        using var l = Level();
        l.Display.SettingButtonClicked();
        l.Host.StepFrames(60, Frame);
        Assert.True(l.Display.settingShowing);
        foreach (var s in l.Display.slots) s.remaining = 0;
        // Asked directly with no frame stepped after the goals are emptied, so shutting the panel
        // and the cheer are both effects of this call.
        Assert.True(l.Display.IsWinned(false));
        Assert.False(l.Display.settingShowing);
        Assert.Equal("bear_win1", l.Display.BearPose);
    }

    [Fact]
    public void The_panel_opens_and_closes_on_its_speeds_with_the_buttons_at_their_ends()
    {
        using var l = Level();
        var ui = l.Display;
        ui.SettingButtonClicked();
        Assert.True(ui.settingFoldPanel!.ActiveSelf);
        Assert.False(ui.settingUnfoldButton!.ActiveSelf);
        // 2 per second: open after half a second
        l.Host.StepFrames(32, Frame);
        // 32 frames are 0.533 seconds, just past the opening time, and equality to four decimals
        // requires the buttons to stop at their end without overshooting.
        Assert.Equal(ui.settingShowX, ui.settingMusicButton!.WorldPosition.X, 4);
        Assert.Equal(ui.settingShowX, ui.settingExitButton!.WorldPosition.X, 4);
        ui.SettingButtonClicked();
        // Input is back on at the click, while the panel is still sliding shut.
        Assert.True(l.Manager.interactionEnabled);
        // 3 per second: shut after a third of a second
        l.Host.StepFrames(22, Frame);
        // 22 frames are 0.367 seconds; the fold panel goes and the unfold button returns only once
        // the slide is over.
        Assert.False(ui.settingFoldPanel.ActiveSelf);
        Assert.True(ui.settingUnfoldButton.ActiveSelf);
        Assert.Equal(ui.settingHideX, ui.settingSoundButton!.WorldPosition.X, 4);
    }

    [Theory]
    [InlineData("bonus")]
    [InlineData("prop")]
    [InlineData("display off")]
    public void The_settings_button_is_ignored_in_bonus_time_with_a_prop_selected_or_the_display_off(string why)
    {
        using var l = Level();
        // Counted before the click, so an ignored click is also shown to leave no cue.
        int cues = l.Cues.Count;
        switch (why)
        {
            case "bonus": l.Manager.isBonusTime = true; break;
            case "prop": l.Display.selectedProp = EliminateUIPropType.Hammer; break;
            default: l.Display.interactable = false; break;
        }
        l.Display.SettingButtonClicked();
        Assert.False(l.Display.settingShowing);
        Assert.Equal(cues, l.Cues.Count);
    }

    [Fact]
    public void Sound_and_music_turn_over_apart_and_the_host_hears_both_switches()
    {
        (bool sound, bool music)? told = null;
        using var l = Level(before: f => f.SetOnMusicSoundChanged((s, m) => told = (s, m)));
        l.Display.SetSound();
        Assert.False(l.Manager.soundOn);
        Assert.True(l.Manager.musicOn);
        // The pair stays null until the callback runs, so a switch that the host never hears of
        // fails here too.
        Assert.Equal((false, true), told);
        Assert.True(l.Display.settingSoundButton!.Find("off")!.ActiveSelf);
        Assert.True(l.Display.settingMusicButton!.Find("on")!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_panels_switches_show_what_the_host_set_for_the_next_level_after_one_ended(bool sound, bool music)
    {
        using var l = Level();
        // the end of a level silences the board; the next start hears the host's settings
        l.Facade.EndLevel();
        Assert.Equal(EliminateStartResult.OK, l.Facade.StartLevel(3, 1));
        l.Facade.SetSoundAndMusic(sound, music);
        l.Host.StepFrames(2, Frame);
        // Needs the on picture shown and the off picture hidden, so a button showing both, or
        // neither, does not count as on.
        bool On(GameObject? b) => b!.Find("on")!.ActiveSelf && !b.Find("off")!.ActiveSelf;
        Assert.Equal((sound, music), (On(l.Display.settingSoundButton), On(l.Display.settingMusicButton)));
    }
}

/*
 * Drives the four prop buttons of a level's display through a ControlLevel and checks the outcome
 * in three places: the button's child objects, the display's own state (propCount,
 * propFreeSeconds, selectedProp, isPropReacting) and the cover UI's copies, hints and mask. A test
 * that needs a level builds its own with Untaught, may start a tutorial on it with Teach, and then
 * acts through ChangePropCount, the click handlers or a cell tap. Order matters: counts are set
 * before the tap, a prop is selected before a cell is aimed at, and Cues is cleared right before
 * the step whose cues are checked. Effects that take time are reached by stepping frames.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The four in-level props on the display, checked against what each button, tap and use must do.</summary>
public class PropButtonTests
{
    const EliminateUIPropType Hammer = EliminateUIPropType.Hammer, Horizon = EliminateUIPropType.Horizon,
        Vertical = EliminateUIPropType.Vertical, Shuffle = EliminateUIPropType.Shuffle;

    /// <summary>
    /// ShownParts joins the visible names in this order, so every expected string has to list them
    /// the same way, as in "background/icon,numberBG,add". Reordering the array breaks those
    /// strings without any change in the display.
    /// </summary>
    static readonly string[] Parts = { "background/icon", "background/lock", "numberBG", "add", "free", "infinite" };

    /// <summary>
    /// The lists come back to the caller so that, after acting, a test can compare which props the
    /// level reported.
    /// </summary>
    static ControlLevel Untaught(out List<EliminateUIPropType> bought, out List<EliminateUIPropType> used) =>
        PresentationPropTests.FreeLevel(out bought, out used);

    static ControlLevel Untaught() => Untaught(out _, out _);

    /// <summary>
    /// The prop's enum number is its index, here as in propCount and propFreeSeconds. A missing
    /// button makes the helpers below throw on the null, which fails the test.
    /// </summary>
    static GameObject Button(ControlLevel l, EliminateUIPropType p) => l.Display.propButtons[(int)p]!;
    /// <summary>
    /// Reads the child's own switch and not that of its parents, so a part counts as shown even if
    /// something above it is hidden.
    /// </summary>
    static bool Shown(ControlLevel l, EliminateUIPropType p, string child) => Button(l, p).Find(child)!.ActiveSelf;
    static string Text(GameObject root, string child) => root.Find(child)!.GetComponent<TextMesh>()!.Text;
    static string ShownParts(ControlLevel l, EliminateUIPropType p) => string.Join(",", Parts.Where(c => Shown(l, p, c)));

    /// <summary>
    /// Starts the waves on the tutorial object the level already owns, so the display's and
    /// manager's own tutorial checks see them. The first wave is the current one on return, the
    /// others are still to come.
    /// </summary>
    static EliminateTutoral Teach(ControlLevel l, params TutoralWave[] waves)
    {
        var t = l.Manager.inLevelTutorial!;
        t.Initialize(new EliminateTutoralData { waves = waves }, l.Manager, l.Manager.coverUI!.GameObject);
        return t;
    }

    // ---- the button's looks ----

    [Theory]
    [InlineData(true, 0, -1f, "background/icon,numberBG,add")]
    [InlineData(true, 0, 30f, "background/icon,numberBG,infinite")]
    [InlineData(true, 2, -1f, "background/icon,numberBG")]
    [InlineData(true, 2, 30f, "background/icon,numberBG,infinite")]
    [InlineData(false, 0, -1f, "background/lock")]
    [InlineData(false, 4, 30f, "background/lock")]
    public void The_lock_state_shows_icon_or_lock_and_add_only_for_nothing_left_without_free_time(bool usable, int count, float free, string shown)
    {
        using var l = Untaught();
        // Both values go straight into the arrays, which draws nothing, so what shows afterwards
        // is the work of SetUIPropUsable alone. Nothing left and no free time (0, -1) lights add;
        // 30 free seconds light infinite in its place; a locked prop shows its lock whatever the
        // values are. Here numberBG stays lit beside either badge, unlike after ChangePropCount.
        l.Display.propCount[(int)Vertical] = count;
        l.Display.propFreeSeconds[(int)Vertical] = free;
        l.Display.SetUIPropUsable(hammer: true, horizon: true, usable, shuffle: true);
        Assert.Equal(shown, ShownParts(l, Vertical));
    }

    [Theory]
    [InlineData(3, 0, "numberBG", "3", null)]
    [InlineData(0, 0, "add", null, null)]
    [InlineData(0, 120, "infinite", null, "02:00")]
    [InlineData(12, 90061, "infinite", null, "01d 01h")]
    public void A_count_change_shows_the_first_case_that_holds_and_the_cover_copy_follows(int count, int free, string badge, string? number, string? time)
    {
        using var l = Untaught();
        // Free time is judged before the count: 12 left with 90061 seconds shows infinite, not 12.
        // Those seconds are 86400 + 3600 + 61, one day, one hour and a rest that is dropped, hence
        // "01d 01h".
        l.Display.ChangePropCount(Horizon, count, free);
        // Zero seconds is stored as -1, the value that stands for no free time, so a later reader
        // doesn't take it for a countdown that has just reached its end.
        Assert.Equal(free == 0 ? -1f : free, l.Display.propFreeSeconds[(int)Horizon]);
        // Exactly one of the four badges may be lit, so the three others are checked to be off as
        // well.
        foreach (var b in new[] { "numberBG", "add", "free", "infinite" })
            Assert.Equal(b == badge, Shown(l, Horizon, b));
        if (number != null) Assert.Equal(number, Text(Button(l, Horizon), "numberBG/num"));
        if (time != null) Assert.Equal(time, Text(Button(l, Horizon), "infinite/time"));
        // the cover's copy of the button takes over the same states and texts
        var copy = l.Manager.coverUI!.uiHorizon!;
        foreach (var b in new[] { "numberBG", "add", "free", "infinite", "background/icon", "background/lock" })
            Assert.Equal(Shown(l, Horizon, b), copy.Find(b)!.ActiveSelf);
        // Compared in every case, also when the number badge is hidden, so the copy may not hold a
        // stale number that would appear with the next change of badge.
        Assert.Equal(Text(Button(l, Horizon), "numberBG/num"), Text(copy, "numberBG/num"));
    }

    [Fact]
    public void A_count_for_a_locked_prop_is_kept_but_not_drawn_and_a_value_outside_the_four_props_does_nothing()
    {
        using var l = Untaught();
        l.Display.SetUIPropUsable(hammer: false, horizon: true, vertical: true, shuffle: true);
        // On an unlocked prop, zero left without free time would light add, so a lone lock proves
        // that the drawing was skipped while the count was stored.
        l.Display.ChangePropCount(Hammer, 0, 0);
        Assert.Equal(0, l.Display.propCount[(int)Hammer]);
        Assert.Equal("background/lock", ShownParts(l, Hammer));

        // ToArray takes copies; holding the arrays themselves would compare each with itself and
        // pass whatever was written. An index taken from a bad value would either throw or change
        // an entry, and both fail the test.
        var counts = l.Display.propCount.ToArray();
        var free = l.Display.propFreeSeconds.ToArray();
        l.Display.ChangePropCount(EliminateUIPropType.None, 9, 60);
        l.Display.ChangePropCount((EliminateUIPropType)7, 9, 60);
        Assert.Equal(counts, l.Display.propCount);
        Assert.Equal(free, l.Display.propFreeSeconds);
    }

    [Fact]
    public void A_prop_the_tutorial_uses_now_or_later_shows_free_with_its_text_instead_of_its_count()
    {
        using var l = Untaught();
        // Hammer is the current wave and Shuffle a later one. The checks look at Shuffle, the less
        // obvious case, and at Vertical, which is in no wave and therefore keeps its number.
        var t = Teach(l, new TutoralWave { uiProp = Hammer }, new TutoralWave { uiProp = Shuffle });
        l.Display.ChangePropCount(Shuffle, 3, 0);
        l.Display.ChangePropCount(Vertical, 3, 0);
        Assert.Equal("background/icon,free", ShownParts(l, Shuffle));
        // 539 is the id of the badge's text, the same id the provider in the next test answers;
        // here the badge shows the id itself.
        Assert.Equal("539", Text(Button(l, Shuffle), "free/freeText"));
        Assert.Equal("background/icon,numberBG", ShownParts(l, Vertical));
        Assert.True(t.IsRunning());
    }

    [Theory]
    [InlineData("Free")]
    [InlineData("Бесплатно")]
    [InlineData("Gratuit")]
    [InlineData("無料")]
    [InlineData("Kostenlos")]
    public void The_free_badge_holds_its_word_in_any_language_at_a_size_that_still_reads(string word)
    {
        using var l = Untaught();
        // Only the badge's id gets a word, all other texts become empty. The provider has to be in
        // place before ChangePropCount, the call after which the badge is read.
        l.Manager.SetTextProvider(id => id == "539" ? word : "");
        Teach(l, new TutoralWave { uiProp = Hammer });
        l.Display.ChangePropCount(Hammer, 3, 0);
        var free = Button(l, Hammer).Find("free")!;
        var text = free.Find("freeText")!.GetComponent<TextMesh>()!;
        // Text and badge are measured together because each limits the other. The text may not
        // shrink below 0.18, the badge has to stay under 1.55 - 0.1 = 1.45 wide, and the word
        // needs 0.1 to spare inside it. A longer translation has to fit between these bounds.
        var badge = free.Find("badge")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(word, text.Text);
        Assert.True(text.CharacterSize >= 0.18f, $"{word} drawn at {text.CharacterSize}");
        // The width is measured at the size the text really has after fitting, not at a nominal
        // one.
        float wide = TextLayout.Width(word, text.CharacterSize), room = badge.Size!.Value.X;
        Assert.True(wide + 0.1f <= room, $"{word} is {wide:0.00} wide on a badge of {room:0.00}");
        // and the badge keeps clear of the next button
        Assert.True(room < 1.55f - 0.1f, $"the badge is {room:0.00} wide");
    }

    [Theory]
    [InlineData(true, false, false, EliminateLevelDifficulty.Normal)]
    [InlineData(false, true, false, EliminateLevelDifficulty.Hard)]
    [InlineData(false, false, true, EliminateLevelDifficulty.SuperHard)]
    public void The_buttons_wear_the_look_of_the_level_difficulty(bool normal, bool hard, bool superHard, EliminateLevelDifficulty difficulty)
    {
        using var l = Untaught();
        l.Manager.difficulty = difficulty;
        // The difficulty is read when the props are initialised, so the field is set first and the
        // call made again; setting the field alone isn't what this test relies on.
        l.Display.InitialUIProps(l.Manager.coverUI);
        foreach (var p in new[] { Hammer, Horizon, Vertical, Shuffle })
            Assert.Equal((normal, hard, superHard), (Shown(l, p, "background/normal"), Shown(l, p, "background/hard"), Shown(l, p, "background/super_hard")));
        // no difficulty changes none
        l.Manager.difficulty = EliminateLevelDifficulty.NotSet;
        // Depends on the call above: the look it left behind is what has to survive a difficulty
        // of NotSet.
        l.Display.InitialUIProps(l.Manager.coverUI);
        Assert.Equal((normal, hard, superHard), (Shown(l, Hammer, "background/normal"), Shown(l, Hammer, "background/hard"), Shown(l, Hammer, "background/super_hard")));
        Assert.Same(l.Display, l.Manager.coverUI!.gamingUI);
    }

    [Theory]
    [InlineData(EliminateLevelDifficulty.Normal, 0)]
    [InlineData(EliminateLevelDifficulty.Hard, 1)]
    [InlineData(EliminateLevelDifficulty.SuperHard, 2)]
    public void The_band_behind_the_buttons_shows_the_panel_of_the_level_difficulty_and_sits_under_all_four(EliminateLevelDifficulty difficulty, int shown)
    {
        using var l = Untaught();
        l.Manager.difficulty = difficulty;
        l.Display.InitialUIProps(l.Manager.coverUI);
        var d = l.Display;
        // The order matches the shown index of the cases: 0 normal, 1 hard, 2 super hard.
        var panels = new[] { d.propPanelNornmal!, d.propPanelHard!, d.propPanelSuperHard! };
        // ActiveInHierarchy also needs the parents to be active, so this proves the panel can
        // really be seen, and that the two others can't.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), panels.Select(p => p.ActiveInHierarchy));
        // behind every button, not over any; a tinted panel looks different from the plain one
        var panel = panels[shown].GetComponent<SpriteRenderer>()!;
        var size = panel.Size!.Value;
        foreach (var p in new[] { Hammer, Horizon, Vertical, Shuffle })
        {
            // The offset runs from the panel's centre to the button's, so it is held against half
            // the panel's size on each axis. Only the button's centre is tested, not its edges.
            var at = d.GetPropButtonPosition(p) - panels[shown].WorldPosition;
            Assert.True(MathF.Abs(at.X) < size.X / 2 && MathF.Abs(at.Y) < size.Y / 2, $"{p} off the band");
            // The lower sorting order is drawn first, which puts the band behind the icon.
            Assert.True(panel.SortingOrder < Button(l, p).Find("background/icon")!.GetComponent<SpriteRenderer>()!.SortingOrder);
        }
        // Holds in both directions: the normal panel has to be plain white and the two others must
        // not be.
        Assert.Equal(shown == 0, panel.Color.Equals(Color4.White));
        // no difficulty changes none
        l.Manager.difficulty = EliminateLevelDifficulty.NotSet;
        l.Display.InitialUIProps(l.Manager.coverUI);
        Assert.True(panels[shown].ActiveInHierarchy);
    }

    // ---- free time ----

    [Theory]
    [InlineData(86400, "01d 00h")]
    [InlineData(86399, "23h 59m")]
    [InlineData(3600, "01h 00m")]
    [InlineData(3599, "59:59")]
    [InlineData(60, "01:00")]
    [InlineData(5, "00:05")]
    [InlineData(10 * 86400 + 5 * 3600 + 59, "10d 05h")]
    [InlineData(123 * 86400, "123d 00h")]
    public void Free_time_reads_at_its_boundaries_with_two_digits_at_least(int seconds, string text) =>
        Assert.Equal(text, EliminateGamingUI.FreeTimeText(seconds));

    [Fact]
    public void The_countdown_writes_the_button_and_its_copy_each_time_a_whole_second_goes()
    {
        using var l = Untaught();
        l.Display.ChangePropCount(Vertical, 0, 125);
        // The tap brings up the cover's copy of the button, whose time text the countdown has to
        // keep in step with the button's own.
        l.Display.OnVerticalClicked();
        var cover = l.Manager.coverUI!;
        Assert.True(cover.uiVertical!.ActiveSelf);
        var copyText = cover.verticalFreeSecondsText!;
        // 125 - 0.25 leaves 124.75 seconds, shown as the whole 124, so the text already reads
        // 02:04 after a quarter of a second.
        l.Display.UpdatePropFreeSeconds(0.25f);
        Assert.Equal(("02:04", "02:04"), (Text(Button(l, Vertical), "infinite/time"), copyText.Text));
        // The blank is a marker for the next call. With 124.25 left the whole second is still 124,
        // so nothing is written and the blank stays; another half second leaves 123.75, and 02:03
        // is written over it.
        copyText.Text = "";
        l.Display.UpdatePropFreeSeconds(0.5f);
        Assert.Equal("", copyText.Text);
        l.Display.UpdatePropFreeSeconds(0.5f);
        Assert.Equal(("02:03", "02:03"), (Text(Button(l, Vertical), "infinite/time"), copyText.Text));
        // the other props had no free time and were not touched
        Assert.Equal(-1f, l.Display.propFreeSeconds[(int)Hammer]);
    }

    [Fact]
    public void Free_time_running_out_shows_the_count_again_and_drops_the_selection_and_the_mask()
    {
        using var l = Untaught();
        l.Display.ChangePropCount(Hammer, 2, 3);
        l.Display.OnHammerClicked();
        Assert.True(l.Manager.coverUI!.uiPropMask!.ActiveSelf);
        // The step goes a little beyond the 3 seconds, so the time surely ends within this one
        // call. The selection goes too although 2 are left to pay with: the player has to tap
        // again before a prop that now costs something is used.
        l.Display.UpdatePropFreeSeconds(3.01f);
        Assert.Equal("background/icon,numberBG", ShownParts(l, Hammer));
        Assert.Equal("2", Text(Button(l, Hammer), "numberBG/num"));
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);
        Assert.False(l.Manager.coverUI.uiPropMask.ActiveSelf);
    }

    // ---- the button tap ----

    public enum Block { InputOff, PageChange, BonusTime, Locked }

    [Theory]
    [InlineData(Block.InputOff)]
    [InlineData(Block.PageChange)]
    [InlineData(Block.BonusTime)]
    [InlineData(Block.Locked)]
    public void A_tap_the_display_may_not_take_clears_the_selection_and_the_mask_without_a_click(Block block)
    {
        using var l = Untaught();
        // Something has to be selected first, otherwise the checks for a cleared selection and
        // mask would pass without the tap doing anything.
        l.Display.OnHammerClicked();
        Assert.True(l.Manager.coverUI!.uiPropMask!.ActiveSelf);
        switch (block)
        {
            case Block.InputOff: l.Display.interactable = false; break;
            case Block.PageChange: l.Manager.switchingPage = true; break;
            case Block.BonusTime: l.Manager.isBonusTime = true; break;
            // Locks the button tapped next, not the selected hammer: a refused tap on one prop
            // clears the selection of another.
            case Block.Locked: l.Display.SetUIPropUsable(hammer: true, horizon: false, vertical: true, shuffle: true); break;
        }
        // The hammer's tap gave a click cue of its own, which would otherwise be found by the
        // check at the end.
        l.Cues.Clear();
        l.Display.OnHorizonClicked();
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);
        Assert.False(l.Manager.coverUI.uiPropMask.ActiveSelf);
        Assert.DoesNotContain("ButtonClicked", l.Cues);
    }

    [Fact]
    public void A_tap_while_a_prop_is_being_applied_is_ignored_and_keeps_the_selection()
    {
        using var l = Untaught();
        l.Display.OnHammerClicked();
        // Set by hand to put the display in the middle of a use without running one. Unlike the
        // blocks in the test above, this one leaves the selection as it was, since the prop being
        // applied may still depend on it.
        l.Display.isPropReacting = true;
        l.Cues.Clear();
        l.Display.OnVerticalClicked();
        Assert.Equal(Hammer, l.Display.selectedProp);
        Assert.Empty(l.Cues);
    }

    [Fact]
    public void A_prop_the_tutorial_forbids_clicks_but_is_not_selected()
    {
        using var l = Untaught();
        // The wave asks for Horizon, so the hammer is refused, but only after the button has
        // answered with its click cue. A refusal by lock or switched-off input gives no cue at
        // all.
        Teach(l, new TutoralWave { uiProp = Horizon });
        l.Cues.Clear();
        l.Display.OnHammerClicked();
        Assert.Contains("ButtonClicked", l.Cues);
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);
    }

    [Fact]
    public void Switching_the_display_input_off_drops_the_selection_with_its_mask_unless_a_tutorial_runs()
    {
        using var l = Untaught();
        l.Display.OnHammerClicked();
        l.Manager.EnableInteraction(false);
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);
        Assert.False(l.Manager.coverUI!.uiPropMask!.ActiveSelf);
        // Input has to be on again, or the hammer tap below would be refused and leave nothing to
        // keep.
        l.Manager.EnableInteraction(true);

        // The hammer tap completes the first wave, so a second one is needed to have the tutorial
        // still running when the input goes off. Its wave expects a cell tap with the hammer,
        // which a dropped selection would make impossible.
        Teach(l, new TutoralWave { uiProp = Hammer }, new TutoralWave { interactGridsH = new[] { 5 }, interactGridsW = new[] { 4 } });
        l.Display.OnHammerClicked();
        Assert.Equal(Hammer, l.Display.selectedProp);
        l.Manager.EnableInteraction(false);
        Assert.Equal(Hammer, l.Display.selectedProp);
    }

    [Fact]
    public void One_prop_is_selected_at_a_time_and_a_second_tap_on_it_lets_it_go()
    {
        using var l = Untaught();
        var cover = l.Manager.coverUI!;
        l.Display.OnHammerClicked();
        // Tapping another prop swaps the selection in one step; the hammer's copy and hint have to
        // go with it, or two props would look chosen at once.
        l.Display.OnShuffleClicked();
        Assert.Equal(Shuffle, l.Display.selectedProp);
        Assert.True(cover.uiShuffle!.ActiveSelf && cover.shuffleHintGO!.ActiveSelf);
        Assert.False(cover.uiHammer!.ActiveSelf || cover.hammerHintGO!.ActiveSelf);
        // The same button works as a toggle: the second tap takes away selection, copy, hint and
        // mask together.
        l.Display.OnShuffleClicked();
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);
        Assert.False(cover.uiPropMask!.ActiveSelf);
        Assert.False(cover.uiShuffle.ActiveSelf || cover.shuffleHintGO.ActiveSelf);
    }

    // ---- applying a prop ----

    [Fact]
    public void A_hammer_tap_on_a_cell_it_may_not_hit_is_ignored_and_the_hammer_stays_selected()
    {
        using var l = Untaught();
        l.Display.ChangePropCount(Hammer, 3, 0);
        l.Display.OnHammerClicked();
        var cell = l.Cell(5, 4);
        var piece = cell.GetMiddleItem()!;
        // Without its middle item the cell offers the hammer nothing to hit. The check of
        // CanHammerHit pins that down before the tap, so the tap is known to be ignored for this
        // reason.
        cell.RemoveItem(piece, true);
        Assert.False(l.Manager.CanHammerHit(cell));
        l.Display.OnOneGridClicked(cell);
        // A misplaced tap costs nothing: the count stays at 3, and the hammer can be aimed again
        // without another tap on its button.
        Assert.Equal(Hammer, l.Display.selectedProp);
        Assert.False(l.Display.isPropReacting);
        Assert.Equal(3, l.Display.propCount[(int)Hammer]);
    }

    [Theory]
    [InlineData(EliminateUIPropType.Horizon, "UIProp2", "UI_Prop2")]
    [InlineData(EliminateUIPropType.Vertical, "UIProp3", "UI_Prop3")]
    public void A_line_prop_costs_one_at_its_tap_reports_its_use_and_shakes_its_own_way(EliminateUIPropType prop, string cue, string shake)
    {
        using var l = Untaught(out _, out var used);
        l.Display.ChangePropCount(prop, 2, 0);
        l.Display.OnPropClicked(prop);
        // Drops the button's click cue, so the first cue left is the one the cell tap gives.
        l.Cues.Clear();
        l.Display.OnOneGridClicked(l.Cell(5, 4));
        // Payment happens at the tap and not when the sweep ends: the count goes from 2 to 1 while
        // isPropReacting is still true. The selection is gone by then as well, so a second tap on
        // a cell can't spend another.
        Assert.Equal(1, l.Display.propCount[(int)prop]);
        Assert.Equal(new[] { prop }, used);
        Assert.Equal(cue, l.Cues.First());
        Assert.Equal("1", Text(Button(l, prop), "numberBG/num"));
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);
        Assert.True(l.Display.isPropReacting);
        // Turns the shake kind into the name of its animator state, which the camera should
        // already be in through the tap. This call is itself a shake request and may count as a
        // vibration, so vibration counts can't be compared around it.
        var state = l.Manager.screenShake!.GetShakeState(Enum.Parse<ScreenShakeType>(shake), l.Manager.vibrationOn, wantShake: true, wantVibrate: true);
        Assert.True(l.Manager.baseCamera!.GameObject.GetComponent<Animator>()!.IsInState(state, 0));
        // the sweep's end lets the props be used again
        l.StepUntil(() => !l.Display.isPropReacting, 600);
    }

    [Fact]
    public void A_free_prop_is_reported_used_but_keeps_its_count()
    {
        using var l = Untaught(out _, out var used);
        // With 600 free seconds running, the use is still reported but takes nothing: 2 stays 2.
        l.Display.ChangePropCount(Horizon, 2, 600);
        l.Display.OnHorizonClicked();
        l.Display.OnOneGridClicked(l.Cell(5, 4));
        Assert.Equal(2, l.Display.propCount[(int)Horizon]);
        Assert.Equal(new[] { Horizon }, used);
    }

    [Fact]
    public void The_shuffle_is_paid_for_at_its_tap_and_shuffles_a_second_later()
    {
        using var l = Untaught(out _, out var used);
        l.Display.ChangePropCount(Shuffle, 2, 0);
        l.Display.OnShuffleClicked();
        l.Cues.Clear();
        l.Display.OnOneGridClicked(l.Cell(5, 4));
        Assert.Equal(1, l.Display.propCount[(int)Shuffle]);
        Assert.Equal(new[] { Shuffle }, used);
        Assert.Equal("UIProp4", l.Cues.First());
        Assert.True(l.Display.isPropReacting);
        // 55 frames are about 0.92 seconds and the 10 that follow make about 1.08, so the two
        // checks enclose the one-second delay. Payment and cue were checked before any frame ran.
        l.Host.StepFrames(55, 1f / 60f);
        Assert.DoesNotContain("Refresh", l.Cues);
        l.Host.StepFrames(10, 1f / 60f);
        Assert.Contains("Refresh", l.Cues);
        Assert.False(l.Display.isPropReacting);
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);
    }

    [Theory]
    [InlineData(EliminateUIPropType.Hammer)]
    [InlineData(EliminateUIPropType.Horizon)]
    public void A_prop_used_in_its_tutorial_costs_nothing_and_shows_its_count_once_the_tutorial_is_past_it(EliminateUIPropType prop)
    {
        using var l = Untaught(out _, out var used);
        l.Display.ChangePropCount(prop, 2, 0);
        // The second wave names the cell at 5, 4 as the one that may be touched, which is why the
        // tap on 5, 5 below has to do nothing.
        var t = Teach(l, new TutoralWave { uiProp = prop },
            new TutoralWave { interactGridsH = new[] { 5 }, interactGridsW = new[] { 4 }, showGridsH = new[] { 5 }, showGridsW = new[] { 4 } });
        // The same count is set again because the badges are drawn on this call: the first time no
        // tutorial was running, so the button showed its number and not free.
        l.Display.ChangePropCount(prop, 2, 0);
        Assert.True(Shown(l, prop, "free"));
        l.Display.OnPropClicked(prop);
        Assert.Equal(1, t.waveIndex);
        // the wave's cell is the one the prop may be used on
        l.Manager.OnCellClickedWithProp(l.Cell(5, 5));
        Assert.False(l.Display.isPropReacting);
        // Goes through the manager and not straight to the display as the other tests do, since
        // the tutorial's limit to one cell is part of what is tested.
        l.Manager.OnCellClickedWithProp(l.Cell(5, 4));
        Assert.True(l.Display.isPropReacting);
        l.StepUntil(() => !l.Display.isPropReacting, 600);
        // The end of the prop is not yet the end of the tutorial; the board has to come to rest
        // before the tutorial can be expected to be over.
        l.Settle();
        Assert.False(t.IsRunning());
        // A use inside the tutorial is neither charged nor reported, in contrast to free time,
        // where it is reported.
        Assert.Equal(2, l.Display.propCount[(int)prop]);
        Assert.Empty(used);
        // nothing of the tutorial is left: the button no longer claims the prop is free
        Assert.False(Shown(l, prop, "free"));
        Assert.True(Shown(l, prop, "numberBG"));
        Assert.Equal("2", Text(Button(l, prop), "numberBG/num"));
    }

    [Fact]
    public void The_hammer_animation_played_on_its_own_hits_the_aimed_cell_and_is_paid_for_at_its_end()
    {
        using var l = Untaught(out _, out var used);
        l.Display.ChangePropCount(Hammer, 3, 0);
        // never aimed: only the mask goes
        l.Display.OnHammerClicked();
        l.Display.PlayHammerHitAnimation();
        Assert.False(l.Manager.coverUI!.uiPropMask!.ActiveSelf);
        // 200 frames are more than the 185 after which the aimed hammer below is paid for, so an
        // empty list means that no hit was coming, not that it was still under way.
        l.Host.StepFrames(200, 1f / 60f);
        Assert.Empty(used);
        // Aims by setting the field directly, without a cell tap, so that the animation alone has
        // to hit and pay.
        l.Display.currentClickedGrid = l.Cell(5, 4);
        l.Display.PlayHammerHitAnimation();
        // Encloses the moment of payment: nothing is reported after 170 frames, and by frame 185
        // the use is reported and the count has gone from 3 to 2. A change in the animation's
        // length moves these numbers.
        l.Host.StepFrames(170, 1f / 60f);
        Assert.Empty(used);
        l.Host.StepFrames(15, 1f / 60f);
        Assert.Equal(new[] { Hammer }, used);
        Assert.Equal(2, l.Display.propCount[(int)Hammer]);
    }

    [Fact]
    public void A_prop_button_screen_point_is_its_camera_point_and_zero_for_no_prop()
    {
        using var l = Untaught();
        var cam = l.Manager.baseCamera!;
        var at = cam.WorldToScreen(l.Display.GetPropButtonPosition(Vertical));
        var p = l.Display.GetPropScreenPosition(Vertical);
        // Only X and Y are compared; the depth is left out. For None the result is the zero vector
        // rather than an exception.
        Assert.Equal((at.X, at.Y), (p.X, p.Y));
        Assert.Equal(System.Numerics.Vector3.Zero, l.Display.GetPropScreenPosition(EliminateUIPropType.None));
    }

    // The host frames these for its guide: each rectangle must sit on the part the board draws, where
    // the board's own tutorial cuts its lit hole for it.
    [Theory]
    [InlineData(EliminateHudElement.Moves, false, true)]
    [InlineData(EliminateHudElement.Goals, true, false)]
    [InlineData(EliminateHudElement.Mascot, false, false)]
    public void The_moves_goals_and_mascot_stand_on_the_screen_where_the_board_draws_them_and_nowhere_without_a_level(EliminateHudElement element, bool target, bool moves)
    {
        using var l = Untaught();
        var cam = l.Manager.baseCamera!;
        var rect = l.Facade.GetUIElementScreenRect(element)!.Value;
        var cover = l.Manager.coverUI!;
        // The two flags choose the hole: target for the goals, moves for the counter, and neither
        // of them, with no prop, for the mascot.
        cover.ShowTutoralUIHole(target, moves, EliminateUIPropType.None);
        var hole = cover.lastUIHole!;
        var centre = cam.WorldToScreen(hole.WorldPosition);
        // the moves hole centres on the count, which stands a little above the counter's middle
        Assert.True(rect.Contains(centre), $"{rect} misses {centre}");
        // The last argument is a tolerance, so the centres may differ by up to one screen unit.
        Assert.Equal(centre.X, rect.X + rect.Width / 2, 1f);
        if (!moves) Assert.Equal(centre.Y, rect.Y + rect.Height / 2, 1f);
        // The size is in world units, so it is turned into screen lengths by projecting a second
        // point and taking the difference. Its Y is subtracted because the screen's Y grows
        // downwards while the world's grows upwards; adding it would give a negative height.
        var size = l.Display.GetElementSize(target, moves, EliminateUIPropType.None);
        var far = cam.WorldToScreen(hole.WorldPosition + new System.Numerics.Vector3(size.X, -size.Y, 0));
        Assert.Equal(far.X - centre.X, rect.Width, 1f);
        Assert.Equal(far.Y - centre.Y, rect.Height, 1f);
        Assert.True(rect.Width > 0 && rect.Height > 0);
        l.Facade.EndLevel();
        Assert.Null(l.Facade.GetUIElementScreenRect(element));
    }

    [Fact]
    public void The_prompt_refresh_leaves_the_shuffle_button_alone()
    {
        using var l = Untaught();
        var icon = Button(l, Shuffle).Find("background/icon")!;
        // Hidden by hand as a marker: a refresh that set the shuffle's parts as well would light
        // the icon again.
        icon.SetActive(false);
        l.Display.CheckUIPropPromptState();
        Assert.False(icon.ActiveSelf);
        Assert.True(Shown(l, Hammer, "background/icon"));
    }
}

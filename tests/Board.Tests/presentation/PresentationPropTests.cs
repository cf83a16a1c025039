/*
 * Covers the in-level props from button to payment, the prompt that offers a winning prop, and the
 * relays that pass animation events on. A prop test sets a count and free seconds with
 * ChangePropCount, presses a button handler, then usually clicks a cell, and reads the shown child
 * objects, the selected prop and the lists filled by the facade's callbacks. Prompt tests lay a
 * fixed board with few moves left and ask the display to decide again. Relay tests fire named
 * events by hand to see which callbacks still answer after a pooled copy is parked.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>In-level props on the display: free-time texts, buttons, purchase requests and spending.</summary>
public class PresentationPropTests
{
    /// <summary>
    /// Only the two largest units are shown and the rest is cut off, not rounded: 90061 s is 1 day,
    /// 1 hour, 1 minute and 1 second and reads "01d 01h"; 3700 s is 1 h 1 min 40 s and reads "01h
    /// 01m". Below an hour it reads minutes and seconds.
    /// </summary>
    [Theory]
    [InlineData(90061, "01d 01h")]
    [InlineData(3725, "01h 02m")]
    [InlineData(3700, "01h 01m")]
    [InlineData(125, "02:05")]
    [InlineData(59, "00:59")]
    [InlineData(0, "00:00")]
    public void Free_time_reads_in_days_hours_or_minutes(int seconds, string text) =>
        Assert.Equal(text, EliminateGamingUI.FreeTimeText(seconds));

    internal static ControlLevel FreeLevel(out List<EliminateUIPropType> bought, out List<EliminateUIPropType> used)
    {
        // Local lists are needed because C# does not let a lambda capture an out parameter. The
        // caller receives these same lists, so entries added later by the callbacks are seen in
        // the test.
        var b = new List<EliminateUIPropType>();
        var u = new List<EliminateUIPropType>();
        var l = new ControlLevel(before: f => { f.SetOnUIPropPurchaseRequest(b.Add); f.SetOnUIPropUsed(u.Add); });
        // props are tried on a board without the level's tutorial
        l.Manager.inLevelTutorial!.SetEnabled(false);
        l.Manager.inLevelTutorial.HideTutorial();
        l.Settle();
        bought = b; used = u;
        return l;
    }

    /// <summary>
    /// The prop's enum value is its index in propButtons, as it is in propCount and
    /// propFreeSeconds. The child must exist, or the lookup fails.
    /// </summary>
    static bool Shown(EliminateGamingUI ui, EliminateUIPropType p, string child) => ui.propButtons[(int)p]!.Find(child)!.ActiveSelf;

    [Fact]
    public void Nothing_left_and_no_free_time_shows_add_and_a_tap_asks_to_buy()
    {
        using var l = FreeLevel(out var bought, out _);
        l.Display.ChangePropCount(EliminateUIPropType.Hammer, 0, 0);
        Assert.True(Shown(l.Display, EliminateUIPropType.Hammer, "add"));
        // With nothing to spend, the tap ends in a purchase request and must not leave the prop
        // selected. The click sound is still played.
        l.Display.OnHammerClicked();
        Assert.Equal(new[] { EliminateUIPropType.Hammer }, bought);
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);
        Assert.Contains("ButtonClicked", l.Cues);
    }

    [Fact]
    public void Half_a_second_of_free_time_is_still_free_and_selects_the_prop()
    {
        using var l = FreeLevel(out var bought, out var used);
        l.Display.ChangePropCount(EliminateUIPropType.Horizon, 0, 1);
        // Half of the single free second remains. The prop must count as free until the time is
        // fully spent, not once it drops below one second.
        l.Display.UpdatePropFreeSeconds(0.5f);
        Assert.True(Shown(l.Display, EliminateUIPropType.Horizon, "infinite"));
        l.Display.OnHorizonClicked();
        Assert.Empty(bought);
        Assert.Equal(EliminateUIPropType.Horizon, l.Display.selectedProp);
        l.Display.OnOneGridClicked(l.Cell(5, 4));
        // A free use takes nothing from the count, which stays at 0 and does not go negative. It
        // is still reported as used.
        Assert.Equal(0, l.Display.propCount[(int)EliminateUIPropType.Horizon]);
        Assert.Equal(new[] { EliminateUIPropType.Horizon }, used);
    }

    [Fact]
    public void A_countdown_reads_down_by_whole_seconds_and_ends_on_the_count()
    {
        using var l = FreeLevel(out _, out _);
        l.Display.ChangePropCount(EliminateUIPropType.Vertical, 0, 3700);
        var text = l.Display.propButtons[(int)EliminateUIPropType.Vertical]!.Find("infinite/time")!.GetComponent<TextMesh>()!;
        Assert.Equal("01h 01m", text.Text);
        // 3699 seconds are 1 h 1 min 39 s, so the text must not change yet.
        l.Display.UpdatePropFreeSeconds(1f);
        Assert.Equal("01h 01m", text.Text);
        // Selected directly, to check that running out of free time also drops a selection the
        // player can no longer pay for.
        l.Display.selectedProp = EliminateUIPropType.Vertical;
        // Takes 3699.5 from the 3699 left, so the time runs past zero in one step. With a count of
        // 0 the button goes back to "add".
        l.Display.UpdatePropFreeSeconds(3699.5f);
        Assert.True(Shown(l.Display, EliminateUIPropType.Vertical, "add"));
        Assert.False(Shown(l.Display, EliminateUIPropType.Vertical, "infinite"));
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);
    }

    [Fact]
    public void A_count_of_three_reads_three()
    {
        using var l = FreeLevel(out _, out _);
        l.Display.ChangePropCount(EliminateUIPropType.Hammer, 3, 0);
        // No free time is stored as -1, not 0, even though 0 was passed in.
        Assert.Equal(-1, l.Display.propFreeSeconds[(int)EliminateUIPropType.Hammer]);
        Assert.Equal("3", l.Display.propButtons[0]!.Find("numberBG/num")!.GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void A_prop_of_a_switched_off_tutorial_is_not_shown_free_and_is_charged()
    {
        using var l = new ControlLevel(times: 2);
        var t = l.Manager.inLevelTutorial!;
        // The wave asks for the very prop under test, so only the switched-off state can explain
        // why it is neither shown nor treated as free.
        t.Initialize(new EliminateTutoralData { waves = new[] { new TutoralWave { uiProp = EliminateUIPropType.Horizon } } }, l.Manager, l.Manager.coverUI!.GameObject);
        t.SetEnabled(false);
        l.Display.ChangePropCount(EliminateUIPropType.Horizon, 2, 0);
        Assert.False(Shown(l.Display, EliminateUIPropType.Horizon, "free"));
        Assert.True(Shown(l.Display, EliminateUIPropType.Horizon, "numberBG"));
        l.Display.OnHorizonClicked();
        l.Display.OnOneGridClicked(l.Cell(5, 4));
        // Charged as usual: 2 becomes 1.
        Assert.Equal(1, l.Display.propCount[(int)EliminateUIPropType.Horizon]);
    }

    [Fact]
    public void During_a_wave_that_asks_for_it_a_prop_is_free_and_moves_the_tutorial_on()
    {
        using var l = FreeLevel(out _, out var used);
        var t = l.Manager.inLevelTutorial!;
        // A second wave is needed so that the tutorial has somewhere to go; waveIndex 1 then shows
        // that the first was completed.
        t.Initialize(new EliminateTutoralData { waves = new[] { new TutoralWave { uiProp = EliminateUIPropType.Horizon }, new TutoralWave { interactGridsH = new[] { 5 }, interactGridsW = new[] { 4 } } } },
            l.Manager, l.Manager.coverUI!.GameObject);
        l.Display.ChangePropCount(EliminateUIPropType.Horizon, 2, 0);
        Assert.True(Shown(l.Display, EliminateUIPropType.Horizon, "free"));
        // Pressing the button is enough to move the wave on; no cell is clicked. The count stays
        // at 2 and no use is reported.
        l.Display.OnHorizonClicked();
        Assert.Equal(1, t.waveIndex);
        Assert.Equal(2, l.Display.propCount[(int)EliminateUIPropType.Horizon]);
        Assert.Empty(used);
    }

    [Fact]
    public void The_hammer_hits_after_its_delay_and_is_paid_for_when_its_animation_ends()
    {
        using var l = FreeLevel(out _, out var used);
        l.Display.ChangePropCount(EliminateUIPropType.Hammer, 3, 0);
        l.Display.OnHammerClicked();
        // Fetched before the hit, because the cell may hold another piece by the time the result
        // is checked.
        var piece = l.Cell(5, 4).GetMiddleItem();
        l.Display.OnOneGridClicked(l.Cell(5, 4));
        Assert.True(l.Display.isPropReacting);
        l.Host.StepFrames(60, 1f / 60f);
        // After one second the hammer is still swinging and nothing has been paid.
        Assert.Equal(3, l.Display.propCount[0]);
        l.Host.StepFrames(60, 1f / 60f);
        // By two seconds the piece must be out of play in some way: gone, destroyed as an engine
        // object, marked destroyed by the game, or no longer in this cell.
        Assert.True(piece == null || piece.IsDestroyed || piece.GetCell() != l.Cell(5, 4) || piece.isDestroyed);
        // 195 frames in total, or 3.25 seconds, take the hammer past the end of its animation,
        // where the count drops, the use is reported and isPropReacting is released.
        l.Host.StepFrames(75, 1f / 60f);
        Assert.Equal(2, l.Display.propCount[0]);
        Assert.Equal(new[] { EliminateUIPropType.Hammer }, used);
        Assert.False(l.Display.isPropReacting);
    }

    [Fact]
    public void A_prop_button_pressed_while_the_board_moves_does_nothing_at_all()
    {
        using var l = FreeLevel(out _, out _);
        // Set by hand to stand for a board still in motion. The cues are then cleared, so the
        // check covers this press alone.
        l.Manager.settledLastFrame = false;
        l.Cues.Clear();
        l.Display.OnShuffleClicked();
        Assert.DoesNotContain("ButtonClicked", l.Cues);
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);
    }
}

/// <summary>The near-win prompt on the prop buttons, and presses read from the pointer.</summary>
public class PresentationPropPromptTests
{
    // three goal pieces (2) in column 4, two rows apart: only a column line takes all three
    // (and one swap is left near the bottom, so the board does not ask for a shuffle)
    static readonly string[] OneColumnLeft =
    {
        "345345345", "453453453", "534534534", "345325345", "453453453", "534524534",
        "345345345", "453423453", "534534534", "345345345", "334345345", "534534534",
    };

    /// <summary>
    /// Returns a board one column line away from winning: the goal needs three more Match2 pieces
    /// and exactly three are on the board. The count is asserted so that a change to the layout
    /// fails here and not as a puzzling prompt result later.
    /// </summary>
    internal static ControlLevel NearWin(int movesLeft)
    {
        var l = new ControlLevel();
        l.Lay(OneColumnLeft);
        var slot = l.Display.slots.Single(s => s.type == EliminateItemType.Match2);
        slot.remaining = 3;
        Assert.Equal(3, l.Cells.Cast<GridCell?>().Count(c => c?.GetMiddleItem()?.itemType == EliminateItemType.Match2));
        // Written straight to the field; the tests call CheckUIPropPromptState themselves when
        // they want the prompt decided.
        l.Display.interactionCountDown = movesLeft;
        return l;
    }

    static bool Shown(ControlLevel l, EliminateUIPropType p, string child) => l.Display.propButtons[(int)p]!.Find(child)!.ActiveSelf;

    /// <summary>
    /// The prompt's range is 1 to 3 moves left. The rows 4 and 0 check both sides of it: too early
    /// to offer help, and no moves left.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(0, false)]
    public void With_one_to_three_moves_left_the_column_prop_that_would_win_shows_its_prompt(int movesLeft, bool prompt)
    {
        using var l = NearWin(movesLeft);
        l.Display.CheckUIPropPromptState();
        Assert.Equal(prompt, Shown(l, EliminateUIPropType.Vertical, "background/prompt"));
        Assert.Equal(!prompt, Shown(l, EliminateUIPropType.Vertical, "background/icon"));
        // The prompt and the icon take each other's place on a button, so the props that would not
        // win must keep their icon.
        foreach (var other in new[] { EliminateUIPropType.Hammer, EliminateUIPropType.Horizon })
        {
            Assert.False(Shown(l, other, "background/prompt"));
            Assert.True(Shown(l, other, "background/icon"));
        }
    }

    [Fact]
    public void Selecting_a_prop_or_locking_the_winning_one_puts_the_icons_back()
    {
        using var l = NearWin(2);
        l.Display.CheckUIPropPromptState();
        Assert.True(Shown(l, EliminateUIPropType.Vertical, "background/prompt"));
        l.Display.OnHammerClicked();
        Assert.Equal(EliminateUIPropType.Hammer, l.Display.selectedProp);
        Assert.False(Shown(l, EliminateUIPropType.Vertical, "background/prompt"));
        Assert.True(Shown(l, EliminateUIPropType.Vertical, "background/icon"));
        // The hammer's selection is cleared first, so that the next check tests the lock alone and
        // not the selection.
        l.Display.ClearFunctionButtonState();
        l.Display.SetUIPropUsable(hammer: true, horizon: true, vertical: false, shuffle: true);
        l.Display.CheckUIPropPromptState();
        Assert.False(Shown(l, EliminateUIPropType.Vertical, "background/prompt"));
        // A locked button shows neither picture, unlike the one above, which gets its icon back
        // when another prop is selected.
        Assert.False(Shown(l, EliminateUIPropType.Vertical, "background/icon"));
    }

    [Fact]
    public void No_prompt_shows_during_bonus_time()
    {
        using var l = NearWin(2);
        // The board and moves are those that show the prompt in the other tests, so bonus time is
        // the only reason for it to stay away.
        l.Manager.isBonusTime = true;
        l.Display.CheckUIPropPromptState();
        Assert.False(Shown(l, EliminateUIPropType.Vertical, "background/prompt"));
    }

    [Fact]
    public void A_press_on_a_prop_button_where_the_window_shows_it_selects_that_prop()
    {
        using var l = new ControlLevel(pointer: true);
        l.Manager.inLevelTutorial!.SetEnabled(false);
        l.Manager.inLevelTutorial.HideTutorial();
        l.Settle();
        var cam = l.Manager.baseCamera!;
        // The button's world position is turned into screen coordinates by the board's own camera,
        // so the press lands where the button is drawn. This checks the whole way from pointer to
        // selection, which the tests calling handlers skip.
        var at = cam.WorldToScreen(l.Display.GetPropButtonPosition(EliminateUIPropType.Horizon));
        l.Host.Input = new ScriptedInput().Down(at).Up(at);
        // Three frames leave time for the press and its release to be read.
        l.Host.StepFrames(3, 1f / 60f);
        Assert.Equal(EliminateUIPropType.Horizon, l.Display.selectedProp);
    }
}

/// <summary>Animation events reach their receivers; a pooled copy's callbacks do not outlive its use.</summary>
public class PresentationRelayTests
{
    [Fact]
    public void A_second_callback_replaces_the_first_and_parking_a_pooled_copy_clears_it()
    {
        using var l = new ControlLevel();
        var copy = l.Manager.InstantiateResource("ef_ui_tdone", true);
        Assert.NotNull(copy);
        // Uses the relay the copy already carries, if there is one, so that the callbacks go to
        // the same component that parking has to clear.
        var relay = copy!.GetComponent<EliminateMessager>() ?? copy.AddComponent<EliminateMessager>();
        int first = 0, second = 0;
        relay.AddOnAnimationDoneEvent(() => first++);
        relay.AddOnAnimationDoneEvent(() => second++);
        relay.Relay("OnAnimationDone");
        Assert.Equal((0, 1), (first, second));
        l.Manager.RecycleObject(copy);
        // Fired again after the copy was parked: second must stay at 1, or an old callback would
        // run during the copy's next use.
        relay.Relay("OnAnimationDone");
        Assert.Equal(1, second);
    }

    [Fact]
    public void Parking_a_copy_clears_the_relays_below_it_and_leaves_every_other_relay_its_callbacks()
    {
        using var l = new ControlLevel();
        var copy = l.Manager.InstantiateResource("ef_ui_tdone", true)!;
        var other = l.Manager.InstantiateResource("ef_ui_tdone", true)!;
        // Placed two levels below the copy, so clearing only the copy itself or its direct
        // children would miss it.
        var deep = new GameObject(l.Host, "deep", new GameObject(l.Host, "mid", copy)).AddComponent<EliminateMessager>();
        var elsewhere = other.GetComponent<EliminateMessager>() ?? other.AddComponent<EliminateMessager>();
        int fromDeep = 0, fromDeep2 = 0, fromElsewhere = 0;
        deep.AddOnAnimationDoneEvent(() => fromDeep++);
        deep.AddOnAnimationDoneEvent2(() => fromDeep2++);
        // Gets only the second kind of callback, so firing both events on it must count one.
        elsewhere.AddOnAnimationDoneEvent2(() => fromElsewhere++);
        l.Manager.RecycleObject(copy);
        foreach (var r in new[] { deep, elsewhere }) { r.Relay("OnAnimationDone"); r.Relay("OnAnimationDone2"); }
        Assert.Equal((0, 0, 1), (fromDeep, fromDeep2, fromElsewhere));
    }

    [Fact]
    public void The_banner_end_without_a_cover_does_nothing_and_with_one_switches_the_banner_off()
    {
        using var l = new ControlLevel();
        var cover = l.Manager.coverUI!;
        cover.PlayLevelCompleteAnimation(EliminateLevelDifficulty.Normal);
        var relay = cover.levelCompleteGO!.GetComponent<EliminateMessager>()!;
        // Without a cover the event has nothing to act on: it must neither throw nor hide the
        // banner. Giving the cover back and firing the same event shows that the link was all that
        // was missing.
        relay.coverUI = null;
        relay.Relay("OnLevelCompleteAnimaDone");
        Assert.True(cover.levelCompleteGO.ActiveSelf);
        relay.coverUI = cover;
        relay.Relay("OnLevelCompleteAnimaDone");
        Assert.False(cover.levelCompleteGO.ActiveSelf);
    }

}

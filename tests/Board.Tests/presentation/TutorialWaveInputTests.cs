/*
 * Runs the in-level tutorial of a real ControlLevel with waves written by each test. Level builds
 * a settled level with its own tutorial switched off, Teach loads new waves into that same
 * tutorial object, and the tests then call it directly or through the manager's input checks.
 * Results are read from the cover UI (mask, hand, arrow, hint box), from the reported step indexes
 * and from the masks. Loading resets the wave index to 0, NextWave moves it on, and
 * ShowCurrentWave puts the current wave on screen.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The in-level tutorial: its waves, the input it lets through, its masks and how it shows each wave.</summary>
public class TutorialWaveInputTests
{
    const EliminateUIPropType Hammer = EliminateUIPropType.Hammer, Horizon = EliminateUIPropType.Horizon,
        Vertical = EliminateUIPropType.Vertical, Shuffle = EliminateUIPropType.Shuffle, None = EliminateUIPropType.None;

    /// <summary>
    /// The H and W arrays pair up by position, so ih[i] and iw[i] name one cell. Left out, the show
    /// cells copy the interact cells; an empty array passed for sh and sw instead lights nothing.
    /// The hint position is fixed at row 5, column 4.
    /// </summary>
    static TutoralWave Wave(int[]? ih = null, int[]? iw = null, EliminateUIPropType prop = None, int target = -1, bool ordered = false, bool tap = false,
        int[]? sh = null, int[]? sw = null, string info = "") => new()
    {
        interactGridsH = ih ?? Array.Empty<int>(), interactGridsW = iw ?? Array.Empty<int>(),
        showGridsH = sh ?? ih ?? Array.Empty<int>(), showGridsW = sw ?? iw ?? Array.Empty<int>(),
        uiProp = prop, target = target, isInOrder = ordered, enableTap = tap, info = info, infoH = 5, infoW = 4,
        missleGridH = Array.Empty<int>(), missleGridW = Array.Empty<int>(),
    };

    /// <summary>
    /// The step callback has to be attached before the level is built. Clearing the list at the end
    /// drops whatever the level's own start reported, so a test sees only the steps of its own
    /// waves.
    /// </summary>
    static ControlLevel Level(List<int>? steps = null)
    {
        var l = new ControlLevel(before: f => { if (steps != null) f.SetOnTutorialStep(steps.Add); });
        l.Manager.inLevelTutorial!.SetEnabled(false);
        l.Manager.inLevelTutorial.HideTutorial();
        l.Settle();
        steps?.Clear();
        return l;
    }

    /// <summary>
    /// Reuses the level's tutorial, so the manager's touch and swap checks follow the new waves,
    /// and a second call changes what an earlier returned reference answers.
    /// </summary>
    static EliminateTutoral Teach(ControlLevel l, EliminateTutoralData? data)
    {
        var t = l.Manager.inLevelTutorial!;
        t.Initialize(data, l.Manager, l.Manager.coverUI!.GameObject);
        return t;
    }

    static EliminateTutoral Teach(ControlLevel l, params TutoralWave[] waves) => Teach(l, new EliminateTutoralData { waves = waves });

    public static TheoryData<int> NoWaves => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(NoWaves))]
    public void Without_a_record_or_waves_the_tutorial_answers_as_if_it_did_not_exist(int kind)
    {
        using var l = Level();
        // Three ways of having no tutorial: no record at all, a record with null waves, and a
        // record with an empty wave list.
        var data = kind switch { 0 => null, 1 => new EliminateTutoralData { waves = null! }, _ => new EliminateTutoralData { waves = Array.Empty<TutoralWave>() } };
        var t = Teach(l, data);
        Assert.False(t.IsRunning());
        Assert.True(t.IsCellInteractive(l.Cell(5, 4), 3, true));
        foreach (var p in new[] { Hammer, Horizon, Vertical, Shuffle, None }) Assert.True(t.IsUIPropAllowed(p));
        Assert.False(t.IsTapOnlyWave());
        Assert.Null(t.GetWaveHint());
        // The caller's mask must come back as the same instance, neither replaced nor set to null.
        var mine = new bool[12, 9];
        bool[,]? mask = mine;
        t.GetShowMask(ref mask);
        Assert.Same(mine, mask);
        t.GetMissileMask(ref mask);
        Assert.Same(mine, mask);
        // Switched on first, so finding it off afterwards proves that ShowCurrentWave hid it even
        // though it returned false.
        l.Manager.coverUI!.tutoralMask!.SetActive(true);
        Assert.False(t.ShowCurrentWave(-1));
        Assert.False(l.Manager.coverUI.tutoralMask.ActiveSelf);
        Assert.False(t.ConsumeShowing());
    }

    [Fact]
    public void Positions_without_a_cell_are_left_out_and_a_wave_left_without_cells_is_tap_only_and_shows_no_hand()
    {
        using var l = Level();
        (int r, int c) hole = (-1, -1);
        // Finds the first position without a cell. The break leaves only the column loop; the
        // hole.r test in the row loop ends the search.
        for (int r = 0; r < 12 && hole.r < 0; r++) for (int c = 0; c < 9; c++) if (l.Cells[r, c] == null) { hole = (r, c); break; }
        Assert.True(hole.r >= 0);
        // The first wave names (5, 4), the hole, (40, 1) and (-2, 3), of which only (5, 4) is a
        // cell. The second names the hole and (30, 2), so nothing is left of it.
        var t = Teach(l, Wave(new[] { 5, hole.r, 40, -2 }, new[] { 4, hole.c, 1, 3 }), Wave(new[] { hole.r, 30 }, new[] { hole.c, 2 }));
        Assert.Equal(new[] { l.Cell(5, 4) }, t.interactGrids);
        Assert.Equal(new[] { l.Cell(5, 4) }, t.showGrids);
        t.NextWave();
        Assert.Empty(t.interactGrids);
        Assert.True(t.IsTapOnlyWave());
        Assert.False(t.IsCellInteractive(l.Cell(5, 4), 0, false));
        Assert.True(t.ShowCurrentWave(-1));
        Assert.False(l.Manager.coverUI!.handHook!.ActiveSelf);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    public void A_wave_without_cells_or_prop_is_tap_only_whatever_it_points_at_and_the_next_touch_ends_it(int target)
    {
        var steps = new List<int>();
        using var l = Level(steps);
        var t = Teach(l, Wave(target: target), Wave(new[] { 5 }, new[] { 4 }, tap: true));
        Assert.True(t.IsTapOnlyWave());
        t.ShowCurrentWave(-1);
        // Target -1 points at nothing and leaves the arrow off; 0 and 1 both switch it on, yet the
        // wave stays tap-only.
        Assert.Equal(target >= 0, l.Manager.coverUI!.tutoralArrow!.ActiveSelf);
        // The touch ends wave 0 and shows wave 1 as well, which is why step 1 is reported without
        // another ShowCurrentWave call here.
        l.Manager.OnTouchBegan();
        Assert.Equal(1, t.waveIndex);
        Assert.False(t.IsTapOnlyWave());
        Assert.Equal(new[] { 0, 1 }, steps);
        // a wave with a prop is never tap-only
        Teach(l, Wave(prop: Shuffle));
        // Teach reloaded the object that t refers to, so t now answers for the Shuffle wave.
        Assert.False(t.IsTapOnlyWave());
    }

    [Theory]
    [InlineData(EliminateUIPropType.Hammer, -1, "tutoralHoleHammerGO")]
    [InlineData(EliminateUIPropType.Shuffle, 4, "tutoralHoleDiceGO")]
    [InlineData(EliminateUIPropType.Horizon, 1, "tutoralHoleTargetGO")]
    [InlineData(EliminateUIPropType.Vertical, 0, "tutoralHoleInteractionGO")]
    [InlineData(EliminateUIPropType.None, 3, "tutoralHoleBearGO")]
    public void A_wave_about_a_prop_or_the_display_shows_the_arrow_and_never_the_hand(EliminateUIPropType prop, int target, string hole)
    {
        using var l = Level();
        // Two neighbouring cells would bring up the swipe hand on a plain board wave, so its
        // absence comes from the prop or target. Targets 1 and 0 choose the hole even when a prop
        // is set: Horizon with 1 gives the target hole. Shuffle with 4 falls to the prop's own
        // hole, and None with 3 to the bear's.
        var t = Teach(l, Wave(new[] { 5, 5 }, new[] { 4, 5 }, prop: prop, target: target));
        t.ShowCurrentWave(-1);
        var cover = l.Manager.coverUI!;
        Assert.False(cover.handHook!.ActiveSelf);
        Assert.True(cover.tutoralArrow!.ActiveSelf);
        Assert.Equal(hole, cover.lastUIHole!.Name);
        Assert.Equal(cover.ArrowMarker(target == 1, target == 0, prop).X, cover.tutoralArrow.WorldPosition.X, 3);
    }

    [Theory]
    [InlineData(1, false, null)]
    [InlineData(2, false, "right")]
    [InlineData(2, true, null)]
    [InlineData(3, false, null)]
    public void A_board_wave_shows_the_hand_for_one_or_two_cells_and_hides_it_otherwise(int cells, bool sameCell, string? swipe)
    {
        using var l = Level();
        int[] ih = cells switch { 1 => new[] { 5 }, 2 => new[] { 5, 5 }, _ => new[] { 5, 5, 5 } };
        // The sameCell case names (5, 4) twice: two entries but no direction to swipe in, so no
        // hand is expected.
        int[] iw = cells switch { 1 => new[] { 4 }, 2 => sameCell ? new[] { 4, 4 } : new[] { 4, 5 }, _ => new[] { 3, 4, 5 } };
        var t = Teach(l, Wave(ih, iw));
        var cover = l.Manager.coverUI!;
        // Lit beforehand, so the check that it is off shows that the board wave hides a leftover
        // arrow.
        cover.ShowTutoralArrow(isTarget: true, isInteraction: false, None);
        t.ShowCurrentWave(-1);
        bool hand = cells == 1 || (cells == 2 && !sameCell);
        Assert.Equal(hand, cover.handHook!.ActiveSelf);
        Assert.False(cover.tutoralArrow!.ActiveSelf);
        // One cell has no swipe and expects the click state; (5, 4) to (5, 5) goes up one column
        // and expects right.
        if (hand) Assert.True(cover.handAnimator!.IsInState(swipe ?? "click", 0));
        if (hand) Assert.Equal(l.Cell(5, 4).GameObject.WorldPosition.X, cover.handHook.WorldPosition.X, 2);
    }

    [Fact]
    public void The_wave_hint_swaps_the_first_two_cells_or_taps_the_only_one_and_lights_the_wave()
    {
        using var l = Level();
        // The first wave lights one cell more than it swaps, so the hint's pair and its lit cells
        // can be told apart. The second has one cell and an explicitly empty show list, the third
        // only a prop.
        var t = Teach(l, Wave(new[] { 5, 6 }, new[] { 4, 4 }, sh: new[] { 5, 6, 7 }, sw: new[] { 4, 4, 4 }), Wave(new[] { 3 }, new[] { 2 }, sh: Array.Empty<int>(), sw: Array.Empty<int>()), Wave(prop: Hammer));
        var hint = t.GetWaveHint()!;
        Assert.True(hint.isMatch);
        Assert.Equal((l.Cell(5, 4), l.Cell(6, 4)), (hint.switchFromGrid, hint.switchToGrid));
        Assert.Equal(new[] { l.Cell(5, 4), l.Cell(6, 4), l.Cell(7, 4) }, hint.otherGrids);
        t.NextWave();
        hint = t.GetWaveHint()!;
        // A tap is expressed as a swap whose two ends are the same cell.
        Assert.Equal((l.Cell(3, 2), l.Cell(3, 2)), (hint.switchFromGrid, hint.switchToGrid));
        Assert.NotNull(hint.otherGrids);
        Assert.Empty(hint.otherGrids!);
        t.NextWave();
        Assert.Null(t.GetWaveHint());
    }

    [Fact]
    public void A_delayed_wave_holds_touches_back_while_it_waits_and_then_shows_and_reports_its_index()
    {
        var steps = new List<int>();
        using var l = Level(steps);
        var t = Teach(l, Wave(new[] { 5, 5 }, new[] { 4, 5 }, info: "Swap"), Wave(new[] { 3 }, new[] { 2 }));
        var cover = l.Manager.coverUI!;
        // With a delay the step is reported at once, while the mask waits until the delay has run
        // out.
        Assert.True(t.ShowCurrentWave(0.5f));
        Assert.Equal(new[] { 0 }, steps);
        Assert.False(cover.tutoralMask!.ActiveSelf);
        // Reading the showing flag also clears it, so only the first call after a show answers
        // true; that is how touches are held back during the wait.
        Assert.True(t.ConsumeShowing());
        Assert.False(t.ConsumeShowing());
        l.Cues.Clear();
        // Forty frames at 1/60 make about 0.67 seconds, past the delay of 0.5.
        l.Host.StepFrames(40, 1f / 60f);
        Assert.True(cover.tutoralMask.ActiveSelf && cover.tutoralHint!.ActiveSelf && cover.handHook!.ActiveSelf);
        Assert.Contains("TutoralShow", l.Cues);
        Assert.Equal(l.Manager.GetCellPosition(5, 4).X, cover.tutoralHint.WorldPosition.X, 2);
        Assert.Equal(System.Numerics.Vector3.One, t.GameObject.LocalScale);
        // the next wave shows at once
        t.NextWave();
        Assert.True(t.ShowCurrentWave(-1));
        Assert.Equal(new[] { 0, 1 }, steps);
        Assert.True(cover.handHook.ActiveSelf && cover.handAnimator!.IsInState("click", 0));
        // The second wave has an empty info text, so the hint box of the first must not stay on.
        Assert.False(cover.tutoralHint.ActiveSelf);
    }

    [Fact]
    public void The_props_of_the_current_and_later_waves_are_known_even_when_switched_off_but_not_those_behind()
    {
        using var l = Level();
        var t = Teach(l, Wave(prop: Hammer), Wave(new[] { 5 }, new[] { 4 }), Wave(prop: Shuffle));
        Assert.True(t.IsUIPropInLaterWave(Hammer) && t.IsUIPropInLaterWave(Shuffle));
        Assert.False(t.IsUIPropInLaterWave(Vertical));
        // Only the current wave's prop may be used: Shuffle is known as a later one but still
        // refused.
        Assert.True(t.IsUIPropAllowed(Hammer));
        Assert.False(t.IsUIPropAllowed(Shuffle));
        t.NextWave();
        Assert.False(t.IsUIPropInLaterWave(Hammer));
        Assert.True(t.IsUIPropInLaterWave(Shuffle));
        Assert.False(t.IsUIPropAllowed(Hammer));
        // Switching off lifts the limit on props but keeps the waves, so the look-ahead still
        // finds Shuffle.
        t.SetEnabled(false);
        Assert.True(t.IsUIPropInLaterWave(Shuffle));
        Assert.True(t.IsUIPropAllowed(Hammer));
    }

    [Fact]
    public void The_show_mask_lights_every_wave_of_the_page_and_outlives_a_new_page()
    {
        using var l = Level();
        var t = Teach(l, Wave(new[] { 5 }, new[] { 4 }), Wave(new[] { 2 }, new[] { 7 }));
        // A null mask is replaced by the tutorial's own showMask, in contrast to the case without
        // waves, where the argument is left alone.
        bool[,]? mask = null;
        t.GetShowMask(ref mask);
        // The wave index is still 0, yet the second wave's cell (2, 7) is marked too.
        Assert.True(mask![5, 4] && mask[2, 7]);
        Assert.Same(t.showMask, mask);
        // a new page adds its own cells; the first page's stay marked, and the tutorial is on again
        t.SetEnabled(false);
        Teach(l, Wave(new[] { 8 }, new[] { 1 }));
        Assert.True(t.IsRunning());
        Assert.Equal(0, t.waveIndex);
        mask = null;
        t.GetShowMask(ref mask);
        Assert.True(mask![5, 4] && mask[2, 7] && mask[8, 1]);
    }

    [Fact]
    public void Release_hides_everything_stops_a_pending_show_and_gives_the_mask_texture_back()
    {
        using var l = Level();
        var t = Teach(l, Wave(new[] { 5 }, new[] { 4 }, info: "Tap"), Wave(new[] { 3 }, new[] { 2 }));
        t.ShowCurrentWave(-1);
        var cover = l.Manager.coverUI!;
        Assert.NotNull(t.holeMaskTexture);
        t.NextWave();
        // Leaves a show pending for one second, which Release has to cancel.
        t.ShowCurrentWave(1f);
        t.Release();
        Assert.Null(t.holeMaskTexture);
        Assert.False(cover.tutoralMask!.ActiveSelf || cover.tutoralHint!.ActiveSelf || cover.handHook!.ActiveSelf || cover.tutoralArrow!.ActiveSelf);
        // Drains a flag the delayed show may have left, so the later check can only be tripped by
        // a show that runs after Release.
        t.ConsumeShowing();
        // Ninety frames are 1.5 seconds, long enough for the cancelled show to have appeared.
        l.Host.StepFrames(90, 1f / 60f);
        Assert.False(t.ConsumeShowing());
        Assert.False(cover.tutoralMask.ActiveSelf);
    }

    [Fact]
    public void An_ordered_single_cell_wave_refuses_every_swap_and_takes_a_tap_only_when_taps_count()
    {
        using var l = Level();
        var t = Teach(l, Wave(new[] { 5 }, new[] { 4 }, ordered: true, tap: false), Wave(new[] { 5 }, new[] { 4 }, ordered: true, tap: true));
        // Cell a belongs to both waves and b to neither; a swap needs a second cell that the wave
        // does not offer, so both directions are refused.
        var (a, b) = (l.Cell(5, 4), l.Cell(5, 5));
        Assert.False(l.Manager.TutorialAllowsSwap(a, b));
        Assert.False(l.Manager.TutorialAllowsSwap(b, a));
        // Even the wave's own cell refuses the tap while enableTap is false; the second wave
        // differs only in that flag.
        Assert.False(l.Manager.TutorialAllowsCell(a, true));
        t.NextWave();
        Assert.True(l.Manager.TutorialAllowsCell(a, true));
        Assert.False(l.Manager.TutorialAllowsCell(b, true));
        Assert.False(l.Manager.TutorialAllowsSwap(a, b));
    }
}

/*
 * Tests the tutorial of a level from the mask's outline up to complete walkthroughs. The outline
 * tests feed a grid of lit cells to EliminateCoverUI.ApplyLitAreaOutline and compare the part
 * names reported per cell. The walkthroughs open a ControlLevel, step frames until the first wave
 * shows, send swaps or presses, and check which input is let through, which wave is current and
 * what was spent. The narrower tests swap in their own waves through Start and question the
 * filters directly. Callbacks that must catch the first step are registered in the before hook,
 * ahead of the level opening.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The lit-area outline rule of the tutorial hole and the prop mask.</summary>
public class PresentationOutlineTests
{
    /// <summary>
    /// Collects the callback's reports by cell, so a cell without an entry was given no parts. A
    /// second report for the same cell would replace the first. Rows come first and grow upward:
    /// row 6 lies above row 5.
    /// </summary>
    static Dictionary<(int, int), List<string>> Outline(bool quarter, params (int r, int c)[] lit)
    {
        var grid = new bool[12, 9];
        foreach (var (r, c) in lit) grid[r, c] = true;
        var result = new Dictionary<(int, int), List<string>>();
        EliminateCoverUI.ApplyLitAreaOutline(grid, quarter, (r, c, p) => result[(r, c)] = p);
        return result;
    }

    [Fact]
    public void A_single_lit_cell_gets_four_outer_corners_and_small_quarters_and_no_edge()
    {
        // With quarter on, the fill comes as four small background pieces; with it off, as in the
        // next test, it is one "background" piece.
        var o = Outline(true, (5, 4));
        Assert.Equal(new[] { "backgroundLeftTopSmall", "backgroundRightTopSmall", "backgroundLeftBottomSmall", "backgroundRightBottomSmall",
            "outTopLeft", "outTopRight", "outBottomLeft", "outBottomRight" }, o[(5, 4)]);
        Assert.Single(o);
    }

    [Fact]
    public void Two_cells_side_by_side_get_mirrored_corners_and_straight_edges_toward_each_other()
    {
        // The outer corners stay on the far sides, and the sides facing the lit neighbour get
        // straight pieces instead, so the two cells join without a seam of corners between them.
        var o = Outline(false, (5, 4), (5, 5));
        Assert.Equal(new[] { "background", "outTopLeft", "outBottomLeft", "topRight", "bottomRight" }, o[(5, 4)]);
        Assert.Equal(new[] { "background", "outTopRight", "outBottomRight", "topLeft", "bottomLeft" }, o[(5, 5)]);
    }

    [Fact]
    public void An_unlit_cell_with_lit_left_and_upper_neighbours_gets_only_its_inner_corner()
    {
        // The cell asked about, (5,4), is itself dark. Its left (5,3), upper (6,4) and diagonal
        // (6,3) neighbours are lit, so the lit area bends around its top left corner.
        var o = Outline(true, (5, 3), (6, 4), (6, 3));
        Assert.Equal(new[] { "inTopLeft" }, o[(5, 4)]);
    }
}

/// <summary>Tutorial waves on the shipped first level and on waves made for the test.</summary>
public class PresentationTutorialTests
{
    /// <summary>
    /// The cells that may be touched are also the ones shown lit, and the info text is empty, so no
    /// hint panel is involved. Row and column arrays are parallel: entry i of ih and entry i of iw
    /// name one cell.
    /// </summary>
    static TutoralWave Wave(int[] ih, int[] iw, bool ordered = true, bool tap = false, EliminateUIPropType prop = EliminateUIPropType.None, int target = -1,
        int[]? mh = null, int[]? mw = null) => new()
    {
        interactGridsH = ih, interactGridsW = iw, showGridsH = ih, showGridsW = iw, isInOrder = ordered, enableTap = tap,
        uiProp = prop, target = target, missleGridH = mh ?? Array.Empty<int>(), missleGridW = mw ?? Array.Empty<int>(), info = "",
    };

    /// <summary>
    /// Initializes the level's own tutorial object again with the given waves, so the manager's
    /// filters answer for these instead of the level's. The first wave counts as current at once;
    /// the filter tests step no frame after this.
    /// </summary>
    static EliminateTutoral Start(ControlLevel l, params TutoralWave[] waves)
    {
        var t = l.Manager.inLevelTutorial!;
        t.Initialize(new EliminateTutoralData { waves = waves }, l.Manager, l.Manager.coverUI!.GameObject);
        return t;
    }

    [Fact]
    public void The_first_level_walks_a_new_player_through_its_waves_in_order()
    {
        // Collects the wave numbers reported to the host. The closing assertion expects 0 and 1
        // and nothing more, so finishing the last wave must not report a further step.
        var steps = new List<int>();
        using var l = new ControlLevel(before: f => f.SetOnTutorialStep(steps.Add));
        // Laid before the wait, so the board already holds the taught pieces when the wave shows.
        // The 80 frames that follow are 1.33 s, just past the 1.1 s delay.
        LayTaughtPieces(l);
        // the first wave shows 1.1 s after the level opened
        l.Host.StepFrames(80, 1f / 60f);
        var t = l.Manager.inLevelTutorial!;
        Assert.True(t.IsRunning());
        Assert.Equal(0, t.waveIndex);
        Assert.True(l.Manager.coverUI!.tutoralMask!.ActiveSelf);
        var wave = t.waves[0];
        // In an ordered wave entry 0 is the cell the swap starts from and entry 1 the cell it goes
        // to; the refusal below depends on that order.
        var from = l.Cell(wave.interactGridsH[0], wave.interactGridsW[0]);
        var to = l.Cell(wave.interactGridsH[1], wave.interactGridsW[1]);
        int moves = l.Display.interactionCountDown;
        // any other swap, and the wave's own swap backwards, are refused
        l.Manager.OnSwapInput(to, from, false);
        l.Settle();
        Assert.Equal(moves, l.Display.interactionCountDown);
        l.Manager.OnSwapInput(from, to, false);
        l.Settle();
        // Exactly one move is charged: the taught swap costs a move like any other, and the
        // refused one before it cost none.
        Assert.Equal(moves - 1, l.Display.interactionCountDown);
        Assert.Equal(1, t.waveIndex);
        // the second wave only asks for a touch on the board
        Assert.True(t.IsTapOnlyWave());
        l.Manager.OnTouchBegan();
        Assert.False(t.IsRunning());
        Assert.False(l.Manager.coverUI.tutoralMask.ActiveSelf);
        Assert.Equal(new[] { 0, 1 }, steps);
    }

    /// <summary>
    /// The old piece is taken out of the cell and its object recycled before the new one is put in,
    /// so the cell does not hold two middle pieces. A cell without a middle piece is simply filled.
    /// </summary>
    static void Replace(ControlLevel l, int r, int c, EliminateItemType type)
    {
        var cell = l.Cell(r, c);
        if (cell.GetMiddleItem() is { } old)
        {
            cell.RemoveItem(old, true);
            l.Manager.RecycleItemObject(old.GameObject, null, old.itemType);
        }
        l.Put(r, c, type);
    }

    // the lit cells as the wave teaches them: a pair, a different piece, and one of the pair's colour below it
    // (colours picked so that seed 3's neighbours make no line before the swap)
    static void LayTaughtPieces(ControlLevel l)
    {
        // Before the swap row 4 reads Match3, Match3, Match4 in columns 2 to 4, with a Match3 at
        // (3,4). Exchanging (4,4) and (3,4) brings the third Match3 into the row and makes a line
        // of three.
        Replace(l, 4, 2, EliminateItemType.Match3);
        Replace(l, 4, 3, EliminateItemType.Match3);
        Replace(l, 4, 4, EliminateItemType.Match4);
        Replace(l, 3, 4, EliminateItemType.Match3);
        l.Settle();
    }

    /// <summary>
    /// Plays a whole drag through the pointer path instead of calling OnSwapInput, passing the
    /// midpoint on the way. Callers open the level with pointer: true. The settle at the end lets a
    /// swap and its matches finish before the move count is read.
    /// </summary>
    static void Drag(ControlLevel l, GridCell from, GridCell to)
    {
        var cam = l.Manager.baseCamera!;
        var a = cam.WorldToScreen(from.GameObject.WorldPosition);
        var b = cam.WorldToScreen(to.GameObject.WorldPosition);
        l.Host.Input = new ScriptedInput().Down(a).Move((a + b) / 2).Move(b).Up(b);
        l.Host.StepFrames(6, 1f / 60f);
        l.Settle();
    }

    [Fact]
    public void The_first_level_wave_swap_dragged_along_the_hand_lines_up_three_and_costs_a_move()
    {
        using var l = new ControlLevel(pointer: true);
        LayTaughtPieces(l);
        Assert.Equal(EliminateItemType.Match4, l.TypeAt(4, 4));
        l.Host.StepFrames(80, 1f / 60f);
        var t = l.Manager.inLevelTutorial!;
        Assert.Equal(0, t.waveIndex);
        var wave = t.waves[0];
        var from = l.Cell(wave.interactGridsH[0], wave.interactGridsW[0]);
        var to = l.Cell(wave.interactGridsH[1], wave.interactGridsW[1]);
        // the hand's two cells are among the lit ones, so the player sees what to swap
        var lit = wave.showGridsH.Zip(wave.showGridsW).ToList();
        Assert.Contains((from.hIndex, from.wIndex), lit);
        Assert.Contains((to.hIndex, to.wIndex), lit);
        int moves = l.Display.interactionCountDown;
        // a swap outside the wave's cells is refused
        var outside = l.Cell(8, 4);
        // This pair lies outside the taught cells, so neither the move count nor the wave may
        // change. The same drag helper succeeds with the right cells below, which shows the
        // refusal comes from the tutorial and not from the input script.
        Drag(l, outside, l.Cell(7, 4));
        Assert.Equal(moves, l.Display.interactionCountDown);
        Assert.Equal(0, t.waveIndex);
        Drag(l, from, to);
        Assert.Equal(moves - 1, l.Display.interactionCountDown);
        Assert.Equal(1, t.waveIndex);
    }

    // The taught swap must line up three on every board the random fill deals, or a new player is stuck.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(12345)]
    public void The_first_wave_swap_lines_up_three_whatever_the_seed(int seed)
    {
        // LayTaughtPieces is left out on purpose of the check: the board is judged as it was dealt
        // for this seed.
        using var l = new ControlLevel(seed: seed);
        var wave = l.Manager.inLevelTutorial!.waves[0];
        var from = l.Cell(wave.interactGridsH[0], wave.interactGridsW[0]);
        var to = l.Cell(wave.interactGridsH[1], wave.interactGridsW[1]);
        var moved = l.TypeAt(from.hIndex, from.wIndex);
        // The piece that moves away is the odd one, so its cell is left out. The remaining lit
        // cells, including the swap's target, must share one colour; then the swap puts the third
        // piece of that colour in line. If the moved piece had that colour too, exchanging the two
        // would change nothing.
        var lit = wave.showGridsH.Zip(wave.showGridsW).Where(c => c != (from.hIndex, from.wIndex)).ToList();
        var colour = l.TypeAt(to.hIndex, to.wIndex);
        Assert.NotEqual(colour, moved);
        Assert.All(lit, c => Assert.Equal(colour, l.TypeAt(c.Item1, c.Item2)));
    }

    /// <summary>
    /// Presses and releases at one point, then steps only a few frames and does not settle, so that
    /// callers can still see passing states such as isPropReacting.
    /// </summary>
    static void Press(ControlLevel l, System.Numerics.Vector3 world, int frames = 4)
    {
        var at = l.Manager.baseCamera!.WorldToScreen(world);
        l.Host.Input = new ScriptedInput().Down(at).Up(at);
        l.Host.StepFrames(frames, 1f / 60f);
    }

    [Fact]
    public void The_hammer_level_walks_a_player_through_pressing_the_hammer_and_breaking_the_lit_piece_for_free()
    {
        var steps = new List<int>();
        var used = new List<EliminateUIPropType>();
        using var l = new ControlLevel(level: 6, pointer: true, before: f => { f.SetOnTutorialStep(steps.Add); f.SetOnUIPropUsed(used.Add); });
        // With the count at zero, the hammer has to work without any in stock, and the same zero
        // is expected again at the end.
        l.Display.ChangePropCount(EliminateUIPropType.Hammer, 0, 0);
        l.Host.StepFrames(80, 1f / 60f);
        var t = l.Manager.inLevelTutorial!;
        var cover = l.Manager.coverUI!;
        Assert.True(t.IsRunning());
        Assert.Equal(new[] { 0 }, steps);
        // the first wave is about the hammer: its hole and arrow are at the button, which shows it free
        Assert.Equal(EliminateUIPropType.Hammer, t.waves[0].uiProp);
        Assert.Same(cover.tutoralHoleHammerGO, cover.lastUIHole);
        Assert.True(cover.tutoralArrow!.ActiveSelf);
        // Index 0 belongs to the hammer in propButtons, and in propCount further down.
        Assert.True(l.Display.propButtons[0]!.Find("free")!.ActiveSelf);
        // nothing else is let through: not a swap, not another prop
        int moves = l.Display.interactionCountDown;
        l.Manager.OnSwapInput(l.Cell(5, 4), l.Cell(5, 5), false);
        l.Settle();
        Assert.Equal(moves, l.Display.interactionCountDown);
        Press(l, l.Display.GetPropButtonPosition(EliminateUIPropType.Shuffle));
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);

        Press(l, l.Display.GetPropButtonPosition(EliminateUIPropType.Hammer));
        Assert.Equal(EliminateUIPropType.Hammer, l.Display.selectedProp);
        // Pressing the button completes the first wave. The lit cell is read only after this,
        // because interactGrids then belongs to the second wave.
        Assert.Equal(new[] { 0, 1 }, steps);
        var cell = t.interactGrids.Single();
        var other = l.Cells.Cast<GridCell?>().First(c => c != null && c != cell && c.GetMiddleItem() != null)!;
        // a cell off the lit one is refused; the lit one takes the blow
        Press(l, other.GameObject.WorldPosition);
        Assert.False(l.Display.isPropReacting);
        // The piece is remembered before the blow, since the cell may be refilled by the time the
        // board settles. The later check therefore asks what became of this piece, not whether the
        // cell is empty.
        var piece = cell.GetMiddleItem();
        Press(l, cell.GameObject.WorldPosition);
        Assert.True(l.Display.isPropReacting);
        // 200 frames are about 3.3 s, for the prop's reaction to play out before the board is
        // settled.
        l.Host.StepFrames(200, 1f / 60f);
        l.Settle();
        Assert.True(piece == null || piece.IsDestroyed || piece.GetCell() != cell);
        Assert.False(t.IsRunning());
        Assert.False(cover.tutoralMask!.ActiveSelf);
        // taught for free: nothing spent, nothing reported, no move taken
        Assert.Equal(0, l.Display.propCount[0]);
        Assert.Empty(used);
        Assert.Equal(moves, l.Display.interactionCountDown);
    }

    // The guide over the level first takes the board's input, then hands it back and presses the button
    // for the player: the board's own tutorial must go on from that press as from a tap on the button.
    [Theory]
    [InlineData(10, EliminateUIPropType.Horizon)]
    [InlineData(14, EliminateUIPropType.Vertical)]
    [InlineData(18, EliminateUIPropType.Shuffle)]
    public void The_later_prop_levels_walk_a_player_through_the_button_and_the_lit_cell_for_free_even_with_the_guide_pressing(int level, EliminateUIPropType prop)
    {
        var steps = new List<int>();
        var used = new List<EliminateUIPropType>();
        using var l = new ControlLevel(level: level, pointer: true, before: f => { f.SetOnTutorialStep(steps.Add); f.SetOnUIPropUsed(used.Add); });
        l.Display.ChangePropCount(prop, 0, 0);
        // The board is closed to input for the whole wait, yet the first wave must still show and
        // report step 0. Input is opened again only before the hammer press, so that press is
        // refused by the tutorial and not by the closed board.
        l.Facade.SetInteractable(false);
        l.Host.StepFrames(80, 1f / 60f);
        var t = l.Manager.inLevelTutorial!;
        var cover = l.Manager.coverUI!;
        Assert.True(t.IsRunning());
        Assert.Equal(new[] { 0 }, steps);
        Assert.Equal(prop, t.waves[0].uiProp);
        // The cases of this theory are Horizon, Vertical and Shuffle, so the default arm stands
        // for Shuffle, whose hole is the dice one.
        var hole = prop switch
        {
            EliminateUIPropType.Horizon => cover.tutoralHoleHorizonGO,
            EliminateUIPropType.Vertical => cover.tutoralHoleVerticalGO,
            _ => cover.tutoralHoleDiceGO,
        };
        Assert.Same(hole, cover.lastUIHole);
        Assert.True(l.Display.propButtons[(int)prop]!.Find("free")!.ActiveSelf);
        // the hammer is not this wave's prop
        l.Facade.SetInteractable(true);
        Press(l, l.Display.GetPropButtonPosition(EliminateUIPropType.Hammer));
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);

        // Goes through the facade rather than a pointer press, and must have the same effect: the
        // prop is selected and the second wave begins.
        l.Facade.PressUIProp(prop);
        l.Host.StepFrames(4, 1f / 60f);
        Assert.Equal(prop, l.Display.selectedProp);
        Assert.Equal(new[] { 0, 1 }, steps);
        var cell = t.interactGrids.Single();
        // Records which piece sat in each filled cell before the prop is used. Cells without a
        // middle piece are left out, so they cannot fail the later check.
        var before = l.Cells.Cast<GridCell?>().Where(c => c?.GetMiddleItem() != null).ToDictionary(c => c!, c => c!.GetMiddleItem()!);
        // Shares neither row nor column with the lit cell, so it lies outside the line that
        // Horizon or Vertical would clear from there.
        var other = before.Keys.First(c => c != cell && c.hIndex != cell.hIndex && c.wIndex != cell.wIndex);
        Press(l, other.GameObject.WorldPosition);
        Assert.False(l.Display.isPropReacting);
        int moves = l.Display.interactionCountDown;
        Press(l, cell.GameObject.WorldPosition);
        Assert.True(l.Display.isPropReacting);
        l.Host.StepFrames(200, 1f / 60f);
        l.Settle();
        // the prop did its work where it was aimed
        bool Gone(GridCell c) => before[c].IsDestroyed || before[c].GetCell() != c;
        // Vertical is checked along the lit cell's column, Horizon along its row. Each recorded
        // piece on that line must be gone. A shuffle may leave some pieces where they were, so for
        // it one displaced piece anywhere is enough.
        var row = before.Keys.Where(c => prop == EliminateUIPropType.Vertical ? c.wIndex == cell.wIndex : c.hIndex == cell.hIndex).ToList();
        if (prop == EliminateUIPropType.Shuffle) Assert.Contains(before.Keys, Gone);
        else Assert.All(row, c => Assert.True(Gone(c), $"({c.hIndex},{c.wIndex}) kept its piece"));
        Assert.False(t.IsRunning());
        Assert.False(cover.tutoralMask!.ActiveSelf);
        Assert.Equal(0, l.Display.propCount[(int)prop]);
        Assert.Empty(used);
        Assert.Equal(moves, l.Display.interactionCountDown);
    }

    // The player has to see the piece the hand points at: the second wave's info panel must stand at its
    // own place, not where the first wave's was, which lies over the piece.
    [Theory]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(14)]
    [InlineData(18)]
    public void The_info_panel_of_a_prop_tutorial_leaves_the_lit_cell_in_view(int level)
    {
        using var l = new ControlLevel(level: level, pointer: true);
        l.Host.StepFrames(80, 1f / 60f);
        var t = l.Manager.inLevelTutorial!;
        l.Facade.PressUIProp(t.waves[0].uiProp);
        // Another second of frames gives the panel time to reach its place for the second wave
        // before it is measured.
        l.Host.StepFrames(60, 1f / 60f);
        Assert.Equal(1, t.waveIndex);
        var cover = l.Manager.coverUI!;
        var panel = cover.currentHintPanelRect!;
        // The absolute scale is used because a mirrored panel has a negative one, which would turn
        // the size negative and hide an overlap.
        var size = panel.Size!.Value * new System.Numerics.Vector2(MathF.Abs(panel.GameObject.WorldScale.X), MathF.Abs(panel.GameObject.WorldScale.Y));
        var at = panel.GameObject.WorldPosition;
        var cell = t.interactGrids.Single().GameObject.WorldPosition;
        // The cell is treated as a square reaching 0.45 from its centre. The two overlap only if
        // their centres are too close on both axes: a panel 4 wide overlaps in x when the centres
        // are less than 2.45 apart.
        float half = 0.5f * 0.9f;
        bool overlaps = MathF.Abs(cell.X - at.X) < size.X / 2 + half && MathF.Abs(cell.Y - at.Y) < size.Y / 2 + half;
        Assert.False(overlaps, $"panel at {at} size {size} covers the cell at {cell}");
    }

    [Fact]
    public void The_dice_tutorial_moves_on_when_the_lit_tap_finds_no_shuffle_to_make_rather_than_holding_the_player()
    {
        var used = new List<EliminateUIPropType>();
        using var l = new ControlLevel(level: 18, pointer: true, before: f => f.SetOnUIPropUsed(used.Add));
        l.Host.StepFrames(80, 1f / 60f);
        var t = l.Manager.inLevelTutorial!;
        Press(l, l.Display.GetPropButtonPosition(EliminateUIPropType.Shuffle));
        Assert.Equal(1, t.waveIndex);
        var cell = t.interactGrids.Single();
        // an emptied board (kept under the running tutorial) has nothing to shuffle
        foreach (var c in l.Cells)
        {
            if (c == null) continue;
            // The spawners go as well as the pieces; otherwise new pieces could fill the board
            // again and there would be something to shuffle.
            for (int d = 0; d < c.spawners.Length; d++) c.spawners[d] = null;
            if (c.GetMiddleItem() is { } old) { c.RemoveItem(old, true); l.Manager.RecycleItemObject(old.GameObject, null, old.itemType); }
        }
        // These checks secure the starting point: no shuffle is possible, while the tutorial still
        // runs and the prop is still selected. Without them the test could pass because emptying
        // the board had already ended the tutorial.
        Assert.False(l.Manager.CanUseShuffleProp());
        Assert.True(t.IsRunning());
        Assert.Equal(EliminateUIPropType.Shuffle, l.Display.selectedProp);
        Press(l, cell.GameObject.WorldPosition);
        // Two seconds of frames, after which the tutorial must have ended, cleared the selection
        // and reported no use, although no shuffle took place.
        l.Host.StepFrames(120, 1f / 60f);
        Assert.False(t.IsRunning());
        Assert.False(l.Manager.coverUI!.tutoralMask!.ActiveSelf);
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);
        Assert.Empty(used);
    }

    [Fact]
    public void A_wave_about_a_locked_prop_ends_the_tutorial_instead_of_holding_every_input_back()
    {
        // The capture opens before the level so that it covers the message logged when the wave is
        // turned down.
        using var capture = Log.Capture();
        using var l = new ControlLevel(level: 6);
        // The props are locked before any of the 80 frames is stepped, so the hammer is already
        // unusable when its wave comes due.
        l.Display.SetUIPropUsable(hammer: false, horizon: false, vertical: false, shuffle: false);
        l.Host.StepFrames(80, 1f / 60f);
        var t = l.Manager.inLevelTutorial!;
        Assert.False(t.IsRunning());
        Assert.False(l.Manager.coverUI!.tutoralMask!.ActiveSelf);
        // The swap filter must open again too. A hidden mask alone would not help a player whose
        // swaps were still refused.
        Assert.True(l.Manager.TutorialAllowsSwap(l.Cell(5, 4), l.Cell(5, 5)));
        Assert.True(capture.Contains("locked prop Hammer"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_host_can_switch_a_first_attempts_tutorial_off(bool allowed, bool runs)
    {
        // The switch is given in the before hook because it has to be known when the level opens.
        using var l = new ControlLevel(level: 6, before: f => f.SetTutorialAllowed(allowed));
        l.Host.StepFrames(80, 1f / 60f);
        Assert.Equal(runs, l.Manager.inLevelTutorial!.IsRunning());
        Assert.Equal(runs, l.Manager.coverUI!.tutoralMask!.ActiveSelf);
    }

    [Fact]
    public void A_repeated_attempt_plays_without_the_tutorial_yet_knows_its_props()
    {
        using var l = new ControlLevel(times: 2);
        var t = l.Manager.inLevelTutorial!;
        Assert.False(t.IsRunning());
        Assert.False(l.Manager.coverUI!.tutoralMask!.ActiveSelf);
        // Puts in a wave with a known prop and cell, then switches the tutorial off. The prop
        // lookup must still find the hammer in the waves, while the cell filter lets (6,6) pass
        // although the wave lists only (5,4).
        Start(l, Wave(new[] { 5 }, new[] { 4 }, prop: EliminateUIPropType.Hammer));
        t.SetEnabled(false);
        Assert.True(t.IsUIPropInLaterWave(EliminateUIPropType.Hammer));
        Assert.True(t.IsCellInteractive(l.Cell(6, 6), 0, true));
    }

    [Theory]
    [InlineData(true, true, 0, true, true)]    // ordered, one cell, tap allowed: the tap passes
    [InlineData(true, false, 0, true, false)]  // taps off
    [InlineData(true, true, 1, false, false)]  // a swap's second cell does not exist in a one-cell wave
    [InlineData(false, true, 1, false, true)]  // unordered: anywhere in the list
    public void A_cell_passes_the_filter_by_order_and_tap(bool ordered, bool tap, int index, bool isTap, bool passes)
    {
        using var l = new ControlLevel();
        var t = Start(l, Wave(new[] { 5 }, new[] { 4 }, ordered, tap));
        Assert.Equal(passes, t.IsCellInteractive(l.Cell(5, 4), index, isTap));
        // A cell the wave does not list is refused in each of the four cases, whatever the order
        // and tap settings.
        Assert.False(t.IsCellInteractive(l.Cell(5, 5), 0, isTap));
    }

    [Fact]
    public void An_unordered_wave_accepts_its_swap_either_way_and_an_ordered_one_only_forward()
    {
        using var l = new ControlLevel();
        var t = Start(l, Wave(new[] { 5, 5 }, new[] { 4, 5 }, ordered: false));
        Assert.True(l.Manager.TutorialAllowsSwap(l.Cell(5, 5), l.Cell(5, 4)));
        // Replaces the unordered wave on the same tutorial object, so the backward swap that just
        // passed is now refused.
        Start(l, Wave(new[] { 5, 5 }, new[] { 4, 5 }, ordered: true));
        Assert.False(l.Manager.TutorialAllowsSwap(l.Cell(5, 5), l.Cell(5, 4)));
        Assert.True(l.Manager.TutorialAllowsSwap(l.Cell(5, 4), l.Cell(5, 5)));
    }

    [Theory]
    [InlineData(5, 4, 6, 4, EliminateDirection.Up)]
    [InlineData(5, 4, 4, 5, EliminateDirection.Down)]   // diagonal: the rows decide
    [InlineData(5, 4, 5, 3, EliminateDirection.Left)]
    [InlineData(5, 4, 5, 5, EliminateDirection.Right)]
    public void The_hand_swipes_from_the_first_cell_toward_the_second(int r1, int c1, int r2, int c2, EliminateDirection dir)
    {
        using var l = new ControlLevel();
        // Rows are compared before columns, so the diagonal from (5,4) to (4,5) gives Down and not
        // Right. A cell paired with itself has no direction and yields null.
        Assert.Equal(dir, EliminateTutoral.HandDirection(l.Cell(r1, c1), l.Cell(r2, c2)));
        Assert.Null(EliminateTutoral.HandDirection(l.Cell(r1, c1), l.Cell(r1, c1)));
    }

    [Fact]
    public void Missile_cells_narrow_the_targets_for_their_wave_only()
    {
        using var l = new ControlLevel();
        var t = Start(l, Wave(new[] { 5 }, new[] { 4 }, mh: new[] { 7 }, mw: new[] { 2 }), Wave(new[] { 5 }, new[] { 4 }));
        l.Manager.GetTutorialMask(out var mask);
        Assert.NotNull(mask);
        // In this mask true means ruled out: the wave's missile cell (7,2) stays false and (0,0)
        // is true. After NextWave the second wave names no missile cells, and the mask is still
        // handed out, but with (0,0) free again.
        Assert.False(mask![7, 2]);
        Assert.True(mask[0, 0]);
        t.NextWave();
        l.Manager.GetTutorialMask(out mask);
        Assert.False(mask![0, 0]);
    }

    [Fact]
    public void A_prop_wave_points_the_arrow_at_its_button_and_shows_no_hand()
    {
        using var l = new ControlLevel();
        var t = Start(l, Wave(Array.Empty<int>(), Array.Empty<int>(), prop: EliminateUIPropType.Vertical));
        // The wave lists no cells, but its prop keeps it from counting as tap-only. Otherwise a
        // touch anywhere would complete it without the button being pressed.
        Assert.False(t.IsTapOnlyWave());
        t.ShowCurrentWave(-1);
        var cover = l.Manager.coverUI!;
        Assert.False(cover.handHook!.ActiveSelf);
        Assert.True(cover.tutoralArrow!.ActiveSelf);
        // The hole and the permission must agree: the highlighted button is the Vertical one, and
        // the filter refuses the hammer.
        Assert.Equal(cover.tutoralHoleVerticalGO, cover.lastUIHole);
        Assert.True(l.Manager.IsUIPropAllowedByTutorial(EliminateUIPropType.Vertical));
        Assert.False(l.Manager.IsUIPropAllowedByTutorial(EliminateUIPropType.Hammer));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("Swap here", true)]
    public void An_info_text_shows_the_panel_and_an_empty_one_only_the_mask(string info, bool panel)
    {
        using var l = new ControlLevel();
        var cover = l.Manager.coverUI!;
        cover.ShowTutoral(info, default, null);
        Assert.Equal(panel, cover.tutoralHint!.ActiveSelf);
        Assert.True(cover.tutoralMask!.ActiveSelf);
        if (panel) Assert.Equal(info, cover.tutoralHintContains[0].Text);
        // a number is a text id: the host's text, or its digits without one
        cover.ShowTutoral("5123", default, null);
        Assert.Equal(l.Manager.GetText(5123), cover.tutoralHintContains[0].Text);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Tap_to_continue_shows_only_with_both_switches_on(bool maySkip, bool showText, bool shown)
    {
        using var l = new ControlLevel();
        l.Manager.SetTapToSkipBonus(maySkip, showText);
        // Called in each case, so the two switches alone decide whether the object becomes
        // visible.
        l.Manager.coverUI!.PlayTapToContinue();
        Assert.Equal(shown, l.Manager.coverUI.tapToContinueGO!.ActiveSelf);
    }
}

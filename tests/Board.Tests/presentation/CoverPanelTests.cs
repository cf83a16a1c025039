/*
 * Tests the cover overlay inside a running level. Quiet() builds the level with its own tutorial
 * silenced, so the tests alone call the overlay's show and hide methods and then read object
 * states, texts, positions and sizes. Panel growth happens over later frames, so those tests step
 * the host before measuring; the other effects are read straight after the call. The second class
 * needs no level: it feeds a grid of lit cells to the static outline rule and records which pieces
 * each cell is given.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The cover overlay: its set-up, the tutorial panel, hand, arrow and holes, the prop mask and the banner.</summary>
public class CoverPanelTests
{
    const EliminateUIPropType Hammer = EliminateUIPropType.Hammer, Horizon = EliminateUIPropType.Horizon,
        Vertical = EliminateUIPropType.Vertical, Shuffle = EliminateUIPropType.Shuffle, None = EliminateUIPropType.None;

    /// <summary>
    /// Builds a level in which nothing but the test drives the overlay. The level's tutorial is
    /// disabled and then hidden, because it uses the same panel, hand and holes. With a texts
    /// function each text id is answered by it; without one no provider is set, and an id then
    /// shows as its digits.
    /// </summary>
    static ControlLevel Quiet(Func<string, string>? texts = null)
    {
        var l = new ControlLevel(before: f => { if (texts != null) f.GetManager()!.SetTextProvider(texts); });
        l.Manager.inLevelTutorial!.SetEnabled(false);
        l.Manager.inLevelTutorial.HideTutorial();
        l.Settle();
        return l;
    }

    static string Text(GameObject root, string child) => root.Find(child)!.GetComponent<TextMesh>()!.Text;

    // ---- set-up ----

    [Fact]
    public void The_hint_cards_read_their_head_and_text_ids_and_the_copies_free_time_texts_are_bound()
    {
        // The provider echoes the id, so a card's text reveals which id it asked for.
        using var l = Quiet(id => "text " + id);
        var cover = l.Manager.coverUI!;
        cover.InitialCoverUI(l.Manager);
        foreach (var (card, head, contain) in new[] { (cover.hammerHintGO!, 512, 532), (cover.horizonHintGO!, 514, 534), (cover.verticalHintGO!, 516, 536), (cover.shuffleHintGO!, 518, 538) })
            Assert.Equal(("text " + head, "text " + contain), (Text(card, "head"), Text(card, "contain")));
        // The seconds label is looked up by path inside each prop's copy; comparing references
        // proves the overlay writes to that label and not to one with the same name elsewhere.
        Assert.Same(cover.uiHammer!.Find("infinite/time")!.GetComponent<TextMesh>(), cover.hammerFreeSecondsText);
        Assert.Same(cover.uiShuffle!.Find("infinite/time")!.GetComponent<TextMesh>(), cover.shuffleFreeSecondsText);
        Assert.Same(cover.tutoralHint, cover.currentTutoralHint);
        // the tutorial mask's material is its own: a texture set on it reaches no other element
        Assert.NotSame(cover.tutoralMaskImage!.SharedMaterial, cover.uiPropMaskImage!.SharedMaterial);
    }

    // ---- the tutorial panel ----

    [Theory]
    [InlineData("42", "text 42")]
    [InlineData("-7", "text -7")]
    [InlineData("Swap the two", "Swap the two")]
    [InlineData("4 2", "4 2")]
    public void An_info_text_that_is_a_number_is_a_text_id_and_any_other_is_shown_as_written(string info, string shown)
    {
        // The echoing provider separates a looked-up text from a literal one: "-7" parses as a
        // number and comes back as "text -7", while "4 2" does not parse because of the inner
        // space and stays as written.
        using var l = Quiet(id => "text " + id);
        var cover = l.Manager.coverUI!;
        cover.ShowTutoral(info, default, null);
        Assert.Equal(shown, cover.tutoralHintContains[0].Text);
        // Three is the number of frames the panel may still resize itself after showing; the
        // growth tests below count it down.
        Assert.Equal(3, cover.hintChangeSizeCountDown);
        Assert.True(cover.tutoralHint!.GetComponent<Animator>()!.IsInState("show", 0));
    }

    [Fact]
    public void A_text_id_without_a_text_shows_its_digits()
    {
        using var l = Quiet();
        var cover = l.Manager.coverUI!;
        cover.ShowTutoral("5123", default, null);
        Assert.Equal("5123", cover.tutoralHintContains[0].Text);
    }

    [Fact]
    public void The_mask_texture_goes_on_the_tutorial_mask_and_an_empty_text_shows_the_mask_alone()
    {
        using var l = Quiet();
        var cover = l.Manager.coverUI!;
        var texture = new RenderTarget(64, 64);
        cover.ShowTutoral("", default, texture);
        // An empty text switches the hint panel off, yet the mask must still come on, since the
        // two are separate objects.
        Assert.False(cover.tutoralHint!.ActiveSelf);
        Assert.True(cover.tutoralMask!.ActiveSelf);
        Assert.Same(texture, cover.tutoralMaskImage!.SharedMaterial!.GetTexture("_MainTex"));
        cover.HideTutoral();
        Assert.False(cover.tutoralMask.ActiveSelf || cover.tutoralHint.ActiveSelf);
    }

    [Fact]
    public void The_panel_grows_with_its_text_on_the_three_frames_after_it_shows_and_not_later()
    {
        using var l = Quiet();
        var cover = l.Manager.coverUI!;
        var panel = cover.currentHintPanelRect!;
        var origin = cover.originHintPanelSize;
        cover.ShowTutoral("Swap", default, null);
        var text = cover.tutoralHintContains[0];
        // Height of one text line. The panel is expected to be its first height plus this amount
        // for each line, with the width unchanged.
        float oneLine = text.CharacterSize * TextLayout.LineHeight;
        // Exactly the three frames of the countdown, so it ends at 0 and the size is final.
        l.Host.StepFrames(3, 1f / 60f);
        Assert.Equal(0, cover.hintChangeSizeCountDown);
        Assert.Equal(origin.X, panel.Size!.Value.X, 3);
        Assert.Equal(origin.Y + oneLine, panel.Size.Value.Y, 3);
        // a later change of the text no longer moves the panel
        text.Text = "one\ntwo\nthree";
        l.Host.StepFrames(3, 1f / 60f);
        Assert.Equal(origin.Y + oneLine, panel.Size.Value.Y, 3);
        // a panel that is off does not spend its frames
        cover.ShowTutoral("Swap", default, null);
        cover.tutoralHint!.SetActive(false);
        l.Host.StepFrames(3, 1f / 60f);
        // The countdown was set to 3 again by the second ShowTutoral and must not have moved, so
        // the panel can still resize once it is switched back on.
        Assert.Equal(3, cover.hintChangeSizeCountDown);
    }

    [Fact]
    public void A_long_info_text_runs_on_over_lines_that_stay_inside_the_panel_and_the_panel_grows_for_each()
    {
        using var l = Quiet();
        var cover = l.Manager.coverUI!;
        const string info = "Collect the pieces shown at the top before the moves run out, and swap two neighbours to line up three of a kind";
        cover.ShowTutoral(info, default, null);
        l.Host.StepFrames(3, 1f / 60f);
        var text = cover.tutoralHintContains[0];
        var lines = text.Text.Split('\n');
        Assert.True(lines.Length >= 2);
        // Joining the lines with single spaces gives back the text, so breaks replace spaces only
        // and no word is split, lost or doubled.
        Assert.Equal(info, string.Join(" ", lines));
        float inside = cover.originHintPanelSize.X;
        // Two limits in one: each line fits the wrapping width, and that width is itself smaller
        // than the panel, which leaves a margin at the sides.
        foreach (var line in lines) Assert.True(TextLayout.Width(line, text.CharacterSize) <= EliminateCoverUI.InfoTextWidth && EliminateCoverUI.InfoTextWidth < inside);
        Assert.Equal(cover.originHintPanelSize.Y + lines.Length * text.CharacterSize * TextLayout.LineHeight, cover.currentHintPanelRect!.Size!.Value.Y, 3);
    }

    [Fact]
    public void A_new_page_keeps_the_panel_first_size_so_the_panel_does_not_grow_page_after_page()
    {
        using var l = Quiet();
        var cover = l.Manager.coverUI!;
        var origin = cover.originHintPanelSize;
        // Each turn repeats the set-up on a panel that the last page has already enlarged. If
        // set-up took the current size as the first size, three pages of two lines would end at
        // six lines of growth instead of two.
        for (int page = 0; page < 3; page++)
        {
            cover.InitialCoverUI(l.Manager);
            cover.ShowTutoral("one\ntwo", default, null);
            l.Host.StepFrames(3, 1f / 60f);
        }
        Assert.Equal(origin, cover.originHintPanelSize);
        Assert.Equal(origin.Y + 2 * cover.tutoralHintContains[0].CharacterSize * TextLayout.LineHeight, cover.currentHintPanelRect!.Size!.Value.Y, 3);
    }

    [Fact]
    public void The_panel_stands_at_the_screen_point_it_is_given_and_stays_inside_the_view_near_a_side()
    {
        using var l = Quiet();
        var cover = l.Manager.coverUI!;
        var cam = l.Manager.baseCamera!;
        var middle = l.Manager.GetCellPosition(5, 4);
        // ShowTutoral takes a screen point, so the cell's world position is converted first; the
        // panel must land back on the same world X.
        cover.ShowTutoral("Swap", new Vector3(cam.WorldToScreen(middle), 0), null);
        Assert.Equal(middle.X, cover.tutoralHint!.WorldPosition.X, 2);
        var side = l.Manager.GetCellPosition(5, 0);
        cover.ShowTutoral("Swap", new Vector3(cam.WorldToScreen(side), 0), null);
        var view = cam.ViewRect();
        // The position is that of the panel's centre, so half the width is added on either side to
        // find its edges; the 1e-3 below allows for float error.
        float half = cover.currentHintPanelRect!.Size!.Value.X / 2f;
        Assert.True(cover.tutoralHint.WorldPosition.X - half >= view.X - 1e-3f);
        // Column 0 lies at the left, so the left edge is the one at risk there; the right edge is
        // checked too, in case the panel was moved in too far.
        Assert.True(cover.tutoralHint.WorldPosition.X + half <= view.X + view.Width + 1e-3f);
    }

    // ---- hand, arrow and holes ----

    [Theory]
    [InlineData(EliminateDirection.None, "click")]
    [InlineData(EliminateDirection.Up, "up")]
    [InlineData(EliminateDirection.Down, "down")]
    [InlineData(EliminateDirection.Left, "left")]
    [InlineData(EliminateDirection.Right, "right")]
    public void The_hand_taps_or_swipes_by_its_direction_at_the_screen_point(EliminateDirection dir, string state)
    {
        using var l = Quiet();
        var cover = l.Manager.coverUI!;
        var at = l.Manager.GetCellPosition(3, 6);
        cover.ShowHand(new Vector3(l.Manager.baseCamera!.WorldToScreen(at), 0), dir);
        Assert.True(cover.handHook!.ActiveSelf);
        Assert.True(cover.handAnimator!.IsInState(state, 0));
        // Two decimals are enough here, as the point has gone from world to screen and back.
        Assert.Equal(at.X, cover.handHook.WorldPosition.X, 2);
        Assert.Equal(at.Y, cover.handHook.WorldPosition.Y, 2);
        // The arrow is brought up as well, so the hide call below has both things to switch off.
        cover.ShowTutoralArrow(isTarget: true, isInteraction: false, None);
        cover.HideHandAndArrow();
        Assert.False(cover.handHook.ActiveSelf || cover.tutoralArrow!.ActiveSelf);
    }

    /// <summary>
    /// Names the expected places in the theory data, because the positions themselves exist only
    /// once a level has been built.
    /// </summary>
    public enum Marker { Target, Move, Hammer, Horizon, Vertical, Dice }

    [Theory]
    [InlineData(true, true, EliminateUIPropType.Hammer, Marker.Target)]
    [InlineData(false, true, EliminateUIPropType.Hammer, Marker.Move)]
    [InlineData(false, false, EliminateUIPropType.Hammer, Marker.Hammer)]
    [InlineData(false, false, EliminateUIPropType.Horizon, Marker.Horizon)]
    [InlineData(false, false, EliminateUIPropType.Vertical, Marker.Vertical)]
    [InlineData(false, false, EliminateUIPropType.Shuffle, Marker.Dice)]
    [InlineData(false, false, EliminateUIPropType.None, Marker.Target)]
    [InlineData(false, false, (EliminateUIPropType)9, Marker.Target)]
    public void The_arrow_stands_at_the_marker_of_what_the_wave_points_at(bool isTarget, bool isInteraction, EliminateUIPropType prop, Marker marker)
    {
        using var l = Quiet();
        var cover = l.Manager.coverUI!;
        var ui = l.Display;
        // Rows with several inputs set show the order of choice: the target flag wins over the
        // interaction flag, and that over the prop. With no flag and either None or an undefined
        // value such as 9, the arrow falls back to the target panel.
        var expected = marker switch
        {
            Marker.Target => ui.GetTargetPanelPosition(),
            Marker.Move => ui.GetInteractionShowPosition(),
            Marker.Hammer => ui.GetPropButtonPosition(Hammer),
            Marker.Horizon => ui.GetPropButtonPosition(Horizon),
            Marker.Vertical => ui.GetPropButtonPosition(Vertical),
            _ => ui.GetPropButtonPosition(Shuffle),
        };
        Assert.Equal(expected, cover.ArrowMarker(isTarget, isInteraction, prop));
        cover.ShowTutoralArrow(isTarget, isInteraction, prop);
        Assert.True(cover.tutoralArrow!.ActiveSelf);
        // X must match the marker, while Y is kept 0.5 to 1.5 units away so that the arrow does
        // not cover what it points at.
        Assert.Equal(expected.X, cover.tutoralArrow.WorldPosition.X, 3);
        // it stands next to the element, on the side the board is
        Assert.InRange(MathF.Abs(cover.tutoralArrow.WorldPosition.Y - expected.Y), 0.5f, 1.5f);
    }

    [Theory]
    [InlineData(true, true, EliminateUIPropType.Hammer, "tutoralHoleTargetGO")]
    [InlineData(false, true, EliminateUIPropType.Hammer, "tutoralHoleInteractionGO")]
    [InlineData(false, false, EliminateUIPropType.Hammer, "tutoralHoleHammerGO")]
    [InlineData(false, false, EliminateUIPropType.Horizon, "tutoralHoleHorizonGO")]
    [InlineData(false, false, EliminateUIPropType.Vertical, "tutoralHoleVerticalGO")]
    [InlineData(false, false, EliminateUIPropType.Shuffle, "tutoralHoleDiceGO")]
    [InlineData(false, false, EliminateUIPropType.None, "tutoralHoleBearGO")]
    [InlineData(false, false, (EliminateUIPropType)9, null)]
    public void Exactly_one_interface_hole_is_cut_for_what_the_wave_points_at(bool isTarget, bool isInteraction, EliminateUIPropType prop, string? hole)
    {
        using var l = Quiet();
        var cover = l.Manager.coverUI!;
        // All seven holes are listed so that one wrongly left on is caught as well as one missing.
        var holes = new[] { cover.tutoralHoleTargetGO!, cover.tutoralHoleInteractionGO!, cover.tutoralHoleBearGO!, cover.tutoralHoleHammerGO!,
            cover.tutoralHoleHorizonGO!, cover.tutoralHoleVerticalGO!, cover.tutoralHoleDiceGO! };
        // a hole left on from before is switched off first
        cover.tutoralHoleBearGO!.SetActive(true);
        cover.ShowTutoralUIHole(isTarget, isInteraction, prop);
        // The order of choice is the arrow's, but the fallback differs: None opens the mascot's
        // hole, and an undefined prop such as 9 opens none at all.
        Assert.Equal(hole == null ? Array.Empty<string>() : new[] { hole }, holes.Where(h => h.ActiveSelf).Select(h => h.Name));
        // over the mascot, moved in only as far as the goals panel's edge asks
        if (prop == None)
        {
            // The hole may be shifted sideways, so its centre need not equal the mascot's; the
            // mascot's X only has to fall within half the element's width of it.
            float half = l.Display.GetElementSize(isTarget: false, isInteraction: false, None).X / 2, x = cover.tutoralHoleBearGO.WorldPosition.X;
            Assert.InRange(l.Display.GetMascotPosition().X, x - half, x + half);
        }
        cover.HideTutoralUIHole();
        Assert.DoesNotContain(holes, h => h.ActiveSelf);
    }

    // ---- the prop mask ----

    [Fact]
    public void Without_page_cells_the_prop_mask_and_its_copy_show_but_nothing_is_rendered()
    {
        using var l = Quiet();
        var go = l.Host.CreateObject("cover2", null);
        var cover = go.AddComponent<EliminateCoverUI>();
        // This second overlay is set up without a manager, and ShowPropMask below gets no cells,
        // so there is no page to draw into a mask texture.
        cover.InitialCoverUI(null);
        cover.ShowPropMask(null, l.Display.propButtons[(int)Vertical], Vertical);
        Assert.True(cover.uiPropMask!.ActiveSelf);
        Assert.True(cover.uiVertical!.ActiveSelf && cover.verticalHintGO!.ActiveSelf);
        // No texture is created without cells, though the mask, the button copy and its hint card
        // are already showing.
        Assert.Null(cover.uiPropMaskRenderTexture);
        cover.HidePropMask();
        // Covers all four props and not just the one shown: hiding must leave no copy or card on,
        // whichever was used before.
        foreach (var g in new[] { cover.uiPropMask, cover.uiHammer!, cover.uiHorizon!, cover.uiVertical, cover.uiShuffle!, cover.hammerHintGO!, cover.horizonHintGO!, cover.verticalHintGO, cover.shuffleHintGO! })
            Assert.False(g.ActiveSelf);
    }

    [Fact]
    public void The_prop_mask_pieces_are_kept_switched_off_and_reused_by_the_next_mask()
    {
        using var l = Quiet();
        var cover = l.Manager.coverUI!;
        l.Display.OnHammerClicked();
        // A copy of the list, so that the comparison after the next mask is with the pieces as
        // they were now.
        var pieces = cover.uiPropMaskGrids.ToList();
        // Casting flattens the two-dimensional array; null entries are places without a cell and
        // are not counted.
        int cells = l.Cells.Cast<GridCell?>().Count(c => c != null);
        Assert.True(pieces.Count >= cells);
        // The pieces are needed only while the mask is drawn, so they are already off although the
        // mask has just been opened.
        Assert.DoesNotContain(pieces, p => p.GameObject.ActiveSelf);
        l.Display.OnHammerClicked();
        l.Display.OnShuffleClicked();
        // The same pieces in the same order: the later mask took them from the list and added
        // none.
        Assert.Equal(pieces, cover.uiPropMaskGrids);
        // The index counts the pieces handed out for the current mask; equal to the list's length,
        // it shows that all were used again.
        Assert.Equal(pieces.Count, cover.uiPropMaskGridsIndex);
    }

    [Fact]
    public void A_copy_free_time_is_written_only_for_the_four_props_and_only_with_a_display()
    {
        using var l = Quiet();
        var cover = l.Manager.coverUI!;
        // 3725 s is 1 h, 2 min and 5 s; from an hour up the label gives hours and minutes and
        // drops the seconds.
        cover.UpdatePropFreeSeconds(Horizon, 3725);
        Assert.Equal("01h 02m", cover.horizonFreeSecondsText!.Text);
        // None has no label, so its 59 s, which would read "00:59", must not turn up on any of the
        // four.
        cover.UpdatePropFreeSeconds(None, 59);
        Assert.DoesNotContain(new[] { cover.hammerFreeSecondsText!, cover.horizonFreeSecondsText, cover.verticalFreeSecondsText!, cover.shuffleFreeSecondsText! }, t => t.Text == "00:59");
        // The display is taken away, so the next update has to leave the earlier text in place.
        cover.SetGamingUI(null);
        cover.UpdatePropFreeSeconds(Horizon, 59);
        Assert.Equal("01h 02m", cover.horizonFreeSecondsText.Text);
    }

    // ---- banner ----

    [Fact]
    public void The_banner_shows_with_its_cue_and_goes_at_its_end_and_tap_to_continue_reads_its_text()
    {
        using var l = Quiet(id => "text " + id);
        var cover = l.Manager.coverUI!;
        // Cues played while the level was set up are dropped, so the list below holds the banner's
        // alone.
        l.Cues.Clear();
        cover.PlayLevelCompleteAnimation(EliminateLevelDifficulty.Hard);
        Assert.True(cover.levelCompleteGO!.ActiveSelf);
        Assert.Equal(new[] { "PromptBannerDownShow" }, l.Cues);
        // The start of the hiding must leave the banner on, as it is still playing out; only the
        // event at the end switches it off.
        cover.OnLevelCompletePromptStartToHide();
        Assert.True(cover.levelCompleteGO.ActiveSelf);
        cover.OnLevelCompleteAnimaDone();
        Assert.False(cover.levelCompleteGO.ActiveSelf);

        // The prompt is allowed and its text turned on first, because PlayTapToContinue is
        // expected to show both.
        l.Manager.SetTapToSkipBonus(tapMaySkip: true, showTapText: true);
        cover.PlayTapToContinue();
        var prompt = cover.tapToContinueGO!;
        Assert.Equal("text 541", Text(prompt, "Text"));
        Assert.True(prompt.ActiveSelf);
        cover.HideTapToContinue();
        Assert.False(prompt.ActiveSelf);
    }
}

/// <summary>The lit-area outline rule on shapes beyond one cell and a pair side by side.</summary>
public class CoverOutlineShapeTests
{
    /// <summary>
    /// Runs the outline rule on a 12 by 9 grid and gathers the piece names for each cell as one
    /// comma-joined string, so their order is tested too. A cell the rule never reports has no
    /// entry, which lets a test check that nothing was drawn there. The quarter flag chooses
    /// between four background quarters and a single background piece.
    /// </summary>
    static Dictionary<(int, int), string> Outline(bool quarter, params (int r, int c)[] lit)
    {
        var grid = new bool[12, 9];
        foreach (var (r, c) in lit) grid[r, c] = true;
        var result = new Dictionary<(int, int), string>();
        EliminateCoverUI.ApplyLitAreaOutline(grid, quarter, (r, c, p) => result[(r, c)] = string.Join(",", p));
        return result;
    }

    [Fact]
    public void Two_cells_one_above_the_other_get_the_upright_edges_toward_each_other()
    {
        // Row 6 lies above row 5, so the lower cell keeps its bottom corners and runs its side
        // edges upward, and the upper cell mirrors it. The small background quarters sit at the
        // rounded outer corners, the full ones on the side where the two cells meet.
        var o = Outline(true, (5, 4), (6, 4));
        Assert.Equal("backgroundLeftTop,backgroundRightTop,backgroundLeftBottomSmall,backgroundRightBottomSmall,outBottomLeft,outBottomRight,leftUp,rightUp", o[(5, 4)]);
        Assert.Equal("backgroundLeftTopSmall,backgroundRightTopSmall,backgroundLeftBottom,backgroundRightBottom,outTopLeft,outTopRight,leftDown,rightDown", o[(6, 4)]);
    }

    [Fact]
    public void Each_cell_of_a_square_block_keeps_only_its_own_outer_corner()
    {
        // Every cell here has one lit neighbour beside it and one above or below. Cell (5, 4), at
        // the lower left, therefore keeps just its outer bottom-left corner, a bottom edge toward
        // (5, 5) and a left edge toward (6, 4).
        var o = Outline(false, (5, 4), (5, 5), (6, 4), (6, 5));
        Assert.Equal("background,outBottomLeft,bottomRight,leftUp", o[(5, 4)]);
        Assert.Equal("background,outBottomRight,bottomLeft,rightUp", o[(5, 5)]);
        Assert.Equal("background,outTopLeft,topRight,leftDown", o[(6, 4)]);
        Assert.Equal("background,outTopRight,topLeft,rightDown", o[(6, 5)]);
    }

    [Fact]
    public void An_unlit_cell_ringed_by_four_lit_neighbours_gets_all_four_inner_corners_and_a_diagonal_alone_gives_none()
    {
        // The four lit cells surround (5, 4), which is unlit itself; each inner corner lies
        // between two lit neighbours that touch it by a side.
        var o = Outline(true, (5, 3), (5, 5), (4, 4), (6, 4));
        Assert.Equal("inTopLeft,inTopRight,inBottomLeft,inBottomRight", o[(5, 4)]);
        // (6, 3) touches (5, 4) only at a corner, so (5, 4) gets no entry and the lit cell is the
        // sole one reported.
        var d = Outline(true, (6, 3));
        Assert.False(d.ContainsKey((5, 4)));
        Assert.Single(d);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(11, 8)]
    [InlineData(0, 8)]
    public void A_lit_cell_at_the_grid_edge_treats_the_outside_as_unlit(int r, int c)
    {
        // Neighbours beyond the grid must count as unlit without being read, so a corner cell gets
        // the same four outer corners as a lone cell in the middle.
        var o = Outline(false, (r, c));
        Assert.Equal("background,outTopLeft,outTopRight,outBottomLeft,outBottomRight", o[(r, c)]);
        Assert.Single(o);
    }

    [Fact]
    public void The_grid_is_walked_row_by_row_from_the_bottom_and_left_to_right_within_a_row()
    {
        // The cells are marked out of order and the columns disagree with the rows: a walk by
        // columns would meet (7, 1) first.
        var grid = new bool[12, 9];
        grid[7, 1] = grid[2, 6] = grid[2, 3] = true;
        var order = new List<(int, int)>();
        // Unlit cells can be reported for inner corners, so the filter keeps the order of the lit
        // ones alone.
        EliminateCoverUI.ApplyLitAreaOutline(grid, true, (r, c, _) => { if (grid[r, c]) order.Add((r, c)); });
        Assert.Equal(new[] { (2, 3), (2, 6), (7, 1) }, order);
    }
}

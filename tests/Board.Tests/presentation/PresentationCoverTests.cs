/*
 * Checks the cover that dims a level while a tutorial wave or a prop selection is up, and how the
 * display moves around a column prop. The mask tests read the last render request made into a mask
 * texture and compare the boxes of its draw items with cell positions, so no pixels are needed.
 * The prop tests start from a level whose tutorial is switched off and act through scripted
 * presses or direct clicks. Both step the host's frames between an action and its check, because
 * masks and slides are updated over time.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The cover's masks: what the hole texture is cut from and how the dim draws through it.</summary>
public class PresentationCoverMaskTests
{
    /// <summary>
    /// The latest request is the one that counts, since a mask may be rendered many times into one
    /// texture. Last throws when nothing was rendered into the target, which fails the test.
    /// </summary>
    static RenderRequest LastRenderInto(ControlLevel l, RenderTarget? target) =>
        RenderRequests.Of(l.Host).Pending.Last(r => r.Target == target);

    /// <summary>
    /// Treats the item as an upright box around its position and ignores depth and rotation. A
    /// point on the edge counts as inside, with 0.001 of slack for rounding: a 2 by 1 item at the
    /// origin covers X from -1 to 1.
    /// </summary>
    static bool Covers(DrawItem it, Vector3 world)
    {
        var half = it.Size / 2;
        return MathF.Abs(world.X - it.Position.X) <= half.X + 1e-3f && MathF.Abs(world.Y - it.Position.Y) <= half.Y + 1e-3f;
    }

    static void AssertDimsTheView(ControlLevel l, SpriteRenderer image, RenderTarget texture)
    {
        Assert.True(image.GameObject.ActiveInHierarchy);
        var m = image.SharedMaterial!;
        Assert.Equal("ScreenMask", m.Shader);
        Assert.Same(texture, m.GetTexture("_MaskTex"));
        Assert.Equal(1f, m.GetFloat("_MaskInvert"));
        var view = l.Manager.baseCamera!.ViewRect();
        Assert.True(image.Size!.Value.X >= view.Width && image.Size.Value.Y >= view.Height);
        // the dim is drawn above the display's buttons and panels
        var items = DrawList.CollectWorld(l.Host, l.Manager.baseCamera!);
        // The list is in drawing order, so a higher index means drawn later and on top. FindIndex
        // gives -1 for no match, hence the check on button: without it, a missing button would let
        // any dim pass.
        int dim = items.FindIndex(i => i.Source == image.GameObject);
        int button = items.FindIndex(i => i.Source?.FullPath.Contains("/props/") == true);
        Assert.True(dim > button && button >= 0);
    }

    [Fact]
    public void The_first_wave_opens_its_lit_cells_and_the_second_the_moves_counter()
    {
        using var l = new ControlLevel();
        // 80 frames, about 1.3 seconds, give the tutorial time to show its first wave before the
        // mask is read.
        l.Host.StepFrames(80, 1f / 60f);
        var t = l.Manager.inLevelTutorial!;
        var cover = l.Manager.coverUI!;
        Assert.NotNull(t.holeMaskTexture);
        AssertDimsTheView(l, cover.tutoralMaskImage!, t.holeMaskTexture!);

        // The request keeps the list of what was drawn, so it can be examined although the pieces
        // were switched off again after the render.
        var cut = LastRenderInto(l, t.holeMaskTexture).Items;
        var wave = t.waves[0];
        for (int k = 0; k < wave.showGridsH.Length; k++)
        {
            var centre = l.Manager.GetCellPosition(wave.showGridsH[k], wave.showGridsW[k]);
            Assert.Contains(cut, i => Covers(i, centre));
        }
        // a cell outside the wave stays dim: nothing of the cut reaches its centre
        var dark = l.Manager.GetCellPosition(9, 4);
        Assert.DoesNotContain(cut, i => Covers(i, dark));
        // the pieces and holes were only switched on for the render
        Assert.DoesNotContain(l.Host.Roots.SelectMany(r => r.GetComponentsInChildren<EliminateGridBackground>()), g => g.GameObject.Name == "maskBGGrid" && g.GameObject.ActiveInHierarchy);
        Assert.False(cover.tutoralHoleBearGO!.ActiveSelf);

        // the second wave points at the moves counter: its hole is cut around it
        var from = l.Cell(wave.interactGridsH[0], wave.interactGridsW[0]);
        var to = l.Cell(wave.interactGridsH[1], wave.interactGridsW[1]);
        l.Manager.OnSwapInput(from, to, false);
        l.Settle();
        Assert.Equal(1, t.waveIndex);
        var counter = l.Display.GetInteractionShowPosition();
        Assert.Contains(LastRenderInto(l, t.holeMaskTexture).Items, i => i.Source == cover.tutoralHoleInteractionGO && Covers(i, counter));
    }

    [Fact]
    public void A_selected_prop_dims_all_but_the_cells_and_its_button_copy_and_the_mask_follows_a_resize()
    {
        using var l = new ControlLevel();
        // The tutorial has a mask of its own on the same cover, so it is disabled and hidden first
        // to leave the prop mask alone on screen.
        l.Manager.inLevelTutorial!.SetEnabled(false);
        l.Manager.inLevelTutorial.HideTutorial();
        l.Settle();
        var cover = l.Manager.coverUI!;
        l.Display.OnVerticalClicked();
        Assert.True(cover.uiPropMask!.ActiveSelf);
        Assert.False(cover.tutoralMask!.ActiveSelf);
        var texture = cover.uiPropMaskRenderTexture!;
        AssertDimsTheView(l, cover.uiPropMaskImage!, texture);
        var cut = LastRenderInto(l, texture).Items;
        // The cell array may hold null where the board has no cell, and those places need no hole.
        foreach (var cell in l.Cells)
            if (cell != null) Assert.Contains(cut, i => Covers(i, cell.GameObject.WorldPosition));
        Assert.True(cover.uiVertical!.ActiveSelf && cover.verticalHintGO!.ActiveSelf);

        ScreenInfo.Of(l.Host).SetSize(1080, 2400);
        // One frame lets the cover notice the new screen size. The texture is then read afresh,
        // and the material must point to that same one, or the dim would still be cut by the mask
        // of the old size.
        l.Host.StepFrame(1f / 60f);
        var again = cover.uiPropMaskRenderTexture!;
        Assert.Equal((1080, 2400), (again.Width, again.Height));
        Assert.Same(again, cover.uiPropMaskImage!.SharedMaterial!.GetTexture("_MaskTex"));
        // A second click on the selected prop takes the selection back, and the mask goes with it.
        l.Display.OnVerticalClicked();
        Assert.False(cover.uiPropMask.ActiveSelf);
    }
}

/// <summary>The prop button copies on the cover and the slide-away of the display's bands after a column prop.</summary>
public class PresentationCoverPropTests
{
    /// <summary>
    /// Gives a level at rest with no tutorial in the way and with pointer input on, which Press
    /// relies on. The caller owns the level and disposes it.
    /// </summary>
    static ControlLevel Untaught()
    {
        var l = new ControlLevel(pointer: true);
        l.Manager.inLevelTutorial!.SetEnabled(false);
        l.Manager.inLevelTutorial.HideTutorial();
        // past the display's entry slide
        l.Host.StepFrames(90, 1f / 60f);
        l.Settle();
        return l;
    }

    /// <summary>
    /// Turns the world point into screen coordinates and scripts a press and release at that one
    /// spot, which makes a click and not a drag. The three frames let the host work through the
    /// script, so results can be checked on return.
    /// </summary>
    static void Press(ControlLevel l, Vector3 world)
    {
        var at = l.Manager.baseCamera!.WorldToScreen(world);
        l.Host.Input = new ScriptedInput().Down(at).Up(at);
        l.Host.StepFrames(3, 1f / 60f);
    }

    [Fact]
    public void A_press_on_the_shown_copy_acts_once_like_its_button_and_copies_without_a_display_do_nothing()
    {
        using var l = Untaught();
        var cover = l.Manager.coverUI!;
        l.Display.OnVerticalClicked();
        Assert.True(cover.uiVertical!.ActiveInHierarchy);
        // the copy is the one thing pressed there: one press, one toggle, the mask goes
        Press(l, cover.uiVertical.WorldPosition);
        // Had the button below taken the press as well, the second toggle would have left the
        // vertical prop selected.
        Assert.Equal(EliminateUIPropType.None, l.Display.selectedProp);
        Assert.False(cover.uiPropMask!.ActiveSelf);
        cover.HorizonButtonClicked();
        Assert.Equal(EliminateUIPropType.Horizon, l.Display.selectedProp);
        // With its display taken away the shuffle copy has nothing to act on, so the selection
        // stays at Horizon from the click before.
        cover.SetGamingUI(null);
        cover.ShuffleButtonClicked();
        Assert.Equal(EliminateUIPropType.Horizon, l.Display.selectedProp);
    }

    [Fact]
    public void After_a_column_prop_the_bands_slide_out_of_the_way_wait_and_come_back_and_a_row_prop_moves_nothing()
    {
        using var l = Untaught();
        var ui = l.Display;
        var parts = ui.uiPropVerticalHideShowGO.ToList();
        Assert.Equal(2, parts.Count);
        // ToList stores the positions at this moment. A lazy query would read the moving parts
        // again at each comparison and would always match itself.
        var rest = parts.Select(p => p.LocalPosition).ToList();

        ui.OnHorizonClicked();
        ui.OnOneGridClicked(l.Cell(5, 4));
        l.Host.StepFrames(30, 1f / 60f);
        Assert.Equal(rest, parts.Select(p => p.LocalPosition));
        l.Settle();

        ui.OnVerticalClicked();
        ui.OnOneGridClicked(l.Cell(5, 4));
        l.Host.StepFrames(30, 1f / 60f);
        // half way out: the top band above its rest, the prop band below
        Assert.True(parts[0].LocalPosition.Y > rest[0].Y && parts[1].LocalPosition.Y < rest[1].Y);
        // Together with the 30 frames before, this makes 1.5 seconds, when the bands stand still
        // at their far end. The configured positions are offsets from the rest place and not
        // absolute places.
        l.Host.StepFrames(60, 1f / 60f);
        for (int i = 0; i < 2; i++)
            Assert.Equal(rest[i] + new Vector3(ui.uiPropVerticalHideShowGOPositions[i], 0), parts[i].LocalPosition);
        // By 220 frames, about 3.7 seconds after the prop, the wait and the way back are over, and
        // the bands must be exactly where they began.
        l.Host.StepFrames(130, 1f / 60f);
        Assert.Equal(rest, parts.Select(p => p.LocalPosition));
    }
}

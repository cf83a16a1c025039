/*
 * Compares the map and the main form's bar across window sizes by reading screen rectangles from a
 * running HomeGame. Each test sets the size through ScreenInfo and steps frames before it
 * measures, so that the layout can follow. Screen Y grows downwards, so YMin is a rectangle's top
 * edge and YMax its bottom edge. Sizes from windows of different heights are compared in canvas
 * units or as ratios, because their pixel sizes differ.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The map in every window shape: as many levels in sight as in portrait, of the same size, and no seam between its meadows.</summary>
public class MapWindowShapeTests
{
    /// <summary>The level buttons wholly inside the map's view, with their screen rectangles.</summary>
    static List<Rect> ButtonsInView(HomeGame g)
    {
        // The map is reached through UIManager.Instance and not through g, so the game to be
        // measured must be the one that manager serves at the time of the call.
        var map = ((MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!).Map!;
        var view = map.GameObject.Find("Scroll View")!.GetComponent<RectTransform>()!.ScreenRect();
        // Buttons with level 0 carry no level and are dropped. One cut by the edge of the view is
        // dropped too, so the count can change by one between window shapes, and the tests allow
        // for that.
        return map.GameObject.GetComponentsInChildren<MapLevelBtn>()
            .Where(b => b.level > 0 && b.GameObject.ActiveInHierarchy)
            .Select(b => b._LvBtn!.GetComponent<RectTransform>()!.ScreenRect())
            .Where(r => r.XMin >= view.XMin && r.XMax <= view.XMax && r.YMin >= view.YMin && r.YMax <= view.YMax)
            .ToList();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(270, 360)]
    public void A_window_wider_than_portrait_shows_the_levels_of_a_portrait_one_at_their_size_whether_opened_so_or_turned(int width, int height)
    {
        using var g = new HomeGame();
        ScreenInfo.Of(g.Host).SetSize(540, 960);
        g.Host.StepFrames(60);
        var portrait = ButtonsInView(g);
        // a button's height in canvas units: screen pixels over the canvas scale
        float Units(Rect r, int screenHeight) => r.Height * 1920f / screenHeight;
        // At a height of 960 one pixel is 1920 / 960 = 2 units, at 720 about 2.67. Equal unit
        // heights therefore mean that a button takes the same share of the window's height.
        float portraitButton = Units(portrait[0], 960);

        ScreenInfo.Of(g.Host).SetSize(width, height);
        g.Host.StepFrames(10);
        var turned = ButtonsInView(g);
        Assert.InRange(turned.Count, portrait.Count - 1, portrait.Count + 1);
        Assert.Equal(portraitButton, Units(turned[0], height), 1);

        // Loading is left unfinished so that the window already has its shape while loading runs.
        // This covers a game opened in that shape, where the part above covers one that changes to
        // it later.
        using var fresh = new HomeGame(finishLoading: false);
        ScreenInfo.Of(fresh.Host).SetSize(width, height);
        Assert.True(fresh.Host.StepUntil(() => fresh.Loading()?.Finished == true, 900));
        fresh.Host.StepFrames(60);
        var opened = ButtonsInView(fresh);
        Assert.InRange(opened.Count, portrait.Count - 1, portrait.Count + 1);
        Assert.Equal(portraitButton, Units(opened[0], height), 1);
    }

    [Fact]
    public void The_meadow_below_a_segment_fades_into_it_from_its_bottom_edge_and_runs_past_the_path_on_both_sides()
    {
        using var g = new HomeGame();
        ScreenInfo.Of(g.Host).SetSize(1280, 720);
        g.Host.StepFrames(60);
        var map = ((MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!).Map!;
        // the seam between the first segment and the second, in the middle of the view
        map.ScrollToLevel(8, false);
        g.Host.StepFrames(5);
        var cells = map.GameObject.GetComponentsInChildren<MapItem>().Where(c => c.GameObject.ActiveInHierarchy).ToList();
        Assert.True(cells.Count >= 2);
        var window = new Rect(0, 0, 1280, 720);
        // Counts the seams compared. The loop skips a cell with no neighbour below it, so without
        // this count the test could pass with no seam checked.
        int seams = 0;
        foreach (var cell in cells)
        {
            var meadow = cell._BG!.Find("meadow")!.GetComponent<Image>()!;
            var rect = meadow.RectTransform.ScreenRect();
            Assert.True(rect.XMin <= window.XMin && rect.XMax >= window.XMax, $"{cell.GameObject.Name}'s meadow {rect} leaves the window's sides bare");
            // the segment below is the one whose top edge meets this one's bottom edge
            var below = cells.FirstOrDefault(o => o != cell && MathF.Abs(o._BG!.Find("meadow")!.GetComponent<RectTransform>()!.ScreenRect().YMin - rect.YMax) < 6);
            if (below == null) continue;
            var fade = cell._BG.Find("meadowFade")!.GetComponent<Image>()!;
            var f = fade.RectTransform.ScreenRect();
            // The fade belongs to the upper cell but takes the colour of the meadow below it, so
            // the two colours meet at the seam.
            Assert.Equal(below._BG!.Find("meadow")!.GetComponent<Image>()!.Color, fade.Color);
            // The fade's bottom edge may be up to 4 px off the seam, and it must be over 40 px
            // high, so it reaches up into its own cell.
            Assert.True(MathF.Abs(f.YMax - rect.YMax) < 4 && f.Height > 40, $"the fade {f} does not start at the seam {rect.YMax}");
            seams++;
        }
        Assert.True(seams > 0, "no seam in view");
    }

    [Fact]
    public void The_selected_tabs_highlight_keeps_its_portrait_shape_in_a_wide_window_and_stays_under_its_icon()
    {
        using var g = new HomeGame();
        ScreenInfo.Of(g.Host).SetSize(540, 960);
        g.Host.StepFrames(60);
        var bar = ((MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!).Bar!;
        // Width over height does not depend on the scale, and each call measures afresh, so the
        // same function serves before and after the resize.
        float Shape() { var r = bar.dragBar!.ScreenRect(); return r.Width / r.Height; }
        float portrait = Shape();

        ScreenInfo.Of(g.Host).SetSize(1280, 720);
        g.Host.StepFrames(30);
        Assert.Equal(portrait, Shape(), 1);
        var icon = bar.btnIconList[bar.Selected].ScreenRect();
        Assert.InRange(icon.Center.X, bar.dragBar!.ScreenRect().XMin, bar.dragBar.ScreenRect().XMax);
    }
}

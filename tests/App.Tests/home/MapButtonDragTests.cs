using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>Drags that start on a level button of the map.</summary>
public class MapButtonDragTests
{
    static (MainUIForm main, int x, int y) OnButton(HomeGame g, string name)
    {
        g.Host.StepFrames(40);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var r = PointerScript.FindShown(g.Host, name)!.GetComponent<RectTransform>()!.ScreenRect();
        return (main, (int)r.Center.X, (int)r.Center.Y);
    }

    // A drag that starts on a level button still scrolls the map, or pages the main screen when sideways.
    [Theory]
    [InlineData("Level1", 0, 220, 3, true)]
    [InlineData("Level3", 0, 220, 3, true)]
    [InlineData("Level1", -300, 4, 4, false)]
    public void A_drag_that_starts_on_a_level_button_moves_the_map_or_the_pages(string name, int dx, int dy, int page, bool scrolled)
    {
        using var g = new HomeGame();
        var (main, x, y) = OnButton(g, name);
        var view = main.Map!._ScrollView!;
        float before = view.GetScrollPosition();
        var opened = new List<int>();
        TestDoors.On().LevelFront = (l, _) => opened.Add(l);
        g.Host.Input = new ScriptInput(PointerScript.Parse($"drag {x} {y} {x + dx} {y + dy} 6\nwait 40"));
        g.Host.StepFrames(60);
        Assert.Equal(scrolled, MathF.Abs(view.GetScrollPosition() - before) > 1f);
        Assert.Equal(page, main.Pager!.CurrentPage);
        // The drag is no tap.
        Assert.Empty(opened);
    }
}

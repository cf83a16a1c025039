/*
 * Checks how the pager, the navigation message, the bar's selection messages and the pop-up queue
 * work together. Screen settles the main form on the map, and Pending queues a pop-up that should
 * wait until the pager arrives there again. The tests then send page requests or a scripted drag,
 * step frames, and read the current page, the messages received and the PageArrived callback.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The main screen's pager and bottom bar, checked against their rules.</summary>
public class MainScreenPagerTests
{
    static MainUIForm Screen(HomeGame g)
    {
        g.Host.StepFrames(30);
        return (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
    }

    /// <summary>
    /// The returned list is live: it is empty at first and gains an entry when the queue shows the
    /// pop-up, so callers check the same list again later. The condition is always true, leaving
    /// the pager as the thing that holds it back.
    /// </summary>
    static List<string> Pending(HomeGame g)
    {
        var shown = new List<string>();
        g.PopUps.Register(new[] { "NavTest" }, 999, _ => true, _ => shown.Add("pop-up"));
        g.PopUps.CollectForPosition("NavTest");
        return shown;
    }

    [Fact]
    public void A_page_asked_for_by_an_event_screen_holds_the_pop_ups_until_the_player_is_back_on_the_map()
    {
        using var g = new HomeGame();
        var main = Screen(g);
        var shown = Pending(g);
        var team = ServiceRegistry.Instance.Get<TeamServices>()!;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_NAVIGATION_SETPAGE, 4);
        // Read before any frame is stepped, so the flag must be set while the message is handled.
        Assert.True(team.navigatedToTeamPage);
        g.Host.StepFrames(60);
        Assert.Equal(4, main.Pager!.CurrentPage);
        Assert.Empty(shown);
        // Back on the map by the bar: the arrival lets the queue go on, once.
        main.Pager.GoToPage(3, true);
        g.Host.StepFrames(60);
        Assert.Equal(new[] { "pop-up" }, shown);
        Assert.False(team.navigatedToTeamPage);
        // The arrival callback is cleared once used, so later page changes cannot release the
        // queue again.
        Assert.Null(main.Pager.PageArrived);
    }

    [Fact]
    public void Asking_for_the_map_while_on_it_moves_nothing_and_keeps_the_arrival_armed()
    {
        using var g = new HomeGame();
        var main = Screen(g);
        var shown = Pending(g);
        var selected = new List<object?>();
        MessageCenter.AddMsgListener("Update_Main_End_Drag_Item", p => selected.Add(p));
        MessageCenter.SendMessage(MessageKeys.MESSAGE_NAVIGATION_SETPAGE, 3);
        g.Host.StepFrames(30);
        // The listener was added after the screen settled, so start-up selections are not in the
        // list.
        Assert.Empty(selected);
        Assert.Empty(shown);
        // No arrival took place, so the callback must still be there for the next real return to
        // the map.
        Assert.NotNull(main.Pager!.PageArrived);
        // A payload that is not a page is ignored.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_NAVIGATION_SETPAGE, "4");
        g.Host.StepFrames(30);
        Assert.Equal(3, main.Pager.CurrentPage);
    }

    [Fact]
    public void A_short_slow_drag_keeps_the_page_but_the_bar_still_replays_its_selection()
    {
        using var g = new HomeGame();
        var main = Screen(g);
        var got = new List<string>();
        MessageCenter.AddMsgListener("Update_Main_End_Drag_Selected", p => got.Add("selected " + p));
        MessageCenter.AddMsgListener("Update_Main_End_Drag_Item", p => got.Add("item " + p));
        var pager = main.Pager!;
        // A few pixels a frame, well under 400 in all: neither a flick nor a long drag.
        g.Host.Input = new ScriptInput(PointerScript.Parse("drag 92% 50% 80% 51% 8\nwait 40"));
        g.Host.StepFrames(80);
        Assert.Equal(3, pager.CurrentPage);
        // The messages carry the zero-based tab, so page 3 is reported as 2, and the order of the
        // two is fixed.
        Assert.Equal(new[] { "selected 2", "item 2" }, got);
        // The drag state must be reset even though the page stayed, so the next drag starts
        // afresh.
        Assert.Equal(0f, pager.DragStartX);
        Assert.False(pager.IsDragging);
    }
}

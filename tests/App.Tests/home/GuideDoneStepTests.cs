/*
 * Checks how the guide manager records finished steps, in memory as DoneSteps and in the player
 * store under KeyDone, and how a shown step closes. GuideTests.With supplies a manager that knows
 * only the rows made by Row.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The tutorial guide manager, checked against its rules.</summary>
public class GuideDoneStepTests
{
    /// <summary>
    /// WindowName matches the name given to TriggerGuide, so these rows are candidates for that
    /// call.
    /// </summary>
    static Guide.Sheet1 Row(int id, string unlock, bool action = true) =>
        new() { id = id, trigger = 1, level = -1, WindowName = "MainUIForm", Action = action, Unlock = unlock };

    [Fact]
    public void A_blank_unlock_key_is_skipped_when_marking_but_set_when_triggering()
    {
        using var g = new HomeGame();
        var m = GuideTests.With(g, Row(30, "  "), Row(31, "  "));
        // Step 30 is done here without its blank key being saved. The trigger below then completes
        // step 31 and does save "  " as true.
        m.MarkStepsDone(new[] { 30 });
        Assert.False(PlayerDataStore.HasKey("  "));
        m.TriggerGuide("MainUIForm");
        Assert.Equal(new[] { 30, 31 }, m.DoneSteps);
        Assert.True(PlayerDataStore.Get("  ", false));
        Assert.Equal(new[] { 30, 31 }, PlayerDataStore.Get(GuideMrg.KeyDone, new List<int>()));
    }

    [Fact]
    public void Marking_saves_the_done_list_even_when_nothing_changes_and_keeps_the_given_order()
    {
        using var g = new HomeGame();
        var m = GuideTests.With(g, Row(40, ""), Row(41, ""), Row(42, ""));
        m.MarkStepsDone(new[] { 42, 40, 42 });
        Assert.Equal(new[] { 42, 40 }, m.DoneSteps);
        // Empties the stored list behind the manager's back, so that the next call's save can be
        // seen even though it marks nothing.
        PlayerDataStore.Save(GuideMrg.KeyDone, new List<int>());
        m.MarkStepsDone(Array.Empty<int>());
        Assert.Equal(new[] { 42, 40 }, PlayerDataStore.Get(GuideMrg.KeyDone, new List<int>()));
        Assert.False(m.IsStep6Done());
    }

    [Fact]
    public void A_step_shown_for_a_window_without_a_callback_ends_by_closing_its_form_only()
    {
        using var g = new HomeGame();
        var m = GuideTests.With(g, Row(7, ""));
        m.ShowStepForWindow(7, Row(7, ""));
        // The form is registered under "Guide" plus the step's id.
        var form = (GuideWindow)UIManager.Instance.GetShownForm("Guide7")!;
        Assert.Empty(m.DoneSteps);
        var item = form._guideList[0];
        Assert.True(item.GameObject.ActiveSelf);
        item.OnTargetClicked(item.GameObject);
        Assert.False(item.GameObject.ActiveSelf);
        Assert.Null(UIManager.Instance.GetShownForm("Guide7"));
    }
}

/*
 * Checks the level map and the main screen around it in two ways. The theories in MapTests call
 * static helpers of MapLayout, MapLevelBtn, LifeColumn, ScrollRectBase and NestedDrag with plain
 * numbers and need no running game. The remaining tests create a HomeGame, step its frames, reach
 * the main form through UIManager.Instance and then act through messages, click handlers or a
 * scripted pointer. Wherever both are checked, the bar's Selected is one less than the pager's
 * CurrentPage.
 */
using System.Numerics;
using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

public class MapTests
{
    /// <summary>
    /// Names follow the index (T0, T1, ...), so a segment's templateName can be checked against its
    /// templateIndex. Templates(10, 12, 10) gives heights 100, 200 and 300. The slot positions stay
    /// at zero, as only level numbers are compared.
    /// </summary>
    static List<MapTemplate> Templates(params int[] counts) =>
        counts.Select((n, i) => new MapTemplate { Name = "T" + i, LevelBtnCount = n, Height = 100 * (i + 1), Slots = new Vector2[n] }).ToList();

    /// <summary>
    /// Writes the segments in list order, which runs from the top of the map down, so the segment
    /// with level 1 comes last.
    /// </summary>
    static string Ranges(List<MapSegmentInfo> s) => string.Join(" ", s.Select(x => $"{x.firstLevel}-{x.lastLevel}/{x.templateIndex}"));

    /// <summary>
    /// The 3 passed to BuildSegments keeps the first three slots of the bottom segment empty, so
    /// its 10 slots hold levels 1-7. The next 12 slots hold 8-19 and the next 10 hold 20-29; then
    /// the templates start over, and 30-39 uses template 0 again. Level 40 needs a further segment
    /// for itself alone, and 0 levels give no segments.
    /// </summary>
    [Theory]
    [InlineData(39, "30-39/0 20-29/2 8-19/1 1-7/0")]
    [InlineData(40, "40-40/1 30-39/0 20-29/2 8-19/1 1-7/0")]
    [InlineData(5, "1-5/0")]
    [InlineData(0, "")]
    public void Segments_climb_from_level_1_at_the_bottom_with_the_first_slots_pushed_back(int levels, string expected)
    {
        var s = MapLayout.BuildSegments(Templates(10, 12, 10), levels, 3);
        Assert.Equal(expected, Ranges(s));
        Assert.All(s, x => Assert.Equal("T" + x.templateIndex, x.templateName));
    }

    /// <summary>
    /// Only the bottom segment is shifted: level 1 sits on slot 3 and level 7 on slot 9, while
    /// level 8 starts the next segment at slot 0. Level 39 is nine places after 30, the first level
    /// of its segment, so it gets slot 9.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(7, 9)]
    [InlineData(8, 0)]
    [InlineData(19, 11)]
    [InlineData(39, 9)]
    public void A_levels_slot_agrees_with_the_level_its_cell_puts_there(int level, int slot)
    {
        var t = Templates(10, 12, 10);
        var s = MapLayout.BuildSegments(t, 39, 3);
        var seg = MapLayout.FindSegment(s, level, out int i)!;
        Assert.Equal(slot, MapLayout.SlotOf(s, level, i, 3));
        // The reverse lookup must give the same level back. The list runs from the top down, so i
        // == s.Count - 1 marks the bottom segment, the one where the 3 empty slots have to be
        // taken off.
        Assert.Equal(level, MapLayout.LevelOnSlot(i, seg.firstLevel, seg.lastLevel, slot, t[seg.templateIndex].LevelBtnCount, i == s.Count - 1, 3));
    }

    /// <summary>
    /// LevelOnSlot answers 0 for a slot without a level. That holds for slots 0 to 2 at the bottom
    /// and, with 40 levels, for slot 1 of the top segment, whose 12-slot template carries level 40
    /// on slot 0 and nothing more.
    /// </summary>
    [Fact]
    public void The_bottom_segments_pushed_back_slots_and_the_top_segments_spare_slots_stay_empty()
    {
        var t = Templates(10, 12, 10);
        var s = MapLayout.BuildSegments(t, 39, 3);
        var bottom = s[^1];
        for (int slot = 0; slot < 3; slot++) Assert.Equal(0, MapLayout.LevelOnSlot(s.Count - 1, bottom.firstLevel, bottom.lastLevel, slot, 10, true, 3));
        var s40 = MapLayout.BuildSegments(t, 40, 3);
        Assert.Equal(40, MapLayout.LevelOnSlot(0, 40, 40, 0, 12, false, 3));
        Assert.Equal(0, MapLayout.LevelOnSlot(0, 40, 40, 1, 12, false, 3));
        // A level above the last one has no segment. The index is then 0, which is also the index
        // of the top segment, so a caller has to test the result for null before using the index.
        Assert.Null(MapLayout.FindSegment(s40, 41, out int none));
        Assert.Equal(0, none);
    }

    /// <summary>
    /// Totals above 3 upgrade the row from the left: star j turns rainbow once the total reaches 3
    /// + j, so 4 gives one rainbow and two plain stars.
    /// </summary>
    [Theory]
    [InlineData(0, "StarEmpty StarEmpty StarEmpty")]
    [InlineData(2, "Star Star StarEmpty")]
    [InlineData(3, "Star Star Star")]
    [InlineData(4, "StarRainbow Star Star")]
    [InlineData(6, "StarRainbow StarRainbow StarRainbow")]
    public void Stars_of_a_passed_level(int stars, string expected) =>
        Assert.Equal(expected, string.Join(" ", Enumerable.Range(1, 3).Select(j => MapLevelBtn.StarSprite(stars, j))));

    /// <summary>
    /// The remainder of elapsed by interval is taken off the interval: 2000 leaves 200 after one
    /// interval of 1800, so 1600 seconds remain. An exact multiple such as 3600 starts a full
    /// interval again, a negative elapsed time also gives the full interval, and an interval of
    /// zero or less gives 0.
    /// </summary>
    [Theory]
    [InlineData(2, 1800, 1798)]
    [InlineData(2000, 1800, 1600)]
    [InlineData(3600, 1800, 1800)]
    [InlineData(-5, 1800, 1800)]
    [InlineData(100, 0, 0)]
    [InlineData(100, -60, 0)]
    public void The_next_life_countdown_and_a_zero_refill_interval(int elapsed, int interval, int seconds) =>
        Assert.Equal(seconds, LifeColumn.SecondsToNextLife(elapsed, interval));

    /// <summary>
    /// The position is page / (count - 1): page 3 of 7 gives 3 / 6 = 0.5. With one page or none
    /// that divisor would be 0 or -1, so the answer is 0 instead.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 0.5f)]
    [InlineData(0, 1, 0f)]
    [InlineData(0, 0, 0f)]
    [InlineData(4, 5, 1f)]
    public void A_page_position_never_divides_by_zero(int page, int count, float expected) =>
        Assert.Equal(expected, ScrollRectBase.PagePosition(page, count), 3);

    /// <summary>
    /// The flick row moves only 20 px, but its last delta of -25 goes beyond the 20 passed to
    /// EndPage, so it pages. The row above it moves 50 px with no speed at the end and stays. The
    /// final arguments 1 and 5 are the range that holds the last row at 5.
    /// </summary>
    [Theory]
    [InlineData(800, 300, 0, 3, 4)]    // dragged 500 px left: next page
    [InlineData(300, 800, 0, 3, 2)]    // dragged right: previous page
    [InlineData(500, 450, 0, 3, 3)]    // short and slow: stays
    [InlineData(500, 480, -25, 3, 4)]  // a flick
    [InlineData(800, 100, 0, 5, 5)]    // kept inside the range
    public void A_drag_pages_on_a_flick_or_a_long_drag(float start, float end, float lastDelta, int current, int page) =>
        Assert.Equal(page, ScrollRectBase.EndPage(current, start, end, lastDelta, 20, 1, 5));

    /// <summary>
    /// The sideways part must be strictly larger to count as paging. A tie, including no movement
    /// at all, goes to scrolling.
    /// </summary>
    [Theory]
    [InlineData(10, 1, true)]
    [InlineData(1, 10, false)]
    [InlineData(5, 5, false)]
    [InlineData(0, 0, false)]
    public void The_first_movement_decides_between_paging_and_scrolling(float dx, float dy, bool horizontal) =>
        Assert.Equal(horizontal, NestedDrag.IsHorizontal(new Vector2(dx, dy)));

    [Fact]
    public void The_map_shows_every_level_row_with_the_newest_level_current_and_the_avatar_above_it()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(60);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var map = main.Map!;
        int rows = ExcelManager.Instance.GetRows<Sheets.Level.Sheet1>()!.Count;
        // Segment 0 is the top one, so its last level must equal the number of rows in the level
        // sheet.
        Assert.Equal(rows, map.Segments[0].lastLevel);
        Assert.Equal(1, map.Segments[^1].firstLevel);
        var btn = PointerScript.FindShown(g.Host, "Level1")!.GetComponent<MapLevelBtn>()!;
        Assert.True(btn._LvText!.GameObject.ActiveSelf);
        Assert.True(map.TryMapPosition(1, out var p1));
        Assert.Equal(p1.X, map._Avatar!.GameObject.LocalPosition.X, 1);
        Assert.True(map._Avatar.IsBobbing);
        // Level2 is looked up in the object tree and not among the shown objects, so it is found
        // whether or not it is in view.
        var locked = main.GameObject.SelfAndDescendants().First(o => o.Name == "Level2").GetComponent<MapLevelBtn>()!;
        Assert.Equal(MapLook.Locked, locked._LvBtn!.Color);
    }

    [Fact]
    public void A_tap_on_a_level_opens_the_pre_level_form_and_a_fast_scroll_refuses_it()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(60);
        var opened = new List<int>();
        // The LevelFront door records the level asked for, so the tap is judged by this list and
        // not by a form on screen.
        TestDoors.On().LevelFront = (l, _) => opened.Add(l);
        var btn = PointerScript.FindShown(g.Host, "Level1")!.GetComponent<MapLevelBtn>()!;
        btn.OnClick(1);
        Assert.Equal(new[] { 1 }, opened);
        var locked = btn.GameObject.Parent!.Children.First(o => o.Name == "Level2");
        // A locked level is refused by having no click handler at all, not by a check inside one.
        Assert.Null(EventTriggerListener.Get(locked.Find("LvBtn")!).onClick);
    }

    [Fact]
    public void The_main_screen_starts_on_the_map_and_the_bar_and_messages_change_the_page()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        Assert.Equal(3, main.Pager!.CurrentPage);
        Assert.Equal(2, main.Bar!.Selected);
        // No frame is stepped before the checks, so this message has to move the pager at once.
        // Page 1 then stands at 1/6, the value PagePosition gives for 7 pages.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_SHOP, null);
        Assert.Equal(1, main.Pager.CurrentPage);
        Assert.Equal(0, main.Bar.Selected);
        Assert.Equal(1f / 6f, main.Pager.HorizontalNormalizedPosition, 3);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_NAVIGATION_SETPAGE, 5);
        // This page change gets 40 frames to arrive, and its position is compared to two decimals
        // instead of three.
        g.Host.StepFrames(40);
        Assert.Equal(5, main.Pager.CurrentPage);
        Assert.Equal(5f / 6f, main.Pager.HorizontalNormalizedPosition, 2);
    }
}

public class MainScreenDragTests
{
    /// <summary>
    /// The numbers are x and y percentages of start and end. The first two rows cross 75% of the
    /// width and 2% of the height, the third 2% of the width and 40% of the height. A drag must do
    /// one thing only: paging leaves the map's scroll position within 1, and scrolling leaves the
    /// page at 3.
    /// </summary>
    [Theory]
    [InlineData("drag 85% 50% 10% 52% 6", 4, false)]
    [InlineData("drag 10% 50% 85% 52% 6", 2, false)]
    [InlineData("drag 50% 30% 52% 70% 6", 3, true)]
    public void A_drag_on_the_map_pages_sideways_or_scrolls_the_map(string drag, int page, bool scrolled)
    {
        using var g = new HomeGame();
        g.Host.StepFrames(40);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var view = main.Map!._ScrollView!;
        float before = view.GetScrollPosition();
        g.Host.Input = new ScriptInput(PointerScript.Parse(drag + "\nwait 40"));
        g.Host.StepFrames(60);
        Assert.Equal(page, main.Pager!.CurrentPage);
        Assert.Equal(page - 1, main.Bar!.Selected);
        Assert.Equal(scrolled, MathF.Abs(view.GetScrollPosition() - before) > 1f);
    }

    [Fact]
    public void The_top_bar_head_opens_settings_the_badge_counts_team_lives_and_a_form_lifts_the_bar_once()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var bar = main._TopBar!;
        Assert.NotNull(bar._HeadPortrait!.PicturePath);
        EventTriggerListener.Get(bar._HeadPortrait.GameObject).onClick!(bar._HeadPortrait.GameObject);
        Assert.Equal(5, main.Pager!.CurrentPage);

        // No free lives from the team: the add mark shows; one mail shows the badge with 1.
        Assert.True(bar._LiveAddImage!.ActiveSelf);
        Assert.False(bar._TeamFreeLives!.ActiveSelf);
        ServiceRegistry.Instance.Get<TeamServices>()!.SetFreeLifeMails(new List<Match3.Backend.UserEmail>
            { new() { id = "m1", category = Match3.Backend.Constants.email_category_teamGiveLife } });
        Assert.False(bar._LiveAddImage.ActiveSelf);
        Assert.True(bar._TeamFreeLives.ActiveSelf);
        Assert.Equal("1", bar._TeamFreeLivesText!.Text);

        var canvas = bar._TopCanvas!;
        int own = canvas.EffectiveSortingOrder;
        // The move message is meant to carry a form's name. A payload of another type, here an
        // int, must leave the bar where it is.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_TOP_MOVE, 42);
        Assert.False(bar.IsLifted);
        var over = Forms.Open<ConfirmUIForm>()!;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_TOP_MOVE, nameof(ConfirmUIForm));
        // The repeated message must not save the order again: the bar already has the form's order
        // by now, and saving that would make the restore message put back the wrong one.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_TOP_MOVE, nameof(ConfirmUIForm));
        Assert.Equal(over.SortingOrder, canvas.EffectiveSortingOrder);
        Assert.Equal(own, bar.savedTopSortingOrder);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_TOP_RESTORE, null);
        Assert.Equal(own, canvas.EffectiveSortingOrder);
        Assert.False(bar.IsLifted);
    }
}

/*
 * Checks the controls that UiKit builds, from buttons, tabs and red dots to countdowns and
 * recycled lists. Tests that need a running game create a Screen, which starts the demo form and
 * offers its panel as the parent for the control under test. Input is scripted at the control's
 * drawn position and reaches it only when frames are stepped, so a new control usually gets a
 * frame before it is tapped. The pure formatting and colour rules are checked directly, without a
 * host.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The form kit's controls, tapped where the engine draws them.</summary>
public class UiKitTests
{
    /// <summary>
    /// Owns one host with its input and demo panel for a single test. Declare it with using, so
    /// that Dispose runs even when an assert fails.
    /// </summary>
    sealed class Screen : IDisposable
    {
        public readonly GameHost Host = new(new SeededRandom(3));
        public readonly ScriptedInput Input = new();
        public readonly GameObject Panel;

        public Screen()
        {
            Host.Input = Input;
            LanguageMgr.DeviceLocale = () => ("en", "US");
            var form = UiDemo.Setup(Host, UiDemoTestsData.Root(), new MemoryPreferences())!;
            Host.StepFrame();
            Panel = form.GameObject.Find("panel")!;
        }

        /// <summary>
        /// Taps the centre the engine reports for the object, then runs three frames so that press,
        /// release and click have been handled on return.
        /// </summary>
        public void Tap(GameObject go) { Input.Tap(go.GetComponent<RectTransform>()!.ScreenPosition); Host.StepFrames(3); }

        /// <summary>
        /// Counts click sounds playing at this moment, not those played so far, so read it shortly
        /// after the tap and let old sounds finish before expecting 0.
        /// </summary>
        public int ClickSounds => SoundManager.Instance.Playing.Count(p => p.IsPlaying && p.Clip?.Name == UiKit.ClickSound);

        /// <summary>
        /// The back-button source is static and would outlive this host, so it is cleared for the
        /// next test.
        /// </summary>
        public void Dispose() { UiBridge.BackButtonSource = null; Host.Shutdown(); }
    }

    [Fact]
    public void A_button_shrinks_while_held_clicks_once_with_its_sound_and_a_drag_off_it_neither_clicks_nor_sounds()
    {
        using var s = new Screen();
        var b = UiKit.Button(s.Host, s.Panel, "kitButton", "Go", new Vector2(0, -500), new Vector2(400, 120));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        s.Host.StepFrame();
        var at = b.GetComponent<RectTransform>()!.ScreenPosition;

        // Press and release are scripted in separate steps because the shrunken size can be seen
        // only in a frame where the button is still held.
        s.Input.Down(at);
        s.Host.StepFrame();
        Assert.True(b.GameObject.LocalScale.X < 1f);
        s.Input.Up(at);
        s.Host.StepFrames(2);
        Assert.Equal(1f, b.GameObject.LocalScale.X);
        Assert.Equal(1, clicks);
        Assert.Equal(1, s.ClickSounds);

        // Lets the first click's sound run out; otherwise the zero expected after the drag would
        // count it.
        s.Host.StepFrames(120);
        s.Input.Down(at).Move(at + new Vector2(0, 300)).Up(at + new Vector2(0, 300));
        s.Host.StepFrames(4);
        Assert.Equal(1, clicks);
        Assert.Equal(0, s.ClickSounds);
        Assert.Equal(1f, b.GameObject.LocalScale.X);
    }

    [Fact]
    public void A_switched_off_button_takes_no_click_and_makes_no_sound()
    {
        using var s = new Screen();
        var b = UiKit.SecondaryButton(s.Host, s.Panel, "off", "Off", new Vector2(0, -500), new Vector2(400, 120));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        b.Button.Interactable = false;
        s.Tap(b.GameObject);
        Assert.Equal(0, clicks);
        Assert.Equal(0, s.ClickSounds);
    }

    [Fact]
    public void The_close_badge_sits_inside_the_panel_corner_and_calls_its_handler()
    {
        using var s = new Screen();
        var size = new Vector2(800, 600);
        var panel = UiKit.Panel(s.Host, s.Panel, size, new Vector2(0, -300));
        var close = UiKit.CloseBadge(s.Host, panel.GameObject, size);
        var pos = close.GetComponent<RectTransform>()!.AnchoredPosition;
        // The badge must lie within half the panel's size: 0 to 400 across and 0 to 300 up for
        // this 800 by 600 panel.
        Assert.InRange(pos.X, 0, size.X / 2);
        Assert.InRange(pos.Y, 0, size.Y / 2);
        bool closed = false;
        EventTriggerListener.Get(close.GameObject).onClick = _ => closed = true;
        s.Host.StepFrame();
        s.Tap(close.GameObject);
        Assert.True(closed);
    }

    [Fact]
    public void A_reward_cell_shows_its_item_and_a_tap_asks_its_own_listener_else_the_game_wide_preview()
    {
        using var s = new Screen();
        var cell = UiKit.RewardCell(s.Host, s.Panel, "reward", new Vector2(0, -500)).Set(WalletItemType.BOMB, 3);
        Assert.Equal("Bomb", cell.Icon.Sprite);
        Assert.Equal("X3", cell.Amount.Text);
        // For a timed item the amount is a duration in seconds: 7200 reads as 2h, without the X
        // that marks a count.
        Assert.Equal("2h", UiKit.RewardCell(s.Host, s.Panel, "timed", new Vector2(300, -500)).Set(WalletItemType.UNLIMITEDLIFE, 7200).Amount.Text);

        var seen = new List<string>();
        RewardCell.Preview = c => seen.Add("global " + c.Item);
        s.Host.StepFrame();
        s.Tap(cell.GameObject);
        // Once the cell has a listener of its own the shared preview is skipped; if both ran, seen
        // would hold a second global entry.
        cell.PreviewRequested.AddListener(c => seen.Add("own " + c.Count));
        s.Tap(cell.GameObject);
        Assert.Equal(new[] { "global BOMB", "own 3" }, seen);
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(1, true, "")]
    [InlineData(7, true, "7")]
    [InlineData(120, true, "99+")]
    [InlineData(-4, false, "")]
    public void The_red_dot_hides_at_zero_is_plain_for_one_and_counts_from_two(int count, bool shown, string text)
    {
        using var s = new Screen();
        var dot = UiKit.RedDot(s.Host, s.Panel, new Vector2(100, 100));
        // Starts from a visible 5, so the hidden and blank cases must really clear the earlier
        // state and cannot pass on the dot's defaults.
        dot.Count = 5;
        dot.Count = count;
        Assert.Equal(shown, dot.GameObject.ActiveSelf);
        Assert.Equal(text, dot.Number.Text);
    }

    [Fact]
    public void Tabs_start_on_the_first_and_report_only_real_changes()
    {
        using var s = new Screen();
        var tabs = UiKit.Tabs(s.Host, s.Panel, "tabs", new[] { "Team", "Ranks", "Mail" }, new Vector2(0, -500), new Vector2(240, 100));
        var changes = new List<int>();
        tabs.Changed.AddListener(changes.Add);
        Assert.Equal(0, tabs.Selected);
        s.Host.StepFrame();
        s.Tap(tabs.Tabs[2].GameObject);
        // A second tap on the selected tab reports nothing, and neither does index 9 below, which
        // is out of range and leaves tab 1 selected.
        s.Tap(tabs.Tabs[2].GameObject);
        tabs.Select(1);
        tabs.Select(9);
        Assert.Equal(new[] { 2, 1 }, changes);
        Assert.Equal(new[] { "ButtonBlue", "ButtonYellow", "ButtonBlue" }, tabs.Tabs.Select(t => t.Image!.Sprite));
    }

    [Fact]
    public void The_progress_bar_keeps_its_fill_within_empty_and_full()
    {
        using var s = new Screen();
        var bar = UiKit.ProgressBar(s.Host, s.Panel, "bar", Vector2.Zero, new Vector2(600, 50), withLabel: true);
        bar.Show(3, 4);
        Assert.Equal(0.75f, bar.Fill.FillAmount);
        Assert.Equal("3/4", bar.Label!.Text);
        bar.Show(9, 4);
        Assert.Equal(1f, bar.Fill.FillAmount);
        // A goal of zero counts as already reached and fills the bar instead of dividing by zero.
        bar.Show(1, 0);
        Assert.Equal(1f, bar.Fill.FillAmount);
        // NaN fails every ordered comparison and could slip through a plain minimum and maximum
        // check, so it has to be turned into 0 explicitly.
        bar.Value = float.NaN;
        Assert.Equal(0f, bar.Fill.FillAmount);
        bar.Value = -2;
        Assert.Equal(0f, bar.Fill.FillAmount);
    }

    /// <summary>
    /// Below an hour the text is minutes and seconds, from 3600 hours and minutes, from 86400 days
    /// and hours. Smaller units are dropped, not rounded: 86400 + 3723 seconds is 1 day, 1 hour, 2
    /// minutes and 3 seconds and reads 1d 1h. Negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1h 0m")]
    [InlineData(86399, "23h 59m")]
    [InlineData(86400 + 3723, "1d 1h")]
    [InlineData(-5, "00:00")]
    public void Countdown_texts(long seconds, string text) => Assert.Equal(text, CountdownLabel.Format(seconds));

    [Fact]
    public void A_countdown_shows_the_last_second_ends_once_at_zero_and_a_clock_moved_back_only_lengthens_it()
    {
        using var s = new Screen();
        var now = new DateTime(2024, 5, 1, 12, 0, 0);
        var label = UiKit.Countdown(s.Host, s.Panel, "left", 40, Vector2.Zero, new Vector2(300, 60));
        int ended = 0;
        label.Ended.AddListener(() => ended++);
        // The label reads the time through this lambda, so assigning now below moves its clock;
        // the first text is written by Run itself, before any frame.
        label.Run(now.AddSeconds(90), () => now);
        Assert.Equal("01:30", label.Text.Text);

        now = now.AddSeconds(89.5);
        s.Host.StepFrame();
        // Half a second is left and rounds up to 1, so 00:00 never shows before the countdown has
        // ended.
        Assert.Equal("00:01", label.Text.Text);
        Assert.Equal(0, ended);

        now = now.AddSeconds(-600);
        s.Host.StepFrame();
        // Moving the clock back 600 seconds leaves 600.5, rounded up to 601 seconds, which is
        // 10:01.
        Assert.Equal("10:01", label.Text.Text);
        Assert.Equal(0, ended);

        // The clock is now exactly 90 seconds past the start, so nothing is left. Three frames run
        // to show that Ended is raised once, not per frame.
        now = now.AddSeconds(600.5);
        s.Host.StepFrames(3);
        Assert.Equal("00:00", label.Text.Text);
        Assert.Equal(1, ended);
        Assert.False(label.Running);
        // After the end the countdown is no longer running, so a clock set back must neither
        // revive the text nor raise Ended again.
        now = now.AddSeconds(-30);
        s.Host.StepFrames(3);
        Assert.Equal(1, ended);
        Assert.Equal("00:00", label.Text.Text);
    }

    [Fact]
    public void A_counter_rewrites_its_text_only_when_the_number_changes()
    {
        using var s = new Screen();
        var c = UiKit.Counter(s.Host, s.Panel, "coins", "Coin", Vector2.Zero, plus: true);
        c.Set(500);
        var first = c.Value.Text;
        c.Set(500);
        // Compares references, not contents: setting the same number must keep the very same
        // string, so building an equal one again would fail.
        Assert.Same(first, c.Value.Text);
        c.SetText("Full");
        Assert.Equal("Full", c.Value.Text);
        // A text set by hand must make the counter forget its last number; otherwise this 500
        // would look unchanged and Full would stay.
        c.Set(500);
        Assert.Equal("500", c.Value.Text);
        Assert.NotNull(c.Plus);
    }

    [Fact]
    public void A_scroll_list_holds_as_many_rows_as_asked_and_a_drag_that_starts_on_a_rows_button_scrolls_it_without_a_click()
    {
        using var s = new Screen();
        int clicks = 0;
        // The list calls this when it needs another cell, not once per row; the row's text comes
        // from the fill callback given to RowList.
        ListRow Make(GameObject content)
        {
            var row = UiKit.ListRow(s.Host, content, "row", 0, new Vector2(580, 100), 20);
            var b = UiKit.Button(s.Host, row.GameObject, "act", "Go", Vector2.Zero, new Vector2(300, 80));
            b.OnClick.AddListener(() => clicks++);
            // A button with its own pointer handlers, as the forms' click handlers give it.
            EventTriggerListener.Get(b.GameObject);
            return row;
        }
        var list = new RowList<ListRow>(UiKit.RecyclingList(s.Host, s.Panel, "list", new Vector2(0, -200), new Vector2(600, 400), 20), 100, Make,
            (row, i) => row.Title.Text = "row " + i);
        list.Show(12);
        Assert.Equal(12, list.Count);
        // Twelve rows of 100 with eleven gaps of 20 between them make 1420, with no gap after the
        // last row.
        Assert.Equal(12 * 100f + 11 * 20f, list.Content.SizeDelta.Y);
        s.Host.StepFrame();
        // Without inertia the list stays where the drag leaves it, so the position checked below
        // does not depend on coasting.
        list.Scroll.Inertia = false;
        var first = list.CellOf(0)!.GameObject.Find("act")!;
        var at = first.GetComponent<RectTransform>()!.ScreenPosition;
        s.Input.Drag(at, at - new Vector2(0, 150), steps: 5);
        s.Host.StepFrames(10);
        Assert.Equal(0, clicks);
        Assert.True(list.Content.AnchoredPosition.Y > 100, "the list moved up under the drag");
        // Cells are made only for the rows in view, and a row scrolled to is filled for its place.
        int made = list.View.ActiveCells.Count + list.View.RecycledCells.Count;
        // The view is 400 high and a row with its gap takes 120, so four or five rows can show at
        // once; 4 to 6 cells therefore serve all twelve.
        Assert.InRange(made, 4, 6);
        Assert.Equal("row 11", list.Reveal(11)!.Title.Text);
        // Revealing the last row must reuse existing cells, so the total stays the same.
        Assert.Equal(made, list.View.ActiveCells.Count + list.View.RecycledCells.Count);

        // Fewer rows: the other cells hide and the view comes back inside the shorter list.
        list.Show(2);
        Assert.Equal(2, list.Count);
        // Cells of removed rows are hidden, so only those active in the hierarchy are counted.
        Assert.Equal(2, list.View.ActiveCells.Count(c => c.GameObject.ActiveInHierarchy));
        // Two rows need just 220 of the 400 visible, so there is nothing left to scroll and the
        // content returns to the top.
        Assert.Equal(0f, list.Content.AnchoredPosition.Y, 1);
        s.Input.Tap(list.CellOf(0)!.GameObject.Find("act")!.GetComponent<RectTransform>()!.ScreenPosition);
        s.Host.StepFrames(3);
        // The earlier drag must not swallow this tap: exactly one click arrives.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The text colour follows from how light the ground is, so the strong yellow FCCC2A still gets
    /// brown text, like the pale cream.
    /// </summary>
    [Theory]
    [InlineData("#FFF4DC", true)]
    [InlineData("#FCCC2A", true)]
    [InlineData("#2E3A63", false)]
    [InlineData("#1A2240", false)]
    public void Text_on_a_ground_is_brown_on_light_and_white_on_dark(string ground, bool brown) =>
        Assert.Equal(brown ? UiPalette.TextOnLight : UiPalette.TextOnDark, UiPalette.TextOn(Colors.Hex(ground)));
}

/// <summary>
/// Finds the data folder for Screen by climbing from the test binaries to the first parent with
/// data/sheets; if none has it, Path.Combine throws on the null path.
/// </summary>
static class UiDemoTestsData
{
    public static string Root()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "data", "sheets"))) dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir!, "data");
    }
}

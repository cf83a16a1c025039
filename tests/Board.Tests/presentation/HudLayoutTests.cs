/*
 * Checks where the level's display lands in the window, and what remains of it after bonus time.
 * The layout tests set a window size, step frames so the display can follow, then project world
 * positions through the level's camera and compare pixel rectangles. Some rectangles come from the
 * facade and others are built here by the OnScreen helpers, so both must use the same screen
 * coordinates. The last two tests run a level and look at its texts instead, one for the level's
 * name and one for the numbers of bonus time.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The level's display in every window shape: the band under the board inside the window, the goals clear of the mascot, nothing left floating after bonus time.</summary>
public class HudLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 720, 1280 }, { 1280, 720 }, { 270, 360 } };

    /// <summary>
    /// Projects two opposite corners and takes the smaller and larger value on each axis, so the
    /// rectangle has a positive size whichever way the screen's Y runs.
    /// </summary>
    static Rect OnScreen(WorldCamera cam, Vector3 centre, Vector2 size)
    {
        var a = cam.WorldToScreen(centre + new Vector3(-size.X / 2, size.Y / 2, 0));
        var z = cam.WorldToScreen(centre + new Vector3(size.X / 2, -size.Y / 2, 0));
        return Rect.FromMinMax(MathF.Min(a.X, z.X), MathF.Min(a.Y, z.Y), MathF.Max(a.X, z.X), MathF.Max(a.Y, z.Y));
    }

    /// <summary>
    /// A sprite without a size of its own counts as one unit square. The scale is taken without its
    /// sign, so a mirrored sprite of width 2 at scale -0.5 still measures 1.
    /// </summary>
    static Rect OnScreen(WorldCamera cam, SpriteRenderer r)
    {
        var s = r.GameObject.WorldScale;
        var size = r.Size ?? Vector2.One;
        return OnScreen(cam, r.GameObject.WorldPosition, new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)));
    }

    /// <summary>
    /// The margin applies to the left and right ends only; at the top and bottom the rectangle may
    /// touch the window's edge.
    /// </summary>
    static bool Inside(Rect r, Rect window, float margin) =>
        r.XMin >= window.XMin + margin && r.XMax <= window.XMax - margin && r.YMin >= window.YMin && r.YMax <= window.YMax;

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_band_under_the_board_with_its_four_props_and_the_gear_stays_inside_the_window_with_a_margin_at_both_ends(int width, int height)
    {
        using var l = new ControlLevel();
        // opened so, and turned into it while the level runs
        foreach (var (w, h) in new[] { (width, height), (540, 960), (width, height) })
        {
            // The last pass returns to the tested size, so the measurements below see a layout
            // that has been through a resize; three frames let the display follow each change.
            ScreenInfo.Of(l.Host).SetSize(w, h);
            l.Host.StepFrames(3);
        }
        var cam = l.Manager.baseCamera!;
        var window = new Rect(0, 0, width, height);
        // One percent of the width: 5.4 pixels at 540, 12.8 at 1280.
        float margin = width * 0.01f;
        var band = OnScreen(cam, l.Display.propPanelNornmal!.GetComponent<SpriteRenderer>()!);
        Assert.True(Inside(band, window, margin), $"the props' band {band} at {width}x{height}");
        foreach (var p in new[] { EliminateUIPropType.Hammer, EliminateUIPropType.Horizon, EliminateUIPropType.Vertical, EliminateUIPropType.Shuffle })
        {
            var r = l.Facade.GetUIPropScreenRect(p)!.Value;
            Assert.True(Inside(r, window, margin), $"{p} {r} at {width}x{height}");
        }
        var gear = l.Facade.GetUIElementScreenRect(EliminateHudElement.Settings)!.Value;
        Assert.True(Inside(gear, window, margin), $"the gear {gear} at {width}x{height}");
        // the row stands in the middle (beside the board, in a wide window, of the column right of it): its two margins are about equal
        float left = Math.Min(band.XMin, gear.XMin), right = Math.Max(band.XMax, gear.XMax);
        // The room for the row begins at the board's right edge, half a board right of the camera,
        // when there is a side column, and at the window's left edge otherwise.
        float from = l.Manager.SideColumnWidth() > 0 ? cam.WorldToScreen(cam.GameObject.WorldPosition + new Vector3(EliminateManager.BoardWidth / 2, 0, 0)).X : 0;
        // The two margins may differ by under 3% of that room, which is 16.2 pixels for a window
        // 540 wide without a side column.
        Assert.True(MathF.Abs(left - from - (width - right)) < (width - from) * 0.03f, $"margins {left - from} and {width - right}");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void No_goal_counter_stands_under_the_mascot(int goals)
    {
        using var l = new ControlLevel();
        ScreenInfo.Of(l.Host).SetSize(540, 960);
        var kinds = new[] { EliminateItemType.Match1, EliminateItemType.Match2, EliminateItemType.Match3, EliminateItemType.Match4 };
        // the display built again for these goals, its mascot with it, as a level start builds both
        l.Display.Initialize(kinds.Take(goals).Select(k => new EliminateTargetData { targetType = k, Count = 25 }).ToArray(), 20, l.Manager);
        // Cleared first, so the mascot measured below has to come from this rebuild and not from
        // the level's own start.
        l.Display.bearRootGO = null;
        l.Display.InitializeBear();
        l.Host.StepFrames(90);
        var cam = l.Manager.baseCamera!;
        var bear = l.Display.bearRootGO!;
        // The mascot is taken as a square of 1.2 units times its root's scale, so a scale of 0.5
        // gives 0.6; the goals' icons and counts below are sized from their root's scale in the
        // same way.
        var mascot = OnScreen(cam, bear.WorldPosition, new Vector2(1.2f, 1.2f) * MathF.Abs(bear.WorldScale.X));
        Assert.Equal(goals, l.Display.slots.Count);
        foreach (var s in l.Display.slots)
        {
            float k = MathF.Abs(s.root!.WorldScale.X);
            var icon = OnScreen(cam, s.root.WorldPosition, new Vector2(0.95f, 0.95f) * k);
            var count = s.number!.GameObject.WorldPosition;
            var number = OnScreen(cam, count, new Vector2(0.6f, 0.44f) * k);
            // Only the shared width is tested, and zero passes, so an icon may touch the mascot's
            // edge.
            Assert.True(icon.Intersect(mascot).Width <= 0, $"goal {s.type}'s icon {icon} under the mascot {mascot}");
            Assert.True(number.Intersect(mascot).Width <= 0, $"goal {s.type}'s count {number} under the mascot {mascot}");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_mascots_frame_and_its_lesson_hole_stay_inside_the_goals_panel(int width, int height)
    {
        using var l = new ControlLevel();
        ScreenInfo.Of(l.Host).SetSize(width, height);
        l.Host.StepFrames(90);
        var goals = l.Facade.GetUIElementScreenRect(EliminateHudElement.Goals)!.Value;
        var mascot = l.Facade.GetUIElementScreenRect(EliminateHudElement.Mascot)!.Value;
        // Half a pixel of slack on each side, so rounding in the projection can't fail a frame
        // that shares the panel's edge.
        const float px = 0.5f;
        bool Within(Rect r) => r.XMin >= goals.XMin - px && r.XMax <= goals.XMax + px && r.YMin >= goals.YMin - px && r.YMax <= goals.YMax + px;
        Assert.True(Within(mascot), $"the mascot's frame {mascot} out of the goals panel {goals} at {width}x{height}");
        // the bear still stands in its frame
        var bear = l.Manager.baseCamera!.WorldToScreen(l.Display.bearRootGO!.WorldPosition);
        Assert.True(bear.X >= mascot.XMin && bear.X <= mascot.XMax && bear.Y >= mascot.YMin && bear.Y <= mascot.YMax, $"the bear at {bear} outside its frame {mascot}");

        // a lesson's wave that points at no other element lights the mascot
        var cover = l.Display.coverUI!;
        cover.ShowTutoralUIHole(isTarget: false, isInteraction: false, EliminateUIPropType.None);
        var hole = OnScreen(l.Manager.baseCamera!, cover.tutoralHoleBearGO!.GetComponent<SpriteRenderer>()!);
        Assert.True(Within(hole), $"the mascot's lesson hole {hole} out of the goals panel {goals} at {width}x{height}");
        cover.HideTutoralUIHole();
    }

    [Fact]
    public void The_display_names_the_level_being_played()
    {
        using var l = new ControlLevel(level: 3);
        l.Host.StepFrames(30);
        var texts = l.Display.GameObject.GetComponentsInChildren<TextMesh>(true).Select(t => t.Text).ToList();
        Assert.Contains("Level 3", texts);
    }

    [Fact]
    public void Bonus_time_skipped_while_its_move_numbers_float_up_leaves_none_behind_over_the_result()
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows(
            "...2",
            ".221",
            "-"));
        // The swap below trades the 2 for the 1 beneath it in the last column, which turns .221
        // into .222; those three pieces are just what this goal still needs.
        l.Display.slots.Single(s => s.type == EliminateItemType.Match2).remaining = 3;
        l.Display.InteractionCountDown(6);
        l.Manager.OnSwapInput(l.Cell(2, 3), l.Cell(1, 3), true);
        // Gathered before any frame runs, so the number texts must already exist by then, and the
        // checks below follow these same objects to the end.
        var beats = l.Host.Roots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.Name.StartsWith("beat", StringComparison.Ordinal) && o.GetComponent<TextMesh>() != null).ToList();
        Assert.NotEmpty(beats);
        bool Floating() => beats.Any(b => b.ActiveInHierarchy && b.GetComponent<TextMesh>()!.Alpha > 0.05f);
        // Stops at the first visible number, or after 2000 frames, about 33 seconds; the assert
        // that follows tells the two apart.
        for (int f = 0; f < 2000 && !Floating(); f++) l.Host.StepFrame(1f / 60f);
        Assert.True(Floating(), "no move number floated up in bonus time");
        l.Facade.SkipBonusTime();
        // Skipping must bring the win within 600 frames, ten seconds, and the numbers are checked
        // at the moment it arrives.
        for (int f = 0; f < 600 && l.Wins.Count == 0; f++) l.Host.StepFrame(1f / 60f);
        Assert.Single(l.Wins);
        Assert.False(Floating(), "a move number is left over the result");
    }
}

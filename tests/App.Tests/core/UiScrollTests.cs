/*
 * Checks a virtual scroll list: row positions, cell reuse, jumps, and following a dragged scroll
 * area. Rows supplies the heights and cells, and asks the view for each cell so that recycled ones
 * can be used again. Most tests use Make, which sets spacing, padding and viewport height by hand
 * before loading; the last test instead puts the view on a real ScrollRect. Expected indexes come
 * from running sums of row heights, where a row's end still belongs to that row.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class UiScrollTests
{
    /// <summary>
    /// Rows of even and odd index ask for different cell kinds, so a cell reused across kinds can
    /// be detected. Made goes up only when the factory runs, so it counts new cells and not reused
    /// ones.
    /// </summary>
    sealed class Rows : IScrollDataSource
    {
        readonly ScrollView _view;
        readonly float[] _heights;
        public int Made;
        public Rows(ScrollView view, params float[] heights) { _view = view; _heights = heights; }
        public int GetItemCount() => _heights.Length;
        public float GetItemSize(int i) => _heights[i];
        public ScrollCell GetItemView(int i) => _view.GetCellView(i % 2 == 0 ? "even" : "odd", () =>
        {
            Made++;
            return new GameObject(_view.Host, "cell").AddComponent<ScrollCell>();
        });
    }

    /// <summary>
    /// Layout values are set before ReloadData, which computes positions from them. The padding
    /// adds 5 above the first row and 7 below the last.
    /// </summary>
    static (ScrollView view, Rows rows) Make(AppRun run, float viewport, params float[] heights)
    {
        var view = run.Host.CreateObject("list").AddComponent<ScrollView>();
        view.spacing = 10;
        view.padding = new ScrollPadding(0, 0, 5, 7);
        view.ViewportHeight = viewport;
        var rows = new Rows(view, heights);
        view.SetDataSource(rows);
        view.ReloadData(0);
        return (view, rows);
    }

    [Fact]
    public void Positions_follow_the_running_sums_of_rows_and_spacing()
    {
        using var run = new AppRun();
        var (v, _) = Make(run, 100, 100, 50, 80);
        // The sum is 5 + 100 + 10 + 50 + 10 + 80 + 7 = 262. Row 0 spans 5 to 105, row 1 115 to 165
        // and row 2 175 to 255.
        Assert.Equal(262, v.GetContentSize());
        Assert.Equal(115, v.GetCellPosition(1, CellSide.Before));
        Assert.Equal(165, v.GetCellPosition(1, CellSide.After));
        // The first row's "before" position is 0 and not 5, so a jump to it shows the top padding
        // as well.
        Assert.Equal(0, v.GetCellPosition(0, CellSide.Before));
        Assert.Equal(0, v.GetDataIndexAtPosition(105));
        // The gap after a row counts towards the next one: 105 is still row 0, and 106 is already
        // row 1. A position past the content gives the last row.
        Assert.Equal(1, v.GetDataIndexAtPosition(106));
        Assert.Equal(2, v.GetDataIndexAtPosition(400));
        // Past the end: the end of the last row.
        Assert.Equal(255, v.GetCellPosition(5, CellSide.After));
    }

    [Fact]
    public void Only_rows_in_view_have_cells_and_cells_are_reused_by_kind()
    {
        using var run = new AppRun();
        var heights = Enumerable.Repeat(50f, 40).ToArray();
        var (v, rows) = Make(run, 120, heights);
        // Rows start every 60 from 5, so the view from 0 to 120 touches rows 0 and 1 and ends in
        // the gap before row 2, which counts as row 2.
        Assert.Equal(new[] { 0, 1, 2 }, v.ActiveCells.Select(c => c.dataIndex));
        int made = rows.Made;
        // The view now spans 3 to 123, still rows 0 to 2, so no cell may be made or recycled.
        v.SetScrollPosition(3);                              // a few pixels inside the first row
        Assert.Equal(made, rows.Made);
        Assert.Empty(v.RecycledCells);

        v.SetScrollPosition(600);
        var (first, last) = v.GetVisibleRange();
        // The view from 600 to 720 covers rows 10 to 12, none of which were active before. Their
        // cells must carry the right kind, and the total made must stay low because the old ones
        // are reused.
        Assert.Equal(Enumerable.Range(first, last - first + 1), v.ActiveCells.Select(c => c.dataIndex));
        Assert.All(v.ActiveCells, c => Assert.Equal(c.dataIndex % 2 == 0 ? "even" : "odd", c.cellIdentifier));
        // The padders take up the space of rows without cells; in the middle of the list both
        // sides have some.
        Assert.True(v.FirstPadderHeight > 0);
        Assert.True(v.LastPadderHeight > 0);
        Assert.InRange(rows.Made, 3, 8);
        // Y grows upwards, so each later row must sit lower than the one before.
        for (int i = 1; i < v.ActiveCells.Count; i++)
            Assert.True(v.ActiveCells[i].GameObject.LocalPosition.Y < v.ActiveCells[i - 1].GameObject.LocalPosition.Y);
    }

    [Fact]
    public void A_list_that_fits_stays_at_the_top_and_a_jump_to_the_current_place_completes_at_once()
    {
        using var run = new AppRun();
        var (v, _) = Make(run, 1000, 100, 50);
        v.SetScrollPosition(50);
        // The content is 172 tall in a view of 1000, so there is no scroll range to divide by. The
        // position must read as 1, the top, and not NaN.
        Assert.Equal(1f, v.NormalizedPosition);
        Assert.False(float.IsNaN(v.NormalizedPosition));

        var (w, _) = Make(run, 100, Enumerable.Repeat(50f, 20).ToArray());
        bool done = false;
        // The list already stands at row 0, so the callback has to run inside the call, with no
        // tween left behind.
        w.JumpToDataIndex(0, useSpacing: false, onComplete: () => done = true);
        Assert.True(done);
        Assert.Equal(0, run.Host.Tweens.Count);

        bool glided = false;
        var progress = new List<float>();
        w.JumpToDataIndex(10, useSpacing: false, time: 0.5f, onComplete: () => glided = true, onProgress: (_, f) => progress.Add(f));
        // 40 frames outlast the half-second glide, which takes about 30. The last progress value
        // must be 1, so listeners see the end and not a step just before it.
        run.Host.StepFrames(40);
        Assert.True(glided);
        Assert.Equal(w.GetCellPosition(10, CellSide.Before), w.GetScrollPosition());
        Assert.Equal(1f, progress[^1], 3);
        Assert.Contains(w.ActiveCells, c => c.dataIndex == 10);
    }

    [Theory]
    // a list shorter than its view jumped to centre its last row, and a long one jumped to put its last row at the top
    [InlineData(1180f, 4, 3, 0.5f)]
    [InlineData(300f, 12, 11, 0f)]
    public void A_jump_never_scrolls_past_the_content_so_every_row_in_view_keeps_its_cell(float viewport, int count, int jumpTo, float viewportOffset)
    {
        using var run = new AppRun();
        var (v, _) = Make(run, viewport, Enumerable.Repeat(250f, count).ToArray());
        v.JumpToDataIndex(jumpTo, viewportOffset, 0.5f);
        // Four rows make 1042 in a view of 1180, so the furthest place is 0. Twelve make 3122 in a
        // view of 300, so it is 2822, though row 11 starts at 2865; the jump has to stop at the
        // limit.
        float end = Math.Max(0, v.GetContentSize() - viewport), at = v.GetScrollPosition();
        Assert.InRange(at, Math.Max(0, end - v.spacing), end);
        // the rows the view shows from that place, top to bottom, all have cells
        int first = v.GetDataIndexAtPosition(at), last = v.GetDataIndexAtPosition(at + viewport);
        Assert.Equal(Enumerable.Range(first, last - first + 1), v.ActiveCells.Select(c => c.dataIndex));
        // 260 is a row of 250 plus its spacing of 10. Only the four-row case is below its
        // viewport, and there each row must have a cell.
        if (count * 260 < viewport) Assert.Equal(Enumerable.Range(0, count), v.ActiveCells.Select(c => c.dataIndex));
    }

    [Fact]
    public void The_view_follows_the_scroll_area_as_it_is_dragged()
    {
        using var run = new AppRun();
        var root = UiRoot.Create(run.Host);
        var area = UiRoot.CreateElement(run.Host, "list", root.FindRequired("Normal"));
        area.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(600, 400));
        var content = UiRoot.CreateElement(run.Host, "content", area.GameObject);
        // The content is pinned to the top edge with its pivot there, so extra height extends
        // downwards. Its starting height of 400 is replaced by 3000 on reload.
        content.AnchorMin = new System.Numerics.Vector2(0, 1);
        content.AnchorMax = new System.Numerics.Vector2(1, 1);
        content.Pivot = new System.Numerics.Vector2(0.5f, 1);
        content.SizeDelta = new System.Numerics.Vector2(0, 400);
        var sr = area.GameObject.AddComponent<ScrollRect>();
        sr.Content = content;
        var view = area.GameObject.AddComponent<ScrollView>();
        var rows = new Rows(view, Enumerable.Repeat(100f, 30).ToArray());
        view.SetDataSource(rows);
        view.ReloadData(0);
        // No viewport height is set here; the view takes 400 from the area's size. Spacing and
        // padding are also left alone, so the content is exactly 30 times 100.
        Assert.Equal(400, view.ViewportHeight);
        Assert.Equal(3000, content.Size.Y);
        Assert.Equal(0, view.ActiveCells[0].dataIndex);

        sr.MoveBy(new System.Numerics.Vector2(0, 1000));
        Assert.Equal(1000, view.GetScrollPosition(), 1);
        // The view spans 1000 to 1400. Row 9 ends at exactly 1000 and so still counts, and
        // likewise row 13 at 1400.
        Assert.Equal(9, view.ActiveCells[0].dataIndex);
        Assert.Equal(13, view.ActiveCells[^1].dataIndex);
        Assert.InRange(rows.Made, 5, 12);

        view.JumpToDataIndex(20, useSpacing: false);
        Assert.Equal(2000, view.GetScrollPosition(), 1);
        // The scroll range is 3000 - 400 = 2600. The normalized position is 1 at the top, so it is
        // turned round before comparing.
        Assert.Equal(2000f / 2600f, 1f - sr.NormalizedPosition.Y, 3);
    }
}

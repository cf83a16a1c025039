/*
 * Checks a sliding list that keeps a window of items over a longer set of rows. Make builds a
 * downward list with items 100 tall in a view 800 tall, and supplies Spawn and Recycle backed by a
 * pool. Tests move the list object's local position, call Follow as a frame would, and read which
 * rows the items now hold.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class UiSlideTests
{
    static (SlideItemBase list, List<SlideItem> made) Make(AppRun run, uint count, float itemWidth = 600)
    {
        var list = run.Host.CreateObject("content").AddComponent<SlideItemBase>();
        list.Dir = SlideDirection.Down;
        list.ItemSize = new Vector2(itemWidth, 100);
        list.ScrollSize = new Vector2(700, 800);
        var made = new List<SlideItem>();
        var pool = new Queue<SlideItem>();
        // Takes from the pool first, so made grows only for items newly created. Both callbacks
        // must be in place before SetItemCount, which already spawns the first window.
        list.Spawn = () =>
        {
            if (pool.Count > 0) return pool.Dequeue();
            var it = run.Host.CreateObject("item").AddComponent<SlideItem>();
            made.Add(it);
            return it;
        };
        list.Recycle = it => { it.GameObject.SetActive(false); pool.Enqueue(it); };
        list.SetItemCount(count);
        return (list, made);
    }

    static int[] Rows(SlideItemBase l) => l.Items.Select(i => i.DataIndex).ToArray();

    [Fact]
    public void A_fling_places_the_window_at_once_and_stays_inside_the_rows()
    {
        using var run = new AppRun();
        var (list, made) = Make(run, 100);
        Assert.Equal(18u, list.WindowSize);
        Assert.Equal(18, made.Count);
        list.GameObject.LocalPosition = new Vector3(0, 5000, 0);
        list.Follow();
        // 5000 / 100 = 50, so the window starts at row 50 after a single Follow, however far the
        // list moved.
        Assert.Equal(Enumerable.Range(50, 18), Rows(list));
        list.GameObject.LocalPosition = new Vector3(0, 9500, 0);
        list.Follow();
        // 9500 would start at row 95 and run past the end, so the window is held at 100 - 18 = 82.
        Assert.Equal(Enumerable.Range(82, 18), Rows(list));
        Assert.Equal(100u, list.End);
    }

    [Fact]
    public void Steady_scrolling_moves_one_item_a_frame_and_keeps_the_window_ahead()
    {
        using var run = new AppRun();
        var (list, _) = Make(run, 100);
        for (int y = 0; y <= 4000; y += 50)
        {
            list.GameObject.LocalPosition = new Vector3(0, y, 0);
            list.Follow();
            float a = y / 100f;
            // Each step moves half a row, so one item a frame keeps up. Past row 6 the window
            // starts 3 to 5 rows before the top one: at a = 20, First lies between 15 and 17.
            if (a > 6) Assert.InRange(list.First, a - 5, a - 3);
            Assert.True(list.End <= 100);
        }
    }

    [Fact]
    public void Few_rows_are_not_scrollable_and_wide_items_shrink()
    {
        using var run = new AppRun();
        var (list, made) = Make(run, 3);
        Assert.False(list.Scrollable);
        Assert.Equal(3, made.Count);
        var (empty, none) = Make(run, 0);
        Assert.Empty(none);
        Assert.Equal(0, empty.ContentSize.Y);
        var (wide, items) = Make(run, 2, itemWidth: 780);
        // An item 780 wide in a scroll width of 700 scales by 700 / 800 = 0.875, so 20 is added to
        // its width before dividing.
        Assert.Equal(700f / 800f, items[0].GameObject.LocalScale.X, 4);
    }
}

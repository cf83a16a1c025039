using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>How the item counts of a preview are written.</summary>
public enum PreviewKind { None = 0, Shop = 1, Collect = 2, Racing = 3 }

/// <summary>Where a preview bubble goes from its point: above it (Up) or below it (Down); Left and Right place nothing.</summary>
public enum PreviewArrow { Up = 0, Down = 1, Left = 2, Right = 3 }

/// <summary>A placed bubble: its pivot and position, which arrow shows and the arrows' shift along the bubble.</summary>
public readonly record struct BubblePlace(Vector2 Pivot, Vector2 Position, bool TopArrow, bool BottomArrow, float ArrowX);

/// <summary>
/// The geometry of the preview bubbles: where a pack's items sit inside the bubble for their count,
/// and where the bubble goes beside the touched element, kept inside the screen.
/// </summary>
public static class PreviewLayout
{
    /// <summary>Up to four items on one line; more on two lines, the first holding the larger half.</summary>
    public static (int Columns, int Rows) Lines(int n) => n > 4 ? ((n + 1) / 2, 2) : (n, 1);

    static float OddShift(int n, float cw) => n % 2 == 1 ? cw / 2 : 0;

    /// <summary>Items of the sized bubble and the separators between neighbours of a line.</summary>
    public static (List<Vector2> Items, List<Vector2> Plus) Sized(int n, float cw, float ch, Vector2 shift)
    {
        var items = new List<Vector2>();
        var plus = new List<Vector2>();
        var (columns, rows) = Lines(n);
        float w = cw * columns * 0.5f;
        for (int i = 0; i < n; i++)
        {
            bool second = rows == 2 && i >= columns;
            int j = second ? i - columns : i;
            float y = shift.Y + (rows == 2 && !second ? 1.5f * ch : ch / 2);
            float odd = second ? OddShift(n, cw) : 0;
            items.Add(new Vector2(-w + cw * j + cw / 2 + shift.X + odd, y));
            if (j > 0) plus.Add(new Vector2(-w + cw * j + shift.X + odd, y));
        }
        return (items, plus);
    }

    /// <summary>Items of the bubble with a text: fixed heights, no separators.</summary>
    public static List<Vector2> WithText(int n, float cw)
    {
        var items = new List<Vector2>();
        var (columns, rows) = Lines(n);
        float w = cw * columns * 0.5f;
        for (int i = 0; i < n; i++)
        {
            bool second = rows == 2 && i >= columns;
            int j = second ? i - columns : i;
            float y = rows == 1 ? 65 : second ? 80 : 200;
            items.Add(new Vector2(-w + cw * j + cw / 2 + (second ? OddShift(n, cw) : 0), y));
        }
        return items;
    }

    /// <summary>Items of the grid bubble: a partial last row is centred.</summary>
    public static List<Vector2> Grid(int n, int columns, float cw)
    {
        var items = new List<Vector2>();
        if (columns <= 0) return items;
        int rows = (n + columns - 1) / columns;
        for (int i = 0; i < n; i++)
        {
            int r = i / columns, c = i % columns;
            float x = cw * (c - 1);
            if (r == rows - 1 && n % columns != 0) x += cw / 2 * (columns - n % columns);
            items.Add(new Vector2(x, (rows - r) * 100 - 40));
        }
        return items;
    }

    /// <summary>
    /// Places the bubble of a given size on its side of the point, moves it sideways back inside the
    /// canvas (the sized bubble moves its arrows back by the same amount, so they stay over the point; on the other
    /// side every bubble does),
    /// and puts it on the other side when it would leave the canvas at the top or bottom.
    /// Sized bubbles sit at the anchor's edge (anchorRect.height above, anchorRect.y below); the others
    /// keep a gap of 50 units, and a flipped one sits right at the point.
    /// </summary>
    public static BubblePlace Place(PreviewArrow arrow, Vector2 position, Vector2 offset, Rect anchorRect, Vector2 bubble, Vector2 canvas,
        Rect bounds, bool sized)
    {
        if (arrow is PreviewArrow.Left or PreviewArrow.Right) return new BubblePlace(new Vector2(0.5f, 0.5f), position, TopArrow: false, BottomArrow: false, ArrowX: 0);
        var place = sized ? SizedSide(arrow, position + offset, anchorRect) : TextSide(arrow, position, 50);
        place = FitSideways(place, bubble, canvas, sized);
        float top = sized ? bounds.Height : 0, bottom = sized ? bounds.Y : 0;
        if (ScreenPositionHelper.GetVerticalOverflow(place.Position.Y, place.Pivot.Y, bubble.Y, canvas.Y, top, bottom) == 0) return place;
        var other = arrow == PreviewArrow.Up ? PreviewArrow.Down : PreviewArrow.Up;
        var flipped = sized ? SizedSide(other, position + new Vector2(offset.X, -offset.Y), anchorRect) : TextSide(other, position, 0);
        // On the other side every variant keeps its arrow over the point.
        return FitSideways(flipped, bubble, canvas, true);
    }

    static BubblePlace SizedSide(PreviewArrow arrow, Vector2 at, Rect anchorRect) => arrow == PreviewArrow.Up
        ? new BubblePlace(new Vector2(0.5f, 0), at + new Vector2(0, anchorRect.Height), TopArrow: false, BottomArrow: true, ArrowX: 0)
        : new BubblePlace(new Vector2(0.5f, 1), at + new Vector2(0, anchorRect.Y), TopArrow: true, BottomArrow: false, ArrowX: 0);

    static BubblePlace TextSide(PreviewArrow arrow, Vector2 at, float gap) => arrow == PreviewArrow.Up
        ? new BubblePlace(new Vector2(0.5f, 0), at + new Vector2(0, gap), TopArrow: false, BottomArrow: true, ArrowX: 0)
        : new BubblePlace(new Vector2(0.5f, 1), at - new Vector2(0, gap), TopArrow: true, BottomArrow: false, ArrowX: 0);

    static BubblePlace FitSideways(BubblePlace p, Vector2 bubble, Vector2 canvas, bool moveArrows)
    {
        float h = ScreenPositionHelper.GetHorizontalOverflow(p.Position.X, p.Pivot.X, bubble.X, canvas.X);
        return p with { Position = p.Position + new Vector2(h, 0), ArrowX = moveArrows ? -h : 0 };
    }
}

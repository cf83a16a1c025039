using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

public static partial class UiKit
{
    /// <summary>
    /// The kit's scrolling list: a clipped vertical area that the player drags, keeping cells only for
    /// the rows in view (rows of any height). The form hands it its rows
    /// (<see cref="ScrollView.SetDataSource"/>); cells are made with <see cref="ScrollView.GetCellView{T}"/>
    /// and anchored to the list's top. Rows of one kind are simpler through <see cref="RowList{T}"/>.
    /// Inside a page of the main screen a sideways drag still pages the screen.
    /// </summary>
    public static ScrollView RecyclingList(GameHost host, GameObject parent, string name, Vector2 pos, Vector2 size, float spacing = 0)
    {
        var area = Element(host, parent, name, pos, size);
        area.GameObject.AddComponent<RectMask2D>();
        // The clipped area takes the drags that start between rows.
        var ground = area.GameObject.AddComponent<Image>();
        ground.Sprite = "White";
        ground.Color = Color4.White.WithAlpha(0);
        var sr = VerticalScroll(host, area, size.Y);
        sr.Viewport = area;
        var view = area.GameObject.AddComponent<ScrollView>();
        view.spacing = spacing;
        view.ViewportHeight = size.Y;
        view.ViewportWidth = size.X;
        return view;
    }

    /// <summary>
    /// A vertical drag on an area: a full-width content anchored to the area's top, of the given height, that the
    /// player drags up and down. Inside a page of the main screen a sideways drag still pages the screen.
    /// </summary>
    public static ScrollRect VerticalScroll(GameHost host, RectTransform area, float contentHeight, bool nestedInPage = true)
    {
        var content = UiRoot.CreateElement(host, "content", area.GameObject);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        var sr = area.GameObject.AddComponent<ScrollRect>();
        sr.Content = content;
        sr.Horizontal = false;
        if (nestedInPage) area.GameObject.AddComponent<NestedDrag>();
        return sr;
    }

    /// <summary>Back to the first row, the glide stopped; the scroll area's listeners hear of it.</summary>
    public static void ToTop(this ScrollView view)
    {
        var scroll = view.GameObject.GetComponent<ScrollRect>();
        scroll?.StopMovement();
        view.SetScrollPosition(0);
        if (scroll != null)
        {
            scroll.NormalizedPosition = new Vector2(0, 1);
            scroll.OnValueChanged.Invoke(scroll.NormalizedPosition);
        }
    }

    /// <summary>A list cell of a fixed size, anchored at the list's top centre, with its component.</summary>
    public static T ListCell<T>(GameHost host, string name, Vector2 size) where T : ScrollCell, new()
    {
        var go = host.CreateObject(name);
        go.Layer = Layers.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = size;
        return go.AddComponent<T>();
    }
}

/// <summary>
/// Rows of one height on a kit list: the form says how many rows there are, how a cell is made and how
/// a cell is filled for a row. Cells exist only for the rows in view and are reused as the list scrolls,
/// so a row's look must come wholly from its fill. A cell that leaves the view is hidden. Drags that
/// start on a cell's buttons scroll the list.
/// </summary>
public sealed class RowList<T> : IScrollDataSource where T : ScrollCell
{
    readonly float _height;
    readonly Func<GameObject, T> _make;
    readonly Action<T, int> _fill;
    readonly string _kind;

    public ScrollView View { get; }
    public ScrollRect Scroll { get; }
    public RectTransform Content => Scroll.Content!;
    /// <summary>How many rows the list holds now.</summary>
    public int Count { get; private set; }

    public RowList(ScrollView view, float rowHeight, Func<GameObject, T> make, Action<T, int> fill)
    {
        View = view;
        Scroll = view.GameObject.GetComponent<ScrollRect>()!;
        _height = rowHeight;
        _make = make;
        _fill = fill;
        _kind = typeof(T).Name;
        view.cellViewVisibilityChanged = (cell, shown) => { if (!shown) cell.GameObject.SetActive(false); };
        view.SetDataSource(this);
    }

    /// <summary>
    /// Holds <paramref name="count"/> rows and fills the cells in view again; the list stays where it was,
    /// brought back inside a shorter list.
    /// </summary>
    public void Show(int count)
    {
        Count = Math.Max(0, count);
        float at = View.GetScrollPosition();
        View.ReloadData(0);
        float end = View.GetScrollSize();
        if (at > 0 && end > 0) View.SetScrollPosition(Math.Min(at, end));
        Scroll.MoveBy(Vector2.Zero);
    }

    /// <summary>Fills the cells in view again, for rows whose look changed but not their number.</summary>
    public void Refill()
    {
        foreach (var c in View.ActiveCells)
            if (c is T t) _fill(t, c.dataIndex);
    }

    /// <summary>The cell of a row while the list shows it.</summary>
    public T? CellOf(int row) => View.GetVisibleCell(row) as T;

    /// <summary>Scrolls until a row is in view and gives its cell.</summary>
    public T? Reveal(int row)
    {
        if (row < 0 || row >= Count) return null;
        if (CellOf(row) is { } shown) return shown;
        View.JumpToDataIndex(row, useSpacing: false);
        return CellOf(row);
    }

    public void ToTop() => View.ToTop();

    int IScrollDataSource.GetItemCount() => Count;
    float IScrollDataSource.GetItemSize(int dataIndex) => _height;
    ScrollCell IScrollDataSource.GetItemView(int dataIndex)
    {
        var cell = View.GetCellView(_kind, () => _make(View.contentList ?? View.GameObject));
        _fill(cell, dataIndex);
        UiKit.PassDragsTo(cell.GameObject, View);
        return cell;
    }
}

public static partial class UiKit
{
    /// <summary>
    /// Drags that start on a cell's buttons and rewards scroll its list; their taps still reach them.
    /// Safe to call again after handlers were added (each element gets one pass-through).
    /// </summary>
    public static void PassDragsTo(GameObject cell, ScrollView list)
    {
        foreach (var go in cell.SelfAndDescendants())
            if (go.GetComponent<EventTrigger>() != null && go.GetComponent<ChatLinkListener>() == null)
                go.AddComponent<ChatLinkListener>().Scroll = list.GameObject;
    }
}

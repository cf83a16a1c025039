using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// A vertical list that scrolls by drag and wheel: rows of one size stacked from the top of its
/// content (made with <see cref="UiKit.ListRow"/> at their index), made on first need and kept for
/// reuse. Rows that do not fit are clipped by the view. Inside a page of the main screen a sideways
/// drag still pages the screen.
/// </summary>
public sealed class ScrollList : Component
{
    readonly List<Component> _rows = new();
    int _shown;

    public ScrollRect Scroll { get; internal set; } = null!;
    public RectTransform Content { get; internal set; } = null!;
    /// <summary>Height of a row plus the gap under it.</summary>
    public float Pitch { get; internal set; } = 100;

    /// <summary>How many rows are shown now.</summary>
    public int Count => _shown;
    /// <summary>Every row made so far, shown or hidden, in list order.</summary>
    public IReadOnlyList<Component> Rows => _rows;

    /// <summary>
    /// Shows <paramref name="count"/> rows: missing ones are made by <paramref name="make"/> (given the
    /// content to build under and the row index), rows past the count are hidden, and the content
    /// grows to hold them. The returned list holds the shown rows in order.
    /// </summary>
    public IReadOnlyList<T> Show<T>(int count, Func<GameObject, int, T> make) where T : Component
    {
        count = Math.Max(0, count);
        while (_rows.Count < count)
        {
            var row = make(Content.GameObject, _rows.Count);
            _rows.Add(row);
        }
        var shown = new List<T>(count);
        for (int i = 0; i < _rows.Count; i++)
        {
            _rows[i].GameObject.SetActive(i < count);
            if (i < count) shown.Add((T)_rows[i]);
        }
        _shown = count;
        float height = count == 0 ? 0 : count * Pitch;
        Content.SizeDelta = new Vector2(Content.SizeDelta.X, height);
        // Keep the view inside the new bounds (a shorter list must not leave it scrolled past its end).
        Scroll.MoveBy(Vector2.Zero);
        return shown;
    }

    /// <summary>Back to the first row; the scroll area's listeners hear of it.</summary>
    public void ToTop()
    {
        Scroll.StopMovement();
        Scroll.NormalizedPosition = new Vector2(0, 1);
        Scroll.OnValueChanged.Invoke(Scroll.NormalizedPosition);
    }

    /// <summary>
    /// Lets a drag that starts on a pressable part of a row (a button with its own pointer handlers)
    /// still move the list, or page the screen when it goes sideways.
    /// </summary>
    public void PassDrags(GameObject pressable)
    {
        var trigger = EventTriggerListener.Get(pressable);
        trigger.BeginDrag += e => Pass<IBeginDragHandler>(h => h.OnBeginDrag(e));
        trigger.Drag += e => Pass<IDragHandler>(h => h.OnDrag(e));
        trigger.EndDrag += e => Pass<IEndDragHandler>(h => h.OnEndDrag(e));
    }

    // As the list itself would get it: every enabled handler on the list's object, in order.
    void Pass<T>(Action<T> call) where T : class
    {
        foreach (var c in GameObject.Components.ToArray())
            if (c is T h && c.IsActiveAndEnabled) call(h);
    }

    /// <summary>A scrolling list of <paramref name="size"/> centred at <paramref name="pos"/>, for rows of <paramref name="rowHeight"/> with <paramref name="gap"/> between them.</summary>
    public static ScrollList Create(GameHost host, GameObject parent, string name, Vector2 pos, Vector2 size, float rowHeight, float gap = 16)
    {
        var view = UiKit.Element(host, parent, name, pos, size);
        var content = UiRoot.CreateElement(host, "content", view.GameObject);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        view.GameObject.AddComponent<NestedDrag>();
        var list = view.GameObject.AddComponent<ScrollList>();
        list.Scroll = scroll;
        list.Content = content;
        list.Pitch = rowHeight + gap;
        return list;
    }
}

using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>A scroll view that pages sideways (the main screen): an inner list hands it the sideways drags.</summary>
public interface IPagingScroll
{
    bool CanDrag { get; }
    void ForwardBeginDrag(PointerEventData e);
    void ForwardDrag(PointerEventData e);
    void ForwardEndDrag(PointerEventData e);
}

/// <summary>
/// On an inner vertical list of a page: the first movement of a drag decides whether it scrolls the
/// list (up and down) or pages the main screen (sideways), for the whole drag.
/// </summary>
public sealed class NestedDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    bool _deciding = true, _horizontal;
    PointerEventData? _begin;

    ScrollRect? Inner => GameObject.GetComponent<ScrollRect>();
    IPagingScroll? Outer => GameObject.Parent?.GetComponentInParent<IPagingScroll>();

    /// <summary>Sideways when the movement is more than 45 degrees from straight up or down.</summary>
    public static bool IsHorizontal(Vector2 delta)
    {
        if (delta.Length() < 1e-15f) return false;
        float a = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(new Vector2(delta.X, -delta.Y)), Vector2.UnitY), -1f, 1f)) * 180f / MathF.PI;
        return a > 45f && a < 135f;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        var outer = Outer;
        if (outer == null || !outer.CanDrag) return;
        _begin = e;
        // Held until the first movement shows the direction.
        if (Inner != null) Inner.Enabled = false;
    }

    public void OnDrag(PointerEventData e)
    {
        var outer = Outer;
        if (outer == null || !outer.CanDrag) return;
        if (_deciding)
        {
            _deciding = false;
            _horizontal = IsHorizontal(e.Delta);
            if (_horizontal) outer.ForwardBeginDrag(_begin ?? e);
            else if (Inner != null) { Inner.Enabled = true; Inner.OnDrag(e); return; }
        }
        if (_horizontal) outer.ForwardDrag(e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        var outer = Outer;
        if (_horizontal && outer != null) outer.ForwardEndDrag(e);
        if (Inner != null)
        {
            bool was = Inner.Enabled;
            Inner.Enabled = true;
            if (!was || _horizontal) Inner.OnEndDrag(e);
            if (_horizontal) Inner.StopMovement();
        }
        _deciding = true;
        _horizontal = false;
        _begin = null;
    }
}

/// <summary>
/// Lets a control that has pointer handlers of its own still scroll the list it sits in: the drag
/// events on its object go on to the scroll view, as if the drag had started there (the scroll view
/// decides between scrolling itself and paging the main screen).
/// </summary>
public sealed class ChatLinkListener : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public GameObject? Scroll;

    public void OnBeginDrag(PointerEventData e) => Pass<IBeginDragHandler>(h => h.OnBeginDrag(e));
    public void OnDrag(PointerEventData e) => Pass<IDragHandler>(h => h.OnDrag(e));
    public void OnEndDrag(PointerEventData e) => Pass<IEndDragHandler>(h => h.OnEndDrag(e));

    void Pass<T>(Action<T> call) where T : class, IEventHandler
    {
        if (Scroll == null || Scroll.IsDestroyed) return;
        // Each handler is asked only while enabled: the scroll view's own controller switches them during a drag.
        foreach (var c in Scroll.Components.ToArray())
            if (c is T h && c.IsActiveAndEnabled) call(h);
    }
}

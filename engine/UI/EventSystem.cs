/*
 * Feeds pointer and scroll input to handler components on interface objects. Process plays the
 * frame's samples in order through Down, Move and Up, which share one event record from press to
 * release. Each step raycasts for the top graphic, lets FindHandler climb from it to a willing
 * object, and has Send call the handlers there. Hover and selection are remembered separately and
 * outlive a press.
 */
using System.Numerics;

namespace Match3.Engine;

/// <summary>A pointer event as handlers see it. Positions are screen pixels, y growing downward.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>
    /// Movement since the previous sample, not since the press; Move and Up compute it before they
    /// overwrite Position.
    /// </summary>
    public Vector2 Delta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>
    /// Cleared only when a drag begins on an object other than the pressed one, so a drag handled
    /// by the pressed object itself can still end in a click.
    /// </summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>The object that received the press (its down handler), if any.</summary>
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>
    /// Written only when the hovered object changes while this record is in use.
    /// </summary>
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>The top-most graphic hit at the press.</summary>
    public GameObject? PressRaycast { get; internal set; }
    public float ScrollDelta { get; internal set; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
}

/// <summary>
/// Has no members; it bounds the type parameter of FindHandler and Send to event interfaces.
/// </summary>
public interface IEventHandler { }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventHandler { void OnSelect(); }
public interface IDeselectHandler : IEventHandler { void OnDeselect(); }
/// <summary>Called every frame on the selected object.</summary>
public interface IUpdateSelectedHandler : IEventHandler { void OnUpdateSelected(); }

/// <summary>
/// Turns pointer samples into interface events, delivered to the top-most element under the
/// pointer by sorting order and bubbling up to the first object that handles the event. Once a
/// drag starts on an object other than the pressed one (a scroll area under a button), the
/// pressed one gets its up event at once and no click follows.
/// </summary>
public sealed class EventSystem
{
    readonly GameHost _host;
    /// <summary>
    /// Set by Down and cleared at the end of Up. Null means no press is under way: Move then only
    /// updates the hover and Up does nothing.
    /// </summary>
    PointerEventData? _current;
    GameObject? _hover;
    EventSystem(GameHost host) { _host = host; }

    public static EventSystem Of(GameHost host) => host.Singleton(static h => new EventSystem(h));

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    public GameObject? Selected { get; private set; }
    /// <summary>False blocks every interface event (a modal wait).</summary>
    public bool Enabled { get; set; } = true;
    public PointerEventData? CurrentPointer => _current;

    public GameObject? RaycastTop(Vector2 screen)
    {
        // Relies on RaycastAll listing the top-most hit first.
        var hits = UiDrawList.RaycastAll(_host, screen);
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    public bool IsPointerOverUi(Vector2 screen) => RaycastTop(screen) != null;

    public void SetSelected(GameObject? go)
    {
        if (Selected == go) return;
        var old = Selected;
        // Assigned before the callbacks run, so handlers already see the new selection and
        // selecting the same object again from inside one returns at once.
        Selected = go;
        if (old != null && !old.IsDestroyed) foreach (var h in old.GetComponents<IDeselectHandler>()) Safe(() => h.OnDeselect());
        if (go != null) foreach (var h in go.GetComponents<ISelectHandler>()) Safe(() => h.OnSelect());
    }

    public void Process(InputState input)
    {
        if (!Enabled) return;
        foreach (var s in input.Samples)
        {
            switch (s.Phase)
            {
                case PointerPhase.Down: Down(s.Position); break;
                case PointerPhase.Move: Move(s.Position); break;
                case PointerPhase.Up: Up(s.Position); break;
            }
        }
        // Comes after the samples, so an object selected by this frame's press is updated in the
        // same frame.
        if (Selected != null && !Selected.IsDestroyed && Selected.ActiveInHierarchy)
            Send<IUpdateSelectedHandler>(Selected, h => h.OnUpdateSelected());
        if (input.ScrollDelta != 0)
        {
            var top = RaycastTop(input.PointerPosition);
            var target = FindHandler<IScrollHandler>(top);
            if (target != null)
            {
                // Scrolling gets its own record, leaving the state of a press under way untouched.
                var e = new PointerEventData { Position = input.PointerPosition, ScrollDelta = input.ScrollDelta };
                Send<IScrollHandler>(target, h => h.OnScroll(e));
            }
        }
    }

    void Down(Vector2 p)
    {
        var top = RaycastTop(p);
        var e = new PointerEventData { Position = p, PressPosition = p, EligibleForClick = true, PressRaycast = top };
        _current = e;
        // Hover goes first so that an object touched without an earlier move gets its enter event
        // before its down event.
        UpdateHover(p, e);
        var downTarget = FindHandler<IPointerDownHandler>(top);
        var clickTarget = FindHandler<IPointerClickHandler>(top);
        // An object with only a click handler still counts as pressed, because Up considers a
        // click only when PointerPress is set.
        e.PointerPress = downTarget ?? clickTarget;
        if (downTarget != null) Send<IPointerDownHandler>(downTarget, h => h.OnPointerDown(e));
        // Looked up after the down handlers have run, so a drag handler they enable or disable is
        // taken into account.
        e.PointerDrag = FindHandler<IDragHandler>(top) ?? FindHandler<IBeginDragHandler>(top);
        var selectable = FindHandler<ISelectHandler>(top);
        // Pressing where nothing handles selection passes null and clears the current selection.
        SetSelected(selectable);
    }

    void Move(Vector2 p)
    {
        var e = _current;
        if (e == null) { UpdateHover(p, null); return; }
        e.Delta = p - e.Position;
        e.Position = p;
        UpdateHover(p, e);
        // Measured from the press point, so slow movement adds up: with a threshold of 10, samples
        // 4, 8 and 12 pixels away start the drag at the third, which also delivers the first
        // OnDrag below.
        if (e.PointerDrag != null && !e.Dragging && Vector2.Distance(p, e.PressPosition) >= DragThreshold)
        {
            e.Dragging = true;
            Send<IBeginDragHandler>(e.PointerDrag, h => h.OnBeginDrag(e));
            if (e.PointerPress != null && e.PointerPress != e.PointerDrag)
            {
                Send<IPointerUpHandler>(e.PointerPress, h => h.OnPointerUp(e));
                e.EligibleForClick = false;
                // Keeps Up from sending this object a second up event.
                e.PointerPress = null;
            }
        }
        if (e.Dragging && e.PointerDrag != null) Send<IDragHandler>(e.PointerDrag, h => h.OnDrag(e));
    }

    void Up(Vector2 p)
    {
        var e = _current;
        if (e == null) return;
        e.Delta = p - e.Position;
        e.Position = p;
        // Taken before any handler runs, so an up handler that hides or moves things does not
        // change what the release hit.
        var top = RaycastTop(p);
        if (e.PointerPress != null)
        {
            var press = e.PointerPress;
            Send<IPointerUpHandler>(press, h => h.OnPointerUp(e));
            var clickNow = FindHandler<IPointerClickHandler>(top);
            // Both ends are resolved to their click handler before comparing. If an icon with a
            // down handler sits inside a button with a click handler, press and release on the
            // icon both lead to the button, which is clicked.
            if (e.EligibleForClick && clickNow != null && clickNow == FindHandler<IPointerClickHandler>(press))
                Send<IPointerClickHandler>(clickNow, h => h.OnPointerClick(e));
        }
        if (e.Dragging && e.PointerDrag != null) Send<IEndDragHandler>(e.PointerDrag, h => h.OnEndDrag(e));
        _current = null;
    }

    void UpdateHover(Vector2 p, PointerEventData? e)
    {
        var top = RaycastTop(p);
        // An object with only an exit handler is tracked too, otherwise its exit would never be
        // sent.
        var enter = FindHandler<IPointerEnterHandler>(top) ?? FindHandler<IPointerExitHandler>(top);
        if (enter == _hover) return;
        var data = e ?? new PointerEventData { Position = p };
        if (_hover != null && !_hover.IsDestroyed) Send<IPointerExitHandler>(_hover, h => h.OnPointerExit(data));
        _hover = enter;
        data.PointerEnter = enter;
        if (enter != null) Send<IPointerEnterHandler>(enter, h => h.OnPointerEnter(data));
    }

    /// <summary>The object itself or its nearest parent with an enabled handler of this kind.</summary>
    public static GameObject? FindHandler<T>(GameObject? from) where T : class, IEventHandler
    {
        // Disabled handlers are passed over, so the event goes on to a parent that can take it.
        for (var go = from; go != null; go = go.Parent)
            foreach (var c in go.Components)
                if (c is T && c.IsActiveAndEnabled) return go;
        return null;
    }

    static void Send<T>(GameObject target, Action<T> call) where T : class, IEventHandler
    {
        // Iterates over a copy because a handler may add or remove components; the enabled check
        // is made just before each call, so one handler can switch off the next.
        foreach (var c in target.Components.ToArray())
            if (c is T h && c.IsActiveAndEnabled) Safe(() => call(h));
    }

    static void Safe(Action a)
    {
        // A throwing handler is logged and the remaining steps still run, including Up clearing
        // the press.
        try { a(); } catch (Exception ex) { Log.Exception(ex, "interface event handler"); }
    }
}

using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Pointer and selection handlers of one object. A drag of more than half a world unit since the
/// press swallows the click that follows it, so scrolling a list does not tap its buttons. Each new
/// press starts afresh: a drag whose click the event system never delivered does not eat the next tap.
/// </summary>
public sealed class EventTriggerListener : EventTrigger
{
    public delegate void VoidDelegate(GameObject go);

    public const float ClickDragLimit = 0.5f;

    public VoidDelegate? onClick, onDown, onEnter, onExit, onUp, onSelect, onUpdateSelect;

    Vector2 _pressPoint;
    bool _clickAllowed = true;
    float _maxDrag;

    /// <summary>Turns a screen position into world units through the main camera (100 pixels a unit without one).</summary>
    static Vector2 ScreenToWorld(GameHost host, Vector2 p) =>
        WorldCamera.Main(host) is { } cam ? ToVec2(cam.ScreenToWorld(p)) : p / 100f;

    static Vector2 ToVec2(Vector3 v) => new(v.X, v.Y);

    public bool ClickAllowed => _clickAllowed;
    public float MaxDragDistance => _maxDrag;

    public static EventTriggerListener Get(GameObject go) => go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();

    public void PointerDown(Vector2 screen)
    {
        _pressPoint = ScreenToWorld(Host, screen);
        _maxDrag = 0;
        _clickAllowed = true;
        onDown?.Invoke(GameObject);
    }

    public void PointerDrag(Vector2 screen)
    {
        float d = Vector2.Distance(_pressPoint, ScreenToWorld(Host, screen));
        if (d > _maxDrag) _maxDrag = d;
        _clickAllowed = _maxDrag <= ClickDragLimit;
    }

    public void PointerUp()
    {
        _maxDrag = 0;
        onUp?.Invoke(GameObject);
    }

    public void PointerClick()
    {
        if (_clickAllowed) onClick?.Invoke(GameObject);
        _clickAllowed = true;
    }

    public override void OnPointerDown(PointerEventData e) { base.OnPointerDown(e); PointerDown(e.Position); }
    public override void OnDrag(PointerEventData e) { base.OnDrag(e); PointerDrag(e.Position); }
    public override void OnPointerUp(PointerEventData e) { base.OnPointerUp(e); PointerUp(); }
    public override void OnPointerClick(PointerEventData e) { base.OnPointerClick(e); PointerClick(); }
    public override void OnPointerEnter(PointerEventData e) { base.OnPointerEnter(e); onEnter?.Invoke(GameObject); }
    public override void OnPointerExit(PointerEventData e) { base.OnPointerExit(e); onExit?.Invoke(GameObject); }
    public override void OnSelect() { base.OnSelect(); onSelect?.Invoke(GameObject); }
    public override void OnUpdateSelected() { base.OnUpdateSelected(); onUpdateSelect?.Invoke(GameObject); }
}

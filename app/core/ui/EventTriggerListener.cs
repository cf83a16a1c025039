using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// Pointer and selection handlers of one object. A drag of more than half a world unit since the
/// press swallows the click that follows it, so scrolling a list does not tap its buttons.
/// </summary>
public sealed class EventTriggerListener : Component
{
    public delegate void VoidDelegate(GameObject go);

    public const float ClickDragLimit = 0.5f;

    public VoidDelegate? onClick, onDown, onEnter, onExit, onUp, onSelect, onUpdateSelect;

    Vector2 _pressPoint;
    bool _clickAllowed = true;
    float _maxDrag;

    /// <summary>Turns a screen position into world units (the main camera's view); identity until the canvas sets it.</summary>
    public static Func<Vector2, Vector2> ScreenToWorld { get; set; } = p => p;

    public bool ClickAllowed => _clickAllowed;
    public float MaxDragDistance => _maxDrag;

    public static EventTriggerListener Get(GameObject go) => go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();

    public void OnPointerDown(Vector2 screen)
    {
        _pressPoint = ScreenToWorld(screen);
        onDown?.Invoke(GameObject);
    }

    public void OnDrag(Vector2 screen)
    {
        float d = Vector2.Distance(_pressPoint, ScreenToWorld(screen));
        if (d > _maxDrag) _maxDrag = d;
        _clickAllowed = _maxDrag <= ClickDragLimit;
    }

    public void OnPointerUp(Vector2 screen)
    {
        _maxDrag = 0;
        onUp?.Invoke(GameObject);
    }

    public void OnPointerClick()
    {
        if (_clickAllowed) onClick?.Invoke(GameObject);
        _clickAllowed = true;
    }

    public void OnPointerEnter() => onEnter?.Invoke(GameObject);
    public void OnPointerExit() => onExit?.Invoke(GameObject);
    public void OnSelect() => onSelect?.Invoke(GameObject);
    public void OnUpdateSelected() => onUpdateSelect?.Invoke(GameObject);
}

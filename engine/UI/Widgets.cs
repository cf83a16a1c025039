/*
 * Turns pointer, selection and keyboard input into the behaviour of buttons, switches, scroll
 * areas and text entries. Selectable holds the interactable check and press scaling that Button
 * and Toggle inherit; both act on the click and report through UiEvent lists. A Toggle checks its
 * ToggleGroup before it switches off and has the group switch the others off once it is on.
 * ScrollRect sends drag, wheel and glide through MoveBy, which clamps the content and reports the
 * change. InputField gathers typed text in Update while focused and hands it to the Text setter,
 * which filters, redraws and notifies.
 */
using System.Numerics;

namespace Match3.Engine;

/// <summary>A list of handlers, in the order added; a failing one is logged and the rest still run.</summary>
public sealed class UiEvent
{
    readonly List<Action> _handlers = new();
    public void AddListener(Action a) => _handlers.Add(a);
    /// <summary>Removes the last equal occurrence.</summary>
    public void RemoveListener(Action a) { int i = _handlers.LastIndexOf(a); if (i >= 0) _handlers.RemoveAt(i); }
    public void RemoveAllListeners() => _handlers.Clear();
    public int Count => _handlers.Count;
    public void Invoke()
    {
        // Runs over a copy, so a handler may add or remove listeners while the event is firing.
        // Such a change counts from the next Invoke; a handler removed halfway still runs this
        // time.
        foreach (var h in _handlers.ToArray())
        {
            try { h(); } catch (Exception ex) { Log.Exception(ex, "interface event"); }
        }
    }
}

public sealed class UiEvent<T>
{
    readonly List<Action<T>> _handlers = new();
    public void AddListener(Action<T> a) => _handlers.Add(a);
    /// <summary>
    /// Searches from the end, so a handler added twice and removed once keeps its earlier place. An
    /// unknown handler is ignored.
    /// </summary>
    public void RemoveListener(Action<T> a) { int i = _handlers.LastIndexOf(a); if (i >= 0) _handlers.RemoveAt(i); }
    public void RemoveAllListeners() => _handlers.Clear();
    public int Count => _handlers.Count;
    public void Invoke(T v)
    {
        foreach (var h in _handlers.ToArray())
        {
            try { h(v); } catch (Exception ex) { Log.Exception(ex, "interface event"); }
        }
    }
}

/// <summary>Receives every pointer event of its object; derive to react, or subscribe to the events.</summary>
public class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISelectHandler, IUpdateSelectedHandler
{
    /// <summary>
    /// These are plain C# events: unlike in UiEvent, an exception from a subscriber is not caught
    /// here and reaches the caller.
    /// </summary>
    public event Action<PointerEventData>? Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag;
    public event Action? Selected, UpdateSelected;
    public virtual void OnUpdateSelected() => UpdateSelected?.Invoke();
    /// <summary>
    /// An override that leaves out the base call silences the matching event for its subscribers.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData e) => Down?.Invoke(e);
    public virtual void OnPointerUp(PointerEventData e) => Up?.Invoke(e);
    public virtual void OnPointerClick(PointerEventData e) => Click?.Invoke(e);
    public virtual void OnPointerEnter(PointerEventData e) => Enter?.Invoke(e);
    public virtual void OnPointerExit(PointerEventData e) => Exit?.Invoke(e);
    public virtual void OnBeginDrag(PointerEventData e) => BeginDrag?.Invoke(e);
    public virtual void OnDrag(PointerEventData e) => Drag?.Invoke(e);
    public virtual void OnEndDrag(PointerEventData e) => EndDrag?.Invoke(e);
    public virtual void OnSelect() => Selected?.Invoke();
}

/// <summary>Base of pressable elements: an interactable flag and a press look (shrink, dim when disabled).</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler
{
    bool _interactable = true;
    /// <summary>
    /// The scale from before the press. It is set from the first press until Release; null means
    /// there is no press look to undo.
    /// </summary>
    Vector3? _restScale;
    /// <summary>
    /// Holds the graphic's material while the darkened one is shown. Null is a valid value here and
    /// is put back like any other.
    /// </summary>
    Material? _ownMaterial;
    bool _dimmed;
    public Graphic? TargetGraphic { get; set; }
    public float PressedScale { get; set; } = 0.94f;
    public bool IsPressed { get; private set; }
    /// <summary>
    /// The look follows this flag alone: a parent canvas group that forbids interaction blocks
    /// input but does not dim the element.
    /// </summary>
    public bool Interactable { get => _interactable; set { _interactable = value; Refresh(); } }

    /// <summary>False when this or a parent canvas group forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        // Walks from this object up to the root. One active group that forbids interaction is
        // enough to refuse; an inactive or disabled group has no say.
        for (var go = GameObject; go != null; go = go.Parent)
        {
            var g = go.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>
    /// Refresh is needed here because Interactable may have been cleared while TargetGraphic was
    /// still null, when Refresh had nothing to dim.
    /// </summary>
    protected internal override void Awake() { TargetGraphic ??= GameObject.GetComponent<Graphic>(); Refresh(); }

    // a disabled element is drawn darker; its own material comes back when it is enabled again
    void Refresh()
    {
        // Leaves when the look already matches the flag. Without this, disabling twice would store
        // the darkened material as the element's own, and enabling could no longer bring the real
        // one back.
        if (TargetGraphic == null || _dimmed == !_interactable) return;
        _dimmed = !_interactable;
        if (_dimmed)
        {
            _ownMaterial = TargetGraphic.Material;
            var m = new Material("Darken");
            m.SetFloat("_Darken", 0.35f);
            TargetGraphic.Material = m;
        }
        else TargetGraphic.Material = _ownMaterial;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        // Only the first press records the scale. If a second one arrived before the release and
        // recorded it again, the shrink would compound: 1, then 0.94, then about 0.88.
        _restScale ??= GameObject.LocalScale;
        GameObject.LocalScale = _restScale.Value * PressedScale;
    }

    public virtual void OnPointerUp(PointerEventData e) => Release();
    /// <summary>
    /// Leaving restores the size but keeps IsPressed and the recorded scale, so coming back with
    /// the pointer still down shrinks the element again.
    /// </summary>
    public virtual void OnPointerExit(PointerEventData e) { if (IsPressed && _restScale != null) GameObject.LocalScale = _restScale.Value; }
    public virtual void OnPointerEnter(PointerEventData e) { if (IsPressed && _restScale != null) GameObject.LocalScale = _restScale.Value * PressedScale; }

    void Release()
    {
        // There is no interactable check on this path, so an element disabled in mid-press still
        // gets its size back. Clearing the recorded scale lets the next press pick up a size
        // changed in between.
        IsPressed = false;
        if (_restScale != null) { GameObject.LocalScale = _restScale.Value; _restScale = null; }
    }

    /// <summary>
    /// An element hidden while pressed would otherwise still be shrunk when shown again.
    /// </summary>
    protected internal override void OnDisable() => Release();
}

public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();
    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
    /// <summary>Clicks from code, as a tap would.</summary>
    public void Press() { if (IsInteractable() && IsActiveAndEnabled) OnClick.Invoke(); }
}

/// <summary>An on/off switch; shows <see cref="Checkmark"/> while on, or swaps its image between two sprites.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    public GameObject? Checkmark { get; set; }
    public string? OnSprite { get; set; }
    public string? OffSprite { get; set; }
    public ToggleGroup? Group { get; set; }
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn { get => _isOn; set => Set(value, true); }
    public void SetIsOnWithoutNotify(bool v) => Set(v, false);

    void Set(bool v, bool notify)
    {
        // Setting the same value raises no event but still redraws, so a checkmark or sprite
        // assigned later can be brought in line.
        if (_isOn == v) { Show(); return; }
        // Refuses to switch off the last active toggle of a group that needs one. With A on and B
        // off, tapping A finds 0 others active, so A stays on and no event is raised.
        if (!v && Group != null && !Group.AllowSwitchOff && Group.ActiveCount(this) == 0) return;
        // The value must be stored before the others are switched off. Each of them passes the
        // group check above only because it counts this toggle, already a member of the group, as
        // active.
        _isOn = v;
        if (v) Group?.TurnOthersOff(this);
        Show();
        // Notifies last, so listeners see the group and the images already settled.
        if (notify) OnValueChanged.Invoke(v);
    }

    void Show()
    {
        Checkmark?.SetActive(_isOn);
        // The sprite swap needs both sprites and an Image on this object; with only one sprite set
        // the image is left alone.
        if (OnSprite != null && OffSprite != null && GameObject.GetComponent<Image>() is { } img) img.Sprite = _isOn ? OnSprite : OffSprite;
    }

    /// <summary>
    /// Joins the group assigned at this moment. Assigning Group afterwards does not add the toggle
    /// to the new group's list.
    /// </summary>
    protected internal override void Awake() { base.Awake(); Group?.Add(this); Show(); }
    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) IsOn = !IsOn; }
}

public sealed class ToggleGroup : Component
{
    readonly List<Toggle> _toggles = new();
    public bool AllowSwitchOff { get; set; }
    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal int ActiveCount(Toggle except) => _toggles.Count(t => t != except && t.IsOn);
    /// <summary>
    /// The others go off without notice, so a change within the group raises OnValueChanged only on
    /// the toggle that was set.
    /// </summary>
    internal void TurnOthersOff(Toggle on) { foreach (var t in _toggles) if (t != on && t.IsOn) t.SetIsOnWithoutNotify(false); }
}

/// <summary>
/// A scroll area: dragging moves <see cref="Content"/> inside the viewport (this object's
/// rectangle unless set), which clips it. The content stays within its bounds; after a drag it
/// glides on and slows down.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    /// <summary>
    /// Glide speed in canvas units per second, with positive Y upwards.
    /// </summary>
    Vector2 _velocity;
    bool _dragging;
    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 60f;
    public UiEvent<Vector2> OnValueChanged { get; } = new();
    public Vector2 Velocity => _velocity;

    /// <summary>
    /// Falls back to this object's own rectangle and adds one if the object has none, so the result
    /// is not null.
    /// </summary>
    RectTransform View => Viewport ?? GameObject.GetOrAddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (View.GameObject.GetComponent<RectMask2D>() == null) View.GameObject.AddComponent<RectMask2D>();
        // a scroll area catches drags on its empty parts too
        if (GameObject.GetComponent<Graphic>() == null) GameObject.AddComponent<Image>().Color = Color4.Clear;
    }

    float CanvasScale()
    {
        // Measures how long one canvas unit is on screen by transforming a unit X vector, which
        // works under rotation too. The lower bound keeps the division in OnDrag from dividing by
        // zero.
        var m = View.LocalToScreenMatrix();
        return MathF.Max(1e-4f, Vector2.TransformNormal(Vector2.UnitX, m).Length());
    }

    /// <summary>
    /// A touch stops a running glide even if no drag follows.
    /// </summary>
    public void OnPointerDown(PointerEventData e) => _velocity = Vector2.Zero;
    public void OnBeginDrag(PointerEventData e) { _dragging = true; _velocity = Vector2.Zero; }
    public void OnDrag(PointerEventData e)
    {
        // The Y sign is flipped and the scale divided out: at scale 2, a pointer delta of (0, 10)
        // moves the content by (0, -5).
        var d = new Vector2(e.Delta.X, -e.Delta.Y) / CanvasScale();
        MoveBy(d);
        float dt = MathF.Max(1e-4f, Clock.UnscaledDeltaTime);
        // Averages the last velocity with this frame's, so one uneven frame does not decide the
        // glide. From rest, a steady 600 units per second gives 300, then 450, then 525.
        _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }
    public void OnEndDrag(PointerEventData e) { _dragging = false; if (!Inertia) _velocity = Vector2.Zero; }
    public void OnScroll(PointerEventData e) => MoveBy(new Vector2(0, -e.ScrollDelta * ScrollSensitivity));

    protected internal override void LateUpdate()
    {
        if (_dragging || _velocity == Vector2.Zero) return;
        float dt = Clock.UnscaledDeltaTime;
        MoveBy(_velocity * dt);
        // Raising the rate to the frame time makes the slowdown independent of frame rate. At
        // 0.135 per second, half a second leaves about 0.37 of the speed, however many frames it
        // took.
        _velocity *= MathF.Pow(DecelerationRate, dt);
        // The decay alone only approaches zero, so the glide is cut off below 1 unit per second.
        if (_velocity.Length() < 1f) _velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by a delta in canvas units, kept inside its bounds.</summary>
    public void MoveBy(Vector2 delta)
    {
        if (Content == null) return;
        // A locked axis is cleared first, so a sideways drag in a vertical list counts as no
        // movement.
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = before + delta;
        Clamp();
        // Compares after clamping. If the content ended where it started, it sits at an edge or
        // was not asked to move, so no event is raised and the glide stops.
        if (Content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
        else _velocity = Vector2.Zero;
    }

    (Rect content, Rect view) Bounds()
    {
        // Scales the content's rectangle about its pivot and gives it in the space where its edges
        // are compared with the viewport's. With the pivot at Y -20, a rectangle starting at -100
        // and scale 2, the bottom edge is -220. Callers check Content for null first.
        var c = Content!;
        var p = c.LocalPivotPosition; var r = c.LocalRect; var s = c.GameObject.LocalScale;
        var content = new Rect(p.X + r.X * s.X, p.Y + r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
        return (content, View.LocalRect);
    }

    void Clamp()
    {
        var (c, v) = Bounds();
        var pos = Content!.AnchoredPosition;
        // Content taller than the view may leave no gap at either end. With a view of 0 to 100 and
        // content from -220 to 80, the gap at the top is 20, so the content moves up to -200 to
        // 100. Content that fits is pinned to the top.
        if (c.Height > v.Height) { if (c.YMax < v.YMax) pos.Y += v.YMax - c.YMax; else if (c.YMin > v.YMin) pos.Y -= c.YMin - v.YMin; }
        else pos.Y += v.YMax - c.YMax;
        // The same rule sideways, except that content that fits is pinned to the left.
        if (c.Width > v.Width) { if (c.XMin > v.XMin) pos.X -= c.XMin - v.XMin; else if (c.XMax < v.XMax) pos.X += v.XMax - c.XMax; }
        else pos.X += v.XMin - c.XMin;
        Content.AnchoredPosition = pos;
    }

    /// <summary>0..1 on each axis; vertical 1 is the top, horizontal 0 is the left.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.One;
            var (c, v) = Bounds();
            // The part hidden on the left divided by all that is hidden: content from -50 to 250
            // in a view of 0 to 100 gives 50 / 200 = 0.25. Content that fits reports 0, the left
            // end, which also avoids a zero division.
            float x = c.Width > v.Width ? (v.XMin - c.XMin) / (c.Width - v.Width) : 0f;
            // Measured from the bottom, so content that fits reports 1, the top, where Clamp pins
            // it.
            float y = c.Height > v.Height ? (v.YMin - c.YMin) / (c.Height - v.Height) : 1f;
            return new Vector2(Math.Clamp(x, 0, 1), Math.Clamp(y, 0, 1));
        }
        set
        {
            if (Content == null) return;
            var (c, v) = Bounds();
            var pos = Content.AnchoredPosition;
            // Shifts the content until the part hidden on the left is the wanted share. In the
            // example above, value 1 moves it by 50 - 200 = -150, to -200 to 100. Clamp corrects
            // values outside 0 to 1. This setter does not raise OnValueChanged.
            if (c.Width > v.Width) pos.X += (v.XMin - c.XMin) - value.X * (c.Width - v.Width);
            if (c.Height > v.Height) pos.Y += (v.YMin - c.YMin) - value.Y * (c.Height - v.Height);
            Content.AnchoredPosition = pos;
            Clamp();
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;
}

public enum InputContentType { Standard, IntegerNumber, Alphanumeric }

/// <summary>A one-line text entry: a tap focuses it, typed text goes in while focused, Enter ends the edit.</summary>
public sealed class InputField : Component, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    string _text = "";
    public UiText? TextComponent { get; set; }
    public UiText? Placeholder { get; set; }
    /// <summary>
    /// Counted in code points, not in chars; zero or less means no limit.
    /// </summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; }
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; private set; }
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        // Filters before comparing, so input that is wholly rejected raises no event. Null is
        // taken as empty text.
        set { var v = Filter(value ?? ""); if (v == _text) { Show(); return; } _text = v; Show(); OnValueChanged.Invoke(_text); }
    }
    public void SetTextWithoutNotify(string v) { _text = Filter(v ?? ""); Show(); }

    string Filter(string s)
    {
        // The minus sign is judged by its place in the unfiltered text: "-5" stays, while "a-5"
        // becomes "5". The alphanumeric case tests single chars, so characters made of a surrogate
        // pair are dropped.
        var kept = ContentType switch
        {
            InputContentType.IntegerNumber => new string(s.Where((ch, i) => char.IsDigit(ch) || (ch == '-' && i == 0)).ToArray()),
            InputContentType.Alphanumeric => new string(s.Where(char.IsLetterOrDigit).ToArray()),
            _ => s.Replace("\n", "").Replace("\r", ""),
        };
        if (CharacterLimit > 0)
        {
            // Cuts by code point, so the limit cannot split a surrogate pair.
            var cps = TextLayout.Codepoints(kept).Take(CharacterLimit).Select(char.ConvertFromUtf32);
            kept = string.Concat(cps);
        }
        return kept;
    }

    protected internal override void Start() => Show();

    void Show()
    {
        // The caret shows for the first half of each second and exists only in the displayed text,
        // not in _text.
        if (TextComponent != null) TextComponent.Text = IsFocused && (Clock.UnscaledTime % 1.0) < 0.5 ? _text + "|" : _text;
        Placeholder?.GameObject.SetActive(_text.Length == 0 && !IsFocused);
    }

    public void OnPointerClick(PointerEventData e) { if (Interactable) Focus(); }
    public void OnSelect() { if (Interactable) Focus(); }
    /// <summary>
    /// The focus check limits OnEndEdit to one call per edit, and clearing the flag before Show
    /// removes the caret.
    /// </summary>
    public void OnDeselect() { if (IsFocused) { IsFocused = false; Show(); OnEndEdit.Invoke(_text); } }

    public void Focus() { IsFocused = true; Show(); }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var input = InputState.Of(Host);
        // Edits a local copy, so the backspaces and typing of one frame end in a single change
        // event. Backspaces are applied before the new text.
        var t = _text;
        // A character stored as a surrogate pair is removed whole.
        for (int i = 0; i < input.Backspaces && t.Length > 0; i++)
            t = char.IsLowSurrogate(t[^1]) && t.Length > 1 ? t[..^2] : t[..^1];
        if (input.TypedText.Length > 0) t += input.TypedText;
        if (t != _text) Text = t;
        // Focus can be called without selecting the field, so if clearing the selection has not
        // ended the edit, it is ended here directly.
        if (input.EnterPressed) { EventSystem.Of(Host).SetSelected(null); if (IsFocused) OnDeselect(); }
        // Redraws on each focused frame, which is what makes the caret blink.
        Show();
    }
}

using System.Diagnostics.CodeAnalysis;

namespace Match3.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order: Awake (when added, or when the
/// object first becomes active in the tree), OnEnable, Start (on the first frame the component
/// is active, before its first Update), Update and LateUpdate every frame, OnDisable, OnDestroy.
/// </summary>
// Kept with their methods for ComponentSteps when the code is trimmed (a native build).
[DynamicallyAccessedMembers(ComponentSteps.Members)]
public abstract class Component
{
    GameObject? _gameObject;
    bool _enabled = true;

    // what the interface's draw walk makes of this component, told once: a component's type never changes
    internal readonly UiRole UiRole;

    protected Component()
    {
        UiRole = this switch
        {
            RectTransform => UiRole.Rect,
            Graphic => UiRole.Graphic,
            Canvas => UiRole.Canvas,
            CanvasGroup => UiRole.Group,
            RectMask2D => UiRole.Mask,
            IDrawable => UiRole.Drawable,
            _ => UiRole.None,
        };
    }

    // the throw sits in a helper of its own so the getter is small enough to be inlined at every call
    public GameObject GameObject => _gameObject ?? NotAttached();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static GameObject NotAttached() => throw new InvalidOperationException("component not attached");
    public GameHost Host => GameObject.Host;
    public string Name => GameObject.Name;

    internal ComponentState State { get; set; } = ComponentState.Created;
    internal bool EnableCalled { get; set; }
    internal bool DestroyQueued { get; set; }
    public bool IsDestroyed => State == ComponentState.Destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _gameObject?.Host.UiTreeChanged(_gameObject);
            // only one waiting for its Start can become ready by being enabled (an animator that turns
            // on and off with its piece's moves asked for a look at the whole queue each time)
            if (value && State == ComponentState.Awake) _gameObject?.Host.MarkStartsDue();
            if (value && Steps) _gameObject?.Host.StepperEnabled();
            _gameObject?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _gameObject != null && _enabled && !IsDestroyed && _gameObject.ActiveInHierarchy;
    /// <summary>
    /// <see cref="IsActiveAndEnabled"/> for a component waiting for its Start, read from its own fields:
    /// outside a spread of activity its copy of the object's activity is the object's (a destroyed
    /// object's components are marked inactive with it).
    /// </summary>
    internal bool IsReadyToStart => _enabled && _activeInTree && _gameObject != null;
    internal bool IsActiveAndEnabledCached => _gameObject != null && _enabled && !IsDestroyed && _gameObject.ActiveInHierarchyCached;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        _host = go.Host;
        _activeInTree = go.ActiveInHierarchyCached;
    }

    // The object's activity as last spread, kept here too: a board scan asks it of every piece, and
    // this saves reading each piece's object from memory. Outside a spread it equals the object's answer.
    GameHost? _host;
    internal bool _activeInTree;

    /// <summary>Whether the object is active in the tree; the same answer as the object's own.</summary>
    public bool ActiveInTree => _host is { } h && h.activityPropagations == 0 ? _activeInTree : GameObject.ActiveInHierarchy;

    // Most components (renderers, cells, pieces) never step: the frame walk leaves them out.
    sbyte _steps = -1;
    sbyte StepFlags => _steps >= 0 ? _steps : (_steps = (sbyte)ComponentSteps.ByType(GetType()));
    internal bool Steps => StepFlags != 0;
    /// <summary>Whether the type has a LateUpdate of its own: the frame's late pass calls only those.</summary>
    internal bool StepsLate => (StepFlags & ComponentSteps.Late) != 0;

    internal bool IsAttached => _gameObject != null;

    /// <summary>
    /// Something the interface draws from changed here: a graphic marks itself, any other component
    /// (a rectangle, a canvas) its object, as that moves or resizes what is drawn below it.
    /// </summary>
    internal void UiChanged()
    {
        if (_host == null) return;
        if (UiRole == UiRole.Graphic) _uiStamp = _host.UiStamp();
        else _gameObject!._uiStamp = _gameObject._uiRectStamp = _host.UiStamp();
    }

    /// <summary>Something the draw walk reads changed here (an order, a group's fade).</summary>
    internal void UiTreeChanged() { if (_gameObject != null) _host?.UiTreeChanged(_gameObject); else _host?.UiTreeChanged(); }

    // a graphic's own mark (see UiChanged)
    internal int _uiStamp;

    // a property the interface draws from: a new value tells the host, the same one does not
    internal void SetUi<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (!field.Equals(value)) UiChanged();
        field = value;
    }

    internal void SetUiRef<T>(ref T field, T value) where T : class?
    {
        if (!Equals(field, value)) UiChanged();
        field = value;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>The clock this component's object follows.</summary>
    public FrameClock Clock => GameObject.Clock;

    /// <summary>Removes this component at the end of the frame (at once outside a frame). Safe to call twice.</summary>
    public void Destroy() => Host.QueueDestroy(this);

    /// <summary>Removes the component at once; use only outside the frame walk (set-up and tear-down).</summary>
    public void DestroyImmediate() { if (!IsDestroyed) GameObject.RemoveComponentNow(this); }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator<object?> body) => Host.Routines.Start(body, this);
    public Routine StartRoutine(System.Collections.IEnumerator body) => Host.Routines.Start(Routines.Wrap(body), this);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => Host.Routines.StopOwner(this);
}

internal enum ComponentState { Created, Awake, Started, Destroyed }

internal enum UiRole : byte { None, Rect, Graphic, Canvas, Group, Mask, Drawable }

/// <summary>
/// Which component types step (override Update or LateUpdate), asked once a type. Outside
/// <see cref="Component"/>, whose kept methods a trimmed build must not reach through reflection.
/// </summary>
internal static class ComponentSteps
{
    internal const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    internal const int Early = 1, Late = 2;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> _stepping = new();

    /// <summary>Which of Update (<see cref="Early"/>) and LateUpdate (<see cref="Late"/>) the type overrides; 0 for neither.</summary>
    internal static int ByType([DynamicallyAccessedMembers(Members)] Type t) =>
        _stepping.TryGetValue(t, out int steps) ? steps : _stepping.GetOrAdd(t, Overrides(t));

    static int Overrides([DynamicallyAccessedMembers(Members)] Type type)
    {
        const System.Reflection.BindingFlags any = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        try
        {
            return (type.GetMethod(nameof(Component.Update), any, Type.EmptyTypes)?.DeclaringType != typeof(Component) ? Early : 0)
                | (type.GetMethod(nameof(Component.LateUpdate), any, Type.EmptyTypes)?.DeclaringType != typeof(Component) ? Late : 0);
        }
        catch (System.Reflection.AmbiguousMatchException) { return Early | Late; } // when unsure, step it
    }
}

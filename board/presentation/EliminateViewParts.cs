using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>A pooled effect that reappears elsewhere draws no trail from its old place.</summary>
internal sealed class EliminateClear : Component
{
    public bool clearPending;

    protected override void OnEnable()
    {
        GetComponent<TrailRenderer>()?.Clear();
        clearPending = true;
        GetComponent<SkeletonAnimation>()?.Initialize();
    }

    protected override void OnDisable() => GetComponent<TrailRenderer>()?.Clear();

    protected override void LateUpdate()
    {
        if (!clearPending) return;
        GetComponent<TrailRenderer>()?.Clear();
        clearPending = false;
    }
}

internal sealed class ElimianteShowHideNode
{
    public float delay = -1f;
    public GameObject[] show = Array.Empty<GameObject>();
    public GameObject[] hide = Array.Empty<GameObject>();
}

/// <summary>Shows and hides children on a timetable counted from each enable.</summary>
internal sealed class EliminateDelayShowAndHide : Component
{
    public ElimianteShowHideNode[] nodes = Array.Empty<ElimianteShowHideNode>();
    public float[]? delays;
    public bool isAllSetted;

    protected override void OnEnable()
    {
        // the auto-play tester counts the effects it sees shown
        AutoPlayHooks.Active(Host)?.EffectShown?.Invoke(GameObject);
        if (delays == null || delays.Length != nodes.Length) delays = new float[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            delays[i] = nodes[i].delay;
            foreach (var g in nodes[i].show) g?.SetActive(false);
            foreach (var g in nodes[i].hide) g?.SetActive(true);
        }
        isAllSetted = false;
    }

    protected override void Update()
    {
        if (isAllSetted || delays == null) return;
        isAllSetted = true;
        for (int i = 0; i < nodes.Length; i++)
        {
            float d = delays[i];
            if (d < -100) continue;
            if (d >= 0) { delays[i] = d - Clock.DeltaTime; isAllSetted = false; continue; }
            foreach (var g in nodes[i].show) g?.SetActive(true);
            foreach (var g in nodes[i].hide) g?.SetActive(false);
            delays[i] = -200;
        }
    }
}

internal enum EliminateFontType { None = 0, Digit = 1, Word = 2 }

/// <summary>Gives a text without a font the module's digit or word font.</summary>
internal sealed class EliminateFont : Component
{
    public const string BuiltIn = "Arial.ttf";
    public EliminateFontType fontType;
    static string? digitFont, wordFont;

    // read only: a level built on another thread must not write over a font the game sets meanwhile
    public static string GetDigitFont() => digitFont ?? BuiltIn;
    public static string GetWordFont() => wordFont ?? BuiltIn;
    public static void SetDigitFont(string? font) => digitFont = font;
    public static void SetWordFont(string? font) => wordFont = font;

    protected override void Start() => ApplyFont();

    public void ApplyFont()
    {
        var font = fontType switch { EliminateFontType.Word => GetWordFont(), EliminateFontType.Digit => GetDigitFont(), _ => BuiltIn };
        // a font already set stays; "Default" is what a text has before anyone chose one
        if (GetComponent<UiText>() is { } ui && (string.IsNullOrEmpty(ui.Font) || ui.Font == "Default")) ui.Font = font;
    }
}

/// <summary>The screen-grab object renders only in frames where some effect on the board asks for it.</summary>
internal sealed class EliminateGrabPass : Component
{
    public bool isGrabPass;
    [ThreadStatic] static EliminateGrabPass? _instance;
    public static EliminateGrabPass? Instance() => _instance is { IsDestroyed: false } i ? i : null;

    protected override void Start()
    {
        if (!isGrabPass) return;
        _instance = this;
        GameObject.SetActive(false);
    }

    protected override void Update() { if (isGrabPass) GameObject.SetActive(false); }

    protected override void LateUpdate()
    {
        if (isGrabPass) return;
        if (Instance() is { } grab && !grab.GameObject.ActiveSelf) grab.GameObject.SetActive(true);
    }
}

/// <summary>Holds the collector's blanket material.</summary>
internal sealed class EliminateMaterialHook : Component
{
    public Material collectorBlanketMaterial = new();
    public void SetCoverTexture(object? texture) => collectorBlanketMaterial.SetTexture("_CoverTex", texture);
}

/// <summary>Copies of one decoration start at a random state and phase.</summary>
internal sealed class EliminateAnimatorStateList : Component
{
    public string[] stateNames = Array.Empty<string>();

    protected override void Start()
    {
        if (stateNames.Length == 0) return;
        var k = Host.Random.Range(0, stateNames.Length);
        float u = Host.Random.Value();
        EliminateItemAnimator.PlayState(GetComponent<Animator>(), stateNames[k], 0, u);
    }
}

/// <summary>A random sprite at every enable.</summary>
internal sealed class EliminateRandonSprite : Component
{
    public string[] sprites = Array.Empty<string>();

    protected override void OnEnable()
    {
        if (sprites.Length == 0 || GetComponent<SpriteRenderer>() is not { } r) return;
        r.Sprite = sprites[Host.Random.Range(0, sprites.Length)];
    }
}

/// <summary>A skeleton shown as a still picture: the first pose of one animation.</summary>
internal sealed class EliminateShowSpineAsPicture : Component
{
    public SkeletonAnimation? spineAnimator;
    public string animaName = "";

    protected override void OnEnable()
    {
        if (spineAnimator == null) return;
        spineAnimator.Initialize();
        spineAnimator.AnimationState.ClearTracks();
        spineAnimator.AnimationState.SetAnimation(0, animaName, false);
        spineAnimator.Tick(0f);
        // posed at once, so this very frame shows the picture whoever drives the skeleton
        spineAnimator.RefreshPose();
    }
}

/// <summary>Neighbouring cells differ by one sorting step, like a checkerboard; repeated calls never add up.</summary>
internal sealed class EliminateSortingOrder : Component
{
    public const int NotRead = -10000;
    public int baseMeshOrder = NotRead, baseSpriteOrder = NotRead;

    /// <summary>
    /// Whether one was ever made: no shipped piece carries one, and until then a piece's placement
    /// need not look through its objects for them (each fall files the piece in a cell).
    /// </summary>
    internal static bool AnyMade => s_anyMade;
    static volatile bool s_anyMade;

    public EliminateSortingOrder() => s_anyMade = true;

    public void SetParity(int row, int column)
    {
        int p = (row + column) % 2 == 0 ? 1 : 0;
        if (GetComponent<MeshRenderer>() is { } mesh)
        {
            if (baseMeshOrder <= NotRead) baseMeshOrder = mesh.SortingOrder;
            mesh.SortingOrder = baseMeshOrder + p;
        }
        if (GetComponent<SpriteRenderer>() is { } sprite)
        {
            if (baseSpriteOrder <= NotRead) baseSpriteOrder = sprite.SortingOrder;
            sprite.SortingOrder = baseSpriteOrder + p;
        }
    }
}

/// <summary>Tints and sizes a trail every frame from the trail's own colours kept at start.</summary>
internal sealed class EliminateTrailSetting : Component
{
    public float time = 1f;
    public Color4 color = Color4.White;
    public float widthScale = 1f;
    TrailRenderer? _trail;
    Color4 _baseStart, _baseEnd;
    float _baseStartWidth, _baseEndWidth;
    bool _started;

    protected override void Start() => Capture();

    void Capture()
    {
        _started = true;
        _trail = GetComponent<TrailRenderer>();
        if (_trail == null) return;
        _baseStart = _trail.StartColor; _baseEnd = _trail.EndColor;
        _baseStartWidth = _trail.StartWidth; _baseEndWidth = _trail.EndWidth;
    }

    protected override void Update()
    {
        if (!_started) Capture();
        if (_trail == null) return;
        _trail.StartWidth = _baseStartWidth * widthScale;
        _trail.EndWidth = _baseEndWidth * widthScale;
        _trail.Time = time;
        _trail.StartColor = Tint(_baseStart);
        _trail.EndColor = Tint(_baseEnd);
    }

    Color4 Tint(Color4 c) => new(c.R * color.R, c.G * color.G, c.B * color.B, c.A * color.A);
}

/// <summary>
/// Scrolls the main texture of its renderer's material. Scrollers of one shared material share one
/// clone, and every clone steps once per frame however many scrollers use it.
/// </summary>
internal sealed class EliminateUVScroll : Component
{
    public bool Run = true, horizontal = true, vertical = true;
    public float horizontalSpeed = 0.01f, verticalSpeed = 0.01f;
    public Material? scrollMaterial;
    public Renderer? target;

    sealed class Clone { public Material material = new(); public long steppedFrame = -1; public float x, y; }
    [ThreadStatic] static Dictionary<string, Clone>? _clones;
    static Dictionary<string, Clone> materialClones => _clones ??= new Dictionary<string, Clone>();
    Clone? _clone;

    /// <summary>The clone stored for a shared material, made on first use.</summary>
    public static Material GetSharedClone(Material shared) => CloneOf(shared).material;

    static Clone CloneOf(Material shared)
    {
        var key = shared.Name.Length > 0 ? shared.Name : shared.Shader;
        if (!materialClones.TryGetValue(key, out var c))
        {
            c = new Clone { material = shared.Copy() };
            c.material.Name = key + " (scroll)";
            materialClones[key] = c;
        }
        return c;
    }

    /// <summary>Drops every clone; a level release calls it.</summary>
    public static void ReleaseMaterials() => materialClones.Clear();

    /// <summary>The offset a clone has reached, for a look in tests.</summary>
    public Vector2 Offset => _clone == null ? Vector2.Zero : new Vector2(_clone.x, _clone.y);

    protected override void Start()
    {
        target ??= GetComponent<Renderer>();
        if (target == null) return;
        _clone = CloneOf(target.SharedMaterial ?? target.Material);
        scrollMaterial = _clone.material;
    }

    protected override void OnEnable() => GetComponent<TrailRenderer>()?.Clear();

    protected override void Update()
    {
        if (!Run || _clone == null) return;
        // one step per clone per frame, whichever of its scrollers comes first
        long frame = Host.FrameCount;
        if (_clone.steppedFrame != frame)
        {
            _clone.steppedFrame = frame;
            if (horizontal) _clone.x = Step(_clone.x, horizontalSpeed);
            if (vertical) _clone.y = Step(_clone.y, verticalSpeed);
            _clone.material.SetFloat("_MainTex_OffsetX", _clone.x);
            _clone.material.SetFloat("_MainTex_OffsetY", _clone.y);
        }
        if (target != null)
        {
            target.Material.SetFloat("_MainTex_OffsetX", _clone.x);
            target.Material.SetFloat("_MainTex_OffsetY", _clone.y);
        }
    }

    /// <summary>The offset runs from 1 to 2 and jumps back to 1.</summary>
    public static float Step(float v, float speed) => v > 2f || v < 0f ? 1f : v + speed;

    protected override void OnDestroy()
    {
        scrollMaterial = null;
        _clone = null;
    }
}

/// <summary>Puts its mesh on a fixed sorting layer and order.</summary>
internal sealed class SortingOrderEditor : Component
{
    public string sortingLayerName = "EItemMiddle";
    public int sortingOrder;

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is not { } mesh) return;
        if (!string.IsNullOrEmpty(sortingLayerName)) mesh.SortingLayerName = sortingLayerName;
        mesh.SortingOrder = sortingOrder;
    }
}

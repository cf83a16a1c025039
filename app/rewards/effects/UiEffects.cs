using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

public enum AdaptationEnum { ShortAdaptation = 0, LongAdaptation = 1 }
public enum AdaptationMode { Scale = 0, SizeDelta = 1 }

/// <summary>
/// Fits a child into this element's rectangle by scaling it (inside or covering) and, when chosen,
/// stretching it along the governing axis; below a notch it shortens the child by the top inset and
/// lowers this element by half of it.
/// </summary>
public sealed class Adapter : Component
{
    public GameObject? obj;
    public AdaptationEnum _adaptationEnum;
    public AdaptationMode _WidthAdaptationMode, _HighAdaptationMode;
    public bool automatic = true;
    public bool _TopAdapter = true;
    /// <summary>Largest inset applied, in screen pixels; 0 applies any.</summary>
    public float topInsetCap = 45;
    public Vector3 restLocalPosition;

    /// <summary>What a fit does: the child's uniform scale, its new size delta (none: unchanged) and how far this element goes down.</summary>
    public readonly record struct Fit(float Scale, Vector2? SizeDelta, float Lower);

    public static Fit Compute(Vector2 objSize, Vector2 selfSize, AdaptationEnum kind, AdaptationMode widthMode, AdaptationMode heightMode,
        float topInset, bool topAdapter, float cap)
    {
        if (objSize.X <= 0 || objSize.Y <= 0) return new Fit(1, null, 0);
        float rw = selfSize.X / objSize.X, rh = selfSize.Y / objSize.Y;
        bool widthRules = rw >= rh;
        float s = kind == AdaptationEnum.ShortAdaptation ? (widthRules ? rh : rw) : (widthRules ? rw : rh);
        var mode = widthRules ? widthMode : heightMode;
        Vector2? size = null;
        if (mode == AdaptationMode.SizeDelta && s > 0)
            size = widthRules ? new Vector2(selfSize.X / s, objSize.Y) : new Vector2(objSize.X, selfSize.Y / s);
        float d = !widthRules && mode == AdaptationMode.SizeDelta ? rw : 1;
        float e = d > 0 ? topInset / d : 0;
        float lower = 0;
        if (e > 0 && topAdapter)
        {
            float inset = cap == 0 ? e : Math.Min(e, cap);
            var current = size ?? objSize;
            size = new Vector2(current.X, current.Y - inset / rw);
            lower = inset / 2;
        }
        return new Fit(s, size, lower);
    }

    protected override void Awake() => restLocalPosition = GameObject.LocalPosition;

    protected override void Start()
    {
        if (automatic) Adapt();
    }

    public void Adapt()
    {
        var child = obj?.GetComponent<RectTransform>();
        var self = GameObject.GetComponent<RectTransform>();
        if (child == null || self == null) return;
        var fit = Compute(child.Size, self.Size, _adaptationEnum, _WidthAdaptationMode, _HighAdaptationMode, SafeAreaUtility.GetTopInset(), _TopAdapter, topInsetCap);
        obj!.LocalScale = new Vector3(fit.Scale, fit.Scale, 1);
        if (fit.SizeDelta is { } size) child.SizeDelta = size;
        GameObject.LocalPosition = restLocalPosition - new Vector3(0, fit.Lower, 0);
    }
}

/// <summary>
/// A light that sweeps once across its element: a soft bright band crosses from left to right in the
/// sweep's time. Off when idle; disabling the component ends a running sweep.
/// </summary>
public sealed class FlowLight : Component
{
    public Color4 color = new(1f, 235 / 255f, 4 / 255f, 1f);
    public float power = 0.55f, speed = 5f, largeWidth = 0.003f, littleWidth = 0.0003f;
    public float length = 0.1f, skewRadio = 0.2f;
    public float moveTime, sweepDuration;
    Image? _band;
    bool _running;

    public bool Running => _running;

    /// <summary>Keeps the band's length within 0 to 0.5 and its slant within 0 to 1.</summary>
    public void ApplyMaterial()
    {
        length = length < 0 ? 0 : Math.Min(length, 0.5f);
        skewRadio = skewRadio < 0 ? 0 : Math.Min(skewRadio, 1f);
        if (_band == null || GameObject.GetComponent<RectTransform>() is not { } host) return;
        var size = host.Size;
        float t = sweepDuration <= 0 ? 1 : Math.Clamp(moveTime / sweepDuration, 0, 1);
        float w = Math.Max(8, size.X * length * 2);
        _band.RectTransform.SizeDelta = new Vector2(w, size.Y * 0.9f);
        _band.RectTransform.AnchoredPosition = new Vector2(-size.X / 2 + w / 2 + (size.X - w) * t, 0);
        _band.GameObject.LocalRotation = -skewRadio * 30f;
        // Brightest in the middle of the sweep.
        _band.Color = color.WithAlpha(power * MathF.Sin(MathF.PI * t));
    }

    /// <summary>Restarts the sweep for that many seconds.</summary>
    public void Play(float duration)
    {
        _band ??= MakeBand();
        sweepDuration = duration;
        moveTime = 0;
        _running = true;
        _band.GameObject.SetActive(true);
        ApplyMaterial();
        if (duration <= 0) Stop();
    }

    Image MakeBand()
    {
        var band = UiKit.Icon(Host, GameObject, "flowLight", "White", Vector2.Zero, 10);
        band.PreserveAspect = false;
        band.Type = ImageType.Sliced;
        band.GameObject.SetActive(false);
        return band;
    }

    void Stop()
    {
        _running = false;
        _band?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!_running) return;
        moveTime += Host.Clock.DeltaTime;
        ApplyMaterial();
        if (moveTime >= sweepDuration) Stop();
    }

    protected override void OnDisable() => Stop();
}

using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo;

/// <summary>
/// An event's icon on the map's side column: a round button with its picture, the event's countdown
/// under it and a red dot for what waits to be taken. It shows only while its event runs; the column
/// stacks the shown ones from the top.
/// </summary>
public abstract class SoloEntrance : MessageListenerBehaviour
{
    public const float Size = 150, Step = 200, TimingWidth = Size + 30, TimingHeight = 40;
    internal GameObject? _Entrance;
    internal CountdownLabel? _Timing;
    internal RedDot? _RedDot;
    internal PassCheckIconAni? _IconAni;

    internal static T Build<T>(GameHost host, GameObject column, string name, string sprite, Color4 tint) where T : SoloEntrance, new()
    {
        var root = UiKit.Element(host, column, name, new Vector2(0, -Size / 2), new Vector2(Size, Size + 50)).GameObject;
        var e = root.AddComponent<T>();
        var icon = UiKit.Image(host, root, "Entrance", "Circle", new Vector2(0, 20), new Vector2(Size, Size));
        icon.Color = tint;
        UiKit.Icon(host, icon.GameObject, "picture", sprite, Vector2.Zero, Size * 0.6f);
        UiKit.Pressable(icon.GameObject);
        e._Entrance = icon.GameObject;
        e._Timing = UiKit.Countdown(host, root, "Timing", UiKit.CountSize, new Vector2(0, -Size / 2 - 5), new Vector2(TimingWidth, TimingHeight));
        e._RedDot = UiKit.RedDot(host, icon.GameObject, new Vector2(Size / 2 - 18, Size / 2 - 18));
        e._IconAni = icon.GameObject.AddComponent<PassCheckIconAni>();
        e._IconAni.sprite = sprite;
        e._IconAni._LeftOrRightEnum = IconAniSide.Right;
        return e;
    }

    public override void Init()
    {
        SetClickHandler(_Entrance, _ => OnClick());
        Refresh();
    }

    protected abstract bool Shown();
    protected abstract DateTime? EndsAt();
    protected abstract int Waiting();
    protected abstract void OnClick();

    public void Refresh()
    {
        bool shown = Shown();
        GameObject.SetActive(shown);
        if (shown)
        {
            var end = EndsAt();
            if (end is DateTime e && _Timing != null) { _Timing.GameObject.SetActive(true); _Timing.Run(e, EndClock); }
            else if (EndedText is { } ended && _Timing != null) { _Timing.GameObject.SetActive(true); _Timing.Stop(ended); }
            else _Timing?.GameObject.SetActive(false);
            Refreshed();
        }
        (GameObject.Parent?.GetComponent<SoloColumn>())?.Layout();
    }

    /// <summary>What an entrance shows beyond its countdown, after each refresh while it is shown.</summary>
    protected virtual void Refreshed() { }

    /// <summary>What stands under the icon once the event has ended but still waits to be closed; none hides the line.</summary>
    protected virtual string? EndedText => null;

    /// <summary>The clock its end is measured on; the game's local clock unless the event keeps UTC.</summary>
    protected virtual Func<DateTime> EndClock => () => Ports.Clock.Now;

    protected override void Update()
    {
        if (_RedDot != null && GameObject.ActiveSelf) _RedDot.Count = Waiting();
        StepGlint();
    }

    // The icon's idle glint: a damped swell of its scale stepped by the entrance's own frame, so an idle
    // map makes no tween (nor closures) for it. Another animation of the icon takes over at once.
    float _glintTime = -1, _glintDuration, _glintSwell, _glintElasticity;
    int _glintVibrato;
    Vector3 _glintOrigin;

    /// <summary>Whether the icon is glinting now.</summary>
    public bool Glinting => _glintTime >= 0;

    /// <summary>Swells the icon's scale by <paramref name="swell"/> and lets it ring back over <paramref name="duration"/> seconds.</summary>
    protected void Glint(float swell, float duration, int vibrato = 10, float elasticity = 1f)
    {
        if (_Entrance == null || Host.Tweens.IsTweening(_Entrance)) return;
        if (_glintTime < 0) _glintOrigin = _Entrance.LocalScale;
        _glintTime = 0;
        _glintDuration = Math.Max(0.01f, duration);
        _glintSwell = swell;
        _glintVibrato = vibrato;
        _glintElasticity = elasticity;
    }

    void StepGlint()
    {
        if (_glintTime < 0 || _Entrance == null) return;
        if (Host.Tweens.IsTweening(_Entrance)) { _glintTime = -1; return; }
        _glintTime += Host.Clock.DeltaTime;
        float k = Math.Min(1f, _glintTime / _glintDuration);
        float p = TweenManager.Punch(k, _glintVibrato, _glintElasticity);
        _Entrance.LocalScale = _glintOrigin + new Vector3(_glintSwell, _glintSwell, 0) * p;
        if (k >= 1f) _glintTime = -1;
    }
}

/// <summary>
/// Stacks the shown entrances of a side column under the ones already there, between the top bar and
/// the bottom bar whatever set of events runs: a stack too tall for the room first shrinks (down to
/// <see cref="MinScale"/>), then folds its rest into a second row of icons towards the map's middle.
/// </summary>
public sealed class SoloColumn : Component
{
    /// <summary>Smallest size an entrance shrinks to before the column folds; still a comfortable tap.</summary>
    public const float MinScale = 0.72f;
    /// <summary>Room kept under the column for the bottom bar and the lifted icon of its selected tab.</summary>
    public const float BottomReserve = 230f;
    /// <summary>Where the stack starts, measured down from the column's top edge (0 or less).</summary>
    public float Top;
    /// <summary>Where the stack starts when it moves with what stands above it; <see cref="Top"/> when null.</summary>
    public Func<float>? TopOf;
    /// <summary>Which way a folded stack grows: +1 to the right (left column), -1 to the left (right column).</summary>
    public float Inward = 1f;

    /// <summary>The scale the last layout gave the entrances, and the number of rows of icons it used.</summary>
    public float Scale { get; private set; } = 1f;
    public int Folds { get; private set; } = 1;

    int _screenVersion = -1;
    float _pageHeight = -1, _columnTop = float.NaN;

    /// <summary>One entrance's place: its row of icons (0 the outer one), its top and the scale.</summary>
    public readonly record struct Slot(int Fold, float Top, float Scale);

    /// <summary>
    /// The places of <paramref name="count"/> entrances of height <paramref name="step"/> whose stack starts
    /// at <paramref name="start"/> (0 or less) in a room <paramref name="room"/> tall below the column's top.
    /// </summary>
    public static List<Slot> Arrange(int count, float start, float room, float step = SoloEntrance.Step, float minScale = MinScale)
    {
        var slots = new List<Slot>(count);
        if (count <= 0) return slots;
        float below = MathF.Max(step * minScale, room + start);
        float scale = Math.Clamp(below / (count * step), minScale, 1f);
        int perFold = Math.Max(1, (int)MathF.Floor(below / (step * scale) + 1e-3f));
        for (int i = 0; i < count; i++)
        {
            int fold = i / perFold, k = i % perFold;
            slots.Add(new Slot(fold, start - k * step * scale, scale));
        }
        return slots;
    }

    /// <summary>How far the column reaches below its top edge before the bottom bar's room.</summary>
    float Room()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        var page = GameObject.Parent?.GetComponent<RectTransform>();
        if (rt == null || page == null || page.Size.Y <= 0) return float.MaxValue;
        // the column hangs from the page's top edge; its entrances are placed from the column's middle
        float reference = -rt.AnchoredPosition.Y - rt.SizeDelta.Y * (1f - rt.Pivot.Y) + rt.SizeDelta.Y * 0.5f;
        return page.Size.Y - reference - BottomReserve;
    }

    public void Layout()
    {
        float start = TopOf?.Invoke() ?? Top;
        var shown = new List<RectTransform>();
        foreach (var c in GameObject.Children)
            if (c.GetComponent<SoloEntrance>() != null && c.ActiveSelf && c.GetComponent<RectTransform>() is { } rt) shown.Add(rt);
        var slots = Arrange(shown.Count, start, Room());
        Scale = slots.Count > 0 ? slots[0].Scale : 1f;
        Folds = slots.Count > 0 ? slots[^1].Fold + 1 : 1;
        float height = SoloEntrance.Size + 50;
        for (int i = 0; i < shown.Count; i++)
        {
            var s = slots[i];
            shown[i].GameObject.LocalScale = new Vector3(s.Scale, s.Scale, 1f);
            shown[i].AnchoredPosition = new Vector2(Inward * s.Fold * SoloEntrance.Step * s.Scale, s.Top - height / 2 * s.Scale);
            // the icon may shrink to make room, its countdown not: on a short window it was past reading.
            // Its box keeps to the entrance's own room instead: no wider than a fold's pitch, its bottom on the entrance's.
            if (shown[i].GameObject.GetComponent<SoloEntrance>()?._Timing is { } timing && timing.GameObject.GetComponent<RectTransform>() is { } box)
            {
                timing.GameObject.LocalScale = new Vector3(1f / s.Scale, 1f / s.Scale, 1f);
                box.SizeDelta = new Vector2(MathF.Min(SoloEntrance.TimingWidth, SoloEntrance.Step * s.Scale - 8f), SoloEntrance.TimingHeight);
                box.AnchoredPosition = new Vector2(0, -height / 2 + SoloEntrance.TimingHeight / 2 / s.Scale);
            }
        }
        RememberLayout();
    }

    void RememberLayout()
    {
        _screenVersion = ScreenInfo.Of(Host).Version;
        _pageHeight = GameObject.Parent?.GetComponent<RectTransform>()?.Size.Y ?? -1;
        _columnTop = GameObject.GetComponent<RectTransform>()?.AnchoredPosition.Y ?? float.NaN;
    }

    // A new window size or the collect strip moving the column changes the room: lay out again.
    protected override void Update()
    {
        if (_screenVersion < 0) return;
        if (_screenVersion != ScreenInfo.Of(Host).Version
            || _pageHeight != (GameObject.Parent?.GetComponent<RectTransform>()?.Size.Y ?? -1)
            || _columnTop != (GameObject.GetComponent<RectTransform>()?.AnchoredPosition.Y ?? float.NaN))
            Layout();
    }

    /// <summary>The four entrances of the solo events, on the map's right column.</summary>
    internal static void Build(GameHost host, GameObject column, float top)
    {
        var col = column.AddComponent<SoloColumn>();
        col.Top = top;
        col.Inward = -1f;
        var rows = new List<EntranceRow>
        {
        };
        BuildRows(host, column, rows, EntranceColumn.Right);
        col.Layout();
    }

    /// <summary>The daily entrances and the offers on the map's left column, stacked under what the column already holds.</summary>
    internal static void BuildLeft(GameHost host, GameObject column)
    {
        // one stack per column: the competition entrances may have set it up already
        var col = column.GetComponent<SoloColumn>() ?? column.AddComponent<SoloColumn>();
        var rows = new List<EntranceRow>
        {
            new(EntranceColumn.Left, 40, BeginnerPackEntrance.BuildIn),
        };
        BuildRows(host, column, rows, EntranceColumn.Left);
        col.Layout();
    }

    /// <summary>Builds the column's entrances kept here and the events' own, by their order, and sets each up.</summary>
    internal static void BuildRows(GameHost host, GameObject column, List<EntranceRow> rows, EntranceColumn side)
    {
        // all are made before any is set up, as the column lays them out together
        var built = rows.Concat(EventList.Entrances(side)).OrderBy(r => r.Order).Select(r => r.Build(host, column)).ToList();
        foreach (var e in built.OfType<SoloEntrance>()) e.Init();
    }
}

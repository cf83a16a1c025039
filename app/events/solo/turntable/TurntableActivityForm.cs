using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.Turntable;

/// <summary>
/// The lucky wheel: eight segments on a disc under a pointer; an advert turns it (six a day). The drawn segment's
/// gift is paid before the disc moves; the disc turns four full rounds and stops with that segment under the
/// pointer, then the reward form shows the gift and the wheel opens again after it; the box follows the sixth turn.
/// </summary>
public sealed class TurntableActivityUIForm : BaseUIForm
{
    /// <summary>The length of a turn in seconds, and its number of extra full rounds.</summary>
    public int randomTime = 4;
    /// <summary>How a turn slows down: time share in, rotation share out.</summary>
    public static float Curve(float t) => 1 - MathF.Pow(1 - Math.Clamp(t, 0, 1), 3);
    public const float Radius = 270;
    internal readonly RewardCell?[] _RewardLiset = new RewardCell?[8];
    internal readonly Image?[] _Light = new Image?[16];
    internal GameObject? _RollPanel;
    internal FormButton? _ADSpin, _cloes, _Gift;
    internal ProgressBar? _Schedule;
    internal UiText? _Turns;
    internal CountdownLabel? _NextFreeSpin;
    /// <summary>The box bar's step numbers, outlined in the wheel's blue.</summary>
    internal readonly List<OutlineEx> _scheduleNum = new();
    public static readonly Color4 StepOutline = UiPalette.StepNumberOutline;
    float segmentAngle = 45;
    bool _spinning, lightsPhase = true;
    Tween? _lights;

    static TurntableActivityServices? Svc => Svc<TurntableActivityServices>();

    public bool Spinning => _spinning;

    /// <summary>Where segment k sits on the disc: at rest with the disc turned to 45·k − 22.5 degrees it is under the pointer.</summary>
    static Vector2 SegmentPos(int segment)
    {
        double a = (90 - (45 * segment - 22.5)) * Math.PI / 180;
        return new Vector2((float)(Radius * Math.Cos(a)), (float)(Radius * Math.Sin(a)));
    }

    public void Show()
    {
        _lights?.Kill();
        segmentAngle = 45;
        for (int i = 0; i < 8; i++)
        {
            var (type, num) = SoloForms.FirstItem(TurntableActivityServices.SegmentGift(i + 1));
            _RewardLiset[i]?.Set(type, num);
        }
        SetClickHandler(_ADSpin?.GameObject, _ => OnAdSpinClicked());
        SetClickHandler(_cloes?.GameObject, _ => OnCloseRequest());
        SetClickHandler(_Gift?.GameObject, _ => OnGiftClicked());
        RemoveMessage(MessageKeys.TURNTABLE_ACTIVITY_UPDATE, OnDayChanged);
        ReceiveMessage(MessageKeys.TURNTABLE_ACTIVITY_UPDATE, OnDayChanged);
        RemoveMessage(MessageKeys.AD_LOAD_SUCCEEDED, OnDayChanged);
        ReceiveMessage(MessageKeys.AD_LOAD_SUCCEEDED, OnDayChanged);
        SetLights(lightsPhase);
        // one looping tween swaps the bulbs for as long as the form lives
        _lights = Host.Tweens.Sequence().AppendInterval(0.5f).AppendCallback(SwapLights).SetLoops(-1).SetTarget(this);
        Refresh();
        // a box the turns earned but a kill kept from opening opens now
        if (!_spinning && Svc is { HasBoxDue: true } svc) svc.TryOpenBox(Refresh);
    }

    void OnDayChanged(object? _) => Refresh();

    /// <summary>The bulbs round the rim take turns every half second.</summary>
    void SetLights(bool phase)
    {
        for (int i = 0; i < _Light.Length; i++)
            if (_Light[i] != null) _Light[i]!.Color = (i % 2 == 1) == phase ? UiPalette.Accent : UiPalette.PanelRim.WithAlpha(0.55f);
    }

    void SwapLights()
    {
        lightsPhase = !lightsPhase;
        SetLights(lightsPhase);
    }

    /// <summary>The next box's gift in a bubble over the box button; nothing while the wheel turns.</summary>
    public void OnGiftClicked()
    {
        var svc = Svc;
        if (_spinning || svc == null || _Gift == null) return;
        SoloTexts.PreviewGift(_Gift.GameObject, PreviewArrow.Up, TurntableActivityServices.BoxGift(svc.GetBoxReward() + 1), PreviewKind.Shop);
    }

    public void Refresh()
    {
        var svc = Svc;
        if (svc == null || _spinning) return;
        if (_Turns != null) _Turns.Text = N(svc.GetAdSpins()) + "/" + N(TurntableActivityServices.TurnsPerDay);
        if (_Schedule != null) _Schedule.Value = svc.GetBoxReward() > 0 ? 1f : svc.GetBoxNum() / (float)TurntableActivityServices.TurnsPerBox;
        foreach (var step in _scheduleNum) { step.OutlineColor = StepOutline; step.Refresh(); }
        // after the day's first box the bar stays full and the box waits for the next wheel day
        _Gift?.GameObject.SetActive(svc.GetBoxReward() == 0);
        bool can = svc.CanAdSpin() && Svc<AdStrategyServices>()?.CanShowRewardedVideo("spin") == true;
        if (_ADSpin != null)
        {
            UiKit.SetGreyed(_ADSpin.GameObject, !can);
            // an advert cool-down counts down on the button itself, then the button comes back
            var cool = _ADSpin.Label?.GameObject.GetOrAddComponent<CountdownLabel>();
            var coolEnd = svc.GetAdTime();
            if (cool != null && svc.GetAdSpins() < TurntableActivityServices.TurnsPerDay && coolEnd > svc.LocalNow())
            {
                if (cool.Ended.Count == 0) cool.Ended.AddListener(Refresh);
                cool.Run(coolEnd, svc.LocalNow);
            }
            else
            {
                cool?.Stop();
                if (_ADSpin.Label != null) UiKit.Localized(_ADSpin.Label, svc.GetAdSpins() >= TurntableActivityServices.TurnsPerDay ? TextIds.ComeBackTomorrow : TextIds.Spin);
            }
        }
        // from the fifth turn of the day the time to the next wheel day shows
        bool late = svc.GetAdSpins() >= 5;
        _NextFreeSpin?.GameObject.SetActive(late);
        if (late) _NextFreeSpin?.Run(svc.LocalNow().AddSeconds(svc.GetSecondsToReset()), svc.LocalNow);
    }

    public void OnAdSpinClicked()
    {
        if (_spinning || Svc?.CanAdSpin() != true) return;
        TrackUserPropertyServices.TrackAdButtonClicked(TrackerHub.Instance, "spin");
        var ads = Svc<AdStrategyServices>();
        if (ads == null) return;
        ads.ShowRewardedVideo("spin", _ => OnAdSpinRewarded(), null);
    }

    public void OnAdSpinRewarded()
    {
        var svc = Svc;
        if (svc == null || _spinning) return;
        // counted and paid before the disc moves
        int segment = svc.SpinAfterAdvert();
        if (segment == 0) { Refresh(); return; }
        _spinning = true;
        StartRoutine(Turn(segment));
    }

    /// <summary>The disc's angle that puts a segment under the pointer after the turn's full rounds.</summary>
    public float TargetAngle(int segment) => -(segmentAngle * 0.5f - segmentAngle * segment + randomTime * 360);

    IEnumerator<object?> Turn(int segment)
    {
        var disc = _RollPanel!;
        float start = ((disc.LocalRotation % 360) + 360) % 360;
        float delta = TargetAngle(segment) - start;
        float steps = delta / -45f;
        int tick = 1;
        float d = randomTime, t = 0;
        while (t < d)
        {
            float p = Curve(t / d);
            disc.LocalRotation = start + delta * p;
            // one click for each segment passed, at most one a frame
            if (delta * p < delta * (tick / steps))
            {
                SoundManager.Instance.PlaySound("UI_heart_beat", 0f, 1, 0.1f);
                tick++;
            }
            yield return null;
            t += Math.Max(1e-3f, Host.Clock.DeltaTime);
        }
        disc.LocalRotation = start + delta;
        _spinning = false;
        // the wheel steps aside while the reward shows and opens again after it (and after the box)
        CloseSelf();
        Svc?.ShowSegmentReward(segment, () => Forms.Open<TurntableActivityUIForm>()?.Show());
    }

    public override void OnCloseRequest()
    {
        if (_spinning) { Frame?.Say(TextIds.JustAMoment); return; }
        CloseSelf();
        PopUpServices.Current?.ShowNext();
    }

    public override void CloseSelf(GameObject? clicked = null)
    {
        _lights?.Kill();
        _lights = null;
        base.CloseSelf(clicked);
    }

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<TurntableActivityUIForm>(host, new Vector2(900, 1300), TextIds.LuckyWheel, names: new FrameNames(Close: "_cloes"));
        var centre = new Vector2(0, 90);
        var rim = UiKit.Image(host, panel, "rim", "Circle", centre, new Vector2(720, 720));
        rim.Color = UiPalette.TitleOutline;
        rim.RaycastTarget = false;
        for (int i = 0; i < form._Light.Length; i++)
        {
            double a = i * Math.PI * 2 / form._Light.Length;
            var bulb = UiKit.Image(host, panel, "light" + i, "Circle", centre + new Vector2((float)(338 * Math.Cos(a)), (float)(338 * Math.Sin(a))), new Vector2(34, 34));
            bulb.RaycastTarget = false;
            form._Light[i] = bulb;
        }
        var disc = UiKit.Image(host, panel, "_RollPanel", "Circle", centre, new Vector2(640, 640));
        disc.Color = UiPalette.PanelDark;
        disc.RaycastTarget = false;
        form._RollPanel = disc.GameObject;
        for (int i = 0; i < 8; i++)
        {
            // the spokes between the segments
            double a = (90 - 45 * i) * Math.PI / 180;
            var spoke = UiKit.Image(host, disc.GameObject, "spoke" + i, "White", new Vector2((float)(160 * Math.Cos(a)), (float)(160 * Math.Sin(a))), new Vector2(6, 300), sliced: true);
            spoke.GameObject.LocalRotation = (float)(-45 * i);
            spoke.Color = UiPalette.Panel.WithAlpha(0.35f);
            spoke.RaycastTarget = false;
            form._RewardLiset[i] = UiKit.RewardCell(host, disc.GameObject, "slot" + i, SegmentPos(i + 1), 130);
        }
        var hub = UiKit.Image(host, panel, "hub", "Circle", centre, new Vector2(190, 190));
        hub.Color = UiPalette.Accent;
        hub.RaycastTarget = false;
        form._Turns = UiKit.TextOnDark(host, hub.GameObject, "_Turns", "0/6", 46, new Vector2(0, 2), new Vector2(160, 70));
        var pointer = UiKit.Icon(host, panel, "pointer", "Arrow", centre + new Vector2(0, 345), 90);
        pointer.Color = UiPalette.Alert;
        form._Schedule = UiKit.ProgressBar(host, panel, "_Schedule", new Vector2(-40, -360), new Vector2(560, 40));
        for (int i = 0; i < TurntableActivityServices.TurnsPerBox; i++) form._scheduleNum.Add(StepNumbers.Make(host, panel, i, TurntableActivityServices.TurnsPerBox, 560, -360, -40));
        form._Gift = UiKit.Button(host, panel, "_Gift", "", new Vector2(300, -360), new Vector2(110, 100), ButtonStyle.Accent);
        UiKit.Icon(host, form._Gift.GameObject, "box", "Star", Vector2.Zero, 70);
        form._NextFreeSpin = UiKit.Countdown(host, panel, "_NextFreeSpin", 32, new Vector2(0, -425), new Vector2(400, 44), onDark: false);
        form._ADSpin = UiKit.LocalizedButton(host, panel, "_ADSpin", TextIds.Spin, new Vector2(0, -530), new Vector2(420, 120));
        form._cloes = form.Frame!.Close;
        return go;
    }
}

using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.Daily;

/// <summary>
/// The daily sign-in: the week's seven gifts; it claims the next day by itself a moment after it opens, then hands
/// the gift to the reward form (with the advert doubling) and closes. Its claim button (and Back) skips the wait.
/// </summary>
public sealed class DailyBonusUIForm : BaseUIForm
{
    internal readonly RewardCell?[] _days = new RewardCell?[7];
    internal readonly Image?[] _ticks = new Image?[7];
    internal CountdownLabel? _text;
    /// <summary>The claim button: the day is claimed by itself a moment after the form opens, and a tap (or Back) claims it at once and goes on to the gift.</summary>
    internal FormButton? _Btn;
    /// <summary>How long the claimed week stays in view before the gift shows by itself.</summary>
    public const float HoldSeconds = 1.5f;
    DateTime _openedAt;
    bool _claimed, _goneOn;
    int _gift, _shows;

    static DailyBonusServices? Svc => Svc<DailyBonusServices>();

    public void Show()
    {
        var svc = Svc;
        if (svc == null) { CloseAndGoOn(); return; }
        TrackerHub.Instance.TrackEvent("sign_in_popover", N(SoloKit.NewestLevel()), N(GameData.Instance.GetItemCount(WalletItemType.CION)));
        _openedAt = svc.LocalNow();
        _claimed = _goneOn = false;
        _gift = 0;
        int show = ++_shows;
        var week = svc.WeekToShow(_openedAt);
        for (int i = 0; i < 7; i++)
        {
            var (type, num) = SoloForms.FirstItem(DailyBonusServices.GiftOf(week.Wheel, i + 1));
            _days[i]?.Set(type, num);
            _ticks[i]?.GameObject.SetActive(week.receive[i]);
        }
        _text?.Run(_openedAt.Date.AddDays(1), svc.LocalNow);
        if (_Btn != null)
        {
            if (_Btn.Label != null) UiKit.Localized(_Btn.Label, TextIds.Claim);
            SetClickHandler(_Btn.GameObject, _ => OnClaimClicked());
        }
        TimeMgr.Instance.AddTimer(0.1f, () => { if (show == _shows) Claim(); });
    }

    void Claim()
    {
        if (_claimed || _goneOn) return;
        _claimed = true;
        var (day, gift) = Svc?.Claim(_openedAt) ?? (-1, 0);
        if (day < 0) { CloseAndGoOn(); return; }
        _gift = gift;
        _ticks[day]?.GameObject.SetActive(true);
        if (_Btn?.Label != null) UiKit.Localized(_Btn.Label, TextIds.Collect);
        SoundManager.Instance.PlaySound("daily_reward", 0.5f, 1, 0.1f);
        int show = _shows;
        TimeMgr.Instance.AddTimer(HoldSeconds, () => { if (show == _shows) GoOn(); });
    }

    /// <summary>The claimed day's gift in the reward form (with its doubling), once.</summary>
    void GoOn()
    {
        if (_goneOn || !_claimed) return;
        _goneOn = true;
        CloseSelf();
        SoloRewardForms.ShowGift(_gift, () => PopUpServices.Current?.ShowNext(), DailyBonusServices.AdPage);
    }

    /// <summary>The claim button: claims the day now when it is not yet claimed, then shows its gift.</summary>
    public void OnClaimClicked()
    {
        if (_goneOn) return;
        Claim();
        GoOn();
    }

    void CloseAndGoOn()
    {
        _goneOn = true;
        CloseSelf();
        PopUpServices.Current?.ShowNext();
    }

    // Back does what the claim button does: the day's gift is the way out
    public override void OnCloseRequest() => OnClaimClicked();

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<DailyBonusUIForm>(host, new Vector2(940, 1160), TextIds.DailyBonus, close: false);
        for (int i = 0; i < 7; i++)
        {
            var pos = i < 6 ? new Vector2(-300 + (i % 3) * 300, 230 - (i / 3) * 260) : new Vector2(0, -290);
            int day = i + 1;
            UiKit.Localized(UiKit.Text(host, panel, "day" + i, "", 36, pos + new Vector2(0, 100), new Vector2(240, 50)), () => UiKit.Tr(TextIds.DayOf, day));
            form._days[i] = UiKit.RewardCell(host, panel, "gift" + i, pos, 150);
            form._ticks[i] = UiKit.Icon(host, panel, "tick" + i, "Check", pos + new Vector2(55, -55), 70);
            form._ticks[i]!.GameObject.SetActive(false);
        }
        form._text = UiKit.Countdown(host, panel, "_text", 34, new Vector2(260, -290), new Vector2(260, 50), onDark: false);
        form._Btn = UiKit.LocalizedButton(host, panel, "_Btn", TextIds.Claim, new Vector2(0, -470), new Vector2(420, 120));
        return go;
    }
}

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
        RemoveMessage(ProConst.TURNTABLE_ACTIVITY_UPDATE, OnDayChanged);
        ReceiveMessage(ProConst.TURNTABLE_ACTIVITY_UPDATE, OnDayChanged);
        RemoveMessage(ProConst.AD_LOAD_SUCCEEDED, OnDayChanged);
        ReceiveMessage(ProConst.AD_LOAD_SUCCEEDED, OnDayChanged);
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

/// <summary>
/// The free advert reward: today's five rewards as a bar; a watched advert pays the next one (the fifth with the final
/// gift, shown in the box after the reward), then the form closes and the pop-up chain goes on.
/// </summary>
public sealed class FreeAdvertisingUIForm : BaseUIForm
{
    public const string AdPage = "freerewards";
    internal ProgressBar? _Bar;
    internal UiText? _Lauguage;
    /// <summary>The five rewards of the day along the bar, each ticked once taken.</summary>
    internal readonly RewardCell?[] _scheduleNum = new RewardCell?[FreeAdvertisingServices.PerDay];
    internal readonly GameObject?[] _scheduleTick = new GameObject?[FreeAdvertisingServices.PerDay];
    /// <summary>The day's step numbers along the bar; their outlines turn green as the steps are watched.</summary>
    internal readonly List<OutlineEx> _steps = new();
    public static readonly Color4 StepDone = UiPalette.StepNumberDone, StepAhead = UiPalette.StepNumberAhead;
    internal FormButton? _ADBtn, _Close, _scheduleBox;

    static FreeAdvertisingServices? Svc => Svc<FreeAdvertisingServices>();

    // The day the form shows: an advert that ends after midnight is paid from these.
    internal int shownCount;
    internal DateTime startDate;

    public void Show()
    {
        shownCount = Svc?.GetRewardNum() ?? 0;
        startDate = Svc?.GetStartDate() ?? default;
        ShowProgress(shownCount);
        SetClickHandler(_ADBtn?.GameObject, _ => OnAdClicked());
        SetClickHandler(_Close?.GameObject, _ => OnCloseRequest());
        SetClickHandler(_scheduleBox?.GameObject, _ => OnBoxClicked());
        TrackUserPropertyServices.TrackAdButtonShown(TrackerHub.Instance, AdPage);
    }

    /// <summary>The final gift's items in a bubble over its box.</summary>
    public void OnBoxClicked()
    {
        if (_scheduleBox != null) SoloTexts.PreviewGift(_scheduleBox.GameObject, PreviewArrow.Up, FreeAdvertisingServices.FinalGift(), PreviewKind.Shop);
    }

    void ShowProgress(int count)
    {
        for (int i = 0; i < _scheduleNum.Length; i++)
        {
            var (type, num) = SoloForms.FirstItem(FreeAdvertisingServices.RewardGift(i + 1));
            _scheduleNum[i]?.Set(type, num);
            _scheduleTick[i]?.SetActive(i < count);
        }
        if (_Lauguage != null) _Lauguage.Text = N(count) + "/" + N(FreeAdvertisingServices.PerDay);
        if (_Bar != null) _Bar.Value = count / (float)FreeAdvertisingServices.PerDay;
        for (int i = 0; i < _steps.Count; i++)
        {
            _steps[i].OutlineColor = i < count ? StepDone : StepAhead;
            _steps[i].Refresh();
        }
        if (_ADBtn != null) UiKit.SetGreyed(_ADBtn.GameObject, Svc?.RewardsLeftToday() != true);
    }

    public void OnAdClicked()
    {
        if (Svc?.RewardsLeftToday() != true) return;
        Svc<AdStrategyServices>()?.ShowRewardedVideo(AdPage, _ => OnAdRewarded(), null);
        TrackUserPropertyServices.TrackAdButtonClicked(TrackerHub.Instance, AdPage);
    }

    public void OnAdRewarded()
    {
        int n = Svc?.RewardAfterAdvert(shownCount, startDate) ?? 0;
        if (n == 0) return;
        shownCount = n;
        ShowProgress(n);
        SoloRewardForms.ShowGift(FreeAdvertisingServices.RewardGift(n), () =>
        {
            OnCloseRequest();
            if (n == FreeAdvertisingServices.PerDay) SoloRewardForms.ShowBox(FreeAdvertisingServices.FinalGift(), "normal", null);
        }, "");
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        PopUpServices.Current?.ShowNext();
    }

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<FreeAdvertisingUIForm>(host, new Vector2(900, 920), TextIds.FreeRewards, names: new FrameNames(Close: "_Close"));
        UiKit.Localized(UiKit.Text(host, panel, "hint", "", 40, new Vector2(0, 262), new Vector2(760, 100)), TextIds.FreeRewardsInfo);
        for (int i = 0; i < form._scheduleNum.Length; i++)
        {
            // each gift stands over its step's number on the bar
            float x = -50 - 280 + 560f * (i + 1) / form._scheduleNum.Length;
            var at = new Vector2(x, 135);
            form._scheduleNum[i] = UiKit.RewardCell(host, panel, "gift" + i, at, 104);
            var tick = UiKit.Icon(host, panel, "tick" + i, "Check", at + new Vector2(36, -36), 54);
            form._scheduleTick[i] = tick.GameObject;
            tick.GameObject.SetActive(false);
        }
        form._Bar = UiKit.ProgressBar(host, panel, "_Bar", new Vector2(-50, 0), new Vector2(560, 50));
        for (int i = 0; i < FreeAdvertisingServices.PerDay; i++) form._steps.Add(StepNumbers.Make(host, panel, i, FreeAdvertisingServices.PerDay, 560, 0, -50));
        form._scheduleBox = UiKit.Button(host, panel, "_scheduleBox", "", new Vector2(300, 0), new Vector2(110, 100), ButtonStyle.Accent);
        UiKit.Icon(host, form._scheduleBox.GameObject, "box", "Star", Vector2.Zero, 70);
        form._Lauguage = UiKit.Text(host, panel, "_Lauguage", "0/5", 40, new Vector2(0, -70), new Vector2(300, 60));
        form._ADBtn = UiKit.LocalizedButton(host, panel, "_ADBtn", TextIds.Watch, new Vector2(0, -220), new Vector2(400, 120));
        form._Close = form.Frame!.Close;
        return go;
    }
}

/// <summary>The collect event's introduction: what to collect, the current stage with its gift, and the time left.</summary>
public sealed class CollectIntroduceUIForm : BaseUIForm
{
    internal UiText? _introduceTitle, _introduceDescribe, _progressText;
    internal ProgressBar? _progress;
    internal CollectRewardItem? _Prop;
    internal GameObject? _Chest;
    internal Image? _element;
    internal CountdownLabel? _ClockText;
    internal FormButton? _Close, _Play;
    readonly DelMessageDelivery _onClose;
    int _mode;

    /// <summary>0: shown by the pop-up chain; 1: opened from the event form, whose Play goes to the level-start form.</summary>
    public int Mode => _mode;

    public CollectIntroduceUIForm() { _onClose = _ => OnCloseRequest(); }

    public void Show(int mode)
    {
        _mode = mode;
        var c = Svc<CollectActivityServices>();
        if (c == null) return;
        var d = c.GetData();
        var row = c.StageRow(d.index);
        int goal = row?.Collect ?? 0;
        if (_introduceTitle != null && d.introduceTitle != 0) UiKit.Localized(_introduceTitle, d.introduceTitle);
        int describe = d.introduceDescribe != 0 ? d.introduceDescribe : TextIds.CollectStageInfo;
        if (_introduceDescribe != null) UiKit.Localized(_introduceDescribe, () => Fmt.One(LanguageMgr.Instance.GetText(describe), N(goal)));
        CollectDisplay.Fill(_element, _progressText, _progress);
        CollectDisplay.ShowReward(row?.Gift ?? 0, _Prop, _Chest);
        _ClockText?.Run(c.GetEndTime(), c.UtcNow);
        MessageCenter.RemoveMsgListener(ProConst.MESSAGE_COLLECT_CLOSE, _onClose);
        MessageCenter.AddMsgListener(ProConst.MESSAGE_COLLECT_CLOSE, _onClose);
        SetClickHandler(_Close?.GameObject, _ => OnCloseRequest());
        SetClickHandler(_Play?.GameObject, _ => OnPlayClicked());
    }

    public void OnPlayClicked()
    {
        OnCloseRequest();
        if (_mode != 1) return;
        CloseFormByName(nameof(CollectUIForm));
        Svc<LevelSessionServices>()?.OpenLevelFront(null);
    }

    public override void OnCloseRequest()
    {
        MessageCenter.RemoveMsgListener(ProConst.MESSAGE_COLLECT_CLOSE, _onClose);
        CloseSelf();
        PopUpServices.Current?.ShowNext();
    }

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<CollectIntroduceUIForm>(host, new Vector2(860, 900), TextIds.CollectEvent, names: new FrameNames(Close: "_Close"));
        form._introduceTitle = form.Frame!.Title;
        form._element = UiKit.Image(host, panel, "_element", "Match1", new Vector2(-230, 20), new Vector2(130, 130));
        form._element.RaycastTarget = false;
        form._introduceDescribe = UiKit.Text(host, panel, "_introduceDescribe", "", 38, new Vector2(0, 200), new Vector2(760, 160));
        form._Prop = CollectDisplay.RewardItem(host, panel, "_Prop", new Vector2(60, 20), 170);
        form._Chest = CollectDisplay.Chest(host, panel, "_Chest", new Vector2(60, 20), 170);
        form._progress = UiKit.ProgressBar(host, panel, "_progress", new Vector2(0, -130), new Vector2(620, 50));
        form._progressText = UiKit.Text(host, panel, "_progressText", "", 38, new Vector2(0, -200), new Vector2(300, 60));
        form._ClockText = UiKit.Countdown(host, panel, "_ClockText", 34, new Vector2(0, -260), new Vector2(400, 50), onDark: false);
        form._Play = UiKit.LocalizedButton(host, panel, "_Play", TextIds.Play, new Vector2(0, -360), new Vector2(400, 120));
        form._Close = form.Frame.Close;
        return go;
    }
}

/// <summary>The numbers 1..n along a progress bar, each with its own outline that the form recolours.</summary>
internal static class StepNumbers
{
    public static OutlineEx Make(GameHost host, GameObject panel, int i, int count, float barWidth, float barY, float barX = 0)
    {
        float x = barX - barWidth / 2 + barWidth * (i + 1) / count;
        var t = UiKit.Text(host, panel, "step" + (i + 1), N(i + 1), 34, new Vector2(x, barY + 48), new Vector2(60, 50), Color4.White);
        var o = t.GameObject.AddComponent<OutlineEx>();
        o.OutlineWidth = 3;
        return o;
    }
}

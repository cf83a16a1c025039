/*
 * Builds and drives four home pop-ups (sign-in, advert wheel, free advert rewards, collect
 * introduction) and the step numbers that two of them draw along a bar. A static Build makes a
 * form's object tree and fills its fields; Show then reads the matching service and paints those
 * fields, so Build has to come first. Gifts, counts and drawn results come from the services,
 * while the forms keep only display state such as a running turn. Advert rewards arrive through
 * callbacks, later than the click, so the handlers ask the service again. The way out of a form
 * leads to PopUpServices' ShowNext, directly or after a reward form, and that moves the pop-up
 * chain on.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// The daily sign-in: the week's seven gifts; it claims the next day by itself a moment after it opens, then hands
/// the gift to the reward form (with the advert doubling) and closes. It has no close button.
/// </summary>
public sealed class DailyBonusUIForm : BaseUIForm
{
    /// <summary>
    /// Indexed 0 to 6 for days 1 to 7, like _ticks and the week's receive flags; only GiftOf takes
    /// the day counted from 1.
    /// </summary>
    internal readonly RewardCell?[] _days = new RewardCell?[7];
    internal readonly Image?[] _ticks = new Image?[7];
    internal CountdownLabel? _text;
    /// <summary>
    /// Local time read once in Show. The week shown, the countdown and the claim share it, so
    /// midnight passing between opening and claiming can't make the claimed day differ from the one
    /// on screen.
    /// </summary>
    DateTime _openedAt;
    /// <summary>
    /// Cleared by Show and set before the service is asked, so a second timer from a repeated Show
    /// ends without claiming again.
    /// </summary>
    bool _claimed;

    static DailyBonusServices? Svc => SoloKit.Svc<DailyBonusServices>();

    /// <summary>
    /// Paints the week as it stood before today's claim, then leaves the claim to a short timer so
    /// that today's tick appears in front of the player. Without the service there is nothing to
    /// claim, and the form closes at once to keep the chain moving.
    /// </summary>
    public void Show()
    {
        var svc = Svc;
        if (svc == null) { CloseAndGoOn(); return; }
        TrackerHub.Instance.TrackEvent("sign_in_popover", SoloKit.Num(SoloKit.NewestLevel()), SoloKit.Num(GameData.Instance.GetItemCount(WalletItemType.CION)));
        _openedAt = svc.LocalNow();
        _claimed = false;
        var week = svc.WeekToShow(_openedAt);
        for (int i = 0; i < 7; i++)
        {
            var (type, num) = SoloForms.FirstItem(DailyBonusServices.GiftOf(week.Wheel, i + 1));
            _days[i]?.Set(type, num);
            _ticks[i]?.GameObject.SetActive(week.receive[i]);
        }
        // Counts to the next local midnight: opened at 21:30, it starts at two and a half hours.
        _text?.Run(_openedAt.Date.AddDays(1), svc.LocalNow);
        TimeMgr.Instance.AddTimer(0.1f, Claim);
    }

    void Claim()
    {
        if (_claimed) return;
        _claimed = true;
        // The day is an index into _ticks, counted from 0. A negative day means nothing was
        // claimed, and a missing service is turned into the same answer, so both close the form
        // without a reward.
        var (day, gift) = Svc?.Claim(_openedAt) ?? (-1, 0);
        if (day < 0) { CloseAndGoOn(); return; }
        _ticks[day]?.GameObject.SetActive(true);
        SoundManager.Instance.PlaySound("daily_reward", 0.5f, 1, 0.1f);
        // The wait leaves the new tick visible for a moment. The chain goes on only from the
        // reward form's callback, so the next pop-up doesn't open over the gift.
        TimeMgr.Instance.AddTimer(0.8f, () =>
        {
            CloseSelf();
            SoloRewardForms.ShowGift(gift, () => PopUpServices.Current?.ShowNext(), DailyBonusServices.AdPage);
        });
    }

    /// <summary>
    /// The way out when there is no gift to show; the paid path calls ShowNext from the reward form
    /// instead.
    /// </summary>
    void CloseAndGoOn()
    {
        CloseSelf();
        PopUpServices.Current?.ShowNext();
    }

    // the claim closes it; the back button and the mask leave it open
    public override void OnCloseRequest() { }

    internal static GameObject Build(GameHost host)
    {
        var go = UiKit.Root(host, nameof(DailyBonusUIForm));
        var form = go.AddComponent<DailyBonusUIForm>();
        form.SetCurrentUIType(UiKit.PopUpType());
        var size = new Vector2(940, 900);
        var panel = UiKit.Panel(host, go, size).GameObject;
        UiKit.Title(host, panel, "Daily Bonus", new Vector2(0, 370));
        for (int i = 0; i < 7; i++)
        {
            // Six days in two rows of three and the seventh alone below. For i = 4 the column is 1
            // and the row is 1, giving (0, -90); i = 6 gives (0, -350).
            var pos = i < 6 ? new Vector2(-300 + (i % 3) * 300, 170 - (i / 3) * 260) : new Vector2(0, -350);
            UiKit.Text(host, panel, "day" + i, "Day " + (i + 1), 36, pos + new Vector2(0, 100), new Vector2(240, 50));
            form._days[i] = UiKit.RewardCell(host, panel, "gift" + i, pos, 150);
            form._ticks[i] = UiKit.Icon(host, panel, "tick" + i, "Tick", pos + new Vector2(55, -55), 70);
            form._ticks[i]!.GameObject.SetActive(false);
        }
        form._text = UiKit.Countdown(host, panel, "_text", 34, new Vector2(250, -350), new Vector2(300, 50), onDark: false);
        return go;
    }
}

/// <summary>
/// The lucky wheel: eight segments, an advert turns it (six a day); the light runs round and stops on the drawn
/// segment, whose gift (already paid) the reward form shows; the box follows the sixth turn.
/// </summary>
public sealed class TurntableActivityUIForm : BaseUIForm
{
    public const float TurnSeconds = 4f;
    /// <summary>
    /// Segments are numbered from 1 in the service and in SegmentPos, so segment n sits at index n
    /// - 1.
    /// </summary>
    internal readonly RewardCell?[] _RewardLiset = new RewardCell?[8];
    internal Image? _Light;
    internal FormButton? _ADSpin, _cloes;
    internal ProgressBar? _Schedule;
    internal UiText? _Turns;
    /// <summary>The box bar's step numbers, outlined in the wheel's blue.</summary>
    internal readonly List<OutlineEx> _scheduleNum = new();
    public static readonly Color4 StepOutline = Color4.FromBytes(24, 56, 132, 255);
    /// <summary>
    /// True from a granted turn until the light stops; it blocks another turn and closing
    /// meanwhile.
    /// </summary>
    bool _spinning;

    static TurntableActivityServices? Svc => SoloKit.Svc<TurntableActivityServices>();

    public bool Spinning => _spinning;

    static Vector2 SegmentPos(int segment)
    {
        // Segment 1 is at the top and the rest follow clockwise, 45 degrees apart, on a circle of
        // radius 290 centred at (0, 40), the centre of the roll panel. Segment 3 has angle 0 and
        // so lies at (290, 40).
        double a = Math.PI / 2 - (segment - 1) * Math.PI / 4;
        return new Vector2((float)(290 * Math.Cos(a)), (float)(290 * Math.Sin(a)) + 40);
    }

    public void Show()
    {
        for (int i = 0; i < 8; i++)
        {
            var (type, num) = SoloForms.FirstItem(TurntableActivityServices.SegmentGift(i + 1));
            _RewardLiset[i]?.Set(type, num);
        }
        SetClickHandler(_ADSpin?.GameObject, _ => OnAdSpinClicked());
        SetClickHandler(_cloes?.GameObject, _ => OnCloseRequest());
        Refresh();
    }

    /// <summary>
    /// Repaints the count, the box bar and the button from the service; Show calls it, and so does
    /// a rewarded advert that brought no turn.
    /// </summary>
    public void Refresh()
    {
        var svc = Svc;
        if (svc == null) return;
        if (_Turns != null) _Turns.Text = SoloKit.Num(svc.GetAdSpins()) + "/" + SoloKit.Num(TurntableActivityServices.TurnsPerDay);
        // A box reward above 0 shows the bar full whatever the box count says. Otherwise the cast
        // keeps the fraction, which integer division would cut to 0.
        if (_Schedule != null) _Schedule.Value = svc.GetBoxReward() > 0 ? 1f : svc.GetBoxNum() / (float)TurntableActivityServices.TurnsPerBox;
        foreach (var step in _scheduleNum) { step.OutlineColor = StepOutline; step.Refresh(); }
        // Needs both a turn left and an advert ready to show; a missing advert service counts as
        // not ready.
        bool can = svc.CanAdSpin() && SoloKit.Svc<AdStrategyServices>()?.CanShowRewardedVideo("spin") == true;
        if (_ADSpin != null)
        {
            UiKit.SetGreyed(_ADSpin.GameObject, !can);
            // The words depend on the day's count alone, so with turns left but no advert ready
            // the button is grey and still reads "Spin".
            _ADSpin.Text = svc.GetAdSpins() >= TurntableActivityServices.TurnsPerDay ? "Come back tomorrow" : "Spin";
        }
    }

    public void OnAdSpinClicked()
    {
        if (_spinning || Svc?.CanAdSpin() != true) return;
        TrackUserPropertyServices.TrackAdButtonClicked(TrackerHub.Instance, "spin");
        var ads = SoloKit.Svc<AdStrategyServices>();
        if (ads == null) return;
        ads.ShowRewardedVideo("spin", _ => OnAdSpinRewarded(), null);
    }

    /// <summary>
    /// Runs when the advert pays out, so the service and the running turn are checked again. The
    /// service draws the segment before the light moves, and the animation only reveals that
    /// result; segment 0 means no turn was given.
    /// </summary>
    public void OnAdSpinRewarded()
    {
        var svc = Svc;
        if (svc == null || _spinning) return;
        int segment = svc.SpinAfterAdvert();
        if (segment == 0) { Refresh(); return; }
        _spinning = true;
        StartRoutine(Turn(segment));
    }

    IEnumerator<object?> Turn(int segment)
    {
        // four full rounds, slowing down, ending on the drawn segment
        int steps = 4 * 8 + segment - 1;
        float t = 0;
        int shown = -1;
        while (t < TurnSeconds)
        {
            float p = t / TurnSeconds;
            // Quadratic slowing: for segment 3 there are 34 steps, and at half time 1 - 0.25 =
            // 0.75 of them are done, so at = 25 and the light is on segment 25 % 8 + 1 = 2. Step
            // 34 lands on 34 % 8 + 1 = 3.
            int at = (int)(steps * (1 - (1 - p) * (1 - p)));
            // Several frames can fall on one step; the light and the sound change only when the
            // whole step number does.
            if (at != shown)
            {
                shown = at;
                MoveLight(at % 8 + 1);
                SoundManager.Instance.PlaySound("UI_heart_beat", 0f, 1, 0.1f);
            }
            yield return null;
            // Adds at least a millisecond per frame, so the loop still ends if the clock reports
            // no time passing.
            t += Math.Max(1e-3f, Host.Clock.DeltaTime);
        }
        // The last frame inside the loop has p below 1 and can be a step short, so the light is
        // set on the drawn segment here.
        MoveLight(segment);
        // Cleared before closing, since a flag left set would refuse the next turn and the close
        // button. CloseSelf is used rather than OnCloseRequest because the chain must not move on
        // yet: the callback given to the reward opens the wheel again.
        _spinning = false;
        CloseSelf();
        Svc?.ShowSegmentReward(segment, () => HomeForms.Open<TurntableActivityUIForm>()?.Show());
    }

    void MoveLight(int segment)
    {
        if (_Light?.GameObject.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = SegmentPos(segment);
    }

    public override void OnCloseRequest()
    {
        // During a turn the routine does the closing itself and then shows the reward; leaving
        // earlier would start the next pop-up ahead of it.
        if (_spinning) return;
        CloseSelf();
        PopUpServices.Current?.ShowNext();
    }

    internal static GameObject Build(GameHost host)
    {
        var go = UiKit.Root(host, nameof(TurntableActivityUIForm));
        var form = go.AddComponent<TurntableActivityUIForm>();
        form.SetCurrentUIType(UiKit.PopUpType());
        var size = new Vector2(900, 1200);
        var panel = UiKit.Panel(host, go, size).GameObject;
        UiKit.Title(host, panel, "Lucky Wheel", new Vector2(0, 520));
        UiKit.Image(host, panel, "_RollPanel", UiKit.DarkPanelSprite, new Vector2(0, 40), new Vector2(760, 760), sliced: true);
        form._Light = UiKit.Image(host, panel, "_Light", "Ring", SegmentPos(1), new Vector2(190, 190));
        for (int i = 0; i < 8; i++) form._RewardLiset[i] = UiKit.RewardCell(host, panel, "slot" + i, SegmentPos(i + 1), 150);
        form._Turns = UiKit.Text(host, panel, "_Turns", "0/6", 40, new Vector2(0, 40), new Vector2(200, 60));
        form._Schedule = UiKit.ProgressBar(host, panel, "_Schedule", new Vector2(0, -400), new Vector2(600, 40));
        // The width 600 and height -400 repeat the bar's own size and position above; change them
        // together or the numbers drift off the bar.
        for (int i = 0; i < TurntableActivityServices.TurnsPerBox; i++) form._scheduleNum.Add(StepNumbers.Make(host, panel, i, TurntableActivityServices.TurnsPerBox, 600, -400));
        form._ADSpin = UiKit.PrimaryButton(host, panel, "_ADSpin", "Spin", new Vector2(0, -500), new Vector2(420, 120));
        form._cloes = UiKit.CloseBadge(host, panel, size, "_cloes");
        return go;
    }
}

/// <summary>
/// The free advert reward: today's five rewards as a bar; a watched advert pays the next one (the fifth with the final
/// gift, shown in the box after the reward), then the form closes and the pop-up chain goes on.
/// </summary>
public sealed class FreeAdvertisingUIForm : BaseUIForm
{
    /// <summary>
    /// Names this placement both to the advert service and in the button tracking, so the two must
    /// keep using the same text.
    /// </summary>
    public const string AdPage = "freerewards";
    internal ProgressBar? _Bar;
    internal UiText? _Lauguage;
    internal FormButton? _ADBtn, _Close;
    /// <summary>The day's step numbers along the bar; their outlines turn green as the steps are watched.</summary>
    internal readonly List<OutlineEx> _steps = new();
    public static readonly Color4 StepDone = Color4.FromBytes(56, 129, 28, 255), StepAhead = Color4.FromBytes(139, 29, 56, 255);

    static FreeAdvertisingServices? Svc => SoloKit.Svc<FreeAdvertisingServices>();

    public void Show()
    {
        ShowProgress(Svc?.GetRewardNum() ?? 0);
        SetClickHandler(_ADBtn?.GameObject, _ => OnAdClicked());
        SetClickHandler(_Close?.GameObject, _ => OnCloseRequest());
        TrackUserPropertyServices.TrackAdButtonShown(TrackerHub.Instance, AdPage);
    }

    /// <summary>
    /// Takes the number of rewards already paid today. With 2 of 5 the text reads "2/5", the bar
    /// stands at 0.4 and the first two step numbers get the done colour.
    /// </summary>
    void ShowProgress(int count)
    {
        if (_Lauguage != null) _Lauguage.Text = SoloKit.Num(count) + "/" + SoloKit.Num(FreeAdvertisingServices.PerDay);
        if (_Bar != null) _Bar.Value = count / (float)FreeAdvertisingServices.PerDay;
        for (int i = 0; i < _steps.Count; i++)
        {
            _steps[i].OutlineColor = i < count ? StepDone : StepAhead;
            _steps[i].Refresh();
        }
        // Asks the service rather than the count, so after a reward this must run once the service
        // has recorded it; a missing service greys the button too.
        if (_ADBtn != null) UiKit.SetGreyed(_ADBtn.GameObject, Svc?.RewardsLeftToday() != true);
    }

    public void OnAdClicked()
    {
        if (Svc?.RewardsLeftToday() != true) return;
        SoloKit.Svc<AdStrategyServices>()?.ShowRewardedVideo(AdPage, _ => OnAdRewarded(), null);
        TrackUserPropertyServices.TrackAdButtonClicked(TrackerHub.Instance, AdPage);
    }

    public void OnAdRewarded()
    {
        // The number of the reward just paid, counted from 1, which is also the new progress. 0
        // means nothing was paid, and the form stays as it was.
        int n = Svc?.RewardAfterAdvert() ?? 0;
        if (n == 0) return;
        ShowProgress(n);
        // After the gift is dismissed the form closes and the chain is asked for its next pop-up
        // first; only then, on the day's last reward, does the box with the final gift open.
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
        var go = UiKit.Root(host, nameof(FreeAdvertisingUIForm));
        var form = go.AddComponent<FreeAdvertisingUIForm>();
        form.SetCurrentUIType(UiKit.PopUpType());
        var size = new Vector2(860, 700);
        var panel = UiKit.Panel(host, go, size).GameObject;
        UiKit.Title(host, panel, "Free Rewards", new Vector2(0, 250));
        UiKit.Text(host, panel, "hint", "Watch a video for a gift, five times a day!", 40, new Vector2(0, 120), new Vector2(760, 100));
        form._Bar = UiKit.ProgressBar(host, panel, "_Bar", new Vector2(0, 0), new Vector2(620, 50));
        // The width 620 and height 0 must match the bar made above.
        for (int i = 0; i < FreeAdvertisingServices.PerDay; i++) form._steps.Add(StepNumbers.Make(host, panel, i, FreeAdvertisingServices.PerDay, 620, 0));
        form._Lauguage = UiKit.Text(host, panel, "_Lauguage", "0/5", 40, new Vector2(0, -70), new Vector2(300, 60));
        form._ADBtn = UiKit.PrimaryButton(host, panel, "_ADBtn", "Watch", new Vector2(0, -220), new Vector2(400, 120));
        form._Close = UiKit.CloseBadge(host, panel, size, "_Close");
        return go;
    }
}

/// <summary>The collect event's introduction: what to collect, the current stage with its gift, and the time left.</summary>
public sealed class CollectIntroduceUIForm : BaseUIForm
{
    internal UiText? _introduceTitle, _introduceDescribe, _progressText;
    internal ProgressBar? _progress;
    internal RewardCell? _Prop;
    internal CountdownLabel? _ClockText;
    internal FormButton? _Close, _Play;
    /// <summary>
    /// Kept in a field because removing a listener needs the same delegate that was added; a new
    /// lambda at the removal would not match it.
    /// </summary>
    readonly DelMessageDelivery _onClose;

    public CollectIntroduceUIForm() { _onClose = _ => OnCloseRequest(); }

    public void Show(int mode)
    {
        var c = SoloKit.Svc<CollectActivityServices>();
        if (c == null) return;
        var d = c.GetData();
        var row = c.StageRow(d.index);
        // Without a row for the current stage the goal is 0 and the gift id below is 0 as well.
        int goal = row?.Collect ?? 0;
        // A title id of 0 keeps the "Collect Event" text set in Build.
        if (_introduceTitle != null && d.introduceTitle != 0) _introduceTitle.Text = LanguageMgr.Instance.GetText(d.introduceTitle);
        // With a text id, the goal is put into the translated sentence; with id 0 a plain English
        // sentence carries it instead.
        if (_introduceDescribe != null)
            _introduceDescribe.Text = d.introduceDescribe != 0
                ? Fmt.One(LanguageMgr.Instance.GetText(d.introduceDescribe), SoloKit.Num(goal))
                : "Collect " + SoloKit.Num(goal) + " pieces on your newest levels to win the stage gift!";
        if (_progressText != null) _progressText.Text = SoloKit.Num(d.Num) + "/" + SoloKit.Num(goal);
        // 15 collected of 60 gives 0.25; a goal of 0 shows an empty bar instead of dividing by
        // zero.
        if (_progress != null) _progress.Value = goal > 0 ? d.Num / (float)goal : 0;
        var (type, num) = SoloForms.FirstItem(row?.Gift ?? 0);
        _Prop?.Set(type, num);
        _ClockText?.Run(c.GetEndTime(), c.UtcNow);
        // Removed before it is added, so showing the form twice still leaves one registration and
        // one close per message.
        MessageCenter.RemoveMsgListener(ProConst.MESSAGE_COLLECT_CLOSE, _onClose);
        MessageCenter.AddMsgListener(ProConst.MESSAGE_COLLECT_CLOSE, _onClose);
        SetClickHandler(_Close?.GameObject, _ => OnCloseRequest());
        // Play only closes the form and lets the chain go on; it opens no level itself.
        SetClickHandler(_Play?.GameObject, _ => OnCloseRequest());
    }

    public override void OnCloseRequest()
    {
        // The message centre would otherwise keep hold of this form, and a later close message
        // would run this method again and push the chain on once more.
        MessageCenter.RemoveMsgListener(ProConst.MESSAGE_COLLECT_CLOSE, _onClose);
        CloseSelf();
        PopUpServices.Current?.ShowNext();
    }

    internal static GameObject Build(GameHost host)
    {
        var go = UiKit.Root(host, nameof(CollectIntroduceUIForm));
        var form = go.AddComponent<CollectIntroduceUIForm>();
        form.SetCurrentUIType(UiKit.PopUpType());
        var size = new Vector2(860, 900);
        var panel = UiKit.Panel(host, go, size).GameObject;
        form._introduceTitle = UiKit.Title(host, panel, "Collect Event", new Vector2(0, 350));
        form._introduceDescribe = UiKit.Text(host, panel, "_introduceDescribe", "", 38, new Vector2(0, 200), new Vector2(760, 160));
        form._Prop = UiKit.RewardCell(host, panel, "_Prop", new Vector2(0, 20), 170);
        form._progress = UiKit.ProgressBar(host, panel, "_progress", new Vector2(0, -130), new Vector2(620, 50));
        form._progressText = UiKit.Text(host, panel, "_progressText", "", 38, new Vector2(0, -200), new Vector2(300, 60));
        form._ClockText = UiKit.Countdown(host, panel, "_ClockText", 34, new Vector2(0, -260), new Vector2(400, 50), onDark: false);
        form._Play = UiKit.PrimaryButton(host, panel, "_Play", "Play", new Vector2(0, -360), new Vector2(400, 120));
        form._Close = UiKit.CloseBadge(host, panel, size, "_Close");
        return go;
    }
}

/// <summary>The numbers 1..n along a progress bar, each with its own outline that the form recolours.</summary>
internal static class StepNumbers
{
    /// <summary>
    /// Makes the number for step i, counted from 0, and returns its outline. The colour is left to
    /// the calling form, which sets it and calls Refresh.
    /// </summary>
    public static OutlineEx Make(GameHost host, GameObject panel, int i, int count, float barWidth, float barY)
    {
        // Puts each number at the end of its share of a bar centred on x = 0. With width 620 and 5
        // steps, the first is at -310 + 124 = -186 and the last at 310, the right end, so a number
        // is reached when the bar fills to it.
        float x = -barWidth / 2 + barWidth * (i + 1) / count;
        var t = UiKit.Text(host, panel, "step" + (i + 1), SoloKit.Num(i + 1), 34, new Vector2(x, barY + 48), new Vector2(60, 50), Color4.White);
        var o = t.GameObject.AddComponent<OutlineEx>();
        o.OutlineWidth = 3;
        return o;
    }
}

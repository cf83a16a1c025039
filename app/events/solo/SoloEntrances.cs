using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// An event's icon on the map's side column: a round button with its picture, the event's countdown
/// under it and a red dot for what waits to be taken. It shows only while its event runs; the column
/// stacks the shown ones from the top.
/// </summary>
public abstract class SoloEntrance : MessageListenerBehaviour
{
    public const float Size = 150, Step = 200;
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
        e._Timing = UiKit.Countdown(host, root, "Timing", 28, new Vector2(0, -Size / 2 - 5), new Vector2(Size + 30, 40));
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
    protected virtual Func<DateTime> EndClock => () => TimeMgr.Instance.Now;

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
        foreach (var e in new SoloEntrance[]
        {
            SoloEntrance.Build<PassCheckEntrance>(host, column, nameof(PassCheckEntrance), "Star", UiPalette.Accent),
            SoloEntrance.Build<WinStreakEntrance>(host, column, nameof(WinStreakEntrance), "Life", UiPalette.Alert),
            SoloEntrance.Build<EndlessTreasureEntrance>(host, column, nameof(EndlessTreasureEntrance), "Coin", UiPalette.TreasureEntrance),
            SoloEntrance.Build<RemoveAdsEntrance>(host, column, nameof(RemoveAdsEntrance), "Lock", UiPalette.RemoveAdsEntrance),
            ChestEntranceBase.BuildChest<StarChestEntrance>(host, column, nameof(StarChestEntrance), UiPalette.StarChestEntrance),
            ChestEntranceBase.BuildChest<LevelChestEntrance>(host, column, nameof(LevelChestEntrance), UiPalette.LevelChestEntrance),
        })
            e.Init();
        col.Layout();
    }

    /// <summary>The daily entrances and the offers on the map's left column, stacked under what the column already holds.</summary>
    internal static void BuildLeft(GameHost host, GameObject column)
    {
        // one stack per column: the competition entrances may have set it up already
        var col = column.GetComponent<SoloColumn>() ?? column.AddComponent<SoloColumn>();
        foreach (var e in new SoloEntrance[]
        {
            SoloEntrance.Build<TurntableActivityEntrance>(host, column, nameof(TurntableActivityEntrance), "Shuffle", UiPalette.WheelEntrance),
            SoloEntrance.Build<FreeAdvertisingEntrance>(host, column, nameof(FreeAdvertisingEntrance), "Coin", UiPalette.FreeRewardEntrance),
            SpecialGiftBagEntrance.BuildBag(host, column),
            BeginnerPackEntrance.BuildIn(host, column),
        })
            e.Init();
        col.Layout();
    }
}

/// <summary>
/// The season pass's entrance: countdown, the bar of the current tier, the rewards waiting to be
/// claimed, and after a won level the badges flying in and the bar filling by them.
/// </summary>
public sealed class PassCheckEntrance : SoloEntrance
{
    public const float BarTime = 0.5f;
    internal ProgressBar? m_ProgressBar;
    /// <summary>Earned badges the bar shows, the count it runs to, and the badges of the tiers it has passed.</summary>
    public int shownCount, targetCount, reachedSum;
    int barTier, barBank, barInTier, barSize;

    static PassCheckServices? Pass => Svc<PassCheckServices>();

    public override void Init()
    {
        m_ProgressBar ??= UiKit.ProgressBar(Host, GameObject, "m_ProgressBar", new Vector2(0, -42), new Vector2(130, 24));
        ReceiveMessage(ProConst.MESSAGE_PASSCHECK_UPDATE, OnPassCheckUpdate);
        ReceiveMessage(ProConst.MESSAGE_PASSCHECK_REFRESHDATA, _ => Refresh());
        RemoveMessage(ProConst.MESSAGE_PASSCHECK_ITEM_COLLECT, PlayCollectAnimation);
        ReceiveMessage(ProConst.MESSAGE_PASSCHECK_ITEM_COLLECT, PlayCollectAnimation);
        SyncToEarned();
        base.Init();
    }

    void OnPassCheckUpdate(object? _)
    {
        SyncToEarned();
        Refresh();
    }

    /// <summary>The bar jumps to the earned count, without animation.</summary>
    void SyncToEarned()
    {
        shownCount = targetCount = Pass?.Data.obtainBadge ?? 0;
        reachedSum = ReachedSum(shownCount);
        PlaceBar(shownCount);
        if (m_ProgressBar != null) m_ProgressBar.Value = barSize <= 0 ? 0 : (float)barInTier / barSize;
    }

    void PlaceBar(int earned)
    {
        barBank = 0;
        barTier = Pass?.TierOfBadges(earned, out _, ref barBank, out barInTier, out barSize) ?? -1;
    }

    /// <summary>The badges of the tiers a count fully reaches.</summary>
    int ReachedSum(int count)
    {
        int sum = 0;
        foreach (var t in Pass?.Tiers ?? Array.Empty<Match3.App.Sheets.PassCheck.Sheet1>())
        {
            if (count < t.badge) break;
            count -= t.badge;
            sum += t.badge;
        }
        return sum;
    }

    protected override bool Shown() => Pass?.Data.passCheckServicesEnum is PassCheckState.ActivityStart or PassCheckState.Tutorial or PassCheckState.ActivityEnd;
    protected override DateTime? EndsAt() => Pass?.IsRunning() == true ? Pass.Data.endDateTime : null;
    protected override Func<DateTime> EndClock => () => TimeMgr.Instance.UtcNow;
    protected override string? EndedText => Pass?.IsActivityEnd() == true ? "Ended" : null;
    // Counted against the tiers the bar has passed, so the dot grows as the bar fills.
    protected override int Waiting() => Pass?.ClaimableCount(reachedSum) ?? 0;

    protected override void OnClick()
    {
        var p = Pass;
        if (p == null) return;
        if (p.IsActivityEnd()) (Forms.Open<BaseUIForm>(nameof(PassCheckEndUIForm)) as PassCheckEndUIForm)?.Show(false);
        else if (p.IsRunning()) (Forms.Open<BaseUIForm>(nameof(PassCheckUIForm)) as PassCheckUIForm)?.Show();
    }

    /// <summary>After a won level: the badges earned fly in and the bar fills; the after-level sequence always hears back.</summary>
    public void PlayCollectAnimation(object? _)
    {
        Log.Info("icon动画开始 位置1Message_PassCheck_Item_collect ");
        var p = Pass;
        int gain = 0;
        bool doubled = false;
        p?.TakeLastGain(out gain, out doubled);
        targetCount = p?.Data.obtainBadge ?? 0;
        if (gain > 0 && p!.IsRunning() && _IconAni != null)
        {
            // The gain already holds the doubling; the animation doubles what it is given.
            bool showDoubled = doubled && gain % 2 == 0;
            _IconAni.Play(ProConst.MESSAGE_PASSCHECK_ITEM_COLLECT, showDoubled ? gain / 2 : gain, showDoubled, OnIconsArrived);
            return;
        }
        Log.Info("icon动画结束 位置2Message_PassCheck_Item_collect ");
        MessageCenter.SendMessage(ProConst.MESSAGE_MAIN_ICON_SERVICES, null);
    }

    void OnIconsArrived()
    {
        var p = Pass;
        if (p == null) { OnCollectAnimationDone(); return; }
        var steps = p.BuildProgressSteps(targetCount + barInTier - shownCount, barTier, barInTier, barBank);
        int from = barInTier;
        shownCount = p.Data.obtainBadge;
        // A second win in the bank animates from where this one leaves the bar; the bank counts from 0.
        PlaceBar(shownCount);
        AnimateBar(steps, from);
    }

    void AnimateBar(List<PassCheckProgressBar> steps, float from)
    {
        if (steps.Count == 0 || m_ProgressBar == null) { OnCollectAnimationDone(); return; }
        var step = steps[0];
        var p = Pass;
        int size = step.index == -1 ? PassCheckServices.BankBlock : p?.Tiers.ElementAtOrDefault(step.index)?.badge ?? 0;
        float value = from;
        void Show(float v)
        {
            value = v;
            m_ProgressBar!.Value = size <= 0 ? 0 : v / size;
        }
        Show(from);
        Host.Tweens.To(() => value, Show, step.max, BarTime, this).OnComplete(() =>
        {
            if (step.index != -1 && step.max == size) reachedSum += size;
            steps.RemoveAt(0);
            AnimateBar(steps, 0);
        });
    }

    void OnCollectAnimationDone()
    {
        Log.Info("icon动画结束 位置1Message_PassCheck_Item_collect ");
        Refresh();
        MessageCenter.SendMessage(ProConst.MESSAGE_MAIN_ICON_SERVICES, null);
    }
}

/// <summary>
/// The win streak's entrance: countdown to the cycle's end, the streak under the icon once a level has
/// counted, a dot until the track is first opened in the cycle, and a hop when the streak grew.
/// </summary>
public sealed class WinStreakEntrance : SoloEntrance
{
    public const float ProgressDelay = 0.75f;
    internal UiText? m_progressText;
    static WinStreakServices? W => Svc<WinStreakServices>();
    static bool Running => W is { } w && w.IsJoin() && !w.IsEnd();

    public override void Init()
    {
        m_progressText ??= UiKit.TextOnDark(Host, GameObject, "m_progressText", "", 40, new Vector2(0, -30), new Vector2(120, 50));
        ReceiveMessage(WinStreakServices.MessageJoin, _ => Refresh());
        ReceiveMessage(WinStreakServices.MessageClose, _ => Refresh());
        ReceiveMessage(WinStreakServices.MessageMainIconLevelUp, _ => PlayLevelUp());
        ReceiveMessage(ProConst.MESSAGE_LEVEL_FAIL_BACK_TO_MAIN_UI_FORM, _ => OnBackAfterLoss());
        base.Init();
        RefreshProgress();
    }

    protected override bool Shown() => Running;
    protected override DateTime? EndsAt() => W?.Data.EndDateTime;
    // The dot says the track has not been looked at yet this cycle.
    protected override int Waiting() => W?.OpenMainWindowCount == 0 ? 1 : 0;

    protected override void OnClick()
    {
        if (Running) OpenMainForm();
    }

    public void RefreshProgress()
    {
        var w = W;
        if (m_progressText == null) return;
        m_progressText.GameObject.SetActive(w != null && w.PlayLevelCount != 0);
        if (w != null) m_progressText.Text = N(w.CurLevel);
    }

    /// <summary>The track's first showing in a cycle introduces it (while nothing is counted yet); later ones are normal.</summary>
    public static WinStreakMainMode ClickMode(WinStreakServices w) =>
        w.OpenMainWindowCount != 0 || w.CurLevel != 0 ? WinStreakMainMode.Normal : WinStreakMainMode.FirstEnter;

    /// <summary>Back from a lost level, the track shows the fall only when a streak was just lost.</summary>
    public static bool FallsAfterLoss(WinStreakServices w) => w.IsJoin() && !w.IsEnd() && w.OldLevel > 0 && w.CurLevel < 1;

    static void OpenMainForm(WinStreakMainMode? mode = null)
    {
        var w = W;
        if (w == null) return;
        (Forms.Open<BaseUIForm>(nameof(WinStreakMainUIForm)) as WinStreakMainUIForm)?.Show(mode ?? ClickMode(w));
    }

    void OnBackAfterLoss()
    {
        if (!Running) return;
        if (FallsAfterLoss(W!)) OpenMainForm(WinStreakMainMode.Failure);
        RefreshProgress();
    }

    void PlayLevelUp()
    {
        if (!Running || _IconAni == null) { MessageCenter.SendMessage(ProConst.MESSAGE_MAIN_ICON_SERVICES, null); return; }
        _IconAni.Play(nameof(WinStreakEntrance), 1, false, () =>
        {
            MessageCenter.SendMessage(ProConst.MESSAGE_MAIN_ICON_SERVICES, null);
            // The number changes once the icon has landed.
            Host.Tweens.DelayedCall(ProgressDelay, RefreshProgress, this);
        });
    }
}

/// <summary>The endless treasure's entrance: countdown to the chain's end, a dot while a free card waits.</summary>
public sealed class EndlessTreasureEntrance : SoloEntrance
{
    static EndlessTreasureServices? T => Svc<EndlessTreasureServices>();

    public override void Init()
    {
        ReceiveMessage(ProConst.MESSAGE_ENDLESS_TREASURE_CHANGE_STATE, _ => Refresh());
        ReceiveMessage(ProConst.MESSAGE_ENDLESS_TREASURE_CHANGE_REDDOTG, _ => Refresh());
        base.Init();
    }

    protected override bool Shown() => T is { } t && t.Data.endlessTreasureItemDataEnum == EndlessTreasureItemDataEnum.Open && t.IsUnlocked() && !t.IsAllClaimed();
    protected override DateTime? EndsAt() => T?.GetEndTime();
    protected override int Waiting() => T?.HasFreeCard() == true ? 1 : 0;
    protected override void OnClick() => T?.OpenForm("self");
}

/// <summary>The remove-ads offer's entrance, shown while the offer stands.</summary>
public sealed class RemoveAdsEntrance : SoloEntrance
{
    public override void Init()
    {
        ReceiveMessage(ProConst.MESSAGE_REMOVE_ADS, _ => Refresh());
        base.Init();
    }

    protected override bool Shown() => Svc<RemoveAdsServices>()?.IsShowing() == true;
    protected override DateTime? EndsAt() => null;
    protected override int Waiting() => 0;
    protected override void OnClick() => Forms.Open<BaseUIForm>(RemoveAdsServices.FormName);
}

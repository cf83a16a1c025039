using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.WinStreak;

/// <summary>What the win streak's main form is opened for.</summary>
public enum WinStreakMainMode { Normal = 0, FirstEnter = 1, Reward = 2, Failure = 3 }

/// <summary>A row look of the track: how many streak levels below its own it covers, and its height.</summary>
public sealed record WinStreakTemplate(string Name, int LevelNum, float Height)
{
    public const float Width = 860;

    /// <summary>Height above the row's bottom of marker k (level <c>Level − LevelNum + k</c>).</summary>
    public float MarkerY(int k) => Height / (LevelNum + 1) * (Math.Clamp(k, 0, LevelNum) + 0.5f);

    public static readonly WinStreakTemplate Item1 = new("_WinStreakItem1", 1, 250);
    public static readonly WinStreakTemplate Item2 = new("_WinStreakItem2", 3, 440);
    public static readonly WinStreakTemplate Item3 = new("_WinStreakItem3", 5, 620);

    /// <summary>The look of a row by the gap to the row below it (the last row's gap is its level).</summary>
    public static WinStreakTemplate ForGap(int gap) => gap switch { 5 => Item3, 3 => Item2, _ => Item1 };
}

/// <summary>
/// The win streak's track: the cycle's rewards top-down in a recycling list, the player's avatar
/// standing at the streak, the cycle's countdown. It plays an introduction, a climb from the last
/// visit's level, or the fall after a lost streak; in reward mode it then pays every reached reward,
/// one reward form after the other.
/// </summary>
public sealed class WinStreakMainUIForm : BaseUIForm, IScrollDataSource
{
    public const float AvatarX = -360, BarX = -250, IntroDelay = 1f, IntroScroll = 3.5f, IntroWalk = 3.3f;
    static readonly Vector2 Size = new(960, 1500);
    static readonly Vector2 ListSize = new(WinStreakTemplate.Width, 1180), ListCentre = new(0, -70);

    internal ScrollView? m_ScrollView;
    internal RectTransform? _panel;
    internal CountdownLabel? m_Time;
    internal FormButton? m_Close;
    internal WinStreakAvatar? avatar;
    internal RectTransform? _content;
    internal bool canClose = true, barsEnabled = true;
    internal int shownLevel;
    internal readonly List<WinStreakRewardInfo> rows = new();
    internal readonly List<WinStreakTemplate> rowTemplates = new();

    public WinStreakMainMode Mode { get; private set; }
    public bool CanClose => canClose;

    static WinStreakServices? W => Svc<WinStreakServices>();

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<WinStreakMainUIForm>(host, Size, TextIds.WinStreak);
        f.m_Close = f.Frame!.Close;
        f._panel = p.GetComponent<RectTransform>();
        f.m_Time = UiKit.Countdown(host, p, "m_Time", 38, new Vector2(0, 600), new Vector2(500, 60), onDark: false);
        f.m_ScrollView = UiKit.RecyclingList(host, p, "m_ScrollView", ListCentre, ListSize, spacing: 0);
        f._content = f.m_ScrollView.GameObject.GetComponent<ScrollRect>()!.Content;
        f.avatar = WinStreakAvatar.Build(host, f._content!.GameObject);
        f.m_ScrollView.scrollerTweeningChanged = (_, tweening) => f.barsEnabled = !tweening;
#if DEVELOPER
        // Developer builds in test mode type a streak here.
        f.inputField = UiKit.Input(host, p, "inputField", new Vector2(0, -690), new Vector2(520, 80), "0");
        f.inputField.OnValueChanged.AddListener(t => OnDeveloperStreak(t));
#endif
        foreach (var c in p.Children)
            if (c.GetComponent<RectTransform>() is { } rt) f._homes.Add((rt, rt.AnchoredPosition));
        return go;
    }

    // Where the panel's parts stand around a full list; a track of few rows closes the panel up around them.
    readonly List<(RectTransform rt, Vector2 home)> _homes = new();
    float _closedUp;

    /// <summary>
    /// The list as tall as its rows, up to its full height, and the panel as much shorter: what stands above
    /// the list comes down and what stands under it comes up by half each, so the list keeps its middle.
    /// </summary>
    void FitToRows()
    {
        var list = m_ScrollView?.GameObject.GetComponent<RectTransform>();
        if (m_ScrollView == null || list == null || _panel == null) return;
        float rowsHeight = 0;
        for (int i = 0; i < rows.Count; i++) rowsHeight += GetItemSize(i);
        float shorter = Math.Max(0, ListSize.Y - rowsHeight);
        if (shorter == _closedUp) return;
        _closedUp = shorter;
        list.SetSize(new Vector2(ListSize.X, ListSize.Y - shorter));
        m_ScrollView.ViewportHeight = ListSize.Y - shorter;
        _panel.SetSize(new Vector2(Size.X, Size.Y - shorter));
        float middle = ListCentre.Y;
        foreach (var (rt, home) in _homes)
            if (rt != list) rt.AnchoredPosition = home + new Vector2(0, home.Y > middle ? -shorter / 2 : shorter / 2);
    }

    internal InputField? inputField;

    /// <summary>A whole number typed in test mode becomes the streak; anything else changes nothing.</summary>
    public static bool OnDeveloperStreak(string text)
    {
        if (!LevelSessionStats.TestMode || DeveloperCommands.Count(text) is not int n) return false;
        W?.SetWinStreakCount(n);
        return true;
    }

    public void Show(WinStreakMainMode mode)
    {
        Mode = mode;
        canClose = true;
        inputField?.GameObject.SetActive(LevelSessionStats.TestMode);
        Host.Tweens.Kill(this);
        SetClickHandler(m_Close?.GameObject, _ => OnCloseClicked());
        var w = W;
        var info = w?.GetCurWinStreakActivityInfo();
        if (w == null || info == null) return;
        rows.Clear();
        rows.AddRange(Enumerable.Reverse(info.RewardList));
        shownLevel = mode switch
        {
            WinStreakMainMode.FirstEnter => w.CurLevel,
            WinStreakMainMode.Failure => w.OldLevel,
            _ => w.LevelBeforeOpenMainWindow,
        };
        rowTemplates.Clear();
        for (int i = 0; i < rows.Count; i++) rowTemplates.Add(TemplateOf(rows, i));
        FitToRows();
        if (m_ScrollView != null)
        {
            m_ScrollView.SetDataSource(this);
            m_ScrollView.PrepareReload();
            m_ScrollView.ReloadData(0);
        }
        float left = w.GetLeftTime();
        m_Time?.Ended.RemoveAllListeners();
        if (left > 0) m_Time?.Ended.AddListener(() => CloseForm(true));
        m_Time?.Run(Ports.Clock.Now.AddSeconds(Math.Max(0, left)));
        avatar?.Init();
        avatar?.PlayAnimation(WinStreakAvatar.Idle);

        switch (mode)
        {
            case WinStreakMainMode.FirstEnter:
                PlayIntroduction(w.CurLevel);
                break;
            case WinStreakMainMode.Failure:
                PlayLevelChange(w.OldLevel, w.CurLevel, () => CloseForm(true));
                break;
            case WinStreakMainMode.Reward:
                PlayLevelChange(w.LevelBeforeOpenMainWindow, w.CurLevel, CloseAndClaim);
                break;
            default:
                if (w.CurLevel == w.LevelBeforeOpenMainWindow)
                {
                    int i = FindRowIndex(w.CurLevel);
                    m_ScrollView?.JumpToDataIndex(i, 0.5f, GetCellOffset(w.CurLevel, i), true, Ease.Linear, 0);
                    SetAvatar(GetAvatarPosition(w.CurLevel));
                }
                else PlayLevelChange(w.LevelBeforeOpenMainWindow, w.CurLevel, null);
                break;
        }
        w.OnOpenMainForm();
    }

    /// <summary>The look of row i: by its gap to the row below it (0 below the last row).</summary>
    public static WinStreakTemplate TemplateOf(IReadOnlyList<WinStreakRewardInfo> rows, int i) =>
        WinStreakTemplate.ForGap(rows[i].Level - (i + 1 < rows.Count ? rows[i + 1].Level : 0));

    /// <summary>How long the avatar takes over a distance: 1 s, plus up to 1 s more for 150 units.</summary>
    public static float ClimbTime(float distance) => Math.Min(Math.Abs(distance) / 150f, 1f) + 1f;

    // ---- the list ----

    public int GetItemCount() => rows.Count;

    float Scale => m_ScrollView?.GetAdaptationScale(WinStreakTemplate.Width) ?? 1f;

    public float GetItemSize(int i) => TemplateFor(i).Height * Scale;

    WinStreakTemplate TemplateFor(int i) => i < rowTemplates.Count ? rowTemplates[i] : TemplateOf(rows, i);

    public ScrollCell GetItemView(int i)
    {
        var t = TemplateFor(i);
        var cell = m_ScrollView!.GetCellView(t.Name, () => WinStreakItem.Build(Host, t));
        cell.SetData(shownLevel, rows[i], barsEnabled);
        cell.GameObject.LocalScale = new Vector3(Scale, Scale, 1);
        UiKit.PassDragsTo(cell.GameObject, m_ScrollView);
        return cell;
    }

    internal WinStreakItem? VisibleRow(int i) => m_ScrollView?.GetVisibleCell(i) as WinStreakItem;

    // ---- positions on the track ----

    /// <summary>The lowest row that reaches a level; the last row when none does.</summary>
    public int FindRowIndex(int level)
    {
        for (int i = rows.Count - 1; i >= 0; i--)
            if (rows[i].Level >= level) return i;
        return Math.Max(0, rows.Count - 1);
    }

    int Marker(int level, int i) => level + TemplateFor(i).LevelNum - rows[i].Level;

    public float GetCellOffset(int level, int i)
    {
        if (rows.Count == 0) return 0;
        var t = TemplateFor(i);
        return 1 - t.MarkerY(Marker(level, i)) / t.Height;
    }

    /// <summary>Where the avatar stands for a level, in the list content's space (y down from its top).</summary>
    public Vector2 GetAvatarPosition(int level)
    {
        if (rows.Count == 0 || m_ScrollView == null) return new Vector2(AvatarX, 0);
        int i = FindRowIndex(level);
        float y = -(m_ScrollView.GetCellPosition(i, CellSide.After) - Scale * TemplateFor(i).MarkerY(Marker(level, i)));
        return new Vector2(AvatarX, y);
    }

    void SetAvatar(Vector2 at)
    {
        if (avatar != null) avatar.GameObject.LocalPosition = new Vector3(at.X, at.Y, 0);
    }

    Vector2 AvatarAt => avatar == null ? Vector2.Zero : new Vector2(avatar.GameObject.LocalPosition.X, avatar.GameObject.LocalPosition.Y);

    // ---- movements ----

    void PlayIntroduction(int streak)
    {
        var t = Host.Tweens;
        int target = FindRowIndex(streak);
        SetAvatar(GetAvatarPosition(rows[0].Level));
        t.DelayedCall(IntroDelay, () =>
        {
            m_ScrollView?.JumpToDataIndex(target, 0.5f, 1f, true, Ease.Linear, IntroScroll);
            MoveAvatar(GetAvatarPosition(0), IntroWalk, Ease.Linear, RefreshVisibleRows, RefreshVisibleRows);
        }, this);
        t.DelayedCall(IntroDelay + IntroScroll + 0.01f, () =>
            MoveAvatar(GetAvatarPosition(0), 0.8f, null, null, () => avatar?.PlayIdle()), this);
    }

    void MoveAvatar(Vector2 to, float time, Ease? ease, Action? everyStep, Action? done)
    {
        if (avatar == null) { done?.Invoke(); return; }
        var tw = Host.Tweens.LocalMoveTo(avatar.GameObject, new Vector3(to.X, to.Y, 0), time).SetTarget(this);
        if (ease is Ease e) tw.SetEase(e);
        if (everyStep != null) tw.OnUpdate(everyStep);
        if (done != null) tw.OnComplete(done);
    }

    void PlayLevelChange(int from, int to, Action? then)
    {
        canClose = false;
        int fi = FindRowIndex(from), ti = FindRowIndex(to);
        var fp = GetAvatarPosition(from);
        var tp = GetAvatarPosition(to);
        m_ScrollView?.JumpToDataIndex(fi, 0.5f, GetCellOffset(from, fi), true, Ease.Linear, 0);
        SetAvatar(fp);
        float d = ClimbTime(fp.Y - tp.Y);
        var t = Host.Tweens;
        t.DelayedCall(1f, () =>
        {
            m_ScrollView?.JumpToDataIndex(ti, 0.5f, GetCellOffset(to, ti), true, Ease.Linear, d);
            MoveAvatar(tp, d, Ease.Linear, FollowAvatar, RefreshVisibleRows);
            t.DelayedCall(d, () =>
            {
                avatar?.PlayIdle();
                canClose = true;
                then?.Invoke();
            }, this);
        }, this);
    }

    /// <summary>The rows' fills follow the moving avatar: full above it, empty below it, up to it in its row.</summary>
    void FollowAvatar()
    {
        var view = m_ScrollView;
        if (view == null) return;
        float p = -AvatarAt.Y;
        foreach (var c in view.ActiveCells)
        {
            if (c is not WinStreakItem row) continue;
            float b = view.GetScrollPositionForDataIndex(c.dataIndex, CellSide.Before);
            float a = view.GetScrollPositionForDataIndex(c.dataIndex, CellSide.After);
            if (p < b) row.SetBarFraction(1);
            else if (p > a) row.SetBarFraction(0);
            else row.SetBarHeight((a - p) / Math.Max(0.0001f, Scale) - row.Template.Height / 2);
        }
    }

    void RefreshVisibleRows()
    {
        shownLevel = W?.CurLevel ?? shownLevel;
        foreach (var c in m_ScrollView?.ActiveCells ?? Array.Empty<ScrollCell>())
            if (c is WinStreakItem row && c.dataIndex < rows.Count) row.SetData(shownLevel, rows[c.dataIndex], true);
    }

    // ---- closing ----

    void OnCloseClicked()
    {
        if (!canClose) { Frame?.Say(TextIds.JustAMoment); return; }
        CloseForm(true);
    }

    /// <summary>How often the form has closed itself or been closed.</summary>
    public int Closes { get; private set; }

    public void CloseForm(bool chain)
    {
        Closes++;
        m_Time?.Stop();
        Host.Tweens.Kill(this);
        CloseSelf();
        if (chain) SoloForms.ShowNextPopUp();
    }

    /// <summary>End of the reward-mode climb: the form closes and every reached reward is paid, one after the other.</summary>
    void CloseAndClaim()
    {
        var list = W?.GetCanRewardInfos().ToList() ?? new();
        Closes++;
        m_Time?.Stop();
        Host.Tweens.Kill(this);
        CloseSelf();
        ClaimNext(list, 0);
    }

    /// <summary>
    /// Pays reward k and shows it; its form's close pays the next. A reward whose gift is missing pays
    /// nothing and the queue goes on, so the pop-up chain always continues.
    /// </summary>
    internal static void ClaimNext(List<WinStreakRewardInfo> list, int k)
    {
        var w = W;
        if (w == null || k >= list.Count)
        {
            if (w != null && w.IsJoin() && w.IsEnd()) MessageCenter.SendMessage(WinStreakServices.MessageClose, null);
            SoloForms.ShowNextPopUp();
            return;
        }
        var gift = w.ClaimReward(list[k]);
        SoloForms.ShowReward(gift, () => ClaimNext(list, k + 1));
    }
}

/// <summary>One reward of the track: its level, the bar between it and the row below, and its gift box.</summary>
public sealed class WinStreakItem : ScrollCell
{
    static readonly Color4 Blue = UiPalette.StepAheadOutline, Green = UiPalette.StepReachedOutline;
    public WinStreakTemplate Template { get; private set; } = WinStreakTemplate.Item1;
    internal Image? _BG, numBgBlue, numBgGreen;
    internal UiText? numText;
    internal RectTransform? progressBarOverBG, progressBarOver;
    internal readonly List<RectTransform> split = new();
    internal WinStreakGiftBox? winStreakGiftBox;
    internal WinStreakRewardInfo? row;
    internal int shownLevel;

    /// <summary>Whether the last tap on the box claimed (else it asked for the preview).</summary>
    public int Previews { get; private set; }

    internal static WinStreakItem Build(GameHost host, WinStreakTemplate t)
    {
        var cell = UiKit.ListCell<WinStreakItem>(host, t.Name, new Vector2(WinStreakTemplate.Width, t.Height));
        var go = cell.GameObject;
        cell.Template = t;
        cell._BG = UiKit.Panel(host, go, "_BG", Vector2.Zero, new Vector2(WinStreakTemplate.Width - 20, t.Height - 14), UiKit.DarkPanelSprite);
        cell._BG.RaycastTarget = false;
        float x = WinStreakMainUIForm.BarX;
        var bg = UiKit.Image(host, go, "progressBarOverBG", "BarBack", new Vector2(x, 0), new Vector2(34, t.Height), sliced: true);
        bg.RaycastTarget = false;
        cell.progressBarOverBG = bg.RectTransform;
        var fill = UiRoot.CreateElement(host, "progressBarOver", bg.GameObject);
        fill.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(24, 0), new Vector2(0.5f, 0f));
        var fillImg = fill.GameObject.AddComponent<Image>();
        fillImg.Sprite = "White";
        fillImg.Type = ImageType.Sliced;
        fillImg.Color = UiPalette.Accent;
        fillImg.RaycastTarget = false;
        cell.progressBarOver = fill;
        for (int k = 0; k <= t.LevelNum; k++)
        {
            var dot = UiRoot.CreateElement(host, "split" + k, bg.GameObject);
            dot.Place(new Vector2(0.5f, 0f), new Vector2(0, t.MarkerY(k)), new Vector2(46, 46), new Vector2(0.5f, 0.5f));
            var img = dot.GameObject.AddComponent<Image>();
            img.Sprite = "Circle";
            img.Color = k == t.LevelNum ? Color4.Clear : Color4.White.WithAlpha(0.8f);
            img.RaycastTarget = false;
            cell.split.Add(dot);
        }
        float top = t.MarkerY(t.LevelNum) - t.Height / 2;
        // The row's level stands on the bar, at its own marker.
        cell.numBgBlue = UiKit.Image(host, go, "numBgBlue", "Circle", new Vector2(x, top), new Vector2(96, 96));
        cell.numBgBlue.Color = UiPalette.StepAhead;
        cell.numBgGreen = UiKit.Image(host, go, "numBgGreen", "Circle", new Vector2(x, top), new Vector2(96, 96));
        cell.numBgGreen.Color = UiPalette.StepReached;
        cell.numText = UiKit.TextOnDark(host, go, "numText", "", 48, new Vector2(x, top), new Vector2(86, 70));
        cell.winStreakGiftBox = WinStreakGiftBox.Build(host, go, new Vector2(170, top));
        return cell;
    }

    public void SetData(int shown, WinStreakRewardInfo r, bool bars)
    {
        shownLevel = shown;
        row = r;
        if (winStreakGiftBox != null) SetClickHandler(winStreakGiftBox.giftButton, _ => OnGiftClicked());
        Refresh(r, bars);
    }

    public void Refresh(WinStreakRewardInfo r, bool bars)
    {
        var w = Svc<WinStreakServices>();
        bool reached = shownLevel >= r.Level;
        numBgBlue?.GameObject.SetActive(!reached);
        numBgGreen?.GameObject.SetActive(reached);
        winStreakGiftBox?.SetSkin(r.BoxSkin, w?.IsReceivedReward(r.Level) == true);
        if (numText != null)
        {
            numText.Text = r.Level.ToString(CultureInfo.InvariantCulture);
            numText.OutlineColor = reached ? Green : Blue;
        }
        if (!bars || progressBarOver == null || progressBarOverBG == null) return;
        int k = Template.LevelNum + shownLevel - r.Level;
        float h = k < 0 ? 0 : k > Template.LevelNum ? progressBarOverBG.SizeDelta.Y : Template.MarkerY(k);
        SetFillHeight(h);
    }

    void SetFillHeight(float h)
    {
        if (progressBarOver != null) progressBarOver.SizeDelta = new Vector2(progressBarOver.SizeDelta.X, h);
    }

    public float FillHeight => progressBarOver?.SizeDelta.Y ?? 0;

    public void SetBarFraction(float f) => SetFillHeight(f * Template.MarkerY(Template.LevelNum));

    public void SetBarHeight(float v)
    {
        float bg = progressBarOverBG?.SizeDelta.Y ?? Template.Height;
        SetFillHeight(Math.Clamp(v + bg / 2, 0, bg));
    }

    /// <summary>A reached, unclaimed gift is paid at once; any other tap previews what the box holds.</summary>
    public void OnGiftClicked()
    {
        var w = Svc<WinStreakServices>();
        if (w == null || row == null) return;
        if (shownLevel >= row.Level && !w.IsReceivedReward(row.Level))
        {
            var gift = w.ClaimReward(row);
            if (gift == null) return;
            SoloForms.ShowReward(gift, SoloForms.ShowNextPopUp);
            Refresh(row, true);
            return;
        }
        Previews++;
        var f = Forms.Open<PreviewUIForm>();
        var space = f?.GameObject.GetComponent<RectTransform>();
        var anchor = winStreakGiftBox?.GetComponent<RectTransform>();
        if (f == null || space == null || anchor == null) return;
        var at = ScreenPositionHelper.WorldToLocalInRect(anchor, space);
        f.ShowGiftSized(PreviewArrow.Up, row.Reward, at, Vector2.Zero, new Rect(0, -60, 0, 120), 150, 100, new Vector2(0, 10), new Rect(0, 0, 0, 300), 0.5f);
    }
}

/// <summary>A reward's box: one look per skin, open once received, with a tick.</summary>
public sealed class WinStreakGiftBox : Component
{
    /// <summary>Skins 0 to 4 are the gift boxes of the art's five colours.</summary>
    public const int Skins = 5;
    internal Image? box;
    internal GameObject? checkGo, giftButton;
    public int Skin { get; private set; } = -1;
    public bool Open { get; private set; }

    internal static WinStreakGiftBox Build(GameHost host, GameObject parent, Vector2 pos)
    {
        var img = UiKit.Image(host, parent, "winStreakGiftBox", SpriteOf(0), pos, new Vector2(150, 150));
        var b = img.GameObject.AddComponent<WinStreakGiftBox>();
        b.box = img;
        b.giftButton = img.GameObject;
        UiKit.Pressable(img.GameObject);
        var tick = UiKit.Image(host, img.GameObject, "checkGo", "Circle", new Vector2(50, -45), new Vector2(64, 64));
        tick.Color = UiPalette.Done;
        tick.RaycastTarget = false;
        UiKit.TextOnDark(host, tick.GameObject, "mark", "✓", 40, Vector2.Zero, new Vector2(56, 56));
        b.checkGo = tick.GameObject;
        return b;
    }

    /// <summary>The picture of a skin: each its own gift box.</summary>
    public static string SpriteOf(int skin) => "GiftBox_" + (skin + 1).ToString(CultureInfo.InvariantCulture);

    public void SetSkin(int skin, bool received)
    {
        Skin = skin >= 0 && skin < Skins ? skin : -1;
        Open = received;
        box?.GameObject.SetActive(true);
        if (box != null)
        {
            box.Sprite = SpriteOf(Math.Max(0, Skin));
            box.Color = Skin < 0 ? Color4.Clear : Color4.White.WithAlpha(received ? 0.55f : 1f);
        }
        checkGo?.SetActive(received);
    }
}

/// <summary>The player on the track: the avatar's head on a small figure that bobs while idle.</summary>
public sealed class WinStreakAvatar : MessageListenerBehaviour
{
    public const string Idle = "idle";
    internal HeadItem? headImage;
    internal GameObject? skeletonGraphic;
    public string Playing { get; private set; } = "";

    internal static WinStreakAvatar Build(GameHost host, GameObject content)
    {
        var rt = UiRoot.CreateElement(host, "avatar", content);
        rt.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(130, 150), new Vector2(0.5f, 0.5f));
        var a = rt.GameObject.AddComponent<WinStreakAvatar>();
        var body = UiKit.Image(host, rt.GameObject, "skeletonGraphic", "Circle", new Vector2(0, -10), new Vector2(120, 120));
        body.Color = UiPalette.Alert;
        body.RaycastTarget = false;
        a.skeletonGraphic = body.GameObject;
        a.headImage = HeadItem.Build(host, body.GameObject, "headImage", new Vector2(0, 6), 100).GetComponent<HeadItem>();
        return a;
    }

    public override void Init() => headImage?.ShowPlayerHead(false);

    public void PlayAnimation(string name)
    {
        if (Playing == name || skeletonGraphic == null) return;
        Playing = name;
        var t = Host.Tweens;
        t.Kill(skeletonGraphic);
        skeletonGraphic.LocalScale = Vector3.One;
        if (name == Idle) t.ScaleTo(skeletonGraphic, new Vector3(1.05f, 0.95f, 1), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public void PlayIdle() => PlayAnimation(Idle);

    public RectTransform? GetRect() => GameObject.GetComponent<RectTransform>();
}

/// <summary>The win streak's start pop-up; showing it joins the cycle.</summary>
public sealed class WinStreakStartUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 860);
    internal CountdownLabel? _Time;
    internal UiText? _Finished;
    internal FormButton? _play, _Close;
    Action? onClose;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<WinStreakStartUIForm>(host, Size, TextIds.WinStreak);
        UiKit.Icon(host, p, "heart", "Life", new Vector2(0, 150), 200);
        UiKit.Localized(UiKit.Text(host, p, "text", "", 40, new Vector2(0, -50), new Vector2(720, 160)), TextIds.WinStreakInfo);
        f._Time = UiKit.Countdown(host, p, "_Time", 40, new Vector2(0, -160), new Vector2(500, 60), onDark: false);
        f._Finished = UiKit.Text(host, p, "_Finished", "", 40, new Vector2(0, -160), new Vector2(500, 60));
        UiKit.Localized(f._Finished, TextIds.StreakOver);
        f._Close = f.Frame!.Close;
        f._play = UiKit.LocalizedButton(host, p, "_play", TextIds.Play, new Vector2(0, -300), new Vector2(400, 130));
        return go;
    }

    /// <summary>Joins the cycle at once; closing calls <paramref name="whenClosed"/>, the play button hands the chain to the track.</summary>
    public void Show(Action? whenClosed = null)
    {
        onClose = whenClosed;
        SetClickHandler(_Close?.GameObject, _ => OnCloseRequest());
        var w = Svc<WinStreakServices>();
        if (w?.GetCurWinStreakActivityInfo() == null) return;
        w.JoinActivity();
        float left = w.GetLeftTime();
        _Finished?.GameObject.SetActive(left <= 0);
        _Time?.GameObject.SetActive(left > 0);
        if (left > 0) _Time?.Run(Ports.Clock.Now.AddSeconds(left));
        SetClickHandler(_play?.GameObject, _ => OnPlay());
    }

    void OnPlay()
    {
        Forms.Open<WinStreakMainUIForm>()?.Show(WinStreakMainMode.FirstEnter);
        CloseSelf();
        _Time?.Stop();
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        var then = onClose;
        onClose = null;
        then?.Invoke();
        _Time?.Stop();
    }
}

/// <summary>The streak on the won forms: the level before this win, then, a second later, the new one with a pulse.</summary>
public sealed class WinStreakProgressBar : MessageListenerBehaviour
{
    internal UiText? _text;
    bool started;

    public static WinStreakProgressBar Attach(UiText text)
    {
        var bar = text.GameObject.GetOrAddComponent<WinStreakProgressBar>();
        bar._text = text;
        return bar;
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        Log.Info("WinStreakProgressBar OnStart");
    }

    static WinStreakServices? W => Svc<WinStreakServices>();

    /// <summary>Shown only while the streak runs and counted the level just played (the newest).</summary>
    static bool Visible() => W is { } w && w.IsOpening() && w.IsJoin() && !w.IsExpired() && !w.IsAllRewardReceived() && LevelSessionStats.IsNewestLevel;

    void Write(int n) { if (_text != null) UiKit.Localized(_text, () => UiKit.Tr(TextIds.WinStreakOf, n)); }

    public override void Init()
    {
        base.Init();
        Log.Info("WinStreakProgressBar Init");
        bool shown = Visible();
        GameObject.SetActive(shown);
        if (!shown || _text == null) return;
        var w = W!;
        var t = Host.Tweens;
        t.Kill(this);
        _text.GameObject.LocalScale = Vector3.One;
        if (w.OldLevel == w.CurLevel) { Write(w.CurLevel); return; }
        Write(w.OldLevel);
        int now = w.CurLevel;
        var seq = t.Sequence();
        seq.AppendInterval(1f);
        seq.AppendCallback(() => Write(now));
        seq.Append(t.ScaleTo(_text.GameObject, 1.75f, 0.08f));
        seq.Append(t.ScaleTo(_text.GameObject, 1f, 0.08f));
        seq.SetEase(Ease.OutCubic);
        seq.SetTarget(this);
    }

    public void Refresh()
    {
        bool shown = Visible();
        GameObject.SetActive(shown);
        if (shown) Write(W!.CurLevel);
    }
}

/// <summary>
/// The strip on the quit and revive forms that shows what a loss now costs: the streak's next levels
/// and gifts along a track, the player's marker on it, the fill up to the marker.
/// </summary>
public sealed class WinStreakFailTips : MessageListenerBehaviour
{
    public const int Points = 6;
    public const float Width = 560, PointGap = 100;
    internal Image? sliderBg, sliderFill;
    internal GameObject? submarineGo, markersRoot;
    internal UiText? streakText;
    internal readonly List<float> sitePoints = new();
    internal readonly List<GameObject> spawned = new();

    /// <summary>What each point shows: the level, whether it holds a gift, and its colours.</summary>
    public readonly record struct Marker(int Point, int Level, bool Gift, bool Blue, bool Green);
    public List<Marker> Markers { get; } = new();
    public int PlayerPoint { get; private set; } = -1;

    public static WinStreakFailTips Build(GameHost host, GameObject parent, Vector2 pos)
    {
        var rt = UiKit.Element(host, parent, nameof(WinStreakFailTips), pos, new Vector2(Width, 110));
        var tips = rt.GameObject.AddComponent<WinStreakFailTips>();
        var bg = UiKit.Image(host, rt.GameObject, "sliderBg", "BarBack", new Vector2(0, 0), new Vector2(Width + 200, 36), sliced: true);
        bg.RaycastTarget = false;
        tips.sliderBg = bg;
        var fill = UiRoot.CreateElement(host, "sliderFill", bg.GameObject);
        fill.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 26), new Vector2(0f, 0.5f));
        tips.sliderFill = fill.GameObject.AddComponent<Image>();
        tips.sliderFill.Sprite = "White";
        tips.sliderFill.Type = ImageType.Sliced;
        tips.sliderFill.Color = UiPalette.Alert;
        tips.sliderFill.RaycastTarget = false;
        tips.markersRoot = UiKit.Element(host, rt.GameObject, "markers", Vector2.Zero, new Vector2(Width, 110)).GameObject;
        for (int i = 0; i < Points; i++) tips.sitePoints.Add(-Width / 2 + 30 + i * PointGap);
        var sub = UiKit.Image(host, rt.GameObject, "submarineGo", "Circle", Vector2.Zero, new Vector2(96, 96));
        sub.Color = UiPalette.Alert;
        sub.RaycastTarget = false;
        HeadItem.Build(host, sub.GameObject, "head", Vector2.Zero, 80).GetComponent<HeadItem>()?.ShowPlayerHead(false);
        tips.submarineGo = sub.GameObject;
        tips.streakText = UiKit.TextOnDark(host, rt.GameObject, "streak", "", 32, new Vector2(0, 70), new Vector2(Width, 40));
        var fish = UiKit.Icon(host, rt.GameObject, "WinStreakFishSpine", "Match4", new Vector2(-Width / 2, -48), 40);
        var swim = fish.GameObject.AddComponent<WinStreakFishSpine>();
        swim.speed = 40;
        swim.startX = -Width / 2 - 80;
        swim.endX = Width / 2 + 80;
        rt.GameObject.SetActive(false);
        return tips;
    }

    /// <summary>
    /// Where the player's marker stands among n points and the level of every other point: the last point
    /// when the track ends within reach, else the first.
    /// </summary>
    public static (int player, int[] levels) Layout(int points, int levelCount, int streak)
    {
        int d = levelCount - streak;
        int a = d < points ? points - 1 - d : 0;
        var levels = new int[points];
        for (int i = 0; i < points; i++) levels[i] = i == a ? streak : streak + i - a;
        return (a, levels);
    }

    public bool Shown => GameObject.ActiveSelf;

    public override void Init()
    {
        base.Init();
        var w = Svc<WinStreakServices>();
        foreach (var g in spawned) g.Destroy();
        spawned.Clear();
        Markers.Clear();
        PlayerPoint = -1;
        if (w == null || w.IsEnd() || !w.IsJoin() || w.CurLevel < 1) { GameObject.SetActive(false); return; }
        GameObject.SetActive(true);
        int s = w.CurLevel;
        if (streakText != null) UiKit.Localized(streakText, () => UiKit.Tr(TextIds.StreakGone, s));
        var row = w.GetCurWinStreakActivityInfo();
        if (row == null) return;
        float width = Width + 200;
        var (a, levels) = Layout(Points, row.LevelCount, s);
        PlayerPoint = a;
        var rewards = row.RewardList.GroupBy(r => r.Level).ToDictionary(g => g.Key, g => g.First());
        for (int i = 0; i < Points; i++)
        {
            float x = sitePoints[i];
            if (i == a)
            {
                if (submarineGo != null) submarineGo.LocalPosition = new Vector3(x, submarineGo.LocalPosition.Y, 0);
                continue;
            }
            int level = levels[i];
            // a short track ending within reach leaves points before its first level: they stay empty
            if (level < 1) continue;
            GameObject marker;
            if (rewards.TryGetValue(level, out var reward))
            {
                var box = WinStreakGiftBox.Build(Host, markersRoot!, new Vector2(x, 0));
                box.GameObject.LocalScale = new Vector3(0.55f, 0.55f, 1);
                box.SetSkin(reward.BoxSkin, w.IsReceivedReward(level));
                marker = box.GameObject;
                Markers.Add(new Marker(i, level, Gift: true, Blue: false, Green: false));
            }
            else
            {
                bool blue = s < level, green = level < s;
                var dot = UiKit.Image(Host, markersRoot!, "level" + level.ToString(CultureInfo.InvariantCulture), "Circle", new Vector2(x, 0), new Vector2(70, 70));
                dot.Color = blue ? UiPalette.StepAhead : UiPalette.StepReached;
                dot.RaycastTarget = false;
                UiKit.TextOnDark(Host, dot.GameObject, "Text", level.ToString(CultureInfo.InvariantCulture), 34, Vector2.Zero, new Vector2(64, 50));
                marker = dot.GameObject;
                Markers.Add(new Marker(i, level, false, blue, green));
            }
            spawned.Add(marker);
        }
        float subX = submarineGo?.LocalPosition.X ?? 0;
        if (sliderFill != null)
        {
            var rt = sliderFill.GetComponent<RectTransform>()!;
            rt.SizeDelta = new Vector2(Math.Max(0, width * 0.5f + subX), rt.SizeDelta.Y);
        }
    }
}

/// <summary>A fish that swims to and fro along the fail tips' strip, turning at each end.</summary>
public sealed class WinStreakFishSpine : Component
{
    public float speed = 10, startX = -360, endX = 360;
    /// <summary>The fish's turn about the vertical axis, in degrees: below 90 it faces right.</summary>
    public float angleY;
    RectTransform? rect;

    protected override void Awake() => rect = GameObject.GetComponent<RectTransform>();

    public bool FacingRight => (angleY % 360 + 360) % 360 < 90;

    protected override void Update() => Swim(Host.Clock.DeltaTime);

    /// <summary>One frame's swim: on along its heading, turned round where it passes an end.</summary>
    public void Swim(float dt)
    {
        rect ??= GameObject.GetComponent<RectTransform>();
        if (rect == null) return;
        bool right = FacingRight;
        var p = rect.AnchoredPosition;
        float x = p.X + (right ? speed : -speed) * dt;
        if (right && x > endX) { x = endX; Turn(180); }
        else if (!right && x < startX) { x = startX; Turn(0); }
        rect.AnchoredPosition = new Vector2(x, p.Y);
    }

    // A flat picture turned half round about its vertical axis is its mirror image.
    void Turn(float degrees)
    {
        angleY = degrees;
        var s = GameObject.LocalScale;
        GameObject.LocalScale = new Vector3(FacingRight ? Math.Abs(s.X) : -Math.Abs(s.X), s.Y, s.Z);
    }
}

using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Competitions;

/// <summary>The slide-in of a ranking's rows: each row starts after its order times the wait, overshoots to the left and settles.</summary>
public sealed class EntranceAnimationParams
{
    public float waitTime;
    public float entranceTime;
    public float springbackDistance;
}

/// <summary>What the team race's and the team battle's forms share: texts, the ranking's rows and the progress rule.</summary>
public static class TeamEventForms
{
    // The feel of the lists' slide-in: a quick stagger, a short glide and a small overshoot.
    public const float EntranceWaitTime = 0.05f, EntranceTime = 0.35f, SpringbackDistance = -40f;
    public const string MemberRow = "RacingItem", BattleRow = "RegimentalWarfareItem", SeparatorRow = "NotGettingItem";
    /// <summary>The texts of a ranking row: white on the rows' dark ground (the own row's blue too), a team's name in gold.</summary>
    public static readonly Color4 OwnText = UiPalette.TextOnDark, OtherText = UiPalette.TextOnDark, TeamNameText = UiPalette.Accent;
    public static readonly Color4 Gold = UiPalette.Gold, Silver = UiPalette.Silver, Bronze = UiPalette.Bronze;

    internal static string TeamId => Svc<TeamServices>()?.GetTeamId() ?? "";

    /// <summary>A sheet text in an element, rewritten on every language change.</summary>
    internal static void Say(UiText text, int id) => UiKit.Localized(text, id);

    internal static void Toast(int id) => ErrorPromptUIForm.ToastById(id);

    /// <summary>
    /// The bar's fill for a team total: a third for each box reached, the share of the next third between boxes
    /// (the constants 0.33 and 0.66, as the boxes stand on the bar), 1 from the last box on.
    /// </summary>
    public static float Progress(float x, int t1, int t2, int t3)
    {
        if (x >= t3) return 1f;
        if (x >= t2) return 0.66f + (x - t2) / Math.Max(1, t3 - t2) * 0.33f;
        if (x >= t1) return 0.33f + (x - t1) / Math.Max(1, t2 - t1) * 0.33f;
        return Math.Max(0, x) / Math.Max(1, t1) * 0.33f;
    }

    /// <summary>
    /// The rows of a ranking whose members stand highest first: one separator before the first member without
    /// medals, when the last member has none. Each row is (template, row position, member index).
    /// </summary>
    public static List<(string template, int num, int index)> Rows(IReadOnlyList<int> medals, string memberTemplate)
    {
        var rows = new List<(string, int, int)>();
        bool due = medals.Count > 0 && medals[^1] == 0;
        int p = 0;
        for (int i = 0; i < medals.Count; i++)
        {
            if (due && medals[i] == 0) { rows.Add((SeparatorRow, p++, i)); due = false; }
            rows.Add((memberTemplate, p++, i));
        }
        return rows;
    }

    /// <summary>A team badge's sprite: a name holding "item" gets every "i" as "I" first; an unknown badge is the first one.</summary>
    public static string TeamBadge(string? logo) => TeamUi.Badge(logo);

    /// <summary>A reward cell with a gift's first item; hidden when the gift does not exist.</summary>
    internal static void ShowGift(RewardCell cell, int giftId)
    {
        var item = giftId > 0 ? Svc<GiftManager>()?.GetGift(giftId)?.Content.Values.FirstOrDefault() : null;
        cell.GameObject.SetActive(item != null);
        if (item != null) cell.Set((WalletItemType)item.typeID, item.num);
    }

    /// <summary>A member's VIP end as stored (wall time of UTC+8), in UTC.</summary>
    internal static DateTime VipUtc(DateTime stored) => stored <= DateTime.MinValue.AddHours(8) ? DateTime.MinValue : DateTime.SpecifyKind(stored.AddHours(-8), DateTimeKind.Utc);

    /// <summary>Slides a row's moving part in from the right after its order's wait: past its place by the springback, then home.</summary>
    internal static void SlideIn(GameObject part, int order, EntranceAnimationParams p)
    {
        var rt = part.GetComponent<RectTransform>();
        if (rt == null) return;
        var host = part.Host;
        host.Tweens.Kill(part);
        var y = rt.AnchoredPosition.Y;
        rt.AnchoredPosition = new Vector2(1000, y);
        float first = p.entranceTime * 0.75f;
        host.Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, new Vector2(p.springbackDistance, y), first, part)
            .SetDelay(p.waitTime * order)
            .OnComplete(() => host.Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, new Vector2(0, y), p.entranceTime - first, part));
    }

    /// <summary>The list's entries for a ranking's rows.</summary>
    internal static void Fill(List<ScrollItemData> items, IEnumerable<(string template, int num, int index)> rows, Func<int, int, object> descriptor)
    {
        items.Clear();
        foreach (var (template, num, index) in rows) items.Add(new ScrollItemData { InstantiateName = template, obj = descriptor(num, index) });
    }

    /// <summary>The row object of an entry, from the list's recycled rows of its template or a new one, bound to its descriptor.</summary>
    internal static ScrollCell RowView(ScrollView view, GameHost host, ScrollItemData item)
    {
        ScrollCell cell;
        switch (item.InstantiateName)
        {
            case SeparatorRow:
                var sep = view.GetCellView(SeparatorRow, () => NotGettingItem.Build(host));
                sep.Bind(item.obj);
                cell = sep;
                break;
            case BattleRow:
                var b = view.GetCellView(BattleRow, () => RegimentalWarfareItem.Build(host));
                if (item.obj is RegimentalWarfareScrollView w) b.Bind(w);
                cell = b;
                break;
            default:
                var r = view.GetCellView(MemberRow, () => RacingItem.Build(host));
                if (item.obj is RacingScrollView v) r.Bind(v);
                cell = r;
                break;
        }
        // A drag that starts on a row's prize or team scrolls the list; a tap still reaches them.
        UiKit.PassDragsTo(cell.GameObject, view);
        return cell;
    }

    /// <summary>An event's clock and the line that replaces it once the end has passed, at one place of a panel.</summary>
    internal static (CountdownLabel time, UiText finished) Clock(GameHost host, GameObject panel, float y, float size, int over)
    {
        var time = UiKit.Countdown(host, panel, "_Time", size, new Vector2(0, y), new Vector2(520, size * 1.5f), onDark: false);
        var finished = UiKit.Text(host, panel, "_Finished", "", size, new Vector2(0, y), new Vector2(520, size * 1.5f), UiPalette.Alert);
        UiKit.Localized(finished, over);
        return (time, finished);
    }

    /// <summary>Counts down to an end on the UTC clock, or shows the finished line when it has passed; the end action runs at zero.</summary>
    internal static void RunClock(CountdownLabel? time, UiText? finished, DateTime end, Action? ended = null)
    {
        bool running = TimeMgr.GetTimeLeft(end, Ports.Clock.UtcNow) > TimeSpan.Zero;
        finished?.GameObject.SetActive(!running);
        time?.GameObject.SetActive(running);
        if (!running || time == null) return;
        time.Ended.RemoveAllListeners();
        if (ended != null) time.Ended.AddListener(ended);
        time.Run(end, () => Ports.Clock.UtcNow);
    }

    /// <summary>A start form's body under its picture: the rules, the clock and the play button.</summary>
    internal static FormButton StartBody(GameHost host, GameObject panel, int rules, int over, out CountdownLabel time, out UiText finished)
    {
        UiKit.Localized(UiKit.Text(host, panel, "text", "", 38, new Vector2(0, -40), new Vector2(760, 240)), rules);
        (time, finished) = Clock(host, panel, -210, 40, over);
        return UiKit.PrimaryButton(host, panel, "_play", "", new Vector2(0, -360), new Vector2(440, 130));
    }

    /// <summary>
    /// An entrance's after-level step: the medals of the last counted win fly into the icon (half of them shown
    /// with the doubling mark when they were doubled); the after-level sequence hears back once either way.
    /// </summary>
    internal static void PlayMedals(PassCheckIconAni? ani, string message, int medals, bool doubled, bool show)
    {
        Log.Info("icon动画开始 位置1" + message + " ");
        if (!show || medals == 0 || ani == null)
        {
            Log.Info("icon动画结束 位置1" + message + " ");
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
            return;
        }
        bool marked = doubled && medals % 2 == 0;
        ani.Play(message, marked ? medals / 2 : medals, marked, () =>
        {
            Log.Info("icon动画结束 位置2" + message + " ");
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
        });
    }

    internal static EntranceAnimationParams Slide() => new() { waitTime = EntranceWaitTime, entranceTime = EntranceTime, springbackDistance = SpringbackDistance };
}

/// <summary>A team event's form: its clock and the closing action its opener gave, handed on once.</summary>
public abstract class TeamEventForm : BaseUIForm
{
    internal CountdownLabel? _Time;
    internal UiText? _Finished;
    protected Action? onClose;

    /// <summary>The closing action, handed over once.</summary>
    protected Action? TakeClose()
    {
        var a = onClose;
        onClose = null;
        return a;
    }

    protected void CloseForm()
    {
        _Time?.Stop();
        CloseSelf();
    }
}

/// <summary>What both team events' start forms do: show the clock and the play button, close and hand the action on.</summary>
public abstract class TeamEventStartForm : TeamEventForm
{
    internal UiText? _playText;
    internal FormButton? _play;

    /// <summary>A start form in its frame, with the rules, the clock and the play button; returns the root and the panel.</summary>
    protected static (GameObject go, GameObject panel) BuildBody<T>(GameHost host, Vector2 size, int title, int rules, int over) where T : TeamEventStartForm, new()
    {
        var (go, f, p) = UiKit.PopUp<T>(host, size, title, names: new FrameNames(Close: "_Close"));
        f._play = TeamEventForms.StartBody(host, p, rules, over, out var time, out var finished);
        (f._Time, f._Finished) = (time, finished);
        f._playText = f._play.Label;
        f.SetClickHandler(f._play.GameObject, _ => f.OnPlay());
        return (go, p);
    }

    protected void ShowStart(Action? onClose, DateTime end, int inTeamLabel)
    {
        this.onClose = onClose;
        TeamEventForms.RunClock(_Time, _Finished, end);
        bool inTeam = Svc<TeamServices>()?.IsInTeam() == true;
        if (_playText != null) UiKit.Localized(_playText, inTeam ? inTeamLabel : TextIds.FindTeam);
    }

    internal abstract void OnPlay();

    /// <summary>The back button, the mask and the close badge: the form closes and its action runs.</summary>
    public override void OnCloseRequest()
    {
        CloseForm();
        TakeClose()?.Invoke();
    }

    /// <summary>Without a team the play button leads to the team page; the closing action does not run.</summary>
    protected void GoFindTeam()
    {
        if (OccludeUIForm.IsShowing()) OccludeUIForm.Close(GetType().Name);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_NAVIGATION_SETPAGE, 4);
        onClose = null;
        CloseForm();
    }
}

/// <summary>What both team events' ranking forms do: the list of rows, the clock, and closing only outside the settlement.</summary>
public abstract class TeamEventRankingForm : TeamEventForm, IScrollDataSource
{
    internal UiText? _Loading;
    internal GameObject? _Play, _detailed;
    internal ScrollView? _ScrollView;
    /// <summary>The list's entries: a row template and its descriptor each.</summary>
    internal readonly List<ScrollItemData> Items = new();

    public int GetItemCount() => Items.Count;
    public float GetItemSize(int i) => TeamRankRow.Height;
    public ScrollCell GetItemView(int i) => TeamEventForms.RowView(_ScrollView!, Host, Items[i]);

    /// <summary>Hands the entries to the list and lets the rows slide in.</summary>
    protected void ShowItems(string slideMessage)
    {
        if (_ScrollView == null) return;
        _ScrollView.SetDataSource(this);
        _ScrollView.ReloadData(0);
        MessageCenter.SendMessage(slideMessage, TeamEventForms.Slide());
    }

    /// <summary>The claim button and its backdrop: shown with its action in the settlement, hidden otherwise; in the settlement the form stays until the claim.</summary>
    protected void ShowClaim(bool reward, Action claim)
    {
        Frame?.LeaveIf(!reward, TextIds.ClaimToGoOn);
        _Play?.SetActive(reward);
        if (_Play != null) SetClickHandler(_Play, _ => { if (reward) claim(); });
    }

    /// <summary>After the settlement's reward: the closing action, then the next pop-up.</summary>
    protected Action AfterReward()
    {
        var a = TakeClose();
        return () =>
        {
            a?.Invoke();
            PopUpServices.Current?.ShowNext();
        };
    }

    internal void TryClose()
    {
        if (_Play?.ActiveSelf == true) return;
        TakeClose()?.Invoke();
        CloseForm();
    }
}

/// <summary>Where a team event's reward is shown once it is paid: the chest of a race box, the battle's chest, or the general reward form.</summary>
public static class TeamEventRewards
{
    public static void ShowBox(RacingChestKind kind, int giftId, Action? onClose) => RewardForms.ShowRacingChest(kind, giftId, "", onClose);

    /// <summary>The battle's chest flies from the reward panel for a one-item prize; any other prize shows on the general form.</summary>
    public static void ShowBattle(GiftData gift, GameObject? chest, bool oneItemOnItsTab, Action? onClose)
    {
        if (!TeamEventRules.HasItems(gift)) { onClose?.Invoke(); return; }
        if (oneItemOnItsTab) RewardForms.ShowRegimentalWarfare(gift, chest, onClose);
        else RewardForms.ShowGranted(gift, onClose);
    }

    public static void ShowGift(GiftData gift, Action? onClose)
    {
        if (!TeamEventRules.HasItems(gift)) { onClose?.Invoke(); return; }
        RewardForms.ShowGranted(gift, onClose);
    }
}

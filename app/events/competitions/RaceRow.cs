using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Competitions;

/// <summary>What the race forms share: the services, the member names and VIP ends as shown, and the rank medals.</summary>
public static class RaceUi
{
    /// <summary>The bubble with a gift's items, pointing down at what was tapped.</summary>
    internal static void PreviewGift(GameObject? tapped, int giftId, Vector2 offset)
    {
        var anchor = tapped?.GetComponent<RectTransform>();
        var f = Forms.Open<PreviewUIForm>();
        var space = f?.GameObject.GetComponent<RectTransform>();
        if (f == null || anchor == null || space == null || giftId <= 0) return;
        var at = ScreenPositionHelper.WorldToLocalInRect(anchor, space);
        f.ShowGiftSized(PreviewArrow.Down, giftId, at, offset, default, 125, 100, Vector2.Zero, default, 0.5f);
    }

    /// <summary>The fixed UTC+8 zone in which members store their VIP end.</summary>
    public static readonly TimeSpan DisplayZoneOffset = TimeSpan.FromHours(8);

    /// <summary>A member's stored VIP end (wall time at UTC+8) in UTC; an unset one stays the smallest date-time.</summary>
    public static DateTime VipEndUtc(DateTime stored)
    {
        if (stored <= DateTime.MinValue + DisplayZoneOffset) return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        return DateTime.SpecifyKind(DateTime.SpecifyKind(stored, DateTimeKind.Unspecified) - DisplayZoneOffset, DateTimeKind.Utc);
    }

    /// <summary>Another player's name as shown: markup and control characters go, it is cut to length, never empty.</summary>
    public static string OtherName(string? name)
    {
        var s = TeamText.Safe(name, TeamText.NameLength);
        return s.Length > 0 ? s : UiKit.Tr(TextIds.PlayerHint);
    }

    /// <summary>The countdown of a race: to its end on the UTC clock, or the finished word once it has passed.</summary>
    public static void RunClock(CountdownLabel? clock, DateTime endUtc, string finished = "Finished")
    {
        if (clock == null) return;
        clock.EndText = finished;
        clock.Run(endUtc, () => Ports.Clock.UtcNow);
    }

    public static void Toast(int textId) => ErrorPromptUIForm.ToastById(textId);
}

/// <summary>
/// One member row of a race ranking, on the kit's ranking row: the member's avatar in its picture's place,
/// and the rank's reward (an item or a gift box) in its prize's place.
/// </summary>
public sealed class RaceRow : Component
{
    public const float Width = 880, Height = 120;
    internal RankRow? _Row;
    internal Image? _BG, _RankImg, _Count;
    internal UiText? _RankTxt, _Name, _Score;
    internal HeadItem? _Head;
    internal RewardCell? _Reward;
    internal GiftBoxPicture? _GiftBox;

    public bool Own { get; private set; }
    public int Rank { get; private set; }

    internal static RaceRow Build(GameHost host, GameObject parent, string name, Vector2 pos, string countIcon)
    {
        var rank = UiKit.RankRow(host, parent, name, pos, new Vector2(Width, Height), countIcon);
        var row = rank.GameObject.AddComponent<RaceRow>();
        row._Row = rank;
        (row._BG, row._RankImg, row._RankTxt, row._Name, row._Score, row._Count) = (rank.Ground, rank.Medal, rank.RankText, rank.NameText, rank.ScoreText, rank.ScoreIcon);
        row._Head = HeadItem.Build(host, rank.Picture.GameObject, "_HeadPortrait", Vector2.Zero, 96).GetComponent<HeadItem>();
        row._Reward = UiKit.RewardCell(host, rank.Prize.GameObject, "_reward", Vector2.Zero, 100);
        row._GiftBox = GiftBoxPicture.Build(host, rank.Prize.GameObject, "_GiftBox", Vector2.Zero, 90);
        row._GiftBox.GameObject.SetActive(false);
        return row;
    }

    /// <summary>Fills the row; a count outside 0..9,999,999 (another player's report) is shown held to that range.</summary>
    public void Show(int rank, bool own, string? name, int count, string? headName, DateTime storedVipEnd)
    {
        Rank = rank;
        Own = own;
        GameObject.SetActive(true);
        _Row?.Show(rank, own);
        if (_Name != null) UiKit.Localized(_Name, () => own ? UiKit.Tr(TextIds.You) : RaceUi.OtherName(name));
        if (_Score != null) _Score.Text = N(Math.Clamp(count, 0, GroupData.MaxShownCount));
        if (own) _Head?.ShowPlayerHead(false);
        else _Head?.ShowOtherHead(headName, RaceUi.VipEndUtc(storedVipEnd));
    }

    /// <summary>The rank's reward: its first item in the reward cell, or no cell for a rank that earns nothing.</summary>
    public void ShowReward(int giftId)
    {
        _GiftBox?.GameObject.SetActive(false);
        if (_Reward == null) return;
        var (type, num) = giftId > 0 ? SoloForms.FirstItem(giftId) : (WalletItemType.NORMAL, 0);
        bool has = num > 0 && type != WalletItemType.NORMAL;
        _Reward.GameObject.SetActive(has);
        if (has) _Reward.Set(type, num);
    }

    /// <summary>A rank's reward as a gift box in its colour (none for a rank that earns nothing).</summary>
    public void ShowBox(string? skin)
    {
        _Reward?.GameObject.SetActive(false);
        if (_GiftBox == null) return;
        _GiftBox.GameObject.SetActive(skin != null);
        if (skin != null) _GiftBox.Skin(skin);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>A gift box drawn by code: a coloured body and lid with a gold band; the colour follows the box picture's name.</summary>
public sealed class GiftBoxPicture : Component
{
    internal Image? _Body, _Lid, _Band;

    internal static GiftBoxPicture Build(GameHost host, GameObject parent, string name, Vector2 pos, float size)
    {
        var root = UiKit.Element(host, parent, name, pos, new Vector2(size, size)).GameObject;
        var b = root.AddComponent<GiftBoxPicture>();
        b._Body = UiKit.Panel(host, root, "body", new Vector2(0, -size * 0.12f), new Vector2(size * 0.86f, size * 0.62f));
        b._Lid = UiKit.Panel(host, root, "lid", new Vector2(0, size * 0.26f), new Vector2(size, size * 0.26f));
        var band = UiKit.Image(host, root, "band", "White", new Vector2(0, 0), new Vector2(size * 0.16f, size * 0.9f), sliced: true);
        b._Band = band;
        foreach (var i in new[] { b._Body, b._Lid, band }) i.RaycastTarget = false;
        b.Skin("");
        return b;
    }

    /// <summary>The look of a reward row's box kind ("GiftBox1" to "GiftBox4"), as the box reward form opens it.</summary>
    public void Skin(string boxKind)
    {
        var look = ChestLook.Box(RewardForms.CompetitionBoxSkin(boxKind));
        if (_Body != null) _Body.Color = look.Body;
        if (_Lid != null) _Lid.Color = look.Lid;
        if (_Band != null) _Band.Color = look.Band;
    }
}

/// <summary>
/// A race ranking a page at a time: the rows, the pager, and the player's own row pinned under the list while
/// it is off the page shown (or always, while the list itself is hidden).
/// </summary>
public sealed class RaceRanking : Component
{
    public const int RowsPerPage = 7;
    internal readonly List<RaceRow> _Rows = new();
    internal RaceRow? _Pinned;
    internal GameObject? _Prev, _Next;
    internal UiText? _Empty;
    public int Page;
    int _count, _own;
    bool _hidden;
    Action<RaceRow, int>? _fill;

    internal static RaceRanking Build(GameHost host, BaseUIForm form, GameObject panel, float top, int emptyText, string pinnedName)
    {
        var list = UiKit.Element(host, panel, "_SlideList", Vector2.Zero, new Vector2(900, 900)).GameObject;
        var r = list.AddComponent<RaceRanking>();
        for (int i = 0; i < RowsPerPage; i++)
            r._Rows.Add(RaceRow.Build(host, list, "row" + i, new Vector2(0, top - i * (RaceRow.Height + 10)), "Star"));
        r._Empty = UiKit.Text(host, panel, "empty", "", 42, new Vector2(0, 100), new Vector2(800, 140));
        UiKit.Localized(r._Empty, emptyText);
        r._Prev = UiKit.SecondaryButton(host, panel, "prev", "<", new Vector2(-380, -690), new Vector2(110, 90)).GameObject;
        r._Next = UiKit.SecondaryButton(host, panel, "next", ">", new Vector2(380, -690), new Vector2(110, 90)).GameObject;
        form.SetClickHandler(r._Prev, _ => r.Turn(-1));
        form.SetClickHandler(r._Next, _ => r.Turn(1));
        r._Pinned = RaceRow.Build(host, panel, pinnedName, new Vector2(0, -560), "Star");
        return r;
    }

    int Pages => Math.Max(1, (_count + RowsPerPage - 1) / RowsPerPage);

    /// <summary>Opens on the page holding the player's own row (0-based index; none below 0).</summary>
    public void PageOf(int own)
    {
        if (own >= 0) Page = own / RowsPerPage;
    }

    public void Turn(int by)
    {
        Page = Math.Clamp(Page + by, 0, Pages - 1);
        Redraw();
    }

    /// <summary>Shows <paramref name="count"/> members, <paramref name="fill"/> writing member i into a row; own is the player's index or -1.</summary>
    public void Show(int count, int own, Action<RaceRow, int> fill, bool listHidden = false)
    {
        _count = count;
        _own = own;
        _fill = fill;
        _hidden = listHidden;
        Redraw();
    }

    public const float EntranceWait = 0.05f, EntranceTime1 = 0.25f, EntranceTime2 = 0.12f, SpringbackDistance = 30f, OffRight = 1000f;

    /// <summary>The shown rows slide in from the right one after another, overshoot a little and settle; the pinned row last.</summary>
    public void PlayEntrance()
    {
        var t = Host.Tweens;
        int j = 0;
        foreach (var row in _Rows.Append(_Pinned!))
        {
            if (row == null || !row.GameObject.ActiveSelf) continue;
            var go = row.GameObject;
            t.Kill(go);
            var home = go.LocalPosition with { X = 0 };
            go.LocalPosition = home with { X = OffRight };
            var seq = t.Sequence();
            seq.AppendInterval(EntranceWait * ++j);
            seq.Append(t.LocalMoveXTo(go, -SpringbackDistance, EntranceTime1).SetEase(Ease.OutQuad));
            seq.Append(t.LocalMoveXTo(go, 0, EntranceTime2).SetEase(Ease.InOutQuad));
        }
    }

    public void Redraw()
    {
        Page = Math.Clamp(Page, 0, Pages - 1);
        for (int i = 0; i < _Rows.Count; i++)
        {
            int idx = Page * RowsPerPage + i;
            if (idx >= _count || _hidden || _fill == null) _Rows[i].Hide();
            else _fill(_Rows[i], idx);
        }
        _Empty?.GameObject.SetActive(_count == 0 && !_hidden);
        _Prev?.SetActive(Pages > 1 && !_hidden);
        _Next?.SetActive(Pages > 1 && !_hidden);
        if (_Pinned == null) return;
        bool pinned = _own >= 0 && _own < _count && _fill != null && (_own / RowsPerPage != Page || _hidden);
        if (pinned) _fill!(_Pinned, _own);
        else _Pinned.Hide();
    }
}

/// <summary>
/// What the race rankings share: their frame with the "?" button, the claim button on its backdrop at the
/// panel's foot, and the race's update message, heard while the form shows; hiding stops the clock too.
/// </summary>
public abstract class RaceRankingForm : BaseUIForm
{
    protected static readonly Vector2 Size = new(1000, 1600);
    internal GameObject? _Close;
    CountdownLabel? _clock;
    string? _message;
    DelMessageDelivery? _onUpdate;

    /// <summary>
    /// The frame of a ranking with its "?" button (named as its template names it) and, when named, the race's
    /// clock under the title; the close badge runs <paramref name="onClose"/>.
    /// </summary>
    protected static (GameObject go, T form, GameObject panel, GameObject help, CountdownLabel? clock) BuildFrame<T>(GameHost host, int title, string help,
        Action<T> onClose, string? clock = null, string close = "close") where T : RaceRankingForm, new()
    {
        var (go, f, p) = UiKit.PopUp<T>(host, Size, title, help: true, names: new FrameNames(Close: close, Help: help));
        f._Close = f.Frame!.Close!.GameObject;
        f.SetClickHandler(f._Close, _ => onClose(f));
        var time = clock == null ? null : UiKit.Countdown(host, p, clock, 40, new Vector2(0, 620), new Vector2(600, 60), onDark: false);
        return (go, f, p, f.Frame.Help!.GameObject, time);
    }

    /// <summary>
    /// The claim button on its backdrop at the panel's foot, shown only while there is something to claim; its
    /// label is the sheet text of <paramref name="label"/>, or written by the form when none is given.
    /// </summary>
    protected static (GameObject backdrop, FormButton button) Foot(GameHost host, GameObject panel, string backdrop, string button, int? label = null)
    {
        var bg = UiKit.Element(host, panel, backdrop, new Vector2(0, -690), new Vector2(500, 140)).GameObject;
        var size = new Vector2(420, 130);
        return (bg, label is int id ? UiKit.LocalizedButton(host, bg, button, id, Vector2.Zero, size) : UiKit.PrimaryButton(host, bg, button, "", Vector2.Zero, size));
    }

    /// <summary>Hears the race's update message until the form hides (once, however often it is shown), and stops this clock then.</summary>
    protected void ListenWhileShown(string message, DelMessageDelivery onUpdate, CountdownLabel? clock)
    {
        _clock = clock;
        if (_message != null) return;
        (_message, _onUpdate) = (message, onUpdate);
        ReceiveMessage(message, onUpdate);
    }

    public override void Hiding()
    {
        base.Hiding();
        _clock?.Stop();
        if (_message == null) return;
        RemoveMessage(_message, _onUpdate!);
        _message = null;
    }
}

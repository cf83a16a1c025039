using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Competitions;

/// <summary>
/// One row of a team event's ranking, on the kit's ranking row: the member's avatar or the team's badge in
/// its picture's place and the rank's prize in its prize's place. Everything stands on a part that slides
/// in when its form says so; a row listens to that once, however often the list binds it again.
/// </summary>
public abstract class TeamRankRow : ScrollCell
{
    public const float Width = 880, Height = 130;
    internal GameObject? _EntranceAnimation, _RankImg;
    internal RankRow? _Row;
    internal Image? _BG;
    internal UiText? _RankTxt, _Name, _Text;
    internal HeadItem? _headPortrait;
    internal Image? _logo;
    internal RewardCell? _GiftBox;
    /// <summary>The row's place in the slide-in: its entry's index plus one.</summary>
    public int SlideOrder { get; protected set; }
    string? _slideMessage;
    int _rank;
    bool _own;

    internal static T Build<T>(GameHost host, string template) where T : TeamRankRow, new()
    {
        var row = UiKit.ListCell<T>(host, template, new Vector2(Width, Height));
        var part = UiKit.Element(host, row.GameObject, "_EntranceAnimation", Vector2.Zero, new Vector2(Width, Height)).GameObject;
        row._EntranceAnimation = part;
        var rank = UiKit.RankRow(host, part, "_BG", Vector2.Zero, new Vector2(Width, Height - 12));
        row._Row = rank;
        row._BG = rank.Ground;
        row._RankImg = rank.Medal.GameObject;
        row._RankTxt = rank.RankText;
        row._headPortrait = HeadItem.Build(host, rank.Picture.GameObject, "_headPortrait", Vector2.Zero, 100).GetComponent<HeadItem>();
        row._logo = UiKit.Icon(host, rank.Picture.GameObject, "_logo", TeamUi.Badge(null), Vector2.Zero, 96);
        // Other players' names and team names show as plain, filtered text.
        row._Name = UiKit.FromData(TeamUi.Plain(rank.NameText));
        row._Text = rank.ScoreText;
        row._GiftBox = UiKit.RewardCell(host, rank.Prize.GameObject, "_GiftBox", Vector2.Zero, 104);
        return row;
    }

    /// <summary>Listens for the form's slide-in message, replacing any earlier subscription of this row.</summary>
    protected void ListenSlideIn(string message)
    {
        if (_slideMessage != null) RemoveMessage(_slideMessage, SlideIn);
        _slideMessage = message;
        ReceiveMessage(message, SlideIn);
    }

    void SlideIn(object? payload)
    {
        if (payload is EntranceAnimationParams p && _EntranceAnimation != null) TeamEventForms.SlideIn(_EntranceAnimation, SlideOrder, p);
    }

    /// <summary>Where a bind begins: the row's place in the slide-in, by its entry's index, and the message that slides it.</summary>
    protected void BindAt(int index, string slideMessage)
    {
        SlideOrder = index + 1;
        ListenSlideIn(slideMessage);
    }

    /// <summary>The entry a row shows, by its index; none for an index out of the list.</summary>
    protected static T? EntryAt<T>(List<T>? list, int index) where T : class =>
        list != null && index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>A member at a rank with the count and prize of that rank; the player's own row when the key is the player's.</summary>
    protected void ShowMember(int rank, string? key, string? headName, DateTime passCheckVip, string? nick, int count, int giftId)
    {
        bool own = TeamServices.MyKey is { } me && string.Equals(key, me, StringComparison.Ordinal);
        Rank(rank);
        Member(own, headName, TeamEventForms.VipUtc(passCheckVip), nick, count);
        Prize(count, giftId);
    }

    protected void Rank(int rank)
    {
        _rank = rank;
        _Row?.Show(rank, _own);
    }

    protected void Own(bool own)
    {
        _own = own;
        _Row?.Show(_rank, own);
    }

    protected void Member(bool own, string? headName, DateTime vip, string? nick, int count)
    {
        Own(own);
        _logo?.GameObject.SetActive(false);
        _headPortrait?.GameObject.SetActive(true);
        if (own) _headPortrait?.ShowPlayerHead(false);
        else _headPortrait?.ShowOtherHead(headName, vip);
        if (_Name != null)
        {
            var name = own ? TeamServices.GetPlayerName() : TeamText.Safe(Base64Text.Decode(nick), TeamText.NameLength);
            // a member who never set a name still gets one, as in the team's own list
            UiKit.Localized(_Name, () => name.Length > 0 ? name : UiKit.Tr(TextIds.PlayerHint));
            _Name.Color = own ? TeamEventForms.OwnText : TeamEventForms.OtherText;
        }
        Count(own, count);
    }

    protected void Count(bool own, int count)
    {
        if (_Text == null) return;
        _Text.Text = N(count);
        _Text.Color = own ? TeamEventForms.OwnText : TeamEventForms.OtherText;
    }

    /// <summary>The rank's prize, shown only for a row with a count.</summary>
    protected void Prize(int count, int giftId)
    {
        if (_GiftBox == null) return;
        if (count < 1) _GiftBox.GameObject.SetActive(false);
        else TeamEventForms.ShowGift(_GiftBox, giftId);
    }
}

/// <summary>The line before the members who have not helped yet; it slides in with the first of them.</summary>
public sealed class NotGettingItem : ScrollCell
{
    internal GameObject? _EntranceAnimation;
    public int SlideOrder { get; private set; }
    string? _slideMessage;

    internal static NotGettingItem Build(GameHost host)
    {
        var row = UiKit.ListCell<NotGettingItem>(host, TeamEventForms.SeparatorRow, new Vector2(TeamRankRow.Width, TeamRankRow.Height));
        var part = UiKit.Element(host, row.GameObject, "_EntranceAnimation", Vector2.Zero, new Vector2(TeamRankRow.Width, TeamRankRow.Height)).GameObject;
        row._EntranceAnimation = part;
        UiKit.Localized(UiKit.Text(host, part, "text", "", 36, Vector2.Zero, new Vector2(800, 60), UiPalette.TextSoft), TextIds.NotHelpingYet);
        return row;
    }

    /// <summary>Takes a race or a battle descriptor; any other changes nothing.</summary>
    public void Bind(object? descriptor)
    {
        string message;
        switch (descriptor)
        {
            case RacingScrollView r: SlideOrder = r.index + 1; message = MessageKeys.MESSAGE_RACING_ENTRANCE_ANIMATION; break;
            case RegimentalWarfareScrollView w: SlideOrder = w.index + 1; message = MessageKeys.MESSAGE_REGIMENTAL_WARFARE_ENTRANCE_ANIMATION; break;
            default: return;
        }
        if (_slideMessage != null) RemoveMessage(_slideMessage, SlideIn);
        _slideMessage = message;
        ReceiveMessage(message, SlideIn);
    }

    void SlideIn(object? payload)
    {
        if (payload is EntranceAnimationParams p && _EntranceAnimation != null) TeamEventForms.SlideIn(_EntranceAnimation, SlideOrder, p);
    }
}

using System.Numerics;
using System.Globalization;
using Match3.Engine;

namespace Match3.App.Team;

/// <summary>What the team, ranks and mail forms share: the connection rule, the reward moment and the badges.</summary>
public static class TeamUi
{
    /// <summary>What the social pages say while no game server answers.</summary>
    public const int NeedsConnection = TextIds.NeedsConnection;

    public const int TextFailed = 823, TextNoConnection = NoNetworkDialog.TextInfo;

    /// <summary>A request that failed: no reply at all says the connection is missing, a refusal that it went wrong.</summary>
    public static void ToastFailed(bool answered) => ErrorPromptUIForm.ToastById(answered ? TextFailed : TextNoConnection);

    /// <summary>Whether the backend has answered a login in this run: without it the social entrances wait.</summary>
    public static bool Online => AccountManager.IsServerLoggedIn();

    /// <summary>
    /// Shows granted rewards (already in the wallet, their display held back) in the reward form, without
    /// an advert; where no form can open the counters catch up at once. The action runs when it closes.
    /// </summary>
    public static void ShowReward(Dictionary<int, GiftItemType> items, Action? done)
    {
        if (items.Count > 0 && Forms.Open<RewardUIForm2>() is { } form) { form.ShowItems(items, done, ""); return; }
        RewardGifts.ReleaseAll(items.Values);
        done?.Invoke();
    }

    /// <summary>A label that shows another player's text as it is: no markup.</summary>
    public static UiText Plain(UiText t)
    {
        t.RichText = false;
        return t;
    }

    /// <summary>A team's required level as the create and edit panels show it: none is any level.</summary>
    public static string RequiredLevel(int from) => from > 0 ? UiKit.Tr(TextIds.LevelFrom, from) : UiKit.Tr(TextIds.AnyLevel);

    public const int BadgeCount = TeamBadges.Count;

    /// <summary>A stored logo in its badge spelling: a logo holding "item" has every "i" made "I" ("item7" is "Item7").</summary>
    public static string RepairLogo(string? logo) =>
        logo != null && logo.Contains("item", StringComparison.Ordinal) ? logo.Replace('i', 'I') : logo ?? "";

    /// <summary>The badge a logo names ("Item1" to "Item80", repaired); any other logo is the first badge.</summary>
    public static string BadgeName(string? logo) => "Item" + BadgeNumber(logo).ToString(CultureInfo.InvariantCulture);

    public static int BadgeNumber(string? logo)
    {
        var name = RepairLogo(logo);
        return name.Length > 4 && name.StartsWith("Item", StringComparison.Ordinal) && name.AsSpan(4).IndexOfAnyExceptInRange('0', '9') < 0
            && int.TryParse(name.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= BadgeCount ? n : 1;
    }

    /// <summary>The picture of a team badge; a logo without a badge shows the first.</summary>
    public static string Badge(string? logo)
    {
        TeamBadges.EnsureArt();
        return TeamBadges.Sprite(BadgeNumber(logo));
    }

    /// <summary>A team's badge picture; a logo in lower case is repaired in the record itself.</summary>
    public static string BadgeOf(Match3.Backend.Team? team)
    {
        if (team != null) team.logo = RepairLogo(team.logo);
        return Badge(team?.logo);
    }

    /// <summary>The square a kit row keeps at its left for a picture (an avatar, a badge): its centre and side.</summary>
    internal static (Vector2 at, float side) PictureSpot(ListRow row)
    {
        var size = row.GameObject.GetComponent<RectTransform>()!.Size;
        return (new Vector2(-size.X / 2 + size.Y / 2 + 6, 0), size.Y * 0.84f);
    }

    /// <summary>A member's avatar name from the team's member list; none for a player not (or no longer) in it.</summary>
    internal static string? MemberHead(Match3.Backend.Team? team, string? md5) =>
        md5 != null && team?.memberDictionary is { } members && members.TryGetValue(md5, out var json) ? TeamQueryInfoData.Parse(json, md5).HeadName : null;

    internal static bool IsMember(Match3.Backend.Team? team, string? md5) =>
        md5 != null && team?.memberDictionary is { } members && members.ContainsKey(md5);

    /// <summary>An avatar in a row's picture square.</summary>
    internal static HeadItem RowHead(GameHost host, ListRow row)
    {
        var (at, side) = PictureSpot(row);
        var head = HeadItem.Build(host, row.GameObject, "head", at, side).GetComponent<HeadItem>()!;
        head.GameObject.GetComponentsInChildren<Graphic>(true).ToList().ForEach(g => g.RaycastTarget = false);
        return head;
    }

    /// <summary>An icon (a team badge, a kind of message) in a row's picture square.</summary>
    internal static Image RowIcon(GameHost host, ListRow row, string sprite)
    {
        var (at, side) = PictureSpot(row);
        var icon = UiKit.Icon(host, row.GameObject, "badge", sprite, at, side * 0.9f);
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>Time since a message was sent, short ("3m 20s"); a sending time ahead of the clock counts as now.</summary>
    public static string Ago(long createTimeMs, DateTime utcNow)
    {
        var span = utcNow - DateTime.UnixEpoch.AddMilliseconds(createTimeMs);
        return ItemRewardFormat.CountdownShort(Math.Max(0, (long)span.TotalSeconds));
    }
}

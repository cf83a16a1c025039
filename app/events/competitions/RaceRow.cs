using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>What the race forms share: the services, the member names and VIP ends as shown, and the rank medals.</summary>
public static class RaceUi
{
    public static T? Svc<T>() where T : class => ServiceRegistry.Instance.Has<T>() ? ServiceRegistry.Instance.Get<T>() : null;

    public static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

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
        return s.Length > 0 ? s : "Player";
    }

    public static readonly Color4[] Medals = { Colors.Hex("#FCCC2A"), Colors.Hex("#C9D3DE"), Colors.Hex("#D9894A") };

    /// <summary>The countdown of a race: to its end on the UTC clock, or the finished word once it has passed.</summary>
    public static void RunClock(CountdownLabel? clock, DateTime endUtc, string finished = "Finished")
    {
        if (clock == null) return;
        clock.EndText = finished;
        clock.Run(endUtc, () => TimeMgr.Instance.UtcNow);
    }

    public static void Toast(int textId, string fallback) => TeamUi.Toast(textId, fallback);

    /// <summary>The colour of a reward box picture ("GiftBox1" purple, "GiftBox2" red, "GiftBox3" blue, "GiftBox4" green).</summary>
    public static Color4 BoxColour(string skin) => skin switch
    {
        "GiftBox1" => Colors.Hex("#A46BE0"),
        "GiftBox2" => Colors.Hex("#E8513A"),
        "GiftBox3" => Colors.Hex("#4FA3E0"),
        "GiftBox4" => Colors.Hex("#6BC54A"),
        _ => Colors.Hex("#C98A4B"),
    };

    /// <summary>The box colour name the box reward form takes for a box picture; empty for any other.</summary>
    public static string BoxColourName(string? skin) => skin switch
    {
        "GiftBox1" => "zi",
        "GiftBox2" => "red",
        "GiftBox3" => "blue",
        "GiftBox4" => "green",
        _ => "",
    };
}

/// <summary>
/// One member row of a race ranking: a medal for the first three ranks (the number from the fourth on),
/// the avatar, the name, the count and the reward of the rank. The player's own row is drawn blue.
/// </summary>
public sealed class RaceRow : Component
{
    public const float Width = 880, Height = 120;
    internal Image? _BG, _RankImg, _Count;
    internal UiText? _RankTxt, _Name, _Score;
    internal HeadItem? _Head;
    internal RewardCell? _Reward;
    internal Image? _GiftBox;

    public bool Own { get; private set; }
    public int Rank { get; private set; }

    internal static RaceRow Build(GameHost host, GameObject parent, string name, Vector2 pos, string countIcon)
    {
        var back = UiKit.Image(host, parent, name, UiKit.DarkPanelSprite, pos, new Vector2(Width, Height), sliced: true);
        var row = back.GameObject.AddComponent<RaceRow>();
        row._BG = back;
        var medal = UiKit.Icon(host, back.GameObject, "_RankImg", "Circle", new Vector2(-380, 0), 84);
        row._RankImg = medal;
        row._RankTxt = UiKit.TextOnDark(host, back.GameObject, "_RankTxt", "", 40, new Vector2(-380, 2), new Vector2(100, 70));
        row._Head = HeadItem.Build(host, back.GameObject, "_HeadPortrait", new Vector2(-280, 0), 96).GetComponent<HeadItem>();
        row._Name = UiKit.TextOnDark(host, back.GameObject, "_Name", "", 38, new Vector2(-50, 0), new Vector2(330, 70));
        row._Name.Alignment = TextAnchor.MiddleLeft;
        row._Count = UiKit.Icon(host, back.GameObject, "countIcon", countIcon, new Vector2(160, 0), 60);
        row._Score = UiKit.TextOnDark(host, back.GameObject, "_Score", "", 38, new Vector2(250, 0), new Vector2(130, 70));
        row._Reward = UiKit.RewardCell(host, back.GameObject, "_reward", new Vector2(380, 0), 100);
        row._GiftBox = UiKit.Image(host, back.GameObject, "_GiftBox", "Box", new Vector2(380, 0), new Vector2(90, 90));
        row._GiftBox.GameObject.SetActive(false);
        return row;
    }

    /// <summary>Fills the row; a count outside 0..9,999,999 (another player's report) is shown held to that range.</summary>
    public void Show(int rank, bool own, string? name, int count, string? headName, DateTime storedVipEnd)
    {
        Rank = rank;
        Own = own;
        GameObject.SetActive(true);
        if (_BG != null) _BG.Sprite = own ? "ButtonBlue" : UiKit.DarkPanelSprite;
        bool medal = rank is >= 1 and <= 3;
        _RankImg?.GameObject.SetActive(medal);
        if (medal && _RankImg != null) _RankImg.Color = RaceUi.Medals[rank - 1];
        if (_RankTxt != null) _RankTxt.Text = rank > 0 ? RaceUi.N(rank) : "-";
        if (_Name != null) _Name.Text = own ? "You" : RaceUi.OtherName(name);
        if (_Score != null) _Score.Text = RaceUi.N(Math.Clamp(count, 0, GroupData.MaxShownCount));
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
        if (skin != null) _GiftBox.Color = RaceUi.BoxColour(skin);
    }

    public void Hide() => GameObject.SetActive(false);
}

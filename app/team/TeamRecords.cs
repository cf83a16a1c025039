using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Team;
using Team = Match3.Backend.Team;

public enum TeamUnlockState { NotUnlocked = 0, Unlock = 1, Unlocked = 2 }

public enum TeamRole { None = 0, DeputyCaptain = 1, Captain = 2 }

public enum ChatRefreshLocation { background = 0, animationCompleted = 1 }

/// <summary>The player's team record, saved under "Data_Team".</summary>
public sealed class TeamServicesData
{
    public const int MaxHelp = 12;

    public TeamUnlockState teamUnlockEnum = TeamUnlockState.NotUnlocked;
    public string name = "";
    public string? TeamID = "";
    public DateTime chatAskLivesDateTime = new(0);
    public long chatAskLivesDateTimeTicks;
    public int Help = MaxHelp;
    public DateTime HelpTime;
    public long HelpTimeTicks;
    public DateTime Reddot = new(0);
    public long ReddotTicks;
    public Team? team;
    /// <summary>Coins taken for a team creation whose answer has not been settled yet (0 for none).</summary>
    public int createHold;
}

/// <summary>One member's info, read from the team's member map.</summary>
public sealed class TeamQueryInfoData
{
    public int PlayerLevel;
    public int Competitiontrophy;
    public DateTime CompetitionEndTime;
    public DateTime PassCheckVip;
    public string? PlayerStars;
    public string? UserPictureUri;
    public string? UserNickName;
    public int weeklyHelps;
    public string md5ID = "";
    public string? HeadName;

    /// <summary>Reads a member's JSON; a field that is missing or of the wrong kind keeps its default.</summary>
    public static TeamQueryInfoData Parse(string? json, string key)
    {
        var d = new TeamQueryInfoData { md5ID = key };
        var o = TeamJson.Object(json);
        if (o == null) return d;
        d.PlayerLevel = TeamJson.Int(o, "PlayerLevel");
        d.Competitiontrophy = TeamJson.Int(o, "Competitiontrophy");
        d.CompetitionEndTime = TeamJson.Date(o, "CompetitionEndTime");
        d.PassCheckVip = TeamJson.Date(o, "PassCheckVip");
        d.PlayerStars = TeamJson.Text(o, "PlayerStars");
        d.UserPictureUri = TeamJson.Text(o, "UserPictureUri");
        d.UserNickName = TeamJson.Text(o, "UserNickName");
        d.weeklyHelps = TeamJson.Int(o, "weeklyHelps");
        d.HeadName = TeamJson.Text(o, "HeadName");
        return d;
    }
}

/// <summary>The sender's VIP end and the kind of post, attached to the messages the player posts.</summary>
public sealed class TeamParamDate
{
    public DateTime PassCheckVip;
    public string? Type;

    public string ToJson() => new JsonObject
    {
        ["PassCheckVip"] = PassCheckVip.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
        ["Type"] = Type,
    }.ToJsonString();

    public static TeamParamDate Parse(string? json)
    {
        var o = TeamJson.Object(json);
        return new TeamParamDate { PassCheckVip = o == null ? default : TeamJson.Date(o, "PassCheckVip"), Type = o == null ? null : TeamJson.Text(o, "Type") };
    }

    /// <summary>The stored VIP end is wall time of a fixed UTC+8 zone; rows compare it in UTC.</summary>
    public DateTime VipEndUtc => PassCheckVip == default ? DateTime.MinValue : DateTime.SpecifyKind(PassCheckVip.AddHours(-8), DateTimeKind.Utc);
}

/// <summary>The content of a life request.</summary>
public sealed class AskLivesItemData
{
    public int sumProgress;
    public List<string> curProgress = new();
    public string? param;

    public static AskLivesItemData Parse(string? json)
    {
        var o = TeamJson.Object(json);
        if (o == null) return new AskLivesItemData();
        return new AskLivesItemData { sumProgress = TeamJson.Int(o, "sumProgress"), curProgress = TeamJson.Texts(o, "curProgress"), param = TeamJson.Text(o, "param") };
    }

    public string ToJson() => new JsonObject
    {
        ["sumProgress"] = sumProgress,
        ["curProgress"] = new JsonArray(curProgress.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray()),
        ["param"] = param,
    }.ToJsonString();
}

/// <summary>The content of a welfare message.</summary>
public sealed class VIPTeamData
{
    public List<string> curProgress = new();
    public string? param;

    public static VIPTeamData Parse(string? json)
    {
        var o = TeamJson.Object(json);
        return o == null ? new VIPTeamData() : new VIPTeamData { curProgress = TeamJson.Texts(o, "curProgress"), param = TeamJson.Text(o, "param") };
    }
}

/// <summary>One change of the chat list: what came, changed and went.</summary>
public sealed class TeamChatData
{
    public readonly OrderedMap<TeamMsg> Add = new();
    public readonly OrderedMap<TeamMsg> Remove = new();
    public readonly OrderedMap<TeamMsg> Modify = new();
    public ChatRefreshLocation refreshLocationEnum = ChatRefreshLocation.background;
    public bool IsEmpty => Add.Count == 0 && Remove.Count == 0 && Modify.Count == 0;
}

/// <summary>What waits for the player in the team: unanswered life requests and unclaimed welfare messages.</summary>
public sealed class TeamRedDotCounts
{
    public int askLivesCount;
    public int welfareCount;
}

/// <summary>A map from id to value that keeps the order in which ids were first added.</summary>
public sealed class OrderedMap<T>
{
    readonly List<string> _order = new();
    readonly Dictionary<string, T> _map = new(StringComparer.Ordinal);

    public int Count => _order.Count;
    public bool ContainsKey(string id) => _map.ContainsKey(id);
    public bool TryGetValue(string id, out T value) => _map.TryGetValue(id, out value!);
    public IReadOnlyList<string> Keys => _order;
    public IEnumerable<T> Values => _order.Select(k => _map[k]);
    public IEnumerable<KeyValuePair<string, T>> Pairs => _order.Select(k => new KeyValuePair<string, T>(k, _map[k]));

    /// <summary>Sets the value; a new id goes to the end, a known one keeps its place.</summary>
    public void Set(string id, T value)
    {
        if (!_map.ContainsKey(id)) _order.Add(id);
        _map[id] = value;
    }

    public bool Remove(string id)
    {
        if (!_map.Remove(id)) return false;
        _order.Remove(id);
        return true;
    }

    public void Clear() { _order.Clear(); _map.Clear(); }

    public OrderedMap<T> Copy()
    {
        var c = new OrderedMap<T>();
        foreach (var (k, v) in Pairs) c.Set(k, v);
        return c;
    }
}

/// <summary>Lenient reads of the JSON the backend and other players send: anything unreadable gives the default.</summary>
public static class TeamJson
{
    public static JsonObject? Object(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonNode.Parse(json) as JsonObject; }
        catch (JsonException) { return null; }
    }

    public static string? Text(JsonObject o, string key)
    {
        var n = o[key];
        if (n is not JsonValue v) return null;
        if (v.TryGetValue<string>(out var s)) return s;
        return v.GetValueKind() is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False ? v.ToJsonString() : null;
    }

    public static int Int(JsonObject o, string key)
    {
        var n = o[key];
        if (n is not JsonValue v) return 0;
        if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var l)) return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
        if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d) && double.IsFinite(d)) return (int)Math.Clamp(d, int.MinValue, int.MaxValue);
        if (v.TryGetValue<string>(out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        return 0;
    }

    public static DateTime Date(JsonObject o, string key)
    {
        var s = Text(o, key);
        if (s == null) return default;
        return DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
            ? DateTime.SpecifyKind(t, DateTimeKind.Unspecified)
            : default;
    }

    public static List<string> Texts(JsonObject o, string key)
    {
        var list = new List<string>();
        if (o[key] is not JsonArray a) return list;
        foreach (var n in a)
            if (n is JsonValue v && v.TryGetValue<string>(out var s)) list.Add(s);
        return list;
    }
}

/// <summary>Texts from other players, made safe to show: plain, no control or layout characters, filtered and cut.</summary>
public static class TeamText
{
    public const int ChatLength = 500, NameLength = 24, TeamNameLength = 30, DescriptionLength = 200;

    /// <summary>
    /// The shown form of another player's text: markup tags and emoji short codes are taken out (the
    /// label is drawn as plain text as well), control, format and surrogate characters go, runs of
    /// blanks shrink to one, censored words become stars, and the rest is cut to <paramref name="max"/>.
    /// </summary>
    public static string Safe(string? text, int max)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max + 8));
        bool blank = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<' && i + 1 < text.Length && (char.IsAsciiLetter(text[i + 1]) || text[i + 1] is '/' or '#'))
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i && end - i <= 64 && !text.AsSpan(i + 1, end - i - 1).Contains('<')) { i = end; continue; }
            }
            if (c == ':' && EmojiCode(text, i) is int stop and > 0) { i = stop; continue; }
            var cat = char.GetUnicodeCategory(c);
            bool drop = char.IsSurrogate(c) || cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
            if (char.IsWhiteSpace(c)) { if (sb.Length > 0) blank = true; continue; }
            if (drop) continue;
            if (blank) { sb.Append(' '); blank = false; }
            sb.Append(c);
        }
        var s = sb.ToString();
        var filter = Svc<CensorshipFilter>();
        if (filter != null) s = filter.Mask(s);
        return s.Length <= max ? s : s[..Math.Max(0, max - 1)] + "…";
    }

    /// <summary>The end of a ":name:" short code starting at <paramref name="i"/>, or -1.</summary>
    static int EmojiCode(string text, int i)
    {
        int j = i + 1;
        while (j < text.Length && j - i <= 32 && (char.IsAsciiLetterOrDigit(text[j]) || text[j] is '_' or '-' or '+')) j++;
        return j < text.Length && text[j] == ':' && j > i + 1 ? j : -1;
    }

    /// <summary>A nickname that travels as Base64, decoded and made safe.</summary>
    public static string Nick(string? base64) => Safe(Base64Text.Decode(base64), NameLength);
}

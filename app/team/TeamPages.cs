using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// The team page of the main screen. Until the teams are unlocked it shows the level they open at;
/// then whether the player is in a team. Team search, chat and the team views come with the team
/// feature; without a backend there is no list of teams to show.
/// </summary>
public sealed class TeamUIForm : MessageListenerBehaviour
{
    internal GameObject? _Locked, _Open;
    internal UiText? _LockedText, _OpenText;

    public enum UnlockState { NotUnlocked = 0, Unlocked = 2 }

    static T? Svc<T>() where T : class => ServiceRegistry.Instance.Has<T>() ? ServiceRegistry.Instance.Get<T>() : null;

    /// <summary>The teams open with the tutorial step that teaches them (it saves the unlock).</summary>
    public static UnlockState GetUnlockState() => PlayerDataStore.Get(ProConst.TEAM_UNLOCK, false) ? UnlockState.Unlocked : UnlockState.NotUnlocked;

    public static int UnlockLevel() =>
        ExcelManager.Instance.GetRows<Guide.Sheet1>()?.FirstOrDefault(r => r.Unlock == ProConst.TEAM_UNLOCK)?.level ?? 0;

    public override void Init() => ReceiveMessage(TeamServices.MessageTeamId, _ => RefreshUnlockState());

    public void RefreshUnlockState()
    {
        bool open = GetUnlockState() == UnlockState.Unlocked;
        _Locked?.SetActive(!open);
        _Open?.SetActive(open);
        if (_LockedText != null)
        {
            int level = UnlockLevel();
            _LockedText.Text = level > 0 ? "Teams open at level " + level.ToString(CultureInfo.InvariantCulture) + "." : "Teams open later in the game.";
        }
        if (_OpenText != null)
        {
            var id = Svc<TeamServices>()?.TeamId ?? "";
            _OpenText.Text = id.Length > 0 ? "You are in team " + id + "." : "You are not in a team yet. Teams are found once the game is online.";
        }
    }

    /// <summary>The last team search's list; no search runs in this build, so there is nothing to list.</summary>
    public void ShowSearchResults() => StandIn.Note("TeamUIForm.ShowSearchResults", "no team search runs, nothing is listed");

    internal static TeamUIForm Build(GameHost host, GameObject page)
    {
        var go = UiRoot.CreateElement(host, "TeamUIForm", page);
        go.Stretch();
        var f = go.GameObject.AddComponent<TeamUIForm>();
        var panel = UiKit.Panel(host, go.GameObject, new Vector2(880, 620), new Vector2(0, 80)).GameObject;
        UiKit.Title(host, panel, "", new Vector2(0, 200), 84, new Vector2(780, 120), "title").Text = "Team";
        f._Locked = UiRoot.CreateElement(host, "Locked", panel).GameObject;
        UiKit.Image(host, f._Locked, "lock", "Lock", new Vector2(0, 50), new Vector2(120, 120)).RaycastTarget = false;
        f._LockedText = UiKit.Text(host, f._Locked, "text", "", 44, new Vector2(0, -110), new Vector2(760, 120), UiPalette.TextOnLight);
        f._Open = UiRoot.CreateElement(host, "Open", panel).GameObject;
        f._OpenText = UiKit.Text(host, f._Open, "text", "", 42, new Vector2(0, 0), new Vector2(760, 260), UiPalette.TextOnLight);
        return f;
    }
}

/// <summary>
/// The leaderboard page: the player's own standing (level and stars) and, when the game server sent
/// them, the top players of the level list.
/// </summary>
public sealed class LeaderboardUIForm : MessageListenerBehaviour
{
    public const int Rows = 8;
    /// <summary>The top list shown: the players by level.</summary>
    public const int LevelCategory = 1;
    internal UiText? _Own, _Empty;
    internal readonly List<UiText> _rows = new();

    static T? Svc<T>() where T : class => ServiceRegistry.Instance.Has<T>() ? ServiceRegistry.Instance.Get<T>() : null;

    public override void Init()
    {
        ReceiveMessage(ProConst.MESSAGE_UPDATE_LEADERBOARD, _ => Refresh());
        Refresh();
    }

    public void Refresh()
    {
        var levels = Svc<AllLevelData>();
        var name = Svc<TeamServices>()?.PlayerName;
        if (_Own != null)
            _Own.Text = (string.IsNullOrEmpty(name) ? "You" : name) + ": level " + (levels?.CurrentMaxLevel ?? 1).ToString(CultureInfo.InvariantCulture)
                + ", " + (levels?.GetTotalStars() ?? 0).ToString(CultureInfo.InvariantCulture) + " stars";
        var top = Svc<LeaderboardCacheServices>()?.TopInfo?.GetValueOrDefault(LevelCategory);
        var lines = top == null ? new List<string>() : Lines(top);
        for (int i = 0; i < _rows.Count; i++)
        {
            _rows[i].GameObject.SetActive(i < lines.Count);
            if (i < lines.Count) _rows[i].Text = lines[i];
        }
        _Empty?.GameObject.SetActive(lines.Count == 0);
    }

    /// <summary>One line per listed player: place, name (or team) and level; an entry whose data cannot be read is left out.</summary>
    public static List<string> Lines(IReadOnlyList<Match3.Backend.TopInfo> top)
    {
        var lines = new List<string>();
        foreach (var e in top)
        {
            if (lines.Count == Rows) break;
            if (!TryRead(e.topData, out var who, out var level))
            {
                Log.Warn("leaderboard: an entry's data could not be read, it is left out");
                continue;
            }
            if (string.IsNullOrEmpty(who)) who = string.IsNullOrEmpty(e.teamName) ? "Player" : e.teamName;
            lines.Add((lines.Count + 1).ToString(CultureInfo.InvariantCulture) + ". " + who + " - level " + level.ToString(CultureInfo.InvariantCulture));
        }
        return lines;
    }

    static bool TryRead(string? data, out string? name, out int level)
    {
        name = null;
        level = 0;
        if (string.IsNullOrEmpty(data)) return false;
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            if (doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) name = n.GetString();
            return doc.RootElement.TryGetProperty("level", out var l) && l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out level);
        }
        catch (JsonException) { return false; }
    }

    internal static LeaderboardUIForm Build(GameHost host, GameObject page)
    {
        var go = UiRoot.CreateElement(host, "LeaderboardUIForm", page);
        go.Stretch();
        var f = go.GameObject.AddComponent<LeaderboardUIForm>();
        var panel = UiKit.Panel(host, go.GameObject, new Vector2(900, 1240), new Vector2(0, 80)).GameObject;
        UiKit.Title(host, panel, "", new Vector2(0, 520), 84, new Vector2(780, 120), "title").Text = "Ranks";
        f._Own = UiKit.Text(host, panel, "own", "", 42, new Vector2(0, 400), new Vector2(820, 80), UiPalette.TextOnLight);
        for (int i = 0; i < Rows; i++)
            f._rows.Add(UiKit.Text(host, panel, "row" + i, "", 38, new Vector2(0, 280 - i * 96), new Vector2(800, 80), UiPalette.TextOnLight));
        f._Empty = UiKit.Text(host, panel, "empty", "", 40, new Vector2(0, 40), new Vector2(780, 200), UiPalette.TextOnLight);
        f._Empty.Text = "The rankings appear once the game is online.";
        return f;
    }
}

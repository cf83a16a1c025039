using System.Text.Json;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>
/// The hidden tap sequence on the settings form. Test mode and its tools exist only in a build made
/// for developers (built with -p:Developer=true); a shipped build records the taps and never unlocks.
/// </summary>
public class TestModeUnlock
{
    readonly List<string> _taps = new();
    readonly List<string> _sequence;

    public TestModeUnlock()
    {
#if DEVELOPER
        // Built from pieces so the whole sequence stands nowhere as one text.
        var a = new[] { "Sound", "Music" };
        _sequence = new List<string>();
        for (int i = 0; i < 3; i++) _sequence.AddRange(a);
        _sequence.AddRange(new[] { "Head", "HeadClose", "Music", "Music", "Sound", "Sound", "Head", "HeadClose" });
#else
        _sequence = new List<string>();
#endif
    }

    public IReadOnlyList<string> Taps => _taps;

    public void RecordSoundTap() { _taps.Add("Sound"); Log.Info("GMSound"); }
    public void RecordMusicTap() { _taps.Add("Music"); Log.Info("GMMusic"); }
    public void RecordHeadTap() { _taps.Add("Head"); Log.Info("GMHead"); }

    public void RecordHeadClosed()
    {
        _taps.Add("HeadClose");
        Log.Info("HeadClose");
        Check();
    }

    public void Check()
    {
        if (_sequence.Count == 0 || _taps.Count != _sequence.Count) return;
        for (int i = 0; i < _taps.Count; i++) if (!string.Equals(_taps[i], _sequence[i], StringComparison.Ordinal)) return;
        Log.Info("开启测试模式");
        LevelSessionStats.TestMode = true;
        TestModeHolder.Instance._TestModeInEditor = true;
    }

    /// <summary>Whether this build carries the developer tools at all.</summary>
    public static bool DeveloperBuild =>
#if DEVELOPER
        true;
#else
        false;
#endif
}

/// <summary>
/// The developer panel's archive export: the archive as JSON in a fixed developer folder, under a
/// file name made safe from the archive's id. Only the size goes to the log, never the contents.
/// </summary>
public static class ArchiveExport
{
    public const string FolderName = "developer";

    /// <summary>The archive id as a plain file name: no folders, no "..", no characters the file system refuses.</summary>
    public static string SafeFileName(string? archiveId)
    {
        var id = archiveId ?? "";
        bool bad = id.Length == 0 || id.Length > 80 || id.Contains("..", StringComparison.Ordinal)
            || id.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || id.IndexOfAny(new[] { '/', '\\', ':' }) >= 0
            || id.Trim() != id;
        return (bad ? "archive" : id) + ".txt";
    }

    /// <summary>Writes the current archive; answers the file written, or null on a failure (logged).</summary>
    public static string? Export(string folderRoot, string? archiveId, IDictionary<string, object?> archive)
    {
        try
        {
            var folder = Path.Combine(folderRoot, FolderName);
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, SafeFileName(archiveId));
            var json = JsonSerializer.Serialize(archive);
            File.WriteAllText(path, json);
            Log.Info($"archive exported: {json.Length} characters to {path}");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or JsonException)
        {
            Log.Error("archive export failed: " + ex.GetType().Name);
            return null;
        }
    }
}

/// <summary>What the developer panel's server and archive commands report; a downloaded archive shows only its size.</summary>
public static class DeveloperReports
{
    public static string LevelServerLabel(bool debug) => debug ? "关卡云更测试服" : "关卡云更正式服";
    public static string ServerLabel(bool testServer) => testServer ? "服务器测试服" : "服务器正式服";

    /// <summary>The language sheet's texts of the panel's server rows and archive line (the Chinese sheet holds the labels above).</summary>
    public const int TextLevelServerLive = 9801, TextLevelServerTest = 9802, TextServerLive = 9803, TextServerTest = 9804, TextArchiveId = 9805;

    /// <summary>The level server row's label in the game's language.</summary>
    public static string LevelServerText(bool debug) => TextOr(debug ? TextLevelServerTest : TextLevelServerLive, LevelServerLabel(debug));

    /// <summary>The backend server row's label in the game's language.</summary>
    public static string ServerText(bool testServer) => TextOr(testServer ? TextServerTest : TextServerLive, ServerLabel(testServer));

    /// <summary>The archive line of the panel: its label in the game's language, then the archive's name.</summary>
    public static string ArchiveIdLine(string archive) => TextOr(TextArchiveId, "当前存档Id:") + " " + archive;

    /// <summary>The log line of an archive download: its key count and size on success, the code on a failure.</summary>
    public static string DownloadLine(int code, IDictionary<string, object?>? archive)
    {
        if (code != 200) return "下载存档失败 -> " + code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int keys = archive?.Count ?? 0;
        long chars = archive?.Sum(kv => (long)kv.Key.Length + (kv.Value?.ToString()?.Length ?? 0)) ?? 0;
        return $"下载存档 -> {keys} keys, {chars} characters";
    }
}

/// <summary>What the developer panel's commands do, kept apart from the panel so they can be checked without a developer build.</summary>
public static class DeveloperCommands
{

    /// <summary>The number of a numeric input: digits only; anything else (empty, signs, letters, too large) is none.</summary>
    public static int? Count(string? text) =>
        text != null && System.Text.RegularExpressions.Regex.IsMatch(text, "^[0-9]+$")
        && int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>The next value of a choice in value order, back to the first after the last.</summary>
    public static T Next<T>(T v) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        return all[(Array.IndexOf(all, v) + 1) % all.Length];
    }

    /// <summary>
    /// Makes level n the next playable level: the records below n are kept (a missing one is passed
    /// with three stars), n itself is open with no stars, every record above n is removed; each
    /// changed level's map button redraws. The new star total goes to the backend when a player is logged in.
    /// </summary>
    public static void SetProgressToLevel(int n)
    {
        var levels = Svc<AllLevelData>();
        if (levels == null) return;
        // No further than the map goes: a mistyped huge number must not build millions of records.
        int rows = ExcelManager.Instance.GetRows<Match3.App.Sheets.Level.Sheet1>()?.Count ?? 0;
        if (rows > 0) n = Math.Min(n, rows);
        var map = new Dictionary<int, LevelData>();
        for (int k = 1; k <= n; k++)
        {
            var rec = levels.GetLevelDic(k);
            if (rec != null)
            {
                if (k == n) { rec.Type = LevelRecordState.Unlock; rec.Score = 0; rec.Star = 0; }
            }
            else rec = new LevelData { Score = 0, Star = k == n ? 0 : 3, Type = k == n ? LevelRecordState.Unlock : LevelRecordState.Pass };
            map[k] = rec;
            Refresh(k);
        }
        levels.SetLevel(map);
        foreach (var l in levels.LevelDic.Keys.Where(l => l > n).OrderBy(l => l).ToList())
        {
            levels.RmoveLevel(l);
            Refresh(l);
        }
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_SPECIFIED_LEVEL_AVATAR, null);
        // the map goes to the new newest level, where the avatar now stands
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_RETURN_CYRRENT_LEVEL, levels.CurrentMaxLevel);
        Log.Info("developer: progress set to level " + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var backend = Svc<BackendSessionServices>();
        if (backend?.GetUserInfo() == null) { Log.Info("developer: nobody logged in, the star total stays local"); return; }
        // team mates and the ranks read the level from the backend
        backend.UserSaveData(new Dictionary<string, object?> { ["PlayerStars"] = levels.GetTotalStars(), ["PlayerLevel"] = levels.CurrentMaxLevel }, wrapUserData: true, saveLocal: true, null);
    }

    static void Refresh(int level) =>
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + level.ToString(System.Globalization.CultureInfo.InvariantCulture), level);
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Match3.App.Account;

/// <summary>One level of an installed level update.</summary>
public sealed class LevelInfo
{
    public int level;
    public int type;
    public string branch = "main";
}

/// <summary>One pack of the content server's list: its dotted version, CRC-32 text and size.</summary>
public sealed partial class LevelUpdateHeader : IComparable<LevelUpdateHeader>, IEquatable<LevelUpdateHeader>
{
    public string? version;
    public string? hash;
    public long length;

    /// <summary>The largest pack a list may state: the shipped ones are under 1 MB.</summary>
    public const long MaxPackBytes = 32L << 20;

    /// <summary>"version#hash#length"; null for anything but exactly three parts with a whole length.</summary>
    public static LevelUpdateHeader? TryParseString(string? text)
    {
        if (text == null) return null;
        var parts = text.Split('#');
        if (parts.Length != 3) return null;
        if (!long.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var len)) return null;
        return new LevelUpdateHeader { version = parts[0], hash = parts[1], length = len };
    }

    /// <summary>
    /// A header from a download is used in paths and checks: the version must be dotted numbers,
    /// the hash eight hexadecimal digits and the length positive and at most <see cref="MaxPackBytes"/>.
    /// Null when it is; else what is wrong.
    /// </summary>
    public string? Fault()
    {
        if (version == null || !VersionPattern().IsMatch(version)) return "bad version";
        if (hash == null || !HashPattern().IsMatch(hash)) return "bad hash";
        if (length <= 0) return "bad length";
        if (length > MaxPackBytes) return OverCap(length, MaxPackBytes);
        return null;
    }

    /// <summary>Why a stated length is refused.</summary>
    internal static string OverCap(long length, long cap) =>
        string.Format(CultureInfo.InvariantCulture, "stated length {0} bytes is over the cap of {1} bytes", length, cap);

    [GeneratedRegex("^[0-9]{1,9}(\\.[0-9]{1,9}){0,5}$")]
    private static partial Regex VersionPattern();
    [GeneratedRegex("^[0-9a-fA-F]{8}$")]
    private static partial Regex HashPattern();

    public int CompareTo(LevelUpdateHeader? other) => other == null ? 1 : LevelVersionUtil.Compare(version, other.version);
    public bool Equals(LevelUpdateHeader? other) => other != null && string.Equals(version, other.version, StringComparison.Ordinal);
    public override bool Equals(object? obj) => Equals(obj as LevelUpdateHeader);
    public override int GetHashCode() => version == null ? 0 : StringComparer.Ordinal.GetHashCode(version);
    public override string ToString() => $"{version}#{hash}#{length}";
}

/// <summary>"LevelManifest.json" at the top of every pack: the content version and the levels it brings.</summary>
public sealed class LevelManifest
{
    public int major, minor, revision, build;
    public long length;
    public string? hash;
    public List<LevelInfo>? levelInfos = new();
    public int maxLevelCount;
    public bool overrideMaxLevelCount;
    public LevelUpdateHeader? header;

    string? _version;
    [JsonIgnore]
    public string Version => _version ??= string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}.{3}", major, minor, revision, build);

    public void AddLevelInfo(LevelInfo? info) { if (info != null) (levelInfos ??= new()).Add(info); }
    public LevelInfo? GetLevelInfo(int level) => levelInfos?.FirstOrDefault(i => i != null && i.level == level);

    /// <summary>Infos grouped by branch, groups in order of first appearance.</summary>
    public List<KeyValuePair<string, List<LevelInfo>>> GetDict()
    {
        var groups = new List<KeyValuePair<string, List<LevelInfo>>>();
        foreach (var info in levelInfos ?? new())
        {
            if (info == null) continue;
            var i = groups.FindIndex(g => g.Key == info.branch);
            if (i < 0) groups.Add(new(info.branch, new() { info }));
            else groups[i].Value.Add(info);
        }
        return groups;
    }

    public void Save(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        File.WriteAllText(path, LevelJson.Write(this));
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        var rule = new string('-', 54);
        sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "关卡版本号:\t{0}.{1}.{2}.{3}", major, minor, revision, build));
        sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "云更关卡总数:\t{0}", levelInfos?.Count ?? 0));
        if (header != null)
        {
            sb.AppendLine("hash:" + header.hash);
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "length:{0}", header.length));
        }
        sb.AppendLine("覆盖最大关卡数:\t" + (overrideMaxLevelCount ? maxLevelCount.ToString(CultureInfo.InvariantCulture) : "无"));
        sb.AppendLine(rule);
        foreach (var (branch, infos) in GetDict())
        {
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "分支[{0}]\t数量：{1}", branch, infos.Count));
            for (int i = 0; i < infos.Count; i++)
            {
                sb.Append(infos[i].level.ToString(CultureInfo.InvariantCulture));
                if (i < infos.Count - 1) sb.Append((i + 1) % 10 == 0 ? "\n" : ", ");
            }
            sb.AppendLine();
            sb.AppendLine(rule);
        }
        return sb.ToString();
    }
}

/// <summary>The installed state: stored as JSON under "[LEVEL_UPDATER]-LevelUpdateData".</summary>
public sealed class LevelUpdateData
{
    public string? version;
    public int maxLevelCount;
    public List<LevelInfo>? levelInfos = new();
    public List<LevelUpdateHeader>? historyVersions = new();
}

/// <summary>JSON of the level records: member names as they stand, fields included.</summary>
public static class LevelJson
{
    static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The record, or default when the text is not one (the reason in <paramref name="error"/>).</summary>
    public static T? Read<T>(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "empty text"; return default; }
        try
        {
            var v = JsonSerializer.Deserialize<T>(text, Options);
            if (v == null) error = "null value";
            return v;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            return default;
        }
    }
}

/// <summary>Version order and helpers for level packs.</summary>
public static class LevelVersionUtil
{
    /// <summary>
    /// Pack order: numbers compared from the left, the first difference decides, else more parts is
    /// greater; a part that is not a whole number makes the two equal.
    /// </summary>
    public static int Compare(string? a, string? b)
    {
        var pa = (a ?? "").Split('.');
        var pb = (b ?? "").Split('.');
        int n = Math.Min(pa.Length, pb.Length);
        for (int i = 0; i < n; i++)
        {
            if (!long.TryParse(pa[i], NumberStyles.None, CultureInfo.InvariantCulture, out var x)
                || !long.TryParse(pb[i], NumberStyles.None, CultureInfo.InvariantCulture, out var y)) return 0;
            if (x != y) return x < y ? -1 : 1;
        }
        return pa.Length.CompareTo(pb.Length);
    }

    /// <summary>The text before the last "."; a text without one whole.</summary>
    public static string? GetVersionPrefix(string? version)
    {
        if (string.IsNullOrEmpty(version)) return version;
        int i = version.LastIndexOf('.');
        return i < 0 ? version : version[..i];
    }

    /// <summary>
    /// Application versions as dotted numbers of two to four parts, a missing part below any
    /// present one: -1 when a is greater, 1 when smaller, 0 when equal or not a version.
    /// </summary>
    public static int CompareVersionsDescending(string? a, string? b)
    {
        var va = ParseAppVersion(a);
        var vb = ParseAppVersion(b);
        if (va == null || vb == null) return 0;
        int c = va.CompareTo(vb);
        return c > 0 ? -1 : c < 0 ? 1 : 0;
    }

    static Version? ParseAppVersion(string? v) => System.Version.TryParse(v, out var r) ? r : null;

    /// <summary>The headers of the history folder's manifests for the version's prefix, in pack order.</summary>
    public static List<LevelUpdateHeader> LoadHistoryHeaders(string version, string folder = LevelUpdater.LevelUpdateHistory)
    {
        var list = new List<LevelUpdateHeader>();
        if (!Directory.Exists(folder)) return list;
        var prefix = GetVersionPrefix(version) ?? "";
        foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            if (!Path.GetFileNameWithoutExtension(file).StartsWith(prefix, StringComparison.Ordinal)) continue;
            var m = LevelJson.Read<LevelManifest>(File.ReadAllText(file), out _);
            if (m?.header != null) list.Add(m.header);
        }
        list.Sort();
        return list;
    }
}

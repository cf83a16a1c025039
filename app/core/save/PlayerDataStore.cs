using System.Collections;
using System.Reflection;
using Match3.Engine;
using Newtonsoft.Json.Linq;

namespace Match3.App.Core;

/// <summary>Record of cloud-archive settings; the store reads only the keys an export leaves out.</summary>
public sealed class CloudArchiveSettings
{
    public const string AssetKey = "CloudArchive/CloudArchiveSettings";

    public List<string> IgnoreFieldList = new();

    /// <summary>
    /// The shipped settings file. A missing or unreadable file is one log line and the defaults
    /// (an empty list: every key is exported), so a broken data folder cannot stop the start.
    /// </summary>
    public static CloudArchiveSettings Load(Func<string, string?> readText)
    {
        string? text;
        try { text = readText(AssetKey); }
        catch (Exception ex)
        {
            Log.Error($"{AssetKey} unreadable ({ex.GetType().Name}); using the default settings");
            return new CloudArchiveSettings();
        }
        if (text == null)
        {
            Log.Error($"{AssetKey} missing; using the default settings");
            return new CloudArchiveSettings();
        }
        CloudArchiveSettings? parsed;
        try { parsed = PlainArchiveText.TryReadSettings(text) ?? ArchiveJson.Read<CloudArchiveSettings>(text); }
        catch (Exception ex)
        {
            Log.Error($"{AssetKey} unreadable: {ArchiveJson.Describe(ex)}; using the default settings");
            return new CloudArchiveSettings();
        }
        if (parsed?.IgnoreFieldList == null)
        {
            Log.Error($"{AssetKey} has no IgnoreFieldList; using the default settings");
            return new CloudArchiveSettings();
        }
        int blank = parsed.IgnoreFieldList.RemoveAll(string.IsNullOrEmpty);
        if (blank > 0) Log.Warn($"{AssetKey}: {blank} empty IgnoreFieldList entries skipped");
        return parsed;
    }
}

/// <summary>
/// The player's archive: typed values per player archive (a preference set named after the user
/// id) and a global set for the installation. Date-times live under the key + "Ticks"; records
/// keep date-time members through public "Ticks" twins. Missing keys fall back, key by key, to
/// the stores older installations wrote.
/// </summary>
public static class PlayerDataStore
{
    public const string LocalArchive = "__local__";
    // Bus keys under this class's name for callers outside the game; the game itself sends and listens through MessageKeys.
    public const string SaveMessage = MessageKeys.MESSAGE_SAVE_OBJECT_DATA;
    public const string KeyLastLoginUser = "DATA_LAST_LOGIN_USER";
    public const string KeyFirstLoginUserId = "DATA_FIRST_LOGIN_USER_ID";
    public const string KeyArchiveCheckVersion = "DATA_ARCHIVE_CHECK_VERSION";
    /// <summary>An account switch that has signed in as its new user but not yet put that user's cloud archive in place.</summary>
    public const string KeySwitchPending = "DATA_ACCOUNT_SWITCH_PENDING";
    const string TicksSuffix = "Ticks";
    const string TempSuffix = "_temp";

    sealed class State
    {
        public List<ISaveSource> saveSources = new();
        public CloudArchiveSettings cloudArchiveSettings = new();
        public HashSet<string> ignoredKeys = new();
        public string currentArchive = LocalArchive;
    }

    static State S => HostState.Get<State>();

    // ---------------------------------------------------------------- start-up

    public static void Init() => Init(null);

    /// <summary>Start-up: settings, save sources, the last player's archive, the one-time copy of "__local__".</summary>
    public static void Init(CloudArchiveSettings? settings)
    {
        var s = S;
        s.cloudArchiveSettings = settings ?? LoadSettings();
        foreach (var k in s.cloudArchiveSettings.IgnoreFieldList ?? new List<string>())
            if (!string.IsNullOrEmpty(k)) s.ignoredKeys.Add(k);
        s.saveSources = new List<ISaveSource> { new SaveFileSource(), new ShelfSaveSource() };

        string? lastId = Ports.ArchiveAccount.LastLoginUserId();
        SetUserId(string.IsNullOrEmpty(lastId) ? LocalArchive : lastId);
        RestoreUnfinishedOverride();

        var firstId = GetGlobalValue<string>(KeyFirstLoginUserId);
        var version = AppEnvironment.Current.ApplicationVersion;
        if (string.IsNullOrEmpty(GetGlobalValue<string>(KeyArchiveCheckVersion)) && !string.IsNullOrEmpty(firstId) && firstId != lastId)
        {
            if (s.currentArchive == LocalArchive || ArchiveHasData(s.currentArchive))
            {
                // Copying onto "__local__" itself would only drop its ignored keys; a player who
                // already has data keeps it. Either way there is nothing to copy.
                Log.Info($"拷贝存档__local__->{Shown(lastId)} skipped: target archive {Shown(s.currentArchive)} is local or not empty");
                SetGlobal(KeyArchiveCheckVersion, version);
                Log.Info("存档兼容检测完成，不需要拷贝存档");
                return;
            }
            Log.Info("拷贝存档__local__->" + Shown(lastId));
            var data = ExportArchive(LocalArchive);
            if (Ports.ArchiveAccount.OverrideLocalArchive(data))
            {
                Log.Info("拷贝存档__local__->" + Shown(lastId) + "成功！");
                SetGlobal(KeyArchiveCheckVersion, version);
            }
            else Log.Warn("拷贝存档__local__->" + Shown(lastId) + "失败！");
            return;
        }
        SetGlobal(KeyArchiveCheckVersion, version);
        Log.Info("存档兼容检测完成，不需要拷贝存档");
    }

    // An archive whose data still sits only in an older store is not empty either.
    static bool ArchiveHasData(string name)
    {
        if (Preferences.GetPreferences(name).GetAllKeys().Count > 0) return true;
        foreach (var src in S.saveSources)
            if (src.GetAllKeys(name) is { Count: > 0 }) return true;
        return false;
    }

    static CloudArchiveSettings LoadSettings() => CloudArchiveSettings.Load(AppEnvironment.Current.ReadText);

    // ---------------------------------------------------------------- archive choice

    public static void SetUserId(string id)
    {
        var s = S;
        Log.Info($"准备设置userid->{Shown(id)}，现在的userid->{Shown(s.currentArchive)}");
        if (string.IsNullOrEmpty(id) || id == s.currentArchive) return;
        var first = GetGlobalValue<string>(KeyFirstLoginUserId);
        if (!string.IsNullOrEmpty(first) && first == id) id = LocalArchive;
        var previous = s.currentArchive;
        s.currentArchive = id;
        if (!string.IsNullOrEmpty(previous)) Preferences.GetPreferences(previous).Clear();
        Log.Info("实际设置userid->" + Shown(s.currentArchive));
        RestoreUnfinishedOverride();
    }

    /// <summary>
    /// A scratch copy left by an override that did not finish (the run ended half-way, or its
    /// rollback failed) is the last whole copy of the old archive: it is put back before anything
    /// else touches the archive, and only then dropped. False when the copy had to stay.
    /// </summary>
    static bool RestoreUnfinishedOverride()
    {
        if (GetUserPreferences() is not ShelfPreferences current) return true;
        var temp = (ShelfPreferences)Preferences.GetPreferences(current.Name + TempSuffix);
        var saved = temp.GetAllKeys().ToList();
        if (saved.Count == 0) return true;
        Log.Warn($"an earlier override of archive {current.Name} did not finish; restoring the old archive from its copy ({saved.Count} keys)");
        using var change = AppEnvironment.Current.Prefs.BeginChange();
        try
        {
            var entries = new List<KeyValuePair<string, string>>(saved.Count);
            foreach (var k in saved)
                if (temp.GetRaw(k) is { } raw) entries.Add(new(k, raw));
            current.ReplaceAllRaw(entries);
            current.Save();
            temp.Delete();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"restore of archive {current.Name} from its copy failed, the copy stays ({saved.Count} keys)->" + ex.Message);
            return false;
        }
    }

    public static string GetUserId() => S.currentArchive;

    // An archive is named by the user id, which is the player's login secret: log lines show it shortened.
    static string Shown(string? name) => name is LocalArchive or Preferences.GLOBAL_NAME ? name : ShortUserId(name);

    public static bool IsLocalArchive()
    {
        var cur = S.currentArchive;
        if (cur == LocalArchive) return true;
        var first = GetGlobalValue<string>(KeyFirstLoginUserId);
        return !string.IsNullOrEmpty(first) && cur == first;
    }

    public static Preferences GetUserPreferences() => Preferences.GetPreferences(S.currentArchive);
    public static Preferences GetGlobalPreferences() => Preferences.GetGlobalPreferences();
    internal static IReadOnlyList<ISaveSource> SaveSources => S.saveSources;
    internal static IReadOnlySet<string> IgnoredKeys => S.ignoredKeys;

    // ---------------------------------------------------------------- typed access

    /// <summary>Typed write into the current archive, flush, then the save broadcast. False when nothing was stored.</summary>
    [ThreadStatic] static int _failedSaves;

    /// <summary>
    /// How many saves failed on this thread so far: a caller that must know whether a group of writes all landed
    /// (a purchase and its gift) compares it before and after.
    /// </summary>
    public static int FailedSaves => _failedSaves;

    /// <summary>
    /// Two saves in one write of the store: a kill keeps both or neither, and the caller waits for one sync, not
    /// two. False when either was not stored.
    /// </summary>
    public static bool SaveBoth<T>(string key1, T value1, string key2, T value2)
    {
        using (AppEnvironment.Current.Prefs.BeginChange())
        {
            bool first = Save(key1, value1);
            return Save(key2, value2) && first;
        }
    }

    public static bool Save<T>(string key, T value)
    {
        var set = GetUserPreferences();
        long? ticks = null;
        try
        {
            // a type test, not a pattern on the value: the precompiled body of a save of a number boxes it for a pattern
            if (typeof(T) == typeof(DateTime))
            {
                var dt = (DateTime)(object)value!;
                set.SetObject(key + TicksSuffix, dt.Ticks);
                set.Save();
                ticks = dt.Ticks;
            }
            else
            {
                if (!IsLeaf(typeof(T))) PackDateTimeFields(value);
                set.SetObject(key, value);
                set.Save();
            }
        }
        catch (Exception ex)
        {
            Log.Error($"save of {key} failed: {ex.Message} {ex.InnerException?.GetType().Name}");
            _failedSaves++;
            return false;
        }
        // the key and the value (a date-time as its ticks), boxed only for a listener that takes them
        if (ticks is long t) MessageCenter.SendKeyed(MessageKeys.MESSAGE_SAVE_OBJECT_DATA, key, t);
        else MessageCenter.SendKeyed(MessageKeys.MESSAGE_SAVE_OBJECT_DATA, key, value);
        return true;
    }

    /// <summary>Typed read from the current archive; a key only an older store holds is copied in on the way.</summary>
    public static T Get<T>(string key, T defaultValue) => ReadArchive(S.currentArchive, key, defaultValue);

    public static T GetValue<T>(string key) => Get<T>(key, default!);

    /// <summary>
    /// Read of a named archive, for the store's own whole-archive work (the one-time copy of
    /// "__local__" exports it while another archive is current). Older data found on the way is
    /// copied into the archive only when it is the current one: reading someone else's archive
    /// never writes into it.
    /// </summary>
    internal static T ReadArchive<T>(string archive, string key, T defaultValue)
    {
        var name = string.IsNullOrEmpty(archive) ? S.currentArchive : archive;
        var set = Preferences.GetPreferences(name);
        if (typeof(T) == typeof(DateTime))
        {
            if (set.ContainsKey(key + TicksSuffix))
            {
                long ticks = set.GetObject(key + TicksSuffix, 0L);
                if (ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks) return (T)(object)new DateTime(ticks);
                Log.Error($"{key}{TicksSuffix} out of range");
                return defaultValue;
            }
            if (set.ContainsKey(key)) return set.GetObject(key, defaultValue);
        }
        else if (set.ContainsKey(key))
        {
            var v = set.GetObject(key, defaultValue);
            if (!IsLeaf(typeof(T))) UnpackTicksFields(v);
            return v;
        }
        foreach (var src in S.saveSources)
        {
            if (!src.TryGet<T>(key, name, out var found)) continue;
            if (name == S.currentArchive)
            {
                try
                {
                    set.SetObject(key, found);
                    set.Save();
                }
                catch (Exception ex) { Log.Error($"copy of old value {key} failed: {ex.Message}"); }
            }
            UnpackTicksFields(found);
            return found is null ? defaultValue : found;
        }
        return defaultValue;
    }

    public static bool HasKey(string key) => GetUserPreferences().ContainsKey(key);

    /// <summary>Untyped write into the current archive and flush; no twins, no broadcast.</summary>
    public static bool SetObject(string key, object? value) => Write(GetUserPreferences(), key, value);

    public static T GetGlobal<T>(string key, T defaultValue)
    {
        var set = Preferences.GetGlobalPreferences();
        if (set.ContainsKey(key)) return set.GetObject(key, defaultValue);
        foreach (var src in S.saveSources)
        {
            if (!src.TryGetGlobal<T>(key, out var found)) continue;
            SetGlobal(key, found);
            return found is null ? defaultValue : found;
        }
        return defaultValue;
    }

    public static T GetGlobalValue<T>(string key) => GetGlobal<T>(key, default!);

    public static bool SetGlobal<T>(string key, T value) => Write(Preferences.GetGlobalPreferences(), key, value);
    public static bool SetGlobalObject(string key, object? value) => Write(Preferences.GetGlobalPreferences(), key, value);

    static bool Write(Preferences set, string key, object? value)
    {
        try
        {
            set.SetObject(key, value);
            set.Save();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"write of {key} into {set.Name} failed: {ex.Message}");
            return false;
        }
    }

    public static bool HasGlobalKey(string key)
    {
        if (Preferences.GetGlobalPreferences().ContainsKey(key)) return true;
        foreach (var src in S.saveSources) if (src.HasGlobalKey(key)) return true;
        return false;
    }

    // ---------------------------------------------------------------- whole archives

    /// <summary>Every key of one archive but the ignored ones; the cloud export goes through the current archive only.</summary>
    internal static Dictionary<string, object?> ExportArchive(string name) => BuildExport(SnapshotArchive(name), null);

    /// <summary>
    /// The stored text of every exported key of one archive, taken at one instant: cheap enough for a frame
    /// (the texts are the store's own strings), and what <see cref="BuildExport"/> turns into the export on any
    /// thread. A key only an older store holds is read (and copied in) here, on the caller's thread. Room is made
    /// for <paramref name="spare"/> more texts the caller adds.
    /// </summary>
    internal static List<KeyValuePair<string, string?>> SnapshotArchive(string name, int spare = 0)
    {
        IList<string>? keys = Preferences.GetPreferences(name).GetAllKeys();
        if (keys == null || keys.Count == 0)
        {
            keys = null;
            foreach (var src in S.saveSources)
            {
                var k = src.GetAllKeys(name);
                if (k != null && k.Count > 0) { keys = k; break; }
            }
        }
        if (keys == null) return new(spare);
        var set = Preferences.GetPreferences(name) as ShelfPreferences;
        var texts = new List<KeyValuePair<string, string?>>(keys.Count + spare);
        foreach (var key in keys.ToArray())
        {
            if (S.ignoredKeys.Contains(key)) continue;
            string? text = set?.GetRaw(key);
            if (text == null)
            {
                var value = ReadArchive<object?>(name, key, null);
                if (value != null)
                {
                    try { text = ArchiveJson.Write(value); }
                    catch (Exception ex) { Log.Error($"key = {key} cannot be exported: {ex.GetType().Name}"); }
                }
            }
            texts.Add(new(key, text));
        }
        return texts;
    }

    /// <summary>
    /// The export of a snapshot: each text read as an untyped value, as a read of the key gives it. Touches
    /// nothing shared, so it may run beside the frame; a text that cannot be read exports as null and its line
    /// goes to <paramref name="problems"/> (or straight to the log when none is given).
    /// </summary>
    internal static Dictionary<string, object?> BuildExport(IReadOnlyList<KeyValuePair<string, string?>> texts, List<string>? problems)
    {
        var result = new Dictionary<string, object?>(texts.Count);
        foreach (var (key, text) in texts)
        {
            object? value = null;
            // a stored null reads as absent, as a read of the key gives it
            if (!string.IsNullOrEmpty(text) && text.Trim() != "null")
            {
                try { value = ArchiveJson.Read(text, typeof(object)); }
                catch (Exception ex)
                {
                    // The stored text stays out of the log: it is the player's data.
                    var line = $"key = {key} str = <{text.Length} chars>   err =  {ArchiveJson.Describe(ex)}";
                    if (problems != null) problems.Add(line); else Log.Error(line);
                }
            }
            result[key] = value;
        }
        return result;
    }

    public static Dictionary<string, object?> ExportCurrentArchive() => ExportArchive(S.currentArchive);

    /// <summary>
    /// Replaces the current archive with a downloaded one. Every key is checked and every value
    /// written to text before anything is touched; a failure half-way restores the old archive
    /// exactly (no new key stays behind). The log names keys and counts, never values.
    /// </summary>
    public static bool OverrideCurrentArchive(IDictionary<string, object?>? data)
    {
        if (data == null)
        {
            Log.Error("覆盖得存档未null");
            return false;
        }
        if (GetUserPreferences() is not ShelfPreferences current)
        {
            Log.Error("覆盖存档异常：current archive is not a platform set");
            return false;
        }

        // 1. Check and serialise everything first.
        var texts = new List<KeyValuePair<string, string>>(data.Count);
        var refused = new List<string>();
        foreach (var (key, value) in data)
        {
            if (!IsSafeArchiveKey(current.Name, key, out var why)) { refused.Add($"{LoggableKey(key)} ({why})"); continue; }
            try { texts.Add(new(key, ArchiveJson.Write(value))); }
            catch (Exception) { refused.Add($"{LoggableKey(key)} (value cannot be written)"); }
        }
        if (refused.Count > 0)
        {
            Log.Error($"覆盖存档被拒绝：{refused.Count} of {data.Count} keys refused: {string.Join(", ", refused)}");
            return false;
        }

        // One change: the store commits the copy, the replace and the drop of the copy at once, so a kill
        // leaves the old archive or the new one, and the frame waits for one sync, not one a key.
        using var change = AppEnvironment.Current.Prefs.BeginChange();

        // 2. Scratch copy of the old archive, as stored text so the rollback is exact. A copy an
        // earlier override left behind is the old archive: it goes back first, it is never dropped.
        if (!RestoreUnfinishedOverride())
        {
            Log.Error("覆盖存档异常：the copy of an earlier override could not be restored");
            return false;
        }
        var temp = (ShelfPreferences)Preferences.GetPreferences(current.Name + TempSuffix);
        var oldKeys = current.GetAllKeys().ToList();
        try
        {
            var copy = new List<KeyValuePair<string, string>>(oldKeys.Count);
            foreach (var k in oldKeys)
                if (current.GetRaw(k) is { } raw) copy.Add(new(k, raw));
            // Listed only once every value is in, so a listed copy is always a whole one.
            temp.ReplaceAllRaw(copy);
            temp.Save();
        }
        catch (Exception ex)
        {
            Log.Error("覆盖存档异常，旧存档备份失败->" + ex.Message);
            TryDrop(temp);
            return false;
        }

        // 3. Replace, guarded.
        try
        {
            current.Delete();
            foreach (var (key, text) in texts)
            {
                Log.Debug($"覆盖：[{key}]");
                current.SetRaw(key, text);
            }
            current.Save();
            Log.Info($"新存档已保存 ({texts.Count} keys)");
            temp.Clear();
            temp.Delete();
            Log.Info("temp存档已清理");
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("覆盖存档异常，现在回滚进度->" + ex.Message);
        }

        // 4. Roll back: drop everything new, put the old text back, then drop the scratch copy.
        try
        {
            current.RemoveAll();
            foreach (var (key, _) in texts) current.Remove(key);
            foreach (var k in oldKeys)
            {
                var raw = temp.GetRaw(k);
                if (raw != null) current.SetRaw(k, raw);
            }
            current.Save();
            temp.Clear();
            temp.Delete();
        }
        catch (Exception ex)
        {
            // The scratch copy stays so the old archive is not lost.
            Log.Error($"覆盖存档回滚失败，temp存档保留 ({oldKeys.Count} keys)->" + ex.Message);
        }
        return false;
    }

    // A downloaded key is shown only when it is short and plain: it must not forge or flood log lines.
    static string LoggableKey(string? key) =>
        key == null ? "<null>" : key.Length <= 64 && !key.Any(char.IsControl) ? key : $"<key of {key.Length} chars>";

    static void TryDrop(Preferences p)
    {
        try { p.Delete(); } catch (Exception ex) { Log.Error("temp存档清理失败->" + ex.Message); }
    }

    /// <summary>
    /// A key that stays a key of this set: not empty, no "," (the key-list separator), no
    /// "_KEYS_" list of this or another set, and not a way into another set's keys through the
    /// unescaped "set.key" join.
    /// </summary>
    public static bool IsSafeArchiveKey(string setName, string key, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(key)) { reason = "empty"; return false; }
        if (key.Contains(',')) { reason = "holds ','"; return false; }
        if (key == ShelfPreferences.KEYS || key.EndsWith("." + ShelfPreferences.KEYS, StringComparison.Ordinal) || key.Contains("." + ShelfPreferences.KEYS + ".", StringComparison.Ordinal))
        { reason = "names a key list"; return false; }
        if (key.Length > 256 || key.Any(char.IsControl)) { reason = "malformed"; return false; }
        var platformKey = setName + "." + key;
        foreach (var other in KnownSetNames())
        {
            if (other == setName) continue;
            if (platformKey.StartsWith(other + ".", StringComparison.Ordinal)) { reason = "reaches set " + other; return false; }
        }
        return true;
    }

    static IEnumerable<string> KnownSetNames()
    {
        var names = new HashSet<string>(Preferences.CachedNames) { Preferences.GLOBAL_NAME, LocalArchive };
        foreach (var pk in AppEnvironment.Current.Prefs.Keys)
            if (pk.EndsWith("." + ShelfPreferences.KEYS, StringComparison.Ordinal))
                names.Add(pk[..^(ShelfPreferences.KEYS.Length + 1)]);
        return names;
    }

    /// <summary>A user id as the logs show it: its ends only.</summary>
    public static string ShortUserId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        return id.Length <= 10 ? new string('•', id.Length) : id[..4] + "…" + id[^4..];
    }

    /// <summary>Deletes one archive in every store. The name must be a plain archive name.</summary>
    public static void DeleteArchive(string id)
    {
        var first = GetGlobalValue<string>(KeyFirstLoginUserId) ?? "";
        var name = string.IsNullOrEmpty(id) || id == first ? LocalArchive : id;
        if (!SafeArchivePaths.IsSingleSegment(name) || name == Preferences.GLOBAL_NAME)
        {
            Log.Warn($"archive delete refused: {name} is not an archive name");
            return;
        }
        try { Preferences.GetPreferences(name).Delete(); }
        catch (Exception ex) { Log.Error($"archive {name} delete failed: {ex.Message}"); }
        foreach (var src in S.saveSources) src.DeleteArchive(name);
    }

    public static void DeleteAll() => Preferences.DeleteAll();

    // ---------------------------------------------------------------- ticks twins

    static bool IsLeaf(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(DateTime) || typeof(JToken).IsAssignableFrom(t);

    /// <summary>Fills each public "XTicks" twin from its date-time member X before a save.</summary>
    public static void PackDateTimeFields(object? record) => PackDateTimeFields(record, new HashSet<object>(ReferenceEqualityComparer.Instance));

    // Saved values are trees; the visited set only keeps a looped value from recursing forever.
    static void PackDateTimeFields(object? record, HashSet<object> seen)
    {
        if (record == null || IsLeaf(record.GetType())) return;
        if (!record.GetType().IsValueType && !seen.Add(record)) return;
        if (record is IDictionary dict)
        {
            foreach (var e in dict.Values) PackDateTimeFields(e, seen);
            return;
        }
        if (record is IEnumerable seq && record is not string)
        {
            foreach (var e in seq) PackDateTimeFields(e, seen);
            return;
        }
        var type = record.GetType();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var ft = f.FieldType;
            if (ft == typeof(DateTime))
            {
                var twin = type.GetField(f.Name + TicksSuffix, BindingFlags.Public | BindingFlags.Instance);
                if (twin != null && twin.FieldType == typeof(long)) twin.SetValue(record, ((DateTime)f.GetValue(record)!).Ticks);
                else Log.Error("未找到字段 " + f.Name + TicksSuffix + " 或类型不匹配");
                continue;
            }
            if (ft.IsPrimitive || ft == typeof(string) || ft == typeof(char)) continue;
            var value = f.GetValue(record);
            if (value == null) continue;
            if (value is IEnumerable && value is not string)
            {
                var twin = type.GetField(f.Name + TicksSuffix, BindingFlags.Public | BindingFlags.Instance);
                if (value is IDictionary<int, DateTime> di)
                {
                    if (twin != null) twin.SetValue(record, di.ToDictionary(p => p.Key, p => p.Value.Ticks));
                    continue;
                }
                if (value is IDictionary<string, DateTime> ds)
                {
                    if (twin != null) twin.SetValue(record, ds.ToDictionary(p => p.Key, p => p.Value.Ticks));
                    continue;
                }
                if (ft.IsGenericType && ft.GetGenericArguments()[0] == typeof(DateTime) && value is IEnumerable<DateTime> dl)
                {
                    var ticks = new List<long>();
                    foreach (var d in dl) { ticks.Add(d.Ticks); Log.Debug($"DateTime 转换为 Ticks: {d.Ticks}"); }
                    if (twin != null && twin.FieldType.IsAssignableFrom(typeof(List<long>))) twin.SetValue(record, ticks);
                    continue;
                }
                PackDateTimeFields(value, seen);
                continue;
            }
            if (IsLeaf(ft)) continue;
            PackDateTimeFields(value, seen);
            if (ft.IsValueType) f.SetValue(record, value);
        }
    }

    // A damaged or downloaded twin must not crash the read: the member keeps the date-times the
    // stored text gave it.
    static bool AllTicksInRange(IEnumerable<long> ticks, string twin)
    {
        if (ticks.All(t => t >= DateTime.MinValue.Ticks && t <= DateTime.MaxValue.Ticks)) return true;
        Log.Error($"{twin} holds ticks out of range; the stored date-times are kept");
        return false;
    }

    sealed class Mismatches { public readonly HashSet<string> Said = new(StringComparer.Ordinal); }

    // A "Ticks" number with no member X beside it is a number of its own (an advert's last showing):
    // nothing to rebuild. A member X of another kind than the ticks make (the record changed since it was
    // stored) keeps what the stored text gave it, said once per field and run rather than at every read.
    static void TwinMismatch(Type type, FieldInfo? target, string twin)
    {
        if (target == null) return;
        var key = type.FullName + "." + target.Name;
        if (!HostState.Get<Mismatches>().Said.Add(key)) return;
        Log.Warn(type.Name + "." + target.Name + " is a " + target.FieldType.Name + ", not what the stored " + twin + " makes; it reads as stored");
    }

    /// <summary>Rebuilds each date-time member X from its public "XTicks" twin after a load.</summary>
    public static void UnpackTicksFields(object? record) => UnpackTicksFields(record, new HashSet<object>(ReferenceEqualityComparer.Instance));

    // Saved values are trees; the visited set only keeps a looped value from recursing forever.
    static void UnpackTicksFields(object? record, HashSet<object> seen)
    {
        if (record == null || IsLeaf(record.GetType())) return;
        if (!record.GetType().IsValueType && !seen.Add(record)) return;
        if (record is IDictionary dict)
        {
            foreach (var e in dict.Values) UnpackTicksFields(e, seen);
            return;
        }
        if (record is IEnumerable seq)
        {
            foreach (var e in seq) UnpackTicksFields(e, seen);
            return;
        }
        var type = record.GetType();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var ft = f.FieldType;
            if (ft == typeof(string)) continue;
            bool isTwin = f.Name.EndsWith(TicksSuffix, StringComparison.Ordinal) && f.Name.Length > TicksSuffix.Length;
            string baseName = isTwin ? f.Name[..^TicksSuffix.Length] : "";
            var value = f.GetValue(record);
            if (value is IEnumerable coll && value is not string)
            {
                if (isTwin)
                {
                    var target = type.GetField(baseName, BindingFlags.Public | BindingFlags.Instance);
                    if (value is IDictionary<int, long> di && di.Count > 0)
                    {
                        if (!AllTicksInRange(di.Values, f.Name)) continue;
                        var d = di.ToDictionary(p => p.Key, p => new DateTime(p.Value));
                        if (target != null && target.FieldType.IsAssignableFrom(d.GetType())) target.SetValue(record, d);
                        else TwinMismatch(type, target, f.Name);
                        continue;
                    }
                    if (value is IDictionary<string, long> ds && ds.Count > 0)
                    {
                        if (!AllTicksInRange(ds.Values, f.Name)) continue;
                        var d = ds.ToDictionary(p => p.Key, p => new DateTime(p.Value));
                        if (target != null && target.FieldType.IsAssignableFrom(d.GetType())) target.SetValue(record, d);
                        else TwinMismatch(type, target, f.Name);
                        continue;
                    }
                    if (value is IEnumerable<long> dl && dl.Any())
                    {
                        if (!AllTicksInRange(dl, f.Name)) continue;
                        var list = dl.Select(t => new DateTime(t)).ToList();
                        if (target != null && target.FieldType.IsAssignableFrom(list.GetType())) target.SetValue(record, list);
                        else if (target != null && target.FieldType == typeof(DateTime[])) target.SetValue(record, list.ToArray());
                        else TwinMismatch(type, target, f.Name);
                        continue;
                    }
                }
                UnpackTicksFields(coll, seen);
                continue;
            }
            if (ft == typeof(long) && isTwin)
            {
                long ticks = (long)value!;
                if (ticks <= 0) continue;
                var target = type.GetField(baseName, BindingFlags.Public | BindingFlags.Instance);
                if (target != null && target.FieldType == typeof(DateTime) && ticks <= DateTime.MaxValue.Ticks) target.SetValue(record, new DateTime(ticks));
                else if (target != null && target.FieldType == typeof(DateTime)) Log.Error(f.Name + " holds ticks out of range; the stored date-time is kept");
                else TwinMismatch(type, target, f.Name);
                continue;
            }
            if (value == null || IsLeaf(ft)) continue;
            UnpackTicksFields(value, seen);
            if (ft.IsValueType) f.SetValue(record, value);
        }
    }
}

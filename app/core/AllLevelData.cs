/*
 * Keeps the player's level records in a dictionary by level number and stores the whole of it as
 * one text in PlayerDataStore. Init brings over the older save and then loads; later access goes
 * mostly through LevelDic, which loads on demand and guarantees at least level 1. The setters
 * change that same live dictionary and rewrite the full text at once. String2Dictionary and
 * Dictionary2String are the two halves of the text format and must agree on field order.
 */
using System.Globalization;
using System.Text;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// The numbers are written into the save, so renumbering a member changes the meaning of stored
/// records.
/// </summary>
public enum LevelRecordState { Pass = 0, Unlock = 1, NotUnlock = 2 }

/// <summary>The record of one level the player reached.</summary>
public class LevelData
{
    public int Score;
    public int Star;
    public int EnterNum;
    public int WinNum;
    public int Steps;
    public LevelRecordState Type = LevelRecordState.NotUnlock;
    public int RemainingSteps = -1;
}

/// <summary>
/// One record per level reached, stored as one compact text under "AllLevelDataNew":
/// entries "level#Score#Star#Steps#Type#EnterNum#RemainingSteps#WinNum" joined by ";".
/// </summary>
public class AllLevelData
{
    public const string KeyNew = "AllLevelDataNew";
    public const string KeyOld = "AllLevelData";
    /// <summary>Where an unreadable entry is kept, so a bad save never silently loses a level.</summary>
    public const string KeyBadEntries = "AllLevelDataNew_Unreadable";

    /// <summary>
    /// Empty means "not loaded": the next read of LevelDic goes to the store again.
    /// </summary>
    Dictionary<int, LevelData> _LevelDic = new();

    public AllLevelData() { }

    /// <summary>
    /// Reading can write: when the store yields no record either, level 1 is created as Unlock and
    /// saved.
    /// </summary>
    public Dictionary<int, LevelData> LevelDic
    {
        get
        {
            if (_LevelDic.Count == 0) _LevelDic = LoadLevelDict();
            if (_LevelDic.Count == 0)
            {
                KeepUnreadableText();
                _LevelDic[1] = new LevelData { Type = LevelRecordState.Unlock };
                SaveLevelDict(_LevelDic);
            }
            return _LevelDic;
        }
    }

    /// <summary>
    /// A record count, equal to the highest level only while the levels run from 1 without gaps.
    /// </summary>
    public int CurrentMaxLevel => LevelDic.Count;

    public void Init()
    {
        // Must come before the load, because it may replace the stored text that the load reads.
        CompatibleDataIfNeed();
        _LevelDic = LoadLevelDict();
    }

    /// <summary>
    /// Hands out the live record; changes to it reach the store only with the next save.
    /// </summary>
    public LevelData? GetLevelDic(int level) => LevelDic.GetValueOrDefault(level);

    public void SetLevel(Dictionary<int, LevelData> records)
    {
        var dic = LevelDic;
        foreach (var (level, rec) in records)
        {
            dic[level] = rec;
            // Sent before the save below: a listener finds the new record in memory while the
            // store still has the old text.
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + level.ToString(CultureInfo.InvariantCulture), level);
        }
        SaveLevelDict(dic);
    }

    public void SetLevel(int level, LevelData record)
    {
        var dic = LevelDic;
        dic[level] = record;
        SaveLevelDict(dic);
    }

    public void SetLevel(int unused, Dictionary<int, LevelData> all)
    {
        // Adopts the caller's dictionary itself, so later changes by either side are shared.
        _LevelDic = all;
        SaveLevelDict(_LevelDic);
    }

    public void RmoveLevel(int level)
    {
        var dic = LevelDic;
        dic.Remove(level);
        SaveLevelDict(dic);
    }

    /// <summary>
    /// Clears memory only; the stored text stays and is loaded again by the next LevelDic read.
    /// </summary>
    public void ClearAll() => _LevelDic.Clear();

    public int GetTotalStars()
    {
        int sum = 0;
        // Uses the field, so it sums what is in memory and triggers no load.
        foreach (var (level, rec) in _LevelDic)
        {
            var row = ExcelManager.Instance.GetRowById<Sheets.Level.Sheet1>(level);
            if (row != null && row.Type != 4) sum += rec.Star;
        }
        return sum;
    }

    public int GetSteps(int level) => LevelDic.TryGetValue(level, out var r) ? r.Steps : 0;

    public void SetSteps(int level, int steps)
    {
        // The first non-zero value stays; 0 counts as not yet set.
        if (!LevelDic.TryGetValue(level, out var r) || r.Steps != 0) return;
        r.Steps = steps;
        SaveLevelDict(LevelDic);
    }

    public int GetRemainingSteps(int level) => LevelDic.TryGetValue(level, out var r) ? r.RemainingSteps : 0;

    public Dictionary<int, LevelData> LoadLevelDict() => String2Dictionary(PlayerDataStore.Get(KeyNew, ""));

    public void SaveLevelDict(Dictionary<int, LevelData> dic) => PlayerDataStore.Save(KeyNew, Dictionary2String(dic));

    /// <summary>
    /// Reads the stored text. An entry that does not read (a letter in a field, too few fields,
    /// a level twice) is skipped and kept aside under its own key; the other levels stay.
    /// </summary>
    public static Dictionary<int, LevelData> String2Dictionary(string? text)
    {
        var dic = new Dictionary<int, LevelData>();
        if (string.IsNullOrEmpty(text)) return dic;
        var bad = new List<string>();
        foreach (var entry in text.Split(';'))
        {
            if (entry.Length == 0) continue;
            var f = entry.Split('#');
            var n = new int[8];
            bool ok = f.Length == 8;
            for (int i = 0; ok && i < 8; i++) ok = int.TryParse(f[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i]);
            // The checks run left to right, so n is used only after all eight fields parsed. Of
            // two entries for one level the first wins. "5#1200#3#18#0#2#4#1" gives level 5, score
            // 1200, 3 stars, 18 steps, Pass, entered 2, remaining 4, won 1.
            ok = ok && Enum.IsDefined(typeof(LevelRecordState), n[4]) && !dic.ContainsKey(n[0]);
            if (!ok) { bad.Add(entry); continue; }
            dic[n[0]] = new LevelData { Score = n[1], Star = n[2], Steps = n[3], Type = (LevelRecordState)n[4], EnterNum = n[5], RemainingSteps = n[6], WinNum = n[7] };
        }
        if (bad.Count > 0)
        {
            Log.Error($"String2Dictionary异常，{bad.Count} unreadable entries skipped: " + string.Join(";", bad));
            var kept = PlayerDataStore.Get(KeyBadEntries, "");
            // The same text may be loaded repeatedly, so entries already kept are not added again.
            // The added ";" make whole entries match: "5#x" is not taken as present in "15#x".
            var add = string.Join(";", bad.Where(b => !(";" + kept + ";").Contains(";" + b + ";")));
            if (add.Length > 0) PlayerDataStore.Save(KeyBadEntries, kept.Length == 0 ? add : kept + ";" + add);
        }
        return dic;
    }

    // The stored value itself may not read (a damaged text); level 1 is about to be stored over
    // it, so the text is kept aside with the unreadable entries first.
    static void KeepUnreadableText()
    {
        if (PlayerDataStore.GetUserPreferences() is not ShelfPreferences set || set.GetRaw(KeyNew) is not { } raw) return;
        var t = raw.Trim();
        if (t.Length == 0 || t == "null") return;
        try
        {
            // The result is dropped; only whether the read throws matters.
            ArchiveJson.Read<string>(t);
            return; // it reads: String2Dictionary has kept what it could not use
        }
        catch (Exception) { }
        Log.Error($"{KeyNew} unreadable ({raw.Length} chars); kept under {KeyBadEntries}");
        var kept = PlayerDataStore.Get(KeyBadEntries, "");
        PlayerDataStore.Save(KeyBadEntries, kept.Length == 0 ? raw : kept + ";" + raw);
    }

    public static string Dictionary2String(Dictionary<int, LevelData> dic)
    {
        var sb = new StringBuilder();
        foreach (var (level, r) in dic)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(CultureInfo.InvariantCulture, $"{level}#{r.Score}#{r.Star}#{r.Steps}#{(int)r.Type}#{r.EnterNum}#{r.RemainingSteps}#{r.WinNum}");
        }
        return sb.ToString();
    }

    public void CompatibleDataIfNeed()
    {
        if (!PlayerDataStore.HasKey(KeyOld)) return;
        var old = PlayerDataStore.Get<Dictionary<int, LevelData>?>(KeyOld, null) ?? new Dictionary<int, LevelData>();
        var current = LoadLevelDict();
        // The old save replaces the current one whole, without merging, and only when it has more
        // records: 12 old against 3 current is copied, 12 against 12 is not.
        if (current.Count < old.Count)
        {
            SaveLevelDict(old);
            Log.Info("兼容数据完毕");
        }
    }
}

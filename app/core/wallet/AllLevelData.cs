using System.Globalization;
using Match3.Engine;

namespace Match3.App;

public enum LevelRecordState { Pass = 0, Unlock = 1, NotUnlock = 2 }

/// <summary>One level's record: best score and stars, entries, wins, the strategy's move change.</summary>
public sealed class LevelData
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
/// The per-level records; the number of records is the player's progress. The whole map is kept as
/// one compact text ("level#score#star#steps#type#enter#remaining#win", joined by ";").
/// </summary>
public sealed class AllLevelData
{
    public const string KeyNew = "AllLevelDataNew";
    public const string KeyOld = "AllLevelData";
    /// <summary>Where a stored text that could not be read whole is kept before it is rewritten.</summary>
    public const string KeyBackup = "AllLevelDataNew_Backup";

    Dictionary<int, LevelData> _LevelDic = new();

    /// <summary>Tells whether a level counts for the star total (it has a sheet row and is no gold-coin level).</summary>
    public Func<int, bool>? CountsForStars { get; set; }

    public Dictionary<int, LevelData> LevelDic
    {
        get
        {
            if (_LevelDic.Count == 0) _LevelDic = LoadLevelDict();
            if (_LevelDic.Count == 0)
            {
                _LevelDic[1] = new LevelData { Type = LevelRecordState.Unlock };
                SaveLevelDict(_LevelDic);
            }
            return _LevelDic;
        }
    }

    public int CurrentMaxLevel => LevelDic.Count;

    public void Init()
    {
        CompatibleDataIfNeed();
        _LevelDic = LoadLevelDict();
    }

    public LevelData? GetLevelDic(int level) => LevelDic.TryGetValue(level, out var d) ? d : null;

    public void SetLevel(Dictionary<int, LevelData> records)
    {
        var map = LevelDic;
        foreach (var (level, rec) in records)
        {
            map[level] = rec;
            MessageCenter.SendMessage("Message_Map_Refresh_Butten" + level.ToString(CultureInfo.InvariantCulture), level);
        }
        SaveLevelDict(map);
    }

    public void SetLevel(int level, LevelData record)
    {
        LevelDic[level] = record;
        SaveLevelDict(_LevelDic);
    }

    public void SetLevel(int unused, Dictionary<int, LevelData> all)
    {
        _LevelDic = all;
        SaveLevelDict(_LevelDic);
    }

    public void RmoveLevel(int level)
    {
        LevelDic.Remove(level);
        SaveLevelDict(_LevelDic);
    }

    public void ClearAll() => _LevelDic.Clear();

    public int GetTotalStars()
    {
        int sum = 0;
        foreach (var (level, rec) in _LevelDic)
            if (CountsForStars?.Invoke(level) ?? true) sum += rec.Star;
        return sum;
    }

    public int GetSteps(int level) => GetLevelDic(level)?.Steps ?? 0;

    public void SetSteps(int level, int steps)
    {
        var rec = GetLevelDic(level);
        if (rec == null || rec.Steps != 0) return;
        rec.Steps = steps;
        SaveLevelDict(_LevelDic);
    }

    public int GetRemainingSteps(int level) => GetLevelDic(level)?.RemainingSteps ?? 0;

    public Dictionary<int, LevelData> LoadLevelDict()
    {
        var text = PlayerDataStore.Get(KeyNew, "");
        var map = String2Dictionary(text, out int bad);
        if (bad > 0 && !PlayerDataStore.HasKey(KeyBackup))
            PlayerDataStore.Save(KeyBackup, text);
        return map;
    }

    public void SaveLevelDict(Dictionary<int, LevelData> map) => PlayerDataStore.Save(KeyNew, Dictionary2String(map));

    public void CompatibleDataIfNeed()
    {
        if (!PlayerDataStore.HasKey(KeyOld)) return;
        var old = PlayerDataStore.Get<Dictionary<int, LevelData>?>(KeyOld, null) ?? new Dictionary<int, LevelData>();
        var cur = LoadLevelDict();
        if (cur.Count < old.Count)
        {
            SaveLevelDict(old);
            Log.Info("兼容数据完毕");
        }
    }

    public static Dictionary<int, LevelData> String2Dictionary(string? text) => String2Dictionary(text, out _);

    /// <summary>
    /// Reads the stored text. An entry that cannot be read is skipped with a log line and counted in
    /// bad; the other records are kept, so one damaged entry does not cost the player all progress.
    /// </summary>
    public static Dictionary<int, LevelData> String2Dictionary(string? text, out int bad)
    {
        bad = 0;
        var map = new Dictionary<int, LevelData>();
        if (string.IsNullOrEmpty(text)) return map;
        foreach (var entry in text.Split(';'))
        {
            var f = entry.Split('#');
            var v = new int[8];
            bool ok = f.Length >= 8;
            for (int i = 0; ok && i < 8; i++)
                ok = int.TryParse(f[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i]);
            if (ok && map.ContainsKey(v[0])) ok = false;
            if (!ok)
            {
                bad++;
                Log.Error("String2Dictionary异常，dataString->" + entry);
                continue;
            }
            map[v[0]] = new LevelData
            {
                Score = v[1], Star = v[2], Steps = v[3], Type = (LevelRecordState)v[4],
                EnterNum = v[5], RemainingSteps = v[6], WinNum = v[7],
            };
        }
        return map;
    }

    public static string Dictionary2String(Dictionary<int, LevelData> map) =>
        string.Join(";", map.Select(kv => string.Join("#", new[]
        {
            kv.Key, kv.Value.Score, kv.Value.Star, kv.Value.Steps, (int)kv.Value.Type,
            kv.Value.EnterNum, kv.Value.RemainingSteps, kv.Value.WinNum,
        }.Select(i => i.ToString(CultureInfo.InvariantCulture)))));
}

/*
 * Holds the player's history and the single active strategy, both loaded from and saved to
 * PlayerDataStore. Init must run first: it loads the two records, subscribes the message handlers
 * and registers the strategies. The handlers then update the history, which the judges read when
 * LevelStrategy is called. That method may replace the active strategy, runs its action and
 * returns it; LevelStrategyConsume lowers its num as matching events arrive. At 0 the record stays
 * in place but no longer blocks strategies of lower priority.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>
/// The type is stored with the active strategy and looked up again after loading, so changing these
/// values can tie an existing save to another action.
/// </summary>
public enum LevelStrategyType { A = 1, B = 2, C = 3, D = 4, E = 5, F = 6, G = 7, H = 8, I = 9, J = 10, K = 11, L = 12 }

/// <summary>One registered strategy: its priority, when it should start and what it writes when it does.</summary>
public sealed class LevelStrategyData
{
    public int Priority;
    public Func<bool> Judge = () => false;
    /// <summary>
    /// Called only after Judge gave true. LevelStrategy ignores the result, so a false here does
    /// not make it try the next strategy.
    /// </summary>
    public Func<bool> TurnOn = () => false;
    public Action? action;
}

/// <summary>How the player has been doing on the newest level, stored under "Level_Strategy_Condition".</summary>
public sealed class LevelStrategyCondition
{
    /// <summary>
    /// Local time of the last end-game message or of strategy A's last start, whichever came later;
    /// SignInGame measures absence from it.
    /// </summary>
    public DateTime dateTime;
    public long dateTimeTicks;
    /// <summary>
    /// Wins on newest levels in a row; a fail there or any revive message sets it to 0.
    /// </summary>
    public int continuityWin;
    /// <summary>
    /// Fails since the last newest-level win. Revives leave it alone, and FaildCount compares it
    /// with the K curve.
    /// </summary>
    public int continuityFail;
    public Dictionary<int, int> first20OffContinuityFail = new();
    /// <summary>
    /// Payments since strategy C last started.
    /// </summary>
    public int pay;
    /// <summary>Coins spent per newest level, in insertion order; null until the first spending.</summary>
    public List<KeyValuePair<int, int>>? coinConsumption;
    /// <summary>
    /// Entries since the last newest-level win; fails do not reset it.
    /// </summary>
    public int entriesNum;
    public int ResurrectionAndAdvertisement;
}

/// <summary>The active strategy, stored under "Level_Strategy_End"; num 0 or less means none.</summary>
public sealed class LevelStrategyEnd
{
    public LevelStrategyEndEvent[]? levelStrategyEndEnum;
    public int num;
    public int Priority;
    public int difficulty;
    public EliminateStrategyType dynamicStrategy;
    public LevelStrategyType levelStrategyTpye;
}

/// <summary>
/// The dynamic difficulty service: keeps the player's history from the level messages, turns the
/// first holding strategy on by priority at each level load, and counts the active one down.
/// </summary>
public partial class LevelStrategyServices
{
    public const string KeyCondition = "Level_Strategy_Condition";
    public const string KeyEnd = "Level_Strategy_End";
    public const int CoinShortage = 900;

    readonly List<LevelStrategyData> _levelStrategyDatas = new();
    /// <summary>
    /// Kept by type, apart from the list, because a strategy restored from storage brings only its
    /// type and must find its action again. A second registration of a type replaces the action but
    /// adds another list entry.
    /// </summary>
    readonly Dictionary<LevelStrategyType, Action> _levelStrategyActions = new();
    LevelStrategyCondition _levelStrategyCondition = new();
    LevelStrategyEnd _levelStrategyEnd = new();
    /// <summary>
    /// Remembers the subscribed delegates so that a repeated Init can remove them; otherwise one
    /// message would be counted twice.
    /// </summary>
    readonly List<(string name, DelMessageDelivery handler)> _handlers = new();

    public LevelStrategyServices() { }

    public LevelStrategyCondition Condition => _levelStrategyCondition;
    public LevelStrategyEnd End => _levelStrategyEnd;
    public IReadOnlyList<LevelStrategyData> Strategies => _levelStrategyDatas;

    static DateTime LocalNow => Ports.Clock.Now;
    static int Newest => LevelRows.NewestLevel();
    static int Coins => GameData.Instance.GetItemCount(WalletItemType.CION);

    public void Init()
    {
        _levelStrategyDatas.Clear();
        _levelStrategyActions.Clear();
        // A player without stored history starts with now as the base, so the first load is not
        // taken for a return after an absence.
        var def = new LevelStrategyCondition { dateTime = LocalNow };
        _levelStrategyCondition = PlayerDataStore.Get<LevelStrategyCondition?>(KeyCondition, null) ?? def;
        // A loaded record may hold null here, and MessageUpdateFail uses the map without a check.
        _levelStrategyCondition.first20OffContinuityFail ??= new();
        _levelStrategyEnd = PlayerDataStore.Get<LevelStrategyEnd?>(KeyEnd, null) ?? new LevelStrategyEnd();
        foreach (var (n, h) in _handlers) MessageCenter.RemoveMsgListener(n, h);
        _handlers.Clear();
        Listen(MessageKeys.MESSAGE_UPDATE_VICTORY, MessageUpdateVictory);
        Listen(MessageKeys.MESSAGE_UPDATE_FAIL, MessageUpdateFail);
        Listen(MessageKeys.MESSAGE_UPDATE_RESURRECTION, MessageUpdateResurrection);
        Listen(MessageKeys.MESSAGE_UPDATE_END_GAME, MessageUpdateEndGame);
        Listen(MessageKeys.MESSAGE_UPDATE_PAG, MessageUpdatePag);
        Listen(MessageKeys.MESSAGE_UPDATE_COIN_CONSUMPTION, MessageCoinConsumption);
        Listen(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, MessageUpdateEnterGame);
        Listen(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, LevelStrategyConsume);
        RegisterStrategies();
    }

    void Listen(string name, DelMessageDelivery handler)
    {
        _handlers.Add((name, handler));
        MessageCenter.AddMsgListener(name, handler);
    }

    public void AddLevelStrategyData(LevelStrategyType type, int priority, Func<bool> judge, Func<bool> turnOn, Action action)
    {
        _levelStrategyActions[type] = action;
        _levelStrategyDatas.Add(new LevelStrategyData { Priority = priority, Judge = judge, TurnOn = turnOn });
    }

    public LevelStrategyEnd LevelStrategy()
    {
        // A stable sort: equal priorities keep their registration order.
        var sorted = _levelStrategyDatas.OrderByDescending(d => d.Priority).ToList();
        _levelStrategyDatas.Clear();
        _levelStrategyDatas.AddRange(sorted);
        // Taken before the loop, since TurnOn replaces the record.
        bool active = _levelStrategyEnd.num > 0;
        foreach (var d in _levelStrategyDatas)
        {
            // Only a strictly higher priority may displace a running strategy. With G (7) active,
            // C (9) can take over, while E (6) and G itself are not even judged.
            if (active && d.Priority <= _levelStrategyEnd.Priority) continue;
            if (!d.Judge()) continue;
            d.TurnOn();
            // At most one strategy starts per call, so lower ones that also hold must wait for a
            // later call.
            break;
        }
        var c = _levelStrategyCondition;
        Log.Info(Fmt.Safe("升降难策略 连胜次数 {0}", c.continuityWin));
        Log.Info(Fmt.Safe("升降难策略 游戏结束时间 {0}", c.dateTime));
        Log.Info(Fmt.Safe("升降难策略 付费 {0}", c.pay));
        Log.Info(Fmt.Safe("升降难策略 进入游戏次数 {0}", c.entriesNum));
        Log.Info(Fmt.Safe("升降难策略 失败和复活看广告的次数（金币小于900 大于要清空数据） {0}", c.ResurrectionAndAdvertisement));
        // Read after the loop to get the record TurnOn may just have written.
        var e = _levelStrategyEnd;
        // Runs for a strategy started now, on an earlier call or in an earlier session, so an
        // action must bear being repeated while num lasts.
        if (e.num >= 1 && _levelStrategyActions.TryGetValue(e.levelStrategyTpye, out var act)) act();
        Log.Info(Fmt.Safe("升降难策略 现在使用的策略 关卡动态调整难度策略 = {0} 难度 = {1}   次数（0不执行）{2}  levelStrategyTpye = {3} ",
            e.dynamicStrategy, e.difficulty, e.num, e.levelStrategyTpye));
        // This is the live record, not a copy, and it is returned even when num is 0; the caller
        // has to check num.
        return e;
    }

    /// <summary>
    /// Lowers num by at most one per message, even if the event were listed twice. With num 3 and
    /// passThrough as its event, a strategy ends at the third pass; other events leave it
    /// untouched.
    /// </summary>
    public void LevelStrategyConsume(object? payload)
    {
        if (payload is not LevelStrategyEndEvent ev || _levelStrategyEnd.levelStrategyEndEnum == null) return;
        foreach (var x in _levelStrategyEnd.levelStrategyEndEnum)
        {
            if (x != ev) continue;
            if (_levelStrategyEnd.num >= 1)
            {
                _levelStrategyEnd.num--;
                SaveEnd();
            }
            return;
        }
    }

    void SaveCondition() => PlayerDataStore.Save(KeyCondition, _levelStrategyCondition);
    void SaveEnd() => PlayerDataStore.Save(KeyEnd, _levelStrategyEnd);

    /// <summary>
    /// At 899 coins the count goes up, at 900 it returns to 0. The rule does not save, so callers
    /// must do it afterwards.
    /// </summary>
    void CoinShortageRule()
    {
        if (Coins >= CoinShortage) _levelStrategyCondition.ResurrectionAndAdvertisement = 0;
        else _levelStrategyCondition.ResurrectionAndAdvertisement++;
    }

    void CoinShortageLog() => Log.Info(Fmt.Safe("升降难策略 失败和复活看广告的次数（金币小于900 大于要清空数据） {0}", _levelStrategyCondition.ResurrectionAndAdvertisement));
    void StreakLog() => Log.Info(Fmt.Safe("<color=red>升降难策略 连胜次数 {0}  失败次数 {1}</color>", _levelStrategyCondition.continuityWin, _levelStrategyCondition.continuityFail));

    public void MessageUpdateVictory(object? payload)
    {
        // Wins on older levels are ignored, so replaying them neither builds a streak nor clears
        // the fail counts.
        if (payload is not EliminateData { ClearanceNewLevel: true }) return;
        var c = _levelStrategyCondition;
        c.continuityWin++;
        c.entriesNum = 0;
        c.continuityFail = 0;
        c.ResurrectionAndAdvertisement = 0;
        SaveCondition();
        CoinShortageLog();
        StreakLog();
    }

    public void MessageUpdateFail(object? payload)
    {
        if (payload is not EliminateFailData { ClearanceNewLevel: true }) return;
        var c = _levelStrategyCondition;
        int key = Newest;
        var map = c.first20OffContinuityFail;
        if (map.ContainsKey(key)) map[key]++;
        else
        {
            // Trims only at the first fail on a level. For level 60 the keys below 40 go and 40
            // stays. The list is copied first so that the loop does not walk the dictionary it
            // changes.
            foreach (var k in map.Keys.Where(k => k < key - 20).ToList()) map.Remove(k);
            map[key] = 1;
        }
        c.continuityWin = 0;
        c.continuityFail++;
        CoinShortageRule();
        SaveCondition();
        CoinShortageLog();
        StreakLog();
        foreach (var (lv, n) in map) Log.Info(Fmt.Safe("<color=red>升降难策略 前20关失败次数   关卡：{0}  次数： {1}</color>", lv, n));
    }

    public void MessageUpdateResurrection(object? payload)
    {
        // Only a true payload touches the coin shortage count, but the win streak ends with any
        // payload.
        if (payload is true)
        {
            CoinShortageRule();
            CoinShortageLog();
        }
        _levelStrategyCondition.continuityWin = 0;
        Log.Info("升降难策略 复活连胜清空 0");
        SaveCondition();
    }

    public void MessageUpdateEndGame(object? payload)
    {
        _levelStrategyCondition.dateTime = LocalNow;
        SaveCondition();
        Log.Info(Fmt.Safe("<color=red>升降难策略 游戏结束时间 {0}</color>", _levelStrategyCondition.dateTime));
    }

    public void MessageUpdatePag(object? payload)
    {
        _levelStrategyCondition.pay++;
        SaveCondition();
        Log.Info(Fmt.Safe("<color=red>升降难策略 付费 {0}</color>", _levelStrategyCondition.pay));
    }

    public void MessageCoinConsumption(object? payload)
    {
        if (payload is not int delta) return;
        var c = _levelStrategyCondition;
        c.coinConsumption ??= new();
        int key = Newest;
        int i = c.coinConsumption.FindIndex(kv => kv.Key == key);
        // The sign is dropped, so a change of -900 adds 900 to the level's total.
        int add = Math.Abs(delta);
        // A KeyValuePair cannot be changed in place, so the entry is replaced at its index, which
        // also keeps the insertion order used for trimming.
        if (i >= 0) c.coinConsumption[i] = new(key, c.coinConsumption[i].Value + add);
        else c.coinConsumption.Add(new(key, add));
        // The first entry is the one inserted earliest. One removal is enough to hold the limit of
        // 5, as a call adds at most one entry.
        if (c.coinConsumption.Count > 5) c.coinConsumption.RemoveAt(0);
        SaveCondition();
        foreach (var kv in c.coinConsumption) Log.Info(Fmt.Safe("<color=red>升降难策略 关卡{0} 金币消耗调用 {1}</color>", kv.Key, kv.Value));
    }

    public void MessageUpdateEnterGame(object? payload)
    {
        if (payload is not true) return;
        var c = _levelStrategyCondition;
        c.entriesNum++;
        SaveCondition();
        Log.Info(Fmt.Safe("<color=red>升降难策略 进入游戏次数 {0}</color>", c.entriesNum));
        // Keeps the newest level and the four before it: at level 60, entries up to 55 go. This
        // bounds the sum in OptimizePaidUserCoins to recent spending.
        c.coinConsumption?.RemoveAll(kv => kv.Key <= Newest - 5);
    }

    /// <summary>The K curve of the level and the fail test: kind 1 above, 0 equal, -1 below the threshold.</summary>
    public bool FaildCount(int kind, int level, float factor)
    {
        float k = CurveK(level, LevelLinks.OtherPlatform);
        // Rounded up, so a fraction raises the threshold: K = 12 with factor 0.7 gives 8.4 and
        // thus 9. Kind 0 then needs exactly 9 fails and kind 1 at least 10.
        int t = ToInt(MathF.Ceiling(k * factor));
        Log.Info(Fmt.Safe("升降难策略 FaildCount = {0} Count = {1}", k, t));
        int cf = _levelStrategyCondition.continuityFail;
        return kind switch { 1 => cf > t, 0 => cf == t, -1 => cf < t, _ => false };
    }

    /// <summary>
    /// An S-shaped curve rising from b towards a, with c as the level of the midpoint. On Android,
    /// level 270 gives about 11.8, floored to 11, plus 1 makes K = 12; very high levels approach 22
    /// there and 14 on the other platform.
    /// </summary>
    public static float CurveK(int level, bool otherPlatform)
    {
        float a, b, c, p;
        if (otherPlatform) (a, b, c, p) = (13.193553f, -1.4775618f, 244.72572f, -1.1184911f);
        else (a, b, c, p) = (21.624985f, 1.953677f, 269.61816f, -0.9954389f);
        float x = level / c;
        float v = b + (a - b) / (MathF.Pow(x, p) + 1f);
        return ToInt(MathF.Floor(v)) + 1;
    }

    // Infinity and NaN give the smallest integer, as the float-to-int conversion of the Android build does.
    static int ToInt(float f) => float.IsFinite(f) && f >= int.MinValue && f <= int.MaxValue ? (int)f : int.MinValue;

    /// <summary>The calendar date of local now lies at least days + 1 days after that of the last quit.</summary>
    public bool SignInGame(int days) => TimeMgr.IsLaterDay(LocalNow, _levelStrategyCondition.dateTime.AddDays(days));

    /// <summary>
    /// Holds for a paying player whose recent coin spending is high compared with the money paid
    /// per level reached.
    /// </summary>
    public bool OptimizePaidUserCoins()
    {
        var map = _levelStrategyCondition.coinConsumption;
        if (map == null) return false;
        int a = map.Sum(kv => kv.Value);
        // The cast keeps the division from being done on integers. A PayAmount of 20 at level 100
        // gives 0.2 * 25000 = 5000.
        float y = LevelLinks.PayAmount() / (float)Newest * 25000f;
        int payTimes = LevelLinks.PayTimes();
        Log.Info(Fmt.Safe("升降难策略 优化付费用户金币 A = {0}  Y = {1} 是否是付费用户{2}", a, y, payTimes > 0 ? "true" : "false"));
        // The cap of 12000 keeps big payers reachable: a PayAmount of 100 at level 100 gives
        // 25000, yet 12001 coins suffice.
        if (!((float)a > MathF.Min(y, 12000f))) return false;
        // A floor for small y: with y = 5000 the spending must still reach 6001.
        return a >= 6001 && payTimes > 0;
    }
}

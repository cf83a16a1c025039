using System.Text.Json;
using Match3.App.Sheets;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Events.Solo.Collect;

public enum CollectActivityState { NotOpen = 0, Open = 1 }

/// <summary>The collect event's saved state, one per player under "Data_Collect_Activity".</summary>
public sealed class CollectActivityDate
{
    public int id = 1;
    public CollectActivityState collectActivityEnum = CollectActivityState.NotOpen;
    public int index;
    public int Num;
    public long EndTimeTick;
    public List<int> tabulation = new();
    public int failTitle;
    public int failDescribe;
    public int introduceTitle;
    public int introduceDescribe;
    public int quitDescribeCollectAndThirdOrder;
    public int quitDescribeCollect;
    public bool popup;
}

/// <summary>The server's "CollectActivity" payload.</summary>
public sealed class CollectActivityStrategyInfoData
{
    public int level { get; set; }
    public int id { get; set; }
    public int failTitle { get; set; }
    public int failDescribe { get; set; }
    public int introduceTitle { get; set; }
    public int introduceDescribe { get; set; }
    public int quitDescribeCollectAndThirdOrder { get; set; }
    public int quitDescribeCollect { get; set; }
    public List<int>? tabulation { get; set; }
}

/// <summary>
/// The collect event: the server's strategy opens it, each won newest level counts the pieces of its kind
/// (double time and hard levels multiply), the count fills a chain of stages whose gifts are granted as they fill.
/// </summary>
public class CollectActivityServices
{
    public const string StrategyName = "CollectActivity";
    /// <summary>The archive key of its record.</summary>
    public const string Key = "Data_Collect_Activity";
    public const string Source = "CollectActivityServices";

    public CollectActivityServices()
    {
        _onWin = OnLevelWon;
        _onEnter = _ => { _gained = 0; _stageProgress.Clear(); };
    }

    public string? StrategyContent { get; private set; }
    public DateTime StrategyEnd { get; private set; }
    public CollectActivityDate Data { get; protected set; } = new();
    /// <summary>When not 0, the count every collected kind of a level adds (set from the developer panel).</summary>
    public int DebugCollectCount;

    /// <summary>The clock the event's end is measured on (UTC).</summary>
    public Func<DateTime> UtcNow = () => Ports.Clock.UtcNow;
    /// <summary>What the board counted in the level just played, by kind.</summary>
    public Func<EliminateItemType, int> BoardCount = FacadeCount;

    readonly Dictionary<EliminateItemType, int> _levelCounts = new();
    readonly List<KeyValuePair<int, int>> _stageProgress = new();
    int _gained;
    bool _doubled;
    int _endTimer;
    readonly DelMessageDelivery _onWin, _onEnter;

    static int FacadeCount(EliminateItemType t)
    {
        var f = EliminateModuleFacade.Instance;
        if (t <= EliminateItemType.Match6) return f.GetItemCount(t);
        f.GetBoosterCounts(out int missle, out int horizon, out int vertical, out int bomb, out int exchange);
        return t switch
        {
            EliminateItemType.Missle => missle,
            EliminateItemType.Horizon => horizon,
            EliminateItemType.Vertical => vertical,
            EliminateItemType.Bomb => bomb,
            EliminateItemType.Exchange => exchange,
            _ => 0,
        };
    }

    public void Init()
    {
        var stored = PlayerDataStore.Get<CollectActivityDate?>(Key, null);
        Data = Valid(stored) ? stored! : new CollectActivityDate();
        Data.tabulation ??= new();
        Svc<StrategyInfoServices>()?.Add(StrategyName, (_, content, end) => OnStrategy(content, end));
        SoloKit.Listen(MessageKeys.MESSAGE_UPDATE_VICTORY, _onWin);
        SoloKit.Listen(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, _onEnter);
        if (IsOpen) ArmEndTimer();
    }

    static bool Valid(CollectActivityDate? d)
    {
        if (d == null) return false;
        if (d.id is < 1 or > 11)
        {
            Log.Warn("collect event: stored kind " + N(d.id) + " is not a collectable piece; the record starts again");
            return false;
        }
        return true;
    }

    public bool IsOpen => Data.collectActivityEnum == CollectActivityState.Open;
    public CollectActivityDate GetData() => Data;
    public IReadOnlyList<KeyValuePair<int, int>> GetStageProgress() => _stageProgress;
    public int GetGainedCount() => _gained;
    public bool IsDoubled() => _doubled;
    public void SetDoubled(bool on) => _doubled = on;
    public int GetLevelCount() => _levelCounts.GetValueOrDefault((EliminateItemType)Data.id);
    public int GetStageState(int stage) => stage < Data.index ? 2 : stage == Data.index ? 1 : 0;
    public DateTime GetEndTime() => new(Math.Clamp(Data.EndTimeTick, 0, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
    public void SetEndTime(DateTime end) => Data.EndTimeTick = end.Ticks;

    public int GetRemainingSeconds() => (int)TimeCalendar.GetTimeLeft(GetEndTime(), UtcNow()).TotalSeconds;

    public virtual bool ShouldPopUpIntroduce() => Data.popup && IsOpen;

    public virtual void ClearPopUpFlag()
    {
        Data.popup = false;
        Save();
    }

    /// <summary>The row of a stage; none (with a log line) when the sheet lacks it.</summary>
    public CollectActivity.Sheet1? StageRow(int stage)
    {
        if (stage < 0 || stage >= Data.tabulation.Count) return null;
        var row = ExcelManager.Instance.GetRowById<CollectActivity.Sheet1>(Data.tabulation[stage]);
        if (row == null) Log.Warn("collect event: no CollectActivity row " + N(Data.tabulation[stage]));
        return row;
    }

    void Save() => PlayerDataStore.Save(Key, Data);

    void ArmEndTimer()
    {
        if (_endTimer != 0) TimeMgr.Instance.RemoveTimer(_endTimer);
        float left = (float)TimeCalendar.GetTimeLeft(GetEndTime(), UtcNow()).TotalSeconds;
        _endTimer = TimeMgr.Instance.AddTimer(left, OnEndTimer);
    }

    /// <summary>
    /// The end action. A timer of an earlier event that fires while a newer event runs (its end still ahead)
    /// leaves that event alone.
    /// </summary>
    public void OnEndTimer()
    {
        _endTimer = 0;
        if (IsOpen && TimeCalendar.GetTimeLeft(GetEndTime(), UtcNow()).TotalSeconds >= 1.0)
        {
            ArmEndTimer();
            return;
        }
        Data.collectActivityEnum = CollectActivityState.NotOpen;
        Data.popup = false;
        Save();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COLLECT_CLOSE, null);
    }

    /// <summary>A delivery of the server's strategy; it opens a new event when none runs and the last one has ended.</summary>
    public void OnStrategy(string content, DateTime endUtc)
    {
        StrategyContent = content;
        StrategyEnd = endUtc;
        var now = UtcNow();
        double leftOld = TimeCalendar.GetTimeLeft(GetEndTime(), now).TotalSeconds;
        double leftNew = TimeCalendar.GetTimeLeft(endUtc, now).TotalSeconds;
        Log.Info("收集活动  " + content);
        if (IsOpen || leftOld > 1.0 || leftNew < 1.0) return;
        CollectActivityStrategyInfoData? p;
        try { p = JsonSerializer.Deserialize<CollectActivityStrategyInfoData>(content); }
        catch (JsonException ex)
        {
            Log.Warn("collect event: the strategy is not readable (" + ex.Message + "); ignored");
            return;
        }
        if (p == null || p.id is < 1 or > 11 || p.tabulation is not { Count: > 0 })
        {
            Log.Warn("collect event: the strategy names no collectable kind or no stages; ignored");
            return;
        }
        if (SoloKit.NewestLevel() < p.level) return;
        Data = new CollectActivityDate
        {
            id = p.id,
            collectActivityEnum = CollectActivityState.Open,
            EndTimeTick = endUtc.Ticks,
            tabulation = new List<int>(p.tabulation),
            failTitle = p.failTitle,
            failDescribe = p.failDescribe,
            introduceTitle = p.introduceTitle,
            introduceDescribe = p.introduceDescribe,
            quitDescribeCollectAndThirdOrder = p.quitDescribeCollectAndThirdOrder,
            quitDescribeCollect = p.quitDescribeCollect,
            popup = true,
        };
        ArmEndTimer();
        Save();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_COLLECT_INIT, null);
    }

    static bool DoubleTime() => GameData.Instance.GetItemCount(WalletItemType.COLLECT_DOUBLE) >= 1;

    /// <summary>The count multiplier of double time and of hard and super-hard levels.</summary>
    public static int Multiplier(LevelKind kind) => EventBonusLabel.GetMultiple(kind);

    void CountLevel(LevelKind kind)
    {
        int m = Multiplier(kind);
        for (var t = EliminateItemType.Match1; t <= EliminateItemType.Exchange; t++)
            _levelCounts[t] = BoardCount(t) * m;
    }

    void ZeroCounts()
    {
        for (var t = EliminateItemType.Match1; t <= EliminateItemType.Exchange; t++) _levelCounts[t] = 0;
    }

    void ApplyOverride()
    {
        for (var t = EliminateItemType.Match1; t <= EliminateItemType.Exchange; t++) _levelCounts[t] = DebugCollectCount;
    }

    /// <summary>A won level: a newest level while the event runs adds its count to the stages.</summary>
    public void OnLevelWon(object? payload)
    {
        _gained = 0;
        _doubled = false;
        _stageProgress.Clear();
        _levelCounts.Clear();
        if (payload is not EliminateData d) return;
        if (d.ClearanceNewLevel)
        {
            if (!IsOpen) return;
            CountLevel(LevelSessionStats.Kind);
            // the main screen's animation shows its doubling badge for a count double time doubled
            _doubled = DoubleTime() && GetLevelCount() > 0;
        }
        else ZeroCounts();
        if (DebugCollectCount != 0)
        {
            _doubled = true;
            ApplyOverride();
        }
        _stageProgress.Clear();
        ApplyProgress(d.Level);
    }

    /// <summary>Adds the level's count to the stages; each stage that fills is paid in the same write that moves past it.</summary>
    void ApplyProgress(int level)
    {
        int c = GetLevelCount();
        while (Data.index < Data.tabulation.Count)
        {
            var row = StageRow(Data.index);
            if (row == null || row.Collect <= 0)
            {
                Log.Warn("collect event: stage " + N(Data.index) + " has no goal; counting stops");
                Save();
                return;
            }
            if (Data.Num + c < row.Collect)
            {
                _gained += c;
                Data.Num += c;
                _stageProgress.Add(new(Data.index, Data.Num));
                Save();
                return;
            }
            _stageProgress.Add(new(Data.index, row.Collect));
            _gained += row.Collect - Data.Num;
            c -= row.Collect - Data.Num;
            Data.Num = 0;
            Data.index++;
            bool last = Data.index >= Data.tabulation.Count;
            Payout.OneWrite("collect event stage", () =>
            {
                SoloKit.Grant(row.Gift, Source);
                if (last) { Data.collectActivityEnum = CollectActivityState.NotOpen; Data.popup = false; }
                Save();
            });
            TrackerHub.Instance.TrackEvent("collect_activity", N(level), Data.id < 7 ? "element" : "prop", N(Data.index));
        }
        Data.collectActivityEnum = CollectActivityState.NotOpen;
        Data.popup = false;
        Save();
    }

    /// <summary>The count of the event's kind in the level being played; 0 off the newest level or while closed.</summary>
    public int GetCollectCount()
    {
        _gained = 0;
        _stageProgress.Clear();
        _levelCounts.Clear();
        if (SoloKit.NewestLevel() == LevelSessionStats.Level)
        {
            if (!IsOpen) return 0;
            CountLevel(LevelSessionStats.Kind);
        }
        else ZeroCounts();
        if (DebugCollectCount != 0) ApplyOverride();
        return GetLevelCount();
    }
}

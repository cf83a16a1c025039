using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Magma;

public enum MagmaActivityEnum { None = 0, Join = 1, Open = 2, Fail = 3 }
public enum MagmaActivityVictoryOrFailEnum { None = 0, Victory = 1, Fail = 2 }

/// <summary>One generated rival of a lava run.</summary>
public sealed class MagmaActivityHaed
{
    public string sprite = "";
    public string headRect = "";
}

/// <summary>The lava event's saved state.</summary>
public sealed class MagmaActivityData
{
    public MagmaActivityEnum magmaActivityEnum;
    public List<int> Falling = new();
    public DateTime EndDateTime;
    public long EndDateTimeTicks;
    public DateTime CDDateTime;
    public long CDDateTimeTicks;
    public int level;
    public MagmaActivityVictoryOrFailEnum magmaActivityVictoryOrFailEnum;
    public List<MagmaActivityHaed> magmaActivityHaed = new();
}

/// <summary>
/// The lava event: once per daily window the player joins and runs seven newest levels in a row
/// against 99 rivals made on the device, who drop out on a schedule drawn at the join. A lost newest
/// level ends the run (with a cool-down while the window lasts); the seventh win shares 10000 coins
/// among the survivors. Nothing goes to the backend.
/// </summary>
public class MagmaActivityServices
{
    public const int Rocks = 7, Crowd = 100, Rivals = 50, Prize = 10000;
    public const string Source = "MagmaActivity";

    MagmaActivityData _MagmaActivityData = new();
    MagmaActivityData _SnapshotData = new();
    int _TimerId;
    DelMessageDelivery? _onWin, _onFail, _onEnter;

    /// <summary>The draws of the schedule and the rivals; any uniform source serves.</summary>
    public Random Rng = new();

    public MagmaActivityServices() { }

    static DateTime Now => Ports.Clock.UtcNow;
    static int CurrentMaxLevel => Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;

    static int? Common(string key)
    {
        var row = ExcelManager.Instance.GetRowByKey<MagmaActivity.common>(key);
        if (row == null) LevelLinks.SayOnce("magma:" + key, "MagmaActivity common has no row \"" + key + "\"");
        return row?.Num;
    }

    public void Init()
    {
        _MagmaActivityData = PlayerDataStore.Get(ArchiveKeys.DATA_MAGMA, new MagmaActivityData());
        _MagmaActivityData.Falling ??= new();
        _MagmaActivityData.magmaActivityHaed ??= new();
        Listen(MessageKeys.MESSAGE_UPDATE_VICTORY, ref _onWin, OnLevelVictory);
        Listen(MessageKeys.MESSAGE_UPDATE_FAIL, ref _onFail, OnLevelFail);
        Listen(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, ref _onEnter, OnEnterGame);
        var d = _MagmaActivityData;
        if (d.magmaActivityVictoryOrFailEnum == MagmaActivityVictoryOrFailEnum.Victory)
        {
            if (d.level < Rocks) d.magmaActivityVictoryOrFailEnum = MagmaActivityVictoryOrFailEnum.None;
            else FinishExploration();
            Save();
            Changed();
        }
        else if (d.magmaActivityVictoryOrFailEnum == MagmaActivityVictoryOrFailEnum.Fail) SettleFail();
        if (d.magmaActivityEnum is MagmaActivityEnum.Join or MagmaActivityEnum.Open or MagmaActivityEnum.Fail) ScheduleTimer();
    }

    static void Listen(string name, ref DelMessageDelivery? slot, DelMessageDelivery handler)
    {
        if (slot != null) MessageCenter.RemoveMsgListener(name, slot);
        MessageCenter.AddMsgListener(name, slot = handler);
    }

    public MagmaActivityData GetData() => _MagmaActivityData;
    public MagmaActivityData GetSnapshot() => _SnapshotData;

    /// <summary>Whether the live record is open now.</summary>
    public virtual bool IsOpen() => _MagmaActivityData.magmaActivityEnum == MagmaActivityEnum.Open;
    /// <summary>Whether the record was open when the level now ending was entered (a loss is settled into the live record first).</summary>
    public virtual bool WasOpenAtEntry() => _SnapshotData.magmaActivityEnum == MagmaActivityEnum.Open;

    /// <summary>The run's rock while a run is on, for the board's background; null otherwise.</summary>
    public int? RunLevel() => IsOpen() && _MagmaActivityData.level is >= 0 and <= Rocks ? _MagmaActivityData.level : null;

    void Save() => PlayerDataStore.Save(ArchiveKeys.DATA_MAGMA, _MagmaActivityData);
    static void Changed() => MessageCenter.SendMessage(MessageKeys.MESSAGE_MAGMA_UPDATE, null);

    /// <summary>The end of the daily window running at the given moment; the same instant as today's end belongs to the next window when <paramref name="endInclusive"/> is false.</summary>
    public static DateTime WindowEnd(DateTime now, int endSeconds, bool endInclusive)
    {
        var today = now.Date.AddSeconds(endSeconds);
        bool takeToday = endInclusive ? today >= now : today > now;
        return DateTime.SpecifyKind(takeToday ? today : today.AddDays(1), DateTimeKind.Utc);
    }

    static int EndSeconds => Common("startEndTime") ?? 0;

    public virtual bool CanOpen()
    {
        var d = _MagmaActivityData;
        if (d.magmaActivityEnum == MagmaActivityEnum.None)
        {
            int? start = Common("startLevel");
            if (start != null && CurrentMaxLevel >= start && d.EndDateTime < WindowEnd(Now, EndSeconds, true)) return true;
        }
        else if (d.magmaActivityEnum == MagmaActivityEnum.Fail && d.CDDateTime < Now) return true;
        return false;
    }

    public virtual void Join()
    {
        var d = _MagmaActivityData;
        d.magmaActivityEnum = MagmaActivityEnum.Join;
        d.EndDateTime = WindowEnd(Now, EndSeconds, false);
        d.CDDateTime = DateTime.MinValue;
        d.Falling = BuildFallingSchedule();
        Save();
        Changed();
        ScheduleTimer();
    }

    /// <summary>Players left at each rock: 100 at the start, then the schedule's survivors after each win.</summary>
    public List<int> BuildFallingSchedule()
    {
        var rows = ExcelManager.Instance.GetRows<MagmaActivity.Sheet3>() ?? new();
        int sum = rows.Sum(r => Math.Max(r.weight, 0));
        int draw = sum > 0 ? Rng.Next(sum) : 0;
        int b = 0, run = 0;
        foreach (var row in rows)
        {
            run += Math.Max(row.weight, 0);
            // A running sum above the draw: a row of weight 0 is never taken.
            if (run > draw)
            {
                if (!int.TryParse(row.id, NumberStyles.Integer, CultureInfo.InvariantCulture, out b))
                    Log.Error("MagmaActivity Sheet3: row id \"" + row.id + "\" is not a number; taken as 1 survivor");
                break;
            }
        }
        float s1 = Uniform(0.07f, 0.1f), s3 = Uniform(0.07f, 0.1f), s5 = Uniform(0.15f, 0.2f);
        var schedule = Schedule(b, s1, s3, s5);
        Log.Info(string.Format(CultureInfo.InvariantCulture, " 岩浆掉落人数  {0} {1} {2} {3} {4} {5} {6} {7} ", schedule.Cast<object>().ToArray()));
        return schedule;
    }

    float Uniform(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    /// <summary>
    /// The drop-out schedule for <paramref name="survivors"/> left at the end and the three drawn shares.
    /// The player is always among the survivors, so the count is held to 1..100 (a sheet row of 0 or more
    /// than 100 would otherwise divide the prize by zero or raise the crowd).
    /// </summary>
    public static List<int> Schedule(int survivors, float s1, float s3, float s5)
    {
        int b = Math.Clamp(survivors, 1, Crowd);
        int m = Crowd - b;
        float[] s = { s1, 0.15f - s1, s3, 0.15f - s3, s5, 0.25f - s5 };
        var c = new int[7];
        c[0] = b;
        for (int i = 1; i <= 6; i++) c[i] = c[i - 1] + (int)(s[i - 1] * m);
        return new List<int> { Crowd, c[6], c[5], c[4], c[3], c[2], c[1], b };
    }

    /// <summary>Each survivor's share of the prize.</summary>
    public static int PrizeShare(IReadOnlyList<int> falling) =>
        falling.Count > Rocks && falling[Rocks] > 0 ? (int)MathF.Floor(Prize / (float)falling[Rocks]) : 0;

    public void StartExploration()
    {
        TrackerHub.Instance.TrackEvent("exploration_start", CurrentMaxLevel.ToString(CultureInfo.InvariantCulture));
        var d = _MagmaActivityData;
        d.magmaActivityEnum = MagmaActivityEnum.Open;
        d.level = 0;
        d.magmaActivityHaed = Enumerable.Range(0, Rivals).Select(_ => NewRivalHead()).ToList();
        Save();
        Changed();
    }

    public MagmaActivityHaed NewRivalHead() =>
        new() { sprite = "head" + Rng.Next(1, 9).ToString(CultureInfo.InvariantCulture), headRect = "headRect1" };

    public void FinishExploration()
    {
        var d = _MagmaActivityData;
        TrackFinish();
        d.level = 0;
        d.magmaActivityEnum = MagmaActivityEnum.None;
        d.magmaActivityVictoryOrFailEnum = MagmaActivityVictoryOrFailEnum.None;
        Save();
        Changed();
    }

    void TrackFinish() => TrackerHub.Instance.TrackEvent("exploration_finish",
        CurrentMaxLevel.ToString(CultureInfo.InvariantCulture), _MagmaActivityData.level.ToString(CultureInfo.InvariantCulture));

    public void SettleFail()
    {
        var d = _MagmaActivityData;
        int cd = Common("cd") ?? 0;
        var cdEnd = Now.AddSeconds(cd);
        if (cdEnd < d.EndDateTime)
        {
            TrackFinish();
            d.magmaActivityEnum = MagmaActivityEnum.Fail;
            d.level = 0;
            d.CDDateTime = cdEnd;
            d.magmaActivityVictoryOrFailEnum = MagmaActivityVictoryOrFailEnum.None;
            Save();
            ScheduleTimer();
        }
        else
        {
            FinishExploration();
            d.level = 0;
            Save();
        }
        Changed();
    }

    public void ScheduleTimer()
    {
        var tm = TimeMgr.Instance;
        if (_TimerId != 0) tm.RemoveTimer(_TimerId);
        var d = _MagmaActivityData;
        var end = d.magmaActivityEnum == MagmaActivityEnum.Fail ? d.CDDateTime : d.EndDateTime;
        _TimerId = tm.AddTimer((float)TimeMgr.GetTimeLeft(end, Now).TotalSeconds, OnTimerEnd);
    }

    void OnTimerEnd()
    {
        _TimerId = 0;
        var d = _MagmaActivityData;
        switch (d.magmaActivityEnum)
        {
            case MagmaActivityEnum.Join:
            case MagmaActivityEnum.Open:
                FinishExploration();
                break;
            case MagmaActivityEnum.Fail:
                d.magmaActivityEnum = MagmaActivityEnum.Join;
                Changed();
                ScheduleTimer();
                break;
        }
    }

    void OnEnterGame(object? payload)
    {
        var d = _MagmaActivityData;
        if (payload is not bool newest) d.magmaActivityVictoryOrFailEnum = MagmaActivityVictoryOrFailEnum.None;
        else if (newest && d.magmaActivityEnum == MagmaActivityEnum.Open && d.level >= Rocks)
        {
            // A won run whose result was left by the back button ends here: it was paid at the seventh
            // win, and losing this level must not turn it into a cool-down and a second run in the window.
            _SnapshotData.magmaActivityEnum = MagmaActivityEnum.None;
            FinishExploration();
            return;
        }
        else if (newest && d.magmaActivityEnum == MagmaActivityEnum.Open)
        {
            // Counted as lost until it is won: a game closed inside the level settles it as a loss.
            d.magmaActivityVictoryOrFailEnum = MagmaActivityVictoryOrFailEnum.Fail;
            _SnapshotData = DeepCopy(d);
        }
        else if (newest) _SnapshotData.magmaActivityEnum = MagmaActivityEnum.None;
        Save();
    }

    void OnLevelVictory(object? payload)
    {
        var d = _MagmaActivityData;
        if (payload is not EliminateData win || d.magmaActivityEnum != MagmaActivityEnum.Open) return;
        if (!win.ClearanceNewLevel)
        {
            d.magmaActivityVictoryOrFailEnum = MagmaActivityVictoryOrFailEnum.None;
            Changed();
            Save();
            return;
        }
        if (d.level >= Rocks)
        {
            // The run was already won (its result form left by the back button): it ends without a second prize.
            FinishExploration();
            return;
        }
        d.magmaActivityVictoryOrFailEnum = MagmaActivityVictoryOrFailEnum.Victory;
        d.level += 1;
        if (d.level == Rocks)
        {
            int share = PrizeShare(d.Falling);
            // The prize and the rock that pays it land in one write: a kill anywhere pays once.
            Payout.OneWrite("lava prize", () =>
            {
                Save();
                if (share > 0) GameData.Instance.ChangeItem(WalletItemType.CION, share, Source, false);
            });
        }
        Changed();
        Save();
    }

    void OnLevelFail(object? payload)
    {
        if (payload is not EliminateFailData fail || _MagmaActivityData.magmaActivityEnum != MagmaActivityEnum.Open) return;
        if (fail.ClearanceNewLevel) SettleFail();
    }

    /// <summary>An independent copy of a record: no list or rival is shared with the source.</summary>
    public static MagmaActivityData DeepCopy(MagmaActivityData s) => new()
    {
        magmaActivityEnum = s.magmaActivityEnum,
        Falling = new List<int>(s.Falling ?? new()),
        EndDateTime = s.EndDateTime,
        EndDateTimeTicks = s.EndDateTimeTicks,
        CDDateTime = s.CDDateTime,
        CDDateTimeTicks = s.CDDateTimeTicks,
        level = s.level,
        magmaActivityVictoryOrFailEnum = s.magmaActivityVictoryOrFailEnum,
        magmaActivityHaed = (s.magmaActivityHaed ?? new()).Select(h => new MagmaActivityHaed { sprite = h.sprite, headRect = h.headRect }).ToList(),
    };
}

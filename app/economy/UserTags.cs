/*
 * Places the player in a lasting test group and in an activity level that is worked out again on a
 * later day. Both services load their record from the player's archive in Init and write changes
 * straight back, so Init has to run before their getters mean anything. Wins reach the activity
 * record through the victory message, but the level moves only when Init finds a new day or a
 * caller sets it.
 */
using Match3.Engine;

namespace Match3.App.Economy;

public enum AbcdTag { None = 0, A = 1, B = 2, C = 3, D = 4, End = 5 }

/// <summary>
/// The scale runs downwards: user_activeLevel_1 is the most active player, user_activeLevel_4 the
/// least.
/// </summary>
public enum ActiveUserLevel { user_activeLevel_1 = 0, user_activeLevel_2 = 1, user_activeLevel_3 = 2, user_activeLevel_4 = 3 }

/// <summary>The player's permanent test group, drawn once from A to D.</summary>
public sealed class UserTagServices
{
    public const string Key = "Data_ABCD_Tag";
    AbcdTag _tag;

    public void Init()
    {
        _tag = PlayerDataStore.Get(Key, AbcdTag.None);
        // None marks a player without a group, so saving None through SetAbcdTag makes the next
        // Init draw again.
        if (_tag == AbcdTag.None)
        {
            _tag = (AbcdTag)GameHost.Current.Random.Range(1, 5);
            PlayerDataStore.Save(Key, _tag);
        }
        // The analytics user category: the tracker keeps the first value ever set.
        TrackUserPropertyServices.SetUserCategory(TrackerHub.Instance, _tag.ToString());
    }

    public AbcdTag GetAbcdTag() => _tag;

    public void SetAbcdTag(AbcdTag tag)
    {
        _tag = tag;
        PlayerDataStore.Save(Key, tag);
    }
}

/// <summary>The activity record, stored whole under "Data_Active_Users".</summary>
public sealed class ActiveUsersDate
{
    public List<DateTime> enterLevel = new();
    public List<long> enterLevelTicks = new();
    public int ActiveDay;
    public DateTime ActiveTime;
    public long ActiveTimeTicks;
    public DateTime firstTime;
    public long firstTimeTicks;
    public DateTime strategyTime;
    public long strategyTimeTicks;
    public ActiveUserLevel activeUsersEnum = ActiveUserLevel.user_activeLevel_1;
}

/// <summary>How active the player is: days played, wins of the last 72 hours and progress, folded once a day.</summary>
public sealed class ActiveUserServices
{
    public const string Key = "Data_Active_Users";
    ActiveUsersDate _data = new();
    DelMessageDelivery? _onVictory;

    static DateTime Now => Ports.Clock.UtcNow;

    public void Init()
    {
        _onVictory ??= OnVictory;
        // Removing before adding keeps one registration when Init runs again; two would count a
        // win twice.
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_VICTORY, _onVictory);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_VICTORY, _onVictory);
        _data = PlayerDataStore.Get<ActiveUsersDate?>(Key, null) ?? new ActiveUsersDate();
        _data.enterLevel ??= new List<DateTime>();
        var now = Now;
        if (_data.firstTime == DateTime.MinValue || _data.firstTime == default)
        {
            _data.firstTime = now;
            Store();
        }
        bool newDay = TimeMgr.IsLaterDay(now, _data.ActiveTime);
        if (newDay)
        {
            _data.ActiveTime = now;
            _data.ActiveDay += 1;
            // Old wins have to go before the score is taken, because the score counts whatever
            // entries remain in the list.
            PruneOldEntries();
            SetActivityLevel(GetActivityScore());
            Store();
        }
        Log.Info((newDay ? "活跃用户  不是同一天修改  活跃天数" : "活跃用户  同一天不修改  活跃天数") + _data.ActiveDay
            + " 活跃时间" + _data.ActiveTime + " 活跃类型" + _data.activeUsersEnum
            + " 72小时关卡数量" + _data.enterLevel.Count + " 初次时间" + _data.firstTime);
    }

    void Store() => PlayerDataStore.Save(Key, _data);

    public void OnVictory(object? payload)
    {
        _data.enterLevel.Add(Now);
        Store();
    }

    public void PruneOldEntries()
    {
        var limit = Now.AddHours(-72);
        // Walks from the end so that RemoveAt shifts only entries already checked. An entry
        // exactly 72 hours old goes too.
        for (int i = _data.enterLevel.Count - 1; i >= 0; i--)
            if (_data.enterLevel[i] <= limit) _data.enterLevel.RemoveAt(i);
        Store();
    }

    /// <summary>
    /// Five points a win up to 500, plus up to 50 for the entries in LevelDic. With 30 wins and 675
    /// entries that is 150 + 25 = 175, which SetActivityLevel turns into user_activeLevel_2.
    /// Without the level data one entry is assumed.
    /// </summary>
    public float GetActivityScore()
    {
        int w = _data.enterLevel.Count;
        var levels = Svc<AllLevelData>();
        int n = levels?.LevelDic.Count ?? 1;
        float win = w > 99 ? 500f : w / 100f * 500f;
        float progress = n > 1349 ? 50f : n / 1350f * 50f;
        return win + progress;
    }

    public void SetActivityLevel(float score)
    {
        // The lower bounds are inclusive and tested from the top. The level part of the score ends
        // at 50, so a player without recent wins gets no further than user_activeLevel_3.
        _data.activeUsersEnum = score >= 240 ? ActiveUserLevel.user_activeLevel_1
            : score >= 110 ? ActiveUserLevel.user_activeLevel_2
            : score >= 40 ? ActiveUserLevel.user_activeLevel_3
            : ActiveUserLevel.user_activeLevel_4;
        Store();
    }

    public ActiveUsersDate GetData() => _data;

    public bool Is72HoursSinceFirstActive() => _data.firstTime <= Now.AddHours(-72);

    public void SetStrategyTime(DateTime time)
    {
        _data.strategyTime = time;
        Store();
    }

    public bool IsNewDaySinceStrategyTime() => TimeMgr.IsLaterDay(Now, _data.strategyTime);
}

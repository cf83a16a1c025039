/*
 * Decides whether a revive by advert is still allowed, from two counts and two limits kept in one
 * saved record. Init loads the record, sets the limits and arms a timer for the day's end; later
 * the pay and enter-game messages refresh the limits, the latter also clears the level count, and
 * the timer clears both counts. Init must run first, since a new record's limits of 0 refuse every
 * advert.
 */
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>The advert revive record, stored under "Data_Level_Resurrecl".</summary>
public sealed class LevelResurreclData
{
    /// <summary>
    /// A value of -1 lifts the daily limit and 0 allows no advert; levelLimit has no such -1 case.
    /// </summary>
    public int dailyLimit;
    public int levelLimit;
    public int dayNum;
    public int levelNum;
    public int level;
    /// <summary>
    /// Stamped at each reset and each counted advert; MinValue until the first of them.
    /// </summary>
    public DateTime dateTime = DateTime.MinValue;
    public long dateTimeTicks;
}

/// <summary>How often the player may revive by watching an advert, per day and per level.</summary>
public class LevelResurreclServices
{
    public const string Key = "Data_Level_Resurrecl";
    LevelResurreclData _data = new();
    int _dayTimer;
    DelMessageDelivery? _onPag, _onEnter;

    static readonly string[] Tier1 = { "US", "GB", "FR", "DE", "CA", "IT", "AU", "JP", "KR" };
    static readonly string[] Tier3 = { "EG", "MX", "PL", "SA", "RU", "TR", "ID", "ZA", "TH", "MY", "PH", "BR", "IN" };

    public LevelResurreclServices() { }

    public LevelResurreclData Data => _data;

    public void Init()
    {
        // Kept in fields so that removing before adding finds the same delegate; a second Init
        // then leaves one subscription, not two.
        _onPag ??= _ => UpdateLimits();
        _onEnter ??= OnEnterGame;
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_PAG, _onPag);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_PAG, _onPag);
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, _onEnter);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, _onEnter);
        _data = PlayerDataStore.Get<LevelResurreclData?>(Key, null) ?? new LevelResurreclData();
        // A day stamped in the future would hold the daily reset until the day after it.
        if (_data.dateTime > Ports.Clock.Now)
        {
            _data.dateTime = StoredTimes.NotAfterNow(_data.dateTime, Ports.Clock.Now, "the revive day");
            Save();
        }
        UpdateLimits();
        ArmDayReset();
    }

    // Armed again after every reset, so a session that runs past several midnights resets each time.
    void ArmDayReset()
    {
        var tm = TimeMgr.Instance;
        tm.RemoveTimer(_dayTimer);
        // A stamp from an earlier day gives a midnight already past: yesterday 23:50 seen today at
        // 08:00 is minus 8 hours, raised to 0, so the reset is due at once.
        var midnight = _data.dateTime.Date.AddDays(1);
        // A record never stamped has no day to close, so it waits for the coming midnight.
        if (_data.dateTime == DateTime.MinValue) midnight = Ports.Clock.Now.Date.AddDays(1);
        float seconds = (float)Math.Max(0, (midnight - Ports.Clock.Now).TotalSeconds);
        _dayTimer = tm.AddTimer(seconds, ResetDay);
    }

    public void ResetDay()
    {
        _data.dayNum = 0;
        _data.levelNum = 0;
        // Stamped before arming; with the old day kept, the next delay would be 0 again.
        _data.dateTime = Ports.Clock.Now;
        Save();
        ArmDayReset();
    }

    /// <summary>
    /// Needs a bool payload but ignores its value. LevelSessionServices.ReopenGame sends no such
    /// message, so a reopened level keeps its count.
    /// </summary>
    public void OnEnterGame(object? payload)
    {
        if (payload is not bool) return;
        UpdateLimits();
        _data.levelNum = 0;
        Save();
    }

    public bool CanWatchReviveAd()
    {
        Log.Info($"复活广告 此天{_data.dayNum}次 此关{_data.levelNum}次");
        // With limits 10 and 3, counts of 9 and 2 allow one more advert, after which both limits
        // refuse.
        if (_data.dayNum >= _data.dailyLimit && _data.dailyLimit != -1) return false;
        return _data.levelNum < _data.levelLimit;
    }

    public void RecordReviveAd()
    {
        _data.dayNum++;
        _data.levelNum++;
        // The saved stamp lets the next Init notice a midnight that passed while the game was
        // closed.
        _data.dateTime = Ports.Clock.Now;
        Save();
    }

    /// <summary>
    /// Replaces the limits but leaves the counts: under the Android rules, a player who watched 4
    /// adverts and then pays drops from 10 a day to 1 and is refused until the reset.
    /// </summary>
    public void UpdateLimits()
    {
        bool paid = LevelLinks.PayAmount() > 0;
        int newest = LevelRows.NewestLevel();
        string? line;
        if (LevelLinks.OtherPlatform)
        {
            var geo = (LevelLinks.Geo() ?? "").ToUpperInvariant();
            // Order decides here: the pay tag matters only before a payment, and a payment
            // outranks the country lists and level steps.
            if (LevelLinks.IsPayTagUser() && !paid)
                (_data.dailyLimit, _data.levelLimit, line) = newest <= 150
                    ? (1, 1, "pay标签用户 150 复活广告 付费 每天一次 每关一次")
                    : (2, 1, "pay标签用户 150后 复活广告 付费 每天两次 每关一次");
            else if (paid)
                (_data.dailyLimit, _data.levelLimit, line) = (0, 0, LevelLinks.IsPayTagUser()
                    ? "pay标签用户 内购后 复活广告 付费 每天0次 每关0次" : "新 复活广告 付费 每天0次 每关0次");
            else if (Tier1.Contains(geo))
                (_data.dailyLimit, _data.levelLimit, line) = newest <= 150
                    ? (1, 1, "新 150 复活广告 付费 每天一次 每关一次")
                    : (2, 1, "新 150后 复活广告 付费 每天两次 每关一次");
            else if (Tier3.Contains(geo))
                (_data.dailyLimit, _data.levelLimit, line) = (-1, 1, "复活广告 T3国家 " + geo + " 每天无数次 每关一次");
            else if (newest <= 54) (_data.dailyLimit, _data.levelLimit, line) = (3, 1, "复活广告 每天3次 每关一次");
            else if (newest < 150) (_data.dailyLimit, _data.levelLimit, line) = (5, 1, "复活广告 每天五次 每关一次");
            else (_data.dailyLimit, _data.levelLimit, line) = (-1, 1, "复活广告 每天无限次 每关一次");
        }
        else if (paid)
        {
            _data.dailyLimit = 1;
            _data.levelLimit = 1;
            line = "GP 复活视频点位2.0 付费用户 " + (_data.dailyLimit < 1 ? "每天零次" : "每日限制" + _data.dailyLimit)
                + " " + (_data.levelLimit < 1 ? "每关零次" : "每关限制" + _data.levelLimit);
        }
        else
        {
            _data.dailyLimit = 10;
            _data.levelLimit = 3;
            line = null;
        }
        if (line != null) Log.Info(line);
        Save();
    }

    void Save() => PlayerDataStore.Save(Key, _data);
}

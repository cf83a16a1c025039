using Match3.Engine;

namespace Match3.App.Events.Solo.FreeAdvert;

public enum FreeAdvertisingEnum { Normal = 0, Start = 1 }

/// <summary>The free advert reward's record under "Free_Advertising_Services_Date".</summary>
public sealed class FreeAdvertisingData
{
    public FreeAdvertisingEnum freeAdvertisingEnum = FreeAdvertisingEnum.Normal;
    public int RewardNum;
    public DateTime StratDateTime;
    public long StratDateTimeTicks;
    /// <summary>The day whose form was paid one reward after midnight (each such form pays once).</summary>
    public DateTime LateRewardDay;
    public long LateRewardDayTicks;
}

/// <summary>
/// Five advert rewards per local calendar day, each the next of five gifts, the fifth also paying a final gift.
/// A reward is counted with its gifts in one write, so the day's five cannot be taken twice.
/// </summary>
public class FreeAdvertisingServices
{
    public const string Key = "Free_Advertising_Services_Date";
    public const string Source = "FreeAdvertisingUIForm";
    // Bus keys under this class's name for callers outside the game; the game itself sends and listens through MessageKeys.
    public const string MessageEntrance = MessageKeys.FREE_ADVERTISONG_ENTRANCE;
    public const int PerDay = 5;

    public FreeAdvertisingServices() { }

    public Func<DateTime> LocalNow = () => Ports.Clock.Now;

    FreeAdvertisingData _data = new();
    int _dayTimer;

    public void Init()
    {
        _data = PlayerDataStore.Get<FreeAdvertisingData?>(Key, null) ?? new FreeAdvertisingData();
        CheckNewDay();
    }

    public void Reload()
    {
        Init();
        MessageCenter.SendMessage(MessageKeys.FREE_ADVERTISONG_ENTRANCE, null);
    }

    void Save() => PlayerDataStore.Save(Key, _data);

    public virtual bool CanStart() => _data.freeAdvertisingEnum == FreeAdvertisingEnum.Normal && SoloKit.NewestLevel() >= CommonSheet.Consume("FreeAdvertisingStart");

    public virtual void Start()
    {
        _data.freeAdvertisingEnum = FreeAdvertisingEnum.Start;
        Save();
    }

    public FreeAdvertisingEnum GetState() => _data.freeAdvertisingEnum;
    public int GetRewardNum() => _data.RewardNum;
    public DateTime GetStartDate() => _data.StratDateTime;

    DateTime NextMidnight() => _data.StratDateTime.Date.AddDays(1);

    public float SecondsToMidnight() => (float)TimeCalendar.GetTimeLeft(NextMidnight(), LocalNow()).TotalSeconds;

    /// <summary>A new calendar day starts the count again (a clock moved back does not); the midnight timer reloads.</summary>
    public virtual void CheckNewDay()
    {
        if (_data.freeAdvertisingEnum == FreeAdvertisingEnum.Normal) return;
        var now = LocalNow();
        if (TimeCalendar.IsLaterDay(now, _data.StratDateTime))
        {
            _data.RewardNum = 0;
            _data.StratDateTime = now;
            Save();
        }
        if (_dayTimer != 0) TimeMgr.Instance.RemoveTimer(_dayTimer);
        _dayTimer = TimeMgr.Instance.AddTimer(SecondsToMidnight(), () => { _dayTimer = 0; Reload(); });
        MessageCenter.SendMessage(MessageKeys.FREE_ADVERTISONG_ENTRANCE, null);
    }

    public bool RewardsLeftToday() => _data.freeAdvertisingEnum == FreeAdvertisingEnum.Start && _data.RewardNum < PerDay;

    public static int RewardGift(int n) => CommonSheet.Reward(FreeAdvertisingEvent.RewardKey + N(n));
    public static int FinalGift() => CommonSheet.Reward(FreeAdvertisingEvent.FinalGiftKey);

    /// <summary>
    /// A watched advert on a form shown with <paramref name="shownCount"/> rewards taken on the day of
    /// <paramref name="shownStart"/>. When the day has changed since, the form's next reward is paid but not
    /// counted, so the new day keeps all five; otherwise as <see cref="RewardAfterAdvert()"/>.
    /// </summary>
    public int RewardAfterAdvert(int shownCount, DateTime shownStart)
    {
        if (_data.freeAdvertisingEnum != FreeAdvertisingEnum.Start || !TimeCalendar.IsLaterDay(LocalNow(), shownStart)) return RewardAfterAdvert();
        CheckNewDay();
        if (shownCount < 0 || shownCount >= PerDay)
        {
            Log.Warn("free advert reward: the form of the day before had no reward left; the advert pays nothing");
            return 0;
        }
        if (_data.LateRewardDay.Date == shownStart.Date)
        {
            Log.Warn("free advert reward: the form of the day before was paid already");
            return 0;
        }
        int n = shownCount + 1;
        bool ok = Payout.OneWrite("free advert reward of the day before", () =>
        {
            _data.LateRewardDay = shownStart.Date;
            Save();
            SoloKit.Grant(RewardGift(n), Source);
            if (n == PerDay) SoloKit.Grant(FinalGift(), Source);
        });
        MessageCenter.SendMessage(MessageKeys.FREE_ADVERTISONG_ENTRANCE, null);
        return ok ? n : 0;
    }

    /// <summary>
    /// A watched advert: the next reward of today (and the final gift after the fifth) with its count, in one write.
    /// The number of the reward paid (1 to 5), or 0 when today's five are taken.
    /// </summary>
    public int RewardAfterAdvert()
    {
        CheckNewDay();
        if (!RewardsLeftToday())
        {
            Log.Warn("free advert reward: today's rewards are all taken; the advert pays nothing");
            return 0;
        }
        int n = _data.RewardNum + 1;
        bool ok = Payout.OneWrite("free advert reward", () =>
        {
            _data.RewardNum = n;
            Save();
            SoloKit.Grant(RewardGift(n), Source);
            if (n == PerDay) SoloKit.Grant(FinalGift(), Source);
        });
        MessageCenter.SendMessage(MessageKeys.FREE_ADVERTISONG_ENTRANCE, null);
        return ok ? n : 0;
    }
}

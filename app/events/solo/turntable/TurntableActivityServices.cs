using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Solo.Turntable;

/// <summary>The lucky wheel's record under "Turntable_Activity".</summary>
public sealed class TurntableActivityData
{
    public DateTime updateDateTime;
    public long updateDateTimeTicks;
    public int ADNum;
    public DateTime ADTime;
    public long ADTimeTicks;
    public int FreeNum;
    public int BoxNum;
    public int BoxReward;
    public int popUp;
    public bool first = true;
}

/// <summary>
/// The lucky wheel: six advert turns per wheel day (06:00 to 06:00 local), eight weighted segments, a box after the
/// sixth turn counted towards it. A turn's count, its draw and its gift land in one write before the wheel moves.
/// </summary>
public class TurntableActivityServices
{
    public const string Key = "Turntable_Activity";
    public const string Source = "TurntableActivityServices";
    // Bus keys under this class's name for callers outside the game; the game itself sends and listens through MessageKeys.
    public const string MessageUpdate = MessageKeys.TURNTABLE_ACTIVITY_UPDATE;
    public const string MessageFreeNum = MessageKeys.TURNTABLE_ACTIVITY_FREENUM;
    public const int TurnsPerDay = 6;
    public const int TurnsPerBox = 6;

    public TurntableActivityServices() { }

    public Func<DateTime> LocalNow = () => Ports.Clock.Now;
    /// <summary>Seconds of cool-down after an advert turn; none unless set.</summary>
    public int AdCooldownSeconds;

    TurntableActivityData _data = new();
    int _dayTimer, _adTimer;

    public TurntableActivityData Data => _data;
    public int DayTimerId => _dayTimer;

    public void Init()
    {
        _data = PlayerDataStore.Get<TurntableActivityData?>(Key, null) ?? new TurntableActivityData();
        DailyRefresh();
    }

    void Save() => PlayerDataStore.Save(Key, _data);

    static float Seconds(TimeSpan t) => (float)t.TotalSeconds;

    /// <summary>The next 06:00 after the stored wheel day's date.</summary>
    DateTime NextReset() => _data.updateDateTime.Date.AddDays(1).AddHours(6);

    public float GetSecondsToReset() => Seconds(TimeCalendar.GetTimeLeft(NextReset(), LocalNow()));

    /// <summary>
    /// Starts a new wheel day when its 06:00 has passed, else arms a timer for it; each reset arms the next one, so
    /// a game left running sees every boundary. A clock moved back leaves the day as it is.
    /// </summary>
    public void DailyRefresh()
    {
        if (_dayTimer != 0) TimeMgr.Instance.RemoveTimer(_dayTimer);
        _dayTimer = 0;
        var now = LocalNow();
        float s = GetSecondsToReset();
        if (s > 0)
            _dayTimer = TimeMgr.Instance.AddTimer(s, () =>
            {
                _dayTimer = 0;
                ResetDay(NextReset());
                MessageCenter.SendMessage(MessageKeys.TURNTABLE_ACTIVITY_UPDATE, null);
                DailyRefresh();
            });
        else
        {
            ResetDay(now.Date.AddHours(6));
            DailyRefresh();
            return;
        }
        float ad = Seconds(TimeCalendar.GetTimeLeft(_data.ADTime, now));
        if (ad > 0) ArmAdTimer(ad);
    }

    void ArmAdTimer(float seconds)
    {
        if (_adTimer != 0) TimeMgr.Instance.RemoveTimer(_adTimer);
        _adTimer = TimeMgr.Instance.AddTimer(seconds, () => { _adTimer = 0; NotifyFreeNum(); });
    }

    public void NotifyFreeNum() => MessageCenter.SendMessage(MessageKeys.TURNTABLE_ACTIVITY_FREENUM, _data.FreeNum);

    /// <summary>
    /// Starts a wheel day. A box the last day earned but never opened (the game was killed between the sixth turn
    /// and its box) is paid in the same write, so the reset cannot take it away.
    /// </summary>
    public void ResetDay(DateTime t)
    {
        int box = HasBoxDue ? BoxGift(_data.BoxReward + 1) : 0;
        Payout.OneWrite("lucky wheel day", () =>
        {
            _data.updateDateTime = t;
            _data.FreeNum = _data.ADNum = _data.BoxNum = _data.BoxReward = 0;
            _data.ADTime = DateTime.MinValue;
            Save();
            if (box == 0) return;
            Log.Info("lucky wheel: the last wheel day's unopened box " + N(box) + " is paid with the new day");
            Svc<GiftManager>()?.GrantGift(box, Source, true);
        });
    }

    /// <summary>The turns have earned a box that has not opened yet.</summary>
    public bool HasBoxDue => _data.BoxNum >= TurnsPerBox;

    public int GetAdSpins() => _data.ADNum;
    public DateTime GetAdTime() => _data.ADTime;
    public int GetBoxNum() => _data.BoxNum;
    public int GetBoxReward() => _data.BoxReward;
    /// <summary>Free turns used today: the wheel turns only by adverts here, so the free turn always counts as used.</summary>
    public int GetFreeSpins() => 2;

    public virtual bool CanPopUp() => _data.popUp == 0;

    public virtual void SetPoppedUp()
    {
        Log.Info("PopUp    =   " + N(1));
        _data.popUp = 1;
        Save();
    }

    public bool IsOpenAt(int newestLevel) => newestLevel >= CommonSheet.Consume("TurntableActivityStart");

    /// <summary>An advert turn may start now: turns are left today and no cool-down runs.</summary>
    public bool CanAdSpin() => _data.ADNum < TurnsPerDay && TimeCalendar.GetTimeLeft(_data.ADTime, LocalNow()) <= TimeSpan.Zero;

    static Sheets.Turntable.Sheet1? Row(string key) => ExcelManager.Instance.GetRowByKey<Sheets.Turntable.Sheet1>(key);

    public static int SegmentGift(int segment) => Row("TurntableReward" + N(segment))?.Reward ?? 0;
    public static int BoxGift(int box) => Row("BoxReward" + N(box))?.Reward ?? 0;

    /// <summary>The segment of a turn: the player's very first turn stops on 5, the others draw by weight.</summary>
    public int PickSegment()
    {
        if (_data.first)
        {
            _data.first = false;
            return 5;
        }
        var w = Enumerable.Range(1, 8).Select(i => Row("TurntableReward" + N(i))?.Consume ?? 0).ToList();
        int k = SoloKit.PickWeighted(w, SoloKit.Range);
        return k < 0 ? 1 : k + 1;
    }

    /// <summary>
    /// A watched advert turns the wheel: the day's count, the cool-down, the box progress, the drawn segment and
    /// its gift are one write. 0 (nothing paid) when no turn is left today or the last turn's cool-down still runs.
    /// </summary>
    public int SpinAfterAdvert()
    {
        if (_data.ADNum >= TurnsPerDay)
        {
            Log.Warn("lucky wheel: all turns of today are used; the advert pays nothing");
            return 0;
        }
        if (TimeCalendar.GetTimeLeft(_data.ADTime, LocalNow()) > TimeSpan.Zero)
        {
            Log.Warn("lucky wheel: the last turn's cool-down still runs; the advert pays nothing");
            return 0;
        }
        int segment = 0;
        bool ok = Payout.OneWrite("lucky wheel turn", () =>
        {
            _data.ADNum++;
            _data.ADTime = LocalNow().AddSeconds(AdCooldownSeconds);
            _data.BoxNum++;
            segment = PickSegment();
            Save();
            SoloKit.Grant(SegmentGift(segment), Source);
        });
        NotifyFreeNum();
        if (AdCooldownSeconds > 0) ArmAdTimer(AdCooldownSeconds);
        return ok ? segment : 0;
    }

    /// <summary>Shows a turn's reward with its advert doubling, then the box when it is due, then runs after.</summary>
    public void ShowSegmentReward(int segment, Action? after) =>
        SoloRewardForms.ShowGift(SegmentGift(segment), () => TryOpenBox(after), "spindouble");

    /// <summary>The box after the sixth turn counted towards it: the count, the box number and its gift are one write.</summary>
    public int TryOpenBox(Action? after)
    {
        if (_data.BoxNum < TurnsPerBox) { after?.Invoke(); return 0; }
        int gift = 0;
        bool ok = Payout.OneWrite("lucky wheel box", () =>
        {
            _data.BoxReward++;
            _data.BoxNum = 0;
            gift = Row("BoxReward" + N(_data.BoxReward))?.Reward ?? 0;
            Save();
            SoloKit.Grant(gift, Source);
        });
        if (!ok) { after?.Invoke(); return 0; }
        SoloRewardForms.ShowChest(gift, "violet", after);
        return gift;
    }

    /// <summary>The entrance's attention marker: a turn can be taken now and an advert is ready.</summary>
    public bool ShowsTip() =>
        _data.ADNum <= 5 && TimeCalendar.GetTimeLeft(_data.ADTime, LocalNow()) <= TimeSpan.Zero
        && Svc<AdStrategyServices>()?.CanShowRewardedVideo("spin", quiet: true) == true;
}

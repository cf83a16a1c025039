using Match3.Engine;

namespace Match3.App.Events.Solo.MysteryBox;

/// <summary>The mystery box's daily record under "Mystery_Box_Services_Data".</summary>
public sealed class MysteryBoxServicesData
{
    public DateTime dateTime;
    public long dateTimeTicks;
    public int num;
}

/// <summary>
/// The mystery box: a daily count of opened boxes reset on each new local day, and a weighted draw over three gift
/// rows. The box is not flown in on this game (<see cref="ShowEnabled"/> off), so its entrance never shows it.
/// </summary>
public class MysteryBoxServices
{
    public const string Key = "Mystery_Box_Services_Data";
    public const string Source = "MysteryBoxServices";
    public const int PerDay = 1;

    public MysteryBoxServices() { }

    public Func<DateTime> LocalNow = () => Ports.Clock.Now;
    /// <summary>Whether the box may fly in at all; off in this game.</summary>
    public bool ShowEnabled;

    MysteryBoxServicesData _data = new();
    int _dayTimer;

    public MysteryBoxServicesData Data => _data;

    public void Init() => LoadAndResetDaily();

    public void LoadAndResetDaily()
    {
        _data = PlayerDataStore.Get<MysteryBoxServicesData?>(Key, null) ?? new MysteryBoxServicesData();
        var now = LocalNow();
        if (TimeCalendar.IsLaterDay(now, _data.dateTime))
        {
            _data.dateTime = now;
            _data.num = 0;
            PlayerDataStore.Save(Key, _data);
        }
        if (_dayTimer != 0) TimeMgr.Instance.RemoveTimer(_dayTimer);
        _dayTimer = TimeMgr.Instance.AddTimer((float)TimeCalendar.GetTimeLeft(now.Date.AddDays(1), now).TotalSeconds, () => { _dayTimer = 0; LoadAndResetDaily(); });
    }

    /// <summary>The box flies in while enabled, once a day.</summary>
    public bool CanShow() => ShowEnabled && _data.num < PerDay;

    public int PickReward()
    {
        var w = Enumerable.Range(1, 3).Select(i => CommonSheet.Consume("MysteryBoxReward" + N(i))).ToList();
        int k = SoloKit.PickWeighted(w, SoloKit.Range);
        return k < 0 ? 1 : k + 1;
    }

    /// <summary>An advert opened the box: today's count and the drawn gift in one write; 0 when today's box is taken.</summary>
    public int Open(Action? after)
    {
        if (TimeCalendar.IsLaterDay(LocalNow(), _data.dateTime)) { _data.dateTime = LocalNow(); _data.num = 0; }
        if (_data.num >= PerDay)
        {
            Log.Warn("mystery box: today's box is already opened; nothing paid");
            after?.Invoke();
            return 0;
        }
        int row = PickReward();
        int gift = CommonSheet.Reward("MysteryBoxReward" + N(row));
        bool ok = Payout.OneWrite("mystery box", () =>
        {
            _data.num++;
            PlayerDataStore.Save(Key, _data);
            SoloKit.Grant(gift, Source);
        });
        if (!ok) { after?.Invoke(); return 0; }
        SoloRewardForms.ShowGift(gift, after, "");
        return row;
    }
}

using Match3.Engine;

namespace Match3.App.Events.Solo.Daily;

/// <summary>The sign-in record under "Daily_Bouns": the last claim's local time, the reward row and the week's days.</summary>
public sealed class DailyBonusData
{
    public DateTime SignInTime;
    public long SignInTimeTicks;
    public int Wheel;
    public bool[] receive = new bool[7];
}

/// <summary>
/// The daily sign-in: one gift per local calendar day, up to seven a week, four reward rows used in turn. The claim
/// is recorded with its gift in one write; a clock moved back before the last claim never pays again.
/// </summary>
public class DailyBonusServices
{
    public const string Key = "Daily_Bouns";
    public const string Source = "DailyBonusUIForm";
    public const string AdPage = "logindouble";

    public DailyBonusServices()
    {
        _onWin = _ => Won = true;
        LocalNow = () => Ports.Clock.Now.AddDays(DebugDays);
    }

    /// <summary>Local time of the device, as the sign-in's day follows it.</summary>
    public Func<DateTime> LocalNow;
    /// <summary>Days the developer panel moved the sign-in's clock forward (a developer build only).</summary>
    public int DebugDays;
    /// <summary>An advert can double the day's gift now.</summary>
    public Func<bool> AdReady = () => Svc<AdStrategyServices>()?.CanShowRewardedVideo(AdPage) == true;

    /// <summary>A level was won since the game started (not saved).</summary>
    public bool Won { get; private set; }
    readonly DelMessageDelivery _onWin;

    public void Init() => SoloKit.Listen(MessageKeys.MESSAGE_UPDATE_VICTORY, _onWin);

    public DailyBonusData? Load()
    {
        var d = PlayerDataStore.Get<DailyBonusData?>(Key, null);
        if (d != null && (d.receive == null || d.receive.Length != 7))
        {
            Log.Warn("daily sign-in: stored week is damaged, its days start again");
            var days = new bool[7];
            if (d.receive != null) Array.Copy(d.receive, days, Math.Min(7, d.receive.Length));
            d.receive = days;
        }
        // A claim made with the clock set forward would hold every later day until that date.
        var now = LocalNow();
        if (d != null && d.SignInTime > now)
        {
            d.SignInTime = StoredTimes.NotAfterNow(d.SignInTime, now, "the daily sign-in");
            PlayerDataStore.Save(Key, d);
        }
        return d;
    }

    public bool IsWeekOpen(DailyBonusData d) =>
        !TimeCalendar.IsSameWeek(d.SignInTime, LocalNow()) || d.receive.Any(r => !r);

    public virtual bool ShouldPopUp()
    {
        if (SoloKit.NewestLevel() < CommonSheet.Consume("DailyBonusLevel")) return false;
        var d = Load() ?? new DailyBonusData();
        var now = LocalNow();
        return TimeCalendar.IsLaterDay(now, d.SignInTime) && IsWeekOpen(d) && (AdReady() || Won);
    }

    /// <summary>The week the form shows: a new week clears the days and moves to the next row (4 wraps to 1).</summary>
    public DailyBonusData WeekToShow(DateTime openedAt)
    {
        var d = Load();
        if (d == null) return new DailyBonusData { Wheel = 1 };
        if (!TimeCalendar.IsSameWeek(d.SignInTime, openedAt))
        {
            d.receive = new bool[7];
            d.Wheel = d.Wheel % 4 + 1;
        }
        if (d.Wheel is < 1 or > 4) d.Wheel = 1;
        return d;
    }

    public static int GiftOf(int wheel, int day) => CommonSheet.Reward("DailyBonus" + N(wheel) + "Wheel" + N(day) + "Day");

    /// <summary>
    /// Claims the first unclaimed day of the week the form opened at: the day, the claim time and the gift land in
    /// one write. Nothing (day -1) when the week is full or this calendar day was already claimed (the form opened
    /// twice, or the clock moved back).
    /// </summary>
    public (int day, int gift) Claim(DateTime openedAt)
    {
        var stored = Load();
        if (stored != null && !TimeCalendar.IsLaterDay(openedAt, stored.SignInTime))
        {
            Log.Warn("daily sign-in: today is already claimed (or the clock is before the last claim); nothing paid");
            return (-1, 0);
        }
        var d = WeekToShow(openedAt);
        int i = Array.IndexOf(d.receive, false);
        if (i < 0) return (-1, 0);
        int gift = GiftOf(d.Wheel, i + 1);
        d.receive[i] = true;
        d.SignInTime = openedAt;
        bool ok = Payout.OneWrite("daily sign-in", () =>
        {
            PlayerDataStore.Save(Key, d);
            SoloKit.Grant(gift, Source);
        });
        if (!ok) return (-1, 0);
        TrackerHub.Instance.TrackEvent("sign_in_success", N(SoloKit.NewestLevel()), N(GameData.Instance.GetItemCount(WalletItemType.CION)));
        return (i, gift);
    }
}

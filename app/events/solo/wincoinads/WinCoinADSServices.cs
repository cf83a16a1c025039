using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Solo.WinCoinAds;

/// <summary>
/// The coin bonus a won level offers for an advert: from the Common row "WinCoinADSStart" on, a few
/// times a day ("WinCoinADSDayLimit"), with the gift drawn by weight from "WinCoinADSReward" 1 to 3.
/// </summary>
public class WinCoinADSServices
{
    /// <summary>The day's record in the archive (its old name stays: it is in players' files).</summary>
    public const string KeyRecord = "Mystery_Win_Coin_ADS_Data";
    /// <summary>Where older builds kept the day's count (a day text and a count); read once and moved over.</summary>
    public const string KeyData = "WinCoinADSData";

    /// <summary>The day's bonuses: how many were granted since the last daily reset, and when that was (local time).</summary>
    public sealed class WinCoinADSData
    {
        public int num;
        public DateTime dateTime = DateTime.MinValue;
        public long dateTimeTicks;
    }

    /// <summary>The older builds' record.</summary>
    public sealed class DayData
    {
        public string day = "";
        public int count;
    }

    int midnightTimerId;

    public WinCoinADSServices() { }

    /// <summary>Resets a day gone by and arms the reset at the next local midnight (one timer, however often it runs).</summary>
    public void Init()
    {
        Load();
        var now = Ports.Clock.Now;
        var tm = TimeMgr.Instance;
        if (midnightTimerId != 0) tm.RemoveTimer(midnightTimerId);
        midnightTimerId = tm.AddTimer((float)TimeMgr.GetTimeLeft(now.Date.AddDays(1), now).TotalSeconds, ResetDaily);
    }

    /// <summary>The midnight reset: the count starts again and the next midnight is armed.</summary>
    public void ResetDaily()
    {
        midnightTimerId = 0;
        PlayerDataStore.Save(KeyRecord, new WinCoinADSData { num = 0, dateTime = Ports.Clock.Now });
        Init();
    }

    // The saved record with a day gone by reset (a clock behind the last reset resets nothing).
    static WinCoinADSData Load()
    {
        var now = Ports.Clock.Now;
        // Only the archive's own key is moved (an older store is not asked for it again after the move).
        var legacy = PlayerDataStore.HasKey(KeyData) ? PlayerDataStore.Get<DayData?>(KeyData, null) : null;
        if (legacy != null)
        {
            bool today = legacy.day == now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            var moved = new WinCoinADSData { num = today ? legacy.count : 0, dateTime = now };
            Payout.OneWrite("win coin advert record move", () =>
            {
                PlayerDataStore.GetUserPreferences().Remove(KeyData);
                PlayerDataStore.Save(KeyRecord, moved);
            });
            return moved;
        }
        var d = PlayerDataStore.Get<WinCoinADSData?>(KeyRecord, null) ?? new WinCoinADSData();
        if (TimeMgr.IsLaterDay(now, d.dateTime))
        {
            d = new WinCoinADSData { num = 0, dateTime = now };
            PlayerDataStore.Save(KeyRecord, d);
        }
        return d;
    }

    /// <summary>Bonuses taken today; a new day starts again at 0.</summary>
    public int TodayCount() => Load().num;

    /// <summary>One more bonus today.</summary>
    public void AddCount()
    {
        var d = Load();
        d.num++;
        PlayerDataStore.Save(KeyRecord, d);
    }

    /// <summary>
    /// From the start level on, while today's count is below the day limit. (Comparing the limit with
    /// "at least" would give one bonus more than the limit a day.)
    /// </summary>
    public bool CanOffer()
    {
        var levels = Svc<AllLevelData>();
        int newest = levels?.CurrentMaxLevel ?? 0;
        return newest >= CommonSheet.Consume("WinCoinADSStart") && TodayCount() < CommonSheet.Consume("WinCoinADSDayLimit");
    }

    /// <summary>A weighted draw over the three reward rows; 0 when none has a weight.</summary>
    public int PickReward()
    {
        var rows = Enumerable.Range(1, 3)
            .Select(i => ExcelManager.Instance.GetRowByKey<Common.Sheet1>("WinCoinADSReward" + i.ToString(CultureInfo.InvariantCulture)))
            .Where(r => r != null && r.Consume > 0).Select(r => r!).ToList();
        int total = rows.Sum(r => r.Consume);
        if (total <= 0)
        {
            Log.Warn("win coin advert: no WinCoinADSReward row with a weight");
            return 0;
        }
        int roll = GameHost.Current.Random.Range(0, total);
        foreach (var r in rows)
        {
            if (roll < r.Consume) return r.Reward;
            roll -= r.Consume;
        }
        return rows[^1].Reward;
    }

    /// <summary>
    /// Grants the gift (shown with the after-level coin animation), counts the day's use, then runs then. A
    /// draw of nothing, or a gift that cannot be paid, pays nothing and spends none of the day's bonuses.
    /// </summary>
    public void Grant(int giftId, Action? then)
    {
        var gifts = Svc<GiftManager>();
        // The day's count and the gift land in one write: a kill in between neither pays twice nor loses the bonus.
        Payout.OneWrite("win coin advert", () =>
        {
            if (giftId > 0 && gifts?.GetGift(giftId) != null && gifts.GrantGift(giftId, nameof(WinCoinADSServices), false)) AddCount();
            else Log.Warn("win coin advert: gift " + giftId.ToString(CultureInfo.InvariantCulture) + " could not be granted; the day's bonuses stay as they were");
        });
        // no reward form: the won form's own coin animation shows the bonus, and the won form stays free to close
        then?.Invoke();
    }
}

using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// The coin bonus a won level offers for an advert: from the Common row "WinCoinADSStart" on, a few
/// times a day ("WinCoinADSDayLimit"), with the gift drawn by weight from "WinCoinADSReward" 1 to 3.
/// </summary>
public class WinCoinADSServices
{
    public const string KeyData = "WinCoinADSData";

    public sealed class DayData
    {
        public string day = "";
        public int count;
    }

    public WinCoinADSServices() { }

    public void Init() { }

    static int Consume(string key) => ExcelManager.Instance.GetRowByKey<Common.Sheet1>(key)?.Consume ?? 0;

    static string Today() => TimeMgr.Instance.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Bonuses taken today; a new day starts again at 0.</summary>
    public int TodayCount()
    {
        var d = PlayerDataStore.Get<DayData?>(KeyData, null);
        return d != null && d.day == Today() ? d.count : 0;
    }

    /// <summary>
    /// From the start level on, while today's count is below the day limit. (Comparing the limit with
    /// "at least" would give one bonus more than the limit a day.)
    /// </summary>
    public bool CanOffer()
    {
        var levels = ServiceRegistry.Instance.Has<AllLevelData>() ? ServiceRegistry.Instance.Get<AllLevelData>() : null;
        int newest = levels?.CurrentMaxLevel ?? 0;
        return newest >= Consume("WinCoinADSStart") && TodayCount() < Consume("WinCoinADSDayLimit");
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

    /// <summary>Grants the gift (shown with the after-level coin animation), counts the day's use, then runs then.</summary>
    public void Grant(int giftId, Action? then)
    {
        var gifts = ServiceRegistry.Instance.Has<GiftManager>() ? ServiceRegistry.Instance.Get<GiftManager>() : null;
        // The day's count and the gift land in one write: a kill in between neither pays twice nor loses the bonus.
        using (AppEnvironment.Current.Prefs.BeginChange())
        {
            PlayerDataStore.Save(KeyData, new DayData { day = Today(), count = TodayCount() + 1 });
            if (gifts == null || !gifts.GrantGift(giftId, nameof(WinCoinADSServices), false))
                Log.Warn("win coin advert: gift " + giftId.ToString(CultureInfo.InvariantCulture) + " could not be granted");
        }
        StandIn.Note("RewardUIForm2", "the reward form is not built; the bonus shows with the coin animation");
        then?.Invoke();
    }
}

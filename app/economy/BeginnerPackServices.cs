/*
 * Runs the beginner pack offer as a saved cycle of states, None to Open to Cooling and back to
 * None, until a purchase sets Bought and ends it. Init loads the record, reads both period lengths
 * and then catches up on periods that ran out while the game was closed. Showing the pop-up starts
 * the open period; after that a single timer drives each change, and each change is saved. The
 * purchase services call back into this class to grant the pack and mark it bought, so Init must
 * run before purchases are delivered.
 */
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Economy;

public enum BeginnerPackState { None = 0, Cooling = 1, Open = 2, Bought = 3 }

/// <summary>The beginner pack's saved state.</summary>
public sealed class BeginnerPackDate
{
    /// <summary>
    /// None also covers a pack whose cooling has run out, so it can open again.
    /// </summary>
    public BeginnerPackState beginnerPackEnum = BeginnerPackState.None;
    /// <summary>
    /// Start of the current period: the opening time while Open, the end of the open period while
    /// Cooling.
    /// </summary>
    public DateTime dateTime;
    public long dateTimeTicks;
    public bool Popup1;
    public bool Popup2;
}

/// <summary>
/// The beginner pack offer: opens when its pop-up is first shown, stays open for a while, cools down
/// and is offered again until bought. States reached while the game was closed are caught up at start.
/// </summary>
public class BeginnerPackServices
{
    public const string BEGINNER_PACK_SERVICES_DATE = "Beginner_Pack_Services_Date";

    BeginnerPackDate data = new();
    Common.Sheet1? startRow;
    Shop.Sheet1? shopRow;
    int openSeconds;
    int coolingSeconds;
    /// <summary>
    /// The one timer shared by the open and cooling periods; 0 means none is running.
    /// </summary>
    int timerId;
    int popUpsThisRun;

    public BeginnerPackServices() { }

    static DateTime Now => Ports.Clock.Now;
    static int LevelCount => Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;

    public BeginnerPackDate Data => data;

    public void Init()
    {
        popUpsThisRun = 0;
        var x = ExcelManager.Instance;
        startRow = x.GetRowByKey<Common.Sheet1>("BeginnerPackStart");
        data = PlayerDataStore.Get<BeginnerPackDate?>(BeginnerPackServices.BEGINNER_PACK_SERVICES_DATE, null) ?? new BeginnerPackDate();
        // A start in the future would keep the pack open, or cooling, for longer than its period.
        if (data.dateTime > Now)
        {
            data.dateTime = StoredTimes.NotAfterNow(data.dateTime, Now, "the beginner pack");
            Save();
        }
        // A negative length becomes 0, which makes the period end as soon as it is checked.
        openSeconds = Math.Max(0, CommonSheet.Consume("BeginnerPackContinuedTime"));
        coolingSeconds = Math.Max(0, CommonSheet.Consume("BeginnerPackCoolingTime"));
        shopRow = startRow == null ? null : x.GetRowById<Shop.Sheet1>(startRow.Reward);
        if (shopRow == null) Log.Warn("beginner pack has no shop row");
        else RegisterDelivery(shopRow);
        TimeMgr.Instance.RemoveTimer(timerId);
        timerId = 0;
        // Order matters: an expired open period turns into cooling here, and the next call handles
        // a record saved as Cooling. If both find cooling still running, the second call merely
        // replaces the timer.
        CheckOpen();
        CheckCooling();
    }

    void Save() => PlayerDataStore.Save(BeginnerPackServices.BEGINNER_PACK_SERVICES_DATE, data);

    void StartPeriodTimer(double seconds, Action action)
    {
        var tm = TimeMgr.Instance;
        if (timerId != 0) tm.RemoveTimer(timerId);
        // The id is cleared before the action runs, because the action may start the next period's
        // timer and its new id must survive.
        timerId = tm.AddTimer((float)seconds, () => { timerId = 0; action(); });
    }

    public void CheckOpen()
    {
        if (data.beginnerPackEnum != BeginnerPackState.Open) return;
        var end = data.dateTime.AddSeconds(openSeconds);
        var left = TimeMgr.GetTimeLeft(end, Now);
        if (left.TotalSeconds > 0)
        {
            StartPeriodTimer(left.TotalSeconds, OpenEnded);
            return;
        }
        OpenEnded();
    }

    void OpenEnded()
    {
        if (data.beginnerPackEnum != BeginnerPackState.Open) return;
        data.beginnerPackEnum = BeginnerPackState.Cooling;
        // Cooling counts from when the open period ended, not from now. With 3600 s open and 7200
        // s cooling, a pack opened at 10:00 and loaded at 14:00 moves to 11:00, then to 13:00, and
        // ends as None.
        data.dateTime = data.dateTime.AddSeconds(openSeconds);
        Save();
        CheckCooling();
        MessageCenter.SendMessage(MessageKeys.BEGINNER_PACK_ENTRANCE, null);
    }

    public void CheckCooling()
    {
        if (data.beginnerPackEnum != BeginnerPackState.Cooling) return;
        var end = data.dateTime.AddSeconds(coolingSeconds);
        var left = TimeMgr.GetTimeLeft(end, Now);
        if (left.TotalSeconds > 0)
        {
            StartPeriodTimer(left.TotalSeconds, CoolingEnded);
            return;
        }
        CoolingEnded();
    }

    void CoolingEnded()
    {
        if (data.beginnerPackEnum != BeginnerPackState.Cooling) return;
        data.beginnerPackEnum = BeginnerPackState.None;
        data.dateTime = data.dateTime.AddSeconds(coolingSeconds);
        Save();
    }

    public void OnPopUpShown()
    {
        // Counted in every state, since ShouldPopUp allows one showing per run even if the pack is
        // already open.
        popUpsThisRun++;
        if (data.beginnerPackEnum != BeginnerPackState.None) return;
        data.beginnerPackEnum = BeginnerPackState.Open;
        data.dateTime = Now;
        Save();
        MessageCenter.SendMessage(MessageKeys.BEGINNER_PACK_ENTRANCE, null);
        CheckOpen();
    }

    // Bought now or owned at a later start: the pack and its bought mark, in the order's write.
    void RegisterDelivery(Shop.Sheet1 row)
    {
        var gift = Svc<GiftManager>()?.GetGift(row.Propid);
        if (gift == null || Svc<InAppPurchaseServices>() is not { } iap) return;
        int giftId = gift.ID;
        // Reads the field at call time, so it follows a record that Init or MarkBought changes
        // later.
        iap.RegisterOneTime(gift.CommodityID, () => data.beginnerPackEnum == BeginnerPackState.Bought);
        iap.RegisterDelivery(gift.CommodityID, (_, _) =>
        {
            var gifts = SvcOrLog<GiftManager>()!;
            // Throwing makes the surrounding write fail, so the order stays open and the pack is
            // not marked bought.
            if (!gifts.GrantGift(giftId, "BeginnerPackUIForm", false)) throw new InvalidOperationException("beginner pack gift " + giftId + " could not be granted");
            ShopRows.MarkBoughtRows(giftId);
            MarkBought();
            return gifts.GetGift(giftId);
        });
    }

    public void MarkBought()
    {
        data.beginnerPackEnum = BeginnerPackState.Bought;
        Save();
        TimeMgr.Instance.RemoveTimer(timerId);
        timerId = 0;
        MessageCenter.SendMessage(MessageKeys.BEGINNER_PACK_ENTRANCE, null);
    }

    public BeginnerPackState GetState() => data.beginnerPackEnum;

    /// <summary>
    /// Without a start row no real level reaches this value, so the pack is neither available nor
    /// popped up.
    /// </summary>
    int StartLevel => startRow?.Consume ?? int.MaxValue;

    public bool IsAvailable() => data.beginnerPackEnum != BeginnerPackState.Bought && LevelCount >= StartLevel;

    /// <summary>The pop-up judge of the map (the game behaves as its Android build: once per run).</summary>
    public bool ShouldPopUp()
    {
        if (LevelCount < StartLevel) return false;
        // The pattern covers both states before the count is tested: (None or Open) and no pop-up
        // yet in this run.
        return data.beginnerPackEnum is BeginnerPackState.None or BeginnerPackState.Open && popUpsThisRun == 0;
    }

    public TimeSpan GetRemainingTime()
    {
        if (data.beginnerPackEnum != BeginnerPackState.Open) return TimeSpan.Zero;
        return TimeMgr.GetTimeLeft(data.dateTime.AddSeconds(openSeconds), Now);
    }

    public Shop.Sheet1? GetShopRow() => shopRow;
}

using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Solo.EndlessTreasure;

public enum EndlessTreasureItemDataEnum { None = 0, Open = 1 }

/// <summary>One card of a chain: its row of the "EndlessTreasure" sheet.</summary>
public sealed class EndlessTreasureData
{
    public int id;
}

/// <summary>The chain's saved state (local times).</summary>
public sealed class EndlessTreasureItemData
{
    public Dictionary<int, List<EndlessTreasureData>> dic = new();
    public DateTime startDataTime = DateTime.MinValue;
    public long startDataTimeTicks;
    public DateTime endDataTime = DateTime.MinValue;
    public long endDataTimeTicks;
    public DateTime popUpTime = DateTime.MinValue;
    public long popUpTimeTicks;
    public int ADNum;
    public EndlessTreasureItemDataEnum endlessTreasureItemDataEnum = EndlessTreasureItemDataEnum.None;
}

/// <summary>
/// Endless treasure: a weekly chain of offer cards (free, for adverts, paid) taken strictly in order.
/// Line 1 has one row and two windows a week, line 2 two rows and one window. Windows and opening
/// times count from the week anchor (the Sunday 23:59:59 before the week) on the game's local clock.
/// </summary>
public class EndlessTreasureServices
{
    /// <summary>The archive keys of its record and of the player's line.</summary>
    public const string Key = "Mystery_Endless_Treasure_Services_Data";
    public const string LineKey = "Mystery_Endless_Treasure_Services_Line";
    // Bus keys under this class's name for callers outside the game; the game itself sends and listens through MessageKeys.
    public const string MessageChangeState = MessageKeys.MESSAGE_ENDLESS_TREASURE_CHANGE_STATE;
    public const string MessageRedDot = MessageKeys.MESSAGE_ENDLESS_TREASURE_CHANGE_REDDOTG;
    public const string MessageReceive = MessageKeys.MESSAGE_ENDLESS_TREASURE_RECEIVE;
    public const int Free = 1, Advert = 2, Paid = 3;

    EndlessTreasureItemData data = new();
    int line = 1;
    Action? deferredRefresh;
    bool formOpen;
    string showSource = "";
    int endTimerId;

    public EndlessTreasureServices() { }

    public EndlessTreasureItemData Data => data;
    public bool FormOpen => formOpen;
    public int GetLine() => line;

    static DateTime Now => Ports.Clock.Now;
    static int Newest() => Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
    static Sheets.EndlessTreasure.Sheet1? Row(int id) => ExcelManager.Instance.GetRowById<Sheets.EndlessTreasure.Sheet1>(id);

    public static DateTime GetWeekAnchor(DateTime t) => TimeMgr.GetWeekStart(t).AddSeconds(-1);

    /// <summary>Loads and settles the chain: closes an ended one, builds one when a window holds now.</summary>
    public virtual void Init()
    {
        line = PlayerDataStore.Get(LineKey, -1);
        if (line == -1)
        {
            line = 1;
            PlayerDataStore.Save(LineKey, 1);
        }
        data = PlayerDataStore.Get<EndlessTreasureItemData?>(Key, null) ?? new EndlessTreasureItemData();
        data.dic ??= new();
        RegisterPaidCards();
        DropCardsWithoutRow();
        if (data.endlessTreasureItemDataEnum == EndlessTreasureItemDataEnum.Open && GetTimeLeft() <= TimeSpan.Zero)
        {
            data.endlessTreasureItemDataEnum = EndlessTreasureItemDataEnum.None;
            data.dic.Clear();
            data.ADNum = 0;
            Save();
        }
        if (data.endlessTreasureItemDataEnum == EndlessTreasureItemDataEnum.None && OpenWindow() is (int window, DateTime end))
            Build(window, end);
        // One chain-end timer: the pop-up judge runs Init at every map check.
        if (endTimerId != 0) TimeMgr.Instance.RemoveTimer(endTimerId);
        endTimerId = 0;
        if (data.endlessTreasureItemDataEnum == EndlessTreasureItemDataEnum.Open)
            endTimerId = TimeMgr.Instance.AddTimer((float)GetTimeLeft().TotalSeconds, RefreshOrDefer);
    }

    // A saved card whose sheet row has gone (the sheet changed under a running chain) could never be
    // taken and would hold the cards behind it: it leaves the chain.
    void DropCardsWithoutRow()
    {
        int dropped = 0;
        foreach (var key in data.dic.Keys.ToList())
        {
            if (data.dic[key] is not { } cards) { data.dic[key] = new(); continue; }
            dropped += cards.RemoveAll(c => c == null || Row(c.id) == null);
        }
        if (dropped == 0) return;
        Log.Warn("endless treasure: " + N(dropped) + " saved card(s) have no sheet row and leave the chain");
        Save();
    }

    /// <summary>
    /// The window of the line that holds now, with the chain's end; none outside them. A window whose
    /// chain has already run to its end is over: on its last second, or with the clock moved back, it
    /// is not built again.
    /// </summary>
    (int window, DateTime end)? OpenWindow()
    {
        if (WindowHoldingNow() is not (int w, DateTime end)) return null;
        return data.endlessTreasureItemDataEnum == EndlessTreasureItemDataEnum.None && end == data.endDataTime ? null : (w, end);
    }

    (int window, DateTime end)? WindowHoldingNow()
    {
        var now = Now;
        var anchor = GetWeekAnchor(now);
        if (line == 2)
        {
            if (CommonSheet.Find("EndlessTreasureBStart") is not int bs)
            {
                Log.Error("配置表缺少EndlessTreasureBStart字段，请检查");
                return null;
            }
            if (CommonSheet.Find("EndlessTreasureBEnd") is not int be) return null;
            return anchor.AddSeconds(bs) <= now && now <= anchor.AddSeconds(be) ? (0, anchor.AddSeconds(be)) : null;
        }
        if (line != 1) return null;
        for (int w = 1; w <= 2; w++)
        {
            string n = w.ToString(CultureInfo.InvariantCulture);
            if (CommonSheet.Find("EndlessTreasureAStart" + n) is not int s || CommonSheet.Find("EndlessTreasureAEnd" + n) is not int e) continue;
            if (anchor.AddSeconds(s) <= now && now <= anchor.AddSeconds(e)) return (w, anchor.AddSeconds(e));
        }
        return null;
    }

    void Build(int window, DateTime end)
    {
        data.dic.Clear();
        if (line == 2)
        {
            data.dic[1] = GetSheetCards(2, 1);
            data.dic[2] = GetSheetCards(2, 2);
        }
        else data.dic[1] = GetSheetCards(1, window);
        data.startDataTime = Now;
        data.endDataTime = end;
        data.endlessTreasureItemDataEnum = EndlessTreasureItemDataEnum.Open;
        Save();
    }

    void Save() => PlayerDataStore.Save(Key, data);

    public virtual bool CanOpen() => data.endlessTreasureItemDataEnum == EndlessTreasureItemDataEnum.None && OpenWindow() != null;
    public virtual bool IsUnlocked() => Newest() >= (CommonSheet.Find("EndlessTreasureStart") ?? 0);
    // loops over the values: the map's red dot asks every frame, and LINQ would box their enumerator each time
    public virtual bool IsAllClaimed()
    {
        foreach (var l in data.dic.Values) if (l.Count > 0) return false;
        return true;
    }

    public bool HasFreeCard()
    {
        foreach (var l in data.dic.Values) if (l.Count > 0 && Row(l[0].id)?.Type == Free) return true;
        return false;
    }
    public virtual bool IsNewPopUpDay() => TimeMgr.IsLaterDay(Now, data.popUpTime);

    public virtual void SetPopUpTime(DateTime when)
    {
        data.popUpTime = when;
        Save();
    }

    public virtual void NotifyStateChanged() => MessageCenter.SendMessage(MessageKeys.MESSAGE_ENDLESS_TREASURE_CHANGE_STATE, null);

    /// <summary>Opens the chain's form; answers whether one opened.</summary>
    public virtual bool OpenForm(string source)
    {
        deferredRefresh = null;
        showSource = source;
        TrackerHub.Instance.TrackEvent("bountytreasure_show", N(Newest()), N(GameData.Instance.GetItemCount(WalletItemType.CION)), source);
        var form = line == 2 ? Forms.Open<EndlessTreasureB>() : (EndlessTreasureForm?)Forms.Open<EndlessTreasureA>();
        formOpen = form != null;
        form?.Show(source);
        return formOpen;
    }

    public void OnFormClosed()
    {
        formOpen = false;
        var r = deferredRefresh;
        deferredRefresh = null;
        r?.Invoke();
    }

    public List<EndlessTreasureData> GetCards(int list) =>
        data.dic.TryGetValue(list, out var l) ? l : data.dic[list] = new List<EndlessTreasureData>();

    public List<EndlessTreasureData> GetSheetCards(int ofLine, int list)
    {
        string name = ofLine == 1 ? "A" : ofLine == 2 ? "B" : "";
        if (name.Length == 0) return new();
        return (ExcelManager.Instance.GetRows<Sheets.EndlessTreasure.Sheet1>() ?? new())
            .Where(r => r.Line == name && r.List == list).Select(r => new EndlessTreasureData { id = r.id }).ToList();
    }

    public TimeSpan GetTimeLeft() => TimeMgr.GetTimeLeft(data.endDataTime, Now);
    public DateTime GetEndTime() => data.endDataTime;
    public int GetFirstCardReward(int list) => GetCards(list) is { Count: > 0 } l ? Row(l[0].id)?.Reward ?? 0 : 0;

    /// <summary>Time until the card's opening time (seconds after the week anchor); zero once open.</summary>
    public static TimeSpan GetTimeUntilOpen(int openingTime)
    {
        var now = Now;
        return TimeMgr.GetTimeLeft(GetWeekAnchor(now).AddSeconds(openingTime), now);
    }

    public void AddAdView()
    {
        data.ADNum++;
        Save();
    }

    public int GetAdViews() => data.ADNum;

    /// <summary>Whether the first card of the list may be taken now with the chain seen at the tap.</summary>
    public bool CanClaim(int list, DateTime endAtTap, out string reason)
    {
        reason = "";
        var cards = GetCards(list);
        var row = cards.Count > 0 ? Row(cards[0].id) : null;
        if (data.endlessTreasureItemDataEnum != EndlessTreasureItemDataEnum.Open || endAtTap != data.endDataTime) reason = "the chain changed since the tap";
        else if (row == null) reason = "no card left";
        else if (GetTimeUntilOpen(row.OpeningTime) > TimeSpan.Zero) reason = "the card is not open yet";
        else if (row.Type == Advert && data.ADNum < row.ADNum) reason = "adverts still to watch";
        return reason.Length == 0;
    }

    /// <summary>
    /// Takes the first card of a list after a free tap or the last advert: the card's removal and its
    /// gift land in one write. A tap on a chain that has changed since, or before the card's time,
    /// is refused and pays nothing. Answers the granted gift id, or 0 when refused.
    /// </summary>
    public int ClaimCard(int list, DateTime endAtTap, int giftId)
    {
        if (!CanClaim(list, endAtTap, out string reason))
        {
            Log.Warn("endless treasure: claim refused, " + reason);
            return 0;
        }
        return Take(list, endAtTap, giftId);
    }

    /// <summary>
    /// A paid card whose purchase went through: its gift is always granted (in the purchase's write);
    /// the card leaves the row only when the chain of the tap still runs.
    /// </summary>
    public int ClaimPaidCard(int list, DateTime endAtTap, int giftId) => Take(list, endAtTap, giftId);

    // Each paid card's product, bought now or owned at a later start, takes that card from the running chain
    // where it is next in its list, and always pays its gift, in the order's write.
    void RegisterPaidCards()
    {
        if (Svc<InAppPurchaseServices>() is not { } iap || Svc<GiftManager>() is not { } gifts) return;
        foreach (var row in ExcelManager.Instance.GetRows<Sheets.EndlessTreasure.Sheet1>() ?? new())
        {
            if (row.Type != Paid || gifts.GetGift(row.Reward) is not { } gift) continue;
            int giftId = gift.ID;
            iap.RegisterDelivery(gift.CommodityID, (_, _) =>
            {
                int list = data.dic.FirstOrDefault(l => l.Value is { Count: > 0 } c && Row(c[0].id) is { Type: Paid } r && r.Reward == giftId).Key;
                bool paid = list != 0
                    ? Take(list, data.endDataTime, giftId) != 0
                    : SvcOrLog<GiftManager>()!.GrantGift(giftId, "EndlessTreasureServices", true);
                if (!paid) throw new InvalidOperationException("endless treasure gift " + N(giftId) + " could not be granted");
                return SvcOrLog<GiftManager>()!.GetGift(giftId);
            });
        }
    }

    int Take(int list, DateTime endAtTap, int giftId)
    {
        var cards = GetCards(list);
        var row = cards.Count > 0 ? Row(cards[0].id) : null;
        int sheetCount = GetSheetCards(line, line == 1 ? CurrentWindowList() : list).Count;
        TrackerHub.Instance.TrackEvent("bountytreasure_get", N(Newest()), N(GameData.Instance.GetItemCount(WalletItemType.CION)), showSource,
            list == 1 ? "for_advert" : "for_pay", row?.Type switch { Free => "free", Advert => "advert", Paid => "pay", _ => "" },
            N(sheetCount - cards.Count + 1));
        giftId = Payout.OneWrite("endless treasure card", () =>
        {
            if (endAtTap == data.endDataTime && cards.Count > 0)
            {
                if (row?.Type == Advert) data.ADNum = 0;
                cards.RemoveAt(0);
                Save();
            }
            var gifts = Svc<GiftManager>();
            if (gifts == null || !gifts.GrantGift(giftId, "EndlessTreasureServices", true))
            {
                Log.Error("endless treasure: gift " + N(giftId) + " could not be granted");
                return 0;
            }
            return giftId;
        }, 0);
        if (IsAllClaimed()) MessageCenter.SendMessage(MessageKeys.MESSAGE_ENDLESS_TREASURE_CHANGE_STATE, null);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_ENDLESS_TREASURE_CHANGE_REDDOTG, null);
        return giftId;
    }

    // Line 1 keeps its window's cards under list 1; their sheet rows carry the window number.
    int CurrentWindowList()
    {
        var first = data.dic.TryGetValue(1, out var l) && l.Count > 0 ? Row(l[0].id) : null;
        return first?.List ?? 1;
    }

    /// <summary>The chain-end timer: settles now, or after the open form closes.</summary>
    public void RefreshOrDefer()
    {
        endTimerId = 0;
        if (!formOpen) Refresh();
        else deferredRefresh = Refresh;
    }

    public void Refresh()
    {
        Init();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_ENDLESS_TREASURE_CHANGE_STATE, null);
    }

}

/*
 * Keeps one stored gift-bag record and moves it from open to closed, either when its end time
 * passes or when its purchase completes. Init must run first: it subscribes the message handlers,
 * loads the record, brings an old local end time to UTC and starts the end timer. From then on the
 * payment and level messages change the same record and save it at once. Both ways of closing
 * clear the status and then send the entrance message, so listeners find the offer already closed.
 */
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// The number of a gear is also the row id that ShopRow looks up in the GearPosition sheet, so
/// renumbering a member would sell a different row.
/// </summary>
public enum SpecialGiftBagGearEnum { None = 0, Gear1 = 1, Gear2 = 2, Gear3 = 3, Gear4 = 4, Gear5 = 5, Gear6 = 6, Gear7 = 7 }
public enum SpecialGiftBagGamePlayerEnum { None = 0, Unpaid = 1, Pay = 2, Fail = 3 }
public enum SpecialGiftBagActivityStatus { None = 0, Open = 1, Cooling = 2 }
public enum SpecialGiftPackageSkin { SpecialGiftPackage = 0, ChristmasGiftPackage = 1 }

/// <summary>The gift-bag offer's record under "Special_Gift_Bag".</summary>
public sealed class SpecialGiftBagData
{
    /// <summary>
    /// True means EndDateTime is already UTC. A new record starts that way, so Init converts only a
    /// stored record that holds false here.
    /// </summary>
    public bool ConvertWorldTime = true;
    public int firshPopUp;
    public int round;
    public int maxRound;
    public int num;
    public DateTime EndDateTime;
    public long EndDateTimeTicks;
    public SpecialGiftBagGearEnum specialGiftBagGearEnum = SpecialGiftBagGearEnum.None;
    public SpecialGiftBagGamePlayerEnum specialGiftBagGamePlayerEnum = SpecialGiftBagGamePlayerEnum.Unpaid;
    /// <summary>
    /// Holds the latest payment outcome: the pay message sets Pay and the failure message sets
    /// Fail, each overwriting the other.
    /// </summary>
    public SpecialGiftBagGamePlayerEnum recordSpecialGiftBagGamePlayerEnum = SpecialGiftBagGamePlayerEnum.Unpaid;
    public SpecialGiftBagActivityStatus specialGiftBagActivityStatus = SpecialGiftBagActivityStatus.None;
    public float pagFailPrice;
    public SpecialGiftPackageSkin skin = SpecialGiftPackageSkin.SpecialGiftPackage;
    public Dictionary<SpecialGiftPackageSkin, DateTime>? SpecialGiftPackageEndTimeDic;
    public Dictionary<SpecialGiftPackageSkin, long>? SpecialGiftPackageEndTimeDicTicks;
}

/// <summary>
/// The gift-bag offer: an offer stored open runs to its end or its purchase; the purchase pays the gear's gift and
/// closes the offer in one write. No part of this game opens a new offer.
/// </summary>
public class SpecialGiftBagServices
{
    public const string Key = "Special_Gift_Bag";
    public const string MessageEntrance = "Message_Update_Special_Gift_Bag_Entrance";

    public SpecialGiftBagServices()
    {
        // The handlers are kept in fields because SoloKit.Listen removes a handler before adding
        // it, which needs the same delegate on a repeated Init. They read _data when they run, so
        // they follow the record Init loads later.
        _onPay = _ => { _data.recordSpecialGiftBagGamePlayerEnum = SpecialGiftBagGamePlayerEnum.Pay; Save(); };
        _onPayFail = p =>
        {
            // A failure message without product info leaves both the price and the outcome as they
            // were.
            if (p is not IapProductInfo info) return;
            _data.pagFailPrice = info.price;
            _data.recordSpecialGiftBagGamePlayerEnum = SpecialGiftBagGamePlayerEnum.Fail;
            Save();
        };
        _onPlayed = _ => { _data.num++; Save(); };
    }

    public Func<DateTime> UtcNow = () => TimeMgr.Instance.UtcNow;
    /// <summary>The device's zone, for a record whose end was stored as a local time.</summary>
    public TimeZoneInfo Zone = TimeZoneInfo.Local;

    SpecialGiftBagData _data = new();
    int _endTimer;
    readonly DelMessageDelivery _onPay, _onPayFail, _onPlayed;

    public void Init()
    {
        SoloKit.Listen(ProConst.MESSAGE_UPDATE_PAG, _onPay);
        SoloKit.Listen(ProConst.MESSAGE_UPDATE_PAG_FAIL, _onPayFail);
        // Wins and losses share one handler, so num counts finished levels whatever their result;
        // ShouldPopUp compares it with its threshold.
        SoloKit.Listen(ProConst.MESSAGE_UPDATE_VICTORY, _onPlayed);
        SoloKit.Listen(ProConst.MESSAGE_UPDATE_FAIL, _onPlayed);
        _data = PlayerDataStore.Get<SpecialGiftBagData?>(Key, null) ?? new SpecialGiftBagData { EndDateTime = UtcNow() };
        if (!_data.ConvertWorldTime)
        {
            // ConvertTimeToUtc rejects a time whose kind does not match the given zone, so the
            // kind is cleared first.
            var local = DateTime.SpecifyKind(_data.EndDateTime, DateTimeKind.Unspecified);
            // A local time skipped by a daylight-saving jump makes ConvertTimeToUtc throw, so the
            // base offset is subtracted instead: 02:30 in the gap of a UTC+1 zone becomes 01:30
            // UTC.
            _data.EndDateTime = Zone.IsInvalidTime(local) ? local - Zone.BaseUtcOffset : TimeZoneInfo.ConvertTimeToUtc(local, Zone);
            _data.ConvertWorldTime = true;
            Save();
        }
        if (_data.specialGiftBagActivityStatus != SpecialGiftBagActivityStatus.None) ScheduleEnd();
    }

    void Save() => PlayerDataStore.Save(Key, _data);

    public SpecialGiftBagData GetData() => _data;
    public SpecialGiftBagGearEnum GetGear() => _data.specialGiftBagGearEnum;
    public SpecialGiftBagActivityStatus GetStatus() => _data.specialGiftBagActivityStatus;
    /// <summary>
    /// The cast drops the fraction, so 59.9 seconds left gives 59.
    /// </summary>
    public int GetSecondsLeft() => (int)TimeCalendar.GetTimeLeft(_data.EndDateTime, UtcNow()).TotalSeconds;
    public int EndTimerId => _endTimer;

    public void ScheduleEnd()
    {
        // Removing the pending timer first keeps a repeated call from leaving two timers that both
        // close the offer. An id of 0 means none is pending, which is why the callback resets it.
        if (_endTimer != 0) TimeMgr.Instance.RemoveTimer(_endTimer);
        _endTimer = TimeMgr.Instance.AddTimer(GetSecondsLeft(), () => { _endTimer = 0; Close(); });
    }

    public void Close()
    {
        _data.maxRound = 0;
        _data.specialGiftBagActivityStatus = SpecialGiftBagActivityStatus.None;
        Save();
        MessageCenter.SendMessage(MessageEntrance, null);
    }

    void MarkBought()
    {
        // Changes the record in memory only; the caller has to save afterwards, as Close and
        // OnPurchased do.
        if (_data.skin == SpecialGiftPackageSkin.ChristmasGiftPackage)
        {
            _data.SpecialGiftPackageEndTimeDic ??= new();
            _data.SpecialGiftPackageEndTimeDic[_data.skin] = _data.EndDateTime;
        }
    }

    public void CloseAfterPurchase()
    {
        MarkBought();
        Close();
    }

    public bool ShouldPopUp() =>
        _data.num >= SoloKit.Consume("SpecialGiftBagWinAndFailNum") && _data.specialGiftBagActivityStatus == SpecialGiftBagActivityStatus.Open;

    /// <summary>The shop row sold at the offer's gear in its skin; none when the sheets lack it.</summary>
    public Shop.Sheet1? ShopRow()
    {
        var gear = ExcelManager.Instance.GetRowById<InternalPurchaseLayering.GearPosition>((int)_data.specialGiftBagGearEnum);
        if (gear == null) return null;
        int id = _data.skin == SpecialGiftPackageSkin.ChristmasGiftPackage ? gear.ChristmasGiftPackage : gear.SpecialGiftPackage;
        return ExcelManager.Instance.GetRowById<Shop.Sheet1>(id);
    }

    /// <summary>
    /// A completed purchase of the open offer: the gift, the offer's closing and a one-off row's mark in one write.
    /// The gift id paid, or 0 when no offer is open (a second delivery of the same purchase pays nothing here).
    /// </summary>
    public int OnPurchased()
    {
        // The status is cleared within the purchase write, so a repeated delivery stops here.
        if (_data.specialGiftBagActivityStatus != SpecialGiftBagActivityStatus.Open) return 0;
        var row = ShopRow();
        if (row == null) { Log.Error("gift bag: no shop row for gear " + SoloKit.Num((int)_data.specialGiftBagGearEnum)); return 0; }
        string source = _data.skin == SpecialGiftPackageSkin.ChristmasGiftPackage ? "ChristmasGiftPackageUIForm" : "SpecialGiftBagUIForm";
        bool ok = SoloKit.OneWrite("gift bag", () =>
        {
            MarkBought();
            _data.maxRound = 0;
            _data.specialGiftBagActivityStatus = SpecialGiftBagActivityStatus.None;
            Save();
            SoloKit.Grant(row.Propid, source);
            if (row.Disposable) PlayerDataStore.Save("Shop_Disposable_Gift" + SoloKit.Num(row.id), true);
        });
        // Sent after the write has ended, so a listener that reads the status sees None.
        MessageCenter.SendMessage(MessageEntrance, null);
        if (row.Disposable) MessageCenter.SendMessage("Message_Update_Show", null);
        if (!ok) return 0;
        SoloRewardForms.ShowGift(row.Propid, null, "");
        return row.Propid;
    }
}

using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Solo.SpecialGiftBag;

public enum SpecialGiftBagGearEnum { None = 0, Gear1 = 1, Gear2 = 2, Gear3 = 3, Gear4 = 4, Gear5 = 5, Gear6 = 6, Gear7 = 7 }
public enum SpecialGiftBagGamePlayerEnum { None = 0, Unpaid = 1, Pay = 2, Fail = 3 }
public enum SpecialGiftBagActivityStatus { None = 0, Open = 1, Cooling = 2 }
public enum SpecialGiftPackageSkin { SpecialGiftPackage = 0, ChristmasGiftPackage = 1 }

/// <summary>The gift-bag offer's record under "Special_Gift_Bag".</summary>
public sealed class SpecialGiftBagData
{
    public bool ConvertWorldTime = true;
    public int firshPopUp;
    public int round;
    public int maxRound;
    public int num;
    public DateTime EndDateTime;
    public long EndDateTimeTicks;
    public SpecialGiftBagGearEnum specialGiftBagGearEnum = SpecialGiftBagGearEnum.None;
    public SpecialGiftBagGamePlayerEnum specialGiftBagGamePlayerEnum = SpecialGiftBagGamePlayerEnum.Unpaid;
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
    // Bus keys under this class's name for callers outside the game; the game itself sends and listens through MessageKeys.
    public const string MessageEntrance = MessageKeys.MESSAGE_UPDATE_SPECIAL_GIFT_BAG_ENTRANCE;

    public SpecialGiftBagServices()
    {
        _onPay = _ => { _data.recordSpecialGiftBagGamePlayerEnum = SpecialGiftBagGamePlayerEnum.Pay; Save(); };
        _onPayFail = p =>
        {
            if (p is not IapProductInfo info) return;
            _data.pagFailPrice = info.price;
            _data.recordSpecialGiftBagGamePlayerEnum = SpecialGiftBagGamePlayerEnum.Fail;
            Save();
        };
        _onPlayed = _ => { _data.num++; Save(); };
    }

    public Func<DateTime> UtcNow = () => Ports.Clock.UtcNow;
    /// <summary>The draw of the gear steps (min inclusive, max exclusive).</summary>
    public Func<int, int, int> Draw = SoloKit.Range;
    /// <summary>The device's zone, for a record whose end was stored as a local time.</summary>
    public TimeZoneInfo Zone = TimeZoneInfo.Local;

    SpecialGiftBagData _data = new();
    int _endTimer;
    // the offer ran out unsold: a purchase the store is still completing is paid all the same, once
    bool _endedUnsold;
    readonly DelMessageDelivery _onPay, _onPayFail, _onPlayed;

    public void Init()
    {
        SoloKit.Listen(MessageKeys.MESSAGE_UPDATE_PAG, _onPay);
        SoloKit.Listen(MessageKeys.MESSAGE_UPDATE_PAG_FAIL, _onPayFail);
        SoloKit.Listen(MessageKeys.MESSAGE_UPDATE_VICTORY, _onPlayed);
        SoloKit.Listen(MessageKeys.MESSAGE_UPDATE_FAIL, _onPlayed);
        _data = PlayerDataStore.Get<SpecialGiftBagData?>(Key, null) ?? new SpecialGiftBagData { EndDateTime = UtcNow() };
        if (!_data.ConvertWorldTime)
        {
            var local = DateTime.SpecifyKind(_data.EndDateTime, DateTimeKind.Unspecified);
            _data.EndDateTime = Zone.IsInvalidTime(local) ? local - Zone.BaseUtcOffset : TimeZoneInfo.ConvertTimeToUtc(local, Zone);
            _data.ConvertWorldTime = true;
            Save();
        }
        if (_data.specialGiftBagActivityStatus != SpecialGiftBagActivityStatus.None) ScheduleEnd();
        RegisterDeliveries();
    }

    // Every gear's pack, bought now or owned at a later start: the running offer's pack closes the offer with
    // its payment; any other is its gift. Either in the order's write.
    void RegisterDeliveries()
    {
        var iap = Svc<InAppPurchaseServices>();
        var gifts = Svc<GiftManager>();
        if (iap == null || gifts == null) return;
        foreach (var gear in ExcelManager.Instance.GetRows<InternalPurchaseLayering.GearPosition>() ?? new())
            foreach (var shopId in new[] { gear.SpecialGiftPackage, gear.ChristmasGiftPackage })
            {
                var row = ExcelManager.Instance.GetRowById<Shop.Sheet1>(shopId);
                if (row == null || gifts.GetGift(row.Propid) is not { } gift) continue;
                // an offer sells its pack once: bought (or gone) it closes, and nothing sells the gears' packs then
                iap.RegisterOneTime(gift.CommodityID, () => _data.specialGiftBagActivityStatus != SpecialGiftBagActivityStatus.Open);
                iap.RegisterDelivery(gift.CommodityID, (d, live) =>
                {
                    var offer = ShopRow();
                    bool ours = offer != null && Svc<GiftManager>()?.GetGift(offer.Propid)?.CommodityID == d.productId;
                    if (!ours || (_data.specialGiftBagActivityStatus != SpecialGiftBagActivityStatus.Open && !_endedUnsold))
                        return InAppPurchaseServices.GiftOfProduct(d, live);
                    if (Pay(show: false) == 0) throw new InvalidOperationException("gift bag pack could not be paid");
                    return Svc<GiftManager>()?.GetGift(offer!.Propid);
                });
            }
    }

    void Save() => PlayerDataStore.Save(Key, _data);

    public SpecialGiftBagData GetData() => _data;
    public SpecialGiftBagGearEnum GetGear() => _data.specialGiftBagGearEnum;
    public SpecialGiftBagActivityStatus GetStatus() => _data.specialGiftBagActivityStatus;
    public int GetSecondsLeft() => (int)TimeCalendar.GetTimeLeft(_data.EndDateTime, UtcNow()).TotalSeconds;
    public int EndTimerId => _endTimer;

    public void ScheduleEnd()
    {
        if (_endTimer != 0) TimeMgr.Instance.RemoveTimer(_endTimer);
        _endTimer = TimeMgr.Instance.AddTimer(GetSecondsLeft(), () =>
        {
            _endTimer = 0;
            _endedUnsold = _data.specialGiftBagActivityStatus == SpecialGiftBagActivityStatus.Open;
            Close();
        });
    }

    public void Close()
    {
        _data.maxRound = 0;
        _data.specialGiftBagActivityStatus = SpecialGiftBagActivityStatus.None;
        Save();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_SPECIAL_GIFT_BAG_ENTRANCE, null);
    }

    void MarkBought()
    {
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
        _data.num >= CommonSheet.Consume("SpecialGiftBagWinAndFailNum") && _data.specialGiftBagActivityStatus == SpecialGiftBagActivityStatus.Open;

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
    /// A purchase that completes after the offer ran out (the store's dialog was still open at its end) is paid too.
    /// The gift id paid, or 0 when no offer is there to pay (a second delivery of the same purchase pays nothing).
    /// </summary>
    public int OnPurchased() => Pay(show: true);

    /// <summary>The pack paid by the purchase's delivery, shown by the form afterwards.</summary>
    public void ShowPaid(int giftId)
    {
        if (giftId > 0) SoloRewardForms.ShowGift(giftId, null, "");
    }

    int Pay(bool show)
    {
        if (_data.specialGiftBagActivityStatus != SpecialGiftBagActivityStatus.Open)
        {
            if (!_endedUnsold) return 0;
            Log.Info("gift bag: a purchase completed after the offer's end; the pack is paid");
        }
        var row = ShopRow();
        if (row == null) { Log.Error("gift bag: no shop row for gear " + N((int)_data.specialGiftBagGearEnum)); return 0; }
        string source = _data.skin == SpecialGiftPackageSkin.ChristmasGiftPackage ? "ChristmasGiftPackageUIForm" : "SpecialGiftBagUIForm";
        _endedUnsold = false;
        bool ok = Payout.OneWrite("gift bag", () =>
        {
            MarkBought();
            _data.maxRound = 0;
            _data.specialGiftBagActivityStatus = SpecialGiftBagActivityStatus.None;
            Save();
            SoloKit.Grant(row.Propid, source);
            if (row.Disposable) PlayerDataStore.Save(ShopRows.DisposableKey(row.id), true);
        });
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_SPECIAL_GIFT_BAG_ENTRANCE, null);
        if (row.Disposable) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_SHOW, null);
        if (!ok) return 0;
        if (show) SoloRewardForms.ShowGift(row.Propid, null, "");
        return row.Propid;
    }

    // ---- opening an offer (nothing in the game opens one yet; a stored offer runs to its end)

    /// <summary>The price of each gear's pack in a skin, in sheet order.</summary>
    public List<(int gear, float price)> GearPrices(SpecialGiftPackageSkin skin)
    {
        var list = new List<(int, float)>();
        var gifts = Svc<GiftManager>();
        foreach (var row in ExcelManager.Instance.GetRows<InternalPurchaseLayering.GearPosition>() ?? new List<InternalPurchaseLayering.GearPosition>())
        {
            int shopId = skin == SpecialGiftPackageSkin.ChristmasGiftPackage ? row.ChristmasGiftPackage : row.SpecialGiftPackage;
            var shop = ExcelManager.Instance.GetRowById<Shop.Sheet1>(shopId);
            list.Add((row.id, shop == null ? 0 : gifts?.GetGift(shop.Propid)?.Price ?? 0));
        }
        return list;
    }

    /// <summary>The first gear whose pack costs at least the amount; 7 above them all.</summary>
    public int GearFromPayAmount(float amount, SpecialGiftPackageSkin skin)
    {
        foreach (var (gear, price) in GearPrices(skin))
            if (amount <= price) return gear;
        return 7;
    }

    /// <summary>The gear nearest a cancelled purchase's price; a tie goes either way by the "SpecialGiftBagRandom2" draw.</summary>
    public int GearAfterFail(float price, SpecialGiftPackageSkin skin)
    {
        var p = GearPrices(skin);
        for (int k = 0; k < p.Count - 1; k++)
        {
            if (price <= p[k].price) return p[k].gear;
            if (price <= p[k + 1].price)
            {
                float below = price - p[k].price, above = p[k + 1].price - price;
                if (below > above) return p[k + 1].gear;
                if (below < above) return p[k].gear;
                return Draw(0, 10000) > CommonSheet.Consume("SpecialGiftBagRandom2") ? p[k + 1].gear : p[k].gear;
            }
        }
        return 7;
    }

    public static DateTime UnixSecondsToUtc(long seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    void BeginOffer(SpecialGiftPackageSkin skin, DateTime endUtc, SpecialGiftBagGamePlayerEnum player)
    {
        _data.skin = skin;
        _data.EndDateTime = DateTime.SpecifyKind(endUtc, DateTimeKind.Utc);
        _data.num = 0;
        _data.specialGiftBagActivityStatus = SpecialGiftBagActivityStatus.Open;
        _data.recordSpecialGiftBagGamePlayerEnum = SpecialGiftBagGamePlayerEnum.None;
        _data.specialGiftBagGamePlayerEnum = player;
        _endedUnsold = false;
    }

    void EndOffer()
    {
        Save();
        ScheduleEnd();
        // the entrance shows the new offer at once
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_SPECIAL_GIFT_BAG_ENTRANCE, null);
    }

    SpecialGiftBagGearEnum Gear(int g) => (SpecialGiftBagGearEnum)Math.Clamp(g, 1, 7);

    /// <summary>The next round at the gear: after three (then four) unsold rounds the gear steps down, not below a floor.</summary>
    void NextRound(int floor, string limit3, string up3, string limit4, string up4)
    {
        int limit = _data.maxRound;
        if (limit is not (3 or 4)) return;
        if (_data.round < limit)
        {
            _data.round++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, limit == 3 ? limit3 : limit4, _data.round, (int)_data.specialGiftBagGearEnum));
            return;
        }
        _data.round = 1;
        _data.maxRound = 4;
        _data.specialGiftBagGearEnum = Gear(Math.Max((int)_data.specialGiftBagGearEnum - 1, Math.Max(1, floor)));
        Log.Info(string.Format(CultureInfo.InvariantCulture, limit == 3 ? up3 : up4, (int)_data.specialGiftBagGearEnum));
    }

    /// <summary>An offer for a player who never paid: gear 1, three rounds, then four a gear.</summary>
    public void OnUnpaidOffer(SpecialGiftPackageSkin skin, DateTime endUtc)
    {
        BeginOffer(skin, endUtc, SpecialGiftBagGamePlayerEnum.Unpaid);
        if (_data.maxRound == 0)
        {
            _data.maxRound = 3;
            _data.round = 1;
            _data.specialGiftBagGearEnum = SpecialGiftBagGearEnum.Gear1;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "优惠礼包没有购买过初次开始 {0}", (int)_data.specialGiftBagGearEnum));
        }
        else NextRound(1, "优惠礼包没有购买过上限3第{0}轮  {1}", "优惠礼包没有购买过上限3升4  {0}", "优惠礼包没有购买过上限4第{0}轮  {1}", "优惠礼包没有购买过上限4升4  {0}");
        EndOffer();
    }

    /// <summary>An offer for a paying player: one or two gears above the largest payment, never stepping below it.</summary>
    public void OnPaidOffer(SpecialGiftPackageSkin skin, DateTime endUtc)
    {
        BeginOffer(skin, endUtc, SpecialGiftBagGamePlayerEnum.Pay);
        int floor = GearFromPayAmount(GameTrackData.GetMaxPayAmount(), skin);
        if (_data.maxRound == 0)
        {
            int step = Draw(0, 10000) > CommonSheet.Consume("SpecialGiftBagRandom1") ? 2 : 1;
            _data.specialGiftBagGearEnum = Gear(Math.Min(floor + step, 7));
            _data.maxRound = 3;
            _data.round = 1;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "优惠礼包内购过初次开始 {0}", (int)_data.specialGiftBagGearEnum));
        }
        else NextRound(floor, "优惠礼包内购过上限3第{0}轮  {1}", "优惠礼包内购过上限3升4  {0}", "优惠礼包内购过上限4第{0}轮  {1}", "优惠礼包内购过上限4升4  {0}");
        int layered = Svc<InternalPurchaseLayeringServices>()?.GetLayeredGiftId("SpecialGiftPackage") ?? 0;
        if (layered != 0)
        {
            var shop = ExcelManager.Instance.GetRowById<Shop.Sheet1>(layered);
            float price = shop == null ? 0 : Svc<GiftManager>()?.GetGift(shop.Propid)?.Price ?? 0;
            _data.specialGiftBagGearEnum = Gear(GearFromPayAmount(price, skin));
        }
        EndOffer();
    }

    /// <summary>An offer after a cancelled purchase: the gear nearest what the player nearly paid, a new sequence.</summary>
    public void OnPurchaseCancelled(SpecialGiftPackageSkin skin, DateTime endUtc)
    {
        BeginOffer(skin, endUtc, SpecialGiftBagGamePlayerEnum.Fail);
        _data.maxRound = 0;
        _data.round = 1;
        _data.specialGiftBagGearEnum = Gear(GearAfterFail(_data.pagFailPrice, skin));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "优惠礼包取消购买  {0}", (int)_data.specialGiftBagGearEnum));
        EndOffer();
    }
}

using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Solo.RemoveAds;

public enum RemoveAdsState { NotStart = 0, Show = 1, ToBuy = 2 }

/// <summary>The remove-adverts offer's saved state; <c>num</c> counts interstitials since it was last shown.</summary>
public sealed class RemoveAdsData
{
    public int num;
    public int buyNum;
    public RemoveAdsState removeAdsEnum = RemoveAdsState.NotStart;
}

/// <summary>
/// Remove-adverts offer: pops up once the player reaches its level, again after five interstitials,
/// and follows whether the item is owned. Store payments adding up to more than 3.99 grant the item.
/// </summary>
public class RemoveAdsServices
{
    public const string FormName = "RemoveAdsUIForm";
    public const float FreeAbovePaid = 3.99f;

    public RemoveAdsServices() { }

    public RemoveAdsData Data { get; protected set; } = new();

    static int Consume(string key) => ExcelManager.Instance.GetRowByKey<Common.Sheet1>(key)?.Consume ?? 0;
    public static int GiftId => ExcelManager.Instance.GetRowByKey<Common.Sheet1>("RemoveAdsReward")?.Reward ?? 0;
    static bool Owned => GameData.Instance.GetItemCount(WalletItemType.REMOVEADS) == 1;

    public void Init()
    {
        Data = PlayerDataStore.Get<RemoveAdsData?>(ProConst.MYSTERY_BOX_REMOVEADS_DATA, null) ?? new RemoveAdsData();
        MessageCenter.RemoveMsgListener(ProConst.MESSAGE_UPDATE_REMOVE_ADS, OnRemoveAdsBought);
        MessageCenter.AddMsgListener(ProConst.MESSAGE_UPDATE_REMOVE_ADS, OnRemoveAdsBought);
        MessageCenter.RemoveMsgListener(ProConst.MESSAGE_UPDATE_PAG, OnPayment);
        MessageCenter.AddMsgListener(ProConst.MESSAGE_UPDATE_PAG, OnPayment);
        if (Owned && Data.removeAdsEnum != RemoveAdsState.ToBuy) OnRemoveAdsBought(null);
        var reg = ServiceRegistry.Instance;
        if (reg.Has<GiftManager>() && reg.Get<GiftManager>()!.GetGift(GiftId) is { } gift && reg.Has<InAppPurchaseServices>())
        {
            var iap = reg.Get<InAppPurchaseServices>()!;
            iap.RegisterDelivery(gift.CommodityID, (_, _) =>
            {
                if (!reg.Get<GiftManager>()!.GrantGiftData(gift, FormName, false)) throw new InvalidOperationException("remove-ads gift could not be granted");
                ShopRows.MarkBoughtRows(gift.ID);
                OnRemoveAdsBought(null);
                return gift;
            });
            iap.RegisterOneTime(gift.CommodityID, () => Owned);
        }
    }

    void Save() => PlayerDataStore.Save(ProConst.MYSTERY_BOX_REMOVEADS_DATA, Data);

    public virtual bool CanShowOffer()
    {
        var levels = Svc<AllLevelData>();
        return !Owned && Data.removeAdsEnum == RemoveAdsState.NotStart && (levels?.CurrentMaxLevel ?? 0) >= Consume("RemoveAdsStart");
    }

    public bool IsReminderDue() => IsShowing() && Data.num > 4;
    public bool IsShowing() => !Owned && Data.removeAdsEnum == RemoveAdsState.Show;
    /// <summary>Whether the offer may be sold anywhere: never once the item is owned, however it came.</summary>
    public bool IsShopItemVisible() => !Owned && Data.removeAdsEnum != RemoveAdsState.ToBuy;

    /// <summary>Shows the offer again from a count of 0; answers whether its form opened.</summary>
    public virtual bool ShowOffer()
    {
        Data.removeAdsEnum = RemoveAdsState.Show;
        Data.num = 0;
        Save();
        MessageCenter.SendMessage(ProConst.MESSAGE_REMOVE_ADS, null);
        return Forms.Open<BaseUIForm>(FormName) != null;
    }

    public void OnRemoveAdsBought(object? _)
    {
        Data.removeAdsEnum = RemoveAdsState.ToBuy;
        Data.num = 0;
        Save();
        MessageCenter.SendMessage(ProConst.MESSAGE_REMOVE_ADS, null);
    }

    public void OnPayment(object? _)
    {
        if (GameTrackData.GetPayAmount() > FreeAbovePaid && !Owned)
        {
            GameData.Instance.ChangeItem(WalletItemType.REMOVEADS, 1, "RemoveAds", true);
            MessageCenter.SendMessage(ProConst.MESSAGE_REMOVE_ADS, null);
        }
    }

    public void OnInterstitialShown()
    {
        if (Data.removeAdsEnum != RemoveAdsState.Show) return;
        Data.num++;
        Save();
    }

    /// <summary>Buys the offer's gift with the store; the gift lands in the purchase's delivery, then the action runs.</summary>
    public bool Purchase(Action<GiftData>? onBought) => Purchase(onBought == null ? null : (g, _) => onBought(g));

    /// <summary>The same, handing the action the store's purchase detail too.</summary>
    public bool Purchase(Action<GiftData, PurchaseDetail>? onBought)
    {
        var gifts = Svc<GiftManager>();
        var gift = gifts?.GetGift(GiftId);
        var iap = Svc<InAppPurchaseServices>();
        if (gift == null || iap == null) return false;
        return iap.BuyProduct(gift.CommodityID, (_, detail) => onBought?.Invoke(gift, detail));
    }
}

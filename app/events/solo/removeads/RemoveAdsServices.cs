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
    /// <summary>The offer's record in the archive (its old name stays: it is in players' files).</summary>
    public const string Key = "Mystery_Box_RemoveAds_Data";
    public const float FreeAbovePaid = 3.99f;

    public RemoveAdsServices() { }

    public RemoveAdsData Data { get; protected set; } = new();

    public static int GiftId => CommonSheet.Reward("RemoveAdsReward");
    static bool Owned => GameData.Instance.GetItemCount(WalletItemType.REMOVEADS) == 1;

    public void Init()
    {
        Data = PlayerDataStore.Get<RemoveAdsData?>(Key, null) ?? new RemoveAdsData();
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_REMOVE_ADS, OnRemoveAdsBought);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_REMOVE_ADS, OnRemoveAdsBought);
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_PAG, OnPayment);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_PAG, OnPayment);
        if (Owned && Data.removeAdsEnum != RemoveAdsState.ToBuy) OnRemoveAdsBought(null);
        if (Svc<GiftManager>()?.GetGift(GiftId) is { } gift && Svc<InAppPurchaseServices>() is { } iap)
        {
            iap.RegisterDelivery(gift.CommodityID, (_, _) =>
            {
                if (Svc<GiftManager>()?.GrantGiftData(gift, FormName, false) != true) throw new InvalidOperationException("remove-ads gift could not be granted");
                ShopRows.MarkBoughtRows(gift.ID);
                OnRemoveAdsBought(null);
                return gift;
            });
            iap.RegisterOneTime(gift.CommodityID, () => Owned);
        }
    }

    void Save() => PlayerDataStore.Save(Key, Data);

    public virtual bool CanShowOffer()
    {
        var levels = Svc<AllLevelData>();
        return !Owned && Data.removeAdsEnum == RemoveAdsState.NotStart && (levels?.CurrentMaxLevel ?? 0) >= CommonSheet.Consume("RemoveAdsStart");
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
        MessageCenter.SendMessage(MessageKeys.MESSAGE_REMOVE_ADS, null);
        return Forms.Open<BaseUIForm>(FormName) != null;
    }

    public void OnRemoveAdsBought(object? _)
    {
        Data.removeAdsEnum = RemoveAdsState.ToBuy;
        Data.num = 0;
        Save();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_REMOVE_ADS, null);
    }

    public void OnPayment(object? _)
    {
        if (GameTrackData.GetPayAmount() > FreeAbovePaid && !Owned)
        {
            GameData.Instance.ChangeItem(WalletItemType.REMOVEADS, 1, "RemoveAds", true);
            MessageCenter.SendMessage(MessageKeys.MESSAGE_REMOVE_ADS, null);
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

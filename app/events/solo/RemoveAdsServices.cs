namespace Match3.App;

public enum RemoveAdsState { NotStart = 0, Show = 1, ToBuy = 2 }

/// <summary>The remove-adverts offer's saved state; <c>num</c> counts what happened since it was shown.</summary>
public sealed class RemoveAdsData
{
    public RemoveAdsState removeAdsEnum = RemoveAdsState.NotStart;
    public int num;
}

/// <summary>
/// Remove-adverts offer. Its saved state is read and showing it is kept; the offer's first start is
/// not built yet, so <see cref="CanShowOffer"/> answers no (it logs that once).
/// </summary>
public class RemoveAdsServices
{
    public const string FormName = "RemoveAdsUIForm";

    public RemoveAdsServices() { }

    public RemoveAdsData Data { get; protected set; } = new();

    public void Init()
    {
        StandIn.Note("RemoveAdsServices.Init", "only its saved state is read");
        Data = PlayerDataStore.Get<RemoveAdsData?>(ProConst.MYSTERY_BOX_REMOVEADS_DATA, null) ?? new RemoveAdsData();
    }

    public virtual bool CanShowOffer() { StandIn.Note("RemoveAdsServices.CanShowOffer", "answers no"); return false; }

    /// <summary>Shows the offer again from a count of 0; answers whether its form opened.</summary>
    public virtual bool ShowOffer()
    {
        Data.removeAdsEnum = RemoveAdsState.Show;
        Data.num = 0;
        PlayerDataStore.Save(ProConst.MYSTERY_BOX_REMOVEADS_DATA, Data);
        MessageCenter.SendMessage(ProConst.MESSAGE_REMOVE_ADS, null);
        return HomeForms.Open<BaseUIForm>(FormName) != null;
    }
}

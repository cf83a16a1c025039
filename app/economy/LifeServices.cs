namespace Match3.App;

/// <summary>Lives and their refill.</summary>
public class LifeServices
{
    public const int NormalMaxLives = 5;
    public const int VipMaxLives = 8;

    int maxLives;

    public LifeServices() { maxLives = NormalMaxLives; }

    public void Init()
    {
        RefreshCap(null);
        MessageCenter.RemoveMsgListener(ProConst.MESSAGE_PASSCHECK_UPDATE, RefreshCap);
        MessageCenter.AddMsgListener(ProConst.MESSAGE_PASSCHECK_UPDATE, RefreshCap);
    }

    /// <summary>The lives cap the wallet clamps every life change to.</summary>
    public int GetMaxLives() => maxLives;

    /// <summary>Follows the VIP flag; the season pass announces its changes with "Messag_PassCheck_UpDate".</summary>
    public void RefreshCap(object? payload)
    {
        var vip = ServiceRegistry.Instance.Has<VipServices>() ? ServiceRegistry.Instance.Get<VipServices>() : null;
        maxLives = vip?.IsVip() == true ? VipMaxLives : NormalMaxLives;
    }
}

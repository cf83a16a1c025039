namespace Match3.App;

/// <summary>VIP of the season pass.</summary>
public class VipServices
{
    /// <summary>The VIP flag; the season pass turns it on and its expiry off.</summary>
    internal bool isVip;

    public VipServices() { }

    public void Init() { }

    public bool IsVip() => isVip;
}

namespace Match3.App;

/// <summary>
/// VIP of the season pass, not built yet: no season pass sets the flag, so the player is never a
/// VIP. Init and IsVip each log that once.
/// </summary>
public class VipServices
{
    /// <summary>The VIP flag; false until the season pass is built to set it.</summary>
    internal bool isVip;

    public VipServices() { }

    public void Init() => StandIn.Note("VipServices.Init");

    public void DebugEndSoon() => StandIn.Note("VipServices.DebugEndSoon");

    public bool IsVip()
    {
        StandIn.Note("VipServices.IsVip", "answers the stored flag, which nothing sets");
        return isVip;
    }
}

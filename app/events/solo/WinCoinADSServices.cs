namespace Match3.App;

/// <summary>After-win coin advert, not built yet: it holds nothing and its Init only logs that once.</summary>
public class WinCoinADSServices
{
    public WinCoinADSServices() { }

    public void Init() => StandIn.Note("WinCoinADSServices.Init");
}

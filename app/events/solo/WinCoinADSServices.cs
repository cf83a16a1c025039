namespace Match3.App;

/// <summary>After-win coin advert.</summary>
public class WinCoinADSServices
{
    public WinCoinADSServices() { }

    public void Init() { }
}

namespace Match3.App;

/// <summary>VIP of the season pass.</summary>
public class VipServices
{
    public VipServices() { }

    public void Init() { }
}

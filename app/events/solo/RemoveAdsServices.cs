namespace Match3.App;

/// <summary>Remove-adverts offer.</summary>
public class RemoveAdsServices
{
    public RemoveAdsServices() { }

    public void Init() { }
}

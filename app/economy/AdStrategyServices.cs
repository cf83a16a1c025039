namespace Match3.App;

/// <summary>Advert rules per placement page.</summary>
public class AdStrategyServices
{
    public AdStrategyServices() { }

    /// <summary>The install campaign, written once at start-up.</summary>
    public string InstallCampaign { get; set; } = "";

    public void Init() { }
}

namespace Match3.App.Core;

/// <summary>The advert strategy names.</summary>
public static class AdStrategies
{
    public const string DEFAULT_AD_STRATEGY = "default_ad_strategy_1_13_0_or_newer";
}

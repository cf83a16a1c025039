namespace Match3.App;

/// <summary>
/// Collect event. Only the server's "CollectActivity" strategy is received and kept (in memory);
/// the event itself is not built yet (Init logs that once).
/// </summary>
public class CollectActivityServices
{
    public const string StrategyName = "CollectActivity";

    public CollectActivityServices() { }

    public string? StrategyContent { get; private set; }
    public DateTime StrategyEnd { get; private set; }

    public void Init()
    {
        StandIn.Note("CollectActivityServices.Init", "only the server strategy is kept");
        if (ServiceRegistry.Instance.Has<StrategyInfoServices>())
            ServiceRegistry.Instance.Get<StrategyInfoServices>()!.Add(StrategyName, (_, content, end) => { StrategyContent = content; StrategyEnd = end; });
    }
}

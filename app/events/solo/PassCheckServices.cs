namespace Match3.App;

/// <summary>
/// Season pass. Only the server's "PassCheck" strategy is received and kept (in memory); the pass
/// itself is not built yet (Init logs that once).
/// </summary>
public class PassCheckServices
{
    public const string StrategyName = "PassCheck";

    public PassCheckServices() { }

    /// <summary>The settings text of the last "PassCheck" strategy and when it ends.</summary>
    public string? StrategyContent { get; private set; }
    public DateTime StrategyEnd { get; private set; }

    public void Init()
    {
        StandIn.Note("PassCheckServices.Init", "only the server strategy is kept");
        if (ServiceRegistry.Instance.Has<StrategyInfoServices>())
            ServiceRegistry.Instance.Get<StrategyInfoServices>()!.Add(StrategyName, (_, content, end) => { StrategyContent = content; StrategyEnd = end; });
    }
}

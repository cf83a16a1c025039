namespace Match3.App;

/// <summary>Live-operation strategies from the server, not built yet: nothing is received, so nothing is kept.</summary>
public class StrategyInfoServices
{
    public StrategyInfoServices() { }

    /// <summary>Nothing is received yet, so there is nothing to forget; logs that once.</summary>
    public void Clear() => StandIn.Note("StrategyInfoServices.Clear");
}

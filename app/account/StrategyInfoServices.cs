namespace Match3.App;

/// <summary>Live-operation strategies received from the server.</summary>
public class StrategyInfoServices
{
    public StrategyInfoServices() { }

    /// <summary>Forgets every strategy received so far.</summary>
    public void Clear() { }
}

namespace Match3.App;

public enum CollectActivityState { NotOpen = 0, Open = 1 }

/// <summary>The collect event's saved state.</summary>
public sealed class CollectActivityDate
{
    public CollectActivityState collectActivityEnum = CollectActivityState.NotOpen;
    public int id;
    public int tabulation;
    public int index;
}

/// <summary>
/// Collect event. Only the server's "CollectActivity" strategy is received and kept (in memory) and
/// the saved state is read; the event itself is not built yet, so it never asks for its introduction.
/// Each stand-in member logs that once.
/// </summary>
public class CollectActivityServices
{
    public const string StrategyName = "CollectActivity";

    public CollectActivityServices() { }

    public string? StrategyContent { get; private set; }
    public DateTime StrategyEnd { get; private set; }
    public CollectActivityDate Data { get; protected set; } = new();
    /// <summary>When not 0, the count every collected kind of a level adds (set from the developer panel).</summary>
    public int DebugCollectCount;

    public void Init()
    {
        StandIn.Note("CollectActivityServices.Init", "only the server strategy is kept");
        Data = PlayerDataStore.Get<CollectActivityDate?>(ProConst.DATA_COLLECT_ACTIVITY, null) ?? new CollectActivityDate();
        if (ServiceRegistry.Instance.Has<StrategyInfoServices>())
            ServiceRegistry.Instance.Get<StrategyInfoServices>()!.Add(StrategyName, (_, content, end) => { StrategyContent = content; StrategyEnd = end; });
    }

    public bool IsOpen => Data.collectActivityEnum == CollectActivityState.Open;

    public virtual bool ShouldPopUpIntroduce() { StandIn.Note("CollectActivityServices.ShouldPopUpIntroduce", "answers no"); return false; }
    public virtual void ClearPopUpFlag() => StandIn.Note("CollectActivityServices.ClearPopUpFlag");
}

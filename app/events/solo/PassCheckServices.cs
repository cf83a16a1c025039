namespace Match3.App;

public enum PassCheckState { None = 0, Tutorial = 1, ActivityStart = 2, ActivityEnd = 3 }

/// <summary>The season pass's saved state.</summary>
public sealed class PassCheckServicesData
{
    public bool first;
    public PassCheckState passCheckServicesEnum = PassCheckState.None;
}

/// <summary>
/// Season pass. Only the server's "PassCheck" strategy is received and kept (in memory) and the saved
/// state is read; the pass itself is not built yet, so it never opens or ends. Each stand-in member
/// logs that once.
/// </summary>
public class PassCheckServices
{
    public const string StrategyName = "PassCheck";

    public PassCheckServices() { }

    /// <summary>The settings text of the last "PassCheck" strategy and when it ends.</summary>
    public string? StrategyContent { get; private set; }
    public DateTime StrategyEnd { get; private set; }
    public PassCheckServicesData Data { get; protected set; } = new();

    public void Init()
    {
        StandIn.Note("PassCheckServices.Init", "only the server strategy is kept");
        Data = PlayerDataStore.Get<PassCheckServicesData?>(ProConst.DATA_PASS_CHECK, null) ?? new PassCheckServicesData();
        if (ServiceRegistry.Instance.Has<StrategyInfoServices>())
            ServiceRegistry.Instance.Get<StrategyInfoServices>()!.Add(StrategyName, (_, content, end) => { StrategyContent = content; StrategyEnd = end; });
    }

    public virtual bool CanOpen() => No("PassCheckServices.CanOpen");
    public virtual bool IsRunning() => No("PassCheckServices.IsRunning");
    public virtual bool IsActivityEnd() => No("PassCheckServices.IsActivityEnd");
    public virtual void Open() => StandIn.Note("PassCheckServices.Open");
    public virtual void FinishTutorial() => StandIn.Note("PassCheckServices.FinishTutorial");
    public virtual void AddBadges(int n) => StandIn.Note("PassCheckServices.AddBadges");
    public virtual void DebugEndSoon() => StandIn.Note("PassCheckServices.DebugEndSoon");

    static bool No(string member) { StandIn.Note(member, "answers no"); return false; }
}

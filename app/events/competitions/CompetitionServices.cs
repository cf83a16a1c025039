namespace Match3.App;

public enum CompetitionGroupType { None = 0, OpenActivity = 1, Active = 2, EndActivity = 3 }

/// <summary>The group trophy race's saved state.</summary>
public sealed class CompetitionServicesData
{
    public CompetitionGroupType groupType = CompetitionGroupType.None;
    public int level;
}

/// <summary>
/// Group trophy race, not built yet: it never opens, so every question about a running race answers
/// no. Each member logs that once on first use.
/// </summary>
public class CompetitionServices
{
    protected CompetitionServicesData data = new();

    public CompetitionServices() { }

    public void Init() => StandIn.Note("CompetitionServices.Init");

    public virtual CompetitionServicesData GetData() => data;
    public virtual bool CanOpen() => No("CompetitionServices.CanOpen");
    public virtual void Open() => StandIn.Note("CompetitionServices.Open");
    public virtual bool IsOpenActivity() => No("CompetitionServices.IsOpenActivity");
    public virtual bool IsActive() => No("CompetitionServices.IsActive");
    public virtual bool IsEndActivity() => No("CompetitionServices.IsEndActivity");
    public virtual bool IsInTimeWindow() => No("CompetitionServices.IsInTimeWindow");
    public virtual void SetActive() => StandIn.Note("CompetitionServices.SetActive");
    public virtual float SecondsToEnd() { StandIn.Note("CompetitionServices.SecondsToEnd", "answers 0"); return 0; }
    public virtual int GetOwnRank() { StandIn.Note("CompetitionServices.GetOwnRank", "answers 1"); return 1; }
    public virtual void SetLevel(int level) => data.level = level;
    public virtual void DebugEndSoon() => StandIn.Note("CompetitionServices.DebugEndSoon");

    static bool No(string member) { StandIn.Note(member, "answers no"); return false; }
}

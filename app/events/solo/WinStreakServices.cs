namespace Match3.App;

/// <summary>Weekly win streak, not built yet: it never opens and has no rewards. Each member logs that once.</summary>
public class WinStreakServices
{
    public WinStreakServices() { }

    public void Init() => StandIn.Note("WinStreakServices.Init");

    public virtual bool IsOpening() => No("WinStreakServices.IsOpening");
    public virtual bool IsJoin() => No("WinStreakServices.IsJoin");
    /// <summary>The rewards reached and not yet received (their gift ids).</summary>
    public virtual IReadOnlyList<int> GetCanRewardInfos() { StandIn.Note("WinStreakServices.GetCanRewardInfos", "answers none"); return Array.Empty<int>(); }
    /// <summary>A given-up level ends the streak; the flag says whether it was the newest level.</summary>
    public virtual void OnGameLose(bool newest) => StandIn.Note("WinStreakServices.OnGameLose");

    static bool No(string member) { StandIn.Note(member, "answers no"); return false; }
}

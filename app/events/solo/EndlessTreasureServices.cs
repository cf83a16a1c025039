namespace Match3.App;

/// <summary>Endless-treasure offer chain, not built yet: it never opens or unlocks. Each member logs that once.</summary>
public class EndlessTreasureServices
{
    public EndlessTreasureServices() { }

    /// <summary>Starts a new chain of offer cards (the pop-up judge calls it when a chain may start).</summary>
    public virtual void Init() => StandIn.Note("EndlessTreasureServices.Init");

    public virtual bool CanOpen() => No("EndlessTreasureServices.CanOpen");
    public virtual bool IsUnlocked() => No("EndlessTreasureServices.IsUnlocked");
    public virtual bool IsAllClaimed() => No("EndlessTreasureServices.IsAllClaimed");
    public virtual bool IsNewPopUpDay() => No("EndlessTreasureServices.IsNewPopUpDay");
    public virtual void NotifyStateChanged() => StandIn.Note("EndlessTreasureServices.NotifyStateChanged");
    public virtual void SetPopUpTime(DateTime when) => StandIn.Note("EndlessTreasureServices.SetPopUpTime");
    /// <summary>Opens the offer's form; answers whether one opened (none is built yet).</summary>
    public virtual bool OpenForm(string source) => No("EndlessTreasureServices.OpenForm");

    static bool No(string member) { StandIn.Note(member, "answers no"); return false; }
}

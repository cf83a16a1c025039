namespace Match3.App;

/// <summary>Daily sign-in bonus, not built yet: it is never due. Each member logs that once.</summary>
public class DailyBonusServices
{
    public DailyBonusServices() { }

    public void Init() => StandIn.Note("DailyBonusServices.Init");

    public virtual bool ShouldPopUp() { StandIn.Note("DailyBonusServices.ShouldPopUp", "answers no"); return false; }
}

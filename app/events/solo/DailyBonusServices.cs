namespace Match3.App;

/// <summary>Daily sign-in bonus, not built yet: it holds nothing and its Init only logs that once.</summary>
public class DailyBonusServices
{
    public DailyBonusServices() { }

    public void Init() => StandIn.Note("DailyBonusServices.Init");
}

namespace Match3.App;

/// <summary>Weekly win streak, not built yet: it holds nothing and its Init only logs that once.</summary>
public class WinStreakServices
{
    public WinStreakServices() { }

    public void Init() => StandIn.Note("WinStreakServices.Init");
}

namespace Match3.App;

/// <summary>Team race, not built yet: it holds nothing and its Init only logs that once.</summary>
public class RacingActivityServices
{
    public RacingActivityServices() { }

    public void Init() => StandIn.Note("RacingActivityServices.Init");
}

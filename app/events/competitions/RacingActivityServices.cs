namespace Match3.App;

/// <summary>Team race, not built yet: it holds nothing and its Init only logs that once.</summary>
public class RacingActivityServices
{
    public RacingActivityServices() { }

    /// <summary>When above 0, the race progress a won level adds (set from the developer panel); nothing reads it until the race is built.</summary>
    public int DebugLevelProgress;

    public void Init() => StandIn.Note("RacingActivityServices.Init");
}

namespace Match3.App;

/// <summary>Hot-air balloon race, not built yet: it holds nothing and its Init only logs that once.</summary>
public class HotAirBalloonScervices
{
    public HotAirBalloonScervices() { }

    public void Init() => StandIn.Note("HotAirBalloonScervices.Init");
}

namespace Match3.App;

/// <summary>Hot-air balloon race.</summary>
public class HotAirBalloonScervices
{
    public HotAirBalloonScervices() { }

    public void Init() { }
}

namespace Match3.App;

public enum HotAirBalloonState { None = 0, NotJoined = 1, Open = 2, Query = 3, Receive = 4 }
public enum HotAirBalloonResult { None = 0, Victory = 1, Fail = 2 }

/// <summary>The balloon race's saved state.</summary>
public sealed class HotAirBalloonData
{
    public HotAirBalloonState hotAirBalloonEnum;
    public HotAirBalloonResult hotAirBalloonResultEnum;
    public int Stage;
}

/// <summary>Hot-air balloon race, not built yet: it never opens and has no result. Each member logs that once.</summary>
public class HotAirBalloonScervices
{
    public HotAirBalloonScervices() { }

    public HotAirBalloonData _HotAirBalloonData { get; protected set; } = new();

    public void Init() => StandIn.Note("HotAirBalloonScervices.Init");

    public virtual bool IsOpen() => No("HotAirBalloonScervices.IsOpen");
    public virtual void Open() => StandIn.Note("HotAirBalloonScervices.Open");
    public virtual bool IsEndPopUp() => No("HotAirBalloonScervices.IsEndPopUp");
    public virtual void EndPopUp() => StandIn.Note("HotAirBalloonScervices.EndPopUp");
    public virtual void End() => StandIn.Note("HotAirBalloonScervices.End");

    static bool No(string member) { StandIn.Note(member, "answers no"); return false; }
}

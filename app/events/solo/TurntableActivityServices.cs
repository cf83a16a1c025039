namespace Match3.App;

/// <summary>Lucky wheel, not built yet: it holds nothing and its Init only logs that once.</summary>
public class TurntableActivityServices
{
    public TurntableActivityServices() { }

    public void Init() => StandIn.Note("TurntableActivityServices.Init");
}

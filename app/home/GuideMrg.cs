namespace Match3.App;

/// <summary>The tutorial guide, not built yet: it holds nothing and its Init only logs that once.</summary>
public class GuideMrg
{
    public GuideMrg() { }

    public void Init() => StandIn.Note("GuideMrg.Init");
}

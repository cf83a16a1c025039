namespace Match3.App;

/// <summary>Lava survival event, not built yet: it holds nothing and its Init only logs that once.</summary>
public class MagmaActivityServices
{
    public MagmaActivityServices() { }

    public void Init() => StandIn.Note("MagmaActivityServices.Init");
}

namespace Match3.App;

/// <summary>Team battle, not built yet: it holds nothing and its Init only logs that once.</summary>
public class RegimentalWarfareActivityServices
{
    public RegimentalWarfareActivityServices() { }

    public void Init() => StandIn.Note("RegimentalWarfareActivityServices.Init");
}

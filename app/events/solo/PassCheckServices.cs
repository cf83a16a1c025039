namespace Match3.App;

/// <summary>Season pass, not built yet: it holds nothing and its Init only logs that once.</summary>
public class PassCheckServices
{
    public PassCheckServices() { }

    public void Init() => StandIn.Note("PassCheckServices.Init");
}

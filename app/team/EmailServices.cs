namespace Match3.App;

/// <summary>In-game mail, not built yet: it holds nothing and its Init only logs that once.</summary>
public class EmailServices
{
    public EmailServices() { }

    public void Init() => StandIn.Note("EmailServices.Init");
}

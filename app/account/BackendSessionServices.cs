namespace Match3.App;

/// <summary>Backend login and client configuration, not built yet: it holds nothing and its Init only logs that once.</summary>
public class BackendSessionServices
{
    public BackendSessionServices() { }

    public void Init() => StandIn.Note("BackendSessionServices.Init");
}

namespace Match3.App;

/// <summary>Icon animations of the main screen, not built yet: it holds nothing and its Init only logs that once.</summary>
public class MainIconServices
{
    public MainIconServices() { }

    public void Init() => StandIn.Note("MainIconServices.Init");
}

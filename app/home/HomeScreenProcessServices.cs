namespace Match3.App;

/// <summary>The sequence of the home screen after a level, not built yet: it holds nothing and its Init only logs that once.</summary>
public class HomeScreenProcessServices
{
    public HomeScreenProcessServices() { }

    public void Init() => StandIn.Note("HomeScreenProcessServices.Init");
}

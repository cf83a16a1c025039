namespace Match3.App;

/// <summary>The pop-up scheduler of the map, not built yet: it holds nothing and its Init only logs that once.</summary>
public class PopUpServices
{
    public PopUpServices() { }

    public void Init() => StandIn.Note("PopUpServices.Init");
}

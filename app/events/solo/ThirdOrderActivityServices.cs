namespace Match3.App;

/// <summary>Three-stage win bonus, not built yet: it holds nothing and its Init only logs that once.</summary>
public class ThirdOrderActivityServices
{
    public ThirdOrderActivityServices() { }

    public void Init() => StandIn.Note("ThirdOrderActivityServices.Init");
}

namespace Match3.App;

/// <summary>Step-reduction test group, not built yet: it holds nothing and its Init only logs that once.</summary>
public class ReduceStepServices
{
    public ReduceStepServices() { }

    public void Init() => StandIn.Note("ReduceStepServices.Init");
}

namespace Match3.App;

/// <summary>Step-reduction test group.</summary>
public class ReduceStepServices
{
    public ReduceStepServices() { }

    public void Init() { }
}

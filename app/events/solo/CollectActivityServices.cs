namespace Match3.App;

/// <summary>Collect event.</summary>
public class CollectActivityServices
{
    public CollectActivityServices() { }

    public void Init() { }
}

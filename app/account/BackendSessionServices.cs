namespace Match3.App;

/// <summary>Backend login and client configuration.</summary>
public class BackendSessionServices
{
    public BackendSessionServices() { }

    public void Init() { }
}

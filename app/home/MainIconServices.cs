namespace Match3.App;

/// <summary>Icon animations of the main screen.</summary>
public class MainIconServices
{
    public MainIconServices() { }

    public void Init() { }
}

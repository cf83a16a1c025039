namespace Match3.App;

/// <summary>The sequence of the home screen after a level.</summary>
public class HomeScreenProcessServices
{
    public HomeScreenProcessServices() { }

    public void Init() { }
}

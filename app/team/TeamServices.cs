namespace Match3.App;

/// <summary>The player's team.</summary>
public class TeamServices
{
    public TeamServices() { }

    public void Init() { }
}

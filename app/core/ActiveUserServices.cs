namespace Match3.App;

/// <summary>Activity record of the player (last win, strategy time).</summary>
public class ActiveUserServices
{
    public ActiveUserServices() { }

    public void Init() { }
}

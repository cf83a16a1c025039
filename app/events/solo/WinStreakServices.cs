namespace Match3.App;

/// <summary>Weekly win streak.</summary>
public class WinStreakServices
{
    public WinStreakServices() { }

    public void Init() { }
}

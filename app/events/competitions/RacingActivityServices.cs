namespace Match3.App;

/// <summary>Team race.</summary>
public class RacingActivityServices
{
    public RacingActivityServices() { }

    public void Init() { }
}

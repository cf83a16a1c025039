namespace Match3.App;

/// <summary>Consecutive failures and revive moves.</summary>
public class ResurrectionServices
{
    public ResurrectionServices() { }

    public void Init() { }
}

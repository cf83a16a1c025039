namespace Match3.App;

/// <summary>Lives and their refill.</summary>
public class LifeServices
{
    public LifeServices() { }

    public void Init() { }
}

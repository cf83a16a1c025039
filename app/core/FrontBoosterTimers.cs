namespace Match3.App;

/// <summary>Unlimited-use timers of the pre-level boosters.</summary>
public class FrontBoosterTimers
{
    public FrontBoosterTimers() { }

    public void Init() { }
}

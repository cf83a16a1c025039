namespace Match3.App;

/// <summary>Daily sign-in bonus.</summary>
public class DailyBonusServices
{
    public DailyBonusServices() { }

    public void Init() { }
}

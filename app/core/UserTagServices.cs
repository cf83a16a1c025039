namespace Match3.App;

/// <summary>User tags and test groups of the player.</summary>
public class UserTagServices
{
    public UserTagServices() { }

    public void Init() { }
}

namespace Match3.App;

/// <summary>Season pass.</summary>
public class PassCheckServices
{
    public PassCheckServices() { }

    public void Init() { }
}

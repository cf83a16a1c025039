namespace Match3.App;

/// <summary>The player's avatar.</summary>
public class HeadServices
{
    public HeadServices() { }

    public void Init() { }
}

namespace Match3.App;

/// <summary>In-game mail.</summary>
public class EmailServices
{
    public EmailServices() { }

    public void Init() { }
}

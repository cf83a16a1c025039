namespace Match3.App;

/// <summary>Group trophy race.</summary>
public class CompetitionServices
{
    public CompetitionServices() { }

    public void Init() { }
}

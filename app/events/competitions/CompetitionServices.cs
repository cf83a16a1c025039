namespace Match3.App;

/// <summary>Group trophy race, not built yet: it holds nothing and its Init only logs that once.</summary>
public class CompetitionServices
{
    public CompetitionServices() { }

    public void Init() => StandIn.Note("CompetitionServices.Init");
}

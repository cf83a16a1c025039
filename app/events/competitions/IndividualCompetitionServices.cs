namespace Match3.App;

/// <summary>Individual crown race, not built yet: it holds nothing and its Init only logs that once.</summary>
public class IndividualCompetitionServices
{
    public IndividualCompetitionServices() { }

    public void Init() => StandIn.Note("IndividualCompetitionServices.Init");
}

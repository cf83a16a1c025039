namespace Match3.App;

/// <summary>Doubling crown race, not built yet: it holds nothing and its Init only logs that once.</summary>
public class DoublingIndividualCompetitionServices
{
    public DoublingIndividualCompetitionServices() { }

    public void Init() => StandIn.Note("DoublingIndividualCompetitionServices.Init");
}
